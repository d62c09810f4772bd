/*
 * Runs a car chase as a chain of steps, from StartMission through the cutscene and the bonus offer
 * to ChangeCar and StartChase. During the chase the KeepDistScr watchdog can call OnMissionFail,
 * while the end of the runner's path or the StallWatch routine calls CS2, which fades out and lets
 * OnEnd report to the manager. A missing cutscene, bonus controller or fader makes the chain go
 * straight to its next step. Tommy and his car are also stored in manager.Global, where part 3
 * looks for them. The part owns both cars, and RemoveCars destroys them when it is released or
 * destroyed.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Story mission 2, part 2: the player's car and Tommy's are made, cutscene 1 corners Tommy, who escapes by car; the
/// better car is offered for a video; then the player, seated in his car, chases Tommy along his route. Falling more
/// than the watchdog's distance behind loses the chase; the end of the route or a 20-second stall wins it, and the
/// screen goes black for part 3.
/// </summary>
public sealed class Quest2part2 : Behaviour, ITask<Quest2MainLineN>
{
    public const float PlayerCarTorque = 5000f, RunnerCarTorque = 6000f;
    public const float StallSpeed = 1f, StallSeconds = 20f, EndFadeSeconds = 0.5f;

    public CutSceneM2_1? Cutscene;
    public int IDPlayerFreeCar = 3, IDPlayerPaidCar = 8, IDRunAwayCar = 5;
    public Transform? PlayerStartTF, RunnerStartTF;
    public float DesiredDist = 250f, TerminationDist = 250f;
    public WayPointsPathInfo? runnerPath;
    public Transform? playerPosFinal, carPosFinal;
    public CharAbout? Tommy;
    public AboutCar? runawayCar, playerCar;
    public Quest2MainLineN? manager;
    /// <summary>
    /// Set by TaskRelease, so that OnDestroy does not remove the cars a second time.
    /// </summary>
    public bool finItTask;

    private Routine? stall;
    /// <summary>
    /// Sits on the runaway car's object and is told in ChangeCar which player car to compare with.
    /// </summary>
    private KeepDistScr? keepDist;
    /// <summary>
    /// True while the matching handler is attached, so repeated starts do not subscribe twice.
    /// </summary>
    private bool pathHook, cutsceneHook;


    private static void ArrowAdd(Transform t) { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.AddTarget(t); }
    private static void ArrowRemove(Transform t) { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Remove(t); }
    private static void ArrowClear() { if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Clear(); }
    /// <summary>
    /// Null when the car is gone or is driven by another kind of AI, so callers need only one test.
    /// </summary>
    private TScarsAITraff? RunnerAI => runawayCar.IsAlive() && runawayCar!.AI is TScarsAITraff ai && ai ? ai : null;

    public void TaskStart(Quest2MainLineN task)
    {
        manager = task;
        StartMission();
    }

    public void StartMission()
    {
        SceneObject.SetActive(true);
        // The cars come before the cutscene, because MainStart receives Tommy's car from Global,
        // which CreateCars fills.
        CreateCars();
        if (Tommy.IsAlive() && !Tommy!.isInit) Tommy.Init();
        if (Tommy.IsAlive() && manager.IsAlive())
        {
            Tommy!.TF.SetParent(manager!.Transform, true);
            if (manager.Global is not null) manager.Global.Tommy = Tommy;
        }
        if (!Cutscene.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(Quest2part2), nameof(Cutscene), true);
            OnEndCutscene();
            return;
        }
        // Hooked before MainStart, so the end of the cutscene cannot be missed.
        if (!cutsceneHook) Cutscene!.EndCutScene += OnEndCutscene;
        cutsceneHook = true;
        var global = manager.IsAlive() ? manager!.Global : null;
        Cutscene!.MainStart(global?.Z, PlScrN.Info, Tommy, global?.CarTommy.IsAlive() == true ? global.CarTommy!.TF : null);
    }

    /// <summary>
    /// Logs and returns null when the template or the pose is missing, so callers must test the
    /// result. Init runs here if it has not yet, because callers go on to use the car's AI,
    /// controller and details at once.
    /// </summary>
    private static AboutCar? MakeCar(int id, Transform? at)
    {
        var template = StaticCarData.GetTemplateCarID(id);
        if (!template.IsAlive() || !at.IsAlive())
        {
            EditorDebugError.AnyError(typeof(Quest2part2), "no car " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " or no pose for it", true);
            return null;
        }
        var go = EngineObject.Instantiate(template!, at!.Position, at.Rotation);
        go.SetActive(true);
        var car = go.GetComponent<AboutCar>();
        if (car.IsAlive() && !car!.isInit) car.Init();
        return car;
    }

    public void CreateCars()
    {
        playerCar = MakeCar(IDPlayerFreeCar, PlayerStartTF);
        if (playerCar.IsAlive())
        {
            Driverless(playerCar!);
            // Applies to the free car only; the paid car made in ChangeCar keeps its own torque.
            if (playerCar!.Controller.IsAlive()) playerCar.Controller!.engineTorque = PlayerCarTorque;
        }
        runawayCar = MakeCar(IDRunAwayCar, RunnerStartTF);
        if (!runawayCar.IsAlive()) return;
        if (RunnerAI is { } ai)
        {
            // The driver is enabled but held in mode None, so the car waits through the cutscene
            // and the offer until StartChase gives it a path.
            ai.Enabled = true;
            ai.LeaveLanes();
            ai.SetMode(TScarsAITraff.AIMode.None);
        }
        if (runawayCar!.Navigation.IsAlive()) runawayCar.Navigation!.Enabled = false;
        if (runawayCar.Controller.IsAlive()) runawayCar.Controller!.engineTorque = RunnerCarTorque;
        // With the seat blocked and the car immortal, the chase is decided by distance, path or
        // stall, not by taking or wrecking Tommy's car.
        if (runawayCar.DetailsVehicle.IsAlive()) runawayCar.DetailsVehicle!.BlockSeat = true;
        if (runawayCar.LifeControl.IsAlive()) runawayCar.LifeControl!.Immortal = true;
        if (manager.IsAlive() && manager!.Global is not null) manager.Global.CarTommy = runawayCar;
    }

    /// <summary>
    /// Switches off the AI and navigation that would compete with the player for the car, and keeps
    /// it out of the garage.
    /// </summary>
    private static void Driverless(AboutCar car)
    {
        if (car.AI.IsAlive()) car.AI!.Enabled = false;
        if (car.Navigation.IsAlive()) car.Navigation!.Enabled = false;
        if (car.DetailsVehicle.IsAlive()) car.DetailsVehicle!.BlockEnterToGarage = true;
    }

    public void OnEndCutscene()
    {
        if (cutsceneHook && Cutscene.IsAlive()) Cutscene!.EndCutScene -= OnEndCutscene;
        cutsceneHook = false;
        var bonus = ControllerAdBonus.I;
        if (!bonus.IsAlive())
        {
            // With no bonus controller there is no offer, which counts as declined, and the chase
            // starts with the free car.
            OnBonus(false);
            return;
        }
        bonus!.SetBonus(GameText.Get("mission2.coolcar"), SpriteData.I.IsAlive() ? SpriteData.I!.BonusCar : null, OnBonus);
    }

    public void OnBonus(bool taken)
    {
        UserAnalytics.PushMessageSent(AnalyticsTexts.CoolCar(taken));
        // The swap has to come before StartChase, which seats the player in whatever playerCar
        // then holds.
        ChangeCar(taken);
        StartChase();
    }

    public void ChangeCar(bool paid)
    {
        if (paid)
        {
            if (playerCar.IsAlive())
            {
                // Hidden before it is destroyed, because the paid car is made at the same pose
                // straight afterwards.
                playerCar!.GO.SetActive(false);
                EngineObject.Destroy(playerCar.GO);
            }
            playerCar = MakeCar(IDPlayerPaidCar, PlayerStartTF);
            if (playerCar.IsAlive()) Driverless(playerCar!);
        }
        // From here on the method runs for both answers: it arms the distance watchdog, which
        // needs the final playerCar.
        if (!runawayCar.IsAlive()) return;
        keepDist = runawayCar!.SceneObject.GetComponent<KeepDistScr>() ?? runawayCar.SceneObject.AddComponent<KeepDistScr>();
        // Removing before adding keeps a single subscription when the component already existed
        // and is reused.
        keepDist.OnTermination -= OnMissionFail;
        keepDist.OnTermination += OnMissionFail;
        keepDist.playerInfo = playerCar;
        keepDist.terminationDist = TerminationDist;
        keepDist.desiredDistance = DesiredDist;
    }

    public void StartChase()
    {
        if (TStraffSpawnItN.I.IsAlive()) TStraffSpawnItN.I!.ActiveAllCars(false, true);
        if (WMetaCtrlN.I.IsAlive())
        {
            // Spawning is turned off before the despawn, so that the removed ones are not replaced
            // during the chase.
            WMetaCtrlN.I!.IsSpawningOnDistance = false;
            WMetaCtrlN.I.DespawnAll();
        }
        SeatPlayer();
        var global = manager.IsAlive() ? manager!.Global : null;
        if (global?.Z.IsAlive() == true) global.Z!.SceneObject.SetActive(false);
        if (runawayCar.IsAlive()) ArrowAdd(runawayCar!.TF);
        if (RunnerAI is { } ai)
        {
            // The path is set before the mode that follows it; if none is assigned, the driver
            // gets an empty one.
            ai.SetPath(runnerPath.IsAlive() ? runnerPath!.DataPath : new WayPointsPathData());
            ai.SetMode(TScarsAITraff.AIMode.FollowPath);
            if (!pathHook) ai.OnFinishedPath += CS2;
            pathHook = true;
        }
        // A routine cannot run on an inactive object, so in that case the chase goes on without
        // the stall check.
        if (!IsActiveAndEnabled)
        {
            EditorDebugError.AnyError(typeof(Quest2part2), "StartChase isActiveAndEnabled is false", false);
            return;
        }
        if (stall is not null) StopRoutine(stall);
        stall = StartRoutine(StallWatch());
    }

    /// <summary>
    /// Does nothing if the player already sits in a car, whichever car that is.
    /// </summary>
    private void SeatPlayer()
    {
        if (!playerCar.IsAlive() || !PlCtrl.I.IsAlive()) return;
        var seat = PlScrN.Info.IsAlive() ? PlScrN.Info!.GetCarControl : null;
        if (seat.IsAlive() && seat!.CharInVehicle) return;
        PlCtrl.I!.CarControl.ForceSeatInVehicle(playerCar);
    }

    private IEnumerator StallWatch()
    {
        // Time at which the present stall began; a negative value means the car is not stalled.
        float since = -1f;
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
            var car = runawayCar.IsAlive() ? runawayCar!.Controller : null;
            if (!car.IsAlive()) continue;
            if (car!.speed >= StallSpeed)
            {
                since = -1f;
                continue;
            }
            // The limit must be exceeded. A stall first seen at 100 sets since to 100; at 120 the
            // difference is 20 and nothing happens, and the next frame after that wins the chase.
            // One frame at StallSpeed or faster starts the count again.
            float now = TmngrScr.TimeTime;
            if (since < 0f) since = now;
            else if (now - since > StallSeconds)
            {
                // Cleared before the call, so that CS2 does not try to stop the routine it is
                // running in.
                stall = null;
                CS2();
                yield break;
            }
        }
    }

    /// <summary>The chase is won: Tommy's driver stops, the watchdogs go, and the screen goes black.</summary>
    public void CS2()
    {
        // Path end and stall both lead here. Whichever comes first detaches the path handler and
        // stops the stall routine, so the other cannot finish the chase again.
        if (RunnerAI is { } ai)
        {
            ai.SetMode(TScarsAITraff.AIMode.None);
            if (pathHook) ai.OnFinishedPath -= CS2;
        }
        pathHook = false;
        if (stall is not null) StopRoutine(stall);
        stall = null;
        if (runawayCar.IsAlive()) ArrowRemove(runawayCar!.TF);
        // Tommy's car may still be far ahead during the fade; detached, the watchdog can no longer
        // fail a chase already won.
        if (keepDist.IsAlive()) keepDist!.OnTermination -= OnMissionFail;
        var fader = BlackColScr.Instance;
        // OnEnd is handed to the fader as its callback, so the cars and the player are moved
        // behind the black screen.
        if (fader.IsAlive()) fader!.Show(EndFadeSeconds, OnEnd, true);
        else OnEnd();
    }

    public void OnEnd()
    {
        SetPlayerFinal();
        if (runawayCar.IsAlive()) Stop(runawayCar!);
        SceneObject.SetActive(false);
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(2, 2));
        AdGenerator.ShowAnyAD(true, -1);
        // Index 1 is this part counted from 0; the analytics call above counts it as 2.
        if (manager.IsAlive()) manager!.TaskComplete(1);
    }

    private void SetPlayerFinal()
    {
        var info = PlScrN.Info;
        if (info.IsAlive())
        {
            // The player has to be out of the seat before he is placed, since he and the car go to
            // separate poses.
            if (info!.GetCarControl.IsAlive() && info.GetCarControl!.CharInVehicle) info.GetCarControl.GetOutOfVehicle();
            if (playerPosFinal.IsAlive()) info.TF.SetPositionAndRotation(playerPosFinal!.Position, playerPosFinal.Rotation);
            info.GO.SetActive(true);
            // Detached from any parent with his world pose kept.
            info.TF.SetParent(null, true);
        }
        if (playerCar.IsAlive())
        {
            if (carPosFinal.IsAlive()) playerCar!.TF.SetPositionAndRotation(carPosFinal!.Position, carPosFinal.Rotation);
            Stop(playerCar!);
        }
    }

    /// <summary>
    /// Clears the body's motion and also stops the controller, so neither carries the car on.
    /// </summary>
    private static void Stop(AboutCar car)
    {
        if (car.RB.IsAlive())
        {
            car.RB!.Velocity = default;
            car.RB.AngularVelocity = default;
        }
        if (car.Controller.IsAlive()) car.Controller!.FullStop();
    }

    /// <summary>Tommy escaped.</summary>
    public void OnMissionFail()
    {
        var story = QuestKosiliCtrl.I;
        if (story.IsAlive() && story!.MissionUI.IsAlive() && story.MissionUI!.Failed.IsAlive()) story.MissionUI.Failed!.Set(GameText.Get("mission2.tommyescaped"));
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I;
        // Both choices fail the mission; the first also shows an ad. Without a dialog the failure
        // is reported directly.
        if (dialog.IsAlive()) dialog!.OnMissionFail(() => { if (manager.IsAlive()) manager!.MissionFail(); AdGenerator.ShowAnyAD(true, 1); }, FailMission);
        else FailMission();
    }

    /// <summary>Both cars back at their start poses with the chase running on.</summary>
    public void OnRestart()
    {
        ArrowClear();
        if (playerCar.IsAlive())
        {
            if (!playerCar!.GO.ActiveSelf) playerCar.GO.SetActive(true);
            if (PlayerStartTF.IsAlive()) playerCar.TF.SetPositionAndRotation(PlayerStartTF!.Position, PlayerStartTF.Rotation);
            SeatPlayer();
        }
        if (runawayCar.IsAlive())
        {
            if (!runawayCar!.GO.ActiveSelf) runawayCar.GO.SetActive(true);
            if (RunnerStartTF.IsAlive()) runawayCar.TF.SetPositionAndRotation(RunnerStartTF!.Position, RunnerStartTF.Rotation);
        }
        // Comes after the cars have been moved, so they stand still and restored at their start
        // poses before the path and the watchdog are reset. The path handler stays attached and
        // needs no new subscription.
        SetDefaultCars();
        if (RunnerAI.IsAlive()) RunnerAI!.ResetPath();
        if (keepDist.IsAlive()) keepDist!.Reset();
        if (runawayCar.IsAlive()) ArrowAdd(runawayCar!.TF);
    }

    private void SetDefaultCars()
    {
        // Either entry may be null, for example when MakeCar found no template, and is skipped.
        foreach (var car in new[] { playerCar, runawayCar })
        {
            if (!car.IsAlive()) continue;
            if (car!.LifeControl.IsAlive()) car.LifeControl!.SetDefault();
            Stop(car);
        }
    }

    public void RestartMission() => OnRestart();

    public void FailMission()
    {
        if (manager.IsAlive()) manager!.MissionFail();
    }

    public void TaskRelease()
    {
        // Set before the object is destroyed, because OnDestroy reads it.
        finItTask = true;
        RemoveCars();
        EngineObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Covers destruction without TaskRelease, which would otherwise leave both cars in the
        // world.
        if (!finItTask) RemoveCars();
    }

    private void RemoveCars()
    {
        if (playerCar.IsAlive())
        {
            // Passengers are let out before the car is destroyed. The loop walks a copy, since
            // getting out can change the list, and changing a list during enumeration throws.
            if (playerCar!.DetailsVehicle.IsAlive())
                foreach (var p in playerCar.DetailsVehicle!.Passengers.ToArray())
                {
                    var seat = p.IsAlive() ? p.GetComponent<VisualGetInCar>() : null;
                    // Passengers without a seat control of their own are removed through the car
                    // instead.
                    if (seat.IsAlive()) seat!.GetOutOfVehicle();
                    else playerCar.DetailsVehicle.ExitPass(p, true);
                }
            EngineObject.Destroy(playerCar.GO);
        }
        if (runawayCar.IsAlive()) EngineObject.Destroy(runawayCar!.GO);
        // With both fields cleared, a second call finds nothing to remove.
        playerCar = runawayCar = null;
    }

    public void TaskBreak() { }

    public int GetState() => 0;
}
