/*
 * Builds the card picker's window and its grid tile in code, each under the root handed to a Build
 * method marked with UiTemplate. Build adds the control to the root, creates the children and
 * stores them in the control's fields, through which the control then works them. The two are
 * linked by the tile's TemplatePath and Size: the picker's list makes its tiles from that path,
 * and its margins are worked out from that size. Captions start empty, and the parts tied to a
 * choice start hidden.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using static Vornel.Client.Ui.Alliance.AllianceKit;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The card picker: its filter and sort buttons and the limits over a grid of card tiles, and the buttons that pop up
// over the tile chosen.

partial class AllianceRequestSelectionControl
{
    public const string TemplatePath = FOLDER + "AllianceRequestSelectionControl.prefab";

    /// <summary>
    /// Also the base for the grid's side margins in Build, so a new width moves the grid as well.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1040, 580);
    private const int PerRow = 6;
    private static readonly Vector2 Spacing = new(16, 14);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.allianceRequestSelectionControl))]
    private static void Build(SceneObject root)
    {
        var picker = root.AddComponent<AllianceRequestSelectionControl>();
        (picker.title, picker.closeButton) = Window(root, PanelSize);
        var t = root.Transform;
        picker.showButton = Button(t, "ShowButton", UiKit.TopLeft, new Vector2(150, -104), new Vector2(220, 46), Palette.WidgetButton, "", 21);
        // The text field points to the button's own label, so writing to either changes the same
        // caption.
        picker.showButtonText = picker.showButton.buttonLayerdText;
        picker.sortButton = Button(t, "SortButton", UiKit.TopLeft, new Vector2(390, -104), new Vector2(220, 46), Palette.WidgetButton, "", 21);
        picker.sortButtonText = picker.sortButton.buttonLayerdText;
        picker.infos = Text(t, "Infos", UiKit.TopRight, new Vector2(-260, -104), new Vector2(490, 40), 20, Palette.Text, TextAlignment.MiddleRight);
        // Six tiles a row, the grid as wide as they are and centred.
        var width = PerRow * (AllianceRequestCardControl.Size.X + Spacing.X);
        // With tiles of 136 and gaps of 16 the width is 6 * 152 = 912, which leaves (1040 - 912) /
        // 2 = 64 on each side. One gap is counted per tile, the last included. A larger tile or
        // PerRow eats into this margin.
        var side = (PanelSize.X - width) / 2;
        picker.cardListView = List(t, "CardListView", new Vector2(side, 18), new Vector2(-side, -134), AllianceRequestCardControl.Size,
            AllianceRequestCardControl.TemplatePath, typeof(AllianceRequestCardControl), PerRow, Spacing.X);
        // List was given the horizontal gap alone; this adds the 14 between rows. The row height
        // is set to the tile's own, 181.
        picker.cardListView.spacing = Spacing;
        picker.cardListView.customHeight = AllianceRequestCardControl.Size.Y;

        // Over the chosen tile's picture; the tile's level and copies stay in view under them.
        var buttons = UiKit.Centered(t, "ButtonsContent", UiKit.Center, Vector2.Zero, new Vector2(150, 190));
        // The three parts are stacked by hand around the middle of the 150 by 190 box: the label
        // spans 45 to 75, the detail button -5 to 37 and the confirm button -57 to -11. A change
        // of one height needs the other offsets checked.
        var need = UiKit.Centered(buttons.Transform, "CardNeeded", UiKit.Center, new Vector2(0, 60), new Vector2(146, 30));
        UiKit.Panel(need, Palette.PanelDark.WithAlpha(0.92f));
        picker.cardNeeded = UiKit.Layered(need, "", 17, Palette.Gold);
        picker.detailButton = Button(buttons.Transform, "DetailButton", UiKit.Center, new Vector2(0, 16), new Vector2(132, 42), Palette.WidgetButton, "", 20);
        picker.detailButtonText = picker.detailButton.buttonLayerdText;
        picker.confirmButton = Button(buttons.Transform, "ConfirmButton", UiKit.Center, new Vector2(0, -34), new Vector2(132, 46), Palette.Play, "", 22);
        picker.confirmButtonText = picker.confirmButton.buttonLayerdText;
        // Hidden until a tile is chosen, as the buttons belong over that tile.
        buttons.SetActive(false);
        picker.buttonsContent = buttons;
    }
}

partial class AllianceRequestCardControl
{
    /// <summary>
    /// Used twice, to register this Build and to tell the picker's list which template to make its
    /// tiles from.
    /// </summary>
    public const string TemplatePath = FOLDER + "AllianceRequestCardControl.prefab";

    /// <summary>The tile in the grid.</summary>
    public static readonly Vector2 Size = new(136, 181);

    /// <summary>The tile as its art is laid out, scaled down to <see cref="Size"/>.</summary>
    public static readonly Vector2 ArtSize = new(300, 400);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = Size;
        var tile = root.AddComponent<AllianceRequestCardControl>();
        tile.selectionButton = Catcher(root);
        // One factor for both axes keeps the art's proportions: 136 / 300 is about 0.453, and 400
        // times that is about 181, the height of Size. The two sizes must keep the same ratio.
        tile.ContentScale = Size.X / ArtSize.X;
        var content = UiKit.Centered(root.Transform, "Content", UiKit.Center, Vector2.Zero, ArtSize);
        // Scaling this one parent lets everything below be placed in the 300 by 400 measures of
        // the art.
        content.Transform.LocalScale = new Vector3(tile.ContentScale, tile.ContentScale, 1);
        tile.content = content;
        var c = content.Transform;

        // selectedBkg holds the dark art and unselectedBkg the gold one. A new tile starts with
        // the dark one, while its frame is hidden.
        tile.selectedBkg = HubArt.Tile("request_tile", Palette.PanelDark);
        tile.unselectedBkg = HubArt.Tile("request_tile_chosen", Palette.Shade(Palette.Gold, 0.6f));
        var back = UiKit.Fill(c, "CardBkg");
        tile.cardBkg = UiKit.Flat(back, Color.White);
        tile.cardBkg.Sprite = tile.selectedBkg;
        tile.cardBkg.Mode = ImageMode.Sliced;
        // The background takes no presses, so they are left to the selection button on the root.
        tile.cardBkg.RaycastTarget = false;
        // A negative inset makes the frame reach 6 units past the content on each side, so it
        // shows as a rim around the tile.
        var frame = UiKit.Inset(c, "SelectedBg", -6);
        tile.selectedBg = UiKit.Panel(frame, Palette.Gold.WithAlpha(0.5f));
        frame.SetActive(false);

        tile.cardControl = CardControl.Build(c, "CardControl", UiKit.Top, new Vector2(0, -162), new Vector2(284, 304));
        // The figurine is sized and placed by the tile, buildings smaller and lower.
        if (tile.cardControl.unitImage?.SceneObject.RectTransform is { } picture)
        {
            // With both anchors and the pivot at the centre, SizeDelta is the picture's plain size
            // and the position an offset from the middle, so the tile can change either without
            // the other shifting.
            picture.AnchorMin = picture.AnchorMax = picture.Pivot = UiKit.Center;
            picture.SizeDelta = tile._defaultSize;
            picture.AnchoredPosition = new Vector2(0, tile._defaultYPos);
        }

        var level = UiKit.Centered(c, "Level", UiKit.TopRight, new Vector2(-44, -46), new Vector2(70, 70));
        UiKit.Icon(level, UiSprites.Disc(64), Palette.Shade(Palette.Gold, 0.55f));
        // The gold disc is inset by 5 within the darker one of 70, which leaves a ring 5 wide
        // around it.
        UiKit.Icon(UiKit.Inset(level.Transform, "Core", 5), UiSprites.Disc(64), Palette.Gold);
        tile.levelText = UiKit.Layered(UiKit.Fill(level.Transform, "LevelText"), "", 38, Palette.DarkText);

        var slider = UiKit.Centered(c, "SliderRect", UiKit.Bottom, new Vector2(0, 48), new Vector2(260, 34));
        tile.slider = UiKit.Bar(slider.Transform, "Slider", UiKit.Center, Vector2.Zero, new Vector2(260, 30), Palette.BarBack, Palette.XpFill);
        tile.sliderRect = slider;
        // Sits at the same place as the progress bar, so it starts hidden to keep the bar clear.
        tile.cardNeeded = Text(c, "CardNeeded", UiKit.Bottom, new Vector2(0, 48), new Vector2(290, 56), 36, Palette.Gold);
        tile.cardNeeded.SceneObject.SetActive(false);
    }
}
