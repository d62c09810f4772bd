/*
 * Starts the built game as a child process and judges it by exit code, output and the save left on
 * disk. Seed writes a store with a known Money value, Run launches the game and collects its
 * output, and an optional callback acts while it is running. The tests that seed a value then open
 * a new store on the same folder, so they see what reached the disk. Each test has its own
 * temporary folder, removed in Dispose; some are skipped where the signal is ignored or a tmpfs
 * cannot be mounted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Framework;

/// <summary>The built game run as a player's launcher runs it: signals, a missing home folder, a save that cannot be written.</summary>
public class LauncherSaveTests : IDisposable
{
    private readonly string work = Path.Combine(Path.GetTempPath(), "gs-launch-" + Guid.NewGuid().ToString("N"));

    public LauncherSaveTests() => Directory.CreateDirectory(work);

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still in use, must not
        // turn a passed test into a failure.
        try { Directory.Delete(work, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Whether this process ignores the signal, read from the SigIgn mask of /proc/self/status.</summary>
    internal static bool IgnoredSignal(int signal) => IgnoredSignal(signal, File.Exists("/proc/self/status") ? File.ReadAllText("/proc/self/status") : "");

    /// <summary>
    /// Takes the status text as a parameter, so the parsing can be tested with made-up input. The
    /// mask is hexadecimal with signal n at bit n - 1: 0x4000 has bit 14 set, which is signal 15. A
    /// missing line or an unparsable mask gives false.
    /// </summary>
    internal static bool IgnoredSignal(int signal, string status)
    {
        foreach (var line in status.Split('\n'))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal)
                && ulong.TryParse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask))
                return (mask >> (signal - 1) & 1) != 0;
        return false;
    }

    [Theory]
    [InlineData("SigIgn:\t0000000000000001", 1, true)]
    [InlineData("SigIgn:\t0000000000000001", 3, false)]
    [InlineData("SigIgn:\t0000000000000004", 3, true)]
    [InlineData("Name:\tdotnet\nSigBlk:\t0000000000000004\nSigIgn:\t0000000000004000\n", 15, true)]
    [InlineData("SigIgn:\t0000000000000000", 1, false)]
    [InlineData("", 1, false)]
    public void An_ignored_signal_is_read_from_the_process_status(string status, int signal, bool ignored) =>
        Assert.Equal(ignored, IgnoredSignal(signal, status));

    private static string GameDll()
    {
        var dll = Repo.GameDll;
        Assert.True(File.Exists(dll), $"the game was not built: {dll}");
        return dll;
    }

    private static (int code, string output) Run(IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null, Action<Process>? meanwhile = null)
    {
        // UseShellExecute has to be off for the redirected streams and the environment changes to
        // work.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set before setUp runs, so a test can still override it.
        psi.Environment[FreeRoam.Variable] = "1";
        setUp?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start: a child that fills an unread pipe would block and
        // not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The finally block ends the whole process tree, so a failed assertion or a timeout leaves
        // no game running.
        try
        {
            meanwhile?.Invoke(p);
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) Assert.Fail("the game did not end within two minutes");
        }
        finally { if (!p.HasExited) p.Kill(true); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Returns the path of the store file, so a test can watch its write time or lock it.
    /// </summary>
    private string Seed(string data)
    {
        var store = new SqlitePreferenceStore(data);
        store.SetString("Money", "4321");
        store.Save();
        return store.FilePath;
    }

    [Theory]
    [InlineData(1)]  // SIGHUP
    [InlineData(3)]  // SIGQUIT
    [InlineData(15)] // SIGTERM
    public void A_signal_ends_the_run_with_the_quit_save(int signal)
    {
        // A child keeps the signals its parent ignores (nohup, some CI runners): the game would never hear this one.
        if (IgnoredSignal(signal)) Assert.Skip($"signal {signal} is ignored by this test run (started under nohup or a runner that ignores it), so the game would inherit that and never hear it");
        var data = Path.Combine(work, "data");
        var file = Seed(data);
        // The write time after seeding is the baseline: a later change means the game itself has
        // saved.
        var seeded = File.GetLastWriteTimeUtc(file);
        // The frame count is far beyond what the test waits for, so the signal is what ends the
        // run.
        var (code, output) = Run(["--headless", "--frames", "2000000000", "--data-dir", data], meanwhile: p =>
        {
            // Once the autosaves run the game is fully up.
            var until = DateTime.UtcNow.AddMinutes(1);
            while (File.GetLastWriteTimeUtc(file) == seeded && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.False(p.HasExited, "the game ended by itself");
            // kill returns 0 when the signal could be sent.
            Assert.Equal(0, kill(p.Id, signal));
        });
        Assert.True(code == 0, $"exit {code}\n{output}");
        var store = new SqlitePreferenceStore(data);
        Assert.Equal("4321", store.GetString("Money"));
        // Seed does not write VersionGame, so its presence shows that the game's own data reached
        // the file.
        Assert.True(store.HasKey("VersionGame"));
        Assert.Single(SaveFiles(data));
    }

    [Fact]
    public void A_missing_home_folder_puts_the_save_under_the_temp_folder_never_the_working_one()
    {
        var cwd = Directory.CreateDirectory(Path.Combine(work, "cwd")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(work, "tmp")).FullName;
        var (code, output) = Run(["--headless", "--frames", "1"], psi =>
        {
            psi.WorkingDirectory = cwd;
            // HOME names a folder that is not created, and XDG_DATA_HOME is removed so that it
            // cannot offer another place; TMPDIR then makes the fallback folder one the test can
            // inspect.
            psi.Environment["HOME"] = Path.Combine(work, "no-such-home");
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment["TMPDIR"] = temp;
        });
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        var folder = Assert.Single(Directory.GetDirectories(temp, "gritstone-*"));
        Assert.True(File.Exists(Path.Combine(folder, SqlitePreferenceStore.FileName)));
        Assert.Contains("does not exist", output);
    }

    [Fact]
    public void A_store_locked_at_start_is_told_at_once_left_whole_and_the_run_exits_non_zero()
    {
        var data = Path.Combine(work, "data");
        var file = Seed(data);
        // Without pooling, Close really ends the connection and with it the lock.
        using var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        // The transaction stays open after the command, so the exclusive lock lasts for the whole
        // run.
        using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
        var (code, output) = Run(["--headless", "--frames", "700", "--data-dir", data]);
        // Released before the checks, as reading Money back needs access to the file.
        holder.Close();
        Assert.True(code == 4, $"exit {code}\n{output}");
        Assert.Contains("trying again", output);
        Assert.Contains("progress in this run will not be saved", output);
        Assert.Equal("4321", new SqlitePreferenceStore(data).GetString("Money"));
        Assert.Single(SaveFiles(data));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_once_and_the_run_exits_non_zero()
    {
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        if (!Mount("-t", "tmpfs", "-o", "size=1m", "tmpfs", data))
            Assert.Skip("no tmpfs can be mounted here (not root?); the store tests cover a failing save through its seam");
        // The folder is unmounted in the finally block, since Dispose could not delete it while it
        // is a mount point.
        try
        {
            // Seeding has to come before the read-only remount, which would refuse this write too.
            Seed(data);
            Assert.True(Mount("-o", "remount,ro", data));
            var (code, output) = Run(["--headless", "--frames", "2000", "--data-dir", data]);
            Assert.True(code == 4, $"exit {code}\n{output}");
            Assert.Single(output.Split('\n'), l => l.Contains("saving to"));
            Assert.Equal("4321", new SqlitePreferenceStore(data).GetString("Money"));
        }
        finally { Mount("-u", data); }
    }

    /// <summary>
    /// Chooses the program by the first argument: -u runs umount with the rest, anything else goes
    /// to mount unchanged. Gives false on a non-zero exit code or when the program cannot be
    /// started, so a test can skip instead of failing.
    /// </summary>
    private static bool Mount(params string[] args)
    {
        bool unmount = args[0] == "-u";
        var psi = new ProcessStartInfo(unmount ? "umount" : "mount") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in unmount ? args[1..] : args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    // The save is the folder's one file beside the analytics log a new player's tutorial writes.
    private static string[] SaveFiles(string data) =>
        Directory.GetFiles(data).Where(f => Path.GetFileName(f) != JsonLinesAnalyticsSink.FileName).ToArray();
}
