namespace Vornel.Engine.Rendering;

using Vornel.Engine.Objects;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshHolder : Component
{
    private Mesh? _shared;
    private Mesh? _own;

    /// <summary>The mesh as authored; several holders may share it, and changing it changes them all.</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>
    /// This holder's own mesh: on first read a copy of the shared one named "{name} (Instance)", which replaces
    /// it here; setting it makes the given mesh this holder's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own, _shared))
            {
                _own = _shared is null ? new Mesh("Mesh (Instance)") : _shared.Copy(_shared.Name + " (Instance)");
                _shared = _own;
            }
            return _own;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _own = value;
        }
    }
}
