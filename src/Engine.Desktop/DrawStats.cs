namespace Engine.Desktop;

/// <summary>What a frame's cameras drew: draw calls, instances, triangles and the seconds spent gathering them.</summary>
public readonly record struct DrawStats(int DrawCalls, int Instances, int Triangles, double GatherSeconds);
