using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The software GL driver frees megabytes of binning memory at the end of every frame. With glibc's
/// default trim threshold that memory goes back to the kernel and comes in again as fresh zeroed pages
/// the next frame, which costs more than drawing. Keeping it in the process fixes that.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Fixing one threshold turns off glibc's own adjustment of both, so set both.
            MallOpt(TrimThreshold, 256 << 20);
            MallOpt(MmapThreshold, 32 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
