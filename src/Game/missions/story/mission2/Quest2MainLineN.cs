using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// Story mission 2's controller. The story progress makes it from its template when Zed's call has been talked through
/// and calls <see cref="InitMission"/>: a screen arrow shows the start point, and arriving there in the player's own car
/// starts part 1 (picking up Zed); then part 2 (the chase of Tommy's car) and part 3 (the shoot-out and Tommy's end),
/// then the reward. A death revives the player where he fell and restarts the running part from its beginning.
/// </summary>
public sealed class Quest2MainLineN : Behaviour
{
    public const string TemplatePath = StaticMissionData.PrefabsPrefix + "Mission2/Mission2Main";
    public const int RewardMoney = 50000, RewardAmmo = 300;
    public const float NoCarSeconds = 5f, RespawnFadeSeconds = 1f;

    /// <summary>What the parts hand on to each other.</summary>
    public sealed class GlobalData
    {
        public CharAbout? Z;
        public CharAbout? Tommy;
        public AboutCar? CarTommy;
    }

    public TriggerZone? TZBeginMission;
    public Quest2part1? Part1;
    public Quest2part2? Part2;
    public Quest2part3? Part3;
    public List<string> msg = [];
    public int partID;
    public GlobalData? Global;

    private bool zoneHook, deathHook;

    public void InitMission()
    {
        if (QuestKosiliCtrl.I.IsAlive()) QuestKosiliCtrl.I!.haveMission = true;
        partID = 0;
        Global = new GlobalData();
        msg = [GameText.Get("mission2.needcar")];
        if (TZBeginMission.IsAlive())
        {
            TZBeginMission!.Active(true);
            if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.AddTarget(TZBeginMission.Transform);
            if (!zoneHook) TZBeginMission.Enter += On_TZBeginMission;
            zoneHook = true;
        }
        else EditorDebugError.ObjectIsNull(typeof(Quest2MainLineN), nameof(TZBeginMission), true);
        if (!deathHook) GlobalEventInGame.PlayerIsDeath += OnDeathPlayer;
        deathHook = true;
        if (WlkLifeCtrlN.I.IsAlive()) WlkLifeCtrlN.I!.SetManualRespawnActions(null, OnRespawnPlayer, OnRespawnPlayer);
    }

    public void StartMission() => InitMission();

    protected override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (deathHook) GlobalEventInGame.PlayerIsDeath = GlobalEventInGame.Without(GlobalEventInGame.PlayerIsDeath, OnDeathPlayer);
        deathHook = false;
        if (zoneHook && TZBeginMission.IsAlive()) TZBeginMission!.Enter -= On_TZBeginMission;
        zoneHook = false;
    }

    /// <summary>The player's own car, when that is what he controls now.</summary>
    public static AboutCar? DrivenCar()
    {
        var controlled = PlScrN.CurrentObjectPlayerControl;
        if (!controlled.IsAlive()) return null;
        var car = controlled!.SceneObject.GetComponent<AboutCar>();
        return car.IsAlive() && PlCtrl.I.IsAlive() && PlCtrl.I!.CarControl.IsPlayerCar(car) ? car : null;
    }

    public void On_TZBeginMission()
    {
        if (DrivenCar() is null)
        {
            if (DialogViewer.I.IsAlive()) DialogViewer.I!.ManualShow([.. msg], false, NoCarSeconds);
            return;
        }
        if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Clear();
        if (zoneHook && TZBeginMission.IsAlive()) TZBeginMission!.Enter -= On_TZBeginMission;
        zoneHook = false;
        if (TZBeginMission.IsAlive()) TZBeginMission!.Active(false);
        partID = 1;
        if (!Part1.IsAlive())
        {
            EditorDebugError.ObjectIsNull(typeof(Quest2MainLineN), nameof(Part1), true);
            return;
        }
        Part1!.ctrlMngr = this;
        Part1.InitMission();
        Part1.StartMission();
    }

    public void TaskComplete(int id)
    {
        switch (id)
        {
            case 0:
                partID = 2;
                if (Part2.IsAlive())
                {
                    Part2!.manager = this;
                    Part2.StartMission();
                }
                break;
            case 1:
                partID = 3;
                if (Part3.IsAlive())
                {
                    Part3!.ctrlMngr = this;
                    Part3.StartMission();
                }
                break;
            case 2:
                MissionComplete();
                break;
        }
    }

    public void MissionComplete()
    {
        var story = QuestKosiliCtrl.I;
        if (story.IsAlive()) story!.haveMission = false;
        Unhook();
        if (WlkLifeCtrlN.I.IsAlive()) WlkLifeCtrlN.I!.SetManualRespawnActions(null, null, null);
        if (Part1.IsAlive()) Part1!.TaskRelease();
        if (Part2.IsAlive()) Part2!.TaskRelease();
        if (Part3.IsAlive()) Part3!.TaskRelease();
        if (PlCtrl.I.IsAlive())
        {
            PlCtrl.I!.ControlMoney.Money += RewardMoney;
            PlCtrl.I.ControlWeapon.AddWeaponAllAmmo(RewardAmmo);
        }
        if (story.IsAlive())
        {
            if (story!.MissionUI.IsAlive() && story.MissionUI!.Completed.IsAlive()) story.MissionUI.Completed!.Set(RewardMoney, RewardAmmo);
            story.COMPLETE_MISSION(2);
        }
        EngineObject.Destroy(SceneObject);
    }

    public void OnDeathPlayer()
    {
        if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Clear();
        var story = QuestKosiliCtrl.I;
        if (story.IsAlive() && story!.MissionUI.IsAlive() && story.MissionUI!.Failed.IsAlive())
            story.MissionUI.Failed!.Set(GameText.Get("mission2.jakedied"));
    }

    /// <summary>The death dialog's both choices: a forced fade, the player revived where he fell, the running part again.</summary>
    public void OnRespawnPlayer()
    {
        var fader = BlackColScr.Instance;
        if (!fader.IsAlive())
        {
            AtBlack();
            return;
        }
        fader!.Show(RespawnFadeSeconds, () =>
        {
            AtBlack();
            fader.Hide(RespawnFadeSeconds, null, false);
        }, true);
    }

    private void AtBlack()
    {
        if (WlkLifeCtrlN.I.IsAlive()) WlkLifeCtrlN.I!.RespawnAction();
        OnRestartMission();
    }

    public void OnRestartMission()
    {
        switch (partID)
        {
            case 1:
                if (Part1.IsAlive()) Part1!.RestartMission();
                break;
            case 2:
                if (Part2.IsAlive()) Part2!.OnRestart();
                break;
            case 0:
                // Still waiting at the start point: the arrow the death took away comes back.
                if (TZBeginMission.IsAlive() && CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.AddTarget(TZBeginMission!.Transform);
                break;
        }
    }

    public void MissionFail() => OnRestartMission();
}
