/*
 * Checks how a small set of off-screen renderers is shared between unit types, and how the card
 * animation renderer replaces and ends a figurine. GetImage lends a renderer to a unit but does
 * not count as use; the count is raised and lowered by IncreaseImageRefCount and
 * DecreaseImageRefCount, or by OffscreenRefCounter components as their quads show and hide. A
 * renderer with a count of zero can be lent to another unit, and its camera is switched off when
 * the last quad goes. Most tests work on an OffscreenStage; the animation test needs a whole
 * HudBattle.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Offscreen;

using Vornel.Client.App;
using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class SharedRenderersTests
{
    /// <summary>
    /// The counts are raised by hand in place of visible quads. With all three at 1, the mortar
    /// gets null; once the tank drops to 0, the mortar takes over the tank's slot, index 1, and the
    /// tank can no longer be found.
    /// </summary>
    [Fact]
    public void Three_unit_types_take_the_three_lent_renderers_and_a_fourth_waits_until_one_has_no_visible_quad()
    {
        using var s = new OffscreenStage();
        var r = s.Renderers;
        foreach (var uid in new[] { "bl_rifle", "bl_tank", "bl_hmg" })
        {
            Assert.NotNull(r.GetImage(s.Entity(uid), null, null));
            r.IncreaseImageRefCount(uid);
        }
        Assert.Equal(new[] { "bl_rifle", "bl_tank", "bl_hmg" }, r.References.Select(x => x.currentUnit));
        Assert.Null(r.GetImage(s.Entity("bl_mortar"), null, null));
        // The same unit finds its renderer again; lending does not count.
        Assert.NotNull(r.GetImage(s.Entity("bl_tank"), null, null));
        Assert.Equal(1, r.FindRenderer("bl_tank")!.RefCount);
        r.DecreaseImageRefCount("bl_tank");
        Assert.NotNull(r.GetImage(s.Entity("bl_mortar"), null, null));
        Assert.Equal("bl_mortar", r.References[1].currentUnit);
        Assert.Null(r.FindRenderer("bl_tank"));
    }

    /// <summary>
    /// No count is raised, so the fourth unit can take over a renderer in every round. Three rounds
    /// of four cards make 12 requests but only 4 renders, which holds only if a unit's image
    /// outlives the loan of its renderer.
    /// </summary>
    [Fact]
    public void Four_cards_dragged_in_turns_over_the_three_lent_renderers_are_each_rendered_once()
    {
        // A hand's cards are dragged one after another; each drag asks for its unit's image with no quad showing.
        using var s = new OffscreenStage();
        var r = s.Renderers;
        int Renders() => r.References.Sum(x => x.renderer.RendersStarted);
        var uids = new[] { "bl_rifle", "bl_tank", "bl_hmg", "bl_mortar" };
        for (var round = 0; round < 3; round++)
            foreach (var uid in uids)
            {
                Assert.NotNull(r.GetImage(s.Entity(uid), null, null));
                // Lets the render just started run before the next card asks for a renderer.
                s.Step(2);
            }
        Assert.Equal(uids.Length, Renders());
    }

    /// <summary>
    /// Follows the count from 0 to 2 and back: the camera goes on with the first visible quad,
    /// stays on while one remains, and goes off at 0.
    /// </summary>
    [Fact]
    public void A_lent_renderer_draws_while_a_quad_of_its_unit_shows_and_counts_never_go_below_zero()
    {
        using var s = new OffscreenStage();
        var r = s.Renderers;
        r.GetImage(s.Entity("bl_rifle"), null, null);
        s.Step(2);
        var reference = r.FindRenderer("bl_rifle")!;
        var cam = reference.renderer.offscreenCam!;
        var renders = reference.renderer.RendersStarted;
        // The parent is inactive while the quads are built, so their counters do not count yet and
        // both come alive together when it is switched on. The counter is given nothing but its
        // object's name, so that has to be the unit's uid.
        var holder = new SceneObject("quads");
        holder.SetActive(false);
        var quads = Enumerable.Range(0, 2).Select(_ =>
        {
            var q = new SceneObject("bl_rifle", holder.Transform);
            q.AddComponent<OffscreenRefCounter>();
            return q;
        }).ToList();
        // Switched off by hand, so that finding it on afterwards proves the quads did it.
        cam.Enabled = false;
        holder.SetActive(true);
        Assert.Equal(2, reference.RefCount);
        Assert.True(cam.Enabled);
        quads[0].SetActive(false);
        Assert.True(cam.Enabled);
        quads[1].SetActive(false);
        Assert.Equal(0, reference.RefCount);
        Assert.False(cam.Enabled);
        // Shown again: the camera goes back on without a new render.
        quads[1].SetActive(true);
        Assert.True(cam.Enabled);
        quads[1].SetActive(false);
        // Forces the camera on with the count already at 0. One more decrease must then do nothing
        // at all: the count stays at 0 and the camera is not switched off.
        cam.Enabled = true;
        r.DecreaseImageRefCount("bl_rifle");
        Assert.Equal(0, reference.RefCount);
        Assert.True(cam.Enabled);
        Assert.Equal(renders, reference.renderer.RendersStarted);
        // A name no renderer holds changes nothing.
        r.IncreaseImageRefCount("nobody");
        Assert.All(r.References, x => Assert.True(x.RefCount == 0));
    }

    /// <summary>
    /// Clear works even on a renderer still in use: the rifle's count of 1 is dropped and its unit
    /// forgotten, while the reference itself stays in the list for later loans. The card renderer
    /// loses its pool and its atlases as well.
    /// </summary>
    [Fact]
    public void Clearing_the_renderers_frees_every_lent_one_and_forgets_the_images()
    {
        using var s = new OffscreenStage();
        var r = s.Renderers;
        r.GetImage(s.Entity("bl_rifle"), null, null);
        r.IncreaseImageRefCount("bl_rifle");
        r.uiCardOffcreenRenderer!.GetFigurineRenderTexture(s.Entity("bl_tank"), null, false, null, false);
        // Gives both requests time to render, so that Clear has something to drop.
        s.Step(2);
        r.Clear();
        Assert.All(r.References, x => Assert.Equal((0, (string?)null), (x.RefCount, x.currentUnit)));
        Assert.False(r.References[0].renderer.offscreenCam!.Enabled);
        Assert.Empty(r.References[0].renderer.Pool);
        Assert.Empty(r.uiCardOffcreenRenderer.Pool);
        Assert.Empty(r.uiCardOffcreenRenderer.Allocator!.Atlases);
    }

    /// <summary>
    /// Both requests are made before any step, so neither figurine has loaded. The later one wins:
    /// the rifle's start callback never runs, and one figurine exists, inactive children included.
    /// </summary>
    [Fact]
    public void A_second_animation_asked_for_before_the_first_figurine_loaded_is_the_only_one_shown()
    {
        using var b = new Vornel.Tests.BattleHud.HudBattle();
        var renderer = Game.OffscreenRenderers!.uiCardAnimOffcreenRenderer!;
        var image = new SceneObject("card", rectTransform: true).AddComponent<RawImage>();
        image.SceneObject.SetActive(false);
        var started = new List<string>();
        var data = Game.Data!.entities!;
        renderer.AnimateFigurine(data["bl_rifle"], image, () => started.Add("rifle"), () => { }, null);
        renderer.AnimateFigurine(data["bl_tank"], image, () => started.Add("tank"), () => started.Add("tank done"), "");
        b.World.StepUntil(() => started.Count > 0, "the figurine loading", delta: 1.0 / 60);
        Assert.Equal(new[] { "tank" }, started);
        Assert.EndsWith("bl_tank_figurine", renderer.GetFigurine()!.Name);
        Assert.Single(renderer.GetComponentsInChildren<AnimatedFigurine>(true));
        Assert.True(image.SceneObject.ActiveSelf);
        // The image shows the outline camera's output directly, so the two must be the same
        // texture object.
        Assert.Same(renderer.outlineCam!.Target, image.Texture);
        Assert.False(renderer.CanAnimate());
        // The end of the animation is called directly instead of waiting for it to play out. After
        // one more step the finish callback has run, the image is hidden, the camera is off and a
        // new animation is allowed.
        renderer.OnAnimFinished();
        b.Step();
        Assert.Equal(new[] { "tank", "tank done" }, started);
        Assert.True(renderer.CanAnimate());
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.False(renderer.simpleColorCam!.Enabled);
    }

    /// <summary>
    /// The loaders are only built to read the template path they choose, so their other arguments
    /// can be null. "someskin" leaves the building's path unchanged, and an empty skin gives the
    /// tank its plain path and its bare uid as key.
    /// </summary>
    [Fact]
    public void A_buildings_animated_figurine_is_its_own_whatever_the_skin_and_an_empty_skin_is_none()
    {
        using var s = new OffscreenStage();
        var building = new OffscreenAnimRenderer.AsyncFigurineLoader(s.Entity("bl_base"), null, null, null, null, "someskin", s.Renderers.Host);
        Assert.Equal("Units/Buildings/Figurines/bl_base_figurine", building.currentTemplateName);
        var plain = new OffscreenAnimRenderer.AsyncFigurineLoader(s.Entity("bl_tank"), null, null, null, null, "", s.Renderers.Host);
        Assert.Equal("Units/Tanks/Figurines/bl_tank_figurine", plain.currentTemplateName);
        Assert.Equal("bl_tank", OffscreenRenderer.KeyOf(s.Entity("bl_tank"), ""));
    }
}
