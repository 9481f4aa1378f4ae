using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>Small builders for 3D scenes in tests.</summary>
public static class SceneKit
{
    public static Camera Camera(Vector3 position, Vector3 lookAt, float fov = 60, string name = "camera")
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>A mesh renderer with <paramref name="materials"/> drawing <paramref name="mesh"/> at a position.</summary>
    public static MeshRenderer Object(string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshHolder>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    public static Material Toon(Color color, string name = "toon") => new(SceneShaders.Toon, name) { Color = color };

    public static Material Unlit(string shader, Color color, string name = "unlit") =>
        new(Shader.Find(shader)!, name) { Color = color };

    /// <summary>A cube whose faces have their own vertex colours: +x, -x, +y, -y, +z, -z.</summary>
    public static Mesh FaceColouredCube(float size, params Color[] faces)
    {
        var mesh = MeshPrimitives.Cube(size, "faces");
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++)
            colors[i] = faces[i / 4];
        mesh.SetColors(colors);
        return mesh;
    }

    /// <summary>A flat strip along x facing +y, its vertex colours blending left to right through <paramref name="colors"/>.</summary>
    public static Mesh Strip(float length, float width, params Color[] colors)
    {
        var n = colors.Length;
        var vertices = new Vector3[n * 2];
        var vc = new Color[n * 2];
        for (var i = 0; i < n; i++)
        {
            var x = -length / 2 + length * i / (n - 1);
            vertices[2 * i] = new Vector3(x, 0, -width / 2);
            vertices[2 * i + 1] = new Vector3(x, 0, width / 2);
            vc[2 * i] = vc[2 * i + 1] = colors[i];
        }
        var indices = new List<int>();
        for (var i = 0; i < n - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 3, d = a + 2;
            // Clockwise seen from above: a (near left), b (far left), c (far right).
            indices.AddRange([a, b, c, a, c, d]);
        }
        var mesh = new Mesh("strip");
        mesh.SetVertices(vertices);
        mesh.SetColors(vc);
        mesh.SetTriangles(indices.ToArray());
        return mesh;
    }
}
