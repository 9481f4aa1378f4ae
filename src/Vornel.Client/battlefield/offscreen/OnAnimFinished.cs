using Vornel.Engine.Animation;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>Turns the entry into a marked animation state into a callback that screens subscribe to.</summary>
public class OnAnimFinishedEvent : Component
{
    public event Action<StateInfo, int>? onAnimFinished;

    public void OnAnimFinished(StateInfo state, int layer) => Utils.Fire(onAnimFinished, state, layer);
}

/// <summary>On states of an animation controller: entering one tells the notifier on the controller's node or above.</summary>
public class OnAnimFinishedBehavior : StateBehaviour
{
    public override void OnStateEnter(StateAnimator animator, StateInfo state, int layer)
    {
        if (animator == null || animator.IsDestroyed)
            return;
        animator.GetComponentInParent<OnAnimFinishedEvent>(true)?.OnAnimFinished(state, layer);
    }
}
