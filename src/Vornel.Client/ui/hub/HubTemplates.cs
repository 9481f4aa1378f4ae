/*
 * Builds the hub's user interface in code and files each piece as a template under an asset path.
 * RegisterAll puts the art, the navigation graph, the tab screens, the overlay and the hub window
 * in place, and the three Fill methods call it first, then hand popup templates to the reference
 * tables. BuildHub assembles the window, takes its tab bar from BuildNavigation and looks up the
 * tab templates by path, so the tabs have to be registered before the hub is built. The navigation
 * graph likewise has to be registered before BuildNavigation loads it.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>
/// The hub's templates by asset path: the hub window with its tab bar, the overlay bar, the tab screens and the
/// faction chooser; and the stand-in windows of the popups that other screens will bring.
/// </summary>
public static partial class HubTemplates
{
    /// <summary>
    /// Keeps its trailing slash because paths are made by plain joining, both in RegisterAll and in
    /// Tab.
    /// </summary>
    public const string TAB_FOLDER = "UI/Prefabs/Hub/Tabs/";
    public const string NAVIGATION_GRAPH = "UI/Anim/HubNavigation";

    /// <summary>The overlay bar's height at the top of the screen, and the tab bar's at the bottom.</summary>
    public const float OVERLAY_HEIGHT = 84;
    public const float TAB_BAR_HEIGHT = 112;

    /// <summary>
    /// Lets the body of RegisterAll run a single time, however many of the Fill methods call it.
    /// </summary>
    private static readonly Once _registration = new();

    public static void RegisterAll()
    {
        if (!_registration.First())
            return;
        // Shared templates, hub images and the graph come first because the hub's builders draw on
        // them; the hub window comes last because it looks up the tabs registered above it.
        UITemplates.RegisterAll();
        HubArt.RegisterImages();
        RegisterNavigationGraph();
        AlertPopupControl.RegisterTemplate();
        // The file name must equal the name that BuildHub passes to Tab, since Tab rebuilds this
        // same path to find the template.
        Register(TAB_FOLDER + "HubHomeControl.prefab", static r => Host<HubHomeControl>(r, "HubHomeControl", "tab_home", "hub_home_subtitle", BuildHome));
        Register(TAB_FOLDER + "HubPveControl.prefab", static r => Host<HubPveControl>(r, "HubPveControl", "tab_pve", "", BuildPve));
        Register(TAB_FOLDER + "HubPvpControl.prefab", static r => Host<HubPvpControl>(r, "HubPvpControl", "tab_pvp", "ranked_battle", BuildPvp));
        // Alliance and Store pass null where the other tabs pass a method that builds their body.
        Register(TAB_FOLDER + "HubAllianceControl.prefab", static r => Host<HubAllianceControl>(r, "HubAllianceControl", "tab_alliance", "hub_coming_soon", null));
        Register(TAB_FOLDER + "HubArmyControl.prefab", static r => Host<HubArmyControl>(r, "HubArmyControl", "tab_army", "", BuildArmy));
        Register(TAB_FOLDER + "HubStoreControl.prefab", static r => Host<HubStoreControl>(r, "HubStoreControl", "tab_store", "hub_coming_soon", null));
        Register(TAB_FOLDER + "HubFactionsControl.prefab", static r => Host<HubFactionsControl>(r, "HubFactionsControl", "hub_choose_faction", "", BuildFactions));
        Register(HubOverlayControl.TemplatePath, BuildOverlay);
        Register(HubControl.TemplatePath, BuildHub);
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        // The first registration of a path wins: if the path is already taken, this call leaves
        // that template in place and ignores the new builder.
        if (Templates.Find(path) == null)
            Templates.Register(path, build, rectRoot: true);
    }

    /// <summary>
    /// Finds a tab's template and returns it typed as its control. "HubPveControl" becomes
    /// "UI/Prefabs/Hub/Tabs/HubPveControl.prefab". The path must already be registered, as a
    /// missing one is not checked for here.
    /// </summary>
    private static T Tab<T>(string name) where T : Control =>
        Control.TemplateOf<T>(Templates.Find(TAB_FOLDER + name + ".prefab")!);

    /// <summary>The windows of other subsystems that hub screens open, each a stand-in until its screen lands.</summary>
    public static void FillReferences(UIReferences refs)
    {
        RegisterAll();
        refs.settingsControl = StandInWindowControl.Template("SettingsControl");
        refs.seasonRewardsControl = StandInWindowControl.Template("SeasonRewardsControl");
        // This window, the new campaign window and the searching popup get their templates from
        // their own classes; the others here come from StandInWindowControl under a name.
        refs.missionAddLivesPopupControl = MissionsAddLivesPopupControl.Template();
        refs.missionsNewCampaignControl = MissionsNewCampaignControl.Template();
        refs.elitePopupControl = StandInWindowControl.Template("ElitePopupControl");
        refs.replayControl = StandInWindowControl.Template("ReplayControl");
        refs.challengePopupControl = StandInWindowControl.Template("ChallengePopupControl");
        refs.chooseFactionControl = StandInWindowControl.Template("ChooseFactionControl");
        refs.linkAccountControl = StandInWindowControl.Template("LinkAccountControl");
        refs.profileControl = StandInWindowControl.Template("ProfileControl");
        refs.promptMarketingControl = StandInWindowControl.Template("PromptMarketingControl");
        refs.searchingPopupControl = SearchingPopupControl.Template();
    }

    public static void FillGlobalReferences(UIGlobalReferences refs)
    {
        RegisterAll();
        // RegisterAll has already called RegisterTemplate; it is called again here for its return
        // value, which TemplateOf turns into the typed control.
        refs.alertPopupControl = Control.TemplateOf<AlertPopupControl>(AlertPopupControl.RegisterTemplate());
        refs.cheatsControl = StandInWindowControl.Template("CheatsControl");
    }

    public static void FillInGameReferences(UIInGameReferences refs)
    {
        RegisterAll();
        refs.matchEndPopupControl = MatchEndPopupControl.Template();
        // The generic form is used so that the template carries a RevengeRequestPopupControl, the
        // type the rest of the game opens.
        refs.revengeRequestPopupControl = StandInWindowControl.Template<RevengeRequestPopupControl>("RevengeRequestPopupControl");
    }

    // ---- the hub window

    private static void BuildHub(SceneObject root)
    {
        // Children are added from back to front: backdrop, tab content, navigation, border, side
        // buttons, click catcher. Moving a block changes what covers what.
        var rt = root.RectTransform!;
        UiLayout.Fill(rt);
        var hub = root.AddComponent<HubControl>();
        var backgroundObj = HubUi.Fill(root.Transform, "Background");
        var background = UITemplates.Panel(backgroundObj, HubArt.Backdrop);
        background.RaycastTarget = false;
        var glow = HubUi.Band(backgroundObj.Transform, "Glow", top: true, 420);
        var glowImage = UITemplates.Panel(glow, new Color(0.16f, 0.23f, 0.36f, 0.5f));
        glowImage.Sprite = HubArt.FadeDown;
        glowImage.RaycastTarget = false;
        hub.background = background;
        // Both materials use the same shader and differ by the warm tint on the VIP one. The
        // backdrop starts on the normal one, and the hub holds both so it can swap them.
        hub.normalBg = new Material(BuiltInShaders.UiDefault, "HubBackground");
        hub.vipBg = new Material(BuiltInShaders.UiDefault, "HubBackgroundVip") { Color = new Color(1f, 0.9f, 0.7f) };
        background.Material = hub.normalBg;

        var content = HubUi.Fill(root.Transform, "HubContent");
        // Insets the content so that tab screens lie between the two bars. At the 720-unit
        // reference height this leaves 720 - 112 - 84 = 524 units.
        content.RectTransform!.OffsetMin = new Vector2(0, TAB_BAR_HEIGHT);
        content.RectTransform.OffsetMax = new Vector2(0, -OVERLAY_HEIGHT);
        hub.hubContent = content.RectTransform;

        hub.navigation = BuildNavigation(root.Transform);

        var border = HubUi.Inset(root.Transform, "VipBorder", 2);
        var frame = UITemplates.Panel(border, new Color(1f, 0.8f, 0.26f, 0.35f));
        frame.Sprite = HubArt.Tile("vipframe", new Color(1f, 0.8f, 0.26f, 0.6f));
        frame.Mode = ImageMode.Sliced;
        // With the centre left out, only the sliced edges are drawn, so the frame does not tint
        // the screen inside it.
        frame.FillCenter = false;
        frame.RaycastTarget = false;
        hub.vipBorder = frame;
        border.SetActive(false);

        hub.cheatButton = HubUi.Button(root.Transform, "CheatButton", HubUi.Left, new Vector2(60, 60), new Vector2(100, 44), HubArt.Danger, "Cheats", 18);
        hub.skipTutorialButton = HubUi.Button(root.Transform, "SkipTutorialButton", HubUi.Left, new Vector2(60, 0), new Vector2(100, 44), HubArt.Danger, "Skip", 18);
        var catcher = HubUi.Fill(root.Transform, "ClickCatcher").AddComponent<ClickCatcher>();
        // The catcher fills the hub and is its last child, so it starts disabled to keep presses
        // reaching the tabs and buttons beneath it.
        catcher.Enabled = false;
        hub.clickCatcher = catcher;

        // These are templates, not live screens: the hub window holds no tab screen of its own
        // when it is built.
        hub.homeTemplate = Tab<HubHomeControl>("HubHomeControl");
        hub.pveTemplate = Tab<HubPveControl>("HubPveControl");
        hub.pvpTemplate = Tab<HubPvpControl>("HubPvpControl");
        hub.allianceTemplate = Tab<HubAllianceControl>("HubAllianceControl");
        hub.armyTemplate = Tab<HubArmyControl>("HubArmyControl");
        hub.storeTemplate = Tab<HubStoreControl>("HubStoreControl");
        hub.factionsTemplate = Tab<HubFactionsControl>("HubFactionsControl");
    }

    /// <summary>
    /// Left-to-right order of the tab buttons and of nav.tabs; its length also sets how the row is
    /// centred. The faction chooser has a template but no button here. At the present width a
    /// seventh button would need 7 * 196 + 6 * 10 = 1432 units, more than the 1280 of the reference
    /// screen.
    /// </summary>
    private static readonly HubControl.Tab[] TabOrder =
    {
        HubControl.Tab.Home, HubControl.Tab.Pve, HubControl.Tab.Pvp, HubControl.Tab.Alliance, HubControl.Tab.Army,
        HubControl.Tab.Store,
    };

    private static HubNavigationControl BuildNavigation(Transform parent)
    {
        var bar = HubUi.Band(parent, "Navigation", top: false, TAB_BAR_HEIGHT);
        var strip = UITemplates.Panel(bar, HubArt.Strip);
        // The strip takes input, so a press in a gap between two tabs stops at the bar.
        strip.RaycastTarget = true;
        UITemplates.Panel(HubUi.Band(bar.Transform, "Edge", top: true, 3), new Color(1f, 0.8f, 0.26f, 0.5f)).RaycastTarget = false;
        var nav = bar.AddComponent<HubNavigationControl>();
        // Sprites and materials are made once and shared by the tabs, so changing one of these
        // objects at run time shows on each tab that uses it.
        var active = HubArt.Tile("tab_active", HubArt.TabActive);
        var inactive = HubArt.Tile("tab_idle", HubArt.TabIdle);
        var grey = new Material(BuiltInShaders.UiGrey, "TabDisabled");
        var font = TextDefaults.DefaultFont;
        // Presets are found by name, built from the font's name plus a suffix, so renaming a
        // preset breaks the match. Without a default font both materials stay null.
        var activeMat = font != null ? FontMaterialPresets.Find(font, font.Name + " White Outline Black") : null;
        var idleMat = font != null ? FontMaterialPresets.Find(font, font.Name + " Gray") : null;
        var tabs = new HubTabControl[TabOrder.Length];
        var badges = new List<Control>();
        const float width = 196, gap = 10;
        // Centre of the first tab, chosen so that the row is centred on the bar. Six tabs give -(5
        // * 206) / 2 = -515, then -309, -103, 103, 309 and 515; with half a tab on each side the
        // row spans -613 to 613.
        var start = -(TabOrder.Length - 1) * (width + gap) / 2;
        for (var i = 0; i < TabOrder.Length; i++)
        {
            var tab = TabOrder[i];
            // A centre at 52 and a height of 88 put the tab from 8 to 96 within the bar's 112
            // units.
            var obj = HubUi.Centered(bar.Transform, "Tab" + tab, HubUi.Bottom, new Vector2(start + i * (width + gap), 52), new Vector2(width, 88));
            var img = obj.AddComponent<Image>();
            img.Sprite = inactive;
            img.Mode = ImageMode.Sliced;
            obj.AddComponent<Engine.UI.Button>();
            var button = obj.AddComponent<ButtonController>();
            button.mainImage = img;
            HubUi.Icon(HubUi.Centered(obj.Transform, "Icon", HubUi.Top, new Vector2(0, -30), new Vector2(40, 40)), HubArt.TabIcon(tab));
            var labelObj = HubUi.Centered(obj.Transform, "Label", HubUi.Bottom, new Vector2(0, 20), new Vector2(width - 12, 30));
            var label = TabLabel(labelObj);
            // Takes the same rectangle as the label, so it is meant to replace the label rather
            // than sit beside it, and starts hidden.
            var locked = HubUi.Centered(obj.Transform, "Locked", HubUi.Bottom, new Vector2(0, 20), new Vector2(width - 12, 30));
            HubUi.Icon(HubUi.Centered(locked.Transform, "Lock", HubUi.Center, new Vector2(-40, 0), new Vector2(26, 26)), HubArt.Lock);
            var lockText = HubUi.Layered(HubUi.Centered(locked.Transform, "Level", HubUi.Center, new Vector2(16, 0), new Vector2(110, 30)),
                "", 22, HubArt.DimText);
            locked.SetActive(false);
            var control = obj.AddComponent<HubTabControl>();
            control.tab = tab;
            control.button = button;
            control.text = label;
            control.img = img;
            control.activeSprite = active;
            control.inactiveSprite = inactive;
            control.activeTextMat = activeMat;
            control.inactiveTextMat = idleMat;
            control.disabledTabMat = grey;
            control.lockedContent = locked;
            control.lockLevelText = lockText;
            if (tab == HubControl.Tab.Alliance)
            {
                // The Alliance tab carries this icon as well as the common badge made below,
                // placed 22 units further left.
                control.alertIcon = Badge(obj.Transform, "AlertIcon", new Vector2(-36, -14));
                control.alertIcon.SceneObject.SetActive(false);
            }
            tabs[i] = control;
            // Store falls to the default case and gets no alert control, hence no badge.
            HubTabAlertControl? alert = tab switch
            {
                HubControl.Tab.Home => obj.AddComponent<HubHomeAlertControl>(),
                HubControl.Tab.Pve => obj.AddComponent<HubPveAlertControl>(),
                HubControl.Tab.Pvp => obj.AddComponent<HubPvpAlertControl>(),
                HubControl.Tab.Alliance => obj.AddComponent<HubAllianceAlertControl>(),
                HubControl.Tab.Army => obj.AddComponent<HubArmyAlertControl>(),
                _ => null,
            };
            if (alert != null)
            {
                alert.alertIcon = Badge(obj.Transform, "Badge", new Vector2(-14, -14));
                alert.alertIcon.SceneObject.SetActive(false);
                badges.Add(alert);
            }
        }
        nav.tabs = tabs;
        // Holds tabs with an alert control only, five against the six in nav.tabs, so a position
        // in one array should not be used as an index into the other.
        nav.alertControls = badges.ToArray();
        // Hangs from the bar's top-right corner, its own top edge 60 units above the bar and 10 in
        // from the right.
        nav.slots = HubUi.At(bar.Transform, "Slots", HubUi.TopRight, new Vector2(-10, 60), new Vector2(10, 10)).AddComponent<HubUpgradeSlotsControl>();

        // Anchored to the bar's top-left corner with its centre 40 above it, so it floats from 12
        // to 68 units over the bar. The name is the one the animation tracks use to find it.
        var back = HubUi.Button(bar.Transform, "BackButton", new Vector2(0, 1), new Vector2(90, 40), new Vector2(150, 56), HubArt.Panel, "Back", 24);
        // The fade clips drive CanvasGroup.alpha, so the button needs this component. Alpha 0 and
        // inactive match the graph's starting state, "Out".
        back.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        back.SceneObject.SetActive(false);
        nav.backButton = back;
        var animator = bar.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(NAVIGATION_GRAPH);
        // Unscaled time keeps the back button fading at normal speed when game time is slowed or
        // paused.
        animator.Clock = AnimatorClock.Unscaled;
        nav.animator = animator;
        return nav;
    }

    private static Image Badge(Transform parent, string name, Vector2 position)
    {
        // At pins the icon's top-right corner, so adding half of its 32 units makes the given
        // position its centre. For (-14, -14) the corner lands at (2, 2), just outside the tab.
        var image = HubUi.Icon(HubUi.At(parent, name, HubUi.TopRight, position + new Vector2(16, 16), new Vector2(32, 32)), HubArt.Alert);
        return image;
    }

    // The tab label: the top layer, and a glow layer under it that shows only on the current tab.
    private static LayeredTextControl TabLabel(SceneObject obj)
    {
        // Made before the top label so that it is drawn beneath it.
        var glowObj = HubUi.Fill(obj.Transform, "Glow");
        glowObj.RectTransform!.AnchoredPosition = new Vector2(0, -2);
        var glow = HubUi.Label(glowObj, "", 24, new Color(0.45f, 0.22f, 0.02f, 0.9f));
        var top = HubUi.Label(HubUi.Fill(obj.Transform, "Top"), "", 24, HubArt.Text);
        // Markup is off on both layers, so tags in a label show as plain characters.
        top.RichText = false;
        glow.RichText = false;
        var layered = obj.AddComponent<LayeredTextControl>();
        // The top layer is listed first here, while HubUi.Layered lists its shadow first; use
        // topText to reach the top layer, not an index.
        layered.textLayers = new[] { top, glow };
        layered.topText = top;
        return layered;
    }

    // The back button shows while the count "back" is above 0: "In" fades it in, "Out" fades it out.
    private static void RegisterNavigationGraph()
    {
        // The button is switched on at time 0, since an inactive object would not show its fade.
        var fadeIn = new AnimationClip("BackIn", new ClipTrack[]
        {
            new ActiveTrack("BackButton", new[] { (0f, true) }),
            new FloatTrack("BackButton", "CanvasGroup.alpha", Curve.Smooth(0, 0, 0.2f, 1)),
        }, length: 0.2f);
        // The button is switched off only at 0.2, when alpha has reached 0; any earlier would cut
        // the fade short.
        var fadeOut = new AnimationClip("BackOut", new ClipTrack[]
        {
            new FloatTrack("BackButton", "CanvasGroup.alpha", Curve.Smooth(0, 1, 0.2f, 0)),
            new ActiveTrack("BackButton", new[] { (0.2f, false) }),
        }, length: 0.2f);
        // The parameter is a whole number, so "greater than 0" and "less than 1" are exact
        // opposites and one state always fits. Going 0, 1, 2 enters "In" at 1 and stays there at
        // 2; only a return to 0 leads to "Out". The factory reuses the two clips made above for
        // each graph it creates.
        AnimationAssets.RegisterGraph(NAVIGATION_GRAPH, () => new AnimationGraph("HubNavigation", new[]
        {
            new GraphLayer("Base", "Out", new[]
            {
                new GraphState("Out", fadeOut, transitions: new[] { new GraphTransition("In", new Condition(HubNavigationControl.BACK_PARAMETER, ConditionOp.Greater, 0)) }),
                new GraphState("In", fadeIn, transitions: new[] { new GraphTransition("Out", new Condition(HubNavigationControl.BACK_PARAMETER, ConditionOp.Less, 1)) }),
            }),
        }, new[] { new GraphParameter(HubNavigationControl.BACK_PARAMETER, ParameterKind.Int) }));
    }
}
