using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Clears colour, depth and stencil together. The depth buffer shares its words with the stencil, so a clear of
/// colour and depth alone makes the software driver keep the stencil bits of every pixel one by one, several
/// milliseconds of its threads a frame; nothing draws with the stencil, so clearing it too costs nothing and lets
/// the driver fill the words whole. Falls back to the colour-and-depth clear where the GL library is not found.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static readonly delegate* unmanaged<uint, void> clear = Find();

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var f))
                return (delegate* unmanaged<uint, void>)f;
        return null;
    }

    /// <summary>Clears the bound target's colour (to the clear colour set), depth and stencil.</summary>
    public static void All()
    {
        if (clear != null) clear(ColorBit | DepthBit | StencilBit);
        else Rlgl.ClearScreenBuffers();
    }
}
