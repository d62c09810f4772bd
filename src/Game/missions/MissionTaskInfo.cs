namespace Game;

/// <summary>The running side mission as the pause screen's tasks tab shows it.</summary>
public struct MissionTaskInfo
{
    public int ID;
    public string? Name, Description, Timer, PercentProgress, Giver;
    public bool Timed;
    public int icon;
    public string[] Reward;
    public float Progress;
}
