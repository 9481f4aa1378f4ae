/*
 * Checks ParticleEffect as its callers use it: emitting, reading and writing the live particles,
 * playing and stopping with children, and the timing of rates and bursts. Most tests start from a
 * quiet effect, add only the settings they need, and step a TestHost by known times so that counts
 * and positions can be worked out. Emit adds particles at once, whereas bursts and rates wait for
 * the next step after Play. Live returns a copy in emission order, so a changed particle has to be
 * written back to have an effect.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Lifetimes default to 10 s, so particles don't die of age in the short runs unless a test
    /// shortens them.
    /// </summary>
    private static ParticleEffect Quiet(string name = "fx", Transform? parent = null, float lifetime = 10f) =>
        QuietEffect.Create(name, parent, lifetime);

    /// <summary>Writes the particles each frame from its Update, as a flight's driver does.</summary>
    private sealed class Writer : Component
    {
        public ParticleEffect? Effect;
        public Func<int, Particle, Particle>? Change;
        /// <summary>
        /// Reused each frame. It must have room for the live particles, because writing back fewer
        /// than are live kills the newest.
        /// </summary>
        private readonly Particle[] _buffer = new Particle[16];

        protected override void Update()
        {
            var n = Effect!.ReadLiveParticles(_buffer);
            for (var i = 0; i < n; i++)
                _buffer[i] = Change!(i, _buffer[i]);
            // Passes just the n particles read, not the whole buffer, so stale slots are never
            // written as particles.
            Effect.WriteLiveParticles(_buffer.AsSpan(0, n));
        }
    }

    /// <summary>
    /// Sizes the buffer from the current count, so the array holds exactly the live particles,
    /// oldest first.
    /// </summary>
    private static Particle[] Live(ParticleEffect e)
    {
        var buffer = new Particle[e.ParticleCount];
        e.ReadLiveParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Live_particles_read_oldest_first_and_a_dead_one_leaves_the_others_in_emission_order()
    {
        using var t = new TestHost();
        var e = Quiet();
        // One particle per step gives the four different ages, which makes their order visible.
        for (var i = 0; i < 4; i++)
        {
            e.Emit(1);
            t.Step();
        }
        var ages = Live(e).Select(p => p.StartLifetime - p.RemainingLifetime).ToArray();
        Assert.Equal(ages.OrderByDescending(a => a), ages);

        // The second oldest gets a short life: it dies, and the newest does not take its place.
        var marked = Live(e).Select((p, i) => p with { Seed = (uint)(100 + i), RemainingLifetime = i == 1 ? 0.01f : p.RemainingLifetime }).ToArray();
        e.WriteLiveParticles(marked);
        t.Step();
        Assert.Equal([100u, 102u, 103u], Live(e).Select(p => p.Seed));
    }

    [Fact]
    public void Written_particles_round_trip_and_keep_their_written_positions_through_that_frame_step()
    {
        using var t = new TestHost();
        var e = Quiet();
        e.Emit(3);
        t.Step();
        // The writer runs in Update, before the effect's own step in the same frame. That order is
        // what the test is about.
        var writer = e.SceneObject.AddComponent<Writer>();
        writer.Effect = e;
        // The speed of 50 along z would show in the positions if the effect still moved the
        // particles in the frame they were written.
        writer.Change = (i, p) => p with { Position = new Vector3(i, 10, 0), Velocity = new Vector3(0, 0, 50), Rotation3D = new Vector3(i, 2, 3) };
        var remaining = Live(e)[0].RemainingLifetime;
        t.Step();

        var live = Live(e);
        Assert.Equal([new Vector3(0, 10, 0), new Vector3(1, 10, 0), new Vector3(2, 10, 0)], live.Select(p => p.Position));
        Assert.Equal(new Vector3(2, 2, 3), live[2].Rotation3D);
        // Still ageing: the frame's step went by.
        Assert.Equal(remaining - (float)TestHost.FRAME, live[0].RemainingLifetime, 5);

        // Left alone, they move again on the next step.
        writer.Enabled = false;
        t.Step();
        // One step at speed 50 from z = 0, which shows that the written velocity was kept and only
        // the move was held back for a frame.
        Assert.Equal(50 * (float)TestHost.FRAME, Live(e)[0].Position.Z, 3);
    }

    [Fact]
    public void Writing_fewer_particles_than_live_kills_the_newest_and_the_limit_holds()
    {
        using var t = new TestHost();
        var e = Quiet();
        e.MaxParticles = 4;
        e.Emit(10);
        Assert.Equal(4, e.ParticleCount);
        var live = Live(e);
        // Writes back the two oldest of four; the two left out are the ones that die.
        e.WriteLiveParticles(live.AsSpan(0, 2));
        Assert.Equal(2, e.ParticleCount);
        Assert.Equal(live[..2].Select(p => p.Seed), Live(e).Select(p => p.Seed));
    }

    [Fact]
    public void Alive_counts_the_children_only_when_asked()
    {
        using var t = new TestHost();
        var parent = Quiet("parent");
        var child = Quiet("child", parent.Transform);
        // Emit works without Play, so the child has particles while neither effect is playing.
        child.Emit(2);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));

        // Play reaches the child as well. The parent now counts as alive by playing, though it has
        // no particles.
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.True(parent.IsAlive(withChildren: false));
    }

    [Theory]
    [InlineData(StopBehaviour.StopEmitting, 3, true)]
    [InlineData(StopBehaviour.StopEmittingAndClear, 0, false)]
    public void Stop_ends_emission_and_clears_only_when_asked(StopBehaviour how, int left, bool alive)
    {
        using var t = new TestHost();
        var parent = Quiet("parent");
        parent.Loop = true;
        parent.RatePerSecond = 60;
        var child = Quiet("child", parent.Transform);
        parent.Play();
        // Emitted by hand, so the child's count is exactly 3 whatever the parent's rate has
        // produced.
        child.Emit(3);
        t.Step(3);
        var before = parent.ParticleCount;

        parent.Stop(withChildren: true, how);
        t.Step();

        Assert.False(parent.IsPlaying);
        Assert.False(child.IsEmitting);
        Assert.Equal(left, child.ParticleCount);
        // The particles live 10 s, so none is lost to age in the step after stopping. With
        // StopEmitting the parent is no longer playing but still alive through them.
        Assert.Equal(how == StopBehaviour.StopEmitting ? before : 0, parent.ParticleCount);
        Assert.Equal(alive, parent.IsAlive());
    }

    [Fact]
    public void Duration_limit_and_lifetimes_set_before_play_hold_and_the_play_time_stops_at_the_duration()
    {
        using var t = new TestHost();
        var e = Quiet(lifetime: 1f);
        e.Duration = 0.5f;
        e.MaxParticles = 3;
        e.StartLifetime = 0.5f;
        e.Play();
        // Asks for five, but the limit of three set above holds for Emit too.
        e.Emit(5);
        Assert.Equal(3, e.ParticleCount);
        // Fifteen steps of 1/60 s reach 0.25 s, half the duration.
        t.Step(15, 1 / 60.0);
        Assert.Equal(0.25f, e.Time, 3);
        Assert.True(e.IsEmitting);
        // Now 35 steps, about 0.58 s, have passed. Emission ended at 0.5 s and the particles,
        // which live 0.5 s, are gone, so nothing keeps the effect alive or playing.
        t.Step(20, 1 / 60.0);
        Assert.Equal(0.5f, e.Time);
        Assert.False(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Rate_and_bursts_emit_over_each_loop_from_the_first_step_after_play()
    {
        using var t = new TestHost();
        var e = Quiet();
        e.Duration = 1f;
        e.Loop = true;
        e.RatePerSecond = 10;
        e.Bursts.Add((0f, 5));
        e.Bursts.Add((0.5f, 2));
        e.Play();
        // Even the burst at time 0 waits for a step.
        Assert.Equal(0, e.ParticleCount);
        // The burst at 0 gives 5; 0.25 s at 10 a second is 2.5, of which 2 whole particles appear
        // and the half is carried over.
        t.Step(1, 0.25);
        Assert.Equal(5 + 2, e.ParticleCount);
        // At 0.75 s the rate has given 7 in all (7.5 rounded down), and the burst at 0.5 s adds 2.
        t.Step(1, 0.5);
        Assert.Equal(5 + 7 + 2, e.ParticleCount);
        // Over the loop's end: the rest of the rate, then the new loop's burst at 0.
        t.Step(1, 0.5);
        // The rate's total goes from 7 to 12 (12.5 rounded down), which is 5 more, and the burst
        // at 0 repeats with another 5. The time wraps from 1.25 to 0.25.
        Assert.Equal(14 + 5 + 5, e.ParticleCount);
        Assert.Equal(0.25f, e.Time, 4);
    }

    [Fact]
    public void An_effect_played_then_placed_emits_where_it_was_placed_and_the_same_seed_plays_alike()
    {
        using var t = new TestHost();
        ParticleEffect Make(Vector3 at)
        {
            var e = Quiet();
            e.Bursts.Add((0f, 4));
            e.Shape = EmitShape.Sphere(2f);
            e.Play();
            // Placed after Play but before the step that emits, so the particles must appear
            // around this place and not around the origin.
            e.Transform.Position = at;
            return e;
        }
        var a = Make(new Vector3(100, 0, 0));
        var b = Make(new Vector3(100, 0, 0));
        t.Step();
        // The sphere's radius is 2; the extra 0.01 leaves room for rounding.
        Assert.All(Live(a), p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(100, 0, 0)), 0f, 2.01f));
        Assert.Equal(Live(a).Select(p => p.Position), Live(b).Select(p => p.Position));
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 50f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_ones_stay_where_they_were_emitted(ParticleSpace space, float x)
    {
        using var t = new TestHost();
        var e = Quiet();
        e.Space = space;
        e.Emit(1);
        // Moved after emission, so only a particle stored in local space is carried along to x =
        // 50.
        e.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal(x, e.WorldPosition(Live(e)[0]).X, 3);
        t.Step();
        Assert.InRange(e.WorldBounds.Center.X, x - 1f, x + 1f);
    }

    [Fact]
    public void Disabling_stops_and_clears_and_enabling_plays_again_on_waking()
    {
        using var t = new TestHost();
        var obj = new SceneObject("fx");
        // Made inactive first, so the burst can be added before the effect wakes and starts
        // playing by itself.
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEffect>();
        e.Bursts.Add((0f, 3));
        obj.SetActive(true);
        t.Step();
        Assert.Equal(3, e.ParticleCount);

        obj.SetActive(false);
        // Clearing happens at once on deactivation, without a step.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        obj.SetActive(true);
        t.Step();
        // Three again and not six: the old particles were dropped, and playing from the start
        // repeats the burst at 0.
        Assert.Equal(3, e.ParticleCount);
    }
}
