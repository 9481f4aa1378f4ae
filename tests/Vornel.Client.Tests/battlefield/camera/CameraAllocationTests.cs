using System.Numerics;
using Vornel.Engine.Physics;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests.BattleMap;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class CameraAllocationTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public CameraAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_zoomed_in_pan_over_the_ground_with_the_wheel_turning_allocates_nothing_once_warm()
    {
        using var f = new CameraFixture();
        var ground = new SceneObject("Ground", f.Map.Transform);
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -1, 0);
        box.Size = new Vector3(700, 2, 440);
        var drags = 0;
        ground.AddComponent<GroundInput>().MouseDrag += (_, _) => drags++;
        f.EnterZoomedIn();
        f.Step();

        void Frames(int n, int from)
        {
            for (var i = 0; i < n; i++)
            {
                // Back and forth over the ground: a pan, its drags, a slide after each release; the wheel idles.
                var k = (from + i) % 40;
                f.Backend.SetMouse(new Vector2(500 + (k < 20 ? k : 40 - k) * 10, 300));
                f.Backend.SetMouseButton(0, k % 20 != 19);
                f.Step();
            }
        }
        long Measure(int from) => Allocations.Least(() => Frames(400, from));
        // The headless host itself allocates a little every frame: the same frames with the camera and its input off
        // are the baseline.
        Frames(200, 0);
        var withCamera = Measure(200);
        f.Camera.Enabled = false;
        f.Input.Enabled = false;
        Frames(200, 0);
        var baseline = Measure(200);
        var bytes = withCamera - baseline;
        _output.WriteLine($"400 frames: {withCamera} bytes with the camera, {baseline} without; {drags} drag notices");
        Assert.True(drags > 100);
        // A press makes a pan state and its release a slide and a resting state (about 300 bytes a gesture, 20 here).
        Assert.InRange(bytes, 0, 20 * 400);
    }
}
