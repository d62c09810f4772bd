namespace Game.Tests.Playthrough;

/// <summary>
/// The data folders the stages of the playthrough leave behind, so each stage's test starts the game again on the
/// save the stage before it wrote (playing that stage first when its test has not run yet). One fixture for the
/// stage tests of a class: they run one after another.
/// </summary>
public sealed class PlaythroughSaves : IDisposable
{
    /// <summary>A folder with the save a stage left, the wall clock's moment at its quit and what the game held then.</summary>
    public sealed record Save(string Folder, DateTime Wall, SavedState State);

    private readonly string root = Path.Combine(Path.GetTempPath(), "gritstone-play-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, Save> saves = [];
    private readonly Dictionary<string, Exception> failed = [];

    /// <summary>The moment the first start's wall clock shows.</summary>
    public static readonly DateTime FirstWall = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Plays a stage on a copy of its predecessor's save (a fresh folder for the first), then quits; returns the save
    /// it left. A stage that failed once fails again at once, naming the first failure.
    /// </summary>
    public Save Play(PlayStage stage)
    {
        if (saves.TryGetValue(stage.Name, out var done)) return done;
        if (failed.TryGetValue(stage.Name, out var e)) throw new InvalidOperationException($"stage \"{stage.Name}\" failed before", e);
        var before = stage.After is { } after ? Play(after) : null;
        var folder = Path.Combine(root, stage.Name.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        if (before is not null) foreach (var f in Directory.GetFiles(before.Folder)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        try
        {
            stage.BeforeBoot?.Invoke(folder);
            var wall = new PlayWall(before?.Wall ?? FirstWall);
            SavedState state;
            using (var p = new Playthrough(folder, wall, seed: stage.Seed))
            {
                stage.Play(p);
                p.Step("quit", q => q.Quit());
                state = p.LastState ?? throw new InvalidOperationException("the stage read no state before its quit");
            }
            return saves[stage.Name] = new Save(folder, wall.UtcNow, state);
        }
        catch (Exception x)
        {
            failed[stage.Name] = x;
            throw;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One stage of the playthrough: what it plays on one start of the game, after which stage.</summary>
/// <param name="BeforeBoot">what is done to the save's folder before the start (stand-ins for steps still to come)</param>
public sealed record PlayStage(string Name, PlayStage? After, Action<Playthrough> Play, int Seed = 1, Action<string>? BeforeBoot = null);
