/*
 * Covers three ways the battle shows where something happens: pings the player sends, hints that
 * arrive from a teammate, and markers for opponents' plays. Ping tests feed mouse frames to the
 * backend and read the actions the runner sent; hint tests assign data to a cloned control and
 * advance ticks; marker tests raise the play event by hand. Points are given in the map's own
 * space and converted to the screen or world, so the tests don't depend on the camera's position.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>Pings placed by drag or by tap, teammates' hints, and the markers of opponents' plays out of view.</summary>
[Collection(GlobalState.Name)]
public class PingAndHintTests
{
    /// <summary>
    /// Picks the pings out of the actions sent since the battle began, so a count also covers
    /// earlier steps of the same test.
    /// </summary>
    private static List<Vornel.Protocol.PingAction> Pings(HudBattle b) => b.Runner.sentActions.OfType<Vornel.Protocol.PingAction>().ToList();

    /// <summary>
    /// The centre of the rectangle is taken, because a pivot can lie on the edge, where a click
    /// might miss the button.
    /// </summary>
    private static Vector2 ScreenOfHud(Transform t)
    {
        var cam = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var centre = t is RectTransform rt ? rt.TransformPoint(new Vector3(rt.Rect.Center, 0)) : t.Position;
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The battle is handed over undisposed, so the caller has to wrap it in a using. The mode is
    /// 2v2, and the ping control is checked to be active before the test relies on it.
    /// </summary>
    private static (HudBattle b, PlayPingControl ping) Team()
    {
        var b = new HudBattle(mode: Simulation.Mode.M2v2);
        b.Step(2);
        var ping = b.Hud.pingControl!;
        Assert.True(ping.SceneObject.ActiveInHierarchy);
        return (b, ping);
    }

    /// <summary>
    /// Press and release take a frame each at the same point, so the movement between them is zero
    /// and it counts as a tap, not a drag.
    /// </summary>
    private static void Click(HudBattle b, Vector2 at)
    {
        b.MouseTo(at, held: true);
        b.MouseTo(at, held: false);
    }

    /// <summary>
    /// Put away means all of these at once: neither button toggled, neither marker visible and the
    /// state machine back in idle.
    /// </summary>
    private static void AssertAway(PlayPingControl ping)
    {
        Assert.False(ping.attackButton!.isToggled);
        Assert.False(ping.defendButton!.isToggled);
        Assert.False(ping.attackObject!.ActiveSelf);
        Assert.False(ping.defendObject!.ActiveSelf);
        Assert.IsType<PlayPingControl.PingIdleState>(ping.currentState);
    }

    [Fact]
    public void Dragging_the_attack_ping_onto_the_ground_sends_one_attack_ping_at_the_release_point()
    {
        var (b, ping) = Team();
        using (b)
        {
            var button = ScreenOfHud(ping.attackButton!.Transform);
            b.MouseTo(button, held: true, frames: 2);
            // Moving off the button while still held is what turns the press into a drag.
            b.MouseTo(button + new Vector2(-120, 0), held: true, frames: 2);
            b.MouseTo(b.ScreenOf(new Vector3(100, 0, 40)), held: true, frames: 3);
            Assert.True(ping.attackObject!.ActiveSelf);
            Assert.Same(Game.World!.GetWorldContentObject()!.Transform, ping.attackObject.Transform.Parent);
            // A second point far from the first proves that the ping takes the place of release
            // and not where it entered the ground.
            b.MouseTo(b.ScreenOf(new Vector3(60, 0, -30)), held: true, frames: 3);
            b.MouseTo(b.ScreenOf(new Vector3(60, 0, -30)), held: false);
            var sent = Assert.Single(Pings(b));
            Assert.Equal(1, sent.Attack);
            // The tolerance of 2 allows for the way from map to pixel and back and for the
            // truncation to whole numbers.
            Assert.InRange(sent.X, 58, 62);
            Assert.InRange(sent.Z, -32, -28);
            b.Step();
            AssertAway(ping);
        }
    }

    [Fact]
    public void Releasing_a_dragged_ping_off_the_battlefield_sends_nothing_and_puts_it_away()
    {
        var (b, ping) = Team();
        using (b)
        {
            var button = ScreenOfHud(ping.attackButton!.Transform);
            b.MouseTo(button, held: true, frames: 2);
            b.MouseTo(b.ScreenOf(new Vector3(100, 0, 40)), held: true, frames: 3);
            // A point near the window's corner, which misses the board.
            b.MouseTo(new Vector2(4, 716), held: true, frames: 2);
            Assert.IsType<PlayPingControl.PingPlaceOutOfBounds>(ping.currentState);
            b.MouseTo(new Vector2(4, 716), held: false, frames: 2);
            Assert.Empty(Pings(b));
            AssertAway(ping);
        }
    }

    [Fact]
    public void A_tapped_defend_ping_goes_out_at_the_ground_tap_and_a_second_tap_on_the_button_drops_it()
    {
        var (b, ping) = Team();
        using (b)
        {
            var button = ScreenOfHud(ping.defendButton!.Transform);
            Click(b, button);
            b.Step();
            // Waiting for the ground (the button itself is off the board).
            Assert.True(ping.defendButton.isToggled);
            Assert.IsNotType<PlayPingControl.PingIdleState>(ping.currentState);
            // A second tap on the button cancels, and nothing may have been sent by then.
            Click(b, button);
            b.Step();
            AssertAway(ping);
            Assert.Empty(Pings(b));

            // The third tap arms the ping again, so this also shows that a cancelled ping can be
            // reused.
            Click(b, button);
            b.Step();
            Click(b, b.ScreenOf(new Vector3(-80, 0, 20)));
            b.Step();
            // Single covers the whole test: the cancelled attempt has added no ping of its own.
            var sent = Assert.Single(Pings(b));
            Assert.Equal(0, sent.Attack);
            Assert.InRange(sent.X, -82, -78);
            AssertAway(ping);
        }
    }

    /// <summary>
    /// Truncation differs from flooring below zero: -12.9 is sent as -12, where flooring gives -13,
    /// and -0.5 as 0, where flooring gives -1.
    /// </summary>
    [Theory]
    [InlineData(-12.9f, 12.9f, -12, 12)]
    [InlineData(12.9f, -0.5f, 12, 0)]
    public void A_markers_point_is_sent_truncated_toward_zero_in_the_maps_space(float x, float z, int sentX, int sentZ)
    {
        var (b, ping) = Team();
        using (b)
        {
            // The visible marker decides the kind, so showing the attack one makes PlayPing send
            // Attack = 1. The height of 3 is not sent.
            ping.attackObject!.SetActive(true);
            ping.attackObject.Transform.Position = Game.World!.GetWorldMap()!.Transform.TransformPoint(new Vector3(x, 3, z));
            ping.PlayPing();
            var sent = Assert.Single(Pings(b));
            Assert.Equal((sentX, sentZ, 1L), (sent.X, sent.Z, sent.Attack));
        }
    }

    // ---- hints ----

    private static PlayHintControl Hint(HudBattle b) => Control.Clone((PlayHintControl)Game.UI!.inGameRefs!.playHintControl!);

    /// <summary>
    /// The map's Z goes into the second component and the third stays zero. Fractions are cut off
    /// by the casts, and the hint comes from player 2, who is the teammate in 2v2.
    /// </summary>
    private static PlayHintControl.Data At(HudBattle b, float x, float z, int count = 1) =>
        new(b.Runner.GetSimPlayer(2)!.deck[1], count, FixedV3.Create(Fixed.Create((int)x), Fixed.Create((int)z), Fixed.ZERO), 2);

    [Fact]
    public void A_hint_shows_its_figurine_and_count_over_a_cursor_at_the_map_point_and_ends_one_and_a_half_seconds_after_the_last()
    {
        using var b = new HudBattle(mode: Simulation.Mode.M2v2);
        var hint = Hint(b);
        hint.data = At(b, 100, 40, count: 3);
        b.Tick(2);
        Assert.True(hint.content!.SceneObject.ActiveSelf);
        Assert.Equal("x3", hint.amountText!.text);
        var cursor = Game.World!.GetWorldMap()!.Transform.InverseTransformPoint(hint.spawnCursor!.Position);
        Assert.Equal(new Vector3(100, 2, 40), cursor);
        b.Tick(12);
        // The second hint arrives 14 ticks after the first and restarts the time. After 14 more
        // ticks it still shows, though the first would have run out, and 2 ticks later it is gone.
        hint.data = At(b, 90, 40);
        b.Tick(14);
        Assert.NotNull(hint.shownCard);
        b.Tick(2);
        Assert.Null(hint.shownCard);
        Assert.False(hint.content.SceneObject.ActiveSelf);
        Assert.False(hint.spawnCursor.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hints_of_the_same_card_follow_in_half_second_moves_each_ending_the_last_at_its_end_point()
    {
        using var b = new HudBattle(mode: Simulation.Mode.M2v2);
        var hint = Hint(b);
        var map = Game.World!.GetWorldMap()!.Transform;
        Vector3 Cursor() => map.InverseTransformPoint(hint.spawnCursor!.Position);
        hint.data = At(b, 0, 0);
        // With no tick in between, the second hint of the same card starts a move from (0, 0) to
        // (100, 0).
        hint.data = At(b, 100, 0);
        b.Tick(2);
        // Two ticks are 0.2 of the 0.5 seconds, so the cursor should be near X 40.
        Assert.InRange(Cursor().X, 30, 50);
        hint.data = At(b, 100, 100);
        // The new hint cuts the move short: the cursor jumps to its end at (100, 0) before it sets
        // off for (100, 100).
        Assert.Equal(100, Cursor().X, 2);
        Assert.Equal(0, Cursor().Z, 2);
        b.Tick(6);
        Assert.Equal(new Vector3(100, 2, 100), Cursor());
    }

    /// <summary>
    /// The placeholder takes the card's uid. A uid followed by digits alone still counts as the
    /// card, but one followed by letters does not, so a plain prefix comparison would be wrong.
    /// </summary>
    [Theory]
    [InlineData(2, "{0}", true)]
    [InlineData(2, "{0}02", true)]
    [InlineData(2, "{0}10", true)]     // an inner zero of the trailing number
    [InlineData(3, "{0}", false)]      // another player
    [InlineData(2, "{0}man", false)]   // another unit whose uid begins with the card's
    public void The_hinting_players_spawn_of_the_card_ends_the_hint(int playerId, string uid, bool ends)
    {
        using var b = new HudBattle(mode: Simulation.Mode.M2v2);
        var hint = Hint(b);
        var data = At(b, 50, 0);
        hint.data = data;
        hint.SpawnEvent(playerId, string.Format(uid, data.card.uid));
        // An empty shownCard is the sign that the hint has ended.
        Assert.Equal(ends, hint.shownCard == null);
    }

    // ---- opponents' plays out of view ----

    private static PlayEnemyActionControl[] Markers(HudBattle b) =>
        b.Hud.battlefield!.unitsContent!.GetComponentsInChildren<PlayEnemyActionControl>();

    /// <summary>
    /// Raises the event directly, so no unit is spawned and no manpower spent. Player 2 is the
    /// opponent here, as the battles that use it are 1v1.
    /// </summary>
    private static void Play(HudBattle b, string card, int z) => Game.ClientEventsHelper!.onPlayCard!(new PlayCardEvent
    {
        type = SimEventType.PlayCard, playerId = 2, cardUid = card, count = 2,
        position = FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.Create(z)),
    });

    [Fact]
    public void A_play_whose_entry_is_in_view_leaves_no_marker()
    {
        using var b = new HudBattle();
        Play(b, "rd_rifle", 0);
        Assert.Empty(Markers(b));
    }

    [Theory]
    [InlineData("rd_rifle", false)]
    [InlineData("bl_heli", true)]   // 75 high: pinned to the top corner
    public void A_play_out_of_view_is_parked_for_a_frame_then_pinned_to_the_right_edge(string card, bool corner)
    {
        using var b = new HudBattle();
        // The marker exists as soon as the event returns, but it waits at PARKED until the next
        // frame places it.
        Play(b, card, 4000);
        var marker = Assert.Single(Markers(b));
        Assert.Equal("x2", marker.unitAmount!.Text);
        Assert.Equal(PlayEnemyActionControl.PARKED, marker.Transform.Position);
        b.Step();
        var hudCam = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var screen = hudCam.WorldToScreenPoint(marker.Transform.Position);
        Assert.Equal(hudCam.PixelRect.Width, screen.X, 1);
        if (corner)
            Assert.Equal(hudCam.PixelRect.Height, screen.Y, 1);
        // With the pivot in its top right corner, a marker placed on the right edge extends inward
        // and stays visible.
        Assert.Equal(new Vector2(1, 1), marker.rectTransform.Pivot);
        Assert.False(marker.goToHide);
    }

    /// <summary>
    /// Stands in for the figurine renderer: it records each requested path and returns a tiny
    /// texture named after the file, which the test later recognises by the sprite's name.
    /// </summary>
    private sealed class CountingFigurines : IImageGenerator
    {
        public readonly List<string> Made = new();

        public Texture2D Generate(string path)
        {
            Made.Add(path);
            return new Texture2D(4, 4, Path.GetFileNameWithoutExtension(path));
        }
    }

    /// <summary>
    /// The figurines an opponent's play shows over the field are made while the battle loads: the marker of a play
    /// of any card in the opponent's deck shows a kept image and makes none (each was rendered, read back and scaled
    /// at its first play, megabytes in one frame).
    /// </summary>
    [Fact]
    public void An_opponents_play_shows_a_figurine_made_at_loading()
    {
        var figurines = new CountingFigurines();
        // Has to be registered before the battle is built, because the figurines are requested
        // during loading. The prefix limits it to images whose name starts with rd_. Being
        // declared first, it is disposed after the battle.
        using var registration = Assets.RegisterImageGenerator("UI/Generated/Figurines/rd_", figurines);
        using var b = new HudBattle();
        // The deck entries are untyped dictionaries, so the uid is looked up by key. Team 2 is the
        // opponent's side.
        var enemyCards = b.Runner.CurrentMatch.players.Where(p => p.team == 2).SelectMany(p => p.deck)
            .Select(e => (string)Utils.TryGetDict(e)!["uid"]!).ToList();
        Assert.NotEmpty(enemyCards);
        Assert.All(enemyCards, c => Assert.Contains(figurines.Made, m => m.Contains(c + "_figurine", StringComparison.Ordinal)));

        // The count is taken after loading, so any figurine generated by the play itself would
        // raise it.
        var made = figurines.Made.Count;
        var card = enemyCards.First(c => !c.Contains("base", StringComparison.Ordinal));
        Play(b, card, 4000);
        b.Step(2);
        var marker = Assert.Single(Markers(b));
        Assert.StartsWith(card + "_figurine", marker.unitImage!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal(made, figurines.Made.Count);
    }
}
