/*
 * Checks Bezier paths built from points with handles, and the components that read them: a cursor
 * placed by share of arc length, followers that copy its position and direction to another object,
 * and a polyline kept on the curve. Path builds the curve and Follow wires a cursor and both
 * followers to it. The follower tests then set or animate the cursor and step the host, because
 * the followers move their target during a frame. Expected values come from curves simple enough
 * to work out by hand.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Curves;

public class BezierPathTests
{
    /// <summary>
    /// Needs a running TestHost, since it creates a scene object. The order of the tuples is the
    /// order of the points along the curve.
    /// </summary>
    private static BezierPath Path(params (Vector3 at, Vector3 handle)[] points)
    {
        var path = new SceneObject("curve").AddComponent<BezierPath>();
        foreach (var (at, handle) in points)
            path.AddPoint(at, handle);
        return path;
    }

    /// <summary>
    /// Puts the cursor and both followers on the path's own object and lets them drive a separate
    /// object, so moving the follower leaves the curve where it is.
    /// </summary>
    private static (PathCursor cursor, Transform follower) Follow(BezierPath path, Vector3? offsetEuler = null)
    {
        var cursor = path.SceneObject.AddComponent<PathCursor>();
        cursor.Path = path;
        var follower = new SceneObject("unit").Transform;
        var move = path.SceneObject.AddComponent<PathFollowPosition>();
        move.Cursor = cursor;
        move.Target = follower;
        var turn = path.SceneObject.AddComponent<PathFollowRotation>();
        turn.Cursor = cursor;
        turn.Target = follower;
        turn.OffsetEuler = offsetEuler ?? Vector3.Zero;
        return (cursor, follower);
    }

    /// <summary>
    /// Passes when the distance between the two points is below the tolerance, rather than
    /// comparing component by component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0.25f, 25f)]
    [InlineData(1f, 100f)]
    public void A_cursor_on_a_straight_two_point_path_puts_its_follower_at_that_share_of_the_length(float at, float x)
    {
        using var t = new TestHost();
        // Zero handles: the curve eases in and out, so only a cursor by arc length lands evenly.
        var path = Path((Vector3.Zero, Vector3.Zero), (new Vector3(100, 0, 0), Vector3.Zero));
        // With zero handles the curve parameter t gives x = 100(3t² - 2t³), so t = 0.25 lies at
        // about 15.6, while a quarter of the length is 25.
        var (cursor, follower) = Follow(path);
        cursor.Distance01 = at;
        t.Step();
        Near(new Vector3(x, 0, 0), follower.Position, 0.05f);
        Assert.Equal(100f, path.Length, 2);
    }

    [Fact]
    public void A_quarter_circle_has_a_quarter_of_the_circumference()
    {
        using var t = new TestHost();
        // 0.5523 is the usual handle length, as a share of the radius, for a cubic curve that
        // imitates a quarter circle.
        const float r = 10f, k = 0.5523f * r;
        // The second handle points onward, away from the curve. Its mirror image shapes the
        // arrival, so the inner control points are (10, 0, 5.523) and (5.523, 0, 10).
        var path = Path((new Vector3(r, 0, 0), new Vector3(0, 0, k)), (new Vector3(0, 0, r), new Vector3(-k, 0, 0)));
        Assert.Equal(MathF.PI * r / 2, path.Length, 1);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)) * r, path.PositionAtDistance01(0.5f), 0.05f);
    }

    [Fact]
    public void Handles_set_in_the_point_local_space_read_in_world_space_and_back()
    {
        using var t = new TestHost();
        var path = Path((Vector3.Zero, Vector3.Zero), (new Vector3(10, 0, 0), Vector3.Zero));
        var tail = path.Points[0];
        tail.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        tail.Transform.LocalScale = new Vector3(2, 2, 2);
        tail.Handle1Local = new Vector3(0, 0, 3);
        // Yawed 90°, +z becomes +x; the point's scale doubles it.
        Near(new Vector3(6, 0, 0), tail.Handle1World);
        // Only the first handle was set; the second mirrors it through the point.
        Near(new Vector3(-6, 0, 0), tail.Handle2World);

        var head = path.Points[1];
        head.Handle1World = new Vector3(0, 5, 1);
        // Writes back a value just read, so an error in either conversion would show. This point
        // has no rotation and unit scale, which is why local and world agree below.
        head.Handle1World = head.Handle1World with { X = 0 };
        Near(new Vector3(0, 5, 1), head.Handle1World);
        Near(new Vector3(0, 5, 1), head.Handle1Local);
    }

    [Fact]
    public void The_rotation_follower_faces_along_the_curve_then_turns_by_its_offset()
    {
        using var t = new TestHost();
        // The control points fall at x = 0, 10, 20 and 30, so the curve runs straight at constant
        // speed and its middle is x = 15.
        var path = Path((Vector3.Zero, new Vector3(10, 0, 0)), (new Vector3(30, 0, 0), new Vector3(10, 0, 0)));
        var (cursor, follower) = Follow(path, new Vector3(0, 90, 0));
        cursor.Distance01 = 0.5f;
        t.Step();
        // Facing +x, then a quarter turn to the right: -z.
        Near(new Vector3(0, 0, -1), follower.Forward);
        Near(new Vector3(15, 0, 0), follower.Position, 0.05f);
    }

    [Fact]
    public void A_clip_moves_the_cursor_and_the_follower_goes_with_it()
    {
        using var t = new TestHost();
        var path = Path((Vector3.Zero, Vector3.Zero), (new Vector3(0, 0, 40), Vector3.Zero));
        var (_, follower) = Follow(path);
        var clip = new AnimationClip("die", [new FloatTrack("", PathCursor.DISTANCE_PROPERTY, Curve.Linear(0, 0, 1, 1))], length: 1f);
        var graph = new AnimationGraph("curve", [new GraphLayer("Base", "Fly", [new GraphState("Fly", clip)])]);
        path.SceneObject.AddComponent<StateAnimator>().Graph = graph;
        // Thirty steps of 1/60 s reach 0.5 on the one-second clip, half of the 40 units. One frame
        // is worth about 0.67 units, so a follower lagging by a frame would miss the 0.3
        // tolerance.
        t.Step(30, 1 / 60.0);
        Near(new Vector3(0, 0, 20), follower.Position, 0.3f);
    }

    [Fact]
    public void A_drawn_line_follows_the_curve_as_soon_as_a_point_moves()
    {
        using var t = new TestHost();
        var path = Path((Vector3.Zero, new Vector3(0, 5, 0)), (new Vector3(20, 0, 0), new Vector3(0, -5, 0)));
        var line = new SceneObject("line").AddComponent<PolylineRenderer>();
        var keeper = path.SceneObject.AddComponent<PathPolyline>();
        keeper.Path = path;
        keeper.Samples = 10;
        keeper.Line = line;
        // Ten samples are ten intervals and therefore eleven positions, so index 2 stands at 0.2
        // of the length and index 10 at the end. No step has run yet.
        Assert.Equal(11, line.PositionCount);
        Near(path.PositionAtDistance01(0.2f), line.GetPosition(2));

        // Moved and read in the same frame, as the tutorial arrow does.
        path.Points[1].Position = new Vector3(20, 0, 30);
        Near(path.PositionAtDistance01(0.2f), line.GetPosition(2));
        Near(new Vector3(20, 0, 30), line.GetPosition(10));
    }
}
