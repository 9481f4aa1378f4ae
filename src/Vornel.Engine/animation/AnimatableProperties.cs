using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Animation;

/// <summary>
/// The float and colour fields clips can animate, by name ("CanvasGroup.alpha"). A track binds to the first
/// component of its object that is of the registered type. The engine registers its own; the game registers fields
/// of its components the same way. A getter lets a rebind put the field back to the value it had when bound.
/// </summary>
public static class AnimatableProperties
{
    internal sealed record Property<TValue>(Type Type, Action<Component, TValue> Set, Func<Component, TValue>? Get);

    private static readonly Dictionary<string, Property<float>> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Property<Color>> _colors = new(StringComparer.Ordinal);

    static AnimatableProperties()
    {
        Register<CanvasGroup>("CanvasGroup.alpha", static (g, v) => g.Alpha = v, static g => g.Alpha);
        Register<Graphic>("Graphic.color", static (g, c) => g.Color = c, static g => g.Color);
        Register<Graphic>("Graphic.alpha", static (g, v) => g.Color = g.Color.WithAlpha(v), static g => g.Color.A);
        Register<SpriteRenderer>("SpriteRenderer.color", static (r, c) => r.Color = c, static r => r.Color);
        Register<SpriteRenderer>("SpriteRenderer.alpha", static (r, v) => r.Color = r.Color.WithAlpha(v), static r => r.Color.A);
    }

    public static void Register<T>(string property, Action<T, float> set, Func<T, float>? get = null) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(set);
        _floats[property] = new Property<float>(typeof(T), (c, v) => set((T)c, v), get is null ? null : c => get((T)c));
    }

    public static void Register<T>(string property, Action<T, Color> set, Func<T, Color>? get = null) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(set);
        _colors[property] = new Property<Color>(typeof(T), (c, v) => set((T)c, v), get is null ? null : c => get((T)c));
    }

    internal static Property<float>? FindFloat(string property) => _floats.GetValueOrDefault(property);

    internal static Property<Color>? FindColor(string property) => _colors.GetValueOrDefault(property);
}
