using System.Runtime.InteropServices;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// glFlush from the system's GL library (raylib does not export it): hands the commands issued so far to the driver,
/// so a software rasterizer starts on them while more are issued. Does nothing where the library is not found.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Find();

    public static void Call()
    {
        if (flush != null)
        {
            flush();
        }
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
            {
                return (delegate* unmanaged<void>)f;
            }
        }
        return null;
    }
}
