using Vornel.Engine.Time;

namespace Vornel.Client.Foundation;

/// <summary>
/// Frame times over a sliding window: the average frame rate of the window and the worst frame of each completed
/// block of window-size frames. Constant work per update and no allocation once the window is full.
/// </summary>
public class FpsCounter
{
    public const int FRAME_SAMPLE = 120;

    private readonly int _frameSample;
    private readonly Queue<float> _frameTimes;
    private readonly Func<float> _realtime;
    private int _currentFrame;
    private float _currentTime;
    private float _lastTime;
    private float _currentWorseTime;
    private float _frameTimesSum;

    public FpsCounter(int frameSample)
        : this(frameSample, defaultRealtime)
    {
    }

    /// <summary>
    /// The clock of counters made without one: real seconds since start-up. A test whose frames come faster than real
    /// time counts the frames' own time instead, so that the rate it sees does not follow the machine's load.
    /// </summary>
    internal static Func<float> defaultRealtime = static () => (float)EngineTime.RealtimeSinceStartup;

    /// <param name="realtime">Real seconds since start-up, read once per update.</param>
    public FpsCounter(int frameSample, Func<float> realtime)
    {
        _frameSample = frameSample;
        _frameTimes = new Queue<float>(frameSample + 1);
        _realtime = realtime;
    }

    public float Averagefps { get; private set; }

    /// <summary>The longest frame of the last completed block; 0 until the first block completes.</summary>
    public float WorseTime { get; private set; }

    public bool HasSample => _currentFrame >= _frameSample;

    public void Update()
    {
        _currentTime = _realtime();
        var dt = _currentTime - _lastTime;
        _lastTime = _currentTime;
        _frameTimes.Enqueue(dt);
        _frameTimesSum += dt;
        if (_frameTimes.Count > _frameSample)
            _frameTimesSum -= _frameTimes.Dequeue();
        Averagefps = _frameTimes.Count / _frameTimesSum;
        _currentFrame++;
        if (dt > _currentWorseTime)
            _currentWorseTime = dt;
        if (_currentFrame % _frameSample == 0)
        {
            WorseTime = _currentWorseTime;
            _currentWorseTime = 0;
        }
    }
}
