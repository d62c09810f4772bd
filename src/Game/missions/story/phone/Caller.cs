namespace Game;

/// <summary>A story character who wants to call the player: the name on the phone and the dialogue the call plays.</summary>
public sealed class Caller(string name)
{
    public readonly string npcName = name ?? "";
    public string[] dialogText = [];

    /// <summary>The call's dialogue key: mission index and dialogue index of the dialogue tables.</summary>
    public int ID, Part;

    public Action? StartTalkingEvent, EndTalkingEvent, RejectTalkingEvent;

    public string NpcName => npcName;

    public override string ToString() => "Caller " + npcName + " (" + ID + ", " + Part + ")";
}
