/*
 * Runs the Alliance tab by mirroring the alliance's feed into two lists, one of card requests and
 * one of match offers, neither holding the same id twice. Opening the tab fills both from the
 * model, subscribes to the alliance's feed events, clones the four screens into their slots and
 * then draws. From then on feed events edit the lists in place, and the session's feed memory is
 * told only when a list really changed. The screens are handed the lists in OnUpdateUI and again
 * after a feed clear. Shutdown drops the bindings before it empties the lists and destroys the
 * screens.
 */
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Alliance;

using Vornel.Client.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The Alliance tab: the alliance's main screen, its honor bar, its card requests and its team battles. It keeps
/// the open card requests and match offers of the feed for the two panels, republishes additions and removals, and
/// turns the server's refusals of alliance requests into a message.
/// </summary>
public partial class HubAllianceControl : ObjectControl
{
    public AllianceMainControl? allianceMainTemplate;
    public AllianceHonorControl? allianceHonorTemplate;
    public AllianceRequestControl? allianceRequestTemplate;
    public AllianceTeamBattleControl? allianceTeamBattleTemplate;
    public SceneObject? allianceMainControlContent, allianceHonorControlContent, cardRequestContent, matchesContent;
    public SceneObject? noAllianceContent, separator;
    public LayeredTextControl? allianceDesc;

    /// <summary>
    /// The four screens are null until Initialize places them, again after Shutdown, and whenever a
    /// template or its slot is unset, so calls to them go through a null check.
    /// </summary>
    private AllianceMainControl? _allianceMainControl;
    private AllianceHonorControl? _allianceHonorControl;
    private AllianceRequestControl? _allianceRequestControl;
    private AllianceTeamBattleControl? _allianceTeamBattleControl;
    /// <summary>
    /// The list object stays the same for the life of the control and is cleared and refilled in
    /// place; the panels are handed this very instance.
    /// </summary>
    private readonly List<AllianceFeedItem> _allianceCardRequestControls = new();
    private readonly List<AllianceFeedItem> _allianceMatchesControls = new();

    /// <summary>The sub-tab last asked for.</summary>
    public AllianceMainControl.AllianceTab? mainTab;

    public AllianceMainControl? MainScreen => _allianceMainControl;
    public AllianceRequestControl? RequestScreen => _allianceRequestControl;
    public AllianceTeamBattleControl? TeamBattleScreen => _allianceTeamBattleControl;
    public AllianceHonorControl? HonorScreen => _allianceHonorControl;
    public IReadOnlyList<AllianceFeedItem> CardRequests => _allianceCardRequestControls;
    public IReadOnlyList<AllianceFeedItem> Matches => _allianceMatchesControls;

