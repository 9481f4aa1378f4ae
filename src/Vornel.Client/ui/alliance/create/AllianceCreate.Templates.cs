/*
 * Builds the scene trees of the creation form, the emblem picker and one emblem cell in code. Each
 * Build method sizes the root, adds the control to it, creates the children and stores them in the
 * control's public fields, which its Initialize later fills with text and binds to clicks.
 * Positions are offsets from the named corner or edge, with negative y going down. The picker's
 * list makes its cells from the emblem item's template path and Size, so those two belong
 * together.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The creation form (emblem and cost on the left, name, message, privacy and league on the right) and the emblem
// picker with its grid of emblems.

partial class AllianceCreateControl
{
    public const string TemplatePath = FOLDER + "AllianceCreateControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        // The two columns share this width. The left one is centred on x 130 and at most 220 wide,
        // so it ends at 240; the fields are 520 wide around 790 - 270 = 520, so they run from 260
        // to 780.
        root.RectTransform!.SizeDelta = new Vector2(790, 436);
        var form = root.AddComponent<AllianceCreateControl>();
        var t = root.Transform;
        // The emblem picture is itself a button and opens the picker just as the edit button below
        // it does.
        var emblem = UiKit.Centered(t, "ImageEmblemButton", UiKit.TopLeft, new Vector2(130, -105), new Vector2(150, 150));
        form.currentEmblem = emblem.AddComponent<Image>();
        form.currentEmblem.PreserveAspect = true;
        emblem.AddComponent<Engine.UI.Button>();
        form.imageEmblemButton = emblem.AddComponent<ButtonController>();
        // Created without a label; the text key set next supplies it, as Initialize gives this
        // button no text.
        form.editEmblemButton = Button(t, "EditEmblemButton", UiKit.TopLeft, new Vector2(130, -212), new Vector2(200, 46), Palette.WidgetButton, "", 20);
        Keyed(form.editEmblemButton.buttonLayerdText!, "alliance_emblem_edit");
        var cost = UiKit.Centered(t, "Cost", UiKit.TopLeft, new Vector2(130, -268), new Vector2(200, 44));
        UiKit.Panel(cost, Palette.PanelDark);
        Picture(cost.Transform, "Coin", UiKit.Left, new Vector2(26, 0), new Vector2(34, 34), HubArt.Coin);
        form.creationCost = Text(cost.Transform, "CreationCost", UiKit.Center, new Vector2(16, 0), new Vector2(140, 40), 24, Palette.Gold);
        form.createAllianceButton = Button(t, "CreateAllianceButton", UiKit.BottomLeft, new Vector2(130, 56), new Vector2(220, 70), Palette.Play, "", 24);
        // The button's own label, exposed so that Initialize can set its text.
        form.createText = form.createAllianceButton.buttonLayerdText;

        var right = UiKit.Centered(t, "Fields", UiKit.TopRight, new Vector2(-270, -218), new Vector2(520, 420));
        var r = right.Transform;
        form.allianceNameTitle = Text(r, "AllianceNameTitle", UiKit.TopLeft, new Vector2(150, -20), new Vector2(300, 30), 21, Palette.DimText, TextAlignment.MiddleLeft);
        form.nameCharacterCount = Text(r, "NameCharacterCount", UiKit.TopRight, new Vector2(-50, -20), new Vector2(100, 30), 17, Palette.DimText, TextAlignment.MiddleRight);
        (form.allianceNameInputField, _) = Input(r, "AllianceNameInputField", UiKit.Top, new Vector2(0, -62), new Vector2(520, 50));
        // The title row ends 121 below the top and the taller message input starts at 122, so a
        // larger title or input needs the rows beneath moved too.
        form.allianceMessageTitle = Text(r, "AllianceMessageTitle", UiKit.TopLeft, new Vector2(150, -106), new Vector2(300, 30), 21, Palette.DimText, TextAlignment.MiddleLeft);
        form.messageCharacterCount = Text(r, "MessageCharacterCount", UiKit.TopRight, new Vector2(-50, -106), new Vector2(100, 30), 17, Palette.DimText, TextAlignment.MiddleRight);
        (form.allianceMessageInputField, form.placeholderText) = Input(r, "AllianceMessageInputField", UiKit.Top, new Vector2(0, -160), new Vector2(520, 76), 20);
        (form.leftPrivacyArrow, form.currentPrivacyOptionText, form.rightPrivacyArrow) = Stepper(r, "Privacy", UiKit.Top, new Vector2(0, -240), 520,
            "alliance_privacy", out form.privacyTitle);
        (form.leftLeagueArrow, form.currentLeagueOptionText, form.rightLeagueArrow) = Stepper(r, "League", UiKit.Top, new Vector2(0, -300), 520,
            "alliance_min_league", out _);
    }
}

partial class AllianceEmblemSelectionControl
{
    public const string TemplatePath = FOLDER + "AllianceEmblemSelectionControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceEmblemSelectionControl))]
    private static void Build(SceneObject root)
    {
        // Covers the whole screen so that the click catcher, which closes the picker, reaches
        // every spot beside the panel.
        root.RectTransform!.SizeDelta = new Vector2(1280, 720);
        var picker = root.AddComponent<AllianceEmblemSelectionControl>();
        picker.emblemClickCatcher = Catcher(UiKit.Fill(root.Transform, "ClickCatcher"));
        var content = UiKit.Centered(root.Transform, "Content", UiKit.Center, Vector2.Zero, new Vector2(580, 560));
        // Kept apart from the root because SetContentToTheRight moves the panel alone, leaving the
        // click catcher in place.
        picker.content = content;
        // The panel takes clicks itself; otherwise one on its empty areas would reach the catcher
        // behind and close the picker.
        UiKit.Panel(content, Palette.Panel).RaycastTarget = true;
        var t = content.Transform;
        var band = UiKit.Band(t, "TitleBand", top: true, 64);
        UiKit.Panel(band, Palette.PanelDark);
        picker.editTitle = Text(band.Transform, "EditTitle", UiKit.Center, Vector2.Zero, new Vector2(400, 50), 30, Palette.Gold);
        picker.closeEmblemButton = UiKit.CloseButton(t);
        picker.emblemCount = Text(t, "EmblemCount", UiKit.Top, new Vector2(0, -88), new Vector2(500, 30), 20, Palette.DimText);
        // Four cells of 118 with three gaps of 12 take 508 of the 540 left between the side
        // insets; a fifth would need 638. The lower inset of 100 clears the confirm button, which
        // ends at 81.
        picker.emblemsListView = List(t, "EmblemsList", new Vector2(20, 100), new Vector2(-20, -110), AllianceEmblemItemControl.Size,
            AllianceEmblemItemControl.TemplatePath, typeof(AllianceEmblemItemControl), perRow: 4, spacing: 12);
        picker.emblemConfirmButton = Button(t, "EmblemConfirmButton", UiKit.Bottom, new Vector2(0, 50), new Vector2(240, 62), Palette.Play);
        picker.emblemConfirmButtonText = picker.emblemConfirmButton.buttonLayerdText;
        UITemplates.AddTransition(root, popup: true);
    }
}

partial class AllianceEmblemItemControl
{
    public const string TemplatePath = FOLDER + "AllianceEmblemItemControl.prefab";

    /// <summary>
    /// Used for the cell's root and for the list's grid alike. A selected cell grows by 1.08 to
    /// about 127, under 5 more on each side, which stays within the gap of 12.
    /// </summary>
    public static readonly Vector2 Size = new(118, 118);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var item = root.AddComponent<AllianceEmblemItemControl>();
        // The colour comes from the item's field, so the component has to be added before the
        // panel.
        item.background = UiKit.Panel(root, item.unselectedBkg);
        item.emblem = Picture(root.Transform, "Emblem", UiKit.Center, Vector2.Zero, new Vector2(96, 96));
        // Fills the cell, so a click anywhere on it selects, not just one on the picture.
        item.selectionButton = Catcher(UiKit.Fill(root.Transform, "Selection"));
    }
}
