/*
 * Shows one figurine at a time, drawn by a small chain of cameras into render textures that a UI
 * image then displays. AnimateFigurine builds the textures on first use, switches off the previous
 * loader and starts a new one, whose result comes back through OnObjectLoaded. That places the
 * model under objectRoot, enables the cameras and starts RenderStep, which reveals the image and
 * fires the animation triggers. OnAnimFinished takes it all down again, using the image and
 * callback held by _currentLoader, so that field has to outlive the load.
 */
using System.Collections;
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// Plays a short figurine animation into a UI image: a card of the army screen, a store package. The figurine
/// loads asynchronously; a newer request makes an older load's late result go unused. The image shows the
/// outlined render while the figurine animates and goes away when the animation ends.
/// </summary>
public class OffscreenAnimRenderer : Component
{
    public const string IDLE = "Idle";
    public const string PLAY_ANIM = "playAnim";

    public delegate void OnAnimStart();

    public delegate void OnAnimFinish();

    /// <summary>Loads one figurine for one image; its result reaches the handler only while it is enabled.</summary>
    public sealed class AsyncFigurineLoader
    {
        private readonly Action<AsyncFigurineLoader, Template?>? _onloaded;
        private readonly IOffscreenHost? _host;

        public AsyncFigurineLoader(EntityData data, RawImage? image, OnAnimStart? startAnim, OnAnimFinish? animFinish,
            Action<AsyncFigurineLoader, Template?>? onLoaded, string? skinUid, IOffscreenHost? host)
        {
            _host = host;
            ArgumentNullException.ThrowIfNull(data);
            targetRawImage = image;
            currentEntityData = data;
            onStartAnim = startAnim;
            onAnimFinish = animFinish;
            _onloaded = onLoaded;
            // A skin replaces the entity's own uid in the path, except for buildings, which load
            // by uid whatever skin is passed. With uid "a" and skin "b", a building gives "a" and
            // another type gives "b".
            var key = string.IsNullOrEmpty(skinUid) || data.type == Entity.Type.Building ? data.uid ?? "" : skinUid;
            var folder = host?.Data is { } store ? BattlefieldArt.FolderOf(store, data.type) : "";
            currentTemplateName = string.Format(OffscreenRenderer.FIGURINE_PATH, folder, key);
        }

        public RawImage? targetRawImage { get; }
        public string currentTemplateName { get; }
        public EntityData currentEntityData { get; }
        public OnAnimStart? onStartAnim { get; }
        public OnAnimFinish? onAnimFinish { get; }
        /// <summary>
        /// Read only when the load's result arrives, so clearing it drops the result but does not
        /// stop the load.
        /// </summary>
        public bool Enable { get; set; } = true;

        /// <summary>
        /// Without a host or its bundles nothing is requested, and the handler is not called.
        /// </summary>
        public void Load() => _host?.Bundles?.LoadAsync<Template>(currentTemplateName, (t, _) => OnObjectLoaded(t));

        public void OnObjectLoaded(Template? template)
        {
            if (Enable)
                _onloaded?.Invoke(this, template);
        }
    }

    public Camera? offscreenCam;
    /// <summary>The game it draws for; handed over with its <see cref="OffscreenRenderers"/>.</summary>
    public IOffscreenHost? host;
    /// <summary>
    /// Decides between two pipelines: when set, the image shows the outline camera's target; when
    /// null, it shows the plain render in _rt.
    /// </summary>
    public Camera? simpleColorCam;
    public Camera? outlineCam;
    public Camera? blitCam;
    public Light? menuLight;
    public Transform? objectRoot;
    /// <summary>
    /// Read once, in Init, so a change after the first request does not resize the textures.
    /// </summary>
    public int textureSize = 1024;

    private SceneObject? _currentObject;
    private AsyncFigurineLoader? _currentLoader;
    private FigurineEditor? _figurineEditor;
    private RenderTexture? _rt;
    private Material? _outlineMaterial;
    private Material? _blitMaterial;
    /// <summary>
    /// The image's own material, held from the load until OnAnimFinished gives it back.
    /// </summary>
    private Material? _imageMaterial;
    private StateAnimator? _animator;

    public RenderTexture? Texture => _rt;
    /// <summary>
    /// When several animators are triggered, this is the last one in array order.
    /// </summary>
    public StateAnimator? LastAnimator => _animator;

    /// <summary>
    /// A load still under way counts as free, because _currentObject is set only when the template
    /// arrives.
    /// </summary>
    public bool CanAnimate() => _currentObject is not { IsDestroyed: false };

    public SceneObject? GetFigurine() => _currentObject is { IsDestroyed: false } o ? o : null;

    public void AnimateFigurine(EntityData data, RawImage? image, OnAnimStart? onStartAnim, OnAnimFinish? onAnimFinish, string? skin)
    {
        // _rt doubles as the flag that Init has run.
        if (_rt == null)
            Init();
        if (_currentLoader != null)
            _currentLoader.Enable = false;
        _currentLoader = new AsyncFigurineLoader(data, image, onStartAnim, onAnimFinish, OnObjectLoaded, skin, host);
        _currentLoader.Load();
    }

