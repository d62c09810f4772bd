using Engine;

namespace Game;

/// <summary>
/// Story progress and the one flag that says a mission, story or side, runs. It decides from the saved keys which
/// story mission comes next; a story mission whose template is not given is not started.
/// </summary>
public sealed class QuestKosiliCtrl : Behaviour
{
    public const string CompleteKey = "COMPLETE_MISSION";

    public static QuestKosiliCtrl? I { get => WorldSingleton<QuestKosiliCtrl>.Value; set => WorldSingleton<QuestKosiliCtrl>.Value = value; }

    public bool haveMission;
    public CtrlQuestUIn? MissionUI;
    public string Mission1 = "", Mission2 = "";

    protected override void Awake()
    {
        I = this;
        haveMission = false;
    }

    protected override void OnEnable() => GlobalEventInGame.PlayerRespawn += HidePanels;
    protected override void OnDisable() => GlobalEventInGame.PlayerRespawn = GlobalEventInGame.Without(GlobalEventInGame.PlayerRespawn, HidePanels);

    protected override void Start() => CheckState();

    private void HidePanels()
    {
        if (MissionUI.IsAlive()) MissionUI!.Deactive();
    }

    public void CheckState()
    {
        if (PlCtrl.I.IsAlive()) PlCtrl.I!.ControlWeapon.AddWeaponAllAmmo(100);
        if (!Prefs.HasKey(CompleteKey + "1")) { CreateMISSION1(); return; }
        if (!Prefs.HasKey(CompleteKey + "2")) { ActivateMission2(); return; }
        // Both story missions are done: only the flag and the panels stay in use, and the respawn hook goes.
        Enabled = false;
    }

    public void COMPLETE_MISSION(int id)
    {
        Prefs.SetString(CompleteKey + id.ToString(System.Globalization.CultureInfo.InvariantCulture), "1");
        UserAnalytics.PushMessageSent(AnalyticsTexts.MissionComplete(id));
        CheckState();
    }

    public void CreateMISSION1()
    {
        HidePanels();
        CreateStory(Mission1);
    }

    /// <summary>The second story mission begins with Zed's call (dialogue (1, 0)); the talk's end creates it.</summary>
    public void ActivateMission2()
    {
        if (!CellarPhCtrlN.I.IsAlive()) { EditorDebugError.ComponentIsNull(typeof(QuestKosiliCtrl), typeof(CellarPhCtrlN), false); return; }
        var zed = new Caller("Zed") { ID = 1, Part = 0 };
        zed.EndTalkingEvent += CreateMISSION2;
        CellarPhCtrlN.I!.AddCallerToList(zed);
    }

    public void CreateMISSION2()
    {
        HidePanels();
        var mission = CreateStory(Mission2);
        if (!mission.IsAlive()) return;
        var ctrl = mission!.GetComponent<Quest2MainLineN>();
        if (ctrl.IsAlive()) ctrl!.InitMission();
        else EditorDebugError.ComponentIsNull(typeof(QuestKosiliCtrl), typeof(Quest2MainLineN), true);
    }

    private static SceneObject? CreateStory(string path)
    {
        if (path.Length == 0) return null;
        var t = Resources.Load<SceneObject>(path);
        if (t.IsAlive()) return EngineObject.Instantiate(t);
        EditorDebugError.ObjectIsNull(typeof(QuestKosiliCtrl), path, true);
        return null;
    }

    public void OnMissionFail() => CheckState();
}
