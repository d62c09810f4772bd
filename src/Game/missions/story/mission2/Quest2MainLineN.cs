using Engine;

namespace Game;

/// <summary>
/// Story mission 2's controller. The story progress makes it from its template when Zed's call has been talked through
/// and calls <see cref="InitMission"/>. For now it only makes the data its parts will share: its start point, parts and
/// reward come with the mission itself, so it does not yet claim the running-mission flag, which nothing would clear.
/// </summary>
public sealed class Quest2MainLineN : Behaviour
{
    public const string TemplatePath = StaticMissionData.PrefabsPrefix + "Mission2/Mission2Main";

    /// <summary>What the parts hand on to each other.</summary>
    public sealed class GlobalData
    {
        public CharAbout? Z;
        public CharAbout? Tommy;
        public AboutCar? CarTommy;
    }

    public int partID;
    public GlobalData? Global;

    public void InitMission()
    {
        partID = 0;
        Global = new GlobalData();
    }

    public void StartMission() => InitMission();
}
