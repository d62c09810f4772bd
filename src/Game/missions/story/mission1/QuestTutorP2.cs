/*
 * Stages a short walking scene and then a drive to a zone, using the car that part 1 left in
 * Global. TaskStart passes the crane and container on, resets car, camera and player, and clears
 * the black screen into Z_CUTSCENE. When the walker arrives, ZComplete gives the controls back and
 * StartMoveToContainer hooks the vehicle and zone events. Entering the zone runs EndPart and so
 * MainIterator; the death of the car runs TaskBreak and so TaskFail. Car, arrows and vehicle
 * events outlive this object, so TaskRelease has to detach from them.
 */
using Engine;

namespace Game;

/// <summary>
/// Story mission 1, part 2: Zed walks off while he talks, then the player takes the escape car into the checkpoint
/// zone. Losing the car or dying makes the part again from its template; the new copy clears the crane and container
/// the earlier attempt left standing before it puts its own there.
/// </summary>
public sealed class QuestTutorP2 : Behaviour, ITask<QuestTutorMainN>
{
    public const float FadeInSeconds = 1.5f, BreakFadeSeconds = 3f;

    public TriggerZone? Checkpoint;
    public CharAbout? Z;
    public Transform? PosZ;
    public Transform? CarStartPos, PlayerStartPos;
    public SceneObject? Crane, Container;
    /// <summary>Its children are the container's doors.</summary>
    public Transform? ContainerDoorsRoot;
    public List<Transform> ContainerDoors = [];
    public QuestTutorMainN? ctrlTutor;
    public Transform? targTFn;
    /// <summary>
    /// Becomes 2 once the part has failed; TaskBreak uses that to ignore further calls.
    /// </summary>
    public int stateTask;
    public event Action? EndPartMission;

    private AboutCar? car;
    /// <summary>
    /// Record which events StartMoveToContainer really hooked, so Unhook can run at any stage and
    /// more than once.
    /// </summary>
    private bool vehicleHooks, zoneHook;

    public void TaskStart(QuestTutorMainN task)
    {
        ctrlTutor = task;
        if (CheckPointArrow.Instance) CheckPointArrow.Instance!.Clear();
        HandOver(task.Global);
        // Read before InitDefault, which places the car and hooks its death.
        car = task.Global.PlayerCar;
        targTFn = car.IsAlive() ? car!.TF : null;
        InitDefault();
        QuestTutorP1.ActionOnHideBlackScreen(Z_CUTSCENE, FadeInSeconds);
    }

    private void HandOver(QuestTutorMainN.GlobalData global)
    {
        // A restart brings its own crane and container: the earlier attempt's go.
        if (global.Crane.IsAlive() && global.Crane != Crane) EngineObject.Destroy(global.Crane!);
        if (global.Container.IsAlive() && global.Container != Container) EngineObject.Destroy(global.Container!);
        // The list is taken before the doors are moved from this root to the container further
        // down.
        ContainerDoors = StoryRoute.Children(ContainerDoorsRoot);
        global.Crane = Crane;
        global.Container = Container;
        global.ContainerDoors = ContainerDoors;
        // Crane and container go to the scene root so that they outlast this object; part 3 picks
        // them up through Global.
        if (Crane.IsAlive()) Crane!.Transform.SetParent(null, true);
        if (Container.IsAlive())
        {
            Container!.Transform.SetParent(null, true);
            foreach (var d in ContainerDoors) d.SetParent(Container.Transform, true);
        }
    }

