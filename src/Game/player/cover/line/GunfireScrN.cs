using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The simple scripted gun of the line fight's shooters: three muzzle positions on its shooter, a clip the shooter
/// refills, and a shot that is a ray. A real shot at the player never takes his last health.
/// </summary>
public sealed class GunfireScrN : Behaviour
{
    public const float Range = 100f;
    public const int DeadLineEnemyLayer = 11, CharacterLayer = 10, PlayerLayer = 29;

    /// <summary>Muzzle positions in the shooter's space (the gun's parent): left, centre, right.</summary>
    public static readonly Vector3 MuzzleLeft = new(-0.35f, 1.5f, 1.16f), MuzzleCentre = new(0.09f, 1.5f, 1.15f), MuzzleRight = new(0.4f, 1.5f, 1.5f);

    public float accuracy = 0.05f;
    public int shotDamage = 15;
    public int clipSize = 20;
    public int currentAmmo;
    public ParticleSystem? muzzleFlash;
    public AudioSource? shotSound;

    /// <summary>What the last real or effect shot's ray met (none when it met nothing).</summary>
    public Collider? LastHit { get; private set; }

    protected override void Start()
    {
        muzzleFlash = GetComponentInChildren<ParticleSystem>(true);
        shotSound = GetComponent<AudioSource>();
        if (shotSound.IsAlive()) AudioController.RegisterSource(shotSound);
        currentAmmo = clipSize;
    }

    /// <summary>
    /// A gun on a switched-off child of <paramref name="holder"/> at the centre muzzle, its shot (along the gun's right
    /// axis) pointing ahead; the caller sets it up, adds its effects and switches it on.
    /// </summary>
    public static GunfireScrN Mount(Transform holder, string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(holder, false);
        o.Transform.LocalPosition = MuzzleCentre;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        return o.AddComponent<GunfireScrN>();
    }

    public static Vector3 Muzzle(int side) => side switch { 1 => MuzzleLeft, 2 => MuzzleRight, _ => MuzzleCentre };

    /// <summary>Side 1 left, 2 right, anything else the centre; an effect shot (not real) hurts nobody.</summary>
    public void FireShot(int side, bool real)
    {
        if (currentAmmo <= 0) return;
        Transform.LocalPosition = Muzzle(side);
        if (real) RaycastShot(); else NoRaycastShot();
        currentAmmo--;
        if (shotSound.IsAlive() && shotSound!.Clip is not null) shotSound.Play();
    }

    private Vector3 ShotDirection()
    {
        var r = Application.Random;
        var spread = new Vector3((float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f, (float)r.NextDouble() * 2f - 1f);
        spread = spread.LengthSquared() > 1e-6f ? Vector3.Normalize(spread) : Vector3.UnitY;
        return Transform.Right + spread * accuracy;
    }

    private void Flash(bool stop)
    {
        if (!muzzleFlash.IsAlive()) return;
        foreach (var p in muzzleFlash!.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Emit(1);
            if (stop) p.Stop();
        }
    }

    private void RaycastShot()
    {
        Flash(true);
        LastHit = null;
        if (!Physics.Raycast(Transform.Position, ShotDirection(), out var hit, Range, ~(1 << DeadLineEnemyLayer)) || hit.Collider is not { } col) return;
        LastHit = col;
        var target = col.SceneObject;
        var h = target.GetComponentInParent<HealScr>();
        switch (target.Layer)
        {
            case PlayerLayer:
                if (h.IsAlive()) h!.TakeDamage(h.HP - shotDamage <= 0 ? 0 : shotDamage, false, hit.Point);
                break;
            case CharacterLayer:
                if (h.IsAlive()) h!.TakeDamage(shotDamage, false, hit.Point);
                break;
            default:
                var receiver = target.GetComponent<BulhitN>();
                if (receiver.IsAlive()) receiver!.Hit(hit.Point, hit.Normal);
                break;
        }
    }

    private void NoRaycastShot()
    {
        Flash(false);
        LastHit = null;
        if (!Physics.Raycast(Transform.Position, ShotDirection(), out var hit, Range) || hit.Collider is not { } col) return;
        LastHit = col;
        var target = col.SceneObject;
        if (target.Layer == DeadLineEnemyLayer) return;
        var receiver = target.GetComponent<BulhitN>();
        if (receiver.IsAlive()) receiver!.Hit(hit.Point, hit.Normal);
    }
}
