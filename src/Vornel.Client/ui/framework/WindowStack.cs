using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Hub;

/// <summary>The windows of a stacked layer, children of this control; the top one is current.</summary>
public class WindowStack : Control
{
    public event Action<bool>? OnPush;
    public event Action? OnPop;

    // Bottom first; a list so that a window can be closed from under one opened later.
    private readonly List<Control> _stack = new();

    public Control? current => _stack.Count > 0 ? _stack[^1] : null;

    public int Count => _stack.Count;

    public IReadOnlyList<Control> windows => _stack;

    /// <summary>The top window is hidden unless <paramref name="keepCurrent"/>; the new one goes on top.</summary>
    public void Push(Control? control, bool showBackground, bool keepCurrent = false)
    {
        if (!keepCurrent && current is { } top)
            top.SceneObject.SetActive(false);
        if (control == null)
            return;
        AddChild(control);
        _stack.Add(control);
        Utils.Fire(OnPush, showBackground);
    }

    /// <summary>Releases the top window and shows the one below.</summary>
    public void Pop()
    {
        if (current is { } top)
            Remove(top);
    }

    /// <summary>Releases a window wherever it is in the stack; the top window is then shown, unless
    /// <paramref name="showTop"/> is false (<see cref="ShowTop"/> later).</summary>
    public void Remove(Control control, bool showTop = true)
    {
        var index = _stack.LastIndexOf(control);
        if (index < 0)
            return;
        _stack.RemoveAt(index);
        Destroy(control);
        Utils.Fire(OnPop);
        if (showTop)
            ShowTop();
    }

    public void ShowTop()
    {
        if (current is { } top)
            top.SceneObject.SetActive(true);
    }

    public void PopAll()
    {
        while (_stack.Count > 0)
            Pop();
    }

    public bool Contains(string objectName)
    {
        foreach (var control in _stack)
            if (control.SceneObject.Name == objectName)
                return true;
        return false;
    }
}

/// <summary>On a window: the clips of its in- and out-animation, each a state of the window's animator.</summary>
public class WindowTransition : Control
{
    public AnimationClip? transitionIn;
    public AnimationClip? transitionOut;
}

/// <summary>Draws nothing; raises <see cref="OnClick"/> for clicks on its rectangle.</summary>
public class ClickCatcher : InputOnlyGraphic, IPointerClickTarget
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEvent e) => Utils.Fire(OnClick);
}

/// <summary>
/// A stacked layer: windows open and close with their animations over a dark background, an input blocker is up
/// while a window animates out, and a close button closes the top window.
/// </summary>
public class WindowStackManager : Component
{
    public WindowStack? stack;
    public Image? background;
    public ClickCatcher? foreground;
    public Button? close;
    public CanvasScaler? canvasScaler;
    public Canvas? canvas;
    public bool disableClose;
    public bool disableAnim;

    private WindowStackMachine? _machine;
    private WindowTransition? _tIn;
    private WindowTransition? _tOut;
    // The windows that close when the out-animation ends, in the order the requests came.
    private readonly List<Control> _closing = new();
    private static readonly Color _transparent = new(0, 0, 0, 0);
    private static readonly Color _dark = new(0, 0, 0, 0.75f);

    public static Color dark => _dark;

    public Control? current => stack?.current;

    /// <summary>In <c>Idle</c> with no in- or out-animation pending.</summary>
    public bool isIdle => _machine is { } m && m.IsIn<Idle>() && _tIn == null && _tOut == null;

    /// <summary>Close requests waiting for the out-animation to end.</summary>
    public int _popCount => _closing.Count;

    public string? StateName => _machine?.GetCurrentStateName();

    protected override void Awake()
    {
        if (stack != null)
        {
            stack.OnPop += OnStackPop;
            stack.OnPush += OnStackPush;
        }
        close?.OnClick.AddListener(OnClose);
    }

    protected override void OnDestroy()
    {
        if (stack != null)
        {
            stack.OnPop -= OnStackPop;
            stack.OnPush -= OnStackPush;
        }
        close?.OnClick.RemoveListener(OnClose);
        _machine?.Stop();
    }

    public void Initialize()
    {
        _machine = new WindowStackMachine(this);
        _machine.Start(new Idle(), true);
        SetCamera(false);
    }

    public void Shutdown()
    {
        stack?.PopAll();
        _machine?.Stop();
    }

    private void SetCamera(bool on)
    {
        if (canvas?.Camera is { } camera)
            camera.Enabled = on;
    }

    private bool IsEmpty => stack == null || stack.Count == 0;

    /// <summary>Opens a window; it is visible at once and animates in when the machine next runs.</summary>
    public void AddControl(Control control, bool showBackground, bool keepCurrent = false)
    {
        ArgumentNullException.ThrowIfNull(control);
        SetCamera(true);
        if (!disableAnim && control.GetComponent<WindowTransition>() is { transitionIn: not null } t)
            _tIn = t;
        stack?.Push(control, showBackground, keepCurrent);
        // Shown from the start of its animation in this frame already, not at rest for one frame first.
        if (_tIn != null && ReferenceEquals(_tIn.SceneObject, control.SceneObject))
            _tIn.GetComponent<StateAnimator>()?.Play(_tIn.transitionIn!.Name, 0, 0);
    }

