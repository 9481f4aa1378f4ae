using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vornel.Engine;

/// <summary>
/// GL calls Raylib does not expose, found once in the platform's GL library; where one is not found the nearest
/// Raylib call stands in (neither changes what is drawn).
/// </summary>
internal static unsafe class GlCalls
{
    private const uint COLOR_BUFFER_BIT = 0x4000;
    private const uint DEPTH_BUFFER_BIT = 0x0100;
    private const uint STENCIL_BUFFER_BIT = 0x0400;

    private static readonly nint _library = Load();
    private static readonly delegate* unmanaged<void> _flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<uint, void> _clear = (delegate* unmanaged<uint, void>)Find("glClear");

    public static void Flush()
    {
        if (_flush != null)
            _flush();
    }

    /// <summary>
    /// Clears colour (as the colour mask lets it), depth and stencil. Nothing here draws with the stencil, and a
    /// depth buffer cleared with its stencil is one plain fill for a software rasteriser, where depth alone is a
    /// read, mask and write of every pixel.
    /// </summary>
    public static void ClearAll()
    {
        if (_clear != null)
            _clear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
        else
            Rlgl.ClearScreenBuffers();
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library))
                return library;
        return 0;
    }

    private static nint Find(string name) =>
        _library != 0 && NativeLibrary.TryGetExport(_library, name, out var f) ? f : 0;
}
