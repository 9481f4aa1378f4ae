namespace Vornel.Engine.Objects;

using Vornel.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, an active flag, a <see cref="Transform"/> that holds its place in the hierarchy, and
/// components. A new object without a parent becomes a root of the scene being built, else of the active scene.
/// </summary>
public sealed class SceneObject
{
    public const string UNTAGGED = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal Scene? scene;

    public SceneObject(string name = "SceneObject", Transform? parent = null, bool rectTransform = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
        if (parent is null)
        {
            activeInHierarchy = true;
            ObjectWorld.AddRoot(this, null);
        }
        else
        {
            ObjectWorld.CheckAlive(parent.SceneObject, nameof(parent));
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
            parent.AttachChild(Transform, parent.ChildCount);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = UNTAGGED;

    /// <summary>Layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            _layer = value;
        }
    }

    /// <summary>The object's place in the hierarchy. A <see cref="RectTransform"/> on UI objects.</summary>
    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents only.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>The scene the object's root belongs to (null for templates being built).</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed)
            return;
        _activeSelf = value;
        var parent = Transform.Parent;
        var shouldBeActive = value && (parent is null || parent.SceneObject.activeInHierarchy);
        if (shouldBeActive != activeInHierarchy)
            ObjectWorld.SetHierarchyActive(this, shouldBeActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        ObjectWorld.CheckAlive(this, "object");
        if (component is Engine.Objects.Transform transform)
        {
            if (Transform.GetType() == transform.GetType())
                throw new InvalidOperationException($"{Name} already has a {transform.GetType().Name}.");
            if (transform is not Engine.Objects.RectTransform)
                throw new InvalidOperationException("A rect transform cannot be turned back into a plain transform.");
            ReplaceTransform(transform);
            return transform;
        }
        component.SceneObject = this;
        _components.Add(component);
        if (activeInHierarchy)
            ObjectWorld.Activate(component);
        else
            // Looked up now (once a type, by reflection), as an active object's component is: its waking later,
            // in the middle of a battle, makes nothing of it.
            _ = component.FrameCallbacks;
        return component;
    }

    // Adding a rect transform to a plain object swaps it in place, keeping the local pose and the hierarchy.
    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.SceneObject = this;
        replacement.TakeOver(old);
        _components[_components.IndexOf(old)] = replacement;
        Transform = replacement;
        old.destroyed = true;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        if (destroyed)
            return null;
        foreach (var c in _components)
            if (c is T t && !c.destroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        if (destroyed)
            return;
        foreach (var c in _components)
            if (c is T t && !c.destroyed)
                results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy))
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends matches depth first, this object first, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy))
            return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Destroys the object with its children at the end of the frame (in the destruction pass). Until then it stays
    /// alive and keeps its callbacks; afterwards it reports <see cref="IsDestroyed"/>. Null or destroyed: no effect.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued)
            return;
        obj.destroyQueued = true;
        ObjectWorld.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame. The transform cannot be removed: destroy the object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed)
            return;
        if (component is Engine.Objects.Transform)
            throw new InvalidOperationException("A transform cannot be removed from its object; destroy the object.");
        ObjectWorld.QueueDestroy(component);
    }

    public override string ToString() => Name;
}
