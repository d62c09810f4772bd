/*
 * Plays the walk up to Tommy and his escape by car. MainStart casts the actors, then Script starts
 * the camera, the first moves and the dialogue; Act holds what follows, one case per step. Steps
 * are paced by Progress: the Steps counts 3, 3, 1, 3 match the signals sent by Script, Act(0),
 * Act(1) and Act(2), so adding or dropping a Progress call means changing that array too.
 */
using Engine;

namespace Game;

/// <summary>
/// Story mission 2, cutscene 1: Zed and the player walk up to Tommy during dialogue (1, 2) while his fear rises with the
/// voice; Tommy runs to his car, which pulls away during dialogue (1, 3). Opens the chase.
/// </summary>
[CutsceneData(Path, Steps = new[] { 3, 3, 1, 3 }, Actors = new[] { "Zed", "Player", "Tommy" }, Moves = new[] { 4, 4, 3 }, CameraMoves = 2)]
public sealed class CutSceneM2_1 : CSbaseNN
{
    public const string Path = CutsceneSteps.Folder + "mission2_1";
    public const int Zed = 0, Player = 1, TommyIx = 2;
    public const float DialogDelay = 1f, FearRus = 3.98f, FearOther = 3.901f, FearUp = 0.75f, FollowDelay = 1.5f, PullAwaySeconds = 1.5f;

    public AnimationCurve? tCarCur;
    public Transform? tCar, tCP1, tCP2;

    private CharAbout? Actor(int i) => i < movements.Count ? movements[i].runner : null;

    public void MainStart(CharAbout? zed, CharAbout? player, CharAbout? tommy, Transform? car)
    {
        SceneObject.SetActive(true);
        Mission2Cuts.Runner(this, Zed, zed);
        Mission2Cuts.Runner(this, Player, player);
        Mission2Cuts.Runner(this, TommyIx, tommy);
        tCar = car;
        Script();
    }

    private void Fear(float value)
    {
        var anim = Mission2Cuts.Anim(Actor(TommyIx));
        if (anim.IsAlive()) anim!.SetFloat("Fear", value);
    }

    // Progress stands outside the check: without an AI or a Tommy the look is skipped, but the
    // signal still counts towards the opening's three.
    private Action LookAtTommyThenProgress(int who) => () =>
    {
        var a = Actor(who);
        var tommy = Actor(TommyIx);
        if (a.IsAlive() && a!.AI.IsAlive() && tommy.IsAlive()) a.AI!.LookAtTarget(tommy!.TF);
        Progress();
    };

    public override void Script()
    {
        Refresh();
        CutsceneMode(true);
        Blackening(false);
        Mission2Cuts.CameraOn(this, 0.03f);
        Mission2Cuts.PlayerTakes(WeaponsSubTypes.FISTS);
        for (int i = 0; i < 3; i++) Mission2Cuts.On(Actor(i), true);
        Mission2Cuts.Cam(this, 0, null);
        Mission2Cuts.Move(this, Zed, LookAtTommyThenProgress(Zed));
        Mission2Cuts.Move(this, Player, LookAtTommyThenProgress(Player));
        Mission2Cuts.Move(this, TommyIx, null);
        Mission2Cuts.After(DialogDelay, () =>
        {
            QuestMsgN.PlayDialog(1, 2, Progress, false);
            // Nested in the first timer, so it counts from the dialogue's start: with RUL set, the
            // fear rises 1 + 3.98 = 4.98 seconds after Script.
            Mission2Cuts.After(StaticData.RUL ? FearRus : FearOther, () => Fear(FearUp));
        });
    }

    public override void Act(int step)
    {
        switch (step)
        {
            case 0:
                Fear(0f);
                Mission2Cuts.Move(this, TommyIx, Progress);
                // Tommy gets a 1.5 second lead, yet the step still waits for three arrivals.
                Mission2Cuts.After(FollowDelay, () =>
                {
                    Mission2Cuts.Move(this, Zed, Progress);
                    Mission2Cuts.Move(this, Player, Progress);
                });
                break;
            case 1:
                if (tCar.IsAlive() && tCP1.IsAlive()) tCar!.SetPositionAndRotation(tCP1!.Position, tCP1.Rotation);
                Mission2Cuts.Cam(this, 1, null);
                // Tommy's arrival alone signals here; step 2 gives Zed and the player new moves
                // without waiting for these.
                Mission2Cuts.Move(this, TommyIx, Progress);
                Mission2Cuts.Move(this, Zed, null);
                Mission2Cuts.Move(this, Player, null);
                break;
            case 2:
                Mission2Cuts.On(Actor(TommyIx), false);
                // The pull-away is one of this step's three signals, so a missing car or point
                // calls Progress in its place.
                if (tCar.IsAlive() && tCP1.IsAlive() && tCP2.IsAlive()) StartRoutine(LerpMove(tCar!, tCP1!, tCP2!, PullAwaySeconds, tCarCur));
                else Progress();
                QuestMsgN.PlayDialog(1, 3, null, false);
                Mission2Cuts.Move(this, Zed, Progress);
                Mission2Cuts.Move(this, Player, Progress);
                break;
            // Mission2Demo calls this step directly to cut the scene short, so it must not rely on
            // steps 0 to 2 having run.
            case 3:
                Mission2Cuts.CameraOff(this);
                CutsceneMode(false);
                Blackening(false);
                break;
        }
    }
}
