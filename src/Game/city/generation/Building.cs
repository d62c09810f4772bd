/*
 * Plain mutable data for one building; Site starts as None, the enum's zero value.
 */
using System.Numerics;

namespace Game;

public sealed class Building
{
    public int Id;
    public int Block;
    public GroundRect Footprint;
    public float Height;
    public Vector4 Color;
    public BuildingSiteKind Site;
}
