/*
 * Lists the alliance's open card requests and lets the player ask for cards or give them.
 * AllianceRequestControl keeps the entries in step with the feed's events and redraws its request
 * button from a per-frame Tick that writes when the shown second changes. Each entry is an
 * AllianceChatCardRequestControl, whose data is one feed item and whose texts and button follow
 * from it. A give is sent to the server and then tracked in a few fields until the item's progress
 * moves, an error arrives or the wait runs out; the gold reward is awaited separately.
 */
using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;
using static Vornel.Client.Ui.Alliance.AllianceUi;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The card requests of the alliance, the player's own included, and the player's request button, which counts
/// the cooldown down (its text written only when the second shown changes).
/// </summary>
public partial class AllianceRequestControl : ObjectControl
{
    public LayeredTextControl? requestsTitle, noRequestText, requestButtonText;
    public ListView? requestsListView;
    public ButtonController? requestButton;
    public Image? vipTag;

    private readonly List<object?> _cardRequestsControl = new();
    /// <summary>
    /// The second last written to the button: -1 stands for a finished cooldown, zero or more for a
    /// running one, and long.MinValue for nothing written yet, which makes the next Tick write.
    /// </summary>
    private long _shownSecond = long.MinValue;

    public IReadOnlyList<object?> Entries => _cardRequestsControl;

    protected override void Initialize()
    {
        base.Initialize();
        WriteEmptyText();
        var feed = context.Session.Memory.AllianceFeed;
        // OnCardRequest has two overloads: the feed's event uses the one that takes an item, the
        // button's click below the one without. Each subscription is handed over with its removal,
        // so the bindings can undo it.
        bindings.Add(() => feed.onCardRequest += OnCardRequest, () => feed.onCardRequest -= OnCardRequest);
        bindings.Add(() => feed.onRemoveCardRequest += OnRemoveRequest, () => feed.onRemoveCardRequest -= OnRemoveRequest);
        if (context.Player.Alliance is { } alliance)
            bindings.Observe(alliance.membersCount, (_, _) => WriteEmptyText());
        // The online count is the model's, known once the server has said who is online.
        bindings.Listen<AlliancePlayersOnlineEvent>(_ => WriteEmptyText());
        bindings.Click(requestButton, OnCardRequest);
        // Reset so that the Tick that follows writes the button even if an earlier showing left
        // the same second here.
        _shownSecond = long.MinValue;
        Tick();
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _cardRequestsControl.Clear();
        requestsListView?.DeleteItems();
        base.Shutdown();
    }

    /// <summary>The open requests, each listed once.</summary>
    public void SetCardRequestsList(IReadOnlyList<AllianceFeedItem> requests)
    {
        // Requests already filled are left out, so 4 of 4 is skipped and 3 of 4 stays. IndexOf
        // searches the list being built, which is how a repeated id is caught.
        _cardRequestsControl.Clear();
        foreach (var item in requests)
            if (item.val.Value < item.max && IndexOf(item.id) < 0)
                _cardRequestsControl.Add(Entry(item));
        OnUpdateUI();
    }

    private static AllianceEventControl.Data Entry(AllianceFeedItem item) =>
        new(AllianceEventControl.MessageType.CardRequest, new AllianceChatObject(item));

    /// <summary>
    /// Gives -1 when no entry carries a feed item with this id.
    /// </summary>
    private int IndexOf(string? id) =>
        _cardRequestsControl.FindIndex(d => d is AllianceEventControl.Data { data.feedItem: { } f } && f.id == id);

    /// <summary>
    /// A repeated event for a listed id is dropped. Otherwise the entry joins both the list and the
    /// view directly, without the full rebuild of OnUpdateUI, and the title's count follows.
    /// </summary>
    private void OnCardRequest(AllianceFeedItem item)
    {
        if (IndexOf(item.id) >= 0)
            return;
        var entry = Entry(item);
        _cardRequestsControl.Add(entry);
        requestsListView?.AddItem(entry, 0);
        Texts();
    }

