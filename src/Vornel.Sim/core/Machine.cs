using System;
using System.Globalization;

namespace Vornel.Sim;

/// <summary>
/// The small state machine shared by the match phases, behaviours, capture points and AI goals.
/// It has no clock: its owner calls <see cref="Update"/> once per tick.
/// </summary>
public class Machine : Pooled
{
    /// <summary>Deepest chain of transitions one outer update may run.</summary>
    private const int CASCADE_LIMIT = 25;

    public Action? OnStarted;
    public Action? OnStopped;
    public Action<State>? OnTransitioned;

    public string? name;
    public State? currentState;

    public Machine(string? name)
    {
        this.name = name;
    }

    public bool IsStarted => currentState != null;

    public string? CurrentStateName => currentState?.Name;

    public string? Name => name;

    public void Start(State? initialState, bool updateAfterTransition)
    {
        if (initialState == null || currentState != null)
        {
            throw new InvalidOperationException("already started");
        }
        TransitionTo(initialState, 0, updateAfterTransition);
        Utils.FireSim(OnStarted);
    }

    public void Update(int numTransitionUpdate, bool updateAfterTransition)
    {
        if (currentState == null)
        {
            return;
        }
        State.UpdateResult result = currentState.Update();
        if (numTransitionUpdate > CASCADE_LIMIT)
        {
            // The state that just ran may have stopped the machine itself; name what is left.
            string stateName = currentState != null ? currentState.GetType().Name : "null";
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "cascade limit exceeded, endless update? currentState={0}", stateName));
        }
        switch (result.type)
        {
            case State.UpdateResultType.Stop:
                Stop();
                break;
            case State.UpdateResultType.Transition:
                TransitionTo(result.next, numTransitionUpdate, updateAfterTransition);
                break;
        }
    }

    public void TransitionTo(State? state, int numTransitionUpdate, bool updateAfterTransition)
    {
        if (currentState != null)
        {
            currentState.TransitionOut();
        }
        currentState = state;
        if (state == null)
        {
            throw new ArgumentNullException(nameof(state), "transition to no state");
        }
        state.machine = this;
        state.TransitionIn();
        Utils.FireSim(OnTransitioned, state);
        if (updateAfterTransition)
        {
            Update(numTransitionUpdate + 1, true);
        }
    }

    public virtual void Stop()
    {
        if (currentState == null)
        {
            return;
        }
        currentState.TransitionOut();
        currentState = null;
        Utils.FireSim(OnStopped);
    }
}
