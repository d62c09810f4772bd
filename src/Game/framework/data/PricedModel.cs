/*
 * Makes buying an assignment: setting isBuy to true runs the checks, charges the shared wallet,
 * marks the item bought and raises the events. Subclasses take part through CanBuy, NothingToBuy
 * and RaiseBought. A refused purchase raises NoMoneyEvent, whichever check refused it.
 */
using Engine;
namespace Game;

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
            // With the default price of 1000, a wallet holding 999 is refused and one holding
            // exactly 1000 passes; a price of 0 is refused too.
            if (price < 1 || wallet is null || wallet.Money < price || !CanBuy())
            {
                NoMoneyEvent();
                return;
            }
            if (NothingToBuy()) return;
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
