namespace Game;

/// <summary>One step of a light's cycle.</summary>
public sealed class TSLight
{
    public TrafficLightType lightType = TrafficLightType.Red;
    public float lightTime = 20f;
}
