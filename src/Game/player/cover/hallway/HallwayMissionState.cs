namespace Game;

/// <summary>Where a hallway mission stands: not offered, ready to start, being fought, won.</summary>
public enum HallwayMissionState
{
    UNAVAILABLE = 0,
    AVAILABLE = 1,
    PROCESS = 2,
    COMPLETE = 3,
}
