using System.Diagnostics;
using System.Globalization;

namespace Gritstone;

/// <summary>
/// Where the start-up's time goes: with GRITSTONE_BOOT_TRACE set, each step and each frame until the first game frame
/// prints its time since launch to stderr.
/// </summary>
public static class BootTrace
{
    public const string Variable = "GRITSTONE_BOOT_TRACE";
    public static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly DateTime launched = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - launched).TotalMilliseconds;
        // With the methods compiled so far and the time the compiler took on all threads: what ahead-of-time code left over.
        double jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot-trace: {ms,7:0} ms [{Environment.CurrentManagedThreadId}] {what} (jit {methods} methods, {jit:0} ms)"));
    }
}
