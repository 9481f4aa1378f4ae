using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;

/// <summary>
/// Calls an action once some seconds of scaled game time have passed, stepped at the scheduler's Fsm priority;
/// dropped when its owner is destroyed first.
/// </summary>
internal sealed class DelayedCall : ScheduledSequence
{
    private readonly Component _owner;
    private readonly float _seconds;
    private readonly Action _action;

    public DelayedCall(Component owner, float seconds, Action action)
        : base(nameof(DelayedCall))
    {
        _owner = owner;
        _seconds = seconds;
        _action = action;
    }

    protected override IEnumerable<Status> Content()
    {
        var waited = 0f;
        while (waited < _seconds)
        {
            yield return Status.Running;
            if (_owner.IsDestroyed)
                yield return Status.Stop;
            waited += EngineTime.DeltaTime;
        }
        _action();
        yield return Status.Stop;
    }
}
