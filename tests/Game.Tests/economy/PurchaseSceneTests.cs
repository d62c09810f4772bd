/*
 * Runs supply purchases through the game scene, from the sheet's Buy button to the granted counts.
 * Three tests use the simulated store that ScenePlay starts by default, reached through Desk,
 * while the pending-purchase test passes in LeftOverStore, which delivers an old purchase during
 * its own initialisation. A purchase goes from BuyButton to the store's sheet, and its answer
 * comes back through IAPBase as a grant or a failure. The results are read from the static player
 * data, the analytics events and the save counter, so a test notes the counts it compares before
 * it taps.
 */
using Engine;
using Game.Tests.Framework;
using InAppQuarn;

namespace Game.Tests.Economy;

/// <summary>Supply packages bought in the simulated desktop store, through its sheet's buttons.</summary>
public class PurchaseSceneTests
{
    /// <summary>A store that answers at once from its initialisation, with purchases left over from an earlier run.</summary>
    private sealed class LeftOverStore(params string[] leftOver) : IPurchaseStore
    {
        private readonly List<StoreProduct> products = [];
        public readonly List<string> Confirmed = [];
        public IStoreListener? Listener;
        public IReadOnlyList<StoreProduct> Products => products;

        /// <summary>
        /// Gives the second product in the list a null price text and the others "1", then reports
        /// itself initialised and delivers the leftover purchases in the same call. The caller
        /// therefore gets purchases before Initialize has returned. An id in leftOver must be in
        /// the list, or First throws.
        /// </summary>
        public void Initialize(IStoreListener listener, IReadOnlyList<(string Id, ProductType Type)> list)
        {
            Listener = listener;
            products.AddRange(list.Select(p => new StoreProduct(p.Id, p.Type) { PriceText = p.Id == list[1].Id ? null : "1" }));
            listener.OnInitialized(this);
            // The listener has to answer Pending here, because nothing can be granted yet; the
            // later confirmation is what ends up in Confirmed.
            foreach (var id in leftOver) Assert.Equal(PurchaseProcessingResult.Pending, listener.ProcessPurchase(products.First(p => p.Id == id)));
        }

        /// <summary>
        /// Does nothing, so whatever this store confirms can come only from the leftovers.
        /// </summary>
        public void InitiatePurchase(string productId) { }
        public void ConfirmPendingPurchase(string productId) => Confirmed.Add(productId);
    }

    /// <summary>
    /// The cast holds only in a scene started without a store of its own; with LeftOverStore it
    /// would throw.
    /// </summary>
    private static DesktopStore Desk => (DesktopStore)IAPBase.Instance!.m_controller!;

    private static void OpenSupply(ScenePlay p)
    {
        p.Key(KeyCode.B);
        Assert.True(BonCotrlScrN.Instance!.UIPanel!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The package number counts from zero, so BuyButton(2) is the third package.
    /// </summary>
    private static Transform BuyButton(int package) => BonCotrlScrN.Instance!.UIPanel!.Transform.Find("Card/Supply/Package" + package + "/Buy")!;

    [Fact]
    public void Buy_on_the_sheet_grants_the_third_package_saves_and_reports_after_the_grant()
    {
        using var p = new ScenePlay();
        // Starts near the top of the count, so that the grant runs into the limit: the test
        // expects 999 afterwards, two more than now.
        StaticData.PD.CountHealthPackage = 997;
        OpenSupply(p);
        var labels = BonCotrlScrN.Instance!.UIPanel!.GetComponentInChildren<InAppMediator>()!.LabelsPackage;
        Assert.Equal(["$0.99", "$1.99", "$2.99"], labels.Select(l => l!.Content));
        // Noted after the sheet is open, so that a save made while opening it can't pass for the
        // save of the grant.
        int saves = p.Run.Counting.Saves;
        p.Tap(BuyButton(2));
        var sheet = Desk.Sheet!;
        Assert.True(sheet.Panel.ActiveSelf);
        Assert.Equal("Full supply", sheet.Product.Content);
        Assert.Equal("$2.99", sheet.Price.Content);
        // The open store sheet stops game time; closing it must set the scale back to 1, which is
        // checked below.
        Assert.Equal(0f, Clock.TimeScale);
        p.Tap(sheet.BuyButton.Transform);
        p.Frame();
        Assert.False(sheet.Panel.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(999, StaticData.PD.CountHealthPackage);
        Assert.Equal(5, StaticData.PD.CountArmorPackage);
        Assert.Equal(500, StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId]); // no shotgun held: kept for it
        Assert.True(p.Run.Counting.Saves > saves, "the grant was not saved at once");
        Assert.Equal("Игрок преобрел внутриигровую покупку: vq_guammear_Package", p.Run.Analytics.Events[^1]);
        Assert.Empty(Desk.Unconfirmed);

        // The shotgun granted later comes with the bought rounds.
        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultShotgun, 10);
        var shotgun = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultShotgun)!;
        // The 500 rounds kept for the missing gun are added to the 10 it is granted with, giving
        // 510, unless the gun's own maximum is lower.
        Assert.Equal(Math.Min(510, shotgun.Info!.MaxCountAmmo), shotgun.OverAllAmmo);
    }

