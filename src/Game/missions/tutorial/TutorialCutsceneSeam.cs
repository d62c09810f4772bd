using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Stands in for the tutorial's cutscenes until they land: at the start it sets the player down in the first part and
/// enables the step handler for the look lesson, as the intro's first part would; when the look lesson is done it
/// disables the handler and enables it again on the next frame, where the intro's second part would play.
/// </summary>
public sealed class TutorialCutsceneSeam : Behaviour
{
    public TutHandlerScr? Handler;
    public TutorialMissionController? Controller;
    public Transform? StartPoint;
    public SceneObject? Player;
    private bool resume;

    protected override void Awake()
    {
        if (Handler.IsAlive()) Handler!.OnLooktutorialComplete += LookDone;
    }

    protected override void OnDestroy()
    {
        if (Handler.IsAlive()) Handler!.OnLooktutorialComplete -= LookDone;
    }

    private bool placed;

    protected override void Update()
    {
        if (!placed)
        {
            placed = true;
            if (Player.IsAlive() && StartPoint.IsAlive())
            {
                Player!.Transform.SetPositionAndRotation(StartPoint!.Position, StartPoint.Rotation);
                if (Player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
                if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = StartPoint.Rotation;
            }
            if (Handler.IsAlive()) Handler!.Enabled = true;
            return;
        }
        if (resume)
        {
            resume = false;
            if (Handler.IsAlive()) Handler!.Enabled = true;
        }
    }

    private void LookDone()
    {
        if (Handler.IsAlive()) Handler!.Enabled = false;
        resume = true;
    }
}
