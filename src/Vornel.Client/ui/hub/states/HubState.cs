/*
 * Runs the menu hub as one application state, from building its screens to choosing the state that
 * follows. Event handlers record a request in a field, and Update reads those fields from the top
 * and returns the first transition that applies, so the order of its checks is the priority
 * between requests. TransitionIn has to run first, since it makes the bindings and the tutorial
 * machine that Update and TransitionOut work on. The tutorial states in the other half of the
 * class read _entering and _hubControl, and a delivered purchase there fills _boxOpenData. Without
 * a window manager no hub window or overlay is built, yet requests are still acted on.
 */
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;
using Vornel.Client.Ui.Store;

/// <summary>
/// The application state of the menus. On entry it builds the hub window and the overlay bar and subscribes to
/// the requests with which screens ask to leave the hub; every frame it acts on them in a fixed priority
/// (matchmaking, local play, a replay, a pack opening, contents without a pack opening, the AR placement), and while
/// it stays it runs the pending-popup checks and the menu tutorials through its tutorial sub-machine.
/// </summary>
public partial class HubState : ScreenFlowState
{
    public const string NAME = "HubState";
    private const string RATING_PROMPT_KEY = "hasSeenRatingPrompt";

    /// <summary>
    /// Null until the entry has built the window, after TransitionOut, and for the whole stay when
    /// there is no window manager, so users of it test for null.
    /// </summary>
    private HubControl? _hubControl;
    private readonly bool _isSkipTutorial;
    private bool _placeArWorld;
    /// <summary>
    /// Stays set until ShowChallengeResult finds the screen free, so a result that arrives under a
    /// popup or a tutorial is delayed rather than lost.
    /// </summary>
    private bool _showChallengeAnimation;
    private bool _replay;
    private string? _replayId;
    /// <summary>
    /// Has two uses in turn: how this hub was entered, until TransitionIn consumes it, and then the
    /// origin of the replay requested through OnReplayMatch. The readonly copy below keeps the
    /// first meaning.
    /// </summary>
    private bool _fromReplayMenu;
    private readonly bool _enteredFromReplayMenu;
    /// <summary>
    /// Shared by the matchmaking, revenge, ally and deep link handlers, so the last one to write
    /// before the next Update wins.
    /// </summary>
    private MatchmakingInfo? _mmInfo;
    private LocalPlayInfo? _lpInfo;
    private OpenPackEvent? _openPack;
    /// <summary>
    /// Filled by both OnPayment and OnOpenFakeBox; a later write replaces an earlier one.
    /// </summary>
    private BoxOpenScene.BoxOpenSceneData? _boxOpenData;
    private ContextMachine<HubState>? _tutorialMachine;

    // Set while the entry runs: the sub-machine's first pass makes no menu tutorial (the hub window is not there).
    private bool _entering;
    private int _enteredAtFrame;
    /// <summary>
    /// Unscaled seconds spent waiting for an opaque screen with a pack opened; OnOpenPack resets it
    /// for each successful opening.
    /// </summary>
    private float _openPackWait;
    /// <summary>
    /// Holds the event subscriptions made in TransitionIn and Subscribe; TransitionOut clears them
    /// together, so a new subscription belongs here to be undone as well.
    /// </summary>
    private readonly Bindings _bindings = new();

    public HubState(bool isSkipTutorial, bool fromReplayMenu)
    {
        Name = NAME;
        _isSkipTutorial = isSkipTutorial;
        _fromReplayMenu = fromReplayMenu;
        _enteredFromReplayMenu = fromReplayMenu;
    }

    /// <summary>What the state reads of the game and hands to what it opens: the root's unless it is given one.</summary>
    public ScreenContext context { get; init; } = ScreenContext.Root;

    protected override ScreenContext FlowContext => context;

    public bool isSkipTutorial => _isSkipTutorial;

    /// <summary>The hub was entered from a replay started in the replay browser (which it reopens).</summary>
    public bool fromReplayMenu => _enteredFromReplayMenu;

    public HubControl? hubControl => _hubControl;

    public MatchmakingInfo? pendingMatchmaking => _mmInfo;

    public ContextMachine<HubState>? tutorialMachine => _tutorialMachine;

