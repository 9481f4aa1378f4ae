namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// The orthographic variant of the battle camera: it re-blends its framings when the screen ratio changes and
/// runs the zoom states, but does not glide (a request that needs a glide leaves it where it is).
/// </summary>
public class OrthoCamera : ZoomingWorldCamera
{
    public float zoomOutSize_16_9 = 340;
    public float zoomInSize_16_9 = 200;
    public float zoomOutSize_1_1 = 415;
    public float zoomInSize_1_1 = 200;

    public override void UpdateRatio(float ratio)
    {
        if (!BaseWorldCameraRatio.IsChange(_currentRatio, ratio))
            return;
        _currentRatio = ratio;
        UpdateZoomInfo();
    }
}

/// <summary>A battle camera with a zoom machine, started zoomed out after the base and stepped after its pan machine.</summary>
public abstract class ZoomingWorldCamera : BaseWorldCamera
{
    private readonly Machine _zoomMachine = new(null);

    public Machine zoomMachine => _zoomMachine;

    protected override void Start()
    {
        base.Start();
        _zoomMachine.Start(new CameraZoomOutIdleState(this), true);
    }

    protected override void Update()
    {
        base.Update();
        _zoomMachine.Update();
    }

    protected override void OnDestroy()
    {
        _zoomMachine.Stop();
        base.OnDestroy();
    }
}

/// <summary>When a new screen ratio counts as a change for the battle cameras.</summary>
public static class BaseWorldCameraRatio
{
    /// <summary>Float rounding aside: 1.7 to 1.8 is a change of a tenth, though 1.8f - 1.7f is a hair under 0.1f.</summary>
    public const float EPSILON = 1e-5f;

    /// <summary>A change of 0.1 or more.</summary>
    public static bool IsChange(float current, float ratio) => Math.Abs(ratio - current) >= 0.1f - EPSILON;
}
