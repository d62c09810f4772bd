using Engine;
using Gritstone.Testing;

namespace Game.Tests.Framework;

/// <summary>A store that counts disk writes and records the order of key writes.</summary>
public sealed class CountingStore : MemoryPreferenceStore
{
    public int Saves;
    public List<string> Ops { get; } = [];

    public override void Save() => Saves++;
    public override void SetString(string key, string value) { Ops.Add("set " + key); base.SetString(key, value); }
    public override string GetString(string key, string defaultValue = "") { Ops.Add("get " + key); return base.GetString(key, defaultValue); }
}

/// <summary>
/// One run of the game on a headless host, with in-memory services. The game scene builds the small city
/// (<see cref="CitySize.Small"/>) unless the test asks for the full one. A report or error line the test did
/// not declare (<see cref="ExpectReport"/>, <see cref="ExpectError"/>) fails it at the end.
/// </summary>
public sealed class GameRun : IDisposable
{
    public Harness Harness { get; }
    public World World => Harness.World;
    public HeadlessHost Host => Harness.Host;
    public IPreferenceStore Store { get; }
    public MemoryAnalyticsSink Analytics { get; } = new();
    public RecordingAdHost Ads { get; } = new();
    public List<string> Reports { get; } = [];
    public FaultWatch Faults => Harness.Faults;
    public int GameSceneLoads { get; private set; }
    public int MenuSceneLoads { get; private set; }

    /// <param name="freshDevices">input and screen reset before the run and again after it</param>
    /// <param name="story">a fresh save starts story mission 1 as in the game; otherwise no story mission starts by itself</param>
    public GameRun(IPreferenceStore? store = null, bool boot = true, bool fullCity = false, bool freshDevices = false, bool story = false)
    {
        Store = store ?? new CountingStore();
        Action<string> onReport = Reports.Add;
        // A fixed seed, so a scene test plays the same game every run.
        var build = Harness.Build().Seed(1);
        if (freshDevices) build.FreshDevices();
        Harness = build.With(world =>
        {
            world.Services.Set(Store);
            if (!story) world.Services.Set(new FreeRoam());
            if (!fullCity) world.Services.Set(CitySize.Small);
            world.Services.Set<IAnalyticsSink>(Analytics);
            world.Services.Set<IAdHost>(Ads);
            world.Services.Set<INavMeshBaker>(SharedNavBakes.Instance);
            world.Scenes.SceneLoaded += s =>
            {
                if (s.BuildIndex == 2) GameSceneLoads++;
                if (s.BuildIndex == 1) MenuSceneLoads++;
            };
            EditorDebugError.Reported += onReport;
        }).OnDispose(() => EditorDebugError.Reported -= onReport).Create();
        if (boot) GameEntry.Install(World);
    }

    public CountingStore Counting => (CountingStore)Store;

    public bool InGameScene => World.Scenes.Active.BuildIndex == 2 && GameController.Instance;

    /// <summary>A run on the game scene at the HUD's reference size, 1280×720, with input and screen fresh.</summary>
    public static GameRun ToGameAtHudSize(bool fullCity = false)
    {
        var run = new GameRun(fullCity: fullCity, freshDevices: true);
        Screen.Width = 1280;
        Screen.Height = 720;
        try { run.RunToGame(); }
        catch { run.Dispose(); throw; }
        return run;
    }

    /// <summary>Runs until the game scene is up and has started.</summary>
    public void RunToGame(int maxFrames = 200)
    {
        Until("the game scene is reached", () => InGameScene, maxFrames * Host.FrameSeconds);
        Host.Frame();
    }

    public void Frames(int n) => Host.Run(n);

    /// <summary>A key pressed for one frame and let go the next, as a player taps it.</summary>
    public void TapKey(KeyCode key)
    {
        Input.BeginFrame();
        Input.SetKey(key, true);
        Frames(1);
        Input.BeginFrame();
        Input.SetKey(key, false);
        Frames(1);
        // the headless host begins no input frame of its own: the release would be read again every frame
        Input.BeginFrame();
    }

    public void ExpectReport(string substring) => Faults.ExpectReport(substring);
    public void ExpectError(string substring) => Faults.ExpectError(substring);

    /// <summary>Plays frames until <paramref name="what"/> holds, failing with its name (see <see cref="Harness.Until"/>).</summary>
    public int Until(string what, Func<bool> condition, double seconds, Action? frame = null) => Harness.Until(what, condition, seconds, frame);

    public void Dispose() => Harness.Dispose();
}
