using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>Sets a canvas rectangle's height from the screen's shape: one height at 4:3, another at 16:9, linear between.</summary>
public class CanvasAspectRatio : Component
{
    public RectTransform? canvasRect;
    public int height_16x9;
    public int height_4x3;

    // Subscriptions from the object's start to its end.
    private readonly Bindings _life = new();

    protected override void Start()
    {
        if (ScreenContext.For(this).Effects.AspectRatio is { } manager)
            _life.Add(() => manager.onAspectRatioChange += OnRatioChange, () => manager.onAspectRatioChange -= OnRatioChange);
    }

    protected override void OnDestroy() => _life.Clear();

    /// <summary>The argument is not used: the screen's own ratio is read, clamped to 4:3..16:9.</summary>
    public void OnRatioChange(float ratio)
    {
        if (canvasRect == null)
            return;
        var r = Math.Clamp(Screen.Width / (float)Screen.Height, 4f / 3f, 16f / 9f);
        var height = height_4x3 + (r - 4f / 3f) / (4f / 3f - 16f / 9f) * (height_4x3 - height_16x9);
        canvasRect.SizeDelta = new Vector2(canvasRect.SizeDelta.X, height);
    }
}

/// <summary>Matches the canvas scaler to the width up to 16:9 and to the height on wider screens.</summary>
public class CanvasMatchSwitcher : Component
{
    public const float THRESHOLD = 1.7777778f;

    private CanvasScaler? _cs;

    public CanvasScaler? Scaler => _cs ??= GetComponent<CanvasScaler>();

    protected override void Update()
    {
        var scaler = Scaler;
        if (scaler == null)
            return;
        var target = Screen.Width / (float)Screen.Height <= THRESHOLD ? 0f : 1f;
        if (scaler.MatchWidthOrHeight != target)
            scaler.MatchWidthOrHeight = target;
    }
}

/// <summary>Stretches a tiled image's texture with the aspect ratio, through its own copy of its material.</summary>
public class ImageAspectRatio : Component
{
    public float tiling = 1f;

    private Image? _image;
    private float _lastRatio;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image != null)
            _image.Material = new Material(_image.Material);
        Update();
    }

    protected override void Update()
    {
        if (_image == null)
            return;
        var ratio = ScreenContext.For(this).Effects.AspectRatio?.currentAspectRatio ?? 0f;
        if (ratio == 0f)
            ratio = Screen.Width / (float)Screen.Height;
        if (MathF.Abs(ratio - _lastRatio) > 0.1f)
            UpdateRatio(ratio);
    }

    public void UpdateRatio(float ratio)
    {
        if (_image == null)
            return;
        _image.Material.MainTextureScale = new Vector2(tiling * ratio, tiling);
        _image.MarkMaterialDirty();
        _lastRatio = ratio;
    }
}

/// <summary>Keeps a panel on the screen's safe area (the whole screen on a desktop).</summary>
public class SetCanvasBounds : Component
{
    public RectTransform? panel;
    public Rect lastSafeArea;

    protected override void Update()
    {
        var area = GetSafeArea();
        if (area != lastSafeArea)
            ApplySafeArea(area);
    }

    public Rect GetSafeArea() => new(0, 0, Screen.Width, Screen.Height);

    public virtual void ApplySafeArea(Rect area)
    {
        if (panel != null)
        {
            var screen = new Vector2(Screen.Width, Screen.Height);
            panel.AnchorMin = area.Min / screen;
            panel.AnchorMax = (area.Min + area.Size) / screen;
        }
        lastSafeArea = area;
    }
}

/// <summary>Undoes the safe-area inset for one panel: it reaches past its parent by the insets on each side.</summary>
public class UnsetCanvasBounds : SetCanvasBounds
{
    public override void ApplySafeArea(Rect area)
    {
        if (panel != null)
        {
            float w = Screen.Width, h = Screen.Height;
            panel.AnchorMin = new Vector2(-area.X / w, -area.Y / h);
            panel.AnchorMax = new Vector2((2 * w - (area.Width + area.X)) / w, (2 * h - (area.Height + area.Y)) / h);
        }
        lastSafeArea = area;
    }
}

/// <summary>Lets clicks pass through the graphic on the same object to what lies behind it.</summary>
public class GraphicIgnoreRaycast : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => false;
}
