/*
 * Builds the scene objects for the replay browser, its match rows and the shared-replay popup, and
 * paints the images they use. Each Build method adds its control to the given root and fills the
 * public fields through which that control later reaches its widgets. The row template is looked
 * up by path from both the browser's lists and the popup, so it has to be available when they are
 * built. ReplayArt registers one generator for the row images, which paints a picture according to
 * the file name in the requested path.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The replay browser: three tabs under the title, one list per tab in the panel below, the empty and loading
// lines over it; the rows are replay entries.
public partial class ReplayControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Replays/ReplayControl.prefab";

    public static readonly Vector2 WindowSize = new(1120, 600);

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.replayControl))]
    private static void Build(SceneObject root)
    {
        var browser = root.AddComponent<ReplayControl>();
        browser.title = CompetitiveKit.Window(root, WindowSize, Palette.Panel, out _);
        browser.exitButton = UiKit.CloseButton(root.Transform);

        // Tabs are 250 wide and TAB_STEP (270) apart, so three of them span -395 to 395 and fit
        // the 800 wide strip with gaps of 20.
        var tabs = UiKit.Centered(root.Transform, "Tabs", UiKit.Top, new Vector2(0, -112), new Vector2(800, 60));
        var group = tabs.AddComponent<ButtonsToggleController>();
        // Creates a tab and files its gold line under the category's numeric value; Paint looks it
        // up by the same index, so tabMarks needs a place for each category.
        ButtonToggleController Tab(string name, float x, MatchesCategory category)
        {
            var toggle = UiKit.Button<ButtonToggleController>(tabs.Transform, name, UiKit.Center, new Vector2(x, 0), new Vector2(250, 54),
                Palette.TabIdle, "", 24);
            var mark = UiKit.Band(toggle.SceneObject.Transform, "Selected", top: false, 6);
            // The line is decoration and must not take clicks meant for the tab under it.
            UiKit.Flat(mark, Palette.Gold).RaycastTarget = false;
            browser.tabMarks[(int)category] = mark;
            return toggle;
        }
        browser.featuredReplaysToggle = Tab("FeaturedReplaysToggle", -TAB_STEP, MatchesCategory.Featured);
        browser.recentReplaysToggle = Tab("RecentReplaysToggle", 0, MatchesCategory.Recent);
        browser.allianceReplaysToggle = Tab("AllianceReplaysToggle", TAB_STEP, MatchesCategory.Alliance);
        group.toggles = [browser.featuredReplaysToggle, browser.recentReplaysToggle, browser.allianceReplaysToggle];
        // Has the alliance tab's place and size and is created after it, to take the clicks while
        // that tab is not interactable. ReplayControl.Initialize decides when it is active, and a
        // change to the tab's size or position must be repeated here.
        var catcher = UiKit.Centered(tabs.Transform, "AllianceClickCatcher", UiKit.Center, new Vector2(TAB_STEP, 0), new Vector2(250, 54));
        browser.allianceClickCatcher = catcher.AddComponent<ClickCatcher>();

        var panel = UiKit.Fill(root.Transform, "Lists");
        // Margins of 24 at the left, bottom and right, and 150 at the top to stay below the tabs.
        // A 1120 by 600 window leaves 1072 by 426, which still holds the 1040 wide rows after the
        // lists' inset of 8.
        panel.RectTransform!.OffsetMin = new Vector2(24, 24);
        panel.RectTransform.OffsetMax = new Vector2(-24, -150);
        UiKit.Panel(panel, Palette.PanelDark);
        // The three lists cover the same area, so ReplayControl has to hide the others when it
        // shows one.
        browser.featuredListView = List(panel.Transform, "FeaturedListView");
        browser.recentListView = List(panel.Transform, "RecentListView");
        browser.allianceListView = List(panel.Transform, "AllianceListView");
        // Shares its place with the loading line; ShowLoading and OnGetRecentMatches switch
        // between the two.
        browser.noReplayText = CompetitiveKit.Line(panel.Transform, "NoReplayText", UiKit.Center, Vector2.Zero, new Vector2(800, 60), 30, Palette.DimText);
        browser.loadingText = CompetitiveKit.Line(panel.Transform, "LoadingText", UiKit.Center, Vector2.Zero, new Vector2(800, 60), 30, Palette.Text);
    }

    private static ListView List(Transform panel, string name)
    {
        var view = UiKit.Inset(panel, name, 8);
        view.AddComponent<InputOnlyGraphic>();
        var list = UiKit.VerticalList(view, ReplayMatchControl.RowSize, new Vector2(0, 8), 1);
        list.customHeight = ReplayMatchControl.RowSize.Y;
        // The null-forgiving mark checks nothing at run time: if the row template is not found,
        // null goes straight into TemplateOf.
        list.itemTemplate = Control.TemplateOf<ReplayMatchControl>(Templates.Find(ReplayMatchControl.TemplatePath)!);
        return list;
    }
}

// An entry: side one on the left, side two on the right (its slots mirrored), the result and the buttons between.
public partial class ReplayMatchControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Replays/ReplayMatchControl.prefab";

    /// <summary>
    /// Sets the row itself, the item size of the lists and the content box of the popup, so a
    /// change here moves all three.
    /// </summary>
    public static readonly Vector2 RowSize = new(1040, 120);
    /// <summary>
    /// Player slots per side. Their spacing in Team is worked out for three; a fourth would fall
    /// below the 112 high box.
    /// </summary>
    public const int SLOTS = 3;

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = RowSize;
        var entry = root.AddComponent<ReplayMatchControl>();
        UiKit.Panel(root, Palette.Rgb(38, 54, 70)).RaycastTarget = true;
        // Each side is 360 wide and centred 196 from its edge, so it covers 16 to 376. In a 1040
        // wide row that leaves 288 in the middle, from -144 to 144, for the result and the
        // buttons.
        entry.teamAControl = Team(root.Transform, "TeamA", right: false);
        entry.teamBControl = Team(root.Transform, "TeamB", right: true);

        entry.qualifierIcon = CompetitiveKit.Picture(root.Transform, "QualifierIcon", UiKit.Center, new Vector2(-112, 30), new Vector2(40, 40));
        entry.resultText = CompetitiveKit.Line(root.Transform, "ResultText", UiKit.Center, new Vector2(0, 30), new Vector2(200, 40), 28, Color.White);

        // The play and replay buttons have the same place and size, so they would cover each other
        // if both were shown. Together with the share button they span -125 to 123, inside the
        // free middle.
        entry.playButton = UiKit.Button(root.Transform, "PlayButton", UiKit.Center, new Vector2(-60, -24), new Vector2(130, 50), Palette.Play, "", 22);
        entry.playButtonText = entry.playButton.buttonLayerdText;
        entry.replayButton = UiKit.Button(root.Transform, "ReplayButton", UiKit.Center, new Vector2(-60, -24), new Vector2(130, 50),
            Palette.Shade(Palette.Play, 0.7f), "", 20);
        entry.replayButtonText = entry.replayButton.buttonLayerdText;
        entry.shareButton = UiKit.Button(root.Transform, "ShareButton", UiKit.Center, new Vector2(68, -24), new Vector2(110, 50), Palette.Gold, "", 20);
        entry.shareButtonText = entry.shareButton.buttonLayerdText;
        // Gives null when the button's main image is of another type, hence the check before the
        // colour is set.
        entry.shareButtonImage = entry.shareButton.mainImage as Image;
        // The face is the sprite the entry loads (yellow while sharing is possible, grey after), not a tint.
        if (entry.shareButtonImage != null)
            entry.shareButtonImage.Color = Color.White;
        entry.yellowMat = Look("ReplayShareOn", new Color(0.55f, 0.36f, 0.02f));
        entry.grayMat = Look("ReplayShareOff", new Color(0.25f, 0.25f, 0.25f));

        entry.alertIcon = CompetitiveKit.Picture(root.Transform, "AlertIcon", UiKit.TopLeft, new Vector2(16, -16), new Vector2(30, 30), HubArt.Alert);
    }

    /// <summary>
    /// Makes a text material with a fixed outline width of 0.2, so the looks built here differ only
    /// in outline colour.
    /// </summary>
    private static FontMaterial Look(string name, Color outline)
    {
        var material = FontMaterial.Create(name);
        material.OutlineWidth = 0.2f;
        material.OutlineColor = outline;
        return material;
    }

    /// <summary>A side: the alliance name over the player slots, aligned to the row's outer edge.</summary>
    private static ReplayMatchTeamControl Team(Transform row, string name, bool right)
    {
        // The right side is the left one mirrored: the anchor edge, the sign of the offset and the
        // text alignment all have to flip together.
        var obj = UiKit.Centered(row, name, right ? UiKit.Right : UiKit.Left, new Vector2(right ? -196 : 196, 0), new Vector2(360, 112));
        var team = obj.AddComponent<ReplayMatchTeamControl>();
        var align = right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        var ally = UiKit.Centered(obj.Transform, "AllianceName", UiKit.Top, new Vector2(0, -12), new Vector2(360, 22));
        team.allianceName = UiKit.Layered(ally, "", 17, Color.White, align);
        // Occupies the same rectangle as allianceName but is a plain text instead of a layered
        // one; the two are alternatives and would overlap if both had text.
        team.foreignAllianceName = UiKit.Plain(UiKit.Centered(obj.Transform, "ForeignAllianceName", UiKit.Top, new Vector2(0, -12), new Vector2(360, 22)),
            16, Color.White, align);
        team.teamPlayers = new ReplayMatchPlayerControl?[SLOTS];
        // Slots are 28 high and 29 apart, centred at -40, -69 and -98. The first starts at -26,
        // below the name that ends at -23, and the last ends at -112, the bottom of the box.
        for (var i = 0; i < SLOTS; i++)
            team.teamPlayers[i] = Slot(obj.Transform, "Player" + i, -40 - i * 29, right);
        return team;
    }

    private static ReplayMatchPlayerControl Slot(Transform team, string name, float y, bool right)
    {
        var obj = UiKit.Centered(team, name, UiKit.Top, new Vector2(0, y), new Vector2(360, 28));
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Engine.UI.Button>();
        var slot = obj.AddComponent<ReplayMatchPlayerControl>();
        slot.button = obj.AddComponent<ButtonController>();
        var edge = right ? UiKit.Right : UiKit.Left;
        // Turns distances from the outer edge into offsets: the faction icon sits at 14 on the
        // left side and at -14 on the right, so one set of numbers serves both.
        var side = right ? -1 : 1;
        slot.factionIcon = CompetitiveKit.Picture(obj.Transform, "FactionIcon", edge, new Vector2(side * 14, 0), new Vector2(26, 26));
        slot.rankImage = CompetitiveKit.Picture(obj.Transform, "RankImage", edge, new Vector2(side * 44, 0), new Vector2(26, 26));
        var align = right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        // Measured from the outer edge, the faction icon covers 1 to 27, the rank 31 to 57 and the
        // name 67 to 357, which just fits the 360 wide slot.
        slot.playerNameText = UiKit.Layered(UiKit.Centered(obj.Transform, "PlayerNameText", edge, new Vector2(side * 212, 0), new Vector2(290, 28)),
            "", 21, Color.White, align);
        // The plain alternative to playerNameText in the same rectangle, again meant to be used
        // instead of it and not along with it.
        slot.asianNameText = UiKit.Plain(UiKit.Centered(obj.Transform, "AsianNameText", edge, new Vector2(side * 212, 0), new Vector2(290, 28)),
            20, Color.White, align);
        slot.selfMat = Look("ReplayPlayerSelf", new Color(0.6f, 0.38f, 0.02f));
        slot.normalMat = Look("ReplayPlayerNormal", Palette.Outline);
        return slot;
    }
}

// The shared-replay popup: its title, the entry in the middle, the watch button under it.
public partial class ReplayPopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Replays/ReplayPopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.replayPopupControl))]
    private static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ReplayPopupControl>();
        popup.title = CompetitiveKit.Window(root, new Vector2(1100, 360), Palette.Panel, out _);
        popup.exitButton = UiKit.CloseButton(root.Transform);
        // Sized exactly like a row. The window's width of 1100 leaves 30 free on either side, and
        // the loading line below is centred on the same point.
        popup.replayMatchContent = UiKit.Centered(root.Transform, "ReplayMatchContent", UiKit.Center, new Vector2(0, 10),
            ReplayMatchControl.RowSize).RectTransform;
        popup.loadingText = CompetitiveKit.Line(root.Transform, "LoadingText", UiKit.Center, new Vector2(0, 10), new Vector2(600, 50), 30, Palette.Text);
        popup.watchButton = UiKit.Button(root.Transform, "WatchButton", UiKit.Bottom, new Vector2(0, 52), new Vector2(240, 64), Palette.Play, "", 26);
        popup.watchText = popup.watchButton.buttonLayerdText;
        popup.replayMatchTemplate = Control.TemplateOf<ReplayMatchControl>(Templates.Find(ReplayMatchControl.TemplatePath)!);
    }
}

/// <summary>The drawn stand-ins of the replay art the content lacks: the highlight icons and the share button faces.</summary>
internal static class ReplayArt
{
    /// <summary>
    /// Lets only the first Register call through, so a repeated setup does not register the
    /// generators again.
    /// </summary>
    private static readonly Once _registered = new();

    /// <summary>
    /// Ordered by qualifier: entry 0 belongs to qualifier 1. Moving an entry recolours the icons.
    /// </summary>
    private static readonly Color[] QualifierColors =
    [
        Palette.Gold, Palette.Danger, Palette.Red, Palette.Shade(Palette.Red, 0.6f), Palette.Play,
        Palette.Neutral, Palette.XpFill, Palette.Rare, Palette.Epic,
    ];

    [UiSetup]
    public static void Register()
    {
        if (!_registered.First())
            return;
        // One generator serves all the paths, since Generate tells them apart by file name.
        var generator = new Generator();
        foreach (var name in ReplayMatchControl.QualifierImages)
            Assets.RegisterImageGenerator(UI.GetSpritePath(name, UI.SpriteCategory.Icon), generator);
        Assets.RegisterImageGenerator(UI.GetSpritePath(ReplayMatchControl.SHARE_ON_SPRITE, UI.SpriteCategory.Button), generator);
        Assets.RegisterImageGenerator(UI.GetSpritePath(ReplayMatchControl.SHARE_OFF_SPRITE, UI.SpriteCategory.Button), generator);
    }

    /// <summary>
    /// Qualifiers count from 1 and the colours repeat after nine: 1 and 10 both use entry 0, while
    /// 9 uses entry 8. A value of 0 would give index -1 and throw. The number is part of both names
    /// passed to Painted, which keeps the icons distinct.
    /// </summary>
    public static Sprite Qualifier(int qualifier) => UiSprites.Painted("replays:qualifier" + qualifier, "replay_qualifier_" + qualifier, 64, c =>
    {
        var color = QualifierColors[(qualifier - 1) % QualifierColors.Length];
        // Painted from back to front: a dark disc whose edge stays visible as a rim, the coloured
        // disc, then the star.
        c.Fill(SpritePainter.Circle(0, 0, 0.95f), Palette.Shade(color, 0.55f));
        c.Fill(SpritePainter.Circle(0, 0, 0.8f), color);
        c.Fill(SpritePainter.Star(0.55f, 0.25f), new Color(1f, 1f, 1f, 0.92f));
    });

    private sealed class Generator : IImageGenerator
    {
        public Texture2D? Generate(string path)
        {
            // Only the bare file name counts, so it has to match the names used in Register;
            // folder and extension are ignored.
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            Texture2D? source = null;
            // The position in QualifierImages is zero-based, so the icon is asked for with index +
            // 1; -1 means the name is no qualifier image.
            var index = Array.IndexOf(ReplayMatchControl.QualifierImages, name);
            if (index >= 0)
                source = Qualifier(index + 1).Texture;
            else if (name == ReplayMatchControl.SHARE_ON_SPRITE)
                source = HubArt.Box(name, Palette.Gold, 110, 50, 10);
            else if (name == ReplayMatchControl.SHARE_OFF_SPRITE)
                source = HubArt.Box(name, Palette.Neutral, 110, 50, 10);
            // An unknown name yields null instead of a placeholder picture.
            if (source == null)
                return null;
            // Returns a new texture filled with the painted pixels, because Qualifier also hands
            // out the painted one inside its sprite.
            var texture = new Texture2D(source.Width, source.Height, name);
            texture.SetPixels(source.Pixels);
            texture.Apply();
            return texture;
        }
    }
}
