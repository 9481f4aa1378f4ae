/*
 * Builds a ScreenContext from small in-memory implementations of its interfaces, so a screen runs
 * against objects the test owns. Of is the entry point: it wraps a profile, the HubWorld tables,
 * and the world's texts and UI root, and hands one Session in as session, connection, flow, due
 * popups and device alike. A test keeps its own reference to the Session or sender it passes, sets
 * properties on it, and later reads back what the screen left there. Some Session members and the
 * default sender go to the static Game or GameScreenParts instead, so they depend on global state
 * rather than on the fixture.
 */
using Vornel.Protocol;
using Vornel.Tests.Hub;

namespace Vornel.Tests;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Results;

/// <summary>Screen contexts built from a test's own objects: a profile, the tables, texts, a request sender, its UI root.</summary>
public static class ScreenFixture
{
    /// <summary>
    /// The user and tables are fixed at construction, while the rest can be changed while a screen
    /// runs. The step defaults to Finished, so a test about the tutorials has to pass an earlier
    /// one.
    /// </summary>
    public sealed class Player(User? user, StaticData? data, TutorialStep step = TutorialStep.Finished) : ScreenContext.IPlayer
    {
        public User? User => user;
        public StaticData? Data => data;
        public TutorialStep NewUserStep { get; private set; } = step;
        public Alliance? Alliance { get; set; }
        public MapCycle? MapCycle { get; set; }
        public bool TutorialsDone { get; set; } = true;
        public PurchaseData? MonthlyPack { get; set; }
        public bool InAlliance { get; set; }
        public bool TutorialRunning { get; set; }
        public List<string> NewlyUnlockedUnits { get; } = new();
        /// <summary>
        /// The screen gets a read-only view of the same list, so units a test adds later show up
        /// without a new Player.
        /// </summary>
        IReadOnlyList<string> ScreenContext.IPlayer.NewlyUnlockedUnits => NewlyUnlockedUnits;
        public ObservableList<string> NewlyUnlocked { get; } = new(false);
        public TutorialManager? Tutorials { get; set; }
        /// <summary>
        /// Adds one to the enum's value with no upper bound, so a call on the last declared step
        /// leaves a value that has no name.
        /// </summary>
        public void NextNewUserStep() => NewUserStep += 1;
    }

    public sealed class Texts(TextsManager texts) : ScreenContext.ITexts
    {
        /// <summary>
        /// When GetText returns null the key itself is shown, so an assert on a label can compare
        /// it with the key.
        /// </summary>
        public string Text(string key) => texts.GetText(key) ?? key;
        public string Text(string key, string fallback) => texts.GetText(key, fallback) ?? fallback;
        public bool IsAsianLanguage => false;
        public string Locale { get; set; } = "en";
        public bool HasText(string key) => texts.HasText(key);
        public Vornel.Engine.Font? AsianFont { get; set; }
        public IReadOnlyList<string> Languages { get; set; } = Game.SupportedLanguages;
        public string? ChangedTo { get; private set; }
        /// <summary>
        /// Only records the code. Locale keeps its value, so a test asserts on ChangedTo and sets
        /// Locale itself if the screen should see the new language.
        /// </summary>
        public void ChangeLanguage(string code) => ChangedTo = code;
    }

