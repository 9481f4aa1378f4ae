using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Framework;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// One request for a sprite of an image that has no <see cref="ImageLoader"/>: the image is hidden until the
/// sprite arrives, and only the latest of overlapping requests for one image is ever shown. An image is forgotten
/// once none of its requests is pending, or once it is destroyed.
/// </summary>
public class AsyncImage
{
    private static readonly Dictionary<Image, Requests> _imageList = new(ReferenceEqualityComparer.Instance);
    private static int _pruneAt = 64;

    private readonly Image _image;
    private readonly int _imgIndex;

    public AsyncImage(string path, Image image)
    {
        _image = image;
        image.Enabled = false;
        // Without a bundle manager nothing can answer: keeping the request would hold the image for good.
        if (ScreenContext.Root.Effects.Bundles is not { } bundles)
            return;
        if (_imageList.TryGetValue(image, out var requests))
            requests.latest++;
        else
        {
            PruneDestroyed();
            _imageList[image] = requests = new Requests();
        }
        requests.pending++;
        _imgIndex = requests.latest;
        bundles.LoadAsync(path, AsyncLoaderLoaded, typeof(Sprite));
    }

    /// <summary>The images with requests still pending (tests).</summary>
    internal static int TrackedImages => _imageList.Count;

    // A request a gone session's manager will never answer is not kept into the next session.
    [ProcessReset]
    private static void ForgetRequests()
    {
        _imageList.Clear();
        _pruneAt = 64;
    }

    public void AsyncLoaderLoaded(object? sender, AsyncLoader.LoadedEventArg e)
    {
        if (!_imageList.TryGetValue(_image, out var requests))
            return;
        if (--requests.pending == 0)
            _imageList.Remove(_image);
        if (_image.IsDestroyed || requests.latest != _imgIndex)
            return;
        if (e.Obj is not Sprite sprite)
        {
            Debug.Log(Debug.LogCategory.AssetManager, "Unable to load image : {0}", e.path);
            return;
        }
        _image.Sprite = sprite;
        _image.Enabled = true;
    }

    // Amortised: the table is swept only when it has doubled since the last sweep.
    private static void PruneDestroyed()
    {
        if (_imageList.Count < _pruneAt)
            return;
        foreach (var image in _imageList.Keys.Where(i => i.IsDestroyed).ToList())
            _imageList.Remove(image);
        _pruneAt = Math.Max(64, _imageList.Count * 2);
    }

    private sealed class Requests
    {
        public int latest;
        public int pending;
    }
}

/// <summary>
/// On an image of a template: remembers the path shown, loads <see cref="imagePath"/> by itself when told to,
/// cancels the previous load when another path is asked for, and announces each sprite that arrives. The image
/// keeps its previous sprite while the next one loads.
/// </summary>
public class ImageLoader : Component
{
    public string imagePath = "";
    public bool autoLoad;

    /// <summary>Raised each time a requested sprite has arrived (or failed to).</summary>
    public Action? onLoaded;

    private Image? _image;
    private AsyncLoader? _asyncLoader;
    private string _currentImage = "";
    private bool _hasInit;

    /// <summary>True once the last requested sprite has arrived.</summary>
    public bool IsLoaded { get; private set; }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image != null)
            _image.Enabled = false;
        if (!_hasInit)
            Init();
    }

    public void Init()
    {
        _hasInit = true;
        _asyncLoader = null;
        _currentImage = "";
        IsLoaded = false;
        if (autoLoad)
            Load(null);
    }

    /// <summary>Requests the sprite at the path (<see cref="imagePath"/> when null); the path asked for last does nothing.</summary>
    public void Load(string? path)
    {
        if (!_hasInit)
            Init();
        path ??= imagePath;
        if (path == _currentImage)
            return;
        IsLoaded = false;
        if (_asyncLoader != null)
        {
            _asyncLoader.Loaded -= AsyncLoader_Loaded;
            _asyncLoader.Dispose();
        }
        _currentImage = path;
        _asyncLoader = ScreenContext.Root.Effects.Bundles?.LoadAsync(path, "", typeof(Sprite));
        if (_asyncLoader != null)
            _asyncLoader.Loaded += AsyncLoader_Loaded;
    }

    public void AsyncLoader_Loaded(object? sender, AsyncLoader.LoadedEventArg e)
    {
        if (sender is AsyncLoader loader)
            loader.Loaded -= AsyncLoader_Loaded;
        _asyncLoader = null;
        if (_image is { IsDestroyed: false } image)
        {
            image.Sprite = e.Obj as Sprite;
            image.Enabled = true;
        }
        IsLoaded = true;
        Utils.Fire(onLoaded);
    }
}

/// <summary>
/// Beside an image whose material needs the size of the texture shown: hands its width and height to the material
/// ("_TextureWidth", "_TextureHeight") once the sprite is there, and again after every later load.
/// </summary>
public class UploadTextureSize : Component
{
    public const string TEXTURE_WIDTH = "_TextureWidth";
    public const string TEXTURE_HEIGHT = "_TextureHeight";

    private Image? _image;
    private ImageLoader? _loader;
    private Material? _copy;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _loader = GetComponent<ImageLoader>();
        if (_loader == null || _loader.IsLoaded)
            OnImageLoaded();
        else
            _loader.onLoaded += OnImageLoaded;
    }

    protected override void OnDestroy()
    {
        if (_loader != null)
            _loader.onLoaded -= OnImageLoaded;
    }

    /// <summary>The image gets its own copy of its material once; later sizes go to that same copy.</summary>
    public void OnImageLoaded()
    {
        if (_image is not { IsDestroyed: false } image)
            return;
        if (_copy == null || !ReferenceEquals(image.Material, _copy))
        {
            _copy = new Material(image.Material);
            image.Material = _copy;
        }
        var texture = image.MainTexture;
        _copy.SetFloat(TEXTURE_WIDTH, texture.Width);
        _copy.SetFloat(TEXTURE_HEIGHT, texture.Height);
        image.MarkMaterialDirty();
    }
}
