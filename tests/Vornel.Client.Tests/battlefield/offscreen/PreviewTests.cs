using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Tests.Battlefield;

namespace Vornel.Tests.Offscreen;

using Vornel.Client.App;
using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;

[Collection(GlobalState.Name)]
public class PreviewTests
{
    /// <summary>A 1v1 AI battle with its map loaded, the off-screen renderers present.</summary>
    private sealed class Field : System.IDisposable
    {
        public readonly BattlefieldStage Stage;
        public readonly OffscreenRenderers Renderers;

        /// <summary>
        /// The battle is started first, and the renderers are in Game before LoadMap, so that both
        /// the map load and the first step run with them in place.
        /// </summary>
        public Field(bool swapped = false, StaticData? data = null)
        {
            Stage = new BattlefieldStage(data);
            Stage.StartBattle(1, "forest", swapped: swapped);
            Renderers = OffscreenTemplates.Build(new SceneObject("UI").Transform);
            Game.OffscreenRenderers = Renderers;
            Stage.LoadMap("forest");
            Stage.Step();
        }

        public WorldManager World => Stage.World;

        /// <summary>
        /// Falls back to a newly built card when Self holds none with this uid, so a test can name
        /// a unit whether or not the battle dealt it.
        /// </summary>
        public Sim.Card Card(string uid) =>
            Stage.Runner.Self!.FindCardByUid(uid) ?? new Sim.Card(Stage.Runner.SimulationContext!, uid, 1, null, 9);

        public float HalfLength => Stage.Runner.MapLength / 2;

        public void Dispose()
        {
            Game.OffscreenRenderers = null;
            Stage.Dispose();
        }
    }

    /// <summary>
    /// The x passed in is not used for this card: the quads stand at HalfLength. The z is snapped,
    /// 42 to 40 and -61 to -60, and the formation offset for each index is added afterwards.
    /// </summary>
    [Fact]
    public void A_preview_stands_on_the_spawn_line_spread_by_the_formation_and_keeps_its_z_when_the_snapped_z_is_zero()
    {
        using var f = new Field();
        var card = f.Card("bl_rifle");
        f.World.SpawnPreviewUnits(card, 100, 42, 3, null);
        // Copied with ToList because DestroyPreviewUnits empties the live list, while the last
        // assertion still needs the quads.
        var quads = f.World.unitPreviews.quadPreviews.ToList();
        Assert.Equal(3, quads.Count);
        var record = f.Stage.StageData.entities!["bl_rifle"];
        for (var i = 0; i < 3; i++)
        {
            var offset = f.Stage.Runner.GetSquadOffsetForRadius(i, 3, record.RadiusXZ, Sim.Fixed.Create(40));
            Assert.Equal(new Vector3(f.HalfLength + (float)offset.x.ToDouble(), 0, 40 + (float)offset.z.ToDouble()), quads[i].Transform.LocalPosition);
        }
        // The move to -61 sets the z to -60. The next one, to 2, snaps to 0 and is ignored, so the
        // first quad must still be at -60 plus its offset.
        f.World.UpdatePreviewUnits(card, 100, -61);
        f.World.UpdatePreviewUnits(card, 100, 2);
        Assert.Equal(-60 + (float)f.Stage.Runner.GetSquadOffsetForRadius(0, 3, record.RadiusXZ, Sim.Fixed.Create(-60)).z.ToDouble(),
            quads[0].Transform.LocalPosition.Z);
        // Destroying hands the quads back to the pool: they leave the list but live on as children
        // of the pool's transform.
        f.World.DestroyPreviewUnits();
        Assert.Empty(f.World.unitPreviews.quadPreviews);
        Assert.Same(f.World.unitPreviewPool!.Transform, quads[0].Transform.Parent);
    }

    /// <summary>
    /// Unlike the rifle card above, this one follows the pointer in x as well: 102 snaps to 100 and
    /// -47 to -45, with no offset for the single unit.
    /// </summary>
    [Fact]
    public void An_entity_placed_where_it_is_dropped_is_previewed_at_the_dragged_x()
    {
        using var f = new Field();
        f.World.SpawnPreviewUnits(f.Card("bl_missiledef"), 102, -47, 1, null);
        var p = f.World.unitPreviews.quadPreviews.Single().Transform.LocalPosition;
        Assert.Equal((100f, -45f), (p.X, p.Z));
    }

