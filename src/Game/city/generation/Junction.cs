using System.Numerics;

namespace Game;

public sealed class Junction
{
    public int Id;
    public int I, J;
    public Vector3 Position;
    public GroundRect Surface;
    /// <summary>Segment per arm (0 north +Z, 1 east +X, 2 south, 3 west), -1 without one.</summary>
    public int[] Arms = [-1, -1, -1, -1];
    public int ArmCount => Arms.Count(a => a >= 0);
    public bool HasLights;
    /// <summary>The arm whose traffic stops at a sign (T junctions), -1 for none.</summary>
    public int StopArm = -1;
}
