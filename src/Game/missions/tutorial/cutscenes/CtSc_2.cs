using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The short scene at the start of the tutorial level's second part, played once when the player walks into its trigger
/// (or <see cref="StartPart1"/>): the player and Zed are walked into an ambush, two enemies open fire, Zed is hit in the
/// leg and falls, the player reaches cover beside him, Zed is left seated and wounded, two lines are spoken, and five
/// seconds later the player has control back with the second cover fight (<see cref="CoverCombat2"/>) switched on and
/// the camera fixed along the cutscene's -x axis. The camera glides toward its current pose by a share of the way each
/// frame (<see cref="camspeed"/>), not by time.
/// </summary>
[CutsceneData(Path, Steps = new[] { 1, 1, 1, 1, 1 }, Actors = new[] { "Player", "Zed", "Enemy2", "Enemy3" }, Moves = new[] { 2, 3, 1, 1 },
    Points = new[] { "Cam0", "Cam1", "Cam2", "Cam3", ZedSeatPoint, TPCamPoint })]
public sealed class CtSc_2 : TutorialCutscene
{
    public const string Path = CutsceneSteps.Folder + "tutorial_second";
    public const string ZedSeatPoint = "ZedSeat", TPCamPoint = "TPCam";
    public const float StartDelay = 0.3f, FireDelay = 0.2f, HitDelay = 0.2f, FallDelay = 0.5f, LineDelay = 0.5f, EndDelay = 5f;
    public const float FirstGlide = 0.042f, LaterGlide = 0.15f;
    public const int FirstLine = 5, SecondLine = 6;

    /// <summary>The trigger's box, local to the cutscene around the player's start.</summary>
    public static readonly Vector3 TriggerSize = new(6f, 3f, 3f);

    /// <summary>The actors: 0 the player (none: the player's own body), 1 Zed, 2 and 3 the enemies (none: made for the scene).</summary>
    public CharAbout?[] IACC = new CharAbout?[4];
    public CutScene_EnemySimpleFire?[] Enemies = new CutScene_EnemySimpleFire?[2];

    /// <summary>The second cover fight, switched on at the end.</summary>
    public SceneObject? CoverCombat2;

    public Transform? camPosCurrent;
    public bool started;
    public float camspeed = FirstGlide;
    private Transform? glide;
    private bool played, done;

    public bool Done => done;

    /// <summary>Raised at the end, with the player in control and the second fight on.</summary>
    public event Action? OnEnd;

