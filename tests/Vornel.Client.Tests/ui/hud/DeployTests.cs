/*
 * Checks where a dragged card's ground marker stands, which strips, range or bomber picture it
 * shows, how spawned units are previewed, and how a point of the view becomes a point of the
 * simulation. DeployData prepares the changed tables once, Field starts a battle on them and
 * clones markers, and the tests feed those markers made-up ground hits instead of moving a mouse.
 * The expected numbers rest on the 600 by 400 board, so changing its size means changing them too.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;
using Vornel.Tests.Battlefield;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The game's tables with the forest board 600 long and 400 wide and two more cards whose uids name the fire
/// bomber and the warthog pictures (copies of the bombers), built once per test process.
/// </summary>
internal static class DeployData
{
    private static StaticData? _data;
    private static readonly object _lock = new();

    public static StaticData Data
    {
        get
        {
            // Held for the whole build, so that a second caller waits for the finished tables
            // instead of building its own.
            lock (_lock)
            {
                if (_data != null)
                    return _data;
                var content = Path.Combine(AppContext.BaseDirectory, "content", "data");
                var folder = Path.Combine(Path.GetTempPath(), "vornel-deploy-data-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
                try
                {
                    // The edits are made on a copy in a temporary folder with a unique name, so
                    // the content folder that other tests read stays unchanged.
                    foreach (var file in Directory.GetFiles(content))
                        File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
                    Edit(Path.Combine(folder, "forest.json"), j =>
                    {
                        j["length"] = 600L;
                        j["width"] = 400L;
                    });
                    // Both tables get the new uids, since a card and the entity it spawns are
                    // looked up separately.
                    foreach (var table in new[] { "entities.json", "cards.json" })
                        Edit(Path.Combine(folder, table), j =>
                        {
                            j["bk_firebomber"] = Renamed(j["bl_bomber"], "bk_firebomber");
                            j["bl_warthog"] = Renamed(j["bl_bomber"], "bl_warthog");
                        });
                    var data = StaticData.FromFolder(folder);
                    // Taken over from the stage's already loaded data instead of from the folder.
                    data.entitiesProperties = BattlefieldStage.Data.entitiesProperties;
                    return _data = data;
                }
                finally
                {
                    // Also runs when loading throws; _data is then still null, and the next caller
                    // builds again.
                    Directory.Delete(folder, true);
                }
            }
        }
    }

    private static object Renamed(object? record, string uid)
    {
        // Going through text makes a deep copy, so the new uid does not end up in the bomber's own
        // record.
        var copy = Json.DeserializeObject(Json.Serialize(record))!;
        copy["uid"] = uid;
        return copy;
    }

    private static void Edit(string file, Action<Dictionary<string, object?>> edit)
    {
        var json = Json.DeserializeObject(File.ReadAllText(file))!;
        edit(json);
        File.WriteAllText(file, Json.Serialize(json));
    }
}

[Collection(GlobalState.Name)]
public class DeployTests
{
    /// <summary>A 1v1 AI battle on the deploy board, its map scene loaded, with the card-play templates.</summary>
    private sealed class Field : System.IDisposable
    {
        public readonly BattlefieldStage Stage;

        public Field(bool swapped = false, StaticData? data = null)
        {
            // The order counts: the battle comes before its map, and the templates must be
            // registered before Marker can find one. The last step lets the new scene run a frame.
            Stage = new BattlefieldStage(data ?? DeployData.Data);
            Stage.StartBattle(1, "forest", swapped: swapped);
            Stage.LoadMap("forest");
            UITemplates.RegisterAll();
            Stage.Step();
        }

        public Sim.Card Card(string uid)
        {
            var self = Stage.Runner.Self!;
            // Takes the player's own card if the deck has it; otherwise a card is made up, so a
            // test can use uids that are in no deck.
            return self.FindCardByUid(uid) ?? new Sim.Card(Stage.Runner.SimulationContext!, uid, 1, null, 9);
        }

        public WorldDragControl Marker(string uid, PlayBattlefieldControl? battlefield = null)
        {
            var template = Control.TemplateOf<WorldDragControl>(Templates.Find(CardPlayTemplates.MARKER_PATH)!);
            var marker = Control.Clone(template);
            marker.Transform.SetParent(Stage.World.GetWorldContentObject()!.Transform, keepWorldPose: false);
            var card = Card(uid);
            // Setting data comes last, once the marker hangs under the world content, and makes it
            // show the card's pictures and ranges; the tests read them without a further step.
            marker.data = new WorldDragControl.Data(card, UnitsPool.Alloc(card.entityUid, null), null, battlefield);
            return marker;
        }

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// A hit on the ground at height 0; GroundHit(false) is its counterpart for a pointer off the
    /// battlefield.
    /// </summary>
    private static PlayBattlefieldControl.GroundHit Hit(float x, float z) => new(true, new Vector3(x, 0, z), true, null);

    /// <summary>
    /// The board runs from -300 to 300 in x and -200 to 200 in z, and a hit beyond is clamped:
    /// (350, -260) becomes (300, -200). The left strip is 300 - x long and the right one 300 + x,
    /// so x = -100 gives 400 and 200, together always the 600 of the board.
    /// </summary>
    [Theory]
    [InlineData(350, -260, 300, -200, 0, 600)]
    [InlineData(-100, 30, -100, 30, 400, 200)]
    [InlineData(-400, 500, -300, 200, 600, 0)]
    public void The_marker_stands_on_the_board_and_its_strips_reach_both_ends(float hx, float hz, float x, float z, float left, float right)
    {
        using var f = new Field();
        var marker = f.Marker("bl_rifle");
        marker.UpdatePosition(Hit(hx, hz), 0);
        Assert.Equal(new Vector3(x, 2, z), marker.Transform.LocalPosition);
        Assert.Equal(left, marker.leftArrows!.sizeX);
        Assert.Equal(right, marker.rightArrows!.sizeX);
        // The texture repeats 25 times over 600, once every 24 units, so the arrows keep their
        // size however long the strip is: 400 gives 16.667 repeats. The minus sign mirrors the
        // left strip's arrows.
        Assert.Equal(-left * 25 / 600, marker.leftArrows.mRenderer!.Material!.GetTextureScale(Engine.Rendering.Material.MAIN_TEX).X, 3);
        Assert.Equal(right * 25 / 600, marker.rightArrows.mRenderer!.Material!.GetTextureScale(Engine.Rendering.Material.MAIN_TEX).X, 3);
        // The strip is opaque at the marker and fades toward its far end.
        var colours = marker.leftArrows.mesh!.ColorSpan;
        Assert.Equal(new[] { 255, 0, 0, 255 }, colours.ToArray().Select(c => (int)c.A));
        // Off the battlefield it stays where it was.
        marker.UpdatePosition(new PlayBattlefieldControl.GroundHit(false), 0);
        Assert.Equal(new Vector3(x, 2, z), marker.Transform.LocalPosition);
    }

    /// <summary>
    /// The rifle shows both strips, the mortar only the left and the missile defence only the
    /// right; a disabled sprint zone hides the rifle's two.
    /// </summary>
    [Theory]
    [InlineData("bl_rifle", false, true, true)]
    [InlineData("bl_mortar", false, true, false)]
    [InlineData("bl_missiledef", false, false, true)]
    [InlineData("bl_rifle", true, false, false)]
    public void The_strips_follow_how_the_card_deploys(string uid, bool zoneDisabled, bool left, bool right)
    {
        using var f = new Field();
        var battlefield = new SceneObject("battlefield", rectTransform: true).AddComponent<PlayBattlefieldControl>();
        battlefield.sprintZoneDisabled = zoneDisabled;
        var marker = f.Marker(uid, battlefield);
        // A miss does not move the marker but still refreshes which strips are shown.
        marker.UpdatePosition(new PlayBattlefieldControl.GroundHit(false), 0);
        Assert.Equal((left, right), (marker.leftArrows!.SceneObject.ActiveSelf, marker.rightArrows!.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("bk_bomber", "bomberRange")]
    [InlineData("bl_bomber", "bomberRange")]
    [InlineData("bk_firebomber", "firebomberRange")]
    [InlineData("bl_warthog", "warthogRange")]
    public void Bombers_fire_bombers_and_the_warthog_show_their_picture(string uid, string picture)
    {
        using var f = new Field();
        var marker = f.Marker(uid);
        var pictures = new Dictionary<string, Engine.Rendering.SpriteRenderer>
        {
            ["bomberRange"] = marker.bomberRange!,
            ["firebomberRange"] = marker.firebomberRange!,
            ["warthogRange"] = marker.warthogRange!,
        };
        // Checks all three pictures, so the two that do not belong to the card must be off.
        foreach (var (name, p) in pictures)
            Assert.Equal(name == picture, p.SceneObject.ActiveSelf);
        // Their bombs are previewed around the marker, so no range disc is drawn.
        Assert.Equal((0f, 0f), (marker.rh!.minRange, marker.rh.maxRange));
        Assert.NotEmpty(marker.spawnPreviews.unitPreviews);
    }

    [Theory]
    [InlineData("bl_rifle", false)]
    [InlineData("bl_mortar", true)]
    public void A_deploying_card_shows_its_attack_range_and_a_card_that_only_walks_shows_none(string uid, bool ring)
    {
        using var f = new Field();
        var marker = f.Marker(uid);
        Assert.Equal(ring, marker.rh!.maxRange > 0);
        Assert.False(marker.bomberRange!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Helitroops_are_previewed_in_formation_and_other_spawns_in_a_row()
    {
        using var f = new Field();
        var heli = f.Card("bl_helitroop");
        var soldier = f.Stage.StageData.entities!["bl_rifle"];
        var v = f.Stage.Runner.GetSquadOffsetForRadius(2, 4, soldier.RadiusXZ, Sim.Fixed.ZERO);
        // The formation's x and z become the preview's x and y, with z at 0, because the previews
        // are laid out in a flat plane.
        Assert.Equal(new Vector3((float)v.x.ToDouble(), (float)v.z.ToDouble(), 0), WorldDragControl.CalculateSpawnUnitPreviewPosition(heli, 4, soldier, 2, f.Stage.Runner));
        // In a row, a unit stands its index times the soldier's width along x, so index 2 is two
        // widths from the start.
        Assert.Equal(new Vector3(2 * soldier.Dimensions.X, 0, 0), WorldDragControl.CalculateSpawnUnitPreviewPosition(f.Card("bl_rifle"), 4, soldier, 2, f.Stage.Runner));
    }

    /// <summary>
    /// Truncation goes toward zero: -3.2 becomes -3, not -4, and 0.9 becomes 0. Swapped teams
    /// negate x, and z only if the data flips it: (-2.7, 5) gives (2, -5) with the flip and (2, 5)
    /// without. Unswapped, the flip has no effect.
    /// </summary>
    [Theory]
    [InlineData(false, true, 12.7f, -3.2f, 12, -3)]
    [InlineData(true, true, 12.7f, -3.2f, -12, 3)]
    [InlineData(true, true, -2.7f, 5f, 2, -5)]
    [InlineData(true, false, -2.7f, 5f, 2, 5)]
    [InlineData(false, true, -2.7f, 0.9f, -2, 0)]
    public void A_point_of_the_view_is_played_truncated_and_mirrored_back_to_the_real_team(bool swapped, bool zFlip, float x, float z, int rx, int rz)
    {
        using var f = new Field(swapped, zFlip ? BattlefieldStage.Data : BattlefieldStage.DataWithoutZFlip);
        Assert.Equal((rx, rz), PlayCardDragControl.ToRealTeam(new Vector3(x, 0, z), f.Stage.Runner));
    }
}
