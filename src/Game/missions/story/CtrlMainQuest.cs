using Engine;

namespace Game;

/// <summary>
/// The registry of mission controllers: while one story mission runs it closes every controller's missions, and
/// reopens them when it ends. A player's death breaks the current controller's mission; with none current it does
/// nothing.
/// </summary>
[NotPlaced("the story missions are created by the story progress; no scene holds a registry of controllers")]
public sealed class CtrlMainQuest : Behaviour
{
    public static CtrlMainQuest? I { get => WorldSingleton<CtrlMainQuest>.Value; set => WorldSingleton<CtrlMainQuest>.Value = value; }

    public readonly List<IControllerMission> controllersMission = [];
    public int lenghtCtrl;
    public IControllerMission? currentActive;
    private HealScr? boundLife;

    protected override void Awake() => I = this;

    protected override void Start()
    {
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info!.LifeControl : null;
        if (!life.IsAlive()) return;
        boundLife = life;
        boundLife!.OnDeath += DeathPlayer;
    }

    protected override void OnDestroy()
    {
        if (boundLife.IsAlive()) boundLife!.OnDeath -= DeathPlayer;
    }

    public void Register(IControllerMission control)
    {
        controllersMission.Add(control);
        control.MissionStart += StartQuest;
        control.MissionEnd += EndQuest;
        lenghtCtrl++;
    }

    public void UnRegister(IControllerMission control)
    {
        if (!controllersMission.Remove(control)) return;
        control.MissionStart -= StartQuest;
        control.MissionEnd -= EndQuest;
        lenghtCtrl--;
    }

    public void StartQuest() => ActiveMissions(false);
    public void EndQuest() => ActiveMissions(true);

    public void ActiveMissions(bool state)
    {
        for (int i = controllersMission.Count - 1; i >= 0; i--) controllersMission[i].Active(state);
    }

    public void DeathPlayer(SceneObject dead)
    {
        // Nothing names a current controller unless a story line does; a death then leaves the missions alone.
        if (currentActive is not null) currentActive.BreakMission();
    }
}
