/*
 * Drives the client's root object through a scripted harness and checks its start, shut-down,
 * background return and settings. A test makes a GameHarness, sets settings or platform doubles,
 * then mostly calls Build and steps frames until the state it wants exists. Tests of plain
 * settings skip Build and use the static accessors of Game directly. Game, Debug, PlatformServices
 * and StandInLog are static state shared by the tests, so the class sits in the GlobalState
 * collection, whose tests do not run in parallel. Two helpers at the end serve the tests: a fake
 * native layer and a disposable copy of the content folder.
 */
using Vornel.Engine.Audio;
using Vornel.Engine.Platform;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Tests.Net;

namespace Vornel.Tests.App;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>The root object's life and its settings.</summary>
[Collection(GlobalState.Name)]
public class RootTests
{
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, true, false)] // the marker file counts only in a debug build
    [InlineData(null, true, true, true)]
    [InlineData(0, false, false, false)]
    [InlineData(0, true, false, false)] // the stored choice wins over the debug-build flag
    [InlineData(0, false, true, false)]
    [InlineData(0, true, true, true)]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(1, true, true, true)]
    public void Developer_mode_comes_from_the_stored_choice_else_the_debug_build_or_its_marker_file(
        int? stored, bool debugBuild, bool marker, bool expected)
    {
        using var h = new GameHarness(debugBuild: debugBuild);
        // The choice has to be stored before Build, which settles the mode. A null case leaves the
        // key absent, which differs from a stored 0: with a debug build, absent gives true, while
        // 0 gives false.
        if (stored is { } value)
            h.Settings.SetInt(Game.DEV_MODE_KEY, value);
        if (marker)
        {
            // WriteAllText does not create folders, so the cache folder must exist first.
            Directory.CreateDirectory(h.Cache);
            File.WriteAllText(Path.Combine(h.Cache, Game.DEV_MARKER_FILE), "");
        }
        h.Build();
        Assert.Equal(expected, Game.IsDevMode);
        Assert.Equal(expected, Debug.IsDevMode());
        // The first scene's developer console shows the choice, and the choice is stored.
        Assert.Equal(expected ? 1 : 0, h.Settings.GetInt(Game.DEV_MODE_KEY, -1));
    }

    [Fact]
    public void The_debug_switches_force_developer_mode_off()
    {
        // The switch file goes into a private copy, so the content folder that other tests read
        // stays unchanged. Usings end in reverse order, so the harness is disposed before the copy
        // is deleted.
        using var content = ScratchContent.Copy();
        File.WriteAllText(Path.Combine(content.Root, "DebugSwitches.json"), """{"forceDevModeFalse": true}""");
        using var h = new GameHarness(content.Root);
        h.Settings.SetInt(Game.DEV_MODE_KEY, 1);
        h.Build();
        // The stored 1 still holds right after Build; the switch takes effect only during the
        // frames that lead to connecting. Both asserts are needed to show that the switch, and not
        // the stored value, turned the mode off.
        Assert.True(Game.IsDevMode);
        h.StepToConnecting();
        Assert.False(Game.IsDevMode);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Coming_back_from_the_background_pings_the_server_only_when_connected(bool connected, int pings)
    {
        using var h = new GameHarness();
        h.Build();
        h.StepToConnecting();
        if (connected)
            Game.Socket!.RaiseConnected();
        // The callback samples the flag once per scheduler pass. The frame in the background adds
        // false, the first frame after the return adds true and the second adds false, so the flag
        // is up for exactly one frame.
        var seen = new List<bool>();
        Game.Scheduler!.Register(Scheduler.Priority.Fsm, () => seen.Add(Game.Instance!.BackFromBackground));
        h.Backend.InBackground = true;
        h.Step();
        // Going into the background must send nothing, and neither may the connecting itself, or
        // the ping count below would not belong to the return.
        Assert.Empty(Game.Socket!.Sent());
        h.Backend.InBackground = false;
        h.Step(2);
        Assert.Equal(pings, Game.Socket!.Sent().Count(m => (string?)m["command"] == "PingServer"));
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Fact]
    public void Destroying_the_root_before_the_initialisation_shuts_down_only_what_exists()
    {
        using var h = new GameHarness();
        var game = h.Build();
        // Kept from its per-frame pass, the root never reaches the initialisation.
        game.SceneObject.AddComponent<Holder>().target = game;
        var log = new List<string>();
        h.Step();
        Assert.False(game.IsInitialized);
        Assert.Null(Game.Socket);
        // The state machine runs although the initialisation did not, so the shut-down has to stop
        // it too.
        Assert.True(Game.machine!.IsStarted);
        // Must come before Destroy: it takes hold of the asset bundle manager at the moment of the
        // call.
        var bundlesShut = RecordBundlesShutdown(log);
        SceneObject.Destroy(game.SceneObject);
        h.Step();
        bundlesShut();
        Assert.False(Game.machine.IsStarted);
        Assert.Equal(new[] { "AssetBundleManager.Shutdown" }, log);
    }

    /// <summary>
    /// Logs what the stand-ins record, with "AssetBundleManager.Shutdown" where the asset bundle manager is found
    /// shut down for the first time; the answer records it for a shut-down that no later record follows.
    /// </summary>
    private static Action RecordBundlesShutdown(List<string> log)
    {
        // Held in a local, so the checks go on looking at this same object whatever the static
        // accessor returns during the shut-down.
        var bundles = Game.AssetBundleMgr!;
        // Keeps the entry to one, however many records follow.
        var seen = false;
        void Check()
        {
            if (seen || bundles.IsInitialized)
                return;
            seen = true;
            log.Add("AssetBundleManager.Shutdown");
        }
        // This replaces a recorder set earlier. Check runs before the new entry is added, so the
        // bundle shut-down lands ahead of the record that revealed it.
        StandInLog.record = what =>
        {
            Check();
            log.Add(what);
        };
        return Check;
    }

    /// <summary>
    /// Switches the root off from its own Start, ahead of the root's per-frame pass. The target
    /// must be set before the first step, since Start dereferences it.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameRoot? target;

        protected override void Start() => target!.Enabled = false;
    }

    [Fact]
    public void The_initialisation_creates_the_managers_in_order_and_the_shut_down_ends_them_in_order()
    {
        using var h = new GameHarness();
        var log = new List<string>();
        StandInLog.record = what =>
        {
            // What the root made itself shows through its accessors at the moment each stand-in is made.
            if (what == "Alliance")
                log.Add($"crash:{Game.Instance!.CrashHandler != null} sound:{Game.SoundManager != null} " +
                        $"events:{ServerEvent.IsRegistered("UserUpdateEvent")} user:{Game.User != null} rotation:{Game.MapCycle != null} " +
                        $"sockets:{Game.Socket != null}");
            if (what == "SimulationManager")
                log.Add($"sockets:{Game.Socket != null && Game.MatchSocket != null}");
            if (what is "MissionManager" or "WorldManager.Initialize")
                log.Add($"auth:{Game.AuthMgr != null}");
            if (what == "FxManager")
                log.Add($"frames:{Game._fpsCounter != null} register:{Game.ObjectRegister != null}");
            if (what == "UnitsPool")
                log.Add($"quality:{Game.QualityMgr != null} colours:{Game.ColorsMgr != null}");
            log.Add(what);
        };
        var game = h.Build();
        h.StepToConnecting();
        Assert.Equal(new[]
        {
            "crash:True sound:True events:True user:True rotation:True sockets:False", "Alliance", "sockets:True",
            "SimulationManager", "TutorialManager", "auth:False", "MissionManager", "auth:True", "WorldManager.Initialize",
            "frames:True register:True", "FxManager", "DecalManager", "quality:True colours:True", "UnitsPool",
        }, log);
        Assert.NotNull(Game.SupportWrapper);
        Assert.Equal(nameof(SupportWrapper), Game.SupportWrapper!.Name);

        // The game socket was made first: within a frame its messages are dispatched before the match socket's.
        var dispatched = new List<string?>();
        // Kept in a variable so that the same delegate can be removed again from the static event;
        // left in place, it would go on collecting in later tests.
        Action<ServerEvent> onExecuted = e => dispatched.Add(e.name);
        ServerEvent.OnExecuted += onExecuted;
        Game.MatchSocket!.RaiseConnected();
        Game.Socket!.RaiseConnected();
        // The match socket gets its message first on purpose. The game socket's event still comes
        // out first, so the order follows the sockets and not the arrival.
        Game.MatchSocket!.Scripted().Receive("""{"events": [{"event": "ClaimFreePackageEvent"}]}""");
        Game.Socket!.Scripted().Receive("""{"events": [{"event": "RedeemEvent"}]}""");
        h.Step();
        ServerEvent.OnExecuted -= onExecuted;
        Assert.Equal(["RedeemEvent", "ClaimFreePackageEvent"], dispatched);

        log.Clear();
        // The returned check is not needed here, as the socket records follow the bundle shut-down
        // and trigger it. The earlier recorder and its probes are replaced by this call.
        RecordBundlesShutdown(log);
        Game.machine!.onStopped += () => log.Add("machine stopped");
        // Held in a local because its state is read after the root is destroyed.
        var ui = Game.UI!;
        Assert.True(ui.IsInitialized);
        SceneObject.Destroy(game.SceneObject);
        h.Step();
        Assert.Equal(new[]
        {
            "AssetBundleManager.Shutdown", "ws://scripted/Game closed", "ws://scripted/Match closed",
            "machine stopped", "WorldManager.Shutdown",
        }, log);
        Assert.False(ui.IsInitialized);
    }

    /// <summary>
    /// One key may hold a number or a name. Numbers go through the old numbering (4 gives
    /// EditArmy), while text must match a step's name exactly: "Pvp" is read, but "pvp" and the
    /// text "7" count as damaged and give Finished. Only an absent key starts at HowToPlay.
    /// </summary>
    [Theory]
    [InlineData(999, null, TutorialStep.Finished)]
    [InlineData(4, null, TutorialStep.EditArmy)] // an older install's numbering
    [InlineData(9, null, TutorialStep.HowToPlay)]
    [InlineData(null, "Pvp", TutorialStep.Pvp)]
    [InlineData(null, "pvp", TutorialStep.Finished)]
    [InlineData(null, "7", TutorialStep.Finished)]
    [InlineData(null, null, TutorialStep.HowToPlay)]
    public void The_tutorial_step_reads_old_numbers_and_names_and_a_damaged_one_as_finished(int? number, string? name, TutorialStep expected)
    {
        using var h = new GameHarness();
        if (number is { } n)
            h.Settings.SetInt("NewUserStep", n);
        if (name != null)
            h.Settings.SetString("NewUserStep", name);
        Assert.Equal(expected, Game.NewUserStep);
    }

    [Fact]
    public void Writing_the_tutorial_step_stores_its_name_and_caps_it_at_finished()
    {
        using var h = new GameHarness();
        // An old number is put under the key first, so the test also shows that writing a name
        // replaces it: a 4 left behind would read as EditArmy.
        h.Settings.SetInt("NewUserStep", 4);
        // 15 lies past the last step, so what gets stored is Finished and not a number.
        Game.NewUserStep = (TutorialStep)15;
        Assert.Equal("Finished", h.Settings.GetString("NewUserStep"));
        Game.NewUserStep = TutorialStep.Mission;
        Assert.Equal(TutorialStep.Mission, Game.NewUserStep);
    }

    [Fact]
    public void An_arabic_system_gets_english_and_setting_an_unsupported_language_stores_english()
    {
        using var h = new GameHarness();
        DeviceInfo.SystemLanguage = "ar";
        // Reading has a side effect: the language settled on is written to the settings, as the
        // next assert shows.
        Assert.Equal("en", Game.Locale);
        Assert.Equal("en", h.Settings.GetString("locale"));
        Game.Locale = "ar";
        Assert.Equal("en", h.Settings.GetString("locale"));
        Game.ChangeLanguage("ja");
        Assert.Equal("ja", Game.Locale);
        Assert.True(Game.IsAsianLanguage());
        // Written straight to the settings, because the Locale setter would turn "ar" into "en"
        // and the Arabic test could not be reached.
        h.Settings.SetString("locale", "ar");
        Assert.True(Game.IsArabicLanguage());
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volumes_are_clamped_stored_and_reach_the_audio(float set, float expected)
    {
        using var h = new GameHarness();
        Game.MusicVolume = set;
        Game.SoundVolume = set;
        // The default of -1 lies outside the range 0 to 1, so a volume that was never stored
        // cannot pass for a clamped one.
        Assert.Equal(expected, h.Settings.GetFloat("MusicVolume", -1));
        Assert.Equal(expected, h.Settings.GetFloat("SoundVolume", -1));
        Assert.Equal(expected, AudioSystem.PlaylistMasterVolume);
        Assert.Equal(expected, AudioSystem.MasterVolume);
    }

    [Theory]
    [InlineData("release/1.2", "staging")]
    [InlineData("master", "dev")]
    [InlineData("qa-2", "qa")]
    [InlineData("feature", "")]
    [InlineData("local", "")]
    public void The_target_stack_follows_the_build_branch_until_set(string branch, string stack)
    {
        using var h = new GameHarness();
        // The branch is matched by pattern, not as a whole: "release/1.2" gives staging and "qa-2"
        // gives qa. A branch without a stack gives an empty string, and a stack set by hand wins
        // over the branch.
        Game.GlobalProperties = new GlobalProperties { buildBranch = branch };
        Assert.Equal(stack, Game.TargetStack);
        Game.TargetStack = "live";
        Assert.Equal("live", Game.TargetStack);
    }

    [Theory]
    [InlineData("1234", "", "1234")]
    [InlineData("1234", "qa", "1234 - qa")]
    public void The_version_is_the_build_number_and_its_branch(string number, string branch, string version)
    {
        using var h = new GameHarness();
        Game.GlobalProperties = new GlobalProperties { buildNumber = number, buildBranch = branch };
        // With an empty branch the separator goes too, leaving "1234" and not "1234 - ".
        Assert.Equal(version, Game.Version);
    }

    [Fact]
    public void Developer_mode_turned_on_twice_captures_each_error_once_in_the_log_file()
    {
        using var h = new GameHarness();
        h.Build();
        // Sends the log file to the harness's folder. The delegate is static, hence the finally
        // block that puts the usual one back even when an assert fails.
        Debug.CacheFolder = () => h.Cache;
        try
        {
            Game.SetDevModeEnabled(true);
            // A second switching on must not add a second capture, or the error would fill two
            // lines of the file and Assert.Single would fail.
            Game.SetDevModeEnabled(true);
            EngineLog.Log(LogType.Error, "captured once", "at somewhere");
            Game.SetDevModeEnabled(false);
            EngineLog.Log(LogType.Error, "not captured", "");
            var text = File.ReadAllText(Path.Combine(h.Cache, Debug.LogFileName));
            Assert.Single(text.Split('\n'), l => l.Contains("captured once"));
            Assert.DoesNotContain("not captured", text);
        }
        finally
        {
            Debug.CacheFolder = static () => AppPaths.CacheFolder;
        }
    }

    [Fact]
    public void The_install_attribution_is_posted_once_per_device_when_the_id_and_the_origin_are_known()
    {
        using var h = new GameHarness();
        // The answer is posted to the main thread, so it arrives in a later pump and not inside
        // the request.
        PlatformUtils.AdvertisingIdSource = static answer => MainThread.Post(() => answer("adv-0042", true, null));
        var game = h.Build();
        h.StepToConnecting();
        Assert.Equal("adv-0042", Game.AdvertisingId);
        Assert.Empty(h.Posted("AdvIDAttribution")); // no origin yet
        Game.AttributionWrapper!.OnConversionData("""{"status":"Non-organic","campaign":"spring","media_source":"web"}""");
        // The post needs both the id and the origin, and the origin has only just arrived.
        // Assert.Single then shows that the conversion data and this explicit call together
        // produce one post, and the stored 1 marks the device as done.
        Game.TrackUAInstall();
        Assert.Equal(new object?[] { "adv-0042", "Non-organic", "spring" }, Assert.Single(h.Posted("AdvIDAttribution")));
        Assert.Equal(1, h.Settings.GetInt("isUATracked"));
        Assert.True(Game.isUATracked);
    }

    [Fact]
    public void The_device_id_and_the_advertising_id_reach_the_log_shortened()
    {
        using var h = new GameHarness();
        h.Settings.SetInt(Game.DEV_MODE_KEY, 1);
        // The fake helper and the id source must be in place before Build and the steps after it,
        // during which both ids are read and logged.
        PlatformServices.Native = new FakeNative();
        PlatformUtils.AdvertisingIdSource = static answer => MainThread.Post(() => answer("adv-secret-42", true, null));
        var lines = new List<string>();
        // This event can be raised from any thread, so adding to the list is done under a lock.
        EngineLog.LogCallback capture = (message, _, _) => { lock (lines) lines.Add(message); };
        EngineLog.MessageReceivedThreaded += capture;
        try
        {
            h.Build();
            h.StepToConnecting();
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= capture;
        }
        // Four characters survive and an ellipsis follows: "device-0123456789" becomes "devi…" and
        // "adv-secret-42" becomes "adv-…". The last assert searches all captured lines, so an id
        // written whole by some other message fails the test as well.
        Assert.Contains(lines, l => l.EndsWith("device id = devi…", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("AdvId id=adv-…", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("0123456789") || l.Contains("secret"));
    }

    [Theory]
    [InlineData("Sony", false)]
    [InlineData("sony", true)]
    [InlineData("Xsonyx mobile", true)]
    [InlineData("", false)]
    public void The_manufacturer_test_for_sony_is_case_sensitive(string manufacturer, bool sony)
    {
        using var h = new GameHarness();
        PlatformServices.Native = new FakeNative { manufacturer = manufacturer };
        // Init follows the setting of the helper, because the manufacturer is taken from it. The
        // test looks for lower-case "sony" anywhere in the name: "Xsonyx mobile" matches, "Sony"
        // does not.
        PlatformUtils.Init();
        Assert.Equal(sony, PlatformUtils.IsSony);
    }

    [Theory]
    [InlineData(23, ArAvailability.SupportedInstalled, false)]
    [InlineData(24, ArAvailability.SupportedNotInstalled, true)]
    [InlineData(24, ArAvailability.NotCapable, false)]
    public void Augmented_reality_counts_every_supported_state_from_api_level_24(int api, ArAvailability status, bool expected)
    {
        using var h = new GameHarness();
        // The level is a static delegate, so the previous one is kept and put back in the finally
        // block.
        var previous = Utils.AndroidApiLevel;
        Utils.AndroidApiLevel = () => api;
        PlatformServices.Ar = new FixedAr(status);
        try
        {
            h.Build();
            // The availability comes as a posted answer, so a frame must run before the result can
            // be read.
            h.Step();
            Assert.Equal(expected, Game.IsARSupported());
        }
        finally
        {
            Utils.AndroidApiLevel = previous;
        }
    }

    [Fact]
    public void A_new_sign_in_clears_the_alliance_and_tells_the_feed_only_when_it_held_items()
    {
        using var h = new GameHarness();
        Game.Alliance = new Alliance();
        var cleared = 0;
        Game.Alliance.onClearFeed += () => cleared++;
        Game.Alliance.id.Value = "a1";
        Game.Alliance.membersCount.Value = 12;
        Game.Alliance.MembersOnline = ["p1"];
        // The alliance has an id, members and someone online, yet its feed is empty, so clearing
        // it raises no event. The second reset, with one item in the feed, raises exactly one.
        Game.ResetAlliance();
        Assert.Equal(0, cleared);
        Game.Alliance.feed.Add(new AllianceFeedItem { id = "f1", type = "cardReq" });
        Game.Alliance.SortFeedItems();
        Game.ResetAlliance();
        Assert.Equal(1, cleared);
        Assert.Equal(("", 0, 0, 0), (Game.Alliance.id.Value, Game.Alliance.membersCount.Value, Game.Alliance.MembersOnline.Count, Game.Alliance.CardRequests.Count));
    }

    /// <summary>
    /// Answers through the main thread's queue, so the caller gets the status after
    /// CheckAvailability has returned.
    /// </summary>
    private sealed class FixedAr(ArAvailability status) : IArSupport
    {
        public void CheckAvailability(Action<ArAvailability> answer) => MainThread.Post(() => answer(status));
    }
}

/// <summary>A native helper whose manufacturer and vibrations the test sets and reads.</summary>
internal sealed class FakeNative : INativeHelper
{
    public string manufacturer = "";
    /// <summary>
    /// The tail of digits is what the log test searches for to detect an id that was not shortened.
    /// </summary>
    public string deviceId = "device-0123456789";
    /// <summary>
    /// Holds the calls in order, with the arrays as passed. PlayFeedback has no amplitudes and
    /// records null for them.
    /// </summary>
    public readonly List<(long[] timings, int[]? amplitudes)> vibrations = new();

    public event Action<string>? PermissionResult;

    public string GetDeviceId() => deviceId;
    public string GetManufacturer() => manufacturer;
    public bool HasPermission(string permission) => true;
    /// <summary>
    /// Raises the result inside the call itself, so a caller must subscribe before asking.
    /// </summary>
    public void RequestPermission(string permission) => PermissionResult?.Invoke(permission);
    public bool ShouldExplainPermissionRequest(string permission) => false;
    public void AskStoragePermission() { }
    public void GoToAppSettings() { }
    public void PlayFeedback(long[] timings) => vibrations.Add((timings, null));
    public void PlayWaveformFeedback(long[] timings, int[]? amplitudes) => vibrations.Add((timings, amplitudes));
}

/// <summary>A copy of the build's content folder the test may change.</summary>
internal sealed class ScratchContent : System.IDisposable
{
    private ScratchContent(string root) => Root = root;

    public string Root { get; }
    public string Data => Path.Combine(Root, "data");

    /// <summary>
    /// The only way to get an instance, as the constructor is private. Files are copied one by one
    /// under a new temporary root, keeping their relative paths; the caller owns the copy and must
    /// dispose it.
    /// </summary>
    public static ScratchContent Copy()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        // The GUID gives each copy its own folder, so File.Copy, which refuses to overwrite, meets
        // no existing file.
        var root = Path.Combine(Path.GetTempPath(), "vornel-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            // Does nothing when the folder exists, so it can run for every file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return new ScratchContent(root);
    }

    public void Dispose()
    {
        // A file still in use, or a folder already gone, must not fail a test that has passed.
        // Other kinds of exception still get through.
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
