using Vornel.Engine;
using Vornel.Engine.Art;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;

/// <summary>
/// The pre-made figurine images "UI/Generated/Figurines/{key}_figurine_high.png" and "_low.png", made on first
/// request. On a window the UI card renderer draws the figurine with its outline and the image is read back at the
/// end of that frame: "_high" at full size, "_low" scaled to a quarter of each side by
/// <see cref="TextureScale.Bilinear"/>; both are kept in the cache folder. Elsewhere (no renderer, a backend without
/// pixels, a synchronous load) the figure's flat silhouette of <paramref name="fallback"/> stands in.
/// </summary>
public sealed class FigurineImages(StaticData data, IImageGenerator fallback, string version) : IImageGenerator
{
    public const string HIGH = "_high";
    public const string LOW = "_low";
    public const char OUTLINED = 'o';

    private readonly KeptImages _kept = new(version);

    public Texture2D? Generate(string path) =>
        _kept.Read(path, OUTLINED, Path.GetFileNameWithoutExtension(path)) ?? fallback.Generate(path);

    // The renderer keeps a few slots, and a request whose slot a later one took is never drawn: the pictures are
    // drawn one after another, each request waiting for the one before it.
    private readonly Queue<(string path, Action<Texture2D?> done)> _waiting = new();
    private bool _drawing;

    public bool BeginGenerate(string path, Action<Texture2D?> done)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (_kept.Read(path, OUTLINED, name) is { } kept)
        {
            done(kept);
            return true;
        }
        if (!CanRender(path))
            return fallback.BeginGenerate(path, done);
        _waiting.Enqueue((path, done));
        if (!_drawing)
            DrawNext();
        return true;
    }

    private bool CanRender(string path)
    {
        if (!RenderedImages.HasPixels || BattlefieldHost.Parts.Offscreen?.uiCardOffcreenRenderer is null || Parse(path) is not { } request)
            return false;
        var folder = BattlefieldHost.Parts.Data?.entitiesProperties?.GetTypeProperties(request.entity.type)?.SubFolder;
        return folder != null && Templates.Find(string.Format(OffscreenRenderer.FIGURINE_PATH, folder, request.key)) != null;
    }

    private void DrawNext()
    {
        _drawing = false;
        while (_waiting.Count > 0)
        {
            var (path, done) = _waiting.Dequeue();
            // An earlier request of the queue may have drawn this one.
            if (_kept.Read(path, OUTLINED, Path.GetFileNameWithoutExtension(path)) is { } kept)
            {
                done(kept);
                continue;
            }
            if (!CanRender(path) || BattlefieldHost.Parts.Offscreen?.uiCardOffcreenRenderer is not { } renderer)
            {
                if (!fallback.BeginGenerate(path, done))
                    done(fallback.Generate(path));
                continue;
            }
            _drawing = true;
            Draw(renderer, path, done);
            return;
        }
    }

    private void Draw(OffscreenRenderer renderer, string path, Action<Texture2D?> done)
    {
        var (entity, skin, key, low) = Parse(path)!.Value;
        Engine.Rendering.RenderTexture? target = null;
        // A key the renderer still holds answers inside the call, before its texture is known.
        var inCall = true;
        var answeredInCall = false;
        target = renderer.GetFigurineRenderTexture(entity, () =>
        {
            if (inCall)
                answeredInCall = true;
            else
                Finish(target, path, key, low, done);
        }, inGameFigurine: false, skin, isBaseDecoration: false);
        inCall = false;
        if (answeredInCall)
            Finish(target, path, key, low, done);
    }

    private void Finish(Engine.Rendering.RenderTexture? target, string path, string key, bool low, Action<Texture2D?> done)
    {
        if (target == null)
        {
            done(fallback.Generate(path));
            DrawNext();
            return;
        }
        var high = target.CopyToImage();
        high.Name = key + BattlefieldArt.FIGURINE_SUFFIX + HIGH;
        var small = new Texture2D(high.Width, high.Height, key + BattlefieldArt.FIGURINE_SUFFIX + LOW);
        small.SetPixels(high.Pixels);
        TextureScale.Bilinear(small, Math.Max(1, high.Width / 4), Math.Max(1, high.Height / 4));
        high.Apply();
        var stem = path[..path.LastIndexOf('/')] + "/" + key + BattlefieldArt.FIGURINE_SUFFIX;
        _kept.Keep(stem + HIGH + ".png", OUTLINED, high);
        _kept.Keep(stem + LOW + ".png", OUTLINED, small);
        done(low ? small : high);
        DrawNext();
    }

    /// <summary>The entity, skin and key an image path names, and whether it asks for the low image.</summary>
    private (EntityData entity, string? skin, string key, bool low)? Parse(string path)
    {
        var name = AssetPath.WithoutExtension(path);
        name = name[(name.LastIndexOf('/') + 1)..];
        var low = name.EndsWith(LOW, StringComparison.Ordinal);
        var cut = name.LastIndexOf(BattlefieldArt.FIGURINE_SUFFIX, StringComparison.Ordinal);
        if (cut <= 0)
            return null;
        var key = name[..cut];
        var look = BattlefieldArt.LookOf(data, key, Sim.Entity.Type.Infantry);
        if (!look.Known || data.entities?.GetValueOrDefault(look.Uid) is not { } entity)
            return null;
        return (entity, key == look.Uid ? null : key, key, low);
    }
}