    /// <summary>
    /// The id alone picks the entry; the type is not looked at. View and list are passed together
    /// so that they stay in step.
    /// </summary>
    private void OnRemoveRequest(string? id, string? type)
    {
        RemoveEntry(requestsListView, _cardRequestsControl, id);
        Texts();
    }

    /// <summary>
    /// The member count chooses the text key and fills the second placeholder, while the online
    /// count fills the first. Without an alliance both are 0.
    /// </summary>
    private void WriteEmptyText() =>
        SetText(noRequestText, context.Format(context.Texts.CountKey("alliance_no_card_requests", context.Player.Alliance?.membersCount.Value ?? 0), context.Player.Alliance?.CountOnline ?? 0, context.Player.Alliance?.membersCount.Value ?? 0));

    private void Texts()
    {
        SetText(requestsTitle, string.Format(CultureInfo.InvariantCulture, "{0} ({1})", context.T("tibble_requests"), Number(_cardRequestsControl.Count)));
        Active(noRequestText, _cardRequestsControl.Count < 1);
    }

    protected override void OnUpdateUI()
    {
        if (requestsListView != null)
        {
            // The view is emptied before it is given the list again, so its entries are made anew
            // from the current data.
            requestsListView.DeleteItems();
            requestsListView.SwapItems(_cardRequestsControl, false);
        }
        Texts();
        // Forces the button's text to be written again, since a redraw can need it while the
        // second is unchanged.
        _shownSecond = long.MinValue;
        Tick();
    }

    protected override void Update() => Tick();

    /// <summary>The button's state and countdown; nothing is written while the shown second stays the same.</summary>
    private void Tick()
    {
        // Returns without touching _shownSecond, so the first Tick that has the button, its text
        // and the user still writes.
        if (requestButton == null || requestButtonText == null || context.Player.User is not { } user)
            return;
        var now = ServerObject.LocalNow;
        var cooled = user.CardRequestNextAt < now;
        var remaining = user.CardRequestNextAt - now;
        // Rounded up, so 12.3 seconds left counts as 13 and the text changes once a second. At the
        // exact end the value is 0 and the cooldown still counts as running; the next moment gives
        // -1, a different value, so the ready text is sure to be written.
        var second = cooled ? -1 : (long)Math.Ceiling(remaining.TotalSeconds);
        if (second == _shownSecond)
            return;
        _shownSecond = second;
        requestButtonText.text = cooled ? context.T("alliance_request") : "<sprite name=Time> " + Utils.FormatTimeSpan(remaining, true);
        // In an alliance the button waits for the cooldown; without one it stays pressable. The
        // VIP tag shows for VIP players while the cooldown runs.
        requestButton.interactable = context.Player.Alliance is not { IsNull: false } || cooled;
        Active(vipTag, user.vip.Value && !cooled);
    }

    public void OnCardRequest()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        context.Open<AllianceRequestSelectionControl>(WindowsManager.MenuLayer.Popup);
    }
}

/// <summary>
/// One card request: who asks for which card, how far it has come, the player's copies, and the give button. One
/// give per entry is in flight until the request's update or a refusal arrives (10 s at most).
/// </summary>
public partial class AllianceChatCardRequestControl : SelectableObjectControl
{
    public const double GiveWaitSeconds = 10;

    public LayeredTextControl? senderUserName, message, progressText, youHaveText, donateButtonText;
    public PlainText? asianUsername;
    public MinValueSlider? progressSlider;
    public ButtonController? donateButton, infoButton;
    public CardControl? cardControl;
    public Image? alertIcon;

    /// <summary>
    /// The id of the request a give was sent for, null when none is in flight. Giving compares it
    /// with the item now shown, so an entry handed another item does not look busy.
    /// </summary>
    private string? _sentFor;
    /// <summary>
    /// The request's progress when the give was sent; a different value at a later redraw means the
    /// update has arrived.
    /// </summary>
    private int _sentAtVal;
    private double _sentAt;

    /// <summary>A give went out and its gold has not come yet.</summary>
    private bool _awaitingGold;

