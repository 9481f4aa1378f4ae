/*
 * Checks what a battle view shows and plays when units are hurt, healed or killed: damage objects,
 * death flights, animation sounds and state effects. The damage tests send simulation events to
 * the world manager and read the result from the headquarters' view, while the death tests start a
 * DeathCurve directly and step frames until its callback fires. The sound test needs only a bare
 * engine host, and the effect test builds a small animation graph with fixture templates. Tests
 * that use a stage dispose it at their end, which also reports exceptions thrown in component
 * callbacks.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Audio;
using Vornel.Engine.Effects;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class DamageStatesTests
{
    /// <summary>A battle a few ticks in, on the view's own templates, with the local headquarters' view.</summary>
    private static (BattlefieldStage stage, EEntity hq) Battle(int quality = 2)
    {
        var stage = new BattlefieldStage(templates: true);
        // The quality is set before the battle starts, so the units' views are created with it
        // already in force.
        stage.QualityLevel = quality;
        stage.StartBattle(1);
        stage.LoadMap("forest");
        stage.PlayOut(0.1, 10);
        // Only a building that already has its view will do, since the damage objects hang on
        // BaseUnit. First throws if the ticks above have not produced one.
        var hq = (EEntity)stage.World.FindEntitiesOfType(Entity.Type.Building)
            .First(e => e.uid!.Contains("base", StringComparison.Ordinal) && ((EEntity)e).BaseUnit != null);
        return (stage, hq);
    }

    /// <summary>
    /// Converts to fixed point with 16 fraction bits: 1.5 becomes the raw value 98304, and the cast
    /// drops any finer remainder.
    /// </summary>
    private static FixedV3 ToFixed(Vector3 v) =>
        FixedV3.Create(Fixed.CreateRaw((long)(v.X * 65536)), Fixed.CreateRaw((long)(v.Y * 65536)), Fixed.CreateRaw((long)(v.Z * 65536)));

    /// <summary>
    /// The share is the part of the maximum left after the hit, not the damage done: 0.6 leaves 60
    /// percent. The event wants map coordinates, so a world position is converted first, and no
    /// position means the map's origin.
    /// </summary>
    private static void Hit(BattlefieldStage stage, EEntity e, double share, Vector3? at = null, string? attack = "fixture_attack")
    {
        var max = (int)e.MaxHp;
        var impact = at is { } world ? GOBaseUnit.WorldToMapPoint(world) : Vector3.Zero;
        stage.Dispatch(DamageEvent.Create(e.id, e.uid, -1, null, 1, (int)(max * share), max, ToFixed(impact), attack));
    }

    /// <summary>
    /// Here too the share is the level reached, so 1.0 means fully healed.
    /// </summary>
    private static void Heal(BattlefieldStage stage, EEntity e, double share)
    {
        var max = (int)e.MaxHp;
        stage.Dispatch(HealEvent.Create(e.id, e.uid, -1, null, 1, (int)(max * share), max, "fixture_heal"));
    }

    private static bool[] Shown(Damage d) => d.damageObjects.Select(o => o!.ActiveSelf).ToArray();

    [Fact]
    public void Hits_turn_damage_objects_on_one_a_hit_nearest_the_impact_and_heals_turn_them_off_from_the_front()
    {
        var (stage, hq) = Battle();
        using var _ = stage;
        var damage = hq.BaseUnit!.damage!;
        Assert.Equal(3, damage.damageObjects.Count);
        Assert.Equal([false, false, false], Shown(damage));
        // The last object is aimed at, so that choosing by distance can be told from choosing by
        // list order.
        var spot2 = damage.damageObjects[2]!.Transform.Position;

        Hit(stage, hq, 0.6, spot2);
        Assert.Equal([false, false, true], Shown(damage));
        // The nearest object is already on, so this hit has to turn on another one and leave that
        // one alone.
        Hit(stage, hq, 0.45, spot2);
        Assert.Equal(2, damage.totalActivated);
        Assert.True(damage.damageObjects[2]!.ActiveSelf);

        // At half, one of two goes: the first in the list that is on.
        var firstOn = damage.damageObjects.FindIndex(o => o!.ActiveSelf);
        Heal(stage, hq, 0.5);
        Assert.Equal(1, damage.totalActivated);
        Assert.False(damage.damageObjects[firstOn]!.ActiveSelf);
        Heal(stage, hq, 1.0);
        Assert.Equal([false, false, false], Shown(damage));
        Assert.Equal(0, damage.totalActivated);
    }

    [Theory]
    [InlineData(2, "fixture_attack", 0.1, 1)]
    [InlineData(2, "fixture_attack", 0.99, 1)]
    [InlineData(2, "fixture_attack", 1.0, 0)]
    [InlineData(2, null, 0.1, 0)]
    [InlineData(0, "fixture_attack", 0.1, 0)]
    public void A_hit_turns_on_at_most_one_object_and_none_without_an_attack_or_at_the_lowest_quality(int quality, string? attack,
        double share, int expected)
    {
        var (stage, hq) = Battle(quality);
        using var _ = stage;
        Hit(stage, hq, share, attack: attack);
        Assert.Equal(expected, hq.BaseUnit!.damage!.totalActivated);
        if (expected == 0)
            return;
        // The first hit turned on a single object even when it left only a tenth of the hit
        // points. Two more bring the count to three, one for each hit.
        Hit(stage, hq, 0.1);
        Hit(stage, hq, 0.1);
        Assert.Equal(3, hq.BaseUnit.damage.totalActivated);
    }

    [Fact]
    public void A_unit_without_maximum_hit_points_turns_nothing_on_and_a_reset_turns_everything_off()
    {
        var (stage, hq) = Battle();
        using var _ = stage;
        var damage = hq.BaseUnit!.damage!;
        Hit(stage, hq, 0.1);
        Assert.Equal(1, damage.totalActivated);
        damage.Reset();
        Assert.Equal([false, false, false], Shown(damage));
        stage.Dispatch(ChangeMaxHPEvent.Create(hq.id, 0));
        // The event now carries 0 of 0 hit points, for which no share can be computed by division.
        // Nothing may turn on.
        Hit(stage, hq, 0.0);
        Assert.Equal(0, damage.totalActivated);
    }

    [Theory]
    [InlineData(0f, 5f, 10f)]
    [InlineData(0f, -40f, 10f)]
    [InlineData(0f, 30f, 30f)]
    [InlineData(3f, 30f, -1f)]
    public void A_death_flight_speed_follows_the_sideways_speed_with_a_floor_of_ten(float forced, float speed, float counted)
    {
        var (stage, _) = Battle();
        using var __ = stage;
        var curve = Templates.Find(ViewTemplates.DEATH_CURVES + "0")!.Instantiate<DeathCurve>();
        curve.forceConstantSpeed = forced;
        curve.speedMultiplier = 1.5f;
        // A forced speed is used as it is, without curve length or multiplier, so the -1 in its
        // row is not read. Otherwise a speed of 5 counts as 10, and so does -40, because the sign
        // is not dropped before the floor applies.
        var expected = forced > 0f ? forced : 2f * counted / curve.curve!.Length * 1.5f;
        Assert.Equal(expected, curve.SpeedFor(speed), 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, false)]
    public void A_thrown_unit_lands_at_the_end_of_its_flight_with_a_crater_below_height_twenty_and_the_death_ends_then(float height, bool crater)
    {
        var (stage, _) = Battle();
        using var __ = stage;
        var view = new SceneObject("rifleman").AddComponent<GOInfantry>();
        view.world = stage.World;
        view.Transform.Position = new Vector3(40f, height, 10f);
        var curve = Templates.Find(ViewTemplates.DEATH_CURVES + "1")!.Instantiate<DeathCurve>();
        var ended = 0;
        curve.StartDeath(view, 25f, () => ended++);
        // A flight to the right is the mirrored one: x is scaled by -1 and the cursor is turned by
        // 90 degrees.
        Assert.Equal(new Vector3(-1f, 1f, 1f), curve.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 90f, 0f), curve.rotateCursor!.OffsetEuler);
        // Counted before the flight, so that craters already on the field do not pass for this
        // one.
        var craters = stage.Decals.CountOf(DeathCurve.CRATER);
        // Twelve frames are 0.2 seconds: the unit must be well off its starting height with the
        // death still open.
        stage.Step(12);
        Assert.Equal(0, ended);
        Assert.True(view.Transform.Position.Y > height + 2f, view.Transform.Position.ToString());
        // Stops at the first end report, or after 600 frames (ten seconds) so that a flight that
        // does not end fails the check below instead of hanging.
        for (var i = 0; i < 600 && ended == 0; i++)
            stage.Step();
        Assert.Equal(1, ended);
        Assert.Equal(height, view.Transform.Position.Y, 1);
        Assert.Equal(crater, stage.Decals.CountOf(DeathCurve.CRATER) > craters);
        // The curve object is allowed two more frames after the landing to destroy itself.
        stage.Step(2);
        Assert.True(curve.IsDestroyed);
    }

    [Fact]
    public void A_tanks_death_ends_when_its_flight_starts_and_a_flight_to_the_left_is_not_mirrored()
    {
        var (stage, _) = Battle();
        using var __ = stage;
        var tank = new SceneObject("tank").AddComponent<GOTank>();
        var curve = Templates.Find(ViewTemplates.DEATH_CURVES + "0")!.Instantiate<DeathCurve>();
        var ended = 0;
        curve.StartDeath(tank, -20f, () => ended++);
        // No frame has run yet, so the callback must have been called inside StartDeath, unlike
        // the infantry's, which waits for the landing.
        Assert.Equal(1, ended);
        Assert.Equal(Vector3.One, curve.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, -90f, 0f), curve.rotateCursor!.OffsetEuler);
        // Five seconds of frames give the flight time to finish, which must not report the end a
        // second time.
        for (var i = 0; i < 300; i++)
            stage.Step();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_random_sound_event_plays_exactly_one_of_its_names_and_a_named_one_plays_that()
    {
        using var host = new EngineHost(new HeadlessBackend(64, 64));
        var bank = new SceneObject("bank");
        bank.AddComponent<SoundBank>();
        Game.SoundManager = new SoundManager();
        try
        {
            // The headless host's audio device records what it is asked to play, and clearing it
            // leaves only this test's sounds.
            var device = (RecordingAudioDevice)AudioSystem.Device;
            device.Clear();
            var world = new WorldManager { parts = WorldParts.Instance };
            var unit = new SceneObject("unit");
            unit.AddComponent<GOBase>().world = world;
            var events = unit.AddComponent<PlaySoundOnAnimationEvent>();
            for (var i = 0; i < 12; i++)
                events.PlayRandomSound("shotA,shotB,shotC");
            events.PlaySound("reload");
            host.Step(0.016);
            var played = device.Records.Where(r => r.Action == RecordingAudioDevice.PLAY).Select(r => r.Clip).ToList();
            // Twelve random calls and one named call make 13. Playing all three names each time
            // would give 37.
            Assert.Equal(13, played.Count);
            Assert.All(played.Take(12), c => Assert.Contains(c, new[] { "Sounds/shotA", "Sounds/shotB", "Sounds/shotC" }));
            Assert.Equal("Sounds/reload", played[^1]);
        }
        finally
        {
            Game.SoundManager = null;
        }
    }

    [Theory]
    [InlineData(2, 2, 1)]
    [InlineData(0, 2, 0)]
    public void A_state_plays_its_effects_after_the_delay_as_often_as_asked_the_pooled_ones_not_at_the_lowest_quality(int quality,
        int ownPlays, int pooledPerPlay)
    {
        // Declared before the stage and therefore disposed after it, so the template stays
        // registered for as long as the stage can use it.
        using var templates = new FixtureTemplates().Effect("World/Fx/Templates/StateSmokeFx");
        using var stage = new BattlefieldStage();
        stage.QualityLevel = quality;
        var unit = new SceneObject("unit");
        unit.AddComponent<GOBase>().world = stage.World;
        var node = new SceneObject("exhaust", unit.Transform);
        var own = node.AddComponent<ParticleEffect>();
        own.PlayOnAwake = false;
        own.Duration = 0.05f;
        // Particles live for ten seconds, longer than the whole test, so the number alive equals
        // the number of plays. The duration of 0.05 seconds is shorter than the 0.2 between
        // repeats, so one play is over before the next begins.
        own.StartLifetime = 10f;
        own.Bursts.Add((0f, 1));
        var play = node.AddComponent<StateFxToPlay>();
        play.psToPlay = own;
        play.dynamicFx = "StateSmokeFx";
        // The graph's factory hands out this one instance. Its parameter starts at -1, outside the
        // range 0 to 2 it may pick, so the last check fails if the behaviour did not run.
        var random = new RandomSelectorBehaviour { maxRandom = 3 };
        var animator = unit.AddComponent<StateAnimator>();
        animator.Graph = new AnimationGraph("state fx", [new GraphLayer("Base", "Idle",
        [
            new GraphState("Idle"),
            new GraphState("Burn", new AnimationClip("burn", [], length: 5f),
                behaviours: [() => new StateBehaviourFx { delay = 0.1f, repeat = 2, repeatDelay = 0.2f }, () => random]),
        ],
        [new GraphTransition("Burn", new Condition("burn", ConditionOp.If))])],
            [new GraphParameter("burn", ParameterKind.Trigger), new GraphParameter(RandomSelectorBehaviour.PARAM, ParameterKind.Int, -1)]);
        stage.Step();
        animator.SetTrigger("burn");
        // Four frames reach 0.08 seconds, just short of the 0.1 second delay, so nothing may have
        // been emitted yet.
        stage.Step(4, 0.02);
        Assert.Equal(0, own.ParticleCount);
        // This brings the total to 1.2 seconds, well past both plays and long enough for an
        // unwanted third one to show. The Burn clip lasts five seconds, so the state does not run
        // out meanwhile.
        stage.Step(56, 0.02);
        // One particle a play: the effect's burst.
        Assert.Equal(ownPlays, own.ParticleCount);
        // At quality 2 both plays also take an effect from the pool. At quality 0 the node's own
        // effect still plays twice, but nothing is pooled.
        Assert.Equal(ownPlays * pooledPerPlay, stage.Fx.fxPool.CountOf("StateSmokeFx") > 0 ? CountPooled(stage) : 0);
        Assert.InRange(animator.GetInteger(RandomSelectorBehaviour.PARAM), 0, 2);
    }

    private static int CountPooled(BattlefieldStage stage)
    {
        var n = 0;
        // Counts only effects attached to the exhaust node, and the null check passes over those
        // without a parent.
        foreach (var fx in stage.Fx.fxPool)
            if (fx.Transform.Parent?.SceneObject.Name == "exhaust")
                n++;
        return n;
    }
}
