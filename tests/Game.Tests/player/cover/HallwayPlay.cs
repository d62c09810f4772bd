using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The game scene with the hallway fight at hand: the player armed with a rifle, the navigation up, and swipes made with a finger on the fight's pad.</summary>
internal sealed class HallwayPlay : IDisposable
{
    public readonly ScenePlay P = new(videoSeconds: 0f);

    public HallwayPlay()
    {
        P.Until("the navigation mesh is up", () => SceneObject.FindObjectOfType<NavBake>(true) is { Installed: true }, 3);
        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.RifleM16, 300);
    }

    public GameRun Run => P.Run;
    public TestHallwayController Starter => TestHallwayController.I!;
    public CoverSysReworkedN System => CoverSysReworkedN.Instance!;
    public HWquest Mission => Starter.Missions[0]!;
    public Transform Player => P.Player;
    public HWenemy Enemy(string name) => Mission.Transform.FindDeep(name)!.SceneObject.GetComponent<HWenemy>()!;
    public CoverPoint Spot(string name) => Mission.Transform.Find("Path/" + name)!.SceneObject.GetComponent<CoverPoint>()!;

    /// <summary>Starts the fight and waits until the player stands at the start spot.</summary>
    public void Start()
    {
        Starter.StartMission();
        Arrive();
    }

    /// <summary>Waits until the player has walked to his spot and the camera has landed.</summary>
    public void Arrive() => P.Until("the player is at his spot and the camera still", () => !System.running && !System.cameraFlying, 8);

    /// <summary>A finger dragged across the middle of the screen by (dx, dy) pixels and lifted.</summary>
    public void Swipe(float dx, float dy)
    {
        var from = new Vector2(640, 400);
        P.Frame(() => Input.SetFinger(0, from));
        for (int i = 1; i <= 4; i++) P.Frame(() => Input.SetFinger(0, from + new Vector2(dx, dy) * (i / 4f)));
        P.Frame(() => Input.ReleaseFinger(0));
        P.Frame();
    }

    /// <summary>A key tapped: down for a frame, then up, and a few frames for the pad's swipe to play out.</summary>
    public void Key(KeyCode k)
    {
        P.Frame(() => Input.SetKey(k, true));
        P.Frame(() => Input.SetKey(k, false));
        for (int i = 0; i < 6; i++) P.Frame();
    }

    public void Kill(HWenemy e) => e.selfHealther!.TakeDamage(1000, true, (SceneObject?)null);

    public void Dispose() => P.Dispose();
}
