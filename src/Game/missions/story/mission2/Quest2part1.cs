/*
 * Moves the mission forward through event handlers instead of a per-frame update. TaskStart
 * prepares Zed and starts the ZedSeat routine; his InVehicle event then leads to On_Z_EnterToCar,
 * the drop zone's Enter to OnEnterTZCar, and the second zone's Enter to OnEnterTZCutscene, which
 * reports completion to the manager. The death of Zed's car branches off to OnDeathZ and
 * FailMission. The three hook flags and playerCars record which subscriptions are held, so
 * SetToDefault can undo the part from whichever step it has reached.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Story mission 2, part 1: Zed waits at his spot until the player's car comes within his braking distance at one of
/// the checks made every 2 seconds, gets in, and is driven to the drop zone; there he walks to a second zone, which the
/// player reaches on foot. Zed cannot die; losing the car he sits in fails the part through the mission-failed dialog.
/// </summary>
public sealed class Quest2part1 : Behaviour, ITask<Quest2MainLineN>
{
    public const float CheckSeconds = 2f;
    /// <summary>Long enough to last until the notice is hidden.</summary>
    public const float UntilHidden = 100_000_000f;

    public TriggerZone? TZCar, TZCutscene;
    public CharAbout? Z;
    public Quest2MainLineN? ctrlMngr;
    public List<string> msg = [], msgZ = [];
    /// <summary>
    /// curCarForZ is the car the player sat in at the latest check, or null if he was on foot; it
    /// keeps its last value once the checks stop. ZVEH is the car Zed boarded, and SetToDefault
    /// does not clear it.
    /// </summary>
    public VechInfN? curCarForZ, ZVEH;
    public Routine? ZedSeatCor;
    public int stateTask;

    /// <summary>
    /// The seat control whose events are hooked, kept so that UnhookPlayer detaches from that same
    /// object even if PlScrN.Info has changed since.
    /// </summary>
    private VisualGetInCar? playerCars;
    /// <summary>
    /// Each flag is true while its handler is attached, which prevents a second subscription that
    /// would run one event twice.
    /// </summary>
    private bool zedHook, dropHook, walkHook;


    private static void ArrowAdd(Transform t) { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.AddTarget(t); }
    private static void ArrowRemove(Transform t) { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Remove(t); }
    private static void ArrowClear() { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Clear(); }
    private static void ViewerHide() { if (DialogViewer.I.IsAlive()) DialogViewer.I!.Hide(); }
    private static void ViewerShow(List<string> lines) { if (DialogViewer.I.IsAlive()) DialogViewer.I!.ManualShow([.. lines], false, UntilHidden); }
    private VisualGetInCar? ZedCars => Z.IsAlive() ? Z!.GetCarControl : null;

    public void TaskStart(Quest2MainLineN task)
    {
        ctrlMngr = task;
        // Must come before StartMission, which subscribes to the seat control that InitMission may
        // have to add.
        InitMission();
        StartMission();
    }

    public void InitMission()
    {
        SetToDefault();
        msg = [GameText.Get("mission2.returntocar")];
        msgZ = [GameText.Get("mission2.pickupzed")];
        if (!Z.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(Quest2part1), nameof(Z), true);
            return;
        }
        if (!Z!.isInit) Z.Init();
        // The figure is made without a car seat user: Zed gets his own.
        if (!Z.GetCarControl.IsAlive()) Z.GetCarControl = Z.GetComponent<VisualGetInCar>() ?? Z.SceneObject.AddComponent<VisualGetInCar>();
        // The seat control needs to know whom it seats; an owner already assigned is left alone.
        if (Z.GetCarControl!.characterInfo is null) Z.GetCarControl.characterInfo = Z;
        // Parts 2 and 3 take Zed for their cutscenes from this shared entry.
        if (ctrlMngr.IsAlive() && ctrlMngr!.Global is not null) ctrlMngr.Global.Z = Z;
        if (Z.LifeControl.IsAlive()) Z.LifeControl!.Immortal = true;
    }

    public void StartMission()
    {
        if (!Z.IsAlive()) return;
        Z!.SceneObject.SetActive(true);
        if (ZedCars is { } cars && !zedHook)
        {
            cars.InVehicle += On_Z_EnterToCar;
            zedHook = true;
        }
        if (ZedSeatCor is not null) StopRoutine(ZedSeatCor);
        ZedSeatCor = StartRoutine(ZedSeat());
    }

    private IEnumerator ZedSeat()
    {
        // Added once, before the loop; On_Z_EnterToCar takes the arrow off again when Zed is
        // seated.
        if (Z.IsAlive()) ArrowAdd(Z!.TF);
        ShowPickUp();
        while (true)
        {
            // The wait comes first, so Zed cannot board before 2 seconds have passed, even if the
            // car already stands beside him.
            yield return new WaitForSeconds(CheckSeconds);
            var player = PlScrN.Info.IsAlive() ? PlScrN.Info!.GetCarControl : null;
            // A car counts only while the player sits in it. On foot this becomes null, and the
            // else branch below cancels a boarding that Zed has begun.
            curCarForZ = player.IsAlive() && player!.CharInVehicle ? player.curVeh : null;
            if (curCarForZ.IsAlive() && Z.IsAlive() && ZedCars is { } cars)
            {
                // Both sides are squared distances, which spares a square root. With a limit of
                // 100, a car 9 units away gives 81 and Zed boards; at exactly 10 units, 100 is not
                // below 100 and he keeps waiting.
                if (Vector3.DistanceSquared(Z!.TF.Position, curCarForZ!.TF.Position) < cars.SquareDistanceToBrake) cars.SeatInVehicle(curCarForZ);
            }
            else if (ZedCars.IsAlive()) ZedCars!.StopSeatInVehicle();
            ShowPickUp();
        }
    }

    private void ShowPickUp()
    {
        // Leaves a dialogue that is already on screen alone. As each check calls this again, the
        // notice returns after another dialogue has closed.
        if (DialogViewer.I.IsAlive() && !DialogViewer.I!.isDialogShow) ViewerShow(msgZ);
    }

    /// <summary>
    /// Raised by Zed's seat control once he is in the car; switches the part from waiting to
    /// driving.
    /// </summary>
    public void On_Z_EnterToCar(VechInfN vehicle)
    {
        var player = PlScrN.Info.IsAlive() ? PlScrN.Info!.GetCarControl : null;
        // The null test keeps the player's two handlers from being attached twice.
        if (player.IsAlive() && playerCars is null)
        {
            playerCars = player;
            player!.InVehicle += OnEnterCarWhen_Z_InCar;
            player.OutVehicle += OnExitCarWhen_Z_InCar;
        }
        ViewerHide();
        if (Z.IsAlive()) ArrowRemove(Z!.TF);
        // Keeps the car out of the garage while Zed rides in it; OnEnterTZCar lifts the block at
        // the drop zone.
        if (vehicle.DetailsVehicle.IsAlive()) vehicle.DetailsVehicle!.BlockEnterToGarage = true;
        if (zedHook && ZedCars is { } cars) cars.InVehicle -= On_Z_EnterToCar;
        zedHook = false;
        // Without this the routine would go on showing the pick-up notice and overwriting
        // curCarForZ, which the enter and exit handlers still need for their arrow.
        StopCheck();
        if (TZCar.IsAlive())
        {
            TZCar!.Active(true);
            if (!dropHook) TZCar.Enter += OnEnterTZCar;
            dropHook = true;
        }
        if (vehicle.LifeControlVehicle.IsAlive())
        {
            // Removing before adding leaves one registration even when the same car is boarded
            // again after a restart.
            vehicle.LifeControlVehicle!.RemoveOnDeath(OnDeathZ);
            vehicle.LifeControlVehicle.AddOnDeath(OnDeathZ);
        }
        ZVEH = vehicle;
        if (TZCar.IsAlive()) ArrowAdd(TZCar!.Transform);
    }

    public void OnEnterCarWhen_Z_InCar(VechInfN vehicle)
    {
        // Any other car is ignored, so the return notice and the arrow to Zed's car stay until the
        // player is back in that one.
        if (vehicle != ZVEH) return;
        ViewerHide();
        if (curCarForZ.IsAlive()) ArrowRemove(curCarForZ!.TF);
        if (TZCar.IsAlive())
        {
            ArrowAdd(TZCar!.Transform);
            TZCar.Active(true);
        }
    }

    /// <summary>
    /// Points the player back to the car and switches the drop zone off, so he cannot trigger it on
    /// foot. OnEnterCarWhen_Z_InCar reverses these steps.
    /// </summary>
    public void OnExitCarWhen_Z_InCar(VechInfN vehicle)
    {
        ViewerShow(msg);
        if (TZCar.IsAlive()) ArrowRemove(TZCar!.Transform);
        if (curCarForZ.IsAlive()) ArrowAdd(curCarForZ!.TF);
        if (TZCar.IsAlive()) TZCar!.Active(false);
    }

    public void OnEnterTZCar()
    {
        // Zed is delivered, so from here on losing the car no longer fails the part, and the
        // player may leave it without being called back.
        if (ZVEH.IsAlive() && ZVEH!.LifeControlVehicle.IsAlive()) ZVEH.LifeControlVehicle!.RemoveOnDeath(OnDeathZ);
        UnhookPlayer();
        if (TZCar.IsAlive()) ArrowRemove(TZCar!.Transform);
        // Prefers the car being driven now; Zed's car is the fallback, and the cast gives null if
        // it is not an AboutCar.
        var car = Quest2MainLineN.DrivenCar() ?? ZVEH as AboutCar;
        if (car.IsAlive())
        {
            if (car!.DetailsVehicle.IsAlive()) car.DetailsVehicle!.BlockEnterToGarage = false;
            if (car.RB.IsAlive())
            {
                // Speed and spin are zeroed before Zed gets out below.
                car.RB!.Velocity = default;
                car.RB.AngularVelocity = default;
            }
        }
        // Zed has to leave the seat before his AI is switched on and sent walking to the second
        // zone.
        if (ZedCars is { } cars && cars.CharInVehicle) cars.GetOutOfVehicle();
        if (Z.IsAlive() && Z!.AI.IsAlive() && TZCutscene.IsAlive())
        {
            Z.AI!.Active(true);
            Z.AI.SetTarget(TZCutscene!.Transform.Position);
        }
        if (dropHook && TZCar.IsAlive()) TZCar!.Enter -= OnEnterTZCar;
        dropHook = false;
        if (TZCutscene.IsAlive() && !walkHook)
        {
            TZCutscene!.Enter += OnEnterTZCutscene;
            walkHook = true;
        }
        if (TZCar.IsAlive()) TZCar!.Active(false);
        if (TZCutscene.IsAlive())
        {
            TZCutscene!.Active(true);
            ArrowAdd(TZCutscene.Transform);
        }
    }

    public void OnEnterTZCutscene()
    {
        if (TZCutscene.IsAlive())
        {
            ArrowRemove(TZCutscene!.Transform);
            if (walkHook) TZCutscene.Enter -= OnEnterTZCutscene;
            TZCutscene.Active(false);
        }
        walkHook = false;
        SceneObject.SetActive(false);
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(2, 1));
        // TaskComplete counts parts from 0, while the analytics call above counts them from 1.
        if (ctrlMngr.IsAlive()) ctrlMngr!.TaskComplete(0);
    }

    /// <summary>
    /// Registered on the life control of the car Zed sits in, not on Zed himself. It detaches
    /// itself first, so one loss is reported once.
    /// </summary>
    public void OnDeathZ(SceneObject sender)
    {
        if (ZVEH.IsAlive() && ZVEH!.LifeControlVehicle.IsAlive()) ZVEH.LifeControlVehicle!.RemoveOnDeath(OnDeathZ);
        ArrowClear();
        var story = QuestKosiliCtrl.I;
        if (story.IsAlive() && story!.MissionUI.IsAlive() && story.MissionUI!.Failed.IsAlive()) story.MissionUI.Failed!.Set(GameText.Get("mission2.zdied"));
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I;
        // Both callbacks fail the mission, but the first also shows an ad. Without a dialog the
        // failure follows at once.
        if (dialog.IsAlive()) dialog!.OnMissionFail(() => { FailMission(); AdGenerator.ShowAnyAD(true, 1); }, FailMission);
        else FailMission();
    }

    public void FailMission()
    {
        var info = PlScrN.Info;
        // A dead player is respawned and reset before the manager hears of the failure; a living
        // one is left as he is.
        if (info.IsAlive() && info!.LifeControl.IsAlive() && !info.LifeControl!.isLived)
        {
            if (WlkLifeCtrlN.I.IsAlive()) WlkLifeCtrlN.I!.OnRespawnPlayer();
            if (info.Character.IsAlive()) info.Character!.SetDefault(true);
        }
        ArrowClear();
        if (ctrlMngr.IsAlive()) ctrlMngr!.MissionFail();
    }

    /// <summary>
    /// Skips InitMission, because the messages, Zed's seat control and his immortality are still in
    /// place from the first start.
    /// </summary>
    public void RestartMission()
    {
        SetToDefault();
        var start = ctrlMngr.IsAlive() ? ctrlMngr!.TZBeginMission : null;
        var controlled = PlScrN.CurrentObjectPlayerControl;
        if (start.IsAlive() && controlled.IsAlive())
        {
            // Moves whatever the player controls at the moment. Its old speed is then cleared, so
            // it does not carry on moving from the start point.
            controlled!.Position = start!.Transform.Position;
            var rb = controlled.SceneObject.GetComponent<Rigidbody>();
            if (rb.IsAlive() && !rb!.IsKinematic)
            {
                rb.Velocity = default;
                rb.AngularVelocity = default;
            }
        }
        StartMission();
    }

    /// <summary>
    /// Callable at any step: each handler is detached only if its flag says it is attached, and the
    /// flags are then cleared so that StartMission can hook again.
    /// </summary>
    public void SetToDefault()
    {
        if (Z.IsAlive() && !Z!.isInit) Z.Init();
        UnhookPlayer();
        ViewerHide();
        ArrowClear();
        SceneObject.SetActive(true);
        if (TZCar.IsAlive())
        {
            if (dropHook) TZCar!.Enter -= OnEnterTZCar;
            TZCar!.Active(false);
        }
        dropHook = false;
        if (TZCutscene.IsAlive())
        {
            if (walkHook) TZCutscene!.Enter -= OnEnterTZCutscene;
            TZCutscene!.Active(false);
        }
        walkHook = false;
        StopCheck();
        if (Z.IsAlive())
        {
            if (ZedCars is { } cars)
            {
                // Zed leaves the car or breaks off boarding before his object is switched off
                // below.
                if (cars.CharInVehicle) cars.GetOutOfVehicle();
                cars.StopSeatInVehicle();
                if (zedHook) cars.InVehicle -= On_Z_EnterToCar;
            }
            zedHook = false;
            Z!.SceneObject.SetActive(false);
            if (ctrlMngr.IsAlive()) Z.TF.SetParent(ctrlMngr!.Transform, true);
        }
        if (ZVEH.IsAlive() && ZVEH!.LifeControlVehicle.IsAlive()) ZVEH.LifeControlVehicle!.RemoveOnDeath(OnDeathZ);
    }

    private void StopCheck()
    {
        if (ZedSeatCor is not null) StopRoutine(ZedSeatCor);
        ZedSeatCor = null;
    }

    private void UnhookPlayer()
    {
        if (playerCars.IsAlive())
        {
            playerCars!.InVehicle -= OnEnterCarWhen_Z_InCar;
            playerCars.OutVehicle -= OnExitCarWhen_Z_InCar;
        }
        playerCars = null;
    }

    public void TaskRelease()
    {
        // Detaches the handlers from objects that can outlive this part, such as the player's seat
        // control. Zed is destroyed separately, since he hangs under the manager and not under
        // this object.
        SetToDefault();
        if (Z.IsAlive()) EngineObject.Destroy(Z!.SceneObject);
        EngineObject.Destroy(SceneObject);
    }

    public void TaskBreak() { }

    public int GetState() => stateTask;
}
