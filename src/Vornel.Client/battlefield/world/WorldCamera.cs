using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>The battle camera: the camera base with a zoom machine that glides between the three framings.</summary>
public class WorldCamera : ZoomingWorldCamera
{
    /// <summary>A ratio change of 0.1 or more re-blends the framings and poses the camera in the current one.</summary>
    public override void UpdateRatio(float ratio)
    {
        if (!BaseWorldCameraRatio.IsChange(_currentRatio, ratio))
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
}