    private void Init()
    {
        _rt = new RenderTexture(textureSize, textureSize, 24) { Name = Name + " figurine" };
        if (objectRoot != null)
        {
            _figurineEditor = FigurineTemplates.Editor().Instantiate<FigurineEditor>();
            _figurineEditor.Transform.SetParent(objectRoot, keepWorldPose: false);
            OffscreenLayers.SetLayer(_figurineEditor.Transform, OffscreenLayers.SUBJECT);
        }
        if (offscreenCam != null)
            offscreenCam.Target = _rt;
        if (simpleColorCam == null)
            return;
        simpleColorCam.Target = new RenderTexture(textureSize, textureSize, 0) { Name = Name + " silhouette" };
        if (outlineCam != null)
            outlineCam.Target = new RenderTexture(textureSize, textureSize, 0) { Name = Name + " outline" };
        // Chains the passes: the outline quad samples the silhouette texture, and the blit quad
        // samples the plain figurine render.
        _outlineMaterial = MeshMaterialNear(outlineCam);
        _blitMaterial = MeshMaterialNear(blitCam);
        if (_outlineMaterial != null)
            _outlineMaterial.MainTexture = simpleColorCam.Target;
        if (_blitMaterial != null)
            _blitMaterial.MainTexture = _rt;
    }

    /// <summary>
    /// Searches from the camera's parent, so the mesh may be a sibling of the camera. A missing
    /// camera, parent or renderer gives null, and Init then skips that texture link.
    /// </summary>
    private static Material? MeshMaterialNear(Camera? cam) =>
        cam?.Transform.Parent?.SceneObject.GetComponentInChildren<MeshRenderer>(true)?.SharedMaterial;

    private void OnObjectLoaded(AsyncFigurineLoader loader, Template? template)
    {
        // A failed load stops here, before the figurine already on show is touched.
        if (template == null || objectRoot == null)
            return;
        if (_currentObject is { IsDestroyed: false } previous)
            SceneObject.Destroy(previous);
        var figurine = template.Instantiate();
        figurine.Name = loader.currentTemplateName;
        figurine.Transform.SetParent(objectRoot, keepWorldPose: false);
        figurine.Transform.LocalRotation = Quaternion.Identity;
        figurine.Transform.LocalPosition = Vector3.Zero;
        // The local pose was zeroed above, so the figurine takes its placement from the editor's
        // transform for this entity. RenderStep later looks for an animator on that same parent.
        if (_figurineEditor != null)
            figurine.Transform.SetParent(_figurineEditor.GetTransfo(loader.currentEntityData), keepWorldPose: false);
        OffscreenLayers.SetLayer(figurine.Transform, OffscreenLayers.SUBJECT);
        _currentObject = figurine;
        if (loader.targetRawImage is { } image)
        {
            _imageMaterial = image.Material;
            image.Material = null!;
        }
        if (offscreenCam != null)
            offscreenCam.Enabled = true;
        if (simpleColorCam != null)
        {
            simpleColorCam.Enabled = true;
            if (outlineCam != null)
                outlineCam.Enabled = true;
            if (blitCam != null && outlineCam != null)
            {
                blitCam.Enabled = true;
                // Both passes end in one texture: the blit camera draws the figurine into the
                // target that holds the outline, with the same viewport as the figurine camera so
                // the two line up.
                blitCam.Target = outlineCam.Target;
                blitCam.Viewport = offscreenCam?.Viewport ?? new Rect(0, 0, 1, 1);
            }
        }
        if (menuLight != null)
            menuLight.Enabled = true;
        StartRoutine(RenderStep(loader, figurine));
    }

    private IEnumerator RenderStep(AsyncFigurineLoader loader, SceneObject figurine)
    {
        // Lets the cameras enabled in this frame draw before the image is shown.
        yield return FrameWaits.EndOfFrame;
        loader.onStartAnim?.Invoke();
        if (loader.targetRawImage is { } image)
        {
            image.Texture = simpleColorCam != null ? outlineCam?.Target : _rt;
            image.UvRect = new Rect(0, 0, 1, 1);
            image.SceneObject.SetActive(true);
        }
        // The figurine may have been destroyed during the wait or by the start callback.
        if (figurine.IsDestroyed)
            yield break;
        var animated = figurine.GetComponent<AnimatedFigurine>();
        // The first animator chooses the route: if it has the Idle parameter, each live animator
        // that has it is triggered; otherwise the parent's animator gets playAnim.
        var main = animated?.figurineAnimators.Length > 0 ? animated.figurineAnimators[0] : null;
        if (main != null && WorldUtils.ContainsParam(main, IDLE))
        {
            foreach (var animator in animated!.figurineAnimators)
            {
                if (animator == null || animator.IsDestroyed || !WorldUtils.ContainsParam(animator, IDLE))
                    continue;
                _animator = animator;
                animator.SetTrigger(IDLE);
            }
        }
        else if (figurine.Transform.Parent?.SceneObject.GetComponent<StateAnimator>() is { } parent)
        {
            _animator = parent;
            parent.SetTrigger(PLAY_ANIM);
        }
    }

    /// <summary>Ends the current animation: the figurine goes, the image is given back its look and hidden.</summary>
    public void OnAnimFinished()
    {
        if (_currentLoader?.onAnimFinish is not { } finish)
            return;
        if (_currentObject is { IsDestroyed: false } figurine)
            SceneObject.Destroy(figurine);
        // Cleared before the callback runs, so CanAnimate is already true inside it.
        _currentObject = null;
        finish();
        if (simpleColorCam != null)
        {
            simpleColorCam.Enabled = false;
            if (outlineCam != null)
                outlineCam.Enabled = false;
            if (blitCam != null)
                blitCam.Enabled = false;
        }
        // The image can be destroyed before its animation ends, so it is touched only while alive.
        if (_currentLoader.targetRawImage is { IsDestroyed: false } image)
        {
            image.Material = _imageMaterial!;
            image.SceneObject.SetActive(false);
        }
    }
}
