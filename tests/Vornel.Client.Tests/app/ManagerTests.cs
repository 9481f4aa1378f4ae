/*
 * Exercises the services under the game, mostly without building the game itself: a test makes a
 * harness, creates the manager it is about and reads the effect from stored settings, the
 * recording audio device, a fake native layer or the engine's static settings. Clocks and memory
 * size are replaced by values the test controls, so averages, spacing and quality levels do not
 * depend on the machine. Texts writes and loads a set of language tables, and Sounds hands out a
 * harness with a sound manager. Several statics that tests change are put back by a finally block
 * or a using.
 */
using Vornel.Engine.Audio;
using Vornel.Engine.Platform;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Scenes;
using Vornel.Tests.Shared;

namespace Vornel.Tests.App;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The event bus, the frame counter, texts, sound, quality and haptics.</summary>
[Collection(GlobalState.Name)]
public class ManagerTests
{
    [Fact]
    public void The_bus_calls_the_listeners_of_the_raise_and_changes_made_meanwhile_count_from_the_next()
    {
        var bus = new ScreenEvents();
        var calls = new List<string>();
        Action? late = null;
        void Second() => calls.Add("second");
        late = () => calls.Add("late");
        bus.onStartMatch += () =>
        {
            calls.Add("first");
            // Runs in the middle of a raise: late must wait for the next one, and Second, though
            // removed here, is still called in this one.
            bus.onStartMatch += late;
            bus.onStartMatch -= Second;
        };
        bus.onStartMatch += Second;
        // Fire is handed the delegate as it stands, and delegates are immutable, so changes made
        // by a listener show only when the event is read again. The first raise calls first and
        // second, the next one first and late.
        Utils.Fire(bus.onStartMatch);
        Utils.Fire(bus.onStartMatch);
        Assert.Equal(new[] { "first", "second", "first", "late" }, calls);
        Utils.Fire(bus.onGotoPvp); // nobody listens
        bus.onShowCurrency += Second;
        bus.onShowCurrency += Second;
        // A removal takes out one subscription, so of the two added one is left and the raise
        // calls it once.
        bus.onShowCurrency -= Second;
        calls.Clear();
        Utils.Fire(bus.onShowCurrency);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void The_frame_counter_averages_its_window_and_keeps_the_worst_frame_of_each_block()
    {
        var now = 0f;
        var fps = new FpsCounter(120, () => now);
        // Moves the clock before the update, so the counter measures a frame of exactly dt.
        float Frame(float dt)
        {
            now += dt;
            fps.Update();
            return fps.WorseTime;
        }
        Frame(1f); // the first frame measures the time since start-up
        // Brings the count to 119 frames, one short of a block of 120, so there is no sample yet.
        for (var i = 2; i < 120; i++)
            Frame(1 / 60f);
        Assert.False(fps.HasSample);
        Assert.Equal(0f, fps.WorseTime);
        // Frame 120 closes the first block, whose worst frame is the opening one of 1 second.
        Assert.Equal(1f, Frame(1 / 60f));
        Assert.True(fps.HasSample);
        // Frame 121 is the slow one of the second block. The worst time still reads 1 until frame
        // 240 closes that block, and then becomes 0.05.
        Frame(0.05f);
        for (var i = 122; i < 240; i++)
            Assert.Equal(1f, Frame(1 / 60f));
        Assert.Equal(0.05f, Frame(1 / 60f), 4);
        // Another 120 even frames push the slow ones out of the window, so the average is that of
        // 1/60 second frames alone.
        for (var i = 0; i < 120; i++)
            Frame(1 / 60f);
        Assert.Equal(60f, fps.Averagefps, 1);
    }

    [Fact]
    public void The_frame_counter_the_scheduler_pass_and_an_idle_root_update_allocate_nothing()
    {
        using var h = new GameHarness();
        var game = h.Build();
        h.StepToConnecting();
        var fps = new FpsCounter(120, static () => 1f);
        // The warm-up takes the counter past its first block and lets one-time allocations happen
        // before anything is measured.
        for (var i = 0; i < 200; i++)
        {
            fps.Update();
            game.FrameUpdate();
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                fps.Update();
                game.FrameUpdate();
                Game.Scheduler!.LateUpdate();
            }
        }));
    }

    /// <summary>
    /// Leaves the folder with just the given language tables and loads them synchronously. It
    /// deletes files, so it takes a scratch copy and not the build's content. Names come without
    /// the .json ending.
    /// </summary>
    private static StaticData Texts(ScratchContent content, params (string name, string json)[] tables)
    {
        foreach (var file in Directory.GetFiles(content.Data, "texts_*.json"))
            File.Delete(file);
        foreach (var (name, json) in tables)
            File.WriteAllText(Path.Combine(content.Data, name + ".json"), json);
        var data = new StaticData(content.Data);
        data.LoadReferencesSync();
        return data;
    }

    [Theory]
    [InlineData("fr", "Bonjour", "fr")]
    [InlineData("de", "Hello", "en")] // no table of its own: English, and the choice stays stored
    [InlineData("ja", "first", "ja")] // two tables of one language: the first in order
    public void The_texts_of_the_language_are_loaded_with_english_for_a_language_without_a_table(string locale, string hello, string loaded)
    {
        using var content = ScratchContent.Copy();
        using var h = new GameHarness(content.Root);
        Game.Data = Texts(content,
            ("texts_en", """{"texts":{"hello":"Hello"}}"""),
            ("texts_fr", """{"texts":{"hello":"Bonjour"}}"""),
            ("texts_ja_1", """{"texts":{"hello":"first"}}"""),
            ("texts_ja_2", """{"texts":{"hello":"second"}}"""));
        // Game.Locale reads this stored value, so the setting is all that a test needs to choose
        // the language.
        h.Settings.SetString("locale", locale);
        var texts = new TextsManager();
        // Before Initialize there is no text at all, and a lookup answers with the key in
        // brackets.
        Assert.Equal("[hello]", texts.GetText("hello"));
        texts.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
        Assert.Equal(hello, texts.GetText("hello"));
        // For "de" this reads "en", the table in use, while Game.Locale below still gives the
        // player's choice.
        Assert.Equal(loaded, texts.LoadedLocale);
        Assert.Equal(locale, Game.Locale);
    }

    [Fact]
    public void A_text_the_language_lacks_reads_in_english_and_a_text_no_table_has_shows_its_key()
    {
        using var content = ScratchContent.Copy();
        using var h = new GameHarness(content.Root);
        Game.Data = Texts(content,
            ("texts_en", """{"texts":{"hello":"Hello","bye":"Goodbye"}}"""),
            ("texts_fr", """{"texts":{"hello":"Bonjour"}}"""),
            ("texts_de", """{"texts":"not a table"}"""));
        h.Settings.SetString("locale", "fr");
        var texts = new TextsManager();
        texts.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
        Assert.Equal(("Bonjour", "Goodbye", "[nowhere]"), (texts.GetText("hello"), texts.GetText("bye"), texts.GetText("nowhere")));
        // A key found only in the English table counts as present, although the loaded language is
        // French.
        Assert.True(texts.HasText("bye"));
        Assert.Equal("fr", texts.LoadedLocale);
        h.Settings.SetString("locale", "de"); // a table that holds no texts reads in English
        texts.LoadTexts(Game.Data, Game.Locale, Game.AssetBundleMgr);
        // The German table exists, so it counts as the loaded one even though its texts come from
        // English. With no table at all, the loaded locale would read "en".
        Assert.Equal(("Hello", "de"), (texts.GetText("hello"), texts.LoadedLocale));
    }

    [Fact]
    public void Fallback_font_slots_follow_the_language_and_english_clears_them()
    {
        using var h = new GameHarness();
        // The game is not built here, so the templates the font holders come from are registered
        // by hand.
        ClientAssets.RegisterAll();
        var texts = new TextsManager();
        // The engine's own list, not a copy: LoadFallbacks writes into these slots, so each check
        // sees the latest call.
        var slots = TextDefaults.GlobalFallbacks;
        texts.LoadFallbacks("zh", Game.AssetBundleMgr);
        Assert.Equal(("GBSN00LP-zh", "IPAGothic-ja"), (slots[0]?.Name, slots[1]?.Name));
        // Japanese text reads its kana and kanji from the Japanese font, not from the Chinese one before it.
        texts.LoadFallbacks("ja", Game.AssetBundleMgr);
        Assert.Equal(("IPAGothic-ja", "GBSN00LP-zh"), (slots[0]?.Name, slots[1]?.Name));
        texts.LoadFallbacks("ru", Game.AssetBundleMgr);
        Assert.Equal(("FiraSans-Cyrillic (DejaVu Sans)", "GBSN00LP-zh"), (slots[0]?.Name, slots[1]?.Name));
        texts.LoadFallbacks("ko", Game.AssetBundleMgr);
        Assert.Equal("NanumGothic-ko", slots[0]?.Name);
        texts.LoadFallbacks("en", Game.AssetBundleMgr);
        // English empties the slots but keeps them, since the list must stay two long for the next
        // language to fill.
        Assert.Equal(2, slots.Count);
        Assert.All(slots, Assert.Null);
        // Takes away the holder for "tk", so that the load below finds no template for it.
        Templates.Unregister("UI/Prefabs/Embedded/FontHolder_tk.prefab");
        try
        {
            slots[0] = slots[1] = null;
            texts.LoadFallbacks("tk", Game.AssetBundleMgr); // a missing holder leaves the slots as they were
            Assert.All(slots, Assert.Null);
        }
        finally
        {
            // Registers the holders again even if an assertion failed, so that the removal does
            // not reach later tests.
            FontHolder.RegisterTemplates();
        }
    }

    [Fact]
    public void The_default_font_holder_gives_the_interface_and_asian_fonts()
    {
        using var h = new GameHarness();
        h.Build();
        h.Step();
        Assert.Equal("Comfortaa-Regular", Game.DefaultFont!.Name);
        Assert.NotNull(Game.AsianFont);
        // Reads the property twice on purpose: both reads must give the same font instance.
        Assert.Same(Game.DefaultFont, Game.DefaultFont);
    }

    /// <summary>
    /// The caller owns the harness and has to dispose it. Without the scene, the manager is asked
    /// to be enabled but has no sound bank to play from.
    /// </summary>
    private static (GameHarness h, SoundManager sound) Sounds(bool withScene)
    {
        var h = new GameHarness();
        ClientAssets.RegisterAll();
        if (withScene)
        {
            SceneManager.LoadSceneAsync(SoundsScene.Path);
            // The load is asynchronous, so a frame is stepped before the manager is made.
            h.Step();
        }
        var sound = new SoundManager();
        sound.SetEnable(true);
        // Drops what the set-up recorded, so that tests count only their own sounds.
        h.Audio.Clear();
        return (h, sound);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("")]
    [InlineData(null)]
    public void No_label_plays_nothing(string? label)
    {
        var (h, sound) = Sounds(withScene: true);
        using (h)
        {
            // Covers both overloads, the plain one and the one with a position.
            sound.PlaySound(label);
            sound.PlaySound(label, System.Numerics.Vector3.Zero);
            h.Step();
            Assert.Empty(h.Audio.Records);
            // A real label does play, which shows that the silence before came from the label and
            // not from a dead set-up.
            sound.PlaySound("menuUIClickSelection");
            h.Step();
            Assert.Equal("Sounds/menuUIClickSelection", Assert.Single(h.Audio.Records).Clip);
        }
    }

    [Fact]
    public void Before_the_sounds_scene_nothing_plays_but_buses_still_obey()
    {
        var (h, sound) = Sounds(withScene: false);
        using (h)
        {
            // Sounds has already called SetEnable(true); without the scene the manager still reads
            // as disabled.
            Assert.False(sound.Enable);
            sound.PlaySound("menuUIClickSelection");
            sound.PlayMusic("menuMusic");
            h.Step();
            Assert.Empty(h.Audio.Records);
            Assert.Null(sound.currentPlaylist);
            // Buses belong to the audio system and not to the scene, so muting works without one.
            sound.MuteBus("GUI");
            Assert.True(AudioSystem.Bus("GUI").Muted);
        }
    }

    [Fact]
    public void A_disabled_manager_plays_nothing_yet_mutes_a_bus()
    {
        var (h, sound) = Sounds(withScene: true);
        using (h)
        {
            sound.SetEnable(false);
            sound.PlaySound("menuUIClickSelection");
            // Disabling stops playback only; bus commands still have to reach the audio system,
            // here and when they are undone below.
            sound.MuteBus("GUI");
            sound.SoloBus("Sfx");
            h.Step();
            Assert.Empty(h.Audio.Records);
            Assert.True(AudioSystem.Bus("GUI").Muted);
            Assert.True(AudioSystem.Bus("Sfx").Soloed);
            sound.UnMuteBus("GUI");
            sound.UnSoloBus("Sfx");
            Assert.False(AudioSystem.Bus("GUI").Muted || AudioSystem.Bus("Sfx").Soloed);
        }
    }

    [Fact]
    public void Music_stopped_then_played_again_starts_over_unmuted_and_remembered()
    {
        var (h, sound) = Sounds(withScene: true);
        using (h)
        {
            sound.PlayMusic("menuMusic");
            // Starts a fade, so that the stop arrives while the volume is still changing and the
            // replay must not inherit it.
            sound.FadeInMusic(SoundBank.DEFAULT_CONTROLLER, 1f, 1f);
            h.Step();
            sound.StopMusic();
            h.Step();
            Assert.True(AudioSystem.PlaylistsMuted);
            Assert.Null(sound.currentPlaylist);
            Assert.Contains(h.Audio.Records, r => r is { Action: RecordingAudioDevice.STOP, Clip: "Sounds/Music/menuMusic" });
            sound.PlayMusic("menuMusic");
            h.Step();
            Assert.False(AudioSystem.PlaylistsMuted);
            Assert.Equal("menuMusic", sound.currentPlaylist);
            // Two PLAY records, one for each PlayMusic: the second call starts the clip over and
            // does not resume it.
            Assert.Equal(2, h.Audio.Records.Count(r => r is { Action: RecordingAudioDevice.PLAY, Clip: "Sounds/Music/menuMusic", Stream: true }));
            // Stopping the effects must leave the music's controller running.
            sound.StopSfx();
            Assert.True(AudioSystem.Controller(SoundBank.DEFAULT_CONTROLLER).IsPlaying);
        }
    }

    [Fact]
    public void A_low_memory_device_gets_the_medium_menu_level_and_a_forced_low_player_level()
    {
        using var h = new GameHarness();
        // Set before the component is added, because the quality is chosen as it is added.
        using var memory = QualityManager.OverrideSystemMemory(512);
        var quality = new SceneObject("Game").AddComponent<QualityManager>();
        Assert.Equal(QualityManager.MEDIUM_QUALITY, QualitySettings.QualityLevel);
        // Two levels are kept apart: the player's is forced to 0, while the engine's menu level is
        // medium.
        Assert.Equal(0, quality.QualityPref);
        // The default of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, h.Settings.GetInt("qualityValue", -1));
        Assert.False(QualitySettings.ShadowsEnabled);
        Assert.Equal("_low", QualityManager.FigurineImageSuffix);
        Assert.Equal(30, QualitySettings.TargetFrameRate);
        Assert.Equal(QualityManager.MEDIUM_SHADER_QUALITY, QualitySettings.ShaderLevelOfDetail);
    }

    [Fact]
    public void A_fresh_install_on_a_large_device_stores_the_high_level_and_runs_at_60()
    {
        using var h = new GameHarness();
        using var memory = QualityManager.OverrideSystemMemory(8192);
        var levels = new List<int>();
        var quality = new SceneObject("Game").AddComponent<QualityManager>();
        // Added after the component has set itself up, so the initial level is not in the list.
        // The single 1 expected below shows that setting the level and applying it raise the event
        // once between them.
        quality.onQualityChange += levels.Add;
        Assert.Equal(2, h.Settings.GetInt("qualityValue", -1));
        Assert.Equal((2, 60, "_high"), (QualitySettings.QualityLevel, QualitySettings.TargetFrameRate, QualityManager.FigurineImageSuffix));
        // The frame rate follows at once, before the in-game quality is applied.
        quality.QualityPref = 1;
        Assert.Equal(30, QualitySettings.TargetFrameRate);
        quality.ApplyInGameQuality();
        Assert.Equal(new[] { 1 }, levels);
        Assert.Equal(QualityManager.SHADOW_DISTANCE_IN_GAME, QualitySettings.ShadowDistance);
    }

    /// <summary>
    /// Shown when the level is 0 or the battlefield is on a table, so only the last row, level 2
    /// without a table, hides the object.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void Shadow_objects_show_at_the_lowest_level_or_with_the_battlefield_on_a_table(int level, bool ar, bool shown)
    {
        using var h = new GameHarness();
        // Enough memory that the low level is not forced, so that the rows with level 2 really run
        // at 2.
        using var memory = QualityManager.OverrideSystemMemory(8192);
        var quality = BattlefieldQuality.Attach(new SceneObject("Game").AddComponent<QualityManager>());
        Game.QualityMgr = quality;
        var unit = new SceneObject("unit").AddComponent<GOBaseUnit>();
        unit.shadowObject = new SceneObject("shadow", unit.Transform);
        ArTables.SetPlaced(ar);
        try
        {
            quality.QualityPref = level;
            quality.ApplyInGameQuality();
            Assert.Equal(shown, unit.shadowObject.ActiveSelf);
            Assert.Equal(shown, quality.ShadowObjectsEnabled);
        }
        finally
        {
            // The placed flag is static, so it is cleared even when an assertion fails.
            ArTables.SetPlaced(false);
        }
    }

    [Fact]
    public void Haptic_waveforms_follow_their_curves_the_fire_feedback_is_spaced_and_the_switch_survives_a_restart()
    {
        using var h = new GameHarness();
        var native = new FakeNative();
        PlatformServices.Native = native;
        PlatformUtils.Init();
        var now = 10f;
        var previous = HapticManager.Now;
        // Replaces the clock, so that the spacing depends on the steps of now and not on how fast
        // the test runs.
        HapticManager.Now = () => now;
        try
        {
            HapticManager.Initialize();
            // The light hit falls off as 100 / n in whole numbers, for n from 1 to 10: 100 / 3
            // gives 33 and 100 / 6 gives 16.
            Assert.Equal(new[] { 100, 50, 33, 25, 20, 16, 14, 12, 11, 10 },
                HapticManager.waveforms[HapticManager.eFeedbackType.eProjectileHitLight].amplitudes);
            Assert.All(HapticManager.waveforms[HapticManager.eFeedbackType.eBoxOpen].timings, t => Assert.Equal(20, t));
            // The three calls come at 10.0, 10.1 and 10.2, and two vibrate: the middle one is too
            // soon after the first and, being dropped, does not restart the wait.
            HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eFire);
            now += 0.1f;
            HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eFire);
            now += 0.1f;
            HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eFire);
            Assert.Equal(2, native.vibrations.Count);
            Assert.Equal(new[] { 20, 10 }, native.vibrations[0].amplitudes);

            HapticManager.SetEnable(false);
            HapticManager.Enable = true; // a new process starts switched on...
            HapticManager.Initialize(); // ...and reads the stored choice
            // A different feedback from the fire one, so its silence comes from the switch and not
            // from the spacing.
            HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eBaseExplosion);
            Assert.Equal(2, native.vibrations.Count);
            Assert.False(HapticManager.Enable);
        }
        finally
        {
            // The clock and the switch are static, so both are put back for the tests that follow.
            HapticManager.Now = previous;
            HapticManager.Enable = true;
        }
    }
}
