using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The scene that closes the tutorial level: the screen fades in on Jake and Zed by the getaway car, Jake drops the bag
/// while Zed speaks, jumps and picks it up, Zed walks to the car, and the screen goes black while the car drives off;
/// then <see cref="OnEnd"/>. The level's controller starts it (<see cref="StartCS"/>) and ends the level on its end.
/// Its poses are the step file's; the player stays hidden and the view stays the cutscene's, for the level ends behind
/// the black screen.
/// </summary>
[CutsceneData(Path, Steps = new[] { 1, 1, 1, 1, 1 }, Actors = new[] { "Jake", "Zed" }, Moves = new[] { 2, 2 }, CameraMoves = 3,
    Points = new[] { LookAtZedPoint, CarPoint, CarPosPoint })]
public sealed class CtSc_3 : TutorialCutscene
{
    public const string Path = CutsceneSteps.Folder + "tutorial_final";
    public const string LookAtZedPoint = "LookAtZed", CarPoint = "Car", CarPosPoint = "CarPos";

    /// <summary>The lengths of Jake's drop and pick-up, whose ends move the scene on.</summary>
    public const float FadeIn = 2f, DropSeconds = 1.8f, PickupSeconds = 1.4f, FadeOut = 1f;
    public const int Line = 7;

    /// <summary>The player's body, hidden through the scene; none: the player's own.</summary>
    public SceneObject? playerGO;

    /// <summary>The companion; none: one made for the scene.</summary>
    public CharAbout? Zed;

    /// <summary>The getaway car; none: one made at the step file's car point.</summary>
    public Transform? Car;

    public float speedCar = 5f;

    public CharAbout? jakeCS;
    public SceneObject? bagCS;
    public AnimListC3? relay;

    /// <summary>Raised once, on the black screen after the car has driven off.</summary>
    public event Action? OnEnd;

    private bool driving, ended;
    private Vector3 driveDir;

    public bool Driving => driving;
    public bool Ended => ended;

    protected override void Start()
    {
        base.Start();
        if (!jakeCS.IsAlive()) Stage();
    }

