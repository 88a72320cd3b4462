using System.Runtime.InteropServices;

namespace Praline.Backend;

/// <summary>
/// glFlush from the system's OpenGL library (raylib does not export it): hands the commands issued
/// so far to the driver without waiting for them, so that its threads start on them at once.
/// Does nothing where the library or the entry point cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Flushes the current context's commands.</summary>
    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var entry))
            {
                return (delegate* unmanaged<void>)entry;
            }
        }

        return null;
    }
}
