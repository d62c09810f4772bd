using Engine;

namespace Game;

/// <summary>The place of one traffic light: its order in its junction and the points it holds on red.</summary>
public sealed class TrafficLightSpot : Behaviour
{
    public TrafficLightPlace Place = new();
}