    private void InitDefault()
    {
        if (CopContrlN.Instance) CopContrlN.Instance!.SetStarsToZero();
        if (car.IsAlive())
        {
            if (car!.GO.ActiveSelf && car.LifeControl.IsAlive()) car.LifeControl!.SetDefault();
            else car.GO.SetActive(true);
            if (car.Controller.IsAlive()) car.Controller!.canControl = false;
            // Part 1 left the car immortal. From here it can be destroyed, which is how this part
            // is failed.
            if (car.LifeControl.IsAlive()) car.LifeControl!.Immortal = false;
            if (CarStartPos.IsAlive()) car.TF.SetPositionAndRotation(CarStartPos!.Position, CarStartPos.Rotation);
            // The car may still carry speed from the chase, which would roll it away from its new
            // place.
            if (car.RB.IsAlive()) { car.RB!.Velocity = default; car.RB.AngularVelocity = default; }
            if (car.Controller.IsAlive()) car.Controller!.FullStop();
            if (car.LifeControl.IsAlive())
            {
                // Removing first keeps a single subscription if the handler was already there.
                car.LifeControl!.RemoveOnDeath(OnDeathCar);
                car.LifeControl.AddOnDeath(OnDeathCar);
            }
        }
        var rig = FreeLookCam.I;
        if (rig.IsAlive() && Z.IsAlive())
        {
            // From where the player is put, at the rig's own height: the rig still stands where the chase ended.
            var from = PlayerStartPos.IsAlive() ? PlayerStartPos!.Position : rig!.Transform.Position;
            var to = Z!.Transform.Position - from;
            // Flattened so the camera looks level. From (0, 0, 0) to (3, 2, 4) gives (3, 0, 4)
            // and, normalised, (0.6, 0, 0.8). Closer than 0.1 units there is no usable direction
            // and the old one stays.
            to.Y = 0f;
            if (to.LengthSquared() > 0.01f) rig.LookAtDirection = System.Numerics.Vector3.Normalize(to);
            rig.SetMode(CameraState.FixedDirection);
        }
        if (UIGamePanel.I) UIGamePanel.I!.SceneObject.SetActive(false);
        var info = PlScrN.Info;
        // Leaves the method when there is nobody to place, so a step added below would be skipped
        // as well.
        if (!info.IsAlive() || !info!.Character.IsAlive() || !PlayerStartPos.IsAlive()) return;
        // Read before the respawn call, so SetDefault is still told that the player was dead. A
        // missing life control counts as dead.
        bool alive = info.LifeControl.IsAlive() && info.LifeControl!.isLived;
        if (!alive && WlkLifeCtrlN.I) WlkLifeCtrlN.I!.OnRespawnPlayer();
        info.Character!.SetDefault(PlayerStartPos!.Position, PlayerStartPos.Rotation, !alive);
    }

    public void Z_CUTSCENE()
    {
        QuestMsgN.PlayDialog(0, 10, () => AdGenerator.ShowAnyAD(true, -1), false);
        if (Z.IsAlive())
        {
            Z!.SceneObject.SetActive(true);
            if (Z.AI.IsAlive() && PosZ.IsAlive())
            {
                Z.AI!.Active(true);
                // Hooked before SetTarget, so the handler is in place when the walk begins.
                Z.AI.WasReachedTarget += ZComplete;
                Z.AI.SetTarget(PosZ!.Position);
            }
        }
        if (TStraffSpawnItN.I) TStraffSpawnItN.I!.ActiveAllCars(false, true);
        // With no one to walk or nowhere to go, the arrival would never come, so the scene is
        // closed directly. It has to follow the line that switches traffic off, because ZComplete
        // switches it on again.
        if (!Z.IsAlive() || !Z!.AI.IsAlive() || !PosZ.IsAlive()) ZComplete();
    }

    public void ZComplete()
    {
        // Detaches itself first, so a later arrival cannot start the drive a second time.
        if (Z.IsAlive() && Z!.AI.IsAlive()) Z.AI!.WasReachedTarget -= ZComplete;
        if (UIGamePanel.I) UIGamePanel.I!.SceneObject.SetActive(true);
        if (FreeLookCam.I) FreeLookCam.I!.SetMode(CameraState.HANDLE);
        if (TStraffSpawnItN.I) TStraffSpawnItN.I!.ActiveAllCars(true, true);
        if (WMetaCtrlN.I) WMetaCtrlN.I!.IsSpawningOnDistance = true;
        if (Z.IsAlive()) Z!.SceneObject.SetActive(false);
        StartMoveToContainer();
    }

