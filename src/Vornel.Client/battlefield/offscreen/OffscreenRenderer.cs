using System.Collections;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// Renders one object at a time into pooled images: a unit view taken from the pool (the 2D quads of the card
/// previews), or a figurine model with an outline (the pre-made figurine images). Requests queue up and at most one
/// render starts per frame; each image is kept under its key (the skin, else the unit uid) and a later request for
/// the key gets it at once. The camera of the last render stays on, so the slot keeps showing the live unit until
/// the next request or the renderers switch it off. Menus load the pre-made images
/// instead (<see cref="GetFigurineImage"/>).
/// </summary>
public class OffscreenRenderer : Component
{
    public const string FIGURINE_IMAGE_PATH = "UI/Generated/Figurines/{0}_figurine{1}.png";
    public const string FIGURINE_PATH = "{0}/Figurines/{1}_figurine";
    public const string DECORATION_PATH = "World/Environment/Templates/Figurines/{0}_figurine";
    public const float DECORATION_SCALE = 0.9f;

    public delegate void OnRenderFinished();

    public delegate void OnLoadFinished(string unitUid, Sprite sprite);

    public sealed class OffScreenRenderInfo
    {
        public readonly EntityData entityData;
        public readonly OnRenderFinished? onRender;
        public readonly Material? outlineMaterial;
        public readonly bool isFigurine;
        public readonly string skinUid;
        public readonly bool isBaseDecoration;

        public OffScreenRenderInfo(EntityData eData, OnRenderFinished? onRenderFinished, Material? outlineMat, bool figurine, string? skin,
            bool isBaseDecoration)
        {
            entityData = eData;
            onRender = onRenderFinished;
            outlineMaterial = outlineMat;
            isFigurine = figurine;
            skinUid = KeyOf(eData, skin);
            this.isBaseDecoration = isBaseDecoration;
        }
    }

    public sealed class PooledRenderTexture
    {
        public int lastFrameUsed;
        public AtlasedTexture texture = null!;
    }

    /// <summary>Loads a pre-made figurine image and hands it to its callback (never, when there is none).</summary>
    public sealed class FigurineImageLoader
    {
        private readonly EntityData _data;
        private readonly OnLoadFinished _onRenderFinished;
        private readonly string _skinUid;
        private readonly bool _callbackSkinUid;

        private readonly IOffscreenHost? _host;

        public FigurineImageLoader(EntityData data, OnLoadFinished onRenderFinished, string? skin, bool callbackSkinUid, IOffscreenHost? host)
        {
            _host = host;
            _data = data;
            _onRenderFinished = onRenderFinished;
            _skinUid = KeyOf(data, skin);
            _callbackSkinUid = callbackSkinUid;
        }

        public string Path => string.Format(System.Globalization.CultureInfo.InvariantCulture, FIGURINE_IMAGE_PATH, _skinUid,
            QualityManager.FigurineImageSuffix);

        public void Load() => _host?.Bundles?.LoadAsync<Sprite>(Path, (sprite, _) => OnSpriteLoaded(sprite));

        private void OnSpriteLoaded(Sprite? sprite)
        {
            if (sprite == null)
                return;
            _onRenderFinished(_callbackSkinUid ? _skinUid : _data.uid ?? _skinUid, sprite);
        }
    }

    public Camera? offscreenCam;
    /// <summary>The game it draws for; handed over with its <see cref="OffscreenRenderers"/>.</summary>
    public IOffscreenHost? host;
    public Camera? simpleColorCam;
    public Camera? outlineCam;
    public Camera? blitCam;
    public Material? menuOutlineMaterial;
    public Material? inGameOutlineMaterial;
    public Light? menuLight;
    public Transform? objectRoot;
    public SceneObject? pivot;
    public int textureSize = 512;
    public int atlasSize = 2048;
    public int poolSize;
    public bool useAtlas;

