/*
 * Holds the battle results popup's widgets, its snapshot of the player's standing before the
 * battle, and the values derived from both. The Data snapshot is read through info, and each
 * derived value has a fallback for when no data is set, while the current score and league come
 * from the faction object itself. Initialize hides the panels, hooks up the buttons and creates
 * the animation sequence; Update ticks that sequence, and Shutdown undoes the hooks and stops it.
 * Leaving goes through OnExit, which only raises an event, so closing the popup is up to the
 * subscribers.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The results screen of a battle: the teams' panels, the result title with its jingle, the league badge, score
/// and bar, the strongbox notches, the honour panel, the mission objectives and the tutorial reward. Setting its
/// data lays everything out and starts its animation sequence, which reveals the panels, counts the gains up and
/// finally lets the player leave. The play states wait for <see cref="onClosingPopup"/>.
/// </summary>
public partial class MatchEndPopupControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/InGame/MatchEndPopupControl.prefab";

    public enum MatchEndType
    {
        StandardRanked = 0,
        Tutorial = 1,
        Friendly = 2,
        ReplayOrTraining = 3,
        Mission = 4,
    }

    /// <summary>What the popup shows; owned by the popup once set.</summary>
    public class Data
    {
        public string? missionUid;
        public Team.TeamId winner;
        public Faction? currentFaction;
        /// <summary>
        /// One-based position in the league list, with 0 for no league. PreviousLeague subtracts 1
        /// to index the list, while NextThreshold uses the number as it is, which lands on the
        /// league after it.
        /// </summary>
        public int previousFactionLeague;
        public int previousFactionScore;
        public int previousGoalValue;
        public int previousHonor;
        public long previousLevel;
        /// <summary>
        /// The caller's raw reward flag, kept beside hasReward, which also takes the battle's
        /// result into account.
        /// </summary>
        public bool canGetReward;
        public bool hasReward;
        public MatchEndType matchEndType;

        /// <summary>
        /// The victory gold shows when the caller passed the reward flag and the player's team won, or the league is
        /// gain-only and the player's team did not surrender.
        /// </summary>
        public Data(MatchEndType type, Team.TeamId winner, Faction? currentFaction, int previousFactionLeague,
            int previousFactionScore, int previousGoalValue, int previousHonor, long previousLevel, bool hadReward,
            string? missionUid, SimulationManager? match)
        {
            matchEndType = type;
            this.winner = winner;
            this.currentFaction = currentFaction;
            this.previousFactionLeague = previousFactionLeague;
            this.previousFactionScore = previousFactionScore;
            this.previousGoalValue = previousGoalValue;
            this.previousHonor = previousHonor;
            this.previousLevel = previousLevel;
            canGetReward = hadReward;
            this.missionUid = missionUid;
            // Null when there is no match or the local player has no team; won is then false.
            var selfTeam = match?.Self?.team;
            var won = SelfWon(winner, match);
            // A missing league gives false, but a missing team passes the surrender test, because
            // null != true holds.
            var gainOnly = currentFaction?.CurrentLeague?.IsGainOnly == true && selfTeam?.HasSurrendered != true;
            // The caller's flag is required in both cases. With the flag set, a loss in a
            // gain-only league still gives true, and the same loss after a surrender gives false.
            // A win gives true whatever the league.
            hasReward = hadReward && (won || gainOnly);
        }
    }

    // ---- template elements
    public MatchEndPlayerPanelControl[] alliesPanels = Array.Empty<MatchEndPlayerPanelControl>();
    /// <summary>
    /// Empty rather than null by default, so the loops in Shutdown need no null check.
    /// </summary>
    public MatchEndPlayerPanelControl[] opponentsPanels = Array.Empty<MatchEndPlayerPanelControl>();
    public SceneObject? popup;
    public RectTransform? center;
    public Image? bgImg;
    public Image? bg2Img;
    public Material? desaturate;
    public Material? lightDesaturate;
    public LayeredTextControl? alliesVictoryResultText;
    public LayeredTextControl? alliesDefeatResultText;
    public LayeredTextControl? tieResultText;
    public SceneObject? continueButtonRect;
    public TweenerButtonController? continueButton;
    public LayeredTextControl? continueButtonText;
    public SceneObject? rematchButtonRect;
    public TweenerButtonController? rematchButton;
    public LayeredTextControl? rematchButtonText;
    public SceneObject? replayButtonRect;
    public TweenerButtonController? replayButton;
    public LayeredTextControl? replayButtonText;
    public SceneObject? watchVideoButtonRect;
    public TweenerButtonController? watchVideoButton;
    public LayeredTextControl? watchVideoButtonText;
    public HubOverlayGoldControl? goldControl;
    public HubOverlayGemsControl? gemsControl;
    public HubOverlayEliteControl? tokens;
    public HubOverlayNameControl? nameAndXp;
    public HubOverlayLivesControl? livesControl;
    public SceneObject? rewardsPanel;
    public SceneObject? rankPanel;
    public RectTransform? badgeAndBannerPanel;
    public SceneObject? normalRankBackground;
    public SceneObject? eliteRankBackground;
    public Image? factionLeagueRankImage;
    public Image? factionLeagueBanner;
    public MinValueSlider? rankProgressSlider;
    public LayeredTextControl? score;
    public SceneObject? eliteFx;
    public SceneObject? leagueUpContent;
    public LayeredTextControl? newRankText;
    public LeagueProgressControl? leagueProgressControl;
    public LayeredTextControl? leagueUpText;
    public LayeredTextControl? clickContinueText;
    public ClickCatcher? clickCatcher;
    public SceneObject? strongBoxPanel;
    public LayeredTextControl? strongBoxTitle;
    public Image? strongBoxImage;
    public LayeredTextControl? readyOpenText;
    public SceneObject? notchesRect;
    /// <summary>
    /// Array order is fill order: SetStrongboxNotches fills from index 0 upwards.
    /// </summary>
    public Image[] notches = Array.Empty<Image>();
    public StateAnimator[] notchesAnimators = Array.Empty<StateAnimator>();
    public Sprite? fullNotchSprite;
    public Sprite? emptyNotchSprite;
    public Color fullNotchColor = Color.White;
    /// <summary>
    /// White at a quarter of full opacity, so an empty notch looks faded next to a full one.
    /// </summary>
    public Color emptyNotchColor = new(1, 1, 1, 0.25f);
    public SceneObject? honorPanel;
    public LayeredTextControl? honorTotalAmount;
    public LayeredTextControl? honorAmount;
    public MinValueSlider? honorSlider;
    public Image? honorImg;
    public SceneObject? honorFx;
    public SceneObject? honorVipTag;
    public SceneObject? winBoxPanel;
    public Image? winBoxImage;
    public LayeredTextControl? winBoxTitle;
    public SceneObject? winBoxFx;
    public StateAnimator? animator;
    public SceneObject? tutorialContent;
    public Image? packImage;
    public LayeredTextControl? packName;
    public LayeredTextControl? rewardText;
    public SceneObject? missionContent;
    public SceneObject? missionObjectives;
    public LayeredTextControl? missionObjectivesTitle;
    public LayeredTextControl? missionRewardsTitle;
    /// <summary>
    /// The three rows exist from construction, so the shortcut properties below can read through
    /// them without a null check; the widgets inside a row may still be null. Those shortcuts are
    /// read-only and look at the row on each access, so a widget is replaced by setting it on the
    /// row.
    /// </summary>
    public MissionRewardRow primary = new();
    public MissionRewardRow secondary = new();
    public MissionRewardRow third = new();
    public SceneObject? xpGainRect;
    public Image? xpIcon;
    public LayeredTextControl? xpGainText;
    public SceneObject? tokensGainRect;
    public Image? tokenIcon;
    public LayeredTextControl? tokensGainText;
    public SceneObject? goldGainRect;
    public Image? goldIcon;
    public LayeredTextControl? goldGainText;
    public SceneObject? gemGainRect;
    public Image? gemIcon;
    public LayeredTextControl? gemGainText;
    public SceneObject? lifeRect;
    public LayeredTextControl? lifeLostText;

    // The reward rows' widgets by the names of their slots: the row, its revealed part, and for each objective its
    // text, reward picture, card, "new" tag, amount, status icon and effect.
    public SceneObject? reward1MainContent => primary.mainContent;
    public SceneObject? reward1Content => primary.content;
    public SceneObject? reward2MainContent => secondary.mainContent;
    public SceneObject? reward2Content => secondary.content;
    public SceneObject? reward3MainContent => third.mainContent;
    public SceneObject? reward3Content => third.content;
    public LayeredTextControl? primObjText => primary.objText;
    public Image? primObjRewardImg => primary.rewardImg;
    public CardControl? primObjCardControl => primary.cardControl;
    public SceneObject? primNewTag => primary.newTag;
    public LayeredTextControl? primObjAmount => primary.amount;
    public Image? primObjIcon => primary.icon;
    public SceneObject? primRewardFx => primary.rewardFx;
    public LayeredTextControl? secObjText => secondary.objText;
    public Image? secObjRewardImg => secondary.rewardImg;
    public CardControl? secObjCardControl => secondary.cardControl;
    public SceneObject? secNewTag => secondary.newTag;
    public LayeredTextControl? secObjAmount => secondary.amount;
    public Image? secObjIcon => secondary.icon;
    public SceneObject? secRewardFx => secondary.rewardFx;
    public LayeredTextControl? thirdObjText => third.objText;
    public Image? thirdObjRewardImg => third.rewardImg;
    public CardControl? thirdObjCardControl => third.cardControl;
    public SceneObject? thirdNewTag => third.newTag;
    public LayeredTextControl? thirdObjAmount => third.amount;
    public Image? thirdObjIcon => third.icon;
    public SceneObject? thirdRewardFx => third.rewardFx;

    /// <summary>One of the three reward rows of a mission.</summary>
    public sealed class MissionRewardRow
    {
        public SceneObject? mainContent;
        public SceneObject? content;
        public LayeredTextControl? objText;
        public Image? rewardImg;
        public CardControl? cardControl;
        public SceneObject? newTag;
        public LayeredTextControl? amount;
        public Image? icon;
        public SceneObject? rewardFx;
    }

    // ---- state
    private AnimationSequence? _sequence;
    /// <summary>
    /// Deadline in epoch milliseconds; 0 means no wait has been set, which TimeIsReached reports as
    /// not reached.
    /// </summary>
    private long _timerCompleteAt;
    /// <summary>
    /// Opens the back key in Update. The continue button is bound straight to OnExit and does not
    /// check it.
    /// </summary>
    private bool _canEnd;
    private bool _isAlliance;
    private bool _isClicked;
    private MatchEndPlayerPanelControl? _userPanel;
    /// <summary>
    /// Held as the base Control type, so OnRevengeClosed tests for the concrete popup before it
    /// unsubscribes.
    /// </summary>
    private Control? _revengePopup;
    private long _xpReward;
    private long _goldReward;
    private long _gemReward;
    private Mission? _mission;
    private bool _missionAlreadyCompleted;
    private bool _missionCompleted;
    private string _title = "";

    /// <summary>The player leaves the results.</summary>
    public event Action? onClosingPopup;

    /// <summary>The panels are in their final place.</summary>
    public event Action<MatchEndPopupControl>? onFinishedMovingContent;

    /// <summary>
    /// Null when nothing has been set or the object is of another type; the properties built on it
    /// supply defaults for that case.
    /// </summary>
    private Data? info => data as Data;

    /// <summary>
    /// Without data the popup counts as a replay or training, the type for which the data setter
    /// hides the rematch button.
    /// </summary>
    public MatchEndType matchEndType => info?.matchEndType ?? MatchEndType.ReplayOrTraining;
    public bool IsTutorial => matchEndType == MatchEndType.Tutorial;
    public bool IsFriendly => matchEndType == MatchEndType.Friendly;
    public bool IsReplayOrTraining => matchEndType == MatchEndType.ReplayOrTraining;
    public bool IsMission => matchEndType == MatchEndType.Mission;
    public bool IsRanked => matchEndType == MatchEndType.StandardRanked;
    public Team.TeamId WinningTeamId => info?.winner ?? Team.TeamId.None;

    /// <summary>Whether the local player's own team won, whichever side it was seated on.</summary>
    public static bool SelfWon(Team.TeamId winner, SimulationManager? match) =>
        winner != Team.TeamId.None && match?.Self?.team?.id == winner;

    /// <summary>
    /// Looks at the flow's match at the moment of the call, whereas Data works from the match
    /// handed to its constructor.
    /// </summary>
    private bool SelfWon(Team.TeamId winner) => SelfWon(winner, context.Flow.Match);
    public string? MissionUid => info?.missionUid;
    /// <summary>
    /// Looked up by the uid of _mission, not by MissionUid from the popup's data, so it is null
    /// while _mission is unset, even if the data names a mission. An unknown uid also gives null.
    /// </summary>
    public MissionData? MissionData => _mission?.uid is { } uid ? context.Player.Data?.missions?.GetValueOrDefault(uid) : null;
    public Faction? CurrentFaction => info?.currentFaction;
    public LeagueData? CurrentLeague => CurrentFaction?.CurrentLeague;
    public int CurrentScore => CurrentFaction?.score.Value ?? 0;
    /// <summary>
    /// A stored league of 3 reads index 2. A stored 0, or no data, asks for index -1, which
    /// LeagueAt answers with null.
    /// </summary>
    public LeagueData? PreviousLeague => LeagueAt((info?.previousFactionLeague ?? 0) - 1);
    public int PreviousScore => info?.previousFactionScore ?? 0;
    public int PreviousHonor => info?.previousHonor ?? 0;
    public long PreviousLevel => info?.previousLevel ?? 0;
    public bool canEnd => _canEnd;
    public bool isAlliance => _isAlliance;
    public MatchEndPlayerPanelControl? userPanel => _userPanel;
    public AnimationSequence? sequence => _sequence;

    /// <summary>The results title shown on the victory text.</summary>
    public string title => _title;

    /// <summary>
    /// Answers null for a missing list or an index outside it, so callers can pass an index they
    /// have computed without checking it first.
    /// </summary>
    private LeagueData? LeagueAt(int index) =>
        context.Player.Data?.leagues is { } leagues && index >= 0 && index < leagues.Count ? leagues[index] : null;

    private LeagueData? LastLeague => context.Player.Data?.leagues is { Count: > 0 } leagues ? leagues[^1] : null;

    /// <summary>
    /// Stays nullable so that a missing constant differs from a threshold of 0; a comparison with
    /// null is false.
    /// </summary>
    private int? EliteThreshold => context.Player.Data?.constants?.league_elite_threshold;

    /// <summary>A score at or above the elite threshold; false without a threshold.</summary>
    public static bool IsElite(int value, StaticData? data) => data?.constants?.league_elite_threshold is { } t && value >= t;

    public bool IsElite(int value) => IsElite(value, context.Player.Data);

    /// <summary>The score the previous league's bar runs to: the next league's, else the elite threshold, else none.</summary>
    public int? NextThreshold
    {
        // Returning null means the bar has no target score, so callers must handle that case.
        get
        {
            var leagues = context.Player.Data?.leagues;
            var previous = info?.previousFactionLeague ?? 0;
            if (leagues == null || leagues.Count == 0)
                return null;
            // The one-based league number is also the zero-based index of the next league. With 5
            // leagues, a previous league of 2 reads leagues[2], the third; 0 reads the first; 5 is
            // past the end and falls through to the elite threshold.
            if (previous < leagues.Count)
                return leagues[Math.Min(previous, leagues.Count - 1)].score;
            // With a threshold of 4000, a previous score of 3800 gives 4000, while 4000 or more
            // gives null. Without a threshold the comparison is false, which also gives null.
            return PreviousScore < EliteThreshold ? EliteThreshold : null;
        }
    }

    /// <summary>
    /// Refuses the generic back request; Update handles the back key itself, under its own
    /// conditions.
    /// </summary>
    public override bool CanGoBack() => false;

    protected override void Initialize()
    {
        base.Initialize();
        popup?.SetActive(false);
        bgImg?.SceneObject.SetActive(false);
        bg2Img?.SceneObject.SetActive(false);
        goldControl?.SceneObject.SetActive(false);
        gemsControl?.SceneObject.SetActive(false);
        // Initialised by hand before it is hidden, as is nameAndXp below; Shutdown makes the
        // matching ManualShutdown calls.
        if (tokens != null)
        {
            tokens.ManualInitialize();
            tokens.SceneObject.SetActive(false);
        }
        if (nameAndXp != null)
        {
            nameAndXp.ManualInitialize();
            nameAndXp.SceneObject.SetActive(false);
        }
        if (livesControl != null)
        {
            // Set here so the lives control already knows it belongs to a results screen when it
            // is shown later.
            livesControl.isMatchEnd = true;
            livesControl.SceneObject.SetActive(false);
        }
        // The only label here without a fallback, so it goes through the lookup that takes just
        // the key.
        SetText(continueButtonText, "continue", null);
        SetText(replayButtonText, "replay", "replay");
        SetText(rematchButtonText, "revenge_button", "Get Revenge!");
        SetText(watchVideoButtonText, "mission_watch_video", "Watch video and try again");
        SetText(clickContinueText, "rankup_continue_tap", "Tap To Continue");
        Bind(continueButton, OnExit, true);
        Bind(replayButton, OnReplay, true);
        Bind(rematchButton, OnRematch, true);
        Bind(watchVideoButton, OnWatchVideo, true);
        // The availability test comes first and short-circuits, so the recording object is not
        // asked for where the platform has no recording API.
        replayButtonRect?.SetActive(NativeRecording.IsAPIAvailable && NativeRecording.Of(context).RecordingEnabled);
        watchVideoButtonRect?.SetActive(false);
        // The bar works in fractions, so a score has to be converted to a share of its range
        // before it is assigned.
        if (rankProgressSlider != null)
        {
            rankProgressSlider.minValue = 0;
            rankProgressSlider.maxValue = 1;
        }
        winBoxFx?.SetActive(false);
        honorFx?.SetActive(false);
        // Comparing with true turns a missing user into false, which hides the tag.
        honorVipTag?.SetActive(context.Player.User?.vip.Value == true);
        _sequence = new AnimationSequence(this);
        // Fired last, so handlers find the panels hidden, the buttons bound and the sequence
        // created.
        Utils.Fire(context.Session.Events?.onMatchEnd);
    }

    /// <summary>
    /// Adds or removes with the same method, which keeps Initialize and Shutdown symmetrical.
    /// Removal works although each call builds a new delegate, because delegates compare equal when
    /// target and method match.
    /// </summary>
    private static void Bind(TweenerButtonController? button, Action action, bool on)
    {
        if (button == null)
            return;
        if (on)
            button.onClick += action;
        else
            button.onClick -= action;
    }

    private void SetText(LayeredTextControl? text, string key, string? fallback)
    {
        if (text != null)
            text.text = Text(key, fallback);
    }

    /// <summary>
    /// A null fallback selects the one-argument lookup instead of passing null on as the default
    /// text.
    /// </summary>
    private string Text(string key, string? fallback = null) =>
        fallback == null ? context.Texts.Text(key) : context.Texts.Text(key, fallback);

    public override object? data
    {
        get => base.data;
        set
        {
            // The base must store the value first, because IsReplayOrTraining reads it back
            // through info. Setting null also hides the rematch button, since the type then falls
            // back to ReplayOrTraining.
            base.data = value;
            if (IsReplayOrTraining)
                rematchButtonRect?.SetActive(false);
        }
    }

    protected override void Update()
    {
        // Ticked before the key check, so a change the sequence makes to _canEnd counts in the
        // same frame.
        _sequence?.Update();
        // A missing window manager does not block the key; only one with disableBack set to true
        // does.
        if (_canEnd && Input.BackKeyDown && context.Screens.Windows is not { disableBack: true })
            OnExit();
    }

    protected override void Shutdown()
    {
        foreach (var panel in alliesPanels)
            panel.ManualShutdown();
        foreach (var panel in opponentsPanels)
            panel.ManualShutdown();
        // Lifts any mute on the GUI bus, which would otherwise outlast the popup.
        context.Effects.Sound?.UnMuteBus("GUI");
        // Must mirror the bindings in Initialize: a button bound there but not released here would
        // keep a reference to this popup.
        Bind(continueButton, OnExit, false);
        Bind(replayButton, OnReplay, false);
        Bind(rematchButton, OnRematch, false);
        Bind(watchVideoButton, OnWatchVideo, false);
        goldControl?.ManualShutdown();
        gemsControl?.ManualShutdown();
        tokens?.ManualShutdown();
        nameAndXp?.ManualShutdown();
        livesControl?.ManualShutdown();
        // The user object outlives the popup, so the value is cleared here rather than carried
        // into later screens.
        if (context.Player.User is { } user)
            user.boxCurr.Value = null;
        _sequence?.Stop();
        base.Shutdown();
    }

    // ---- buttons

    /// <summary>The continue button (and, once the sequence allows it, the back key).</summary>
    public void OnExit()
    {
        // Restored before the event fires, so subscribers run at normal speed even if the results
        // were shown at another time scale.
        EngineTime.TimeScale = 1;
        Utils.Fire(onClosingPopup);
    }

    public void OnRematch()
    {
        var match = context.Flow.Match?.CurrentMatch;
        // The first member of the other team stands for the opponent, also in team modes. With no
        // match, no other team or an empty one it is null, and the request popup is then opened
        // with a null player.
        var opponent = context.Flow.Match?.Self?.team?.OtherTeam?.members is { Count: > 0 } others ? others[0] : null;
        var player = opponent != null ? match?.FindPlayerById(opponent.id) : null;
        var popupControl = RevengeRequestPopupControl.Open(new RevengeRequestPopupControl.Data(player, CurrentFaction));
        // Nothing to subscribe to when no popup was opened; the results stay as they are.
        if (popupControl == null)
            return;
        // Kept in a local so that both lambdas below add and remove the same delegate.
        Action<bool> closed = OnRevengeClosed;
        bindings.Add(() => popupControl.onClose += closed, () => popupControl.onClose -= closed);
        _revengePopup = popupControl;
    }

    public void OnRevengeClosed(bool openShop)
    {
        // Unsubscribes as soon as the popup closes. The removal registered in bindings can still
        // run later, since removing an absent handler does nothing.
        if (_revengePopup is RevengeRequestPopupControl revenge)
            revenge.onClose -= OnRevengeClosed;
        _revengePopup = null;
        // Going to the shop means leaving the results; otherwise the player stays on this screen.
        if (openShop)
            OnExit();
    }

    public void OnReplay()
    {
        NativeRecording.Of(context).ViewRecording();
        // Hidden after one use, and nothing in this handler brings it back.
        replayButtonRect?.SetActive(false);
    }

    public void OnWatchVideo()
    {
        // The video is requested before OnExit tells subscribers that the player is leaving. Its
        // outcome is not read here.
        PlatformServices.Ads.ShowRewardedVideo("MissionLife");
        Utils.PostEvent("AD_MissionLife");
        watchVideoButtonRect?.SetActive(false);
        OnExit();
    }

    /// <summary>
    /// Only records the tap; the flag has to be polled, as no event is raised.
    /// </summary>
    public void OnClickCatcher() => _isClicked = true;

    /// <summary>
    /// An event can only be raised from inside its own class, so this gives the sequence and other
    /// callers a way to do it.
    /// </summary>
    public void FireFinishedMovingContent() => Utils.Fire(onFinishedMovingContent, this);

    // ---- timers of the strongbox notches

    public void WaitForTime(float seconds) => _timerCompleteAt = Utils.NowEpochMs + (long)(seconds * 1000);

    /// <summary>
    /// There is a single timer: WaitForTime(1.5f) sets the deadline 1500 ms ahead and replaces any
    /// earlier one. Checking does not clear it, so the answer remains true until a later deadline
    /// is set. It runs on epoch time, not on engine time.
    /// </summary>
    public bool TimeIsReached() => _timerCompleteAt > 0 && Utils.NowEpochMs >= _timerCompleteAt;

    /// <summary>Notch i is full below the value, empty from it on.</summary>
    public void SetStrongboxNotches(int value)
    {
        // With 5 notches, a value of 3 fills indexes 0 to 2 and empties 3 and 4. A value of 0 or
        // less empties them all, and one above the count fills them all, so no clamping is needed.
        for (var i = 0; i < notches.Length; i++)
        {
            var full = i < value;
            notches[i].Sprite = full ? fullNotchSprite : emptyNotchSprite;
            notches[i].Color = full ? fullNotchColor : emptyNotchColor;
        }
    }

    /// <summary>Puts a team in display order, in place: in 3v3 team A's second and third swap and team B reverses; in 2v2 team B reverses.</summary>
    public static List<Sim.Player> ReorderTeamForMode(Team.TeamId teamId, List<Sim.Player> players, Simulation.Mode mode)
    {
        // In 3v3, team A's [a, b, c] becomes [a, c, b] and team B's becomes [c, b, a]. A team A
        // with fewer than three players is left alone, which keeps the swap within the list. The
        // caller's own list is changed, so a second call on it undoes the first.
        if (mode == Simulation.Mode.M3v3)
        {
            if (teamId == Team.TeamId.TeamA && players.Count >= 3)
                (players[1], players[2]) = (players[2], players[1]);
            else if (teamId == Team.TeamId.TeamB)
                players.Reverse();
        }
        else if (mode == Simulation.Mode.M2v2 && teamId == Team.TeamId.TeamB)
        {
            players.Reverse();
        }
        return players;
    }

    /// <summary>
    /// Without a match the mode counts as 1v1, which leaves the order untouched.
    /// </summary>
    public List<Sim.Player> ReorderTeamForMode(Team.TeamId teamId, List<Sim.Player> players) =>
        ReorderTeamForMode(teamId, players, context.Flow.Match?.Mode ?? Simulation.Mode.M1v1);

    /// <summary>The first tutorial's starter box, for the faction's pack.</summary>
    public void SetTutorialContent(string? faction)
    {
        // Without a faction no sprite name or text key can be built, so the tutorial content is
        // not activated.
        if (string.IsNullOrEmpty(faction) || tutorialContent == null)
            return;
        tutorialContent.SetActive(true);
        // The sprite name ends in the formatted faction title, while the text key below uses the
        // raw name: "abc" looks up "abc_pack". Each faction passed in therefore needs both a
        // sprite and a text. The sprite is requested asynchronously, so the picture may change
        // after this method returns.
        if (packImage != null)
            UI.GetSpriteAsync("img_global_Shop_Pack" + Utils.FormatTitle(faction), UI.SpriteCategory.Image, packImage);
        if (packName != null)
            packName.text = Text(faction + "_pack");
        if (rewardText != null)
            rewardText.text = Text("reward");
    }
}
