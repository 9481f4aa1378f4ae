using Vornel.Engine;
using Vornel.Engine.Animation;

namespace Vornel;

/// <summary>Stub of the finished-animation notifier, to its contract: raised when a marked state is entered.</summary>
public class OnAnimFinishedEvent : Component
{
    public event Action<StateInfo, int>? onAnimFinished;

    public void OnAnimFinished(StateInfo state, int layer) => Utils.Fire(onAnimFinished, state, layer);
}

/// <summary>Stub of the state behaviour that marks a state: entering it tells the notifier above the animator.</summary>
public class OnAnimFinishedBehavior : StateBehaviour
{
    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer) =>
        animator.GetComponentInParent<OnAnimFinishedEvent>()?.OnAnimFinished(state, layer);
}
