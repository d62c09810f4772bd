/*
 * Defines the buying rule for cars, weapons and clothes, and the interfaces through which it
 * reaches the wallet and the gun. Setting isBuy to true is the way in: the base class checks,
 * charges and raises ChangeModelEvent, then calls RaiseBought, where each model raises its own
 * typed BuyModelEvent. The wallet is shared by the priced models, so it must be bound before a
 * purchase can succeed.
 */
using Engine;
namespace Game;

/// <summary>The wallet a priced model is paid from; the player hub binds the live one.</summary>
public interface IModelWallet
{
    int Money { get; }
    void Take(int amount);
}

/// <summary>What a priced gun needs of the gun it sells ammunition for.</summary>
public interface IGunStock
{
    int AmmoInCage { get; }
    int AllAmmo { get; }
    bool FullAmmo { get; }
}

public interface IModel
{
    bool isBuy { get; set; }
    event Action ChangeModelEvent;
    event Action NoMoneyEvent;
    void GetStats(out string text);
}

/// <summary>The buying rule shared by the priced models.</summary>
public abstract class PricedModel : IModel
{
    private static readonly WorldStatic<IModelWallet?> walletSlot = new();
    public static IModelWallet? Wallet { get => walletSlot.Value; set => walletSlot.Value = value; }

    public int ID = 1;
    public string Name = "";
    public int price = 1000;
    public int gems = 10;
    public bool bought;
    public bool isLocked;

    public event Action ChangeModelEvent = delegate { };
    public event Action NoMoneyEvent = delegate { };

    public bool isBuy
    {
        get => bought;
        set
        {
            // Writing false is "not bought": it never charges.
            if (!value) return;
            var wallet = Wallet;
            // The wallet is tested for null before its Money is read, and CanBuy runs last. An
            // unbound wallet, a price below 1 and a subclass's refusal all end in the same
            // NoMoneyEvent.
            if (price < 1 || wallet is null || wallet.Money < price || !CanBuy())
            {
                NoMoneyEvent();
                return;
            }
            // Ends quietly: no charge, no event, and bought keeps its value.
            if (NothingToBuy()) return;
            // Money and the bought flag are settled before the events, so handlers see the
            // finished purchase.
            wallet.Take(price);
            bought = true;
            ChangeModelEvent();
            RaiseBought();
        }
    }

    protected virtual bool CanBuy() => true;
    protected virtual bool NothingToBuy() => false;
    protected abstract void RaiseBought();

    public virtual void GetStats(out string text) => text = "";
}

public sealed class CarModel2 : PricedModel
{
    public float Speed = 0.5f, Health = 0.5f, Control = 0.5f;
    public CarsKinds Kind;
    public event Action<CarsKinds> BuyModelEvent = delegate { };

    protected override void RaiseBought()
    {
        if (bought) BuyModelEvent(Kind);
    }
}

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
    /// The null-forgiving access relies on the setter asking CanBuy first, which refuses a null PW.
    /// </summary>
    protected override bool NothingToBuy() => PW!.FullAmmo;
    protected override void RaiseBought() => BuyModelEvent(Kind);

    public override void GetStats(out string text) => text = PW is null ? "" : PW.AmmoInCage + " / " + PW.AllAmmo;
}

public sealed class ClothModel2 : PricedModel
{
    public string Description = "Description text";
    public bool isDressed;
    public ClothesSubTypes SubType;
    public ClothKinds Kind;
    public event Action<ClothKinds, ClothesSubTypes> BuyModelEvent = delegate { };

    protected override void RaiseBought() => BuyModelEvent(Kind, SubType);
}
