using System.Numerics;
using System.Runtime.CompilerServices;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Foundation;

/// <summary>
/// Base of every screen, popup, HUD and widget. Made from a template by <see cref="Clone{T}(T, bool)"/>, released by
/// <see cref="Destroy{T}(T)"/>, which parks pooled clones in the <see cref="UIPool"/> or destroys the object.
/// A template is the control on the root of a <see cref="Template"/>'s prototype (see <see cref="TemplateOf{T}"/>).
/// </summary>
public class Control : Component
{
    /// <summary>Next allocation id; one per control instantiated for pooled use.</summary>
    public static int CURRENT_ALLOC_ID;

    // Allocation id of a control first made for pooled use; 0 otherwise. Kept while parked.
    private int _poolId;
    private RectTransform? _rectTransform;
    // Only controls cloned for pooled use go back to the pool.
    private bool _poolable;
    private Bindings? _bindings;
    private ScreenContext? _context;

    // Prototype roots handed out as templates, back to the template that builds their copies.
    private static readonly ConditionalWeakTable<SceneObject, Template> _templates = new();

    // Children that carry a control are released through it (shut down, maybe parked). Any control in a tree
    // means this type is initialised, so the hook is in place before it can matter.
    static Control() => Utils.TryDestroyControl = DestroyThroughControl;

    internal static bool DestroyThroughControl(SceneObject child)
    {
        var control = child.GetComponent<Control>();
        if (control is null)
            return false;
        Destroy(control);
        return true;
    }

    /// <summary>Where the control pool comes from: the root context's, the pool of the UI root the game has, if any. Null: no pool.</summary>
    // Process-wide and the same for every session: it reads the UI root of the moment; only tests swap it for a pool of their own.
    public static Func<UIPool?> poolSource { get; set; } = static () => ScreenContext.Root.Screens.Pool;

    /// <summary>
    /// Loads a template by path; null when nothing is there. The asset bundle manager replaces it once it exists;
    /// until then the engine's registered templates answer.
    /// </summary>
    public static Func<string, Template?> loadTemplate { get; set; } = static path => Assets.Load<Template>(path);

    public static UIPool? pool => poolSource();

    public int poolId
    {
        get => _poolId;
        set => _poolId = value;
    }

    internal bool isPoolable => _poolable;

    public RectTransform rectTransform => _rectTransform ??= SceneObject.RectTransform
        ?? throw new InvalidOperationException($"{Name} has no rect transform.");

    /// <summary>The control's subscriptions, undone right after each <see cref="Shutdown"/> (released, pooled or by hand).</summary>
    protected Bindings bindings => _bindings ??= new Bindings();

    /// <summary>
    /// What the control reads of the game: the one it was made with, else its nearest parent control's, else
    /// <see cref="ScreenContext.Root"/>; kept once read.
    /// </summary>
    public ScreenContext context => _context ??= Inherited() ?? ScreenContext.Root;

    private ScreenContext? Inherited()
    {
        for (var t = SceneObject?.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Control>() is { } parent)
                return parent.context;
        return null;
    }

    /// <summary>Runs after the control is cloned (fresh or from the pool) or through <see cref="ManualInitialize"/>.</summary>
    protected virtual void Initialize() { }

    /// <summary>Runs when the control is released or through <see cref="ManualShutdown"/>.</summary>
    protected virtual void Shutdown() { }

    /// <summary>Whether the back key may close this window when it is on top of a stacked layer.</summary>
    public virtual bool CanGoBack() => true;

    /// <summary>For controls that are part of a scene rather than cloned.</summary>
    public void ManualInitialize() => Initialize();

    /// <summary>As <see cref="ManualInitialize()"/>, made with the given context.</summary>
    public void ManualInitialize(ScreenContext context)
    {
        _context = context;
        Initialize();
    }

    public void ManualShutdown()
    {
        Shutdown();
        _bindings?.Clear();
    }

