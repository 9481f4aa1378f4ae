using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Shows one screen at a time in a content area and swaps it by key: the screen on show plays its closing
/// transition, then the next one is cloned into the content and plays its opening. A <see cref="Shown"/> state holds
/// each screen, a <see cref="Closing"/> state the pause between two; the machine steps once per frame (no step after a
/// transition), so a state entered in one frame takes its first step in the next. <see cref="SwapMachine.Start"/>
/// makes the plain form (a screen per key, swapped whenever the wanted key changes); the hub's tab machine derives
/// its own states for what its tabs add.
/// </summary>
public class SwapMachine<TKey> : ScheduledMachine
{
    public SwapMachine(RectTransform? content, Control? owner = null)
        : base(null)
    {
        Content = content;
        Owner = owner;
    }

    /// <summary>Where the screens are shown.</summary>
    public RectTransform? Content { get; }

    /// <summary>The control that runs the machine, for its states.</summary>
    public Control? Owner { get; }

    /// <summary>The key of the screen on show; the default while the machine swaps or is stopped.</summary>
    public TKey? Key => GetCurrentState() is Shown shown ? shown.Key : default;

    /// <summary>The screen on show, if any.</summary>
    public ObjectControl? Screen => (GetCurrentState() as Shown)?.control;

    /// <summary>Stops and destroys what the content shows (pooled screens go back to the pool).</summary>
    public void Close()
    {
        Stop();
        if (Content != null)
            Utils.DestroyChildren(Content.SceneObject);
    }

    /// <summary>The animator of a screen that plays its transitions; none for one without.</summary>
    public static StateAnimator? AnimatorOf(Control? control) =>
        control is { IsDestroyed: false } && control.GetComponent<StateAnimator>() is { HasBoundGraph: true } a ? a : null;

    /// <summary>One screen on show: entering clears the content, clones the screen in and plays its opening.</summary>
    public abstract class Shown : State
    {
        private ObjectControl? _control;

        public ObjectControl? control => _control;

        public abstract TKey Key { get; }

        /// <summary>The running machine; only while the state is current.</summary>
        protected SwapMachine<TKey> Swap => (SwapMachine<TKey>)machine!;

        public abstract ObjectControl? Clone();

        public virtual object? GetData() => null;

        public override void TransitionIn()
        {
            base.TransitionIn();
            var content = Swap.Content;
            if (content != null)
                Utils.DestroyChildren(content.SceneObject);
            _control = Clone();
            if (_control == null)
                return;
            _control.data = GetData();
            if (content != null)
                _control.SetParent(content);
            Play(_control, opening: true);
        }
    }

    /// <summary>The pause between two screens: the one left plays its closing; then <see cref="Next"/> follows.</summary>
    public abstract class Closing : State
    {
        private readonly Control? _leaving;
        private StateAnimator? _animator;

        protected Closing(Control? leaving) => _leaving = leaving;

        /// <summary>The screen being left.</summary>
        protected Control? leaving => _leaving;

        /// <summary>Still playing the leaving screen's closing transition.</summary>
        public bool IsPlaying =>
            _animator is { IsDestroyed: false, HasBoundGraph: true } && _animator.GetCurrentState(0).NormalizedTime < 1f;

        public override void TransitionIn()
        {
            base.TransitionIn();
            _animator = Play(_leaving, opening: false);
        }

        public override Result Update() => IsPlaying ? Result.Continue : Next();

        /// <summary>What follows once the closing has played: the next screen's state, or a stop.</summary>
        protected abstract Result Next();
    }

    // Plays the screen's opening or closing clip from its start; the animator that plays it, or none.
    private static StateAnimator? Play(Control? control, bool opening)
    {
        var animator = AnimatorOf(control);
        var transition = control?.GetComponent<WindowTransition>();
        if (animator == null || (opening ? transition?.transitionIn : transition?.transitionOut) is not { } clip)
            return null;
        animator.Rebind();
        animator.Play(clip.Name, 0, 0);
        return animator;
    }
}

/// <summary>The plain swap machine: one screen per key, swapped whenever the wanted key changes.</summary>
public static class SwapMachine
{
    /// <summary>
    /// Starts showing <paramref name="clone"/>(<paramref name="wanted"/>()) in the content, bound to its key as its
    /// data; each frame a change of the wanted key closes the screen and opens the next one's. Stop it (or <see cref="SwapMachine{TKey}.Close"/>
    /// it) in the owner's shutdown.
    /// </summary>
    public static SwapMachine<TKey> Start<TKey>(Control owner, RectTransform? content, Func<TKey> wanted,
        Func<TKey, ObjectControl?> clone)
    {
        var machine = new SwapMachine<TKey>(content, owner);
        machine.Start(new Screen<TKey>(wanted(), wanted, clone), false);
        return machine;
    }

    private sealed class Screen<TKey>(TKey key, Func<TKey> wanted, Func<TKey, ObjectControl?> clone) : SwapMachine<TKey>.Shown
    {
        public override TKey Key => key;

        public override ObjectControl? Clone() => clone(key);

        // The screen is bound to its key.
        public override object? GetData() => key;

        public override Result Update() => EqualityComparer<TKey>.Default.Equals(wanted(), key)
            ? Result.Continue
            : Result.TransitionTo(new Close<TKey>(control, wanted, clone));
    }

    private sealed class Close<TKey>(Control? leaving, Func<TKey> wanted, Func<TKey, ObjectControl?> clone)
        : SwapMachine<TKey>.Closing(leaving)
    {
        // The key wanted once the closing has played, which may have changed meanwhile.
        protected override Result Next() => Result.TransitionTo(new Screen<TKey>(wanted(), wanted, clone));
    }
}
