using System.Runtime.InteropServices;

namespace Vornel.Engine;

/// <summary>
/// GL's flush, which Raylib does not expose: found once in the platform's GL library; where none is found it does
/// nothing (a flush never changes what is drawn).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> _flush = Find();

    public static void Run()
    {
        if (_flush != null)
            _flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
