using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Tests.EndToEnd;
using Vornel.Tests.Hub;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One screen built from its template, as a test scene: over a signed-in stand-in profile (<see cref="HubWorld"/>:
/// the real UI root and templates, the game's tables, the event bus, scripted sockets that record what is sent), or,
/// through <see cref="OnLocalServerAsync"/>, over the whole client signed in on the local server in process, for a
/// screen that talks to it. Steps and asserts name what they do, so a failure says which step failed; a scene made
/// with a window draws in the Raylib window (under Xvfb) and <see cref="Screenshot"/> takes the next frame.
/// </summary>
public class ScreenScene<T> : System.IDisposable where T : Control
{
    private readonly ServerWorld? _server;
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "vornel-scene-" + Guid.NewGuid().ToString("N"));

    /// <param name="layer">The layer the screen is shown on; none leaves it under the UI root.</param>
    /// <param name="window">Draws in the Raylib window, for <see cref="Screenshot"/>.</param>
    public ScreenScene(string templatePath, WindowsManager.MenuLayer? layer = WindowsManager.MenuLayer.Main, bool window = false,
        bool pooled = true)
    {
        World = new HubWorld(window ? new RaylibBackend(1280, 720, typeof(T).Name, targetFps: 0, resizable: false) : null);
        if (window)
        {
            TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
            TextSpriteArt.UseAsDefault();
        }
        TemplateRegistry.Register(typeof(T).Assembly);
        Screen = Open(templatePath, layer, pooled);
    }

    private ScreenScene(ServerWorld server, string templatePath, WindowsManager.MenuLayer? layer)
    {
        _server = server;
        Screen = Open(templatePath, layer, pooled: true);
    }

    /// <summary>
    /// The whole client started on the local server in process (free loopback ports), its device known to the
    /// server and past the tutorials, on the hub; then the screen on its layer.
    /// </summary>
    public static async Task<ScreenScene<T>> OnLocalServerAsync(string templatePath,
        WindowsManager.MenuLayer? layer = WindowsManager.MenuLayer.Popup, bool sandboxPayments = false,
        Action<ServerWorld>? beforeSignIn = null)
    {
        var server = await ServerWorld.StartAsync(sandboxPayments);
        try
        {
            await server.KnownAccountAsync("Scene");
            server.H.Settings.SetString("NewUserStep", nameof(TutorialStep.Finished));
            beforeSignIn?.Invoke(server);
            server.H.Build();
            server.UntilHub();
            return new ScreenScene<T>(server, templatePath, layer);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>The stand-in world; none on the local server.</summary>
    public HubWorld? World { get; }

    /// <summary>The local server and the client on it; none over the stand-in world.</summary>
    public ServerWorld? Server => _server;

    public T Screen { get; }

    private T Open(string templatePath, WindowsManager.MenuLayer? layer, bool pooled)
    {
        var screen = Control.Clone(Control.TemplateOf<T>(Templates.Find(templatePath)
            ?? throw new InvalidOperationException($"No template at \"{templatePath}\".")), pooled);
        if (layer is { } l && Game.UI is { } ui)
            ui.AddWindow(l, screen);
        Step();
        return screen;
    }

    public ScreenScene<T> Step(int frames = 1)
    {
        if (_server != null)
            _server.H.Step(frames);
        else
            World!.Step(frames);
        return this;
    }

    /// <summary>Does something to the screen, then runs a frame.</summary>
    public ScreenScene<T> AddStep(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"step \"{what}\" failed: {e}");
        }
        return Step();
    }

    /// <summary>Runs frames until the condition holds; fails naming the step after <paramref name="frames"/> frames.</summary>
    public ScreenScene<T> AddUntil(string what, Func<bool> condition, int frames = 600)
    {
        if (_server != null)
        {
            _server.Until(condition, what);
            return this;
        }
        for (var i = 0; i < frames && !condition(); i++)
            Step();
        Assert.True(condition(), $"\"{what}\" did not happen within {frames} frames");
        return this;
    }

    public ScreenScene<T> AddAssert(string what, Func<bool> condition)
    {
        Assert.True(condition(), $"\"{what}\" does not hold");
        return this;
    }

    /// <summary>The next frame as drawn in the window; VORNEL_KEEP_SHOTS=DIR keeps it there.</summary>
    public Texture2D Screenshot(string name)
    {
        var folder = Environment.GetEnvironmentVariable("VORNEL_KEEP_SHOTS") is { Length: > 0 } keep ? keep : _shots;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        World!.Ui.ui.Host.RequestScreenshot(path);
        Step();
        return ImageCodec.Decode(File.ReadAllBytes(path), ".png", name)!;
    }

    public void Dispose()
    {
        World?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_shots, true); }
        catch (IOException) { }
    }
}