    public override void TransitionIn()
    {
        base.TransitionIn();
        _entering = true;
        var screens = context.Screens;
        // False when there is no window manager. The overlay and the hub window are then skipped,
        // and Update does not wait for either.
        var ui = screens.Windows != null;
        if (screens.Windows?.popup is { } popupLayer)
            popupLayer.disableAnim = false;
        if (ui)
        {
            var overlay = CloneWithContext<HubOverlayControl>(HubOverlayControl.TemplatePath);
            screens.SetHubOverlay(overlay);
            screens.AddHud(WindowsManager.HudLayer.Overlay, overlay);
        }
        var user = context.Player.User;
        // The static flag is cleared only when a result is really going to be shown; if the
        // challenge is inactive and not failed, or already claimed, it stays set for a later
        // entry. A failed challenge qualifies even when none is active.
        if (Challenge.fromServerPlayState && user != null &&
            ((user.challenge.HasChallenge && user.challenge.active.Value) || Challenge.failedChallenge) &&
            !user.challenge.claimed.Value)
        {
            _showChallengeAnimation = true;
            Challenge.fromServerPlayState = false;
        }
        // Started by the first update after the entry's frame: due popups and menu tutorials come after the hub's
        // first frame is drawn, which then only builds what it shows.
        _tutorialMachine = new ContextMachine<HubState>(this);
        // Update compares this with the current frame. With an entry at frame 100, the tutorial
        // machine starts at the first update of frame 101 or later, even if an update also runs in
        // frame 100.
        _enteredAtFrame = EngineTime.FrameCount;
        if (ui)
        {
            _hubControl = CloneWithContext<HubControl>(HubControl.TemplatePath);
            screens.AddWindow(WindowsManager.MenuLayer.Main, _hubControl, true, false);
        }
        Subscribe();
        if (screens.ClearCamera is { } clear)
            clear.SetActive(context.Effects.BlackBars);
        screens.FadeToTransparent(0.5f);
        var due = context.Due;
        if (user?.boxNext.Value != null)
            due.MarkDue(ScreenContext.DuePopup.BoxNext);
        if (user?.legendBox != null)
            due.MarkDue(ScreenContext.DuePopup.SeasonReward);
        ShowRatingPrompt(user);
        UpdateAllianceMemberName(user);
        // Music already playing from the menu playlist is left alone, so coming back from another
        // menu state does not restart it.
        if (context.Effects.Sound is { } sound && sound.currentPlaylist != "menuMusic")
        {
            sound.FadeInMusic("PlaylistController", 1, 1);
            sound.PlayMusic("menuMusic");
        }
        // A stored 0, which is also the default for a missing key, means that this event has not
        // been announced yet.
        if (user != null && user.liveEvents.HasEvent && user.liveEvents.CurrentEvent is { } live)
        {
            // The same key the announcement stores, so that a culture other than the invariant one finds it.
            if (StoredSettings.Current.GetInt(due.LiveEventSeenKey(user.liveEvents.CurrentEventUid, live), 0) == 0)
                due.ShowLiveEvent(live);
        }
        if (context.Connection.CanLinkAccount && _isSkipTutorial)
        {
            context.Requests.Send(new TutorialLevelUp());
            screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
            context.Session.Memory.LinkCodeMode = true;
            context.Open<LinkAccountControl>(WindowsManager.MenuLayer.Popup);
        }
        // The accepted version is stored per user id and compared for inequality, not order: a
        // stored 2 against a current 3 marks the popup due, and so would a stored 3 against a
        // current 2. A user with nothing stored counts as 0.
        if (user?.id is { } id && context.Player.Data?.constants is { } constants &&
            StoredSettings.Current.GetInt(id + "_AcceptedPolicy", 0) != constants.privacy_policy_version)
            due.MarkDue(ScreenContext.DuePopup.PrivacyPolicy);
        if (due.TakeElitePopup())
            context.Open<ElitePopupControl>(WindowsManager.MenuLayer.Popup);
        _bindings.Listen<OpenPackEvent>(OnOpenPack);
        _bindings.Listen<PurchaseCompletedEvent>(OnPayment);
        // A VIP status that runs out while the hub shows may be renewed at once.
        if (user != null)
            _bindings.Observe(user.vip, (was, now) =>
            {
                // Only the change from true to false prompts; gaining the status does nothing.
                if (was && !now)
                    PromptMarketingControl.ShowPrompt(context, PromptMarketingControl.PromptType.VIPExpired, false);
            });
        if (_fromReplayMenu)
        {
            _fromReplayMenu = false;
            UI.PlayUISound(static s => s.menuUIClickSelection);
            context.Session.Memory.Replays.IsResume = true;
            context.Open<ReplayControl>(WindowsManager.MenuLayer.Popup, usePool: true);
        }
        // Due from the moment the goal reaches the target, equality included, but only if the
        // loaded data has a "goldsafe" pack.
        if (user != null && context.Player.Data is { constants: not null } data && user.goal.Value >= user.GoldSafeTarget &&
            data.packs?.ContainsKey("goldsafe") == true)
            due.MarkDue(ScreenContext.DuePopup.StrongBox);
        // From here NoActiveTutorialState may start menu tutorials, so anything they rely on has
        // to be set up above this line.
        _entering = false;
        StartupTimings.Reached("hub");
    }

