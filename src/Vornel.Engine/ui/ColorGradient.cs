namespace Vornel.Engine.UI;

/// <summary>
/// Colour keys and alpha keys over 0..1, each interpolated linearly and clamped at the ends. With no colour keys
/// the colour is white, with no alpha keys the alpha is 1. The default runs from black to white.
/// </summary>
public sealed class ColorGradient
{
    private readonly (float t, Color c)[] _colors;
    private readonly (float t, float a)[] _alphas;

    public ColorGradient() : this([(0f, Color.Black), (1f, Color.White)], [(0f, 1f), (1f, 1f)]) { }

    public ColorGradient(IEnumerable<(float t, Color c)> colorKeys, IEnumerable<(float t, float a)> alphaKeys)
    {
        _colors = colorKeys.OrderBy(k => k.t).ToArray();
        _alphas = alphaKeys.OrderBy(k => k.t).ToArray();
    }

    public IReadOnlyList<(float t, Color c)> ColorKeys => _colors;
    public IReadOnlyList<(float t, float a)> AlphaKeys => _alphas;

    public Color Evaluate(float t)
    {
        var c = _colors.Length == 0 ? Color.White : Sample(_colors, t, static (a, b, f) => Color.Lerp(a, b, f));
        var a = _alphas.Length == 0 ? 1f : Sample(_alphas, t, static (x, y, f) => x + (y - x) * f);
        return c.WithAlpha(a);
    }

    private static T Sample<T>((float t, T v)[] keys, float t, Func<T, T, float, T> lerp)
    {
        if (float.IsNaN(t) || t <= keys[0].t)
            return keys[0].v;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].t)
            {
                var span = keys[i].t - keys[i - 1].t;
                return lerp(keys[i - 1].v, keys[i].v, span > 0 ? (t - keys[i - 1].t) / span : 1f);
            }
        }
        return keys[^1].v;
    }
}
