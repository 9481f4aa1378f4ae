/*
 * Builds the battle HUD's object tree in code and supplies its fade-in animation graph and two
 * drawn icons. Build lays out the child objects first, lets sibling templates fill the places for
 * resources, status, cards and announcer, and then adds PlayControl and hands it the finished
 * parts. Frame, Button and Icon make the repeated pieces. Build and BuildGraph meet through the
 * GRAPH key: the root's animator loads its graph by it, and PlayControl's trigger constants name
 * both the triggers and the states that take the HUD out of hiding.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The battle HUD's template: the battlefield layer (status-bar containers, no ray-cast target, so the world under
/// it stays touchable), the replay speed panel, the ultra and options buttons, the developer buttons, and an empty
/// place for each widget of the HUD: card hand, manpower bar, timer, announcer, countdown, pings.
/// </summary>
public static class PlayControlTemplate
{
    public const string PATH = BattleHudTemplates.Folder + "PlayControl.prefab";
    public const string PING_PATH = BattleHudTemplates.Folder + "PlayPingControl.prefab";
    public const string COUNTDOWN_PATH = BattleHudTemplates.Folder + "PlayCountdownControl.prefab";
    public const string GRAPH = "UI/Anim/PlayControl";
    /// <summary>
    /// Used both as the end time of the fade curve and as the length of its clip, so one change
    /// here keeps the two equal.
    /// </summary>
    public const float SHOW_SECONDS = 0.4f;



    /// <summary>
    /// The attribute ties the built tree to its prefab path and to the playControl field of
    /// UIInGameReferences; no method here calls Build directly.
    /// </summary>
    [UiTemplate(PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var group = root.AddComponent<CanvasGroup>();
        // Agrees with the graph's Hidden clip, so the HUD is already invisible before the animator
        // first writes the alpha.
        group.Alpha = 0;
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(GRAPH);
        // On unscaled time the fade keeps its 0.4 seconds even while game time is slowed or
        // stopped.
        animator.Clock = AnimatorClock.Unscaled;

        var battlefieldObj = UiKit.Fill(root.Transform, "Battlefield");
        var battlefield = battlefieldObj.AddComponent<PlayBattlefieldControl>();
        battlefield.unitsContent = UiKit.Fill(battlefieldObj.Transform, "Units").RectTransform;
        battlefield.basesContent = UiKit.Fill(battlefieldObj.Transform, "Bases").RectTransform;
        battlefield.statusGroup = UiKit.Fill(battlefieldObj.Transform, "StatusGroup").AddComponent<SelectableObjectControlGroup>();
        // The lookup result is used without a null check, so this template must be findable by its
        // path when Build runs. The same goes for the ping and countdown templates below.
        battlefield.worldSprintZoneTemplate = Control.TemplateOf<WorldSprintZoneControl>(Templates.Find(WorldSprintZoneTemplate.PATH)!);
        battlefield.enemyActionTemplate = HudWidgetTemplates.EnemyActionTemplate;

        var countdown = UiKit.Fill(root.Transform, "Countdown");
        // With zero x and y scale the countdown's place shows nothing although its object stays
        // active; the scale must be raised before its content can be seen.
        countdown.Transform.LocalScale = new Vector3(0, 0, 1);

        // The offsets from the top edge stack three places: Status at 10 with height 48 ends at
        // 58, ServerWait at 64 with height 50 ends at 114, and Announcer starts at 120.
        var status = Frame(root.Transform, "Status", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(180, 48));
        var announcer = UiKit.At(root.Transform, "Announcer", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(700, 120));

        var cards = Frame(root.Transform, "Cards", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(720, 118));
        var resources = Frame(root.Transform, "Resources", new Vector2(0.5f, 0), new Vector2(0, 134), new Vector2(480, 22));
        // Over the board the bar must read on grass and snow alike: its backing is nearly opaque.
        resources.GetComponent<Image>()!.Color = Palette.HudBacking with { A = 0.94f };
        // The name and the parent matter: the resources graph animates a child called "MpRate" of
        // this same object. PlayResourcesTemplate.Fill later replaces the size, and the pivot on
        // the right edge makes the extra width grow to the left.
        var rate = UiKit.At(resources.Transform, "MpRate", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(60, 20), new Vector2(1, 0.5f));

        var communication = UiKit.At(root.Transform, "Communication", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(100, 240));

        var ultra = Button(root.Transform, "UltraButton", new Vector2(1, 0), new Vector2(-24, 176), new Vector2(120, 120), Palette.Accent,
            "ingame_ultra", "Ultra", 30, new Color(0.2f, 0.12f, 0.03f));
        ultra.SceneObject.SetActive(false);

        var optionMenu = UiKit.At(root.Transform, "OptionMenu", new Vector2(1, 1), new Vector2(-12, -10), new Vector2(140, 52));
        var option = Button(optionMenu.Transform, "OptionButton", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 52), Palette.HudButton,
            "ingame_options", "Options", 24, Palette.Text);

        var speedPanel = UiKit.At(root.Transform, "SpeedPanel", new Vector2(0, 1), new Vector2(12, -10), new Vector2(300, 56));
        // A null key leaves out the text control, so the label keeps the literal given here: empty
        // under the pause icon, "x1" on the speed button.
        var pause = Button(speedPanel.Transform, "PauseButton", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56), Palette.HudButton, null, "", 24, Palette.Text);
        var pauseIcon = Icon(pause.Transform, "PauseIcon", PauseSprite);
        var playIcon = Icon(pause.Transform, "PlayIcon", PlaySprite);
        // Both icons lie at the same spot in the button's content, so just one may be active at a
        // time; the pause sign is shown first.
        playIcon.SceneObject.SetActive(false);
        // Each x in this row is the previous x plus that button's width plus 10: 0 + 56 + 10 = 66
        // and 66 + 90 + 10 = 166. The last button ends at 166 + 130 = 296, inside the panel's 300.
        var speed = Button(speedPanel.Transform, "SpeedButton", new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(90, 56), Palette.HudButton, null, "x1", 26, Palette.Text);
        var exit = Button(speedPanel.Transform, "ExitButton", new Vector2(0, 0.5f), new Vector2(166, 0), new Vector2(130, 56), Palette.HudButton,
            "ingame_leave", "Leave", 24, Palette.Text);
        // Switched off separately from its panel, so activating the speed panel does not bring up
        // the leave button with it.
        exit.SceneObject.SetActive(false);
        speedPanel.SetActive(false);

        var cheat = Button(root.Transform, "CheatButton", new Vector2(0, 0.5f), new Vector2(12, 40), new Vector2(130, 44), Palette.HudButton,
            "ingame_cheats", "Cheats", 20, Palette.Text);
        var skip = Button(root.Transform, "SkipTutorialButton", new Vector2(0, 0.5f), new Vector2(12, -14), new Vector2(130, 44), Palette.HudButton,
            "skip_tutorial", "Skip tutorial", 18, Palette.Text);
        cheat.SceneObject.SetActive(false);
        skip.SceneObject.SetActive(false);

        // Between the clock and the announcements: the battle waits for the server's next record.
        var wait = Frame(root.Transform, "ServerWait", new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(520, 50));
        var waitText = UiKit.Layered(UiKit.Fill(wait.Transform, "Text"), "", 26, Palette.Text);
        wait.SetActive(false);

        // Added last because the assignments below need the objects and controls made above, and
        // the Fill calls among them put their own controls into the prepared places.
        var play = root.AddComponent<PlayControl>();
        play.battlefield = battlefield;
        play.communicationContent = communication.RectTransform;
        play.playPingControlTemplate = Control.TemplateOf<PlayPingControl>(Templates.Find(PING_PATH)!);
        play.resources = PlayResourcesTemplate.Fill(resources, rate.RectTransform!);
        play.status = HudWidgetTemplates.FillStatus(status);
        play.ultraButton = ultra;
        play.cards = CardPlayTemplates.FillFrame(cards);
        play.countdownContent = countdown.RectTransform;
        play.countdownTemplate = Control.TemplateOf<PlayCountdownControl>(Templates.Find(COUNTDOWN_PATH)!);
        play.announcer = HudWidgetTemplates.FillAnnouncer(announcer);
        play.speedPanel = speedPanel.RectTransform;
        play.pauseButton = pause;
        play.speedButton = speed;
        play.pauseIcon = pauseIcon;
        play.playIcon = playIcon;
        play.exitButton = exit;
        play.animator = animator;
        play.cheatButton = cheat;
        play.skipTutorialButton = skip;
        play.optionButton = option;
        play.optionMenu = optionMenu.RectTransform;
        play.serverWait = wait.RectTransform;
        play.serverWaitText = waitText;
        // These two handlers are methods of PlayControl, so they can be connected only after the
        // component exists. The other buttons are handed over as references without a listener.
        cheat.onClick.AddListener(play.OpenCheats);
        skip.onClick.AddListener(play.SkipTutorial);
    }

    /// <summary>A dark rounded panel: the place of a widget still to come.</summary>
    private static SceneObject Frame(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = UiKit.At(parent, name, anchor, position, size);
        var image = UiKit.Flat(obj, Palette.HudBacking);
        image.Sprite = UiSprites.RoundedPanel;
        image.Mode = ImageMode.Sliced;
        return obj;
    }

    /// <summary>
    /// Makes the clickable panel, a "Content" child holding the label, and the controller that
    /// knows both. Callers and Icon rely on the child's name, and the returned controller is what
    /// PlayControl stores.
    /// </summary>
    private static ButtonController Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? textKey, string text, float fontSize, Color textColor)
    {
        var obj = UiKit.At(parent, name, anchor, position, size);
        var image = UiKit.Flat(obj, color);
        image.Sprite = UiSprites.RoundedPanel;
        image.Mode = ImageMode.Sliced;
        obj.AddComponent<Button>();
        var content = UiKit.Fill(obj.Transform, "Content");
        var label = UiKit.Label(content, text, fontSize, textColor);
        if (textKey != null)
        {
            var layered = content.AddComponent<LayeredTextControl>();
            // The single label is both the whole layer list and the top layer, so text set through
            // the control reaches that one label.
            layered.textLayers = [label];
            layered.topText = label;
            layered.textUid = textKey;
            layered.autoLoadText = true;
        }
        var controller = obj.AddComponent<ButtonController>();
        controller.mainImage = image;
        controller.buttonText = label;
        // The content moves as one piece, so an icon placed inside it travels together with the
        // label.
        controller.contentsToMove = [content.RectTransform!];
        controller.offsetY = 3;
        return controller;
    }

    private static Image Icon(Transform parent, string name, Sprite sprite)
    {
        // Looks for the button's "Content" child so that the icon shares its movement; a parent
        // without such a child holds the icon itself.
        var obj = UiKit.At(parent.Find("Content") ?? parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var image = UiKit.Flat(obj, Palette.Text);
        image.Sprite = sprite;
        // The icon must not catch the pointer, or it would cover the middle of the button's own
        // image.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Two bars of seven columns, 6 to 12 and 19 to 25, with six columns between them and six free
    /// at either side of the 32.
    /// </summary>
    private static Sprite PauseSprite => Draw("pause icon", static (x, y) => (x is >= 6 and < 13) || (x is >= 19 and < 26));

    // Its flat side on the left, its point on the right: the way playing goes.
    private static Sprite PlaySprite => Draw("play icon", static (x, y) => x >= 8 && Math.Abs(y - 15.5f) <= (25 - x) * 0.7f + 0.5f && x < 26);

    /// <summary>
    /// Gives alpha 1 inside the shape and 0 outside, cut to rows 4 to 27. For the play icon, column
    /// 8 allows 17 * 0.7 + 0.5 = 12.4 rows from the centre at 15.5, which fills rows 4 to 27, while
    /// column 25 allows 0.5 and leaves rows 15 and 16 as the point. Each shape needs its own name,
    /// since the sprite is requested by it.
    /// </summary>
    private static Sprite Draw(string name, Func<int, int, bool> inside) => UiSprites.Get(name, () =>
        UiSprites.Alpha(name, 32, 32, (x, y) => y is >= 4 and < 28 && inside(x, y) ? 1 : 0));

    /// <summary>Hidden until the play states start it; "Show" fades it in and rests in "Shown", "ShowFast" shows it at once and rests there.</summary>
    [UiGraph(GRAPH)]
    private static AnimationGraph BuildGraph()
    {
        var hidden = new AnimationClip("PlayControlHidden", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0))], length: 0.01f);
        var shown = new AnimationClip("PlayControlShown", [new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(1))], length: 0.01f);
        var show = new AnimationClip("PlayControlShow", [new FloatTrack("", "CanvasGroup.alpha", Curve.Smooth(0, 0, SHOW_SECONDS, 1))],
            length: SHOW_SECONDS);
        // Taken without a condition when the fade clip has played through. The fade ends at alpha
        // 1, the value Shown holds, so the change without a blend is not visible.
        var toShown = new[] { new GraphTransition("Shown", 1f, 0f, Array.Empty<Condition>()) };
        // The two trigger transitions start from any state, so Show fired while the HUD is already
        // shown runs the fade again from alpha 0. No transition leads back to Hidden.
        return new AnimationGraph("PlayControl", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden),
                new GraphState(PlayControl.SHOW_TRIGGER, show, transitions: toShown),
                new GraphState(PlayControl.SHOW_FAST_TRIGGER, shown),
                new GraphState("Shown", shown),
            }, fromAnyState: new[]
            {
                new GraphTransition(PlayControl.SHOW_TRIGGER, new Condition(PlayControl.SHOW_TRIGGER, ConditionOp.If)),
                new GraphTransition(PlayControl.SHOW_FAST_TRIGGER, new Condition(PlayControl.SHOW_FAST_TRIGGER, ConditionOp.If)),
            }),
        }, new[]
        {
            new GraphParameter(PlayControl.SHOW_TRIGGER, ParameterKind.Trigger),
            new GraphParameter(PlayControl.SHOW_FAST_TRIGGER, ParameterKind.Trigger),
        });
    }
}
