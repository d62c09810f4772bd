/*
 * Keeps a car's life total and turns its loss into visible damage. Collisions enter through Hit,
 * which scales them, and SetDamage then lowers the life and picks the outcome: smoke, fire or
 * explosion. Fire starts the Burn routine, which feeds back into SetDamage every second. Explode
 * leaves a wreck, tells the death subscribers and switches the object off; enabling it again runs
 * SetDefault, which restores full life.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A car's life points: collisions, weapons, falls and fire take them; the engine smokes and then burns as they
/// fall, and at zero the car explodes, leaves a wreck and is switched off for its owner to take back.
/// </summary>
public sealed class CrLScrN : VehicleLife, ICarLife
{
    public const int burnHP = 50;
    public const int burnTick = 5;

    public float MaxLifes = 100f;
    public float lifes = 100f;
    public float MinDamageByHit = 0.5f;
    public float MaxDamageByHit = 15f;
    public float VisualParticleDamageByHit = 3f;
    public bool Immortal;
    public Transform? VisualEngineEffect;
    public SceneObject? tmpVisualEffect;
    public bool logging;
    public bool fire, smoke, IsExplode;
    public AboutCar? car;

    private static readonly WorldStatic<Action<float>?> globalCarTakeDamageSlot = new();
    public static event Action<float>? GlobalCarTakeDamage { add => globalCarTakeDamageSlot.Value += value; remove => globalCarTakeDamageSlot.Value -= value; }

    public float Life => lifes;

    float ICarLife.Lifes => lifes;
    float ICarLife.MaxLifes => MaxLifes;
    bool ICarLife.Immortal => Immortal;
    bool ICarLife.BlockHowTarget => car.IsAlive() && car.Details.IsAlive() && car.Details.BlockHowTarget;

    public override void AddOnDeath(Action<SceneObject> a) => SubscribeDeath(a, true);
    public override void RemoveOnDeath(Action<SceneObject> a) => SubscribeDeath(a, false);
    public override void AddOnAfterDeath(Action<SceneObject> a) => SubscribeAfterDeath(a, true);
    public override void RemoveOnAfterDeath(Action<SceneObject> a) => SubscribeAfterDeath(a, false);

    protected override void Awake()
    {
        car = GetComponent<AboutCar>();
        windows = [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Cabin")];
    }

    protected override void OnEnable() => SetDefault();

    public void SetDefault()
    {
        // Life is refilled before ShowWear compares it with the crack limit. The flags must be
        // cleared too, because SetDamage starts smoke and fire only while they are false.
        lifes = MaxLifes;
        StopAllRoutines();
        fire = smoke = IsExplode = false;
        RemoveEffect();
        ShowWear();
    }

    /// <summary>Below this share of its life a car's windows are cracked.</summary>
    public const float CrackedBelow = 0.6f;

    private MeshRenderer[]? windows;
    private bool cracked;

    /// <summary>The damage shows on the glass: cracked below <see cref="CrackedBelow"/> of the car's life, whole again when it is mended.</summary>
    private void ShowWear()
    {
        // Searched again while the list is empty, so cabin meshes added after Awake are still
        // found.
        if (windows is not { Length: > 0 }) windows = [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Cabin")];
        // With MaxLifes at 100, a life of 65 shows whole glass and 55 shows cracked glass.
        bool now = lifes < MaxLifes * CrackedBelow;
        if (now == cracked) return;
        cracked = now;
        foreach (var r in windows)
            if (ReferenceEquals(r.SharedMaterial, CarModels.Glass) || ReferenceEquals(r.SharedMaterial, CarModels.CrackedGlass))
                r.SharedMaterial = now ? CarModels.CrackedGlass : CarModels.Glass;
    }

    private void RemoveEffect()
    {
        if (tmpVisualEffect) EngineObject.Destroy(tmpVisualEffect!);
        tmpVisualEffect = null;
    }

    [MessageReceiver]
    public void SetDamage(float value)
    {
        if (Immortal || IsExplode) return;
        lifes = Math.Clamp(lifes - value, 0f, MaxLifes);
        ShowWear();
        if (lifes <= 0f)
        {
            Explode();
            return;
        }
        // A killing blow has already returned through Explode, so listeners hear only of damage
        // the car survives, as the amount requested.
        if (globalCarTakeDamageSlot.Value is { } g) Guard.Raise(g, value);
        // The limits are life points, not shares of MaxLifes: above 50 up to 80 smokes, 50 or less
        // burns. A drop from 90 to 40 goes straight to fire. The fire flag stops later damage,
        // including the burn's own ticks, from starting a second routine.
        if (lifes <= burnHP)
        {
            if (fire) return;
            fire = true;
            RemoveEffect();
            tmpVisualEffect = CarVisualEffectController.AddFire(new DefaultParameters(VisualEngineEffect ?? Transform), true);
            StartRoutine(Burn());
        }
        else if (lifes <= burnHP + 30)
        {
            if (smoke) return;
            smoke = true;
            RemoveEffect();
            tmpVisualEffect = CarVisualEffectController.AddSmoke(new DefaultParameters(VisualEngineEffect ?? Transform));
        }
        else RemoveEffect();
    }

    /// <summary>
    /// A car that catches fire at 50 loses 5 points a second after a first second's wait, so
    /// without other damage it explodes on the tenth tick, about ten seconds later.
    /// </summary>
    private IEnumerator Burn()
    {
        yield return new WaitForSeconds(1f);
        while (lifes > 0f && lifes <= burnHP && !IsExplode)
        {
            SetDamage(burnTick);
            yield return new WaitForSeconds(1f);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision);

    internal void Hit(Collision collision)
    {
        if (IsExplode) return;
        float m = car.IsAlive() && car.RB.IsAlive() ? car.RB.Mass : 1f;
        // Dividing by mass makes heavy and light cars suffer alike for the same change of speed.
        // An impulse of 12000 on a mass of 1200 costs 10 points; 30000 would give 25 and is cut to
        // 15.
        float damage = Math.Clamp(collision.Impulse.Length() / MathF.Max(m, 1e-3f), 0f, MaxDamageByHit);
        if (logging) Log.Info("Received dmg " + damage + "from " + collision.SceneObject.Name);
        if (damage <= MinDamageByHit) return;
        SetDamage(damage);
        if (damage > VisualParticleDamageByHit && collision.ContactCount > 0)
            VisualEffectController.AddSparks(new DefaultParameters(collision.GetContact(0).Point, Quaternion.Identity));
    }

    public void Explode()
    {
        // Set first, so that damage arriving while the explosion and the death handlers run is
        // ignored by SetDamage.
        IsExplode = true;
        StopAllRoutines();
        RemoveEffect();
        var t = Transform;
        VisualEffectController.AddExplosion(new DefaultParameters(t.Position, t.Rotation), true, true, 10f);
        var ctrl = car.IsAlive() ? car.Controller : GetComponent<CarCtrlStyleBrel>();
        if (ctrl.IsAlive() && ctrl.deformableMeshFilters.Length > 0 && ctrl.deformableMeshFilters[0].IsAlive())
        {
            var wrecks = DestroyedVechN.I;
            int id = car.IsAlive() && car.Details.IsAlive() ? car.Details.ID : 0;
            // The wreck is made while the car still has its pose, mesh and paint in place;
            // PutWreckAtPos copies the mesh.
            if (wrecks.IsAlive()) wrecks.PutWreckAtPos(t, ctrl.deformableMeshFilters[0], id, Vector3.Zero, BodyColor());
        }
        // Raised before the object is switched off: CarDetails empties the car from this event and
        // needs its doors' positions.
        RaiseDeath(SceneObject);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Null when the details or the material are missing, and the wreck is then not tinted.
    /// </summary>
    private Color? BodyColor() => car.IsAlive() && car.Details.IsAlive() && car.Details.ModelMaterial is { } m ? m.Color : null;
}
