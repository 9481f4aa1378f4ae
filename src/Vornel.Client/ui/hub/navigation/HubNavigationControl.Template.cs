/*
 * Builds the hub's tab bar in code and defines the animation graph of its back button. Build
 * creates the bar, then one button per entry of TabOrder with its icon, label, lock row and alert
 * badge, and hands these to the HubNavigationControl it adds to the bar. Slots, back button and
 * animator come last. Build only wires fields; the control's Initialize later walks the same
 * arrays to initialise the tabs and badges. The animator loads its graph by the GRAPH path, which
 * BuildGraph carries in its attribute, and the control's back count drives that graph.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

// The tab bar's part of the hub window's template, and the animation of its back button.
public partial class HubNavigationControl
{
    /// <summary>
    /// Build loads the graph by this path and BuildGraph is tagged with it, so both must keep using
    /// the one constant.
    /// </summary>
    public const string GRAPH = "UI/Anim/HubNavigation";

    /// <summary>
    /// Array order is screen order from left to right, and also the order of the control's tabs
    /// array. A tab missing here gets no button, and TabOf returns null for it.
    /// </summary>
    private static readonly HubControl.Tab[] TabOrder =
    {
        HubControl.Tab.Home, HubControl.Tab.Pve, HubControl.Tab.Pvp, HubControl.Tab.Alliance, HubControl.Tab.Army,
        HubControl.Tab.Store,
    };

    /// <summary>The name the tutorials find a tab's button by.</summary>
    private static string? TutorialName(HubControl.Tab tab) => tab switch
    {
        HubControl.Tab.Home => "HomeButton",
        HubControl.Tab.Pvp => "HubPvpButton",
        HubControl.Tab.Alliance => "AllianceButton",
        HubControl.Tab.Army => "DeckButton",
        HubControl.Tab.Store => "ShopButton",
        _ => null,
    };

    /// <summary>The tab bar along the bottom of the hub window: a tab button per tab, the back button and the slots.</summary>
    internal static HubNavigationControl Build(Transform parent)
    {
        var bar = UiKit.Band(parent, "Navigation", top: false, HubControl.TAB_BAR_HEIGHT);
        var strip = UiKit.Flat(bar, Palette.Strip);
        // The strip takes pointer hits, so a press in the gap between two buttons lands on the bar
        // and not on what lies behind it.
        strip.RaycastTarget = true;
        UiKit.Flat(UiKit.Band(bar.Transform, "Edge", top: true, 3), Palette.StripEdge).RaycastTarget = false;
        var nav = bar.AddComponent<HubNavigationControl>();
        var active = HubArt.Tile("tab_active", Palette.TabActive);
        var inactive = HubArt.Tile("tab_idle", Palette.TabIdle);
        var grey = new Material(BuiltInShaders.UiGrey, "TabDisabled");
        var font = TextDefaults.DefaultFont;
        // Without a default font both text materials stay null and the tabs are still built.
        var activeMat = font != null ? FontMaterialPresets.Find(font, font.Name + " White Outline Black") : null;
        var idleMat = font != null ? FontMaterialPresets.Find(font, font.Name + " Gray") : null;
        var tabs = new HubTabControl[TabOrder.Length];
        var badges = new List<Control>();
        const float width = 196, gap = 10;
        // Centres the row on the bar: six tabs with a 206 step give -(5 * 206) / 2 = -515, so the
        // tab positions run -515, -309, -103, 103, 309, 515.
        var start = -(TabOrder.Length - 1) * (width + gap) / 2;
        for (var i = 0; i < TabOrder.Length; i++)
        {
            var tab = TabOrder[i];
            var obj = UiKit.Centered(bar.Transform, "Tab" + tab, UiKit.Bottom, new Vector2(start + i * (width + gap), 52), new Vector2(width, 88));
            var img = obj.AddComponent<Image>();
            // Every tab starts with the idle sprite; Initialize then calls SetTabVisual on each
            // with whether it is the current tab.
            img.Sprite = inactive;
            img.Mode = ImageMode.Sliced;
            obj.AddComponent<Engine.UI.Button>();
            var button = obj.AddComponent<ButtonController>();
            button.mainImage = img;
            UiKit.Icon(UiKit.Centered(obj.Transform, "Icon", UiKit.Top, new Vector2(0, -30), new Vector2(40, 40)), HubArt.TabIcon(tab));
            var labelObj = UiKit.Centered(obj.Transform, "Label", UiKit.Bottom, new Vector2(0, 20), new Vector2(width - 12, 30));
            var label = TabLabel(labelObj);
            var locked = UiKit.Centered(obj.Transform, "Locked", UiKit.Bottom, new Vector2(0, 20), new Vector2(width - 12, 30));
            UiKit.Icon(UiKit.Centered(locked.Transform, "Lock", UiKit.Center, new Vector2(-40, 0), new Vector2(26, 26)), HubArt.Lock);
            var lockText = UiKit.Layered(UiKit.Centered(locked.Transform, "Level", UiKit.Center, new Vector2(16, 0), new Vector2(110, 30)),
                "", 22, Palette.DimText);
            locked.SetActive(false);
            var control = obj.AddComponent<HubTabControl>();
            control.tab = tab;
            control.button = button;
            // Pve has no tutorial name, so its button is not registered.
            if (TutorialName(tab) is { } tutorialName)
                TutorialUIObject.Register(button, tutorialName);
            control.text = label;
            control.img = img;
            control.activeSprite = active;
            control.inactiveSprite = inactive;
            control.activeTextMat = activeMat;
            control.inactiveTextMat = idleMat;
            control.disabledTabMat = grey;
            control.lockedContent = locked;
            control.lockLevelText = lockText;
            // Alliance carries two icons: this one belongs to the tab control, while the one at
            // -14 further down is driven by the alert control. The different x offset keeps them
            // from sitting on the same spot.
            if (tab == HubControl.Tab.Alliance)
            {
                control.alertIcon = Badge(obj.Transform, "AlertIcon", new Vector2(-36, -14));
                control.alertIcon.SceneObject.SetActive(false);
            }
            tabs[i] = control;
            // The alert control sits on the tab's own object and is chosen by tab, so a new tab
            // needs a case here to get a badge.
            HubTabAlertControl? alert = tab switch
            {
                HubControl.Tab.Home => obj.AddComponent<HubHomeAlertControl>(),
                HubControl.Tab.Pve => obj.AddComponent<HubPveAlertControl>(),
                HubControl.Tab.Pvp => obj.AddComponent<HubPvpAlertControl>(),
                HubControl.Tab.Alliance => obj.AddComponent<HubAllianceAlertControl>(),
                HubControl.Tab.Army => obj.AddComponent<HubArmyAlertControl>(),
                HubControl.Tab.Store => obj.AddComponent<HubStoreAlertControl>(),
                _ => null,
            };
            if (alert != null)
            {
                alert.alertIcon = Badge(obj.Transform, "Badge", new Vector2(-14, -14));
                // Starts hidden; the alert control's per-frame state switches the object on once
                // IsWanted is true.
                alert.alertIcon.SceneObject.SetActive(false);
                badges.Add(alert);
            }
        }
        nav.tabs = tabs;
        nav.alertControls = badges.ToArray();
        nav.slots = HubUpgradeSlotsControl.Build(bar.Transform);

        var back = UiKit.Button(bar.Transform, "BackButton", new Vector2(0, 1), new Vector2(90, 40), new Vector2(150, 56), Palette.Panel, "Back", 24);
        // The start matches the end of the "Out" state: alpha 0 and inactive. The fade clips
        // animate this CanvasGroup and find the object by the name "BackButton", so neither can be
        // dropped or renamed alone.
        back.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        back.SceneObject.SetActive(false);
        nav.backButton = back;
        TutorialUIObject.Register(back, "BackButton3");
        var animator = bar.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        // Unscaled time keeps the fade running at normal speed when game time is slowed or paused.
        animator.Clock = AnimatorClock.Unscaled;
        nav.animator = animator;
        return nav;
    }

    private static Image Badge(Transform parent, string name, Vector2 position)
    {
        // Adds half of the 32 size to the given offset, so (-14, -14) becomes (2, 2).
        var image = UiKit.Icon(UiKit.At(parent, name, UiKit.TopRight, position + new Vector2(16, 16), new Vector2(32, 32)), HubArt.Alert);
        return image;
    }

    // The tab label: the top layer, and a glow layer under it that shows only on the current tab.
    private static LayeredTextControl TabLabel(SceneObject obj)
    {
        // The glow is created before the top text because later siblings draw over earlier ones.
        var glowObj = UiKit.Fill(obj.Transform, "Glow");
        glowObj.RectTransform!.AnchoredPosition = new Vector2(0, -2);
        var glow = UiKit.Label(glowObj, "", 24, Palette.TabGlow);
        var top = UiKit.Label(UiKit.Fill(obj.Transform, "Top"), "", 24, Palette.Text);
        top.RichText = false;
        glow.RichText = false;
        var layered = obj.AddComponent<LayeredTextControl>();
        layered.textLayers = new[] { top, glow };
        layered.topText = top;
        return layered;
    }

    // The back button shows while the count "back" is above 0: "In" fades it in, "Out" fades it out.
    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        // The button is activated at time 0, since an inactive object would not show the fade.
        var fadeIn = new AnimationClip("BackIn", new ClipTrack[]
        {
            new ActiveTrack("BackButton", new[] { (0f, true) }),
            new FloatTrack("BackButton", "CanvasGroup.alpha", Curve.Smooth(0, 0, 0.2f, 1)),
        }, length: 0.2f);
        // Deactivation waits until 0.2, the end of the fade; earlier it would cut the fade short.
        var fadeOut = new AnimationClip("BackOut", new ClipTrack[]
        {
            new FloatTrack("BackButton", "CanvasGroup.alpha", Curve.Smooth(0, 1, 0.2f, 0)),
            new ActiveTrack("BackButton", new[] { (0.2f, false) }),
        }, length: 0.2f);
        // For an integer count, "above 0" and "below 1" are exact opposites, so one state always
        // fits: 1 to 2 stays in "In", 1 to 0 goes to "Out". InstantBack and InstantBackOut play
        // these states by name, so renaming one means changing those calls too.
        return new AnimationGraph("HubNavigation", new[]
        {
            new GraphLayer("Base", "Out", new[]
            {
                new GraphState("Out", fadeOut, transitions: new[] { new GraphTransition("In", new Condition(BACK_PARAMETER, ConditionOp.Greater, 0)) }),
                new GraphState("In", fadeIn, transitions: new[] { new GraphTransition("Out", new Condition(BACK_PARAMETER, ConditionOp.Less, 1)) }),
            }),
        }, new[] { new GraphParameter(BACK_PARAMETER, ParameterKind.Int) });
    }
}
