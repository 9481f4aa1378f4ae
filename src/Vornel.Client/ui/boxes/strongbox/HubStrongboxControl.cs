/*
 * Runs the strongbox panel: shows the goal's progress, lets the player claim a full safe and
 * counts down to the next one. Initialize starts a state machine in Idle, which redraws when the
 * goal changes and gives way to ShowTimer when no safe is left; ShowTimer returns to Idle once one
 * is available. OnClaim sends the request and changes the player's values at once, keeping the old
 * ones in _claim. OnAnswer drops that record on success or writes it back on a refusal. The popup
 * at the end explains the strongbox when a claim cannot be made.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The strongbox panel of the PvP tab: ten notches of the goal, the ready state, the claim, a countdown while no
/// safe is to be had, the safe's picture and the VIP tag. A claim opens the safe in the box scene.
/// </summary>
public partial class HubStrongboxControl : Control
{
    /// <summary>
    /// Sizes the notch array and the template's row. A notch stands for one point of the goal.
    /// </summary>
    public const int NOTCHES = 10;

    public TweenerButtonController? claimButton;
    public LayeredTextControl? buttonText;
    public Image? buttonImg;
    public Material? desaturate;
    public SceneObject? readyToOpenPanel;
    public LayeredTextControl? readyToOpenText;
    public LayeredTextControl? nextText;
    public SceneObject? progressContent;
    public Image?[] notches = new Image?[NOTCHES];
    public Sprite? fullNotchSprite;
    public Sprite? emptyNotchSprite;
    public Color fullNotchColor = Palette.Gold;
    public Color emptyNotchColor = Palette.Groove;
    public Image? safeTypeImg;
    public Image? goldSafeImg;
    public SceneObject? alertIcon;
    public SceneObject? vipTag;
    public StateAnimator? animator;

    /// <summary>
    /// Lives from Initialize to Shutdown and is null outside that span.
    /// </summary>
    private ContextScheduledMachine<HubStrongboxControl>? _machine;
    /// <summary>
    /// Set once a request was sent, cleared by the answer or by Shutdown. While it is set, OnClaim
    /// ignores further taps.
    /// </summary>
    private Claim? _claim;
    /// <summary>
    /// Created once and kept, so that adding and removing the listener use the same delegate.
    /// </summary>
    private ServerEvent.Callback? _onAnswer;

    /// <summary>What a sent claim changed, to put back if the server refuses it.</summary>
    private sealed record Claim(int Goal, int Available, DateTime NextAt);

    public bool claiming => _claim != null;

    public ContextScheduledMachine<HubStrongboxControl>? machine => _machine;

    protected override void Initialize()
    {
        base.Initialize();
        alertIcon?.SetActive(false);
        bindings.Tap(claimButton, OnClaim);
        var texts = context.Texts;
        SetText(buttonText, texts.Text("damage_popup_title"));
        SetText(readyToOpenText, texts.Text("daily_goal_detonate"));
        if (buttonImg != null)
            buttonImg.Material = null!;
        _machine = new ContextScheduledMachine<HubStrongboxControl>(this);
        // Idle comes first even when no safe is left: its first Update sees the count of 0 and
        // moves on to ShowTimer.
        _machine.Start(new Idle(), true);
        var player = context.Player.User;
        // Without a player the kind is null, which matches no case, so the template's common safe
        // stays.
        SetPicture(player?.goalType.Value);
        if (player != null)
            bindings.Observe(player.vip, (_, vip) => vipTag?.SetActive(vip));
        // The observer above handles later changes; this line sets the tag for the present value
        // and hides it when there is no player.
        vipTag?.SetActive(player?.vip.Value == true);
    }

    protected override void Shutdown()
    {
        // The machine stops and the listener goes before the base shuts down, so neither a state
        // nor a late answer works on a closed panel.
        _machine?.Stop();
        _machine = null;
        StopListening();
        if (context.Texts.IsAsianLanguage)
        {
            SetText(buttonText, "");
            SetText(readyToOpenText, "");
            SetText(nextText, "");
        }
        base.Shutdown();
    }

    /// <summary>The safe's picture by its kind; another kind changes nothing.</summary>
    private void SetPicture(string? goalType)
    {
        switch (goalType)
        {
            case "common" or "rare" or "epic" or "legd":
                if (safeTypeImg != null)
                {
                    // The picture from BoxArt is shown straight away, and the named sprite is then
                    // requested for the same image.
                    safeTypeImg.Sprite = BoxArt.Safe(goalType);
                    safeTypeImg.SceneObject.SetActive(true);
                    UI.GetSpriteAsync(SafeSprite(goalType), UI.SpriteCategory.Image, safeTypeImg);
                }
                goldSafeImg?.SceneObject.SetActive(false);
                break;
            case "gold":
                if (goldSafeImg != null)
                {
                    goldSafeImg.Sprite = BoxArt.Safe(goalType);
                    goldSafeImg.SceneObject.SetActive(true);
                    UI.GetSpriteAsync("Img_Goldsafe_Gold", UI.SpriteCategory.Image, goldSafeImg);
                }
                safeTypeImg?.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// A kind not listed here falls back to the common sprite.
    /// </summary>
    public static string SafeSprite(string goalType) => goalType switch
    {
        "rare" => "Img_Goldsafe_Rare",
        "epic" => "Img_Goldsafe_Epic",
        "legd" => "Img_Goldsafe_Legendary",
        "gold" => "Img_Goldsafe_Gold",
        _ => "Img_Goldsafe_Common",
    };

    /// <summary>The safe's box: "goldsafe" for the common kind, else "goldsafe_{kind}", or "goldsafe" when that box is missing.</summary>
    public static string SafeBox(string? goalType) => SafeBox(goalType, ScreenContext.Root.Player.Data);

    /// <summary>As <see cref="SafeBox(string?)"/>, in the given tables.</summary>
    public static string SafeBox(string? goalType, StaticData? data)
    {
        // For example, "rare" gives "goldsafe_rare", while null and "common" give the plain name.
        var uid = goalType is null or "common" ? "goldsafe" : "goldsafe_" + goalType;
        // Missing tables also give "goldsafe", so the result is not proof that the box exists;
        // OnClaim checks for that box itself.
        return data?.packs?.ContainsKey(uid) == true ? uid : "goldsafe";
    }

    /// <summary>Four hours for a VIP player, eight otherwise, times the live event's multiplier while it runs.</summary>
    public static long CooldownMs(bool vip, bool eventLive, float multiplier)
    {
        // The multiplier counts just while the event is live. At 0.5, a VIP's 14,400,000 ms become
        // 7,200,000, or two hours; without the event the four hours stand.
        var m = eventLive ? multiplier : 1f;
        return (long)(m * (vip ? 14_400_000f : 28_800_000f));
    }

    /// <summary>
    /// Checks, sends, then changes the player's values before the server has answered. The order
    /// matters: values touched before a failed send would have nothing to restore them.
    /// </summary>
    public void OnClaim()
    {
        // The click sounds even if the tap is then ignored because a claim is pending or the
        // player's data is missing.
        UI.PlayUISound(static s => s.menuUIClickSelection);
        var game = context;
        if (_claim != null || game.Player.User is not { } user || game.Player.Data is not { } data)
            return;
        // Not full, no safe to be had, or no safe box at all: the explanation instead of a sure refusal.
        if (user.goal.Value < user.GoldSafeTarget || user.goldSafeAvailable.Value < 1 || data.packs?.ContainsKey("goldsafe") != true)
        {
            game.Open<HubStrongboxPopupControl>(WindowsManager.MenuLayer.Popup, false, false);
            return;
        }
        var pack = SafeBox(user.goalType.Value, data);
        _onAnswer ??= OnAnswer;
        // Listening starts before the request goes out, so the answer cannot arrive unheard. A
        // result of -1 takes the listener off again and leaves the player's values as they were.
        ServerEvent.AddListener(nameof(OpenPackEvent), _onAnswer);
        if (game.Requests.Send(new OpenPack(Pack: pack, Slot: null, Type: "SAFE", Cost: 0)) == -1)
        {
            ServerEvent.RemoveListener(nameof(OpenPackEvent), _onAnswer);
            return;
        }
        // Must be taken before the lines below change these three values, since a refusal restores
        // exactly what is recorded here.
        _claim = new Claim(user.goal.Value, user.goldSafeAvailable.Value, user.GoldSafeNextAt);
        game.Screens.FadeToOpaque(BoxPopupKit.PACK_FADE_SECONDS);
        user.goldSafeAvailable.Value -= 1;
        // The wait starts when the last safe is spent. Going from 2 to 1 leaves GoldSafeNextAt
        // alone; going from 1 to 0 sets it to now plus the cooldown, with a multiplier of 1 if the
        // constants are missing.
        if (user.goldSafeAvailable.Value < 1)
        {
            var constants = data.constants;
            user.GoldSafeNextAt = BoxPopupKit.Now.AddMilliseconds(CooldownMs(user.vip.Value, user.liveEvents.strongboxCooldownEvent.IsLive,
                constants?.event_strongbox_cooldown_multiplier ?? 1f));
        }
        // Reset last: the change makes Idle redraw, and by then the count is already lowered, so
        // the empty notches stay hidden if that was the last safe.
        user.goal.Value = 0;
    }

    /// <summary>The claim's answer: a refusal puts back what the claim changed; either way the button works again.</summary>
    private void OnAnswer(ServerEvent e)
    {
        // Other events, and an answer with no claim pending, are ignored. The pattern also copies
        // the record into a local, which is needed because StopListening clears the field.
        if (e is not OpenPackEvent open || _claim is not { } claim)
            return;
        StopListening();
        _claim = null;
        // No error means the values set by OnClaim stand, so nothing is written.
        if (open.err == null || context.Player.User is not { } user)
            return;
        // Putting back a count above 0 also brings the panel from ShowTimer to Idle, whose entry
        // redraws the restored goal.
        user.goal.Value = claim.Goal;
        user.goldSafeAvailable.Value = claim.Available;
        user.GoldSafeNextAt = claim.NextAt;
    }

    /// <summary>
    /// Ends the wait for an answer without restoring anything; OnAnswer does the restoring itself,
    /// and Shutdown leaves the values as claimed.
    /// </summary>
    private void StopListening()
    {
        if (_onAnswer != null)
            ServerEvent.RemoveListener(nameof(OpenPackEvent), _onAnswer);
        _claim = null;
    }

    /// <summary>Seconds as two-digit minutes and seconds, at most the target (or what it lacks, inverted).</summary>
    public static string ToTimeString(int totalSeconds, bool inverted)
    {
        // With a target of 90, 125 seconds are cut to 90 and give "01:30"; inverted, 30 seconds
        // leave 60 and give "01:00". Without a player the target is 0, so the result for zero or
        // more seconds is "00:00".
        var target = ScreenContext.Root.Player.User?.GoldSafeTarget ?? 0;
        var s = Math.Min(totalSeconds, target);
        if (inverted)
            s = target - s;
        var minutes = (s / 60).ToString("00", CultureInfo.InvariantCulture);
        var seconds = (s % 60).ToString("00", CultureInfo.InvariantCulture);
        return string.Concat(minutes.AsSpan(0, 2), ":", seconds.AsSpan(0, 2));
    }

    /// <summary>
    /// Brings the panel in line with the goal and the safe count; Idle calls it on entry and at
    /// each change of the goal. Without a player it leaves everything as it is.
    /// </summary>
    private void Redraw()
    {
        if (context.Player.User is not { } user)
            return;
        var goal = user.goal.Value;
        var full = goal >= user.GoldSafeTarget;
        for (var n = 0; n < notches.Length; n++)
            if (notches[n] is { } notch)
            {
                // Notches fill from the left: a goal of 3 lights indexes 0, 1 and 2.
                notch.Sprite = n < goal ? fullNotchSprite : emptyNotchSprite;
                notch.Color = n < goal ? fullNotchColor : emptyNotchColor;
            }
        readyToOpenPanel?.SetActive(full);
        // The alert waits until the player is past the Mission step of the tutorial, even if the
        // safe is full.
        alertIcon?.SetActive(full && context.Player.NewUserStep > TutorialStep.Mission);
        // Not full and no safe left hides both the notches and the ready text, which leaves the
        // space to ShowTimer's countdown.
        progressContent?.SetActive(!full && user.goldSafeAvailable.Value > 0);
        animator?.SetBool("Ready", full);
    }

    /// <summary>A safe can be claimed (or the count is below 0 after a claim): the notches follow the goal.</summary>
    public class Idle : ContextState<HubStrongboxControl>
    {
        private Action<int, int>? _onGoal;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            if (c.buttonImg != null)
                c.buttonImg.Material = null!;
            c.progressContent?.SetActive(true);
            _onGoal = (_, _) => c.Redraw();
            if (c.context.Player.User is { } user)
                bindings.Observe(user.goal, _onGoal);
            // Corrects the progress area switched on above to the real state; without a player
            // that area simply stays visible.
            c.Redraw();
        }

        /// <summary>
        /// Compares with exactly 0, so a negative count stays in Idle, and so does a missing
        /// player, whose null is not equal to 0.
        /// </summary>
        public override Result Update() =>
            Context.context.Player.User?.goldSafeAvailable.Value == 0 ? Result.TransitionTo(new ShowTimer()) : Result.Continue;

    }

    /// <summary>No safe to be had: the countdown to the next, written when its second changes.</summary>
    public class ShowTimer : ContextState<HubStrongboxControl>
    {
        /// <summary>
        /// Raised by the observer and read in Update, so the change of state happens in the
        /// machine's own step and not inside the value's callback.
        /// </summary>
        private bool _avail;
        private readonly CountdownText _countdown = new();
        private Action<int, int>? _onAvailable;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var c = Context;
            // Greys the button while waiting; Idle takes the material off again on entry.
            if (c.buttonImg != null)
                c.buttonImg.Material = c.desaturate!;
            c.nextText?.SceneObject.SetActive(true);
            c.progressContent?.SetActive(false);
            c.readyToOpenPanel?.SetActive(false);
            c.alertIcon?.SetActive(false);
            c.animator?.SetBool("Ready", false);
            _countdown.Reset(c.context.Texts.Text("daily_new_goal_timer"));
            _onAvailable = (_, now) =>
            {
                if (now > 0)
                    _avail = true;
            };
            if (c.context.Player.User is { } user)
            {
                bindings.Observe(user.goldSafeAvailable, _onAvailable);
                // The observer reports changes, so the present value is read as well: a safe
                // already there on entry sends the panel back to Idle at the next Update.
                _avail = user.goldSafeAvailable.Value > 0;
            }
        }

        public override Result Update()
        {
            if (_avail)
                return Result.TransitionTo(new Idle());
            if (Context.context.Player.User is { } user && Context.nextText is { } text)
            {
                // Worked out anew from GoldSafeNextAt at each Update, so a moved time shows up
                // without restarting the state.
                var left = BoxPopupKit.SecondsUntil(user.GoldSafeNextAt);
                if (_countdown.Changed(left))
                    _countdown.Write(text, left);
            }
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            // The countdown shares its place with the notches and the ready text, so it has to go
            // before Idle shows either.
            Context.nextText?.SceneObject.SetActive(false);
            base.TransitionOut();
        }
    }

    private static void SetText(LayeredTextControl? t, string value)
    {
        if (t != null)
            t.text = value;
    }
}

/// <summary>What the strongbox is: shown when a claim cannot be made; a tap anywhere closes it.</summary>
public partial class HubStrongboxPopupControl : Control
{
    public LayeredTextControl? title;
    public LayeredTextControl? description;
    public ClickCatcher? clickcatcher;

    private Action? _onClose;

    protected override void Initialize()
    {
        base.Initialize();
        // One kept delegate serves both the subscribe and the unsubscribe action handed to the
        // bindings, so the handler that was added is the one removed.
        _onClose ??= OnClose;
        if (clickcatcher != null)
            bindings.Add(() => clickcatcher.OnClick += _onClose, () => clickcatcher.OnClick -= _onClose);
        if (title != null)
            title.text = context.Texts.Text("what_is_strongbox");
        if (description != null)
            description.text = context.Texts.Text("damage_popup_desc");
    }

    public void OnClose() => BoxWindows.Close(this);
}
