using System.Collections.Immutable;
using Engine;
using Game;

namespace InAppQuarn;

/// <summary>
/// The game scene's purchase front and the grant of the supply packages. It is no part of the interface, so a
/// purchase is granted whether or not a shop window is open; it is wired to the store as soon as the store is ready,
/// at its creation or later, when the store's initialisation completes.
/// </summary>
public sealed class InAppController : Behaviour
{
    public static InAppController? Instance { get => WorldSingleton<InAppController>.Value; set => WorldSingleton<InAppController>.Value = value; }

    /// <summary>Rounds for the gun of <see cref="PackagesControl.AmmoGunId"/> in each package.</summary>
    public static readonly ImmutableArray<int> AmmoByPackage = [150, 300, 500];
    public const int KitsPerPackage = 5;

    public string[] ListIdAllInApp = [];
    public bool InitBaseInApp;

    /// <summary>A purchase of the package is asked for.</summary>
    public event Action<TypeInApp>? ClickBuyPackage;

    /// <summary>A package was bought and its contents granted.</summary>
    public event Action<TypeInApp>? BuyPackage;

    private IAPBase? store;

    protected override void Awake()
    {
        Instance = this;
        store = IAPBase.Instance;
        if (!store.IsAlive())
        {
            Log.Error("InAppController error: IAPBase is null");
            return;
        }
        if (store.GlobalInit) Wire();
        else
        {
            Log.Info("InAppController: IAPBase is not init yet; wired when it is");
            store.InitComplete += Wire;
        }
    }

    protected override void OnDestroy()
    {
        if (store is not null)
        {
            store.InitComplete -= Wire;
            if (InitBaseInApp) store.Grant = null;
        }
        if (Instance == this) Instance = null;
    }

    private void Wire()
    {
        if (InitBaseInApp || !store.IsAlive()) return;
        store.InitComplete -= Wire;
        ListIdAllInApp = store.GetIdAllItems() ?? [];
        InitBaseInApp = true;
        store.Grant = OnPurchased;
    }

    /// <summary>Asks the store for the package (a shop button calls this).</summary>
    public void Buy(TypeInApp kind)
    {
        ClickBuyPackage?.Invoke(kind);
        int i = (int)kind;
        if (InitBaseInApp && store.IsAlive() && i >= 0 && i < ListIdAllInApp.Length) store.Buy(ListIdAllInApp[i]);
    }

    /// <summary>The price texts in product order (an entry is none when the store has none), or none before the store is ready.</summary>
    public string?[]? GetPrice()
    {
        if (!InitBaseInApp || !store.IsAlive() || ListIdAllInApp.Length == 0) return null;
        return ListIdAllInApp.Select(store.GetPriceFull).ToArray();
    }

    /// <summary>Grants a completed purchase and saves at once; false when it could not (it stays pending with the store).</summary>
    private bool OnPurchased(string productId)
    {
        int i = Array.IndexOf(ListIdAllInApp, productId);
        if (i < 0 || i > (int)TypeInApp.Ammo_FirstAid_Armor) return false;
        var kind = (TypeInApp)i;
        if (!SetInApp(kind)) return false;
        StaticData.SavePlayerData();
        BuyPackage?.Invoke(kind);
        UserAnalytics.PushMessageSent(AnalyticsTexts.Purchase(productId));
        return true;
    }

    /// <summary>The package's contents: rounds first, then first-aid kits, then armour.</summary>
    public static bool SetInApp(TypeInApp kind)
    {
        var pc = PackagesControl.I;
        if (!pc.IsAlive()) return false;
        pc.AddAmmo(PackagesControl.AmmoGunId, AmmoByPackage[(int)kind]);
        if (kind >= TypeInApp.Ammo_FirstAid) pc.AddPackage(TypePackage.FirstAid, KitsPerPackage);
        if (kind == TypeInApp.Ammo_FirstAid_Armor) pc.AddPackage(TypePackage.Armor, KitsPerPackage);
        return true;
    }
}
