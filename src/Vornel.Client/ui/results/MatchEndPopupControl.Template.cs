/*
 * Builds the popup's object tree in code and stores the parts the controller and its sequence
 * later drive in the controller's fields. Build is the entry: it makes the veil, backdrop and
 * popup, hands the popup to one builder per area, and adds the counters, click catcher and
 * animator on the root. Texts mostly start empty and many optional objects start inactive, so a
 * piece appears when later code fills it and switches it on. BuildGraph makes the animation graph
 * that Build loads under the same key, GRAPH, and its tracks find the popup by object name.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The results' template: a dark veil, the popup with the result title, the two teams' panels, the rewards panel
// (league, strongbox, honour, win box, gains), the league-up display, the mission and tutorial rewards, the
// buttons and the counters; and the animation graph whose states the sequence plays.
public partial class MatchEndPopupControl
{
    /// <summary>
    /// The key under which BuildGraph is registered and which Build loads; both sides use this
    /// constant so they cannot drift apart.
    /// </summary>
    public const string GRAPH = "UI/Anim/MatchEndPopup";
    /// <summary>
    /// Player slots per team. The column in Panels is sized for three, so raising this needs a
    /// taller column too.
    /// </summary>
    public const int PANELS = 3;
    /// <summary>
    /// Marks on the strongbox bar. Ten at a pitch of 34 fill the 340 wide strip exactly, so another
    /// count needs another pitch or width.
    /// </summary>
    public const int NOTCHES = 10;

    // The popup stands below the counters' strip along the top of the screen.
    private static readonly Vector2 PopupSize = new(1040, 624);

    // A player panel is 250 wide: the faction icon ends 68 from its left, the league badge starts 52 from its right.
    private const float NAMES_WIDTH = 124;
    /// <summary>
    /// Centres the names in the gap between icon and badge. The gap runs from 68 to 198 in the 250
    /// wide panel, its middle is 133, and that is 8 right of the panel's own middle at 125. The 124
    /// wide names then leave 3 free on either side.
    /// </summary>
    private const float NAMES_X = 8;
    /// <summary>
    /// With a height of 624 the popup's top edge lies 312 - 44 = 268 above the screen's middle, so
    /// the 80 high counter strip stays clear of it on a canvas at least 696 high.
    /// </summary>
    private static readonly Vector2 PopupPosition = new(0, -44);
    private const float COUNTERS_HEIGHT = 80;

    /// <summary>The states the sequence plays and how long each lasts, in seconds.</summary>
    public static readonly (string state, float seconds)[] States =
    {
        ("Idle", 0.01f), ("VictoryStart", 0.4f), ("VictoryShiftUp", 0.35f), ("ShowStarterBox", 0.5f),
        ("ShowMissionReward1", 0.3f), ("ShowMissionReward2", 0.3f), ("ShowMissionReward3", 0.3f), ("LifeLost", 0.5f),
        ("LeagueUpBadgeScaleUp", 0.4f), ("LeagueUpBadgePreSwitch", 0.3f), ("LeagueUpBadgePostSwitch", 0.5f),
        ("LeagueUpBadgeScaleDown", 0.35f), ("MatchEndHonorBonus", 0.3f), ("MatchEndWinBoxReward", 0.4f),
        ("MatchEndDestructionBonus", 0.3f), ("XpGain", 0.25f), ("TokenGain", 0.25f), ("GoldGain", 0.25f), ("VictoryEnd", 0.3f),
    };

    /// <summary>
    /// Makes one state per entry of States, on a single layer that starts in Idle. The clips carry
    /// little movement of their own; their main use is their length, which sets how long the
    /// sequence waits on each name.
    /// </summary>
    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        var states = new List<GraphState>();
        foreach (var (state, seconds) in States)
        {
            // VictoryStart fades the popup in from 0 to 1 over its length. The other states hold
            // alpha at 1, so the popup stays opaque whichever of them follows, VictoryEnd
            // included. The track addresses the object called Popup and its CanvasGroup, so
            // renaming that object in Build breaks the fade.
            var track = state == "VictoryStart"
                ? new FloatTrack("Popup", "CanvasGroup.alpha", Curve.Smooth(0, 0, seconds, 1))
                : new FloatTrack("Popup", "CanvasGroup.alpha", Curve.Constant(1));
            // The length is given outright because a constant curve has no duration to derive it
            // from.
            states.Add(new GraphState(state, new AnimationClip(state, new ClipTrack[] { track }, length: seconds)));
        }
        return new AnimationGraph("MatchEndPopup", new[] { new GraphLayer("Base", "Idle", states) });
    }

    /// <summary>
    /// Registers the tree under TemplatePath and ties it to the matchEndPopupControl reference.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIInGameReferences), nameof(UIInGameReferences.matchEndPopupControl))]
    private static void Build(SceneObject root)
    {
        root.Name = "MatchEndPopupControl";
        UiKit.Fill(root.RectTransform!);
        var ctrl = root.AddComponent<MatchEndPopupControl>();
        UiKit.Veil(root.Transform, new Color(0, 0, 0, 0.6f));
        // A sibling of the popup with the same place and size rather than its parent, so the
        // CanvasGroup fade does not touch it. Moving or resizing one means doing the same to the
        // other, which the shared constants take care of.
        ctrl.bgImg = UiKit.Flat(UiKit.Centered(root.Transform, "Backdrop", UiKit.Center, PopupPosition, PopupSize), Palette.PanelDark);
        ctrl.bgImg.Sprite = UiSprites.RoundedPanel;
        ctrl.bgImg.Mode = ImageMode.Sliced;
        // The backdrop is decoration and must not take clicks; the glow below is set the same way.
        ctrl.bgImg.RaycastTarget = false;
        ctrl.bg2Img = UiKit.Flat(UiKit.Band(ctrl.bgImg.Transform, "Glow", top: true, 104), new Color(0.2f, 0.27f, 0.4f, 0.6f));
        ctrl.bg2Img.Sprite = HubArt.FadeDown;
        ctrl.bg2Img.RaycastTarget = false;
        // Two grey materials for the controller to put on images; the second also draws at 60
        // percent opacity.
        ctrl.desaturate = new Material(BuiltInShaders.UiGrey, "Desaturate");
        ctrl.lightDesaturate = new Material(BuiltInShaders.UiGrey, "LightDesaturate") { Color = new Color(1, 1, 1, 0.6f) };
        ctrl.center = UiKit.Centered(root.Transform, "Center", UiKit.Center, Vector2.Zero, new Vector2(10, 10)).RectTransform;

        var popup = UiKit.Centered(root.Transform, "Popup", UiKit.Center, PopupPosition, PopupSize);
        // The alpha track of every state writes to this component, so it has to sit on the Popup
        // object itself.
        popup.AddComponent<CanvasGroup>();
        ctrl.popup = popup;
        var p = popup.Transform;
        // The victory, defeat and tie titles share one rectangle, so no more than one should be
        // active with text in it at a time.
        ctrl.alliesVictoryResultText = UiKit.Layered(UiKit.Centered(p, "VictoryText", UiKit.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, Palette.Gold);
        ctrl.alliesDefeatResultText = UiKit.Layered(UiKit.Centered(p, "DefeatText", UiKit.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, Palette.Danger);
        ctrl.tieResultText = UiKit.Layered(UiKit.Centered(p, "TieText", UiKit.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, Palette.DimText);
        // Only a tie shows it.
        ctrl.tieResultText.SceneObject.SetActive(false);

        // At 380 from the middle a 250 wide column covers 255 to 505, inside the popup's half
        // width of 520 and 25 clear of the 460 wide rewards panel between the two teams.
        ctrl.alliesPanels = Panels(p, "Allies", -380, Palette.Blue);
        ctrl.opponentsPanels = Panels(p, "Opponents", 380, Palette.Red);
        BuildRewards(ctrl, p);
        BuildLeagueUp(ctrl, p);
        BuildMission(ctrl, p);
        BuildButtons(ctrl, p);
        // Runs after BuildButtons, which creates continueButtonRect; earlier it would still be
        // null.
        TutorialUIObject.Register(ctrl.continueButtonRect!, "MatchEndBottomPanel");
        // Hung on the root instead of the popup, so the counters sit along the screen's edge and
        // are not faded with the popup.
        BuildCounters(ctrl, root.Transform);

        // Covers the whole screen once active, so it starts off and has to be switched off again
        // for clicks to be left to the buttons.
        var catcher = UiKit.Fill(root.Transform, "ClickCatcher");
        ctrl.clickCatcher = catcher.AddComponent<ClickCatcher>();
        catcher.SetActive(false);
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        // Unscaled time keeps the states, and so the sequence's waits, running when the game's
        // time scale is lowered or zero.
        animator.Clock = AnimatorClock.Unscaled;
        ctrl.animator = animator;
    }

    /// <summary>
    /// Builds one team's column of player panels, hidden and unfilled, and returns them from top to
    /// bottom. The side's name also goes into the tile's key, so each team gets its own background
    /// colour.
    /// </summary>
    private static MatchEndPlayerPanelControl[] Panels(Transform parent, string name, float x, Color side)
    {
        var column = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 40), new Vector2(250, 330));
        var panels = new MatchEndPlayerPanelControl[PANELS];
        var font = TextDefaults.DefaultFont;
        for (var i = 0; i < PANELS; i++)
        {
            // Slots are 110 apart and 100 high, leaving gaps of 10: the centres lie 55, 165 and
            // 275 below the column's top, and the last panel ends at 325 of 330.
            var obj = UiKit.Centered(column.Transform, "Panel" + i, UiKit.Top, new Vector2(0, -55 - i * 110), new Vector2(250, 100));
            var back = UiKit.Flat(obj, Color.White);
            // The side's colour at 45 percent brightness, dark enough for the white name to read
            // against it.
            back.Sprite = HubArt.Tile("panel_" + name, new Color(side.R * 0.45f, side.G * 0.45f, side.B * 0.45f));
            back.Mode = ImageMode.Sliced;
            back.RaycastTarget = false;
            var panel = obj.AddComponent<MatchEndPlayerPanelControl>();
            // No player is known while building, so the emblem is asked for with null.
            panel.factionIcon = UiKit.Icon(UiKit.Centered(obj.Transform, "Faction", UiKit.Left, new Vector2(40, 0), new Vector2(56, 56)), HubArt.FactionEmblem(null));
            // Between the faction icon and the league badge, a long name shrinking to fit rather than running under the badge.
            var names = UiKit.Centered(obj.Transform, "Names", UiKit.Center, new Vector2(NAMES_X, 0), new Vector2(NAMES_WIDTH, 80));
            var layout = names.AddComponent<VerticalLayout>();
            layout.Alignment = ChildAlignment.MiddleLeft;
            panel.namesLayoutGroup = layout;
            var nameObj = UiKit.At(names.Transform, "Name", UiKit.TopLeft, Vector2.Zero, new Vector2(NAMES_WIDTH, 34));
            panel.playerName = UiKit.Layered(nameObj, "", 24, Color.White, TextAlignment.MiddleLeft);
            foreach (var layer in panel.playerName.textLayers)
            {
                // Names are typed by players, so markup tags in them must show as plain characters
                // instead of styling the text. The alliance name gets the same treatment.
                layer.RichText = false;
                // Without this a long name would break onto a second line instead of staying on
                // one that can be shrunk.
                layer.WordWrap = false;
            }
            // Gives the panel the room its name has, which must equal the width of the name's
            // object above.
            panel.nameWidth = NAMES_WIDTH;
            // A plain text laid over the same rectangle as the layered name, so it takes the same
            // space when used in its place; the alliance name has one too.
            panel.asianName = UiKit.Plain(UiKit.Fill(nameObj.Transform, "Fallback"), 24, Color.White, TextAlignment.MiddleLeft);
            var allyObj = UiKit.At(names.Transform, "Alliance", UiKit.TopLeft, Vector2.Zero, new Vector2(NAMES_WIDTH, 22));
            panel.allianceName = UiKit.Layered(allyObj, "", 16, Palette.DimText, TextAlignment.MiddleLeft);
            foreach (var layer in panel.allianceName.textLayers)
                layer.RichText = false;
            panel.foreignAllianceName = UiKit.Plain(UiKit.Fill(allyObj.Transform, "Fallback"), 16, Palette.DimText, TextAlignment.MiddleLeft);
            panel.factionBanner = UiKit.Icon(UiKit.Centered(obj.Transform, "Banner", UiKit.Right, new Vector2(-30, 0), new Vector2(44, 70)), HubArt.Disc, Palette.Panel);
            // Sits 6 above the banner's centre, and the elite glow is centred on the badge, so the
            // three have to be moved together.
            panel.leagueImage = UiKit.Icon(UiKit.Centered(obj.Transform, "Badge", UiKit.Right, new Vector2(-30, 6), new Vector2(44, 44)), HubArt.Star);
            panel.eliteFx = UiKit.Centered(obj.Transform, "EliteFx", UiKit.Right, new Vector2(-30, 6), new Vector2(60, 60));
            UiKit.Icon(panel.eliteFx, HubArt.Disc, new Color(0.66f, 0.38f, 0.95f, 0.4f));
            panel.eliteFx.SetActive(false);
            panel.emoteRoot = UiKit.Centered(obj.Transform, "EmoteRoot", UiKit.Top, new Vector2(0, 20), new Vector2(10, 10)).RectTransform;
            // The presets are looked up by the font's name plus a colour word. Without a default
            // font both materials stay unset.
            if (font != null)
            {
                panel.selfMat = FontMaterialPresets.Find(font, font.Name + " Yellow");
                panel.othersMat = FontMaterialPresets.Find(font, font.Name + " White");
            }
            // A slot shows once it is switched on for a player, so a team of fewer than three
            // leaves no blank panels.
            obj.SetActive(false);
            panels[i] = panel;
        }
        return panels;
    }

    /// <summary>
    /// Stacks the league, strongbox and win box panels with gaps of 10: measured from the top of
    /// the 360 high area they cover 5 to 135, 145 to 235 and 245 to 335. The row of gains is hung
    /// on the popup itself, so hiding the rewards panel does not hide it.
    /// </summary>
    private static void BuildRewards(MatchEndPopupControl ctrl, Transform p)
    {
        var rewards = UiKit.Centered(p, "Rewards", UiKit.Center, new Vector2(0, 30), new Vector2(460, 360));
        ctrl.rewardsPanel = rewards;
        var rank = UiKit.Centered(rewards.Transform, "Rank", UiKit.Top, new Vector2(0, -70), new Vector2(440, 130));
        UiKit.Panel(rank, Palette.Panel);
        ctrl.rankPanel = rank;
        var badge = UiKit.Centered(rank.Transform, "BadgeAndBanner", UiKit.Left, new Vector2(60, 0), new Vector2(90, 110));
        ctrl.badgeAndBannerPanel = badge.RectTransform;
        // The normal and elite backgrounds fill the same badge, and the sequence switches on the
        // one that fits the score before the match.
        ctrl.normalRankBackground = UiKit.Fill(badge.Transform, "NormalBackground");
        UiKit.Icon(ctrl.normalRankBackground, HubArt.Disc, Palette.PanelDark);
        ctrl.eliteRankBackground = UiKit.Fill(badge.Transform, "EliteBackground");
        UiKit.Icon(ctrl.eliteRankBackground, HubArt.Disc, new Color(0.4f, 0.2f, 0.6f));
        ctrl.factionLeagueBanner = UiKit.Icon(UiKit.Inset(badge.Transform, "Banner", 6), HubArt.Disc, Palette.Panel);
        ctrl.factionLeagueRankImage = UiKit.Icon(UiKit.Inset(badge.Transform, "Badge", 16), HubArt.Star);
        ctrl.eliteFx = UiKit.Fill(badge.Transform, "EliteFx");
        UiKit.Icon(ctrl.eliteFx, HubArt.Disc, new Color(0.66f, 0.38f, 0.95f, 0.35f));
        ctrl.eliteFx.SetActive(false);
        ctrl.rankProgressSlider = UiKit.Bar(rank.Transform, "RankBar", UiKit.Center, new Vector2(50, -25), new Vector2(290, 22), Palette.PanelDark, Palette.Gold);
        ctrl.score = UiKit.Layered(UiKit.Centered(rank.Transform, "Score", UiKit.Center, new Vector2(50, 20), new Vector2(290, 44)), "", 30, Color.White);
        // Unlike the player names, the score may carry markup, so its layers interpret tags.
        foreach (var layer in ctrl.score.textLayers)
            layer.RichText = true;

        var strongbox = UiKit.Centered(rewards.Transform, "Strongbox", UiKit.Top, new Vector2(0, -190), new Vector2(440, 90));
        UiKit.Panel(strongbox, Palette.Panel);
        ctrl.strongBoxPanel = strongbox;
        ctrl.strongBoxImage = UiKit.Icon(UiKit.Centered(strongbox.Transform, "Image", UiKit.Left, new Vector2(44, 0), new Vector2(64, 64)), HubArt.Coin);
        ctrl.strongBoxTitle = UiKit.Layered(UiKit.Centered(strongbox.Transform, "Title", UiKit.Top, new Vector2(40, -22), new Vector2(340, 30)), "", 22, Palette.DimText);
        ctrl.readyOpenText = UiKit.Layered(UiKit.Centered(strongbox.Transform, "ReadyOpen", UiKit.Center, new Vector2(40, -14), new Vector2(340, 34)), "", 24, Palette.Gold);
        // Shares its centre with the notches below, so it starts hidden and the two are meant to
        // take turns.
        ctrl.readyOpenText.SceneObject.SetActive(false);
        var notches = UiKit.Centered(strongbox.Transform, "Notches", UiKit.Center, new Vector2(40, -14), new Vector2(340, 28));
        ctrl.notchesRect = notches;
        ctrl.fullNotchSprite = HubArt.Tile("notch_full", Palette.Gold);
        ctrl.emptyNotchSprite = HubArt.Tile("notch_empty", Palette.PanelDark);
        ctrl.notches = new Image[NOTCHES];
        ctrl.notchesAnimators = new StateAnimator[NOTCHES];
        for (var i = 0; i < NOTCHES; i++)
        {
            // Centres run from 17 to 17 + 9 * 34 = 323; at 28 wide the first notch starts at 3 and
            // the last ends at 337, evenly placed in the 340 wide strip.
            var notch = UiKit.Centered(notches.Transform, "Notch" + i, UiKit.Left, new Vector2(17 + i * 34, 0), new Vector2(28, 22));
            var image = notch.AddComponent<Image>();
            image.Sprite = ctrl.emptyNotchSprite;
            image.Mode = ImageMode.Sliced;
            image.RaycastTarget = false;
            ctrl.notches[i] = image;
            // Kept at the same index as its image in notches. No graph is set here, and while none
            // is bound IsPlaying reports false, so a wait on it ends at once.
            ctrl.notchesAnimators[i] = notch.AddComponent<StateAnimator>();
        }

        // Occupies the same rectangle as the strongbox, so a change to the place or size of one
        // has to consider the other. It starts hidden, and the sequence shows it for an alliance
        // member's win outside tutorials and missions.
        var honor = UiKit.Centered(rewards.Transform, "Honor", UiKit.Top, new Vector2(0, -190), new Vector2(440, 90));
        UiKit.Panel(honor, Palette.Panel);
        ctrl.honorPanel = honor;
        ctrl.honorImg = UiKit.Icon(UiKit.Centered(honor.Transform, "Image", UiKit.Left, new Vector2(44, 0), new Vector2(60, 60)), HubArt.TabIcon(HubControl.Tab.Alliance));
        ctrl.honorAmount = UiKit.Layered(UiKit.Centered(honor.Transform, "Amount", UiKit.Right, new Vector2(-50, 14), new Vector2(90, 34)), "", 26, Palette.Gold);
        ctrl.honorTotalAmount = UiKit.Layered(UiKit.Centered(honor.Transform, "Total", UiKit.Center, new Vector2(0, 14), new Vector2(200, 34)), "", 24, Color.White);
        ctrl.honorSlider = UiKit.Bar(honor.Transform, "HonorBar", UiKit.Center, new Vector2(30, -20), new Vector2(280, 18), Palette.PanelDark, Palette.Play);
        ctrl.honorFx = UiKit.Fill(honor.Transform, "HonorFx");
        ctrl.honorVipTag = UiKit.Centered(honor.Transform, "VipTag", UiKit.TopRight, new Vector2(-20, -10), new Vector2(40, 20));
        UiKit.Layered(ctrl.honorVipTag, "VIP", 16, Palette.Gold);
        honor.SetActive(false);

        var winBox = UiKit.Centered(rewards.Transform, "WinBox", UiKit.Top, new Vector2(0, -290), new Vector2(440, 90));
        UiKit.Panel(winBox, Palette.Panel);
        ctrl.winBoxPanel = winBox;
        ctrl.winBoxImage = UiKit.Icon(UiKit.Centered(winBox.Transform, "Image", UiKit.Left, new Vector2(44, 0), new Vector2(64, 64)), HubArt.TabIcon(HubControl.Tab.Store));
        ctrl.winBoxTitle = UiKit.Layered(UiKit.Centered(winBox.Transform, "Title", UiKit.Center, new Vector2(30, 0), new Vector2(300, 40)), "", 26, Palette.Gold);
        ctrl.winBoxFx = UiKit.Fill(winBox.Transform, "WinBoxFx");
        winBox.SetActive(false);

        var gains = UiKit.Centered(p, "Gains", UiKit.Bottom, new Vector2(0, 140), new Vector2(760, 56));
        // Only the gains of this end show, side by side in the middle.
        var row = gains.AddComponent<HorizontalLayout>();
        row.Alignment = ChildAlignment.MiddleCenter;
        // Four tiles of 180 and three gaps of 10 take 750 of the row's 760, so the full set still
        // fits. The x positions passed to Gain are 190 apart, which is the same spacing.
        row.Spacing = 10;
        (ctrl.xpGainRect, ctrl.xpIcon, ctrl.xpGainText) = Gain(gains.Transform, "XpGain", -285, HubArt.Star);
        (ctrl.tokensGainRect, ctrl.tokenIcon, ctrl.tokensGainText) = Gain(gains.Transform, "TokensGain", -95, HubArt.Token);
        (ctrl.goldGainRect, ctrl.goldIcon, ctrl.goldGainText) = Gain(gains.Transform, "GoldGain", 95, HubArt.Coin);
        (ctrl.gemGainRect, ctrl.gemIcon, ctrl.gemGainText) = Gain(gains.Transform, "GemGain", 285, HubArt.Gem);
    }

    /// <summary>
    /// Returns the tile, its icon and its text so the caller can assign three fields in one go.
    /// </summary>
    private static (SceneObject rect, Image icon, LayeredTextControl text) Gain(Transform parent, string name, float x, Sprite sprite)
    {
        var rect = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 0), new Vector2(180, 52));
        UiKit.Panel(rect, Palette.Panel);
        var icon = UiKit.Icon(UiKit.Centered(rect.Transform, "Icon", UiKit.Left, new Vector2(30, 0), new Vector2(44, 44)), sprite);
        var text = UiKit.Layered(UiKit.Centered(rect.Transform, "Text", UiKit.Center, new Vector2(24, 0), new Vector2(110, 40)), "+0", 26, Color.White);
        // Hidden until its gain is shown; an inactive tile takes no place in the row.
        rect.SetActive(false);
        return (rect, icon, text);
    }

    private static void BuildLeagueUp(MatchEndPopupControl ctrl, Transform p)
    {
        // Fills the popup and is nearly opaque, so while active it covers the results beneath. It
        // starts off for that reason.
        var up = UiKit.Fill(p, "LeagueUp");
        UiKit.Panel(up, new Color(0.05f, 0.07f, 0.12f, 0.92f));
        ctrl.leagueUpText = UiKit.Layered(UiKit.Centered(up.Transform, "LeagueUpText", UiKit.Top, new Vector2(0, -80), new Vector2(700, 70)), "", 54, Palette.Gold);
        ctrl.newRankText = UiKit.Layered(UiKit.Centered(up.Transform, "NewRank", UiKit.Center, new Vector2(0, -150), new Vector2(600, 50)), "", 38, Color.White);
        ctrl.leagueProgressControl = UiKit.Centered(up.Transform, "LeagueProgress", UiKit.Bottom, new Vector2(0, 110), new Vector2(700, 40)).AddComponent<LeagueProgressControl>();
        ctrl.clickContinueText = UiKit.Layered(UiKit.Centered(up.Transform, "TapToContinue", UiKit.Bottom, new Vector2(0, 50), new Vector2(600, 40)), "", 26, Palette.DimText);
        ctrl.leagueUpContent = up;
        up.SetActive(false);
    }

    // The objectives the run asked, each with its mark, above the rewards its difficulty pays: the rewards are the
    // difficulty's, earned together once every objective it asks is met, so no reward stands beside one objective.
    private static void BuildMission(MatchEndPopupControl ctrl, Transform p)
    {
        var mission = UiKit.Centered(p, "Mission", UiKit.Center, new Vector2(0, 20), new Vector2(460, 330));
        ctrl.missionContent = mission;
        // Holds the list's title and background but not the rows, which hang on the mission
        // object. The second tutorial can therefore hide this and still show a reward tile.
        var objectives = UiKit.Fill(mission.Transform, "Objectives");
        ctrl.missionObjectives = objectives;
        ctrl.missionObjectivesTitle = UiKit.Layered(UiKit.Centered(objectives.Transform, "Title", UiKit.Top, new Vector2(0, -16), new Vector2(440, 30)),
            "", 22, Palette.DimText);
        // Spans 31 to 177 below the top, which takes in the three objective lines that Row places
        // at 31 to 161.
        UiKit.Panel(UiKit.Centered(objectives.Transform, "List", UiKit.Top, new Vector2(0, -104), new Vector2(440, 146)), Palette.Panel);
        ctrl.missionRewardsTitle = UiKit.Layered(UiKit.Centered(mission.Transform, "RewardsTitle", UiKit.Top, new Vector2(0, -196), new Vector2(440, 30)),
            "", 22, Palette.DimText);
        ctrl.primary = Row(mission.Transform, "Reward1", 0);
        ctrl.secondary = Row(mission.Transform, "Reward2", 1);
        ctrl.third = Row(mission.Transform, "Reward3", 2);
        mission.SetActive(false);
        var life = UiKit.Centered(p, "LifeLost", UiKit.Center, new Vector2(0, 200), new Vector2(160, 60));
        UiKit.Icon(UiKit.Centered(life.Transform, "Heart", UiKit.Left, new Vector2(30, 0), new Vector2(50, 50)), HubArt.Heart);
        ctrl.lifeLostText = UiKit.Layered(UiKit.Centered(life.Transform, "Text", UiKit.Center, new Vector2(24, 0), new Vector2(90, 50)), "", 34, Palette.Danger);
        ctrl.lifeRect = life;
        life.SetActive(false);
        // Nearly the same area as the mission content, so it starts hidden too.
        var tutorial = UiKit.Centered(p, "Tutorial", UiKit.Center, new Vector2(0, 20), new Vector2(460, 300));
        UiKit.Panel(tutorial, Palette.Panel);
        ctrl.packImage = UiKit.Icon(UiKit.Centered(tutorial.Transform, "Pack", UiKit.Center, new Vector2(0, 30), new Vector2(160, 160)), HubArt.TabIcon(HubControl.Tab.Store));
        ctrl.packName = UiKit.Layered(UiKit.Centered(tutorial.Transform, "PackName", UiKit.Bottom, new Vector2(0, 60), new Vector2(400, 40)), "", 30, Color.White);
        ctrl.rewardText = UiKit.Layered(UiKit.Centered(tutorial.Transform, "Reward", UiKit.Top, new Vector2(0, -30), new Vector2(400, 40)), "", 28, Palette.Gold);
        ctrl.tutorialContent = tutorial;
        tutorial.SetActive(false);
    }

    // Row i: its objective's line in the objectives list and its reward's tile, the i-th of the rewards below.
    private static MissionRewardRow Row(Transform parent, string name, int i)
    {
        // Two nested objects with separate switches: main decides whether the row takes part at
        // all, content whether it has been revealed yet. The sequence turns main on during set-up
        // and content at the row's own step.
        var main = UiKit.Fill(parent, name);
        var content = UiKit.Fill(main.Transform, "Content");
        // Lines are 44 apart and 42 high: rows 0, 1 and 2 are centred 52, 96 and 140 below the
        // top.
        var line = UiKit.Centered(content.Transform, "Objective", UiKit.Top, new Vector2(0, -52 - i * 44), new Vector2(420, 42));
        // Tiles are centred at -146, 0 and 146, with gaps of 10 between their 136 wide boxes; row
        // 1 lands in the middle, which the second tutorial uses for its single reward.
        var tile = UiKit.Centered(content.Transform, "Reward", UiKit.Top, new Vector2((i - 1) * 146, -270), new Vector2(136, 116));
        UiKit.Panel(tile, Palette.Panel);
        var row = new MissionRewardRow
        {
            mainContent = main,
            content = content,
            icon = UiKit.Icon(UiKit.Centered(line.Transform, "Status", UiKit.Left, new Vector2(18, 0), new Vector2(30, 30)), HubArt.Check),
            objText = UiKit.Layered(UiKit.Centered(line.Transform, "Text", UiKit.Center, new Vector2(22, 0), new Vector2(370, 42)), "", 19, Color.White,
                TextAlignment.MiddleLeft),
            rewardImg = UiKit.Icon(UiKit.Centered(tile.Transform, "Picture", UiKit.Center, new Vector2(0, 14), new Vector2(60, 60)), HubArt.Coin),
            amount = UiKit.Layered(UiKit.Centered(tile.Transform, "Amount", UiKit.Bottom, new Vector2(0, 16), new Vector2(120, 26)), "", 20, Color.White),
            cardControl = CardControl.Build(tile.Transform, "Card", UiKit.Center, new Vector2(0, 14), new Vector2(54, 72)),
            newTag = UiKit.Centered(tile.Transform, "New", UiKit.TopRight, new Vector2(-26, -12), new Vector2(50, 22)),
            rewardFx = UiKit.Fill(tile.Transform, "RewardFx"),
        };
        UiKit.Layered(row.newTag, "", 16, Palette.Gold);
        // The card and the picture share one spot in the tile, so the card stays hidden until a
        // reward needs it in place of the picture.
        row.cardControl.SceneObject.SetActive(false);
        row.newTag.SetActive(false);
        // Main is left active and content is not, so the row shows nothing until its step reveals
        // it.
        content.SetActive(false);
        return row;
    }

    private static void BuildButtons(MatchEndPopupControl ctrl, Transform p)
    {
        (ctrl.continueButtonRect, ctrl.continueButton, ctrl.continueButtonText) = Button(p, "Continue", 0, Palette.Play);
        (ctrl.rematchButtonRect, ctrl.rematchButton, ctrl.rematchButtonText) = Button(p, "Rematch", -300, Palette.Danger);
        (ctrl.replayButtonRect, ctrl.replayButton, ctrl.replayButtonText) = Button(p, "Replay", 300, Palette.Panel);
        (ctrl.watchVideoButtonRect, ctrl.watchVideoButton, ctrl.watchVideoButtonText) = Button(p, "WatchVideo", -300, Palette.Blue);
        // Continue is the one button active from the start. Rematch and WatchVideo are both built
        // at -300, so they should not be shown together.
        ctrl.rematchButtonRect.SetActive(false);
        ctrl.replayButtonRect.SetActive(false);
        ctrl.watchVideoButtonRect.SetActive(false);
    }

    /// <summary>
    /// Makes an outer rectangle for showing and hiding, with the clickable button inside it. Widths
    /// of 260 at -300, 0 and 300 leave gaps of 40 between neighbours.
    /// </summary>
    private static (SceneObject rect, TweenerButtonController button, LayeredTextControl text) Button(Transform parent, string name, float x, Color color)
    {
        var rect = UiKit.Centered(parent, name + "Rect", UiKit.Bottom, new Vector2(x, 56), new Vector2(260, 76));
        var obj = UiKit.Centered(rect.Transform, name + "Button", UiKit.Center, Vector2.Zero, new Vector2(250, 70));
        var image = UiKit.Flat(obj, Color.White);
        image.Sprite = HubArt.Tile("button_" + name, color);
        image.Mode = ImageMode.Sliced;
        var content = UiKit.Fill(obj.Transform, "Content");
        var text = UiKit.Layered(content, "", 30, Color.White);
        var button = obj.AddComponent<TweenerButtonController>();
        // Moves the label's object rather than the button itself, so the clickable area stays
        // still while the text shifts by offsetY.
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = text;
        return (rect, button, text);
    }

    // Along the top of the screen, above the popup.
    private static void BuildCounters(MatchEndPopupControl ctrl, Transform p)
    {
        // The currency counters sit at -40, half the strip's height, to stand in its middle; a
        // change to COUNTERS_HEIGHT has to carry over to them.
        var bar = UiKit.Band(p, "Counters", top: true, COUNTERS_HEIGHT);
        ctrl.nameAndXp = HubOverlayControl.BuildName(bar.Transform);
        // The callback stores the text that Currency creates in the control's own field, since the
        // field's name differs between gold and gems. MissionRewards later sets both counters
        // below the balance and lets the flights fill them.
        ctrl.goldControl = HubOverlayControl.Currency<HubOverlayGoldControl>(bar.Transform, "Gold", new Vector2(-340, -40), HubArt.Coin, Palette.Gold,
            (c, t) => c.goldText = t);
        ctrl.gemsControl = HubOverlayControl.Currency<HubOverlayGemsControl>(bar.Transform, "Gems", new Vector2(-120, -40), HubArt.Gem, Palette.GemBlue,
            (c, t) => c.gemsText = t);
        ctrl.tokens = HubOverlayControl.BuildElite(bar.Transform);
        ctrl.livesControl = HubOverlayControl.BuildLives(bar.Transform);
    }
}
