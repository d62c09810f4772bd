/*
 * Runs a timed car chase as one task of a mission. TaskStart stores the controller and calls
 * StartMission, which sets up the escape car, the player's place in it and two police cars, then
 * clears the black screen into PlayMission, where the cars start driving and the clocks start.
 * Update, the StallWatch routine and DeadCop can each call EndChase, which acts once and fades out
 * into EndTask. EndTask undoes the changes to player, camera, police and spawning before it calls
 * MainIterator on the controller. The two static fade helpers at the end also serve the later
 * parts.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Story mission 1, part 1: the player lies in the back of the escape car with a rifle that does not run dry while
/// an AI driver takes it along its route and police cars follow. Ends after enough police cars are destroyed, after
/// 180 seconds, or when the car has stood still for 20 seconds.
/// </summary>
public sealed class QuestTutorP1 : Behaviour, ITask<QuestTutorMainN>
{
    public const float ChaseSeconds = 180f, StallSeconds = 20f, StallSpeed = 1f;
    public const float PlayerCarTorque = 4500f, CopCarTorque = 5500f;
    /// <summary>
    /// Passed to KeepUpScr as distanceCutoff. The first police car and its replacements get 15; the
    /// second starts with 25 and its replacements get 30.
    /// </summary>
    public const float Cop1Cutoff = 15f, Cop2Cutoff = 25f, Cop2RespawnCutoff = 30f;
    public const int RifleAmmoAfter = 30, PistolAmmoAfter = 100;
    public const string TrunkFlag = "InTrunk";

    public static QuestTutorP1? I { get => WorldSingleton<QuestTutorP1>.Value; set => WorldSingleton<QuestTutorP1>.Value = value; }

    public WayPointsPathInfo? Path_Player, Path_Cop1, Path_Cop2, RespawnPoints;
    public Transform? playerInTrunk, VisualAttackCopsPoints;
    /// <summary>Its children are the places on the escape car where bullet hits show.</summary>
    public Transform? HitPointsRoot;
    [TemplatePath("Cars/")] public string CopCarTemplate = "Cars/Game/Police2";
    [TemplatePath("Cars/")] public string templateCar = "Cars/Game/Green Sun";
    public List<Transform> hitPoints = [];
    public Transform? StartPoint_Enemy1, StartPoint_Enemy2, StartPoint_PlayerCar;
    public int copsToFinish = 5;
    /// <summary>
    /// Goes up on every police car death. DeadCop compares it with copsToFinish, which therefore
    /// limits how many deaths bring a replacement and is not the total to destroy.
    /// </summary>
    public int countCopDeath;
    public AboutCar? PlayerCar, Cop1, Cop2;
    public float timeN;
    /// <summary>
    /// PlayMission sets itInitN and EndTask sets finITn; Update and BackInTrunk act only between
    /// the two. The private flag ending is set earlier than finITn, when the closing fade is asked
    /// for.
    /// </summary>
    public bool itInitN, finITn;
    public QuestTutorMainN? qCtrlN;
    public FreeLookCam? itFreeCam;
    public MobileJoystick? itJoy;

    private Routine? watchdog;
    private bool ending;
    /// <summary>
    /// Start as empty routes, so DeadCop can read Count before StartMission has filled them.
    /// </summary>
    private WayPointsPathData route1 = new(), route2 = new();

    protected override void Awake() => I = this;

    public void TaskStart(QuestTutorMainN task)
    {
        qCtrlN = task;
        itFreeCam = FreeLookCam.I;
        itJoy = MobileJoystick.I;
        hitPoints = StoryRoute.Children(HitPointsRoot);
        StartMission();
    }

    public void StartMission()
    {
        if (TStraffSpawnItN.I) TStraffSpawnItN.I!.ActiveAllCars(false, true);
        if (WMetaCtrlN.I)
        {
            WMetaCtrlN.I!.DespawnAll();
            WMetaCtrlN.I.IsSpawningOnDistance = false;
        }
        if (PlCtrl.I) PlCtrl.I!.CarControl.DetectVehicle(false);
        // The car has to come first: InitPlayer returns early without it, and CreateCop hands
        // PlayerCar to each police car's KeepUpScr.
        InitPlayerCar();
        InitPlayer();
        if (itFreeCam.IsAlive()) itFreeCam!.SetMode(CameraState.FixedDirection_HANDLE);
        if (itJoy.IsAlive()) itJoy!.Hide();
        route1 = Path_Cop1.IsAlive() ? Path_Cop1!.DataPath : new WayPointsPathData();
        route2 = Path_Cop2.IsAlive() ? Path_Cop2!.DataPath : new WayPointsPathData();
        Cop1 = CreateCop(StartPoint_Enemy1, 0, Cop1Cutoff);
        Cop2 = CreateCop(StartPoint_Enemy2, 0, Cop2Cutoff);
        // Added here and not in CreateCop, so only the two starting cars carry the first-kill
        // dialog. Either may be null when its start point or the template is missing.
        foreach (var c in new[] { Cop1, Cop2 }) if (c.IsAlive() && c!.LifeControl.IsAlive()) c.LifeControl!.AddOnDeath(OnDeathFirstCopCar);
        GlobalEventInGame.PlayerRespawn += BackInTrunk;
        ActionOnHideBlackScreen(PlayMission, 0.5f);
    }

    protected override void OnDestroy()
    {
        GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, BackInTrunk);
        if (I == this) I = null;
    }

    private void InitPlayerCar()
    {
        var template = Resources.LoadTemplate(templateCar);
        // On this path PlayerCar stays null and the later steps skip it. The chase still ends,
        // because StallWatch reads a missing car as speed 0 and gives up after 20 seconds.
        if (!template.IsAlive() || !StartPoint_PlayerCar.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(QuestTutorP1), templateCar, true);
            return;
        }
        var go = EngineObject.Instantiate(template!, StartPoint_PlayerCar!.Position, StartPoint_PlayerCar.Rotation);
        go.SetActive(true);
        PlayerCar = go.GetComponent<AboutCar>();
        if (!PlayerCar.IsAlive()) return;
        if (!PlayerCar!.isInit) PlayerCar.Init();
        // Parts 2 and 3 take the same car from Global, so it must not be destroyed with this task.
        if (qCtrlN.IsAlive()) qCtrlN!.Global.PlayerCar = PlayerCar;
        if (VisualAttackCopsPoints.IsAlive())
        {
            // Moves the hit points out of this task's hierarchy so that they travel with the car.
            // TaskRelease has to destroy them by themselves for that reason.
            VisualAttackCopsPoints!.SetParent(PlayerCar.TF, false);
            VisualAttackCopsPoints.LocalPosition = Vector3.Zero;
            VisualAttackCopsPoints.LocalRotation = Quaternion.Identity;
        }
        if (PlayerCar.Navigation.IsAlive()) PlayerCar.Navigation!.Enabled = false;
        // Gunfire must not end the chase by wrecking the car. The flag stays on after EndTask, and
        // part 2 clears it in its InitDefault.
        if (PlayerCar.LifeControl.IsAlive()) PlayerCar.LifeControl!.Immortal = true;
        if (PlayerCar.Details.IsAlive())
        {
            PlayerCar.Details!.BlockHowTarget = true;
            PlayerCar.Details.BlockEnterToGarage = true;
            // An alpha above 0 marks a stored colour to reuse; with alpha 0 the car gets a random
            // one.
            if (StaticData.TutorialCarColor.A > 0f) PlayerCar.Details.SetColor(StaticData.TutorialCarColor);
            else PlayerCar.Details.ChangeRandomColor();
        }
        if (PlayerCar.Controller.IsAlive()) PlayerCar.Controller!.engineTorque = PlayerCarTorque;
    }

    /// <summary>
    /// Used at the start and again by BackInTrunk after a respawn, so it must give the same result
    /// when repeated. DeinitPlayerPt1 reverses it; a change made here usually needs its counterpart
    /// there.
    /// </summary>
    private void InitPlayer()
    {
        var info = PlScrN.Info;
        if (!info.IsAlive() || !PlayerCar.IsAlive()) return;
        var trunk = playerInTrunk.IsAlive() ? playerInTrunk! : PlayerCar!.TF;
        // With physics and collider off, the body follows its parent car and neither falls nor
        // pushes against it.
        if (info!.RB.IsAlive()) { info.RB!.IsKinematic = true; info.RB.UseGravity = false; }
        if (info.CLD.IsAlive()) info.CLD!.Enabled = false;
        info.TF.SetParent(PlayerCar!.TF, true);
        info.TF.SetPositionAndRotation(trunk.Position, trunk.Rotation);
        if (info.MoveControl.IsAlive()) info.MoveControl!.IsCrouch = true;
        if (info.Anim.IsAlive()) info.Anim!.SetBool(TrunkFlag, true);
        var hub = PlCtrl.I;
        if (hub.IsAlive())
        {
            // A player who holds no rifle yet is given the M16 for the chase.
            if (!hub!.ControlWeapon.AvailableWeapon(WeaponsKinds.RifleM16) && hub.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16) is null)
                hub.ControlWeapon.GrantWeapon(WeaponsKinds.RifleM16, 0);
            hub.ControlWeapon.SetUnlimitedAmmo(WeaponsSubTypes.RIFLES, true);
            hub.ControlWeapon.ChooseWeapon(WeaponsSubTypes.RIFLES);
            var rifle = hub.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16);
            if (rifle.IsAlive()) rifle!.GunReloadAmmo();
            hub.CarControl.DetectVehicle(false);
        }
        if (ChWeapCtrlN.Instance) ChWeapCtrlN.Instance!.ActiveButtonsCallback(false);
    }

    /// <summary>A player revived while the chase runs (the death dialog's respawn) goes back into the car.</summary>
    private void BackInTrunk()
    {
        // A respawn before PlayMission or after EndTask must leave the player alone; after EndTask
        // he would otherwise be tied to the car again.
        if (!itInitN || finITn) return;
        InitPlayer();
        if (itFreeCam.IsAlive()) itFreeCam!.SetMode(CameraState.FixedDirection_HANDLE);
        if (itJoy.IsAlive()) itJoy!.Hide();
    }

    public AboutCar? CreateCop(Transform? pose, float wait, float cutoff) =>
        pose.IsAlive() ? CreateCop(pose!.Position, pose.Rotation, wait, cutoff) : null;

    /// <summary>
    /// Builds one police car that is ready but not yet driving; the caller gives it a route through
    /// StoryRoute.Drive. Returns null when the template or its AboutCar is missing, so callers
    /// check the result.
    /// </summary>
    public AboutCar? CreateCop(Vector3 at, Quaternion rotation, float wait, float cutoff)
    {
        var template = Resources.LoadTemplate(CopCarTemplate);
        if (!template.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(QuestTutorP1), CopCarTemplate, true);
            return null;
        }
        var go = EngineObject.Instantiate(template!, at, rotation);
        go.SetActive(true);
        var car = go.GetComponent<AboutCar>();
        if (!car.IsAlive()) return null;
        if (!car!.isInit) car.Init();
        // Hooked for replacements as well as starting cars, so each death comes back to DeadCop
        // and can bring the next car.
        if (car.LifeControl.IsAlive()) car.LifeControl!.AddOnDeath(DeadCop);
        if (car.Navigation.IsAlive()) car.Navigation!.Enabled = false;
        if (car.AI is TScarsAITraff ai && ai) ai.LeaveLanes();
        if (car.Controller.IsAlive()) car.Controller!.engineTorque = CopCarTorque;
        var keep = go.AddComponent<KeepUpScr>();
        // Only zero or non-zero matters here; the length of wait is not passed on.
        keep.Wait = wait != 0f;
        keep.distanceCutoff = cutoff;
        keep.CarPlayer = PlayerCar;
        return car;
    }

    /// <summary>
    /// Stops an earlier watch before starting a new one, so a second call does not leave two stall
    /// clocks running.
    /// </summary>
    public void PlayMission()
    {
        if (watchdog is not null) StopRoutine(watchdog);
        watchdog = StartRoutine(StallWatch());
        var cops = CopContrlN.Instance;
        if (cops.IsAlive())
        {
            // Holds the wanted level at three stars: the timer is frozen and no stars can be
            // added. EndTask lifts both locks and clears the stars.
            cops!.Stars = 3;
            cops.freezeStarTimer = true;
            cops.CanAddStars = false;
        }
        if (WMetaCtrlN.I) WMetaCtrlN.I!.IsSpawningOnDistance = false;
        PlusButton(false);
        if (Path_Player.IsAlive()) StoryRoute.Drive(PlayerCar, Path_Player!.DataPath);
        if (PlScrN.Info.IsAlive() && PlScrN.Info!.GetCarControl.IsAlive()) PlScrN.Info.GetCarControl!.DisableDetect();
        StoryRoute.Drive(Cop1, route1);
        StoryRoute.Drive(Cop2, route2);
        QuestMsgN.PlayDialog(0, 8, null, false);
        // Set last, so Update starts counting the 180 seconds only after the cars have their
        // routes.
        itInitN = true;
    }

    private static void PlusButton(bool on)
    {
        var b = BonCotrlScrN.Instance;
        if (b.IsAlive() && b!.PlusButton.IsAlive()) b.PlusButton!.ShowVisual(0, on);
    }

    protected override void Update()
    {
        if (!itInitN || finITn) return;
        // Points the view out of the back of the car, towards the pursuers. Renewed every frame
        // because the car keeps turning.
        if (itFreeCam.IsAlive() && PlayerCar.IsAlive()) itFreeCam!.LookAtDirection = -PlayerCar!.TF.Forward;
        timeN += TmngrScr.TimeDeltaTime;
        // Stays true on each frame of the closing fade, since finITn is not set until EndTask; the
        // ending flag in EndChase absorbs the repeated calls.
        if (timeN >= ChaseSeconds) EndChase();
    }

    /// <summary>
    /// Measures one unbroken standstill. since holds the time it began, or -1 while the car moves,
    /// and a single frame at speed 1 or more resets it. A car that stops at time 100 ends the chase
    /// on the first check after 120.
    /// </summary>
    private IEnumerator StallWatch()
    {
        var endOfFrame = new WaitForEndOfFrame();
        float since = -1f;
        while (true)
        {
            yield return endOfFrame;
            float speed = PlayerCar.IsAlive() && PlayerCar!.Controller.IsAlive() ? PlayerCar.Controller!.speed : 0f;
            if (speed >= StallSpeed) { since = -1f; continue; }
            if (since < 0f) since = Clock.Time;
            else if (Clock.Time - since > StallSeconds)
            {
                // Cleared first so that EndChase does not try to stop the routine it is being
                // called from.
                watchdog = null;
                EndChase();
                yield break;
            }
        }
    }

    /// <summary>
    /// Takes itself off the cars held in Cop1 and Cop2, so the dialog is not repeated when the
    /// other starting car is destroyed.
    /// </summary>
    private void OnDeathFirstCopCar(SceneObject _)
    {
        foreach (var c in new[] { Cop1, Cop2 }) if (c.IsAlive() && c!.LifeControl.IsAlive()) c.LifeControl!.RemoveOnDeath(OnDeathFirstCopCar);
        QuestMsgN.PlayDialog(0, 9, null, false);
    }

    /// <summary>
    /// Replaces a destroyed police car while the count is within copsToFinish, then waits for both
    /// to be down. With 5, the first five deaths of the current cars each bring a new one, the
    /// sixth leaves one car, and the seventh ends the chase.
    /// </summary>
    public void DeadCop(SceneObject sender)
    {
        countCopDeath++;
        if (countCopDeath <= copsToFinish)
        {
            bool first = Cop1.IsAlive() && sender == Cop1!.SceneObject;
            bool second = Cop2.IsAlive() && sender == Cop2!.SceneObject;
            if (!first && !second) return;
            // The escape car's waypoint number decides where the new car appears, so the police
            // routes and RespawnPoints need to be numbered in step with the player's path.
            int w = PlayerCar.IsAlive() && PlayerCar!.AI is TScarsAITraff pai && pai ? pai.currentWPPoint : 0;
            var route = first ? route1 : route2;
            int n = route.Count;
            // The first car comes in one point ahead of the escape car and the second level with
            // it. With w = 4 and n = 10 that gives 5 and 4; with w = 9 there is no next point and
            // both fall back to 0.
            int at = first ? (w + 1 < n ? w + 1 : 0) : (w + 1 < n ? w : 0);
            var points = RespawnPoints.IsAlive() ? RespawnPoints!.DataPath.Path : [];
            // The index was checked against the route, not against RespawnPoints, so it is clamped
            // here. With no respawn points the new car appears where the old one died.
            var pos = points.Length == 0 ? sender.Transform.Position : points[Math.Clamp(at, 0, points.Length - 1)].Position;
            var car = CreateCop(pos, Quaternion.Identity, 0, first ? Cop1Cutoff : Cop2RespawnCutoff);
            if (first) Cop1 = car; else Cop2 = car;
            StoryRoute.Drive(car, route);
            // Must follow Drive, which gives the car its route. Aims two points past the spawn
            // point, so a car placed at 5 heads for 7, or for 0 when the route is too short.
            if (car.IsAlive() && car!.AI is TScarsAITraff ai && ai) ai.SetCurrentWPPointNum(at + 2 < n ? at + 2 : 0);
            return;
        }
        // A car that is missing or has no life control counts as down, so a failed spawn cannot
        // hold up the ending.
        bool firstDown = !Cop1.IsAlive() || !Cop1!.LifeControl.IsAlive() || Cop1.LifeControl!.Life <= 0f;
        bool secondDown = !Cop2.IsAlive() || !Cop2!.LifeControl.IsAlive() || Cop2.LifeControl!.Life <= 0f;
        if (firstDown && secondDown) EndChase();
    }

    /// <summary>
    /// Several triggers can fire close together, so only the first call gets through. The fade then
    /// runs EndTask once.
    /// </summary>
    public void EndChase()
    {
        if (ending) return;
        ending = true;
        if (watchdog is not null) StopRoutine(watchdog);
        watchdog = null;
        ActionOnShowBlackScreen(EndTask, 1.5f);
    }

    public void EndTask()
    {
        // Comes before the player is freed, so a respawn from here on cannot put him back in the
        // car.
        finITn = true;
        if (PlayerCar.IsAlive())
        {
            if (PlayerCar!.AI is TScarsAITraff ai && ai) ai.SetMode(TScarsAITraff.AIMode.None);
            if (PlayerCar.Details.IsAlive())
            {
                PlayerCar.Details!.KickAllPassengers();
                PlayerCar.Details.BlockHowTarget = false;
            }
        }
        if (itFreeCam.IsAlive()) itFreeCam!.SetMode(CameraState.HANDLE);
        DeinitPlayerPt1();
        var cops = CopContrlN.Instance;
        if (cops.IsAlive())
        {
            cops!.freezeStarTimer = false;
            cops.CanAddStars = true;
            cops.SetStarsToZero();
        }
        if (WMetaCtrlN.I) WMetaCtrlN.I!.IsSpawningOnDistance = true;
        PlusButton(true);
        var hub = PlCtrl.I;
        if (hub.IsAlive()) hub!.ControlWeapon.AddWeaponAmmo(WeaponsKinds.DefaultPistol, PistolAmmoAfter);
        if (PlScrN.Info.IsAlive() && PlScrN.Info!.GetCarControl.IsAlive()) PlScrN.Info.GetCarControl!.BeginDetectVehicle();
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionPartComplete(1, 1));
        // Kept last, so the controller moves on only after player, camera, police and spawning are
        // back to normal.
        if (qCtrlN.IsAlive()) qCtrlN!.MainIterator();
    }

    private void DeinitPlayerPt1()
    {
        var info = PlScrN.Info;
        if (info.IsAlive())
        {
            // Keeps the world position, so the player is left where the car stopped.
            info!.TF.SetParent(null, true);
            if (info.RB.IsAlive()) { info.RB!.IsKinematic = false; info.RB.UseGravity = true; }
            if (info.CLD.IsAlive()) info.CLD!.Enabled = true;
            if (info.MoveControl.IsAlive()) info.MoveControl!.IsCrouch = false;
            if (info.Anim.IsAlive()) info.Anim!.SetBool(TrunkFlag, false);
        }
        var hub = PlCtrl.I;
        if (hub.IsAlive())
        {
            hub!.ControlWeapon.SetUnlimitedAmmo(WeaponsSubTypes.RIFLES, false);
            hub.ControlWeapon.AddWeaponAmmo(WeaponsKinds.RifleM16, RifleAmmoAfter);
            hub.CarControl.DetectVehicle(true);
        }
        if (ChWeapCtrlN.Instance) ChWeapCtrlN.Instance!.ActiveButtonsCallback(true);
        if (itJoy.IsAlive()) itJoy!.Show();
    }

    /// <summary>
    /// The police cars were created as separate objects and would stay in the world if only this
    /// task's object were destroyed.
    /// </summary>
    public void TaskRelease()
    {
        foreach (var c in new[] { Cop1, Cop2 }) if (c.IsAlive()) EngineObject.Destroy(c!.SceneObject);
        // The hit points ride on the escape car, which stays for the next parts.
        if (VisualAttackCopsPoints.IsAlive()) EngineObject.Destroy(VisualAttackCopsPoints!.SceneObject);
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Does nothing: the escape car is immortal during the chase and a dead player returns through
    /// BackInTrunk.
    /// </summary>
    public void TaskBreak() { }
    public int GetState() => 0;

    /// <summary>Called by the police gunfire: now and then a bullet hit shows on the escape car.</summary>
    public void SetVisualHit(Vector3 from)
    {
        if (hitPoints.Count == 0 || !PlayerCar.IsAlive()) return;
        // 3600 is 60 squared, so shots from 60 units or more away show nothing.
        if (Vector3.DistanceSquared(from, PlayerCar!.TF.Position) >= 3600f) return;
        var rng = Application.Random;
        // Numbers 0 to 154 out of 0 to 255 are dropped, which lets through 101 of 256 calls, about
        // two in five.
        if (rng.Next(0, 256) < 155) return;
        var p = hitPoints[rng.Next(hitPoints.Count)];
        if (p.IsAlive() && BullHitCtrlPool.I) BullHitCtrlPool.I!.Hit(p, PlayerCar.SceneObject);
    }

    /// <summary>
    /// Without a BlackColScr the action runs at once, inside this call. Callers must therefore have
    /// their state ready before they ask for a fade.
    /// </summary>
    public static void ActionOnShowBlackScreen(Action action, float time)
    {
        if (BlackColScr.Instance) BlackColScr.Instance!.Show(time, action, true); else action();
    }

    public static void ActionOnHideBlackScreen(Action action, float time)
    {
        if (BlackColScr.Instance) BlackColScr.Instance!.Hide(time, action, true); else action();
    }
}
