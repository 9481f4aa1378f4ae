/*
 * Checks how CanvasGroup alpha and interactability pass down the hierarchy. Alphas are multiplied
 * in when the canvas batches its graphics, so the tests run a Step after each change before
 * reading canvas vertices. The static AlphaOf and InteractableOf are asked directly for the
 * combined value at an object.
 */
using Vornel.Engine.UI;

namespace Vornel.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_into_vertex_colours_unless_a_group_ignores_its_parents()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(null);
        var outer = UiKit.Rect(canvas.Transform, "outer", 0, 0, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var a = UiKit.Image(outer, "a", 0, 0, 10, 10, new Color(1, 1, 1, 0.5f));
        var mid = UiKit.Rect(outer, "mid", 0, 0, 100, 100);
        var midGroup = mid.SceneObject.AddComponent<CanvasGroup>();
        midGroup.Alpha = 0.5f;
        var b = UiKit.Image(mid, "b", 20, 0, 10, 10);
        t.Step();

        // Both images share one batch, a first, so b's vertices begin four further on.
        byte AlphaOf(Image image) => canvas.Vertices[canvas.Batches[0].Start + (image == a ? 0 : 4)].Color.A;
        Assert.Equal(64, AlphaOf(a));    // 0.5 colour x 0.5 group
        Assert.Equal(64, AlphaOf(b));    // 0.5 x 0.5
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(b.SceneObject));

        midGroup.IgnoreParentGroups = true;
        t.Step();
        // The outer group no longer counts: 0.5 x 255 rounds to 128.
        Assert.Equal(128, AlphaOf(b));
        Assert.Equal(0.5f, CanvasGroup.AlphaOf(b.SceneObject));
        // The mesh itself keeps the graphic's own colour.
        Assert.Equal(255, b.Mesh.Vertices[0].Color.A);
    }

    [Fact]
    public void A_transparent_group_draws_nothing_but_keeps_its_graphics_ray_castable_and_interactable_reads_up()
    {
        using var t = new TestHost();
        var canvas = UiKit.CameraCanvas(UiKit.PixelCamera());
        var root = UiKit.Rect(canvas.Transform, "root", 0, 0, 100, 100);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        var image = UiKit.Image(root, "image", 0, 0, 10, 10);
        t.Step();
        Assert.Empty(canvas.Batches);
        // Hit testing works without a batch, so an invisible group can still catch the pointer.
        Assert.True(image.IsRaycastHit(new System.Numerics.Vector2(5, 5)));
        Assert.False(CanvasGroup.InteractableOf(image.SceneObject));
        // A disabled group stops counting: at once for InteractableOf, and for drawing from the
        // next Step.
        group.Enabled = false;
        Assert.True(CanvasGroup.InteractableOf(image.SceneObject));
        t.Step();
        Assert.Single(canvas.Batches);
    }
}
