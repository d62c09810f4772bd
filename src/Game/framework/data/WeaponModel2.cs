/*
 * A priced model over a gun stock PW: it can be bought once PW is set, and a purchase is announced
 * with Kind.
 */
namespace Game;

[NotPlaced("a data shape nothing reads")]
public sealed class WeaponModel2 : PricedModel
{
    public float Damage = 0.5f, Range = 0.5f, Ammo = 0.2f;
    public WeaponsSubTypes SubType = WeaponsSubTypes.PISTOLS;
    public WeaponsKinds Kind;
    public IGunStock? PW;
    public int AmmoInCage, AllAmmo;
    public event Action<WeaponsKinds> BuyModelEvent = delegate { };

    protected override bool CanBuy() => PW is not null;
    /// <summary>
    /// Needs CanBuy to hold first, since a null PW throws here.
    /// </summary>
    protected override bool NothingToBuy() => PW!.FullAmmo;
    protected override void RaiseBought() => BuyModelEvent(Kind);

    public override void GetStats(out string text) => text = PW is null ? "" : PW.AmmoInCage + " / " + PW.AllAmmo;
}
