/*
 * Moves a vehicle in small steps and checks the ribbon its FXTracks emitter lays behind it.
 * StartTrack, or Prepare ahead of it, creates the trackUpdater, which holds the cross sections in
 * segments, oldest first, and builds the mesh from them. The headless tests cover spacing, length,
 * restart after a jump and the cases where nothing is laid. The window test repeats the allocation
 * check with the ribbons really drawn.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.Shared;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.Battlefield;

[Collection(GlobalState.Name)]
public class TreadTrackTests
{
    /// <summary>
    /// The emitter sits on a child object and moves with the vehicle, whose transform is the one
    /// handed to StartTrack.
    /// </summary>
    private static (FXTracks emitter, SceneObject vehicle) Vehicle()
    {
        var vehicle = new SceneObject("tank");
        var emitter = new SceneObject("tread", vehicle.Transform).AddComponent<FXTracks>();
        return (emitter, vehicle);
    }

    [Fact]
    public void Twenty_five_units_straight_ahead_leave_ten_cross_sections_one_unit_apart_the_tail_fading()
    {
        using var stage = new BattlefieldStage();
        var (emitter, vehicle) = Vehicle();
        emitter.StartTrack(vehicle.Transform);
        stage.Step();
        // 250 moves of 0.1 make 25 units. At one cross section per unit more than ten are laid, so
        // the count of ten below shows that the oldest are dropped.
        for (var i = 1; i <= 250; i++)
        {
            vehicle.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            stage.Step();
        }

        var segments = emitter.trackUpdater!.segments;
        Assert.Equal(10, segments.Count);
        for (var i = 1; i < segments.Count; i++)
            Assert.Equal(1f, Vector3.Distance((segments[i].p0 + segments[i].p1) / 2, (segments[i - 1].p0 + segments[i - 1].p1) / 2), 3);
        // p0 and p1 are the two edges of a cross section, so their distance is the ribbon's width.
        Assert.Equal(10f, Vector3.Distance(segments[^1].p0, segments[^1].p1), 3);
        // Index 0 is the tail.
        Assert.InRange(segments[0].alpha, 0f, 0.999f);
        Assert.True(emitter.trackUpdater.mesh!.VertexCount >= 2 * segments.Count);
    }

    [Fact]
    public void A_jump_of_more_than_root_fifty_quads_starts_the_ribbon_again_where_the_vehicle_is()
    {
        using var stage = new BattlefieldStage();
        var (emitter, vehicle) = Vehicle();
        emitter.StartTrack(vehicle.Transform);
        stage.Step();
        for (var i = 1; i <= 40; i++)
        {
            vehicle.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            stage.Step();
        }
        Assert.True(emitter.trackUpdater!.segments.Count > 5);

        // The limit is the root of 50, about 7.07 units at one unit per quad. The vehicle stood at
        // 10, so a jump of 7.2 just passes it.
        vehicle.Transform.Position = new Vector3(10 + 7.2f, 0, 0);
        stage.Step();

        Assert.Single(emitter.trackUpdater.segments);
    }

    [Fact]
    public void A_second_start_does_nothing_a_still_ribbon_without_fade_time_never_fades_and_quality_zero_lays_none()
    {
        using var stage = new BattlefieldStage();
        var (emitter, vehicle) = Vehicle();
        emitter.StartTrack(vehicle.Transform);
        var updater = emitter.trackUpdater;
        emitter.StartTrack(vehicle.Transform);
        // The same updater means that the second call neither replaced the ribbon nor began
        // another.
        Assert.Same(updater, emitter.trackUpdater);
        stage.Step();
        for (var i = 1; i <= 30; i++)
        {
            vehicle.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            stage.Step();
        }
        var count = updater!.segments.Count;
        // The vehicle stands still for 300 frames; with no fade time set, the cross sections must
        // outlast them.
        stage.Step(300);
        Assert.Equal(count, updater.segments.Count);

        stage.QualityLevel = 0;
        var (low, lowVehicle) = Vehicle();
        low.StartTrack(lowVehicle.Transform);
        // At quality level 0 StartTrack creates no updater, so code that reads trackUpdater has to
        // expect null.
        Assert.Null(low.trackUpdater);
    }

    [Fact]
    public void A_prepared_ribbon_waits_inactive_until_its_start_and_then_lays_quads_without_allocating()
    {
        using var stage = new BattlefieldStage();
        var (emitter, vehicle) = Vehicle();
        emitter.Prepare();
        var updater = emitter.trackUpdater!;
        Assert.False(updater.SceneObject.ActiveSelf);
        stage.Step();
        Assert.Empty(updater.segments);

        // The vehicle's first move wakes the ribbon: its components woke at loading.
        var started = GC.GetAllocatedBytesForCurrentThread();
        // Prepare has already made the object and its mesh, so starting only has to activate them.
        // The counter covers the current thread, and nothing but the start stands between its two
        // readings.
        emitter.StartTrack(vehicle.Transform);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - started);
        Assert.Same(updater, emitter.trackUpdater);
        Assert.True(updater.SceneObject.ActiveSelf);
        stage.Step();
        // 150 moves in three rounds of 50.
        var moved = 0;
        var allocated = Allocations.Least(() =>
        {
            long bytes = 0;
            for (var i = 0; i < 50; i++)
            {
                vehicle.Transform.Position = new Vector3(++moved * 0.2f, 0, 0);
                // Only laying and rebuilding are measured; moving the vehicle stays outside. The
                // updater is called directly, without a stage step, so that other components' work
                // does not count.
                bytes += Allocations.Of(() =>
                {
                    updater.InsertSegment();
                    updater.UpdateMesh();
                });
            }
            return bytes;
        });

        Assert.Equal(10, updater.segments.Count);
        Assert.Equal(0, allocated);
    }
}

[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class TreadTrackWindowTests
{
    [DisplayFact]
    public void A_ribbon_prepared_at_loading_is_drawn_and_refilled_in_the_window_without_allocating()
    {
        Display.Require();
        using var stage = new BattlefieldStage(backend: new RaylibBackend(640, 360, "tracks", targetFps: 0, resizable: false));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // High above the lane and aimed at x = 12, the middle of the 24 units the second tank
        // drives.
        camera.Transform.Position = new Vector3(12, 30, -24);
        camera.Transform.LookAt(new Vector3(12, 0, 0));
        // A first tank's ribbon, of another program, warms the draw path; the second one's mesh and program are
        // what is measured.
        var (first, firstTank) = Tank(new Material(Shader.Find(SceneShaders.UNLIT_VERTEX_COLOR)!, "Warm"));
        var (second, secondTank) = Tank(new Material(Shader.Find(SceneShaders.SPRITES_DEFAULT)!, "TreadMarks"));
        // Prepared before the warm-up frames but started after them, so what its creation
        // allocates falls outside the measurement.
        second.Prepare();
        first.StartTrack(firstTank.Transform);
        for (var i = 1; i <= 60; i++)
        {
            firstTank.Transform.Position = new Vector3(i * 0.2f, 0, 4);
            stage.Step();
        }

        second.StartTrack(secondTank.Transform);
        // 240 frames in three rounds of 80.
        var moved = 0;
        var drawn = 0;
        var allocated = Allocations.Least(() =>
        {
            long bytes = 0;
            for (var i = 0; i < 80; i++)
            {
                secondTank.Transform.Position = new Vector3(++moved * 0.1f, 0, 0);
                // Here the whole frame is measured, drawing included, so the ribbon's refill and
                // its upload both count.
                bytes += Allocations.Of(() => stage.Step());
                drawn += RenderStats.MeshDraws;
            }
            return bytes;
        });

        Assert.Equal(10, second.trackUpdater!.segments.Count);
        // With one draw per ribbon in each of the 240 frames, a single ribbon gives 240 and two
        // give 480, so passing 400 takes both of them.
        Assert.True(drawn > 400, $"{drawn} ribbon draws");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The material is set before the emitter is prepared or started, so each tank's ribbon is made
    /// with its own.
    /// </summary>
    private static (FXTracks emitter, SceneObject tank) Tank(Material material)
    {
        var tank = new SceneObject("tank");
        var emitter = new SceneObject("tread", tank.Transform).AddComponent<FXTracks>();
        emitter.trackMaterial = material;
        return (emitter, tank);
    }
}
