using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The base of the story's scripted cutscenes. A cutscene's <see cref="Script"/> starts its opening actions, each of which
/// ends with <see cref="Progress"/>; when a step has had as many signals as <see cref="stepLength"/> says, <see cref="Act"/>
/// starts the next, and the last one leaves cutscene mode, which raises <see cref="EndCutScene"/>. The camera moves, the
/// actors' moves and the step lengths come from the cutscene's step file (<see cref="StepsPath"/>).
/// </summary>
public abstract class CSbaseNN : Behaviour
{
    public FlyingCamImproved? cutsceneCam;
    public List<CamMovement> camMoves = [];
    public List<CutsceneCharMovememnts> movements = [];
    public List<int> stepLength = [];
    public int step, localstep, camStep;
    public bool isInit;

    /// <summary>
    /// The step file under assets/ without ".json" ("Cutscenes/sample"), read when the cutscene wakes; the cutscene's
    /// <see cref="CutsceneDataAttribute"/> gives it when it is not set.
    /// </summary>
    public string StepsPath = "";

    /// <summary>The step file's named points, as child transforms of the cutscene.</summary>
    public readonly Dictionary<string, Transform> points = new(StringComparer.Ordinal);

    /// <summary>Raised when the cutscene leaves cutscene mode.</summary>
    public event Action? EndCutScene;

    protected override void Awake()
    {
        if (StepsPath.Length == 0 && GetType().GetCustomAttributes(typeof(CutsceneDataAttribute), false) is [CutsceneDataAttribute data, ..]) StepsPath = data.Path;
        if (StepsPath.Length > 0) Apply(CutsceneSteps.Load(StepsPath));
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        for (int i = 0; i < movements.Count; i++) movements[i].CheckArrival();
    }

    /// <summary>The cutscene's opening; each cutscene starts with <see cref="Refresh"/> so it can be played again.</summary>
    public virtual void Script() { }

    /// <summary>Runs when step <paramref name="step"/> has had all its signals: starts the next step, or ends the cutscene.</summary>
    public virtual void Act(int step) { }

    /// <summary>Takes the flying camera and prepares the camera moves, once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        cutsceneCam = FlyingCamImproved.I;
        foreach (var m in camMoves) m.Init(cutsceneCam);
    }

    /// <summary>Back to the first step with every actor at its first move.</summary>
    public void Refresh()
    {
        foreach (var m in movements) m.nextMovement = 0;
        camStep = step = localstep = 0;
    }

    /// <summary>
    /// On: the HUD and the screen arrows go, the player's body is walked by its navigation driver and every actor takes
    /// no damage. Off: the reverse, then <see cref="EndCutScene"/>.
    /// </summary>
    public void CutsceneMode(bool on)
    {
        if (!isInit) Init();
        var hud = UIGamePanel.I;
        if (hud.IsAlive()) hud!.SceneObject.SetActive(!on);
        var hub = PlCtrl.I;
        if (hub.IsAlive())
        {
            if (on) hub!.SetAIControl();
            else hub!.SetUserControl();
        }
        foreach (var m in movements)
            if (m.runner.IsAlive() && m.runner!.LifeControl.IsAlive()) m.runner.LifeControl!.isInvulnerable = on;
        // The screen arrows point the player's way: they go with the HUD.
        var arrows = CheckPointArrow.Instance;
        if (arrows.IsAlive())
        {
            if (on) arrows!.InActive();
            else arrows!.Active();
        }
        if (!on) EndCutScene?.Invoke();
    }

    /// <summary>On fades to black over 1.5 s, off fades in over 0.5 s; either is ignored while another fade runs.</summary>
    public void Blackening(bool on)
    {
        var fader = BlackColScr.Instance;
        if (!fader.IsAlive()) return;
        if (on) fader!.Show(1.5f, null, false);
        else fader!.Hide(0.5f, null, false);
    }

    /// <summary>One progress signal; those beyond the step table are ignored.</summary>
    public void Progress()
    {
        if (step >= stepLength.Count) return;
        localstep++;
        if (localstep < stepLength[step]) return;
        int done = step;
        step++;
        localstep = 0;
        Act(done);
    }

    /// <summary>
    /// Moves <paramref name="tf"/> from the position of <paramref name="from"/> to that of <paramref name="to"/> in
    /// <paramref name="time"/> game seconds along <paramref name="curve"/> (linear when none), then signals once.
    /// </summary>
    public IEnumerator LerpMove(Transform tf, Transform from, Transform to, float time, AnimationCurve? curve = null)
    {
        curve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
        float elapsed = 0f;
        while (elapsed < time)
        {
            tf.Position = Vector3.Lerp(from.Position, to.Position, curve.Evaluate(elapsed / time));
            yield return null;
            elapsed += Clock.DeltaTime;
        }
        Progress();
    }

    /// <summary>
    /// The cutscene's view: the flying camera on and the follow rig off, or back. The cutscenes switch it in their
    /// opening and their last step.
    /// </summary>
    public void FlyingCamera(bool on)
    {
        if (!isInit) Init();
        var follow = FreeLookCam.I;
        if (follow.IsAlive())
        {
            if (on) follow!.TurnOff();
            else follow!.TurnOn();
        }
        var fly = cutsceneCam.IsAlive() ? cutsceneCam : FlyingCamImproved.I;
        if (!fly.IsAlive()) return;
        // It draws what the follow camera draws: the map's and the gun shop's layers stay out of the view.
        if (on && follow.IsAlive() && follow!.cam.IsAlive() && fly!._cam.IsAlive()) fly._cam!.CullingMask = follow.cam!.CullingMask;
        if (!on) fly!.AbortFlight();
        fly!.Enabled = on;
        if (fly._cam.IsAlive()) fly._cam!.Enabled = on;
    }

    /// <summary>The cutscene's lists from its step file; each pose becomes a child transform of the cutscene.</summary>
    public void Apply(CutsceneSteps steps)
    {
        var poses = Transform.Find("Poses") ?? NewChild("Poses", Transform);
        stepLength = [.. steps.Steps];
        camMoves = [];
        for (int i = 0; i < steps.Camera.Count; i++)
        {
            var c = steps.Camera[i];
            camMoves.Add(new CamMovement
            {
                start = Place(poses, "Cam" + i + "Start", c.Start),
                end = Place(poses, "Cam" + i + "End", c.End),
                time = c.Time,
            });
        }
        movements = [];
        foreach (var a in steps.Actors)
        {
            var list = new CutsceneCharMovememnts();
            for (int i = 0; i < a.Moves.Count; i++)
            {
                var m = a.Moves[i];
                list.movements.Add(new CharMovement
                {
                    start = Place(poses, a.Name + i + "Start", m.Start),
                    end = Place(poses, a.Name + i + "End", m.End),
                    movementType = m.Pace,
                });
            }
            movements.Add(list);
        }
        points.Clear();
        foreach (var p in steps.Points) points[p.Name] = Place(poses, "Point" + p.Name, new CutsceneSteps.Pose { At = p.At, Turn = p.Turn })!;
    }

    /// <summary>The named point, or the cutscene's own transform when the file has none (the lint names it).</summary>
    public Transform Point(string name) => points.TryGetValue(name, out var t) ? t : Transform;

    private static Transform? Place(Transform parent, string name, CutsceneSteps.Pose? pose)
    {
        if (pose is null) return null;
        var t = NewChild(name, parent);
        t.LocalPosition = pose.At;
        t.LocalRotation = MathX.Euler(pose.Turn.X, pose.Turn.Y, pose.Turn.Z);
        return t;
    }

    private static Transform NewChild(string name, Transform parent)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }
}