    /// <summary>
    /// Closes the top window that no earlier request is closing. While an out-animation runs the request waits for
    /// its end; a window without an out-animation closes at once.
    /// </summary>
    public void RemoveControl()
    {
        if (stack == null || IsEmpty)
            return;
        Control? target = null;
        var windows = stack.windows;
        for (var i = windows.Count - 1; i >= 0 && target == null; i--)
            if (!_closing.Contains(windows[i]))
                target = windows[i];
        if (target == null)
            return;
        if (_tOut != null)
        {
            _closing.Add(target);
            return;
        }
        var transition = disableAnim ? null : target.GetComponent<WindowTransition>();
        if (transition?.transitionOut == null)
        {
            stack.Remove(target);
            if (IsEmpty && _machine?.IsIn<AnimOut>() != true)
                SetCamera(false);
            return;
        }
        _tOut = transition;
        _closing.Add(target);
    }

    public void RemoveAll()
    {
        stack?.PopAll();
        _closing.Clear();
    }

    public void OnStackPush(bool showBackground)
    {
        if (background == null)
            return;
        background.Enabled = showBackground;
        background.Color = _dark;
    }

    /// <summary>The remaining window gets the dark background, unless it is a tutorial overlay or the PvP settings.</summary>
    public void OnStackPop()
    {
        if (background == null)
            return;
        var top = stack?.current;
        var dim = top != null && top is not TutorialOverlayControl && top is not HubPvpSettingsControl;
        background.Enabled = dim;
        background.Color = dim ? _dark : _transparent;
    }

    public void OnClose()
    {
        if (disableClose)
            return;
        UI.PlayUISound(static s => s.menuUIClickReturn);
        RemoveControl();
    }

    // ---- the animation sequencer

    public sealed class WindowStackMachine : ScheduledMachine
    {
        public readonly WindowStackManager wsm;

        public WindowStackMachine(WindowStackManager wsm)
            : base("WindowStack")
        {
            this.wsm = wsm;
        }
    }

    public abstract class WindowStackState : State
    {
        protected WindowStackManager wsm => ((WindowStackMachine)machine!).wsm;

        /// <summary>The animator of a window, when it can play (its object alive and active).</summary>
        protected static StateAnimator? AnimatorOf(Component? window) =>
            window is { IsDestroyed: false } && window.GetComponent<StateAnimator>() is { HasBoundGraph: true } a ? a : null;
    }

    public sealed class Idle : WindowStackState
    {
        public override Result Update()
        {
            var m = wsm;
            if (m._tIn != null)
                return Result.TransitionTo(new AnimIn());
            return m._tOut != null ? Result.TransitionTo(new AnimOut()) : Result.Continue;
        }
    }

    public sealed class AnimIn : WindowStackState
    {
        private StateAnimator? _animator;
        private string? _clip;
        private WindowStackManager? _owner;

        public override void TransitionIn()
        {
            _owner = wsm;
            var t = _owner._tIn!;
            _animator = AnimatorOf(t);
            _clip = t.transitionIn?.Name;
            if (_animator != null && _clip != null)
                _animator.Play(_clip, 0, 0);
        }

        public override Result Update()
        {
            // A window that cannot play its state (none, or no longer there) is in at once.
            if (_animator is { } a && AnimatorOf(a) != null && a.GetCurrentState(0) is var s && s.IsName(_clip!) &&
                s.NormalizedTime < 1f)
                return Result.Continue;
            return Result.TransitionTo(new Idle());
        }

        public override void TransitionOut()
        {
            if (_owner != null)
                _owner._tIn = null;
            base.TransitionOut();
        }
    }

    public sealed class AnimOut : WindowStackState
    {
        private bool _hasPlayed;
        private StateAnimator? _animator;
        private string? _clip;
        private WindowStackManager? _owner;

        public override void TransitionIn()
        {
            var m = _owner = wsm;
            if (m.foreground != null)
                m.foreground.Enabled = true;
            var t = m._tOut!;
            _animator = AnimatorOf(t);
            _clip = t.transitionOut?.Name;
            if (_animator != null && _clip != null)
                _animator.Play(_clip, 0, 0);
        }

        public override Result Update()
        {
            // No animator, or a state that never becomes current or is never seen running: the windows close now
            // rather than leave the layer behind its input blocker.
            if (_animator is not { } a || AnimatorOf(a) == null)
                return Result.TransitionTo(new Idle());
            var s = a.GetCurrentState(0);
            if (!s.IsName(_clip!))
                return Result.TransitionTo(new Idle());
            if (!_hasPlayed)
            {
                if (s.NormalizedTime >= 1f)
                    return Result.TransitionTo(new Idle());
                _hasPlayed = true;
                return Result.Continue;
            }
            return s.NormalizedTime < 1f ? Result.Continue : Result.TransitionTo(new Idle());
        }

        public override void TransitionOut()
        {
            var m = _owner!;
            // The windows the requests were made for; one opened meanwhile stays.
            var closing = m._closing.ToArray();
            m._closing.Clear();
            foreach (var window in closing)
                m.stack?.Remove(window, showTop: false);
            if (m.foreground != null)
                m.foreground.Enabled = false;
            m._tOut = null;
            // Shown once this close is over: the window may ask at once to close too, and that is a close of its own.
            m.stack?.ShowTop();
            if (m.IsEmpty)
                m.SetCamera(false);
            base.TransitionOut();
        }
    }
}
