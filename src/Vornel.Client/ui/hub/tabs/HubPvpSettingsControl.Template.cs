/*
 * Builds the trees of the match settings popup and of the faction cell it repeats. The popup's
 * Build stores the cell template, from which HubPvpSettingsControl.BuildCells makes the random
 * cell and one cell per faction when the popup initializes, so the faction row is empty here.
 * Pieces that exclude each other, such as the progress and lock blocks, are laid over the same
 * area, and the control code shows the one that applies. Selection rings and marks start hidden,
 * and the Update methods switch them on.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The match settings popup: the faction cells in a row (random last), the four mode toggles under them, back at
// the top left and search at the bottom right.
partial class HubPvpSettingsControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubPvpSettingsControl.prefab";

    /// <summary>
    /// Background of a faction cell; the cell's own Build reads it from here.
    /// </summary>
    public static readonly Color Cell = new(0.1f, 0.14f, 0.22f);

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var settings = root.AddComponent<HubPvpSettingsControl>();
        // The layer shows no dim under it.
        settings.windowName = CompetitiveKit.Window(root, new Vector2(1060, 600), Palette.Panel, out var background, dim: true);
        // Kept so that OnVipChanged can recolour the window for a VIP player.
        settings.background = background;
        settings.backButton = UiKit.Button(root.Transform, "BackButton", UiKit.TopLeft, new Vector2(80, -35), new Vector2(120, 50),
            Palette.PanelDark, "<", 32);

        // The row holds up to four cells, three factions and random: 4 × 220 plus 3 gaps of 26
        // makes 958, within the 1000 given. A wider cell or a fifth one would not fit.
        var list = UiKit.Centered(root.Transform, "FactionList", UiKit.Top, new Vector2(0, -225), new Vector2(1000, 290));
        var layout = list.AddComponent<HorizontalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = 26;
        settings.factionList = list;
        settings.cellTemplate = Control.TemplateOf<HubPvpSettingsFactionControl>(Templates.Find(HubPvpSettingsFactionControl.TemplatePath)!);

        settings.modeText = CompetitiveKit.Line(root.Transform, "ModeText", UiKit.Bottom, new Vector2(-160, 196), new Vector2(600, 36), 26, Palette.Gold);
        var toggles = UiKit.Centered(root.Transform, "ModeToggles", UiKit.Bottom, new Vector2(-160, 140), new Vector2(680, 64));
        var group = toggles.AddComponent<ButtonsToggleController>();
        // The order is a contract: 1v1, 2v2, 3v3, any. SelectStoredMode maps the stored index to
        // these buttons, OnModeToggled stores an index, and modeMarks[i] is matched with
        // toggles[i], so reordering one means reordering the others.
        var buttons = new ButtonToggleController[4];
        // Centres fall at -255, -85, 85 and 255, symmetric about the middle, and a width of 156
        // leaves gaps of 14. The last button is labelled "ANY" in place of its mode name.
        for (var i = 0; i < 4; i++)
        {
            var toggle = UiKit.Button<ButtonToggleController>(toggles.Transform, "Mode" + PvpSettings.Modes[i], UiKit.Center,
                new Vector2(-255 + i * 170, 0), new Vector2(156, 60), Palette.WidgetButton, i == 3 ? "ANY" : PvpSettings.Modes[i].ToUpperInvariant(), 26);
            // The negative inset lets the ring stand 4 units outside the button. Its centre is not
            // filled, so the caption stays visible, and it takes no raycasts, so clicks still
            // reach the button.
            var mark = UiKit.Inset(toggle.SceneObject.Transform, "Selected", -4);
            var ring = UiKit.Flat(mark, Palette.Gold);
            ring.Sprite = UiSprites.RoundedPanel;
            ring.Mode = ImageMode.Sliced;
            ring.FillCenter = false;
            ring.RaycastTarget = false;
            // Off until HubPvpSettingsControl.Update finds the toggle on.
            mark.SetActive(false);
            settings.modeMarks[i] = mark;
            buttons[i] = toggle;
        }
        group.toggles = buttons;
        settings.modeToggles = group;
        (settings.oneVOneButton, settings.twoVTwoButton, settings.threeVThreeButton, settings.anyModeButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (settings.searchButton, settings.searchText) = CompetitiveKit.PressButton(root.Transform, "SearchButton", UiKit.BottomRight,
            new Vector2(-170, 90), new Vector2(280, 110), Palette.Play, "", 40);
    }

}

partial class HubPvpSettingsFactionControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubPvpSettingsFactionControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject obj)
    {
        // The row's width sum relies on this cell width.
        obj.RectTransform!.SizeDelta = new Vector2(220, 280);
        // The panel must take raycasts, as the whole cell acts as the select button.
        UiKit.Panel(obj, HubPvpSettingsControl.Cell).RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        var cell = obj.AddComponent<HubPvpSettingsFactionControl>();
        cell.selectButton = obj.AddComponent<ButtonController>();
        // Ring and check mark share one parent, so a single SetActive in the cell's Update shows
        // or hides both.
        var selected = UiKit.Inset(obj.Transform, "SelectedImage", -5);
        var ring = UiKit.Flat(selected, Palette.Gold);
        ring.Sprite = UiSprites.RoundedPanel;
        ring.Mode = ImageMode.Sliced;
        ring.FillCenter = false;
        ring.RaycastTarget = false;
        var check = UiKit.Centered(selected.Transform, "Check", UiKit.TopLeft, new Vector2(10, -10), new Vector2(44, 44));
        UiKit.Icon(check, HubArt.Disc, Palette.Gold);
        UiKit.Label(UiKit.Fill(check.Transform, "Tick"), "✓", 28, Palette.DarkText);
        cell.selectedImage = selected;
        selected.SetActive(false);

        // The slot and the Pictures holder have the same place and size. OnUpdateUI moves the
        // picture that applies from the holder into the slot, and since each picture fills its
        // parent, it looks the same in either.
        var slot = UiKit.Centered(obj.Transform, "FactionImageSlot", UiKit.Top, new Vector2(0, -78), new Vector2(120, 120));
        cell.factionImageSlot = slot;
        var pictures = UiKit.Centered(obj.Transform, "Pictures", UiKit.Top, new Vector2(0, -78), new Vector2(120, 120));
        Image Picture(string uid) => UiKit.Icon(UiKit.Fill(pictures.Transform, uid + "FactionImage"), HubArt.FactionEmblem(uid));
        cell.blueFactionImage = Picture("blue");
        cell.redFactionImage = Picture("red");
        cell.blackFactionImage = Picture("black");
        cell.randomFactionImage = Picture("random");
        // Child of the random picture, so the question mark moves and hides with it.
        UiKit.Label(UiKit.Fill(cell.randomFactionImage.SceneObject.Transform, "Mark"), "?", 64, Color.White);
        // Put on the picture of a locked faction by OnUpdateUI, and taken off for an unlocked one.
        cell.desaturate = new Material(BuiltInShaders.UiGrey, "LockedFaction");

        cell.factionName = CompetitiveKit.Line(obj.Transform, "FactionName", UiKit.Top, new Vector2(0, -158), new Vector2(210, 36), 26, Palette.Text);
        cell.description = CompetitiveKit.Line(obj.Transform, "Description", UiKit.Bottom, new Vector2(0, 70), new Vector2(210, 30), 20, Palette.Go);

        // Shares the foot of the cell with the unlock block below. Fill shows this one for an
        // unlocked faction and the other for a locked one; the random cell hides both.
        var progress = UiKit.Centered(obj.Transform, "ProgressContent", UiKit.Bottom, new Vector2(0, 62), new Vector2(210, 110));
        cell.progressContent = progress;
        // The banner is created before the rank image at the same centre, so the badge draws over
        // it.
        cell.rankBannerImage = CompetitiveKit.Picture(progress.Transform, "RankBanner", UiKit.Left, new Vector2(34, 18), new Vector2(44, 58));
        cell.rankImage = CompetitiveKit.Picture(progress.Transform, "RankImage", UiKit.Left, new Vector2(34, 18), new Vector2(52, 52));
        cell.factionRankText = CompetitiveKit.Line(progress.Transform, "RankText", UiKit.Left, new Vector2(130, 18), new Vector2(140, 30), 20, Palette.Gold, TextAlignment.MiddleLeft);
        cell.xpSlider = UiKit.Bar(progress.Transform, "XpSlider", UiKit.Bottom, new Vector2(0, 40), new Vector2(190, 16), Palette.BarBack, Palette.XpFill);
        // Same position as the xp bar: Fill shows this text in the elite league and the bar in the
        // others.
        cell.maxLeagueText = CompetitiveKit.Line(progress.Transform, "MaxLeague", UiKit.Bottom, new Vector2(0, 40), new Vector2(190, 24), 18, Palette.Gold);
        cell.xpText = CompetitiveKit.Line(progress.Transform, "XpText", UiKit.Bottom, new Vector2(0, 14), new Vector2(200, 24), 16, Palette.DimText);

        var locked = UiKit.Centered(obj.Transform, "UnlockContent", UiKit.Bottom, new Vector2(0, 56), new Vector2(210, 90));
        cell.unlockContent = locked;
        UiKit.Icon(UiKit.Centered(locked.Transform, "Lock", UiKit.Left, new Vector2(40, 8), new Vector2(44, 44)), HubArt.Lock);
        cell.unlocksAtText = CompetitiveKit.Line(locked.Transform, "UnlocksAt", UiKit.Center, new Vector2(24, 22), new Vector2(170, 28), 17, Palette.DimText);
        cell.unlockLevelText = CompetitiveKit.Line(locked.Transform, "UnlockLevel", UiKit.Center, new Vector2(24, -10), new Vector2(140, 32), 28, Palette.Gold);
        // Hidden by default; Fill turns it on for a locked faction.
        locked.SetActive(false);

        // Created after the pictures so that it draws above them. OnUpdateUI shows it only for a
        // faction the player has unlocked.
        var info = UiKit.IconButton(obj.Transform, "InformationButton", UiKit.TopRight, new Vector2(-24, -24), 38, HubArt.Disc, Palette.WidgetButton);
        UiKit.Label(UiKit.Fill(info.SceneObject.Transform, "I"), "i", 26, Color.White);
        cell.informationButton = info;
    }
}
