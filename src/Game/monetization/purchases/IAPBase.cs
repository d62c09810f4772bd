/*
 * Connects the game's purchases to a store. Ensure builds the object, and activating it runs Awake
 * and Init, which pass the product ids to an IPurchaseStore; its OnInitialized answer opens Buy
 * and the product queries. A bought product arrives in ProcessPurchase, where Resolve tries the
 * granter; failing that, it waits in the pending list until a granter is set. Failures go to the
 * fail handlers, whose base handlers repeat them as events carrying plain strings.
 */
using Engine;

namespace Game;

/// <summary>
/// The store wrapper, one per process: it hands the product list to the purchasing service, hears its answers and
/// republishes them as events. A purchase is answered Complete only once <see cref="Grant"/> has given its contents;
/// until a granter is wired it stays Pending and is granted when one is.
/// </summary>
public sealed class IAPBase : Behaviour, IStoreListener
{
    public static IAPBase? Instance { get => WorldSingleton<IAPBase>.Value; set => WorldSingleton<IAPBase>.Value = value; }

    public sealed class Merchandise(string id, ProductType type = ProductType.Consumable)
    {
        public string id = id;
        public ProductType type = type;
        public static implicit operator string(Merchandise m) => m.id;
    }

    public bool useLogging = true;
    public bool logAvailableItems = true;
    public Merchandise[] merchandise = [];
    public IPurchaseStore? m_controller;
    /// <summary>
    /// True only after the store has answered OnInitialized, not when Init returns; until then Buy
    /// does nothing and the product queries give null or 0.
    /// </summary>
    public bool locInit;

    /// <summary>
    /// The store to initialise, given to Ensure or picked in Init; m_controller is the one handed
    /// back by OnInitialized, and buying goes through that.
    /// </summary>
    private IPurchaseStore? store;
    private readonly List<StoreProduct> pending = [];
    private Func<string, bool>? grant;

    public event Action<StoreProduct>? PurchaseResolutionHandler;
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailHandler;
    public event Action<InitializationFailureReason>? InitFailHandler;
    public event Action? InitComplete;
    public event Action<string>? PurchaseEffect;
    public event Action<string, string>? PurchaseFailEffect;
    public event Action<string>? InitFailEffect;

    /// <summary>Makes the process's store wrapper with the three supply packages, unless there is one.</summary>
    public static IAPBase Ensure(IPurchaseStore? service = null)
    {
        // A living wrapper is returned as it is, and the service argument is then ignored.
        if (Instance.IsAlive()) return Instance!;
        var go = new SceneObject("IAPBase");
        // Inactive while it is filled in: Awake calls Init, which reads merchandise and store, so
        // both must be set before the object is activated.
        go.SetActive(false);
        var iap = go.AddComponent<IAPBase>();
        iap.merchandise = [new("vq_guam_Package"), new("vq_guamme_Package"), new("vq_guammear_Package")];
        iap.store = service;
        go.SetActive(true);
        return iap;
    }

    protected override void Awake() => Init();

    public bool GlobalInit => locInit;

    public void Init()
    {
        if (locInit) return;
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(SceneObject);
        // Plain assignment drops handlers added before Init, so listeners must subscribe
        // afterwards, for example on the wrapper Ensure returns.
        PurchaseResolutionHandler = BasePurchaseHandler;
        PurchaseFailHandler = BasePurchaseFailHandler;
        InitFailHandler = BaseInitFailHandler;
        if (useLogging)
        {
            PurchaseFailHandler += LogPurchaseFail;
            InitFailHandler += LogInitFail;
        }
        // The service given to Ensure comes first, then the world's registered store, then a
        // DesktopStore. A DesktopStore answers on a later frame, which leaves time to subscribe to
        // InitComplete.
        store ??= World.Current?.Services.Get<IPurchaseStore>() ?? new DesktopStore();
        store.Initialize(this, merchandise.Select(m => (m.id, m.type)).ToList());
    }

