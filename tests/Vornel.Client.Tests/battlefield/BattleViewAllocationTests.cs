using Vornel.Engine.Backends;
using Vornel.Sim;

namespace Vornel.Tests.Battlefield;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The view of an AI 3v3, headless and undrawn, its pools warmed as the battle tool warms them (to what a run of the
/// same battle grew them to): the frames of its most crowded stretch, where armies deploy, fight and die, allocate
/// (next to) nothing.
/// </summary>
[Collection(GlobalState.Name)]
public class BattleViewAllocationTests
{
    private const string MAP = "forest";
    private const int SEED = 7;
    private const int FROM_TICK = 150, TO_TICK = 1350;
    private const double FRAME = 1.0 / 30.0;
    private static readonly string[] Factions = ["blue", "black", "blue", "red", "black", "red"];

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public BattleViewAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static BattlefieldStage Stage() =>
        new(templates: true, backend: new HeadlessBackend(1280, 720) { RecordDraws = false });

    private static void PlayTo(BattlefieldStage stage, int tick, Action? afterFrame = null)
    {
        while (!stage.Runner.IsMatchOver && stage.Runner.CurrentClientTick < tick)
        {
            stage.Host.Step(FRAME);
            afterFrame?.Invoke();
        }
    }

    // Plays to the tick counting each frame's own bytes: read again after the counting, so that the counting is not counted.
    private static (long bytes, int frames, int allocating) PlayCounting(BattlefieldStage stage, int tick)
    {
        long bytes = 0;
        var frames = 0;
        var allocating = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayTo(stage, tick, () =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now > before)
            {
                allocating++;
                bytes += now - before;
            }
            frames++;
            before = GC.GetAllocatedBytesForCurrentThread();
        });
        return (bytes, frames, allocating);
    }

    [Fact]
    public void A_spawn_heavy_stretch_of_a_warmed_3v3_allocates_next_to_nothing()
    {
        OfflineBattleView.PoolSizes sizes;
        using (var first = Stage())
        {
            first.View.Run(first.Host, MAP, 3, SEED, factions: Factions);
            PlayTo(first, TO_TICK);
            sizes = first.View.MeasurePools();
        }

        using var stage = Stage();
        stage.View.Run(stage.Host, MAP, 3, SEED, factions: Factions, warmTo: sizes);
        var spawns = 0;
        var deaths = 0;
        stage.World.OnWorldSimulationTick += tick =>
        {
            if (tick <= FROM_TICK || stage.Runner.GetClientUpdate(tick) is not { } update)
                return;
            var events = update.GetEvents();
            for (var i = 0; i < events.Count; i++)
            {
                if (events[i].type == SimEventType.Spawn)
                    spawns++;
                else if (events[i].type == SimEventType.Destroy)
                    deaths++;
            }
        };
        PlayTo(stage, FROM_TICK);
        var (bytes, frames, allocating) = PlayCounting(stage, TO_TICK);

        _output.WriteLine($"{frames} frames, {spawns} spawns, {deaths} removals: {bytes} bytes in {allocating} frames");
        Assert.False(stage.Runner.IsMatchOver);
        Assert.True(spawns >= 150 && deaths >= 100, $"{spawns} spawns, {deaths} removals");
        // What is left: one 64-byte object at most (it was 11 KB with the odd new view a key's pool lacked while its
        // views waited to be freed and a crate's capture states). Unpooled view entities alone add some 85 KB,
        // unprepared effects hundreds.
        Assert.True(bytes <= 1024, $"{bytes} bytes in {allocating} of {frames} frames");
    }

    /// <summary>
    /// The whole battle, HUD and all, as the battle tool's measured run plays it: pools grown to what an earlier run
    /// of the same battle reached, the HUD and its status bars warmed as a battle's loading warms them, then every
    /// frame after the first 300 counted.
    /// </summary>
    [Fact]
    public void A_whole_warmed_3v3_with_its_HUD_allocates_next_to_nothing_once_warm()
    {
        OfflineBattleView.PoolSizes sizes;
        int peakViews;
        using (var first = Stage())
        {
            first.View.Run(first.Host, MAP, 3, SEED, factions: Factions);
            PlayTo(first, int.MaxValue);
            sizes = first.View.MeasurePools();
            peakViews = first.View.PeakViews;
        }

        using var stage = Stage();
        stage.View.Run(stage.Host, MAP, 3, SEED, factions: Factions, warmTo: sizes);
        using var hud = new OfflineBattleHud(stage.Runner, peakViews);
        for (var i = 0; i < WARM_FRAMES; i++)
            stage.Host.Step(FRAME);
        var (bytes, frames, allocating) = PlayCounting(stage, int.MaxValue);

        _output.WriteLine($"{frames} frames to tick {stage.Runner.CurrentClientTick}: {bytes} bytes in {allocating} frames");
        Assert.True(stage.Runner.IsMatchOver);
        Assert.True(hud.Hud.battlefield!.SceneObject.GetComponentsInChildren<PlayUnitStatusControl>().Length >= 6);
        // Nothing is left alone in its process (0 bytes); after the rest of the suite in the same process some first
        // uses the earlier tests did not reach remain (736 bytes in 29 frames, one 64-byte object after one battle). It was 4.6 KB in 42 frames with the manpower count's search for Korean text (96 bytes a change), the
        // sound picks' and handlers' delegates at their first use, the overtime captions' routines, the scene's roots
        // and the shaker's list growing, the lazily read constants and a sprite name parsed again; 40 KB with a
        // muzzle's overlapping flashes, a bar's first data, a death curve's arc table and bindings, a destroyed
        // crate's boxed enumerators, a canvas's and the ray caster's growing lists and an effect the pool lacked;
        // before the HUD's warm-up and the pools were mended it was over 240 KB: every spawn made a bar's state, its
        // level's sprite paths and grew its view's delegate lists, the base bars were made anew and the clock made a
        // string a second.
        Assert.True(bytes <= BYTES_LEFT, $"{bytes} bytes in {allocating} of {frames} frames");
    }

    private const int WARM_FRAMES = 300;
    private const long BYTES_LEFT = 2048;
}
