using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=tutorialfight, never in the normal game): the first lessons counted done, the row of
/// checkpoints moved on past the look back, and the player set down a few steps before the scripted fight's trigger,
/// facing it; from there the fight is the player's.
/// </summary>
public sealed class TutorialFightDemo : Behaviour
{
    public const string DemoName = "tutorialfight";
    private int frames;

    public static bool Requested() => Environment.GetEnvironmentVariable("GRITSTONE_DEMO") == DemoName;

    protected override void Update()
    {
        if (++frames < 3) return;
        var ctrl = TutorialMissionController.Instance;
        var handler = TutHandlerScr.I;
        var fight = TutorialCoverSystem.I;
        var body = PlScrN.Info;
        if (!ctrl.IsAlive() || !handler.IsAlive() || !fight.IsAlive() || !body.IsAlive()) return;
        handler!.looktutorialComplete = handler.walkTutorialP1Complete = handler.walkTutorialP2Complete = true;
        handler.Enabled = true;
        if (handler.LookTut.IsAlive()) handler.LookTut!.SetActive(false);
        if (handler.joy.IsAlive()) handler.joy!.SetActive(true);
        ctrl!.GetReadyForMission();
        while (ctrl.activeCheckPoint.IsAlive() && ctrl.activeCheckPoint!.Index <= TutorialMissionController.LookBackIndex)
        {
            ctrl.activeCheckPoint.SceneObject.SetActive(false);
            ctrl.CompleteCheckPoint(ctrl.activeCheckPoint.SceneObject);
        }
        var at = fight!.Transform.Position + new Vector3(0f, -1f, 3f);
        body!.TF.SetPositionAndRotation(at, MathX.Euler(0f, 180f, 0f));
        if (body.SceneObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = Vector3.Zero;
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.Hide();
        Enabled = false;
    }
}
