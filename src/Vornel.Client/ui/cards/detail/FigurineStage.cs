using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Where the detail window's figurine stands: a figurine editor with its frames, photographed with an outline by
/// cameras of its own into a picture the window shows. It stands far off among the off-screen renderers, apart
/// from them and from any other stage, and goes with the window.
/// </summary>
public sealed class FigurineStage : System.IDisposable
{
    public const int SIZE = 512;

    /// <summary>A little more than the renderers' frames: the turning figurine keeps a margin on its stage.</summary>
    public const float HALF_HEIGHT = OffscreenTemplates.FIGURINE_HALF_HEIGHT * 1.15f;

    private static int _open;
    private readonly SceneObject _root;
    private readonly OutlineRig _rig;
    private readonly RenderTexture _picture;
    private readonly RenderTexture _silhouette;
    private readonly RenderTexture _outline;

    public FigurineStage(FigurineEditor template, Transform? parent)
    {
        _root = new SceneObject("FigurineStage", parent);
        _root.Transform.LocalPosition = new Vector3(OffscreenTemplates.SPACING * (10 + _open++ % 8), -OffscreenTemplates.SPACING, 0);
        _rig = OutlineRig.Build(_root.Transform, OffscreenLayers.Rig, HALF_HEIGHT, depth: -8,
            outlineColor: OffscreenTemplates.MenuOutline, outlineWidth: 4);
        _picture = new RenderTexture(SIZE, SIZE, 24) { Name = "Figurine stage" };
        _silhouette = new RenderTexture(SIZE, SIZE, 0) { Name = "Figurine stage silhouette" };
        _outline = new RenderTexture(SIZE, SIZE, 0) { Name = "Figurine stage outline" };
        var flat = _rig.Silhouette.SceneObject.AddComponent<SimpleColorRenderer>();
        flat.colorCam = _rig.Silhouette;
        flat.simpleShader = Shader.Find(SceneShaders.FLAT_COLOR);
        _rig.Render.Target = _picture;
        _rig.Silhouette.Target = _silhouette;
        _rig.Outline.Target = _outline;
        _rig.Blit.Target = _outline;
        _rig.Blit.Viewport = _rig.Render.Viewport;
        if (_rig.OutlineQuad.SharedMaterial is { } outline)
            outline.MainTexture = _silhouette;
        if (_rig.BlitQuad.SharedMaterial is { } blit)
            blit.MainTexture = _picture;
        var light = new SceneObject("MenuLight", _root.Transform).AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(35, -25, 0);
        light.CullingMask = LayerMask.Of(OffscreenLayers.SUBJECT);
        light.Intensity = 1.1f;
        Editor = Control.Instantiate(template, _root.Transform);
        Editor.Transform.LocalPosition = Vector3.Zero;
        OffscreenLayers.SetLayer(Editor.Transform, OffscreenLayers.SUBJECT);
        Turntable = Editor.SceneObject.AddComponent<RotateFigurine>();
        Show(true);
    }

    public FigurineEditor Editor { get; }

    public RotateFigurine Turntable { get; }

    /// <summary>The finished picture: the figurine with its outline.</summary>
    public Texture Picture => _outline;

    /// <summary>Photographs the stage or stops (while a popup covers it).</summary>
    public void Show(bool on)
    {
        _rig.Render.Enabled = _rig.Silhouette.Enabled = _rig.Outline.Enabled = _rig.Blit.Enabled = on;
    }

    /// <summary>Places a figurine on the stage: under its type's frame, on the stage's layer, turning.</summary>
    public void Place(SceneObject figurine, EntityData entity)
    {
        figurine.Transform.SetParent(Editor.GetTransfo(entity), keepWorldPose: false);
        figurine.Transform.LocalRotation = Quaternion.Identity;
        figurine.Transform.LocalPosition = Vector3.Zero;
        OffscreenLayers.SetLayer(figurine.Transform, OffscreenLayers.SUBJECT);
        Turntable.SetFigurine(figurine);
    }

    public void Dispose()
    {
        if (!_root.IsDestroyed)
            SceneObject.Destroy(_root);
        _picture.Release();
        _silhouette.Release();
        _outline.Release();
    }
}
