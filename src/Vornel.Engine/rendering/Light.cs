using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>
/// A light: directional (shining along the object's +z) or a point light of <see cref="Range"/>. It lights the
/// renderers on the layers of its mask while it is enabled on an active object.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> _enabled = new();

    public LightKind Kind { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1;
    public float Range { get; set; } = 10;
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Kept for the game code that turns it off; there are no real-time shadows.</summary>
    public bool CastShadows { get; set; }

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllEnabled => _enabled;

    internal static List<Light> EnabledList => _enabled;

    protected override void OnEnable() => _enabled.Add(this);
    protected override void OnDisable() => _enabled.Remove(this);
    protected override void OnDestroy() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();
}

/// <summary>The lights one draw takes: a directional light (or none) and up to four point lights, as indices.</summary>
public struct LightSet
{
    public int Directional;
    public int PointCount;
    public int Point0, Point1, Point2, Point3;

    public static LightSet None => new() { Directional = -1 };

    public readonly int Point(int i) => i switch { 0 => Point0, 1 => Point1, 2 => Point2, _ => Point3 };

    private void Add(int light)
    {
        switch (PointCount)
        {
            case 0: Point0 = light; break;
            case 1: Point1 = light; break;
            case 2: Point2 = light; break;
            default: Point3 = light; break;
        }
        PointCount++;
    }

    internal void TryAdd(int light)
    {
        if (PointCount < SceneShaders.MAX_POINT_LIGHTS)
            Add(light);
    }
}

/// <summary>
/// Scene lighting: the ambient colour, the switch for point lights (the client's quality turns them on above the
/// lowest level; off, they are ignored), and the lights of the frame, gathered once before the cameras draw.
/// </summary>
public static class Lighting
{
    /// <summary>A light's colour times intensity, and where it is (or which way it shines).</summary>
    public readonly record struct LightValue(Vector3 PositionOrDirection, Vector4 Color, float Range, int Mask);

    private static LightValue[] _directional = new LightValue[4];
    private static LightValue[] _point = new LightValue[8];
    private static int _directionalCount;
    private static int _pointCount;

    public static Color Ambient { get; set; } = DefaultAmbient;

    public static readonly Color DefaultAmbient = new(0.42f, 0.42f, 0.46f);

    public static bool PointLightsEnabled { get; set; }

    public static ReadOnlySpan<LightValue> DirectionalLights => _directional.AsSpan(0, _directionalCount);
    public static ReadOnlySpan<LightValue> PointLights => _point.AsSpan(0, _pointCount);

    /// <summary>Reads the enabled lights into this frame's lists.</summary>
    public static void BeginFrame()
    {
        _directionalCount = 0;
        _pointCount = 0;
        var lights = Light.EnabledList;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled)
                continue;
            var c = l.Color;
            var color = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Intensity);
            if (l.Kind == LightKind.Directional)
            {
                Append(ref _directional, ref _directionalCount, new LightValue(l.Transform.Forward, color, 0, l.CullingMask.Bits));
            }
            else if (PointLightsEnabled && l.Intensity > 0 && l.Range > 0)
            {
                Append(ref _point, ref _pointCount, new LightValue(l.Transform.Position, color, l.Range, l.CullingMask.Bits));
            }
        }
    }

    /// <summary>The first directional light on the layer, and the point lights that reach the bounds.</summary>
    public static LightSet For(int layer, in Bounds worldBounds)
    {
        var set = LightSet.None;
        var bit = 1 << layer;
        for (var i = 0; i < _directionalCount; i++)
            if ((_directional[i].Mask & bit) != 0)
            {
                set.Directional = i;
                break;
            }
        for (var i = 0; i < _pointCount; i++)
        {
            ref readonly var p = ref _point[i];
            if ((p.Mask & bit) == 0)
                continue;
            var d = Vector3.Max(Vector3.Abs(p.PositionOrDirection - worldBounds.Center) - worldBounds.Extents, Vector3.Zero);
            if (d.LengthSquared() < p.Range * p.Range)
                set.TryAdd(i);
        }
        return set;
    }

    internal static void Reset()
    {
        Ambient = DefaultAmbient;
        PointLightsEnabled = false;
        _directionalCount = 0;
        _pointCount = 0;
    }

    private static void Append(ref LightValue[] array, ref int count, in LightValue v)
    {
        if (count == array.Length)
            Array.Resize(ref array, count * 2);
        array[count++] = v;
    }
}
