using Vornel.Engine;
using Vornel.Engine.UI;

namespace Vornel;

/// <summary>Stub of the image loader component, to its contract: the latest path asked for is shown in its image.</summary>
public class ImageLoader : Component
{
    public string? path;

    public void Load(string newPath)
    {
        if (newPath == path)
            return;
        path = newPath;
        var image = GetComponent<Image>();
        Assets.LoadAsync<Sprite>(newPath, sprite =>
        {
            if (image != null && path == newPath && sprite != null)
                image.Sprite = sprite;
        });
    }
}

/// <summary>Stub of the background image load: the image is hidden until its sprite arrives.</summary>
public class AsyncImage
{
    public AsyncImage(string path, Image image)
    {
        image.Enabled = false;
        Assets.LoadAsync<Sprite>(path, sprite =>
        {
            if (sprite == null || image.IsDestroyed)
                return;
            image.Sprite = sprite;
            image.Enabled = true;
        });
    }
}
