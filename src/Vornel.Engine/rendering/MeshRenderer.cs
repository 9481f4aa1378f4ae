using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Rendering;

/// <summary>
/// A renderer of meshes: each camera that sees it (its layer in the camera's mask, its bounds in the camera's view)
/// puts one draw per sub-mesh into its draw list, sub-mesh i with material i (sub-meshes past the last material,
/// and empty material slots, draw nothing), before the canvases and 2D renderers: opaque materials front to
/// back, then the rest by render queue and back to front.
/// </summary>
public abstract class SceneRenderer : Renderer
{
    /// <summary>Drawn through the camera's draw list, not by sorting order.</summary>
    protected internal sealed override void Render(in RenderContext context) { }

    /// <summary>The mesh drawn; null draws nothing.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>A texture that stands in for the main texture of a sub-mesh's material (null: the material's).</summary>
    internal virtual Texture? TextureFor(int subMesh) => null;

    /// <summary>Sub-meshes drawn: one per material slot, at most.</summary>
    internal virtual int PartCount(Mesh mesh) => Math.Min(mesh.SubMeshCount, MaterialCount);

    internal virtual Material? MaterialFor(int subMesh) => GetSharedMaterial(subMesh);

    /// <summary>Lays out or rebuilds what it draws, once before the frame's cameras.</summary>
    internal virtual void Prepare() { }

    public override Bounds WorldBounds =>
        DrawnMesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
}

/// <summary>Draws the shared mesh of the <see cref="MeshHolder"/> on its object.</summary>
public sealed class MeshRenderer : SceneRenderer
{
    private MeshHolder? _holder;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (_holder is null || _holder.IsDestroyed)
                _holder = GetComponent<MeshHolder>();
            return _holder?.SharedMesh;
        }
    }
}

/// <summary>
/// Draws its own <see cref="SharedMesh"/> with its object's transform; the mesh can be swapped at any time (levels
/// of detail). No Part animates bones, so none are kept.
/// </summary>
public sealed class SkinnedMeshRenderer : SceneRenderer
{
    public Mesh? SharedMesh { get; set; }

    internal override Mesh? DrawnMesh => SharedMesh;
}
