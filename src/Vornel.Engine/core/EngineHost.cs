namespace Vornel.Engine.Core;

using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;
using Vornel.Engine.Rendering;
using Vornel.Engine.Scenes;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

/// <summary>
/// Runs frames over a backend. One host at a time: creating one starts a fresh world (one empty scene, time and
/// input at zero). The order of a frame is fixed here and nowhere else:
/// <list type="number">
/// <item>input is polled;</item>
/// <item>time advances;</item>
/// <item>work handed over by other threads runs (<see cref="MainThread.RunPending"/>: socket messages, downloads,
/// asset completions), so it arrives before scripts;</item>
/// <item>scene loads and unloads requested earlier complete;</item>
/// <item>components start (first frame);</item>
/// <item>UI events are dispatched (<see cref="UI.EventSystem"/>: ray casts, pointer, drag and scroll events), then
/// collider pointer events from the primary camera (<see cref="Physics.ColliderPointerEvents"/>);</item>
/// <item>per-frame updates;</item>
/// <item>routines waiting on a frame or on seconds resume (<see cref="Routine"/>);</item>
/// <item>the animator step (<see cref="Animation.Animators"/>: transitions, behaviours, clips sampled, clip events),
/// so late-frame code can override what clips pose;</item>
/// <item>late-frame updates;</item>
/// <item>scroll views move their content (<see cref="UI.ScrollView.StepAll"/>), after every late-frame callback;</item>
/// <item>audio: delayed sounds start, world sounds follow the listener, fades move (<see cref="Audio.AudioSystem"/>);</item>
/// <item>destroyed objects are destroyed;</item>
/// <item>the particle step (<see cref="Effects.EffectsFrame"/>): camera shakes, particles, then trails on the final
/// poses;</item>
/// <item>the UI rebuild: every root canvas lays out its rects and rebuilds its graphics and batches
/// (<see cref="UI.CanvasRebuild"/>);</item>
/// <item>the draw passes draw, first the cameras (<see cref="Rendering.CameraRenderer"/>: render-texture cameras,
/// then the screen's, each by depth, each drawing its meshes, canvases and renderers), then the immediate GUI pass
/// (<see cref="UI.IImmediateGui"/>) on top; then visibility notices go out;</item>
/// <item>routines waiting for the end of the frame resume, and what they destroyed is destroyed;</item>
/// <item>the frame is presented (a requested screenshot is taken first);</item>
/// <item><see cref="FrameEnded"/> is raised; a requested quit happens (the stored settings' last changes are saved).</item>
/// </list>
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IDrawPass> _passes = new();
    private readonly InputFrame _polled = new();
    private string? _screenshotPath;
    // Set from signal handlers on other threads too.
    private volatile bool _quitRequested;
    private bool _backendInBackground;
    private bool _disposed;

    public EngineHost(IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (Current is not null)
            throw new InvalidOperationException("Another engine host is running; dispose it first.");
        Backend = backend;
        ObjectWorld.Reset();
        Rendering.Camera.ResetAll();
        Rendering.Renderer.ResetAll();
        Rendering.Light.ResetAll();
        Rendering.Lighting.Reset();
        Rendering.Visibility.Reset();
        Physics.Collider.ResetAll();
        Physics.ColliderPointerEvents.Reset();
        Routines.Reset();
        Animation.Animators.ResetAll();
        UI.ScrollView.ResetAll();
        Effects.EffectsFrame.Reset();
        UI.Canvas.ResetAll();
        SceneManager.Reset();
        EngineTime.Reset();
        Input.Reset();
        Audio.AudioSystem.Reset();
        QualitySettings.Reset();
        ObjectWorld.onFailure = e => CallbackFailed?.Invoke(e);
        Current = this;
        try
        {
            backend.Open();
        }
        catch
        {
            Current = null;
            ObjectWorld.onFailure = null;
            throw;
        }
        UpdateScreen(force: true);
        AddDrawPass(new Rendering.CameraRenderer());
        AddDrawPass(new UI.ImmediateGuiPass());
    }

    public static EngineHost? Current { get; private set; }

    public IBackend Backend { get; }

    public Color ClearColor { get; set; } = Color.Black;

    public bool IsPaused { get; private set; }

    /// <summary>True once the quit has happened: every object is destroyed and no more frames run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Every exception a component callback, scene builder or handler threw (each is also logged).</summary>
    public event Action<Exception>? CallbackFailed;

    /// <summary>After the frame is drawn.</summary>
    public event Action? FrameEnded;

    public void AddDrawPass(IDrawPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (_passes.Contains(pass))
            return;
        // Stable: passes of equal order draw in the order they were added.
        var i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order)
            i--;
        _passes.Insert(i, pass);
    }

    public bool RemoveDrawPass(IDrawPass pass) => _passes.Remove(pass);

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>
    /// Whether frames are drawn (the default). Off, a frame runs all but the draw passes, their visibility notices and
    /// the present, for tests that bring a scene to the moment of its picture; a frame with a screenshot requested is
    /// drawn all the same.
    /// </summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>Quits at the end of the current frame (or of the next one, if called between frames).</summary>
    public void Quit() => _quitRequested = true;

    public bool QuitRequested => _quitRequested;

    /// <summary>Tells every active component that the application is paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || HasQuit)
            return;
        IsPaused = paused;
        ObjectWorld.NotifyPause(paused);
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> (unscaled).</summary>
    public void Step(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit)
            throw new InvalidOperationException("The engine has quit.");

        Backend.Poll(_polled);
        Input.BeginFrame(_polled);
        UpdateScreen();
        // Only a change of the window's state pauses or resumes; SetPaused calls in between stand.
        var background = Backend.InBackground;
        if (background != _backendInBackground)
        {
            _backendInBackground = background;
            SetPaused(background);
        }

        EngineTime.BeginFrame(deltaSeconds);

        try { MainThread.RunPending(); }
        catch (Exception e) { ObjectWorld.Report(e); }

        SceneManager.ProcessPending();
        ObjectWorld.RunStarts();
        UI.EventSystem.ProcessFrame();
        Physics.ColliderPointerEvents.ProcessFrame();
        ObjectWorld.RunUpdates();
        Routines.RunTimed();
        Animation.Animators.StepAll();
        ObjectWorld.RunLateUpdates();
        UI.ScrollView.StepAll();
        try { Audio.AudioSystem.Update(EngineTime.UnscaledDeltaTime); }
        catch (Exception e) { ObjectWorld.Report(e); }
        ObjectWorld.RunDestruction();
        Effects.EffectsFrame.Step();
        UI.CanvasRebuild.RunAll();

        var draws = DrawsFrames || _screenshotPath != null;
        if (draws)
        {
            Backend.Draw(ClearColor, _passes);
            Rendering.Visibility.SendNotices();
        }
        Routines.RunEndOfFrame();
        ObjectWorld.RunDestruction();

        // A screenshot asked for at the end of an undrawn frame waits for the next frame, which is drawn.
        if (draws)
        {
            var shot = _screenshotPath;
            _screenshotPath = null;
            Backend.Present(shot);
        }

        try { FrameEnded?.Invoke(); }
        catch (Exception e) { ObjectWorld.Report(e); }

        if (_quitRequested)
            Shutdown();
    }

    /// <summary>
    /// Runs frames on the backend's clock until the application quits or the window is closed, or for
    /// <paramref name="maxFrames"/> frames when it is positive. Returns the number of frames run.
    /// </summary>
    public int Run(int maxFrames = 0)
    {
        var frames = 0;
        while (!HasQuit)
        {
            if (Backend.CloseRequested || (maxFrames > 0 && frames == maxFrames - 1))
                Quit();
            // A stall (window dragged, debugger) must not become one huge step.
            Step(Math.Min(Backend.FrameDelta, MAX_FRAME_DELTA));
            frames++;
        }
        return frames;
    }

    /// <summary>The longest frame <see cref="Run"/> reports; longer stalls are cut to it.</summary>
    public const double MAX_FRAME_DELTA = 0.25;

    private void UpdateScreen(bool force = false)
    {
        int w = Backend.Width, h = Backend.Height;
        if (!force && w == Screen.Width && h == Screen.Height && Backend.Dpi == Screen.Dpi)
            return;
        Screen.Set(w, h, Backend.Dpi);
        DeviceInfo.SetScreenSize(Screen.Width, Screen.Height);
    }

    // Quit notices first, while everything is alive; then every object is destroyed with its usual callbacks; what
    // they left in the stored settings is written last, as the device keeps its settings across a quit.
    private void Shutdown()
    {
        if (HasQuit)
            return;
        ObjectWorld.NotifyQuit();
        ObjectWorld.DestroyAll();
        SceneManager.Reset();
        HasQuit = true;
        StoredSettings.SaveCurrentIfChanged();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Shutdown();
        }
        finally
        {
            Backend.Dispose();
            // Completions and messages still queued for this world would otherwise run in the next one's frames.
            MainThread.EndWorld();
            ObjectWorld.onFailure = null;
            if (Current == this)
                Current = null;
        }
    }
}
