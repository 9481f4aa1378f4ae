using Vornel.Engine;

namespace Vornel.Tests.App;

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
        Assert.Single(h.Posted("GameInit"));
    }
}
