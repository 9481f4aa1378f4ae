using System.Numerics;
using Vornel.Engine.Rendering;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// What a battle's loading prepares on the device (a mesh's buffers, a texture, a shader's program) is not made again
/// at its first drawing, which in a battle is a frame of its own.
/// </summary>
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

    [DisplayFact]
    public void A_prepared_mesh_texture_and_program_make_nothing_at_their_first_drawing()
    {
        Display.Require();
        Assert.True(FirstDrawBytes(prepared: false) > 0, "the unprepared first drawing made nothing: the measure sees nothing");
        Assert.Equal(0, FirstDrawBytes(prepared: true));
    }
}
