/*
 * Builds the game headlessly and steps it until the loading state waits for its connection, then
 * checks what start-up left behind: a full bar, the texts, the cards and the sounds scene. The
 * second test checks clip identity instead, comparing music loaded before the build with what the
 * scene's playlists name.
 */
using Vornel.Engine.Scenes;

namespace Vornel.Tests.App;

using Vornel.Client.App;

[Collection(GlobalState.Name)]
public class FirstSceneTests
{
    [Fact]
    public void The_first_scene_starts_the_game_up_to_the_start_up_screen_with_a_full_bar_and_connecting()
    {
        using var h = new GameHarness();
        var game = h.Build();
        var loading = h.StepToConnecting();

        Assert.Same(game, Game.Instance);
        Assert.True(loading.FirstLoad);
        var bar = loading.LoadingBar!;
        Assert.Equal(14f, bar.totalBarWeight);
        Assert.Equal(14f, bar.progress);
        Assert.Equal(1f, bar.SliderValue);
        Assert.Equal("Connecting", bar.Text);
        Assert.Same(Game.LoginHud!.rectTransform, loading.Login!.rectTransform.Parent);
        Assert.IsType<IdentificationState>(loading.ConnectionMachine!.GetCurrentState());
        Assert.True(Game.IsUILoaded);
        Assert.NotNull(Game.Data!.cards);
        Assert.Equal("Cannot Connect", Game.Texts!.GetText("connect_failed"));
        Assert.NotNull(SceneManager.GetSceneByName(SoundsScene.Path));
        Assert.NotNull(Game.SceneTransitionMgr);
        // Reads the harness's record of events, so a second post during start-up would fail here.
        Assert.Single(h.Posted("GameInit"));
    }

    [Fact]
    public async Task The_tracks_made_before_the_window_are_the_ones_the_sounds_scene_s_playlists_play()
    {
        using var h = new GameHarness();
        await SoundsScene.Prepare();
        // Loaded after the harness, whose constructor clears the clip cache, and before the build.
        // The loop below compares instances, so an equal clip loaded anew would not pass.
        var made = SoundsScene.Playlists.ToDictionary(p => p,
            p => Engine.Audio.AudioClips.Load(SoundsScene.MusicFolder + "/" + p, Engine.Audio.AudioClipKind.Music));
        h.Build();
        h.StepToConnecting();
        var bank = SceneManager.GetSceneByName(SoundsScene.Path)!.FindRootObject(Audio.ObjectName)!.GetComponent<Engine.Audio.SoundBank>()!;
        foreach (var (playlist, clip) in made)
            Assert.Same(clip, Engine.Audio.AudioClips.Load(Assert.Single(bank.PlaylistNamed(playlist).Songs), Engine.Audio.AudioClipKind.Music));
    }
}
