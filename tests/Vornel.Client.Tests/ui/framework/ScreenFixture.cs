using Vornel.Protocol;
using Vornel.Tests.Hub;

namespace Vornel.Tests;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>Screen contexts built from a test's own objects: a profile, the tables, texts, a request sender, its UI root.</summary>
public static class ScreenFixture
{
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

        // scripted/, alliance/, ui/framework/
        public void NextUserStep() => NewUserStep += 1;
    }

    public sealed class Texts(TextsManager texts) : ScreenContext.ITexts
    {
        public string Text(string key) => texts.GetText(key) ?? key;
        public string Text(string key, string fallback) => texts.GetText(key, fallback) ?? fallback;
        public bool IsAsianLanguage => false;
        public string Locale { get; set; } = "en";

        // scripted/, alliance/, ui/framework/
        public bool HasText(string key) => texts.HasText(key);
    }

    /// <summary>The edition, sign-in, connection and box in hand a test sets; signed in and connected to start with.</summary>
    public sealed class Session : ScreenContext.ISession
    {
        public bool Regional { get; set; }
        public bool HasSubscription { get; set; } = true;
        public bool SignedIn { get; set; } = true;
        public bool Disconnected { get; set; }
        public string BoxCurrent { get; set; } = "";
        public ClientEventsHelper? Events { get; set; } = new();
        public GlobalProperties? Properties { get; set; }
        public long? BoxAgainAbove { get; set; }
        public void OfferBoxAgainAbove(long gems) => BoxAgainAbove = gems;

        public bool TakeBoxAgain()
        {
            var had = BoxAgainAbove != null;
            BoxAgainAbove = null;
            return had;
        }
        public bool OpenFactionUnlockPack() => false;

        // scripted/, alliance/, ui/framework/
        public SimulationManager? Simulation { get; set; }
        public WorldManager? World { get; set; }
        public ScheduledMachine? Machine { get; set; }
        public TutorialManager? Tutorials { get; set; }
        public MissionManager? Missions { get; set; }
        public readonly List<string> TutorialsTracked = new();
        public void TrackTutorialComplete(string index) => TutorialsTracked.Add(index);
        public bool UiLoaded { get; set; } = true;
        public bool AllianceInitialized { get; set; }
        public readonly List<string> UpdatedPerks = new();

        public void NoteUpdatedPerk(string perk)
        {
            if (!UpdatedPerks.Contains(perk))
                UpdatedPerks.Add(perk);
        }
    }

    /// <summary>The managers a test has made, or none: nothing played, no effect, the drawn colours, nothing from bundles.</summary>
    public sealed class Effects(SoundManager? sound = null, FxManager? fx = null, OffscreenRenderers? offscreen = null) : ScreenContext.IEffects
    {
        public SoundManager? Sound => sound;
        public FxManager? Fx => fx;
        public ColorsManager? Colors => null;
        public QualityManager? Quality => null;
        public AssetBundleManager? Bundles => null;
        public OffscreenRenderers? Renderers => null;
        public OffscreenRenderers? Offscreen => offscreen;

        // scripted/, alliance/, ui/framework/
        public CameraAspectRatioManager? AspectRatio => null;
    }

    /// <summary>Keeps what is sent, in order, and answers with its number.</summary>
    public sealed class Recorded : ScreenContext.IRequests
    {
        public readonly List<object> Requests = new();

        public long Send<T>(T request) where T : IHubRequest
        {
            Requests.Add(request);
            return Requests.Count;
        }
    }

    // Through the hub world's scripted game socket, where its Sent reads them.
    private sealed class ThroughSocket : ScreenContext.IRequests
    {
        public static readonly ThroughSocket Instance = new();

        public long Send<T>(T request) where T : IHubRequest => Game.Send(request);
    }

    /// <summary>The hub world's player, tables, texts and UI root; its socket, or the given sender, for requests.</summary>
    public static ScreenContext Of(HubWorld w, User? player = null, ScreenContext.IRequests? requests = null,
        ScreenContext.ISession? session = null) =>
        new(new Player(player ?? w.User, HubWorld.Data), new Texts(w.Ui.texts), requests ?? ThroughSocket.Instance, w.Ui.root,
            new Effects(), session ?? new Session());
}
