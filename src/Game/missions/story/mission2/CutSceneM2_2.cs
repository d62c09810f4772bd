using Engine;

namespace Game;

/// <summary>
/// Story mission 2, cutscene 2: a copy of Tommy's car, painted as the chased one, rolls in; Tommy walks off with the
/// camera on him during dialogue (1, 5); after a fade the hallway fight begins.
/// </summary>
[CutsceneData(Path, Steps = new[] { 1, 1, 1, 1, 1 }, Actors = new[] { "Tommy", "Player" }, Moves = new[] { 3, 1 }, CameraMoves = 3)]
public sealed class CutSceneM2_2 : CSbaseNN
{
    public const string Path = CutsceneSteps.Folder + "mission2_2";
    public const int TommyIx = 0, Player = 1;
    public const float RollSeconds = 1f, FollowSeconds = 2f, DarkSeconds = 1.5f;

    public AnimationCurve? tCarGoin;
    public Transform? tCarObj, pTCar1, pTCar2;
    public FollowTargetInUpdate? follower;

    private CharAbout? Tommy => movements.Count > TommyIx ? movements[TommyIx].runner : null;

    public void MainStart(CharAbout? tommy, CharAbout? player, AboutCar? tommyCar)
    {
        var paint = tommyCar.IsAlive() && tommyCar!.DetailsVehicle.IsAlive() ? tommyCar.DetailsVehicle!.ModelMaterial : null;
        var body = tCarObj.IsAlive() ? tCarObj!.SceneObject.GetComponentInChildren<MeshRenderer>(true) : null;
        // Builds a separate material from the paint's colour alone, so the prop doesn't share the
        // chased car's material; with no paint found it keeps its own.
        if (paint is not null && body.IsAlive()) body!.Material = new Material(paint.Color) { Name = "TommyCar" };
        SceneObject.SetActive(true);
        Mission2Cuts.Runner(this, TommyIx, tommy);
        Mission2Cuts.Runner(this, Player, player);
        Script();
    }

    public override void Script()
    {
        Refresh();
        CutsceneMode(true);
        Blackening(false);
        Mission2Cuts.CameraOn(this, 1f);
        Mission2Cuts.PlayerTakes(WeaponsSubTypes.FISTS);
        Mission2Cuts.Cam(this, 0, null);
        // The roll is the opening's single signal, so a missing car or point has to call Progress
        // itself.
        if (tCarObj.IsAlive() && pTCar1.IsAlive() && pTCar2.IsAlive())
        {
            tCarObj!.Rotation = pTCar1!.Rotation;
            StartRoutine(LerpMove(tCarObj, pTCar1, pTCar2!, RollSeconds, tCarGoin));
        }
        else Progress();
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0:
                Mission2Cuts.On(Tommy, true);
                Mission2Cuts.Move(this, TommyIx, Progress);
                break;
            case 1:
                Mission2Cuts.Cam(this, 1, Progress);
                Mission2Cuts.Move(this, Player, null);
                break;
            case 2:
                QuestMsgN.PlayDialog(1, 5, null, false);
                var cam = cutsceneCam.IsAlive() ? cutsceneCam : FlyingCamImproved.I;
                if (cam.IsAlive() && Tommy.IsAlive())
                {
                    // Kept in a field because Dark, run later from a timer or fade, has to remove
                    // it.
                    follower = cam!.SceneObject.AddComponent<FollowTargetInUpdate>();
                    follower.Target = Tommy!.TF;
                    follower.CopyPosX = follower.CopyPosY = follower.CopyPosZ = true;
                }
                // The empty callback keeps Tommy's arrival from signalling: this step's one
                // Progress comes from Dark, whether or not he has arrived.
                Mission2Cuts.Move(this, TommyIx, () => { });
                Mission2Cuts.After(FollowSeconds, () =>
                {
                    var fader = BlackColScr.Instance;
                    // Busy is passed as the force flag, so Dark is not lost to a fade still
                    // running; with no fader it runs at once. Normally black is reached 2 + 1.5 =
                    // 3.5 seconds into the step.
                    if (fader.IsAlive()) fader!.Show(DarkSeconds, Dark, fader.Busy);
                    else Dark();
                });
                break;
            case 3:
                Blackening(false);
                Mission2Cuts.Move(this, TommyIx, null);
                Mission2Cuts.Cam(this, 2, Progress);
                break;
            case 4:
                Mission2Cuts.CameraOff(this);
                CutsceneMode(false);
                Blackening(false);
                break;
        }
    }

    // Stops Tommy and removes the follower before signalling, since step 3 gives both him and the
    // camera new moves; a follower left on would go on copying his position to the camera.
    private void Dark()
    {
        if (Tommy.IsAlive() && Tommy!.AI.IsAlive()) Tommy.AI!.TypeMove = MovementType.Idle;
        if (follower.IsAlive()) EngineObject.Destroy(follower!);
        follower = null;
        Progress();
    }
}
