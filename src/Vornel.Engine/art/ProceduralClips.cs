using Vornel.Engine.Animation;
using Vornel.Engine.UI;

namespace Vornel.Engine.Art;

/// <summary>
/// Clips on the part names of <see cref="ToyFigureKit"/>, for an animator on the figure's root: every track
/// names a path from the root ("Body/Turret/Barrel"); a path a figure lacks is skipped, so one clip serves every
/// style of a kind. Tracks move parts by turns and scales about their own pivots, never to absolute places, so
/// what the code poses (a turret turned to its target) stays. Made once per kind and shared.
/// </summary>
public static class ProceduralClips
{
    private const string BODY = ToyFigureKit.BODY;
    private const string ARM = "Body/Arm";
    private const string TURRET = "Body/Turret";
    private const string BARREL = "Body/Turret/Barrel";

    private static readonly Dictionary<string, AnimationClip> _made = new(StringComparer.Ordinal);

    private static readonly string[] Wheels =
        ["Body/WheelL0", "Body/WheelL1", "Body/WheelL2", "Body/WheelR0", "Body/WheelR1", "Body/WheelR2"];

    public static AnimationClip Idle(FigureKind k) => Made($"Idle:{k}", () => k switch
    {
        FigureKind.Helicopter => Clip("Idle", 2f, true,
            Euler("Body/Rotor", y: Spin(2f, 4)), Euler("Body/TailRotor", x: Spin(2f, 8)), Bob(BODY, 2f, 0.08f)),
        FigureKind.Airplane => Clip("Idle", 2f, true, Euler("Body/Propeller", z: Spin(2f, 8)), Bob(BODY, 2f, 0.05f)),
        FigureKind.Building => Clip("Idle", 2f, true, Euler("Body/Flag", y: Wave(2f, 12f))),
        FigureKind.Projectile => Clip("Idle", 1f, true, Euler(BODY, z: Spin(1f, 2))),
        FigureKind.Truck or FigureKind.Tank => Clip("Idle", 1f, true, Bob(BODY, 0.5f, 0.012f)),
        _ => Clip("Idle", 2f, true, Bob(BODY, 2f, 0.02f)),
    });

    public static AnimationClip Move(FigureKind k) => Made($"Move:{k}", () => k switch
    {
        FigureKind.Infantry or FigureKind.Heavy => Clip("Move", 0.6f, true,
            Euler("Body/LegL", x: Wave(0.6f, 25f)), Euler("Body/LegR", x: Wave(0.6f, -25f)),
            Euler("Body/ArmL", x: Wave(0.6f, -12f)), Bob(BODY, 0.3f, 0.05f)),
        FigureKind.Truck => Clip("Move", 0.6f, true, [.. SpinWheels(0.6f), Bob(BODY, 0.3f, 0.03f)]),
        FigureKind.Tank => Clip("Move", 0.6f, true, Bob(BODY, 0.3f, 0.02f), Euler(BODY, x: Wave(0.6f, 1.2f))),
        FigureKind.Helicopter => Clip("Move", 1f, true,
            Euler("Body/Rotor", y: Spin(1f, 4)), Euler("Body/TailRotor", x: Spin(1f, 8)), Euler(BODY, x: Curve.Constant(8f))),
        FigureKind.Airplane => Clip("Move", 1f, true, Euler("Body/Propeller", z: Spin(1f, 8)), Euler(BODY, z: Wave(1f, 4f))),
        _ => Idle(k),
    });

    public static AnimationClip Aim(FigureKind k) => Made($"Aim:{k}", () => k == FigureKind.Infantry
        ? Clip("Aim", 0.25f, false, Euler(ARM, x: Curve.Smooth(0f, 0f, 0.25f, -15f)))
        : Clip("Aim", 0.25f, false, Euler(TURRET, x: Curve.Smooth(0f, 0f, 0.25f, -3f))));

    public static AnimationClip Fire(FigureKind k) => Made($"Fire:{k}", () => k == FigureKind.Infantry
        ? Clip("Fire", 0.25f, false, Euler(ARM, x: new Curve((0f, -15f), (0.05f, -26f), (0.25f, -15f))))
        : Clip("Fire", 0.25f, false, Scale(BARREL, z: new Curve((0f, 1f), (0.05f, 0.82f), (0.25f, 1f))),
            Euler(TURRET, x: new Curve((0f, 0f), (0.05f, -3f), (0.25f, 0f))),
            Euler(BODY, x: new Curve((0f, 0f), (0.05f, -1.5f), (0.25f, 0f)))));

    public static AnimationClip Reload(FigureKind k) => Made($"Reload:{k}", () => k == FigureKind.Infantry
        ? Clip("Reload", 0.9f, false, Euler(ARM, x: new Curve(CurveMode.Smooth, (0f, 0f), (0.3f, 35f), (0.6f, 35f), (0.9f, 0f))))
        : Clip("Reload", 0.8f, false, Scale(BARREL, z: new Curve(CurveMode.Smooth, (0f, 1f), (0.4f, 0.9f), (0.8f, 1f)))));

