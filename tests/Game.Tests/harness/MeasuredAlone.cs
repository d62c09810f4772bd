namespace Game.Tests;

/// <summary>
/// Tests that count what the main thread allocates, or time the game in its window, run after the others, on their own: the
/// load and garbage collections of tests running beside them made such a count fail now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
