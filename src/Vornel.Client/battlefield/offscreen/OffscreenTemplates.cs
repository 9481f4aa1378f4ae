using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The scene set-up of the off-screen renderers, built under the UI root: five renderers far from everything and
/// from one another, each a pivot with its object root, the rig of cameras of <see cref="OutlineRig"/> on the
/// off-screen layers, its outline materials and a light for menu figurines.
/// </summary>
public static class OffscreenTemplates
{
    public const string ROOT_NAME = "OffscreenRenderers";

    /// <summary>Where the renderers stand, under the UI root; each is <see cref="SPACING"/> from the next.</summary>
    public static readonly Vector3 Place = new(-20000, 20000, 0);
    public const float SPACING = 400f;

    /// <summary>Half the height a figurine renderer sees: the figurine editor's frames fit in it.</summary>
    public const float FIGURINE_HALF_HEIGHT = 1.6f;

    /// <summary>Half the height an in-match renderer sees: units at their battlefield scale.</summary>
    public const float UNIT_HALF_HEIGHT = 10f;

    /// <summary>How far below the middle of a unit's image its feet are, as a share of the half height.</summary>
    public const float UNIT_FOOT = 0.6f;

    public static readonly Color MenuOutline = new(1f, 1f, 1f);
    public static readonly Color InGameOutline = new(0.08f, 0.1f, 0.16f);

    /// <summary>Builds the renderers under <paramref name="uiRoot"/> and returns their holder.</summary>
    public static OffscreenRenderers Build(Transform uiRoot)
    {
        var rootObject = new SceneObject(ROOT_NAME, uiRoot);
        rootObject.Transform.LocalPosition = Place;
        var index = 0;
        var card = Renderer(rootObject.Transform, "UICardRenderer", index++, 512, FIGURINE_HALF_HEIGHT, outline: true, pivot: false);
        card.poolSize = 8;
        var play = Renderer(rootObject.Transform, "PlayUnitRenderer", index++, 256, UNIT_HALF_HEIGHT, outline: false, pivot: true);
        play.poolSize = 4;
        var lent = new OffscreenRenderer?[3];
        for (var i = 0; i < lent.Length; i++)
        {
            lent[i] = Renderer(rootObject.Transform, "PlayUnitRendererHQ" + i, index++, 256, UNIT_HALF_HEIGHT, outline: false, pivot: true);
            lent[i]!.poolSize = 2;
        }
        var anim = AnimRenderer(rootObject.Transform, "UICardAnimRenderer", index++);
        var store = AnimRenderer(rootObject.Transform, "UICardFigurineRenderer", index);
        var renderers = rootObject.AddComponent<OffscreenRenderers>();
        renderers.uiCardOffcreenRenderer = card;
        renderers.playUnitOffscreenRenderer = play;
        renderers.playUnitOffscreenRendererHQ = lent;
        renderers.uiCardAnimOffcreenRenderer = anim;
        renderers.uiCardFigurineOffcreenRenderer = store;
        return renderers;
    }

    private static OffscreenRenderer Renderer(Transform parent, string name, int index, int size, float halfHeight, bool outline, bool pivot)
    {
        var obj = Stage(parent, name, index);
        var rig = OutlineRig.Build(obj.Transform, OffscreenLayers.Rig, halfHeight, depth: -50 + index * 4,
            outlineColor: MenuOutline, outlineWidth: size / 128f);
        var renderer = obj.AddComponent<OffscreenRenderer>();
        var (pivotObject, objectRoot) = Pivot(obj.Transform);
        renderer.objectRoot = objectRoot;
        renderer.pivot = pivot ? pivotObject : null;
        // A unit stands low in its image, its feet where its quad on the battlefield has its origin.
        if (pivot)
            pivotObject.Transform.LocalPosition = new Vector3(0, -UNIT_FOOT * halfHeight, 0);
        renderer.offscreenCam = rig.Render;
        renderer.outlineCam = rig.Outline;
        renderer.blitCam = rig.Blit;
        renderer.textureSize = size;
        renderer.menuOutlineMaterial = rig.OutlineQuad.SharedMaterial;
        renderer.inGameOutlineMaterial = new Material(rig.OutlineQuad.SharedMaterial!) { Name = "InGameOutline" };
        renderer.inGameOutlineMaterial.SetColor("_OutlineColor", InGameOutline);
        if (outline)
        {
            renderer.simpleColorCam = Silhouette(rig);
            renderer.menuLight = MenuLight(obj.Transform);
        }
        return renderer;
    }

    private static OffscreenAnimRenderer AnimRenderer(Transform parent, string name, int index)
    {
        var obj = Stage(parent, name, index);
        var rig = OutlineRig.Build(obj.Transform, OffscreenLayers.Rig, FIGURINE_HALF_HEIGHT, depth: -50 + index * 4,
            outlineColor: MenuOutline, outlineWidth: 4);
        var renderer = obj.AddComponent<OffscreenAnimRenderer>();
        renderer.objectRoot = Pivot(obj.Transform).objectRoot;
        renderer.offscreenCam = rig.Render;
        renderer.simpleColorCam = Silhouette(rig);
        renderer.outlineCam = rig.Outline;
        renderer.blitCam = rig.Blit;
        renderer.menuLight = MenuLight(obj.Transform);
        renderer.textureSize = 512;
        return renderer;
    }

    private static SceneObject Stage(Transform parent, string name, int index)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(index * SPACING, 0, 0);
        return obj;
    }

    private static (SceneObject pivot, Transform objectRoot) Pivot(Transform parent)
    {
        var pivot = new SceneObject("Pivot", parent);
        var root = new SceneObject("ObjectRoot", pivot.Transform);
        return (pivot, root.Transform);
    }

    private static Camera Silhouette(OutlineRig rig)
    {
        var flat = rig.Silhouette.SceneObject.AddComponent<SimpleColorRenderer>();
        flat.colorCam = rig.Silhouette;
        flat.simpleShader = Shader.Find(SceneShaders.FLAT_COLOR);
        return rig.Silhouette;
    }

    private static Light MenuLight(Transform parent)
    {
        var light = new SceneObject("MenuLight", parent).AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(35, -25, 0);
        light.CullingMask = LayerMask.Of(OffscreenLayers.SUBJECT);
        light.Intensity = 1.1f;
        light.Enabled = false;
        return light;
    }
}
