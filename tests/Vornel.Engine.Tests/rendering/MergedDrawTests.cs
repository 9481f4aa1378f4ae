using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// The device merges runs of alike mesh draws into one draw of vertices moved to world space on the CPU: the
/// picture must be the one the same draws give drawn one by one.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class MergedDrawTests
{
    private const int W = 480;
    private const int H = 270;

    // Rotated, unevenly scaled and mirrored figures of one material (normals must turn with them), some under
    // equal tints held by separate blocks, one under another tint, and a point light; with ownMaterials every
    // figure has its own copy of the material, so nothing can merge.
    private static (Color32[] pixels, int draws, int batches) Draw(bool ownMaterials)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vornel-merged-{Guid.NewGuid():N}.png");
        try
        {
            using var host = new EngineHost(new RaylibBackend(W, H, "merged", targetFps: 0, resizable: false));
            Lighting.Ambient = new Color(0.3f, 0.3f, 0.35f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Intensity = 0.8f;
            sun.Transform.LocalEulerAngles = new Vector3(40, -60, 0);
            var cam = SceneKit.Camera(new Vector3(0, 5, -9), new Vector3(0, 0, 0), 50);
            cam.Background = new Color(0.1f, 0.1f, 0.12f);
            var plastic = SceneKit.Toon(Color.White, "plastic");
            var cube = SceneKit.FaceColouredCube(1f, Color.Red, Color.Green, Color.Blue, new Color(1, 1, 0), new Color(0, 1, 1), Color.White);
            var sphere = MeshPrimitives.Sphere(0.6f, 10, 14);
            var blue = new Color(0.3f, 0.5f, 1f);
            for (var i = 0; i < 12; i++)
            {
                var r = SceneKit.Object("figure " + i, i % 3 == 2 ? sphere : cube,
                    new Vector3(i % 4 * 2.2f - 3.3f, 0, i / 4 * 2f - 2f), ownMaterials ? new Material(plastic) : plastic);
                r.Transform.LocalEulerAngles = new Vector3(i * 17f, i * 31f, i * 7f);
                r.Transform.LocalScale = new Vector3(i == 6 ? -1f : 1f, 1f + i % 2 * 0.6f, 1f - i % 3 * 0.2f);
                if (i % 4 != 1)
                    continue;
                var block = new PropertyBlock();
                block.SetColor(Material.COLOR, i == 9 ? Color.Red : blue);
                r.SetPropertyBlock(block);
            }
            host.Step(1.0 / 60.0);
            host.RequestScreenshot(shot);
            host.Step(1.0 / 60.0);
            var image = ImageCodec.Decode(File.ReadAllBytes(shot), ".png", "shot")!;
            return ([.. image.Pixels], RenderStats.MeshDraws, RenderStats.MeshBatches);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DisplayFact]
    public void Merged_draws_give_the_picture_of_the_same_draws_drawn_one_by_one()
    {
        Display.Require();
        var (merged, draws, batches) = Draw(ownMaterials: false);
        var (alone, aloneDraws, aloneBatches) = Draw(ownMaterials: true);
        Assert.Equal(12, draws);
        Assert.Equal(12, aloneDraws);
        Assert.Equal(12, aloneBatches);
        // The plain run, the blue pair (two blocks of equal values), the red one, the mirrored one.
        Assert.Equal(4, batches);
        Assert.Equal(alone.Length, merged.Length);
        int lit = 0, differ = 0;
        for (var i = 0; i < merged.Length; i++)
        {
            Color32 a = merged[i], b = alone[i];
            if (a.R + a.G + a.B > 150)
                lit++;
            if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 8)
                differ++;
        }
        Assert.True(lit > merged.Length / 20, $"only {lit} lit pixels: the figures did not draw");
        // Rounding may move an edge pixel, never a face.
        Assert.True(differ <= merged.Length / 500, $"{differ} of {merged.Length} pixels differ");
    }
}
