using Engine;

namespace Game;

/// <summary>A district's area (the gangs' turf).</summary>
public sealed class CityDistrict : Behaviour
{
    public int Id;
    public GroundRect Area;
}
