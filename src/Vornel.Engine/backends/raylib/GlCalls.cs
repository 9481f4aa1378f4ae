using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vornel.Engine.Backends;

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
    private static readonly delegate* unmanaged<uint, byte*> _getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static bool _blitLooked;

    private const uint NEAREST = 0x2600;

    /// <summary>
    /// Copies a rectangle of the read framebuffer's buffers into the draw framebuffer's, pixel for pixel; false where
    /// the call is not found (looked up with a context current).
    /// </summary>
    public static bool BlitFramebuffer(int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh, uint mask)
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Procedure("glBlitFramebuffer");
        }
        if (_blit == null)
            return false;
        _blit(sx, sy, sx + sw, sy + sh, dx, dy, dx + dw, dy + dh, mask, NEAREST);
        return true;
    }

    /// <summary>
    /// The context's renderer is a software rasteriser (Mesa's llvmpipe or softpipe); read with a context current.
    /// </summary>
    public static bool IsSoftware()
    {
        if (_getString == null)
            return false;
        var name = Marshal.PtrToStringAnsi((nint)_getString(0x1F01)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
    }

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

    // A call past GL 1.1: from the platform's look-up of the context's procedures.
    private static nint Procedure(string name)
    {
        var lookUp = Find("glXGetProcAddressARB");
        if (lookUp == 0)
            lookUp = Find("wglGetProcAddress");
        if (lookUp == 0)
            return Find(name);
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return ((delegate* unmanaged<byte*, nint>)lookUp)(p);
    }

    private static nint Find(string name) =>
        _library != 0 && NativeLibrary.TryGetExport(_library, name, out var f) ? f : 0;
}
