/*
 * Runs one story mission as a chain of parts, of which at most one is current. On start it shows
 * the black screen, waits for the end of the frame, takes the first entry of the mission tree and
 * calls InitMission, then StartMission. NextTask asks the mission info for the next part index,
 * makes that part from its template and starts it with this object as owner. A part reports back
 * through TaskComplete or TaskFail, which release it and call NextTask again; a negative index
 * leads to CompleteMission, which pays out and removes the mission.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Story mission 1: the escape chase, the drive to the checkpoint and the crane scene, one part at a time from the
/// mission tree's first mission, a failed part made again from its template, and the reward after the last.
/// </summary>
public sealed class QuestTutorMainN : Behaviour, IMission<MissionInfo>, ITaskProgress<QuestTutorMainN.GlobalData>
{
    public const int RewardMoney = 20000, RewardAmmo = 200;

    /// <summary>What the parts hand on to each other.</summary>
    public sealed class GlobalData
    {
        public AboutCar? PlayerCar;
        public SceneObject? Crane;
        public SceneObject? Container;
        public List<Transform> ContainerDoors = [];
    }

    public MissionInfo info = new();
    /// <summary>
    /// Index of the running part; -1 means none has started, so NextTask begins its search before
    /// index 0.
    /// </summary>
    public int curIDPart = -1;
    public ITask<QuestTutorMainN>? currentPart;
    /// <summary>
    /// InitMission renews this, but TaskFail does not, so a part made again still sees what was
    /// stored before it failed.
    /// </summary>
    public GlobalData Global = new();
    public IControllerMission? controller;

    /// <summary>The template path of the mission, from the mission tree's first mission.</summary>
    public static string TemplatePath
    {
        get
        {
            var t = StaticMissionData.MainTreeMissions.Table;
            return t.Count == 0 ? "" : StaticMissionData.PrefabsPrefix + t[0].Core.Data.InnerPath;
        }
    }

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        if (BlackColScr.Instance) BlackColScr.Instance!.Show(-1f, null, false);
        yield return new WaitForEndOfFrame();
        var table = StaticMissionData.MainTreeMissions.Table;
        if (table.Count == 0)
        {
            EditorDebugError.AnyError(typeof(QuestTutorMainN), "the mission tree has no first mission", true);
            yield break;
        }
        InitMission(table[0].Core, null);
        StartMission();
    }

    public void InitMission(MissionInfo info, IControllerMission? control)
    {
        this.info = info;
        controller = control;
        Global = new GlobalData();
        info.State = MissionState.Init;
    }

    public void OpenMission()
    {
        // Only a mission in Init or Block can open, so a second call while it runs does not start
        // the parts over.
        if (info.State is not (MissionState.Init or MissionState.Block)) return;
        info.State = MissionState.Open;
        StartMission();
    }

    public void CloseMission()
    {
        if (info.State == MissionState.Open) info.State = MissionState.Block;
    }

    public void StartMission()
    {
        if (QuestKosiliCtrl.I) QuestKosiliCtrl.I!.haveMission = true;
        curIDPart = -1;
        // From here a player's death goes through OnPreRespawnPlayer, until CompleteMission clears
        // the handler.
        if (WlkLifeCtrlN.I) WlkLifeCtrlN.I!.SetManualRespawnActions(OnPreRespawnPlayer, null, null);
        info.State = MissionState.Start;
        NextTask();
    }

    /// <summary>
    /// Makes and starts the part after curIDPart. A missing path or template, or an instance
    /// without the task component, is reported and ends the mission through CompleteMission, so the
    /// story is not left waiting on a part that never runs.
    /// </summary>
    public void NextTask()
    {
        curIDPart = info.NextPart(curIDPart);
        if (curIDPart < 0) { CompleteMission(); return; }
        if (!info.Data.GetPartPath(curIDPart, out var path))
        {
            EditorDebugError.AnyError(typeof(QuestTutorMainN), "ID " + curIDPart + " part not exist", true);
            CompleteMission();
            return;
        }
        var template = StaticMissionData.Get(path);
        var go = template.IsAlive() ? EngineObject.Instantiate(template!) : null;
        currentPart = go.IsAlive() ? go!.GetComponent<ITask<QuestTutorMainN>>() : null;
        if (currentPart is null)
        {
            EditorDebugError.ObjectIsNull(typeof(QuestTutorMainN), StaticMissionData.PrefabsPrefix + path, true);
            // The instance exists but has no task to release it later, so it is destroyed here.
            if (go.IsAlive()) EngineObject.Destroy(go!);
            CompleteMission();
            return;
        }
        currentPart.TaskStart(this);
    }

    public void TaskComplete() => MainIterator();

    public void MainIterator()
    {
        currentPart?.TaskRelease();
        currentPart = null;
        NextTask();
    }

    /// <summary>
    /// Steps the index back by one so that NextTask searches from before the failed part: a failure
    /// at 1 searches from 0, a failure at 0 from -1. At other indexes the call does nothing and the
    /// current part stays.
    /// </summary>
    public void TaskFail()
    {
        if (curIDPart == 1) curIDPart = 0;
        else if (curIDPart == 0) curIDPart = -1;
        else return;
        currentPart?.TaskRelease();
        currentPart = null;
        NextTask();
    }

    /// <summary>
    /// After the dying time: the part brings the player back when it restarts itself (the drive); otherwise the
    /// default death dialog and respawn revive him, so no death strands the player.
    /// </summary>
    public void OnPreRespawnPlayer()
    {
        if (currentPart is QuestTutorP2 p2) { p2.TaskBreak(); return; }
        currentPart?.TaskBreak();
        if (WlkLifeCtrlN.I) WlkLifeCtrlN.I!.UIDeathPlayer();
    }

    public void CompleteMission()
    {
        if (WlkLifeCtrlN.I) WlkLifeCtrlN.I!.SetManualRespawnActions(null, null, null);
        if (Global.PlayerCar.IsAlive()) EngineObject.Destroy(Global.PlayerCar!.SceneObject);
        EngineObject.Destroy(SceneObject);
        if (PlCtrl.I)
        {
            PlCtrl.I!.ControlMoney.Money += RewardMoney;
            PlCtrl.I.ControlWeapon.AddWeaponAllAmmo(RewardAmmo);
        }
        var story = QuestKosiliCtrl.I;
        // Without the story controller the reward is still paid, but no completion is recorded or
        // shown.
        if (!story) return;
        if (story!.MissionUI.IsAlive() && story.MissionUI!.Completed.IsAlive()) story.MissionUI.Completed!.Set(RewardMoney, RewardAmmo);
        story.COMPLETE_MISSION(1);
        story.haveMission = false;
    }

    public void FailMission() { }
    public void CancelMission() { }
    public void BreakMission() { }
}
