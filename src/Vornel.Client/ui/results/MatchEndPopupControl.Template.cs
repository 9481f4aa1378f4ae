using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The results' template: a dark veil, the popup with the result title, the two teams' panels, the rewards panel
// (league, strongbox, honour, win box, gains), the league-up display, the mission and tutorial rewards, the
// buttons and the counters; and the animation graph whose states the sequence plays.
public partial class MatchEndPopupControl
{
    public const string GRAPH = "UI/Anim/MatchEndPopup";
    public const int PANELS = 3;
    public const int NOTCHES = 10;

    // The popup stands below the counters' strip along the top of the screen.
    private static readonly Vector2 PopupSize = new(1040, 624);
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

    public static MatchEndPopupControl Template()
    {
        RegisterGraph();
        var template = Templates.Find(TemplatePath) ?? Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<MatchEndPopupControl>(template);
    }

    private static void RegisterGraph()
    {
        if (AnimationAssets.LoadGraph(GRAPH) != null)
            return;
        var states = new List<GraphState>();
        foreach (var (state, seconds) in States)
        {
            var track = state == "VictoryStart"
                ? new FloatTrack("Popup", "CanvasGroup.alpha", Curve.Smooth(0, 0, seconds, 1))
                : new FloatTrack("Popup", "CanvasGroup.alpha", Curve.Constant(1));
            states.Add(new GraphState(state, new AnimationClip(state, new ClipTrack[] { track }, length: seconds)));
        }
        AnimationAssets.RegisterGraph(GRAPH, () => new AnimationGraph("MatchEndPopup", new[] { new GraphLayer("Base", "Idle", states) }));
    }

