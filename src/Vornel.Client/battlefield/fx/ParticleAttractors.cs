/*
 * Moves an effect's live particles to a target by overwriting their positions on each update. The
 * curve attractors split a value over the particles: Play builds one record per particle through
 * Init, Start resets the effect, and Emit releases the particles. Update then reads the live
 * particles, places them by the effect's clock, tells arrivals and writes the particles back. Live
 * particles are matched to records by index, so record order and the count of finished particles
 * must agree. The gravity attractor shares none of this: it carries no value, raises no events and
 * throws whatever particles its effect holds.
 */
using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>An effect that flies particles to a target and tells each arrival.</summary>
public interface IFXEmitter
{
    Action<int>? ParticleEvent { get; set; }
    Action? FinishedEvent { get; set; }

    /// <summary>Starts <paramref name="numParticles"/> particles carrying <paramref name="totalParticleValue"/> between them.</summary>
    void Play(int numParticles, int totalParticleValue, Transform target);
}

/// <summary>
/// Takes over every particle of its effect and flies it along a bent path to the target, accelerating; each
/// arrival is told with the particle's share of the value, and the end of the flight once. Disabling it mid-flight
/// tells what is left, so a counter always receives the full total.
/// </summary>
public class ParticleAttractorCurve : Component, IFXEmitter
{
    public ParticleEffect? ps;
    public Transform? target;
    public float minSpeed = 5f, maxSpeed = 6f;
    public float minXDivergeFactor = -0.875f, maxXDivergeFactor = 0.875f;
    public float minYDivergeFactor = -0.875f, maxYDivergeFactor = 0.875f;
    public float rotationRateMin = 0.5f, rotationRateMax = 1f;
    public Vector3 initialRotation = new(-90f, 0f, 90f);
    public Vector3 positionOffset = new(0f, 0f, -2f);
    public Vector3 rotationAxis1 = new(0f, 360f, 0f), rotationAxis2 = new(0f, 360f, 0f);

    private Action<int>? _onCoinFinished;
    private Action? _onAllCoinsFinished;
    protected float _currentTime;
    protected Particle[] _particles = [];
    protected ParticleInfo[] _particlesInfo = [];
    protected bool _finishFired;

    public struct ParticleInfo
    {
        /// <summary>
        /// Sideways bend as an offset from the effect's position, already scaled by the distance to
        /// the target.
        /// </summary>
        public Vector3 divergePos;
        public float animTime;
        /// <summary>
        /// Seconds on the effect's clock before this particle's flight begins; it stays zero when
        /// all leave together.
        /// </summary>
        public float delayTime;
        public float rotationRate;
        public Vector3 rotationAxis;
        public bool finishedFired;
        public int value;
    }

    public Action<int>? ParticleEvent
    {
        get => _onCoinFinished;
        set => _onCoinFinished = value;
    }

    public Action? FinishedEvent
    {
        get => _onAllCoinsFinished;
        set => _onAllCoinsFinished = value;
    }

    public IReadOnlyList<ParticleInfo> particlesInfo => _particlesInfo;

    /// <summary>Prepares one record per particle: bend, travel time, spin and share of the value.</summary>
    public void Init(int numParticles, int totalParticleValue, Transform target)
    {
        this.target = target;
        ps = GetComponent<ParticleEffect>();
        var n = Math.Max(0, numParticles);
        // The particle buffer is only scratch space and is reused when the size fits, but the
        // records are always new, which clears their delays and arrival flags.
        if (_particles.Length != n)
            _particles = new Particle[n];
        _particlesInfo = new ParticleInfo[n];
        _finishFired = false;
        _currentTime = 0f;
        // Bend and travel time both scale with distance: at 60 units, speeds of 5 to 6 give
        // flights of 12 to 10 seconds.
        var d = Vector3.Distance(target.Position, Transform.Position);
        var left = totalParticleValue;
        for (var i = 0; i < n; i++)
        {
            ref var r = ref _particlesInfo[i];
            r.divergePos = new Vector3(Draw(minXDivergeFactor, maxXDivergeFactor), Draw(minYDivergeFactor, maxYDivergeFactor), 0f) * d;
            r.animTime = d / Draw(minSpeed, maxSpeed);
            r.rotationRate = Draw(rotationRateMin, rotationRateMax);
            if (Draw(0f, 1f) <= 0.5f)
                r.rotationRate = -r.rotationRate;
            // With the default axes both ends are equal, so the draw gives 360 about y, and the
            // rate turns that into half to one full turn per flight, either way round.
            r.rotationAxis = new Vector3(Draw(rotationAxis1.X, rotationAxis2.X), Draw(rotationAxis1.Y, rotationAxis2.Y),
                Draw(rotationAxis1.Z, rotationAxis2.Z));
            // Each share is worked out from what the earlier particles left over, so the records
            // must be filled in index order.
            r.value = FxManager.ParticleShare(left, n, i);
            left -= r.value;
        }
    }