    private readonly Dictionary<string, PooledRenderTexture> _imagePool = new(StringComparer.Ordinal);
    private readonly List<OffScreenRenderInfo> _unitsToRender = new();
    private OffScreenRenderInfo? _currentRenderInfo;
    private FigurineEditor? _figurineEditor;
    private SceneObject? _currentObject;
    private GOBaseUnit? _currentBaseUnit;
    private TextureAllocator? _textureAllocator;
    private Material? _blitMaterial;
    private MeshRenderer? _outlineMesh;

    /// <summary>Renders started by this renderer, for tests and the frame budget.</summary>
    public int RendersStarted { get; private set; }

    public bool IsRendering => _currentRenderInfo != null;
    public int QueueCount => _unitsToRender.Count;
    public SceneObject? CurrentObject => _currentObject;
    public TextureAllocator? Allocator => _textureAllocator;
    public IReadOnlyDictionary<string, PooledRenderTexture> Pool => _imagePool;

    /// <summary>Every request is keyed by the skin when one is given, else by the entity's uid.</summary>
    public static string KeyOf(EntityData data, string? skin) => string.IsNullOrEmpty(skin) ? data.uid ?? "" : skin;

    public void GetFigurineImage(EntityData entityData, OnLoadFinished onrenderFinished, string? skin, bool callbackSkinUid)
    {
        ArgumentNullException.ThrowIfNull(entityData);
        ArgumentNullException.ThrowIfNull(onrenderFinished);
        // The picture is drawn from the figurine's generated model: a screen that asks first (a mission's card
        // reward on the campaign map) would otherwise get the stand-in of a missing file.
        host?.EnsureFigurines();
        new FigurineImageLoader(entityData, onrenderFinished, skin, callbackSkinUid, host).Load();
    }

    /// <summary>Whether the key's image is in the pool (drawn, or queued to be).</summary>
    public bool HasImage(string key) => _imagePool.ContainsKey(key);

    /// <summary>The slot the unit's live render goes to; a pooled key answers at once and renders nothing.</summary>
    public AtlasedTexture GetUnitImage(EntityData eData, OnRenderFinished? onrenderFinished, string? skin)
    {
        ArgumentNullException.ThrowIfNull(eData);
        var key = KeyOf(eData, skin);
        if (_imagePool.TryGetValue(key, out var pooled))
        {
            onrenderFinished?.Invoke();
            pooled.lastFrameUsed = EngineTime.FrameCount;
            return pooled.texture;
        }
        _unitsToRender.Add(new OffScreenRenderInfo(eData, onrenderFinished, menuOutlineMaterial, false, skin, false));
        return GetRenderTexture(key);
    }

    /// <summary>
    /// The figurine rendered with its outline: the outline camera's texture, which holds this figurine only during
    /// the callback (a base decoration and a pooled key answer with the pooled slot's texture).
    /// </summary>
    public RenderTexture? GetFigurineRenderTexture(EntityData entityData, OnRenderFinished? onrenderFinished, bool inGameFigurine,
        string? skin, bool isBaseDecoration)
    {
        ArgumentNullException.ThrowIfNull(entityData);
        EnsureFigurineEditor();
        var key = KeyOf(entityData, skin);
        if (_imagePool.TryGetValue(key, out var pooled))
        {
            pooled.lastFrameUsed = EngineTime.FrameCount;
            onrenderFinished?.Invoke();
            return pooled.texture.renderTexture;
        }
        _unitsToRender.Add(new OffScreenRenderInfo(entityData, onrenderFinished,
            inGameFigurine ? inGameOutlineMaterial : menuOutlineMaterial, true, skin, isBaseDecoration));
        var slot = GetRenderTexture(key);
        return isBaseDecoration ? slot.renderTexture : outlineCam?.Target;
    }

