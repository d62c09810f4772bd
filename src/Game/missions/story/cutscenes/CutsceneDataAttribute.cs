namespace Game;

/// <summary>
/// Names a cutscene's step file and what the cutscene's code counts on in it: the signals of each step, the actors in
/// order with the number of moves the code runs for each, and the number of camera moves. The lint holds the file to it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CutsceneDataAttribute(string path) : Attribute
{
    /// <summary>The step file under assets/ without ".json".</summary>
    public string Path { get; } = path;
    public int[] Steps { get; init; } = [];
    public string[] Actors { get; init; } = [];
    public int[] Moves { get; init; } = [];
    public int CameraMoves { get; init; }
}