    protected static float Draw(float min, float max) => min + (max - min) * (float)Utils.Random.NextDouble();

    public virtual void Play(int numParticles, int totalParticleValue, Transform target)
    {
        Init(numParticles, totalParticleValue, target);
        // Shortest flight first: Update stops telling arrivals at the first record still flying,
        // and takes the surviving particles to belong to the last records. The value moves with
        // its record.
        Array.Sort(_particlesInfo, static (a, b) => a.animTime.CompareTo(b.animTime));
        var longest = 0f;
        foreach (var r in _particlesInfo)
            longest = MathF.Max(longest, r.animTime);
        // Start must come before Emit, because it clears the effect's particles and sets the limit
        // for the new ones.
        Start(longest, _particlesInfo.Length);
        ps?.Emit(_particlesInfo.Length);
    }

    /// <summary>The effect lasts <paramref name="duration"/>, every particle as long, and emits only what is asked.</summary>
    protected void Start(float duration, int limit)
    {
        if (ps == null)
            return;
        ps.Stop(true, StopBehaviour.StopEmittingAndClear);
        ps.Duration = duration;
        ps.StartLifetime = duration;
        ps.MaxParticles = limit;
        ps.RatePerSecond = 0f;
        ps.Bursts.Clear();
        ps.Loop = false;
        ps.Play(false);
    }

    /// <summary>
    /// Holds when all particles were emitted at once: with a limit of 5 and 3 alive, 2 are gone, so
    /// live particle 0 uses record 2.
    /// </summary>
    protected virtual int CalculateNumFinished(int numParticlesAlive) => (ps?.MaxParticles ?? 0) - numParticlesAlive;

    protected override void Update()
    {
        // Without a live target nothing moves and no arrival is told; the untold shares wait for
        // OnDisable.
        if (target == null || target.IsDestroyed || ps == null)
            return;
        var limit = Math.Min(ps.MaxParticles, _particlesInfo.Length);
        if (_particles.Length < limit)
            _particles = new Particle[limit];
        var k = ps.ReadLiveParticles(_particles.AsSpan(0, limit));
        _currentTime = ps.Time;
        var gone = CalculateNumFinished(k);
        var from = ps.Transform.Position;
        var to = target.Position;
        for (var j = 0; j < k && gone + j < _particlesInfo.Length; j++)
        {
            ref var r = ref _particlesInfo[gone + j];
            ref var p = ref _particles[j];
            // Flight progress, capped at 1; a zero travel time counts as arrived. At clock 3 with
            // delay 1 and travel time 4, t is 0.5 and s is 0.25, so the particle starts slowly and
            // speeds up.
            var t = r.animTime > 0f ? MathF.Min((_currentTime - r.delayTime) / r.animTime, 1f) : 1f;
            var s = t * t;
            p.StartLifetime = r.animTime;
            var bend = from + r.divergePos;
            // The aim point slides from the bend to the target while the particle closes in on it.
            // On one axis with from 0, bend 20, target 100 and s 0.25, c is 40 and the particle is
            // at 10, before the offset. At s 1 it is at the target plus the offset.
            var c = s * to + (1f - s) * bend;
            var world = from + s * (c - from) + positionOffset;
            p.Position = ps.Space == ParticleSpace.World ? world : ps.Transform.InverseTransformPoint(world);
            p.Rotation3D = initialRotation + r.rotationAxis * t * r.rotationRate;
        }
        // Arrivals go by the clock, not by particle deaths, and strictly in record order: one
        // still flying holds back those after it.
        for (var i = 0; i < _particlesInfo.Length && i < ps.MaxParticles; i++)
        {
            ref var r = ref _particlesInfo[i];
            if (r.animTime > 0f && (_currentTime - r.delayTime) / r.animTime < 1f)
                break;
            if (r.finishedFired)
                continue;
            // Set before the callback, so a handler that disables this component does not get the
            // same share again from OnDisable.
            r.finishedFired = true;
            _onCoinFinished?.Invoke(r.value);
        }
        if (_currentTime >= ps.Duration && !_finishFired)
        {
            _finishFired = true;
            Utils.Fire(_onAllCoinsFinished);
        }
        ps.WriteLiveParticles(_particles.AsSpan(0, k));
    }

    protected override void OnDisable()
    {
        // The flags shared with Update keep shares already told from being repeated: with shares
        // 4, 3, 3 and one arrival, this tells 3 and 3, then the finish.
        for (var i = 0; i < _particlesInfo.Length; i++)
        {
            ref var r = ref _particlesInfo[i];
            if (r.finishedFired)
                continue;
            r.finishedFired = true;
            _onCoinFinished?.Invoke(r.value);
        }
        if (!_finishFired && _particlesInfo.Length > 0)
        {
            _finishFired = true;
            Utils.Fire(_onAllCoinsFinished);
        }
    }
}

