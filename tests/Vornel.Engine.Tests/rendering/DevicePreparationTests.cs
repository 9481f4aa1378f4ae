using System.Numerics;
using Vornel.Engine.Art;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// What a battle's loading prepares on the device (a mesh's buffers, a texture, a shader's program) is not made again
/// at its first drawing, which in a battle is a frame of its own.
/// </summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class DevicePreparationTests
{
    // Bytes of the first frame that draws a new mesh with a new texture through a program not used yet, the draw
    // path warmed first by another figure.
    private static long FirstDrawBytes(bool prepared)
    {
        using var host = new EngineHost(new RaylibBackend(320, 180, "prepare", targetFps: 0, resizable: false));
        SceneKit.Camera(new Vector3(0, 3, -6), Vector3.Zero, 50);
        SceneKit.Object("warm", MeshPrimitives.Sphere(0.5f, 8, 10), new Vector3(-1.5f, 0, 0), SceneKit.Toon(Color.White));
        for (var i = 0; i < 10; i++)
            host.Step(1.0 / 60.0);

        var texture = new Texture2D(8, 8, "fresh");
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            texture.SetPixel(x, y, new Color32(200, (byte)(x * 30), (byte)(y * 30), 255));
        var shader = Shader.Find(SceneShaders.TOON_TRANSPARENT)!;
        var mesh = MeshPrimitives.Sphere(0.6f, 10, 14);
        var figure = SceneKit.Object("fresh", mesh, new Vector3(1.5f, 0, 0), new Material(shader, "fresh") { MainTexture = texture });
        figure.SceneObject.SetActive(false);
        if (prepared && RenderDevice.Current is { } device)
        {
            device.Prepare(mesh);
            device.Prepare(texture);
            device.Prepare(shader);
        }
        host.Step(1.0 / 60.0);
        figure.SceneObject.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1.0 / 60.0);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, RenderStats.MeshDraws);
        return bytes;
    }

    // Bytes of the frames from a smoke plume's waking to its first drawing, the effects' path warmed first by a
    // burst of additive sparkles: the plume draws with the shared blended material, whose program nothing has used.
    private static long FirstSmokeBytes(bool prepared)
    {
        using var host = new EngineHost(new RaylibBackend(320, 180, "prepare", targetFps: 0, resizable: false));
        SceneKit.Camera(new Vector3(0, 3, -6), Vector3.Zero, 50);
        var sparkles = EffectKit.Build("LevelUpSparkleFx", false);
        for (var i = 0; i < 10; i++)
            host.Step(1.0 / 60.0);
        sparkles.SetActive(false);

        var smoke = EffectKit.Build("ExhaustSmokeFx", false);
        smoke.SetActive(false);
        var effect = smoke.GetComponent<ParticleEffect>()!;
        var renderer = smoke.GetComponent<ParticleRenderer>()!;
        effect.Prepare();
        if (prepared && RenderDevice.Current is { } device)
        {
            device.Prepare(renderer.DrawnMaterial(0)!);
            device.Prepare((Texture2D)renderer.Texture!);
        }
        host.Step(1.0 / 60.0);

        smoke.SetActive(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 60 && effect.ParticleCount == 0; frame++)
            host.Step(1.0 / 60.0);
        host.Step(1.0 / 60.0);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(effect.ParticleCount > 0, "the plume never emitted");
        return bytes;
    }

    [DisplayFact]
    public void A_prepared_mesh_texture_and_program_make_nothing_at_their_first_drawing()
    {
        Display.Require();
        Assert.True(FirstDrawBytes(prepared: false) > 0, "the unprepared first drawing made nothing: the measure sees nothing");
        Assert.Equal(0, FirstDrawBytes(prepared: true));
    }

    [DisplayFact]
    public void A_particle_effects_program_prepared_from_the_material_it_draws_with_is_not_made_at_its_first_drawing()
    {
        Display.Require();
        Assert.True(FirstSmokeBytes(prepared: false) > 0, "the unprepared first drawing made nothing: the measure sees nothing");
        Assert.Equal(0, FirstSmokeBytes(prepared: true));
    }
}
