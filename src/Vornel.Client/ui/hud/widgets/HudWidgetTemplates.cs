/*
 * Builds the HUD widgets' object trees in code, together with the animation graphs that move them.
 * Methods tagged UiTemplate or UiTemplatePattern fill the root they are given, add its control
 * component and hand it the parts; FillStatus and FillAnnouncer do the same for a frame of the
 * HUD. Methods tagged UiGraph describe states and clips under a key, and the builders load them by
 * the same constant through AnimationAssets.LoadGraph. Tracks find their targets by object name,
 * with an empty path for the animator's own object, so a name in a builder and in its graph must
 * change together. Parts that are to appear later are built inactive or with alpha 0.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The templates of the HUD's widgets: countdown and versus panels, announcer, clock, pings, hint and enemy-play
/// markers, the emote panel with its entries, pictures and bubble, the options and concede popups, unit info and
/// the info bubble; and the animations whose state lengths pace them.
/// </summary>
public static class HudWidgetTemplates
{
    public const string FOLDER = BattleHudTemplates.Folder;
    public const string OPTIONS_PATH = FOLDER + PlayControl.OPTIONS_NAME_PREFIX + "Control.prefab";
    public const string CONCEDE_PATH = FOLDER + "ConcedePopupControl.prefab";
    public const string COMMUNICATION_PATH = FOLDER + "PlayCommunicationControl.prefab";
    public const string INFO_BUBBLE_PATH = FOLDER + "InfoBubbleControl.prefab";
    public const string HINT_PATH = FOLDER + "PlayHintControl.prefab";
    public const string ENEMY_ACTION_PATH = FOLDER + "PlayEnemyActionControl.prefab";
    /// <summary>
    /// BuildEmote is tagged with this folder and cuts it off the stem it receives, so what remains
    /// starts with the faction.
    /// </summary>
    public const string EMOTES_FOLDER = "UI/Templates/emotes/";

    /// <summary>
    /// The graph keys link a UiGraph method to the builder that loads it; a key used on one side
    /// only would leave the animator without its graph.
    /// </summary>
    public const string COUNTDOWN_GRAPH = "UI/Anim/PlayCountdown";
    public const string ANNOUNCER_GRAPH = "UI/Anim/PlayAnnouncer";
    public const string FINAL_COUNT_GRAPH = "UI/Anim/PlayFinalCount";
    public const string CLOCK_GRAPH = "UI/Anim/PlayClock";
    public const string VIEW_NAME_GRAPH = "UI/Anim/PlayViewName";
    public const string ENEMY_ACTION_GRAPH = "UI/Anim/PlayEnemyAction";
    public const string CHAT_GRAPH = "UI/Anim/PlayChat";
    public const string BUBBLE_GRAPH = "UI/Anim/EmoteBubble";

    // The count's three states: a figure comes in, is held, and fades; a beat lasts END + END2.
    public const float START_SECONDS = 0.5f;
    public const float END_SECONDS = 0.6f;
    /// <summary>
    /// With END_SECONDS this makes a beat of 0.95 seconds. The clips in CountdownGraph take their
    /// lengths and inner key times from these constants, so a new value stretches the whole
    /// movement.
    /// </summary>
    public const float END2_SECONDS = 0.35f;

    // The versus panels stop short of the ping buttons on the right edge.
    public const float PANEL_X = 330;
    /// <summary>
    /// Centred 330 from the middle and 390 wide, a panel spans 135 to 525 on its side, which leaves
    /// 270 free in between for the figure.
    /// </summary>
    public const float PANEL_WIDTH = 390;


    /// <summary>
    /// Looks the template up at each read and takes the control from its root, so BuildEnemyAction
    /// must have put a PlayEnemyActionControl there.
    /// </summary>
    public static PlayEnemyActionControl EnemyActionTemplate => Control.TemplateOf<PlayEnemyActionControl>(Templates.Find(ENEMY_ACTION_PATH)!);

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static LayeredTextControl Layered(SceneObject obj, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiKit.Text(obj, text, size, color, alignment, rich: true);

    /// <summary>
    /// Makes the object and its label in one go. The text is rich, so markup in a string passed
    /// here is read as markup and not shown.
    /// </summary>
    private static LayeredTextControl Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Layered(UiKit.At(parent, name, anchor, position, size), text, fontSize, color, alignment);

    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null) =>
        UiKit.Box(parent, name, anchor, position, size, color, sprite);

    /// <summary>
    /// Turns raycasts on itself, so the result doesn't depend on how the image was made; the button
    /// needs its image to be hit by taps.
    /// </summary>
    private static Button Clickable(Image image)
    {
        image.RaycastTarget = true;
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Builds a button whose background stays put while its Content child is handed over as the
    /// part to move, by 2 units. The icon and the label are both optional: without an icon no
    /// picture is made, and with an empty label buttonText is null, so a user of the toggle must
    /// allow for that.
    /// </summary>
    private static ButtonToggleController Toggle(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite? icon, string label)
    {
        var image = Box(parent, name, anchor, position, size, color);
        image.RaycastTarget = true;
        image.SceneObject.AddComponent<Button>();
        var content = UiKit.Fill(image.Transform, "Content");
        if (icon != null)
        {
            // The icon gets 72 percent of the button's size, for example about 55 of 76 on the
            // ping buttons, and keeps its proportions.
            var pic = Box(content.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, size * 0.72f, Color.White, icon);
            pic.PreserveAspect = true;
        }
        var text = label.Length > 0 ? UiKit.Label(content, label, 20, Palette.Text) : null;
        var toggle = image.SceneObject.AddComponent<ButtonToggleController>();
        toggle.mainImage = image;
        toggle.buttonText = text;
        toggle.isSingleToggle = true;
        toggle.contentsToMove = [content.RectTransform!];
        toggle.offsetY = 2;
        return toggle;
    }

    /// <summary>A centred popup of that size on a rounded panel.</summary>
    private static void PopupRoot(SceneObject root, Vector2 size)
    {
        // Both anchors sit on the parent's centre, so SizeDelta is the popup's own size and
        // doesn't grow with the screen.
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = size;
        var back = UiKit.Flat(root, Palette.WidgetPanel);
        back.Sprite = UiSprites.RoundedPanel;
        back.Mode = ImageMode.Sliced;
    }

    /// <summary>
    /// Uses the default font only and gives null while none is loaded. The builders store that null
    /// as it is, so a control has to cope with a missing look.
    /// </summary>
    private static FontMaterial? Look(string look) => TextDefaults.DefaultFont is { } font ? FontMaterialPresets.Find(font, look) : null;

    /// <summary>A named look of the label's font (the default font's without one); none while no font is loaded.</summary>
    public static FontMaterial? Look(LayeredTextControl? text, string look) =>
        (text?.topText?.Font ?? TextDefaults.DefaultFont) is { } font ? FontMaterialPresets.Find(font, look) : null;

    /// <summary>
    /// The look names are looked up in FontMaterialPresets and have to match its names exactly.
    /// </summary>
    public const string WHITE_LOOK = "White Big Outline Black";
    public const string YELLOW_LOOK = "Yellow Big Outline Black";

    /// <summary>
    /// Scales width and height by the same curve and holds depth at 1, so a figure keeps its
    /// proportions.
    /// </summary>
    private static VectorTrack Scale(string path, Curve curve) => new(path, VectorProperty.LocalScale, curve, curve, Curve.Constant(1));

    /// <summary>
    /// With no condition attached, the state moves on by itself once its clip has run through.
    /// </summary>
    private static GraphTransition Exit(string to) => new(to, 1f, 0f, Array.Empty<Condition>());

    /// <summary>
    /// The trigger must also be declared as a GraphParameter in the same graph, as the graphs below
    /// do for the triggers they use.
    /// </summary>
    private static GraphTransition On(string trigger, string to) => new(to, new Condition(trigger, ConditionOp.If));

    // ---- countdown and versus panels ----------------------------------------------------------------------------

    [UiTemplate(PlayControlTemplate.COUNTDOWN_PATH)]
    public static void BuildCountdown(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var animator = root.AddComponent<StateAnimator>();
        // The graph moves the child called "Figure", which is found by name from this root.
        animator.Graph = AnimationAssets.LoadGraph(COUNTDOWN_GRAPH);
        var ctrl = root.AddComponent<PlayCountdownControl>();
        ctrl.animator = animator;

        ctrl.backgroundImg = Box(root.Transform, "Background", new Vector2(0.5f), new Vector2(0, 60), new Vector2(1400, 270), Palette.WidgetBacking);
        ctrl.versusImg = Box(root.Transform, "Versus", new Vector2(0.5f), new Vector2(0, 150), new Vector2(92, 54), new Color(0, 0, 0, 0.6f));
        UiKit.Label(ctrl.versusImg.SceneObject, "VS", 40, Palette.Gold);
        ctrl.tutorialHeader = Text(root.Transform, "TutorialHeader", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 60),
            "Boot Camp", 44, Palette.Gold);

        // Starts with the picture for "03", a name that CountdownFigures in HudWidgetArt draws as
        // a plain 3. CountdownIdle keeps it at alpha 0 until the count begins.
        var figure = Box(root.Transform, "Figure", new Vector2(0.5f), new Vector2(0, 40), new Vector2(230, 170), Color.White,
            UI.GetSprite(HudWidgetArt.COUNTDOWN + "03", UI.SpriteCategory.Image));
        figure.PreserveAspect = true;
        ctrl.countdownImage = figure;

        // Three panels a side, 82 apart from y = 140 down to -24; at a height of 72 that leaves 10
        // between them. The two sides mirror each other in position and in the last argument.
        ctrl.allyPlayerPanels = new PlayCountdownPlayerPanel[3];
        ctrl.opponentPlayerPanels = new PlayCountdownPlayerPanel[3];
        for (var i = 0; i < 3; i++)
        {
            ctrl.allyPlayerPanels[i] = VersusPanel(root.Transform, "Ally" + i, new Vector2(-PANEL_X, 140 - i * 82), Palette.AllyPanel, false);
            ctrl.opponentPlayerPanels[i] = VersusPanel(root.Transform, "Opponent" + i, new Vector2(PANEL_X, 140 - i * 82), Palette.OpponentPanel, true);
        }
        // Two looks let the control set the player's own name apart from the others; both are null
        // while no default font is loaded.
        ctrl.userTextMaterial = Look(YELLOW_LOOK);
        ctrl.normalTextMaterial = Look(WHITE_LOOK);
    }

    private static PlayCountdownPlayerPanel VersusPanel(Transform parent, string name, Vector2 position, Color color, bool right)
    {
        var back = Box(parent, name, new Vector2(0.5f), position, new Vector2(PANEL_WIDTH, 72), color);
        var panel = back.SceneObject.AddComponent<PlayCountdownPlayerPanel>();
        var t = back.Transform;
        // side is the panel edge that carries the faction icon and inward the direction away from
        // it. An ally's icon sits 10 in from the left and its banner 8 in from the right; for an
        // opponent both are swapped, without a second layout.
        var side = right ? 1f : 0f;
        var inward = right ? -1f : 1f;
        panel.factionIcon = Box(t, "Faction", new Vector2(side, 0.5f), new Vector2(inward * 10, 0), new Vector2(56, 56), Color.White,
            UiSprites.Disc(56));
        panel.banner = Box(t, "Banner", new Vector2(1 - side, 0.5f), new Vector2(-inward * 8, 0), new Vector2(58, 66), new Color(1, 1, 1, 0.85f));
        panel.leagueImg = Box(panel.banner.Transform, "League", new Vector2(0.5f), Vector2.Zero, new Vector2(46, 46), Color.White, BattleHudArt.Star(46));
        panel.eliteFx = Box(panel.banner.Transform, "Elite", new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64), new Color(1, 0.9f, 0.4f, 0.5f),
            BattleHudArt.Ring(64, 4)).SceneObject;
        // The elite ring lies around the league star and starts hidden, so a panel looks ordinary
        // until the control switches it on.
        panel.eliteFx.SetActive(false);

        // The layout stacks the name rows and sets their width. One name row of 34 and one
        // alliance row of 24 fit into the height of 64, but both variants of a row would not, so
        // only one of each pair should be active.
        var names = UiKit.At(t, "Names", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 64));
        var layout = names.AddComponent<VerticalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.ControlChildWidth = true;
        panel.namesLayoutGroup = layout;
        var align = right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        panel.playerName = Text(names.Transform, "PlayerName", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 34), "", 28, Palette.Text, align);
        // A second row for the same name, drawn as PlainText. It starts inactive, with playerName
        // as the one shown; a control that switches has to turn one off as it turns the other on.
        panel.foreignAsianNameRect = UiKit.At(names.Transform, "AsianName", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 34)).RectTransform;
        panel.asianPlayerName = panel.foreignAsianNameRect!.SceneObject.AddComponent<PlainText>();
        panel.asianPlayerName.FontSize = 26;
        panel.foreignAsianNameRect.SceneObject.SetActive(false);
        panel.allianceName = Text(names.Transform, "AllianceName", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 24), "", 18,
            new Color(0.85f, 0.88f, 0.95f), align);
        // The alliance name has the same pair of rows, again with the PlainText one inactive.
        panel.foreignAllianceNameRect = UiKit.At(names.Transform, "AsianAlliance", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 24)).RectTransform;
        panel.foreignAllianceName = panel.foreignAllianceNameRect!.SceneObject.AddComponent<PlainText>();
        panel.foreignAllianceName.FontSize = 18;
        panel.foreignAllianceNameRect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The states have no transitions and the graph has no triggers: the animator rests in Idle,
    /// and START, END and END2 have to be entered by name from code.
    /// </summary>
    [UiGraph(COUNTDOWN_GRAPH)]
    private static AnimationGraph CountdownGraph()
    {
        const string fig = "Figure";
        // Keeps the figure invisible between counts without deactivating it, so the animator can
        // still find it.
        var idle = new AnimationClip("CountdownIdle", [new FloatTrack(fig, "Graphic.alpha", Curve.Constant(0))], length: 0.01f);
        // The figure is opaque after 60 percent of the time (0.3 s), overshoots to 1.15 at 0.35 s
        // and settles at 1 at 0.5 s.
        var start = new AnimationClip(PlayCountdownControl.START, new ClipTrack[]
        {
            new FloatTrack(fig, "Graphic.alpha", Curve.Linear(0, 0, START_SECONDS * 0.6f, 1)),
            Scale(fig, new Curve(CurveMode.Smooth, (0, 0.2f), (START_SECONDS * 0.7f, 1.15f), (START_SECONDS, 1))),
        }, length: START_SECONDS);
        // The figure jumps to 1.45, falls to 1 within 0.24 s and stands still for the rest of the
        // 0.6 s.
        var end = new AnimationClip(PlayCountdownControl.END, new ClipTrack[]
        {
            new FloatTrack(fig, "Graphic.alpha", Curve.Constant(1)),
            Scale(fig, new Curve(CurveMode.Smooth, (0, 1.45f), (END_SECONDS * 0.4f, 1f), (END_SECONDS, 1f))),
        }, length: END_SECONDS);
        // Starts at alpha 1 and scale 1, where END stops, so the two join without a jump.
        var end2 = new AnimationClip(PlayCountdownControl.END2, new ClipTrack[]
        {
            new FloatTrack(fig, "Graphic.alpha", Curve.Linear(0, 1, END2_SECONDS, 0)),
            Scale(fig, Curve.Linear(0, 1, END2_SECONDS, 0.7f)),
        }, length: END2_SECONDS);
        return new AnimationGraph("PlayCountdown", new[]
        {
            new GraphLayer("Base", "Idle", new[]
            {
                new GraphState("Idle", idle),
                new GraphState(PlayCountdownControl.START, start),
                new GraphState(PlayCountdownControl.END, end),
                new GraphState(PlayCountdownControl.END2, end2),
            }),
        });
    }

    // ---- clock and view name ------------------------------------------------------------------------------------

    /// <summary>Fills the HUD's status frame: the clock, the sudden-death caption and the view-name banner.</summary>
    public static PlayStatusControl FillStatus(SceneObject status)
    {
        // The frame must already carry an Image: it is fetched here as the backing, not added.
        var ctrl = status.AddComponent<PlayStatusControl>();
        ctrl.backing = status.GetComponent<Image>();
        // The animator sits on Timer and ClockGraph scales its child "Time", so the digits pulse
        // while the clock icon beside them stays still.
        var timer = UiKit.Fill(status.Transform, "Timer");
        var clockAnimator = timer.AddComponent<StateAnimator>();
        clockAnimator.Graph = AnimationAssets.LoadGraph(CLOCK_GRAPH);
        ctrl.animator = clockAnimator;
        ctrl.timer = timer;
        ctrl.clock = Box(timer.Transform, "Clock", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(30, 30), Color.White, ClockSprite);
        var time = UiKit.At(timer.Transform, "Time", new Vector2(0.5f), new Vector2(16, 0), new Vector2(120, 44));
        ctrl.time = UiKit.Label(time, "3:00", 32, Color.White);
        // Hangs below the frame, with a text still to be set, and stays inactive until sudden
        // death is announced.
        ctrl.suddenDeath = Text(status.Transform, "SuddenDeath", new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(300, 32), "", 24,
            new Color(1f, 0.4f, 0.3f));
        ctrl.suddenDeath.SceneObject.SetActive(false);

        var banner = Box(status.Transform, "ViewName", new Vector2(0.5f, 0), new Vector2(0, -84), new Vector2(320, 40), Palette.WidgetBacking);
        // The banner is hidden by alpha and not by deactivating it, so its animator can run and
        // fade it in. The CanvasGroup is what the tracks of ViewNameGraph drive, and it fades the
        // text along with the backing.
        banner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        ctrl.viewName = UiKit.Label(UiKit.Fill(banner.Transform, "Text"), "", 22, Palette.Gold);
        var viewAnimator = banner.SceneObject.AddComponent<StateAnimator>();
        viewAnimator.Graph = AnimationAssets.LoadGraph(VIEW_NAME_GRAPH);
        ctrl.viewNameAnimator = viewAnimator;
        return ctrl;
    }

    private static Sprite ClockSprite => UiSprites.Get("clock icon", static () =>
    {
        // Drawn in white, so that the Image's colour can tint it. The ring lies between 12 and 15
        // pixels from the centre, the disc inside is faint at alpha 60, and the hands point up (9
        // long) and right (7 long), as at three o'clock.
        const int s = 32;
        var t = new Texture2D(s, s, "clock icon");
        var c = new Vector2(s / 2f);
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) - c;
            var d = p.Length();
            var ring = d < 15 && d > 12;
            var hands = (MathF.Abs(p.X) < 1.3f && p.Y > -1 && p.Y < 9) || (MathF.Abs(p.Y) < 1.3f && p.X > -1 && p.X < 7);
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(ring || hands ? 255 : d < 12 ? 60 : 0)));
        }
        t.Apply();
        return new Sprite("clock icon", t);
    });

    [UiGraph(CLOCK_GRAPH)]
    private static AnimationGraph ClockGraph()
    {
        // Holds the digits at normal size. The OVERTIME state uses the same clip, which brings the
        // size back when the pulse is cut off halfway.
        var rest = new AnimationClip("ClockRest", [Scale("Time", Curve.Constant(1))], length: 0.01f);
        var pulse = new AnimationClip(PlayStatusControl.PRE_OVERTIME, [Scale("Time", new Curve(CurveMode.Smooth, (0, 1), (0.5f, 1.18f), (1, 1)))],
            length: 1, loop: true);
        // The way leads only forward: Regular can go to either state, PRE_OVERTIME only to
        // OVERTIME, and OVERTIME has no transition out. A new match therefore needs the state to
        // be reset or a fresh widget.
        return new AnimationGraph("PlayClock", new[]
        {
            new GraphLayer("Base", "Regular", new[]
            {
                new GraphState("Regular", rest, transitions: [On(PlayStatusControl.PRE_OVERTIME, PlayStatusControl.PRE_OVERTIME),
                    On(PlayStatusControl.OVERTIME, PlayStatusControl.OVERTIME)]),
                new GraphState(PlayStatusControl.PRE_OVERTIME, pulse, transitions: [On(PlayStatusControl.OVERTIME, PlayStatusControl.OVERTIME)]),
                new GraphState(PlayStatusControl.OVERTIME, rest),
            }),
        }, new[]
        {
            new GraphParameter(PlayStatusControl.PRE_OVERTIME, ParameterKind.Trigger),
            new GraphParameter(PlayStatusControl.OVERTIME, ParameterKind.Trigger),
        });
    }

    [UiGraph(VIEW_NAME_GRAPH)]
    private static AnimationGraph ViewNameGraph()
    {
        // The empty path means the banner itself, whose CanvasGroup these clips fade.
        var hidden = new AnimationClip("ViewNameHidden", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0))], length: 0.01f);
        var show = new AnimationClip(PlayStatusControl.SHOW, [new FloatTrack("", "CanvasGroup.alpha", Curve.Linear(0, 0, 0.25f, 1))], length: 0.25f);
        // Holds the name until 1.4 s and fades it out by 1.8 s. Despite its name the state runs
        // once and exits to Hidden; with the fade-in of 0.25 s the banner is up for about two
        // seconds.
        var loop = new AnimationClip(PlayStatusControl.SHOW_LOOP, [new FloatTrack("", "CanvasGroup.alpha",
            new Curve((0, 1), (1.4f, 1), (1.8f, 0)))], length: 1.8f);
        // Only SHOW has to be entered from code, by its name; the graph finds its own way back to
        // Hidden.
        return new AnimationGraph("PlayViewName", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden),
                new GraphState(PlayStatusControl.SHOW, show, transitions: [Exit(PlayStatusControl.SHOW_LOOP)]),
                new GraphState(PlayStatusControl.SHOW_LOOP, loop, transitions: [Exit("Hidden")]),
            }),
        });
    }

    // ---- announcer ----------------------------------------------------------------------------------------------

    /// <summary>Fills the HUD's announcer frame: the banner with its two lines and the final count's figure.</summary>
    public static PlayAnnouncerControl FillAnnouncer(SceneObject frame)
    {
        // Builds two displays with an animator each: the message banner and the final count. They
        // can run at the same time without disturbing each other.
        var ctrl = frame.AddComponent<PlayAnnouncerControl>();
        // Has no size and alpha 0, so nothing is seen of it until the control gives it both.
        var glow = UiKit.At(frame.Transform, "GlowBorders", new Vector2(0.5f), Vector2.Zero, new Vector2(0, 0));
        ctrl.glowBorders = UiKit.Flat(glow, new Color(1, 0.8f, 0.3f, 0));
        ctrl.glowBorders.RaycastTarget = false;

        var banner = Box(frame.Transform, "Banner", new Vector2(0.5f), Vector2.Zero, new Vector2(700, 110), Palette.WidgetBacking);
        // Starts transparent, as AnnouncerHidden also holds it, so no empty banner flashes up
        // before the first message.
        banner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        ctrl.announcementTop = Text(banner.Transform, "Top", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(660, 28), "", 20, Palette.Text);
        ctrl.announcement = Text(banner.Transform, "Announcement", new Vector2(0.5f), new Vector2(0, -10), new Vector2(680, 60), "", 40, Color.White);
        var animator = banner.SceneObject.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(ANNOUNCER_GRAPH);
        ctrl.animator = animator;
        // Sits on the same object as the animator, whose FollowUp state carries an
        // OnAnimFinishedBehavior; the first message's state has none.
        ctrl.onFollowEvent = banner.SceneObject.AddComponent<OnAnimFinishedEvent>();

        // Starts with the picture for "10", the first of the final count. The object is inactive
        // and its animator sits on it, so it must be activated before a count can play.
        var figure = Box(frame.Transform, "FinalCount", new Vector2(0.5f, 0), new Vector2(0, -230), new Vector2(200, 150), Color.White,
            UI.GetSprite(HudWidgetArt.COUNTDOWN + "10", UI.SpriteCategory.Image));
        figure.PreserveAspect = true;
        figure.SceneObject.SetActive(false);
        ctrl.countdownImage = figure;
        var timerAnimator = figure.SceneObject.AddComponent<StateAnimator>();
        timerAnimator.Graph = AnimationAssets.LoadGraph(FINAL_COUNT_GRAPH);
        ctrl.timerAnimator = timerAnimator;

        // Apart from the yellow one, the materials are all the same white look, so the blue, red
        // and black gradients don't differ on screen.
        ctrl.beigeMat = Look(WHITE_LOOK);
        ctrl.whiteGradient = Look(WHITE_LOOK);
        ctrl.announcerYellowMat = Look(YELLOW_LOOK);
        ctrl.blueGradient = ctrl.redGradient = ctrl.blackGradient = Look(WHITE_LOOK);
        return ctrl;
    }

    [UiGraph(ANNOUNCER_GRAPH)]
    private static AnimationGraph AnnouncerGraph()
    {
        var hidden = new AnimationClip("AnnouncerHidden", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0))], length: 0.01f);
        // Fades in for 0.25 s, holds until 2.6 s and is gone at 3 s. As alpha is 0 at both ends,
        // the text can be exchanged between two messages unseen.
        var show = new AnimationClip(PlayAnnouncerControl.SHOW, [new FloatTrack("", "CanvasGroup.alpha",
            new Curve((0, 0), (0.25f, 1), (2.6f, 1), (3f, 0)))], length: 3f);
        var followUp = new AnimationClip("FollowUp", [new FloatTrack("", "CanvasGroup.alpha",
            new Curve((0, 0), (0.25f, 1), (2.6f, 1), (3f, 0)))], length: 3f);
        // After SHOW the graph goes on to FollowUp if that trigger was set, and otherwise to
        // Hidden. The conditional transition is listed before the unconditional one, which would
        // fit in either case; keep that order.
        return new AnimationGraph("PlayAnnouncer", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden),
                new GraphState(PlayAnnouncerControl.SHOW, show, transitions:
                [
                    new GraphTransition("FollowUp", 1f, 0f, [new Condition(PlayAnnouncerControl.FOLLOW_UP, ConditionOp.If)]),
                    Exit("Hidden"),
                ]),
                new GraphState("FollowUp", followUp, transitions: [Exit("Hidden")], behaviours: [static () => new OnAnimFinishedBehavior()]),
            }),
        }, new[] { new GraphParameter(PlayAnnouncerControl.FOLLOW_UP, ParameterKind.Trigger) });
    }

    [UiGraph(FINAL_COUNT_GRAPH)]
    private static AnimationGraph FinalCountGraph()
    {
        var rest = new AnimationClip("FinalCountRest", [Scale("", Curve.Constant(1))], length: 0.01f);
        // One second for one figure: it shrinks from 1.6 to 1 in 0.3 s, then on to 0.9, and fades
        // to 0.2 from 0.7 s on. There are no transitions, so the state must be entered anew by
        // name for the next figure.
        var show = new AnimationClip(PlayAnnouncerControl.SHOW, new ClipTrack[]
        {
            Scale("", new Curve(CurveMode.Smooth, (0, 1.6f), (0.3f, 1f), (1f, 0.9f))),
            new FloatTrack("", "Graphic.alpha", new Curve((0, 1), (0.7f, 1), (1f, 0.2f))),
        }, length: 1f);
        return new AnimationGraph("PlayFinalCount", new[]
        {
            new GraphLayer("Base", "Rest", new[] { new GraphState("Rest", rest), new GraphState(PlayAnnouncerControl.SHOW, show) }),
        });
    }

    // ---- pings --------------------------------------------------------------------------------------------------

    [UiTemplate(PlayControlTemplate.PING_PATH)]
    public static void BuildPing(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var ping = root.AddComponent<PlayPingControl>();
        // The buttons hang from the top edge, 76 high at -8 and -94, which leaves 10 between them.
        // They use the same sprites as the markers below, so button and marker show the same sign.
        ping.attackButton = Toggle(root.Transform, "AttackButton", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(76, 76),
            new Color(0.55f, 0.16f, 0.12f, 0.95f), HudWidgetArt.PingMarker(true), "");
        ping.defendButton = Toggle(root.Transform, "DefendButton", new Vector2(0.5f, 1), new Vector2(0, -94), new Vector2(76, 76),
            new Color(0.12f, 0.3f, 0.55f, 0.95f), HudWidgetArt.PingMarker(false), "");
        // The markers are drawn by a SpriteRenderer and not as UI images, so they take a position
        // in the scene.
        ping.attackObject = Marker(root.Transform, "AttackMarker", HudWidgetArt.PingMarker(true));
        ping.defendObject = Marker(root.Transform, "DefendMarker", HudWidgetArt.PingMarker(false));
    }

    /// <summary>
    /// Makes an inactive marker, enlarged 40 times and tilted by 40 degrees; the control only has
    /// to place it and switch it on.
    /// </summary>
    private static SceneObject Marker(Transform parent, string name, Sprite sprite)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        obj.Transform.LocalScale = new Vector3(40, 40, 40);
        obj.Transform.LocalEulerAngles = new Vector3(40, -180, 0);
        obj.SetActive(false);
        return obj;
    }

    // ---- hint and enemy-play markers -----------------------------------------------------------------------------

    [UiTemplate(HINT_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playHintControl))]
    private static void BuildHint(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        // The pivot at the bottom middle makes the hint stand on the point it is placed at.
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(96, 110);
        var hint = root.AddComponent<PlayHintControl>();
        var content = Box(root.Transform, "Content", new Vector2(0.5f), Vector2.Zero, new Vector2(96, 110), new Color(0.16f, 0.4f, 0.8f, 0.8f));
        hint.content = content.RectTransform;
        hint.unitImage = Box(content.Transform, "Unit", new Vector2(0.5f), new Vector2(0, 8), new Vector2(84, 84), Color.White);
        hint.unitImage.Mode = ImageMode.Simple;
        hint.unitImage.PreserveAspect = true;
        var amount = Box(content.Transform, "Amount", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(54, 26), Palette.WidgetBacking);
        hint.amountRect = amount.RectTransform;
        hint.amountText = Layered(amount.SceneObject, "x1", 20, Palette.Text);
        // Content and cursor are separate children that both start inactive, so the card picture
        // and the ring can be shown independently.
        content.SceneObject.SetActive(false);
        // A ring in the scene and not in the UI, turned by 90 degrees about the x axis.
        var cursor = new SceneObject("SpawnCursor", root.Transform);
        var ring = cursor.AddComponent<SpriteRenderer>();
        ring.Sprite = BattleHudArt.Ring(64, 6);
        ring.Color = new Color(0.4f, 0.75f, 1f, 0.9f);
        cursor.Transform.LocalScale = new Vector3(30, 30, 30);
        cursor.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        cursor.SetActive(false);
        hint.spawnCursor = cursor.Transform;
    }

    [UiTemplate(ENEMY_ACTION_PATH)]
    private static void BuildEnemyAction(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        // The pivot is the top right corner, so the marker extends left and down from its
        // position.
        rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(110, 110);
        // EnemyActionGraph fades the marker through this group, so it must sit on the root beside
        // the animator.
        root.AddComponent<CanvasGroup>();
        var marker = root.AddComponent<PlayEnemyActionControl>();
        var back = Box(root.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(104, 104), new Color(0.55f, 0.1f, 0.08f, 0.85f));
        marker.unitImage = Box(back.Transform, "Unit", new Vector2(0.5f), new Vector2(0, 6), new Vector2(88, 88), Color.White);
        marker.unitImage.Mode = ImageMode.Simple;
        marker.unitImage.PreserveAspect = true;
        // The picture waits inactive while the alert badge is visible from the start, so a marker
        // without its unit set shows only the warning.
        marker.unitImage.SceneObject.SetActive(false);
        marker.alertImg = Box(back.Transform, "Alert", new Vector2(0, 1), new Vector2(-6, 6), new Vector2(30, 30), new Color(1f, 0.8f, 0.2f),
            UiSprites.Disc(30));
        UiKit.Label(marker.alertImg.SceneObject, "!", 22, new Color(0.2f, 0.05f, 0.02f));
        marker.unitAmountBg = Box(back.Transform, "AmountBack", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(54, 24), Palette.WidgetBacking);
        marker.unitAmount = UiKit.Label(marker.unitAmountBg.SceneObject, "", 18, Palette.Text);
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(ENEMY_ACTION_GRAPH);
        marker.animator = animator;
        // Sits beside the animator; the Gone state at the end of the hiding carries the matching
        // OnAnimFinishedBehavior.
        marker.animFinishedEvent = root.AddComponent<OnAnimFinishedEvent>();
    }

    [UiGraph(ENEMY_ACTION_GRAPH)]
    private static AnimationGraph EnemyActionGraph()
    {
        // Rest is the visible state here: SHOW fades in for 0.2 s and lands on it, and a marker
        // that plays nothing is fully opaque.
        var rest = new AnimationClip("EnemyActionRest", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(1))], length: 0.01f);
        var show = new AnimationClip(PlayEnemyActionControl.SHOW, [new FloatTrack("", "CanvasGroup.alpha", Curve.Linear(0, 0, 0.2f, 1))], length: 0.2f);
        var hide = new AnimationClip(PlayEnemyActionControl.FAST_HIDE, [new FloatTrack("", "CanvasGroup.alpha", Curve.Linear(0, 1, 0.2f, 0))], length: 0.2f);
        var gone = new AnimationClip("EnemyActionGone", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0))], length: 0.01f);
        // Hiding runs for 0.2 s and passes to Gone, which holds alpha at 0 and has the finish
        // behaviour, so the end is reported only once nothing is visible. SHOW and FAST_HIDE are
        // entered by name.
        return new AnimationGraph("PlayEnemyAction", new[]
        {
            new GraphLayer("Base", "Rest", new[]
            {
                new GraphState("Rest", rest),
                new GraphState(PlayEnemyActionControl.SHOW, show, transitions: [Exit("Rest")]),
                new GraphState(PlayEnemyActionControl.FAST_HIDE, hide, transitions: [Exit("Gone")]),
                new GraphState("Gone", gone, behaviours: [static () => new OnAnimFinishedBehavior()]),
            }),
        });
    }

    // ---- emotes -------------------------------------------------------------------------------------------------

    // The results popup stands at the screen's middle: from there the button keeps to its corner on a taller screen too.
    /// <summary>Where the emote button's bottom middle stands on the results, from the screen's middle.</summary>
    public static readonly Vector2 ResultsButtonAt = new(-460, -305);

    /// <summary>Where the emote panel's bottom-left corner goes on the results: above the button, below the player panels.</summary>
    public static readonly Vector2 ResultsPanelAt = new(-500, -257);

    /// <summary>The top of the hand and the manpower bar above it, from the screen's bottom.</summary>
    public const float HAND_TOP = 170f;

    [UiTemplate(COMMUNICATION_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playCommunicationControl))]
    private static void BuildCommunication(SceneObject root)
    {
        // The root covers its parent, so the children can be anchored to the screen's right edge
        // and to its middle.
        UiKit.Fill(root.RectTransform!);
        var panel = root.AddComponent<PlayCommunicationControl>();
        var catcher = UiKit.Fill(root.Transform, "ClickCatcher");
        // A tap beside the open panel closes it, except over the hand and the manpower bar, whose taps play cards.
        catcher.RectTransform!.OffsetMin = new Vector2(0, HAND_TOP);
        panel.clickCatcher = catcher.AddComponent<ClickCatcher>();
        // Two places for one button: it is built under the first root, at the right edge during
        // play, and the second root stays empty until the button is moved there for the results.
        panel.buttonRoot1 = UiKit.At(root.Transform, "ButtonRoot1", new Vector2(1, 0.5f), new Vector2(-24, 200), new Vector2(80, 80)).RectTransform;
        // On the results: inside the popup's bottom-left corner, beside the continue button.
        panel.buttonRoot2 = UiKit.At(root.Transform, "ButtonRoot2", new Vector2(0.5f), ResultsButtonAt, new Vector2(80, 80), new Vector2(0.5f, 0)).RectTransform;
        panel.emotionButton = Toggle(panel.buttonRoot1!.Transform, "EmotionButton", new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80),
            new Color(0.95f, 0.78f, 0.3f, 0.96f), HudWidgetArt.Emote("blue", 0), "");
        // The width is worked out for six entries of 68, five gaps of 6 and 8 of padding at both
        // ends: 408 + 30 + 16 = 454. The height is 68 + 16 = 84. Entry size, spacing and padding
        // must change together with it.
        var items = Box(root.Transform, "ItemsPanel", new Vector2(1, 0.5f), new Vector2(-116, 200), new Vector2(6 * 68 + 5 * 6 + 16, 84), Palette.WidgetBacking);
        // Makes the gaps between the entries catch taps, so that they don't fall through to the
        // catcher, which closes the panel.
        items.RaycastTarget = true;
        panel.itemsPanel = items.RectTransform;
        var layout = items.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 6;
        layout.Padding = new Padding(8, 8, 8, 8);
        layout.Alignment = ChildAlignment.MiddleCenter;
        items.SceneObject.SetActive(false);
        // The animator sits on the root and not on the panel, since the graph switches the panel
        // itself off.
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(CHAT_GRAPH);
        panel.animator = animator;
    }

    [UiGraph(CHAT_GRAPH)]
    private static AnimationGraph ChatGraph()
    {
        // ActiveTrack switches the panel on or off at time 0, so closing is immediate while
        // opening also swells from 0.6 to full size in 0.15 s.
        var closed = new AnimationClip("ChatClosed", [new ActiveTrack("ItemsPanel", [(0f, false)])], length: 0.01f);
        var open = new AnimationClip("ChatOpened", [new ActiveTrack("ItemsPanel", [(0f, true)]), Scale("ItemsPanel",
            new Curve(CurveMode.Smooth, (0, 0.6f), (0.15f, 1)))], length: 0.15f);
        // Both triggers work from any state, so a quick second tap turns an opening panel round
        // without waiting for its clip.
        return new AnimationGraph("PlayChat", new[]
        {
            new GraphLayer("Base", "Closed", new[] { new GraphState("Closed", closed), new GraphState("Open", open) },
                fromAnyState: [On(PlayCommunicationControl.CHAT_OPEN, "Open"), On(PlayCommunicationControl.CHAT_CLOSE, "Closed")]),
        }, new[]
        {
            new GraphParameter(PlayCommunicationControl.CHAT_OPEN, ParameterKind.Trigger),
            new GraphParameter(PlayCommunicationControl.CHAT_CLOSE, ParameterKind.Trigger),
        });
    }

    /// <summary>"{faction}_emote_menu_0{n}" (a menu entry) and "{faction}_emote_0{n}" (a picture), n from 1 to 6.</summary>
    [UiTemplatePattern(EMOTES_FOLDER)]
    private static void BuildEmote(SceneObject root, string stem)
    {
        // From the stem ending in "blue_emote_menu_03" this leaves "blue_emote_menu_03": menu is
        // true, the faction is "blue" and the id is 2.
        var name = stem[EMOTES_FOLDER.Length..];
        var menu = name.Contains("_emote_menu_0", StringComparison.Ordinal);
        // The marker to cut at depends on the kind, as "_emote_0" doesn't occur in a menu entry's
        // name.
        var cut = name.IndexOf(menu ? "_emote_menu_0" : "_emote_0", StringComparison.Ordinal);
        // If the marker is missing (-1) or nothing stands before it (0), the blue faces are used.
        var faction = cut > 0 ? name[..cut] : "blue";
        // Names count from 1 and ids from 0. The last character is read alone: "0" is held at 0,
        // "9" at 5, and anything but a digit gives 0, so the id fits one of the six faces.
        var id = int.TryParse(name[^1..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n - 1, 0, 5) : 0;
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = menu ? new Vector2(68, 68) : new Vector2(56, 56);
        if (!menu)
        {
            // A picture is one image on the root. It takes no raycasts, so it doesn't steal taps
            // from what lies beneath it.
            var picture = UiKit.Flat(root, Color.White);
            picture.Sprite = HudWidgetArt.Emote(faction, id);
            picture.RaycastTarget = false;
            return;
        }
        var back = UiKit.Flat(root, Palette.WidgetButton);
        back.Sprite = UiSprites.RoundedPanel;
        back.Mode = ImageMode.Sliced;
        var item = root.AddComponent<PlayCommunicationItemControl>();
        item.button = root.AddComponent<Button>();
        item.emoteImage = Box(root.Transform, "Emote", new Vector2(0.5f), Vector2.Zero, new Vector2(56, 56), Color.White, HudWidgetArt.Emote(faction, id));
        // The lock is built visible in the lower right corner, so an entry looks locked until its
        // control hides it.
        item.lockImage = Box(root.Transform, "Lock", new Vector2(1, 0), new Vector2(-2, 2), new Vector2(24, 24), new Color(0.1f, 0.1f, 0.12f, 0.9f),
            UiSprites.Disc(24));
        UiKit.Label(item.lockImage.SceneObject, "x", 16, Palette.Text);
        item.emoteId = id;
    }

    [UiTemplate(PlayCommunicationControl.BUBBLE_PATH)]
    private static void BuildBubble(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        // A fifth of the width is 19.2, close to the tail's tip at 18 in the drawn bubble, so the
        // root's position is the point the bubble speaks from.
        rt.Pivot = new Vector2(0.2f, 0);
        rt.SizeDelta = new Vector2(96, 96);
        var bubble = root.AddComponent<EmoteBubble>();
        var body = Box(root.Transform, "Body", new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96), Color.White, HudWidgetArt.Bubble);
        // Raised by 11, half the tail's height of 22: the emote is centred in the body above the
        // tail, not in the whole picture.
        var emoteRoot = UiKit.At(body.Transform, "EmoteRoot", new Vector2(0.5f), new Vector2(0, 11), new Vector2(60, 60));
        bubble.emoteRoot = emoteRoot.Transform;
        // The animator sits on Body, so the pop scales bubble and emote together and leaves the
        // root's own scale and position alone.
        var animator = body.SceneObject.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(BUBBLE_GRAPH);
        bubble.bubbleAnimator = animator;
    }

    [UiGraph(BUBBLE_GRAPH)]
    private static AnimationGraph BubbleGraph()
    {
        var rest = new AnimationClip("BubbleRest", [Scale("", Curve.Constant(1))], length: 0.01f);
        // Swells from 0.2 past full size to 1.12 at 0.25 s and settles at 1 after 0.4 s.
        var pop = new AnimationClip(EmoteBubble.CHAT_MESSAGE, [Scale("", new Curve(CurveMode.Smooth, (0, 0.2f), (0.25f, 1.12f), (0.4f, 1)))], length: 0.4f);
        var close = new AnimationClip(EmoteBubble.CHAT_CLOSE, [Scale("", Curve.Smooth(0, 1, 0.3f, 0.05f))], length: 0.3f);
        // Holds the size at which closing ends, so the bubble doesn't spring back. It stays at
        // 0.05 and not 0, so whoever closes the bubble has to remove or hide it.
        var gone = new AnimationClip("BubbleGone", [Scale("", Curve.Constant(0.05f))], length: 0.01f);
        // A message or a close can interrupt any state, so a new emote pops up even while the
        // previous bubble is closing. Only Close moves on by itself.
        return new AnimationGraph("EmoteBubble", new[]
        {
            new GraphLayer("Base", "Rest", new[]
            {
                new GraphState("Rest", rest), new GraphState("Pop", pop), new GraphState("Close", close, transitions: [Exit("Gone")]),
                new GraphState("Gone", gone),
            }, fromAnyState: [On(EmoteBubble.CHAT_MESSAGE, "Pop"), On(EmoteBubble.CHAT_CLOSE, "Close")]),
        }, new[]
        {
            new GraphParameter(EmoteBubble.CHAT_MESSAGE, ParameterKind.Trigger),
            new GraphParameter(EmoteBubble.CHAT_CLOSE, ParameterKind.Trigger),
        });
    }

    // ---- options, concede, info bubble and unit info ---------------------------------------------------------------

    private static Slider VolumeSlider(Transform parent, string name, Vector2 position)
    {
        // The track is the object that takes the taps and carries the Slider; the fill lets them
        // through.
        var track = Box(parent, name, new Vector2(0.5f), position, new Vector2(260, 18), new Color(0.05f, 0.06f, 0.09f, 1));
        track.RaycastTarget = true;
        var fillArea = UiKit.Fill(track.Transform, "Fill Area");
        var fill = UiKit.Fill(fillArea.Transform, "Fill");
        var fillImage = UiKit.Flat(fill, Palette.Gold);
        fillImage.Sprite = UiSprites.RoundedPanel;
        fillImage.Mode = ImageMode.Sliced;
        fillImage.RaycastTarget = false;
        var handleArea = UiKit.Fill(track.Transform, "Handle Area");
        // Anchored at the left end but with its pivot in the middle, so the handle is centred on
        // the value's spot and sticks out by half its width at the ends.
        var handle = UiKit.At(handleArea.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f));
        var handleImage = UiKit.Flat(handle, Color.White);
        handleImage.Sprite = UiSprites.Disc(30);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider runs up to 10, so its value has to be scaled before it can be used as a
        // volume from 0 to 1.
        slider.MaxValue = 10;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    [UiTemplate(OPTIONS_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playOptionsControl))]
    private static void BuildOptions(SceneObject root)
    {
        // Rows are anchored partly to the top, partly to the middle and partly to the bottom, so
        // their spacing holds only for the height of 480. With another height the titles drift
        // away from their sliders.
        PopupRoot(root, new Vector2(620, 480));
        var o = root.AddComponent<PlayOptionsControl>();
        var t = root.Transform;
        o.menuTitle = Text(t, "Title", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 48), "Menu", 34, Palette.Gold);
        var close = Box(t, "CloseButton", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(48, 48), Palette.WidgetButton);
        UiKit.Label(close.SceneObject, "X", 26, Palette.Text);
        o.closeButton = Clickable(close);

        // The sound and music rows are 80 apart, in the titles (-96 and -176 from the top) as well
        // as in the sliders (102 and 22 from the middle). Move a title, its slider and its toggle
        // together.
        o.soundsTitle = Text(t, "SoundsTitle", new Vector2(0.5f, 1), new Vector2(-150, -96), new Vector2(280, 36), "Sounds", 24, Palette.Text, TextAlignment.MiddleLeft);
        o.soundsVolume = VolumeSlider(t, "SoundsVolume", new Vector2(-60, 102));
        o.muteSoundsToggle = Toggle(t, "MuteSounds", new Vector2(0.5f), new Vector2(200, 102), new Vector2(120, 44), Palette.WidgetButton, null, "Mute");
        o.musicTitle = Text(t, "MusicTitle", new Vector2(0.5f, 1), new Vector2(-150, -176), new Vector2(280, 36), "Music", 24, Palette.Text, TextAlignment.MiddleLeft);
        o.musicVolume = VolumeSlider(t, "MusicVolume", new Vector2(-60, 22));
        o.muteMusicToggle = Toggle(t, "MuteMusic", new Vector2(0.5f), new Vector2(200, 22), new Vector2(120, 44), Palette.WidgetButton, null, "Mute");

        // Starts inactive. It stands at almost the same height as the AP overflow row (-40 and
        // -52), so showing both would need a new layout.
        var full = UiKit.At(t, "FullScreen", new Vector2(0.5f), new Vector2(0, -40), new Vector2(560, 44));
        o.fullScreenRect = full.RectTransform;
        o.fullScreenTitle = Text(full.Transform, "Title", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 40), "Full screen", 22, Palette.Text, TextAlignment.MiddleLeft);
        o.fullScreenToggle = Toggle(full.Transform, "Toggle", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(44, 44), Palette.WidgetButton, null, "");
        o.fullScreenEnabledText = Text(full.Transform, "State", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(140, 40), "", 20, Palette.Text);
        // The mark is a child of the toggle itself and not of its Content, so it doesn't move
        // along with the pressed content.
        o.fullScreenCheckmark = Box(o.fullScreenToggle.Transform, "Check", new Vector2(0.5f), Vector2.Zero, new Vector2(26, 26), Palette.Gold, UiSprites.Disc(26));
        full.SetActive(false);

        var ap = UiKit.At(t, "ApOverflow", new Vector2(0.5f), new Vector2(0, -52), new Vector2(560, 48));
        o.apOverflowTitle = Text(ap.Transform, "Title", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(250, 44), "AP overflow", 22, Palette.Text, TextAlignment.MiddleLeft);
        var info = Box(ap.Transform, "Info", new Vector2(0, 0.5f), new Vector2(256, 0), new Vector2(36, 36), Palette.WidgetButton, UiSprites.Disc(36));
        UiKit.Label(info.SceneObject, "?", 22, Palette.Text);
        o.apOverflowInfoButton = Clickable(info);
        o.apOverflowEnabledText = Text(ap.Transform, "State", new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(140, 44), "", 22, Palette.Text);
        o.apOverflowToggle = Toggle(ap.Transform, "Toggle", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(48, 48), Palette.WidgetButton, null, "");
        o.apOverflowCheckmark = Box(o.apOverflowToggle.Transform, "Check", new Vector2(0.5f), Vector2.Zero, new Vector2(28, 28), Palette.Gold, UiSprites.Disc(28));

        // Concede and resume are 200 wide and stand at -110 and 110, 20 apart. The row itself is
        // handed over, so the control can move or hide the button as a whole.
        var concedeRow = UiKit.At(t, "ConcedeRow", new Vector2(0.5f, 0), new Vector2(-110, 28), new Vector2(200, 60));
        o.concedeButtonRect = concedeRow.RectTransform;
        var concede = UiKit.Flat(concedeRow, new Color(0.7f, 0.16f, 0.13f, 1));
        concede.Sprite = UiSprites.RoundedPanel;
        concede.Mode = ImageMode.Sliced;
        var concedeLabel = UiKit.Fill(concedeRow.Transform, "Label");
        o.concedeText = Layered(concedeLabel, "Concede", 26, Palette.Text);
        // Unlike the other buttons here this one uses a TweenerButtonController, which gets the
        // label as the part to move by 3 while the red backing stays.
        o.concedeButton = concedeRow.AddComponent<TweenerButtonController>();
        o.concedeButton.contentToMove = concedeLabel.RectTransform;
        o.concedeButton.offsetY = 3;

        var resume = Box(t, "OptionButton", new Vector2(0.5f, 0), new Vector2(110, 28), new Vector2(200, 60), Palette.WidgetButton);
        // The label is tied to the key "resume"; the English word is what it is built with.
        UiKit.Keyed(Layered(resume.SceneObject, "Resume", 26, Palette.Text), "resume");
        o.optionButton = Clickable(resume);
    }

    [UiTemplate(CONCEDE_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.concedePopupControl))]
    private static void BuildConcede(SceneObject root)
    {
        PopupRoot(root, new Vector2(540, 280));
        var c = root.AddComponent<ConcedePopupControl>();
        var t = root.Transform;
        c.title = Text(t, "Title", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(480, 46), "Concede", 32, Palette.Gold);
        // Left empty, as the control has to fill in the question before the popup is of use.
        c.text = Text(t, "Text", new Vector2(0.5f), new Vector2(0, 20), new Vector2(480, 90), "", 24, Palette.Text);
        var no = Box(t, "GoBack", new Vector2(0.5f, 0), new Vector2(-120, 26), new Vector2(200, 60), Palette.WidgetButton);
        c.backButtonText = Layered(no.SceneObject, "No", 26, Palette.Text);
        c.goBackButton = Clickable(no);
        var yes = Box(t, "Concede", new Vector2(0.5f, 0), new Vector2(120, 26), new Vector2(200, 60), new Color(0.7f, 0.16f, 0.13f, 1));
        // Despite its name this field holds the label of the "Yes" button; the button itself is
        // concedeButton.
        c.confirmButton = Layered(yes.SceneObject, "Yes", 26, Palette.Text);
        c.concedeButton = Clickable(yes);
    }

    /// <summary>
    /// One builder serves two reference holders under the same path, so a change here shows both in
    /// the battle and wherever UIReferences is used.
    /// </summary>
    [UiTemplate(INFO_BUBBLE_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.infoBubbleControl))]
    [UiTemplate(INFO_BUBBLE_PATH, typeof(UIReferences), nameof(UIReferences.infoBubbleControl))]
    private static void BuildInfoBubble(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(340, 150);
        var b = root.AddComponent<InfoBubbleControl>();
        var bubble = Box(root.Transform, "Bubble", new Vector2(0.5f), Vector2.Zero, new Vector2(340, 150), new Color(0.96f, 0.94f, 0.88f, 1));
        b.bubble = bubble.RectTransform;
        b.infoTitle = Text(root.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(310, 32), "", 22, new Color(0.15f, 0.12f, 0.1f));
        b.infoDesc = Text(root.Transform, "Description", new Vector2(0.5f), new Vector2(0, -14), new Vector2(310, 90), "", 17, new Color(0.2f, 0.18f, 0.16f));
        // The description wraps inside its width of 310, so a long text grows in height, for which
        // 90 is set aside.
        b.infoDesc.enableWordWrapping = true;
    }

    /// <summary>
    /// The order matters: BuildUnitInfo assigns the icons to the control's fields by index, so
    /// entries must not be swapped. With fewer than seven, icons[6] would be out of range, and an
    /// eighth would be drawn without reaching a field.
    /// </summary>
    private static readonly (string Name, string Letter)[] TargetIcons =
    [
        ("Infantry", "I"), ("Heavy", "H"), ("LMech", "T"), ("HMech", "K"), ("Heli", "C"), ("Air", "P"), ("Building", "B"),
    ];

    [UiTemplate(CardPlayTemplates.UNIT_INFO_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.inGameUnitInfoControl))]
    private static void BuildUnitInfo(SceneObject root)
    {
        var rt = root.RectTransform!;
        // Anchored to the parent's top edge with the pivot at its own bottom, so the panel stands
        // above what it belongs to.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(280, 128);
        var back = UiKit.Flat(root, Palette.WidgetBacking);
        back.Sprite = UiSprites.RoundedPanel;
        back.Mode = ImageMode.Sliced;
        var info = root.AddComponent<InGameUnitInfoControl>();
        var t = root.Transform;
        info.unitNameText = Text(t, "UnitName", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(260, 32), "", 24, Palette.Text);
        var level = UiKit.At(t, "Level", new Vector2(0.5f, 1), new Vector2(0, -38), new Vector2(260, 24));
        info.levelText = UiKit.Label(level, "", 18, Palette.Gold);
        var icons = new Image[TargetIcons.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            // Seven icons of 30 at steps of 36 run from -108 to 108, so the row is centred with 6
            // between icons. The start value must change with the number of entries.
            icons[i] = Box(t, TargetIcons[i].Name, new Vector2(0.5f, 0), new Vector2(-108 + i * 36, 38), new Vector2(30, 30), new Color(0.9f, 0.9f, 0.95f));
            UiKit.Label(icons[i].SceneObject, TargetIcons[i].Letter, 18, new Color(0.1f, 0.12f, 0.18f));
        }
        (info.infantry, info.heavy, info.lMech, info.hMech, info.heli, info.air, info.building) =
            (icons[0], icons[1], icons[2], icons[3], icons[4], icons[5], icons[6]);
        var traits = UiKit.At(t, "Traits", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(260, 26));
        info.traitsString = UiKit.Label(traits, "", 20, Palette.Text);
        // The traits come as one string with markup, so rich text is switched on for this label.
        info.traitsString.RichText = true;
    }
}
