/*
 * Turns the touches of a hand's trigger into punches. DmgScr switches the collider through Active,
 * and Blow then checks tag, pose and, for a fighter without an ICombatReaction, the fight flag. A
 * fighter that has such a reaction deals its damage and stops there; the others also update the
 * enemy health bar, raise the crime rating and announce a kill.
 */
using Engine;

namespace Game;

/// <summary>One fist: a trigger on a hand that hurts what it touches while the punch pose is held.</summary>
public sealed class MeleeFightN : Behaviour
{
    public DmgScr? dmg;
    public bool itMob, itCrime, itPolice;
    public HealScr? victimHeal, myHeal;
    public int Damage = 1;
    public Transform? parentTransform;
    public Animator? mAni;
    public Collider? mainCollider;

    protected override void Awake()
    {
        myHeal = GetComponentInParent<HealScr>();
        mainCollider = GetComponent<Collider>();
        // The fist starts off, so touches before DmgScr calls Active(true) do nothing.
        if (mainCollider.IsAlive()) mainCollider!.Enabled = false;
        mAni = GetComponentInParent<Animator>();
        if (!parentTransform)
        {
            var t = Transform;
            while (t.Parent.IsAlive()) t = t.Parent!;
            parentTransform = t;
        }
        dmg = GetComponentInParent<DmgScr>();
        // Searched from the topmost parent down, because the reaction may sit on a branch that is
        // not above this hand.
        var reaction = parentTransform!.SceneObject.GetComponentInChildren<ICombatReaction>();
        itPolice = reaction is { IsPolice: true };
        itCrime = reaction is { IsPolice: false };
        itMob = reaction is not null;
        var own = parentTransform.SceneObject.GetComponent<Collider>();
        // Without this the fist would touch the collider of its own body.
        if (own.IsAlive() && mainCollider.IsAlive()) Physics.IgnoreCollision(own!, mainCollider!);
        if (myHeal.IsAlive()) myHeal!.OnDeath += DisableFist;
    }

    protected override void OnDestroy()
    {
        if (myHeal.IsAlive()) myHeal!.OnDeath -= DisableFist;
    }

    public void Active(bool state)
    {
        if (mainCollider.IsAlive() && mainCollider!.Enabled != state) mainCollider.Enabled = state;
    }

    public void DisableFist(SceneObject _) => Active(false);

    protected override void OnTriggerEnter(Collider other) => Blow(other);

    /// <summary>A touch of collider <paramref name="c"/> while the fist is on.</summary>
    public void Blow(Collider c)
    {
        var go = c.SceneObject;
        if (!go.CompareTag("AI") && !go.CompareTag("Player")) return;
        if (!mAni.IsAlive() || !mAni!.GetBool(AnimatorHashes.b_KickHand)) return;
        var owner = parentTransform.IsAlive() ? parentTransform!.SceneObject : SceneObject;
        var v = c.GetComponentInParent<HealScr>();
        // Returning here keeps blows between street characters out of the crime rating.
        if (itMob)
        {
            c.GetComponentInChildren<ICombatReaction>()?.OnAttackedBy(owner, true);
            // Damage is capped at the health left: a blow of 10 on 3 HP takes 3.
            if (v.IsAlive()) v!.TakeDamage(Math.Min(v.HP, Damage), false, owner);
            return;
        }
        if (!dmg.IsAlive() || !dmg!.FightMode || !v.IsAlive() || v == myHeal) return;
        victimHeal = v;
        // A corpse takes nothing more, and a blow on it is no new crime.
        if (!v!.isLived || v.HP <= 0) return;
        v.TakeDamage(Math.Min(v.HP, Damage), false, owner);
        var reaction = c.GetComponentInChildren<ICombatReaction>();
        reaction?.OnAttackedBy(owner, true);
        var bar = EnemyHealCtrlN.Instance;
        if (bar.IsAlive() && v.Health > 0) bar!.ViewHealthSlider(v.HP / (float)v.Health, go.Transform);
        // Ordinary blows add to the rating only up to level 1; past that, only kills raise it from
        // here.
        if (CrimeRating.Level <= 1) CrimeRating.Add(1);
        // Only the blow that took the victim from alive to dead is a kill.
        if (v.HP <= 0)
        {
            // A kill adds its 5 or 2 on top of the point the same blow may have just added.
            CrimeRating.Add(reaction is { IsPolice: true } ? 5 : 2);
            var noise = ShootCtrlSctN.Instance;
            if (CrimeRating.Level > 1 && noise.IsAlive()) noise!.CheckPedestriansAfterDeath(go);
        }
    }
}
