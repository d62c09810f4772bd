using Engine;
using Game;

namespace BonusPickup;

/// <summary>
/// A pickup on a spawn point. Health and armour fill up at once when low; above half, they become a package kept for
/// later. The anti-police pickup clears the wanted level, and stays where it is while the player is not wanted.
/// </summary>
public sealed class NewPickedN : Behaviour
{
    public const int KeepAbove = 50;

    public int ID = -1;
    public Transform? SelfTrans;
    public TriggerZone? trgz;
    public PickupType type;

    protected override void Awake()
    {
        SelfTrans = Transform;
        trgz = GetComponent<TriggerZone>();
        if (trgz.IsAlive()) trgz.Enter += OnEnter;
        else EditorDebugError.ComponentIsNull(typeof(NewPickedN), typeof(TriggerZone), false);
    }

    protected override void OnDestroy()
    {
        if (trgz is not null) trgz.Enter -= OnEnter;
    }

    private void OnEnter()
    {
        var life = PlScrN.Info.IsAlive() ? PlScrN.Info.LifeControl : null;
        switch (type)
        {
            case PickupType.Health:
                if (life.IsAlive()) Fill(life.HP, TypePackage.FirstAid, life.SetMaxHP);
                break;
            case PickupType.Armor:
                if (life.IsAlive()) Fill(life.ARMOR, TypePackage.Armor, life.SetMaxARMOR);
                break;
            case PickupType.Antipolice:
                if (CrimeRating.Current is not { CrimeLVL: > 0 } police) return;
                police.Stars = 0;
                Remove();
                break;
        }
    }

    private void Fill(int value, TypePackage keep, Action fillUp)
    {
        var packages = PackagesControl.I;
        if (value <= KeepAbove) fillUp();
        else if (packages.IsAlive()) packages.AddPackage(keep, 1);
        Remove();
    }

    private void Remove()
    {
        if (PickUpSpawnerN.I.IsAlive()) PickUpSpawnerN.I.ClearBonus(ID);
        SceneObject.Recycle();
    }
}