    /// <summary>The pool entry of a key, made from a new slot or taken over from the least recently used one.</summary>
    public AtlasedTexture GetRenderTexture(string uid)
    {
        if (_textureAllocator == null)
            Init();
        var frame = EngineTime.FrameCount;
        if (poolSize > 0 && _imagePool.Count >= poolSize)
        {
            string? oldest = null;
            var oldestFrame = int.MaxValue;
            foreach (var (key, entry) in _imagePool)
                if (entry.lastFrameUsed < oldestFrame)
                {
                    oldest = key;
                    oldestFrame = entry.lastFrameUsed;
                }
            var taken = _imagePool[oldest!];
            _imagePool.Remove(oldest!);
            taken.lastFrameUsed = frame;
            _imagePool[uid] = taken;
            return taken.texture;
        }
        var made = new PooledRenderTexture { lastFrameUsed = frame, texture = _textureAllocator!.AllocTexture() };
        _imagePool[uid] = made;
        return made.texture;
    }

    public void Init()
    {
        _textureAllocator = new TextureAllocator(textureSize, useAtlas ? atlasSize : textureSize);
        if (simpleColorCam == null)
            return;
        simpleColorCam.Target ??= new RenderTexture(textureSize, textureSize, 0) { Name = Name + " silhouette" };
        if (outlineCam != null)
        {
            outlineCam.Target ??= new RenderTexture(textureSize, textureSize, 0) { Name = Name + " outline" };
            _outlineMesh = outlineCam.Transform.Parent?.SceneObject.GetComponentInChildren<MeshRenderer>(true);
        }
        _blitMaterial = blitCam?.Transform.Parent?.SceneObject.GetComponentInChildren<MeshRenderer>(true)?.SharedMaterial;
        if (menuOutlineMaterial != null)
            menuOutlineMaterial.MainTexture = simpleColorCam.Target;
        if (inGameOutlineMaterial != null)
            inGameOutlineMaterial.MainTexture = simpleColorCam.Target;
    }

    /// <summary>Frees every atlas and empties the pool; the queue and the object in place stay.</summary>
    public void Clear()
    {
        _textureAllocator?.Free();
        _imagePool.Clear();
    }

    protected override void Update()
    {
        while (_currentRenderInfo == null && _unitsToRender.Count > 0)
        {
            var next = _unitsToRender[0];
            _unitsToRender.RemoveAt(0);
            // Its slot was taken over by another key or emptied: nothing to draw into, the next one goes.
            if (!_imagePool.ContainsKey(next.skinUid))
                continue;
            StartRender(next);
        }
        FollowBattleCamera();
    }

    private void StartRender(OffScreenRenderInfo info)
    {
        _currentRenderInfo = info;
        ReleaseCurrentObject();
        if (info.isFigurine)
        {
            if (PlaceFigurine(info) is not { } figurine)
            {
                // A figurine that cannot be made leaves no slot behind that would pass for its image.
                _imagePool.Remove(info.skinUid);
                _currentRenderInfo = null;
                return;
            }
            _currentObject = figurine;
        }
        else
        {
            var unit = UnitsPool.Alloc(info.entityData.uid, info.skinUid);
            _currentBaseUnit = unit;
            _currentObject = unit.SceneObject;
        }
        RenderObject();
    }

    private SceneObject? PlaceFigurine(OffScreenRenderInfo info)
    {
        var folder = host?.Data?.entitiesProperties?.GetTypeProperties(info.entityData.type)?.SubFolder;
        if (folder == null)
            return null;
        if (!info.isBaseDecoration)
            return Load(string.Format(FIGURINE_PATH, folder, info.skinUid))?.Instantiate();
        var baseTemplate = Load(string.Format(FIGURINE_PATH, folder, info.entityData.uid));
        var decoration = Load(string.Format(DECORATION_PATH, info.skinUid));
        if (baseTemplate == null || decoration == null)
            return null;
        var figurine = baseTemplate.Instantiate();
        var root = figurine.GetComponent<AnimatedFigurine>()?.decorationRoot ?? figurine.Transform;
        decoration.Instantiate(root);
        return figurine;
    }

    private Template? Load(string path) => host?.Bundles?.Load<Template>(path) ?? Assets.Load<Template>(path);

    private void ReleaseCurrentObject()
    {
        if (_currentObject is { IsDestroyed: false } previous)
        {
            if (_currentBaseUnit is { IsDestroyed: false } unit)
            {
                OffscreenLayers.SetLayer(previous.Transform, Layers.DEFAULT);
                unit.ActivatePermanentFx(true);
                UnitsPool.Release(unit);
            }
            else
            {
                SceneObject.Destroy(previous);
            }
        }
        _currentObject = null;
        _currentBaseUnit = null;
    }

