/*
 * Guards the per-tick entity code against managed allocations. Tick plays one tick by hand: it
 * opens an update, steers and moves a unit, moves a shell, changes a target's health and runs the
 * unit's thinking. The test first repeats it to fill pools and lists, then measures further runs
 * through SteadyAllocations and expects zero.
 */
using static Vornel.Sim.Tests.SimulationContextTestData;

namespace Vornel.Sim.Tests;

public class EntityHotPathTests
{
    private static void Tick(SimulationContext ctx, Entity unit, Entity shell, Entity target)
    {
        SimulationUpdate u = SimulationUpdate.Create(4, 128);
        ctx.simUpdate = u;
        ctx.AddExoticSimEvents();
        // The wish alternates between two directions a quarter turn apart, so each tick has a real
        // turn to make.
        unit.body.AddDesiredDirection(ctx.ticks % 2 == 0 ? FixedV3.AXIS_Z : FixedV3.AXIS_X,
            RigidBody.DirectionPriority.Move, 2, false);
        unit.Move();
        shell.Move();
        // One point is lost and healed again, so both health paths run while the target ends each
        // tick with the health it had.
        target.ChangeHealth(-1, unit, null, FixedV3.ZERO, false, true, false);
        target.ChangeHealth(1, unit, null, FixedV3.ZERO, false, false, false);
        unit.Think(false);
        unit.Think(true);
        ctx.ticks++;
        ctx.simUpdate = null;
        u.Release();
    }

    [Fact]
    public void AWarmTickOfMovingThinkingAndDamageAllocatesNothingOfItsOwn()
    {
        Dictionary<string, object?> data = StaticData();
        ((Dictionary<string, object?>)data["maps"]!)["field"] = new Dictionary<string, object?>();
        Dictionary<string, object?> entities = (Dictionary<string, object?>)data["entities"]!;
        // Turning by whole quarter turns keeps new square roots (and memo growth) out of the measured ticks.
        entities["unit"] = EntityRecord("tank", ("size", Size(4, 2, 4)), ("coll", Size(2, 2, 2)), ("rotation", 1800L));
        entities["shell"] = EntityRecord("projectile", ("mass", 1L));
        SimulationContext ctx = Context(data);
        ctx.world = new World(ctx, "field", false);

        Entity unit = Entity.Create(ctx, 1, "unit", 1, null, FixedV3.ZERO, false, null);
        unit.body.velocityFactor = Fixed.Create(3);
        Entity target = Entity.Create(ctx, 2, "unit", 1, null, FixedV3.ZERO, false, null);
        Entity shell = Entity.Create(ctx, 3, "shell", 1, null, FixedV3.ZERO, false, null);
        // A physical projectile falling slowly: every move asks the terrain whether it went under.
        shell.Translate(FixedV3.Create(0, 1000, 0));
        shell.body.direction = FixedV3.Create(0, -1, 0);
        // The shell sinks by about a tenth of a unit per tick, so from a height of 1000 it stays
        // far from the ground.
        shell.body.velocityFactor = Fixed.Create(1);

        // The warm-up lets pools and lists reach their working size; without it their first growth
        // would be counted.
        for (int i = 0; i < 50; i++)
        {
            Tick(ctx, unit, shell, target);
        }
        long allocated = SteadyAllocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Tick(ctx, unit, shell, target);
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(unit.hasMoved);
        unit.Destroy();
        target.Destroy();
        shell.Destroy();
    }
}
