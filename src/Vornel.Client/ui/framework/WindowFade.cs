/*
 * Darkens and clears the screen with a small state machine: Transparent, ToOpaque, Opaque,
 * ToTransparent. Initialize clones the loading screen and starts the machine; Shutdown stops it
 * and destroys the clone. In between, FadeToOpaque and FadeToTransparent only record a request and
 * a duration, which the current state's Update picks up. The states write the status that decides
 * whether the next request is taken, and drive the image's colour and the loading screen's alpha
 * together. SetBackgroundTransparency passes that alpha on to the background's material.
 */
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The full-screen fade in front of the menu layers, on real (unscaled) time, carrying the loading screen: the
/// loading screen shows as the fade darkens and is hidden again once the fade has cleared.
/// </summary>
public class WindowFade : Component
{
    public enum Status
    {
        Transparent = 0,
        ToTransparent = 1,
        ToOpaque = 2,
        Opaque = 3,
    }

    public const float DEFAULT_TIME = 0.35f;

    /// <summary>The fade behind a scene's load or unload.</summary>
    public const float SCENE_TRANSITION_TIME = 0.1f;

    /// <summary>
    /// Written by the states on entry, so it lags behind a request until the machine acts on it. A
    /// darkening request made while Transparent therefore cannot be withdrawn by FadeToTransparent
    /// before ToOpaque has been entered.
    /// </summary>
    public Status status;
    public Image? fade;
    public Color transparent = new(0, 0, 0, 0);
    public Color opaque = Color.Black;
    public float lerpTime;

    private ContextScheduledMachine<WindowFade>? _machine;
    private LoadingScreenControl? _loadingScreenControl;
    /// <summary>
    /// The pending direction. Each request sets one flag and clears the other, so both are never
    /// true together. A flag stays set after its fade ends, which is harmless to the end state
    /// because that state reads only the opposite flag.
    /// </summary>
    private bool _toOpaque;
    private bool _toTransparent;

    public LoadingScreenControl? loadingScreen => _loadingScreenControl;

    public string? StateName => _machine?.GetCurrentStateName();

    public void Initialize()
    {
        status = Status.Transparent;
        if (ScreenContext.For(this).Screens.Template<LoadingScreenControl>() is { } template)
        {
            // A clone taken from the pool can carry the state of its last use, so alpha and canvas
            // are set explicitly.
            _loadingScreenControl = Control.Clone(template, usePool: true);
            if (_loadingScreenControl.canvasGroup != null)
                _loadingScreenControl.canvasGroup.Alpha = 0;
            if (_loadingScreenControl.canvasBounds != null)
                _loadingScreenControl.canvasBounds.Enabled = true;
            // Hidden until the fade darkens, so that it takes no input meanwhile.
            ShowLoadingScreen(false);
        }
        _machine = new ContextScheduledMachine<WindowFade>(this);
        _machine.Start(new Transparent(), false);
        // The loading screen becomes a sibling of the fade, not its child. A fade without a parent
        // leaves it where cloning put it.
        if (_loadingScreenControl != null && Transform.Parent is { } parent)
            _loadingScreenControl.SetParent(parent);
    }

    public void Shutdown()
    {
        // The machine stops before the loading screen goes, so no later state update works on a
        // destroyed control.
        _machine?.Stop();
        _machine = null;
        Control.Destroy(_loadingScreenControl);
        _loadingScreenControl = null;
    }

    /// <summary>Taken only while transparent or clearing; an opaque or darkening fade keeps its duration.</summary>
    public void FadeToOpaque(float duration = DEFAULT_TIME)
    {
        if (status is not (Status.Transparent or Status.ToTransparent))
            return;
        lerpTime = duration;
        _toOpaque = true;
        _toTransparent = false;
    }

    /// <summary>Taken only while opaque or darkening.</summary>
    public void FadeToTransparent(float duration = DEFAULT_TIME)
    {
        if (status is not (Status.ToOpaque or Status.Opaque))
            return;
        lerpTime = duration;
        _toOpaque = false;
        _toTransparent = true;
    }

    /// <summary>
    /// Switches the background's alpha source along with visibility: the canvas group while shown,
    /// the image's own colour otherwise.
    /// </summary>
    private void ShowLoadingScreen(bool show)
    {
        if (_loadingScreenControl == null)
            return;
        _loadingScreenControl.SceneObject.SetActive(show);
        if (_loadingScreenControl.backgroundTransparency is { } background)
            background.useCGroup = show;
    }

