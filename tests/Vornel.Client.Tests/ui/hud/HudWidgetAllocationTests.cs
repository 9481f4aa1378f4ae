/*
 * Measures how many bytes a set of battle HUD widgets allocates per frame, by difference. One
 * paused 2v2 battle is stepped through the same number of frames twice, first with the widgets
 * active and then with them switched off, and the two byte counts are subtracted. Whatever the
 * rest of the battle allocates appears in both counts and cancels out. The widgets must be brought
 * up before the pause, and the pairs compared must come from the same battle.
 */
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class HudWidgetAllocationTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public HudWidgetAllocationTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_clock_announcer_pings_emote_panel_bubbles_and_enemy_marker_allocate_nothing_per_frame_once_warm()
    {
        using var b = new HudBattle(mode: Simulation.Mode.M2v2);
        var panel = b.State.Sequence!.playCommunicationControl!;
        Game.ClientEventsHelper!.onMessage!(new MessageEvent { type = SimEventType.Message, playerId = 3, msgId = 1 });
        Game.ClientEventsHelper.onMessage!(new MessageEvent { type = SimEventType.Message, playerId = 2, msgId = 4 });
        // Position 4000 puts the play out of view, which is what brings up the enemy marker
        // counted below.
        Game.ClientEventsHelper.onPlayCard!(new PlayCardEvent
        {
            type = SimEventType.PlayCard, playerId = 3, cardUid = "rd_rifle", count = 1,
            position = FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.Create(4000)),
        });
        // Paused, so that the frames compare and the bubbles stay; the HUD cameras are off because the headless
        // backend records every quad it draws.
        b.Runner.Paused = true;
        Game.UI!.windows!.baseHud!.canvas!.Camera!.Enabled = false;
        Game.UI.windows.overlayHud!.canvas!.Camera!.Enabled = false;
        b.Step(60);
        long Measure()
        {
            // These 30 frames stay outside the count, so that work set off by the preceding change
            // is not charged to the 300 measured ones. The counter covers the calling thread
            // alone.
            b.Step(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A discarded run: first-use costs such as filling caches land here.
        Measure();
        var bubbles = Game.UI.windows.overlayHud.content!.GetComponentsInChildren<EmoteBubble>();
        var markers = b.Hud.battlefield!.unitsContent!.GetComponentsInChildren<PlayEnemyActionControl>();
        // The smallest of three runs is the one least disturbed by one-off allocations.
        var with = Math.Min(Measure(), Math.Min(Measure(), Measure()));
        var widgets = new List<SceneObject> { b.Hud.status!.SceneObject, b.Hud.announcer!.SceneObject, b.Hud.pingControl!.SceneObject, panel.SceneObject };
        widgets.AddRange(bubbles.Select(x => x.SceneObject));
        widgets.AddRange(markers.Select(x => x.SceneObject));
        foreach (var w in widgets)
            w.SetActive(false);
        // Discarded again, since switching the widgets off may itself cause work.
        Measure();
        var without = Math.Min(Measure(), Math.Min(Measure(), Measure()));
        _output.WriteLine($"300 frames: {with} bytes with the widgets ({bubbles.Length} bubbles, {markers.Length} markers), {without} without");
        Assert.Equal(2, bubbles.Length);
        Assert.Single(markers);
        // The rest of the battle allocates on its own and its one-offs land in either window: under 24 bytes a frame
        // (the smallest object) is none at all.
        Assert.True(with - without < 300 * 24, with - without + " bytes");
    }
}
