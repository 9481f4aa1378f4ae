using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>
/// What a camera that keeps its static picture drew into it last: the static draws with the versions of their mesh,
/// material, block and texture, the view, the viewport, the background and the lights. The same again means the
/// kept picture stands for drawing them.
/// </summary>
internal sealed class StaticPicture
{
    private readonly List<(MeshDraw draw, int mesh, int material, int block, int texture)> _drawn = new();
    private Matrix4x4 _viewProjection;
    private PixelRect _viewport;
    private Color _background;
    private Color _ambient;
    private readonly List<Lighting.LightValue> _lights = new();
    private bool _kept;

    public bool Matches(List<MeshDraw> draws, List<int> statics, in Matrix4x4 viewProjection, PixelRect viewport, Color background)
    {
        if (!_kept || statics.Count != _drawn.Count || viewProjection != _viewProjection || viewport != _viewport ||
            background != _background || Lighting.Ambient != _ambient || !SameLights())
            return false;
        for (var i = 0; i < statics.Count; i++)
        {
            var d = draws[statics[i]];
            if (!Same(d, _drawn[i].draw) || Versions(d) != (_drawn[i].mesh, _drawn[i].material, _drawn[i].block, _drawn[i].texture))
                return false;
        }
        return true;
    }

    public void Remember(List<MeshDraw> draws, List<int> statics, in Matrix4x4 viewProjection, PixelRect viewport, Color background)
    {
        _drawn.Clear();
        foreach (var i in statics)
        {
            var d = draws[i];
            var (mesh, material, block, texture) = Versions(d);
            _drawn.Add((d, mesh, material, block, texture));
        }
        _viewProjection = viewProjection;
        _viewport = viewport;
        _background = background;
        _ambient = Lighting.Ambient;
        _lights.Clear();
        foreach (var l in Lighting.DirectionalLights)
            _lights.Add(l);
        _kept = true;
    }

    public void Forget() => _kept = false;

    private bool SameLights()
    {
        var now = Lighting.DirectionalLights;
        if (now.Length != _lights.Count)
            return false;
        for (var i = 0; i < now.Length; i++)
            if (now[i] != _lights[i])
                return false;
        return true;
    }

    // Field by field: the lights' struct compared as an object would box.
    private static bool Same(in MeshDraw a, in MeshDraw b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && a.Model == b.Model && ReferenceEquals(a.Material, b.Material) &&
        ReferenceEquals(a.Shader, b.Shader) && ReferenceEquals(a.Block, b.Block) && ReferenceEquals(a.Texture, b.Texture) &&
        a.FrontFacesFlipped == b.FrontFacesFlipped && a.BatchKey == b.BatchKey && a.Lights.Directional == b.Lights.Directional &&
        a.Lights.PointCount == 0 && b.Lights.PointCount == 0;

    private static (int, int, int, int) Versions(in MeshDraw d) =>
        (d.Mesh.Version, d.Material.Version, d.Block?.Version ?? 0, (d.Texture ?? d.Material.MainTexture) is Texture2D t ? t.Version : 0);
}
