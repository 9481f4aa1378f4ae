using System.Numerics;
using Vornel.Engine.Curves;
using Vornel.Engine.Effects;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A curved arrow (tail, line, head) from one point to another on the engine's curve: a two-point path whose tail
/// handle bends it sideways, a line kept on the path and drawn with the overlay. Once laid it is laid again every
/// frame from its stored points; the line and the sprites show from the end of the second frame after it is enabled.
/// </summary>
public class TutorialArrow : Component
{
    public const float SHOWN_WIDTH = 47f;

    public BezierPath? mainCurve;
    public PathPoint? headCurvePoint;
    public PathPoint? tailCurvePoint;
    public Transform? arrowHead;
    public Transform? arrowTail;
    public Transform? headTip;
    public Transform? tailTip;
    public PolylineRenderer? lineRenderer;
    public UiPolyline? lineGraphic;
    public Image? headSprite;
    public Image? tailSprite;
    public RectTransform? from;
    public RectTransform? to;

    private Vector3 _startPos;
    private Vector3 _endPos;
    private bool _posSet;
    private float _directionScaleOffset;
    // Whether the arrow laid last shows on an AR table: laid again each frame, it keeps the caller's choice.
    private bool _showInAr;
    private int _revealFrames = -1;

    public bool PositionSet => _posSet;

    protected override void OnEnable()
    {
        _revealFrames = 0;
    }

    protected override void OnDisable()
    {
        SetSprites(false);
        if (lineRenderer != null)
            lineRenderer.WidthMultiplier = 0f;
        _posSet = false;
        _revealFrames = -1;
    }

    protected override void LateUpdate()
    {
        if (from != null && to != null)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            from.GetWorldCorners(corners);
            var start = corners[2];
            to.GetWorldCorners(corners);
            UpdateArrowWorld(start, corners[0], 1f, false);
        }
        if (_posSet)
            UpdateArrowWorldInternal(_startPos, _endPos, _directionScaleOffset, _showInAr);
        // The reveal: sprites and line from the end of the second frame on.
        if (_revealFrames >= 0 && ++_revealFrames == 2)
        {
            SetSprites(true);
            if (lineRenderer != null)
                lineRenderer.WidthMultiplier = SHOWN_WIDTH;
            _revealFrames = -1;
        }
    }

    public void UpdateArrowWorld(Vector3 start, Vector3 end, float directionScaleOffset, bool showInAr)
    {
        _startPos = start;
        _endPos = end;
        _directionScaleOffset = directionScaleOffset;
        _showInAr = showInAr;
        _posSet = true;
        UpdateArrowWorldInternal(start, end, directionScaleOffset, showInAr);
    }

    public void UpdateArrowWorldInternal(Vector3 start, Vector3 end, float directionScaleOffset, bool showInAr)
    {
        if (tailCurvePoint == null || headCurvePoint == null)
            return;
        var tailOffset = tailTip != null && arrowTail != null ? tailTip.Position - arrowTail.Position : Vector3.Zero;
        // On the overlay's plane: a point at the camera's own depth is not drawn.
        var plane = Transform.Position.Z;
        tailCurvePoint.Position = (start - tailOffset) with { Z = plane };
        // The head's tip on the end, so that the line runs into the head's middle: turned along the chord first,
        // the offset of its tip is known before the curve is laid.
        Turn(arrowHead, end - start);
        headCurvePoint.Position = (end - HeadOffset) with { Z = plane };
        var half = (headCurvePoint.Position - tailCurvePoint.Position) * 0.5f;
        var cross = Vector3.Cross(half, Vector3.UnitZ);
        var n = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : Vector3.Zero;
        tailCurvePoint.Handle1Local = half - n * directionScaleOffset * 0.75f;
        Place(arrowTail, tailCurvePoint.Position);
        Place(arrowHead, headCurvePoint.Position);
        var handle = tailCurvePoint.Position + tailCurvePoint.Handle1World;
        Face(arrowTail, handle);
        if (lineGraphic is { Line: { PositionCount: > 2 } } line)
        {
            Face(arrowHead, line.GetWorldPosition(2), away: true);
            Place(arrowHead, end - HeadOffset);
        }
        var visible = showInAr || !ARController.IsArPositionSet;
        if (lineGraphic != null)
            lineGraphic.Enabled = visible;
        if (_revealFrames < 0)
            SetSprites(visible);
    }

    private Vector3 HeadOffset => headTip != null && arrowHead != null ? headTip.Position - arrowHead.Position : Vector3.Zero;

    // In the overlay's plane, keeping the node's own depth; set only when it moves, since a moved node is laid out anew.
    private static void Place(Transform? node, Vector3 at)
    {
        if (node == null)
            return;
        var p = node.Position;
        var to = new Vector3(at.X, at.Y, p.Z);
        if (p != to)
            node.Position = to;
    }

    // In the overlay's plane: turns the node about the view axis so its +x points at (or, for the head, away from) the point.
    private static void Face(Transform? node, Vector3 target, bool away = false)
    {
        if (node != null)
            Turn(node, away ? node.Position - target : target - node.Position);
    }

    private static void Turn(Transform? node, Vector3 direction)
    {
        if (node == null || direction.X == 0 && direction.Y == 0)
            return;
        var angles = new Vector3(0, 0, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI);
        if (node.LocalEulerAngles != angles)
            node.LocalEulerAngles = angles;
    }

    private void SetSprites(bool shown)
    {
        if (headSprite != null)
            headSprite.Enabled = shown;
        if (tailSprite != null)
            tailSprite.Enabled = shown;
    }
}

