using Engine;

namespace Game;

/// <summary>A quest giver as the panel sees it; copied whole when handed on.</summary>
public struct OSMQuestGiverInfo
{
    public int ID;
    public Sprite? FaceImage;
    public float SecondsDelay;
    public DateTime BeginTimeDelay;
    public OSMMissionInfo MissionInfo;
    public OSMQuestGiverState State;
    public OSMTypeMission[] OSMMiniMissionList;

    /// <summary>The cooldown left at <paramref name="nowUtc"/>.</summary>
    public readonly TimeSpan CooldownLeft(DateTime nowUtc) => TimeSpan.FromSeconds(SecondsDelay) + (BeginTimeDelay - nowUtc);
}
