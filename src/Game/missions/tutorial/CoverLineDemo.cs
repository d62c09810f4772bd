using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=coverline, never in the normal game): the player is set down where the tutorial's
/// second part begins, facing the yard, and walks into the line fight's trigger; from there the fight is the player's.
/// </summary>
public sealed class CoverLineDemo : Behaviour
{
    public CoverSysScr? Fight;
    private IMoveStick? own;
    private int step;

    protected override void Update()
    {
        var hub = PlCtrl.I;
        var body = PlScrN.Info;
        if (!hub.IsAlive() || !body.IsAlive() || !Fight.IsAlive()) return;
        if (step == 0)
        {
            var warp = Fight!.Transform.Parent!.Find("WarpPoint")!;
            WarpTo(body!.TF, warp);
            own = hub!.Joystick;
            hub.Joystick = new Stick(new Vector2(0f, 0.45f));
            step = 1;
        }
        else if (step == 1 && Fight!.combatStarted)
        {
            hub!.Joystick = own;
            step = 2;
            Enabled = false;
        }
    }

    /// <summary>The player and the camera at the start of the second part, as the level's warp leaves them.</summary>
    public static void WarpTo(Transform player, Transform warp)
    {
        player.SetPositionAndRotation(warp.Position, warp.Rotation);
        if (player.SceneObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = Vector3.Zero;
        if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = warp.Rotation;
    }

    private sealed class Stick(Vector2 motion) : IMoveStick
    {
        public Vector2 PublicMotion => motion;
    }
}
