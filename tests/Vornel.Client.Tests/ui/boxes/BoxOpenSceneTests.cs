namespace Vornel.Tests.Boxes;

/// <summary>The reveal: presses and releases on the box, the quarter second, the pairs of a choice box, the end.</summary>
[Collection(GlobalState.Name)]
public class BoxOpenSceneTests
{
    [Fact]
    public void A_box_of_one_card_reveals_it_on_a_release_and_ends_on_the_next_press()
    {
        using var w = new BoxSceneWorld();
        w.Open("rare", -1, -1, BoxSceneWorld.Card("bl_rifle", 3));
        Assert.IsType<BoxOpenScene.BoxIdleState>(w.Scene.machine!.GetCurrentState());
        w.Press();
        Assert.IsType<BoxOpenScene.HoldDownState>(w.Scene.machine!.GetCurrentState());
        w.W.Step(30);
        w.Release();
        Assert.IsType<BoxOpenScene.BoxIdleUnitOpenState>(w.Scene.machine!.GetCurrentState());
        Assert.False(w.Scene.skipButton!.SceneObject.ActiveSelf);
        w.W.Step(20);
        w.Tap();
        Assert.NotNull(w.Scene.summary);
        Assert.Null(w.Scene.machine);
    }
}
