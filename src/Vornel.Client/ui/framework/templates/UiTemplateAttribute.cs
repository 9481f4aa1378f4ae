namespace Vornel.Client.Ui.Framework;

/// <summary>
/// Marks a static builder <c>static void Build(SceneObject root)</c> as the template at <see cref="Path"/>; the
/// registry finds it, so a screen's template sits beside its control and no central list names it. Given a
/// reference holder and one of its fields, the registry also puts the template in that field.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class UiTemplateAttribute : Attribute
{
    public UiTemplateAttribute(string path) => Path = path;

    public UiTemplateAttribute(string path, Type holder, string field)
    {
        Path = path;
        Holder = holder;
        Field = field;
    }

    public string Path { get; }

    /// <summary>The reference holder whose <see cref="Field"/> hands the template out, if any.</summary>
    public Type? Holder { get; }

    public string? Field { get; }

    /// <summary>Whether the template's root has a rect transform; every screen's has.</summary>
    public bool RectRoot { get; set; } = true;
}

/// <summary>Marks <c>static void Build(SceneObject root, string path)</c> as the builder of every template under a prefix.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UiTemplatePatternAttribute(string prefix) : Attribute
{
    public string Prefix { get; } = prefix;

    public bool RectRoot { get; set; } = true;
}

/// <summary>Marks <c>static AnimationGraph Build()</c> as the animation graph at <see cref="Path"/>, built on first load.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UiGraphAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>
/// Marks a <c>static void</c> method the registry runs once before any template is registered: what a screen's
/// templates need in place (image generators, animatable properties).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UiSetupAttribute : Attribute
{
}

/// <summary>
/// On a reference holder's field: until a screen's template claims the field, it holds a stand-in window named
/// after it (of <see cref="Type"/>, a stand-in window class, when given).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StandInAttribute : Attribute
{
    public StandInAttribute()
    {
    }

    public StandInAttribute(Type type) => Type = type;

    public Type? Type { get; }
}
