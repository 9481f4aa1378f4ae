/*
 * Shows two season popups, one for entering the elite league and one for a new season, each with a
 * live countdown to the season's end. A Build method creates each popup's objects and stores them
 * in its public fields; Initialize later fills the labels with localized text and binds the
 * button. Both popups own a SeasonCountdown, which Initialize resets, writes once and then hands
 * to a state machine. The machine's Init state writes the countdown again on each Update until
 * Shutdown stops it.
 */
using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The countdown to the season's end, written when its second changes; empty while no end is known.</summary>
public sealed class SeasonCountdown
{
    /// <summary>
    /// Decides through Changed whether a new number needs writing, so the label is left alone on
    /// updates that bring nothing new.
    /// </summary>
    private readonly CountdownText _text = new();

    /// <summary>
    /// Hands over the localized "end_season_timer" text that the countdown is written with. Callers
    /// do this in Initialize, before the first Write.
    /// </summary>
    public void Reset(ScreenContext.ITexts texts) => _text.Reset(texts.Text("end_season_timer"));

    public void Write(LayeredTextControl? label, User? user)
    {
        if (label == null)
            return;
        // Rounds up, so 59.2 seconds left counts as 60 and zero appears only once the time has
        // really run out. An end already past, such as -5 seconds, is held at 0. The value -1 is
        // kept for "no end known": no user, no season reset value, or no remaining time.
        var seconds = user is { HasSeasonResetValue: true } && user.SeasonExpireIn is { } left ? (long)Math.Max(0, Math.Ceiling(left.TotalSeconds)) : -1;
        if (!_text.Changed(seconds))
            return;
        // Only the -1 marker is negative, because real times are clamped at 0 above. An expired
        // season therefore still gets its timer text, while an unknown end clears the label.
        if (seconds < 0)
            label.text = "";
        else
            _text.Write(label, seconds);
    }
}

/// <summary>The welcome to the elite league, with the time left in the season.</summary>
public class ElitePopupControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/ElitePopupControl.prefab";

    /// <summary>
    /// Filled by Build and read from Initialize on. They are nullable, and Set and
    /// SeasonCountdown.Write skip a label that is missing.
    /// </summary>
    public LayeredTextControl? welcomeTitle, seasonsEndsText, welcomeDesc01, welcomeDesc02, continueButtonText;
    public TweenerButtonController? continueButton;

    private readonly SeasonCountdown _countdown = new();
    /// <summary>
    /// Exists only between Initialize and Shutdown.
    /// </summary>
    private ContextScheduledMachine<ElitePopupControl>? _machine;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(continueButton, OnExit);
        Set(welcomeTitle, "elite_welcome");
        Set(welcomeDesc01, "elite_welcome_01");
        Set(welcomeDesc02, "elite_welcome_02");
        Set(continueButtonText, "continue");
        // Reset comes before the first Write, which needs the timer text. Writing here as well
        // means the label does not depend on when the machine first updates.
        _countdown.Reset(context.Texts);
        _countdown.Write(seasonsEndsText, context.Player.User);
        _machine = new ContextScheduledMachine<ElitePopupControl>(this);
        _machine.Start(new Init(), true);
    }

    /// <summary>
    /// Stops the machine along with the control, because its Init state reads this control's label
    /// and context on each Update.
    /// </summary>
    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
        _machine?.Stop();
        _machine = null;
    }

    private void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = context.Texts.Text(key);
    }

    public void OnExit() => CompetitivePopups.Close(this);

    public sealed class Init : ContextState<ElitePopupControl>
    {
        /// <summary>
        /// Reads the user afresh each time, so a changed or missing user shows at the next update.
        /// Returning Continue keeps this state running, as the countdown has no end state of its
        /// own.
        /// </summary>
        public override Result Update()
        {
            Context._countdown.Write(Context.seasonsEndsText, Context.context.Player.User);
            return Result.Continue;
        }
    }

    /// <summary>
    /// Creates the layout only. The labels get no text here and the button's caption is empty,
    /// since Initialize supplies the localized words.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.elitePopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<ElitePopupControl>();
        p.welcomeTitle = CompetitiveKit.Window(root, new Vector2(700, 440), Palette.Panel, out _);
        UiKit.Icon(UiKit.Centered(root.Transform, "EliteBadge", UiKit.Top, new Vector2(0, -150), new Vector2(120, 120)), HubArt.Token);
        p.welcomeDesc01 = CompetitiveKit.Line(root.Transform, "WelcomeDesc01", UiKit.Center, new Vector2(0, -20), new Vector2(640, 34), 24, Palette.Text);
        p.welcomeDesc02 = CompetitiveKit.Line(root.Transform, "WelcomeDesc02", UiKit.Center, new Vector2(0, -58), new Vector2(640, 30), 20, Palette.DimText);
        p.seasonsEndsText = CompetitiveKit.Line(root.Transform, "SeasonsEndsText", UiKit.Center, new Vector2(0, -96), new Vector2(640, 30), 20, Palette.Gold);
        (p.continueButton, p.continueButtonText) = CompetitiveKit.PressButton(root.Transform, "ContinueButton", UiKit.Bottom, new Vector2(0, 60), new Vector2(260, 76), Palette.Play, "", 30);
    }
}

