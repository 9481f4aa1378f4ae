/*
 * Checks which graphics a ray cast finds under a pixel and in what order, front first. Each test
 * lays overlapping boxes on one or more canvases, calls `Settle` so they can be hit, and compares
 * the names from `Hits`. Boxes that must be missed lie over ones that must be found, so a wrong
 * hit changes the list.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

public class RaycastTests : UiFixture
{
    [Fact]
    public void Hits_come_front_most_first_across_canvases_and_siblings_without_clipped_or_filtered_items()
    {
        var back = MakeCanvas("back", sortingOrder: 0);
        var front = MakeCanvas("front", sortingOrder: 5);
        Box("backPanel", back, 0, 0, 400, 400);
        Box("backTop", back, 50, 50, 100, 100);             // later sibling: drawn above backPanel
        // Covers 0 to 60 both ways, so "clipped" can be hit at (15, 15) but not at (100, 100),
        // although its own rectangle reaches 200.
        var clip = Node("clip", front, 0, 0, 60, 60);
        clip.AddComponent<RectClip>();
        Box("clipped", clip, 0, 0, 200, 200);                // extends beyond the clip over the probe point
        Box("frontItem", front, 80, 80, 40, 40);
        // Contains both probe points on the front canvas, so only its filter keeps it out of the
        // lists.
        var refused = Box("refused", front, 0, 0, 300, 300);
        refused.AddComponent<RefuseRaycasts>();
        Box("visibleInClip", clip, 10, 10, 20, 20);
        Settle();

        Assert.Equal(new[] { "frontItem", "backTop", "backPanel" }, Hits(100, 100));
        Assert.Equal(new[] { "visibleInClip", "clipped", "backPanel" }, Hits(15, 15));
        Assert.Empty(Hits(900, 600));
    }

    [Fact]
    public void A_later_camera_is_in_front_whatever_the_sorting_orders()
    {
        var near = new SceneObject("nearCam").AddComponent<Camera>();
        near.PixelSpace = true;
        near.Orthographic = true;
        // The greater depth wins over the sorting orders, which are set the other way round (-10
        // against 10).
        near.Depth = 2;
        var far = new SceneObject("farCam").AddComponent<Camera>();
        far.PixelSpace = true;
        far.Orthographic = true;
        far.Depth = 1;
        Box("onNear", MakeCanvas("nearCanvas", sortingOrder: -10, camera: near), 0, 0, 100, 100);
        Box("onFar", MakeCanvas("farCanvas", sortingOrder: 10, camera: far), 0, 0, 100, 100);
        Settle();

        Assert.Equal(new[] { "onNear", "onFar" }, Hits(50, 50));

        // A canvas whose camera is off can be neither seen nor hit.
        near.Enabled = false;
        Settle();
        Assert.Equal(new[] { "onFar" }, Hits(50, 50));
    }

    [Fact]
    public void Targets_that_are_off_inactive_or_not_ray_cast_targets_are_not_hit()
    {
        var c = MakeCanvas("c");
        Box("bottom", c, 0, 0, 100, 100);
        // This box and the ones after it cover "bottom" exactly, so any that could be hit would be
        // listed as well.
        Box("noTarget", c, 0, 0, 100, 100).GetComponent<Graphic>()!.RaycastTarget = false;
        Box("disabled", c, 0, 0, 100, 100).GetComponent<Graphic>()!.Enabled = false;
        Box("inactive", c, 0, 0, 100, 100).SetActive(false);
        var group = Node("group", c, 0, 0, 100, 100);
        // Set on the parent only; the box inside is passed through because of its group.
        group.AddComponent<CanvasGroup>().BlocksInput = false;
        Box("inPassThroughGroup", group, 0, 0, 100, 100);
        Settle();

        Assert.Equal(new[] { "bottom" }, Hits(50, 50));
    }

    [Fact]
    public void Is_pointer_over_any_graphic_follows_the_mouse()
    {
        Box("b", MakeCanvas("c"), 0, 0, 100, 100);
        Settle();
        Mouse(50, 50, held: false);
        Assert.True(Events.IsPointerOverAnyGraphic(0));
        Mouse(500, 500, held: false);
        Assert.False(Events.IsPointerOverAnyGraphic(0));
        // No pointer 3 has been seen, and asking about it gives false instead of failing.
        Assert.False(Events.IsPointerOverAnyGraphic(3));
    }

    [Fact]
    public void A_mirrored_rect_is_hit_where_it_is_drawn()
    {
        var c = MakeCanvas("c");
        var b = Box("mirrored", c, 200, 0, 100, 100);
        // The pivot is the left edge at x = 200, so a scale of -1 turns 200..300 into 100..200.
        b.Transform.LocalScale = new Vector3(-1, 1, 1);     // now covers x 100..200
        Settle();
        Assert.Equal(new[] { "mirrored" }, Hits(150, 50));
        Assert.Empty(Hits(250, 50));
    }
}
