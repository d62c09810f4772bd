using Engine;

namespace Game;

/// <summary>
/// The starter of the hallway fight: prepares the city and the player (rifle, unlimited rounds, no police, gangs,
/// traffic or walkers) and starts the first mission; when the mission is won it gives the normal controls back.
/// </summary>
public sealed class TestHallwayController : Behaviour
{
    public static TestHallwayController? I { get => WorldSingleton<TestHallwayController>.Value; set => WorldSingleton<TestHallwayController>.Value = value; }

    public HWquest?[] Missions = [];
    public CoverSysReworkedN? newCoverSystem;
    public HWMainCharCtrl? mainCharacterCtrl;
    public SceneObject? StartMissionTrigger;
    public WeapScrN? PlayerWeapon;
    public CrshPlayer? Crosshair;
    public MobileJoystick? Joystick;
    public CopContrlN? PoliceCtrl;
    public BandContrl? BanditsCtrl;

    protected override void Awake() => I = this;

    protected override void Start() => Cache(false);

    private void Cache(bool fight)
    {
        if (PlScrN.Info.IsAlive()) PlayerWeapon = PlScrN.Info!.WeaponControl;
        if (!Crosshair.IsAlive()) Crosshair = CrshPlayer.Instance;
        if (!Joystick.IsAlive()) Joystick = MobileJoystick.I;
        if (!PoliceCtrl.IsAlive()) PoliceCtrl = CopContrlN.Instance;
        if (!BanditsCtrl.IsAlive()) BanditsCtrl = BandContrl.Instance;
        if (!newCoverSystem.IsAlive()) newCoverSystem = CoverSysReworkedN.Instance;
        // The player's hallway side joins his body with the first fight, after every builder has fitted him out.
        if (fight && !mainCharacterCtrl.IsAlive() && PlScrN.Info.IsAlive())
            mainCharacterCtrl = PlScrN.Info!.GetComponent<HWMainCharCtrl>() ?? PlScrN.Info.SceneObject.AddComponent<HWMainCharCtrl>();
    }

    private static PlCtrl.WeaponControl? Hub => PlCtrl.I.IsAlive() ? PlCtrl.I!.ControlWeapon : null;

    /// <summary>Starts the first mission when it is ready; on return it is the controller's current mission.</summary>
    public void StartMission()
    {
        var mission = Missions.Length > 0 ? Missions[0] : null;
        if (!mission.IsAlive() || mission!.MissionState != HallwayMissionState.AVAILABLE) return;
        Cache(true);
        var cover = newCoverSystem;
        if (!cover.IsAlive()) return;
        cover!.CurrentMission = mission;
        if (Joystick.IsAlive()) Joystick!.Enabled = false;
        if (Hub is { } hub)
        {
            hub.ChooseWeapon(WeaponsSubTypes.RIFLES);
            hub.SetUnlimitedAmmo(WeaponsSubTypes.PISTOLS, true);
            hub.SetUnlimitedAmmo(WeaponsSubTypes.RIFLES, true);
        }
        cover.playerHallwayControl = mainCharacterCtrl;
        if (cover.plCharControl.IsAlive()) cover.plCharControl!.TypeMove = MovementType.Run;
        else if (PlScrN.Info.IsAlive() && PlScrN.Info!.AI.IsAlive()) PlScrN.Info.AI!.TypeMove = MovementType.Run;
        mission.MissionCompleteEvent -= SetDefaultMode;
        mission.MissionCompleteEvent += SetDefaultMode;
        if (PlayerWeapon.IsAlive()) PlayerWeapon!.ShootingMode = WeaponMode.HALLWAY;
        if (PoliceCtrl.IsAlive())
        {
            PoliceCtrl!.CanAddStars = false;
            PoliceCtrl.SetStarsToZero();
            PoliceCtrl.Enabled = false;
        }
        if (BanditsCtrl.IsAlive()) BanditsCtrl!.Enabled = false;
        if (TStraffSpawnItN.I.IsAlive()) TStraffSpawnItN.I!.ActiveAllCars(false, true);
        if (WMetaCtrlN.I.IsAlive())
        {
            WMetaCtrlN.I!.DespawnAll();
            WMetaCtrlN.I.IsSpawningOnDistance = false;
        }
        cover.ActivateMobsAndLines();
    }

    public void RestartMissionWhenPlayerDeath()
    {
        var cover = newCoverSystem.IsAlive() ? newCoverSystem : CoverSysReworkedN.Instance;
        if (cover.IsAlive() && cover!.CurrentMission.IsAlive()) cover.CurrentMission!.MissionState = HallwayMissionState.AVAILABLE;
        StartMission();
    }

    public IEnumerator<object?> StartNow()
    {
        yield return new WaitForEndOfFrame();
        StartMission();
    }

    /// <summary>The mission is won: the joystick, the camera, the shooting mode, the rifle and its limits come back,
    /// and so do the police and gang controllers; star gain, traffic and walkers are the story's to give back.</summary>
    public void SetDefaultMode()
    {
        if (Joystick.IsAlive()) Joystick!.Enabled = true;
        var rig = Crosshair.IsAlive() ? Crosshair!.Cam : null;
        if (rig.IsAlive())
        {
            rig!.PrevState = CameraState.HANDLE;
            rig.CurrentState = CameraState.HANDLE;
        }
        var cover = newCoverSystem;
        if (cover.IsAlive() && cover!.CurrentMission.IsAlive()) cover.CurrentMission!.MissionCompleteEvent -= SetDefaultMode;
        if (PlayerWeapon.IsAlive()) PlayerWeapon!.ShootingMode = WeaponMode.CUSTOM;
        if (cover.IsAlive()) cover!.DisableMobs();
        if (Hub is { } hub)
        {
            hub.ChooseWeapon(WeaponsSubTypes.RIFLES);
            hub.SetUnlimitedAmmo(WeaponsSubTypes.PISTOLS, false);
            hub.SetUnlimitedAmmo(WeaponsSubTypes.RIFLES, false);
        }
        if (PoliceCtrl.IsAlive()) PoliceCtrl!.Enabled = true;
        if (BanditsCtrl.IsAlive()) BanditsCtrl!.Enabled = true;
    }
}
