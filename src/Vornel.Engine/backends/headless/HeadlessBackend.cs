using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Backends;

/// <summary>
/// No window: the caller steps frames with its own delta (<see cref="EngineHost.Step"/>) and sets the input that
/// the next frame will poll. Draw passes run against a context that records what they draw.
/// </summary>
public sealed class HeadlessBackend : IBackend, IClipboardSource, IFullScreenSurface
{
    private readonly RecordingDrawContext _context;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        _context = new RecordingDrawContext(this);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = Screen.DEFAULT_DPI;
    public double FrameDelta { get; set; } = 1.0 / 60.0;
    public bool CloseRequested { get; set; }
    public bool InBackground { get; set; }

    /// <summary>The held state the next frame polls. Scroll and text are consumed by the poll.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>What the draw passes drew in the last frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _context.Commands;

    /// <summary>The cameras the last frame drew, each with the draw calls it executed.</summary>
    public IReadOnlyList<CameraDraw> LastFrameCameras => _context.Cameras;

    /// <summary>Screenshot paths requested so far (nothing is written: there are no pixels).</summary>
    public List<string> Screenshots { get; } = new();

    public int FramesDrawn { get; private set; }

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    // Edges since the last poll: a press and a release before it show both in the frame, as in the window.
    private readonly bool[] _buttonsPressed = new bool[InputFrame.MOUSE_BUTTONS];
    private readonly bool[] _buttonsReleased = new bool[InputFrame.MOUSE_BUTTONS];
    private readonly bool[] _keysPressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _keysReleased = new bool[InputFrame.KeyCount];

    public void SetMouse(Vector2 position) => Input.MousePosition = position;

    public void SetMouseButton(int button, bool held) =>
        Set(Input.MouseButtons, Input.MouseTaps, _buttonsPressed, _buttonsReleased, button, held);

    public void SetKey(Key key, bool held) => Set(Input.Keys, Input.KeyTaps, _keysPressed, _keysReleased, (int)key, held);

    private static void Set(bool[] state, bool[] taps, bool[] pressed, bool[] released, int i, bool held)
    {
        if (state[i] == held)
            return;
        state[i] = held;
        (held ? pressed : released)[i] = true;
        if (pressed[i] && released[i])
            taps[i] = true;
    }

    /// <summary>The button goes down and up again before the next frame polls (a quick tap).</summary>
    public void Tap(int button) => Input.MouseTaps[button] = true;

    public void Scroll(Vector2 notches) => Input.Scroll += notches;
    public void Type(string text) => Input.Text += text;

    /// <summary>What a paste reads; stays until changed.</summary>
    public string? ClipboardText { get; set; }

    public string? GetClipboardText() => ClipboardText;

    /// <summary>The stand-in window's full-screen state, as the game last set it.</summary>
    public bool IsFullScreen { get; private set; }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;

    /// <summary>Real touches for the next frames; null goes back to the mouse standing in for touch 0.</summary>
    public void SetTouches(IEnumerable<Touch>? touches) => Input.Touches = touches?.ToList();

    public void Open() => RenderDevice.Current = _context;

    public void Poll(InputFrame frame)
    {
        Input.CopyTo(frame);
        Input.Scroll = Vector2.Zero;
        Array.Clear(Input.MouseTaps);
        Array.Clear(Input.KeyTaps);
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        Input.Text = "";
    }

    /// <summary>
    /// When false, draws are counted (<see cref="RenderStats"/>) but not recorded, so a frame allocates nothing
    /// here (allocation tests).
    /// </summary>
    public bool RecordDraws { get; set; } = true;

    /// <summary>Plays a device that keeps cameras' static pictures (tests of what is drawn again and what is put back).</summary>
    public bool KeepsPictures { get; set; }

    /// <summary>The static pictures kept and put back so far.</summary>
    public int PicturesKept { get; private set; }

    /// <inheritdoc cref="PicturesKept"/>
    public int PicturesRestored { get; private set; }

    public void Draw(Color clear, IReadOnlyList<IDrawPass> passes)
    {
        _context.Commands.Clear();
        _context.Cameras.Clear();
        DrawPasses.Run(passes, _context);
    }

    public void Present(string? screenshotPath)
    {
        if (screenshotPath is not null)
            Screenshots.Add(screenshotPath);
        FramesDrawn++;
    }

    public void Dispose()
    {
        if (RenderDevice.Current == _context)
            RenderDevice.Current = null;
    }

    private sealed class RecordingDrawContext(HeadlessBackend backend) : IDrawContext, IRenderDevice
    {
        public readonly List<DrawCommand> Commands = new();
        public readonly List<CameraDraw> Cameras = new();

        public void BeginCamera(in CameraPass pass)
        {
            if (backend.RecordDraws)
                Cameras.Add(new CameraDraw(pass, new List<QuadDraw>(), new List<MeshDraw>()));
        }

        public void DrawQuads(ReadOnlySpan<UiVertex> vertices, Texture texture, Material material, PixelRect? scissor)
        {
            if (backend.RecordDraws && Cameras.Count > 0)
                ((List<QuadDraw>)Cameras[^1].Draws).Add(new QuadDraw(texture, material, vertices.Length, scissor));
        }

        public void DrawMesh(in MeshDraw draw)
        {
            if (backend.RecordDraws && Cameras.Count > 0)
                ((List<MeshDraw>)Cameras[^1].Meshes).Add(draw);
        }

        public void ReadPixels(RenderTexture source, Texture2D into) { }

        public void EndCamera() { }

        public bool KeepsPictures => backend.KeepsPictures;

        private object? _kept;
        private PixelRect _keptViewport;

        public void KeepPicture(object owner, PixelRect viewport)
        {
            (_kept, _keptViewport) = (owner, viewport);
            backend.PicturesKept++;
        }

        public bool RestorePicture(object owner, PixelRect viewport)
        {
            if (!ReferenceEquals(_kept, owner) || viewport != _keptViewport)
                return false;
            backend.PicturesRestored++;
            return true;
        }

        public void Release(RenderTexture texture) { }

        public int Width => backend.Width;
        public int Height => backend.Height;
        public void FillRect(Rect rect, Color color) => Commands.Add(new DrawCommand(DrawKind.Rect, rect, color, null, null));
        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) =>
            Commands.Add(new DrawCommand(DrawKind.Texture, destination, tint, texture, null));
        public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
            Commands.Add(new DrawCommand(DrawKind.Text, new Rect(topLeft.X, topLeft.Y - size, 0, size), color, null, text));
    }
}

public enum DrawKind
{
    Rect,
    Texture,
    Text,
}

/// <summary>One camera's pass as the headless backend saw it: its UI draw calls and its mesh draw calls.</summary>
public sealed record CameraDraw(CameraPass Pass, IReadOnlyList<QuadDraw> Draws, IReadOnlyList<MeshDraw> Meshes);

/// <summary>One draw call of quads.</summary>
public readonly record struct QuadDraw(Texture Texture, Material Material, int VertexCount, PixelRect? Scissor);

public readonly record struct DrawCommand(DrawKind Kind, Rect Rect, Color Color, Texture2D? Texture, string? Text);
