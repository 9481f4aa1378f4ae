namespace Vornel;

/// <summary>
/// The orthographic variant of the battle camera: it re-blends its framings when the screen ratio changes and
/// runs the zoom states, but does not glide (a request that needs a glide leaves it where it is).
/// </summary>
public class OrthoCamera : BaseWorldCamera
{
    public float zoomOutSize_16_9 = 340;
    public float zoomInSize_16_9 = 200;
    public float zoomOutSize_1_1 = 415;
    public float zoomInSize_1_1 = 200;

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

    public override void UpdateRatio(float ratio)
    {
        if (Math.Abs(_currentRatio - ratio) < 0.1f)
            return;
        _currentRatio = ratio;
        UpdateZoomInfo();
    }

    protected override void OnDestroy()
    {
        _zoomMachine.Stop();
        base.OnDestroy();
    }
}
