using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vornel.Engine.Backends;

/// <summary>
/// The X display a window opens on, reached before the native window layer starts: that layer does not stop when
/// it cannot connect, it goes on into GL calls and crashes the process. The connection made here stays open for the
/// life of the process: an X server left without clients resets and refuses connections while it does, so without
/// a client of ours a window closed and another opened at once (or another program's last window closing as ours
/// opens) could meet a resetting server.
/// </summary>
internal static partial class X11Display
{
    private const string LIBRARY = "libX11.so.6";

    /// <summary>How long a refusing server is given; a reset takes far less, a missing server never answers.</summary>
    private static readonly TimeSpan ResetAllowance = TimeSpan.FromSeconds(1);

    private static readonly Lock _lock = new();
    private static IntPtr _held;
    private static string? _heldName;

    /// <summary>Connects to the named display and keeps the connection; null when it answers, else why not.</summary>
    public static string? Reach(string name)
    {
        lock (_lock)
        {
            if (_held != IntPtr.Zero && _heldName == name)
                return null;
            IntPtr display;
            try
            {
                // Before any other Xlib call, so that this connection and the window layer's may share threads.
                XInitThreads();
                display = Connect(name);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"the X11 library ({LIBRARY}) is not installed";
            }
            if (display == IntPtr.Zero)
                return $"the display \"{name}\" cannot be reached";
            if (_held != IntPtr.Zero)
                XCloseDisplay(_held);
            _held = display;
            _heldName = name;
            return null;
        }
    }

    private static IntPtr Connect(string name)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var display = XOpenDisplay(name);
            if (display != IntPtr.Zero || clock.Elapsed >= ResetAllowance)
                return display;
            Thread.Sleep(20);
        }
    }

    [LibraryImport(LIBRARY, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LIBRARY)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LIBRARY)]
    private static partial int XInitThreads();
}
