using System.Numerics;

namespace Vornel.Engine.Objects;

/// <summary>
/// Position, rotation and scale relative to the parent, and the object's place among its siblings.
/// +x right, +y up, +z forward. World values are cached and recomputed lazily after a change up the chain.
/// </summary>
public class Transform : Component
{
    private protected Vector3 localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _inverseValid;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children, made now (a pooled object that effects are parented to).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Children in order; do not keep the list across hierarchy changes.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureClean();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureClean();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureClean();
            return _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>; identity when a zero scale makes it singular.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureClean();
            if (!_inverseValid)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    /// <summary>A vector through rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalRotation = rotation;
        LocalPosition = position;
    }

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes unless <paramref name="relativeToSelf"/> is false.</summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees about the object's own axes, or about the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (relativeToSelf)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Turns +z toward <paramref name="target"/>, keeping +y as near <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = Rotations.LookRotation(target - Position, worldUp);
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>True for this transform itself and for any of its descendants.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == parent)
                return true;
        return false;
    }

    /// <summary>A direct child by name, or a descendant by a "child/grandchild" path.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Moves under <paramref name="parent"/> (null: becomes a root of its scene) as the last child. With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale are kept; without, the local ones are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        var obj = SceneObject;
        ObjectWorld.CheckAlive(obj, "object");
        if (parent is not null)
        {
            ObjectWorld.CheckAlive(parent.SceneObject, nameof(parent));
            if (parent.IsChildOf(this))
                throw new InvalidOperationException($"{obj.Name} cannot become a child of itself or of its own descendant {parent.SceneObject.Name}.");
        }
        if (parent == _parent)
            return;

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorldPose)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var scene = obj.Scene;
        DetachFromParent();
        if (parent is null)
            ObjectWorld.AddRoot(obj, scene);
        else
            parent.AttachChild(this, parent._children.Count);

        if (keepWorldPose)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        var shouldBeActive = obj.ActiveSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        if (shouldBeActive != obj.activeInHierarchy)
            ObjectWorld.SetHierarchyActive(obj, shouldBeActive);
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() =>
        _parent is not null ? _parent._children.IndexOf(this) : SceneObject.scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves among its siblings (roots of its scene when it has no parent); the index is clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void AttachChild(Transform child, int index)
    {
        child._parent = this;
        _children.Insert(index, child);
        child.MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (_parent is null)
        {
            ObjectWorld.RemoveRoot(SceneObject);
            return;
        }
        _parent._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>Takes the place of <paramref name="old"/> on the same object: pose, parent, sibling slot and children.</summary>
    internal virtual void TakeOver(Transform old)
    {
        localPosition = old.LocalPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        // A root stays a root: scenes list objects, not transforms.
        if (old._parent is { } p)
        {
            p._children[p._children.IndexOf(old)] = this;
            _parent = p;
        }
        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);
        }
        old._children.Clear();
        old._parent = null;
        _dirty = false;
        MarkDirty();
    }

    /// <summary>Invalidates the cached world pose of this transform and everything under it.</summary>
    protected internal void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        foreach (var c in _children)
            c.MarkDirty();
    }

    protected void EnsureClean()
    {
        if (!_dirty)
            return;
        var parentMatrix = Matrix4x4.Identity;
        var parentRotation = Quaternion.Identity;
        if (_parent is not null)
        {
            _parent.EnsureClean();
            parentMatrix = _parent._localToWorld;
            parentRotation = _parent._worldRotation;
        }
        Recompute(_parent);
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        _localToWorld = local * parentMatrix;
        _worldRotation = parentRotation * _localRotation;
        _inverseValid = false;
        _dirty = false;
    }

    /// <summary>Derived local values (a rect transform's rect and position) from the parent's clean state.</summary>
    private protected virtual void Recompute(Transform? parent) { }
}