    public AllianceFeedItem? _allianceCardReqEvent => data as AllianceFeedItem;
    private string? _card => _allianceCardReqEvent?.DataText("card");
    /// <summary>
    /// The asker named in the item's data, or the item's mid when the data names none.
    /// </summary>
    private string? _user => _allianceCardReqEvent?.DataText("user") ?? _allianceCardReqEvent?.mid;

    public bool Giving => _sentFor != null && _sentFor == _allianceCardReqEvent?.id;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(donateButton, OnDonate);
        bindings.Click(infoButton, OnInfo);
        bindings.Listen<CardUpdateEvent>(OnCardUpdateEvent);
        bindings.Listen<AllianceFeedErrorEvent>(_ =>
        {
            // After a refusal no reward will come. Were the wait kept, the next unrelated gain of
            // gold would fly from this button.
            _awaitingGold = false;
            EndGive();
        });
        if (context.Player.User is { } user)
            bindings.Observe(user.gold, OnGold);
    }

    /// <summary>The reward flies from the give button once the server has added it, with the amount it added.</summary>
    private void OnGold(long old, long now)
    {
        // The first rise after a give counts as its reward: 500 to 520 shows 20. A fall in gold is
        // passed over and the wait goes on.
        if (!_awaitingGold || now <= old || donateButton == null)
            return;
        _awaitingGold = false;
        Utils.Fire(context.Session.Events?.onShowCurrency);
        context.Effects.Fx?.ReceivedGold(now - old, donateButton.SceneObject.Transform.Position, null);
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        _sentFor = null;
        _awaitingGold = false;
        base.Shutdown();
    }

    /// <summary>Whether the player may give a copy now.</summary>
    public bool CanDonate
    {
        get
        {
            // A card the player does not own cannot be given, and the same null test covers a
            // missing item or user.
            if (_allianceCardReqEvent is not { } item || context.Player.User is not { } user || user.FindCardByUid(_card) is not { } card)
                return false;
            // Refuses the player's own request, a card with no copies left and a request that is
            // already full.
            if (_user == user.id || card.count.Value < 1 || item.val.Value >= item.max)
                return false;
            if (item.Players?.GetValueOrDefault(user.id ?? "") is string given)
            {
                // The player's entry is read as two numbers with a comma between. When the first
                // has reached the second the give is refused: "2,2" blocks and "1,2" does not.
                // Text that does not parse this way blocks nothing.
                var parts = given.Split(',');
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) &&
                    int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && a >= b)
                    return false;
            }
            return true;
        }
    }

    protected override void OnUpdateUI()
    {
        if (_allianceCardReqEvent is not { } item)
            return;
        // Comes first so that the button is set free by the very update that shows the new
        // progress.
        if (Giving && item.val.Value != _sentAtVal)
            EndGive();
        // MarkSeen is true just once per item, so the alert goes away at the next redraw.
        Active(alertIcon, MarkSeen(context, item));
        SetText(donateButtonText, context.T("give_cards"));
        Active(donateButton, _user != context.Player.User?.id);
        var member = context.Player.Alliance?.GetMemberById(_user);
        Show(senderUserName, asianUsername, Clean(ShortName(member?.name), context.NameLength()));
        if (_card != null && context.Player.Data?.FindCardByUid(_card) is { } cardData)
        {
            // Assigned when the record differs, so that a redraw for mere progress leaves the card
            // picture alone.
            if (cardControl != null && !ReferenceEquals(cardControl.data, cardData))
                cardControl.data = cardData;
            SetText(message, context.Format("alliance_card_request", "<color=#FACA0DFF>" + cardData.name + "</color>"));
            // A locked faction disables the info button unless the player is VIP. The right side
            // is reached when the faction was found, and so the user is known to exist there.
            if (infoButton != null)
                infoButton.interactable = context.Player.User?.FindFactionByUid(cardData.faction) is not { locked.Value: true } || context.Player.User.vip.Value;
        }
        if (progressSlider?.slider is { } slider)
            slider.Value = item.max <= 0 ? 0 : item.val.Value / (float)item.max;
        SetText(progressText, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", item.val.Value, item.max));
        YouHave("FACA0DFF");
        DonateState();
    }

    private void YouHave(string color) => SetText(youHaveText, string.Format(CultureInfo.InvariantCulture, "{0} <color=#{1}>{2}</color>",
        context.T("shop_unit_count"), color, Number(context.Player.User?.FindCardByUid(_card)?.count.Value ?? 0)));

    /// <summary>
    /// Joins the two conditions that free the button. It must be called whenever either may have
    /// changed: after a give is sent or ended, on a card update and on a redraw.
    /// </summary>
    private void DonateState()
    {
        if (donateButton != null)
            donateButton.interactable = CanDonate && !Giving;
    }

    protected override void Update()
    {
        if (Giving && EngineTime.TimeAsDouble - _sentAt >= GiveWaitSeconds)
            EndGive();
    }

    /// <summary>
    /// Leaves _awaitingGold set, because the gold may still arrive after the progress update or the
    /// timeout.
    /// </summary>
    private void EndGive()
    {
        if (_sentFor == null)
            return;
        _sentFor = null;
        DonateState();
    }

    private void OnCardUpdateEvent(CardUpdateEvent e)
    {
        if (string.IsNullOrEmpty(e.uid) || e.uid != _card)
            return;
        YouHave("F7BA00FF");
        DonateState();
    }

    /// <summary>
    /// The order decides what the player is told. An own request, a give in flight or a missing
    /// user ends silently; the tutorial and the spent allowance each push a message; CanDonate
    /// comes last and is silent again.
    /// </summary>
    public void OnDonate()
    {
        if (_allianceCardReqEvent is not { } item || _user == context.Player.User?.id || Giving || context.Player.User is not { } user)
            return;
        if (context.Player.NewUserStep < TutorialStep.PurchaseSlot)
        {
            context.Screens.PushMessage(context.T("warning_donation_unavailable"), false);
            return;
        }
        if (user.donationAvailable.Value < 1)
        {
            context.Screens.PushMessage(context.Format("donation_not_available", Utils.FormatTimeSpan(user.DonationNextAt - ServerObject.LocalNow, true)), false);
            return;
        }
        if (!CanDonate)
            return;
        context.Requests.Send(new AllianceContributeCard(User: _user, Card: _card, Count: 1, Feed: item.id));
        // Id, progress and time are noted together, since the three ways a give ends each need one
        // of them. Copies and progress are not changed here; they follow from the later updates.
        _sentFor = item.id;
        _sentAtVal = item.val.Value;
        _sentAt = EngineTime.TimeAsDouble;
        _awaitingGold = true;
        DonateState();
    }

    /// <summary>The card's detail window over the tab; a card the player never owned is only named so.</summary>
    public void OnInfo()
    {
        if (context.Player.User?.FindCardByUid(_card) is not { data: { } record })
        {
            context.Screens.PushMessage(context.T("card_not_discovered"), false);
            return;
        }
        UI.PlayUISound(static s => s.menuUIClickSelection);
        DetailCardControl.OpenAlone(record, WindowsManager.MenuLayer.Fullscreen, keepCurrent: true);
    }

    /// <summary>
    /// The seen marker of a feed entry shown to the player past the first tutorials: stored at the first showing,
    /// which tells the alliance tab's badge. True at that first showing only.
    /// </summary>
    public static bool MarkSeen(ScreenContext context, AllianceFeedItem item)
    {
        // The player's id is part of the key, as in "p7_feedItem_42", so that two players on one
        // device keep separate markers.
        var key = string.Format(CultureInfo.InvariantCulture, "{0}_feedItem_{1}", context.Player.User?.id, item.id);
        // Up to the Mission step nothing is stored, so an item seen then still counts as new
        // afterwards.
        if (StoredSettings.Current.GetInt(key, 0) == 1 || context.Player.NewUserStep <= TutorialStep.Mission)
            return false;
        StoredSettings.Current.SetInt(key, 1);
        // Fired after the marker is stored, so that listeners which read the settings find it
        // there.
        Utils.Fire(context.Session.Events?.onSetAllianceFeedPlayerPref);
        return true;
    }
}
