using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// Keeps the cameras within a band of screen shapes, on the root object (<see cref="BattlefieldHost.Parts.AspectRatio"/>).
/// A screen narrower than 4:3 or wider than the widest allowed ratio (2.2; 3 in an AR battle), each by more than
/// 0.1, gets that ratio as its target and black bars; otherwise the target is 0 and the whole screen is used.
/// The target is recomputed on the first frame, when the screen's size changes and after a new maximum.
/// </summary>
public class CameraAspectRatioManager : Component
{
    public const float MIN_ASPECT_RATIO = 4f / 3f;
    public const float DEFAULT_MAX_ASPECT_RATIO = 2.2f;

    /// <summary>Raised with the new target while <see cref="currentAspectRatio"/> still holds the old one.</summary>
    public event Action<float>? onAspectRatioChange;

    private bool _dirty;
    private int _lastScreenWidth;
    private int _lastScreenHeight;
    private bool _blackBarsActive;

    /// <summary>The ratio the cameras are fitted to; 0 means no bars.</summary>
    public float currentAspectRatio { get; private set; }

    public float MAX_ASPECT_RATIO { get; set; } = DEFAULT_MAX_ASPECT_RATIO;

    public bool BlackBarsActive => _blackBarsActive;

    protected override void Start() => MAX_ASPECT_RATIO = DEFAULT_MAX_ASPECT_RATIO;

    protected override void Update() => UpdateAspectRatio();

    /// <summary>The target for the current screen; the 0.1 margins let screens just outside the band use it whole.</summary>
    public float GetAspectRatio()
    {
        var a = Screen.Width / (float)Screen.Height;
        if (a <= MIN_ASPECT_RATIO - 0.1f)
            return MIN_ASPECT_RATIO;
        return a > MAX_ASPECT_RATIO + 0.1f ? MAX_ASPECT_RATIO : 0f;
    }

    public void UpdateAspectRatio()
    {
        if (Screen.Width == _lastScreenWidth && Screen.Height == _lastScreenHeight && !_dirty)
            return;
        var r = GetAspectRatio();
        _blackBarsActive = r > 0;
        Utils.Fire(onAspectRatioChange, r);
        currentAspectRatio = r;
        _dirty = false;
        _lastScreenWidth = Screen.Width;
        _lastScreenHeight = Screen.Height;
    }

    /// <summary>Takes effect on the next frame (an AR battle allows 3).</summary>
    public void SetMaxAspectRatio(float newRatio)
    {
        MAX_ASPECT_RATIO = newRatio;
        _dirty = true;
    }

    public void ResetMaxAspectRatio()
    {
        MAX_ASPECT_RATIO = DEFAULT_MAX_ASPECT_RATIO;
        _dirty = true;
    }
}
