using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The one facade over the tutorial overlay that every script speaks through: the dialogue character, the
/// highlight, pointers and arrow, the ground target, the input blocker and the tap wait. Controls are fetched from
/// the tutorial references on first need (and again once their overlay is gone).
/// </summary>
public sealed class TutorialSequenceHelper
{
    public delegate void OnClick();

    private OnClick? _onClickCB;
    private TutorialCharacterControl? _character;
    private TutorialHighlightControl? _highlight;
    private TutorialPointerControl? _pointer;
    private TutorialPointerControl? _secondPointer;
    private TutorialInputBlockerControl? _blocker;
    private TutorialClickCatcherControl? _clickCatcher;
    private TutorialGroundTargetControl? _groundTarget;
    private readonly Action _onClicked;

    private TutorialSequenceHelper() => _onClicked = OnClicked;

    /// <summary>The session's one driver of the lessons' overlay, reached by every lesson and the campaign's intro.</summary>
    public static TutorialSequenceHelper Of(ScreenContext context)
    {
        var memory = context.Session.Memory;
        if (memory.TutorialHelper is { } helper)
            return helper;
        memory.TutorialHelper = helper = new TutorialSequenceHelper();
        helper.Initialize();
        return helper;
    }

    /// <summary>What the helper reads of the game; the root's unless the lesson that uses it hands its own.</summary>
    public ScreenContext parts
    {
        get => _parts ?? ScreenContext.Root;
        set => _parts = value;
    }

    private ScreenContext? _parts;

    private TutorialControls? Controls => parts.Screens.TutorialControls;

    private T? Fetch<T>(ref T? cached, Func<TutorialControls, T?> get) where T : Control
    {
        if (cached is { IsDestroyed: true })
            cached = null;
        if (cached == null && Controls is { } controls)
            cached = get(controls);
        return cached;
    }

    private TutorialCharacterControl? Character => Fetch(ref _character, static c => c.GetCharacter());
    private TutorialHighlightControl? Highlight => Fetch(ref _highlight, static c => c.GetHighlight());
    private TutorialPointerControl? Pointer => Fetch(ref _pointer, static c => c.GetPointer());
    private TutorialPointerControl? SecondPointer => Fetch(ref _secondPointer, static c => c.GetSecondPointer());
    private TutorialInputBlockerControl? Blocker => Fetch(ref _blocker, static c => c.GetInputBlocker());
    private TutorialGroundTargetControl? GroundTarget => Fetch(ref _groundTarget, static c => c.GetGroundTarget());

    private static bool Live(Control? control) => control is { IsDestroyed: false };

    public void Initialize()
    {
        _ = Character;
        _ = Highlight;
        _ = Pointer;
        _ = Blocker;
        if (FetchClickCatcher() is { } catcher)
            catcher.onClick = _onClicked;
        if (Live(_pointer))
            parts.Screens.SetTutorialParent(_pointer!);
        if (Live(_highlight))
            parts.Screens.SetTutorialParent(_highlight!);
        RemoveCharacter();
    }

    private TutorialClickCatcherControl? FetchClickCatcher() => Fetch(ref _clickCatcher, static c => c.GetClickCatcher());

    /// <summary>Empties every cached control; an armed tap callback stays.</summary>
    public static void ClearControls(ScreenContext context)
    {
        if (context.Session.Memory.TutorialHelper is not { } i)
            return;
        i._character = null;
        i._highlight = null;
        i._pointer = null;
        i._secondPointer = null;
        i._blocker = null;
        i._clickCatcher = null;
        i._groundTarget = null;
    }

    // ---- the character ----

    /// <summary>The speaker says the line at the position, drawn on top; everything else is blocked.</summary>
    public void ShowCharacter(string? characterId, string? textKey, UIEnum.AnchorsPosition position, string? emotion)
    {
        if (Character is { } character)
        {
            character.Transform.SetAsLastSibling();
            character.SetCharacterPosition(position);
            character.ShowCharacter(characterId, true, emotion);
            character.ShowText(true, textKey);
        }
        BlockAll();
    }

    /// <summary>
    /// The speaker says a line that stays until its step is met, not until a tap: no continue label, and the input
    /// stays blocked for the caller to open where the step is done.
    /// </summary>
    public void ShowStepLine(string characterId, string textKey, string emotion)
    {
        ShowCharacter(characterId, textKey, UIEnum.AnchorsPosition.Middle, emotion);
        if (Live(_character))
            _character!.ShowTapToContinue(false);
    }

    /// <summary>Hides the character, fades the highlight out, hides pointer and arrow, and unblocks.</summary>
    public void RemoveCharacter()
    {
        if (Live(_character))
        {
            _character!.ShowCharacter(null, false, null);
            _character.ShowText(false, null);
        }
        RemoveHighlight(false);
        UnBlockAll();
    }

    // ---- pointers and arrow ----

    public void ShowPointer(RectTransform target, bool tripleTap = false, bool noRotation = false, Vector3? forcedRotation = null)
    {
        if (Pointer is not { } pointer)
            return;
        pointer.Focus(target, Utils.FindCamera(target.SceneObject), 0, tripleTap, noRotation, forcedRotation);
        var p = pointer.Transform.LocalPosition;
        pointer.Transform.LocalPosition = p with { Z = 0 };
    }

    public void RemovePointer()
    {
        if (Live(_pointer))
            _pointer!.RemovePointer();
    }

