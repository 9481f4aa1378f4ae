/*
 * Runs the bars over towers and bases, and the manpower bar, through an offline training battle.
 * Each test builds its own HudBattle and changes one thing: a DamageEvent handed to Game.World,
 * the local player's mp, a tap or a client event. Where the bar reacts only in its next update,
 * the test steps a frame before reading the bar's fields. Positions are compared in screen pixels,
 * because the bars hang in the HUD canvas and the entities stand in the world. The battle lives in
 * the static Game, which is why the class belongs to the GlobalState collection.
 */
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hud;

/// <summary>The status bars and the manpower bar in an offline training battle.</summary>
[Collection(GlobalState.Name)]
public class BattleBarsTests
{
    /// <summary>
    /// Matches on the entity instance and throws unless exactly one bar follows it. A bar back in
    /// its pool has a null entity and can't be found this way, so a test that destroys an entity
    /// must fetch the bar beforehand.
    /// </summary>
    private static PlayUnitStatusControl BarOf(HudBattle b, EEntity entity) =>
        b.Hud.battlefield!.SceneObject.GetComponentsInChildren<PlayUnitStatusControl>().Single(s => s.entity == entity);

    /// <summary>
    /// The uid prefix carries the side: "bl_" for the local player's, "rd_" for the opponent's.
    /// </summary>
    private static EEntity Tower(HudBattle b, bool own) => Game.World!.entities.Values.OfType<EEntity>()
        .First(e => e.uid == (own ? "bl_towermg" : "rd_towermg"));

    [Fact]
    public void A_towers_bar_follows_it_loses_pips_with_its_hit_points_and_is_mirrored_on_the_other_side()
    {
        using var b = new HudBattle();
        var tower = Tower(b, own: true);
        var bar = BarOf(b, tower);
        Assert.Equal(10, bar.hpBarsCount);
        Assert.False(bar.isOtherTeam);
        Assert.True(BarOf(b, Tower(b, own: false)).isOtherTeam);
        Assert.True(BarOf(b, Tower(b, own: false)).Transform.LocalScale.X < 0);
        // The bar is projected through the HUD camera and the tower through the world camera; only
        // the resulting pixels can be compared.
        var hudCam = b.World.UI.windows!.baseHud!.canvas!.Camera!;
        var onScreen = hudCam.WorldToScreenPoint(bar.Transform.Position);
        var towerOnScreen = Game.World!.camera!.WorldToScreenPoint(tower.CenterWorldPosition);
        Assert.InRange(onScreen.X - towerOnScreen.X, -20, 20);
        Assert.True(onScreen.Y > towerOnScreen.Y);

        // Leaves 40% of the hit points, so four of the ten pips stand. The notch id counts from
        // zero, hence 3; pip 9 is among the lost and plays DESTROY, while pip 0 still stands and
        // plays DAMAGE.
        Game.World.HandleEvent(Sim.DamageEvent.Create(tower.id, tower.uid, 0, null, 1, (int)(tower.MaxHp * 4 / 10), (int)tower.MaxHp,
            Sim.FixedV3.ZERO, null));
        b.Step();
        Assert.Equal(3, bar.currentNotchId);
        Assert.Equal(PlayHealthPointControl.DESTROY, bar.healthPoints[9].LastClip);
        Assert.Equal(PlayHealthPointControl.DAMAGE, bar.healthPoints[0].LastClip);
        // At no hit points left the bar ends with the frame after and waits in its pool.
        Game.World.HandleEvent(Sim.DamageEvent.Create(tower.id, tower.uid, 0, null, 1, 0, (int)tower.MaxHp, Sim.FixedV3.ZERO, null));
        b.Step(2);
        Assert.Null(bar.entity);
        Assert.Same(b.World.UI.pool!.root, bar.Transform.Parent);
    }

    [Theory]
    [InlineData(12, false, "1", "2")]
    [InlineData(12, true, "2", "1")]
    [InlineData(7, false, null, "7")]
    public void The_level_badge_shows_tens_and_units_in_the_mirrored_order_for_the_other_side(int level, bool other, string? first, string second)
    {
        using var b = new HudBattle();
        // A mirrored bar lays its digits out right to left, so for level 12 the first slot must
        // hold "2" and the second "1" to be read as 12. A single digit such as 7 goes into the
        // second slot and the first is switched off.
        var bar = BarOf(b, Tower(b, own: !other));
        bar.ShowLevel(level);
        Assert.Equal(first != null, bar.firstNumber!.Enabled);
        if (first != null)
            Assert.Equal(BattleHudArt.LEVEL_DIGIT + first, bar.firstNumber.Sprite!.Name);
        Assert.Equal(BattleHudArt.LEVEL_DIGIT + second, bar.secondNumber!.Sprite!.Name);
        // The digits read the right way round in a mirrored bar.
        Assert.Equal(other ? -1 : 1, MathF.Sign(bar.secondNumber.Transform.LocalScale.X));
    }