    protected override void Awake()
    {
        base.Awake();
        var box = SceneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = TriggerSize;
        box.Center = new Vector3(0f, TriggerSize.Y / 2f, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (played || !other.SceneObject.CompareTag("Player")) return;
        StartPart1();
    }

    /// <summary>Plays the scene once; later calls and the trigger do nothing.</summary>
    public void StartPart1()
    {
        if (played) return;
        played = true;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        SceneObject.SetActive(true);
        Script();
    }

    public override void Script()
    {
        Refresh();
        if (!Fits(0, 2, 3, 1, 1))
        {
            End();
            return;
        }
        var body = IACC[0].IsAlive() ? IACC[0] : PlScrN.Info;
        IACC[0] = body.IsAlive() ? body : Runner(0, null, "Player", FigureRole.Actor, 0);
        movements[0].runner = IACC[0];
        IACC[1] = Runner(1, IACC[1], "Zed", FigureRole.Actor, 1);
        for (int i = 0; i < 2; i++)
        {
            var e = Runner(2 + i, IACC[2 + i], "Enemy" + (2 + i), FigureRole.Police, i);
            IACC[2 + i] = e;
            Enemies[i] = e.GetComponent<CutScene_EnemySimpleFire>() ?? CutScene_EnemySimpleFire.Arm(e.SceneObject, 5, 200);
        }
        Setup();
        After(StartDelay, Progress);
    }

    // Everyone at the start, the camera at its first pose, the player's body walked by its driver.
    private void Setup()
    {
        movements[0].DoMovement(null);
        movements[1].DoMovement(null);
        if (IACC[1]!.AI.IsAlive()) IACC[1]!.AI!.Enabled = true;
        IACC[1]!.SceneObject.SetActive(false);
        movements[2].DoMovement(null);
        movements[3].DoMovement(null);
        CutsceneMode(true);
        FlyingCamera(true);
        glide ??= new SceneObject("CamGlide").Transform;
        glide.SetParent(Transform, false);
        camPosCurrent = Point("Cam0");
        glide.SetPositionAndRotation(camPosCurrent.Position, camPosCurrent.Rotation);
        CameraAt(glide);
        started = true;
    }

    public override void Act(int step)
    {
        var zed = IACC[1]!;
        switch (step)
        {
            case 0:
                // Zed comes in and walks up; the camera glides to the second pose.
                zed.SceneObject.SetActive(true);
                movements[1].DoMovement(Progress);
                camPosCurrent = Point("Cam1");
                break;
            case 1:
                movements[1].DoMovement(Progress);
                Look(IACC[2], zed.TF);
                Look(IACC[3], zed.TF);
                Say(FirstLine);
                After(FireDelay, () =>
                {
                    foreach (var e in Enemies)
                        if (e.IsAlive()) e!.StartFiring();
                });
                break;
            case 2:
                Look(zed, IACC[2]!.TF);
                After(HitDelay, () =>
                {
                    if (zed.LifeControl.IsAlive()) zed.LifeControl!.TakeDamage(1, false, zed.TF.Position + new Vector3(0f, 0.5f, 0f));
                    if (zed.Anim.IsAlive()) zed.Anim!.SetTrigger("FallGround");
                    After(FallDelay, () =>
                    {
                        movements[0].DoMovement(Progress);
                        Look(IACC[2], IACC[0]!.TF);
                        camPosCurrent = Point("Cam2");
                    });
                });
                break;
            case 3:
                Seat(zed);
                camspeed = LaterGlide;
                camPosCurrent = Point("Cam3");
                After(LineDelay, () =>
                {
                    Say(SecondLine);
                    Look(IACC[2], zed.TF);
                    After(EndDelay, Progress);
                });
                break;
            case 4:
                End();
                break;
        }
    }

    // Zed is left seated and wounded where he fell, his blood under him.
    private void Seat(CharAbout zed)
    {
        Look(IACC[3], zed.TF);
        if (zed.AI.IsAlive()) zed.AI!.Enabled = false;
        var seat = Point(ZedSeatPoint);
        if (zed.Anim.IsAlive())
        {
            zed.Anim!.SetBool("Sit", true);
            zed.Anim.Play("Sit");
            zed.Anim.Speed = 0f;
        }
        zed.TF.SetPositionAndRotation(seat.Position, seat.Rotation);
        if (zed.RB.IsAlive()) zed.RB!.IsKinematic = true;
        if (zed.CLD.IsAlive()) zed.CLD!.Enabled = false;
        var pool = BullHitCtrlPool.I;
        var blood = pool.IsAlive() ? pool!.GetBloodObjectFromPool() : null;
        if (!blood.IsAlive()) return;
        blood!.Transform.Position = seat.Position + seat.Up * 0.01f;
        blood.SetActive(true);
        var ps = blood.GetComponent<ParticleSystem>();
        if (ps.IsAlive()) ps!.Play();
    }

    // The player has control again, behind his cover, looking along the fight's way with the look pad off.
    private void End()
    {
        started = false;
        var rig = FreeLookCam.I;
        var pose = Point(TPCamPoint);
        if (rig.IsAlive()) rig!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        FlyingCamera(false);
        CutsceneMode(false);
        if (rig.IsAlive())
        {
            rig!.LookAtDirection = Transform.TransformDirection(-Vector3.UnitX);
            rig.SetMode(CameraState.FixedDirection);
        }
        if (CoverCombat2.IsAlive()) CoverCombat2!.SetActive(true);
        done = true;
        OnEnd?.Invoke();
        SceneObject.SetActive(false);
    }

    // The glide: a share of the way to the current pose each frame.
    protected override void LateUpdate()
    {
        if (!started || !camPosCurrent.IsAlive() || glide is null) return;
        if (glide.Position != camPosCurrent!.Position) glide.Position = Vector3.Lerp(glide.Position, camPosCurrent.Position, camspeed);
        if (glide.Rotation != camPosCurrent.Rotation) glide.Rotation = Quaternion.Normalize(Quaternion.Lerp(glide.Rotation, camPosCurrent.Rotation, camspeed));
        CameraAt(glide);
    }
}