    /// <summary>
    /// Swapping negates both coordinates, so (100, 45) shows at (-100, -45). The inputs already lie
    /// on snapped values, which leaves the sign as the only difference.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, -1, -1)]
    public void With_the_teams_swapped_a_preview_is_shown_mirrored(bool swapped, int sx, int sz)
    {
        using var f = new Field(swapped);
        var card = f.Card("bl_missiledef");
        f.World.SpawnPreviewUnits(card, 100, 45, 1, null);
        var p = f.World.unitPreviews.quadPreviews.Single().Transform.LocalPosition;
        Assert.Equal((sx * 100f, sz * 45f), (p.X, p.Z));
    }

    /// <summary>
    /// The preview quads stay inactive until renderFinished turns true, two steps later. The
    /// predicted quad spawned after that uses the finished image, so it is active without another
    /// step.
    /// </summary>
    [Fact]
    public void Preview_quads_wait_for_their_image_and_predicted_quads_show_at_once()
    {
        using var f = new Field();
        var card = f.Card("bl_tank");
        f.World.SpawnPreviewUnits(card, 100, 0, 2, null);
        Assert.False(f.World.renderFinished);
        Assert.All(f.World.unitPreviews.quadPreviews, q => Assert.False(q.SceneObject.ActiveSelf));
        f.Stage.Step(2);
        Assert.True(f.World.renderFinished);
        Assert.All(f.World.unitPreviews.quadPreviews, q => Assert.True(q.SceneObject.ActiveSelf));
        f.World.SpawnPredictedUnits(card, 100, 0, 1, 7);
        Assert.True(f.World.predictedEntities[7].quadPreviews.Single().SceneObject.ActiveSelf);
        // Each quad shows the lent renderer's image through its own material, and counts as shown for it.
        var reference = f.Renderers.FindRenderer("bl_tank")!;
        // Two preview quads and one predicted quad share the renderer, hence 3. The camera may go
        // off only when removing them brings the count to 0.
        Assert.Equal(3, reference.RefCount);
        Assert.All(f.World.unitPreviews.quadPreviews, q => Assert.Same(reference.renderer.Pool["bl_tank"].texture.renderTexture,
            q.quadMesh!.Material!.MainTexture));
        // Key 7 is still taken, so a second spawn under it throws. Destroying an unknown key, as
        // with 12345 below, does nothing.
        Assert.Throws<InvalidOperationException>(() => f.World.SpawnPredictedUnits(card, 0, 0, 1, 7));
        f.World.DestroyPredictedUnits(7);
        f.World.DestroyPredictedUnits(12345);
        Assert.Empty(f.World.predictedEntities);
        f.World.DestroyPreviewUnits();
        Assert.Equal(0, reference.RefCount);
        Assert.False(reference.renderer.offscreenCam!.Enabled);
    }

    /// <summary>
    /// With system memory overridden to 512, predicted units go into unitPreviews and quadPreviews
    /// stays empty. The override is declared after the field and so is undone before the field is
    /// disposed.
    /// </summary>
    [Fact]
    public void Greyed_units_stand_in_on_a_low_memory_device_and_only_toon_materials_change()
    {
        using var f = new Field();
        using var low = QualityManager.OverrideSystemMemory(512);
        var card = f.Card("bl_rifle");
        f.World.SpawnPredictedUnits(card, 100, 0, 2, 3);
        var units = f.World.predictedEntities[3].unitPreviews;
        Assert.Equal(2, units.Count);
        Assert.Empty(f.World.predictedEntities[3].quadPreviews);
        var renderers = units[0].GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers)
        {
            // Particle renderers are left out because the shader swap is not required of them;
            // empty material slots are passed over too.
            if (r is ParticleRenderer)
                continue;
            for (var i = 0; i < r.MaterialCount; i++)
                if (r.GetSharedMaterial(i) is { } m)
                    Assert.DoesNotContain("Toon", m.Shader.Name, StringComparison.Ordinal);
        }
        // Guards the loop above, which would also pass if the unit had no materials: at least one
        // must have been switched to the desaturating shader.
        Assert.Contains(renderers.SelectMany(r => Enumerable.Range(0, r.MaterialCount).Select(r.GetSharedMaterial)),
            m => m?.Shader.Name == SceneShaders.OPAQUE_DESATURATE);
        // Kept in a local because the entry under key 3 is gone after the destroy. The unit may
        // then be either on its way back to its pool or already free.
        var first = units[0];
        Assert.Same(f.World.previewQuadsRoot, first.Transform.Parent);
        f.World.DestroyPredictedUnits(3);
        Assert.True(first.isReleasing || first.isFree);
    }
}
