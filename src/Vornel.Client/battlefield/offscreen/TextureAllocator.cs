using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// Hands out square image slots inside shared atlas render textures, row after row, a new atlas when one is full.
/// Slots are never given back one by one: <see cref="Free"/> releases every atlas and starts again at slot 0.
/// </summary>
public class TextureAllocator
{
    private readonly int _atlasSize;
    private readonly int _textureSize;
    private readonly int _numTexturesPerRow;
    private readonly int _numTexturesPerAtlas;
    private int _currentTexture;
    private readonly float _normalizedSize;
    private readonly List<RenderTexture> _renderTextures = new();

    public TextureAllocator(int textureSize, int atlasSize)
    {
        if (textureSize <= 0 || atlasSize < textureSize)
            throw new ArgumentOutOfRangeException(nameof(textureSize), $"slots of {textureSize} do not fit atlases of {atlasSize}");
        _atlasSize = atlasSize;
        _textureSize = textureSize;
        _numTexturesPerRow = atlasSize / textureSize;
        _numTexturesPerAtlas = _numTexturesPerRow * _numTexturesPerRow;
        _normalizedSize = textureSize / (float)atlasSize;
    }

    public IReadOnlyList<RenderTexture> Atlases => _renderTextures;

    /// <summary>The slots handed out since the last <see cref="Free"/>.</summary>
    public int Count => _currentTexture;

    public AtlasedTexture AllocTexture()
    {
        var index = _currentTexture / _numTexturesPerAtlas;
        if (index >= _renderTextures.Count)
        {
            var atlas = new RenderTexture(_atlasSize, _atlasSize, 24, TextureFormat.Rgba32) { Name = "Offscreen atlas " + index };
            atlas.Create();
            _renderTextures.Add(atlas);
        }
        var slot = _currentTexture - index * _numTexturesPerAtlas;
        var column = slot % _numTexturesPerRow;
        var row = slot / _numTexturesPerRow % _numTexturesPerRow;
        _currentTexture++;
        return new AtlasedTexture
        {
            renderTexture = _renderTextures[index],
            textureRect = new Rect(column * _normalizedSize, row * _normalizedSize, _normalizedSize, _normalizedSize),
        };
    }

    public void Free()
    {
        _currentTexture = 0;
        foreach (var atlas in _renderTextures)
            atlas.Release();
        _renderTextures.Clear();
    }
}
