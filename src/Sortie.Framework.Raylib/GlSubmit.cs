using System.Runtime.InteropServices;

namespace Sortie.Framework.Raylib;

/// <summary>
/// GL's flush, taken from the system's GL library (raylib does not bind it): it hands the commands
/// issued so far to the driver, so that the picture is rasterised (by a GPU, or by a software
/// renderer's own threads) while this thread goes on with the next frame's work. Where the library or
/// the entry point is not found, nothing is flushed and the swap hands the frame over, as before.
/// </summary>
internal static unsafe class GlSubmit
{
    private static readonly delegate* unmanaged[Cdecl]<void> s_flush = Find();

    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged[Cdecl]<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged[Cdecl]<void>)flush;
        return null;
    }
}
