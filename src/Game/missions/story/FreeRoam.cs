namespace Game;

/// <summary>
/// A world service: a world holding it starts no story mission by itself, as if story mission 1 had no template. The
/// test harness, the screenshot tool and the benchmarks run free roam this way unless they ask for the story, and the
/// tests that run the executable set <see cref="Variable"/>; the game never holds it, so a fresh save starts story
/// mission 1.
/// </summary>
public sealed class FreeRoam
{
    /// <summary>The executable's environment variable: "1" puts the service in its world.</summary>
    public const string Variable = "GRITSTONE_FREE_ROAM";
}
