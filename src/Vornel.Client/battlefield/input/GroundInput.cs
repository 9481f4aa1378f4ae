using Vornel.Engine.Physics;

namespace Vornel.Client.Battlefield;

/// <summary>
/// On a ground collider: presses, drags and releases (as a tap or after a drag) on the ground, reported in whole
/// units of the collider parent's space, which is the map's own space when the collider sits under the map.
/// </summary>
public class GroundInput : InputBehaviour
{
    public event Action<int, int>? MouseDrag;
    public event Action<int, int>? MouseDown;
    public event Action<int, int>? MouseUp;

    protected override void OnInputMouseUpAsButton(RayHit hit) => Raise(MouseUp, hit);

    protected override void OnInputMouseDownAsButton(RayHit hit) => Raise(MouseDown, hit);

    protected override void OnInputMouseDrag(RayHit hit) => Raise(MouseDrag, hit);

    protected internal override void OnInputMouseUpAfterDrag(RayHit hit) => Raise(MouseUp, hit);

    /// <summary>Truncated toward zero: -3.7 is -3, 3.7 is 3.</summary>
    private static void Raise(Action<int, int>? handler, in RayHit hit)
    {
        if (handler == null)
            return;
        var parent = hit.Transform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(hit.Point) : hit.Point;
        handler((int)local.X, (int)local.Z);
    }
}
