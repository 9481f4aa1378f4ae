namespace Vornel.Engine.Rendering;

/// <summary>A set of layers (bit i = layer i).</summary>
public readonly record struct LayerMask(int Bits)
{
    public static LayerMask Everything { get; } = new(-1);
    public static LayerMask Nothing { get; } = new(0);

    /// <summary>What ray casts test when no mask is given: every layer but "NoRayCast".</summary>
    public static LayerMask DefaultRaycast { get; } = new(~(1 << Layers.NO_RAY_CAST));

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    public bool Contains(int layer) => (uint)layer < 32 && (Bits & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var bits = 0;
        foreach (var l in layers)
        {
            if ((uint)l >= 32)
                throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0..31.");
            bits |= 1 << l;
        }
        return new LayerMask(bits);
    }
}

/// <summary>Layer names. The engine names the layers it relies on; the rest can be named by the game.</summary>
public static class Layers
{
    public const int DEFAULT = 0;
    public const int NO_RAY_CAST = 2;
    public const int UI = 5;

    private static readonly string[] _names = new string[32];

    static Layers()
    {
        _names[DEFAULT] = "Default";
        _names[NO_RAY_CAST] = "NoRayCast";
        _names[UI] = "UI";
    }

    /// <summary>-1 for a name no layer has.</summary>
    public static int NameToIndex(string name) => Array.IndexOf(_names, name);

    public static void SetName(int index, string name)
    {
        if ((uint)index >= 32)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are 0..31.");
        _names[index] = name;
    }

    public static LayerMask Mask(params string[] names)
    {
        var bits = 0;
        foreach (var n in names)
        {
            var i = NameToIndex(n);
            if (i >= 0)
                bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}
