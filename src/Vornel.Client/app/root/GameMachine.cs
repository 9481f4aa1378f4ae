namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The application state machine, stepped by the scheduler at its Fsm priority while it runs.</summary>
public class GameMachine : ScheduledMachine
{
    public GameMachine(GameRoot game)
        : base(null)
    {
        this.game = game;
    }

    public readonly GameRoot game;
}

/// <summary>The first state: chooses between the automated tests and the normal start-up, and times it.</summary>
public class InitializationState : State
{
    private readonly GameRoot _game;
    private long _startTime;

    public InitializationState(GameRoot game)
    {
        Name = "InitializationState";
        _game = game;
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        _startTime = Utils.NowEpochMs;
    }

    public override Result Update()
    {
        if (Game.GlobalProperties?.enableAutomatedTests == true && Game.DeveloperTools is { } tools)
            return Result.TransitionTo(tools.AutomatedTests());
        return Result.TransitionTo(new LoadingState(_game, true, false, false, false, null, -1));
    }

    public override void TransitionOut()
    {
        Utils.PostEvent("GameInit", Utils.NowEpochMs - _startTime);
        base.TransitionOut();
    }
}

/// <summary>The in-game application states: the flow's states of the root context, run by the game machine.</summary>
public class GameState : ScreenFlowState
{
    /// <summary>The root object of the game machine that runs this state.</summary>
    public GameRoot game => machine is GameMachine m
        ? m.game
        : throw new InvalidOperationException($"{GetType().Name} must run in a game machine");
}
