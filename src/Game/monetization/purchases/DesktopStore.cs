using System.Collections.Immutable;
using Engine;

namespace Game;

/// <summary>
/// The store on a desktop, played inside the game window with no network: a purchase opens a small sheet
/// (product, price, Buy, Cancel). Buy answers the purchase, Cancel or the close box answer "cancelled"; the answers come
/// on later frames through the listener, as a platform store's do. A purchase answered Pending is delivered again at
/// the next initialisation until it is confirmed.
/// </summary>
public sealed class DesktopStore : IPurchaseStore
{
    private IStoreListener? listener;
    private readonly List<StoreProduct> products = [];
    private readonly List<StoreProduct> unconfirmed = [];
    private readonly Queue<Action> answers = new();
    private DesktopStoreSheet? sheet;

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The product on the sheet now, or none.</summary>
    public StoreProduct? Showing { get; private set; }

    /// <summary>Purchases answered Pending and not confirmed since.</summary>
    public IReadOnlyList<StoreProduct> Unconfirmed => unconfirmed;

    public DesktopStoreSheet? Sheet => sheet ? sheet : null;

    public void Initialize(IStoreListener l, IReadOnlyList<(string Id, ProductType Type)> list)
    {
        listener = l;
        products.Clear();
        bool ru = StaticData.RUL;
        for (int i = 0; i < list.Count; i++)
        {
            var (id, type) = list[i];
            products.Add(new StoreProduct(id, type)
            {
                Title = SupplyTexts.Name(i),
                Description = SupplyTexts.Contents(i),
                PriceText = SupplyTexts.Price(i),
                Price = ru ? RublePrices[Math.Min(i, RublePrices.Length - 1)] : DollarPrices[Math.Min(i, DollarPrices.Length - 1)],
                CurrencyCode = ru ? "RUB" : "USD",
            });
        }
        Later(() =>
        {
            listener?.OnInitialized(this);
            foreach (var p in unconfirmed.ToArray()) Deliver(p);
        });
    }

    private static readonly ImmutableArray<decimal> RublePrices = [79m, 149m, 229m];
    private static readonly ImmutableArray<decimal> DollarPrices = [0.99m, 1.99m, 2.99m];

    public void InitiatePurchase(string productId)
    {
        var p = products.FirstOrDefault(x => x.Id == productId);
        if (p is null)
        {
            Later(() => listener?.OnPurchaseFailed(new StoreProduct(productId, ProductType.Consumable), PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (Showing is not null)
        {
            Later(() => listener?.OnPurchaseFailed(p, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        Showing = p;
        EnsureSheet();
        if (sheet) sheet!.Open(p);
    }

    public void ConfirmPendingPurchase(string productId) => unconfirmed.RemoveAll(p => p.Id == productId);

    /// <summary>The player pays on the sheet.</summary>
    public void Pay()
    {
        var p = Close();
        if (p is not null) Later(() => Deliver(p));
    }

    /// <summary>The player cancels or closes the sheet.</summary>
    public void Cancel()
    {
        var p = Close();
        if (p is not null) Later(() => listener?.OnPurchaseFailed(p, PurchaseFailureReason.UserCancelled));
    }

    private StoreProduct? Close()
    {
        var p = Showing;
        Showing = null;
        if (sheet) sheet!.Hide();
        return p;
    }

    private void Deliver(StoreProduct p)
    {
        if (listener is null) return;
        var result = listener.ProcessPurchase(p);
        if (result == PurchaseProcessingResult.Pending) { if (!unconfirmed.Contains(p)) unconfirmed.Add(p); }
        else unconfirmed.Remove(p);
    }

    private void Later(Action a)
    {
        answers.Enqueue(a);
        EnsureSheet();
    }

    /// <summary>Runs once a frame on the main thread: delivers the answers queued on earlier frames.</summary>
    public void Advance()
    {
        int n = answers.Count;
        for (int i = 0; i < n; i++)
        {
            var a = answers.Dequeue();
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void EnsureSheet()
    {
        if (sheet || World.Current is null) return;
        sheet = DesktopStoreSheet.Create(this);
    }
}
