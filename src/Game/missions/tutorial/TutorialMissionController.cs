using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tutorial level's controller: the ordered row of checkpoints with the screen arrow on the active one, the
/// actions bound to checkpoint indexes (the door, the look back with a line of dialogue, the warp to the second
/// part), the final cutscene at the END checkpoint and the level's end: "Tutorial" = 1 stored, the game saved and the
/// game scene loaded again, now in its city form. It also restarts and skips the level for the pause screen's buttons.
/// </summary>
public sealed class TutorialMissionController : Behaviour
{
    public const int DoorIndex = 0, LookBackIndex = 3, WarpIndex = 6;
    public static readonly Vector3 LookBack = new(0f, 0f, -1f);

    /// <summary>The first controller made; a later one does not replace it.</summary>
    public static TutorialMissionController? Instance { get => WorldSingleton<TutorialMissionController>.Value; set => WorldSingleton<TutorialMissionController>.Value = value; }

    public SceneObject? MissionInfoObject, PlayerGO, WarpGO, ZedGO, part1, part2;

    /// <summary>The checkpoint the player is to reach now; none until the walk step begins.</summary>
    public CheckPoint? activeCheckPoint;

    /// <summary>The intro cutscene; the look back's line is spoken through it.</summary>
    public CtSc_1? DA_DETKA_ETO_KOSTIL_SHELL_PERVIY_CHAS_NOCHI;

    /// <summary>The screen arrow; may be none, and the checkpoints work without it.</summary>
    public CheckPointArrow? arrow;

    public CheckPoint[] CheckPoints = [];
    public int current;

    public event Action? OnLevelEnd, eDoor, ePart2, ENDENDEND;

    /// <summary>Never raised: the skip sends its own analytics text.</summary>
    public event Action? eSkipLevel { add { } remove { } }

    // The arrow's own pointer for the checkpoint it tracks now (the arrow serves the missions too).
    private Transform? tracked;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        InitCheckPoints();
    }

    /// <summary>
    /// Wires the final cutscene: it starts when the END checkpoint is completed, and its end ends the level.
    /// </summary>
    public void BindFinalCutscene(Action startCS, Action<Action> subscribeOnEnd)
    {
        OnLevelEnd += startCS;
        subscribeOnEnd(ENDLEVEL);
    }

    public void InitCheckPoints()
    {
        if (!MissionInfoObject.IsAlive()) return;
        // A stable sort: equal indexes keep the order they were found in.
        CheckPoints = MissionInfoObject!.GetComponentsInChildren<CheckPoint>(true).OrderBy(c => c.Index).ToArray();
        foreach (var point in CheckPoints)
        {
            point.OnChecked += CompleteCheckPoint;
            point.SetInActive();
        }
    }

    public void GetReadyForMission()
    {
        if (CheckPoints.Length == 0) return;
        current = 0;
        activeCheckPoint = CheckPoints[0];
        activeCheckPoint.SetActive();
        Track(activeCheckPoint.GetTransform());
    }

    // Whichever checkpoint reports, the active one is the one completed.
    public void CompleteCheckPoint(SceneObject sender)
    {
        if (!activeCheckPoint.IsAlive()) return;
        activeCheckPoint!.isCompleted = true;
        OnProgression();
    }

    public void OnProgression()
    {
        var point = activeCheckPoint!;
        switch (point.Index)
        {
            case DoorIndex:
                eDoor?.Invoke();
                break;
            case LookBackIndex:
                if (DA_DETKA_ETO_KOSTIL_SHELL_PERVIY_CHAS_NOCHI.IsAlive()) DA_DETKA_ETO_KOSTIL_SHELL_PERVIY_CHAS_NOCHI!.Misc2(4, 1);
                else QuestMsgN.PlayDialog(0, 4, null, false);
                if (FreeLookCam.I.IsAlive())
                {
                    FreeLookCam.I!.LookAtDirection = LookBack;
                    FreeLookCam.I.SetMode(CameraState.FixedDirection);
                }
                break;
            case WarpIndex:
                Warp();
                break;
        }
        if (point.type == CheckPointType.END)
        {
            OnLevelEnd?.Invoke();
            return;
        }
        SetNextCheckPoint();
    }

    private void Warp()
    {
        if (!WarpGO.IsAlive()) return;
        var warp = WarpGO!.Transform;
        if (ZedGO.IsAlive())
        {
            ZedGO!.SetActive(false);
            ZedGO.Transform.SetPositionAndRotation(warp.Position - warp.Right, warp.Rotation);
        }
        if (PlayerGO.IsAlive())
        {
            PlayerGO!.Transform.SetPositionAndRotation(warp.Position, warp.Rotation);
            if (PlayerGO.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
        if (part1.IsAlive()) part1!.SetActive(false);
        if (part2.IsAlive()) part2!.SetActive(true);
        ePart2?.Invoke();
    }

    public void SetNextCheckPoint()
    {
        current++;
        if (current >= CheckPoints.Length) return;
        activeCheckPoint = CheckPoints[current];
        activeCheckPoint.SetActive();
        Track(activeCheckPoint.GetTransform());
    }

    /// <summary>False: the arrow tracks nothing, so it hides. True: it tracks the active checkpoint again, when there is one.</summary>
    public void ActiveArrow(bool status)
    {
        if (!arrow.IsAlive()) return;
        if (!status) Track(null);
        else if (activeCheckPoint.IsAlive()) Track(activeCheckPoint!.GetTransform());
    }

    private void Track(Transform? target)
    {
        if (!arrow.IsAlive()) return;
        if (tracked.IsAlive()) arrow!.Remove(tracked!);
        tracked = target;
        if (target.IsAlive()) arrow!.AddTarget(target!);
    }

    public void ENDLEVEL() => StartRoutine(Wait2());

    private IEnumerator Wait2()
    {
        yield return null;
        ENDLEVEL2();
    }

    public void ENDLEVEL2()
    {
        ENDENDEND?.Invoke();
        Prefs.SetInt("Tutorial", 1);
        StaticData.ChangeTutorialOnGame = true;
        StaticData.SavePlayerData();
        Reload();
    }

    /// <summary>Saves and loads the game scene again; "Tutorial" is left alone, so the level comes back.</summary>
    public void RESTART()
    {
        StaticData.SavePlayerData();
        Reload();
    }

    public void SkipTutorial()
    {
        UserAnalytics.PushMessageSent(AnalyticsTexts.TutorialSkipped);
        StartRoutine(Wait2());
    }

    private static void Reload()
    {
        UIPanelLoading? panel = null;
        var template = Resources.LoadTemplate(GameController.LoadingPanelTemplate);
        var root = GameMenu.Instance.IsAlive() ? GameMenu.Instance!.CanvasRoot : null;
        if (template && root)
            panel = Instantiate(template!, root, false).GetComponent<UIPanelLoading>();
        var load = SceneLoadAnalytics.SceneLoadAsync(SceneLoadAnalytics.GameScene);
        if (panel.IsAlive()) panel!.StartLoading(load, true, false);
    }
}
