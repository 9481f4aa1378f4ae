using System.Diagnostics;

namespace Vornel.Engine.Time;

/// <summary>
/// Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled ones follow the frame clock (the real clock,
/// or the delta a test passes to the host). Values are those of the current frame, set once at its start.
/// </summary>
public static class EngineTime
{
    private static readonly Stopwatch _clock = Stopwatch.StartNew();
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds up to this frame: the sum of every frame's delta, this one included.</summary>
    public static double TimeAsDouble { get; private set; }
    public static float Time => (float)TimeAsDouble;
    public static float DeltaTime { get; private set; }

    public static double UnscaledTimeAsDouble { get; private set; }
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>The length of one step of the fixed-step clock, in scaled seconds.</summary>
    public static float FixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA;

    public const float DEFAULT_FIXED_DELTA = 0.02f;

    /// <summary>The fixed-step clock: scaled time counted in whole fixed steps, as of this frame.</summary>
    public static float FixedTime => (float)(Math.Floor(TimeAsDouble / FixedDeltaTime) * FixedDeltaTime);

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since the process started, read now (not at the frame's start).</summary>
    public static double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;

    /// <summary>Multiplier from unscaled to scaled time; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number, zero or more.");
            _timeScale = value;
        }
    }

    internal static void BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0)
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame delta must be finite and not negative.");
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        var scaled = unscaledDelta * _timeScale;
        DeltaTime = (float)scaled;
        TimeAsDouble += scaled;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        FixedDeltaTime = DEFAULT_FIXED_DELTA;
        TimeAsDouble = 0;
        DeltaTime = 0;
        UnscaledTimeAsDouble = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }
}
