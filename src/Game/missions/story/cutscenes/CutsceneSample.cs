using Engine;

namespace Game;

/// <summary>
/// A small cutscene on the cutscene base, for the tests and the screenshot demo (GRITSTONE_DEMO=cutscene): Zed and the
/// player walk ahead while the camera flies round them; then the camera jumps close, Zed stands, and after a moment the
/// game's view comes back.
/// </summary>
[CutsceneData(Path, Steps = new[] { 3, 2 }, Actors = new[] { "Zed", "Player" }, Moves = new[] { 2, 1 }, CameraMoves = 2)]
public sealed class CutsceneSample : CSbaseNN
{
    public const string Path = CutsceneSteps.Folder + "sample";
    public const float Pause = 1.5f;

    public CharAbout? Zed, Player;

    /// <summary>Plays the sample where the player stands, facing his way, with a Zed made for it; both go when it ends.</summary>
    public static CutsceneSample? PlayHere()
    {
        var body = PlScrN.Info;
        if (!body.IsAlive()) return null;
        var at = body!.TF.Position;
        float yaw = MathX.ToEuler(body.TF.Rotation).Y;
        var go = new SceneObject("CutsceneSample");
        go.Transform.SetPositionAndRotation(at, MathX.Euler(0f, yaw, 0f));
        var cutscene = go.AddComponent<CutsceneSample>();
        var zed = HumanoidFigures.Create("Zed", FigureRole.Actor, 1, go.Transform.TransformPoint(new System.Numerics.Vector3(2f, 0f, 0f)), yaw);
        cutscene.EndCutScene += () =>
        {
            EngineObject.Destroy(zed);
            EngineObject.Destroy(go);
        };
        cutscene.MainStart(zed.GetComponent<CharAbout>(), body);
        return cutscene;
    }

    public void MainStart(CharAbout? zed, CharAbout? player)
    {
        SceneObject.SetActive(true);
        Zed = zed;
        Player = player;
        if (movements.Count >= 2)
        {
            movements[0].runner = zed;
            movements[1].runner = player;
        }
        Script();
    }

    public override void Script()
    {
        Refresh();
        CutsceneMode(true);
        Blackening(false);
        FlyingCamera(true);
        if (camMoves.Count < 2 || movements.Count < 2)
        {
            // A step file that does not fit leaves nothing to play: the game's view comes back at once.
            EditorDebugError.AnyError(typeof(CutsceneSample), StepsPath + " does not fit the cutscene", false);
            End();
            return;
        }
        camMoves[0].DoMovement(Progress);
        movements[0].DoMovement(Progress);
        movements[1].DoMovement(Progress);
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0:
                camMoves[1].DoMovement(null);
                movements[0].DoMovement(Progress);
                After(Pause, Progress);
                break;
            case 1:
                End();
                break;
        }
    }

    private void End()
    {
        FlyingCamera(false);
        CutsceneMode(false);
    }

    private void After(float seconds, Action action)
    {
        if (TimCtrlN.Instance.IsAlive()) TimCtrlN.Instance!.AddTimer(seconds, action, false);
        else action();
    }
}
