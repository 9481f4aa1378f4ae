/*
 * Exercises the offscreen renderers that draw units and figurines into textures: slot allocation
 * in atlases, the request queue, the pool of finished images and the outline passes.
 * OffscreenStage sets up the battlefield stage, the view templates and the renderers, and
 * publishes the renderers through Game. A test requests an image, steps the stage and then checks
 * which callbacks ran, in which frame or order, and what the pool holds. A request for a new key
 * is only queued by the call, so its callback needs at least one step.
 */
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Tests.Battlefield;

namespace Vornel.Tests.Offscreen;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>The renderers under a root of their own, over the game's tables and generated art, on a headless host.</summary>
internal sealed class OffscreenStage : System.IDisposable
{
    public readonly BattlefieldStage Stage = new();
    public readonly OffscreenRenderers Renderers;
    private readonly System.IDisposable _views;

    public OffscreenStage()
    {
        // The views are registered from the stage's data before the renderers are built, and the
        // renderers are published before the first frame runs. Dispose undoes this in reverse, so
        // the global reference is gone before the stage it depends on.
        _views = ViewTemplates.Register(Stage.StageData);
        Renderers = OffscreenTemplates.Build(new SceneObject("UI").Transform);
        Game.OffscreenRenderers = Renderers;
        Stage.Step();
    }

    public EntityData Entity(string uid) => Stage.StageData.entities![uid];

    public void Step(int frames = 1) => Stage.Step(frames);

    public void Dispose()
    {
        Game.OffscreenRenderers = null;
        _views.Dispose();
        Stage.Dispose();
    }
}

/// <summary>
/// Game.OffscreenRenderers is static, so these tests share a collection, which keeps xUnit from
/// running them in parallel with each other or with the rest of that collection.
/// </summary>
[Collection(GlobalState.Name)]
public class OffscreenRendererTests
{
    /// <summary>
    /// Slots of 512 in an atlas of 2048 give four per row and sixteen per atlas. Slot 21 is
    /// therefore number 5 of atlas 1: column 1, row 1, or (0.25, 0.25) in fractions of the atlas.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(1, 0, 0.25f, 0f)]
    [InlineData(4, 0, 0f, 0.25f)]
    [InlineData(15, 0, 0.75f, 0.75f)]
    [InlineData(16, 1, 0f, 0f)]
    [InlineData(21, 1, 0.25f, 0.25f)]
    public void Slots_fill_atlases_row_after_row_and_the_seventeenth_opens_the_second(int slot, int atlas, float x, float y)
    {
        using var host = new EngineHost(new HeadlessBackend());
        var allocator = new TextureAllocator(512, 2048);
        AtlasedTexture? t = null;
        for (var i = 0; i <= slot; i++)
            t = allocator.AllocTexture();
        Assert.Same(allocator.Atlases[atlas], t!.renderTexture);
        Assert.Equal("Offscreen atlas " + atlas, t.renderTexture!.Name);
        Assert.True(t.renderTexture.IsCreated);
        Assert.Equal(new Rect(x, y, 0.25f, 0.25f), t.textureRect);
        // Free drops the atlases and also resets the position, so the next slot is the first one
        // again.
        allocator.Free();
        Assert.Empty(allocator.Atlases);
        Assert.Equal(new Rect(0, 0, 0.25f, 0.25f), allocator.AllocTexture().textureRect);
    }

