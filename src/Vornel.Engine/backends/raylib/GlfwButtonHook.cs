using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vornel.Engine.Core;

namespace Vornel.Engine.Backends;

/// <summary>
/// Sees every mouse button event of the window as the window layer delivers it. Raylib keeps a button's state as of
/// its last event poll only, so a click that goes down and up within one poll would leave no trace; Raylib exports
/// no way to ask. Its native library keeps its symbol table, so on Linux the hook finds the window layer's
/// button-callback setter there, puts itself in front of Raylib's own callback and hands every event on to it.
/// Every step is checked (the library file, the symbols, the window handle, the callback it replaces); when one
/// does not hold, nothing is hooked and the window falls back to its polls.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> _raylibCallback;
    private static Action<int, bool>? _listener;
    private static bool _installed;

    private static Task<Symbols?>? _prepared;

    /// <summary>What the hook needs from the native library.</summary>
    private sealed record Symbols(nint InitWindow, Dictionary<string, ulong> Values);

    /// <summary>Starts looking for the library's symbols on a worker, for the next <see cref="TryInstall"/>: the
    /// search is file work only, and the window's opening takes longer.</summary>
    public static void PrepareSymbols()
    {
        if (!_installed)
            _prepared ??= Task.Run(FindSymbols);
    }

    /// <summary>Finds the library's file and reads its symbols; null where the hook cannot be made.</summary>
    private static Symbols? FindSymbols()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ||
                !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) ||
                LibraryFile(initWindow) is not { } path)
                return null;
            var values = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback",
                "MouseButtonCallback", "platform");
            return values.Count == 4 ? new Symbols(initWindow, values) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or
                                      ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Hooks the open window's button events; answers whether it did. <paramref name="listener"/> hears
    /// each button (0 left, 1 right, 2 middle) going down (true) or up.</summary>
    public static bool TryInstall(Action<int, bool> listener)
    {
        _listener = listener;
        if (_installed)
            return true;
        var prepared = _prepared;
        _prepared = null;
        if ((prepared != null ? prepared.GetAwaiter().GetResult() : FindSymbols()) is not { } library)
            return false;
        try
        {
            var (initWindow, symbols) = (library.InitWindow, library.Values);
            var bias = initWindow - (nint)symbols["InitWindow"];
            // Raylib's platform record starts with the window layer's window.
            var window = *(IntPtr*)(bias + (nint)symbols["platform"]);
            if (window == IntPtr.Zero || window != (IntPtr)Raylib.GetWindowHandle())
                return false;
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>,
                delegate* unmanaged<IntPtr, int, int, int, void>>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var previous = set(window, &OnButton);
            if ((nint)previous != bias + (nint)symbols["MouseButtonCallback"])
            {
                // Not the callback expected: put it back and stay out of the way.
                set(window, previous);
                return false;
            }
            _raylibCallback = previous;
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or
                                      ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Uninstall()
    {
        _installed = false;
        _raylibCallback = null;
        _listener = null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (button is >= 0 and < InputFrame.MOUSE_BUTTONS && action is 0 or 1)
                _listener?.Invoke(button, action == 1);
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback.
            EngineLog.Log(LogType.Exception, e.ToString());
        }
        if (_raylibCallback != null)
            _raylibCallback(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? LibraryFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < start || (ulong)address >= end)
                continue;
            var slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    /// <summary>The values of named symbols in the symbol table of a 64-bit little-endian ELF file.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2, SymbolSize = 24, SectionSize = 64;

        public static Dictionary<string, ulong> Read(byte[] elf, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
                return found;
            var sections = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
            for (var i = 0; i < count; i++)
            {
                var header = elf.AsSpan(sections + i * SectionSize, SectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                    continue;
                var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
                var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
                var strings = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(sections + link * SectionSize + 24));
                for (var s = offset; s + SymbolSize <= offset + size; s += SymbolSize)
                {
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(s + 8));
                    if (value == 0)
                        continue;
                    var name = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(s));
                    var end = Array.IndexOf(elf, (byte)0, name);
                    if (end < 0)
                        continue;
                    var text = System.Text.Encoding.ASCII.GetString(elf, name, end - name);
                    if (Array.IndexOf(names, text) >= 0)
                        found.TryAdd(text, value);
                }
            }
            return found;
        }
    }
}
