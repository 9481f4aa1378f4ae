using System.Diagnostics;
using System.Runtime.InteropServices;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;

namespace Vornel.Engine.Tests;

/// <summary>How the window meets its X display: one that cannot be reached, and one that resets when left alone.</summary>
[Trait("Category", "Window")]
[Collection(RaylibCollection.NAME)]
public class RaylibDisplayTests
{
    [DisplayFact]
    public void A_display_that_cannot_be_reached_fails_the_open_and_leaves_no_host()
    {
        Display.Require();
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        var dead = UnusedDisplay();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", dead);
            var e = Assert.Throws<InvalidOperationException>(() =>
                new EngineHost(new RaylibBackend(160, 120, "dead", targetFps: 0)));
            Assert.Contains($"\"{dead}\"", e.Message);
            Assert.Null(EngineHost.Current);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", real);
        }
        // The real display still opens afterwards.
        using var host = new EngineHost(new RaylibBackend(160, 120, "alive", targetFps: 0));
        host.Step(1.0 / 60);
    }

    /// <summary>
    /// An X server left without clients resets, forgetting every atom, and refuses connections while it does; the
    /// native window layer crashes the process when it cannot connect. A closed window must leave the server a client.
    /// </summary>
    [DisplayFact]
    public void A_closed_window_leaves_the_display_a_client_so_the_server_does_not_reset_before_the_next_window()
    {
        Display.Require();
        using (var host = new EngineHost(new RaylibBackend(160, 120, "first", targetFps: 0)))
            host.Step(1.0 / 60);
        var mark = "VORNEL_TEST_" + Guid.NewGuid().ToString("N");
        using (var first = XClient.Connect())
            Assert.NotEqual(0UL, first.Atom(mark, onlyIfExists: false));
        using (var second = XClient.Connect())
            Assert.True(second.Atom(mark, onlyIfExists: true) != 0,
                "the X server reset once the window and the marking client had left");
        using (var next = new EngineHost(new RaylibBackend(160, 120, "next", targetFps: 0)))
            next.Step(1.0 / 60);
    }

    private static string UnusedDisplay()
    {
        var listening = File.ReadAllText("/proc/net/unix");
        for (var n = 64000; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !listening.Contains($"/tmp/.X11-unix/X{n}\n"))
                return $":{n}";
    }

    /// <summary>A bare connection to the display named by DISPLAY.</summary>
    private sealed class XClient : IDisposable
    {
        private readonly IntPtr _display;

        private XClient(IntPtr display) => _display = display;

        // A server in the middle of a reset refuses connections for a moment.
        public static XClient Connect()
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var display = XOpenDisplay(null);
                if (display != IntPtr.Zero)
                    return new XClient(display);
                if (clock.ElapsedMilliseconds > 5_000)
                    throw new InvalidOperationException("The X display refused connections for five seconds.");
            }
        }

        public ulong Atom(string name, bool onlyIfExists) => XInternAtom(_display, name, onlyIfExists ? 1 : 0);

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
