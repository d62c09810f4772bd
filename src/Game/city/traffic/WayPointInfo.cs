using Engine;

namespace Game;

/// <summary>Marks one point of a route where it was laid out: its speed limit and whether the track ends there.</summary>
[NotPlaced("the story missions' routes, which come with the story missions")]
public sealed class WayPointInfo : Behaviour
{
    public float maxSpeed;
    public bool trackEnd;
}
