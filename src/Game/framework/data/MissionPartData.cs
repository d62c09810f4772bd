namespace Game;

public sealed class MissionPartData
{
    public int ID;
    public string InnerPath = "";
}
