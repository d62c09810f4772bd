namespace Game;

/// <summary>
/// One side mission from its generation to its end. A value record: every hand-over is a copy, except the reward
/// bag, which all copies share.
/// </summary>
public struct OSMMissionInfo
{
    public OSMTypeMission ID;
    public OSMTypeMission TypeMission;
    public OSMIconMission icon;
    public int GiverID;
    public TimeSpan TargetTimer;
    public TimeSpan CurrentTimer;
    public int TargetCount;
    public int CurrentCount;
    public OSMTypeMissionMod TypeMissionMod;
    public bool IsTarget;
    public int Difficulty;
    public OSMReward? Reward;
    public OSMMissionState State;
    public string? Name, Description, AddInfo, Giver;

    public readonly bool Timed => TypeMissionMod == OSMTypeMissionMod.Timed;

    /// <summary>The part of the goal reached, 0..; 0 for a record without a goal.</summary>
    public readonly float Progress => TargetCount <= 0 ? 0f : (float)CurrentCount / TargetCount;
}
