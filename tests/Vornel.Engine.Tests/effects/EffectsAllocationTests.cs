/*
 * Measures what a steady frame of effects costs: it builds fifty looping effects, fifty circling
 * tracers and a shaking camera, runs them until they settle, then counts the bytes allocated over
 * 120 further frames and expects none. A second loop of 60 frames is timed for the test output
 * only. Checks on live particles and draw calls show that the scene really was busy.
 */
using System.Numerics;
using Vornel.Engine.Art;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Engine.Tests.Effects;

public class EffectsAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Flies in a circle, as a projectile carrying a tracer does.</summary>
    private sealed class Circler : Component
    {
        public float Phase;
        protected override void Update()
        {
            // Three radians a second at radius 30 is 90 units a second, enough to keep the trail
            // laying down points.
            Phase += EngineTime.DeltaTime * 3f;
            Transform.Position = new Vector3(MathF.Cos(Phase) * 30f, 5f, MathF.Sin(Phase) * 30f);
        }
    }

    [Fact]
    public void A_steady_frame_of_fifty_effects_and_fifty_trails_with_a_shaking_camera_allocates_nothing()
    {
        using var t = new TestHost();
        // Keeps the test backend's own record of draws out of the byte count.
        t.Backend.RecordDraws = false;
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 80, -90);
        cam.Transform.LookAt(Vector3.Zero);
        var shaker = cam.SceneObject.AddComponent<CameraShaker>();
        for (var i = 0; i < 50; i++)
        {
            var fx = EffectKit.Build(i % 2 == 0 ? "ExplosionFx" : "SmokeFx", low: false);
            // Lays the effects out ten to a row, 8 units apart; i / 10 is integer division, so i =
            // 37 lands at x = 16, z = 4.
            fx.Transform.Position = new Vector3(i % 10 * 8 - 40, 0, i / 10 * 8 - 20);
            // Looping keeps the particles coming, so the load doesn't fade before the measurement.
            foreach (var e in fx.GetComponentsInChildren<ParticleEffect>())
                e.Loop = true;
            var tracer = EffectKit.Build("Bullet", low: false);
            tracer.AddComponent<Circler>().Phase = i * 0.3f;
        }
        // Warms up first, so that growing buffers and other first-use costs fall outside the
        // count.
        t.Step(120);
        var live = EffectsFrame.Effects.Sum(e => e.ParticleCount);
        // Counts this thread only, so allocations on other threads don't show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            // A shake started now and then, as building deaths do.
            if (i % 40 == 0)
                shaker.StartShake(new ShakeSettings(2f, 8f, 0.1f, 0.5f, Vector3.One, Vector3.One));
            t.Step();
        }
        // Taken before the timing and the formatted output below, which allocate for themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 60; i++)
            t.Step();
        output.WriteLine($"{live} live particles, 50 trails: {clock.Elapsed.TotalMilliseconds / 60:0.00} ms a headless frame");

        Assert.True(live > 500, $"only {live} particles live");
        Assert.True(RenderStats.DrawCalls >= 100, $"{RenderStats.DrawCalls} draw calls");
        Assert.Equal(0, allocated);
    }
}
