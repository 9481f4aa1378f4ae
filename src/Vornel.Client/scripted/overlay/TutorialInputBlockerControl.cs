/*
 * Leaves an opening for taps by resizing four rectangles, each along one side of the target. Both
 * Focus overloads reduce their target to two opposite corners and a camera, and FocusInternal
 * projects these into the control's own space and sets the blockers' edges. The last target,
 * camera and mode are remembered so that a repeated call returns early. UnBlock and BlockAll
 * change the blockers outside that path, so they clear the remembered camera to make the next
 * focus run in full.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Four invisible rectangles that swallow taps around an opening, or everywhere. A focus called again with the same
/// target and an unmoved camera costs only the comparisons.
/// </summary>
public class TutorialInputBlockerControl : Control
{
    public RectTransform? blockersContent;
    public RectTransform? topBlocker;
    public RectTransform? bottomBlocker;
    public RectTransform? leftBlocker;
    public RectTransform? rightBlocker;
    public RectTransform? rootContent;

    private Vector3 _lastMin;
    private Vector3 _lastMax;
    private Camera? _lastCamera;
    private Vector3 _lastCameraPos;
    private bool _lastBlockAll;

    /// <summary>Whether the blocker itself is shown, blocking or not.</summary>
    public bool IsVisible => SceneObject.ActiveInHierarchy;

    /// <summary>Whether taps are swallowed anywhere now.</summary>
    public bool IsBlocking => blockersContent != null && blockersContent.SceneObject.ActiveSelf;

    public void Focus(RectTransform element, bool blockAll)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var camera = Utils.FindCamera(element.SceneObject);
        // Corners 0 and 2 are the bottom-left and top-right ones. With no camera found, the
        // blockers stay as they were.
        if (camera != null)
            FocusInternal(corners[0], corners[2], camera, blockAll);
    }

    /// <summary>A rectangle of the battlefield's ground plane (z 0), seen through the world camera.</summary>
    public void Focus(Rect worldRect, bool blockAll)
    {
        if (context.Battle.World?.camera is { } camera)
            FocusInternal(new Vector3(worldRect.XMin, worldRect.YMin, 0), new Vector3(worldRect.XMax, worldRect.YMax, 0), camera, blockAll);
    }

    public void FocusInternal(Vector3 min, Vector3 max, Camera camera, bool blockAll)
    {
        var cameraPos = camera.Transform.Position;
        // The remembered camera starts as null, so the first focus always gets past this check.
        if (min == _lastMin && max == _lastMax && camera == _lastCamera && cameraPos == _lastCameraPos && blockAll == _lastBlockAll)
            return;
        blockersContent?.SceneObject.SetActive(true);
        var sMin = camera.WorldToScreenPoint(min);
        var sMax = camera.WorldToScreenPoint(max);
        var size = rectTransform.Rect.Size;
        var vMin = camera.ScreenToViewportPoint(sMin);
        var vMax = camera.ScreenToViewportPoint(sMax);
        // Viewport positions run from 0 to 1 across the camera's view, so multiplying by this
        // control's size gives positions in its own units, from the bottom-left.
        var lMin = new Vector2(size.X * vMin.X, size.Y * vMin.Y);
        var lMax = new Vector2(size.X * vMax.X, size.Y * vMax.Y);
        if (blockAll)
        {
            // Lowering the top blocker's bottom edge by the full height covers everything alone;
            // the other three keep their last offsets.
            SetLower(topBlocker, new Vector2(0, -RootHeight));
        }
        else
        {
            // With one unit per pixel, a height of 1000 and a focus from 400 to 600, the margin is
            // 10: the top blocker's offset is 600 - 10 - 1000 = -410, so it ends at 590, and the
            // bottom one ends at 410.
            var mY = 0.05f * (sMax.Y - sMin.Y);
            var mX = 0.05f * (sMax.X - sMin.X);
            // Each blocker grows from its own edge of the screen to an edge 5% inside the focus.
            SetLower(topBlocker, new Vector2(0, lMax.Y - mY - size.Y));
            SetUpper(bottomBlocker, new Vector2(0, lMin.Y + mY));
            SetUpper(leftBlocker, new Vector2(lMin.X + mX, 0));
            SetLower(rightBlocker, new Vector2(lMax.X - mX - size.X, 0));
        }
        _lastMin = min;
        _lastMax = max;
        _lastCamera = camera;
        _lastCameraPos = cameraPos;
        _lastBlockAll = blockAll;
    }

    public void UnBlock()
    {
        blockersContent?.SceneObject.SetActive(false);
        // Otherwise a focus on the same target would match the remembered values, return early and
        // leave the blockers hidden.
        _lastCamera = null;
    }

    public void BlockAll()
    {
        blockersContent?.SceneObject.SetActive(true);
        SetLower(topBlocker, new Vector2(0, -RootHeight));
        // The top blocker no longer fits the remembered target, so the next focus must set the
        // edges again.
        _lastCamera = null;
    }

    /// <summary>
    /// Falls back to this control's own height when no root content is assigned.
    /// </summary>
    private float RootHeight => rootContent?.Rect.Height ?? rectTransform.Rect.Height;

    private static void SetLower(RectTransform? blocker, Vector2 offset)
    {
        if (blocker != null)
            blocker.OffsetMin = offset;
    }

    private static void SetUpper(RectTransform? blocker, Vector2 offset)
    {
        if (blocker != null)
            blocker.OffsetMax = offset;
    }
}