    // As Control.Clone<T>(path, true), made with the state's context.
    private T CloneWithContext<T>(string path) where T : Control =>
        Control.Clone(Control.TemplateOf<T>(Control.loadTemplate(path) ?? throw new InvalidOperationException($"No template at \"{path}\".")),
            context, usePool: true);

    // The requests with which screens ask to leave the hub; undone as the state is left.
    private void Subscribe()
    {
        _bindings.On(static e => ref e.onArModeChanged, OnArModeChanged);
        _bindings.On(static e => ref e.onStartMatchmaking, OnStartMatchmaking);
        _bindings.On(static e => ref e.onRevenge, OnRevenge);
        _bindings.On(static e => ref e.onLocalPlay, OnLocalPlay);
        _bindings.On(static e => ref e.onReplayMatch, OnReplayMatch);
        // The alliance is captured in a local so that the handler is removed from the same object
        // it was added to, even if the player's alliance has been replaced in the meantime.
        if (context.Player.Alliance is { } alliance)
            _bindings.Add(() => alliance.onMatchMaking += OnJoinAllyMatchmaking, () => alliance.onMatchMaking -= OnJoinAllyMatchmaking);
        _bindings.On(static e => ref e.onJoinDeeplinkMatch, OnJoinDeeplinkMatchmaking);
        _bindings.On(static e => ref e.onOpenFakeBox, OnOpenFakeBox);
    }

    /// <summary>
    /// Asks at most once per stored settings: the key carries no user id, and it is set right after
    /// the prompt is requested, whatever the player answers.
    /// </summary>
    private void ShowRatingPrompt(User? user)
    {
        if (user == null || context.Player.Tutorials?.CurrentTutorial != null || StoredSettings.Current.GetInt(RATING_PROMPT_KEY, 0) != 0)
            return;
        var wins = user.stats.bl_wins.Value + user.stats.rd_wins.Value;
        // Ten wins or an alliance is enough. Nine wins without an alliance stop here, while nine
        // with one go on; the pattern treats a missing alliance and one whose IsNull is true
        // alike.
        if (wins < 10 && context.Player.Alliance is not { IsNull: false })
            return;
        PromptMarketingControl.ShowPrompt(context, PromptMarketingControl.PromptType.Rating, true);
        StoredSettings.Current.SetInt(RATING_PROMPT_KEY, 1);
    }

    private void UpdateAllianceMemberName(User? user)
    {
        if (user == null || context.Player.Alliance?.GetMemberById(user.id) is not { } member || member.name == user.name)
            return;
        // The local copy is changed along with the request, so a later entry that finds the same
        // member data sees equal names and does not send again.
        member.name = user.name;
        context.Requests.Send(new AllianceUpdateMemberName(user.name));
    }