    private void SetLoadingAlpha(float alpha)
    {
        if (_loadingScreenControl?.canvasGroup is { } group)
            group.Alpha = alpha;
    }

    private void SetColor(Color color)
    {
        if (fade != null)
            fade.Color = color;
    }

    private void EnableImage(bool on)
    {
        if (fade != null)
            fade.Enabled = on;
    }

    /// <summary>
    /// Entry resets the colour and alpha but hides nothing; the loading screen is already hidden by
    /// Initialize or by ToTransparent on its way out.
    /// </summary>
    public class Transparent : ContextState<WindowFade>
    {
        public override void TransitionIn()
        {
            var f = Context;
            f.status = Status.Transparent;
            f.SetColor(f.transparent);
            f.SetLoadingAlpha(0);
        }

        public override Result Update() => Context._toOpaque ? Result.TransitionTo(new ToOpaque()) : Result.Continue;
    }

    /// <summary>Darkens or clears from the colour reached; each fade counts its own time from 0.</summary>
    public abstract class Lerp : ContextState<WindowFade>
    {
        public Color startColor;
        private float _time;

        protected abstract Status Entering { get; }

        public override void TransitionIn()
        {
            var f = Context;
            // Starting from the present colour keeps a reversal free of jumps: a fade turned round
            // at alpha 0.4 goes on from 0.4, but takes the full new duration.
            startColor = f.fade?.Color ?? f.transparent;
            f.status = Entering;
            f.EnableImage(true);
            f.ShowLoadingScreen(true);
        }

        protected Result Step(Color to, State end)
        {
            var f = Context;
            // Tested before time is added, so the last colour is set before the state ends. With a
            // duration of 0.1 and frames of 0.06, the fractions are 0.6, then 1.2 clamped to 1,
            // and the third Update moves on. A duration of 0 ends on the first Update without a
            // step.
            if (_time >= f.lerpTime)
                return Result.TransitionTo(end);
            _time += EngineTime.UnscaledDeltaTime;
            var fraction = f.lerpTime > 0 ? Math.Clamp(_time / f.lerpTime, 0f, 1f) : 1f;
            var color = Color.Lerp(startColor, to, fraction);
            f.SetColor(color);
            f.SetLoadingAlpha(color.A);
            return Result.Continue;
        }
    }

    public class ToOpaque : Lerp
    {
        protected override Status Entering => Status.ToOpaque;

        public override Result Update()
        {
            var f = Context;
            // A reversal is checked before stepping, so the new duration in lerpTime is never
            // applied to the old direction.
            return f._toTransparent ? Result.TransitionTo(new ToTransparent()) : Step(f.opaque, new Opaque());
        }
    }

    public class Opaque : ContextState<WindowFade>
    {
        public override void TransitionIn()
        {
            var f = Context;
            f.status = Status.Opaque;
            f.EnableImage(true);
            // Sets the exact end values, which a zero-length fade has not reached through any
            // step.
            f.SetColor(f.opaque);
            f.ShowLoadingScreen(true);
            f.SetLoadingAlpha(1);
        }

        public override Result Update() =>
            Context._toTransparent ? Result.TransitionTo(new ToTransparent()) : Result.Continue;
    }

    public class ToTransparent : Lerp
    {
        private WindowFade? _owner;

        protected override Status Entering => Status.ToTransparent;

        public override void TransitionIn()
        {
            _owner = Context;
            base.TransitionIn();
        }

        public override Result Update()
        {
            var f = Context;
            return f._toOpaque ? Result.TransitionTo(new ToOpaque()) : Step(f.transparent, new Transparent());
        }

        /// <summary>
        /// Also runs when a new darkening interrupts the clearing. ToOpaque turns the image and
        /// loading screen back on when entered, so this must run before that entry.
        /// </summary>
        public override void TransitionOut()
        {
            if (_owner != null)
            {
                _owner.EnableImage(false);
                _owner.ShowLoadingScreen(false);
            }
            base.TransitionOut();
        }
    }
}

/// <summary>Lets the loading screen's background follow the fade, through its material's "_Transparency".</summary>
public class SetBackgroundTransparency : Control
{
    public CanvasGroup? cGroup;
    public bool useCGroup;

    private Image? _image;

    protected override void Awake()
    {
        base.Awake();
        _image = GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (_image == null)
            return;
        // Without a group, or with useCGroup off, the image's own alpha is used.
        var alpha = cGroup != null && useCGroup ? cGroup.Alpha : _image.Color.A;
        _image.Material.SetFloat("_Transparency", alpha);
    }
}
