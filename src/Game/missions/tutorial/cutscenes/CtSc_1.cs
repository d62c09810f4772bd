using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The tutorial level's opening, first seen through a security camera: a policeman walks up, an explosion knocks the
/// camera loose, robbers run in, the siren and the beacons start and the picture turns to noise while Zed's first line
/// plays (<see cref="EndPart1"/>: the look lesson begins, the step handler <see cref="TH"/> runs). When the look lesson
/// is done (<see cref="StartPart2"/>) the second part plays from a fixed camera: the policeman shoots one robber, Zed
/// shoots the policeman, two more lines, the last robber runs off, and the player has control again
/// (<see cref="CSbaseNN.EndCutScene"/>: the walk lesson begins). Each step waits for an arrival, a timed wait, the end of
/// a line or the look lesson.
/// </summary>
[CutsceneData(Path, Steps = new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, Actors = new[] { "Cop", "Robber1", "Robber2", "Zed" }, Moves = new[] { 3, 2, 2, 1 },
    Points = new[] { SecurityCamPoint, AfterBoomPoint, LookAtPoint, PartTwoPoint, BoomPoint })]
public sealed class CtSc_1 : TutorialCutscene
{
    public const string Path = CutsceneSteps.Folder + "tutorial_intro";
    public const string SecurityCamPoint = "SecurityCam", AfterBoomPoint = "AfterBoom", LookAtPoint = "LookAt", PartTwoPoint = "PartTwo", BoomPoint = "Boom";
    public const int Cop = 0, Robber1 = 1, Robber2 = 2, ZedActor = 3;
    public const float BoomDelay = 1f, KnockDelay = 0.2f, NoiseDelay = 0.2f, CopRunDelay = 1.5f, AimDelay = 0.25f, AfterFall = 1f;
    public static readonly Vector3 KnockForce = new Vector3(0.5f, 0f, -1f) * 50f;

    /// <summary>The waits after each of the three shots: 0.35 s from the first to the fall.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<float> ShotGaps = [0.1f, 0.1f, 0.15f];

    /// <summary>The actors: 0 the policeman, 1 the robber who is shot, 2 the one who runs off, 3 Zed; none: made for the scene.</summary>
    public CharAbout?[] IACC = new CharAbout?[4];

    /// <summary>The step handler: on for the look lesson between the parts and for the walk lesson after the end.</summary>
    public Behaviour? TH;

    /// <summary>Zed's companion component, switched on as he runs off.</summary>
    public Behaviour? ZedCompanion;

    /// <summary>Shown only while the player has control (between the parts and after the end).</summary>
    public SceneObject?[] SceneObjectForActiveBetweenParts = [];

    /// <summary>Its box collider is switched on at the end.</summary>
    public SceneObject? Blocker;

    public SceneObject? Boom, Cracks, Rec;
    public Rigidbody? RigCamera;
    public Image? SpriteForNotSupport;
    public ParticleSystem? PS, PS2;
    public ParticleSystem[] MiscPS = [];
    public Signaling[] Signals = [];
    public AudioSource? Sirena, BoomAS;
    public AudioClip? ShootM4;

    /// <summary>The device runs no camera filter here: the noise picture stands in for it.</summary>
    public bool TvNoiseSupported;

    public event Action? StartCutScene, EndPart1;

    private bool onSecurityCam, waitingLook;
    private bool propsMade;

    /// <summary>The look lesson is running between the parts.</summary>
    public bool LookLessonRunning => waitingLook;

    /// <summary>Plays the scene from its start; the level's controller calls it when the level starts.</summary>
    public void StartPart1()
    {
        if (TH is TutHandlerScr handler)
        {
            handler.OnLooktutorialComplete -= StartPart2;
            handler.OnLooktutorialComplete += StartPart2;
        }
        SceneObject.SetActive(true);
        Script();
    }

    /// <summary>Plays dialogue (0, <paramref name="n"/>) in the small panel; the level's controller speaks its own line through it.</summary>
    public void Misc2(int n, int k) => Say(n);

