using Engine;

namespace Game;

/// <summary>Does nothing; scene data still refer to it.</summary>
public sealed class UIControlViewer : Behaviour
{
    private static readonly WorldStatic<UIControlViewer?> instSlot = new();
    public static UIControlViewer? inst { get => instSlot.Value; set => instSlot.Value = value; }

    protected override void Awake() => inst = this;

    public void OnClickCarEnterButton() { }
    public void GetOutCar() { }
    public void OnActivityCar(bool state) { }
    public void ReloadMiniMissionButton() { }
    public void StartCarMiniMission() { }
    public void StopCarMiniMission() { }
}
