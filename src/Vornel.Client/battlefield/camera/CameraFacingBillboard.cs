using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;


/// <summary>
/// Turns its object every frame so that its face lies parallel to the camera's image plane (the given camera, else
/// the map's active one); with <see cref="xOnly"/> it only tilts. Its visual is shown once it has been turned.
/// </summary>
public class CameraFacingBillboard : Component
{
    public Camera? m_Camera;
    public bool xOnly;
    public Transform? visual;

    protected override void LateUpdate()
    {
        var camera = m_Camera ?? BattlefieldHost.Parts.World?.GetWorldMap()?.activeCamera;
        if (camera == null)
            return;
        var t = Transform;
        var kept = t.EulerAngles;
        var rotation = camera.Transform.Rotation;
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        t.Rotation = Rotations.LookRotation(back, up);
        if (xOnly)
            t.Rotation = Rotations.Euler(t.EulerAngles.X, kept.Y, kept.Z);
        if (visual != null && !visual.SceneObject.ActiveSelf)
            visual.SceneObject.SetActive(true);
    }
}
