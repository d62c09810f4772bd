using System.Numerics;

namespace Game;

/// <summary>Where one approach's traffic light stands, and the points it holds on red.</summary>
public sealed class TrafficLightPlace
{
    public int Junction;
    /// <summary>The approach's order around its junction (the light's child index in its group).</summary>
    public int Order;
    public Vector3 Position;
    /// <summary>Degrees about Y; the lamp faces the approaching traffic.</summary>
    public float Yaw;
    public List<TSPointReference> StopPoints = [];
}
