/*
 * Checks the HUD layer that ties the screen to the board: turning screen points into ground
 * points, marking opponents' card plays and showing the deploy zones. Ground tests start from a
 * known map point, project it to the screen with Over and let the layer turn it back, so results
 * compare in map units. The other tests raise the client or preview events directly and look at
 * what the layer then holds. Each test has its own BattleRig; the placed AR table and the
 * registered marker template outlive a rig and are put back by the test that set them.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Sim;
using Vornel.Tests.BattleMap;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Ui.Hud;

[Collection(GlobalState.Name)]
public class BattlefieldLayerTests
{
    /// <summary>The screen point over a point of the map's own space.</summary>
    private static Vector2 Over(BattleRig rig, float x, float z)
    {
        // Goes from map space to world space first, since the camera knows only the latter.
        var s = rig.Camera.cam!.WorldToScreenPoint(rig.Map.Transform.TransformPoint(new Vector3(x, 0, z)));
        return new Vector2(s.X, s.Y);
    }

    private static PlayBattlefieldControl Layer(BattleRig rig) => rig.Hud.battlefield!;

    [Theory]
    [InlineData(100f, 20f, 0, 0, 100f)]
    [InlineData(340f, 60f, 0, 0, 340f)]
    [InlineData(330f, 60f, 50, 0, 300f)]    // the card's margin from the player's own end
    [InlineData(-340f, -60f, 0, 60, -290f)] // its margin from the far end
    public void A_ground_hit_is_the_maps_own_point_with_x_kept_in_the_placement_band(float x, float z, int xMin, int xMax, float expected)
    {
        using var rig = new BattleRig();
        // The board ends at x = 350 and -350, and each margin shortens one end: 330 with a margin
        // of 50 comes back as 350 - 50 = 300, and -340 with 60 as -350 + 60 = -290. Z passes
        // unchanged. Being moved into the band still counts as valid and leaves correctedPoint
        // null, which belongs to the restriction circle alone.
        var hit = Layer(rig).GetGroundHit(Over(rig, x, z), xMin, xMax);
        Assert.True(hit.isOverBattlefield);
        Assert.True(hit.isValidPosition);
        Assert.Null(hit.correctedPoint);
        Assert.Equal(expected, hit.hitPoint.X, 1);
        Assert.Equal(z, hit.hitPoint.Z, 1);
    }

    [Fact]
    public void A_card_brings_its_own_placement_margins_and_no_card_none()
    {
        using var rig = new BattleRig();
        // Only a card with a margin above zero can show that the layer reads it.
        var card = rig.Runner.Self!.cards.Values.First(c => c.entMinPlaceX.ToInt() > 0);
        var at = Over(rig, 349, 0);
        Assert.Equal(350 - card.entMinPlaceX.ToInt(), Layer(rig).GetGroundHit(at, card).hitPoint.X, 1);
        Assert.Equal(349f, Layer(rig).GetGroundHit(at, (Sim.Card?)null).hitPoint.X, 1);
    }

    [Fact]
    public void Off_the_board_there_is_no_ground_hit_and_the_point_is_zero()
    {
        using var rig = new BattleRig();
        // Has to be a pixel above the board in the rig's view; another camera or screen size would
        // need another point.
        var sky = new Vector2(640, 715);
        var hit = Layer(rig).GetGroundHit(sky, 0, 0);
        Assert.False(hit.isOverBattlefield);
        Assert.Equal(Vector3.Zero, hit.hitPoint);
        // Zero is also the middle of the board, so a caller who must tell the two apart has to ask
        // isOverBattlefield.
        Assert.Equal(Vector3.Zero, Layer(rig).GetBattlefieldCoords(sky, null, true));
    }

    [Fact]
    public void A_restriction_circle_takes_its_rim_moves_the_band_around_it_onto_it_and_refuses_what_lies_beyond()
    {
        using var rig = new BattleRig();
        var layer = Layer(rig);
        var at = Over(rig, 300, 30);
        // The trip to the screen and back rounds, so the circles are built around the point the
        // layer really returns and not around (300, 30).
        var p = layer.GetGroundHit(at, 0, 0).hitPoint;
        // Centres on the hit's own line, so that its distance is exactly the radius or the radius plus the band.
        var onRim = p.X - 64;
        // The sphere keeps the ground's z in its Y component. The radius is taken back from the
        // rounded centre, so the hit lies on the rim and not a hair beyond it.
        layer.restrictionCircle = new PlayBattlefieldControl.Sphere(new Vector3(onRim, p.Z, 0), p.X - onRim);
        var rim = layer.GetGroundHit(at, 0, 0);
        Assert.True(rim.isValidPosition);
        Assert.Null(rim.correctedPoint);

        var centre = p.X - 128;
        var reach = p.X - centre;
        // The hit is 128 from the centre and the radius 78, so it lies 50 outside, the widest
        // distance still accepted. The hit itself stays as it was and correctedPoint holds the
        // nearest rim point, 50 closer to the centre.
        layer.restrictionCircle = new PlayBattlefieldControl.Sphere(new Vector3(centre, p.Z, 0), reach - 50);
        var band = layer.GetGroundHit(at, 0, 0);
        Assert.True(band.isValidPosition);
        Assert.Equal(p, band.hitPoint);
        var moved = band.correctedPoint!.Value;
        Assert.Equal(0f, moved.Y);
        Assert.Equal(centre + reach - 50, moved.X, 3);
        Assert.Equal(p.Z, moved.Z, 3);
        // The last argument chooses between the corrected point and the raw hit.
        Assert.Equal(moved, layer.GetBattlefieldCoords(at, null, true));
        Assert.Equal(p, layer.GetBattlefieldCoords(at, null, false));

        // A hundredth more than 50 outside is refused: still over the battlefield, but neither
        // valid nor corrected.
        layer.restrictionCircle = new PlayBattlefieldControl.Sphere(new Vector3(centre, p.Z, 0), reach - 50.01f);
        var beyond = layer.GetGroundHit(at, 0, 0);
        Assert.True(beyond.isOverBattlefield);
        Assert.False(beyond.isValidPosition);
        Assert.Null(beyond.correctedPoint);
    }

    [Theory]
    [InlineData(2, "rd_rifle", 1)]
    [InlineData(1, "bl_rifle", 0)]      // the local player
    [InlineData(2, "rd_missiledef", 0)] // spawned at once: nothing to warn of
    [InlineData(99, "rd_rifle", 0)]     // no such player
    public void An_opponents_card_play_puts_a_marker_among_the_unit_bars(int playerId, string card, int markers)
    {
        using var rig = new BattleRig();
        using var marker = new MarkerTemplate();
        var layer = Layer(rig);
        // Set before the event, because the layer makes its marker from this template while
        // handling it.
        layer.enemyActionTemplate = marker.Control;
        // Far off to the side: a marker whose entry point is in view goes at once.
        var play = new PlayCardEvent
        {
            type = SimEventType.PlayCard, playerId = playerId, cardUid = card, count = 1,
            position = FixedV3.Create(Fixed.ZERO, Fixed.ZERO, Fixed.Create(4000)),
        };
        // With one player a side, id 1 is the local player and 2 the opponent. The marker must
        // keep this very event object, not a copy.
        Game.ClientEventsHelper!.onPlayCard!(play);
        var shown = layer.unitsContent!.GetComponentsInChildren<PlayEnemyActionControl>();
        Assert.Equal(markers, shown.Length);
        if (markers > 0)
            Assert.Same(play, shown[0].data);
    }

    [Fact]
    public void A_teammates_card_play_shows_no_marker()
    {
        // Two players a side turn id 2 into a teammate. The card is one that does bring a marker
        // when an opponent plays it, so only the team makes the difference.
        using var rig = new BattleRig(perSide: 2);
        using var marker = new MarkerTemplate();
        var layer = Layer(rig);
        layer.enemyActionTemplate = marker.Control;
        Game.ClientEventsHelper!.onPlayCard!(new PlayCardEvent { type = SimEventType.PlayCard, playerId = 2, cardUid = "rd_rifle" });
        Assert.Empty(layer.unitsContent!.GetComponentsInChildren<PlayEnemyActionControl>());
    }

    [Fact]
    public void Card_previews_show_and_hide_the_deploy_zone_unless_the_zone_is_switched_off()
    {
        using var rig = new BattleRig();
        var layer = Layer(rig);
        var helper = rig.Hud.fxHelper!;
        helper.startPreview!();
        var zone = layer.sprintZone!;
        Assert.True(zone.shown);
        Assert.Same(rig.Stage.World.GetWorldContentObject()!.Transform, zone.Transform.Parent);
        helper.endPreview!();
        Assert.False(zone.shown);
        // Switching the zone off makes the next preview leave it hidden; after switching it on
        // again, a new preview shows it.
        rig.Hud.ToggleSprintZone(false);
        helper.startPreview!();
        Assert.False(zone.shown);
        rig.Hud.ToggleSprintZone(true);
        helper.startPreview!();
        Assert.True(zone.shown);
    }

    [Fact]
    public void Once_the_ar_table_is_placed_a_second_zone_stays_shown_as_its_outline_just_above_the_board()
    {
        using var rig = new BattleRig();
        var layer = Layer(rig);
        // A frame without a placed table comes first, to show that the outline isn't made early.
        rig.Step();
        Assert.Null(layer.arSprintZone);
        // The flag is static, so the finally block must clear it even when an assertion fails, or
        // later tests would run with a placed table.
        ArTables.SetPlaced(true);
        try
        {
            rig.Step();
            var outline = layer.arSprintZone!;
            Assert.True(outline.shown);
            Assert.Same(rig.Stage.World.GetWorldContentObject()!.Transform, outline.Transform.Parent);
            Assert.Equal(0.2f, outline.Transform.Position.Y, 4);
            Assert.Equal(SceneShaders.UNLIT_TRANSPARENT, outline.battleFieldMesh!.mRenderer!.Material!.Shader.Name);
            Assert.Equal(0f, outline.battleFieldMesh.zoneSplit);
            // A further frame must reuse the outline instead of building another.
            rig.Step();
            Assert.Same(outline, layer.arSprintZone);
        }
        finally
        {
            ArTables.SetPlaced(false);
        }
    }

    /// <summary>A marker template at a path of its own while the test runs.</summary>
    private sealed class MarkerTemplate : System.IDisposable
    {
        /// <summary>
        /// A fresh path for each instance keeps the registration from colliding with another
        /// template.
        /// </summary>
        private readonly string _path = "UI/Tests/EnemyAction-" + Guid.NewGuid().ToString("N") + ".prefab";

        /// <summary>
        /// Registers a builder that puts the bare control on a rect root, then takes the control
        /// from that template.
        /// </summary>
        public MarkerTemplate() =>
            Control = Vornel.Client.Ui.Framework.Control.TemplateOf<PlayEnemyActionControl>(Templates.Register(_path, static root => root.AddComponent<PlayEnemyActionControl>(), rectRoot: true));

        public PlayEnemyActionControl Control { get; }

        /// <summary>
        /// Declared after the rig in the tests, the template is disposed before it.
        /// </summary>
        public void Dispose() => Templates.Unregister(_path);
    }
}
