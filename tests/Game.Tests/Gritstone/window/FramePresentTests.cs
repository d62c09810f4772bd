using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Game.Tests.Window;

/// <summary>
/// The built game in a window under a virtual X server, on the game scene with the minimap drawing into its texture:
/// each frame is presented once, the clock gets the time the frames took, and the window's close request is heard.
/// They time the game, so they run alone.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class FramePresentTests
{
    [Fact]
    public void The_window_backend_presents_a_frame_in_one_place_only()
    {
        var root = new DirectoryInfo(Repo.Root);
        var calls = Directory.EnumerateFiles(Path.Combine(root.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadAllLines(f).Select((l, i) => (f, i, l)))
            .Where(x => x.l.Contains("EndDrawing(") || x.l.Contains("SwapScreenBuffer(") || x.l.Contains("PollInputEvents("))
            .Select(x => $"{Path.GetRelativePath(root.FullName, x.f)}:{x.i + 1}")
            .ToList();
        Assert.Equal(["src/Engine.Desktop/DesktopHost.cs"], calls.Select(c => c[..c.LastIndexOf(':')]).ToList());
    }

    [Fact]
    public async Task Each_frame_with_the_minimap_is_presented_once_and_the_clock_gets_the_time_the_frames_took()
    {
        using var game = GameWindow.Start(probeSeconds: 10);
        Assert.NotNull(await game.WaitForLine("frame-probe: game scene", TimeSpan.FromMinutes(1)));
        var line = await game.WaitForLine("frame-probe: frames=", TimeSpan.FromSeconds(40));
        Assert.True(line is not null, "no figures\n" + game.Output);
        TestContext.Current.TestOutputHelper?.WriteLine(line!);
        var f = line!.Split(' ').Where(p => p.Contains('=')).ToDictionary(p => p[..p.IndexOf('=')], p => double.Parse(p[(p.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
        Assert.Equal(1.0, f["time_scale"]);
        Assert.True(f["frames"] > 60, line);
        Assert.True(f["presented"] == f["frames"], line);
        // What a frame took over the clock's longest step is not game time by design; the rest is, to the millisecond.
        Assert.True(Math.Abs(f["game_s"] + f["over_cap_s"] - f["measured_s"]) < 0.02, line);
        Assert.True(await game.Exit(TimeSpan.FromSeconds(20)) == 0, game.Output);
    }

    // Twenty trials in all, four games at once in each row.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    public async Task A_close_request_ends_the_game_with_its_save_within_a_second_every_time(int first)
    {
        const int Trials = 4, AtOnce = 4;
        var failures = new ConcurrentBag<string>();
        var took = new ConcurrentBag<double>();
        using var slots = new SemaphoreSlim(AtOnce);
        await Task.WhenAll(Enumerable.Range(first, Trials).Select(async i =>
        {
            await slots.WaitAsync(TestContext.Current.CancellationToken);
            try
            {
                using var game = GameWindow.Start(probeSeconds: 0);
                if (await game.WaitForLine("frame-probe: game scene", TimeSpan.FromMinutes(2)) is null) { failures.Add($"{i}: no game scene\n{game.Output}"); return; }
                // Five seconds of play first, so the close comes in the middle of a running game: in its first seconds a
                // frame of the debug build can take a second (code still compiled, the city still settling), and the request
                // is seen at the end of the frame it comes in.
                await Task.Delay(5000 + 60 * i, TestContext.Current.CancellationToken);
                var asked = Stopwatch.StartNew();
                if (!game.RequestClose()) { failures.Add($"{i}: the window was not found"); return; }
                // The game has ended with its save once it says so; the process's teardown after that is the system's.
                bool saved = await game.WaitForLine("frame-probe: saved", TimeSpan.FromSeconds(5)) is not null;
                double s = asked.Elapsed.TotalSeconds;
                took.Add(s);
                var exit = await game.WaitForLine("game-exit=", TimeSpan.FromSeconds(5));
                if (exit is null) failures.Add($"{i}: still running 5 s after the close request\n{game.Output}");
                else if (exit != "game-exit=0") failures.Add($"{i}: {exit}\n{game.Output}");
                else if (!saved || s > 1.0) failures.Add($"{i}: ended {s:F2} s after the close request");
                else if (!game.SaveHolds("Money", "PlayerHealth")) failures.Add($"{i}: the save was not written");
            }
            finally { slots.Release(); }
        }));
        string times = string.Join(", ", took.Order().Select(t => t.ToString("F2", CultureInfo.InvariantCulture)));
        TestContext.Current.TestOutputHelper?.WriteLine($"seconds from the close request to the end: {times}");
        Assert.True(failures.IsEmpty, $"{failures.Count} of {Trials} failed (took {times} s):\n" + string.Join("\n", failures));
    }
}

/// <summary>The built game run by xvfb-run, with the frame probe on, its output read line by line.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process process;
    private readonly string work;
    private readonly List<string> lines = [];
    private readonly SemaphoreSlim arrived = new(0);
    private string? display;

    private GameWindow(Process process, string work)
    {
        this.process = process;
        this.work = work;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The last lines the game and the server wrote (the sound library's complaints left out).</summary>
    public string Output { get { lock (lines) return string.Join("\n", lines.Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).TakeLast(12)); } }

    public static GameWindow Start(double probeSeconds)
    {
        var xvfb = WindowRun.Xvfb();
        var dll = Repo.GameDll;
        Assert.True(File.Exists(dll), $"the game was not built: {dll}");
        var work = Path.Combine(Path.GetTempPath(), "gritstone-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // The server takes any client (-ac), so the test can send the window its close request; the shell tells the
        // display's name, and when the game itself has ended, before the server is taken down.
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in WindowRun.FreeDisplay("-ac -screen 0 1280x720x24").Concat(new[] { "sh", "-c", "echo \"display=$DISPLAY\"; \"$@\"; echo \"game-exit=$?\"", "sh",
                     "dotnet", dll, "--data-dir", Path.Combine(work, "data") }))
            psi.ArgumentList.Add(a);
        psi.Environment["GRITSTONE_FRAME_PROBE"] = probeSeconds.ToString(CultureInfo.InvariantCulture);
        psi.Environment[FreeRoam.Variable] = "1";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return new GameWindow(Process.Start(psi)!, work);
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            if (line.StartsWith("display=", StringComparison.Ordinal)) display = line["display=".Length..];
        }
        arrived.Release();
    }

    /// <summary>The first line that starts with <paramref name="start"/>, waiting for it up to <paramref name="within"/>.</summary>
    public async Task<string?> WaitForLine(string start, TimeSpan within)
    {
        var until = Stopwatch.StartNew();
        while (true)
        {
            lock (lines)
                foreach (var l in lines)
                    if (l.StartsWith(start, StringComparison.Ordinal)) return l;
            var left = within - until.Elapsed;
            if (left <= TimeSpan.Zero || process.HasExited && !await arrived.WaitAsync(200)) return null;
            await arrived.WaitAsync(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
        }
    }

    public async Task<int> Exit(TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        try { await process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { return -1; }
        return process.ExitCode;
    }

    /// <summary>Sends the game's window the window manager's close request, as its close box does.</summary>
    public bool RequestClose()
    {
        string? name;
        lock (lines) name = display;
        return name is not null && X11.SendClose(name, "Gritstone");
    }

    /// <summary>Whether the save in the game's data folder holds each of the keys.</summary>
    public bool SaveHolds(params string[] keys)
    {
        var file = Path.Combine(work, "data", "prefs.db");
        if (!File.Exists(file)) return false;
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        foreach (var k in keys)
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT COUNT(*) FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", k);
            if (Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return false;
        }
        return true;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
        process.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }


}

/// <summary>Just enough of the X client library to send a top-level window WM_DELETE_WINDOW.</summary>
internal static class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [DllImport(Lib)] private static extern nint XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Lib)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Lib)] private static extern int XFetchName(nint display, nuint window, out nint name);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);
    [DllImport(Lib)] private static extern int XFlush(nint display);

    public static bool SendClose(string displayName, string title)
    {
        nint d = XOpenDisplay(displayName);
        if (d == 0) return false;
        try
        {
            if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out nint children, out uint count) == 0) return false;
            var windows = new nuint[count];
            for (int i = 0; i < count; i++) windows[i] = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            if (children != 0) XFree(children);
            int sent = 0;
            foreach (var w in windows)
            {
                if (XFetchName(d, w, out nint name) == 0 || name == 0) continue;
                string? n = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (n != title) continue;
                var e = new ClientMessageEvent
                {
                    Type = ClientMessage, Display = d, Window = w, Format = 32,
                    MessageType = XInternAtom(d, "WM_PROTOCOLS", 0), Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
                };
                if (XSendEvent(d, w, 0, 0, ref e) != 0) sent++;
            }
            XFlush(d);
            return sent > 0;
        }
        finally { XCloseDisplay(d); }
    }
}