    private static void Build(SceneObject root)
    {
        root.Name = "MatchEndPopupControl";
        UiLayout.Fill(root.RectTransform!);
        var ctrl = root.AddComponent<MatchEndPopupControl>();
        HubUi.Veil(root.Transform, new Color(0, 0, 0, 0.6f));
        ctrl.bgImg = UITemplates.Panel(HubUi.Centered(root.Transform, "Backdrop", HubUi.Center, PopupPosition, PopupSize), HubArt.PanelDark);
        ctrl.bgImg.Sprite = UITemplates.RoundedSprite;
        ctrl.bgImg.Mode = ImageMode.Sliced;
        ctrl.bgImg.RaycastTarget = false;
        ctrl.bg2Img = UITemplates.Panel(HubUi.Band(ctrl.bgImg.Transform, "Glow", top: true, 104), new Color(0.2f, 0.27f, 0.4f, 0.6f));
        ctrl.bg2Img.Sprite = HubArt.FadeDown;
        ctrl.bg2Img.RaycastTarget = false;
        ctrl.desaturate = new Material(BuiltInShaders.UiGrey, "Desaturate");
        ctrl.lightDesaturate = new Material(BuiltInShaders.UiGrey, "LightDesaturate") { Color = new Color(1, 1, 1, 0.6f) };
        ctrl.center = HubUi.Centered(root.Transform, "Center", HubUi.Center, Vector2.Zero, new Vector2(10, 10)).RectTransform;

        var popup = HubUi.Centered(root.Transform, "Popup", HubUi.Center, PopupPosition, PopupSize);
        popup.AddComponent<CanvasGroup>();
        ctrl.popup = popup;
        var p = popup.Transform;
        ctrl.alliesVictoryResultText = HubUi.Layered(HubUi.Centered(p, "VictoryText", HubUi.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, HubArt.Gold);
        ctrl.alliesDefeatResultText = HubUi.Layered(HubUi.Centered(p, "DefeatText", HubUi.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, HubArt.Danger);
        ctrl.tieResultText = HubUi.Layered(HubUi.Centered(p, "TieText", HubUi.Top, new Vector2(0, -60), new Vector2(800, 84)), "", 66, HubArt.DimText);
        // Only a tie shows it.
        ctrl.tieResultText.SceneObject.SetActive(false);

        ctrl.alliesPanels = Panels(p, "Allies", -380, HubArt.Blue);
        ctrl.opponentsPanels = Panels(p, "Opponents", 380, HubArt.Red);
        BuildRewards(ctrl, p);
        BuildLeagueUp(ctrl, p);
        BuildMission(ctrl, p);
        BuildButtons(ctrl, p);
        BuildCounters(ctrl, root.Transform);

        var catcher = HubUi.Fill(root.Transform, "ClickCatcher");
        ctrl.clickCatcher = catcher.AddComponent<ClickCatcher>();
        catcher.SetActive(false);
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        animator.Clock = AnimatorClock.Unscaled;
        ctrl.animator = animator;
    }

    private static MatchEndPlayerPanelControl[] Panels(Transform parent, string name, float x, Color side)
    {
        var column = HubUi.Centered(parent, name, HubUi.Center, new Vector2(x, 40), new Vector2(250, 330));
        var panels = new MatchEndPlayerPanelControl[PANELS];
        var font = TextDefaults.DefaultFont;
        for (var i = 0; i < PANELS; i++)
        {
            var obj = HubUi.Centered(column.Transform, "Panel" + i, HubUi.Top, new Vector2(0, -55 - i * 110), new Vector2(250, 100));
            var back = UITemplates.Panel(obj, Color.White);
            back.Sprite = HubArt.Tile("panel_" + name, new Color(side.R * 0.45f, side.G * 0.45f, side.B * 0.45f));
            back.Mode = ImageMode.Sliced;
            back.RaycastTarget = false;
            var panel = obj.AddComponent<MatchEndPlayerPanelControl>();
            panel.factionIcon = HubUi.Icon(HubUi.Centered(obj.Transform, "Faction", HubUi.Left, new Vector2(40, 0), new Vector2(56, 56)), HubArt.FactionEmblem(null));
            var names = HubUi.Centered(obj.Transform, "Names", HubUi.Center, new Vector2(30, 0), new Vector2(150, 80));
            var layout = names.AddComponent<VerticalLayout>();
            layout.Alignment = ChildAlignment.MiddleLeft;
            panel.namesLayoutGroup = layout;
            var nameObj = HubUi.At(names.Transform, "Name", HubUi.TopLeft, Vector2.Zero, new Vector2(150, 34));
            panel.playerName = HubUi.Layered(nameObj, "", 24, Color.White, TextAlignment.MiddleLeft);
            foreach (var layer in panel.playerName.textLayers)
                layer.RichText = false;
            panel.asianName = HubUi.Plain(HubUi.Fill(nameObj.Transform, "Fallback"), 24, Color.White, TextAlignment.MiddleLeft);
            var allyObj = HubUi.At(names.Transform, "Alliance", HubUi.TopLeft, Vector2.Zero, new Vector2(150, 22));
            panel.allianceName = HubUi.Layered(allyObj, "", 16, HubArt.DimText, TextAlignment.MiddleLeft);
            foreach (var layer in panel.allianceName.textLayers)
                layer.RichText = false;
            panel.foreignAllianceName = HubUi.Plain(HubUi.Fill(allyObj.Transform, "Fallback"), 16, HubArt.DimText, TextAlignment.MiddleLeft);
            panel.factionBanner = HubUi.Icon(HubUi.Centered(obj.Transform, "Banner", HubUi.Right, new Vector2(-30, 0), new Vector2(44, 70)), HubArt.Disc, HubArt.Panel);
            panel.leagueImage = HubUi.Icon(HubUi.Centered(obj.Transform, "Badge", HubUi.Right, new Vector2(-30, 6), new Vector2(44, 44)), HubArt.Star);
            panel.eliteFx = HubUi.Centered(obj.Transform, "EliteFx", HubUi.Right, new Vector2(-30, 6), new Vector2(60, 60));
            HubUi.Icon(panel.eliteFx, HubArt.Disc, new Color(0.66f, 0.38f, 0.95f, 0.4f));
            panel.eliteFx.SetActive(false);
            panel.emoteRoot = HubUi.Centered(obj.Transform, "EmoteRoot", HubUi.Top, new Vector2(0, 20), new Vector2(10, 10)).RectTransform;
            if (font != null)
            {
                panel.selfMat = FontMaterialPresets.Find(font, font.Name + " Yellow");
                panel.othersMat = FontMaterialPresets.Find(font, font.Name + " White");
            }
            obj.SetActive(false);
            panels[i] = panel;
        }
        return panels;
    }

    private static void BuildRewards(MatchEndPopupControl ctrl, Transform p)
    {
        var rewards = HubUi.Centered(p, "Rewards", HubUi.Center, new Vector2(0, 30), new Vector2(460, 360));
        ctrl.rewardsPanel = rewards;
        var rank = HubUi.Centered(rewards.Transform, "Rank", HubUi.Top, new Vector2(0, -70), new Vector2(440, 130));
        HubUi.Panel(rank, HubArt.Panel);
        ctrl.rankPanel = rank;
        var badge = HubUi.Centered(rank.Transform, "BadgeAndBanner", HubUi.Left, new Vector2(60, 0), new Vector2(90, 110));
        ctrl.badgeAndBannerPanel = badge.RectTransform;
        ctrl.normalRankBackground = HubUi.Fill(badge.Transform, "NormalBackground");
        HubUi.Icon(ctrl.normalRankBackground, HubArt.Disc, HubArt.PanelDark);
        ctrl.eliteRankBackground = HubUi.Fill(badge.Transform, "EliteBackground");
        HubUi.Icon(ctrl.eliteRankBackground, HubArt.Disc, new Color(0.4f, 0.2f, 0.6f));
        ctrl.factionLeagueBanner = HubUi.Icon(HubUi.Inset(badge.Transform, "Banner", 6), HubArt.Disc, HubArt.Panel);
        ctrl.factionLeagueRankImage = HubUi.Icon(HubUi.Inset(badge.Transform, "Badge", 16), HubArt.Star);
        ctrl.eliteFx = HubUi.Fill(badge.Transform, "EliteFx");
        HubUi.Icon(ctrl.eliteFx, HubArt.Disc, new Color(0.66f, 0.38f, 0.95f, 0.35f));
        ctrl.eliteFx.SetActive(false);
        ctrl.rankProgressSlider = HubUi.Bar(rank.Transform, "RankBar", HubUi.Center, new Vector2(50, -25), new Vector2(290, 22), HubArt.PanelDark, HubArt.Gold);
        ctrl.score = HubUi.Layered(HubUi.Centered(rank.Transform, "Score", HubUi.Center, new Vector2(50, 20), new Vector2(290, 44)), "", 30, Color.White);
        foreach (var layer in ctrl.score.textLayers)
            layer.RichText = true;

        var strongbox = HubUi.Centered(rewards.Transform, "Strongbox", HubUi.Top, new Vector2(0, -190), new Vector2(440, 90));
        HubUi.Panel(strongbox, HubArt.Panel);
        ctrl.strongBoxPanel = strongbox;
        ctrl.strongBoxImage = HubUi.Icon(HubUi.Centered(strongbox.Transform, "Image", HubUi.Left, new Vector2(44, 0), new Vector2(64, 64)), HubArt.Coin);
        ctrl.strongBoxTitle = HubUi.Layered(HubUi.Centered(strongbox.Transform, "Title", HubUi.Top, new Vector2(40, -22), new Vector2(340, 30)), "", 22, HubArt.DimText);
        ctrl.readyOpenText = HubUi.Layered(HubUi.Centered(strongbox.Transform, "ReadyOpen", HubUi.Center, new Vector2(40, -14), new Vector2(340, 34)), "", 24, HubArt.Gold);
        ctrl.readyOpenText.SceneObject.SetActive(false);
        var notches = HubUi.Centered(strongbox.Transform, "Notches", HubUi.Center, new Vector2(40, -14), new Vector2(340, 28));
        ctrl.notchesRect = notches;
        ctrl.fullNotchSprite = HubArt.Tile("notch_full", HubArt.Gold);
        ctrl.emptyNotchSprite = HubArt.Tile("notch_empty", HubArt.PanelDark);
        ctrl.notches = new Image[NOTCHES];
        ctrl.notchesAnimators = new StateAnimator[NOTCHES];
        for (var i = 0; i < NOTCHES; i++)
        {
            var notch = HubUi.Centered(notches.Transform, "Notch" + i, HubUi.Left, new Vector2(17 + i * 34, 0), new Vector2(28, 22));
            var image = notch.AddComponent<Image>();
            image.Sprite = ctrl.emptyNotchSprite;
            image.Mode = ImageMode.Sliced;
            image.RaycastTarget = false;
            ctrl.notches[i] = image;
            ctrl.notchesAnimators[i] = notch.AddComponent<StateAnimator>();
        }

        var honor = HubUi.Centered(rewards.Transform, "Honor", HubUi.Top, new Vector2(0, -190), new Vector2(440, 90));
        HubUi.Panel(honor, HubArt.Panel);
        ctrl.honorPanel = honor;
        ctrl.honorImg = HubUi.Icon(HubUi.Centered(honor.Transform, "Image", HubUi.Left, new Vector2(44, 0), new Vector2(60, 60)), HubArt.TabIcon(HubControl.Tab.Alliance));
        ctrl.honorAmount = HubUi.Layered(HubUi.Centered(honor.Transform, "Amount", HubUi.Right, new Vector2(-50, 14), new Vector2(90, 34)), "", 26, HubArt.Gold);
        ctrl.honorTotalAmount = HubUi.Layered(HubUi.Centered(honor.Transform, "Total", HubUi.Center, new Vector2(0, 14), new Vector2(200, 34)), "", 24, Color.White);
        ctrl.honorSlider = HubUi.Bar(honor.Transform, "HonorBar", HubUi.Center, new Vector2(30, -20), new Vector2(280, 18), HubArt.PanelDark, HubArt.Play);
        ctrl.honorFx = HubUi.Fill(honor.Transform, "HonorFx");
        ctrl.honorVipTag = HubUi.Centered(honor.Transform, "VipTag", HubUi.TopRight, new Vector2(-20, -10), new Vector2(40, 20));
        HubUi.Layered(ctrl.honorVipTag, "VIP", 16, HubArt.Gold);
        honor.SetActive(false);

        var winBox = HubUi.Centered(rewards.Transform, "WinBox", HubUi.Top, new Vector2(0, -290), new Vector2(440, 90));
        HubUi.Panel(winBox, HubArt.Panel);
        ctrl.winBoxPanel = winBox;
        ctrl.winBoxImage = HubUi.Icon(HubUi.Centered(winBox.Transform, "Image", HubUi.Left, new Vector2(44, 0), new Vector2(64, 64)), HubArt.TabIcon(HubControl.Tab.Store));
        ctrl.winBoxTitle = HubUi.Layered(HubUi.Centered(winBox.Transform, "Title", HubUi.Center, new Vector2(30, 0), new Vector2(300, 40)), "", 26, HubArt.Gold);
        ctrl.winBoxFx = HubUi.Fill(winBox.Transform, "WinBoxFx");
        winBox.SetActive(false);

        var gains = HubUi.Centered(p, "Gains", HubUi.Bottom, new Vector2(0, 140), new Vector2(760, 56));
        // Only the gains of this end show, side by side in the middle.
        var row = gains.AddComponent<HorizontalLayout>();
        row.Alignment = ChildAlignment.MiddleCenter;
        row.Spacing = 10;
        (ctrl.xpGainRect, ctrl.xpIcon, ctrl.xpGainText) = Gain(gains.Transform, "XpGain", -285, HubArt.Star);
        (ctrl.tokensGainRect, ctrl.tokenIcon, ctrl.tokensGainText) = Gain(gains.Transform, "TokensGain", -95, HubArt.Token);
        (ctrl.goldGainRect, ctrl.goldIcon, ctrl.goldGainText) = Gain(gains.Transform, "GoldGain", 95, HubArt.Coin);
        (ctrl.gemGainRect, ctrl.gemIcon, ctrl.gemGainText) = Gain(gains.Transform, "GemGain", 285, HubArt.Gem);
    }

    private static (SceneObject rect, Image icon, LayeredTextControl text) Gain(Transform parent, string name, float x, Sprite sprite)
    {
        var rect = HubUi.Centered(parent, name, HubUi.Center, new Vector2(x, 0), new Vector2(180, 52));
        HubUi.Panel(rect, HubArt.Panel);
        var icon = HubUi.Icon(HubUi.Centered(rect.Transform, "Icon", HubUi.Left, new Vector2(30, 0), new Vector2(44, 44)), sprite);
        var text = HubUi.Layered(HubUi.Centered(rect.Transform, "Text", HubUi.Center, new Vector2(24, 0), new Vector2(110, 40)), "+0", 26, Color.White);
        rect.SetActive(false);
        return (rect, icon, text);
    }

    private static void BuildLeagueUp(MatchEndPopupControl ctrl, Transform p)
    {
        var up = HubUi.Fill(p, "LeagueUp");
        HubUi.Panel(up, new Color(0.05f, 0.07f, 0.12f, 0.92f));
        ctrl.leagueUpText = HubUi.Layered(HubUi.Centered(up.Transform, "LeagueUpText", HubUi.Top, new Vector2(0, -80), new Vector2(700, 70)), "", 54, HubArt.Gold);
        ctrl.newRankText = HubUi.Layered(HubUi.Centered(up.Transform, "NewRank", HubUi.Center, new Vector2(0, -150), new Vector2(600, 50)), "", 38, Color.White);
        ctrl.leagueProgressControl = HubUi.Centered(up.Transform, "LeagueProgress", HubUi.Bottom, new Vector2(0, 110), new Vector2(700, 40)).AddComponent<LeagueProgressControl>();
        ctrl.clickContinueText = HubUi.Layered(HubUi.Centered(up.Transform, "TapToContinue", HubUi.Bottom, new Vector2(0, 50), new Vector2(600, 40)), "", 26, HubArt.DimText);
        ctrl.leagueUpContent = up;
        up.SetActive(false);
    }

    private static void BuildMission(MatchEndPopupControl ctrl, Transform p)
    {
        var mission = HubUi.Centered(p, "Mission", HubUi.Center, new Vector2(0, 20), new Vector2(460, 330));
        ctrl.missionContent = mission;
        ctrl.primary = Row(mission.Transform, "Reward1", -60);
        ctrl.secondary = Row(mission.Transform, "Reward2", -165);
        ctrl.third = Row(mission.Transform, "Reward3", -270);
        mission.SetActive(false);
        var life = HubUi.Centered(p, "LifeLost", HubUi.Center, new Vector2(0, 200), new Vector2(160, 60));
        HubUi.Icon(HubUi.Centered(life.Transform, "Heart", HubUi.Left, new Vector2(30, 0), new Vector2(50, 50)), HubArt.Heart);
        ctrl.lifeLostText = HubUi.Layered(HubUi.Centered(life.Transform, "Text", HubUi.Center, new Vector2(24, 0), new Vector2(90, 50)), "", 34, HubArt.Danger);
        ctrl.lifeRect = life;
        life.SetActive(false);
        var tutorial = HubUi.Centered(p, "Tutorial", HubUi.Center, new Vector2(0, 20), new Vector2(460, 300));
        HubUi.Panel(tutorial, HubArt.Panel);
        ctrl.packImage = HubUi.Icon(HubUi.Centered(tutorial.Transform, "Pack", HubUi.Center, new Vector2(0, 30), new Vector2(160, 160)), HubArt.TabIcon(HubControl.Tab.Store));
        ctrl.packName = HubUi.Layered(HubUi.Centered(tutorial.Transform, "PackName", HubUi.Bottom, new Vector2(0, 60), new Vector2(400, 40)), "", 30, Color.White);
        ctrl.rewardText = HubUi.Layered(HubUi.Centered(tutorial.Transform, "Reward", HubUi.Top, new Vector2(0, -30), new Vector2(400, 40)), "", 28, HubArt.Gold);
        ctrl.tutorialContent = tutorial;
        tutorial.SetActive(false);
    }

    private static MissionRewardRow Row(Transform parent, string name, float y)
    {
        var main = HubUi.Centered(parent, name, HubUi.Top, new Vector2(0, y), new Vector2(440, 96));
        HubUi.Panel(main, HubArt.Panel);
        var content = HubUi.Fill(main.Transform, "Content");
        var row = new MissionRewardRow
        {
            mainContent = main,
            content = content,
            icon = HubUi.Icon(HubUi.Centered(content.Transform, "Status", HubUi.Left, new Vector2(30, 0), new Vector2(36, 36)), HubArt.Star),
            objText = HubUi.Layered(HubUi.Centered(content.Transform, "Objective", HubUi.Center, new Vector2(-20, 0), new Vector2(260, 80)), "", 20, Color.White),
            rewardImg = HubUi.Icon(HubUi.Centered(content.Transform, "Reward", HubUi.Right, new Vector2(-70, 8), new Vector2(50, 50)), HubArt.Coin),
            amount = HubUi.Layered(HubUi.Centered(content.Transform, "Amount", HubUi.Right, new Vector2(-70, -30), new Vector2(100, 26)), "", 20, Color.White),
            cardControl = HubUi.Centered(content.Transform, "Card", HubUi.Right, new Vector2(-70, 8), new Vector2(50, 70)),
            newTag = HubUi.Centered(content.Transform, "New", HubUi.TopRight, new Vector2(-30, -12), new Vector2(50, 22)),
            rewardFx = HubUi.Fill(content.Transform, "RewardFx"),
        };
        HubUi.Panel(row.cardControl, HubArt.PanelDark);
        HubUi.Layered(row.newTag, "", 16, HubArt.Gold);
        row.cardControl.SetActive(false);
        row.newTag.SetActive(false);
        content.SetActive(false);
        return row;
    }

    private static void BuildButtons(MatchEndPopupControl ctrl, Transform p)
    {
        (ctrl.continueButtonRect, ctrl.continueButton, ctrl.continueButtonText) = Button(p, "Continue", 0, HubArt.Play);
        (ctrl.rematchButtonRect, ctrl.rematchButton, ctrl.rematchButtonText) = Button(p, "Rematch", -300, HubArt.Danger);
        (ctrl.replayButtonRect, ctrl.replayButton, ctrl.replayButtonText) = Button(p, "Replay", 300, HubArt.Panel);
        (ctrl.watchVideoButtonRect, ctrl.watchVideoButton, ctrl.watchVideoButtonText) = Button(p, "WatchVideo", -300, HubArt.Blue);
        ctrl.rematchButtonRect.SetActive(false);
        ctrl.replayButtonRect.SetActive(false);
        ctrl.watchVideoButtonRect.SetActive(false);
    }

    private static (SceneObject rect, TweenerButtonController button, LayeredTextControl text) Button(Transform parent, string name, float x, Color color)
    {
        var rect = HubUi.Centered(parent, name + "Rect", HubUi.Bottom, new Vector2(x, 56), new Vector2(260, 76));
        var obj = HubUi.Centered(rect.Transform, name + "Button", HubUi.Center, Vector2.Zero, new Vector2(250, 70));
        var image = UITemplates.Panel(obj, Color.White);
        image.Sprite = HubArt.Tile("button_" + name, color);
        image.Mode = ImageMode.Sliced;
        var content = HubUi.Fill(obj.Transform, "Content");
        var text = HubUi.Layered(content, "", 30, Color.White);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = text;
        return (rect, button, text);
    }

    // Along the top of the screen, above the popup.
    private static void BuildCounters(MatchEndPopupControl ctrl, Transform p)
    {
        var bar = HubUi.Band(p, "Counters", top: true, COUNTERS_HEIGHT);
        ctrl.nameAndXp = HubTemplates.BuildName(bar.Transform);
        ctrl.goldControl = HubTemplates.Currency<HubOverlayGoldControl>(bar.Transform, "Gold", new Vector2(-340, -40), HubArt.Coin, HubArt.Gold,
            (c, t) => c.goldText = t);
        ctrl.gemsControl = HubTemplates.Currency<HubOverlayGemsControl>(bar.Transform, "Gems", new Vector2(-120, -40), HubArt.Gem, HubArt.GemBlue,
            (c, t) => c.gemsText = t);
        ctrl.tokens = HubTemplates.BuildElite(bar.Transform);
        ctrl.livesControl = HubTemplates.BuildLives(bar.Transform);
    }
}