    /// <summary>The edition, sign-in, connection and box in hand a test sets; signed in and connected to start with.</summary>
    public sealed class Session : ScreenContext.ISession, ScreenContext.IConnection, ScreenContext.IPlayFlow, ScreenContext.IDuePopups,
        ScreenContext.IDevice
    {
        public bool Regional { get; set; }
        public bool HasSubscription { get; set; } = true;
        public bool SignedIn { get; set; } = true;
        public bool Disconnected { get; set; }
        public string BoxCurrent { get; set; } = "";
        public ScreenEvents? Events { get; set; } = new();
        public GlobalProperties? Properties { get; set; }
        /// <summary>
        /// Null means no offer. A threshold of 0 still counts as one, because TakeBoxAgain tests
        /// for null and not for the amount.
        /// </summary>
        public long? BoxAgainAbove { get; set; }
        public void OfferBoxAgainAbove(long gems) => BoxAgainAbove = gems;

        /// <summary>
        /// Reads and clears in one go: after OfferBoxAgainAbove(0) the first call returns true and
        /// the second false, until another offer is made.
        /// </summary>
        public bool TakeBoxAgain()
        {
            var had = BoxAgainAbove != null;
            BoxAgainAbove = null;
            return had;
        }
        public bool OpenFactionUnlockPack() => false;
        public SimulationManager? Match { get; set; }
        public MissionManager? Missions { get; set; }
        public bool RevengeInitiated { get; set; }
        public bool DevMode { get; set; }
        public string Version { get; set; } = "";
        public bool CanLinkAccount { get; set; } = true;
        public bool ArSupported { get; set; }
        public bool NotificationsEnabled { get; set; } = true;
        public bool ApOverflowEnabled { get; set; }
        public bool UsesLinkedAccount { get; private set; }
        /// <summary>
        /// Goes one way: the setter is private and nothing here turns it back, so a test that needs
        /// it false again takes a new Session.
        /// </summary>
        public void UseLinkedAccount() => UsesLinkedAccount = true;
        /// <summary>
        /// Derived from Disconnected so that the two can't disagree; a test drops the connection by
        /// setting Disconnected.
        /// </summary>
        public bool Connected => !Disconnected;
        public bool SignedInWithAccount { get; set; }
        public bool LiveStack { get; set; }
        public string CachePath { get; set; } = "";
        // A release build out of developer mode, on the local address, no popup due, no check run.
        public void SetDevMode(bool on) => DevMode = on;
        public bool DebugBuild { get; set; }
        public string ServerUrl { get; set; } = "";
        public string TargetStack { get; set; } = "";
        public bool HasLastUser { get; set; }
        public Window? LoginHud { get; set; }
        public bool DeviceSignIn { get; set; }
        public bool ShowAbortedRevenge { get; set; }
        public readonly List<ScreenContext.DuePopup> Due = new();
        /// <summary>
        /// Keeps each mark in call order, repeats included, so a test can check how often a popup
        /// was asked for as well as which.
        /// </summary>
        public void MarkDue(ScreenContext.DuePopup popup) => Due.Add(popup);
        public bool ElitePopup { get; set; }

        /// <summary>
        /// Works once per setting, like TakeBoxAgain: the flag is copied before it is cleared,
        /// since the caller needs the old value.
        /// </summary>
        public bool TakeElitePopup()
        {
            var had = ElitePopup;
            ElitePopup = false;
            return had;
        }

        public LiveEvent? LiveEventShown { get; set; }
        public void ShowLiveEvent(LiveEvent live) => LiveEventShown = live;
        /// <summary>
        /// Uses the game's own key, so a test that looks up or presets the seen mark agrees with
        /// the client code on its name.
        /// </summary>
        public string LiveEventSeenKey(string? uid, LiveEvent live) => Game.LiveEventSeenKey(uid, live);
        public int ChecksRun { get; private set; }
        /// <summary>
        /// Only counts the calls; no check is carried out.
        /// </summary>
        public void RunPendingChecks() => ChecksRun++;

        public void CheckRevenge()
        {
        }

        public bool TakeMissionRewardPack() => false;
        /// <summary>
        /// Answers false and leaves Disconnected alone, so a screen that reports a lost connection
        /// still finds the session connected.
        /// </summary>
        public bool LoseConnection(int code, string reason) => false;
        public ScheduledMachine? Machine { get; set; }
        public readonly List<string> TutorialsTracked = new();
        public void TrackTutorialComplete(string index) => TutorialsTracked.Add(index);
        public bool UiLoaded { get; set; } = true;
        public bool AllianceInitialized { get; set; }
        public readonly List<string> UpdatedPerks = new();

        /// <summary>
        /// Keeps the first mention of each perk in order: noting a, b, a leaves a, b.
        /// TutorialsTracked, in contrast, keeps repeats.
        /// </summary>
        public void NoteUpdatedPerk(string perk)
        {
            if (!UpdatedPerks.Contains(perk))
                UpdatedPerks.Add(perk);
        }
        /// <summary>
        /// Makes the client's real state from the arguments alone and returns it without entering
        /// it; the caller decides what runs it.
        /// </summary>
        public State ServerPlay(bool isResume, string[]? factions, SearchingPopupControl? searching, MatchmakingType type) =>
            new ServerPlayState(isResume, factions, searching, type);

        public State Replay(string matchId, bool fromReplayMenu) => new ReplayState(matchId, fromReplayMenu);

        public State LocalPlay(Sim.Simulation.Mode mode, string? missionUid, MissionData.Difficulty difficulty, string? faction,
            bool isTutorial, int campaignIndex) => new LocalPlayState(mode, missionUid, difficulty, faction, isTutorial, campaignIndex);
        ScreenEvents? ScreenContext.ISession.Events => Events;
        public FpsCounter? Fps { get; set; }
        public ScreenMemory Memory { get; } = new();
        public Vornel.Client.Ui.Hub.DeeplinkListener? Links { get; set; }
        /// <summary>The game's own, as the flow states read them in whichever context they run.</summary>
        public WebsocketProxy? Socket => Game.Socket;
        public WebsocketProxy? MatchSocket => Game.MatchSocket;
        /// <summary>
        /// Writes a static flag that outlives this Session, and leaves Disconnected as it was, so
        /// Connected may still be true afterwards.
        /// </summary>
        public void GoOffline() => Game.IsOnline = false;
        public State Reconnect(State from, string reason, int code) => GameScreenParts.Instance.Reconnect(from, reason, code);
    }