/// <summary>
/// The circle on the battlefield where a card is to be dropped; its animation flag "valid" follows the drag. It is
/// drawn on the overlay's plane, as the hand and the arrow are, where the world camera sees the ground circle: a UI
/// picture under the battlefield's objects would not be drawn.
/// </summary>
public class TutorialGroundTargetControl : Control
{
    public RectTransform? target;
    public Vornel.Engine.Animation.StateAnimator? animator;

    /// <summary>The circle on the ground (y 0): its centre and radius in world units.</summary>
    public Vector3 groundCentre;
    public float groundRadius;

    /// <summary>The size of the target's picture in its own units.</summary>
    public const float SIZE = 100f;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (target == null || context.Battle.World?.camera is not { } world || context.Screens.Windows?.popup?.canvas?.Camera is not { } overlay)
            return;
        var centre = OnOverlay(world, overlay, groundCentre);
        var alongX = OnOverlay(world, overlay, groundCentre + new Vector3(groundRadius, 0, 0));
        var alongZ = OnOverlay(world, overlay, groundCentre + new Vector3(0, 0, groundRadius));
        var at = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        // Set only when they change: a moved picture is laid out and drawn anew.
        if (target.Position != at)
            target.Position = at;
        var parent = target.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(
            2f * Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(alongX.X, alongX.Y)) / (SIZE * MathF.Max(parent.X, 1e-6f)),
            2f * Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(alongZ.X, alongZ.Y)) / (SIZE * MathF.Max(parent.Y, 1e-6f)), 1);
        if (target.LocalScale != scale)
            target.LocalScale = scale;
    }

    private static Vector3 OnOverlay(Vornel.Engine.Rendering.Camera world, Vornel.Engine.Rendering.Camera overlay, Vector3 ground) => overlay.ScreenToWorldPoint(world.WorldToScreenPoint(ground) with { Z = 0 });

    /// <summary>The last validity reported.</summary>
    public bool IsValid { get; private set; }

    private readonly Action<bool> _onValid;

    public TutorialGroundTargetControl() => _onValid = ValidPosition;

    /// <summary>The callback the HUD's drag feedback calls.</summary>
    public Action<bool> ValidCallback => _onValid;

    public void ValidPosition(bool valid)
    {
        IsValid = valid;
        animator?.SetBool("valid", valid);
    }
}
