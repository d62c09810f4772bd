using Engine;

namespace Game;

/// <summary>
/// For the boot benchmark: prints a line when the first frame of the game scene has run, then asks the game to quit.
/// Switched on by the GRITSTONE_BOOT_PROBE environment variable.
/// </summary>
public sealed class BootProbe(World world)
{
    public const string Variable = "GRITSTONE_BOOT_PROBE", Line = "boot-probe: first game frame";
    private bool gameAtStart, done;

    public static BootProbe? FromEnvironment(World world) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new BootProbe(world);

    /// <summary>Before the frame's tick: whether this frame runs the game scene.</summary>
    public void BeforeTick() => gameAtStart = world.Scenes.Active.BuildIndex == SceneLoadAnalytics.GameScene;

    /// <summary>After the frame (and its drawing).</summary>
    public void AfterFrame()
    {
        if (done || !gameAtStart) return;
        done = true;
        Console.Out.WriteLine(Line);
        Console.Out.Flush();
        world.RequestQuit();
    }
}
