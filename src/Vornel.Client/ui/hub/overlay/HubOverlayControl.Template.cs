/*
 * Builds the overlay bar's object tree in code. Build makes the strip and calls one helper per
 * part; each helper creates the objects, attaches the control, fills the control's fields and
 * returns it, and Build stores it on the overlay. The helpers for the name, currencies, elite and
 * lives take any strip as parent, so they also work outside this bar. The two toasts start
 * invisible and share one animation graph, which ToastAnimator loads by path.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

// The overlay bar's template: the name and level on the left, the currencies and the settings on the right, and
// the alliance and challenge toasts below it. The results popup's counters are built from the same pieces.
public partial class HubOverlayControl
{
    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        UiKit.Fill(rt);
        var overlay = root.AddComponent<HubOverlayControl>();
        var strip = UiKit.Band(root.Transform, "Strip", top: true, HubControl.OVERLAY_HEIGHT);
        overlay.stripBand = UiKit.Flat(strip, Palette.Strip);
        // The strip catches presses across its whole width, so they do not reach what lies beneath
        // it; the thin edge takes none.
        overlay.stripBand.RaycastTarget = true;
        overlay.stripEdge = UiKit.Flat(UiKit.Band(strip.Transform, "Edge", top: false, 3), Palette.StripEdge);
        overlay.stripEdge.RaycastTarget = false;

        overlay.playername = BuildName(strip.Transform);
        // Positions on the right are offsets from the top right corner: gold at -520, gems at
        // -300, elite and lives at -150, settings at -44. Widening one part means moving those to
        // its left.
        overlay.gold = Currency<HubOverlayGoldControl>(strip.Transform, "Gold", new Vector2(-520, -42), HubArt.Coin, Palette.Gold,
            (c, text) => c.goldText = text);
        overlay.gems = Currency<HubOverlayGemsControl>(strip.Transform, "Gems", new Vector2(-300, -42), HubArt.Gem, Palette.GemBlue,
            (c, text) => c.gemsText = text);
        // Elite and lives are given the same position and size, so only one of them should be
        // visible at a time. The elite content starts inactive.
        overlay.elite = BuildElite(strip.Transform);
        overlay.lives = BuildLives(strip.Transform);
        overlay.settingsButton = UiKit.IconButton(strip.Transform, "SettingsButton", UiKit.TopRight, new Vector2(-44, -42), 58,
            HubArt.Gear, Color.White);
        TutorialUIObject.Register(overlay.settingsButton, "HubSettingsButton");
        // The toasts hang from the root rather than the strip, because they appear below it and
        // are placed from the top of the whole overlay.
        overlay.alliance = BuildAllianceToast(root.Transform);
        overlay.challenge = BuildChallengeToast(root.Transform);
    }

    /// <summary>
    /// Builds the pressable name block: the level star on the left, with the name, the alliance and
    /// the experience bar stacked beside it from x 80.
    /// </summary>
    public static HubOverlayNameControl BuildName(Transform strip)
    {
        var obj = UiKit.At(strip, "PlayerName", UiKit.TopLeft, new Vector2(18, -8), new Vector2(420, 68));
        // There is no panel behind this block, so an input graphic gives the button an area to be
        // pressed.
        obj.AddComponent<InputOnlyGraphic>();
        obj.AddComponent<Engine.UI.Button>();
        var name = obj.AddComponent<HubOverlayNameControl>();
        name.button = obj.AddComponent<ButtonController>();
        var star = UiKit.At(obj.Transform, "LevelStar", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(68, 68));
        UiKit.Icon(star, HubArt.Star);
        name.levelText = UiKit.Layered(UiKit.Fill(star.Transform, "Level"), "1", 24, Palette.DarkText);
        var nameObj = UiKit.At(obj.Transform, "Name", UiKit.TopLeft, new Vector2(80, -2), new Vector2(330, 32));
        name.nameText = UiKit.Layered(nameObj, "", 26, Color.White, TextAlignment.MiddleLeft);
        // Markup tags in the player's name label are interpreted, while the alliance label below
        // has this off and prints them as characters.
        foreach (var layer in name.nameText.textLayers)
            layer.RichText = true;
        // Fills the same rectangle as the layered label, so the name appears in the same place
        // whichever label carries it. Only one of the two should hold text at a time; the alliance
        // label has the same pair.
        name.asianNameText = UiKit.Plain(UiKit.Fill(nameObj.Transform, "Fallback"), 26, Color.White, TextAlignment.MiddleLeft);
        var allyObj = UiKit.At(obj.Transform, "Alliance", UiKit.TopLeft, new Vector2(80, -32), new Vector2(200, 18));
        name.allianceNameText = UiKit.Layered(allyObj, "", 16, Palette.DimText, TextAlignment.MiddleLeft);
        foreach (var layer in name.allianceNameText.textLayers)
            layer.RichText = false;
        name.asianAllianceNameText = UiKit.Plain(UiKit.Fill(allyObj.Transform, "Fallback"), 16, Palette.DimText, TextAlignment.MiddleLeft);
        var track = UiKit.At(obj.Transform, "XpBar", new Vector2(0, 0), new Vector2(80, 8), new Vector2(250, 16));
        // The loaded groove picture carries its own colours: the image is not tinted.
        name.expBgImg = UiKit.Panel(track, Color.White);
        // Sprite and mode are set after UiKit.Panel so that they replace whatever it chose.
        name.expBgImg.Sprite = new Sprite("image_global_bar_level", HubArt.Track("image_global_bar_level", Palette.DimText));
        name.expBgImg.Mode = ImageMode.Simple;
        // With 3 units taken off each side, the 250 by 16 track leaves a fill of 244 by 10.
        var fillObj = UiKit.Inset(track.Transform, "Fill", 3);
        var fill = UiKit.Flat(fillObj, Palette.XpFill);
        fill.RaycastTarget = false;
        // Progress is drawn by cutting the image, not resizing it: a FillAmount of 0.5 shows 122
        // of the 244 units, and 0 shows nothing.
        fill.Mode = ImageMode.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0;
        name.expFillImg = fill;
        return name;
    }

    /// <summary>
    /// Builds one currency counter. The caller passes setText because each control keeps its label
    /// in a field of its own, such as goldText or gemsText.
    /// </summary>
    public static T Currency<T>(Transform strip, string name, Vector2 position, Sprite icon, Color color,
        Action<T, LayeredTextControl> setText) where T : Control, new()
    {
        var (chip, text, plus) = UiKit.Counter(strip, name, UiKit.TopRight, position, icon, color);
        var control = chip.AddComponent<T>();
        setText(control, text);
        // Only controls derived from HubOverlayCurrencyControl have a button field; for any other
        // T the plus button is left unassigned.
        if (control is HubOverlayCurrencyControl currency)
            currency.button = plus;
        return control;
    }

    public static HubOverlayEliteControl BuildElite(Transform strip)
    {
        var obj = UiKit.Centered(strip, "Elite", UiKit.TopRight, new Vector2(-150, -42), new Vector2(130, 50));
        // The control sits on the outer object and everything visible under Content, so hiding the
        // content does not deactivate the control that has to show it again.
        var elite = obj.AddComponent<HubOverlayEliteControl>();
        var content = UiKit.Fill(obj.Transform, "Content");
        UiKit.Panel(content, Palette.PanelDark).RaycastTarget = true;
        content.AddComponent<Engine.UI.Button>();
        elite.button = content.AddComponent<ButtonController>();
        elite.icon = UiKit.Centered(content.Transform, "Icon", UiKit.Left, new Vector2(8, 0), new Vector2(48, 48)).RectTransform;
        UiKit.Icon(elite.icon!.SceneObject, HubArt.Token);
        elite.tokensCount = UiKit.Layered(UiKit.Centered(content.Transform, "Count", UiKit.Center, new Vector2(20, 0), new Vector2(70, 40)),
            "0", 24, Color.White);
        // A child of the content, so the season timer disappears together with it.
        var timer = UiKit.Centered(content.Transform, "Timer", UiKit.Bottom, new Vector2(0, -12), new Vector2(130, 22));
        elite.seasonTimer = UiKit.Layered(timer, "", 16, Palette.DimText);
        elite.timerPanel = timer;
        elite.content = content;
        // Starts hidden; code that wants the token count seen must activate the content.
        content.SetActive(false);
        return elite;
    }

    public static HubOverlayLivesControl BuildLives(Transform strip)
    {
        var obj = UiKit.Centered(strip, "Lives", UiKit.TopRight, new Vector2(-150, -42), new Vector2(130, 50));
        UiKit.Panel(obj, Palette.PanelDark);
        var lives = obj.AddComponent<HubOverlayLivesControl>();
        lives.lifeIcon = UiKit.Icon(UiKit.Centered(obj.Transform, "Icon", UiKit.Left, new Vector2(8, 0), new Vector2(44, 44)), HubArt.Heart);
        var row = UiKit.Centered(obj.Transform, "CountAndButton", UiKit.Center, new Vector2(20, 0), new Vector2(80, 40));
        // The layout arranges the count and the add button in the row, which is why both are
        // created at position zero.
        lives.countAndButtonLayout = row.AddComponent<HorizontalLayout>();
        lives.livesCount = UiKit.Layered(UiKit.At(row.Transform, "Count", UiKit.TopLeft, Vector2.Zero, new Vector2(60, 40)), "0/0", 22, Color.White);
        // The wrapper is what the row lays out. The 32 unit button sits centred in its 34 units,
        // and addLivesRect keeps the wrapper so that the slot can be handled as a whole.
        var add = UiKit.At(row.Transform, "AddLives", UiKit.TopLeft, Vector2.Zero, new Vector2(34, 34));
        lives.addLivesButton = UiKit.Button(add.Transform, "AddLivesButton", UiKit.Center, Vector2.Zero, new Vector2(32, 32), Palette.Play, "+", 24);
        lives.addLivesRect = add;
        // Hangs from the outer object, not the row, so the layout does not move it.
        var timer = UiKit.Centered(obj.Transform, "Timer", UiKit.Bottom, new Vector2(40, -12), new Vector2(130, 22));
        lives.livesTimer = UiKit.Layered(timer, "", 16, Palette.DimText);
        lives.timerPanel = timer;
        return lives;
    }

    private static HubOverlayAllianceControl BuildAllianceToast(Transform root)
    {
        var obj = UiKit.Centered(root, "AllianceToast", UiKit.Top, new Vector2(0, -130), new Vector2(620, 70));
        var toast = obj.AddComponent<HubOverlayAllianceControl>();
        var panel = UiKit.Fill(obj.Transform, "Panel");
        UiKit.Panel(panel, Palette.Panel).RaycastTarget = true;
        panel.AddComponent<Engine.UI.Button>();
        toast.button = panel.AddComponent<ButtonController>();
        toast.emblem = UiKit.Icon(UiKit.Centered(panel.Transform, "Emblem", UiKit.Left, new Vector2(40, 0), new Vector2(56, 56)), HubArt.Disc);
        toast.notification = UiKit.Layered(UiKit.Centered(panel.Transform, "Text", UiKit.Center, new Vector2(30, 0), new Vector2(500, 60)),
            "", 20, Color.White, TextAlignment.MiddleLeft);
        // Lets the message carry markup, so names put into it need escaping.
        foreach (var layer in toast.notification.textLayers)
            layer.RichText = true;
        // The group must be on the same object as the animator, because the graph's track has an
        // empty path and drives the alpha of that object.
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        // An invisible toast must not swallow presses. The graph animates alpha only, so this
        // stays false until other code changes it.
        group.BlocksInput = false;
        toast.animator = ToastAnimator(obj);
        return toast;
    }

    private static HubOverlayChallengeControl BuildChallengeToast(Transform root)
    {
        // The challenge's name over its two counts, each under what it counts.
        var obj = UiKit.Centered(root, "ChallengeToast", UiKit.Top, new Vector2(0, -210), new Vector2(360, 110));
        var toast = obj.AddComponent<HubOverlayChallengeControl>();
        UiKit.Panel(UiKit.Fill(obj.Transform, "Panel"), Palette.Panel);
        toast.title = UiKit.Layered(UiKit.Centered(obj.Transform, "Title", UiKit.Top, new Vector2(0, -18), new Vector2(340, 28)), "", 22, Palette.Gold);
        toast.winsTitle = UiKit.Layered(UiKit.Centered(obj.Transform, "WinsTitle", UiKit.Left, new Vector2(90, -2), new Vector2(160, 22)), "", 16, Palette.DimText);
        toast.lossesTitle = UiKit.Layered(UiKit.Centered(obj.Transform, "LossesTitle", UiKit.Right, new Vector2(-90, -2), new Vector2(160, 22)), "", 16, Palette.DimText);
        toast.winsCount = UiKit.Layered(UiKit.Centered(obj.Transform, "Wins", UiKit.Left, new Vector2(90, -32), new Vector2(160, 36)), "0/0", 26, Palette.Play);
        toast.lossesCount = UiKit.Layered(UiKit.Centered(obj.Transform, "Losses", UiKit.Right, new Vector2(-90, -32), new Vector2(160, 36)), "0/0", 26, Palette.Danger);
        var group = obj.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksInput = false;
        // Plays the same graph as the alliance toast, so it is shown through the same state name.
        toast.toasterAnimator = ToastAnimator(obj);
        // Parented to the root, not the toast: it sits in the middle of the overlay and the
        // toast's fading alpha does not affect it.
        var check = UiKit.Centered(root, "BigCheckmark", UiKit.Center, Vector2.Zero, new Vector2(200, 200));
        UiKit.Icon(check, HubArt.Star);
        toast.bigCheckmarkAnimator = check.AddComponent<StateAnimator>();
        toast.onCheckmarkAnimFinished = check.AddComponent<OnAnimFinishedEvent>();
        // Deactivated last, once its components are attached and stored on the toast.
        check.SetActive(false);
        return toast;
    }

    /// <summary>
    /// Path under which ToastGraph is registered and ToastAnimator loads it; the two must match.
    /// </summary>
    private const string TOAST_GRAPH = "UI/Anim/HubToast";
    /// <summary>
    /// Names the show state for both toasts, despite the alliance in it. Code that plays the state
    /// by its text breaks if this changes.
    /// </summary>
    private const string TOAST_SHOW = "HubOverlayAllianceShow";

    // Hidden, then shown for three seconds (fading in and out) when "HubOverlayAllianceShow" plays.
    [UiGraph(TOAST_GRAPH)]
    private static AnimationGraph ToastGraph()
    {
        var hidden = new AnimationClip("HubToastHidden", new ClipTrack[] { new FloatTrack("", "CanvasGroup.alpha", Curve.Constant(0)) },
            length: 0.01f);
        // Alpha rises to 1 within 0.2 seconds, holds until 2.6 and falls to 0 at 3, so the toast
        // is fully visible for 2.4 seconds. The last key matches the clip's length and the hidden
        // clip's 0, which avoids a jump on the way back.
        var show = new AnimationClip("HubToastShow", new ClipTrack[]
        {
            new FloatTrack("", "CanvasGroup.alpha", new Curve((0f, 0f), (0.2f, 1f), (2.6f, 1f), (3f, 0f))),
        }, length: 3f);
        // Show returns to Hidden at its end without a condition, and Hidden has no way out, so
        // each showing needs its own Play.
        return new AnimationGraph("HubToast", new[]
        {
            new GraphLayer("Base", "Hidden", new[]
            {
                new GraphState("Hidden", hidden),
                new GraphState(TOAST_SHOW, show, transitions: new[] { new GraphTransition("Hidden", 1f, 0f, Array.Empty<Condition>()) }),
            }),
        });
    }

    private static StateAnimator ToastAnimator(SceneObject obj)
    {
        var animator = obj.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(TOAST_GRAPH);
        // Runs on unscaled time, so a toast still fades out when game time is slowed or stopped.
        animator.Clock = AnimatorClock.Unscaled;
        return animator;
    }
}
