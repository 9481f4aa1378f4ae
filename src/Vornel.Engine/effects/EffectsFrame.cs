namespace Vornel.Engine.Effects;

using Vornel.Engine.Objects;
using Vornel.Engine.Time;

/// <summary>
/// The frame's particle step, run by the host after the late-frame callbacks and the destruction pass, before the
/// UI rebuild and the cameras: camera shakes set their offsets, then every enabled particle effect ages, moves and
/// emits, then trails sample the final poses. Each kind goes in the order it was enabled.
/// </summary>
public static class EffectsFrame
{
    private static readonly List<ParticleEffect> _effects = new();
    private static readonly List<TrailRenderer> _trails = new();
    private static readonly List<CameraShaker> _shakers = new();

    /// <summary>Enabled particle effects, in the order they were enabled.</summary>
    public static IReadOnlyList<ParticleEffect> Effects => _effects;

    public static void Step()
    {
        var dt = EngineTime.DeltaTime;
        var now = EngineTime.Time;
        for (var i = 0; i < _shakers.Count; i++)
            Guard(_shakers[i], dt, static (s, d, _) => s.Step(d), now);
        for (var i = 0; i < _effects.Count; i++)
            Guard(_effects[i], dt, static (e, d, _) => e.Step(d), now);
        for (var i = 0; i < _trails.Count; i++)
            Guard(_trails[i], dt, static (t, _, n) => t.Sample(n), now);
    }

    // One failing effect must not stop the others.
    private static void Guard<T>(T item, float dt, Action<T, float, float> step, float now)
    {
        try { step(item, dt, now); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }

    internal static void Add(ParticleEffect e) => AddOnce(_effects, e);
    internal static void Remove(ParticleEffect e) => _effects.Remove(e);
    internal static void Add(TrailRenderer t) => AddOnce(_trails, t);
    internal static void Remove(TrailRenderer t) => _trails.Remove(t);
    internal static void Add(CameraShaker s) => AddOnce(_shakers, s);
    internal static void Remove(CameraShaker s) => _shakers.Remove(s);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    internal static void Reset()
    {
        _effects.Clear();
        _trails.Clear();
        _shakers.Clear();
    }
}