    public override Result Update()
    {
        var result = base.Update();
        if (!result.isContinue)
            return result;
        // Matchmaking comes before all other requests. While the hub window's own machine is still
        // started, each update repeats the GotoMatchmaking flag and returns here, which also holds
        // back the tutorials and the checks below.
        if (_mmInfo != null)
        {
            if (_hubControl != null)
            {
                _hubControl.GotoMatchmaking = true;
                if (_hubControl.IsMachineStarted)
                    return Result.Continue;
            }
            return Result.TransitionTo(new MatchmakingState(_mmInfo, null) { context = context });
        }
        if (_lpInfo != null)
            return Result.TransitionTo(LocalPlay(_lpInfo));
        if (_replay)
            return Result.TransitionTo(context.Flow.Replay(_replayId ?? "", _fromReplayMenu));
        // The tutorial step runs before the pack and box checks but does not return, so both can
        // happen in one update. The first pass starts the machine and later ones update it.
        if (_tutorialMachine is { } tutorials && EngineTime.FrameCount > _enteredAtFrame)
        {
            if (tutorials.IsStarted)
                tutorials.Update();
            else
                tutorials.Start(new InitialTutorialState(), true);
        }
        // Popups are removed on each waiting frame, so one opened meanwhile does not stay over the
        // transition. The box scene is entered only behind an opaque screen, or at once when there
        // is no window manager.
        if (_openPack != null)
        {
            var screens = context.Screens;
            screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
            if (screens.Windows != null && screens.FadeStatus != WindowFade.Status.Opaque)
            {
                // The sender of the opening fades the screen; one that did not is not waited for beyond a fade.
                _openPackWait += EngineTime.UnscaledDeltaTime;
                // The fade is started here only if the screen is clear or clearing after a full
                // default fade time. A fade to opaque already under way is left to finish.
                if (_openPackWait >= WindowFade.DEFAULT_TIME && screens.FadeStatus is WindowFade.Status.Transparent or WindowFade.Status.ToTransparent)
                    screens.FadeToOpaque(WindowFade.DEFAULT_TIME);
                return Result.Continue;
            }
            return Result.TransitionTo(new BoxOpenState(BoxOpenScene.GetDataFromOpenPackEvent(_openPack, context), HubStoreControl.Section.Packs) { context = context });
        }
        if (_boxOpenData != null)
            return Result.TransitionTo(new BoxOpenState(_boxOpenData, HubStoreControl.Section.Packs) { context = context });
        if (_placeArWorld)
        {
            context.Screens.RemoveWindow(WindowsManager.MenuLayer.Fullscreen);
            return Result.TransitionTo(new ArPlaceWorldState { context = context });
        }
        ShowChallengeResult();
        ConsumeDeeplink();
        return Result.Continue;
    }

    /// <summary>
    /// Training has no mission, so it goes straight to the flow with a null uid, Easy difficulty
    /// and -1 as its index. The other path needs both a mission uid and a non-null Flow.Missions.
    /// </summary>
    private State LocalPlay(LocalPlayInfo info)
    {
        if (info.isTraining)
            return context.Flow.LocalPlay(info.mode, null, MissionData.Difficulty.Easy, info.faction, false, -1);
        Debug.Assert(!string.IsNullOrEmpty(info.missionUid), "Must have a mission uid for local play state that isn't training");
        return context.Flow.Missions!.SetupMissionState(info.missionUid, info.mode, info.difficulty, info.faction, info.isTutorial, info.campainIndex);
    }

    private void ShowChallengeResult()
    {
        if (!_showChallengeAnimation || context.Player.Tutorials?.CurrentTutorial != null || !UI.NotShowingPopupOrTab)
            return;
        _showChallengeAnimation = false;
        if (context.Player.User?.challenge.completed.Value == true)
            context.Open<ChallengePopupControl>(WindowsManager.MenuLayer.Fullscreen);
        else
            context.Screens.HubOverlay?.challenge?.PlayAnimation(Challenge.lastMatchWasWin);
        // Reset once the result has been handed over, so a win is not played again for a later
        // challenge result.
        Challenge.lastMatchWasWin = false;
    }

    /// <summary>
    /// Reached only in updates where no request above has returned. A link with the path "/join"
    /// and the query "id=42" becomes a Join command with id "42": the search tab is asked for
    /// first, then the details and members of alliance 42 are requested.
    /// </summary>
    private void ConsumeDeeplink()
    {
        var listener = context.Device.Links;
        if (listener?.deeplinkData is not { } link)
            return;
        if (link.commandType == DeeplinkListener.CommandType.Challenge)
        {
            if (DeeplinkMatch.Create(link.data) is { } match &&
                context.Open<ChooseFactionControl>(WindowsManager.MenuLayer.Popup) is { } choose)
                choose.data = match;
        }
        else if (link.commandType == DeeplinkListener.CommandType.Join && link.data.GetValueOrDefault("id") is { } id)
        {
            Utils.Fire(context.Session.Events?.onGotoAlliance, AllianceMainControl.AllianceTab.Search);
            context.Requests.Send(new AllianceGetDetails(id));
            context.Requests.Send(new AllianceGetMembers(id));
        }
        // Cleared whatever came of it, including a challenge without a join key or a join without
        // an id; otherwise the same link would be handled again on each update.
        listener.deeplinkData = null;
    }