/// <summary>The same flight with the particles leaving one after another, every <see cref="emissionInterval"/> seconds.</summary>
public class ContinuousParticleAttractorCurve : ParticleAttractorCurve
{
    public float emissionInterval = 0.5f;
    private int _numEmitted;

    public int numEmitted => _numEmitted;

    public override void Play(int numParticles, int totalParticleValue, Transform target)
    {
        Init(numParticles, totalParticleValue, target);
        var n = _particlesInfo.Length;
        // The records stay unsorted, since a record's index is also its place in the leaving
        // order.
        for (var i = 0; i < n; i++)
            _particlesInfo[i].delayTime = i * emissionInterval;
        // Four particles at 0.5 seconds with a last flight of 10 give 12; the last leaves at 1.5
        // and lands at 11.5.
        var duration = n * emissionInterval + (n > 0 ? _particlesInfo[n - 1].animTime : 0f);
        Start(duration, n);
        _numEmitted = 0;
        if (n == 0)
            return;
        ps?.Emit(1);
        _numEmitted = 1;
    }

    /// <summary>
    /// Counts from those sent so far; counting from the limit would take particles not yet sent for
    /// arrived ones.
    /// </summary>
    protected override int CalculateNumFinished(int numParticlesAlive) => _numEmitted - numParticlesAlive;

    protected override void Update()
    {
        // Runs first because it refreshes the clock tested below.
        base.Update();
        if (ps == null || target == null || target.IsDestroyed)
            return;
        // At most one leaves per update. With one sent, the second goes once the clock passes 0.5,
        // which matches its delay.
        if (_currentTime > _numEmitted * emissionInterval && _numEmitted < _particlesInfo.Length)
        {
            ps.Emit(1);
            _numEmitted++;
        }
    }
}

/// <summary>
/// Throws its effect's particles in arcs toward the target: across in a straight blend, up and back down to the
/// effect's height over <see cref="animTime"/> (the target's height is not used).
/// </summary>
public class ParticleAttractorGravity : Component
{
    public ParticleEffect? ps;
    public Transform? target;
    public float animTime = 2f;
    public float initSpeed = 2f;
    public float spawnSpread = 10f;
    public int numParticlesAlive;
    private float _gravity = -1f;
    private float _currentTime;
    private Particle[] _particles = [];
    private Vector3[] _particlesStartPos = [];

    public float gravity => _gravity;

    protected override void Start() => Prepare();

    protected override void OnEnable()
    {
        Prepare();
        if (ps == null)
            return;
        ps.Stop();
        ps.Duration = animTime;
    }

    /// <summary>
    /// Sizes both buffers to the effect's limit and draws new start offsets for all slots, so
    /// calling it mid-flight moves the paths.
    /// </summary>
    private void Prepare()
    {
        ps = GetComponent<ParticleEffect>();
        var limit = ps?.MaxParticles ?? 0;
        if (_particles.Length != limit)
        {
            _particles = new Particle[limit];
            _particlesStartPos = new Vector3[limit];
        }
        for (var i = 0; i < limit; i++)
            _particlesStartPos[i] = new Vector3(Spread(), Spread(), Spread());
        _currentTime = 0f;
    }

    private float Spread() => (float)(Utils.Random.NextDouble() * 2.0 - 1.0) * spawnSpread;

    protected override void Update()
    {
        if (target == null || target.IsDestroyed || ps == null)
            return;
        // Chosen so the height gained is zero again at animTime: speed 2 over 2 seconds gives -2,
        // a peak of 1 at one second and 0 at two.
        _gravity = initSpeed * animTime / (-0.5f * animTime * animTime);
        // The effect's limit may have grown since the buffers were made, and both are indexed by
        // live particle below.
        if (_particles.Length < ps.MaxParticles)
            Prepare();
        numParticlesAlive = ps.ReadLiveParticles(_particles);
        _currentTime = ps.Time;
        var origin = ps.Transform.Position;
        var to = target.Position;
        // Progress and height come from the effect's clock, not each particle's age, so all
        // particles share them and differ only in their start offsets across the ground.
        var f = animTime != 0f ? _currentTime / animTime : 0f;
        var y = origin.Y + initSpeed * _currentTime + _gravity * _currentTime * _currentTime / 2f;
        for (var i = 0; i < numParticlesAlive; i++)
        {
            var start = origin + _particlesStartPos[i];
            var across = start + (to - start) * f;
            var world = new Vector3(across.X, y, across.Z);
            _particles[i].Position = ps.Space == ParticleSpace.World ? world : ps.Transform.InverseTransformPoint(world);
        }
        ps.WriteLiveParticles(_particles.AsSpan(0, numParticlesAlive));
        if (_currentTime > animTime)
            _currentTime = 0f;
    }
}
