/*
 * Starts the built game as a separate dotnet process and checks its exit code and its combined
 * output. The tests go through Run, which asks Dll for the assembly's path, so the game has to be
 * built beforehand in the same configuration as the tests. An unreachable display must end in exit
 * code 3, while help and bad arguments are answered with 0 or 2.
 */
using System.Diagnostics;

namespace Game.Tests.Window;

/// <summary>The built executable's answers to its command line and to a missing display.</summary>
public class ExecutableTests
{
    private static string Dll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gritstone.slnx")))
            {
                // The configuration is read off the tests' own output path: a Release folder in it
                // picks Release, anything else Debug.
                var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
                return Path.Combine(d.FullName, "src", "Gritstone", "bin", config, "net10.0", "Gritstone.dll");
            }
        throw new InvalidOperationException("repository root not found");
    }

    private static (int code, string output) Run(string? display, params string[] args)
    {
        var work = Path.Combine(Path.GetTempPath(), "gritstone-exe-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(work);
        // The child inherits this process's environment, so on a Wayland desktop it could find a
        // real display if this stayed.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full, unread pipe would block it until
        // the wait below times out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not finish within a minute"); }
        try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    [InlineData("unix:4711.0")]
    public void Without_a_reachable_display_the_window_is_refused_with_one_message(string? display)
    {
        var (code, output) = Run(display, "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("no display found", output);
    }

    [Theory]
    [InlineData(0, "usage:", "--help")]
    [InlineData(0, "usage:", "-h")]
    [InlineData(2, "--frames", "--frames", "0")]
    [InlineData(2, "--headless", "--headless", "--screenshot", "x.png")]
    public void The_command_line_is_answered_before_the_game_starts(int code, string says, params string[] args)
    {
        // This display is one the test above expects to end in code 3, so 0 or 2 shows the
        // arguments were handled first.
        var (exit, output) = Run(":4711", args);
        Assert.Equal(code, exit);
        Assert.Contains(says, output);
    }
}
