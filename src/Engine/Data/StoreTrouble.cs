namespace Engine;

/// <summary>What the player is to be told about the save: the run is not saved at all (the file could not be
/// opened), or a save failed.</summary>
public readonly record struct StoreTrouble(StoreProblem Problem, bool RunNotSaved);
