namespace Vornel.Engine.Objects;

using Vornel.Engine.Core;
using Vornel.Engine.Scenes;

/// <summary>
/// The live components and the lifecycle passes over them. The host drives the passes once per frame; creation,
/// activation and enabling run their callbacks at once, wherever they happen.
/// </summary>
internal static class ObjectWorld
{
    private static readonly List<Component> _all = new();
    private static readonly List<Component> _updaters = new();
    private static readonly List<Component> _lateUpdaters = new();
    private static readonly List<Component> _immediateGuis = new();
    private static readonly List<Component> _startQueue = new();
    private static readonly List<object> _destroyQueue = new();
    private static readonly List<SceneObject> _subtree = new();
    private static SceneObject? _staging;
    private static bool _creatingDetached;
    private static bool _anyDestroyed;

    /// <summary>Called with every exception a component callback throws (after it is logged).</summary>
    internal static Action<Exception>? onFailure;

    internal static void Report(Exception e)
    {
        EngineLog.LogException(e);
        onFailure?.Invoke(e);
    }

    internal static void CheckAlive(SceneObject obj, string what)
    {
        if (obj.destroyed)
            throw new InvalidOperationException($"The {what} \"{obj.Name}\" has been destroyed.");
    }

    /// <summary>An inactive holder outside every scene; templates are built under it so nothing wakes too early.</summary>
    internal static SceneObject Staging
    {
        get
        {
            if (_staging is { destroyed: false })
                return _staging;
            _creatingDetached = true;
            try { _staging = new SceneObject("Templates"); }
            finally { _creatingDetached = false; }
            _staging.SetActive(false);
            return _staging;
        }
    }

    internal static void AddRoot(SceneObject obj, Scene? scene)
    {
        if (_creatingDetached)
            return;
        scene ??= SceneManager.TargetScene;
        obj.scene = scene;
        scene.AddRoot(obj);
    }

    internal static void RemoveRoot(SceneObject obj)
    {
        obj.scene?.RemoveRoot(obj);
        obj.scene = null;
    }

    // ---- activation --------------------------------------------------------------------------------------------

    /// <summary>Wakes a component on an active object (once), then enables it if it is enabled.</summary>
    internal static void Activate(Component c)
    {
        if (c.destroyed || c is Transform)
            return;
        if (!c.awoken)
        {
            c.awoken = true;
            Register(c);
            c.InvokeAwake();
        }
        EnableIfReady(c);
    }

    internal static void EnableIfReady(Component c)
    {
        if (c.enabledCalled || !c.awoken || c.destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
            return;
        c.enabledCalled = true;
        c.InvokeOnEnable();
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    internal static void DisableIfEnabled(Component c)
    {
        if (!c.enabledCalled)
            return;
        c.enabledCalled = false;
        c.InvokeOnDisable();
    }

    /// <summary>Brings an object and the active part of its subtree into or out of the hierarchy's active state.</summary>
    internal static void SetHierarchyActive(SceneObject obj, bool active)
    {
        obj.activeInHierarchy = active;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A callback may have flipped the object back; only act while the state still holds.
            if (obj.activeInHierarchy != active)
                break;
            if (active)
            {
                Activate(components[i]);
            }
            else
            {
                DisableIfEnabled(components[i]);
                Routines.StopAll(components[i]);
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var childActive = child.ActiveSelf && obj.activeInHierarchy;
            if (child.activeInHierarchy != childActive)
                SetHierarchyActive(child, childActive);
        }
    }

    private static void Register(Component c)
    {
        c.registered = true;
        _all.Add(c);
        var (update, late) = c.FrameCallbacks;
        if (update)
            _updaters.Add(c);
        if (late)
            _lateUpdaters.Add(c);
        if (c is UI.IImmediateGui)
            _immediateGuis.Add(c);
    }

    /// <summary>Components with an immediate GUI, in the order they woke.</summary>
    internal static List<Component> ImmediateGuis => _immediateGuis;

    // ---- frame passes ------------------------------------------------------------------------------------------

    /// <summary>Starts every component waiting for its first frame, including those created by other starts.</summary>
    internal static void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled)
                continue;
            c.started = true;
            c.InvokeStart();
        }
        _startQueue.Clear();
    }

    // Components added during the pass have not started, so the count taken at the start covers every candidate.
    internal static void RunUpdates()
    {
        var n = _updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c.started && c.IsActiveAndEnabled)
                c.InvokeUpdate();
        }
    }

    internal static void RunLateUpdates()
    {
        var n = _lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c.started && c.IsActiveAndEnabled)
                c.InvokeLateUpdate();
        }
    }

    internal static void QueueDestroy(object target) => _destroyQueue.Add(target);

    internal static int PendingDestroyCount => _destroyQueue.Count;

    /// <summary>Destroys what was queued this frame, and whatever the destroyed objects queue in turn.</summary>
    internal static void RunDestruction()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        Compact();
    }

    private static void Compact()
    {
        if (!_anyDestroyed)
            return;
        _anyDestroyed = false;
        _all.RemoveAll(static c => c.destroyed);
        _updaters.RemoveAll(static c => c.destroyed);
        _lateUpdaters.RemoveAll(static c => c.destroyed);
        _immediateGuis.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Disables, then tells every awake component of the subtree, then detaches and marks it all destroyed.</summary>
    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed)
            return;
        if (obj.activeInHierarchy)
            SetHierarchyActive(obj, false);
        var start = _subtree.Count;
        Collect(obj);
        for (var i = start; i < _subtree.Count; i++)
        {
            var components = _subtree[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (c.awoken && !c.destroyed)
                    c.InvokeOnDestroy();
            }
        }
        if (!obj.destroyed)
            obj.Transform.DetachFromParent();
        for (var i = start; i < _subtree.Count; i++)
        {
            var o = _subtree[i];
            o.destroyed = true;
            // By index: a foreach over the read-only list would box its enumerator for every object.
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
                components[j].destroyed = true;
        }
        _subtree.RemoveRange(start, _subtree.Count - start);
        _anyDestroyed = true;
    }

    private static void Collect(SceneObject obj)
    {
        _subtree.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).SceneObject);
    }

    internal static void DestroyNow(Component c)
    {
        if (c.destroyed)
            return;
        DisableIfEnabled(c);
        Routines.StopAll(c);
        if (c.awoken)
            c.InvokeOnDestroy();
        c.destroyed = true;
        c.SceneObject.RemoveComponent(c);
        _anyDestroyed = true;
    }

    // ---- application events ------------------------------------------------------------------------------------

    internal static void NotifyPause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled)
                c.InvokePause(paused);
    }

    internal static void NotifyQuit()
    {
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled)
                c.InvokeQuit();
    }

    /// <summary>Destroys every object of every scene and the template staging area, then forgets all state.</summary>
    internal static void DestroyAll()
    {
        foreach (var scene in SceneManager.AllScenes())
            scene.DestroyRootsNow();
        if (_staging is not null)
            DestroyNow(_staging);
        RunDestruction();
        Reset();
    }

    internal static void Reset()
    {
        _all.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _immediateGuis.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _subtree.Clear();
        _staging = null;
        _anyDestroyed = false;
    }
}
