using System.Numerics;

namespace Game;

/// <summary>A place the shops and the house stand: the building, its door on the pavement and the drive-in point.</summary>
public sealed class BuildingSite
{
    public BuildingSiteKind Kind;
    public int Building;
    public Vector3 Entrance;
    /// <summary>Degrees about Y; the site's front faces this way (towards its road).</summary>
    public float Yaw;
    /// <summary>Where a car waits in front of it (shops with cars, the garage, the paint shop).</summary>
    public Vector3 DriveIn;
    /// <summary>The middle of the site's floor, where its inside is laid out (the hallway's corridor).</summary>
    public Vector3 Inside;
    /// <summary>Kept free of furniture in front of the building.</summary>
    public GroundRect Forecourt;
}
