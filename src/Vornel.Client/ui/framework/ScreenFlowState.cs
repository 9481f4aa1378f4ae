namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Base of the states of the game's flow: a lost connection of either socket sends the player back through the
/// loading at the state's next update, with the close code and reason. The sockets and the loading are reached
/// through the state's screen context.
/// </summary>
public class ScreenFlowState : State
{
    private bool _disconnected;
    private int _errorCode;
    private string _errorReason = "";

    /// <summary>What the state reaches the game's connection through: the root's unless the state has its own.</summary>
    protected virtual ScreenContext FlowContext => ScreenContext.Root;

    /// <summary>Both sockets exist and neither reported a disconnection while this state was current.</summary>
    public bool IsConnected => FlowContext.Connection is { Socket: not null, MatchSocket: not null } && !_disconnected;

    public override void TransitionIn()
    {
        base.TransitionIn();
        var connection = FlowContext.Connection;
        if (connection.Socket is { } socket)
            bindings.Add(() => socket.OnDisconnected += OnDisconnected, () => socket.OnDisconnected -= OnDisconnected);
        if (connection.MatchSocket is { } match)
            bindings.Add(() => match.OnDisconnected += OnDisconnected, () => match.OnDisconnected -= OnDisconnected);
    }

    public void OnDisconnected(int code, string reason)
    {
        _disconnected = true;
        _errorCode = code;
        _errorReason = reason;
        FlowContext.Connection.GoOffline();
    }

    public override Result Update()
    {
        var result = base.Update();
        if (result.isContinue && !IsConnected)
            return Result.TransitionTo(FlowContext.Connection.Reconnect(this, _errorReason, _errorCode));
        return result;
    }
}
