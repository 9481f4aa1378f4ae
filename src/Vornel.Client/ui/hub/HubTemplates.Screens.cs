/*
 * Builds the scene trees of the hub's overlay bar and of its tab screens in code, adding the
 * controls and storing the parts they drive in their fields. BuildOverlay lays out the strip and
 * calls one builder per item, keeping the control each returns. Host makes the frame common to the
 * tab screens, then hands the control and its stage to an optional callback; the tab builders at
 * the end have that shape. The builders set only positions, looks and starting texts, leaving live
 * values to the controls. Both toasts share one animation graph, registered on first use.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The overlay bar's template and the tab screens' hosts.
public static partial class HubTemplates
{
    // ---- the overlay bar: the name and level on the left, the currencies and the settings on the right

    private static void BuildOverlay(SceneObject root)
    {
        var rt = root.RectTransform!;
        UiLayout.Fill(rt);
        var overlay = root.AddComponent<HubOverlayControl>();
        var strip = HubUi.Band(root.Transform, "Strip", top: true, OVERLAY_HEIGHT);
        // The strip is a raycast target, so presses on the bar land on it; the thin edge line is
        // purely decorative and takes none.
        UITemplates.Panel(strip, HubArt.Strip).RaycastTarget = true;
        UITemplates.Panel(HubUi.Band(strip.Transform, "Edge", top: false, 3), new Color(1f, 0.8f, 0.26f, 0.5f)).RaycastTarget = false;

        overlay.playername = BuildName(strip.Transform);
        // Both chips are 200 wide and their positions are 220 apart, which leaves a gap of 20.
        // Widening the chip in Currency means moving these too.
        overlay.gold = Currency<HubOverlayGoldControl>(strip.Transform, "Gold", new Vector2(-520, -42), HubArt.Coin, HubArt.Gold,
            (c, text) => c.goldText = text);
        overlay.gems = Currency<HubOverlayGemsControl>(strip.Transform, "Gems", new Vector2(-300, -42), HubArt.Gem, HubArt.GemBlue,
            (c, text) => c.gemsText = text);
        // Elite and lives are given the same position and size. The elite content starts inactive,
        // so the lives show there until the elite content is switched on.
        overlay.elite = BuildElite(strip.Transform);
        overlay.lives = BuildLives(strip.Transform);
        overlay.settingsButton = HubUi.IconButton(strip.Transform, "SettingsButton", HubUi.TopRight, new Vector2(-44, -42), 58,
            HubArt.Gear, Color.White);
        // The toasts hang from the root and not from the strip. Both are 70 high and their
        // positions are 80 apart, so they can show together with 10 between them.
        overlay.alliance = BuildAllianceToast(root.Transform);
        overlay.challenge = BuildChallengeToast(root.Transform);
    }

    internal static HubOverlayNameControl BuildName(Transform strip)
    {
        var obj = HubUi.At(strip, "PlayerName", HubUi.TopLeft, new Vector2(18, -8), new Vector2(420, 68));
        // The button components sit on the block that holds the star, the names and the XP bar, so
        // the whole block acts as one button.
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Engine.UI.Button>();
        var name = obj.AddComponent<HubOverlayNameControl>();
        name.button = obj.AddComponent<ButtonController>();
        var star = HubUi.At(obj.Transform, "LevelStar", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(68, 68));
        HubUi.Icon(star, HubArt.Star);
        name.levelText = HubUi.Layered(HubUi.Fill(star.Transform, "Level"), "1", 24, new Color(0.25f, 0.14f, 0.02f));
        var nameObj = HubUi.At(obj.Transform, "Name", HubUi.TopLeft, new Vector2(80, -2), new Vector2(330, 32));
        name.nameText = HubUi.Layered(nameObj, "", 26, Color.White, TextAlignment.MiddleLeft);
        // A layered text is made of several text objects, so the flag has to be set on each layer.
        // Markup works in the player's name but is turned off below for the alliance name, which
        // then shows any tags as typed.
        foreach (var layer in name.nameText.textLayers)
            layer.RichText = true;
        // Shares the name's box, size and alignment, so either text can take the other's place
        // without moving anything. The alliance name below has the same pair.
        name.asianNameText = HubUi.Plain(HubUi.Fill(nameObj.Transform, "Fallback"), 26, Color.White, TextAlignment.MiddleLeft);
        var allyObj = HubUi.At(obj.Transform, "Alliance", HubUi.TopLeft, new Vector2(80, -32), new Vector2(200, 18));
        name.allianceNameText = HubUi.Layered(allyObj, "", 16, HubArt.DimText, TextAlignment.MiddleLeft);
        foreach (var layer in name.allianceNameText.textLayers)
            layer.RichText = false;
        name.asianAllianceNameText = HubUi.Plain(HubUi.Fill(allyObj.Transform, "Fallback"), 16, HubArt.DimText, TextAlignment.MiddleLeft);
        var track = HubUi.At(obj.Transform, "XpBar", new Vector2(0, 0), new Vector2(80, 8), new Vector2(250, 16));
        // The loaded groove picture carries its own colours: the image is not tinted.
        name.expBgImg = HubUi.Panel(track, Color.White);
        name.expBgImg.Sprite = new Sprite("image_global_bar_level", HubArt.Track("image_global_bar_level", HubArt.DimText));
        name.expBgImg.Mode = ImageMode.Simple;
        // The inset keeps the groove's rim visible around the fill.
        var fillObj = HubUi.Inset(track.Transform, "Fill", 3);
        var fill = UITemplates.Panel(fillObj, HubArt.XpFill);
        fill.RaycastTarget = false;
        // Progress is shown by uncovering the image, not by resizing it: a FillAmount of 0.25
        // shows a quarter of the bar. It starts empty.
        fill.Mode = ImageMode.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0;
        name.expFillImg = fill;
        return name;
    }

    /// <summary>
    /// Builds one currency chip: icon, amount and plus button. T is only known to be a Control, so
    /// this method can't reach fields such as goldText; the caller's setText stores the amount text
    /// in the right one.
    /// </summary>
    internal static T Currency<T>(Transform strip, string name, Vector2 position, Sprite icon, Color color,
        Action<T, LayeredTextControl> setText) where T : Control, new()
    {
        var chip = HubUi.Centered(strip, name, HubUi.TopRight, position, new Vector2(200, 50));
        HubUi.Panel(chip, HubArt.PanelDark).RaycastTarget = true;
        HubUi.Icon(HubUi.Centered(chip.Transform, "Icon", HubUi.Left, new Vector2(8, 0), new Vector2(56, 56)), icon);
        var text = HubUi.Layered(HubUi.Centered(chip.Transform, "Amount", HubUi.Center, new Vector2(8, 0), new Vector2(120, 40)),
            "0", 26, color, TextAlignment.MiddleCenter);
        var plus = HubUi.Button(chip.Transform, "Add", HubUi.Right, new Vector2(-18, 0), new Vector2(34, 34), HubArt.Play, "+", 26);
        var control = chip.AddComponent<T>();
        setText(control, text);
        // Only controls derived from HubOverlayCurrencyControl have a field for the plus button.
        // For another T the button is still built, but the control gets no reference to it.
        if (control is HubOverlayCurrencyControl currency)
            currency.button = plus;
        return control;
    }

    internal static HubOverlayEliteControl BuildElite(Transform strip)
    {
        var obj = HubUi.Centered(strip, "Elite", HubUi.TopRight, new Vector2(-150, -42), new Vector2(130, 50));
        // The control goes on the outer object and the visible parts go under Content. Hiding
        // Content therefore leaves the control's own object active, able to show it again.
        var elite = obj.AddComponent<HubOverlayEliteControl>();
        var content = HubUi.Fill(obj.Transform, "Content");
        HubUi.Panel(content, HubArt.PanelDark).RaycastTarget = true;
        content.AddComponent<Engine.UI.Button>();
        elite.button = content.AddComponent<ButtonController>();
        elite.icon = HubUi.Centered(content.Transform, "Icon", HubUi.Left, new Vector2(8, 0), new Vector2(48, 48)).RectTransform;
        HubUi.Icon(elite.icon!.SceneObject, HubArt.Token);
        elite.tokensCount = HubUi.Layered(HubUi.Centered(content.Transform, "Count", HubUi.Center, new Vector2(20, 0), new Vector2(70, 40)),
            "0", 24, Color.White);
        // Lives under Content, so it disappears with it. The same object is both the label's home
        // and timerPanel, so hiding the panel hides the text as well.
        var timer = HubUi.Centered(content.Transform, "Timer", HubUi.Bottom, new Vector2(0, -12), new Vector2(130, 22));
        elite.seasonTimer = HubUi.Layered(timer, "", 16, HubArt.DimText);
        elite.timerPanel = timer;
        elite.content = content;
        content.SetActive(false);
        return elite;
    }

    internal static HubOverlayLivesControl BuildLives(Transform strip)
    {
        var obj = HubUi.Centered(strip, "Lives", HubUi.TopRight, new Vector2(-150, -42), new Vector2(130, 50));
        HubUi.Panel(obj, HubArt.PanelDark);
        var lives = obj.AddComponent<HubOverlayLivesControl>();
        lives.lifeIcon = HubUi.Icon(HubUi.Centered(obj.Transform, "Icon", HubUi.Left, new Vector2(8, 0), new Vector2(44, 44)), HubArt.Heart);
        // The layout component arranges the count and the add button in a row, which is why both
        // are created at position zero.
        var row = HubUi.Centered(obj.Transform, "CountAndButton", HubUi.Center, new Vector2(20, 0), new Vector2(80, 40));
        lives.countAndButtonLayout = row.AddComponent<HorizontalLayout>();
        lives.livesCount = HubUi.Layered(HubUi.At(row.Transform, "Count", HubUi.TopLeft, Vector2.Zero, new Vector2(60, 40)), "0/0", 22, Color.White);
        // A wrapper slightly larger than the button, 34 against 32. It is the wrapper, not the
        // button, that is the row's child and is stored as addLivesRect, so switch the wrapper to
        // show or hide the button with its slot.
        var add = HubUi.At(row.Transform, "AddLives", HubUi.TopLeft, Vector2.Zero, new Vector2(34, 34));
        lives.addLivesButton = HubUi.Button(add.Transform, "AddLivesButton", HubUi.Center, Vector2.Zero, new Vector2(32, 32), HubArt.Play, "+", 24);
        lives.addLivesRect = add;
        var timer = HubUi.Centered(obj.Transform, "Timer", HubUi.Bottom, new Vector2(40, -12), new Vector2(130, 22));
        lives.livesTimer = HubUi.Layered(timer, "", 16, HubArt.DimText);
        lives.timerPanel = timer;
        return lives;
    }

    private static HubOverlayAllianceControl BuildAllianceToast(Transform root)
    {
        var obj = HubUi.Centered(root, "AllianceToast", HubUi.Top, new Vector2(0, -130), new Vector2(620, 70));
        var toast = obj.AddComponent<HubOverlayAllianceControl>();
        var panel = HubUi.Fill(obj.Transform, "Panel");
        HubUi.Panel(panel, HubArt.Panel).RaycastTarget = true;
        panel.AddComponent<Engine.UI.Button>();
        toast.button = panel.AddComponent<ButtonController>();
        toast.emblem = HubUi.Icon(HubUi.Centered(panel.Transform, "Emblem", HubUi.Left, new Vector2(40, 0), new Vector2(56, 56)), HubArt.Disc);
        toast.notification = HubUi.Layered(HubUi.Centered(panel.Transform, "Text", HubUi.Center, new Vector2(30, 0), new Vector2(500, 60)),
            "", 20, Color.White, TextAlignment.MiddleLeft);
        foreach (var layer in toast.notification.textLayers)
            layer.RichText = true;
        // The toast is hidden by zero alpha and stays active, so its animator can run. The show
        // clip moves only the alpha; BlocksInput keeps this value until other code changes it.
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        toast.animator = ToastAnimator(obj, "HubOverlayAllianceShow");
        return toast;
    }

    private static HubOverlayChallengeControl BuildChallengeToast(Transform root)
    {
        var obj = HubUi.Centered(root, "ChallengeToast", HubUi.Top, new Vector2(0, -210), new Vector2(360, 70));
        var toast = obj.AddComponent<HubOverlayChallengeControl>();
        HubUi.Panel(HubUi.Fill(obj.Transform, "Panel"), HubArt.Panel);
        toast.winsCount = HubUi.Layered(HubUi.Centered(obj.Transform, "Wins", HubUi.Left, new Vector2(90, 0), new Vector2(160, 50)), "0/0", 26, HubArt.Play);
        toast.lossesCount = HubUi.Layered(HubUi.Centered(obj.Transform, "Losses", HubUi.Right, new Vector2(-90, 0), new Vector2(160, 50)), "0/0", 26, HubArt.Danger);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        // Must pass the same state name as the alliance toast: the graph is shared, and the name
        // given by whichever call registers it is the one it holds.
        toast.toasterAnimator = ToastAnimator(obj, "HubOverlayAllianceShow");
        // Parented to the root and not to the toast, so the toast's zero alpha doesn't hide it. It
        // starts inactive instead, and the toast keeps its animator and its finish event.
        var check = HubUi.Centered(root, "BigCheckmark", HubUi.Center, Vector2.Zero, new Vector2(200, 200));
        HubUi.Icon(check, HubArt.Star);
        toast.bigCheckmarkAnimator = check.AddComponent<Engine.Animation.StateAnimator>();
        toast.onCheckmarkAnimFinished = check.AddComponent<OnAnimFinishedEvent>();
        check.SetActive(false);
        return toast;
    }

    private static Engine.Animation.StateAnimator ToastAnimator(SceneObject obj, string showState)
    {
        // Attaches an animator that plays the shared toast graph. The first call registers the
        // graph under this path and later calls reuse it, so showState has an effect only the
        // first time and callers have to agree on it.
        var path = "UI/Anim/HubToast";
        if (Engine.Animation.AnimationAssets.LoadGraph(path) == null)
        {
            // The graph's starting state: it holds the alpha at 0, so a toast stays unseen until
            // it is played.
            var hidden = new Engine.Animation.AnimationClip("HubToastHidden", new Engine.Animation.ClipTrack[]
            {
                new Engine.Animation.FloatTrack("", "CanvasGroup.alpha", Engine.Animation.Curve.Constant(0)),
            }, length: 0.01f);
            // Fades in over 0.2 seconds, stays fully visible until 2.6, and is gone at 3. The
            // clip's length has to match the curve's last key.
            var show = new Engine.Animation.AnimationClip("HubToastShow", new Engine.Animation.ClipTrack[]
            {
                new Engine.Animation.FloatTrack("", "CanvasGroup.alpha",
                    new Engine.Animation.Curve((0f, 0f), (0.2f, 1f), (2.6f, 1f), (3f, 0f))),
            }, length: 3f);
            // The show state returns to Hidden with no condition, so a toast ends by itself and
            // its caller need not hide it. No transition leads the other way: the show state has
            // to be started by name.
            Engine.Animation.AnimationAssets.RegisterGraph(path, () => new Engine.Animation.AnimationGraph("HubToast", new[]
            {
                new Engine.Animation.GraphLayer("Base", "Hidden", new[]
                {
                    new Engine.Animation.GraphState("Hidden", hidden),
                    new Engine.Animation.GraphState(showState, show, transitions: new[] { new Engine.Animation.GraphTransition("Hidden", 1f, 0f, Array.Empty<Engine.Animation.Condition>()) }),
                }),
            }));
        }
        var animator = obj.AddComponent<Engine.Animation.StateAnimator>();
        animator.Graph = Engine.Animation.AnimationAssets.LoadGraph(path);
        // The unscaled clock keeps a toast at its normal speed when game time is slowed or paused.
        animator.Clock = Engine.Animation.AnimatorClock.Unscaled;
        return animator;
    }

    // ---- the tab screens: a title over a stage

    private static void Host<T>(SceneObject root, string name, string titleKey, string subtitleKey, Action<T, SceneObject>? extra)
        where T : HubTabHostControl, new()
    {
        // Builds what the tab screens have in common on the given root: a stage with a title and
        // subtitle, and the transition. The texts start empty; the host gets the keys to fill them
        // from.
        root.Name = name;
        UiLayout.Fill(root.RectTransform!);
        var stage = HubUi.Inset(root.Transform, "Stage", 24);
        // Takes the panel colour at 0.55 alpha, so the hub's backdrop shows through the stage.
        HubUi.Panel(stage, new Color(HubArt.Panel.R, HubArt.Panel.G, HubArt.Panel.B, 0.55f));
        var host = root.AddComponent<T>();
        host.titleKey = titleKey;
        host.subtitleKey = subtitleKey;
        host.title = HubUi.Layered(HubUi.Centered(stage.Transform, "Title", HubUi.Top, new Vector2(0, -52), new Vector2(900, 64)), "", 46, HubArt.Gold);
        host.subtitle = HubUi.Layered(HubUi.Centered(stage.Transform, "Subtitle", HubUi.Top, new Vector2(0, -104), new Vector2(900, 36)), "", 26, HubArt.DimText);
        UITemplates.AddTransition(root, popup: false);
        // Runs last, when the host's fields are set and the stage exists, so the callback may use
        // both. A null callback leaves the plain titled stage.
        extra?.Invoke(host, stage);
    }

    private static void BuildHome(HubHomeControl home, SceneObject stage)
    {
        var row = HubUi.Centered(stage.Transform, "Factions", HubUi.Center, new Vector2(0, -30), new Vector2(600, 180));
        // The start and step are set by hand for three emblems: -200, 0 and 200, with 50 between
        // icons 150 wide. A fourth would land at 400, outside the row's 600 width, so a longer
        // list needs new numbers.
        var x = -200f;
        foreach (var faction in HubFactionsControl.FactionUids)
        {
            HubUi.Icon(HubUi.Centered(row.Transform, faction, HubUi.Center, new Vector2(x, 0), new Vector2(150, 150)), HubArt.FactionEmblem(faction));
            x += 200;
        }
    }

    /// <summary>
    /// The anchor (0, 1) is the stage's top left corner, so the offset runs 90 to the right and 50
    /// down.
    /// </summary>
    private static void BuildPve(HubPveControl pve, SceneObject stage) =>
        pve.backButton = HubUi.Button(stage.Transform, "BackButton", new Vector2(0, 1), new Vector2(90, -50), new Vector2(140, 52),
            HubArt.PanelDark, "Back", 24);

    private static void BuildPvp(HubPvpControl pvp, SceneObject stage)
    {
        var obj = HubUi.Centered(stage.Transform, "PlayButton", HubUi.Center, new Vector2(0, -40), new Vector2(340, 120));
        var image = UITemplates.Panel(obj, Color.White);
        image.Sprite = HubArt.Tile("play", HubArt.Play);
        image.Mode = ImageMode.Sliced;
        // Holds the label apart from the plate. The controller moves only this child, by the 6 set
        // in offsetY, while the plate and its press area stay in place.
        var content = HubUi.Fill(obj.Transform, "Content");
        var label = HubUi.Layered(content, "PLAY", 56, Color.White);
        var button = obj.AddComponent<TweenerButtonController>();
        button.contentToMove = content.RectTransform;
        button.offsetY = 6;
        button.layeredText = label;
        pvp.playButton = button;
    }

    /// <summary>
    /// The collection fills the stage, the title's area included, so its own contents have to leave
    /// room for the title.
    /// </summary>
    private static void BuildArmy(HubArmyControl army, SceneObject stage) =>
        army.collection = HubUi.Fill(stage.Transform, "Collection").AddComponent<DeckEditorCollectionControl>();

    private static void BuildFactions(HubFactionsControl chooser, SceneObject stage)
    {
        var buttons = new List<ButtonController>();
        // Steps of 300 with buttons 260 wide leave gaps of 40; as on the home screen, the start
        // value centres exactly three.
        var x = -300f;
        foreach (var faction in HubFactionsControl.FactionUids)
        {
            var button = HubUi.Button(stage.Transform, faction, HubUi.Center, new Vector2(x, -40), new Vector2(260, 280),
                HubArt.PanelDark, "", 30);
            HubUi.Icon(HubUi.Centered(button.SceneObject.Transform, "Emblem", HubUi.Center, new Vector2(0, 30), new Vector2(170, 170)),
                HubArt.FactionEmblem(faction));
            // Pushes the label's top edge down by 210, which on a 280 high button leaves a band of
            // 70 at the bottom for the name, below the emblem.
            button.buttonLayerdText!.SceneObject.RectTransform!.OffsetMax = new Vector2(0, -210);
            // A uid other than "blue" or "red" gets the last name, so a new faction needs its own
            // case here.
            button.text = faction switch { "blue" => "Blue Army", "red" => "Red Army", _ => "Black Army" };
            buttons.Add(button);
            x += 300;
        }
        // The buttons keep the order of FactionUids, so a button's index is also the index of its
        // faction's uid.
        chooser.factionButtons = buttons.ToArray();
    }
}