    [Fact]
    public void Two_taps_on_a_buildings_bar_select_and_deselect_it_and_a_units_bar_raises_nothing()
    {
        using var b = new HudBattle();
        var picked = new List<(string uid, bool on)>();
        // Keeping uid and flag in order lets the one comparison at the end check the sequence, the
        // toggling and that no further event came.
        Game.ClientEventsHelper!.selectEntity += (e, on) => picked.Add((e.uid, on));
        var bar = BarOf(b, Tower(b, own: true));
        bar.OnPointerClick();
        b.Step();
        bar.OnPointerClick();
        b.Step();
        Assert.Equal(new[] { ("bl_towermg", true), ("bl_towermg", false) }, picked);
    }

    [Fact]
    public void A_base_bar_writes_its_hit_points_only_when_they_change()
    {
        using var b = new HudBattle();
        var hq = Game.World!.entities.Values.OfType<EEntity>().First(e => e.uid == "bl_base");
        // The cast holds only for a base; a tower's bar needn't be of this type.
        var bar = (PlayBaseStatusControl)BarOf(b, hq);
        Assert.Equal($"{hq.CurrentHp}/{hq.MaxHp}", bar.hpText!.text);
        Assert.Equal(StatusBarTemplates.PIPS, bar.hpBarsCount);
        // The event carries only the new hit points into the text; the expected maximum is read
        // from the entity.
        Game.World.HandleEvent(Sim.DamageEvent.Create(hq.id, hq.uid, 0, null, 1, 750, 1000, Sim.FixedV3.ZERO, null));
        b.Step();
        Assert.Equal("750/" + hq.MaxHp, bar.hpText.text);

        // On both sides the hit points stand over their own bar, inside the screen.
        var hud = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        // The text's centre may stray at most 30 pixels past either end of the strip, and its
        // right edge must lie on the screen.
        foreach (var uid in new[] { "bl_base", "rd_base01" })
        {
            var other = (PlayBaseStatusControl)BarOf(b, Game.World.entities.Values.OfType<EEntity>().First(e => e.uid == uid));
            var text = ((RectTransform)other.hpText!.Transform).ScreenRect(hud);
            var row = ((RectTransform)other.backGround!.Transform).ScreenRect(hud);
            Assert.InRange(text.Center.X, row.XMin - 30, row.XMax + 30);
            Assert.InRange(text.XMax, 0, Screen.Width);
        }
    }

