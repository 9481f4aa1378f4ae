/*
 * Drives the static AudioSystem mixer and checks buses, fades, playlists, one-shots, spatial
 * sound, clip loading and the sound card device. A typical test plays a clip, steps frames through
 * a TestHost, then reads the voice's heard values or the entries kept by the recording device. The
 * allocation tests first run the same path to warm it, then compare the thread's allocated bytes
 * before and after. Device, content root and clip cache are shared by the process, so tests that
 * replace the device or the root restore them in a finally block.
 */
using System.Numerics;
using Vornel.Engine.Audio;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Audio;

/// <summary>The mixer on the headless recording device, stepped frame by frame.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class AudioTests
{
    /// <summary>
    /// The cast throws when another kind of device is in place, so tests that swap the device
    /// cannot use this.
    /// </summary>
    private static RecordingAudioDevice Recorder() => (RecordingAudioDevice)AudioSystem.Device;

    private static AudioClip Clip(string name) => AudioClips.Load("Tests/" + name);

    /// <summary>
    /// The rule is: heard if not muted, and either soloed itself or no other bus is soloed. Muting
    /// wins over the bus's own solo (last row), and a solo elsewhere silences only buses without
    /// one. A factor of 1 means the voice's own 0.5 is heard unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1f)]
    [InlineData(true, false, false, 0f)]
    [InlineData(false, true, false, 1f)]
    [InlineData(false, false, true, 0f)]
    [InlineData(false, true, true, 1f)]
    [InlineData(true, true, false, 0f)]
    public void A_bus_is_heard_unless_muted_or_left_out_of_a_solo(bool muted, bool soloed, bool otherSoloed, float heard)
    {
        using var t = new TestHost();
        var voice = AudioSystem.Play(Clip("shot"), "Sfx", 0.5f);
        if (muted)
            AudioSystem.Bus("Sfx").Mute();
        if (soloed)
            AudioSystem.Bus("Sfx").Solo();
        if (otherSoloed)
            AudioSystem.Bus("GUI").Solo();
        t.Step();
        Assert.Equal(0.5f * heard, voice.HeardVolume, 3);
        // Undoing also reaches buses that were never muted or soloed, which must do no harm: one
        // step later the voice is back at 0.5 in each case.
        AudioSystem.Bus("Sfx").Unmute();
        AudioSystem.Bus("Sfx").Unsolo();
        AudioSystem.Bus("GUI").Unsolo();
        t.Step();
        Assert.Equal(0.5f, voice.HeardVolume, 3);
    }

    [Fact]
    public void Stopping_a_bus_stops_its_effects_only_and_the_master_volume_scales_effects_not_music()
    {
        using var t = new TestHost();
        var gui = AudioSystem.Play(Clip("click"), "GUI");
        var sfx = AudioSystem.Play(Clip("boom"), "Sfx");
        AudioSystem.Controller("PlaylistController").Play(new Playlist("menu", "Tests/menu"));
        AudioSystem.MasterVolume = 0.25f;
        // Above the range: it has to read back as 1. The music therefore stays at 1, while the
        // effect, played at 1, is scaled by the master volume to 0.25.
        AudioSystem.PlaylistMasterVolume = 2f;
        t.Step();
        AudioSystem.Bus("GUI").Stop();
        t.Step();
        Assert.True(gui.HasEnded);
        Assert.False(sfx.HasEnded);
        Assert.Equal(0.25f, sfx.HeardVolume, 3);
        Assert.Equal(1f, AudioSystem.PlaylistMasterVolume);
        Assert.Equal(1f, AudioSystem.Controller("PlaylistController").CurrentVoice!.HeardVolume, 3);
        Assert.Contains(Recorder().Records, r => r is { Action: RecordingAudioDevice.STOP, Clip: "Tests/click" });
    }

    [Fact]
    public void A_controller_fades_over_frame_time_and_muted_playlists_are_silent()
    {
        using var t = new TestHost();
        var controller = AudioSystem.Controller("PlaylistController");
        controller.Play(new Playlist("battle", "Tests/battle"));
        controller.FadeTo(0f, 2f);
        // 60 frames are one second, half of the two second fade, so the volume is near 0.5; the
        // next 60 finish it.
        t.Step(60);
        Assert.Equal(0.5f, controller.Volume, 2);
        Assert.Equal(0.5f, controller.CurrentVoice!.HeardVolume, 2);
        t.Step(60);
        // Compared exactly: a fade has to land on its target, not merely come near it.
        Assert.Equal(0f, controller.Volume);
        Assert.False(controller.IsFading);
        // A fade of zero seconds must have reached its target by the next step. Muting then
        // silences only what is heard, and the controller's own Volume stays 1.
        controller.FadeTo(1f, 0f);
        AudioSystem.MuteAllPlaylists();
        t.Step();
        Assert.Equal(1f, controller.Volume);
        Assert.Equal(0f, controller.CurrentVoice!.HeardVolume);
        AudioSystem.UnmuteAllPlaylists();
        t.Step();
        Assert.Equal(1f, controller.CurrentVoice!.HeardVolume);
    }

    [Fact]
    public void A_playlist_goes_on_to_its_next_track_and_round_again_when_one_ends()
    {
        using var t = new TestHost();
        var controller = AudioSystem.Controller("c");
        controller.Play(new Playlist("two", "Tests/first", "Tests/second"));
        Assert.Equal("Tests/first", controller.CurrentVoice!.Clip.Path);
        // The length of a generated track in frames, plus two so that the end is passed and the
        // next track has begun.
        t.Step((int)(PlaceholderSound.MUSIC_SECONDS * 60) + 2);
        Assert.Equal("Tests/second", controller.CurrentVoice!.Clip.Path);
        t.Step((int)(PlaceholderSound.MUSIC_SECONDS * 60) + 2);
        Assert.Equal("Tests/first", controller.CurrentVoice!.Clip.Path);
        Assert.True(controller.CurrentVoice.Clip.IsGenerated);
        controller.Stop();
        Assert.False(controller.IsPlaying);
    }

    [Fact]
    public void A_playlist_goes_from_track_to_track_on_one_voice_and_allocates_nothing_once_warm()
    {
        using var t = new TestHost();
        AudioSystem.LogSounds = false;
        var controller = AudioSystem.Controller("c");
        controller.Play(new Playlist("two", "Tests/first", "Tests/second"));
        var voice = controller.CurrentVoice!;
        var track = (int)(PlaceholderSound.MUSIC_SECONDS * 60) + 2;
        // Lets both tracks play once, which brings the controller back to the first, so the four
        // measured changes begin with the second.
        t.Step(2 * track);
        Recorder().Clear();
        // Counts this thread's allocations only, so the test relies on the steps running on the
        // calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++)
            t.Step(track);
        // Each next track made a voice (560 bytes in the game's battle).
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Going on to the next track reuses the voice the controller already holds.
        Assert.Same(voice, controller.CurrentVoice);
        Assert.Equal(["Tests/second", "Tests/first", "Tests/second", "Tests/first"],
            Recorder().Records.Where(r => r.Action == RecordingAudioDevice.PLAY).Select(r => r.Clip));
        Assert.Equal((true, controller, 1f), (controller.IsPlaying, voice.Controller, voice.Volume));
    }

    [Fact]
    public void A_playlist_whose_tracks_are_never_heard_tries_each_once_then_rests_without_allocating()
    {
        var previous = AudioSystem.Device;
        // As a machine without a sound output: every voice has ended at once.
        AudioSystem.Device = new SilentAudioDevice();
        try
        {
            // Created inside the try, so the host is disposed before the finally block puts the
            // previous device back.
            using var t = new TestHost();
            var controller = AudioSystem.Controller("c");
            controller.Play(new Playlist("two", "Tests/first", "Tests/second"));
            // Ten frames are enough to try both tracks: the controller ends on the second and
            // reports that it is not playing.
            t.Step(10);
            var last = controller.CurrentVoice!;
            Assert.Equal("Tests/second", last.Clip.Path);
            Assert.False(controller.IsPlaying);
            // Calls the mixer directly instead of stepping the host, so that the rest of a frame
            // cannot add to the measured bytes.
            AudioSystem.Update(TestHost.FRAME);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++)
                AudioSystem.Update(TestHost.FRAME);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The same voice after 300 updates shows that no track was tried again.
            Assert.Same(last, controller.CurrentVoice);
            // Asked again, it tries again.
            controller.Play(new Playlist("one", "Tests/first"));
            Assert.NotSame(last, controller.CurrentVoice);
        }
        finally
        {
            AudioSystem.Device = previous;
        }
    }

    [Fact]
    public void A_delayed_effect_waits_and_an_effect_ends_after_its_length()
    {
        using var t = new TestHost();
        var voice = AudioSystem.Play(Clip("later"), delay: 0.1f);
        // The delay of 0.1 seconds is six frames: after five the voice still waits and the device
        // has heard nothing of it, after seven it has been played.
        t.Step(5);
        Assert.True(voice.IsWaiting);
        Assert.DoesNotContain(Recorder().Records, r => r.Clip == "Tests/later");
        t.Step(2);
        Assert.False(voice.IsWaiting);
        Assert.Contains(Recorder().Records, r => r is { Action: RecordingAudioDevice.PLAY, Clip: "Tests/later" });
        // An effect that has run its length ends by itself and leaves the list of voices, without
        // a call to Stop.
        t.Step((int)(PlaceholderSound.EFFECT_SECONDS * 60) + 2);
        Assert.True(voice.HasEnded);
        Assert.DoesNotContain(voice, AudioSystem.Voices);
    }

    [Fact]
    public void A_one_shot_is_heard_as_a_kept_voice_and_played_again_and_again_allocates_nothing_once_warm()
    {
        using var t = new TestHost();
        // As the game plays: its sounds are not written to the log.
        AudioSystem.LogSounds = false;
        new SceneObject("ears").AddComponent<AudioListener>();
        var full = Clip("full");
        var kept = AudioSystem.PlayAt(full, new Vector3(-255, 0, 0), "GUI", 0.8f);
        AudioSystem.Update(TestHost.FRAME);
        Recorder().Clear();
        // Placed, then not: a reused voice keeps nothing of its last play.
        AudioSystem.PlayOneShotAt(full, new Vector3(-255, 0, 0), "GUI", 0.8f);
        // The newest record holds what the device was given, to set against the kept voice that
        // played the same clip from the same place.
        var placed = Recorder().Records[^1];
        Assert.Equal((kept.HeardVolume, kept.HeardPan), (placed.Volume, placed.Pan));
        void PlayToItsEnd()
        {
            // The delay is three frames, and the twenty updates cover both the wait and the whole
            // effect, so each call leaves its voice free for the next.
            AudioSystem.PlayOneShot(full, "GUI", 0.5f, delay: 0.05f);
            for (var i = 0; i < 20; i++)
                AudioSystem.Update(TestHost.FRAME);
        }
        PlayToItsEnd();
        // The newest record is still the play itself: an effect that runs out adds no entry after
        // it.
        var plain = Recorder().Records[^1];
        Assert.Equal((RecordingAudioDevice.PLAY, 0.5f, 0f), (plain.Action, plain.Volume, plain.Pan));
        AudioSystem.PlayOneShot(full, "GUI");
        // Cuts a one-shot short, so that a voice given back by a stop, and not only by reaching
        // its end, comes before the measured plays.
        AudioSystem.StopAllEffects();
        PlayToItsEnd();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            PlayToItsEnd();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(AudioSystem.Voices);
        // The voice its caller holds is never handed to another play.
        Assert.Equal((true, true, new Vector3(-255, 0, 0)), (kept.HasEnded, kept.Positioned, kept.Position));
        // There are 54 plays since the recorder was cleared: the placed one, the first run, the
        // one cut short, the run before measuring and the 50 measured. Less the 2 taken off here,
        // that is 52.
        Assert.Equal(52, Recorder().Records.Count(r => r.Action == RecordingAudioDevice.PLAY) - 2);
    }

    [Fact]
    public void One_shots_played_all_at_once_take_the_voices_reserved_for_them()
    {
        using var t = new TestHost();
        AudioSystem.LogSounds = false;
        var full = Clip("full");
        // The recording device's own room for forty at once, through voices their callers keep.
        for (var i = 0; i < 40; i++)
            AudioSystem.PlayAt(full, Vector3.Zero, "Sfx");
        AudioSystem.StopAllEffects();
        // The forty voices above belong to their callers and cannot be reused, so without this
        // reserve the burst would have to make its voices inside the measured part.
        AudioSystem.ReserveOneShots(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
            AudioSystem.PlayOneShotAt(full, new Vector3(i, 0, 0), "Sfx");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each reserved voice plays what its play handed it.
        Assert.Equal(40, AudioSystem.Voices.Count);
        Assert.All(AudioSystem.Voices, v => Assert.Equal((full, 1f, true), (v.Clip, v.Volume, v.Positioned)));
        AudioSystem.StopAllEffects();
    }

    /// <summary>
    /// Volume falls in a straight line from 1 at distance 10 to 0 at 500. At 255 that is 1 - 245 /
    /// 490 = 0.5, and at 100 it is 1 - 90 / 490 = 0.8163. Pan follows the side on which the sound
    /// lies along the right vector, and is 0 when the sound is exactly at the listener.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(10f, 1f, 1f)]
    [InlineData(255f, 0.5f, 1f)]
    [InlineData(500f, 0f, 1f)]
    [InlineData(-100f, 0.8163f, -1f)]
    public void A_world_sound_is_heard_attenuated_by_distance_and_panned_by_side(float x, float attenuation, float pan)
    {
        var (a, p) = AudioVoice.Spatial(new Vector3(x, 0, 0), Vector3.Zero, Vector3.UnitX, 10f, 500f);
        Assert.Equal(attenuation, a, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void A_sound_following_an_object_is_heard_from_the_listener_as_it_moves()
    {
        using var t = new TestHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var truck = new SceneObject("truck");
        var voice = AudioSystem.PlayOn(AudioClips.Load("Tests/engine", AudioClipKind.Music), truck.Transform);
        t.Step();
        Assert.Equal(1f, voice.HeardVolume, 3);
        // The voice is not told of the move; it has to read the transform again in the next step.
        truck.Transform.Position = new Vector3(-255, 0, 0);
        t.Step();
        Assert.Equal(0.5f, voice.HeardVolume, 3);
        Assert.Equal(-1f, voice.HeardPan, 3);
        // Ends the voice at once, with no step in between.
        AudioSystem.StopOn(truck.Transform);
        Assert.True(voice.HasEnded);
    }

    [Fact]
    public void A_path_without_a_file_gets_a_placeholder_that_is_the_same_for_the_same_name()
    {
        var a = AudioClips.Load("Sounds/never_recorded");
        // Without this the second load could return the cached clip, and equal data would say
        // nothing about the generator.
        AudioClips.ClearCache();
        var b = AudioClips.Load("Sounds/never_recorded");
        var other = AudioClips.Load("Sounds/another");
        // Same path, other kind: the effect loaded before must not be returned here, as the
        // lengths show.
        var music = AudioClips.Load("Sounds/never_recorded", AudioClipKind.Music);
        Assert.True(a.IsGenerated);
        Assert.Equal(a.Data, b.Data);
        Assert.NotEqual(a.Data, other.Data);
        Assert.Equal(PlaceholderSound.EFFECT_SECONDS, a.Duration, 3);
        Assert.Equal(PlaceholderSound.MUSIC_SECONDS, music.Duration, 3);
        // A path that leads out of the content folder yields a placeholder too, not null or an
        // exception.
        Assert.True(AudioClips.Load("../outside").IsGenerated);
    }

    [Fact]
    public void A_file_in_the_content_folder_is_played_as_it_is()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vornel-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Sounds"));
        // A valid WAV of music length. The clip is later loaded as the default kind, an effect, so
        // finding the music length shows that the duration comes from the file.
        var wav = PlaceholderSound.Generate("recorded", AudioClipKind.Music);
        File.WriteAllBytes(Path.Combine(folder, "Sounds", "horn.wav"), wav);
        var previous = Assets.ContentRoot;
        try
        {
            Assets.ContentRoot = folder;
            // Drops clips cached under the previous root, so that the path is looked up in the new
            // folder.
            AudioClips.ClearCache();
            var clip = AudioClips.Load("Sounds/horn");
            Assert.False(clip.IsGenerated);
            Assert.Equal(wav, clip.Data);
            Assert.Equal(PlaceholderSound.MUSIC_SECONDS, clip.Duration, 3);
        }
        finally
        {
            // Root and cache are both reset before the folder goes, so later loads neither search
            // it nor get its cached clip.
            Assets.ContentRoot = previous == folder ? null : previous;
            AudioClips.ClearCache();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_bank_plays_listed_groups_in_turn_and_unlisted_labels_from_its_folder_and_silences_all_when_gone()
    {
        using var t = new TestHost();
        var root = new SceneObject("Sounds");
        var bank = root.AddComponent<SoundBank>();
        bank.AddGroup(new SoundGroup("shot", "Sfx", 0.5f, "Tests/shot1", "Tests/shot2"));
        Assert.Same(bank, SoundBank.Instance);
        // The group hands out its clips in turn, shot1 and then shot2, and gives each voice its
        // own bus and volume.
        Assert.Equal("Tests/shot1", bank.PlaySound("shot").Clip.Path);
        var second = bank.PlaySound("shot");
        Assert.Equal(("Tests/shot2", "Sfx", 0.5f), (second.Clip.Path, second.Bus.Name, second.Volume));
        // No group has this label, so the clip path is the label placed under "Sounds/". An
        // unlisted playlist is found the same way under "Sounds/Music/".
        Assert.Equal("Sounds/menuUIClick", bank.PlaySound("menuUIClick").Clip.Path);
        bank.StartPlaylist("menuMusic");
        Assert.Equal("Sounds/Music/menuMusic", AudioSystem.Controller(SoundBank.DEFAULT_CONTROLLER).CurrentVoice!.Clip.Path);
        SceneObject.Destroy(root);
        // Destruction takes effect during a step, and only then does the bank clear Instance and
        // silence the voices, the playlist's included.
        t.Step(2);
        Assert.Null(SoundBank.Instance);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void The_sound_card_device_plays_and_closes_without_failing_where_there_is_no_output()
    {
        var previous = AudioSystem.Device;
        var device = RaylibAudioDevice.TryOpen();
        if (device == null)
        {
            // No output at all: nothing was left open (a second try answers the same, not "already open"), and
            // the engine keeps its own device, playing silently.
            Assert.Null(RaylibAudioDevice.TryOpen());
            Assert.Same(previous, AudioSystem.Device);
            return;
        }
        using (device)
        {
            // Volume 0 keeps the run inaudible on a machine that does have a sound output.
            var effect = device.Play(AudioClips.Load("Tests/card"), 0f, 0f, 1f, false);
            var music = device.Play(AudioClips.Load("Tests/card", AudioClipKind.Music), 0f, 0.5f, 1f, true);
            device.SetVolume(effect, 0f, -1f);
            device.Update(1 / 60.0);
            device.Stop(music);
            device.Stop(effect);
            Assert.False(device.IsPlaying(music));
        }
        // Opening, using and closing a device directly leaves the one installed in AudioSystem in
        // place.
        Assert.Same(previous, AudioSystem.Device);
    }
}