    /// <summary>Three ways to fall: 0 backwards, 1 forwards, 2 sideways (vehicles: sink, jump and roll, crush).</summary>
    public static AnimationClip Death(FigureKind k, int variant) => Made($"Death:{k}:{variant}", () =>
    {
        var name = $"Death{Math.Clamp(variant, 0, 2)}";
        if (k is FigureKind.Infantry or FigureKind.Heavy)
            return variant switch
            {
                1 => Clip(name, 0.6f, false, Euler(BODY, x: Curve.Smooth(0f, 0f, 0.5f, 90f))),
                2 => Clip(name, 0.6f, false, Euler(BODY, z: Curve.Smooth(0f, 0f, 0.5f, 90f))),
                _ => Clip(name, 0.6f, false, Euler(BODY, x: Curve.Smooth(0f, 0f, 0.5f, -90f))),
            };
        return variant switch
        {
            1 => Clip(name, 1f, false, Euler(BODY, z: Curve.Smooth(0f, 0f, 0.8f, 35f)),
                Scale(BODY, y: new Curve(CurveMode.Smooth, (0f, 1f), (0.2f, 1.15f), (0.8f, 0.9f)))),
            2 => Clip(name, 1f, false, Scale(BODY, y: Curve.Smooth(0f, 1f, 0.6f, 0.45f))),
            _ => Clip(name, 1f, false, Euler(BODY, x: Curve.Smooth(0f, 0f, 0.8f, -12f)),
                Scale(BODY, y: Curve.Smooth(0f, 1f, 0.8f, 0.8f))),
        };
    });

    /// <summary>Soldiers land and settle; guns and launchers unfold.</summary>
    public static AnimationClip Deploy(FigureKind k) => Made($"Deploy:{k}", () => k == FigureKind.Infantry
        ? Clip("Deploy", 0.4f, false, Scale(BODY, y: new Curve(CurveMode.Smooth, (0f, 1f), (0.15f, 0.8f), (0.4f, 1f))))
        : Clip("Deploy", 0.5f, false, Scale(TURRET, x: Curve.Smooth(0f, 0.3f, 0.5f, 1f), y: Curve.Smooth(0f, 0.3f, 0.5f, 1f),
            z: Curve.Smooth(0f, 0.3f, 0.5f, 1f))));

    /// <summary>The figure pops out of nothing, overshoots a little and settles.</summary>
    public static AnimationClip SpawnPop() => Made("SpawnPop", () =>
    {
        var pop = new Curve(CurveMode.Smooth, (0f, 0f), (0.2f, 1.15f), (0.35f, 1f));
        return Clip("SpawnPop", 0.35f, false, Scale(BODY, x: pop, y: pop, z: pop));
    });

    /// <summary>A flash of <paramref name="color"/> on a registered colour field of the root, fading to none.</summary>
    public static AnimationClip ColorFlash(string property, Color color, float seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        var length = MathF.Max(1e-3f, seconds);
        return new AnimationClip($"{property} flash",
            [new ColorTrack("", property, new ColorGradient([(0f, color), (length, Color.Black)], [(0f, color.A), (length, 0f)]))],
            length: length);
    }

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static AnimationClip Made(string key, Func<AnimationClip> make)
    {
        if (!_made.TryGetValue(key, out var clip))
            _made[key] = clip = make();
        return clip;
    }

    private static AnimationClip Clip(string name, float length, bool loop, params ClipTrack[] tracks) =>
        new(name, tracks, length: length, loop: loop);

    private static VectorTrack Euler(string path, Curve? x = null, Curve? y = null, Curve? z = null) =>
        new(path, VectorProperty.LocalEulerAngles, x, y, z);

    private static VectorTrack Scale(string path, Curve? x = null, Curve? y = null, Curve? z = null) =>
        new(path, VectorProperty.LocalScale, x, y, z);

    /// <summary>Up and down by <paramref name="height"/> on the local y, from and back to 0, over a period.</summary>
    private static VectorTrack Bob(string path, float period, float height) =>
        new(path, VectorProperty.LocalPosition, null, new Curve(CurveMode.Smooth, (0f, 0f), (period / 2, height), (period, 0f)));

    /// <summary>To +amplitude, to -amplitude and back to 0 over one period.</summary>
    private static Curve Wave(float period, float amplitude) =>
        new(CurveMode.Smooth, (0f, 0f), (period / 4, amplitude), (period * 3 / 4, -amplitude), (period, 0f));

    private static Curve Spin(float length, int turns) => Curve.Linear(0f, 0f, length, 360f * turns);

    private static IEnumerable<ClipTrack> SpinWheels(float length)
    {
        foreach (var w in Wheels)
            yield return Euler(w, x: Spin(length, 1));
    }
}
