namespace Game;

[NotPlaced("a manager of story missions the game does not have; the story progress creates them directly")]
public interface IMissionManager
{
    bool StartMission();
}