    /// <summary>
    /// Undoes the entry. The tutorial machine and the subscriptions go first, so events raised
    /// while the windows come down no longer reach this state's handlers; the base class, entered
    /// first, is left last.
    /// </summary>
    public override void TransitionOut()
    {
        _tutorialMachine?.Stop();
        _bindings.Clear();
        var screens = context.Screens;
        if (screens.HubOverlay is { } overlay)
        {
            screens.RemoveHud(WindowsManager.HudLayer.Overlay, overlay);
            screens.SetHubOverlay(null);
        }
        if (_hubControl != null)
        {
            screens.RemoveWindow(WindowsManager.MenuLayer.Main, _hubControl);
            _hubControl = null;
        }
        screens.RemoveAllWindows(WindowsManager.MenuLayer.Fullscreen);
        screens.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        base.TransitionOut();
    }

    // ---- the requests: each only records itself; Update acts on it

    public void OnArModeChanged(bool newValue) => _placeArWorld = newValue;

    public void OnStartMatchmaking(MatchmakingInfo mmInfo) => _mmInfo = mmInfo;

    /// <summary>The player accepts an opponent's revenge challenge.</summary>
    public void OnRevenge() => _mmInfo = new MatchmakingInfo
    {
        type = MatchmakingType.Revenge,
        modes = new[] { "1v1" },
        factions = null,
        isRevenge = true,
        isRevengeAccept = true,
    };

    public void OnLocalPlay(LocalPlayInfo lpInfo) => _lpInfo = lpInfo;

    public void OnReplayMatch(string id, bool fromReplayMenu)
    {
        _replay = true;
        _replayId = id;
        _fromReplayMenu = fromReplayMenu;
    }

    /// <summary>
    /// A friendly item with mode "2v2" and faction "red" gives modes { "2v2" }, type Friendly and
    /// factions { "red" }. An item type other than "match_friendly" counts as Ranked, a missing
    /// mode becomes one empty entry, and an empty faction becomes null.
    /// </summary>
    public void OnJoinAllyMatchmaking(AllianceFeedItem feedItem, string faction) => _mmInfo = new MatchmakingInfo
    {
        modes = new[] { feedItem.extraData.GetValueOrDefault("mode")?.ToString() ?? "" },
        type = feedItem.type == "match_friendly" ? MatchmakingType.Friendly : MatchmakingType.Ranked,
        factions = string.IsNullOrEmpty(faction) ? null : new[] { faction },
        feedId = feedItem.id,
        joinKey = feedItem.extraData.GetValueOrDefault("key")?.ToString(),
    };

    /// <summary>
    /// Unlike an ally's feed item, the link has already settled its match type and default mode in
    /// DeeplinkMatch.Create, so only the faction is converted here.
    /// </summary>
    public void OnJoinDeeplinkMatchmaking(DeeplinkMatch deeplinkMatch, string faction) => _mmInfo = new MatchmakingInfo
    {
        modes = new[] { deeplinkMatch.mode ?? "" },
        type = deeplinkMatch.type,
        factions = string.IsNullOrEmpty(faction) ? null : new[] { faction },
        feedId = deeplinkMatch.feedId,
        joinKey = deeplinkMatch.joinKey,
    };

    public void OnOpenFakeBox(BoxOpenScene.BoxOpenSceneData boxOpenData) => _boxOpenData = boxOpenData;

    /// <summary>A pack opened without error leads to the box scene; an error fades back in with the server's text.</summary>
    public void OnOpenPack(OpenPackEvent open)
    {
        if (open.err == null)
        {
            _openPack = open;
            _openPackWait = 0;
            return;
        }
        // The sender may have faded the screen out for the box scene that now will not come, so
        // the hub has to be made visible again. _openPack is not touched, so an earlier successful
        // opening stays pending.
        context.Screens.FadeToTransparent(0.35f);
        context.Screens.PushMessage(open.err, false);
    }
}
