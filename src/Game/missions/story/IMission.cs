namespace Game;

/// <summary>A story mission: owns its parts and drives them one after another.</summary>
public interface IMission<T>
{
    void InitMission(T info, IControllerMission? control);
    void OpenMission();
    void CloseMission();
    void StartMission();
    void CompleteMission();
    void FailMission();
    void CancelMission();
}
