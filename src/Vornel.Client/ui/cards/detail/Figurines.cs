using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The detail window's turntable: turns the figurine slowly about its up axis once its entry animation has ended,
/// and by the player's horizontal drags meanwhile.
/// </summary>
public class RotateFigurine : Component
{
    public const float AUTO_DEGREES_PER_SECOND = 10f;

    /// <summary>Pointer axis units per pixel of movement on a window 1280 wide.</summary>
    public const float AXIS_PER_PIXEL = 0.08f;

    public float _rotSpeed = 200f;
    public bool _enableRotation;
    public bool _isDragging;
    public OnAnimFinishedEvent? onFigurineAnimFinished;

    private Transform? _figurine;
    private Action<Engine.Animation.StateInfo, int>? _onFinished;

    public Transform? figurine => _figurine is { IsDestroyed: false } f ? f : null;

    public void SetFigurine(SceneObject? obj)
    {
        _enableRotation = false;
        _figurine = obj?.Transform;
        Unlisten();
        onFigurineAnimFinished = obj?.GetComponentInChildren<OnAnimFinishedEvent>(true);
        if (onFigurineAnimFinished == null)
        {
            _enableRotation = obj != null;
            return;
        }
        _onFinished ??= OnFigurineAnimFinished;
        onFigurineAnimFinished.onAnimFinished += _onFinished;
    }

    private void OnFigurineAnimFinished(Engine.Animation.StateInfo state, int layer) => _enableRotation = true;

    private void Unlisten()
    {
        if (onFigurineAnimFinished != null && _onFinished != null)
            onFigurineAnimFinished.onAnimFinished -= _onFinished;
        onFigurineAnimFinished = null;
    }

    protected override void OnEnable()
    {
        if (figurine != null)
            _enableRotation = true;
    }

    protected override void Update()
    {
        if (!_isDragging && _enableRotation && figurine is { } f)
            f.Rotate(new Vector3(0, EngineTime.DeltaTime * AUTO_DEGREES_PER_SECOND, 0));
    }

    /// <summary>The drag's horizontal pointer axis, as the input gives it: pixels scaled to a window 1280 wide.</summary>
    public static float PointerAxis(float pixels, int screenWidth) => pixels * AXIS_PER_PIXEL * 1280f / Math.Max(1, screenWidth);

    public void Drag(float pixels)
    {
        _isDragging = true;
        if (figurine is { } f)
            f.Rotate(new Vector3(0, -(PointerAxis(pixels, Screen.Width) * _rotSpeed * 0.017453292f), 0));
    }

    public void Release() => _isDragging = false;

    protected override void OnDestroy() => Unlisten();
}

/// <summary>The touch area over the figurine: a press and drag on it turns the turntable.</summary>
public class FigurineTouchArea : InputOnlyGraphic, IPointerDownTarget, IDragTarget, IPointerUpTarget
{
    public RotateFigurine? turntable;

    public void OnPointerDown(PointerEvent e) => turntable?.Drag(0);

    public void OnDrag(PointerEvent e) => turntable?.Drag(e.Delta.X);

    public void OnPointerUp(PointerEvent e) => turntable?.Release();
}

/// <summary>
/// On a figurine model: puts a copy of the model's projectile piece ("{uid}_p" in the projectile folder) under each
/// of its anchors when the model is created.
/// </summary>
public class Figurine : Component
{
    public const string SUFFIX = "_figurine";
    public const string PROJECTILE_SUFFIX = "_p.prefab";

    public List<Transform> projectilesRoots = new();

    protected override void Start()
    {
        // Made by the offscreen cameras, outside any screen: the root context.
        var context = ScreenContext.Root;
        if (context.Player.Data is not { } data || ProjectilePath(data, SceneObject.Name) is not { } path || projectilesRoots.Count == 0)
            return;
        if (context.Effects.Bundles?.Load<Template>(path, "") is not { } template)
            return;
        foreach (var anchor in projectilesRoots)
            if (anchor is { IsDestroyed: false })
                template.Instantiate(anchor);
    }

    /// <summary>The projectile piece of a model named "{uid}_figurine…"; none for a name without "_figurine".</summary>
    public static string? ProjectilePath(StaticData data, string? name)
    {
        var cut = name?.IndexOf(SUFFIX, StringComparison.Ordinal) ?? -1;
        if (cut <= 0)
            return null;
        var folder = BattlefieldArt.FolderOf(data, Sim.Entity.Type.Projectile);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", folder, name![..cut] + PROJECTILE_SUFFIX);
    }
}
