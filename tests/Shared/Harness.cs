using Engine;

namespace Gritstone.Testing;

/// <summary>
/// The part every test rig shares: a fresh world made current on this thread, a headless host, a fault watch,
/// the clock seams (seeded random, wall clock), and one dispose that tears it down and then fails on faults
/// nobody declared. Rigs build one with <see cref="Harness.Build"/> and add their own scene on top.
/// </summary>
public sealed class Harness : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public FaultWatch Faults { get; }
    public ClockState Clock => World.Clock;

    private readonly List<Action> cleanups;
    private bool disposed;

    internal Harness(HarnessBuilder b)
    {
        World = new World();
        World.MakeCurrent();
        Faults = new FaultWatch(World);
        if (b.seed is { } seed) Application.Random = new Random(seed);
        if (b.wall is { } wall) WallClock.Source = wall;
        if (b.freshDevices)
        {
            Input.Reset();
            Screen.Reset();
        }
        Host = new HeadlessHost(World, b.frameSeconds);
        cleanups = [.. b.cleanups];
        if (b.freshDevices) cleanups.Add(() => { Input.Reset(); Screen.Reset(); });
        try { foreach (var s in b.setUps) s(World); }
        catch { Dispose(); throw; }
    }

    public static HarnessBuilder Build() => new();

    public void ExpectReport(string substring) => Faults.ExpectReport(substring);
    public void ExpectError(string substring) => Faults.ExpectError(substring);

    public int Frames(int n) => Host.Run(n);

    /// <summary>
    /// Runs frames (the host's, or <paramref name="frame"/>, which must run exactly one) until <paramref name="what"/>
    /// holds, for at most this many seconds of host frames. Fails with <paramref name="what"/> as the message, and
    /// the texts showing on screen at the end. Returns the frames it took.
    /// </summary>
    public int Until(string what, Func<bool> condition, double seconds, Action? frame = null)
    {
        int max = (int)Math.Ceiling(seconds / Host.FrameSeconds - 1e-9);
        for (int i = 0; ; i++)
        {
            if (condition()) return i;
            if (i == max || World.QuitRequested) break;
            if (frame is null) Host.Frame(); else frame();
        }
        Assert.Fail(FailureText(what, $"not within {seconds:0.##} s"));
        return -1;
    }

    /// <summary>"what (why)" and the texts showing on screen, for a step that failed.</summary>
    public string FailureText(string what, string why)
    {
        var texts = ShownTexts(10);
        return $"{what} ({why})" + (texts.Count == 0 ? "" : Environment.NewLine + "on screen: " + string.Join(" | ", texts));
    }

    /// <summary>
    /// The last texts drawn now, each once: canvases in their drawing order, then the world's, so the end of the
    /// list is what lies on top.
    /// </summary>
    public List<string> ShownTexts(int most)
    {
        World.MakeCurrent();
        var shown = SceneObject.FindObjectsOfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Color.A > 0 && !string.IsNullOrWhiteSpace(t.Content))
            .OrderBy(t => t.Canvas?.SortingOrder ?? 0) // stable: within a canvas, drawn in hierarchy order
            .Select(t => t.Content.Trim()).ToList();
        foreach (var t in SceneObject.FindObjectsOfType<TextMesh>())
            if (t.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Text)) shown.Add(t.Text.Trim());
        var distinct = shown.Distinct().ToList();
        return distinct.Count <= most ? distinct : distinct.GetRange(distinct.Count - most, most);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Faults.Dispose();
        World.Dispose();
        for (int i = cleanups.Count - 1; i >= 0; i--) cleanups[i]();
        Faults.Verify();
    }
}

/// <summary>What a rig asks of its <see cref="Harness"/>.</summary>
public sealed class HarnessBuilder
{
    internal double frameSeconds = 1.0 / 60.0;
    internal int? seed;
    internal IWallClock? wall;
    internal bool freshDevices;
    internal readonly List<Action<World>> setUps = [];
    internal readonly List<Action> cleanups = [];

    /// <summary>The host's fixed frame time (1/60 s unless set).</summary>
    public HarnessBuilder FrameSeconds(double seconds) { frameSeconds = seconds; return this; }

    /// <summary>Seeds the world's random source, so a scene plays the same every run.</summary>
    public HarnessBuilder Seed(int value) { seed = value; return this; }

    /// <summary>Fixes the wall clock the world reads (dates, days away).</summary>
    public HarnessBuilder Wall(IWallClock clock) { wall = clock; return this; }

    /// <summary>Input and screen fresh at the start and again after the world is gone.</summary>
    public HarnessBuilder FreshDevices() { freshDevices = true; return this; }

    /// <summary>Runs on the new world before the harness is handed back (services, scene objects).</summary>
    public HarnessBuilder With(Action<World> setUp) { setUps.Add(setUp); return this; }

    /// <summary>Runs after the world is disposed, in reverse order of declaration, before the fault check.</summary>
    public HarnessBuilder OnDispose(Action cleanup) { cleanups.Add(cleanup); return this; }

    public Harness Create() => new(this);
}
