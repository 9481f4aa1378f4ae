using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Engine.UI;

namespace Vornel.Engine.Effects;

/// <summary>
/// A particle system. While playing it emits at <see cref="RatePerSecond"/> and in <see cref="Bursts"/> over
/// <see cref="Duration"/> seconds of scaled time (again and again with <see cref="Loop"/>), from the frame's
/// particle step on (so an effect placed after it is played emits where it was placed); each particle flies
/// from a point of <see cref="Shape"/> at its start speed, falls with <see cref="Gravity"/>, slows with
/// <see cref="Drag"/>, and dies after its lifetime. The values set before <see cref="Play"/> hold for that play.
/// Live particles stay in emission order, oldest first: a dying particle never hands its place to another, so
/// code that drives particles itself can count who is gone from the order. Particles written back with
/// <see cref="WriteLiveParticles"/> keep the written positions through that frame's step (they still age).
/// The frame's particle step (after the late-frame callbacks) moves every enabled effect. Disabling the component
/// or its object stops and clears it; enabling it plays it when <see cref="PlayOnAwake"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly List<ParticleEffect> _scratch = new();

    private Particle[] _particles = new Particle[16];
    private int _count;
    private (float Time, int Count)[] _bursts = [];
    private int _nextBurst;
    private float _rateCarry;
    private int _writtenFrame = -1;
    private int _plays;
    private ArtRandom _random = new(1u);
    private int _maxParticles = 100;
    private Bounds _worldBounds;

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public ValueRange StartLifetime { get; set; } = 1f;
    public ValueRange StartSpeed { get; set; } = 1f;
    public ValueRange StartSize { get; set; } = 1f;
    /// <summary>Degrees about the view axis for billboards (the z of <see cref="Particle.Rotation3D"/>).</summary>
    public ValueRange StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }
    public ParticleSpace Space { get; set; }
    public EmitShape Shape { get; set; } = EmitShape.Point;
    public float RatePerSecond { get; set; }
    /// <summary>(seconds into the play, particles) emitted when the play time passes them, every loop.</summary>
    public List<(float Time, int Count)> Bursts { get; } = new();
    /// <summary>Multiplies the start colour by the particle's age, 0..1.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size by the particle's age, 0..1.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>The first of the random numbers of each play; a play is the same every time for one seed.</summary>
    public uint Seed { get; set; } = 1u;

    /// <summary>The most particles alive at once; emissions beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            if (_count > value)
                _count = value;
        }
    }

    /// <summary>From <see cref="Play"/> until stopped, or until a play that ended has no particle left.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing and still within its duration (or looping).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds into the current play (back to 0 at each loop; held at the duration once it ends).</summary>
    public float Time { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first, for the renderers (read only).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    /// <summary>Around the live particles in world space, with their size; the object's position when there are none.</summary>
    public Bounds WorldBounds => _worldBounds;

    /// <summary>Plays this effect (and those below it); a playing effect carries on.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            e.PlayOwn();
        _scratch.Clear();
    }

    public void Stop(bool withChildren = true, StopBehaviour how = StopBehaviour.StopEmitting)
    {
        foreach (var e in Family(withChildren))
        {
            e.IsEmitting = false;
            e.IsPlaying = false;
            if (how == StopBehaviour.StopEmittingAndClear)
                e._count = 0;
        }
        _scratch.Clear();
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            e._count = 0;
        _scratch.Clear();
    }

    /// <summary>Emitting or with live particles (this effect, or any below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        var alive = false;
        foreach (var e in Family(withChildren))
            alive |= e.IsEmitting || e._count > 0;
        _scratch.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the limit).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _maxParticles; i++)
            EmitOne();
        UpdateBounds();
    }

    /// <summary>Copies the live particles, oldest first, into the buffer; returns how many it holds.</summary>
    public int ReadLiveParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with <paramref name="particles"/> (up to the limit; fewer kill the newest).
    /// They keep their written positions through this frame's step.
    /// </summary>
    public void WriteLiveParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, _maxParticles);
        Reserve(n);
        particles[..n].CopyTo(_particles);
        _count = n;
        _writtenFrame = EngineTime.FrameCount;
        UpdateBounds();
    }

    private List<ParticleEffect> Family(bool withChildren)
    {
        _scratch.Clear();
        if (withChildren)
            SceneObject.GetComponentsInChildren(_scratch);
        else
            _scratch.Add(this);
        return _scratch;
    }

    private void PlayOwn()
    {
        if (IsPlaying && IsEmitting)
            return;
        IsPlaying = true;
        IsEmitting = true;
        Time = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        _random = new ArtRandom(Seed ^ ArtRandom.Mix((uint)_plays++));
        // Room for the whole limit now, so that a play never grows its buffer.
        Reserve(_maxParticles);
        if (_bursts.Length != Bursts.Count)
            _bursts = new (float, int)[Bursts.Count];
        Bursts.CopyTo(_bursts);
        Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>One frame of ageing, motion and emission.</summary>
    internal void Step(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
            dt = 0f;
        AgeAndMove(dt, held: _writtenFrame == EngineTime.FrameCount);
        if (IsEmitting)
            Advance(dt);
        else if (IsPlaying && _count == 0)
            IsPlaying = false;
        UpdateBounds();
    }

    private void AgeAndMove(float dt, bool held)
    {
        var keep = 0;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        var slow = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
                continue;
            if (!held)
            {
                p.Velocity = (p.Velocity + fall) * slow;
                p.Position += p.Velocity * dt;
            }
            // Compacting in place keeps the emission order.
            if (keep != i)
                _particles[keep] = p;
            keep++;
        }
        _count = keep;
    }

    private void Advance(float dt)
    {
        var duration = MathF.Max(Duration, 1e-4f);
        var remaining = dt;
        while (true)
        {
            var step = MathF.Min(remaining, duration - Time);
            EmitAtRate(step);
            Time += step;
            remaining -= step;
            EmitBurstsUpTo(Time);
            if (Time < duration)
                return;
            if (!Loop)
            {
                Time = duration;
                IsEmitting = false;
                if (_count == 0)
                    IsPlaying = false;
                return;
            }
            Time = 0f;
            _nextBurst = 0;
            if (remaining <= 0f)
            {
                EmitBurstsUpTo(0f);
                return;
            }
        }
    }

    private void EmitAtRate(float seconds)
    {
        if (RatePerSecond <= 0f || seconds <= 0f)
            return;
        _rateCarry += RatePerSecond * seconds;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        for (var i = 0; i < n && _count < _maxParticles; i++)
            EmitOne();
    }

    private void EmitBurstsUpTo(float time)
    {
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= time)
        {
            var n = _bursts[_nextBurst].Count;
            for (var i = 0; i < n && _count < _maxParticles; i++)
                EmitOne();
            _nextBurst++;
        }
    }

    private void EmitOne()
    {
        Reserve(_count + 1);
        var (position, direction) = Shape.Sample(ref _random);
        var velocity = direction * StartSpeed.Lerp(_random.Next());
        if (Space == ParticleSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        var lifetime = MathF.Max(1e-4f, StartLifetime.Lerp(_random.Next()));
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation3D = new Vector3(0f, 0f, StartRotation.Lerp(_random.Next())),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = StartSize.Lerp(_random.Next()),
            StartColor = StartColor,
            Seed = _random.NextUInt(),
        };
    }

    /// <summary>The colour a particle is drawn with now.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The size a particle is drawn with now.</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime is { } c ? p.StartSize * c.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        Space == ParticleSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var size = 0f;
        for (var i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
            size = MathF.Max(size, _particles[i].StartSize);
        }
        var b = Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
        _worldBounds = Space == ParticleSpace.World ? b : b.Transform(Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Makes now what its first play and first drawing would (room for <see cref="MaxParticles"/>, its bursts, its
    /// renderer's quads), so that an effect made at loading plays in battle without allocating.
    /// </summary>
    public void Prepare()
    {
        Reserve(_maxParticles);
        if (_bursts.Length != Bursts.Count)
            _bursts = new (float, int)[Bursts.Count];
        GetComponent<ParticleRenderer>()?.Reserve(_maxParticles);
    }

    private void Reserve(int n)
    {
        if (_particles.Length < n)
            Array.Resize(ref _particles, Math.Max(n, _particles.Length * 2));
    }

    protected override void OnEnable()
    {
        EffectsFrame.Add(this);
        UpdateBounds();
        if (PlayOnAwake)
            PlayOwn();
    }

    protected override void OnDisable()
    {
        EffectsFrame.Remove(this);
        IsPlaying = false;
        IsEmitting = false;
        _count = 0;
    }

    protected override void OnDestroy() => EffectsFrame.Remove(this);
}