    /// <summary>The managers a test has made, or none: nothing played, no effect, the drawn colours, nothing from bundles.</summary>
    public sealed class Effects(SoundManager? sound = null, FxManager? fx = null, OffscreenRenderers? offscreen = null) : ScreenContext.IEffects
    {
        public SoundManager? Sound => sound;
        public FxManager? Fx => fx;
        public ColorsManager? Colors => null;
        public QualityManager? Quality => null;
        public AssetBundleManager? Bundles => null;
        /// <summary>
        /// Stays null even when offscreen renderers were passed in; those are reached only through
        /// Offscreen.
        /// </summary>
        public OffscreenRenderers? Renderers => null;
        public OffscreenRenderers? Offscreen => offscreen;
        public CameraAspectRatioManager? AspectRatio => null;
        public float SoundVolume { get; set; } = 1;
        public float MusicVolume { get; set; } = 1;
        public UISounds? Sounds { get; set; }
        public void LoadScene(string name, bool fade)
        {
        }

        public void UnloadScene(string name, bool fade)
        {
        }

        public bool BlackBars => false;
    }

    /// <summary>The battle a test hands: its runner and world, or none; no replay, mission or tutorial unless set.</summary>
    public sealed class Battle(SimulationManager? runner = null, WorldManager? world = null) : ScreenContext.IBattle
    {
        public SimulationManager? Runner => runner;
        public WorldManager? World => world;
        public MissionManager? Missions { get; set; }
        public bool Replaying { get; set; }
        public bool PlayingMission { get; set; }
        public bool TutorialRunning { get; set; }
        public Vornel.Engine.Objects.RectTransform? PoolRoot { get; set; }
        public Vornel.Engine.Objects.RectTransform[] WorldCanvasRoots { get; set; } = [];
    }

    /// <summary>Keeps what is sent, in order, and answers with its number.</summary>
    public sealed class Recorded : ScreenContext.IRequests
    {
        public readonly List<object> Requests = new();

        /// <summary>
        /// The number is the list's count after adding, so the first request gets 1 and the second
        /// 2. Clearing Requests in the middle of a test starts the numbers at 1 again.
        /// </summary>
        public long Send<T>(T request) where T : IHubRequest
        {
            Requests.Add(request);
            return Requests.Count;
        }
    }

    // Through the hub world's scripted game socket, where its Sent reads them.
    private sealed class ThroughSocket : ScreenContext.IRequests
    {
        /// <summary>
        /// Holds no state, so one instance serves every context.
        /// </summary>
        public static readonly ThroughSocket Instance = new();

        /// <summary>
        /// Sends through the static Game, so the request goes wherever Game points at that moment
        /// and not to a world remembered from Of.
        /// </summary>
        public long Send<T>(T request) where T : IHubRequest => Game.Send(request);
    }

    /// <summary>The hub world's player, tables, texts and UI root; its socket, or the given sender, for requests.</summary>
    public static ScreenContext Of(HubWorld w, User? player = null, ScreenContext.IRequests? requests = null,
        Session? session = null)
    {
        // A profile of the test's own reads the tables, as the game's is handed them.
        if (player != null)
            player.Tables ??= HubWorld.Data;
        // Arguments are evaluated in the order written, so the assignment to session must stay
        // ahead of the named arguments that read it; placed after them, a call without a session
        // would pass null for connection, flow, due and device.
        return new(new Player(player ?? w.User, HubWorld.Data), new Texts(w.Ui.texts), requests ?? ThroughSocket.Instance, w.Ui.root,
            new Effects(), session ??= new Session(), connection: session, flow: session, due: session, device: session);
    }
}
