using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Foundation;

/// <summary>
/// Pooled effect objects of one component kind, by effect name, under one root. An instance is free while its object
/// is not active in the hierarchy; whoever finishes with one deactivates it. The pool grows to the most instances of a
/// name alive at once and never shrinks.
/// </summary>
public class FxPool<T> where T : Component
{
    private readonly Dictionary<string, List<T>> _fxPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _fxPoolRoots = new(StringComparer.Ordinal);
    private readonly Transform _fxRoot;
    private readonly string _rootPath;

    public FxPool(Transform fxRoot, string rootPath)
    {
        _fxRoot = fxRoot;
        _rootPath = rootPath;
    }

    /// <summary>"{root}/Templates/{name}", or the "_low" variant under "LowMemory" on low memory or at quality 0.</summary>
    public string GetAssetName(string fxName) =>
        QualityManager.IsLowMemory || Quality.IsLow
            ? _rootPath + "/Templates/LowMemory/" + fxName + "_low"
            : _rootPath + "/Templates/" + fxName;

    public T? AllocFromPool(string? fxName, bool activate)
    {
        if (string.IsNullOrEmpty(fxName))
            return null;
        if (!_fxPool.TryGetValue(fxName, out var list))
        {
            _fxPool[fxName] = list = new List<T>();
            var holder = new SceneObject(fxName);
            holder.Transform.SetParent(_fxRoot, keepWorldPose: false);
            _fxPoolRoots[fxName] = holder;
        }
        T? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            var fx = list[i];
            if (!fx.IsDestroyed && !fx.SceneObject.IsDestroyed && !fx.SceneObject.ActiveInHierarchy)
            {
                found = fx;
                break;
            }
        }
        if (found == null)
        {
            found = ViewAssets.CloneSceneObject<T>(GetAssetName(fxName));
            if (found == null)
                return null;
            list.Add(found);
            EffectPreparation.Prepare(found.SceneObject);
            found.SceneObject.Name = fxName;
            var holder = _fxPoolRoots[fxName];
            if (holder.IsDestroyed)
            {
                holder = new SceneObject(fxName);
                holder.Transform.SetParent(_fxRoot, keepWorldPose: false);
                _fxPoolRoots[fxName] = holder;
            }
            found.Transform.SetParent(holder.Transform, keepWorldPose: false);
            holder.Name = string.Format("{0} ({1})", fxName, list.Count);
        }
        if (activate)
            found.SceneObject.SetActive(true);
        return found;
    }

    /// <summary>Back under its holder (or the root); it stays as active as it is.</summary>
    public void Release(SceneObject go)
    {
        var parent = _fxPoolRoots.TryGetValue(go.Name, out var holder) && !holder.IsDestroyed ? holder.Transform : _fxRoot;
        go.Transform.SetParent(parent, keepWorldPose: false);
    }

    public void Preload(string fxName, int count)
    {
        var made = new List<T>(count);
        for (var i = 0; i < count; i++)
            if (AllocFromPool(fxName, true) is { } fx)
                made.Add(fx);
        foreach (var fx in made)
            Release(fx.SceneObject);
    }

    /// <summary>Every instance, name by name, each name's in creation order.</summary>
    public Enumerator GetEnumerator() => new(_fxPool);

    public void ShutDown()
    {
        if (!_fxRoot.IsDestroyed)
            Utils.DestroyChildren(_fxRoot.SceneObject);
        _fxPool.Clear();
        _fxPoolRoots.Clear();
    }

    public int CountOf(string fxName) => _fxPool.TryGetValue(fxName, out var l) ? l.Count : 0;

    public string? HolderName(string fxName) => _fxPoolRoots.TryGetValue(fxName, out var h) ? h.Name : null;

    /// <summary>Walks the instances without allocating.</summary>
    public struct Enumerator
    {
        private Dictionary<string, List<T>>.Enumerator _lists;
        private List<T>? _current;
        private int _index;

        internal Enumerator(Dictionary<string, List<T>> pool)
        {
            _lists = pool.GetEnumerator();
            _current = null;
            _index = -1;
        }

        public readonly T Current => _current![_index];

        public bool MoveNext()
        {
            while (true)
            {
                if (_current != null && ++_index < _current.Count)
                    return true;
                if (!_lists.MoveNext())
                    return false;
                _current = _lists.Current.Value;
                _index = -1;
            }
        }
    }
}
