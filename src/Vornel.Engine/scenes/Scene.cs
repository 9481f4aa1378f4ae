namespace Vornel.Engine.Scenes;

using Vornel.Engine.Objects;

/// <summary>A set of root objects loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Appends the root objects, in order, to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    /// <summary>The first root object with exactly this name, or null.</summary>
    public SceneObject? FindRootObject(string name)
    {
        foreach (var root in _roots)
            if (root.Name == name)
                return root;
        return null;
    }

    /// <summary>Makes room for this many root objects, so that objects let go to the root grow nothing.</summary>
    public void ReserveRoots(int count) => _roots.EnsureCapacity(count);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Destroys every root object at once, last root first.</summary>
    internal void DestroyRootsNow()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count)
                continue;
            ObjectWorld.DestroyNow(_roots[i]);
        }
    }

    public override string ToString() => Name;
}
