using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A test aid for screenshots of fighting (GRITSTONE_DEMO=combat, never in the normal game): the player gets a
/// pistol, a shotgun and a sniper rifle, a person stands ahead and another within reach, with health bars, boxes are stacked beside the road, and X sets
/// off an explosion at the boxes.
/// </summary>
public sealed class CombatDemo : Behaviour
{
    private Vector3 boxesAt;

    protected override void Start()
    {
        var hub = PlCtrl.I;
        var me = PlScrN.Info.IsAlive() ? PlScrN.Info!.TF : null;
        if (!hub.IsAlive() || me is null) { Enabled = false; return; }
        hub!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 120);
        hub.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultShotgun, 40);
        hub.ControlWeapon.GrantWeapon(WeaponsKinds.SniperRifle, 20);
        var f = me.Forward;
        var right = Vector3.Cross(Vector3.UnitY, f);
        float facing = MathX.ToEuler(me.Rotation).Y + 180f;
        Person("Walker", me.Position + f * 7f, facing, 3);
        // A second one within reach of the fists, off the line of fire.
        Person("Passer", me.Position + f * 0.8f + right * 0.65f, facing - 40f, 5);
        boxesAt = me.Position + f * 14f - right * 4f;
        var wood = new Material(new Color(0.6f, 0.42f, 0.22f)) { Name = "Crate" };
        for (int i = 0; i < 6; i++)
        {
            var box = new SceneObject("Crate") { Tag = "Wood" };
            box.Transform.Position = boxesAt + new Vector3((i % 3 - 1) * 1.05f, 0.5f + i / 3 * 1.02f, 0);
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            box.AddComponent<MeshFilter>().Mesh = Primitives.Box(Vector3.One, Vector3.Zero);
            box.AddComponent<MeshRenderer>().SharedMaterial = wood;
            box.AddComponent<Rigidbody>().Mass = 20f;
        }
    }

    private static void Person(string name, Vector3 at, float yaw, int variant)
    {
        var man = HumanoidFigures.Create(name, FigureRole.Actor, variant, at, yaw);
        man.GetComponent<HealScr>()!.SetMaxHP();
        CombatKit.AddUnitBar(man);
        man.AddComponent<DollarsOwn>();
        if (CrshPlayer.Instance.IsAlive()) CrshPlayer.Instance!.AddMeshToList(man.GetComponentInChildren<MeshRenderer>());
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.X)) return;
        var request = new DefaultParameters(VisualEffectController.explosionForce, boxesAt + new Vector3(0.3f, 0.2f, 1.4f), Quaternion.Identity);
        VisualEffectController.AddExplosion(request, true, true, 12f);
    }
}
