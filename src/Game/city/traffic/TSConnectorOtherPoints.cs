namespace Game;

/// <summary>The address of a crossing point: point <c>pointIndex</c> of connector <c>connector</c> of lane <c>lane</c>.</summary>
public sealed class TSConnectorOtherPoints
{
    public int lane = -1;
    public int connector = -1;
    public int pointIndex = -1;
}
