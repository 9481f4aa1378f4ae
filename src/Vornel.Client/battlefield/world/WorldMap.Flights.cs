using System.Numerics;
using Vornel.Engine.Curves;

namespace Vornel.Client.Battlefield;

// The scripted camera flights: the flight animator moves the camera along one of the battle camera's curves.
public partial class WorldMap
{
    public const string ZOOM_IN_TRIGGER = "zoomIn";
    public const string ZOOM_IN_VICTORY_TRIGGER = "zoomInVictory";
    public const string ZOOM_IN_BASE_TRIGGER = "zoomInBase";
    public const string ZOOM_SUPPLY_TRIGGER = "zoomSupply";
    public const string ZOOM_OUT_TRIGGER = "zoomOut";

    /// <summary>Flies to a unit; point 1's handle keeps only its y and z, so the camera arrives square to the map. The end point.</summary>
    public Vector3 ZoomToUnit(WorldEntity unit)
    {
        var curve = activeWorldCamera?.toUnitCurve;
        var end = unit.CenterWorldPosition;
        if (curve == null || curve.Points.Count < 2)
            return end;
        var points = curve.Points;
        points[0].Position = CameraPosition;
        EnableController();
        MoveFocus(end);
        points[1].Position = end;
        var handle = points[1].Handle1World;
        points[1].Handle1World = new Vector3(0, handle.Y, handle.Z);
        _curvesController?.SetTrigger(ZOOM_IN_TRIGGER);
        return points[1].Position;
    }

    /// <summary>Moves the end of the flight to a unit <see cref="ZoomToUnit"/> flies to, so the camera follows it.</summary>
    public void FollowUnit(WorldEntity unit)
    {
        if (activeWorldCamera?.toUnitCurve is { Points.Count: >= 2 } curve)
            curve.Points[1].Position = unit.CenterWorldPosition;
    }

    /// <summary>Flies to the unit that ended the match.</summary>
    public void ZoomToUnitOnVictory(WorldEntity unit)
    {
        if (activeWorldCamera?.toVictoryCurve is not { } curve || curve.Points.Count < 2)
            return;
        curve.Points[0].Position = CameraPosition;
        EnableController();
        var end = unit.CenterWorldPosition;
        MoveFocus(end);
        curve.Points[1].Position = end;
        _curvesController?.SetTrigger(ZOOM_IN_VICTORY_TRIGGER);
    }

    /// <summary>Flies to a headquarters; the curve's end stays where the map has it.</summary>
    public void ZoomToBase(WorldEntity hq) => FlyTo(activeWorldCamera?.toBaseCurve, ZOOM_IN_BASE_TRIGGER, hq);

    /// <summary>Ends a flight: the camera glides back to its zoomed-out framing.</summary>
    public void ZoomOut(float? time = null)
    {
        _curvesController?.SetTrigger(ZOOM_OUT_TRIGGER);
        activeWorldCamera?.ZoomOut(time);
    }

    private void FlyTo(BezierPath? curve, string trigger, WorldEntity target)
    {
        if (curve == null || curve.Points.Count < 2)
            return;
        curve.Points[0].Position = CameraPosition;
        EnableController();
        _curvesController?.SetTrigger(trigger);
        MoveFocus(target.CenterWorldPosition);
    }

    private Vector3 CameraPosition => activeWorldCamera?.Transform.Position ?? Vector3.Zero;

    private void EnableController()
    {
        if (_curvesController != null)
            _curvesController.Enabled = true;
    }

    private void MoveFocus(Vector3 at)
    {
        if (activeWorldCamera?.dof?.Focus is { } focus)
            focus.Position = at;
    }
}
