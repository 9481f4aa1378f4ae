/*
 * Runs the receiving side of a revenge challenge. Tapping the toast opens the challenge popup and
 * hands over its RevengeEvent as data; the popup then closes through accept, decline, an aborted
 * event or some outside cause. Its Shutdown reads two flags to decide whether a refusal must be
 * sent. The challenger's identity comes from the static Revenge state rather than from the event,
 * and both toast and popup draw it through RevengeChallenger.Show. Flow.RevengeInitiated is raised
 * when the popup opens and lowered by a refusal or by the notice that the opponent is unavailable.
 */
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>The challenger of a revenge, from the last opponent the results kept: name, league badge and banner.</summary>
internal static class RevengeChallenger
{
    /// <summary>
    /// Each widget is optional and handled on its own, so a caller may pass null for whatever it
    /// lacks. A missing username is shown as empty text.
    /// </summary>
    public static void Show(LayeredTextControl? name, PlainText? asianName, Image? badge, Image? banner, StaticData? data)
    {
        var username = Revenge.lastUsername ?? "";
        // With both labels present, TextDisplay.Set receives the raw name and the escaped one. The
        // layered text understands inline tags, so a name written to it directly goes through
        // HubText.Escape first.
        if (name != null && asianName != null)
            TextDisplay.Set(name, asianName, username, HubText.Escape(username));
        else if (name != null)
            name.text = HubText.Escape(username);
        // The badge needs the league table: with null data or no leagues it is skipped and the
        // image keeps what it had. The banner below depends on the faction alone and is still
        // requested.
        if (badge != null && data is { leagues.Count: > 0 })
        {
            var league = LeagueData.FindLeagueFromScore(data, Revenge.lastScore);
            UI.GetSpriteAsync(Faction.GetBadgeImageName(league.level, Revenge.lastScore, data), UI.SpriteCategory.Icon, badge);
        }
        if (banner != null)
            UI.GetSpriteAsync(Faction.GetBannerImageName(Revenge.lastFaction), UI.SpriteCategory.Icon, banner);
    }
}

/// <summary>The toast of a received revenge challenge: tapped with the hub clear, it opens the challenge.</summary>
public partial class RevengeNotificationControl : ObjectControl
{
    public LayeredTextControl? revengeTitle, opponentName, tapForDetailsText;
    public PlainText? asianName;
    public Image? opponentBadge, opponentBanner;
    public ButtonController? button;

    /// <summary>
    /// Lives from Initialize to Shutdown and runs the Init state, which keeps the button's
    /// interactable flag current.
    /// </summary>
    private ContextScheduledMachine<RevengeNotificationControl>? _machine;

    /// <summary>
    /// Null both when no data is set and when the data is of another type.
    /// </summary>
    public RevengeEvent? revengeEvt => data as RevengeEvent;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(button, OnClick);
        _machine = new ContextScheduledMachine<RevengeNotificationControl>(this);
        _machine.Start(new Init(), true);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _machine?.Stop();
        _machine = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data == null)
            return;
        if (revengeTitle != null)
            revengeTitle.text = context.Texts.Text("revenge_challenge_received_title");
        RevengeChallenger.Show(opponentName, asianName, opponentBadge, opponentBanner, context.Player.Data);
        if (tapForDetailsText != null)
            tapForDetailsText.text = context.Texts.Text("tap_details");
    }

    /// <summary>
    /// Checks for popups and tabs itself instead of relying on the interactable flag, which Init
    /// refreshes only on its own updates. The event is handed over before the toast is destroyed,
    /// because revengeEvt reads this control's data.
    /// </summary>
    public void OnClick()
    {
        if (!UI.NotShowingPopupOrTab)
            return;
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (context.Open<RevengeChallengePopupControl>(WindowsManager.MenuLayer.Popup, true, true) is { } challenge)
            challenge.data = revengeEvt;
        // A different notification may be the current one by now; only a revenge toast is removed.
        if (HubNotificationControl.Current(context) is RevengeNotificationControl)
            HubNotificationControl.ForceDestroy(context);
    }

    /// <summary>The toast answers taps only while no popup or full-screen window is up.</summary>
    public sealed class Init : ContextState<RevengeNotificationControl>
    {
        /// <summary>
        /// The layer is read anew on each update, so the button locks when a popup or full-screen
        /// window comes up and unlocks once the layer changes back.
        /// </summary>
        public override Result Update()
        {
            if (Context.button is { } b)
            {
                var layer = Context.context.Screens.CurrentLayer;
                b.interactable = layer != WindowsManager.MenuLayer.Fullscreen && layer != WindowsManager.MenuLayer.Popup;
            }
            return base.Update();
        }
    }
}