    /// <summary>The T component on the root of the template's prototype, to pass where a template is expected.</summary>
    public static T TemplateOf<T>(Template template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var prototype = template.Prototype;
        var control = prototype.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template \"{template.Path}\" has no {typeof(T).Name} on its root.");
        _templates.AddOrUpdate(prototype, template);
        return control;
    }

    /// <summary>As <see cref="TemplateOf{T}"/>, for a component type known at run time (a reference holder's field).</summary>
    public static Component TemplateOf(Template template, Type type)
    {
        ArgumentNullException.ThrowIfNull(template);
        var prototype = template.Prototype;
        var control = prototype.Components.FirstOrDefault(type.IsInstanceOfType)
            ?? throw new InvalidOperationException($"Template \"{template.Path}\" has no {type.Name} on its root.");
        _templates.AddOrUpdate(prototype, template);
        return control;
    }

    /// <summary>Loads the template at the path and clones its T control. A path that loads nothing throws.</summary>
    public static T Clone<T>(string path, bool usePool = false) where T : Control
    {
        ArgumentNullException.ThrowIfNull(path);
        var template = loadTemplate(path)
            ?? throw new InvalidOperationException($"No template at \"{path}\".");
        return Clone(TemplateOf<T>(template), usePool);
    }

    public static T Clone<T>(T template, bool usePool = false) where T : Control => Clone(template, null, usePool);

    /// <summary>A clone made with the given context (none: it takes its parent's once it reads one).</summary>
    public static T Clone<T>(T template, ScreenContext? context, bool usePool = false) where T : Control
    {
        ArgumentNullException.ThrowIfNull(template);
        T? control = null;
        if (usePool && pool is { } p && !p.IsDestroyed && p.Enabled)
            control = p.Pop(template);
        if (control is null)
        {
            control = Instantiate(template);
            if (usePool)
                control._poolId = CURRENT_ALLOC_ID++;
        }
        if (usePool)
            control._poolable = true;
        control._context = context;
        control.Initialize();
        return control;
    }

    // A fresh copy of the template's tree, without a parent; the same component of its root.
    private static T Instantiate<T>(T template) where T : Control => Instantiate(template, null);

    /// <summary>
    /// A fresh copy of the tree of a template's root component (one handed out by <see cref="TemplateOf{T}"/>),
    /// under <paramref name="parent"/>; returns the copy's component in the same place.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var prototype = template.SceneObject;
        if (prototype is null || !_templates.TryGetValue(prototype, out var source))
            throw new ArgumentException($"{template} is not the root control of a template.", nameof(template));
        var index = IndexOf(prototype.Components, template);
        var copy = source.Instantiate(parent);
        return copy.Components.Count > index && copy.Components[index] is T control
            ? control
            : throw new InvalidOperationException($"Template \"{source.Path}\" built a different tree than its prototype.");
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], component))
                return i;
        return -1;
    }

    /// <summary>Shuts the control down, then parks it when it is poolable and the pool is on, else destroys it.</summary>
    public static void Destroy<T>(T? control) where T : Control
    {
        if (control is null || control.IsDestroyed || control.SceneObject is null || control.SceneObject.IsDestroyed)
            return;
        control.Shutdown();
        control._bindings?.Clear();
        if (control._poolable && pool is { } p && !p.IsDestroyed && p.Enabled)
            p.Push(control);
        else
            SceneObject.Destroy(control.SceneObject);
    }

    /// <summary>Re-parents this control's transform under the parent, keeping its local placement.</summary>
    public void SetParent(Control parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SetParent(parent.rectTransform);
    }

    public void SetParent(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        rectTransform.SetParent(parent, keepWorldPose: false);
    }

    public void AddChild(Control child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(this);
    }

    public void SetRect(Rect rect) => SetRect(rect.Min, rect.Size);

    public void SetRect(Vector2 position, Vector2 size)
    {
        var t = rectTransform;
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        t.LocalScale = Vector3.One;
    }
}
