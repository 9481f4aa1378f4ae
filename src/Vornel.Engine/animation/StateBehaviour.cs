namespace Vornel.Engine.Animation;

/// <summary>
/// A state as an animator reports it. The normalised time counts passes through the state: below 1 on entry,
/// 1 at the end of its length, and on past it (never clamped; a looping state's second pass is 1 to 2).
/// </summary>
public readonly record struct StateInfo(int NameHash, string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

public enum AnimatorClock
{
    /// <summary>Game time: follows the time scale.</summary>
    Scaled,
    /// <summary>Real frame time: menus keep moving while the game is paused.</summary>
    Unscaled,
}

/// <summary>
/// Code attached to a state of a graph; each animator gets its own instance. In one animator step: exits of the
/// states left, then entries of the states entered, then an update of every state playing (entry frame included).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateAnimator animator, StateInfo state, int layer) { }
    public virtual void OnStateUpdate(StateAnimator animator, StateInfo state, int layer) { }
    public virtual void OnStateExit(StateAnimator animator, StateInfo state, int layer) { }
}

/// <summary>An event due in this step: the clip it belongs to and its index.</summary>
internal readonly record struct PendingEvent(BoundClip Clip, int Index);

internal static class ClipEvents
{
    /// <summary>Loops beyond this many in one step fire their events once only for the last ones.</summary>
    private const int MAX_LOOPS_PER_STEP = 64;

    /// <summary>
    /// Appends, in time order, the events whose place (normalised: event time ÷ <paramref name="length"/>, plus a
    /// whole number of passes when looping) lies after <paramref name="from"/> (or at it with
    /// <paramref name="includeStart"/>) and up to <paramref name="to"/>.
    /// </summary>
    public static void Gather(BoundClip clip, float length, bool loop, double from, double to, bool includeStart, List<PendingEvent> into)
    {
        var events = clip.Clip.EventArray;
        if (events.Length == 0 || to < from || length <= 0f)
            return;
        long first = 0, last = 0;
        if (loop)
        {
            first = (long)Math.Floor(from);
            last = (long)Math.Floor(to);
            first = Math.Max(first, last - MAX_LOOPS_PER_STEP);
        }
        for (var k = first; k <= last; k++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var p = k + (double)events[i].Time / length;
                if ((includeStart ? p >= from : p > from) && p <= to)
                    into.Add(new PendingEvent(clip, i));
            }
        }
    }

    /// <summary>Seconds into the clip at a normalised time: wrapped when looping, else held at the ends.</summary>
    public static float ClipSeconds(double normalized, float length, bool loop)
    {
        if (loop)
            return (float)(normalized - Math.Floor(normalized)) * length;
        return (float)Math.Clamp(normalized, 0.0, 1.0) * length;
    }
}
