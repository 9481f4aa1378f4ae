using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>The layers an <see cref="OutlineRig"/> keeps apart: what is photographed, the outline quad, the blit quad.</summary>
public readonly record struct OutlineRigLayers(int Subject, int Outline, int Blit);

/// <summary>
/// The cameras that photograph a subject into images and give the picture an outline, in drawing order:
/// <see cref="Render"/> draws the subject as it is; <see cref="Silhouette"/> sees the same view (give it a
/// replacement shader such as "Engine/FlatColor") into its own texture; <see cref="Outline"/> draws a quad whose
/// material turns that silhouette into a rim of colour; <see cref="Blit"/> draws a quad with the plain picture over
/// the rim, into the outline camera's texture, which then holds the finished image. Every camera starts disabled
/// and without a target: the owner points them at its textures. The subject's cameras look along the rig's +z at
/// its origin, orthographically, seeing <c>2 × halfHeight</c> units; the two quads lie far off on their own layers.
/// </summary>
public sealed class OutlineRig
{
    public const float DISTANCE = 40f;

    private OutlineRig(Transform root, Camera render, Camera silhouette, Camera outline, Camera blit,
        MeshRenderer outlineQuad, MeshRenderer blitQuad)
    {
        Root = root;
        Render = render;
        Silhouette = silhouette;
        Outline = outline;
        Blit = blit;
        OutlineQuad = outlineQuad;
        BlitQuad = blitQuad;
    }

    public Transform Root { get; }
    public Camera Render { get; }
    public Camera Silhouette { get; }
    public Camera Outline { get; }
    public Camera Blit { get; }

    /// <summary>Draws the outline: its material samples the silhouette.</summary>
    public MeshRenderer OutlineQuad { get; }

    /// <summary>Draws the plain picture over the outline.</summary>
    public MeshRenderer BlitQuad { get; }

    /// <summary>
    /// Builds the rig under <paramref name="parent"/> (a node named "Cameras" and one named "Quads"); the cameras
    /// draw at depths from <paramref name="depth"/> up, one apart.
    /// </summary>
    public static OutlineRig Build(Transform parent, OutlineRigLayers layers, float halfHeight, float depth = 0f,
        Color outlineColor = default, float outlineWidth = 4f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var cameras = new SceneObject("Cameras", parent).Transform;
        cameras.LocalPosition = new Vector3(0, 0, -DISTANCE);
        var render = SubjectCamera(cameras, "OffscreenCamera", layers.Subject, halfHeight, depth);
        var silhouette = SubjectCamera(cameras, "SilhouetteCamera", layers.Subject, halfHeight, depth + 1);

        // The quads sit far below the subject, each seen by its own camera and nothing else.
        var quads = new SceneObject("Quads", parent).Transform;
        quads.LocalPosition = new Vector3(0, -1000, 0);
        var outlineMaterial = new Material(Shader.Find(SceneShaders.OUTLINE)!, "Outline");
        outlineMaterial.SetColor("_OutlineColor", outlineColor == default ? Color.White : outlineColor);
        outlineMaterial.SetFloat("_OutlineWidth", outlineWidth);
        var (outline, outlineQuad) = QuadCamera(quads, "Outline", layers.Outline, new Vector3(-10, 0, 0), outlineMaterial, depth + 2);
        var (blit, blitQuad) = QuadCamera(quads, "Blit", layers.Blit, new Vector3(10, 0, 0),
            new Material(Shader.Find(SceneShaders.BLIT)!, "Blit"), depth + 3);
        blit.Clear = CameraClear.Nothing;
        return new OutlineRig(parent, render, silhouette, outline, blit, outlineQuad, blitQuad);
    }

    private static Camera SubjectCamera(Transform parent, string name, int layer, float halfHeight, float depth)
    {
        var cam = new SceneObject(name, parent).AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = halfHeight;
        cam.Near = 0.5f;
        cam.Far = DISTANCE * 2f;
        cam.Clear = CameraClear.SolidColor;
        cam.Background = Color.Clear;
        cam.CullingMask = LayerMask.Of(layer);
        cam.Depth = depth;
        cam.Enabled = false;
        return cam;
    }

    // A unit quad filling an orthographic camera's view exactly.
    private static (Camera, MeshRenderer) QuadCamera(Transform parent, string name, int layer, Vector3 at, Material material, float depth)
    {
        var holder = new SceneObject(name, parent).Transform;
        holder.LocalPosition = at;
        var quad = new SceneObject(name + "Mesh", holder) { Layer = layer };
        quad.AddComponent<MeshHolder>().SharedMesh = MeshPrimitives.Quad(1, 1, name);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var cam = new SceneObject(name + "Camera", holder).AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -1);
        cam.Orthographic = true;
        cam.OrthographicSize = 0.5f;
        cam.Near = 0.5f;
        cam.Far = 2f;
        cam.Clear = CameraClear.SolidColor;
        cam.Background = Color.Clear;
        cam.CullingMask = LayerMask.Of(layer);
        cam.Depth = depth;
        cam.Enabled = false;
        return (cam, renderer);
    }
}
