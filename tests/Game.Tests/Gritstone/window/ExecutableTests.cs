/*
 * Starts the built game and the screenshot tool as child processes through dotnet, and checks
 * their exit codes and printed text. The runs all end in the longest RunDll overload, which sets
 * up arguments, environment and display and waits for the exit. The codes expected are 0 for
 * success, 2 for a refused command line and 3 for no display.
 */
using System.Diagnostics;

namespace Game.Tests.Window;

/// <summary>The built executable's answers to its command line and to a missing display.</summary>
public class ExecutableTests
{
    private static string Dll() => Repo.GameDll;

    private static (int code, string output) Run(string? display, params string[] args) => RunDll(Dll(), display, args);

    private static (int code, string output) RunDll(string dll, string? display, params string[] args) => RunDll(dll, display, true, null, args);

    /// <summary>
    /// With dataDir true the run gets a fresh folder of its own, removed afterwards; with false the
    /// game has to choose where to save. A null display means DISPLAY is unset.
    /// </summary>
    private static (int code, string output) RunDll(string dll, string? display, bool dataDir, Dictionary<string, string>? env, params string[] args)
    {
        var work = Path.Combine(Path.GetTempPath(), "gritstone-exe-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (dataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(work);
        }
        psi.Environment[FreeRoam.Variable] = "1";
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        // The display variables are settled last, so neither the inherited session nor env can
        // override the display parameter.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; if they were read only after the wait, a
        // full pipe could block the child until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not finish within a minute"); }
        // The child may exit without ever making the folder; the resulting
        // DirectoryNotFoundException is an IOException and is ignored too.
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

    [Fact]
    public void Without_a_home_folder_the_game_warns_only_of_the_folder_it_really_uses()
    {
        var temp = Path.Combine(Path.GetTempPath(), "gritstone-exe-tmp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            // HOME names a missing folder and TMPDIR points at the test's own, so a fallback
            // folder made by the child shows up in temp. The first run has --data-dir and must
            // leave temp empty.
            var env = new Dictionary<string, string> { ["HOME"] = "/no/such/home", ["XDG_DATA_HOME"] = "", ["TMPDIR"] = temp };
            var (code, output) = RunDll(Dll(), null, true, env, "--headless", "--frames", "3");
            Assert.Equal(0, code);
            Assert.DoesNotContain("the save is kept in", output);
            Assert.Empty(Directory.EnumerateFileSystemEntries(temp));

            // A folder of the game's name that others can write into is not used.
            var named = Path.Combine(temp, "gritstone-" + Environment.UserName);
            // The mode 0x1FF sets all nine permission bits, so group and others can write here.
            Directory.CreateDirectory(named);
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(named, (UnixFileMode)0x1FF);
            (code, output) = RunDll(Dll(), null, false, env, "--headless", "--frames", "3");
            Assert.Equal(0, code);
            // Exactly one other folder must have appeared; the save goes there and the shared one
            // stays empty.
            var made = Assert.Single(Directory.GetDirectories(temp), d => d != named);
            Assert.Contains($"the save is kept in '{made}', a new private folder, because '{named}' is not private", output);
            Assert.True(File.Exists(Path.Combine(made, "prefs.db")));
            Assert.Empty(Directory.EnumerateFileSystemEntries(named));
        }
        finally { Directory.Delete(temp, true); }
    }

    [Theory]
    [InlineData(0, "usage:", "--help")]
    [InlineData(0, "usage:", "-h")]
    [InlineData(2, "--frames", "--frames", "0")]
    [InlineData(2, "--headless", "--headless", "--screenshot", "x.png")]
    public void The_command_line_is_answered_before_the_game_starts(int code, string says, params string[] args)
    {
        // No server is expected at this display, and trying to open a window would give 3, so 0 or
        // 2 shows that the answer came first.
        var (exit, output) = Run(":4711", args);
        Assert.Equal(code, exit);
        Assert.Contains(says, output);
    }

    [Theory]
    [InlineData("no key is named 'Wiggle'", "--key", "10:Wiggle")]
    [InlineData("the key has no name", "--key", "10:")]
    [InlineData("expected FROM-TO", "--hold", "20-10:W")]
    [InlineData("expected FRAME:X,Y", "--click", "5:10")]
    [InlineData("left or right", "--drag", "1-5:0,0:10,10:middle")]
    [InlineData("--size", "--size", "10x10")]
    [InlineData("the tool's own", "--headless")]
    public void The_screenshot_tool_refuses_a_bad_script_with_a_message(string says, params string[] script)
    {
        var dll = Repo.Built(Path.Combine("tools", "Gritstone.Shots"), "Gritstone.Shots.dll");
        Assert.True(File.Exists(dll), $"the tool was not built: {dll}");
        // The output file and frame count are valid, which leaves the script as the reason for the
        // refusal.
        var (code, output) = RunDll(dll, ":4711", ["out.png", "30", .. script]);
        Assert.Equal(2, code);
        Assert.Contains(says, output);
        Assert.Contains("usage: Gritstone.Shots", output);
    }
}
