/*
 * Checks which node of the figurine editor frames an entity, and how a texture is shrunk. The
 * framing test builds the editor from its template on a headless host, asks GetTransfo for a node
 * and then steps one frame so that start-up work has run. The scaling test works on bare textures:
 * it fills a gradient from which the sampled position can be read back, then repeats the work with
 * one worker and expects identical pixels.
 */
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Tests.Figurines;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;

[Collection(GlobalState.Name)]
public class FigurineEditorTests
{
    private static EntityData Record(string type, long scale) =>
        new(new Dictionary<string, object?> { ["uid"] = "fixture", ["type"] = type, ["figurineScale"] = scale });

    /// <summary>
    /// A null parent means that only the node's own name is checked. Scales 1 to 3 of the ground
    /// types land on a scale root below the type, while heli with 0 and plane with 4 land on the
    /// type node itself.
    /// </summary>
    [Theory]
    [InlineData("infantry", 1, "Scale1", "InfantryType")]
    [InlineData("tank", 3, "Scale3", "TankType")]
    [InlineData("base", 2, "Scale2", "BuildingType")]
    [InlineData("heli", 0, "HelicopterType", null)]
    [InlineData("plane", 4, "AirplaneType", null)]
    [InlineData("projectile", 1, "FigurineEditor", null)]
    [InlineData("world", 1, "FigurineEditor", null)]
    public void A_figurine_is_framed_by_its_types_scale_root_else_the_type_else_the_editor(string type, long scale, string node, string? parent)
    {
        using var host = new EngineHost(new HeadlessBackend());
        var editor = FigurineTemplates.Editor().Instantiate().GetComponent<FigurineEditor>()!;
        var frame = editor.GetTransfo(Record(type, scale));
        Assert.Equal(node, frame.Name);
        if (parent != null)
            Assert.Equal(parent, frame.Parent!.Name);
        host.Step(1.0 / 60);
        // Started: every scale root animates what is placed under it.
        Assert.All(editor.infantryType!.scales, t => Assert.NotNull(t.SceneObject.GetComponent<Engine.Animation.StateAnimator>()));
    }

    [Fact]
    public void Bilinear_scaling_samples_the_source_at_ratio_511_over_128_and_stays_inside_it()
    {
        // Red grows by one every two columns and green every two rows, so a result pixel tells
        // which source column and row it came from; blue stays at 200 to show that blending leaves
        // a constant channel alone.
        var source = new Texture2D(512, 512, "gradient");
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
            source.SetPixel(x, y, new Color32((byte)(x / 2), (byte)(y / 2), 200, 255));
        TextureScale.Bilinear(source, 128, 128);
        Assert.Equal((128, 128), (source.Width, source.Height));
        // For x = 64 the source column is 64 * 3.992 = 255.5, so red should be about 127; the
        // range of one either way absorbs rounding.
        const float ratio = 511f / 128f;
        foreach (var (x, y) in new[] { (0, 0), (64, 32), (127, 127) })
        {
            var p = source.GetPixel(x, y);
            Assert.InRange(p.R, (int)(x * ratio / 2) - 1, (int)(x * ratio / 2) + 1);
            Assert.InRange(p.G, (int)(y * ratio / 2) - 1, (int)(y * ratio / 2) + 1);
            Assert.Equal(200, p.B);
        }
        // One worker, as a single-core machine has: the same result.
        var again = new Texture2D(512, 512, "gradient");
        for (var y = 0; y < 512; y++)
        for (var x = 0; x < 512; x++)
            again.SetPixel(x, y, new Color32((byte)(x / 2), (byte)(y / 2), 200, 255));
        // The worker limit is static and outlives this test, so the finally block puts it back
        // even when scaling throws.
        var workers = TextureScale.MaxWorkers;
        TextureScale.MaxWorkers = 1;
        try
        {
            TextureScale.Bilinear(again, 128, 128);
        }
        finally
        {
            TextureScale.MaxWorkers = workers;
        }
        Assert.Equal(source.Pixels, again.Pixels);
    }
}