    [Fact]
    public void Two_requests_of_one_frame_start_a_frame_apart_and_each_answers_at_the_end_of_its_frame()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.playUnitOffscreenRenderer!;
        var log = new List<string>();
        s.Step();
        // Both requests are made after this frame, so the rifle is due in the next frame and the
        // tank in the one after. Each callback checks that the camera was in the frame just drawn,
        // which shows that it runs after drawing and not when the render starts.
        var frame = EngineTime.FrameCount;
        renderer.GetUnitImage(s.Entity("bl_rifle"), () => log.Add($"rifle {EngineTime.FrameCount} drawn {Drew(s, renderer)}"), null);
        renderer.GetUnitImage(s.Entity("bl_tank"), () => log.Add($"tank {EngineTime.FrameCount} drawn {Drew(s, renderer)}"), null);
        s.Step(3);
        Assert.Equal(new[] { $"rifle {frame + 1} drawn True", $"tank {frame + 2} drawn True" }, log);
        Assert.Equal(2, renderer.RendersStarted);
        // The last render stays in place and its camera keeps drawing the live unit.
        Assert.True(renderer.offscreenCam!.Enabled);
        // The live unit's uid can end in a number, which is cut off before comparing it with the
        // entity's uid.
        Assert.Equal("bl_tank", Utils.TrimNumbersAtEnd(renderer.CurrentObject!.GetComponent<GOBaseUnit>()!.uid));
    }

    /// <summary>
    /// Looks for the renderer's camera among those the headless backend drew last, so the answer
    /// holds only for the moment of the call.
    /// </summary>
    private static bool Drew(OffscreenStage s, OffscreenRenderer r) =>
        s.Stage.Host.Backend is HeadlessBackend h && h.LastFrameCameras.Any(c => c.Pass.Camera == r.offscreenCam);

    [Fact]
    public void A_pooled_key_answers_before_the_call_returns_and_renders_nothing_also_while_it_is_still_queued()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.playUnitOffscreenRenderer!;
        var answers = 0;
        var first = renderer.GetUnitImage(s.Entity("bl_rifle"), () => answers++, "");
        Assert.Equal(0, answers);
        // The first request is still waiting for its frame, but its key is already in the pool.
        // The second caller gets the same texture and its callback runs at once, before the image
        // has been drawn; the first callback still comes later, making two answers for one render.
        var second = renderer.GetUnitImage(s.Entity("bl_rifle"), () => answers++, null);
        Assert.Equal(1, answers);
        Assert.Same(first, second);
        s.Step(3);
        Assert.Equal(2, answers);
        Assert.Equal(1, renderer.RendersStarted);
        Assert.Equal(new[] { "bl_rifle" }, renderer.Pool.Keys);
    }

    [Fact]
    public void A_full_pool_gives_the_least_recently_used_slot_to_a_new_key_and_a_request_left_without_a_slot_is_dropped()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.playUnitOffscreenRenderer!;
        renderer.poolSize = 2;
        var answered = new List<string>();
        var a = renderer.GetUnitImage(s.Entity("bl_rifle"), () => answered.Add("A"), null);
        var b = renderer.GetUnitImage(s.Entity("bl_tank"), () => answered.Add("B"), null);
        s.Step(3);
        // Asking again makes the rifle the most recently used key, which leaves the tank as the
        // oldest. The new key then takes the tank's slot, and so the very same texture object.
        renderer.GetUnitImage(s.Entity("bl_rifle"), () => answered.Add("A again"), null);
        s.Step();
        var c = renderer.GetUnitImage(s.Entity("bl_hmg"), () => answered.Add("C"), null);
        Assert.Same(b, c);
        Assert.Equal(new[] { "bl_hmg", "bl_rifle" }, renderer.Pool.Keys.Order());
        s.Step(2);
        Assert.Equal(new[] { "A", "B", "A again", "C" }, answered);
    }

    [Fact]
    public void A_request_whose_slot_went_to_another_key_before_its_turn_is_dropped_and_the_queue_goes_on()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.playUnitOffscreenRenderer!;
        renderer.poolSize = 1;
        var answered = new List<string>();
        renderer.GetUnitImage(s.Entity("bl_rifle"), () => answered.Add("rifle"), null);
        // With one slot in the pool the tank takes it from the rifle, which is still queued. One
        // step is enough for the tank's answer, so the dropped request costs no frame and starts
        // no render.
        renderer.GetUnitImage(s.Entity("bl_tank"), () => answered.Add("tank"), null);
        s.Step();
        Assert.Equal(new[] { "tank" }, answered);
        Assert.Equal(1, renderer.RendersStarted);
        renderer.GetUnitImage(s.Entity("bl_hmg"), () => answered.Add("hmg"), null);
        // Clear also discards the waiting request: hmg never answers, and the mortar requested
        // afterwards is drawn normally.
        renderer.Clear();
        renderer.GetUnitImage(s.Entity("bl_mortar"), () => answered.Add("mortar"), null);
        s.Step(2);
        Assert.Equal(new[] { "tank", "mortar" }, answered);
    }

    [Fact]
    public void A_figurine_that_cannot_be_made_is_dropped_and_leaves_no_slot_behind()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.uiCardOffcreenRenderer!;
        var answers = 0;
        var entity = s.Entity("bl_rifle");
        // Without the types' folders the figurine's template cannot be found.
        var properties = s.Stage.StageData.entitiesProperties;
        s.Stage.StageData.entitiesProperties = null;
        try
        {
            renderer.GetFigurineRenderTexture(entity, () => answers++, false, null, false);
            s.Step(2);
        }
        finally
        {
            s.Stage.StageData.entitiesProperties = properties;
        }
        // The failed request gives no answer, keeps no pool entry and leaves the renderer idle.
        // The same entity is then requested with the data restored, which would fail if the
        // earlier failure had blocked the queue or left a stale key.
        Assert.Equal(0, answers);
        Assert.Empty(renderer.Pool);
        Assert.False(renderer.IsRendering);
        renderer.GetFigurineRenderTexture(entity, () => answers++, false, null, false);
        s.Step(2);
        Assert.Equal(1, answers);
    }

    [Fact]
    public void A_figurine_is_drawn_with_its_outline_and_the_outline_cameras_rest_after_the_frame()
    {
        using var s = new OffscreenStage();
        var renderer = s.Renderers.uiCardOffcreenRenderer!;
        RenderTexture? target = null;
        var drawn = new List<Camera?>();
        target = renderer.GetFigurineRenderTexture(s.Entity("bl_tank"), () =>
        {
            var h = (HeadlessBackend)s.Stage.Host.Backend;
            // The camera list is copied inside the callback because the backend keeps only the
            // last frame, and a further step would replace it.
            drawn.AddRange(h.LastFrameCameras.Select(c => c.Pass.Camera));
        }, false, "", false);
        s.Step(2);
        Assert.Same(renderer.outlineCam!.Target, target);
        // The order matters as well as the set: subject, plain colour, outline, then blit. The
        // filter keeps cameras two or three levels below this renderer, so other cameras of the
        // stage do not count.
        Assert.Equal(new[] { renderer.offscreenCam, renderer.simpleColorCam, renderer.outlineCam, renderer.blitCam },
            drawn.Where(c => c != null && c.Transform.Parent?.Parent == renderer.Transform || c?.Transform.Parent?.Parent?.Parent == renderer.Transform));
        Assert.False(renderer.simpleColorCam!.Enabled);
        Assert.False(renderer.outlineCam.Enabled);
        Assert.False(renderer.blitCam!.Enabled);
        // The figurine stands in its editor's frame for a tank of its scale, on the photographed layer.
        var figurine = renderer.CurrentObject!;
        // The frame is looked up again through GetTransfo and must be the figurine's direct
        // parent, so a change in how frames are chosen shows up here too.
        Assert.Same(s.Renderers.uiCardOffcreenRenderer!.GetComponentInChildren<FigurineEditor>(true)!.GetTransfo(s.Entity("bl_tank")),
            figurine.Transform.Parent);
        Assert.Equal(OffscreenLayers.SUBJECT, figurine.Layer);
    }
}
