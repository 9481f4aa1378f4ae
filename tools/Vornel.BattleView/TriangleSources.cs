using System.Globalization;
using System.Text;
using Vornel.Engine.Rendering;

namespace Vornel.BattleView;

/// <summary>
/// The triangles the cameras took each frame, by what drew them: a mesh's name up to its first ':' (a figure's
/// kind, "prop", "board"...) or whole for other meshes. Counts meshes seen, culled or not by the rasteriser.
/// </summary>
internal sealed class TriangleSources
{
    private readonly Dictionary<Mesh, string> _groups = new();
    private readonly Dictionary<string, long> _triangles = new(StringComparer.Ordinal);
    private int _frames;

    public void Count()
    {
        _frames++;
        foreach (var renderer in Renderer.AllEnabled)
        {
            if (renderer is not MeshRenderer { IsVisible: true } r || r.GetComponent<MeshHolder>()?.SharedMesh is not { } mesh)
                continue;
            if (!_groups.TryGetValue(mesh, out var group))
            {
                var cut = mesh.Name.IndexOfAny([':', '@']);
                _groups[mesh] = group = cut > 0 ? mesh.Name[..cut] : mesh.Name;
            }
            _triangles[group] = _triangles.GetValueOrDefault(group) + mesh.IndexCount / 3;
        }
    }

    public string Report()
    {
        var s = new StringBuilder();
        foreach (var (group, count) in _triangles.OrderByDescending(kv => kv.Value))
            s.Append(CultureInfo.InvariantCulture, $"  {count / (double)Math.Max(1, _frames),9:0} {group}\n");
        return s.ToString();
    }
}
