/*
 * Builds crates by their template path and checks the parts that the box scene and the store rely
 * on: a badge renderer at a fixed path, a lid that opens on a trigger, and mesh colours that match
 * the store's. ArtHost supplies the engine for each test, and the constructor registers the
 * templates that Load then resolves.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Tests.Battlefield.Art;

namespace Vornel.Tests.Boxes;

using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>The crates of the box scene, as the UI's templates build them.</summary>
[Collection(GlobalState.Name)]
public class BoxModelTests : System.IDisposable
{
    private readonly ArtHost _t = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the templates are
    /// registered.
    /// </summary>
    public BoxModelTests() => TemplateRegistry.Register(typeof(BoxModels).Assembly);

    public void Dispose() => _t.Dispose();

    private static SceneObject Load(string path) =>
        Templates.Find(path)?.Instantiate() ?? throw new Xunit.Sdk.XunitException($"\"{path}\" does not resolve");

    [Fact]
    public void Box_models_are_crates_that_open_on_mouse_down_with_the_elite_badge_where_the_scene_looks()
    {
        var elite = Load("World/BoxOpen/Box_elite_01");
        var badge = elite.Transform.Find("Root/box_elite/Box_elite_Ctrl/box_elite_remake_bottom/box_elite_remake_badge/NumberRoot");
        Assert.NotNull(badge!.SceneObject.GetComponent<MeshRenderer>());
        var vip = Load("World/BoxOpen/Box_vip_01");
        var lid = vip.Transform.Find("Root/box_vip/Box_vip_Ctrl/box_vip_lid")!;
        _t.Step();
        vip.GetComponent<StateAnimator>()!.SetTrigger("mouseDown");
        _t.Step(20);
        // Angles here count round from 0 to 360, so a lid turned by -50 degrees reads 310 and
        // passes, while a closed lid near 0 fails.
        Assert.True(lid.LocalEulerAngles.X > 300f, $"lid at {lid.LocalEulerAngles}");
        Assert.NotEmpty(Load("World/BoxOpen/Box_someNewKind_01").GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("captain")]
    [InlineData("general")]
    [InlineData("ultimate")]
    public void A_box_the_store_sells_opens_in_the_colours_of_its_crate_in_the_store(string uid)
    {
        var (body, trim) = StoreArt.CrateColours(uid)!.Value;
        var box = Load($"World/BoxOpen/Box_{uid}_01");
        var mesh = box.Transform.Find($"Root/box_{uid}/Box_{uid}_Ctrl/box_{uid}_remake_bottom")!.SceneObject.GetComponent<MeshHolder>()!.SharedMesh!;
        var colours = mesh.Colors32.Distinct().ToList();
        // The store's colours run from 0 to 1 and the mesh's from 0 to 255, hence the scaling. A
        // channel of 0.5 becomes 127.5 and accepts 125 to 130, which leaves room for rounding.
        foreach (var expected in new[] { body, trim })
            Assert.Contains(colours, c => Math.Abs(c.R - expected.R * 255) < 3 && Math.Abs(c.G - expected.G * 255) < 3 && Math.Abs(c.B - expected.B * 255) < 3);
    }
}
