using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A hallway enemy's gun: fires through an ordinary gun record, so the record's clip, pause between shots and reload
/// set the rate. A shot that reaches the player costs him a fifth of the gun's body damage.
/// </summary>
public sealed class GunFireReworkN : Behaviour
{
    public float sctr = 0.075f;
    public PropertiesWeapon? propertiesWeapon;
    public Transform? shootPoint;
    public Transform TF = null!;
    public bool isEffectStarted;

    /// <summary>The random source of the spread (the run's by default).</summary>
    public Random? Random;

    public event Action? ReloadingEvent;

    public static readonly Vector3 LeftMuzzle = new(-0.35f, 1.5f, 1.16f), CentreMuzzle = new(0.09f, 1.5f, 1.15f), RightMuzzle = new(0.4f, 1.5f, 1.5f);

    private Random Rng => Random ??= Application.Random;

    protected override void Awake() => TF = Transform;

    protected override void OnEnable() => StopShootingEffect();

    public void StopShootingEffect()
    {
        isEffectStarted = false;
        if (propertiesWeapon.IsAlive() && propertiesWeapon!.ViewEffect.IsAlive()) propertiesWeapon.ViewEffect!.SetActive(false);
    }

    private PropertiesWeapon? Record
    {
        get
        {
            if (!propertiesWeapon.IsAlive()) propertiesWeapon = GetComponentInChildren<PropertiesWeapon>(true);
            return propertiesWeapon.IsAlive() ? propertiesWeapon : null;
        }
    }

    public void InitWeapon()
    {
        var pw = Record;
        if (pw is null) return;
        pw.Init(1000);
        pw.ActivePW();
    }

    /// <summary>One shot from a side (1 left, 2 right, else the centre); a refused one stops the flash and asks for a reload.</summary>
    public void FireShot(int side, bool real)
    {
        var pw = Record;
        if (pw is null) return;
        if (pw.Shot)
        {
            isEffectStarted = true;
            if (real) RaycastShot(pw);
            else NoRaycastShot();
            return;
        }
        StopShootingEffect();
        ReloadingEvent?.Invoke();
    }

    private Vector3 Spread(Vector3 axis) => axis + MathX.OnUnitSphere(Rng) * sctr;

    private void RaycastShot(PropertiesWeapon pw)
    {
        var from = shootPoint.IsAlive() ? shootPoint! : Transform;
        float range = pw.Info?.MaxDistance ?? 100f;
        if (!NearestHit(from.Position, Spread(from.Forward), range, Physics.DefaultRaycastLayers, out var hit)) return;
        var h = hit.Collider!.GetComponentInParent<HealScr>();
        if (h.IsAlive() && h!.SceneObject.CompareTag("Player"))
        {
            h.TakeDamage(PlayerDamage(pw.Info?.DamageInBody ?? 0), false, hit.Point);
            if (BullHitCtrlPool.I.IsAlive()) BullHitCtrlPool.I!.Hit(hit);
            return;
        }
        if (hit.Collider.SceneObject.CompareTag("AI")) return;
        if (BullHitCtrlPool.I.IsAlive()) BullHitCtrlPool.I!.Hit(hit);
    }

    /// <summary>What a hallway shot costs the player: a fifth of the gun's body damage, the fraction dropped.</summary>
    public static int PlayerDamage(int bodyDamage) => bodyDamage / 5;

    private void NoRaycastShot()
    {
        if (!NearestHit(Transform.Position, Spread(Transform.Right), 100f, Physics.DefaultRaycastLayers, out var hit)) return;
        if (hit.Collider!.SceneObject.Layer == 11) return;
        var receiver = hit.Collider.GetComponent<BulhitN>();
        if (receiver.IsAlive()) receiver!.Hit(hit.Point, hit.Normal);
    }

    /// <summary>The nearest hit that is not the shooter's own body: the muzzle starts close to it.</summary>
    private bool NearestHit(Vector3 origin, Vector3 dir, float range, int mask, out RaycastHit best)
    {
        best = default;
        var own = Transform.Parent is { } p ? p.SceneObject : SceneObject;
        float bestDistance = float.PositiveInfinity;
        foreach (var h in Physics.RaycastAll(origin, dir, range, mask))
        {
            if (h.Collider is null || !h.Collider || h.Distance >= bestDistance) continue;
            if (h.Collider.Transform.IsChildOf(own.Transform)) continue;
            best = h;
            bestDistance = h.Distance;
        }
        return best.Collider is not null;
    }

    /// <summary>Puts the gun at the muzzle of a side: 1 left, 2 right, else the centre.</summary>
    public void CheckPosition(int side) => Transform.LocalPosition = side switch { 1 => LeftMuzzle, 2 => RightMuzzle, _ => CentreMuzzle };
}
