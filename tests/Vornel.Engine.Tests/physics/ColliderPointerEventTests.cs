/*
 * Plays mouse movement and presses over box colliders and checks the order of the pointer events
 * their components receive. Box places a collider with a Handler and returns its centre in screen
 * pixels, Play moves the mouse there and steps one frame per entry, and the handlers write
 * "name:event" into the shared _log. The tests compare that log as one string, so the order within
 * a frame counts too. The constructor's primary camera decides which collider lies under the
 * pointer.
 */
using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Physics;

public class ColliderPointerEventTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _log = new();
    private readonly Camera _cam;

    public ColliderPointerEventTests()
    {
        _cam = SceneKit.Camera(new Vector3(0, 0, -10), Vector3.Zero, 60);
        _cam.IsPrimary = true;
    }

    public void Dispose() => _t.Dispose();

    private sealed class Handler : Component, IColliderPointerHandler
    {
        /// <summary>
        /// Has to be set before the first frame that can send an event; Box does so right after
        /// adding the component.
        /// </summary>
        public List<string> Log = null!;
        public void OnColliderPointerEnter() => Log.Add($"{Name}:Enter");
        public void OnColliderPointerExit() => Log.Add($"{Name}:Exit");
        public void OnColliderPointerDown() => Log.Add($"{Name}:Down");
        public void OnColliderPointerDrag() => Log.Add($"{Name}:Drag");
        public void OnColliderPointerUp() => Log.Add($"{Name}:Up");
        public void OnColliderPointerUpAsButton() => Log.Add($"{Name}:Click");
    }

    private Vector2 Box(string name, float x, float z = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        obj.AddComponent<Handler>().Log = _log;
        var s = _cam.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    // One frame per step: "A", "B" or "-" puts the pointer there, "down"/"up" change button 0 there.
    private void Play(Vector2 a, Vector2 b, params string[] steps)
    {
        // Position and button are both set before the frame runs, so "A down" moves and presses in
        // one frame and gives Enter, then Down. A step without a second word leaves the button as
        // it was. Pixel (5, 5) lies near a corner, away from the boxes.
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            _t.Backend.SetMouse(parts[0] switch { "A" => a, "B" => b, _ => new Vector2(5, 5) });
            if (parts.Length > 1)
                _t.Backend.SetMouseButton(0, parts[1] == "down");
            _t.Step();
        }
    }

    /// <summary>
    /// Drag and Up go to the collider that was pressed, wherever the pointer is: in the second row
    /// A still gets them over B. The press frame and the release frame send no Drag. A click needs
    /// only that the pointer is over the pressed collider at release, so leaving and coming back
    /// still counts.
    /// </summary>
    public static TheoryData<string, string[], string> Sequences => new()
    {
        { "pressed and released on the collider: a click", ["A", "A down", "A up"], "A:Enter A:Down A:Up A:Click" },
        { "held: dragged every later frame", ["A down", "A", "B", "B up"], "A:Enter A:Down A:Drag A:Exit B:Enter A:Drag A:Up" },
        { "released elsewhere: no click", ["A down", "- up"], "A:Enter A:Down A:Exit A:Up" },
        { "pressed on nothing, released on it: nothing but hovering", ["- down", "A", "A up"], "A:Enter" },
        { "pressed on one, released on the other after coming back", ["A down", "B", "A up"], "A:Enter A:Down A:Exit B:Enter A:Drag B:Exit A:Enter A:Up A:Click" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Pointer_events_follow_press_hover_and_release(string because, string[] steps, string expected)
    {
        var a = Box("A", -3);
        var b = Box("B", 3);
        Play(a, b, steps);
        Assert.True(expected == string.Join(" ", _log), $"{because}: {string.Join(" ", _log)}");
    }

    [Fact]
    public void The_nearest_collider_on_the_primary_cameras_layers_takes_the_pointer()
    {
        var a = Box("A", 0);
        // Its centre is on the same line from the camera as A's, so the screen point of A serves
        // for both.
        Box("behind", 0, 5);
        Play(a, a, "A");
        Assert.Equal("A:Enter", string.Join(" ", _log));
        Assert.Equal("A", ColliderPointerEvents.Hovered!.Name);

        // On a layer the camera does not draw, A lets the pointer through to the collider behind it.
        _log.Clear();
        ColliderPointerEvents.Hovered!.SceneObject.Layer = 9;
        // Every layer but 9, so A stays in the scene and is only hidden from this camera.
        _cam.CullingMask = new LayerMask(~(1 << 9));
        Play(a, a, "A");
        Assert.Equal("A:Exit behind:Enter", string.Join(" ", _log));

        // Without a primary camera nothing is under the pointer.
        _log.Clear();
        _cam.IsPrimary = false;
        Play(a, a, "A");
        Assert.Equal("behind:Exit", string.Join(" ", _log));
    }

    [Fact]
    public void A_flat_ui_polygon_takes_the_pointer_through_its_canvas_camera_before_the_scene()
    {
        var a = Box("A", 0);
        var hud = UiKit.PixelCamera("hud");
        hud.Depth = 5;
        var canvas = UiKit.CameraCanvas(hud);
        // A square of 40 pixels centred on the screen point of A, so the badge and the box compete
        // for the same pointer.
        var rect = UiKit.Rect(canvas.Transform, "badge", a.X - 20, a.Y - 20, 40, 40);
        var poly = rect.SceneObject.AddComponent<PolygonCollider2D>();
        // A diamond in the rect's local space (its pivot is the lower-left corner).
        poly.Points = [new(20, 0), new(40, 20), new(20, 40), new(0, 20)];
        rect.SceneObject.AddComponent<Handler>().Log = _log;
        // One frame runs with the canvas in place, and whatever it logs is dropped, so that only
        // the played steps count.
        _t.Step();
        _log.Clear();
        // The second point is (2, 2) in the rect: inside the square but outside the diamond, whose
        // lower-left edge runs where x + y = 20. The box behind gets the pointer, so the outline
        // decides and not the rect.
        Play(a, a + new Vector2(-18, -18), "A down", "A up", "B");
        Assert.Equal("badge:Enter badge:Down badge:Up badge:Click badge:Exit A:Enter", string.Join(" ", _log));
    }
}