    [Fact]
    public void Cancel_and_the_close_box_answer_cancelled_and_grant_nothing()
    {
        using var p = new ScenePlay();
        OpenSupply(p);
        int events = p.Run.Analytics.Events.Count;
        // Both ways out of the sheet must give the same answer. Each pass has its own list, and
        // the handler from the first pass goes on writing to the first list, so the second list
        // still gets exactly one entry.
        foreach (var close in new Func<DesktopStoreSheet, Button>[] { s => s.CancelButton, s => s.CloseButton })
        {
            var failures = new List<string>();
            IAPBase.Instance!.PurchaseFailEffect += (id, reason) => failures.Add(id + " " + reason);
            p.Tap(BuyButton(0));
            p.Tap(close(Desk.Sheet!).Transform);
            p.Frame();
            Assert.Equal(["vq_guam_Package UserCancelled"], failures);
            Assert.False(Desk.Sheet!.Panel.ActiveSelf);
        }
        Assert.Equal(0, StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId]);
        Assert.Equal(events, p.Run.Analytics.Events.Count);
    }

    [Fact]
    public void A_purchase_answered_before_the_front_is_wired_stays_pending_and_is_granted_once_it_is()
    {
        var store = new LeftOverStore("vq_guamme_Package");
        using var p = new ScenePlay(store: store);
        // The purchase answered as Pending is confirmed exactly once after the scene is up, and
        // the grant checked below has been made by then.
        Assert.Equal(["vq_guamme_Package"], store.Confirmed);
        Assert.Equal(5, StaticData.PD.CountHealthPackage);
        Assert.Equal(300, StaticData.PD.CountAmmoWeapons[PackagesControl.AmmoGunId]);
        Assert.Contains("Игрок преобрел внутриигровую покупку: vq_guamme_Package", p.Run.Analytics.Events);

        // A product without a price text shows "-".
        OpenSupply(p);
        var labels = BonCotrlScrN.Instance!.UIPanel!.GetComponentInChildren<InAppMediator>()!.LabelsPackage;
        Assert.Equal(["1", "-", "1"], labels.Select(l => l!.Content));
    }

    [Fact]
    public void The_mediator_reports_a_label_count_that_differs_from_the_products_once_and_fills_what_it_has()
    {
        using var p = new ScenePlay();
        // Announces the report that the test provokes on purpose by giving two labels to three
        // products.
        p.Run.ExpectReport("Count labels is not equal InApp items");
        var go = new SceneObject("Shop");
        // The object stays inactive until LabelsPackage is assigned, so that the mediator finds
        // its labels when it is first activated.
        go.SetActive(false);
        var two = new[] { go.AddComponent<Text>(), new SceneObject("B").AddComponent<Text>() };
        var mediator = go.AddComponent<InAppMediator>();
        mediator.LabelsPackage = two;
        go.SetActive(true);
        // A second activation meets the same mismatch again; the single report at the end shows
        // that it isn't repeated.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["$0.99", "$1.99"], two.Select(t => t.Content));
        Assert.Single(p.Run.Reports, r => r.Contains("Count labels"));
    }
}
