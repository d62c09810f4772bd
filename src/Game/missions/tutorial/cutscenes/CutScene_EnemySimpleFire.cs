using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A cutscene enemy that loops its firing pose once told to fire: every turn of the loop is one real shot from its gun,
/// from the side its cover pose gives (left, right or the centre).
/// </summary>
public sealed class CutScene_EnemySimpleFire : Behaviour
{
    /// <summary>One turn of the firing loop, in game seconds: a shot at its start.</summary>
    public const float CycleSeconds = 0.35f;

    public Animator? anim;
    public GunfireScrN? weapon;
    public bool fire;
    private float nextShot;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (weapon.IsAlive() && !weapon!.SceneObject.ActiveSelf) weapon.SceneObject.SetActive(true);
    }

    public void StartFiring()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
        if (anim.IsAlive()) anim!.SetBool("fire", true);
        fire = true;
        nextShot = Clock.Time;
    }

    public bool Firing => anim.IsAlive() ? anim!.GetBool("fire") : fire;

    // The loop's shot: the clip has no events here, so the loop is counted on game time.
    protected override void Update()
    {
        if (!Firing || Clock.Time < nextShot) return;
        nextShot += CycleSeconds;
        FireCycle();
    }

    public void FireCycle()
    {
        if (!weapon.IsAlive()) return;
        int side = anim.IsAlive() && anim!.GetBool("CoverL") ? 1 : anim.IsAlive() && anim!.GetBool("CoverR") ? 2 : 0;
        weapon!.FireShot(side, true);
    }

    /// <summary>A figure made a cutscene enemy: a gun whose shots run ahead of it, flash and sound, then this component.</summary>
    public static CutScene_EnemySimpleFire Arm(SceneObject figure, int damage, int rounds)
    {
        var gun = GunfireScrN.Mount(figure.Transform, "CutsceneGun");
        var gunObj = gun.SceneObject;
        gun.accuracy = 0.03f;
        gun.shotDamage = damage;
        gun.clipSize = rounds;
        GunShotFx.Add(gunObj);
        var enemy = figure.AddComponent<CutScene_EnemySimpleFire>();
        enemy.weapon = gun;
        return enemy;
    }
}