    public void ShowSecondPointer(RectTransform target, bool tripleTap = false, bool noRotation = false)
    {
        if (SecondPointer is not { } pointer)
            return;
        pointer.Focus(target, Utils.FindCamera(target.SceneObject), 0, tripleTap, noRotation, null);
        var p = pointer.Transform.LocalPosition;
        pointer.Transform.LocalPosition = p with { Z = 0 };
    }

    public void RemoveSecondPointer()
    {
        if (Live(_secondPointer))
            _secondPointer!.RemovePointer();
    }

    /// <summary>The curved arrow from an element's centre to a world point.</summary>
    public void ShowArrow(RectTransform from, Vector3 to, Camera cam, float directionScaleOffset, bool showInAr)
    {
        if (Pointer is not { } pointer)
            return;
        pointer.tutorialArrow?.SceneObject.SetActive(true);
        Span<Vector3> corners = stackalloc Vector3[4];
        from.GetWorldCorners(corners);
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        var start = cam.WorldToScreenPoint(centre with { Z = 0 });
        var end = (parts.Battle.World?.camera ?? cam).WorldToScreenPoint(to);
        pointer.UpdateArrowScreenSpace(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), cam, directionScaleOffset, showInAr);
    }

    public void HideArrow()
    {
        if (Live(_pointer))
            _pointer!.tutorialArrow?.SceneObject.SetActive(false);
    }

    // ---- the ground target ----

    /// <summary>The drop circle on the battlefield around a ground point (x and z), laid on the overlay each frame.</summary>
    public void ShowGroundTarget(Vector2 centre, float radius)
    {
        if (GroundTarget is not { } target)
            return;
        target.groundCentre = new Vector3(centre.X, 0, centre.Y);
        target.groundRadius = radius;
        target.SceneObject.SetActive(true);
    }

    public void HideGroundTarget()
    {
        if (Live(_groundTarget))
            _groundTarget!.SceneObject.SetActive(false);
    }

    public void RegisterGroundTargetValid(PlayControl.FxHelper fx)
    {
        if (Live(_groundTarget))
            fx.validPosition += _groundTarget!.ValidCallback;
    }

    public void UnregisterGroundTargetValid(PlayControl.FxHelper fx)
    {
        if (Live(_groundTarget))
            fx.validPosition -= _groundTarget!.ValidCallback;
    }

    // ---- the highlight ----

    public void ShowHighlight(Rect screenRect) => Highlight?.Focus(screenRect);

    public void ShowHighlight(WorldEntity entity, float scale) =>
        ShowHighlightWorld(entity.CenterWorldPosition, (entity.Data?.Dimensions.X ?? 0f) * 0.5f * scale);

    public void ShowHighlight(RectTransform target, bool blockInput)
    {
        Highlight?.Focus(target);
        if (blockInput)
            BlockAllInputExcept(target);
    }

    /// <summary>The square around a world cube as the world camera sees it.</summary>
    public void ShowHighlightWorld(Vector3 centre, float radius)
    {
        var highlight = Highlight;
        var camera = parts.Battle.World?.camera;
        if (highlight == null || camera == null)
            return;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -radius : radius, (i & 2) == 0 ? -radius : radius, (i & 4) == 0 ? -radius : radius);
            var s = camera.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        highlight.Focus(min, max);
    }

    /// <summary>Darkens the whole screen (a focus of a tenth of a pixel in the corner) and unblocks.</summary>
    public void ShowBlackBackground()
    {
        Highlight?.Focus(Vector2.Zero, new Vector2(0.1f, 0.1f));
        UnBlockAll();
    }

    public void RemoveHighlight(bool instant)
    {
        if (Live(_highlight))
            _highlight!.RemoveHighlight(instant);
        if (Live(_blocker))
            _blocker!.UnBlock();
        RemovePointer();
        HideArrow();
    }

    // ---- taps and input ----

    /// <summary>Shows the tap catcher, lifts the blocker and keeps the callback for the next tap (replacing an earlier one).</summary>
    public void WaitForClick(OnClick callback)
    {
        if (!Live(_clickCatcher))
        {
            _clickCatcher = null;
            if (FetchClickCatcher() is { } fresh)
                fresh.onClick = _onClicked;
        }
        else
        {
            FetchClickCatcher();
        }
        _clickCatcher?.EnableClickCatcher();
        _onClickCB = callback;
        UnBlockAll();
    }

    /// <summary>Whether a tap is awaited.</summary>
    public bool IsWaitingForClick => _onClickCB != null;

    /// <summary>How many awaited taps came (for tests and the developer overlay).</summary>
    public int Taps { get; private set; }

    public void OnClicked()
    {
        var callback = _onClickCB;
        if (callback != null)
            Taps++;
        _onClickCB = null;
        callback?.Invoke();
        if (Live(_clickCatcher))
            _clickCatcher!.DisableClickCatcher();
    }

    public void BlockAllInputExcept(RectTransform target) => Blocker?.Focus(target, false);

    /// <summary>Lets taps through only over a rectangle of the battlefield's ground plane.</summary>
    public void BlockAllInputExcept(Rect worldRect) => Blocker?.Focus(worldRect, false);

    public void BlockAll() => Blocker?.BlockAll();

    public void UnBlockAll() => Blocker?.UnBlock();

    /// <summary>Whether the blocker now swallows taps (for tests and the developer overlay).</summary>
    public bool IsBlocking => Live(_blocker) && _blocker!.IsBlocking;
}
