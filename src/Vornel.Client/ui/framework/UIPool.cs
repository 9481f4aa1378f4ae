using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Parked controls waiting for reuse, one last-in-first-out stack per full class name: any template whose root
/// control has that class can receive any of them. A parked control keeps its state; only Initialize resets it.
/// </summary>
public class UIPool : Control
{
    /// <summary>Holds parked controls out of view and out of input; part of the UI root's template.</summary>
    public RectTransform? root;

    public readonly Dictionary<string, Stack<Control>> controls = new(StringComparer.Ordinal);

    /// <summary>Empties the unit status widgets' own pool; set by those widgets.</summary>
    public static Action? clearUnitStatusPool { get; set; }

    /// <summary>Drops the UI's cached reference templates; set by the UI root that owns this pool.</summary>
    public Action? unloadUIReferences { get; set; }

    public void Push<T>(T control) where T : Control
    {
        ArgumentNullException.ThrowIfNull(control);
        var key = KeyOf(control);
        if (!controls.TryGetValue(key, out var stack))
            controls[key] = stack = new Stack<Control>();
        control.SetParent(Root());
        stack.Push(control);
    }

    /// <summary>The most recently parked control of the template's class, or null.</summary>
    public T? Pop<T>(T template) where T : Control
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!controls.TryGetValue(KeyOf(template), out var stack) || stack.Count == 0)
            return null;
        return stack.Pop() as T;
    }

    /// <summary>Destroys every parked object (without another Shutdown) and forgets them; for low memory.</summary>
    public void ShutDownPool()
    {
        if (root is { IsDestroyed: false })
            for (var i = root.ChildCount - 1; i >= 0; i--)
                SceneObject.Destroy(root.GetChild(i).SceneObject);
        controls.Clear();
        Utils.Fire(clearUnitStatusPool);
        Utils.Fire(unloadUIReferences);
    }

    private static string KeyOf(Control control) => control.GetType().FullName ?? control.GetType().Name;

    // The UI root's template brings the root; a pool without one parks under an inactive child of its own.
    private RectTransform Root()
    {
        if (root is { IsDestroyed: false })
            return root;
        var holder = new SceneObject("Parked", rectTransform, rectTransform: true);
        holder.SetActive(false);
        return root = holder.RectTransform!;
    }
}
