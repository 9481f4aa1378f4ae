namespace Vornel.Engine.Scenes;

using Vornel.Engine.Objects;

/// <summary>A pending scene load or unload. It completes on a later frame, before that frame's starts.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(Scene scene, bool isLoad)
    {
        Scene = scene;
        IsLoad = isLoad;
    }

    public Scene Scene { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    public bool IsDone { get; private set; }

    /// <summary>What the scene's builder threw, if it did; the objects it had built stay loaded.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Raised once when done; a handler added after completion runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(Exception? error)
    {
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<SceneOperation>)h)(this); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }
}