    /// <summary>
    /// The arrow points to the car first; the two vehicle handlers then swap it between car and
    /// checkpoint as the player gets in and out.
    /// </summary>
    public void StartMoveToContainer()
    {
        if (targTFn.IsAlive() && CheckPointArrow.Instance) CheckPointArrow.Instance!.AddTarget(targTFn!);
        if (PlCtrl.I)
        {
            PlCtrl.I!.CarControl.InVeh += ChangeArrowTargetCP;
            PlCtrl.I.CarControl.OutVeh += ChangeArrowTargetCar;
            vehicleHooks = true;
        }
        if (Checkpoint.IsAlive())
        {
            Checkpoint!.Enter += EndPart;
            zoneHook = true;
        }
    }

    private void ChangeArrowTargetCP(VechInfN vehicle)
    {
        // Other vehicles do not count: the zone opens only for the mission car.
        if (!car.IsAlive() || vehicle != car) return;
        if (Checkpoint.IsAlive()) Checkpoint!.Active(true);
        var arrows = CheckPointArrow.Instance;
        if (!arrows) return;
        if (targTFn.IsAlive()) arrows!.Remove(targTFn!);
        if (Checkpoint.IsAlive()) arrows!.AddTarget(Checkpoint!.Transform);
    }

    private void ChangeArrowTargetCar(VechInfN vehicle)
    {
        // The zone is closed again whenever the player gets out, so it cannot be finished on foot.
        if (Checkpoint.IsAlive()) Checkpoint!.Active(false);
        var arrows = CheckPointArrow.Instance;
        if (!arrows) return;
        if (Checkpoint.IsAlive()) arrows!.Remove(Checkpoint!.Transform);
        if (targTFn.IsAlive()) arrows!.AddTarget(targTFn!);
    }

    public void EndPart()
    {
        // Done first, so a second entry cannot finish the part twice. EndPartMission is raised
        // before the controller is told to go on.
        Unhook();
        if (Checkpoint.IsAlive() && CheckPointArrow.Instance) CheckPointArrow.Instance!.Remove(Checkpoint!.Transform);
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(1, 2));
        EndPartMission?.Invoke();
        if (ctrlTutor.IsAlive()) ctrlTutor!.MainIterator();
    }

    /// <summary>
    /// Covers only the zone and vehicle events. The car's death handler stays until TaskRelease.
    /// </summary>
    private void Unhook()
    {
        if (Checkpoint.IsAlive() && zoneHook) Checkpoint!.Enter -= EndPart;
        zoneHook = false;
        if (vehicleHooks && PlCtrl.I.IsAlive())
        {
            PlCtrl.I!.CarControl.InVeh -= ChangeArrowTargetCP;
            PlCtrl.I.CarControl.OutVeh -= ChangeArrowTargetCar;
        }
        vehicleHooks = false;
    }

    private void OnDeathCar(SceneObject _) => TaskBreak();

    public void TaskBreak()
    {
        // Car and player can be lost together; only the first call starts the fade, so TaskFail is
        // asked for once.
        if (stateTask == 2) return;
        stateTask = 2;
        QuestTutorP1.ActionOnShowBlackScreen(() => { if (ctrlTutor.IsAlive()) ctrlTutor!.TaskFail(); }, BreakFadeSeconds);
    }

    public void TaskRelease()
    {
        Unhook();
        // The same car goes on into part 3, so this handler would otherwise call into a released
        // task.
        if (car.IsAlive() && car!.LifeControl.IsAlive()) car.LifeControl!.RemoveOnDeath(OnDeathCar);
        if (Z.IsAlive() && Z!.AI.IsAlive()) Z.AI!.WasReachedTarget -= ZComplete;
        if (CheckPointArrow.Instance)
        {
            if (Checkpoint.IsAlive()) CheckPointArrow.Instance!.Remove(Checkpoint!.Transform);
            if (targTFn.IsAlive()) CheckPointArrow.Instance!.Remove(targTFn!);
        }
        EngineObject.Destroy(SceneObject);
    }

    public int GetState() => stateTask;
}