    /// <summary>
    /// The service that gives a bought product's contents: it answers whether it did. Purchases left pending for want
    /// of one are granted now and confirmed to the store.
    /// </summary>
    public Func<string, bool>? Grant
    {
        get => grant;
        set
        {
            grant = value;
            // Before the store has answered, the granter is only kept; purchases delivered later
            // reach it through ProcessPurchase.
            if (grant is null || m_controller is null) return;
            // A copy is walked because granted products leave the list inside the loop. A refused
            // one stays listed and unconfirmed, and is tried again when Grant is next set.
            foreach (var p in pending.ToArray())
            {
                if (!Resolve(p)) continue;
                pending.Remove(p);
                m_controller.ConfirmPendingPurchase(p.Id);
            }
        }
    }

    public string[]? GetIdAllItems() => locInit ? merchandise.Select(m => m.id).ToArray() : null;

    public void Buy(string productId)
    {
        if (locInit && m_controller is not null) m_controller.InitiatePurchase(productId);
    }

    private StoreProduct? Product(string id) => locInit && m_controller is not null ? m_controller.Products.FirstOrDefault(p => p.Id == id) : null;

    public string? GetPriceFull(string id) => Product(id)?.PriceText;
    /// <summary>
    /// A price of 0 also stands for an unknown id or a store that has not answered yet; the text
    /// queries give null there.
    /// </summary>
    public decimal GetPrice(string id) => Product(id)?.Price ?? 0m;
    public string? GetName(string id) => Product(id)?.Title;
    public string? GetDescription(string id) => Product(id)?.Description;
    public StoreProduct? GetMetadata(string id) => Product(id);

    public void OnInitialized(IPurchaseStore controller)
    {
        m_controller = controller;
        // Set before InitComplete is raised, so its listeners can already buy and read prices.
        locInit = true;
        if (logAvailableItems)
        {
            Log.Info("Available items:");
            foreach (var p in controller.Products.Where(p => p.AvailableToPurchase))
                Log.Info(string.Join(" - ", p.Title, p.Description, p.CurrencyCode, p.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), p.PriceText));
        }
        InitComplete?.Invoke();
    }

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        if (Resolve(product)) return PurchaseProcessingResult.Complete;
        // A store may deliver an unconfirmed purchase again, as DesktopStore does when initialised
        // anew; the id check keeps it from being listed twice.
        if (!pending.Any(p => p.Id == product.Id)) pending.Add(product);
        return PurchaseProcessingResult.Pending;
    }

    /// <summary>Grants the product and tells the listeners; false when nobody could grant it yet.</summary>
    private bool Resolve(StoreProduct product)
    {
        bool granted;
        // A granter that throws counts as a refusal, so the purchase stays Pending instead of
        // being completed without its contents.
        try { granted = grant is not null && grant(product.Id); }
        catch (Exception e)
        {
            Log.Exception(e);
            granted = false;
        }
        if (!granted) return false;
        // Raised only after the granter has said yes, so listeners hear of a purchase when its
        // contents are already given.
        Guard.Raise(PurchaseResolutionHandler, product);
        return true;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => PurchaseFailHandler?.Invoke(product, reason);

    public void OnInitializeFailed(InitializationFailureReason reason) => Guard.Raise(InitFailHandler, reason);

    private void BasePurchaseHandler(StoreProduct product) => PurchaseEffect?.Invoke(product.Id);

    private void BasePurchaseFailHandler(StoreProduct product, PurchaseFailureReason reason) => PurchaseFailEffect?.Invoke(product.Id, reason.ToString());

    private void BaseInitFailHandler(InitializationFailureReason reason) => InitFailEffect?.Invoke(reason.ToString());

    private static void LogPurchaseFail(StoreProduct product, PurchaseFailureReason reason)
    {
        // The player changing his mind is no failure of the game.
        if (reason == PurchaseFailureReason.UserCancelled) { Log.Info("Purchase cancelled: " + product.Id); return; }
        Log.Error("Purchase failed: " + product.Id);
        Log.Error(reason.ToString());
    }

    private static void LogInitFail(InitializationFailureReason reason)
    {
        Log.Warning("Billing failed to initialize!");
        switch (reason)
        {
            case InitializationFailureReason.PurchasingUnavailable: Log.Warning("Billing disabled!"); break;
            case InitializationFailureReason.NoProductsAvailable: Log.Warning("No products available for purchase!"); break;
            case InitializationFailureReason.AppNotKnown: Log.Error("Is your App correctly uploaded on the relevant publisher console?"); break;
        }
    }
}