    // The staged Jake in the player's colours and his bag, hidden until the scene plays.
    private void Stage()
    {
        jakeCS = Figure("JakeCS", FigureRole.Actor, 0, Transform, HumanoidFigures.Palette(FigureRole.Player, 0));
        relay = jakeCS.SceneObject.AddComponent<AnimListC3>();
        relay.scene = this;
        bagCS = new SceneObject("BagCS");
        bagCS.Transform.SetParent(Transform, false);
        bagCS.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(0.5f, 0.3f, 0.28f), new Vector3(0f, 0.15f, 0f));
        bagCS.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.12f, 0.1f, 0.08f)) { Name = "Bag" };
        jakeCS.SceneObject.SetActive(false);
        bagCS.SetActive(false);
    }

    /// <summary>Plays the scene; the level's controller calls it when the last checkpoint is reached.</summary>
    public void StartCS()
    {
        SceneObject.SetActive(true);
        if (!jakeCS.IsAlive()) Stage();
        Script();
    }

    public override void Script()
    {
        Refresh();
        ended = driving = false;
        if (!Fits(3, 2, 2))
        {
            Finish();
            return;
        }
        Runner(0, jakeCS, "JakeCS", FigureRole.Actor, 0);
        Zed = Runner(1, Zed, "Zed", FigureRole.Actor, 1);
        if (!Car.IsAlive()) Car = MakeCar(Point(CarPoint));
        CutsceneMode(true);
        FlyingCamera(true);
        StartCS2();
        if (BlackColScr.Instance.IsAlive()) BlackColScr.Instance!.Hide(FadeIn, null, false);
        After(FadeIn, Progress);
    }

    // The staged shot: the player hidden, Jake and the bag in his place, Zed standing by, looking on.
    private void StartCS2()
    {
        var player = playerGO.IsAlive() ? playerGO : PlScrN.Info.IsAlive() ? PlScrN.Info!.SceneObject : null;
        if (player.IsAlive()) player!.SetActive(false);
        jakeCS!.SceneObject.SetActive(true);
        bagCS!.SetActive(true);
        movements[0].DoMovement(null);
        bagCS.Transform.SetPositionAndRotation(jakeCS.TF.TransformPoint(new Vector3(0.35f, 0f, 0.3f)), jakeCS.TF.Rotation);
        camMoves[0].DoMovement(null);
        Zed!.SceneObject.SetActive(true);
        if (Zed.AI.IsAlive()) Zed.AI!.Enabled = true;
        if (Zed.RB.IsAlive()) Zed.RB!.IsKinematic = false;
        if (Zed.CLD.IsAlive()) Zed.CLD!.Enabled = true;
        // The second part's cutscene leaves him seated with his animation held.
        if (Zed.Anim.IsAlive())
        {
            Zed.Anim!.SetBool("Sit", false);
            Zed.Anim.Speed = 1f;
        }
        movements[1].DoMovement(null);
        if (Zed.AI.IsAlive()) Zed.AI!.Stop();
        Look(Zed, Point(LookAtZedPoint));
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0:
                StartCS3();
                break;
            case 1:
                StartPt2();
                break;
            case 2:
                EndCutscene();
                break;
            case 3:
                Part3();
                break;
            case 4:
                Finish();
                break;
        }
    }

    // Zed's line over the bag's drop; the drop's end is Jake's jump.
    private void StartCS3()
    {
        Say(Line);
        // He stoops to put the bag down.
        if (jakeCS!.Anim.IsAlive()) jakeCS.Anim!.SetBool("Crouch", true);
        bagCS!.Transform.Position = jakeCS.TF.TransformPoint(new Vector3(0.5f, 0f, 0.6f));
        After(DropSeconds, relay.IsAlive() ? relay!.StartPart2 : StartPt2Signal);
    }

    /// <summary>Jake's drop has ended: he jumps for the bag at his second pose, seen from the second shot.</summary>
    public void StartPt2Signal() => Progress();

    private void StartPt2()
    {
        movements[0].DoMovement(null);
        camMoves[1].DoMovement(null);
        if (jakeCS!.Anim.IsAlive())
        {
            jakeCS.Anim!.SetBool("Crouch", false);
            jakeCS.Anim.SetBool("JumpPickup", true);
        }
        bagCS!.Transform.SetParent(jakeCS.TF, false);
        bagCS.Transform.LocalPosition = new Vector3(0.3f, 0.8f, 0.25f);
        After(PickupSeconds, relay.IsAlive() ? relay!.EndCutscene : EndCutsceneSignal);
    }

    /// <summary>Jake has the bag: Zed walks to the car.</summary>
    public void EndCutsceneSignal() => Progress();

    private void EndCutscene()
    {
        if (jakeCS!.Anim.IsAlive()) jakeCS.Anim!.SetBool("JumpPickup", false);
        // A look still turning him would hold him where he stands.
        Look(Zed, null);
        movements[1].DoMovement(Progress);
        camMoves[2].DoMovement(null);
        jakeCS.TF.SetParent(Car, true);
        bagCS!.Transform.SetParent(Car, true);
    }

    // Zed is at the car: a second later he is in it, then the screen goes black while the car drives off.
    private void Part3() => After(1f, () =>
    {
        Zed!.SceneObject.SetActive(false);
        if (BlackColScr.Instance.IsAlive()) BlackColScr.Instance!.Show(FadeOut, null, false);
        After(FadeOut, Progress);
        After(1f, Drive);
    });

    private void Drive()
    {
        if (!Car.IsAlive()) return;
        var to = Point(CarPosPoint).Position - Car!.Position;
        if (to.LengthSquared() < 1e-6f) return;
        driveDir = Vector3.Normalize(to);
        foreach (var rb in Car.SceneObject.GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = true;
        driving = true;
    }

    // The car drives on until it has passed its point.
    protected override void LateUpdate()
    {
        if (!driving || !Car.IsAlive()) return;
        var to = Point(CarPosPoint).Position - Car!.Position;
        if (to.LengthSquared() < 1e-6f || Vector3.Dot(Car.Forward, Vector3.Normalize(to)) <= 0f)
        {
            driving = false;
            return;
        }
        Car.Position += driveDir * speedCar * Clock.DeltaTime;
    }

    private void Finish()
    {
        if (ended) return;
        ended = true;
        OnEnd?.Invoke();
    }

    private Transform MakeCar(Transform at)
    {
        var car = StaticCarData.CreateCarByIDAtPosition(1, at.Position, at.Rotation);
        if (car.IsAlive()) return car!.Transform;
        var box = new SceneObject("GetawayCar");
        box.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        box.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(1.8f, 1.4f, 4.2f), new Vector3(0f, 0.7f, 0f));
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.2f, 0.25f, 0.35f)) { Name = "GetawayCar" };
        box.Transform.SetParent(Transform, true);
        return box.Transform;
    }
}