/// <summary>
/// A received revenge challenge: accepting starts the revenge search; any other way of closing it refuses, once;
/// an abort from the server closes it silently.
/// </summary>
public partial class RevengeChallengePopupControl : ObjectControl
{
    public LayeredTextControl? title, opponentName, victoryBonusText, victoryBonus, declineButtonText, acceptButtonText, revengeArmyNotice;
    public PlainText? asianName;
    public Image? opponentBanner, opponentBadge;
    public TweenerButtonController? declineButton, acceptButton;

    /// <summary>
    /// Both flags start false, which means refusal: a close that sets neither is treated as a
    /// decline in Shutdown.
    /// </summary>
    private bool _accepted;
    private bool _aborted;
    /// <summary>
    /// Stays null if there was no hub overlay at opening, and then Shutdown has no counter to
    /// lower.
    /// </summary>
    private HubOverlayControl? _currencyMenu;

    private RevengeEvent? _revengeEvent => data as RevengeEvent;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Tap(declineButton, OnDecline);
        bindings.Tap(acceptButton, OnAccept);
        context.Flow.RevengeInitiated = true;
        // Stays subscribed while the popup is up, so that an abort arriving later can close it.
        bindings.Listen<RevengeEvent>(OnRevenge);
        if (context.Screens.HubOverlay is { } overlay)
        {
            // A counter rather than a flag, so each raise must be matched by exactly one decrease.
            overlay.CurrencyMenu += 1;
            _currencyMenu = overlay;
        }
    }

    protected override void Shutdown()
    {
        // The counter goes back on the overlay it was raised on, even if the hub has gone since.
        if (_currencyMenu is { } overlay)
            overlay.CurrencyMenu -= 1;
        _currencyMenu = null;
        // Example: a tap on decline leaves both flags false, so the status is reset, one
        // RevengeRefuse is sent and the click is played here. After accept or abort the whole
        // block is skipped.
        if (!_accepted && !_aborted)
        {
            context.Flow.RevengeInitiated = false;
            Revenge.status = Revenge.Status.None;
            context.Requests.Send(new RevengeRefuse());
            UI.PlayUISound(static s => s.menuUIClickSelection);
        }
        bindings.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (_revengeEvent == null)
            return;
        Set(title, "revenge_challenge_received_title");
        RevengeChallenger.Show(opponentName, asianName, opponentBadge, opponentBanner, context.Player.Data);
        Set(victoryBonusText, "victory_bonus");
        // The bonus comes from the static constants and falls back to 0 while they are not loaded;
        // the prefix is an inline sprite tag.
        if (victoryBonus != null)
            victoryBonus.text = "<sprite=29>" + CompetitivePopups.Number(context.Player.Data?.constants?.revenge_bonus ?? 0);
        Set(declineButtonText, "decline");
        Set(acceptButtonText, "accept");
        Set(revengeArmyNotice, "revenge_army_notice");
    }

    private void Set(LayeredTextControl? label, string key)
    {
        if (label != null)
            label.text = context.Texts.Text(key);
    }

    /// <summary>
    /// The flag must be set before OnClose, since closing leads to Shutdown; set later, a refusal
    /// could follow the acceptance.
    /// </summary>
    public void OnAccept()
    {
        Revenge.status = Revenge.Status.None;
        Utils.PostEvent("RevengeAccept", context.Player.User?.gold.Value ?? 0L);
        context.Session.Events?.onRevenge?.Invoke();
        UI.PlayUISound(static s => s.menuUIClickSelection);
        _accepted = true;
        OnClose();
    }

    /// <summary>The refusal itself goes out as the popup shuts down.</summary>
    public void OnDecline()
    {
        Utils.PostEvent("RevengeRefuse", context.Player.User?.gold.Value ?? 0L);
        _accepted = false;
        OnClose();
    }

    /// <summary>
    /// Events that are not aborted are ignored. For an abort the flag again goes up before closing,
    /// so no refusal is sent back.
    /// </summary>
    public void OnRevenge(RevengeEvent e)
    {
        if (!e.aborted)
            return;
        _aborted = true;
        OnClose();
    }

    public void OnClose() => CompetitivePopups.Close(this);
}

/// <summary>The revenge fell through: the opponent is not coming.</summary>
public partial class RevengeUnavailablePopupControl : Control
{
    public LayeredTextControl? title, text, buttonText;
    public TweenerButtonController? backMainMenuButton;

    protected override void Initialize()
    {
        base.Initialize();
        if (title != null)
            title.text = context.Texts.Text("revenge_opponent_unavailable_title");
        if (text != null)
            text.text = context.Texts.Text("revenge_opponent_unavailable_text");
        if (buttonText != null)
            buttonText.text = context.Texts.Text("ok");
        bindings.Tap(backMainMenuButton, OnClose);
        // Lowered as soon as the notice appears, not when the player dismisses it.
        context.Flow.RevengeInitiated = false;
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    /// <summary>
    /// Plays the return sound itself, because this control's Shutdown plays none.
    /// </summary>
    public void OnClose()
    {
        UI.PlayUISound(static s => s.menuUIClickReturn);
        CompetitivePopups.Close(this);
    }
}
