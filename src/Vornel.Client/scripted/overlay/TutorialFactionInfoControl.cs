/*
 * Presents one faction and records that the player chose to go on. The faction code has to be set
 * before OnUpdateUI runs, because that method builds the text keys and the banner name from it and
 * fills in nothing without it. A press on continue reaches OnContinue, which sets a flag for the
 * opener to read and then removes the window from the popup layer. Build creates the template with
 * empty texts and no banner sprite, and assigns the fields that the other methods work on.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// A popup that introduces one faction: its banner, its name and what it is about, and a continue button that
/// closes it and tells whoever opened it that the player went on.
/// </summary>
public class TutorialFactionInfoControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Tutorials/TutorialFactionInfoControl.prefab";

    public Image? factionImage;
    public LayeredTextControl? factionTitle;
    public LayeredTextControl? factionDescription;
    public TweenerButtonController? continueButton;
    public LayeredTextControl? continueButtonText;
    /// <summary>The faction shown, by its code ("bl", "rd", "bk").</summary>
    public string? faction;
    /// <summary>Set once the player pressed continue.</summary>
    public bool continueTutorial;

    /// <summary>
    /// The same delegate is added in Initialize and taken off in Shutdown, so the two must stay
    /// paired.
    /// </summary>
    private readonly Action _onContinue;

    public TutorialFactionInfoControl() => _onContinue = OnContinue;

    protected override void Initialize()
    {
        base.Initialize();
        if (continueButton != null)
            continueButton.onClick += _onContinue;
    }

    protected override void OnUpdateUI()
    {
        // Without a code the keys below would name no faction, so the template's empty texts stay.
        if (string.IsNullOrEmpty(faction))
            return;
        var texts = context.Texts;
        // The code sits in the middle of the title's key but leads the description's: "bl" gives
        // "faction_bl_intro" here and "bl_faction_desc" below.
        if (factionTitle != null)
            factionTitle.text = texts.Text(string.Format("faction_{0}_intro", faction));
        if (factionDescription != null)
            factionDescription.text = texts.Text(string.Format("{0}_faction_desc", faction));
        if (continueButtonText != null)
            continueButtonText.text = texts.Text("continue");
        if (factionImage != null)
            UI.GetSpriteAsync("img_tutorial_faction_banner_" + faction, UI.SpriteCategory.Image, factionImage);
    }

    public void OnContinue()
    {
        // Set before the window is removed, so that an opener reacting to the removal already sees
        // it. It stays false when the popup goes away by another route.
        continueTutorial = true;
        context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
    }

    protected override void Shutdown()
    {
        // Played on shutdown rather than on the press, so it sounds however the popup is closed.
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (continueButton != null)
            continueButton.onClick -= _onContinue;
        base.Shutdown();
    }

    /// <summary>The popup's template: the banner over the faction's name and text, continue at the bottom.</summary>
    [UiTemplate(TemplatePath, typeof(TutorialControls), nameof(TutorialControls.tutorialFactionInfo))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(640, 520);
        UiKit.Panel(root, Palette.Panel).RaycastTarget = true;
        UITemplates.AddTransition(root, popup: true);
        var popup = root.AddComponent<TutorialFactionInfoControl>();
        var banner = UiKit.Centered(root.Transform, "FactionImage", UiKit.Top, new Vector2(0, -110), new Vector2(560, 180));
        popup.factionImage = banner.AddComponent<Image>();
        popup.factionImage.PreserveAspect = true;
        // The banner is only a picture; taps on it go through to the panel, which does take
        // raycasts.
        popup.factionImage.RaycastTarget = false;
        popup.factionTitle = UiKit.Layered(UiKit.Centered(root.Transform, "FactionTitle", UiKit.Top, new Vector2(0, -232), new Vector2(600, 52)), "",
            34, Palette.Gold);
        popup.factionDescription = UiKit.Layered(UiKit.Centered(root.Transform, "FactionDescription", UiKit.Top, new Vector2(0, -320),
            new Vector2(580, 110)), "", 22, Palette.Text);
        popup.factionDescription.enableWordWrapping = true;
        var obj = UiKit.Centered(root.Transform, "ContinueButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(260, 68));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile("faction_info_continue", Palette.Play);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        var button = obj.AddComponent<TweenerButtonController>();
        // Only this inner content is handed over as the part to move; the button's own object,
        // with its background image, is not.
        button.contentToMove = content.RectTransform;
        button.offsetY = 5;
        popup.continueButtonText = UiKit.Layered(content, "", 28, Color.White);
        button.layeredText = popup.continueButtonText;
        popup.continueButton = button;
    }
}
