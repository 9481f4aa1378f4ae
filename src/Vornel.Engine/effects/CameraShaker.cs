using System.Numerics;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Effects;

/// <summary>
/// One shake: <see cref="Magnitude"/> of smooth noise, <see cref="Roughness"/> wiggles a second, rising over
/// <see cref="FadeIn"/> seconds and dying over <see cref="FadeOut"/>; the noise times the influences gives the
/// camera's offset (world units) and turn (degrees).
/// </summary>
public record struct ShakeSettings(float Magnitude, float Roughness, float FadeIn, float FadeOut, Vector3 PositionInfluence,
    Vector3 RotationInfluence);

/// <summary>
/// Shakes the camera on its object (or the first below it) once per <see cref="StartShake"/>: each shake starts
/// at once and ends by itself after its fade-out, and shakes running together add up. The frame's particle step,
/// after the late-frame callbacks, sets the sum as the camera's pose offset, which it draws and converts with;
/// the camera's transform is never written, so whatever moves the camera keeps its own pose.
/// </summary>
public sealed class CameraShaker : Component
{
    private struct Running
    {
        public ShakeSettings Settings;
        public float Time;
        public uint Seed;
    }

    // Room for a battle's overlapping blasts.
    private Running[] _shakes = new Running[16];
    private int _count;
    private uint _started;
    private Camera? _camera;

    public int ActiveShakes => _count;

    /// <summary>The summed offset in the camera's axes, as of the last step.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The summed turn in degrees (pitch, yaw, roll), as of the last step.</summary>
    public Vector3 RotationOffset { get; private set; }

    public void StartShake(in ShakeSettings settings)
    {
        if (_count == _shakes.Length)
            Array.Resize(ref _shakes, _shakes.Length * 2);
        _shakes[_count++] = new Running { Settings = settings, Seed = ArtRandom.Mix(++_started) };
    }

    /// <summary>Advances every shake and sets the camera's pose offset to their sum.</summary>
    internal void Step(float dt)
    {
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        var keep = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            s.Time += dt;
            var fadeIn = MathF.Max(0f, s.Settings.FadeIn);
            var fadeOut = MathF.Max(0f, s.Settings.FadeOut);
            if (s.Time >= fadeIn + fadeOut)
                continue;
            var amount = s.Time < fadeIn ? s.Time / fadeIn : 1f - (s.Time - fadeIn) / fadeOut;
            var t = s.Time * MathF.Max(0f, s.Settings.Roughness);
            var noise = new Vector3(Noise(s.Seed, t), Noise(s.Seed + 101u, t), Noise(s.Seed + 211u, t)) *
                        (s.Settings.Magnitude * amount);
            position += noise * s.Settings.PositionInfluence;
            rotation += noise * s.Settings.RotationInfluence;
            _shakes[keep++] = s;
        }
        _count = keep;
        PositionOffset = position;
        RotationOffset = rotation;
        Apply(position, rotation);
    }

    private void Apply(Vector3 position, Vector3 rotation)
    {
        if (_camera is null || _camera.IsDestroyed)
            _camera = GetComponent<Camera>() ?? GetComponentInChildren<Camera>(includeInactive: true);
        if (_camera is null)
            return;
        _camera.PoseOffsetPosition = position;
        _camera.PoseOffsetRotation = rotation == Vector3.Zero ? Quaternion.Identity : Rotations.Euler(rotation);
    }

    /// <summary>Smooth value noise in -1..1: random heights at whole numbers, eased in between.</summary>
    private static float Noise(uint seed, float t)
    {
        var i = (int)MathF.Floor(t);
        var f = t - i;
        var a = Lattice(seed, i);
        var b = Lattice(seed, i + 1);
        var e = f * f * (3f - 2f * f);
        return a + (b - a) * e;
    }

    private static float Lattice(uint seed, int i) => ArtRandom.Mix(seed ^ ArtRandom.Mix((uint)i)) * (2f / uint.MaxValue) - 1f;

    protected override void OnEnable() => EffectsFrame.Add(this);

    protected override void OnDisable()
    {
        EffectsFrame.Remove(this);
        _count = 0;
        PositionOffset = RotationOffset = Vector3.Zero;
        Apply(Vector3.Zero, Vector3.Zero);
    }

    protected override void OnDestroy() => EffectsFrame.Remove(this);
}
