/*
 * Checks the ribbons drawn for a fixed line and for the trail behind a moving object, by their
 * stored points and by the draws that reach a capturing device. EffectDraws recognises a ribbon by
 * the texture the test gave it, so the drawing tests use a texture of their own. The trail tests
 * move the object with LateMover and step the host, because points are added and expire as frames
 * go by.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Effects;

public class LineAndTrailTests
{
    /// <summary>
    /// Rendering needs a camera in the scene; this one looks at the origin, near which the lines
    /// and trails lie.
    /// </summary>
    private static Camera LookingDown()
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 40, -40);
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    /// <summary>
    /// Renders the current scene once, without stepping the host, and counts the draws that carry
    /// the given texture.
    /// </summary>
    private static int EffectDraws(Texture texture)
    {
        var device = new CapturingDevice();
        new CameraRenderer().Render(device);
        return device.Draws.Count(d => d.Texture == texture);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(47f, 1)]
    public void A_line_of_width_zero_draws_nothing(float widthMultiplier, int draws)
    {
        using var t = new TestHost();
        LookingDown();
        var line = new SceneObject("line").AddComponent<PolylineRenderer>();
        var texture = new Texture2D(1, 1, "line");
        line.Texture = texture;
        line.SetPositions([new Vector3(-5, 0, 0), new Vector3(0, 0, 3), new Vector3(5, 0, 0)]);
        line.WidthMultiplier = widthMultiplier;
        Assert.Equal(draws, EffectDraws(texture));
    }

    [Fact]
    public void Line_positions_are_set_and_read_by_index_in_world_or_local_space()
    {
        using var t = new TestHost();
        var line = new SceneObject("line").AddComponent<PolylineRenderer>();
        // Setting the count makes room first; positions not yet written read as zero.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        line.Transform.Position = new Vector3(100, 0, 0);
        line.UseWorldSpace = false;
        // The local points span x = 0 to 1, so their centre at 0.5 moves with the object to 100.5.
        Assert.Equal(100.5f, line.WorldBounds.Center.X, 3);
    }

    [Fact]
    public void A_trail_drops_points_as_its_object_moves_far_enough_and_forgets_old_ones()
    {
        using var t = new TestHost();
        LookingDown();
        var trail = new SceneObject("tracer").AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.MinVertexDistance = 1f;
        trail.Width = Curve.Linear(0, 1, 1, 0);
        var texture = new Texture2D(1, 1, "trail");
        trail.Texture = texture;

        // A late-frame move is seen: the trail samples the final pose.
        var mover = trail.SceneObject.AddComponent<LateMover>();
        // The object passes 0.6, 1.2, 1.8, 2.4 and 3. A point is added only once it is at least 1
        // from the last one, which skips 1.2 and 2.4.
        mover.Step = new Vector3(0.6f, 0, 0);
        t.Step(5, 0.01);
        // Points at 0.6, 1.8 and 3 (0.6 from the last one is too close).
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(1.8f, trail.GetPoint(1).X, 4);
        Assert.Equal(3f, trail.GetPoint(2).X, 4);
        Assert.Equal(1, EffectDraws(texture));

        trail.Emitting = false;
        // Twelve steps make 0.12 s, longer than the 0.1 s a point lasts, so even the newest one
        // has expired. The object goes on moving but adds no more.
        t.Step(12, 0.01);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, EffectDraws(texture));

        trail.Emitting = true;
        t.Step(3, 0.01);
        // Clearing takes effect at once, with no step to let the points age.
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(0.002)]
    public void A_trail_keeps_within_the_room_it_reserved_at_any_frame_rate(double frameSeconds)
    {
        using var t = new TestHost();
        LookingDown();
        var trail = new SceneObject("tracer").AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.MinVertexDistance = 0.5f;
        // Asks the trail how many points its lifetime can hold at the highest rate, so Time has to
        // be set before this.
        var reserved = trail.PointsAt(TrailRenderer.MAX_POINTS_PER_SECOND);
        trail.Reserve(reserved);
        trail.SceneObject.AddComponent<LateMover>().Step = new Vector3(1f, 0, 0);
        // Five hundred frames a second drop no more points than the reserve's rate, so its arrays never grow in flight;
        // fifty keep one a frame.
        var most = 0;
        // Two hundred frames last 4 s or 0.4 s, both well past the 0.12 s lifetime, so the count
        // reaches its steady level.
        for (var i = 0; i < 200; i++)
        {
            t.Step(1, frameSeconds);
            most = Math.Max(most, trail.PointCount);
        }
        // At 0.02 s a frame about six points fit into 0.12 s, hence at least 5. At 0.002 s there
        // would be about sixty without a limit on the rate, so the reserve is the bound that
        // matters.
        Assert.InRange(most, frameSeconds > 0.01 ? 5 : 10, reserved);
    }

    private sealed class LateMover : Component
    {
        public Vector3 Step;
        /// <summary>
        /// Moves after the Update calls, so a trail that sampled its object during Update would be
        /// one step behind.
        /// </summary>
        protected override void LateUpdate() => Transform.Position += Step;
    }
}
