using System.Collections.Concurrent;
using System.Reflection;

namespace Vornel.Engine.Objects;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, in the order it happens:
/// <see cref="Awake"/> once, when the object is first active in the hierarchy (at once if it already is);
/// <see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component starts or stops being active and enabled;
/// <see cref="Start"/> once, in the starts pass of the first frame it is active and enabled (a component created
/// during a frame's updates starts on the next frame); then <see cref="Update"/> and <see cref="LateUpdate"/> every
/// frame while active and enabled; <see cref="OnDestroy"/> when destroyed, if it was ever awake.
/// Inactive objects get no callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal bool destroyed;
    internal bool registered;
    internal int routineCount;

    /// <summary>The object this component is on; set before <see cref="Awake"/>.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True once the component or its object has been destroyed; treat it as absent then.</summary>
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (destroyed || SceneObject is null)
                return;
            if (value)
                ObjectWorld.EnableIfReady(this);
            else
                ObjectWorld.DisableIfEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && SceneObject is { ActiveInHierarchy: true };

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a resumable step (see <see cref="Routine"/>); it runs to its first yield before this returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps) => Routines.Start(this, steps);

    /// <summary>Stops a routine of this component; a finished or stopped one, or null, is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this))
            Routines.Stop(routine);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Raised with true when the application is paused (window minimised), false when it resumes.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Raised once when the application quits, before every object is destroyed.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Guard(this, static c => c.Awake());
    internal void InvokeOnEnable() => Guard(this, static c => c.OnEnable());
    internal void InvokeStart() => Guard(this, static c => c.Start());
    internal void InvokeUpdate() => Guard(this, static c => c.Update());
    internal void InvokeLateUpdate() => Guard(this, static c => c.LateUpdate());
    internal void InvokeOnDisable() => Guard(this, static c => c.OnDisable());
    internal void InvokeOnDestroy() => Guard(this, static c => c.OnDestroy());
    internal void InvokePause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }
    internal void InvokeQuit() => Guard(this, static c => c.OnApplicationQuit());

    // One failing component must not stop the frame for the others.
    private static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ObjectWorld.Report(e); }
    }

    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate)> _overrides = new();

    /// <summary>Only components that override a per-frame callback are visited for it.</summary>
    internal (bool update, bool lateUpdate) FrameCallbacks => _overrides.GetOrAdd(GetType(), static t =>
        (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
