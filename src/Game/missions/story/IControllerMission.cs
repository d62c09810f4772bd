namespace Game;

/// <summary>Opens and closes the story missions it owns; the registry closes them all while one story mission runs.</summary>
public interface IControllerMission
{
    event Action? MissionStart;
    event Action? MissionEnd;
    bool StartMission();
    void BreakMission();
    void Active(bool state);
}
