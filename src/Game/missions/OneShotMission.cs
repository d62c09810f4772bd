namespace Game;

/// <summary>How the hub drives the running side mission.</summary>
public interface OneShotMission
{
    OSMMissionInfo Info { get; }
    event Action? Change;
    event Action? ChangeState;
    void StartMission();
    void CancelMission();
}
