/*
 * Checks that CameraShaker moves the camera's view through a separate pose offset while the
 * camera's Transform stays put. ShakenCamera sets up a camera with a shaker; the tests start
 * shakes, step the host by fixed times and read the offsets. They cover a shake's whole life, the
 * sum of two shakes running together, and the clean-up when the shaker is disabled.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Effects;

public class CameraShakerTests
{
    /// <summary>
    /// Fades in for 0.1 s and out for 0.5 s, so a shake started with it is over after 0.6 s.
    /// </summary>
    private static readonly ShakeSettings Building = new(4f, 10f, 0.1f, 0.5f, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f));
    private static readonly ShakeSettings Other = new(2f, 6f, 0f, 0.4f, new Vector3(1f, 0f, 1f), Vector3.Zero);

    /// <summary>
    /// Looks down at the origin from a distance, so the origin's screen point shows any movement of
    /// the view. Needs a running TestHost.
    /// </summary>
    private static (Camera camera, CameraShaker shaker) ShakenCamera(string name)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 50, -60);
        cam.Transform.LookAt(Vector3.Zero);
        return (cam, cam.SceneObject.AddComponent<CameraShaker>());
    }

    [Fact]
    public void A_shake_moves_what_the_camera_shows_never_its_pose_and_ends_by_itself_after_its_fade_out()
    {
        using var t = new TestHost();
        var (cam, shaker) = ShakenCamera("battle camera");
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        // Taken before the shake starts, as the reference for both the movement and the exact
        // return to rest.
        var still = cam.WorldToScreenPoint(Vector3.Zero);
        shaker.StartShake(Building);
        Assert.Equal(1, shaker.ActiveShakes);

        var moved = false;
        // Thirty-one frames of 0.02 s make 0.62 s, just past the shake's 0.6 s.
        for (var frame = 0; frame < 31; frame++)
        {
            t.Step(1, 0.02);
            Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
            // One frame with a visible shift is enough, since noise may pass near zero in any
            // single frame.
            moved |= Vector3.Distance(cam.WorldToScreenPoint(Vector3.Zero), still) > 1f;
        }
        Assert.True(moved, "the shake never showed");
        // 0.6 s of fade-in and fade-out have gone by.
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(still, cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(Vector3.Zero, cam.PoseOffsetPosition);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
    }

    [Fact]
    public void Two_shakes_at_once_add_up()
    {
        using var t = new TestHost();
        // Each shaker's n-th shake has its own noise: a quiet first shake lines the second up on its own camera.
        var (_, both) = ShakenCamera("both");
        var (_, first) = ShakenCamera("first");
        var (_, second) = ShakenCamera("second");
        both.StartShake(Building);
        both.StartShake(Other);
        first.StartShake(Building);
        // Takes the first place in the shaker's order without moving anything, so that Other is
        // the second shake here just as it is on the camera with both.
        second.StartShake(Building with { Magnitude = 0f });
        second.StartShake(Other);

        // Ten frames of 0.02 s end at 0.2 s, while both shakes are still running.
        for (var frame = 0; frame < 10; frame++)
        {
            t.Step(1, 0.02);
            var sum = first.PositionOffset + second.PositionOffset;
            Assert.True(Vector3.Distance(both.PositionOffset, sum) < 1e-4f, $"frame {frame}: {both.PositionOffset} is not {sum}");
            Assert.Equal(first.RotationOffset + second.RotationOffset, both.RotationOffset);
        }
        // Guards against a pass in which the offsets were all zero.
        Assert.NotEqual(Vector3.Zero, both.PositionOffset);
    }

    [Fact]
    public void Disabling_the_shaker_drops_its_shakes_and_the_offset()
    {
        using var t = new TestHost();
        var (cam, shaker) = ShakenCamera("camera");
        shaker.StartShake(Building);
        t.Step(3, 0.05);
        Assert.NotEqual(Vector3.Zero, cam.PoseOffsetPosition);
        shaker.Enabled = false;
        // No step comes between disabling and these checks, so the offset must go at once and not
        // on the next frame.
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(Vector3.Zero, cam.PoseOffsetPosition);
        Assert.Equal(Quaternion.Identity, cam.PoseOffsetRotation);
    }
}
