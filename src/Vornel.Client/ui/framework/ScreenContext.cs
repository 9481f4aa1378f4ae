using Vornel.Engine;
using Vornel.Protocol;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;

/// <summary>
/// What a screen reads of the game, in narrow parts, handed to a control when it is made (by its parent, or to
/// <see cref="Control.Clone{T}(T, ScreenContext?, bool)"/>); a control given none takes its parent's, else
/// <see cref="Root"/>, which the app's composition root builds once. A test builds one from its fixture.
/// </summary>
public sealed class ScreenContext(ScreenContext.IPlayer player, ScreenContext.ITexts texts, ScreenContext.IRequests requests,
    ScreenContext.IScreens screens, ScreenContext.IEffects? effects = null, ScreenContext.ISession? session = null)
{
    /// <summary>The signed-in player's state and the static data.</summary>
    public interface IPlayer
    {
        User? User { get; }
        StaticData? Data { get; }
        /// <summary>How far the player's first steps have gone.</summary>
        TutorialStep NewUserStep { get; }
        /// <summary>The player's alliance, once read from the server.</summary>
        Vornel.Client.Alliance.Alliance? Alliance { get; }
        /// <summary>The maps in play, once read from the server.</summary>
        MapCycle? MapCycle { get; }

        /// <summary>No tutorial running and the first steps all made.</summary>
        bool TutorialsDone { get; }

        /// <summary>The monthly pack on offer to the player, when there is one.</summary>
        PurchaseData? MonthlyPack { get; }

        /// <summary>Whether the player is in an alliance.</summary>
        bool InAlliance { get; }

        // scripted/, alliance/, ui/framework/
        /// <summary>Moves the player's first steps on by one.</summary>
        void NextUserStep();
    }

    /// <summary>The texts of the current language.</summary>
    public interface ITexts
    {
        /// <summary>The text of the key, or the key itself when there is none.</summary>
        string Text(string key);
        /// <summary>The text of the key, with the fallback a developer build shows for a missing one, or it alone without texts.</summary>
        string Text(string key, string fallback);
        bool IsAsianLanguage { get; }

        /// <summary>The interface language's code.</summary>
        string Locale { get; }

        // scripted/, alliance/, ui/framework/
        bool HasText(string key);
    }

    /// <summary>Requests to the game server.</summary>
    public interface IRequests
    {
        /// <summary>Sends the request; its "cmdId", or -1 when it could not be sent.</summary>
        long Send<T>(T request) where T : IHubRequest;
    }

    /// <summary>Windows opened by class, made with a context, and the fade over them.</summary>
    public interface IScreens
    {
        T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control;

        void FadeToOpaque(float seconds);

        /// <summary>The template of the class, when there is one.</summary>
        T? Template<T>() where T : Component;

        /// <summary>Shows an already made window on the layer.</summary>
        void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent);

        void AddHud(WindowsManager.HudLayer layer, Control control);
        void RemoveHud(WindowsManager.HudLayer layer, Control control);

        /// <summary>A short message over the screen.</summary>
        void PushMessage(string? message, bool white);

        /// <summary>The window layers, once made.</summary>
        WindowsManager? Windows { get; }

        /// <summary>The hub's bar, while the hub shows.</summary>
        HubOverlayControl? HubOverlay { get; }

        void RemoveAllWindows(WindowsManager.MenuLayer layer);

        /// <summary>The topmost layer that shows a window; none without one.</summary>
        WindowsManager.MenuLayer CurrentLayer { get; }
        /// <summary>Takes the window (the top one when none is given) off the layer.</summary>
        void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null);

        // scripted/, alliance/, ui/framework/
        /// <summary>The UI's sound names, the pool of its controls, the lessons' controls and overlay, once made.</summary>
        UISounds? Sounds { get; }
        UIPool? Pool { get; }
        TutorialControls? TutorialControls { get; }
        TutorialOverlayControl? TutorialOverlay { get; }

        /// <summary>Moves a lesson's control into the lessons' overlay.</summary>
        void SetTutorialParent(Control control);
    }

    /// <summary>Sound, effects, colours and the art loaded from the bundles; each null before the game has made it.</summary>
    public interface IEffects
    {
        SoundManager? Sound { get; }
        FxManager? Fx { get; }
        ColorsManager? Colors { get; }
        QualityManager? Quality { get; }
        AssetBundleManager? Bundles { get; }
        OffscreenRenderers? Renderers { get; }

        /// <summary>The cameras that draw figurines into pictures.</summary>
        OffscreenRenderers? Offscreen { get; }

        // scripted/, alliance/, ui/framework/
        CameraAspectRatioManager? AspectRatio { get; }
    }

    /// <summary>The session: the edition, the sign-in and the connection, the box in hand, the game's event bus.</summary>
    public interface ISession
    {
        /// <summary>The regional edition, without videos.</summary>
        bool Regional { get; }
        bool HasSubscription { get; }
        bool SignedIn { get; }
        /// <summary>A socket that has lost its connection (none yet is not lost).</summary>
        bool Disconnected { get; }
        /// <summary>The box the player has been handed and not yet dealt with; empty when none.</summary>
        string BoxCurrent { get; set; }
        ClientEventsHelper? Events { get; }

        /// <summary>The server's published settings (links, analytics), once read.</summary>
        GlobalProperties? Properties { get; }

        /// <summary>Offers the box again once the player has more gems than <paramref name="gems"/>.</summary>
        void OfferBoxAgainAbove(long gems);

        /// <summary>Drops an offer of the box again; whether there was one.</summary>
        bool TakeBoxAgain();
        /// <summary>Opens the pack a faction unlock granted, when there is one and no popup shows.</summary>
        bool OpenFactionUnlockPack();

        // scripted/, alliance/, ui/framework/
        /// <summary>The match's simulation and world, the app's states, the lessons and missions; each null before it is made.</summary>
        SimulationManager? Simulation { get; }
        WorldManager? World { get; }
        ScheduledMachine? Machine { get; }
        TutorialManager? Tutorials { get; }
        MissionManager? Missions { get; }

        /// <summary>Tells the analytics the lesson of that number is done.</summary>
        void TrackTutorialComplete(string index);

        /// <summary>The UI is built.</summary>
        bool UiLoaded { get; }

        /// <summary>The alliance's state has been read in full once since the start.</summary>
        bool AllianceInitialized { get; set; }

        /// <summary>Notes a perk whose prompt the hub shows next.</summary>
        void NoteUpdatedPerk(string perk);
    }

    /// <summary>The context of controls handed none and without a parent that has one; set by the composition root.</summary>
    public static ScreenContext Root { get; set; } = new(Nothing.Instance, Nothing.Instance, Nothing.Instance, Nothing.Instance);

    public IPlayer Player { get; } = player;
    public ITexts Texts { get; } = texts;
    public IRequests Requests { get; } = requests;
    public IScreens Screens { get; } = screens;
    public IEffects Effects { get; } = effects ?? Nothing.Instance;
    public ISession Session { get; } = session ?? Nothing.Instance;

    /// <summary>Opens the window of the class on the layer, made with this context; none without its template.</summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground = true, bool keepCurrent = false, bool usePool = false)
        where T : Control => Screens.Open<T>(layer, showBackground, keepCurrent, usePool, this);

    /// <summary>A copy with some parts replaced.</summary>
    public ScreenContext With(IPlayer? player = null, ITexts? texts = null, IRequests? requests = null, IScreens? screens = null,
        IEffects? effects = null, ISession? session = null) =>
        new(player ?? Player, texts ?? Texts, requests ?? Requests, screens ?? Screens, effects ?? Effects, session ?? Session);

    // scripted/, alliance/, ui/framework/
    /// <summary>The context of the control on the component's object or its nearest parent; <see cref="Root"/> without one.</summary>
    public static ScreenContext For(Component component)
    {
        for (var t = component.SceneObject?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Control>() is { } control)
                return control.context;
        return Root;
    }

    // Before the composition root has built one: no player, keys for texts, nothing sent, opened, played or signed in.
    private sealed class Nothing : IPlayer, ITexts, IRequests, IScreens, IEffects, ISession
    {
        public static readonly Nothing Instance = new();
        public User? User => null;
        public StaticData? Data => null;
        public TutorialStep NewUserStep => TutorialStep.Finished;
        public string Text(string key) => key;
        public string Text(string key, string fallback) => fallback;
        public bool IsAsianLanguage => false;
        public long Send<T>(T request) where T : IHubRequest => -1;

        public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground, bool keepCurrent, bool usePool, ScreenContext? context)
            where T : Control => null;

        public void FadeToOpaque(float seconds)
        {
        }

        public T? Template<T>() where T : Component => null;

        public void AddWindow(WindowsManager.MenuLayer layer, Control control, bool showBackground, bool keepCurrent)
        {
        }

        public void AddHud(WindowsManager.HudLayer layer, Control control)
        {
        }

        public void RemoveHud(WindowsManager.HudLayer layer, Control control)
        {
        }

        public void PushMessage(string? message, bool white)
        {
        }

        public WindowsManager? Windows => null;
        public HubOverlayControl? HubOverlay => null;
        public SoundManager? Sound => null;
        public FxManager? Fx => null;
        public ColorsManager? Colors => null;
        public QualityManager? Quality => null;
        public AssetBundleManager? Bundles => null;
        public bool Regional => false;
        public bool HasSubscription => false;
        public bool SignedIn => false;
        public bool Disconnected => false;
        public string BoxCurrent { get; set; } = "";
        public ClientEventsHelper? Events => null;
        public Vornel.Client.Alliance.Alliance? Alliance => null;
        public MapCycle? MapCycle => null;
        public bool TutorialsDone => true;
        public PurchaseData? MonthlyPack => null;


        public void RemoveAllWindows(WindowsManager.MenuLayer layer)
        {
        }

        public WindowsManager.MenuLayer CurrentLayer => WindowsManager.MenuLayer.None;
        public OffscreenRenderers? Renderers => null;
        public GlobalProperties? Properties => null;

        public void OfferBoxAgainAbove(long gems)
        {
        }

        public bool TakeBoxAgain() => false;
        public bool InAlliance => false;
        public string Locale => "en";

        public void RemoveWindow(WindowsManager.MenuLayer layer, Control? control = null)
        {
        }

        public OffscreenRenderers? Offscreen => null;
        public bool OpenFactionUnlockPack() => false;

        // scripted/, alliance/, ui/framework/
        public void NextUserStep()
        {
        }

        public bool HasText(string key) => false;
        public UISounds? Sounds => null;
        public UIPool? Pool => null;
        public TutorialControls? TutorialControls => null;
        public TutorialOverlayControl? TutorialOverlay => null;

        public void SetTutorialParent(Control control)
        {
        }

        public CameraAspectRatioManager? AspectRatio => null;
        public SimulationManager? Simulation => null;
        public WorldManager? World => null;
        public ScheduledMachine? Machine => null;
        public TutorialManager? Tutorials => null;
        public MissionManager? Missions => null;

        public void TrackTutorialComplete(string index)
        {
        }

        public bool UiLoaded => false;

        public bool AllianceInitialized
        {
            get => false;
            set { }
        }

        public void NoteUpdatedPerk(string perk)
        {
        }
    }
}
