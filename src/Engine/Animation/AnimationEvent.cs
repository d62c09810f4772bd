namespace Engine;

/// <summary>An event in a clip: a receiver method called by name on the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, object? Parameter = null);
