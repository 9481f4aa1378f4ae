using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Vornel.Engine.Backends;

/// <summary>
/// A native window through Raylib: the frame clock, mouse and keyboard, and the draw passes. Raylib is one global
/// window per process, so only one backend may be open at a time. The window's Escape-to-close is turned off:
/// Escape is the back key, and closing the window is a quit. The backend paces the frames itself: while it waits
/// for the next one it polls the window's events about every millisecond, so that a click or a key shorter than a
/// frame is not lost.
/// </summary>
public sealed class RaylibBackend : IBackend, IClipboardSource, IFullScreenSurface
{
    private static RaylibBackend? _open;

    private readonly int _initialWidth;
    private readonly int _initialHeight;
    private readonly string _title;
    private readonly RaylibInput _input = new(KeyMap);
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private long _due;
    private long _lastFrameEnd;
    private double _frameDelta;
    private readonly bool _resizable;
    private readonly Dictionary<Texture2D, (RTexture gpu, int version)> _textures = new();
    // Reused for every upload: the rows flipped into the GPU's order.
    private Color32[] _staging = [];
    private RaylibDrawContext? _context;
    private RaylibRenderDevice? _device;
    private bool _isOpen;
    // Each event poll overwrites the window's close flag with what that poll saw, and the frame polls many times:
    // a close request is kept from the poll that saw it.
    private bool _closeRequested;

