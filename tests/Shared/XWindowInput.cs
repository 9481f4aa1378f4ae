using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Vornel.Tests.Shared;

/// <summary>
/// Mouse and keyboard events sent through the X server to a window of this process, as a desktop tool sends them to
/// a window it names: the window's own event loop receives them like a user's. Positions are window pixels from the
/// top-left corner. Every event goes out on a thread of its own with its own display connection, so that the timing
/// of presses and releases holds while the window's frames run on the test's thread; <see cref="Send"/> queues work
/// there and answers when it has been sent.
/// </summary>
public sealed class XWindowInput : System.IDisposable
{
    private const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6,
        ClientMessage = 33;
    private const long KeyPressMask = 1, KeyReleaseMask = 2, ButtonPressMask = 4, ButtonReleaseMask = 8,
        PointerMotionMask = 64;
    private const uint ShiftMask = 1, Button1Mask = 256;

    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> _queue = new();
    private readonly Thread _thread;
    private readonly string _title;
    private IntPtr _display;
    private ulong _window, _root;
    private ulong _time = 1;
    private int _x, _y;
    private uint _buttons;

    /// <summary>Starts the sender for the window titled <paramref name="title"/> on the display of DISPLAY; the
    /// window is looked for when the first event goes out.</summary>
    public XWindowInput(string title)
    {
        _title = title;
        _thread = new Thread(Loop) { IsBackground = true, Name = "X input" };
        _thread.Start();
    }

    /// <summary>Sends what <paramref name="work"/> asks, on the sender's thread; done once it has gone out.</summary>
    public Task Send(Action<XWindowInput> work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Add((() => work(this), done));
        return done.Task;
    }

    private void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
            try
            {
                if (_display == IntPtr.Zero)
                    Connect();
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        if (_display != IntPtr.Zero)
            XCloseDisplay(_display);
    }

    private void Connect()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException("The X display cannot be reached.");
        _root = XDefaultRootWindow(_display);
        var limit = DateTime.UtcNow + Waits.Limit;
        while ((_window = Find(_root)) == 0)
        {
            if (DateTime.UtcNow > limit)
                throw new InvalidOperationException($"No window titled \"{_title}\" appeared.");
            Thread.Sleep(50);
        }
    }

    private ulong Find(ulong parent)
    {
        if (XQueryTree(_display, parent, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XFetchName(_display, child, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == _title)
                        return child;
                }
                if (Find(child) is var found and not 0)
                    return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    // ---- what a test sends (on the sender's thread) ----

    public void Move(int x, int y)
    {
        (_x, _y) = (x, y);
        Post(MotionNotify, PointerMotionMask, _buttons, 0);
    }

    /// <summary>Button 1 is the left one, 2 the middle, 3 the right.</summary>
    public void Press(int button)
    {
        Post(ButtonPress, ButtonPressMask, _buttons, (uint)button);
        _buttons |= Button1Mask << (button - 1);
    }

    public void Release(int button)
    {
        Post(ButtonRelease, ButtonReleaseMask, _buttons, (uint)button);
        _buttons &= ~(Button1Mask << (button - 1));
    }

    /// <summary>Moves there and clicks the left button, holding it <paramref name="holdMs"/> (0: the release goes
    /// out right behind the press).</summary>
    public void Click(int x, int y, int holdMs)
    {
        Move(x, y);
        Thread.Sleep(20);
        Press(1);
        if (holdMs > 0)
            Thread.Sleep(holdMs);
        Release(1);
    }

    /// <summary>A key by its X name ("Return", "Escape", "BackSpace", "a"), pressed and released with nothing
    /// between, as a tool that types sends it; held <paramref name="holdMs"/> when that is above 0.</summary>
    public void Key(string name, bool shift = false, int holdMs = 0)
    {
        var code = XKeysymToKeycode(_display, XStringToKeysym(name));
        if (code == 0)
            throw new ArgumentException($"The display has no key \"{name}\".", nameof(name));
        var state = shift ? ShiftMask : 0;
        Post(KeyPress, KeyPressMask, state, code);
        if (holdMs > 0)
            Thread.Sleep(holdMs);
        Post(KeyRelease, KeyReleaseMask, state, code);
    }

    /// <summary>Letters, digits and spaces, one key after another with <paramref name="gapMs"/> between.</summary>
    public void Type(string text, int gapMs = 12)
    {
        foreach (var c in text)
        {
            if (c == ' ')
                Key("space");
            else if (char.IsAsciiLetterOrDigit(c))
                Key(char.ToLowerInvariant(c).ToString(), shift: char.IsAsciiLetterUpper(c));
            else
                throw new ArgumentException($"Cannot type \"{c}\".", nameof(text));
            Thread.Sleep(gapMs);
        }
    }

    /// <summary>Asks the window to close as a window manager's close button does: the WM_DELETE_WINDOW message of the
    /// window manager protocols.</summary>
    public void RequestClose()
    {
        var e = new XClientMessageEvent
        {
            Type = ClientMessage, SendEvent = 1, Display = _display, Window = _window,
            MessageType = XInternAtom(_display, "WM_PROTOCOLS", 0), Format = 32,
            Protocol = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0), Time = 0,
        };
        if (XSendClientMessage(_display, _window, 0, 0, ref e) == 0)
            throw new InvalidOperationException("The X server refused the close request.");
        XFlush(_display);
    }

    private void Post(int type, long mask, uint state, uint detail)
    {
        var e = new XEvent
        {
            Type = type, SendEvent = 1, Display = _display, Window = _window, Root = _root, Time = _time += 20,
            X = _x, Y = _y, XRoot = _x, YRoot = _y, State = state, Detail = detail, SameScreen = 1,
        };
        if (XSendEvent(_display, _window, 0, mask, ref e) == 0)
            throw new InvalidOperationException("The X server refused an event.");
        XFlush(_display);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>The key, button and motion events, which share this layout; an X event is 24 longs.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong Root;
        [FieldOffset(48)] public ulong Subwindow;
        [FieldOffset(56)] public ulong Time;
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(72)] public int XRoot;
        [FieldOffset(76)] public int YRoot;
        [FieldOffset(80)] public uint State;
        [FieldOffset(84)] public uint Detail;
        [FieldOffset(88)] public int SameScreen;
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Protocol;
        [FieldOffset(64)] public long Time;
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent,
        out IntPtr children, out int count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref XEvent e);
    [DllImport(X11, EntryPoint = "XSendEvent")] private static extern int XSendClientMessage(IntPtr display, ulong window,
        int propagate, long mask, ref XClientMessageEvent e);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern ulong XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
}
