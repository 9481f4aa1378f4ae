using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
public static class UiKit
{
    public static Texture2D Solid(int w, int h, Color32 c, string name = "solid")
    {
        var t = new Texture2D(w, h, name);
        Array.Fill(t.Pixels, c);
        return t;
    }

    /// <summary>A camera whose world x, y are the pixels of its viewport.</summary>
    public static Camera PixelCamera(string name = "ui camera", Color? background = null)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.PixelSpace = true;
        cam.Orthographic = true;
        cam.Background = background ?? new Color(0.5f, 0.5f, 0.5f);
        return cam;
    }

    public static Canvas CameraCanvas(Camera? camera, string name = "canvas")
    {
        var obj = new SceneObject(name, rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Camera = camera;
        return canvas;
    }

    /// <summary>A child rect with its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        var rt = obj.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(Transform parent, string name, float x, float y, float w, float h, Color? color = null, Sprite? sprite = null)
    {
        var image = Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        image.Sprite = sprite;
        return image;
    }
}

/// <summary>
/// A window screenshot read back in window pixels (scaled on a high-DPI framebuffer), with colour checks that
/// collect every miss before failing.
/// </summary>
public sealed class ShotCheck
{
    private readonly Texture2D _image;
    private readonly float _sx, _sy;
    private readonly List<string> _failures = new();

    public ShotCheck(string path, int windowWidth, int windowHeight)
    {
        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(path), out var image));
        _image = image!;
        _sx = _image.Width / (float)windowWidth;
        _sy = _image.Height / (float)windowHeight;
    }

    public Color32 At(float x, float y) => _image.GetPixel((int)(x * _sx), (int)(y * _sy));

    /// <summary>Each channel within <paramref name="tolerance"/> of the expected one.</summary>
    public void Expect(string what, Color32 expected, float x, float y, int tolerance = 24)
    {
        var a = At(x, y);
        if (Math.Abs(expected.R - a.R) > tolerance || Math.Abs(expected.G - a.G) > tolerance || Math.Abs(expected.B - a.B) > tolerance)
            _failures.Add($"{what} at ({x}, {y}): expected about {expected}, got {a}");
    }

    public void AssertAll() => Assert.True(_failures.Count == 0, string.Join("\n", _failures));
}
