using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>The battle camera: the camera base with a zoom machine that glides between the three framings.</summary>
public class WorldCamera : BaseWorldCamera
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

    /// <summary>A ratio change of 0.1 or more re-blends the framings and poses the camera in the current one.</summary>
    public override void UpdateRatio(float ratio)
    {
        if (Math.Abs(ratio - _currentRatio) < 0.1f)
            return;
        Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Info, "UpdateRatio in world camera : {0}", ratio);
        _currentRatio = ratio;
        initPos = Transform.Position;
        UpdateZoomInfo();
        var framing = currentZoomParams;
        if (cam != null)
            cam.FieldOfView = framing.fov;
        Transform.LocalRotation = Rotations.Euler(framing.rotation);
        Transform.Position = new Vector3(framing.panCenter, framing.position.Y, framing.position.Z);
    }

    protected override void OnDestroy()
    {
        _zoomMachine.Stop();
        base.OnDestroy();
    }
}
