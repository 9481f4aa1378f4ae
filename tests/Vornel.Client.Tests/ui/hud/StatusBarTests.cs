/*
 * Checks the pip rows of the status bars over units and bases: how many pips a card gets, which
 * clip each pip plays as hit points change, and how bars are pooled. The clip tests use the nested
 * Bar, which builds one unit bar, and follow a fixed order: PrimeRow sets the pip count and the
 * last known hit points, Observe reports a new value, and Clips and currentNotchId show the
 * outcome. The pool is static, so the pool tests clear it at the start and at the end.
 */
using Vornel.Sim;
using Vornel.Tests.Battlefield;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class StatusBarTests
{
    /// <summary>A unit bar from its template on a headless host with the game's tables.</summary>
    private sealed class Bar : System.IDisposable
    {
        public readonly BattlefieldStage Stage = new();
        public readonly PlayUnitStatusControl Control;

        /// <summary>
        /// The templates have to be registered before one is instantiated, and one frame runs so
        /// that the bar is set up before a test primes it.
        /// </summary>
        public Bar()
        {
            UITemplates.RegisterAll();
            Control = StatusBarTemplates.Unit().Instantiate().GetComponent<PlayUnitStatusControl>()!;
            Stage.Step();
        }

        /// <summary>
        /// Writes the last clip of the first n pips as one character each, from the first pip on. A
        /// dot stands for any other value, which is what an untouched pip shows.
        /// </summary>
        public string Clips(int n) => string.Join(" ", Enumerable.Range(0, n).Select(i => Control.healthPoints[i].LastClip switch
        {
            PlayHealthPointControl.DESTROY => "X",
            PlayHealthPointControl.DAMAGE => "d",
            PlayHealthPointControl.REGEN => "R",
            PlayHealthPointControl.OVERHEAL => "O",
            PlayHealthPointControl.DEFAULT => "-",
            _ => ".",
        }));

        public void Dispose()
        {
            Stage.Dispose();
        }
    }

    [Theory]
    [InlineData("bl_rifle", 1, 2)]
    [InlineData("bl_rifle", 13, 4)]
    [InlineData("bl_rifle", 7, 3)]
    [InlineData("bl_tank", 1, 8)]
    [InlineData("bl_towermg", 1, 10)]
    [InlineData("no card at all", 1, 8)]
    public void The_pips_grow_with_the_type_and_the_level_over_the_cards_maximum(string uid, int level, int pips)
    {
        using var stage = new BattlefieldStage();
        // A uid missing from the tables falls back to the helicopter type, so the last row checks
        // that a count still comes out when there is no card to read a maximum level from.
        var type = stage.StageData.entities!.GetValueOrDefault(uid)?.type ?? Entity.Type.Helicopter;
        Assert.Equal(pips, PlayUnitStatusControl.PipCount(type, level, uid, Game.Data));
    }

    [Theory]
    // Four pips from full: 40 % leaves two lit (the third and fourth destroyed), 30 % as well, 10 % one.
    [InlineData(400, "d d X X", 1)]
    [InlineData(300, "d d X X", 1)]
    [InlineData(100, "d X X X", 0)]
    [InlineData(1000, ". . . .", 3)]
    public void Losing_hit_points_destroys_the_pips_above_the_new_level_and_flashes_the_others(long hp, string clips, int notch)
    {
        using var bar = new Bar();
        // The notch is the zero-based index of the last lit pip, and the share is rounded up: 300
        // of 1000 over four pips is 1.2, so two stay lit and the notch is 1; 100 gives 0.4, so one
        // stays lit and the notch is 0.
        bar.Control.PrimeRow(4, 1000);
        bar.Control.Observe(hp, 1000);
        Assert.Equal(clips, bar.Clips(4));
        Assert.Equal(notch, bar.Control.currentNotchId);
    }

    /// <summary>
    /// The first two pips still read "d" from the earlier loss because healing plays nothing on
    /// them. Only the two that had been destroyed regenerate.
    /// </summary>
    [Fact]
    public void Healing_regenerates_pips_back_to_the_full_row_without_a_damage_flash()
    {
        using var bar = new Bar();
        bar.Control.PrimeRow(4, 1000);
        bar.Control.Observe(400, 1000);
        bar.Control.Observe(1000, 1000);
        Assert.Equal("d d R R", bar.Clips(4));
        Assert.Equal(3, bar.Control.currentNotchId);
    }

    /// <summary>
    /// At 150 % the four pips stand for six, so the notch is 5, two past the full row's 3, and the
    /// first two pips take the over-heal look. Later 490 of 1000 gives 1.96 pips, rounded up to
    /// two.
    /// </summary>
    [Fact]
    public void Over_heal_lights_pips_from_the_first_over_the_full_row_and_falling_below_the_maximum_puts_them_back()
    {
        using var bar = new Bar();
        bar.Control.PrimeRow(4, 1000);
        bar.Control.Observe(1500, 1000);
        Assert.Equal("O O . .", bar.Clips(4));
        Assert.Equal(5, bar.Control.currentNotchId);
        Assert.Same(bar.Control.healthPoints[0].overhealMirrorSprite, bar.Control.healthPoints[0].barImage!.Sprite);
        // Down to 50 % in one step: first the over-heal goes and the whole row stays lit...
        bar.Control.Observe(500, 1000);
        Assert.Equal(3, bar.Control.currentNotchId);
        Assert.Equal("d d d d", bar.Clips(4));
        // ...the pips above the new level go at the next change.
        bar.Control.Observe(490, 1000);
        Assert.Equal("d d X X", bar.Clips(4));
    }

    [Fact]
    public void A_maximum_of_zero_counts_as_full_and_the_first_update_after_setting_up_does_not_animate()
    {
        using var bar = new Bar();
        // Priming with -1 marks the hit points as not yet known, so the first Observe takes 500 of
        // 1000 over without playing a clip, although half the row is missing.
        bar.Control.PrimeRow(4, -1);
        bar.Control.Observe(500, 1000);
        Assert.Equal(". . . .", bar.Clips(4));
        bar.Control.Observe(400, 0);
        Assert.Equal(3, bar.Control.currentNotchId);
    }

    /// <summary>
    /// Stopping a bar returns it to the pool, and the next Alloc must hand out the same instance,
    /// already running. The second round measures the bytes allocated on this thread and demands
    /// exactly zero, so one closure or list added to Alloc would fail it.
    /// </summary>
    [Fact]
    public void A_bar_allocated_before_the_battle_HUD_waits_under_the_UI_pool_and_ends_into_its_pool()
    {
        using var f = new UiRootFixture();
        PlayUnitStatusControl.ClearPool();
        var bar = PlayUnitStatusControl.Alloc(false)!;
        Assert.Same(f.root.pool!.root, bar.Transform.Parent);
        Assert.True(bar.IsRunning);
        bar.OnStop();
        Assert.Equal(1, PlayUnitStatusControl.PooledUnits);
        Assert.Same(bar, PlayUnitStatusControl.Alloc(false));
        Assert.Equal(0, PlayUnitStatusControl.PooledUnits);
        // Taken again from the pool, a bar starts its own machine again: nothing is made for a spawn.
        bar.OnStop();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = PlayUnitStatusControl.Alloc(false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(bar, again);
        Assert.True(again!.IsRunning);
        Assert.Equal(0, bytes);
        PlayUnitStatusControl.ClearPool();
    }

    [Fact]
    public void The_warm_up_pools_base_bars_too_and_one_taken_from_it_destroys_its_pips_without_binding_a_clip()
    {
        using var f = new UiRootFixture();
        PlayUnitStatusControl.ClearPool();
        // The first count is for base bars, the second for unit bars, as the two pool sizes show.
        // Alloc(true) then takes one from the base pool only.
        PlayUnitStatusControl.Warm(2, 3);
        // A base bar's own stop keeps it where it is; warmed bars must reach the pool all the same.
        Assert.Equal(2, PlayUnitStatusControl.PooledBases);
        Assert.Equal(3, PlayUnitStatusControl.PooledUnits);
        var bar = PlayUnitStatusControl.Alloc(true)!;
        Assert.IsType<PlayBaseStatusControl>(bar);
        Assert.Equal(1, PlayUnitStatusControl.PooledBases);
        // Measured around the first clips these pips play, so any binding put off until first use
        // would show up as allocated bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var pip in bar.healthPoints)
            pip.Play(PlayHealthPointControl.DESTROY);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        PlayUnitStatusControl.ClearPool();
    }
}
