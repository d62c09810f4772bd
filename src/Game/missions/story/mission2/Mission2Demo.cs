using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=m2cut1, m2chase, m2cut2 or m2cut3, never in the normal game): two seconds in, story
/// mission 2 is made and skipped ahead to cutscene 1 (m2chase cuts it short and refuses the better car, so the chase runs), to
/// cutscene 2, or through the hallway fight to cutscene 3.
/// </summary>
public sealed class Mission2Demo : Behaviour
{
    public string Mode = "m2cut1";
    private float t;
    private bool made, answered, fought;
    private Quest2MainLineN? m;

    protected override void Update()
    {
        t += Clock.UnscaledDeltaTime;
        if (!made && t > 2f && QuestKosiliCtrl.I.IsAlive())
        {
            made = true;
            QuestKosiliCtrl.I!.CreateMISSION2();
            m = SceneObject.FindObjectOfType<Quest2MainLineN>();
            if (!m.IsAlive() || !m!.Part1.IsAlive()) return;
            if (CheckPointArrow.Instance.IsAlive()) CheckPointArrow.Instance!.Clear();
            if (m.TZBeginMission.IsAlive()) m.TZBeginMission!.Active(false);
            m.partID = 1;
            m.Part1!.ctrlMngr = m;
            m.Part1.InitMission();
            if (m.Part1.Z.IsAlive()) m.Part1.Z!.SceneObject.SetActive(true);
            m.Part1.SceneObject.SetActive(false);
            if (Mode is "m2cut1" or "m2chase")
            {
                // Where the player would be: he has followed Zed to the walk zone.
                if (PlScrN.Info.IsAlive() && m.Part1.TZCutscene.IsAlive()) PlScrN.Info!.TF.Position = m.Part1.TZCutscene!.Transform.Position;
                m.TaskComplete(0);
                // The chase without waiting for cutscene 1: its last step ends it.
                if (Mode == "m2chase" && m.Part2.IsAlive() && m.Part2!.Cutscene.IsAlive()) m.Part2.Cutscene!.Act(3);
                return;
            }
            var p2 = m.Part2!;
            p2.manager = m;
            p2.SceneObject.SetActive(true);
            p2.CreateCars();
            if (p2.Tommy.IsAlive())
            {
                if (!p2.Tommy!.isInit) p2.Tommy.Init();
                p2.Tommy.TF.SetParent(m.Transform, true);
                if (m.Global is not null) m.Global.Tommy = p2.Tommy;
            }
            p2.SceneObject.SetActive(false);
            if (PlScrN.Info.IsAlive() && p2.playerPosFinal.IsAlive()) PlScrN.Info!.TF.Position = p2.playerPosFinal!.Position;
            m.TaskComplete(1);
        }
        if (!m.IsAlive()) return;
        if (Mode == "m2chase" && !answered && m!.partID == 2 && UserDialogMessage.ControllerUserDialogMessage.I is { } d && d.UIUserDialogMessagePanel.IsAlive() && d.UIUserDialogMessagePanel!.SceneObject.ActiveInHierarchy)
        {
            answered = true;
            d.OnButtonsStatus(false);
            d.UIUserDialogMessagePanel.Active(false);
        }
        var cover = CoverSysReworkedN.Instance;
        if (Mode == "m2cut3" && !fought && cover.IsAlive() && cover!.CurrentMission is { MissionState: HallwayMissionState.PROCESS } fight)
        {
            foreach (var e in fight.SceneObject.GetComponentsInChildren<HWenemy>())
                if (e.selfHealther.IsAlive() && e.selfHealther!.isLived) e.selfHealther.TakeDamage(1000, true, (SceneObject?)null);
            fought = fight.MissionState == HallwayMissionState.COMPLETE;
        }
    }
}