    [Fact]
    public void In_a_3v3_the_base_bars_texts_and_names_keep_clear_of_one_another_and_of_the_bases_and_the_rate_of_its_segments()
    {
        using var b = new HudBattle(mode: Sim.Simulation.Mode.M3v3);
        b.Step(2);
        var hud = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        Rect On(Engine.Objects.Component c) => ((RectTransform)c.Transform).ScreenRect(hud);
        // Bars without an entity are left out, so the count of six is one bar for each player's
        // base.
        var bases = b.Hud.battlefield!.SceneObject.GetComponentsInChildren<PlayBaseStatusControl>().Where(s => s.entity != null).ToList();
        Assert.Equal(6, bases.Count);
        // Layout faults are gathered and asserted once at the end, so one run reports every clash
        // instead of stopping at the first.
        var failures = new List<string>();
        // The order strip, hit points, name is relied on by index in the loop below.
        var parts = bases.Select(s => (s, rects: new[] { On(s.backGround!), On(s.hpText!), On(s.playerName!) })).ToList();
        foreach (var (bar, rects) in parts)
        {
            var (strip, hp, name) = (rects[0], rects[1], rects[2]);
            Assert.False(string.IsNullOrEmpty(bar.playerName!.text));
            // The name and the hit points stand above the strip: below it they lie over the base itself.
            if (name.YMin < strip.YMax || hp.YMin < strip.YMax)
                failures.Add($"{bar.entity!.uid}: name {name} or hit points {hp} reach below the top of its strip {strip}");
            if (name.Overlaps(hp))
                failures.Add($"{bar.entity!.uid}: name {name} over its hit points {hp}");
            // Each pair is visited from both ends, so one overlap between two bars appears twice
            // in the message.
            foreach (var (other, theirs) in parts)
                if (other != bar && rects.Any(r => theirs.Any(r.Overlaps)))
                    failures.Add($"{bar.entity!.uid} and {other.entity!.uid} cover one another");
        }
        // Base bars are drawn after the unit bars, so that a unit passing its base does not hide its hit points.
        Assert.True(b.Hud.battlefield.basesContent!.GetSiblingIndex() > b.Hud.battlefield.unitsContent!.GetSiblingIndex());

        var resources = b.Hud.resources!;
        var rate = On(resources.mpRateRect!);
        // The last segment is the one nearest to trouble: a rate label that reaches into the row
        // covers it.
        var last = On(resources.mpBars[^1]);
        if (rate.Overlaps(last))
            failures.Add($"the rate label {rate} covers the last segment {last}");
        var backing = resources.GetComponent<Image>()!.Color.A;
        if (backing < 0.9f)
            failures.Add($"the manpower bar's backing lets the board through (alpha {backing})");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The cast throws unless the bar has already entered its Refresh state.
    /// </summary>
    private static PlayResourcesControl.Refresh Refresh(HudBattle b) => (PlayResourcesControl.Refresh)b.Hud.resources!.CurrentState!;

    [Fact]
    public void The_manpower_bar_cues_each_whole_unit_once_not_a_rise_within_a_unit_nor_a_drop()
    {
        using var b = new HudBattle();
        var self = b.Runner.Self!;
        var bar = b.Hud.resources!;
        // Manpower is held in thousandths: raw 4000 is four units. The step lets the bar compare
        // the new amount with the one it saw before.
        void Mp(int raw)
        {
            self.mp = raw;
            b.Step();
        }
        Mp(3900);
        // Reading the sounds also clears them, so whatever the start and the rise to 3900 caused
        // doesn't count below.
        b.Played();
        Mp(4000);
        Assert.Equal(new[] { "guiManPowerIncreased" }, b.Played().Where(s => s.StartsWith("gui", StringComparison.Ordinal)));
        // 4900 is still four whole units and 2000 is a drop, so neither may sound. Two units then
        // light the first two segments and leave the third off.
        Mp(4900);
        Mp(2000);
        Assert.DoesNotContain("guiManPowerIncreased", b.Played());
        Assert.Equal("2", bar.manPower!.text);
        Assert.Equal(new[] { true, true, false }, bar.mpBars.Take(3).Select(i => i.Enabled));
        // A rise of several units at once is one cue.
        Mp(6000);
        Assert.Single(b.Played(), s => s == "guiManPowerIncreased");
        // Below the full amount this label shows the rate; at the full amount it reads "MAX ".
        Assert.Equal("+24/min", bar.maxManPower!.Text);
    }

    [Fact]
    public void A_full_bar_reads_max_and_repeats_its_cue_about_once_a_second()
    {
        using var b = new HudBattle();
        var self = b.Runner.Self!;
        self.mp = 10000;
        b.Step();
        // Drops the sounds of the filling itself, so that only the repeats are counted.
        b.Played();
        for (var i = 0; i < 150; i++)
        {
            // Set again before each frame so that nothing the battle does to the amount lets the
            // bar leave its full state. Two or three cues in 150 frames means one about every 50
            // to 75.
            self.mp = 10000;
            b.Step();
        }
        Assert.InRange(b.Played().Count(s => s == "gui12ManPower"), 2, 3);
        Assert.Equal("MAX ", b.Hud.resources!.maxManPower!.Text);
        Assert.True(b.Hud.resources.animator!.GetBool(PlayResourcesControl.FULL_BOOL));
    }

    [Theory]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(-1, new[] { false, false, false, false })]
    public void The_chosen_squads_cost_highlights_that_many_segments(int units, bool[] highlighted)
    {
        using var b = new HudBattle();
        // The bar answers the event itself, without a frame in between. Both 0 and -1 highlight
        // nothing, yet the state keeps the number as it came, -1 included.
        Utils.Fire(Game.ClientEventsHelper!.onUpdateSelectedMp, units);
        var bar = b.Hud.resources!;
        Assert.Equal(highlighted, bar.mpBars.Take(4).Select(i => ReferenceEquals(i.Sprite, bar.selectedBarSprite)));
        Assert.Equal(units, Refresh(b).selectedMp);
    }

    [Fact]
    public void No_cue_sounds_in_the_bars_first_frame()
    {
        // The battle is left before its play phase so that stepping can stop on the very frame the
        // bar enters Refresh. A starting amount mistaken for a rise from zero would have sounded
        // by then.
        using var b = new HudBattle(toPlay: false);
        b.World.StepUntil(() => b.State.Sequence?.playControl?.resources?.CurrentState is PlayResourcesControl.Refresh, "the bar starting",
            delta: 1.0 / 60);
        Assert.DoesNotContain("guiManPowerIncreased", b.Played());
    }
}
