using Vornel.Engine.UI;
using Vornel.Engine.Platform;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Net;

namespace Vornel.Tests.Hub;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Net;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The hub's surroundings on a headless engine: the real UI root and templates, the game's tables, a signed-in
/// player with an account id, the event bus, the managers the hub reads, stored settings of its own, a fake clock
/// and texts by key ("[key]" for keys the test does not give). It starts from the process's state at start and puts
/// it back on dispose (<see cref="Game.ResetProcessState"/>), with what it swapped in.
/// </summary>
public sealed class HubWorld : System.IDisposable
{
    public const string ACCOUNT = "acc-1";

    private static StaticData? _data;
    private static readonly object _dataLock = new();

    public readonly UiRootFixture Ui;
    public readonly FakeClock Clock = new();
    public readonly ScreenEvents Bus = new();
    public readonly User User;
    public readonly Dictionary<string, object?> Texts = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-hub-" + Guid.NewGuid().ToString("N"));
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly ScriptedTransports _transports = new();

    /// <param name="window">A window to draw in (under Xvfb), for screenshots.</param>
    public HubWorld(RaylibBackend? window = null, int width = 1280, int height = 720)
    {
        Game.ResetProcessState();
        if (!ServerEvent.IsRegistered("SignInEvent"))
            ServerEvent.RegisterEvents();
        ServerEventEffects.Listen();
        StoredSettings.Current = new StoredSettings(Path.Combine(_folder, "settings.json"));
        Utils.Clock = Clock;
        UITemplates.RegisterAll();
        Ui = new UiRootFixture(width, height, window);
        User = Game.User!;
        User.name = "Ann#1234";
        Game.Data = Data;
        Data.Profile = User;
        Game.Texts!.SetTexts(Texts);
        Game.ClientEventsHelper = Bus;
        Game.TutoMgr = new TutorialManager();
        Game.MissionMgr = new MissionManager();
        Game.Alliance = new Alliance();
        Game.MapCycle = new MapCycle();
        Game.MapCycle.currentMapName.Value = "forest";
        Game.SimulationMgr = new SimulationManager();
        Game.Socket = new GameWebsocket();
        Game.MatchSocket = new MatchWebsocket();
        Game.Socket.Scripted().Open();
        Game.MatchSocket.Scripted().Open();
        Game.NewUserStep = TutorialStep.Finished;
        User.level.Value = 5;
        // The player accepted the current privacy policy on this device before.
        StoredSettings.Current.SetInt(ACCOUNT + "_AcceptedPolicy", Data.constants!.privacy_policy_version);
    }

    /// <summary>The game's tables (content/data beside the test binaries), built once per test process.</summary>
    public static StaticData Data
    {
        get
        {
            lock (_dataLock)
                return _data ??= StaticData.FromFolder(Path.Combine(AppContext.BaseDirectory, "content", "data"));
        }
    }

    public void Step(int frames = 1, double dt = 1.0 / 60) => Ui.ui.Step(dt, frames);

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public void StepUntil(Func<bool> condition, string what, int limit = 600)
    {
        for (var i = 0; i < limit && !condition(); i++)
            Step();
        Assert.True(condition(), $"{what} did not happen within {limit} frames");
    }

    /// <summary>A player's click in the middle of a control: a press, held a few frames, and its release.</summary>
    public void Click(Component target)
    {
        var at = target.SceneObject.RectTransform!.ScreenRect().Center;
        Ui.ui.Mouse(at.X, at.Y, false);
        Ui.ui.Mouse(at.X, at.Y, true);
        Step(3);
        Ui.ui.Mouse(at.X, at.Y, false);
    }

    /// <summary>A player's click at a point of the screen (from the bottom left).</summary>
    public void Click(float x, float y)
    {
        Ui.ui.Mouse(x, y, false);
        Ui.ui.Mouse(x, y, true);
        Step(3);
        Ui.ui.Mouse(x, y, false);
    }

    /// <summary>Sets texts for keys; the others show as "[key]".</summary>
    public void Text(params (string key, string text)[] texts)
    {
        foreach (var (key, text) in texts)
            Texts[key] = text;
    }

    /// <summary>The commands sent to the game server so far, by name.</summary>
    public List<Dictionary<string, object?>> Sent(string command) =>
        Game.Socket!.Sent().Where(m => m.GetValueOrDefault("command") as string == command).ToList();

    /// <summary>Delivers a server event as the socket would: filled from the JSON, then applied.</summary>
    public void Receive(string eventName, string json)
    {
        var e = ServerEvent.Instantiate(eventName);
        e.Deserialize(Engine.Json.DeserializeObject(json));
        e.Execute();
    }

    /// <summary>A machine for an application state, started in it (updates after transitions, as the game's).</summary>
    public GameMachine Run(State state)
    {
        var machine = new GameMachine(null!);
        Game.machine = machine;
        machine.Start(state, true);
        return machine;
    }

    public void Dispose()
    {
        Game.machine?.Stop();
        Ui.Dispose();
        // The figurines' art the screens registered goes too, as the game harness takes it back: a later test that
        // registers the battlefield's art of its own finds none left.
        CardArt.ReleaseFigurines();
        ViewTemplates.Release();
        Game.Socket?.Dispose();
        Game.MatchSocket?.Dispose();
        _transports.Dispose();
        // The figurines' art that card widgets registered goes with the world, as it goes with a game.
        CardArt.ReleaseFigurines();
        ViewTemplates.Release();
        Game.ResetProcessState();
        Utils.Clock = TimeProvider.System;
        StoredSettings.Current = _settings;
        PlatformServices.ResetToDesktop();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
