/*
 * Registers itself as the world's instance on waking and offers methods with empty bodies, so
 * calls to them change nothing.
 */
using Engine;

namespace Game;

/// <summary>Does nothing; scene data still refer to it.</summary>
[NotPlaced("a marker kept for scene data nothing loads")]
public sealed class UIControlViewer : Behaviour
{
    /// <summary>
    /// Null until an object with this component wakes, so callers must check it.
    /// </summary>
    public static UIControlViewer? inst { get => WorldSingleton<UIControlViewer>.Value; set => WorldSingleton<UIControlViewer>.Value = value; }

    protected override void Awake() => inst = this;

    public void OnClickCarEnterButton() { }
    public void GetOutCar() { }
    public void OnActivityCar(bool state) { }
    public void ReloadMiniMissionButton() { }
    public void StartCarMiniMission() { }
    public void StopCarMiniMission() { }
}
