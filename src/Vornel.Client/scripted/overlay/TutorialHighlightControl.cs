using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Scripted;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// Darkens the screen except for a square around what the script talks about: the square goes to the focus
/// material's "_Rect" in viewport units (the focus image draws the darkness around it), and the darkness fades in
/// and out.
/// </summary>
public class TutorialHighlightControl : Control
{
    public const float HIGHLIGHT_DEFAULT_ALPHA = 0.5f;
    public const string RECT = "_Rect";

    public float fadeInSpeed = 6f;
    public Graphic? tutorialFocus;
    public RectTransform? tutorialFocusOutlines;

    private bool _fadeIn;
    private bool _fadeOut;
    private float _targetAlpha = HIGHLIGHT_DEFAULT_ALPHA;
    private ContextScheduledMachine<TutorialHighlightControl>? _machine;
    private bool _highlightActive;

    public bool highlightActive => _highlightActive;

    /// <summary>The focus image's own material (a copy made at initialisation).</summary>
    public Material? FocusMaterial => tutorialFocus?.Material;

    protected override void Initialize()
    {
        base.Initialize();
        _machine = new ContextScheduledMachine<TutorialHighlightControl>(this);
        _machine.Start(new Idle(), true);
        if (tutorialFocus != null)
        {
            tutorialFocus.Material = new Material(tutorialFocus.Material);
            tutorialFocus.Enabled = false;
        }
        tutorialFocusOutlines?.SceneObject.SetActive(false);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        _machine?.Stop();
        _machine = null;
    }

    public void Focus(Rect screenRect) => Focus(screenRect.Min, screenRect.Max);

    /// <summary>Around an element: its bottom-left and top-right corners through its canvas camera.</summary>
    public void Focus(RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var camera = Utils.FindCamera(element.SceneObject);
        var min = camera?.WorldToScreenPoint(corners[0]) ?? corners[0];
        var max = camera?.WorldToScreenPoint(corners[2]) ?? corners[2];
        Focus(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    /// <summary>
    /// Shows the highlight on the square around the screen rectangle whose side is the rectangle's longer side. A
    /// focus that arrives while the darkness fades out turns it back into a fade-in.
    /// </summary>
    public void Focus(Vector2 min, Vector2 max)
    {
        // Scripts focus again on every frame: a darkness already in full needs no fade-in (a fade state each frame).
        var settled = FocusShown && !_fadeOut && Alpha == _targetAlpha && _machine?.GetCurrentState() is Idle;
        if (tutorialFocus != null)
        {
            tutorialFocus.SceneObject.SetActive(true);
            tutorialFocus.Enabled = true;
        }
        tutorialFocusOutlines?.SceneObject.SetActive(true);
        _fadeIn = !settled;
        _fadeOut = false;
        var centre = (min + max) / 2f;
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        var camera = context.Screens.Windows?.baseHud?.worldCamera;
        var lo = new Vector3(centre.X - half, centre.Y - half, 0);
        var hi = new Vector3(centre.X + half, centre.Y + half, 0);
        if (camera != null)
        {
            lo = camera.ScreenToViewportPoint(lo);
            hi = camera.ScreenToViewportPoint(hi);
        }
        // Set only when it moves: a change rebuilds the darkness, and scripts focus again on every frame.
        var window = new Vector4(lo.X, lo.Y, hi.X, hi.Y);
        if (tutorialFocus != null && tutorialFocus.Material.GetVector(RECT) != window)
            tutorialFocus.Material.SetVector(RECT, window);
        _highlightActive = true;
    }

    public void RemoveHighlight(bool instant)
    {
        if (instant)
        {
            if (tutorialFocus != null)
                tutorialFocus.Enabled = false;
            tutorialFocusOutlines?.SceneObject.SetActive(false);
            _fadeOut = false;
        }
        else
        {
            _fadeOut = true;
        }
        _highlightActive = false;
    }

    private bool FocusShown => tutorialFocus is { IsDestroyed: false, Enabled: true } image && image.SceneObject.ActiveInHierarchy;

    private float Alpha
    {
        get => tutorialFocus?.Material.Color.A ?? 0f;
        set
        {
            if (tutorialFocus != null)
                tutorialFocus.Material.Color = new Color(0, 0, 0, value);
        }
    }

    public sealed class Idle : ContextState<TutorialHighlightControl>
    {
        public override Result Update()
        {
            var c = Context;
            if (!c.FocusShown)
                return Result.Continue;
            if (c._fadeIn)
                return Result.TransitionTo(new FadeIn());
            return c._fadeOut ? Result.TransitionTo(new FadeOut()) : Result.Continue;
        }
    }

    public sealed class FadeIn : ContextState<TutorialHighlightControl>
    {
        private float _alpha;

        public override void TransitionIn() => _alpha = Context.Alpha;

        public override Result Update()
        {
            var c = Context;
            if (_alpha == c._targetAlpha)
                return Result.TransitionTo(new Idle());
            var step = EngineTime.UnscaledDeltaTime * c.fadeInSpeed;
            _alpha = _alpha < c._targetAlpha ? MathF.Min(c._targetAlpha, _alpha + step) : MathF.Max(c._targetAlpha, _alpha - step);
            c.Alpha = _alpha;
            return Result.Continue;
        }

        public override void TransitionOut() => Context._fadeIn = false;
    }

    public sealed class FadeOut : ContextState<TutorialHighlightControl>
    {
        private float _alpha;

        public override void TransitionIn() => _alpha = Context.Alpha;

        public override Result Update()
        {
            var c = Context;
            // A focus made meanwhile turns the fade back: the image it asked for stays.
            if (c._fadeIn)
                return Result.TransitionTo(new FadeIn());
            if (_alpha == 0f)
                return Result.TransitionTo(new Idle());
            _alpha = MathF.Max(0f, _alpha - EngineTime.UnscaledDeltaTime * c.fadeInSpeed * 0.5f);
            c.Alpha = _alpha;
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            var c = Context;
            if (!c._fadeIn && c.tutorialFocus != null)
            {
                c.tutorialFocus.Enabled = false;
                c.tutorialFocusOutlines?.SceneObject.SetActive(false);
            }
            c._fadeOut = false;
        }
    }
}
