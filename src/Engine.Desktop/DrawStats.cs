namespace Engine.Desktop;

/// <summary>What a frame's cameras drew: draw calls, instances, triangles and the seconds spent gathering them.</summary>
public readonly record struct DrawStats(int DrawCalls, int Instances, int Triangles, double GatherSeconds);

/// <summary>
/// Where a frame's time went, in seconds: reading the devices, the world's tick, the cameras (gathering and handing
/// the meshes to the driver), the canvases, and presenting (the driver finishing the frame and the swap).
/// </summary>
public readonly record struct FrameSplit(double Input, double Tick, double Scene, double Canvas, double Present);
