using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=hallway, never in the normal game): once the navigation is up the player gets a rifle
/// and the hallway fight starts; the nearest enemy of the fight is locked whenever nothing is, N and B swipe right and
/// left and V back.
/// </summary>
public sealed class HallwayDemo : Behaviour
{
    private bool started;

    protected override void Update()
    {
        var starter = TestHallwayController.I;
        var system = CoverSysReworkedN.Instance;
        if (!starter.IsAlive() || !system.IsAlive()) return;
        if (!started)
        {
            var bake = SceneObject.FindObjectOfType<NavBake>(true);
            if (bake is not null && !bake.Installed) return;
            started = true;
            if (PlCtrl.I.IsAlive()) PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.RifleM16, 300);
            starter!.StartMission();
            return;
        }
        if (!system!.InCombat) return;
        if (Input.GetKeyDown(KeyCode.N)) system.Swipe(new System.Numerics.Vector2(1f, 0f));
        if (Input.GetKeyDown(KeyCode.B)) system.Swipe(new System.Numerics.Vector2(-1f, 0f));
        if (Input.GetKeyDown(KeyCode.V)) system.Swipe(new System.Numerics.Vector2(0f, -1f));
        LockNearest(system);
    }

    private static void LockNearest(CoverSysReworkedN system)
    {
        var aim = CrshPlayer.Instance;
        var mission = system.CurrentMission;
        if (!aim.IsAlive() || !aim!.Enabled || aim.HAS_TARGET || !mission.IsAlive() || !system.playerTransform.IsAlive()) return;
        var line = mission!.CurrentLine;
        if (line is null) return;
        HWenemy? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var e in line.EnemiesInLine)
        {
            if (!e.IsAlive() || e!.IsDead || !e.SceneObject.ActiveInHierarchy) continue;
            float d = System.Numerics.Vector3.DistanceSquared(e.Transform.Position, system.playerTransform!.Position);
            if (d < bestD) { bestD = d; best = e; }
        }
        if (best is not null) aim.SetTarget(best.Transform, false);
    }
}
