using System.Diagnostics;
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Desktop.Tests;

/// <summary>
/// xdotool aimed at the game's window: commands sent one after the other, each its own process (typed text
/// and keys end an xdotool chain, so they go alone).
/// </summary>
internal sealed class Xdo
{
    private readonly Queue<string[]> _pending = new();
    private Process? _running;
    private string? _window;

    public static bool Available => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    /// <summary>Commands are still being sent; each call starts the next one once the last has ended.</summary>
    public bool Busy
    {
        get
        {
            if (_running is { HasExited: false })
                return true;
            if (_pending.Count == 0)
                return false;
            _running = Process.Start(new ProcessStartInfo("xdotool", _pending.Dequeue()) { UseShellExecute = false });
            return true;
        }
    }

    private string Window
    {
        get
        {
            if (_window != null)
                return _window;
            var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--name", "^Vornel$"]) { RedirectStandardOutput = true })!;
            var found = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            search.WaitForExit();
            return _window = found.Length > 0 ? found[^1].Trim() : throw new InvalidOperationException("xdotool finds no window named Vornel");
        }
    }

    /// <summary>A press held about a tenth of a second at a point of the window (from its top left).</summary>
    public Xdo Click(Vector2 at)
    {
        _pending.Enqueue(["mousemove", "--window", Window, ((int)at.X).ToString(), ((int)at.Y).ToString(),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.3"]);
        return this;
    }

    /// <summary>Presses the button at a point and moves the held pointer through <paramref name="through"/>, a few
    /// pixels a step, as a hand drags; the button stays down.</summary>
    public Xdo Press(Vector2 at, params Vector2[] through)
    {
        var args = new List<string> { "mousemove", "--window", Window, X(at), Y(at), "sleep", "0.1", "mousedown", "1", "sleep", "0.1" };
        Moves(args, at, through);
        _pending.Enqueue([.. args]);
        return this;
    }

    /// <summary>Moves the held pointer on from <paramref name="from"/> through the points and lets the button go at
    /// the last one.</summary>
    public Xdo Release(Vector2 from, params Vector2[] through)
    {
        var args = new List<string>();
        Moves(args, from, through);
        args.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.3"]);
        _pending.Enqueue([.. args]);
        return this;
    }

    private void Moves(List<string> args, Vector2 from, Vector2[] through)
    {
        foreach (var to in through)
        {
            var steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 12));
            for (var i = 1; i <= steps; i++)
                args.AddRange(["mousemove", "--window", Window, X(Vector2.Lerp(from, to, i / (float)steps)),
                    Y(Vector2.Lerp(from, to, i / (float)steps)), "sleep", "0.03"]);
            from = to;
        }
    }

    private static string X(Vector2 p) => ((int)p.X).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Y(Vector2 p) => ((int)p.Y).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public Xdo Type(string text)
    {
        _pending.Enqueue(["type", "--delay", "90", text]);
        return this;
    }

    public Xdo Keys(params string[] keys)
    {
        _pending.Enqueue(["key", "--delay", "120", .. keys]);
        return this;
    }
}

/// <summary>Where the game's controls are drawn in its window.</summary>
internal static class WindowPoints
{
    /// <summary>Where a control is drawn, in the window's pixels from its top left.</summary>
    public static Vector2 At(Component c)
    {
        var r = ((RectTransform)c.Transform).ScreenRect(CameraOf(c));
        return new Vector2(r.Center.X, Screen.Height - r.Center.Y);
    }

    /// <summary>The camera of the nearest canvas above that has one.</summary>
    public static Camera? CameraOf(Component c)
    {
        Camera? camera = null;
        for (var canvas = c.GetComponentInParent<Canvas>(); canvas != null && camera == null;
             canvas = canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>())
            camera = canvas.Camera;
        return camera;
    }
}
