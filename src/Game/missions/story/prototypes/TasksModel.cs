namespace Game;

/// <summary>One task of the task list's prototype.</summary>
public sealed class TasksModel
{
    public int ID;
    public string Description = "";
    public int Type;
    public int Reward;
    public bool isComplete;
    public int duration;
}
