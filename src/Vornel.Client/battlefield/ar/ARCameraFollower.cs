using System.Numerics;
using Vornel.Engine.Platform;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Puts a content camera where the device camera would be if the content were full size: the device camera's
/// pose, moved away from the placement point by the inverse of the content scale. Outside (1e-5, 1e5) it stays put.
/// </summary>
public class ARCameraFollower : Component
{
    public Transform? toFollow;
    public Vector3 scaledObjectOrigin;
    public Transform? placerTransform;
    public double cameraScale = 1;

    private Action<double, double>? _onChanged;

    protected override void Start()
    {
        ArContentScale.Changed += _onChanged ??= ContentScaleChanged;
        if (ArContentScale.Instance is { } holder)
            cameraScale = holder.ContentScale;
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null)
            ArContentScale.Changed -= _onChanged;
    }

    public void ContentScaleChanged(double scale, double previous) => cameraScale = scale;

    protected override void Update() => Follow();

    public void Follow()
    {
        if (placerTransform != null)
            scaledObjectOrigin = placerTransform.Position;
        if (toFollow == null || !(cameraScale > 1e-5 && cameraScale < 1e5))
            return;
        var origin = scaledObjectOrigin;
        Transform.Position = origin + (toFollow.Position - origin) * (float)(1 / cameraScale);
        Transform.Rotation = toFollow.Rotation;
    }
}
