namespace Engine;

/// <summary>The store's ways to the clock and the disk; tests replace them.</summary>
internal sealed class StoreSeams
{
    public Action<TimeSpan> Sleep { get; init; } = Thread.Sleep;

    /// <summary>Called before each use of the file ("open", "save", "copy", "move"); a test throws here to fail it.</summary>
    public Action<string>? BeforeIo { get; init; }
}