    public override void Script()
    {
        Refresh();
        waitingLook = false;
        if (!Fits(0, 3, 2, 2, 1))
        {
            CutsceneMode(false);
            return;
        }
        string[] names = ["Cop", "Robber1", "Robber2", "Zed"];
        FigureRole[] roles = [FigureRole.Police, FigureRole.Gang, FigureRole.Gang, FigureRole.Actor];
        int[] variants = [0, 0, 1, 1];
        for (int i = 0; i < 4; i++) IACC[i] = Runner(i, IACC[i], names[i], roles[i], variants[i]);
        if (!propsMade)
        {
            propsMade = true;
            CutsceneIntroProps.Fill(this);
        }
        for (int i = 0; i < 4; i++) movements[i].DoMovement(null);
        for (int i = Robber1; i <= ZedActor; i++) IACC[i]!.SceneObject.SetActive(false);
        BetweenParts(false);
        if (BoomAS.IsAlive()) AudioController.RegisterSource(BoomAS!, false);
        StartCutScene?.Invoke();
        CutsceneMode(true);
        FlyingCamera(true);
        onSecurityCam = true;
        movements[Cop].DoMovement(Progress);
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0: StartRoutine(Act1()); break;
            case 1: Act1_5(); break;
            case 2: Action3(); break;
            case 3: Act2(); break;
            case 4: StartRoutine(Act3()); break;
            case 5: StartRoutine(Act5()); break;
            case 6:
                // A look still turning him would hold him where he stands.
                Look(IACC[Robber2], null);
                movements[Robber2].DoMovement(Progress);
                break;
            case 7: ActionEnd(); break;
        }
    }

    // The policeman is there: the explosion, the camera knocked loose, the robbers run in.
    private IEnumerator Act1()
    {
        yield return new WaitForSeconds(BoomDelay);
        if (Boom.IsAlive()) Boom!.SetActive(true);
        yield return new WaitForSeconds(KnockDelay);
        if (RigCamera.IsAlive())
        {
            RigCamera!.IsKinematic = false;
            RigCamera.UseGravity = true;
            RigCamera.AddRelativeForce(KnockForce);
        }
        yield return new WaitForSeconds(NoiseDelay);
        for (int i = Robber1; i <= ZedActor; i++) IACC[i]!.SceneObject.SetActive(true);
        movements[Robber1].DoMovement(Progress);
    }

    // The alarm: the camera settles on its fallen pose, the siren, the beacons, smoke; the noise clears; Zed speaks.
    private void Act1_5()
    {
        Look(IACC[Robber1], Point(LookAtPoint));
        if (RigCamera.IsAlive())
        {
            RigCamera!.IsKinematic = true;
            RigCamera.UseGravity = false;
            RigCamera.Sleep();
        }
        onSecurityCam = false;
        CameraAt(Point(AfterBoomPoint));
        if (Sirena.IsAlive())
        {
            AudioController.RegisterSource(Sirena!, false);
            Sirena!.Enabled = true;
            Sirena.Play();
        }
        if (Cracks.IsAlive()) Cracks!.SetActive(true);
        foreach (var ps in MiscPS)
            if (ps.IsAlive()) ps.Play();
        foreach (var s in Signals)
            if (s.IsAlive()) s.Enabled = true;
        if (!TvNoiseSupported) StartRoutine(FadeNoise());
        SayThen(0, Progress);
    }

    // The noise picture fades from full over 2.56 s.
    private IEnumerator FadeNoise()
    {
        if (!SpriteForNotSupport.IsAlive()) yield break;
        var sprite = SpriteForNotSupport!;
        while (sprite.Color.A > 0f)
        {
            yield return new WaitForEndOfFrame();
            var c = sprite.Color;
            sprite.Color = c with { A = MathF.Max(0f, c.A - Clock.DeltaTime * 100f / 256f) };
        }
        sprite.SceneObject.SetActive(false);
    }

    // The first line has been shown: the look lesson, with the player's view and controls back.
    private void Action3()
    {
        BetweenParts(true);
        if (TH.IsAlive()) TH!.Enabled = true;
        if (Rec.IsAlive()) Rec!.SetActive(false);
        // The cracks are the security camera's lens: they go with its view.
        if (Cracks.IsAlive()) Cracks!.SetActive(false);
        FlyingCamera(false);
        Controls(true);
        waitingLook = true;
        EndPart1?.Invoke();
    }

    /// <summary>The look lesson is done: the second part plays. Before it or after it, nothing happens.</summary>
    public void StartPart2()
    {
        if (!waitingLook) return;
        waitingLook = false;
        Progress();
    }

    private void Act2()
    {
        FlyingCamera(true);
        BetweenParts(false);
        if (TH.IsAlive()) TH!.Enabled = false;
        Controls(false);
        Look(IACC[Robber2], Point(LookAtPoint));
        Look(IACC[ZedActor], Point(LookAtPoint));
        CameraAt(Point(PartTwoPoint));
        if (SpriteForNotSupport.IsAlive()) SpriteForNotSupport!.SceneObject.SetActive(false);
        Say(1);
        After(CopRunDelay, () => movements[Cop].DoMovement(Progress));
    }

    // The policeman shoots the first robber, then Zed shoots the policeman.
    private IEnumerator Act3()
    {
        var cop = IACC[Cop]!;
        var robber = IACC[Robber1]!;
        var zed = IACC[ZedActor]!;
        yield return Shoot(cop, robber, PS);
        Look(zed, cop.TF);
        yield return Shoot(zed, cop, PS2);
        if (PS.IsAlive()) PS!.Stop();
        yield return new WaitForSeconds(AfterFall);
        if (zed.Anim.IsAlive()) zed.Anim!.SetBool("FireStay", false);
        SayThen(2, Progress);
    }

    private IEnumerator Shoot(CharAbout shooter, CharAbout target, ParticleSystem? flash)
    {
        Look(shooter, target.TF);
        Look(target, shooter.TF);
        if (shooter.Anim.IsAlive()) shooter.Anim!.SetBool("FireStay", true);
        yield return new WaitForSeconds(AimDelay);
        if (flash.IsAlive())
        {
            flash!.Looping = true;
            flash.Play();
        }
        foreach (var gap in ShotGaps)
        {
            AudioController.PlaySoundAtPosition(ShootM4 ?? CombatSounds.Shot, shooter.TF.Position, 0, 1f, -1f);
            yield return new WaitForSeconds(gap);
        }
        if (target.Anim.IsAlive()) target.Anim!.SetTrigger("FallGround");
        if (target.RB.IsAlive()) target.RB!.IsKinematic = true;
        StartRoutine(Blood(target));
        if (flash.IsAlive()) flash!.Stop();
    }

    private static IEnumerator Blood(CharAbout who)
    {
        yield return new WaitForSeconds(1f);
        var pool = BullHitCtrlPool.I;
        var blood = pool.IsAlive() ? pool!.GetBloodObjectFromPool() : null;
        if (!blood.IsAlive()) yield break;
        blood!.Transform.Position = who.TF.Position + who.TF.Up * 0.01f;
        blood.SetActive(true);
        var ps = blood.GetComponent<ParticleSystem>();
        if (ps.IsAlive()) ps!.Play();
    }

    // Zed runs off with the bag; his last line; then the second robber runs.
    private IEnumerator Act5()
    {
        var zed = IACC[ZedActor]!;
        if (zed.AI.IsAlive()) zed.AI!.TypeMove = MovementType.Run;
        if (ZedCompanion.IsAlive()) ZedCompanion!.Enabled = true;
        yield return new WaitForSeconds(0.1f);
        if (zed.AI.IsAlive()) zed.AI!.Move();
        yield return new WaitForSeconds(0.5f);
        SayThen(3, Progress);
    }

    // The player has control: the walk lesson begins.
    private void ActionEnd()
    {
        BetweenParts(true);
        if (TH.IsAlive()) TH!.Enabled = true;
        FlyingCamera(false);
        if (Blocker.IsAlive() && Blocker!.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        CutsceneMode(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Speaks the line, then runs <paramref name="then"/> once the subtitle viewer has shown it.</summary>
    private void SayThen(int dialog, Action then)
    {
        Say(dialog);
        var viewer = DialogViewer.I;
        if (!viewer.IsAlive() || !viewer!.isDialogShow)
        {
            // Nothing shows it (no viewer, no line): the next frame goes on.
            After(0f, then);
            return;
        }
        void Shown()
        {
            viewer.OnDialogWasShown -= Shown;
            then();
        }
        viewer.OnDialogWasShown += Shown;
    }

    private void BetweenParts(bool on)
    {
        foreach (var o in SceneObjectForActiveBetweenParts)
            if (o.IsAlive()) o!.SetActive(on);
    }

    // The HUD and the player's legs, without leaving cutscene mode.
    private static void Controls(bool on)
    {
        var hud = UIGamePanel.I;
        if (hud.IsAlive()) hud!.SceneObject.SetActive(on);
        var hub = PlCtrl.I;
        if (!hub.IsAlive()) return;
        if (on) hub!.SetUserControl();
        else hub!.SetAIControl();
    }

    // The view rides the security camera until the explosion has knocked it down.
    protected override void LateUpdate()
    {
        if (onSecurityCam && RigCamera.IsAlive()) CameraAt(RigCamera!.Transform);
    }
}
