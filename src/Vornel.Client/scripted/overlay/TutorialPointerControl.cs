using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Curves;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The pointing hand, placed at a corner of its target halfway towards the centre and turned and mirrored so it
/// stays on screen; it also owns the curved arrow.
/// </summary>
public class TutorialPointerControl : Control
{
    public const string POINTER = "TutorialPointer";
    public const string TRIPLE_CLICK = "TutorialPointerTripleclick";
    public const string FOLLOW_ARROW = "PointerFollowArrow";

    public SceneObject? pointer;
    public TutorialArrow? tutorialArrow;
    public StateAnimator? pointerAnimation;
    public Transform? pointerRoot;
    /// <summary>The drawn finger's tip under the hand: what the drag along the arrow puts on the curve.</summary>
    public Transform? fingertip;
    /// <summary>The place on the arrow's curve the drag animation moves.</summary>
    public PathCursor? followCursor;
    private float _pointerScale = 1f;

    /// <summary>How far into its target the finger goes at most, in the overlay's units (the hand is 96 across).</summary>
    public const float REACH = 32f;

    // Screen pixels per overlay unit: the control covers the screen.
    private float PixelsPerUnit => rectTransform.Rect.Height > 0 ? Vornel.Engine.Backends.Screen.Height / rectTransform.Rect.Height : 1f;

    /// <summary>The state the hand was last asked to play.</summary>
    public string? PlayedState { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (pointer != null && pointerRoot != null)
            _pointerScale = pointerRoot.LocalScale.X;
    }

    public void RemovePointer()
    {
        pointer?.SetActive(false);
        tutorialArrow?.SceneObject.SetActive(false);
    }

    /// <summary>On an element: its bottom-left and top-right corners through the camera, at depth 0.</summary>
    public void Focus(RectTransform target, Camera? camera, int zPos, bool tripleTap, bool noRotation, Vector3? forcedRotation)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var min = camera?.WorldToScreenPoint(corners[0]) ?? corners[0];
        var max = camera?.WorldToScreenPoint(corners[2]) ?? corners[2];
        Focus(min with { Z = 0 }, max with { Z = 0 }, zPos, tripleTap, noRotation, forcedRotation);
    }

    public void Focus(Vector3 min, Vector3 max, int zPos, bool tripleTap, bool noRotation, Vector3? forcedRotation)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        // Scripts point again on every frame: the hand's animation starts only when it appears or changes.
        var state = tripleTap ? TRIPLE_CLICK : POINTER;
        if (pointer is { ActiveSelf: false } || PlayedState != state)
            Play(state);
        pointer?.SetActive(true);
        tutorialArrow?.SceneObject.SetActive(false);
        var hud = context.Screens.Windows?.baseHud?.worldCamera;
        var v = hud?.ScreenToViewportPoint(max) ?? Vector3.Zero;
        var s = _pointerScale;
        var h = max.Y - min.Y;
        Vector3 anchor, scale, rotation;
        // 0.8 as a double: a float coordinate holding 0.8 lies just above it.
        if (v.X < 0.8)
            (anchor, scale, rotation) = v.Y < 0.8
                ? (max, new Vector3(s, s, 1), new Vector3(0, 0, 90))
                : (max - new Vector3(0, h, 0), new Vector3(s, s, 1), Vector3.Zero);
        else
            (anchor, scale, rotation) = v.Y > 0.8
                ? (min, new Vector3(-s, s, 1), Vector3.Zero)
                : (min + new Vector3(0, h, 0), new Vector3(-s, s, 1), new Vector3(0, 0, -90));
        if (noRotation)
            rotation = Vector3.Zero;
        if (forcedRotation is { } forced)
            rotation = forced;
        // Halfway from the corner towards the centre, but on a big target no further in than a third of the hand:
        // its middle holds what it shows (a price, a label), which the hand must leave readable.
        var centre = (min + max) / 2f;
        var reach = REACH * PixelsPerUnit;
        var inwards = (centre - anchor) * 0.5f;
        var p = anchor + new Vector3(Math.Clamp(inwards.X, -reach, reach), Math.Clamp(inwards.Y, -reach, reach), 0);
        var popupCamera = context.Screens.Windows?.popup?.canvas?.Camera;
        var w = popupCamera?.ScreenToWorldPoint(p) ?? p;
        if (popupCamera != null)
            popupCamera.Enabled = true;
        if (pointerRoot != null)
        {
            // On the overlay's plane: a point at the camera's own depth is not drawn.
            // Set only when they change: a moved hand is laid out and drawn anew.
            var at = new Vector3(w.X, w.Y, Transform.Position.Z + zPos);
            if (pointerRoot.Position != at)
                pointerRoot.Position = at;
            if (pointerRoot.LocalScale != scale)
                pointerRoot.LocalScale = scale;
            if (pointerRoot.LocalEulerAngles != rotation)
                pointerRoot.LocalEulerAngles = rotation;
        }
    }

    /// <summary>Screen points turned into world points through the camera, then the arrow laid between them.</summary>
    public void UpdateArrowScreenSpace(Vector2 start, Vector2 end, Camera camera, float directionScaleOffset, bool showInAr) =>
        UpdateArrow(camera.ScreenToWorldPoint(new Vector3(start, 0)), camera.ScreenToWorldPoint(new Vector3(end, 0)),
            directionScaleOffset, showInAr);

    public void UpdateArrow(Vector3 start, Vector3 end, float directionScaleOffset, bool showInAr)
    {
        if (!SceneObject.ActiveInHierarchy || tutorialArrow == null)
            return;
        tutorialArrow.SceneObject.SetActive(true);
        // Laid again on every frame: the drag starts over only when the hand appears or changes state.
        var shown = showInAr || !ARController.IsArPositionSet;
        var restart = PlayedState != FOLLOW_ARROW || (shown && pointer is { ActiveSelf: false });
        pointer?.SetActive(shown);
        tutorialArrow.UpdateArrowWorld(start, end, directionScaleOffset, showInAr);
        if (restart)
            Play(FOLLOW_ARROW);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        FollowArrow();
    }

    // After the animators: the fingertip on the arrow's curve where the drag has got to, the hand's depth kept.
    private void FollowArrow()
    {
        if (PlayedState != FOLLOW_ARROW || pointerRoot == null || followCursor is not { Path: not null } cursor
            || pointer is not { ActiveInHierarchy: true } || tutorialArrow is not { PositionSet: true })
            return;
        var root = pointerRoot.Position;
        var tip = fingertip?.Position ?? root;
        var at = cursor.Position - (tip - root);
        at.Z = root.Z;
        if (root != at)
            pointerRoot.Position = at;
    }

    private void Play(string state)
    {
        PlayedState = state;
        if (pointerAnimation is { IsDestroyed: false, HasBoundGraph: true } animator)
            animator.Play(state, 0, 0);
    }
}
