using System.Reflection;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

// Screens, popups and templates asked for by their class: the holder that hands the class out is found from the
// templates' claims, so no caller names a holder's field or casts what it gets.
public partial class UI
{
    // The holders a class is looked for in, in this order when none of them is loaded yet.
    private static readonly Type[] _holders = { typeof(UIGlobalReferences), typeof(UIReferences), typeof(UIInGameReferences) };

    /// <summary>
    /// The template of the class, from the holder that hands it out (a loaded one first, where two do, so that asking
    /// loads no other); none when no holder does or its field holds something else.
    /// </summary>
    public T? Template<T>() where T : Component
    {
        var fields = Fields<T>.Of ??= Find<T>();
        if (fields == null)
            return null;
        foreach (var (holder, field) in fields)
            if (Loaded(holder) is { } loaded)
                return field.GetValue(loaded) as T;
        foreach (var (holder, field) in fields)
            return field.GetValue(Load(holder)) as T;
        return null;
    }

    /// <summary>Clones the class's template (made with the context, if any) and shows it on the layer; none without a template.</summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, bool showBackground = true, bool keepCurrent = false, bool usePool = false,
        ScreenContext? context = null) where T : Control
    {
        if (Template<T>() is not { } template)
            return null;
        var window = Control.Clone(template, context, usePool);
        AddWindow(layer, window, showBackground, keepCurrent);
        return window;
    }

    /// <summary>As <see cref="Open{T}(WindowsManager.MenuLayer, bool, bool, bool)"/>, then bound to its data.</summary>
    public T? Open<T>(WindowsManager.MenuLayer layer, object? data, bool showBackground = true, bool keepCurrent = false, bool usePool = false)
        where T : ObjectControl
    {
        var window = Open<T>(layer, showBackground, keepCurrent, usePool);
        if (window != null)
            window.data = data;
        return window;
    }

    private Control? Loaded(Type holder) =>
        holder == typeof(UIGlobalReferences) ? Alive(_globalRefs)
        : holder == typeof(UIReferences) ? Alive(_refs)
        : Alive(_inGameRefs);

    private Control? Load(Type holder) =>
        holder == typeof(UIGlobalReferences) ? globalRefs : holder == typeof(UIReferences) ? references : inGameRefs;

    private static Control? Alive(Control? holder) => holder is { IsDestroyed: false } ? holder : null;

    private static (Type Holder, FieldInfo Field)[]? Find<T>()
    {
        var found = _holders.SelectMany(static h => TemplateRegistry.FieldsOf(h, typeof(T)).Select(f => (h, f))).ToArray();
        // Kept once the templates are registered; asked before, it is looked for again.
        return found.Length > 0 ? found : null;
    }

    // The holders' fields that hand out T, found once per class.
    private static class Fields<T> where T : Component
    {
        public static (Type Holder, FieldInfo Field)[]? Of;
    }
}