    private void EnsureFigurineEditor()
    {
        if (_figurineEditor != null)
            return;
        _figurineEditor = FigurineTemplates.Editor().Instantiate<FigurineEditor>();
        _figurineEditor.Transform.SetParent(objectRoot, keepWorldPose: false);
        OffscreenLayers.SetLayer(_figurineEditor.Transform, OffscreenLayers.SUBJECT);
    }

    private void RenderObject()
    {
        var info = _currentRenderInfo!;
        var obj = _currentObject!;
        FollowBattleCamera(force: true);
        _currentBaseUnit?.ActivatePermanentFx(false);
        obj.Transform.SetParent(objectRoot, keepWorldPose: false);
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalPosition = Vector3.Zero;
        if (info.isFigurine && _figurineEditor != null)
            obj.Transform.SetParent(_figurineEditor.GetTransfo(info.entityData), keepWorldPose: false);
        if (info.isBaseDecoration)
            obj.Transform.LocalScale *= DECORATION_SCALE;
        OffscreenLayers.SetLayer(obj.Transform, OffscreenLayers.SUBJECT);

        var slot = _imagePool[info.skinUid].texture;
        if (offscreenCam != null)
        {
            offscreenCam.Enabled = true;
            offscreenCam.Target = slot.renderTexture;
            offscreenCam.Viewport = slot.textureRect;
        }
        if (menuLight != null)
            menuLight.Enabled = true;
        var outline = simpleColorCam != null && !info.isBaseDecoration;
        if (simpleColorCam != null)
        {
            simpleColorCam.Enabled = outline;
            if (outlineCam != null)
                outlineCam.Enabled = outline;
            if (blitCam != null)
                blitCam.Enabled = outline;
        }
        if (outline)
        {
            if (_blitMaterial != null)
            {
                _blitMaterial.MainTexture = offscreenCam?.Target;
                // Only the slot's part of the atlas is laid over the outline.
                _blitMaterial.SetTextureScale(Material.MAIN_TEX, new Vector2(slot.textureRect.Width, slot.textureRect.Height));
                _blitMaterial.SetTextureOffset(Material.MAIN_TEX, new Vector2(slot.textureRect.X, slot.textureRect.Y));
            }
            if (blitCam != null && outlineCam != null)
            {
                blitCam.Target = outlineCam.Target;
                blitCam.Viewport = outlineCam.Viewport;
            }
            if (_outlineMesh != null && info.outlineMaterial != null)
                _outlineMesh.SharedMaterial = info.outlineMaterial;
        }
        RendersStarted++;
        StartRoutine(RenderToTexture(info));
    }

    // After every camera of the frame has drawn.
    private IEnumerator RenderToTexture(OffScreenRenderInfo info)
    {
        yield return FrameWaits.EndOfFrame;
        info.onRender?.Invoke();
        if (simpleColorCam != null && !info.isBaseDecoration)
        {
            simpleColorCam.Enabled = false;
            if (outlineCam != null)
                outlineCam.Enabled = false;
            if (blitCam != null)
                blitCam.Enabled = false;
        }
        if (ReferenceEquals(_currentRenderInfo, info))
            _currentRenderInfo = null;
        if (menuLight != null)
            menuLight.Enabled = false;
    }

    // In a battle the units are seen from the battle camera's elevation.
    private void FollowBattleCamera(bool force = false)
    {
        if (pivot == null || (!force && offscreenCam is not { Enabled: true }))
            return;
        if (host?.BattleCamera is not { } battle)
            return;
        var pitch = battle.Transform.EulerAngles.X;
        var current = pivot.Transform.LocalEulerAngles;
        if (!force && MathF.Abs(current.X - (pitch - 10f)) < 1e-3f)
            return;
        pivot.Transform.LocalEulerAngles = new Vector3(pitch - 10f, -180f, 0f);
    }
}
