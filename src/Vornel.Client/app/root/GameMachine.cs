namespace Vornel.Client.App;

using Vornel.Client.Foundation;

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

/// <summary>
/// Base of the in-game application states: a lost connection of either socket sends the player back through a
/// new <see cref="LoadingState"/> at the state's next update, with the close code and reason.
/// </summary>
public class GameState : State
{
    private bool _disconnected;
    private int _errorCode;
    private string _errorReason = "";

    /// <summary>The root object of the game machine that runs this state.</summary>
    public GameRoot game => machine is GameMachine m
        ? m.game
        : throw new InvalidOperationException($"{GetType().Name} must run in a game machine");

    /// <summary>Both sockets exist and neither reported a disconnection while this state was current.</summary>
    public bool IsConnected => Game.Socket != null && Game.MatchSocket != null && !_disconnected;

    public override void TransitionIn()
    {
        base.TransitionIn();
        if (Game.Socket is { } socket)
            bindings.Add(() => socket.OnDisconnected += OnDisconnected, () => socket.OnDisconnected -= OnDisconnected);
        if (Game.MatchSocket is { } match)
            bindings.Add(() => match.OnDisconnected += OnDisconnected, () => match.OnDisconnected -= OnDisconnected);
    }

    public void OnDisconnected(int code, string reason)
    {
        _disconnected = true;
        _errorCode = code;
        _errorReason = reason;
        Game.IsOnline = false;
    }

    public override Result Update()
    {
        var result = base.Update();
        if (result.isContinue && !IsConnected)
            return Result.TransitionTo(new LoadingState(game, false, false, false, true, _errorReason, _errorCode));
        return result;
    }
}
