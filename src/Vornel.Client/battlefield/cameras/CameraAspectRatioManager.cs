using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stub of the camera aspect-ratio manager, to its contract: the ratio the letterbox enforces (the minimum when the
/// screen is narrower than it by more than 0.1, the maximum when wider by more than 0.1, else 0) and a notice once
/// per frame in which the screen size or the maximum changed.
/// </summary>
public class CameraAspectRatioManager : Component
{
    public const float MIN_ASPECT_RATIO = 4f / 3f;
    public const float DEFAULT_MAX_ASPECT_RATIO = 2.2f;

    public float MAX_ASPECT_RATIO { get; private set; } = DEFAULT_MAX_ASPECT_RATIO;

    public event Action<float>? onAspectRatioChange;

    private int _width, _height;
    private bool _changed = true;

    public float currentAspectRatio
    {
        get
        {
            var r = Screen.Width / (float)Screen.Height;
            if (r <= MIN_ASPECT_RATIO - 0.1f)
                return MIN_ASPECT_RATIO;
            return r > MAX_ASPECT_RATIO + 0.1f ? MAX_ASPECT_RATIO : 0f;
        }
    }

    public bool BlackBarsActive => currentAspectRatio != 0f;

    public void SetMaxAspectRatio(float ratio)
    {
        MAX_ASPECT_RATIO = ratio;
        _changed = true;
    }

    public void ResetMaxAspectRatio() => SetMaxAspectRatio(DEFAULT_MAX_ASPECT_RATIO);

    protected override void Update()
    {
        if (Screen.Width != _width || Screen.Height != _height)
        {
            _width = Screen.Width;
            _height = Screen.Height;
            _changed = true;
        }
        if (!_changed)
            return;
        _changed = false;
        Utils.Fire(onAspectRatioChange, currentAspectRatio);
    }
}