/// <summary>The new season and the league reset, with the time left in the season.</summary>
public class NewSeasonPopupControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/NewSeasonPopupControl.prefab";

    public LayeredTextControl? newSeasonTitle, seasonEndsInText, resetText, continueButtonText;
    public TweenerButtonController? continueButton;

    private readonly SeasonCountdown _countdown = new();
    private ContextScheduledMachine<NewSeasonPopupControl>? _machine;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(continueButton, OnClose);
        if (newSeasonTitle != null)
            newSeasonTitle.text = context.Texts.Text("new_season_title");
        if (resetText != null)
            resetText.text = context.Texts.Text("new_season_reset");
        if (continueButtonText != null)
            continueButtonText.text = context.Texts.Text("continue");
        // The same order as in the elite popup: reset the text, write once, then let the machine
        // keep the time current.
        _countdown.Reset(context.Texts);
        _countdown.Write(seasonEndsInText, context.Player.User);
        _machine = new ContextScheduledMachine<NewSeasonPopupControl>(this);
        _machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    /// <summary>
    /// Plays the selection sound itself before closing, which the elite popup's OnExit does not do.
    /// </summary>
    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        CompetitivePopups.Close(this);
    }

    /// <summary>
    /// Keeps the countdown going for as long as the popup's machine runs; SeasonCountdown filters
    /// out the updates that change nothing.
    /// </summary>
    public sealed class Init : ContextState<NewSeasonPopupControl>
    {
        public override Result Update()
        {
            Context._countdown.Write(Context.seasonEndsInText, Context.context.Player.User);
            return Result.Continue;
        }
    }

    /// <summary>
    /// Window creates the frame and returns its title label, which is why the title is the only
    /// label not made by Line. The text is left to Initialize.
    /// </summary>
    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.newSeasonPopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<NewSeasonPopupControl>();
        p.newSeasonTitle = CompetitiveKit.Window(root, new Vector2(700, 420), Palette.Panel, out _);
        UiKit.Icon(UiKit.Centered(root.Transform, "SeasonBadge", UiKit.Top, new Vector2(0, -150), new Vector2(110, 110)), HubArt.Star);
        p.resetText = CompetitiveKit.Line(root.Transform, "ResetText", UiKit.Center, new Vector2(0, -30), new Vector2(640, 34), 22, Palette.Text);
        p.seasonEndsInText = CompetitiveKit.Line(root.Transform, "SeasonEndsInText", UiKit.Center, new Vector2(0, -72), new Vector2(640, 30), 20, Palette.Gold);
        (p.continueButton, p.continueButtonText) = CompetitiveKit.PressButton(root.Transform, "ContinueButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(260, 76), Palette.Play, "", 30);
    }
}
