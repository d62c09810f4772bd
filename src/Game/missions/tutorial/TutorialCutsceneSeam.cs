using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Where the tutorial level meets its intro: on the level's first frame it switches the second part off until the warp,
/// sets the player down at the first part's start, facing its way, and plays the intro cutscene from its beginning. The intro then runs the look and walk
/// lessons through the step handler.
/// </summary>
public sealed class TutorialCutsceneSeam : Behaviour
{
    public CtSc_1? Intro;
    public Transform? StartPoint;
    public SceneObject? Player;

    /// <summary>Switched off on the first frame, once the navigation bake has read its colliders; the warp switches it on.</summary>
    public SceneObject? SecondPart;

    /// <summary>The first part's door: the intro's explosion blows it away, so the robbers (and later the player) come through an opening.</summary>
    public SceneObject? Door;
    private bool started;

    /// <summary>Whether the intro has been started.</summary>
    public bool Started => started;

    protected override void Update()
    {
        if (started)
        {
            if (Intro.IsAlive() && Intro!.Boom.IsAlive() && Intro.Boom!.ActiveSelf && Door.IsAlive()) Door!.SetActive(false);
            if (!Door.IsAlive() || !Door!.ActiveSelf || !Intro.IsAlive()) Enabled = false;
            return;
        }
        started = true;
        if (SecondPart.IsAlive()) SecondPart!.SetActive(false);
        if (Player.IsAlive() && StartPoint.IsAlive())
        {
            Player!.Transform.SetPositionAndRotation(StartPoint!.Position, StartPoint.Rotation);
            if (Player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
            if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = StartPoint.Rotation;
        }
        if (Intro.IsAlive()) Intro!.StartPart1();
    }
}
