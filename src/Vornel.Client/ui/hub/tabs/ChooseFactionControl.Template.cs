/*
 * Builds the object tree of the choose-faction popup in code and stores its parts in the fields of
 * the two controls. Build makes the window, the row and its buttons, and calls Item once for each
 * card; Item returns a finished card whose toggle Build then puts into the row's group. The cards
 * must exist before the group is filled, because the group takes the toggles that Item made.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The choose-faction popup: the player's factions and random in a row of toggles, cancel and confirm under them.
partial class ChooseFactionControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "ChooseFactionControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.chooseFactionControl))]
    private static void Build(SceneObject root)
    {
        var c = root.AddComponent<ChooseFactionControl>();
        c.title = CompetitiveKit.Window(root, new Vector2(1000, 500), Palette.Panel, out _);
        var row = UiKit.Centered(root.Transform, "Items", UiKit.Center, new Vector2(0, 20), new Vector2(960, 270));
        var group = row.AddComponent<ButtonsToggleController>();
        // Slots 0 to 2 take the first three entries of PvpSettings.Factions, which must hold at
        // least that many, and slot 3 is random. A further card needs both array sizes, the loop's
        // end, the index of random and the positions changed together.
        var items = new ChooseFactionItemControl[4];
        var toggles = new ButtonToggleController[4];
        for (var i = 0; i < 4; i++)
        {
            // The centres fall at x = -345, -115, 115 and 345, symmetric about the row's middle.
            // Cards 210 wide at steps of 230 leave gaps of 20, and the outer edges at 450 either
            // side stay inside the row's 960.
            items[i] = ChooseFactionItemControl.Item(row.Transform, i == 3 ? "Random" : PvpSettings.Factions[i], new Vector2(-345 + i * 230, 0));
            toggles[i] = items[i].button!;
        }
        // toggles[i] is the button of items[i], so an index into one array holds for the other.
        // Random starts selected.
        group.toggles = toggles;
        group.selected = toggles[3];
        c.toggles = group;
        c.items = items;
        (c.cancelButton, _) = CompetitiveKit.PressButton(root.Transform, "CancelButton", UiKit.Bottom, new Vector2(-150, 56), new Vector2(240, 72), Palette.Danger, "", 28);
        (c.confirmButton, _) = CompetitiveKit.PressButton(root.Transform, "ConfirmButton", UiKit.Bottom, new Vector2(150, 56), new Vector2(240, 72), Palette.Play, "", 28);
    }
}

partial class ChooseFactionItemControl
{
    internal static ChooseFactionItemControl Item(Transform parent, string name, Vector2 position)
    {
        // The name goes into the object's name only, as in "RandomItem"; it is not written on the
        // card.
        var toggle = UiKit.Button<ButtonToggleController>(parent, name + "Item", UiKit.Center, position, new Vector2(210, 260), Palette.PanelDark, "", 20);
        var obj = toggle.SceneObject;
        var item = obj.AddComponent<ChooseFactionItemControl>();
        item.button = toggle;
        var art = UiKit.Inset(obj.Transform, "Background", 6).AddComponent<Image>();
        // The picture covers most of the card, so it takes no pointer hits and leaves them to the
        // toggle.
        art.RaycastTarget = false;
        item.background = art;
        // Each card gets its own material, so a change to one card's material doesn't show on the
        // others. It is only stored here, not put on the picture.
        item.desaturate = new Material(BuiltInShaders.UiGrey, "LockedFactionItem");
        // The negative inset sets the ring 5 outside the card, within the gap of 20 to its
        // neighbour.
        var outline = UiKit.Inset(obj.Transform, "SelectedOutline", -5);
        var ring = UiKit.Flat(outline, Palette.Gold);
        ring.Sprite = UiSprites.RoundedPanel;
        ring.Mode = ImageMode.Sliced;
        // Only the border is drawn; a filled centre would cover the card in gold.
        ring.FillCenter = false;
        ring.RaycastTarget = false;
        item.selectedOutline = outline;
        item.factionName = CompetitiveKit.Line(obj.Transform, "FactionName", UiKit.Top, new Vector2(0, -30), new Vector2(200, 34), 26, Color.White);
        // Has the same place and size as UnlockContent below, so the two are alternatives and
        // showing both would overlap them.
        var progress = UiKit.Centered(obj.Transform, "ProgressContent", UiKit.Bottom, new Vector2(0, 56), new Vector2(200, 90));
        UiKit.Panel(progress, Palette.Strip);
        item.progressContent = progress;
        item.rankBannerImage = CompetitiveKit.Picture(progress.Transform, "RankBannerImage", UiKit.Left, new Vector2(32, 10), new Vector2(36, 52));
        // Centred on the same point as the banner image, so a change of position has to be made to
        // both.
        item.rankImage = CompetitiveKit.Picture(progress.Transform, "RankImage", UiKit.Left, new Vector2(32, 10), new Vector2(46, 46));
        item.factionRankText = CompetitiveKit.Line(progress.Transform, "FactionRankText", UiKit.Left, new Vector2(124, 10), new Vector2(130, 28), 20, Palette.Gold, TextAlignment.MiddleLeft);
        item.xpSlider = UiKit.Bar(progress.Transform, "XpSlider", UiKit.Bottom, new Vector2(0, 18), new Vector2(180, 14), Palette.BarBack, Palette.XpFill);
        // Lies over the experience bar, at the same position and width.
        item.maxLeagueText = CompetitiveKit.Line(progress.Transform, "MaxLeagueText", UiKit.Bottom, new Vector2(0, 18), new Vector2(180, 22), 16, Palette.Gold);
        var locked = UiKit.Centered(obj.Transform, "UnlockContent", UiKit.Bottom, new Vector2(0, 56), new Vector2(200, 90));
        UiKit.Panel(locked, Palette.Strip);
        item.unlockContent = locked;
        UiKit.Icon(UiKit.Centered(locked.Transform, "Lock", UiKit.Left, new Vector2(34, 0), new Vector2(40, 40)), HubArt.Lock);
        item.unlocksAtText = CompetitiveKit.Line(locked.Transform, "UnlocksAtText", UiKit.Center, new Vector2(24, 16), new Vector2(150, 26), 16, Palette.DimText);
        item.unlockLevelText = CompetitiveKit.Line(locked.Transform, "UnlockLevelText", UiKit.Center, new Vector2(24, -14), new Vector2(150, 30), 26, Palette.Gold);
        // Sits below the name line, which ends 47 under the card's top, while the button begins at
        // 52.
        var info = UiKit.IconButton(obj.Transform, "InfoButton", UiKit.TopRight, new Vector2(-22, -70), 36, HubArt.Disc, Palette.WidgetButton);
        UiKit.Label(UiKit.Fill(info.SceneObject.Transform, "I"), "i", 24, Color.White);
        item.infoButton = info;
        return item;
    }
}
