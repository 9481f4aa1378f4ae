/*
 * Drives the home tile for challenges and live events, and the popup that describes an event. The
 * tile is a state machine that starts in Idle: Idle's Update looks for a challenge first and an
 * event second, and both showing states return to Idle when their subject ends, so every switch
 * passes through it. The active state installs the tile's tap action in _onClick and removes it on
 * leaving. A tap opens the challenge window or the event popup, which reads the player's current
 * event for itself.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The home tile of the player's challenge while one runs unclaimed, else of the current or next live event, else
/// an empty tile: its countdown, the challenge's picture and a mark for a challenge not opened yet.
/// </summary>
public class HubHomeEventControl : HubHomeTileControl
{
    public Image? buttonImg;
    public LayeredTextControl? eventTimer;
    public Image? eventImage;
    public RawImage? challengeImage, challengeImage2;
    public Image? alertIcon;

    /// <summary>The tile's animation, with the boolean "Ready".</summary>
    public Engine.Animation.StateAnimator? animator;

    public Color yellow = Palette.Gold, green = Palette.Play, gray = Palette.DimText;

    /// <summary>
    /// Countdown formats read once in Initialize, because the states use them on each update. A
    /// later change of texts reaches them only when Initialize runs again.
    /// </summary>
    private string _startsIn = "", _endsIn = "", _completed = "";
    private ContextScheduledMachine<HubHomeEventControl>? _machine;
    private readonly HomeCountdown _countdown = new();
    /// <summary>
    /// Set by the showing states on entry and cleared when they leave. While it is null, as in
    /// Idle, a tap does nothing.
    /// </summary>
    private Action? _onClick;

    public const string BUTTON_EVENT = "button_global_home_event_a";
    public const string BUTTON_CHALLENGE = "button_global_home_challenge_a";

    private bool _ready;

    /// <summary>The challenge's reward can be claimed: the animation's "Ready", which lights the tile's glow.</summary>
    public bool Ready
    {
        get => _ready;
        private set
        {
            // The value is kept as well as sent on, so Ready can be read even when the tile has no
            // animator.
            _ready = value;
            animator?.SetBool(HomeAnimations.READY, value);
        }
    }

    public State? Current => _machine?.GetCurrentState();

    protected override void Initialize()
    {
        base.Initialize();
        _startsIn = HomeText.Get(context.Texts, "event_starts_in");
        _endsIn = HomeText.Get(context.Texts, "event_timer");
        _completed = HomeText.Get(context.Texts, "challenge_completed");
        // Hidden until a challenge state decides otherwise; live events do not use the mark.
        alertIcon?.SceneObject.SetActive(false);
        _machine = new ContextScheduledMachine<HubHomeEventControl>(this);
        _machine.Start(new Idle(), true);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _machine?.Stop();
        _machine = null;
    }

    protected override void OnClick() => _onClick?.Invoke();

    /// <summary>The icon of a live event; none for a uid outside the five.</summary>
    public static string? EventIcon(string? uid) => uid switch
    {
        "honor" => "Icon_Event_honorx2",
        "victoryGold" => "Icon_Event_victorygoldx2",
        "strongboxCooldown" => "Icon_Event_strongboxcooldownx2",
        "freePackTibbles" => "Icon_Event_freepacktibblesx2",
        "requestGold" => "Icon_Event_requestgoldx2",
        _ => null,
    };

    private Challenge? Challenge => context.Player.User?.challenge;
    private LiveEvents? Live => context.Player.User?.liveEvents;
    private static DateTime Now => ServerObject.LocalNow;

    /// <summary>
    /// A claimed challenge no longer counts, even while HasChallenge is still true.
    /// </summary>
    private bool ChallengeShown => Challenge is { HasChallenge: true } c && !c.claimed.Value;

    /// <summary>
    /// An event that is only announced as next is enough to take the tile.
    /// </summary>
    private bool EventShown => Live is { } l && (l.HasEvent || l.HasNextEvent);

    // The challenge's window while it has one, else the current event's.
    private (DateTime begins, DateTime ends) Window()
    {
        if (Challenge is { HasChallenge: true } c)
            return (c.beginsAt, c.endsAt);
        if (Live?.CurrentEvent is { } e)
            return (e.BeginsAt, e.EndsAt);
        // Both ends in the distant past make Count write nothing.
        return (DateTime.MinValue, DateTime.MinValue);
    }

    private void Button(string sprite)
    {
        if (buttonImg != null)
            UI.GetSpriteAsync(sprite, UI.SpriteCategory.Button, buttonImg);
    }

    private void SetTitle(string text)
    {
        if (title != null)
            title.text = text;
    }

    /// <summary>No challenge or event: "no event", no countdown, no tap.</summary>
    public sealed class Idle : ContextState<HubHomeEventControl>
    {
        /// <summary>
        /// Whether this visit to Idle has already requested the button's sprite.
        /// </summary>
        private bool _validImage;

        public override void TransitionIn()
        {
            var t = Context;
            _validImage = false;
            t.SetTitle(HomeText.Get(Context.context.Texts, "current_event_null"));
            if (t.eventTimer != null)
                t.eventTimer.text = "";
            if (t.button != null)
                t.button.interactable = false;
            t.eventImage?.SceneObject.SetActive(false);
            t.challengeImage?.SceneObject.SetActive(false);
        }

        public override Result Update()
        {
            // The challenge is tested before the event, which gives it precedence when both are
            // available.
            if (Context.ChallengeShown)
                return Result.TransitionTo(new ShowChallenge());
            if (Context.EventShown)
                return Result.TransitionTo(new ShowLiveEvent());
            // The sprite is requested only once an update finds nothing to show. Passing through
            // Idle on the way to another state therefore skips it, and later updates do not repeat
            // it.
            if (!_validImage)
            {
                Context.Button(BUTTON_EVENT);
                _validImage = true;
            }
            return Result.Continue;
        }
    }

    /// <summary>The countdown to the start, else to the end.</summary>
    public abstract class ShowEvent : ContextState<HubHomeEventControl>
    {
        /// <summary>
        /// Entry steps for the event look. ShowChallenge does not call it, because it needs the
        /// challenge button sprite, and resets the countdown itself.
        /// </summary>
        protected void Enter()
        {
            Context.Button(BUTTON_EVENT);
            Context._countdown.Reset();
        }

        /// <summary>
        /// Before the start it counts to the start, afterwards to the end. Once the end has passed
        /// it writes nothing and the last text stays.
        /// </summary>
        protected void Count()
        {
            var t = Context;
            var (begins, ends) = Context.Window();
            var now = Now;
            if (begins > now)
                t._countdown.Write(t.eventTimer, t._startsIn, begins - now, true);
            else if (ends > now)
                t._countdown.Write(t.eventTimer, t._endsIn, ends - now, true);
        }
    }

    public sealed class ShowChallenge : ShowEvent
    {
        /// <summary>
        /// Belongs to one showing, as each transition creates a new state object. The picture's
        /// download checks it, since the answer can arrive after the state was left.
        /// </summary>
        private bool _isTerminated;

        public override void TransitionIn()
        {
            var t = Context;
            t._countdown.Reset();
            if (t.button != null)
                t.button.interactable = true;
            t._onClick = OnClick;
            t.SetTitle(HomeText.Get(Context.context.Texts, "challenge"));
            t.eventImage?.SceneObject.SetActive(false);
            t.challengeImage?.SceneObject.SetActive(true);
            t.Button(BUTTON_CHALLENGE);
            // The tile is already set up for a challenge by now; without one, only the picture,
            // the observers and the mark are skipped.
            if (Context.Challenge is not { } c)
                return;
            Download(c.image);
            bindings.Observe(c.active, ChallengeStatusChanged);
            bindings.Observe(c.completed, ChallengeStatusChanged);
            // Applies the present values once, so colour and Ready are right from the start.
            ChallengeStatusChanged();
            var seen = StoredSettings.Current.GetString(ChallengePopupControl.CurrentChallengeKey(Context.context.Player.User?.id), "");
            // The mark shows while the stored id differs from this challenge's, that is, until
            // this challenge has been seen. It comes after ChallengeStatusChanged, which writes
            // the same mark, so on entry the stored id decides; a later status change sets it from
            // completed.
            t.alertIcon?.SceneObject.SetActive(seen != c.id.ToString(CultureInfo.InvariantCulture));
        }

        public void ChallengeStatusChanged()
        {
            var t = Context;
            if (Context.Challenge is not { } c)
                return;
            t.alertIcon?.SceneObject.SetActive(c.completed.Value);
            t.Ready = c.completed.Value;
            if (t.eventTimer != null)
                t.eventTimer.topColor = c.active.Value ? t.green : t.yellow;
        }

        // The table below decides the text; the shared countdown would only be overwritten.
        public override Result Update()
        {
            if (!Context.ChallengeShown)
                return Result.TransitionTo(new Idle());
            var t = Context;
            // Cannot be null here, because ChallengeShown is true only for an existing challenge.
            var c = Context.Challenge!;
            var now = Now;
            string format;
            Color color;
            TimeSpan left;
            // The first match wins. For a challenge from 10:00 to 12:00: at 9:00 and not active it
            // reads "starts in" one hour, in gray; at 10:30 "ends in" ninety minutes, green if
            // active and yellow if not. Completed overrides the times and passes zero as the time
            // left.
            if (c.completed.Value)
                (format, color, left) = (t._completed, t.yellow, TimeSpan.Zero);
            else if (c.active.Value)
                (format, color, left) = (t._endsIn, t.green, c.endsAt - now);
            else if (c.beginsAt > now)
                (format, color, left) = (t._startsIn, t.gray, c.beginsAt - now);
            else
                (format, color, left) = (t._endsIn, t.yellow, c.endsAt - now);
            t._countdown.Write(t.eventTimer, format, left, true);
            // Corrects the colour ChallengeStatusChanged may have set, which knows only green and
            // yellow and not the gray before the start. It is assigned only when it differs.
            if (t.eventTimer != null && t.eventTimer.topColor != color)
                t.eventTimer.topColor = color;
            return Result.Continue;
        }

        private void Download(string? image)
        {
            // Without a name, or with one IsPlainName refuses, no request is made and the picture
            // stays as it is.
            if (string.IsNullOrEmpty(image) || !HomeDownload.IsPlainName(image))
                return;
            var address = string.Format(CultureInfo.InvariantCulture, "{0}/challenges/{1}", Context.context.Connection.Properties?.DownloadAddress,
                Uri.EscapeDataString(image));
            var tile = Context;
            HomeDownload.Get(address, HomeDownload.MAX_PICTURE_BYTES, body =>
            {
                // Drops the answer if this showing is over, the tile is destroyed or the bytes do
                // not yield a picture.
                if (_isTerminated || tile.IsDestroyed || HomeDownload.Picture(body, image) is not { } picture)
                    return;
                // Both images get the same texture; either may be missing.
                foreach (var raw in new[] { tile.challengeImage, tile.challengeImage2 })
                {
                    if (raw == null)
                        continue;
                    raw.Texture = picture;
                    raw.Enabled = true;
                }
            });
        }

        private void OnClick()
        {
            Context.context.Open<ChallengePopupControl>(WindowsManager.MenuLayer.Fullscreen);
            Context.alertIcon?.SceneObject.SetActive(false);
        }

        public override void TransitionOut()
        {
            var t = Context;
            // Set before the tile is handed to the next state, so a late picture cannot land on
            // it. The lines after it undo what this state put on the tile: tap action, glow and
            // mark.
            _isTerminated = true;
            t._onClick = null;
            t.Ready = false;
            t.alertIcon?.SceneObject.SetActive(false);
        }
    }

    public sealed class ShowLiveEvent : ShowEvent
    {
        public override void TransitionIn()
        {
            Enter();
            var t = Context;
            if (t.button != null)
                t.button.interactable = true;
            t._onClick = OnClick;
            var uid = Context.Live?.CurrentEventUid;
            t.SetTitle(HomeText.Get(Context.context.Texts, HomeText.Key("event_{0}_title", uid)));
            t.eventImage?.SceneObject.SetActive(true);
            t.challengeImage?.SceneObject.SetActive(false);
            // A uid without an icon leaves the image's sprite as it was.
            if (t.eventImage != null && EventIcon(uid) is { } icon)
                UI.GetSpriteAsync(icon, UI.SpriteCategory.Icon, t.eventImage);
        }

        public override Result Update()
        {
            Count();
            // Going back to Idle, rather than straight to a challenge, leaves the next choice in
            // one place.
            return Context.EventShown ? Result.Continue : Result.TransitionTo(new Idle());
        }

        private void OnClick() =>
            Context.context.Open<EventPopupControl>(WindowsManager.MenuLayer.Popup, keepCurrent: true, usePool: true);

        public override void TransitionOut() => Context._onClick = null;
    }
}

/// <summary>The live event: its title, what it brings and when it ends.</summary>
public partial class EventPopupControl : ObjectControl
{
    public LayeredTextControl? eventTitle, eventDesc, eventEndDate;
    public Image? eventImage;
    public TweenerButtonController? continueButton;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(continueButton, OnContinue);
        // Hide is a counter, so several windows can hide the overlay at once. The two delegates
        // must stay a pair, or the count would never return to its former value.
        if (context.Screens.HubOverlay is { } overlay)
            bindings.Add(() => overlay.Hide++, () => overlay.Hide--);
        OnUpdateUI();
    }

    protected override void OnUpdateUI()
    {
        if (continueButton?.layeredText is { } label)
            label.text = HomeText.Get(context.Texts, "continue");
        // Needs an event that is running; one that is only next takes the clearing branch at the
        // end.
        if (context.Player.User?.liveEvents is { HasEvent: true } live && live.CurrentEvent is { } current)
        {
            var uid = live.CurrentEventUid;
            if (eventTitle != null)
                eventTitle.text = HomeText.Get(context.Texts, HomeText.Key("event_{0}_title", uid));
            if (eventDesc != null)
                eventDesc.text = HomeText.Get(context.Texts, HomeText.Key("event_{0}_desc", uid));
            // The short date follows the current culture because it is for reading, unlike the
            // invariant text used for stored ids.
            if (eventEndDate != null)
                eventEndDate.text = HomeText.SafeFormat(HomeText.Get(context.Texts, "ends_on"), current.EndsAt.ToString("d", CultureInfo.CurrentCulture));
            if (eventImage != null && HubHomeEventControl.EventIcon(uid) is { } icon)
                UI.GetSpriteAsync(icon, UI.SpriteCategory.Icon, eventImage);
            return;
        }
        // Without a running event the description and date are cleared, so nothing from an earlier
        // update lingers. The title and picture are left alone.
        if (eventDesc != null)
            eventDesc.text = "";
        if (eventEndDate != null)
            eventEndDate.text = "";
    }

    public void OnContinue() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
}
