/*
 * Runs the scene helpers of Utils against an engine host with a headless backend. Each test
 * creates the host before any scene object and disposes it on exit. DestroyChildren is observed
 * through the static TryDestroyControl hook, and the other tests read the host or the returned
 * camera.
 */
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Tests;

using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class SceneUtilsTests
{
    [Fact]
    public void DestroyChildren_goes_last_first_and_lets_controls_destroy_themselves()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var parent = new SceneObject("parent");
        var children = new[] { "a", "b", "c" }.Select(n => new SceneObject(n, parent.Transform)).ToArray();
        var seen = new List<string>();
        // The hook is static, so the installed one is kept and restored in the finally block even
        // if the call throws.
        var installed = Utils.TryDestroyControl;
        Utils.TryDestroyControl = child =>
        {
            seen.Add(child.Name);
            return child.Name == "b"; // b carries a control that takes care of itself
        };
        try
        {
            Utils.DestroyChildren(parent);
        }
        finally
        {
            Utils.TryDestroyControl = installed;
        }
        // One frame is run before the destroyed flags are read. The hook returned true for b,
        // which tells DestroyChildren to leave that child alone.
        host.Step(1.0 / 60);
        Assert.Equal(new[] { "c", "b", "a" }, seen);
        Assert.True(children[0].IsDestroyed);
        Assert.False(children[1].IsDestroyed);
        Assert.True(children[2].IsDestroyed);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Quit_asks_the_running_engine_to_end()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        // Quit receives no host, so it has to reach the running one through shared state.
        Utils.Quit();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void FindCamera_takes_the_nearest_canvas_going_up_and_answers_none_without_one()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var outerCamera = new SceneObject("outer camera").AddComponent<Vornel.Engine.Rendering.Camera>();
        var innerCamera = new SceneObject("inner camera").AddComponent<Vornel.Engine.Rendering.Camera>();
        var outer = new SceneObject("outer");
        outer.AddComponent<Vornel.Engine.UI.Canvas>().Camera = outerCamera;
        var inner = new SceneObject("inner", outer.Transform);
        inner.AddComponent<Vornel.Engine.UI.Canvas>().Camera = innerCamera;
        var leaf = new SceneObject("leaf", new SceneObject("middle", inner.Transform).Transform);

        // The search climbs from leaf over middle to inner and stops there, before outer. The next
        // line shows that a canvas on the starting object itself counts.
        Assert.Same(innerCamera, Utils.FindCamera(leaf));
        Assert.Same(outerCamera, Utils.FindCamera(outer));
        Assert.Null(Utils.FindCamera(new SceneObject("loose")));
    }
}