    public RaylibBackend(int width = 1280, int height = 720, string title = "Vornel", int targetFps = 60, bool resizable = true)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A window needs a positive size, not {width}x{height}.");
        _initialWidth = width;
        _initialHeight = height;
        _title = title;
        TargetFps = targetFps;
        _resizable = resizable;
    }

    public int Width => _isOpen ? Raylib.GetScreenWidth() : _initialWidth;
    public int Height => _isOpen ? Raylib.GetScreenHeight() : _initialHeight;
    public float Dpi => _isOpen ? Screen.DEFAULT_DPI * Raylib.GetWindowScaleDPI().X : Screen.DEFAULT_DPI;
    public double FrameDelta => _isOpen ? _frameDelta : 0;

    /// <summary>Frames per second the window keeps to; 0 or less runs them as fast as they go.</summary>
    public int TargetFps { get; set; }
    public bool CloseRequested => _isOpen && (_closeRequested || Raylib.WindowShouldClose());
    public bool InBackground => _isOpen && Raylib.IsWindowMinimized();

    public void Open()
    {
        if (_isOpen)
            return;
        if (_open is not null)
            throw new InvalidOperationException("A Raylib window is already open in this process.");
        // Raylib goes on into GL calls, and crashes, when it cannot reach the X display: it is reached here first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                throw new InvalidOperationException("Could not open a window: no display (DISPLAY is not set).");
            if (X11Display.Reach(display) is { } failure)
                throw new InvalidOperationException($"Could not open a window: {failure}.");
        }
        // Reading the native library's symbols for the button hook is file work: done while the window opens.
        GlfwButtonHook.PrepareSymbols();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Sizes and input stay in window pixels; the device maps viewports to the framebuffer's pixels.
        var flags = ConfigFlags.HighDpiWindow;
        if (_resizable)
            flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_initialWidth, _initialHeight, _title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: no display, or no OpenGL 3.3 driver.");
        Raylib.SetExitKey(KeyboardKey.Null);
        // Each native function is bound at its first call, which allocates: bound beside the loading instead, not in
        // the frame that first draws an effect or clips a canvas.
        Task.Run(static () =>
        {
            PrelinkNatives(typeof(Raylib));
            PrelinkNatives(typeof(Rlgl));
        });
        GlfwButtonHook.TryInstall(_input.OnButton);
        _clock.Restart();
        _due = _lastFrameEnd = 0;
        _closeRequested = false;
        _isOpen = true;
        _open = this;
        _device = new RaylibRenderDevice(this);
        _context = new RaylibDrawContext(this, _device);
        Rendering.RenderDevice.Current = _context;
    }

    // The binding's list names a few functions this native build lacks; those are left unbound.
    private static void PrelinkNatives(Type bindings)
    {
        foreach (var method in bindings.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                continue;
            try { Marshal.Prelink(method); }
            catch (EntryPointNotFoundException) { }
        }
    }

    public void Poll(InputFrame frame)
    {
        if (!_isOpen)
            return;
        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, Height - mouse.Y);
        _input.Fill(frame);
        frame.Touches = null;
    }

    /// <summary>After the frame is shown (and Raylib has polled once): waits for the next frame's time, polling the
    /// events meanwhile, and measures the frame.</summary>
    private void Pace()
    {
        Gather();
        var frequency = System.Diagnostics.Stopwatch.Frequency;
        var now = _clock.ElapsedTicks;
        if (TargetFps > 0)
        {
            // A late frame starts the next one's time afresh rather than hurrying to catch up.
            _due = Math.Max(_due + frequency / TargetFps, now);
            long sleepable = frequency * 3 / 2000, pollEvery = frequency / 1000, polled = now;
            while ((now = _clock.ElapsedTicks) < _due)
            {
                if (_due - now > sleepable)
                    Thread.Sleep(1);
                else
                    Thread.SpinWait(64);
                if (_clock.ElapsedTicks - polled < pollEvery)
                    continue;
                polled = _clock.ElapsedTicks;
                Raylib.PollInputEvents();
                Gather();
            }
            Raylib.PollInputEvents();
            Gather();
            now = _clock.ElapsedTicks;
        }
        _frameDelta = _lastFrameEnd == 0 ? 0 : (double)(now - _lastFrameEnd) / frequency;
        _lastFrameEnd = now;
    }

    /// <summary>Takes what the last event poll saw.</summary>
    private void Gather()
    {
        _input.Gather();
        _closeRequested |= Raylib.WindowShouldClose();
    }

    public string? GetClipboardText() => _isOpen ? Raylib.GetClipboardText_() : null;

    public bool IsFullScreen => _isOpen && Raylib.IsWindowFullscreen();

    public void SetFullScreen(bool fullScreen)
    {
        if (_isOpen && Raylib.IsWindowFullscreen() != fullScreen)
            Raylib.ToggleFullscreen();
    }

    private bool _drawing;

    public void Draw(Color clear, IReadOnlyList<IDrawPass> passes)
    {
        if (!_isOpen)
            return;
        // Once more between the frame's logic and its drawing, which takes the longest.
        Raylib.PollInputEvents();
        Gather();
        Raylib.BeginDrawing();
        _drawing = true;
        _device!.BeginFrame(ToRaylib(clear));
        DrawPasses.Run(passes, _context!);
        _device!.EndFrame();
    }

    public void Present(string? screenshotPath)
    {
        if (!_isOpen || !_drawing)
            return;
        _drawing = false;
        if (screenshotPath is not null)
            SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        Pace();
    }

    // Read the back buffer before it is presented: afterwards its content is undefined.
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path))
                EngineLog.Log(LogType.Error, $"Could not write the screenshot \"{path}\".");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_isOpen)
            return;
        if (Rendering.RenderDevice.Current == _context)
            Rendering.RenderDevice.Current = null;
        _device?.Dispose();
        _device = null;
        foreach (var (gpu, _) in _textures.Values)
            Raylib.UnloadTexture(gpu);
        _textures.Clear();
        GlfwButtonHook.Uninstall();
        Raylib.CloseWindow();
        _isOpen = false;
        _open = null;
    }

    internal static RColor ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>True when drawing the texture would upload it (first use, or changed since).</summary>
    internal bool NeedsUpload(Texture2D texture) =>
        !_textures.TryGetValue(texture, out var entry) || entry.version != texture.Version;

    /// <summary>
    /// The GPU copy of a texture, uploaded on first use and again after it changed (only the rows that changed,
    /// when the texture knows them).
    /// </summary>
    internal unsafe RTexture Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.version == texture.Version)
            return entry.gpu;
        var w = texture.Width;
        var h = texture.Height;
        int first = 0, end = h;
        RTexture gpu;
        if (_textures.TryGetValue(texture, out entry) && entry.gpu.Width == w && entry.gpu.Height == h)
        {
            gpu = entry.gpu;
            if (!texture.ChangedRowsSince(entry.version, out first, out end))
                (first, end) = (0, h);
        }
        else
        {
            // New, or resized since the last upload: made from its pixels at once, not blank and then written.
            if (_textures.Remove(texture, out var old))
                Raylib.UnloadTexture(old.gpu);
            _device?.ForgetSampling(texture);
            Stage(texture, 0, h);
            fixed (Color32* p = _staging)
                gpu = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            (first, end) = (0, 0);
        }
        if (end > first)
        {
            var rows = end - first;
            Stage(texture, first, end);
            fixed (Color32* p = _staging)
            {
                if (rows == h)
                    Raylib.UpdateTexture(gpu, p);
                else
                    Raylib.UpdateTextureRec(gpu, new Rectangle(0, h - end, w, rows), p);
            }
        }
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    // Rows first..end (bottom-up) of the texture into the staging buffer, top row first as GPU images are stored:
    // they are GPU rows h-end..h-first.
    private void Stage(Texture2D texture, int first, int end)
    {
        var w = texture.Width;
        if (_staging.Length < w * (end - first))
            _staging = new Color32[w * (end - first)];
        for (var y = first; y < end; y++)
            Array.Copy(texture.Pixels, y * w, _staging, (end - 1 - y) * w, w);
    }

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputFrame.KeyCount];
        for (var k = Key.A; k <= Key.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        (Key, KeyboardKey)[] rest =
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.Minus, KeyboardKey.Minus),
            (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter),
        ];
        foreach (var (k, r) in rest)
            map[(int)k] = r;
        return map;
    }

    /// <summary>Turns the engine's y-up screen rectangles into Raylib's y-down ones.</summary>
    private sealed class RaylibDrawContext(RaylibBackend backend, RaylibRenderDevice device) : IDrawContext, Rendering.IRenderDevice
    {
        public void BeginCamera(in Rendering.CameraPass pass) => device.BeginCamera(pass);
        public void DrawQuads(ReadOnlySpan<UI.UiVertex> vertices, Rendering.Texture texture, Rendering.Material material,
            Rendering.PixelRect? scissor) => device.DrawQuads(vertices, texture, material, scissor);
        public void DrawEffectQuads(ReadOnlySpan<UI.UiVertex> vertices, Rendering.Texture texture, Rendering.Material material) =>
            device.DrawEffectQuads(vertices, texture, material);
        public void DrawMesh(in Rendering.MeshDraw draw) => device.DrawMesh(draw);
        public void ReadPixels(Rendering.RenderTexture source, Texture2D into) => device.ReadPixels(source, into);
        public void EndCamera() => device.EndCamera();
        public bool KeepsPictures => device.KeepsPictures;
        public void KeepPicture(object owner, Rendering.PixelRect viewport) => device.KeepPicture(owner, viewport);
        public bool RestorePicture(object owner, Rendering.PixelRect viewport) => device.RestorePicture(owner, viewport);
        public void Release(Rendering.RenderTexture texture) => device.Release(texture);
        public void Prepare(Rendering.Mesh mesh) => device.Prepare(mesh);
        public void Prepare(Texture2D texture) => device.Prepare(texture);
        public void Prepare(Rendering.Shader shader) => device.Prepare(shader);
        public void Prepare(Rendering.Material material) => device.Prepare(material);

        public int Width => backend.Width;
        public int Height => backend.Height;

        private Rectangle ToScreen(Rect r) => new(r.X, Height - r.YMax, r.Width, r.Height);

        public void FillRect(Rect rect, Color color)
        {
            device.ClearWindowIfPending();
            Raylib.DrawRectangleRec(ToScreen(rect), ToRaylib(color));
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
        {
            device.ClearWindowIfPending();
            var gpu = backend.Upload(texture);
            var src = new Rectangle(source.X, texture.Height - source.YMax, source.Width, source.Height);
            Raylib.DrawTexturePro(gpu, src, ToScreen(destination), Vector2.Zero, 0f, ToRaylib(tint));
        }

        public void DrawText(string text, Vector2 topLeft, float size, Color color)
        {
            device.ClearWindowIfPending();
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(topLeft.X, Height - topLeft.Y), size,
                MathF.Max(1f, size / 10f), ToRaylib(color));
        }
    }
}
