using Vornel.Engine.Platform;
using Vornel.Engine.Core;
using Vornel.Engine.Storage;
using Vornel.Tests.Data;

namespace Vornel.Tests.Profile;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A fresh profile over the fixture data, as the game's initialisation sets it up: the store and the profile
/// installed on the root, the server-event registry filled, a fake clock (local time is UTC), texts by key, the
/// engine's notification list and stored settings of its own. Everything is put back when the test ends.
/// </summary>
internal sealed class ProfileScope : System.IDisposable
{
    public static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);

    public readonly FakeClock Clock = new();
    public readonly StaticData Data;
    public readonly User User = new();
    public readonly DesktopLocalNotifications Notifications = new();
    public readonly Dictionary<string, string> Texts = new();
    public readonly List<string> Log = new();

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-profile-" + Guid.NewGuid().ToString("N"));
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly Func<bool> _devMode = Debug.IsDevMode;

    public ProfileScope(StaticData? data = null)
    {
        if (!ServerEvent.IsRegistered("SignInEvent"))
            ServerEvent.RegisterEvents();
        ServerEventEffects.Listen();
        Data = data ?? DataFixtures.Built();
        Data.Profile = User;
        Game.Data = Data;
        Game.User = User;
        Game.MapCycle = new MapCycle();
        Game.ClientEventsHelper = new ScreenEvents();
        Utils.Clock = Clock;
        Utils.GetText = (key, fallback) => Texts.TryGetValue(key, out var text) ? text : fallback;
        Utils.GetLocale = static () => "en";
        StoredSettings.Current = new StoredSettings(Path.Combine(_folder, "settings.json"));
        Game.NewUserStep = TutorialStep.None;
        PlatformServices.Notifications = Notifications;
        Debug.IsDevMode = static () => true;
        EngineLog.MessageReceivedThreaded += OnLog;
    }

    /// <summary>Adds constants to the fixture's table; call before the first read of each.</summary>
    public void Constants(string json)
    {
        foreach (var (key, value) in DataFixtures.Row(json))
            Data.constants!.RawData![key] = value;
    }

    /// <summary>Applies a profile object written in the test.</summary>
    public void Apply(string json) => User.Deserialize(DataFixtures.Row(json));

    /// <summary>Log lines that contain the text.</summary>
    public IEnumerable<string> Logged(string text) => Log.Where(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnLog;
        Game.Data = null;
        Game.User = null;
        Game.MapCycle = null;
        Game.ClientEventsHelper = null;
        Game.ShowBoxNext = true;
        Utils.Clock = TimeProvider.System;
        Utils.GetText = static (_, fallback) => fallback;
        Utils.GetLocale = static () => Game.Locale;
        StoredSettings.Current = _settings;
        PlatformServices.ResetToDesktop();
        Debug.IsDevMode = _devMode;
        Revenge.status = Revenge.Status.None;
        Revenge.revengeEvt = null;
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (Log)
            Log.Add(condition);
    }
}
