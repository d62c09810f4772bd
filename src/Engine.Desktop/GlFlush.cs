using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Hands what was drawn so far to the GL driver to work on. The software driver sets triangles up on the calling
/// thread and shades them on its own threads only once they are flushed, so a frame flushed part way lets the shading
/// of its first part run while the rest is set up. Missing where the GL library is not found, which only costs the overlap.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find();

    private static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    public static void Now()
    {
        if (flush != null) flush();
    }
}
