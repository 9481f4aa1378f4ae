using Vornel.Engine.Time;

namespace Vornel.Client.Foundation;

/// <summary>
/// A moment of game time waited for in a component's frame, where a routine would make its steps each time it starts:
/// <see cref="Start"/> it, then ask <see cref="Passed"/> every frame.
/// </summary>
internal struct GameTimeWait
{
    private double _at;
    private bool _waiting;

    public void Start(double seconds)
    {
        _at = EngineTime.TimeAsDouble + seconds;
        _waiting = true;
    }

    /// <summary>True once: in the first frame at or after the moment.</summary>
    public bool Passed()
    {
        if (!_waiting || EngineTime.TimeAsDouble < _at)
            return false;
        _waiting = false;
        return true;
    }
}
