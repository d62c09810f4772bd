/*
 * Reads UTC time through a replaceable source held per world, created as SystemWallClock.
 */
namespace Engine;

public static class WallClock
{
    private static readonly WorldStatic<IWallClock> source = new(() => new SystemWallClock());

    public static IWallClock Source { get => source.Value; set => source.Value = value; }
    public static DateTime UtcNow => Source.UtcNow;
}
