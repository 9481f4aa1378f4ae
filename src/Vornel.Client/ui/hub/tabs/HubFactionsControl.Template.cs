/*
 * Builds the faction chooser's object tree in code and wires the finished parts into the
 * components' fields. Build sets up the root and calls Cell once per faction; Cell creates one
 * column, stores in its HubFactionControl the parts that change with state, and returns it. Build
 * then hands the three cells to the chooser. Only layout and fixed art are settled here: the
 * names, progress, mission pictures and lock state are left unfilled, and the army and story
 * blocks both come out active.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

// The faction chooser: three tall cells over the faction's art, from the top of the content down to the upgrade
// slots' row; the army block (name, next unit) or the story block
// (name, mission giver, map, next mission, stars) as the tab asks; a veil with the unlock level over a locked one.
partial class HubFactionsControl
{
    /// <summary>
    /// Used as an attribute argument below, so it must stay a compile-time constant, and so must
    /// the TAB_FOLDER it is joined from.
    /// </summary>
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubFactionsControl.prefab";

    /// <summary>
    /// The root must already have a RectTransform, since the null check on it is suppressed.
    /// </summary>
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubFactionsControl);
        UiKit.Fill(root.RectTransform!);
        var chooser = root.AddComponent<HubFactionsControl>();
        UITemplates.AddTransition(root, popup: false);
        var cells = new HubFactionControl[3];
        // Centres fall at x = -400, 0 and 400. The index also decides which field a cell ends up
        // in, so FactionUids must hold at least three entries in the order blue, red, black;
        // another order would put a faction in the wrong field without any error.
        for (var i = 0; i < 3; i++)
            cells[i] = HubFactionControl.Cell(root.Transform, FactionUids[i], new Vector2(-400 + i * 400, 0));
        (chooser.blueControl, chooser.redControl, chooser.blackControl) = (cells[0], cells[1], cells[2]);
    }
}

partial class HubFactionControl
{
    /// <summary>
    /// Must stay below the 400 step between cell centres in Build; at 370 a gap of 30 is left
    /// between neighbours.
    /// </summary>
    public const float WIDTH = 370;

    /// <summary>
    /// Expects the uid in the form used for the emblem lookup and the "blue" comparison. Only
    /// position.X matters to the final place, because the offsets set below replace the vertical
    /// part.
    /// </summary>
    internal static HubFactionControl Cell(Transform parent, string uid, Vector2 position)
    {
        var obj = UiKit.Centered(parent, uid + "Control", UiKit.Center, position, new Vector2(WIDTH, 0));
        var rt = obj.RectTransform!;
        // The zero height passed above is provisional. These anchors pin the column to the
        // parent's middle horizontally and stretch it over the full height, so it follows the
        // parent's size.
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        // With X = -400 the column runs from -585 to -215 around the parent's middle. The bottom
        // edge is lifted by CLEARANCE and the top edge is held 10 below the parent's top.
        rt.OffsetMin = new Vector2(position.X - WIDTH / 2, HubUpgradeSlotsControl.CLEARANCE);
        rt.OffsetMax = new Vector2(position.X + WIDTH / 2, -10);
        // The background takes the pointer for the whole column, which is why the art and the veil
        // over it have their raycasts turned off.
        UiKit.Panel(obj, Palette.PanelDark).RaycastTarget = true;
        obj.AddComponent<Engine.UI.Button>();
        var cell = obj.AddComponent<HubFactionControl>();
        cell.selectionButton = obj.AddComponent<ButtonController>();
        // The comparison is exact, so changing the blue uid would silently drop this registration.
        if (uid == "blue")
            TutorialUIObject.Register(cell.selectionButton, "BlueFaction");
        // Made per cell and only stored here; the art starts without it.
        cell.spriteDesaturate = new Material(BuiltInShaders.UiGrey, "LockedFactionArt");
        var art = UiKit.Inset(obj.Transform, "CardImage", 6).AddComponent<Image>();
        art.RaycastTarget = false;
        cell.cardImage = art;
        var t = obj.Transform;

        // The army block: the name with the emblem, and the next unit by faction level.
        var armyName = UiKit.Centered(t, "ArmyFactionNameContent", UiKit.Top, new Vector2(0, -44), new Vector2(340, 60));
        UiKit.Panel(armyName, Palette.Strip);
        cell.armyFactionIcon = CompetitiveKit.Picture(armyName.Transform, "ArmyFactionIcon", UiKit.Left, new Vector2(34, 0), new Vector2(48, 48), HubArt.FactionEmblem(uid));
        cell.armyFactionName = UiKit.OneLine(CompetitiveKit.Line(armyName.Transform, "ArmyFactionName", UiKit.Center, new Vector2(24, 0), new Vector2(260, 44), 30, Color.White), 20);
        // The army block has no common parent: this strip and nextUnlockContent are separate
        // children of the cell, so both must be switched to show or hide it.
        cell.armyFactionNameContent = armyName;
        var next = UiKit.Centered(t, "NextUnlockContent", UiKit.Bottom, new Vector2(0, 90), new Vector2(340, 160));
        UiKit.Panel(next, Palette.Strip);
        cell.nextUnlockContent = next;
        cell.cardControl = CardControl.Build(next.Transform, "CardControl", UiKit.Left, new Vector2(62, 0), new Vector2(105, 140));
        cell.nextUnlockText = CompetitiveKit.Line(next.Transform, "NextUnlockText", UiKit.TopRight, new Vector2(-110, -30), new Vector2(200, 30), 20, Palette.DimText);
        cell.xpImg = CompetitiveKit.Picture(next.Transform, "XpImg", UiKit.Right, new Vector2(-180, -4), new Vector2(36, 36));
        cell.xpText = CompetitiveKit.Line(next.Transform, "XpText", UiKit.Right, new Vector2(-96, -4), new Vector2(130, 36), 26, Color.White);
        cell.xpSlider = UiKit.Bar(next.Transform, "XpSlider", UiKit.BottomRight, new Vector2(-110, 32), new Vector2(190, 16), Palette.BarBack, Palette.XpFill);

        // The story block.
        var pve = UiKit.Fill(t, "PveContent");
        // One parent holds the whole story block, so a single switch covers it. Its name strip has
        // the same place and size as the army one, so the two blocks overlap if both are active.
        cell.pveContent = pve;
        var pveName = UiKit.Centered(pve.Transform, "PveName", UiKit.Top, new Vector2(0, -44), new Vector2(340, 60));
        UiKit.Panel(pveName, Palette.Strip);
        cell.pveFactionIcon = CompetitiveKit.Picture(pveName.Transform, "PveFactionIcon", UiKit.Left, new Vector2(34, 0), new Vector2(48, 48), HubArt.FactionEmblem(uid));
        cell.pveFactionName = UiKit.OneLine(CompetitiveKit.Line(pveName.Transform, "PveFactionName", UiKit.Center, new Vector2(24, 0), new Vector2(260, 44), 30, Color.White), 20);
        var story = UiKit.Centered(pve.Transform, "Story", UiKit.Bottom, new Vector2(0, 150), new Vector2(340, 190));
        UiKit.Panel(story, Palette.Strip);
        var giver = UiKit.Centered(story.Transform, "Giver", UiKit.TopLeft, new Vector2(66, -62), new Vector2(108, 108));
        UiKit.Panel(giver, Palette.Panel);
        cell.missionGiverImage = UiKit.Inset(giver.Transform, "MissionGiverImage", 4).AddComponent<Image>();
        cell.missionGiverImage.RaycastTarget = false;
        var map = UiKit.Centered(story.Transform, "Map", UiKit.TopRight, new Vector2(-98, -62), new Vector2(180, 108));
        UiKit.Panel(map, Palette.Panel);
        cell.mapImage = UiKit.Inset(map.Transform, "MapImage", 4).AddComponent<Image>();
        cell.mapImage.RaycastTarget = false;
        cell.continueStoryText = CompetitiveKit.Line(story.Transform, "ContinueStoryText", UiKit.Bottom, new Vector2(0, 52), new Vector2(320, 34), 26, Palette.Gold);
        cell.nextMissionText = CompetitiveKit.Line(story.Transform, "NextMissionText", UiKit.Bottom, new Vector2(0, 20), new Vector2(320, 28), 20, Palette.Text);
        var stars = UiKit.Centered(pve.Transform, "SliderContent", UiKit.Bottom, new Vector2(0, 30), new Vector2(340, 44));
        UiKit.Panel(stars, Palette.Strip);
        cell.sliderContent = stars;
        UiKit.Icon(UiKit.Centered(stars.Transform, "Star", UiKit.Left, new Vector2(26, 0), new Vector2(36, 36)), HubArt.Star);
        // Centred at 150 and 190 wide, the bar spans 55 to 245 in the 340 strip, and the count
        // text starts right at 245; widening either makes them collide.
        cell.starSlider = UiKit.Bar(stars.Transform, "StarSlider", UiKit.Left, new Vector2(150, 0), new Vector2(190, 18), Palette.BarBack, Palette.Gold);
        cell.starCountText = CompetitiveKit.Line(stars.Transform, "StarCountText", UiKit.Right, new Vector2(-50, 0), new Vector2(90, 32), 22, Color.White);

        // Markers and the information button.
        var arrow = UiKit.Centered(t, "UpgradeArrow", UiKit.TopLeft, new Vector2(30, -100), new Vector2(40, 40));
        UiKit.Icon(arrow, HubArt.Disc, Palette.Play);
        UiKit.Label(UiKit.Fill(arrow.Transform, "Up"), "^", 30, Color.White);
        cell.upgradeArrow = arrow;
        cell.alertIcon = UiKit.Centered(t, "AlertIcon", UiKit.TopRight, new Vector2(-14, -12), new Vector2(40, 40));
        UiKit.Icon(cell.alertIcon, HubArt.Alert);
        var info = UiKit.IconButton(t, "InfoButton", UiKit.TopRight, new Vector2(-34, -100), 44, HubArt.Disc, Palette.WidgetButton);
        UiKit.Label(UiKit.Fill(info.SceneObject.Transform, "I"), "i", 28, Color.White);
        cell.infoButton = info;

        // The veil of a locked faction.
        var locked = UiKit.Inset(t, "LockedContent", 6);
        // Made after the other children so that it lies over the art, blocks and markers.
        cell.lockedContent = locked;
        // Without raycasts the veil lets a press reach the column's own button, so a locked
        // faction still receives clicks.
        UiKit.Flat(locked, new Color(0.02f, 0.03f, 0.05f, 0.72f)).RaycastTarget = false;
        UiKit.Icon(UiKit.Centered(locked.Transform, "Lock", UiKit.Center, new Vector2(0, 40), new Vector2(90, 90)), HubArt.Lock);
        cell.lockedText = CompetitiveKit.Line(locked.Transform, "LockedText", UiKit.Center, new Vector2(0, -30), new Vector2(320, 34), 24, Palette.DimText);
        cell.lockedLevelText = CompetitiveKit.Line(locked.Transform, "LockedLevelText", UiKit.Center, new Vector2(0, -76), new Vector2(200, 50), 44, Palette.Gold);
        // Hidden only after its children are built and stored; a cell therefore starts out looking
        // unlocked until lockedContent is activated.
        locked.SetActive(false);
        return cell;
    }
}
