/*
 * Plays the mission's last stretch as two cutscenes with a fight between them, each step started
 * by the end event of the one before. Control goes from StartMission to OnEndCutScene1, which
 * starts the fight, then to OnEndShootout and OnEndCutScene2, which reports the whole mission
 * complete. If a cutscene or the fight is missing, its end handler is called directly, so the
 * mission can still finish. The characters and Tommy's car come from the manager's Global, which
 * parts 1 and 2 fill.
 */
using Engine;

namespace Game;

/// <summary>
/// Story mission 2, part 3: cutscene 2 (Tommy's arrival), the hallway fight, cutscene 3 (Tommy's end); then the player
/// at the end pose beside a fresh car and the mission's completion. The part's object stands at the city's hallway
/// fight, so its poses are the fight's own.
/// </summary>
public sealed class Quest2part3 : Behaviour, ITask<Quest2MainLineN>
{
    public const int RewardCarId = 7;

    public CutSceneM2_2? CutScene1;
    public CutSceneM2_3? CutScene2;
    public CoverSysReworkedN? CoverSystem;
    public TestHallwayController? Shootout;
    public Transform? PlayerEndPos, CarRespawn, Misc;
    public Quest2MainLineN? ctrlMngr;
    /// <summary>The reward car, once made.</summary>
    public SceneObject? RewardCar;

    /// <summary>
    /// Kept so that OnDestroy can detach from the same fight that was hooked.
    /// </summary>
    private HWquest? fight;

    public void TaskStart(Quest2MainLineN task)
    {
        ctrlMngr = task;
        StartMission();
    }

    public void StartMission()
    {
        SceneObject.SetActive(true);
        if (!Shootout.IsAlive()) Shootout = TestHallwayController.I;
        // An assigned cover system wins, then the shootout's own, then the global instance.
        if (!CoverSystem.IsAlive()) CoverSystem = Shootout.IsAlive() && Shootout!.newCoverSystem.IsAlive() ? Shootout.newCoverSystem : CoverSysReworkedN.Instance;
        // The part stands where the city put the fight.
        var at = Shootout.IsAlive() && Shootout!.Missions.Length > 0 && Shootout.Missions[0].IsAlive() ? Shootout.Missions[0]!.Transform : null;
        // Has to happen before the cutscene starts, so that everything parented to this object is
        // already in place.
        if (at is not null) Transform.SetPositionAndRotation(at.Position, at.Rotation);
        var global = ctrlMngr.IsAlive() ? ctrlMngr!.Global : null;
        if (!CutScene1.IsAlive())
        {
            OnEndCutScene1();
            return;
        }
        // Hooked before MainStart, so even an end raised during the start is caught.
        CutScene1!.EndCutScene += OnEndCutScene1;
        CutScene1.MainStart(global?.Tommy, PlScrN.Info, global?.CarTommy);
    }

    public void OnEndCutScene1()
    {
        if (CutScene1.IsAlive()) CutScene1!.EndCutScene -= OnEndCutScene1;
        // The fight must be started before CurrentMission is read, as the handler is attached to
        // the mission found there.
        if (Shootout.IsAlive()) Shootout!.StartMission();
        fight = CoverSystem.IsAlive() ? CoverSystem!.CurrentMission : null;
        if (fight.IsAlive()) fight!.MissionCompleteEvent += OnEndShootout;
        else
        {
            EditorDebugError.AnyError(typeof(Quest2part3), "the hallway fight did not start", false);
            // Without a fight there would be no completion event to wait for, so the story goes on
            // to the next cutscene.
            OnEndShootout();
        }
    }

    public void OnEndShootout()
    {
        var global = ctrlMngr.IsAlive() ? ctrlMngr!.Global : null;
        if (!CutScene2.IsAlive())
        {
            OnEndCutScene2();
            return;
        }
        CutScene2!.EndCutScene += OnEndCutScene2;
        CutScene2.MainStart(global?.Tommy, global?.Z, PlScrN.Info);
    }

    public void OnEndCutScene2()
    {
        if (CutScene2.IsAlive()) CutScene2!.EndCutScene -= OnEndCutScene2;
        var info = PlScrN.Info;
        if (info.IsAlive() && PlayerEndPos.IsAlive()) info!.TF.Position = PlayerEndPos!.Position;
        if (CarRespawn.IsAlive()) RewardCar = StaticCarData.CreateCarByIDAtPosition(RewardCarId, CarRespawn!.Position, CarRespawn.Rotation);
        // Moved out to the scene root, so that it survives when TaskRelease destroys this object.
        if (Misc.IsAlive()) Misc!.SetParent(null, true);
        if (WlkLifeCtrlN.I.IsAlive()) WlkLifeCtrlN.I!.SetManualRespawnActions(null, null, null);
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(2, 3));
        // The earlier parts call TaskComplete with an index; this last one closes the mission
        // itself.
        if (ctrlMngr.IsAlive()) ctrlMngr!.MissionComplete();
    }

    protected override void OnDestroy()
    {
        if (fight.IsAlive()) fight!.MissionCompleteEvent -= OnEndShootout;
    }

    public void TaskRelease() => EngineObject.Destroy(SceneObject);

    public void RestartMission() { }
    public void TaskBreak() { }
    public int GetState() => 0;
}
