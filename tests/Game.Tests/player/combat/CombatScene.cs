using System.Numerics;
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Combat;

/// <summary>The player with guns, fists and the aim lock on a bare ground, a camera behind him, the impact pool
/// and the noise broadcaster, and plain humanoids to fight.</summary>
public sealed class CombatScene : IDisposable
{
    public readonly PlayerScene Scene;
    public readonly Camera Camera;
    public readonly RecordingWanted Wanted = new();
    public readonly List<string> Noise = [];

    public CombatScene(params WeaponsKinds[] guns)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Scene = new PlayerScene(arm: w =>
        {
            PlayerScene.Give(w, guns);
            CombatKit.AddFists(w.SceneObject, CombatKit.PlayerFistDamage);
            CombatKit.BuildCrosshair(w.SceneObject);
            w.SceneObject.AddComponent<CrshPlayer>();
            w.Random = new Random(7);
        });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.6f, -3f);
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        CombatFx.Register();
        CombatKit.BuildServices();
        CrimeRating.Current = Wanted;
        ShootCtrlSctN.Instance!.Shoots += o => Noise.Add("shot " + o.Name);
        ShootCtrlSctN.Instance.Death += o => Noise.Add("death " + o.Name);
        Frames(1);
    }

    public WeapScrN Weapon => Scene.Weapon;
    public PlCtrl.WeaponControl Weapons => Scene.Hub.ControlWeapon;
    public CrshPlayer Aim => CrshPlayer.Instance!;
    public SceneObject Player => Scene.Player;

    public void Frames(int n) => Scene.Ui.Frames(n);
    public void Seconds(float s) => Scene.Ui.Seconds(s);

    /// <summary>Takes a gun slot with a full clip and a reserve.</summary>
    public PropertiesWeapon Arm(WeaponsSubTypes slot, int ammo = 200)
    {
        Assert.True(Weapons.ChooseWeapon(slot));
        var gun = Weapon.PW!;
        gun.Init(ammo);
        return gun;
    }

    /// <summary>A standing humanoid with full health, seen by the automatic aim.</summary>
    public HealScr Humanoid(Vector3 at, string name = "Walker", int health = 100)
    {
        var go = HumanoidFigures.Create(name, FigureRole.Actor, 1, at, 180f);
        var h = go.GetComponent<HealScr>()!;
        h.Health = health;
        h.SetMaxHP();
        Aim.AddMeshToList(go.GetComponentInChildren<MeshRenderer>());
        return h;
    }

    public static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Impact copies of a surface kind that are showing.</summary>
    public List<SceneObject> Impacts(int kind) =>
        BullHitCtrlPool.I!.HitPools[kind].Where(o => o is not null && o.ActiveSelf).Select(o => o!).ToList();

    public void Dispose()
    {
        CrimeRating.Current = null;
        Scene.Dispose();
    }
}

/// <summary>A wanted rating that records the points added.</summary>
public sealed class RecordingWanted : IWantedLevel
{
    public readonly List<int> Added = [];
    public int CrimeLVL { get; set; }
    public void AddCrimeStar(int points) => Added.Add(points);
}

/// <summary>A random source that always rolls the same whole number.</summary>
public sealed class FixedRandom(int roll) : Random
{
    public override int Next(int minValue, int maxValue) => roll;
}

/// <summary>A car body's life for the combat rules.</summary>
public sealed class FakeCarLife : Behaviour, ICarLife
{
    public float Lifes { get; set; } = 100f;
    public float MaxLifes { get; set; } = 100f;
    public bool Immortal { get; set; }
    public bool BlockHowTarget { get; set; }
    public readonly List<float> Damage = [];
    public void SetDamage(float damage) { Damage.Add(damage); Lifes -= damage; }
}
