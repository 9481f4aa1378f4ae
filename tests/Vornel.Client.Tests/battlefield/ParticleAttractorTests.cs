/*
 * Checks the components that pull an effect's particles to a target: the curve flight, its
 * continuous variant and the gravity variant. Flight builds a headless engine host, an effect with
 * the chosen attractor and a target, and records the arrival and finish events. Tests call Play,
 * step the host at a fixed frame time and compare the events with particlesInfo, which holds the
 * value, travel time and delay planned for each particle. Disabling the attractor closes a flight
 * early, and several tests check that its events still add up.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class ParticleAttractorTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>An effect at the origin with an attractor of type T, and a target 10 units away along x.</summary>
    private sealed class Flight<T> : System.IDisposable where T : ParticleAttractorCurve, new()
    {
        /// <summary>
        /// Initialised before the constructor body runs, so the host exists by the time scene
        /// objects are created there.
        /// </summary>
        public readonly EngineHost Host = new(new HeadlessBackend(320, 240));
        public readonly ParticleEffect Effect;
        public readonly T Attractor;
        public readonly Transform Target;
        public readonly List<int> Arrived = new();
        public int Finished;

        public Flight()
        {
            var fx = new SceneObject("flight");
            Effect = fx.AddComponent<ParticleEffect>();
            Effect.PlayOnAwake = false;
            // World space lets particle positions be compared directly with the target's position.
            Effect.Space = ParticleSpace.World;
            // With no start speed of their own, the particles owe their movement to the attractor.
            Effect.StartSpeed = 0f;
            Attractor = fx.AddComponent<T>();
            Attractor.ParticleEvent += Arrived.Add;
            Attractor.FinishedEvent += () => Finished++;
            Target = new SceneObject("target").Transform;
            Target.Position = new Vector3(10f, 0f, 0f);
        }

        /// <summary>Steps frames until the flight's clock reaches the time (seconds), or its end has been told.</summary>
        public void RunTo(float seconds)
        {
            // The limit of 2000 frames, about 33 seconds, keeps a flight that never finishes from
            // hanging the run; the caller's asserts then fail instead.
            for (var i = 0; i < 2000 && Effect.Time < seconds && Finished == 0; i++)
                Host.Step(FRAME);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(2, 3, new[] { 1, 1, 0 })]
    [InlineData(7, 1, new[] { 7 })]
    public void A_flight_shares_its_value_rounding_up_first_and_every_particle_arrives_before_the_end(int value, int count, int[] shares)
    {
        using var f = new Flight<ParticleAttractorCurve>();
        f.Attractor.Init(count, value, f.Target);
        // Checked before Play, which orders the records by travel time and so mixes the shares.
        // That is also why the arrivals below are compared sorted.
        Assert.Equal(shares, f.Attractor.particlesInfo.Select(r => r.value));

        f.Attractor.Play(count, value, f.Target);
        // Shortest travel first; the effect lasts as long as the longest.
        var times = f.Attractor.particlesInfo.Select(r => r.animTime).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.Equal(times.Max(), f.Effect.Duration);
        // The target is 10 units away and speeds lie between 5 and 6, so travel takes 1.67 to 2
        // seconds, with a small margin for rounding.
        Assert.All(times, t => Assert.InRange(t, 10f / 6f - 1e-4f, 10f / 5f + 1e-4f));
        // The time is far beyond the flight, so the loop ends on the finish event rather than on
        // the clock.
        f.RunTo(100f);

        Assert.Equal(shares.OrderBy(v => v), f.Arrived.OrderBy(v => v));
        Assert.Equal(1, f.Finished);
    }

    [Fact]
    public void An_arrived_particle_stays_at_the_target_plus_the_offset_until_the_effect_ends()
    {
        using var f = new Flight<ParticleAttractorCurve>();
        // Travel times far apart, so that the first lands well before the last.
        f.Attractor.minSpeed = 2f;
        f.Attractor.maxSpeed = 10f;
        // The speeds are drawn from the shared generator: seeded, so earlier tests cannot draw three alike.
        Utils.SeedRandom(3);
        f.Attractor.Play(3, 3, f.Target);
        var first = f.Attractor.particlesInfo[0].animTime;
        Assert.True(f.Attractor.particlesInfo[2].animTime - first > 0.5f, "travel times far apart");
        for (var i = 0; i < 2000 && f.Arrived.Count == 0; i++)
            f.Host.Step(FRAME);
        // One more frame after the arrival shows that the particle is held in place and not
        // removed.
        f.Host.Step(FRAME);
        Assert.NotEmpty(f.Arrived);
        Assert.Equal(3, f.Effect.ParticleCount);
        // Live particles follow the order of particlesInfo, so index 0 is the first to land and
        // index 2 is still on its way. The resting place is the target shifted by -2 along z.
        var p = f.Effect.LiveParticles[0].Position;
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -2f), p) < 1e-3f, p.ToString());
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -2f), f.Effect.LiveParticles[2].Position) > 0.01f);
    }

    [Fact]
    public void Without_a_target_nothing_moves_or_arrives_until_disabling_reports_the_rest_and_the_end_once()
    {
        using var f = new Flight<ParticleAttractorCurve>();
        f.Attractor.Play(3, 10, f.Target);
        f.Host.Step(FRAME);
        // Taken away after the flight has started, so shares are still owed while the particles
        // hang still for the next 60 frames.
        f.Attractor.target = null;
        var before = f.Effect.LiveParticles[0].Position;
        for (var i = 0; i < 60; i++)
            f.Host.Step(FRAME);
        Assert.Empty(f.Arrived);
        Assert.Equal(0, f.Finished);
        Assert.Equal(before, f.Effect.LiveParticles[0].Position);

        // The first disabling pays out the outstanding shares, 4, 3 and 3 of the 10, and then the
        // end. Enabling and disabling again must add nothing.
        f.Attractor.Enabled = false;
        f.Attractor.Enabled = true;
        f.Attractor.Enabled = false;
        Assert.Equal([3, 3, 4], f.Arrived.OrderBy(v => v));
        Assert.Equal(1, f.Finished);
    }

    [Fact]
    public void Disabling_mid_flight_reports_the_remaining_arrivals_then_the_end_once_each()
    {
        using var f = new Flight<ParticleAttractorCurve>();
        f.Attractor.Play(4, 20, f.Target);
        var first = f.Attractor.particlesInfo[0];
        // Stops just over one frame after the first arrival, so at least one particle has landed;
        // the range check below makes sure that at least one has not.
        f.RunTo(first.animTime + 0.02f);
        var early = f.Arrived.Count;
        Assert.InRange(early, 1, 3);
        var order = new List<string>();
        // Subscribed only now, so the list records what disabling reports and leaves out the
        // earlier arrivals.
        f.Attractor.ParticleEvent += _ => order.Add("arrival");
        f.Attractor.FinishedEvent += () => order.Add("end");

        f.Attractor.Enabled = false;

        Assert.Equal(20, f.Arrived.Sum());
        Assert.Equal(4, f.Arrived.Count);
        Assert.Equal([.. Enumerable.Repeat("arrival", 4 - early), "end"], order);
        f.Attractor.Enabled = true;
        f.Attractor.Enabled = false;
        Assert.Equal(4, f.Arrived.Count);
        Assert.Equal(1, f.Finished);
    }

    [Fact]
    public void Continuous_particles_leave_every_half_second_and_the_effect_lasts_their_spacing_plus_the_last_travel()
    {
        using var f = new Flight<ContinuousParticleAttractorCurve>();
        f.Attractor.Play(5, 5, f.Target);
        // The first particle leaves inside Play, so the loop below sees four departures, not five.
        Assert.Equal(1, f.Attractor.numEmitted);
        // Five spacings of 0.5 s give the 2.5, although the last particle leaves at 2.0; its
        // travel time is added on top.
        Assert.Equal(2.5f + f.Attractor.particlesInfo[4].animTime, f.Effect.Duration, 4);
        var left = new List<float>();
        var seen = 1;
        for (var i = 0; i < 400 && seen < 5; i++)
        {
            // Read before the step, so the recorded time is the clock at the start of the frame in
            // which the particle left. The check allows up to 2.5 frames of delay.
            var before = f.Effect.Time;
            f.Host.Step(FRAME);
            if (f.Attractor.numEmitted > seen)
            {
                seen = f.Attractor.numEmitted;
                left.Add(before);
            }
        }
        Assert.Equal(4, left.Count);
        for (var k = 0; k < 4; k++)
            Assert.InRange(left[k], 0.5f * (k + 1), 0.5f * (k + 1) + 2.5f * FRAME);
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], f.Attractor.particlesInfo.Select(r => r.delayTime));
    }

    /// <summary>
    /// Heights fit 5 + 2t - t²: half of gravity -2 gives the square term, so t = 1 gives 6 and t =
    /// 2 gives 5 again.
    /// </summary>
    [Fact]
    public void A_gravity_flight_with_the_defaults_peaks_one_unit_up_at_one_second_and_is_back_down_at_two()
    {
        using var host = new EngineHost(new HeadlessBackend(320, 240));
        var fx = new SceneObject("MpToBaseFx");
        fx.Transform.Position = new Vector3(0f, 5f, 0f);
        var effect = fx.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Space = ParticleSpace.World;
        // Longer than the 2 second flight, so the particles do not die of age while they are being
        // measured.
        effect.StartLifetime = 5f;
        var gravity = fx.AddComponent<ParticleAttractorGravity>();
        var target = new SceneObject("hq").Transform;
        target.Position = new Vector3(40f, 30f, 20f);
        gravity.target = target;
        effect.Play();
        effect.Emit(2);
        Assert.Equal(2f, effect.Duration);

        var peak = float.MinValue;
        var peakAt = 0f;
        Vector3 last = default;
        // Stops just short of the duration of 2, while particle 0 can still be read.
        while (effect.Time < 1.99f)
        {
            host.Step(FRAME);
            var y = effect.LiveParticles[0].Position.Y;
            if (y > peak)
                (peak, peakAt) = (y, effect.Time);
            last = effect.LiveParticles[0].Position;
        }
        Assert.Equal(-2f, gravity.gravity);
        Assert.Equal(6f, peak, 2);
        Assert.Equal(1f, peakAt, 1);
        Assert.Equal(5f, last.Y, 1);
        // Across, the particles close in on the headquarters; its height is not used.
        Assert.True(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(40f, 20f)) < 1.5f);
    }

    [Fact]
    public void A_flights_frames_allocate_nothing_once_warm()
    {
        using var f = new Flight<ParticleAttractorCurve>();
        // Equal speeds of 2 make every travel last 5 seconds, longer than the two warm-up frames
        // and 120 measured ones, so no arrival falls into the measurement.
        f.Attractor.minSpeed = f.Attractor.maxSpeed = 2f;
        f.Attractor.Play(30, 300, f.Target);
        f.Host.Step(FRAME);
        f.Host.Step(FRAME);
        // The flight's 120 frames in three rounds of 40.
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 40; i++)
                f.Host.Step(FRAME);
        }));
        // The full flight is still alive, so the measured frames had particles to move.
        Assert.Equal(30, f.Effect.ParticleCount);
    }
}
