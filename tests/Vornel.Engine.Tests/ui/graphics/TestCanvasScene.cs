using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.UI;

/// <summary>
/// The fixed test canvas (480 x 240 window): a sliced panel, a radial fill at 0.25, a mirrored image, a translucent
/// image through a custom-property material, a clipped list scrolled half way, a disabled button in its disabled
/// sprite through the grey material, and a world-space canvas drawn by a second camera into the left half of a
/// render texture whose right half a third camera clears on its own (slot viewports of one shared texture), shown
/// by a raw image; and a raw image of a render texture that nothing draws into.
/// </summary>
public sealed class TestCanvasScene
{
    public const int W = 480;
    public const int H = 240;
    public const int WORLD_LAYER = 8;

    public static readonly Color32 Background = new(128, 128, 128);
    public static readonly Color32 PanelBorder = new(255, 0, 0);
    public static readonly Color32 PanelCenter = new(0, 0, 255);
    public static readonly Color32 Fill = new(0, 255, 0);
    public static readonly Color32 MirrorLeft = new(255, 0, 0);
    public static readonly Color32 MirrorRight = new(255, 255, 0);
    public static readonly Color32[] ItemColors = [new(0, 255, 255), new(255, 0, 255), new(255, 128, 0), new(255, 255, 255)];
    public static readonly Color32 DisabledSprite = new(128, 0, 128);
    public static readonly Color32 RtBackground = new(0, 96, 0);
    public static readonly Color32 SlotBackground = new(0, 0, 160);
    public static readonly Color32 WorldImage = new(255, 160, 0);

    public readonly Camera UiCamera;
    public readonly Camera RtCamera;
    public readonly Camera SlotCamera;
    public readonly Canvas Canvas;
    public readonly Canvas WorldCanvas;
    public readonly RenderTexture Texture = new(64, 64, 0) { Name = "world view" };
    public readonly Image Panel, Radial, Mirrored, Translucent, DisabledButton;
    public readonly RectTransform Viewport, Content;
    public readonly Image[] Items = new Image[4];
    public readonly RawImage WorldView, BlankView;
    public readonly Material Grey = new(BuiltInShaders.UiGrey, "desaturate");
    public readonly Material Transparency = new(BuiltInShaders.UiTransparency, "fade");

    public TestCanvasScene()
    {
        UiCamera = UiKit.PixelCamera(background: Background.ToColor());
        UiCamera.CullingMask = Layers.Mask("UI");
        UiCamera.Depth = 1;
        Canvas = UiKit.CameraCanvas(UiCamera);
        Canvas.SceneObject.Layer = Layers.UI;
        var root = Canvas.Transform;

        // 16 x 16, a 4-pixel red border around blue.
        var panelTexture = new Texture2D(16, 16, "panel");
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
            panelTexture.SetPixel(x, y, x < 4 || y < 4 || x >= 12 || y >= 12 ? PanelBorder : PanelCenter);
        var panelSprite = new Sprite("panel", panelTexture, new Rect(0, 0, 16, 16), new Vector4(4), new Vector2(0.5f));
        Panel = UiKit.Image(root, "panel", 10, 10, 140, 100, sprite: panelSprite);
        Panel.Mode = ImageMode.Sliced;
        panelTexture.Filter = TextureFilter.Point;

        // A render texture no camera draws into: created on first show, transparent.
        BlankView = UiKit.Rect(root, "blank view", 260, 130, 40, 40).SceneObject.AddComponent<RawImage>();
        BlankView.Texture = new RenderTexture(16, 16, 0) { Name = "never drawn" };

        Radial = UiKit.Image(root, "timer", 160, 10, 100, 100, Fill.ToColor());
        Radial.Mode = ImageMode.Filled;
        Radial.FillMethod = FillMethod.Radial360;
        Radial.FillOrigin = 0;
        Radial.FillAmount = 0.25f;

        var mirrorTexture = new Texture2D(2, 1, "mirror");
        mirrorTexture.SetPixel(0, 0, MirrorLeft);
        mirrorTexture.SetPixel(1, 0, MirrorRight);
        mirrorTexture.Filter = TextureFilter.Point;
        Mirrored = UiKit.Image(root, "mirrored", 270, 10, 100, 50, sprite: new Sprite("mirror", mirrorTexture));
        var mrt = Mirrored.RectTransform!;
        mrt.Pivot = new Vector2(0.5f, 0.5f);
        mrt.AnchoredPosition = new Vector2(320, 35);
        mrt.LocalScale = new Vector3(-1, 1, 1);

        Translucent = UiKit.Image(root, "translucent", 270, 70, 100, 40);
        Transparency.SetFloat("_Transparency", 0.5f);
        Translucent.Material = Transparency;

        // A list of four 50-high items in an 80 x 100 viewport, scrolled half way (50 of its 100).
        Viewport = UiKit.Rect(root, "viewport", 380, 10, 80, 100);
        Viewport.SceneObject.AddComponent<RectClip>();
        Content = UiKit.Rect(Viewport, "content", 0, 0, 80, 200);
        Content.AnchorMin = Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 1);
        Content.AnchoredPosition = new Vector2(0, 50);
        for (var i = 0; i < 4; i++)
            Items[i] = UiKit.Image(Content, $"item {i}", 0, 150 - 50 * i, 80, 50, ItemColors[i].ToColor());

        DisabledButton = UiKit.Image(root, "button", 10, 130, 100, 40,
            sprite: new Sprite("button_disabled", UiKit.Solid(4, 4, DisabledSprite, "button_disabled")));
        DisabledButton.Material = Grey;

        // The world-space canvas, far from the UI, seen only by the render-texture camera.
        RtCamera = new SceneObject("rt camera").AddComponent<Camera>();
        RtCamera.Orthographic = true;
        RtCamera.OrthographicSize = 32;
        RtCamera.Transform.Position = new Vector3(1000, 0, -10);
        RtCamera.Target = Texture;
        RtCamera.Background = RtBackground.ToColor();
        RtCamera.CullingMask = LayerMask.Of(WORLD_LAYER);
        RtCamera.Viewport = new Rect(0, 0, 0.5f, 1);
        SlotCamera = new SceneObject("slot camera").AddComponent<Camera>();
        SlotCamera.Orthographic = true;
        SlotCamera.Target = Texture;
        SlotCamera.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        SlotCamera.Background = SlotBackground.ToColor();
        SlotCamera.CullingMask = LayerMask.Of(WORLD_LAYER + 1);
        var worldObj = new SceneObject("world canvas", rectTransform: true) { Layer = WORLD_LAYER };
        WorldCanvas = worldObj.AddComponent<Canvas>();
        WorldCanvas.Space = CanvasSpace.World;
        WorldCanvas.Camera = RtCamera;
        var wrt = worldObj.RectTransform!;
        wrt.SizeDelta = new Vector2(64, 64);
        wrt.Position = new Vector3(1000, 0, 0);
        // The left half of the canvas: the left half of the first camera's 32-unit-wide view.
        UiKit.Image(wrt, "world image", 0, 0, 32, 64, WorldImage.ToColor());

        WorldView = UiKit.Rect(root, "world view", 160, 130, 80, 80).SceneObject.AddComponent<RawImage>();
        WorldView.Texture = Texture;
    }
}