    /// <summary>
    /// The tab is recorded even while no main screen is placed; only a placed screen is told to
    /// open on it.
    /// </summary>
    public void ChangeAllianceMainTab(AllianceMainControl.AllianceTab tab)
    {
        mainTab = tab;
        _allianceMainControl?.OpenOnTab(tab);
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.Alliance is { } alliance)
        {
            // Filled before the screens exist, so that the OnUpdateUI call at the end of
            // Initialize already has lists to hand over.
            FillLists(alliance, skipOwnOffers: true);
            bindings.Observe(alliance.id, OnAllianceIdChange);
            // Each subscription is given together with its removal, so that clearing the bindings
            // in Shutdown also detaches the handlers from the alliance.
            bindings.Add(() => alliance.onRemoveFeedItem += OnRemoveFeedItem, () => alliance.onRemoveFeedItem -= OnRemoveFeedItem);
            bindings.Add(() => alliance.onAddFeedItem += OnAllianceFeed, () => alliance.onAddFeedItem -= OnAllianceFeed);
            bindings.Add(() => alliance.onClearFeed += OnClearFeed, () => alliance.onClearFeed -= OnClearFeed);
        }
        // Bound outside the alliance check, because refusals such as a taken name or a full
        // alliance concern players who have no alliance yet.
        bindings.Listen<AllianceErrorEvent>(OnAllianceError);
        _allianceMainControl = Place(allianceMainTemplate, allianceMainControlContent);
        _allianceHonorControl = Place(allianceHonorTemplate, allianceHonorControlContent);
        _allianceRequestControl = Place(allianceRequestTemplate, cardRequestContent);
        _allianceTeamBattleControl = Place(allianceTeamBattleTemplate, matchesContent);
        OnUpdateUI();
    }

    /// <summary>
    /// Clones the template under the slot and stretches it to fill. The clone must have its parent
    /// before Fill, since it is fitted to that parent.
    /// </summary>
    private T? Place<T>(T? template, SceneObject? content) where T : Control
    {
        if (template == null || content == null)
            return null;
        var screen = Control.Clone(template, context, usePool: false);
        screen.SetParent(content.Transform);
        UiKit.Fill(screen.rectTransform);
        return screen;
    }

    protected override void Shutdown()
    {
        // Goes first so that no feed event can reach the lists or screens while they are being
        // taken down.
        bindings.Clear();
        _allianceCardRequestControls.Clear();
        _allianceMatchesControls.Clear();
        Control.Destroy(_allianceMainControl);
        Control.Destroy(_allianceHonorControl);
        Control.Destroy(_allianceRequestControl);
        Control.Destroy(_allianceTeamBattleControl);
        _allianceMainControl = null;
        _allianceHonorControl = null;
        _allianceRequestControl = null;
        _allianceTeamBattleControl = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        AllianceUi.SetText(allianceDesc, AllianceUi.T(context, "alliance_description"));
        // True both for a missing alliance and for one whose IsNull is set. The main screen's slot
        // is not switched below, so it stays as it is with or without an alliance.
        var none = context.Player.Alliance is not { IsNull: false };
        AllianceUi.Active(noAllianceContent, none);
        AllianceUi.Active(allianceHonorControlContent, !none);
        AllianceUi.Active(matchesContent, !none);
        AllianceUi.Active(cardRequestContent, !none);
        AllianceUi.Active(separator, !none);
        if (!none)
        {
            _allianceTeamBattleControl?.SetRankedList(_allianceMatchesControls);
            _allianceRequestControl?.SetCardRequestsList(_allianceCardRequestControls);
        }
    }

    /// <summary>The typed lists of the model; the player's own offers are left out when the tab opens.</summary>
    private void FillLists(Alliance alliance, bool skipOwnOffers)
    {
        _allianceMatchesControls.Clear();
        _allianceCardRequestControls.Clear();
        // Compared with the "user" entry of each match offer. Card requests are not filtered, so
        // the player's own request stays listed.
        var self = context.Player.User?.id;
        foreach (var list in new[] { alliance.FriendlyMatches, alliance.RankedMatches })
            foreach (var item in list)
                if (!skipOwnOffers || item.DataText("user") != self)
                    AddOnce(_allianceMatchesControls, item);
        foreach (var item in alliance.CardRequests)
            AddOnce(_allianceCardRequestControls, item);
    }

    /// <summary>
    /// Keeps ids unique within a list and reports whether the item was new. The feed handler raises
    /// its event only on true, so an item delivered twice is announced once.
    /// </summary>
    private static bool AddOnce(List<AllianceFeedItem> list, AllianceFeedItem item)
    {
        foreach (var listed in list)
            if (listed.id == item.id)
                return false;
        list.Add(item);
        return true;
    }

    private void OnAllianceIdChange(string oldId, string newId)
    {
        // FillLists clears too, but it is skipped when the player has left for no alliance, and
        // the old alliance's items must go in that case as well.
        _allianceMatchesControls.Clear();
        _allianceCardRequestControls.Clear();
        if (context.Player.Alliance is { IsNull: false } alliance)
            FillLists(alliance, skipOwnOffers: false);
        OnUpdateUI();
    }

    private void OnAllianceFeed(AllianceFeedItem item)
    {
        var alliance = context.Player.Alliance;
        // Items from someone who is not a current member are dropped. Join requests are exempt
        // because their sender is not a member yet; they then match no case below and change
        // nothing here.
        if (alliance == null || (item.type != Alliance.TYPE_REQUEST && alliance.GetMemberById(item.mid) == null))
            return;
        switch (item.type)
        {
            case Alliance.TYPE_CARD_REQUEST:
                // A request that is already full, say 10 of 10, is of no use to other members and
                // is not listed, but the player's own is kept even when full.
                if (item.val.Value == item.max && item.mid != context.Player.User?.id)
                    return;
                if (AddOnce(_allianceCardRequestControls, item))
                    context.Session.Memory.AllianceFeed.RaiseCardRequest(item);
                break;
            case Alliance.TYPE_MATCH_FRIENDLY or Alliance.TYPE_MATCH_RANKED:
                // Unlike the filling on opening, this does not leave out the player's own offer,
                // so one posted while the tab is open is listed.
                if (AddOnce(_allianceMatchesControls, item))
                    context.Session.Memory.AllianceFeed.RaiseMatch(item);
                break;
        }
    }

    private void OnRemoveFeedItem(string? id, string? type)
    {
        // The type picks the list to search. An id that is not listed, or a type without a list,
        // raises nothing.
        switch (type)
        {
            case Alliance.TYPE_CARD_REQUEST:
                if (RemoveFirst(_allianceCardRequestControls, id))
                    context.Session.Memory.AllianceFeed.RaiseRemoveCardRequest(id, type);
                break;
            case Alliance.TYPE_MATCH_FRIENDLY or Alliance.TYPE_MATCH_RANKED:
                if (RemoveFirst(_allianceMatchesControls, id))
                    context.Session.Memory.AllianceFeed.RaiseRemoveMatch(id, type);
                break;
        }
    }

    private static bool RemoveFirst(List<AllianceFeedItem> list, string? id)
    {
        // The first hit is enough because AddOnce never lets two items with one id into a list.
        var i = list.FindIndex(f => f.id == id);
        if (i < 0)
            return false;
        list.RemoveAt(i);
        return true;
    }

    private void OnClearFeed()
    {
        // Rebuilds from what the model still holds instead of just emptying, then hands the lists
        // to the panels directly, without a full OnUpdateUI.
        if (context.Player.Alliance is { } alliance)
            FillLists(alliance, skipOwnOffers: true);
        _allianceRequestControl?.SetCardRequestsList(_allianceCardRequestControls);
        _allianceTeamBattleControl?.SetRankedList(_allianceMatchesControls);
    }

    private void OnAllianceError(AllianceErrorEvent e)
    {
        // The first flag set wins, so a reply with both nameTaken and allianceFull shows only
        // "alliance_create_taken". With none of these flags the key is null and no message
        // appears.
        var key = e.invalidName ? "alliance_create_invalid"
            : e.nameTaken ? "alliance_create_taken"
            : e.requestSpam ? "request_join_spam"
            : e.allianceFull ? "alliance_full"
            : e.allianceClosed ? "alliance_closed"
            : e.allianceLevelHigher ? "alliance_level_too_high"
            : null;
        if (key != null)
            context.Screens.PushMessage(AllianceUi.T(context, key), false);
    }
}
