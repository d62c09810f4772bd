/*
 * Drives one window in two modes that share the tabs, the browser and the preview. SetStore or
 * SetHouse stores its source, switches the panels and calls SetSelection, which opens the window
 * and picks the first available category. From there SetCategory, SetItem and ShowShopItem or
 * ShowHouseItem fill in the current item, and ShowEmpty takes over when there is none. Arrows and
 * tabs move indexItem and indexCategory and go through the same path. Buying and using act on the
 * model last shown, guarded by buyable and usable, and then show the item again.
 */
using Engine;

namespace Game;

/// <summary>
/// The shop-and-house window: category tabs, the item browser with its name, lock, count, stat bars and counter, and
/// either the wallet with the buy button (shop) or the section tabs with the use button (house).
/// </summary>
public sealed class SetUIShopNhouse : IPanelElementUI
{
    /// <summary>
    /// StatNames and StatSliders are paired by index, and the loop runs over the sliders, so
    /// StatNames must be at least as long.
    /// </summary>
    public sealed class WindowItems
    {
        public Text? Name, Count, Counter;
        public SceneObject? LockImg;
        public Text?[] StatNames = [];
        public Slider?[] StatSliders = [];
    }

    public sealed class WindowCategories
    {
        public SetUIShopContN?[] Categories = [];
        public Color ActiveCategory = Color.White, DeactiveCategory = Color.Gray;

        /// <summary>Every tab takes the two looks and starts unnamed, unlocked and not chosen.</summary>
        public void Init()
        {
            foreach (var tab in Categories) if (tab.IsAlive()) tab!.Init(ActiveCategory, DeactiveCategory);
        }
    }

    public sealed class ShopHeadLine
    {
        public SceneObject? HeadLinePanel;
        public Text? Money;
    }

    public sealed class BuyButton
    {
        public Image? Trigger;
        public Text? PriceText, Message;
        public SceneObject? IconCurrency;
    }

    /// <summary>
    /// Buttons must be in the order of HouseElementType, as SetHouse lights the one whose index
    /// equals the section's value.
    /// </summary>
    public sealed class HouseHeadLine
    {
        public SceneObject? HeadLinePanel;
        public Text?[] Names = [];
        public Image?[] Buttons = [];
        public Color Active = Color.White, Deactive = Color.Gray;
        private Action<int>? callback;

        /// <summary>
        /// Fills only as many labels as both arrays have: three names over two texts set two.
        /// </summary>
        public void Init(Action<int> click, string[] names)
        {
            for (int i = 0; i < Math.Min(names.Length, Names.Length); i++)
                if (Names[i].IsAlive()) Names[i]!.Content = names[i];
            callback = click;
        }

        /// <summary>
        /// Acts on release, as do the window's other button handlers, so one press and release
        /// counts once.
        /// </summary>
        public void OnButton(int id, bool pressed)
        {
            if (!pressed) callback?.Invoke(id);
        }
    }

    public sealed class HouseButtons
    {
        public Image? Trigger;
        public Text? Message;
    }

    public WindowItems Items = new();
    public WindowCategories Categories = new();
    public ShopHeadLine ShopHead = new();
    public BuyButton ButtonStore = new();
    public HouseHeadLine HouseHead = new();
    public HouseButtons ButtonsHouse = new();
    public SceneObject? Preview;
    /// <summary>The item object shown in the preview; the window owns it.</summary>
    public SceneObject? lastGO;
    /// <summary>
    /// Tints of the buy and use buttons, not of the tabs, which have their own colours in
    /// Categories.
    /// </summary>
    public Color ActiveSprite = Color.White, DeactiveSprite = Color.Gray;

    private ISelectionCategoryItems? cntr;
    private IStore? storeCntrl;
    private IShopModel? shopModel;
    private IHouseElement? houseCntrl;
    private IHouseModel? houseModel;
    /// <summary>
    /// The wallet this window is subscribed to, or null; kept so that the handler is removed from
    /// the same object it was added to.
    /// </summary>
    private PlCtrl.MoneyControl? wallet;
    public DataCategory[] CategoriesData = [];
    public int indexCategory, indexItem, countCategories, countItems;
    public DataCategory? curCat;
    public MyObjectType Mode = MyObjectType.SHOP;
    /// <summary>
    /// Whether the item on show may be bought or used. Set when it is shown and cleared by
    /// ShowEmpty; the click handlers check them, as a grey button is only a tint.
    /// </summary>
    private bool buyable, usable;

    public IShopModel? CurrentOffer => shopModel;
    public IHouseModel? CurrentHouseItem => houseModel;

    /// <summary>
    /// Drops the wallet subscription, so a shop must be opened again through SetStore for the money
    /// text to follow the wallet.
    /// </summary>
    protected override void OnDisable()
    {
        if (CamViewScrN.I.IsAlive()) CamViewScrN.I.Active(false);
        if (wallet is not null) wallet.Change -= OnMoney;
        wallet = null;
    }

    /// <summary>
    /// The store and mode are set before SetSelection, because that call already shows the first
    /// item and reads both.
    /// </summary>
    public void SetStore(ISelectionCategoryItems selector, IStore store)
    {
        storeCntrl = store;
        SetTypeObject(MyObjectType.SHOP);
        var w = PlCtrl.I.IsAlive() ? PlCtrl.I.ControlMoney : null;
        // Opening a second shop without closing the first would otherwise leave the old
        // subscription in place.
        if (wallet is not null) wallet.Change -= OnMoney;
        wallet = w;
        if (w is not null)
        {
            w.Change += OnMoney;
            // The text is filled by hand once, without waiting for the next change.
            OnMoney(w.Money);
        }
        SetSelection(selector);
    }

    public void SetHouse(ISelectionCategoryItems selector, IHouseElement section)
    {
        houseCntrl = section;
        SetTypeObject(MyObjectType.HOUSE);
        for (int i = 0; i < HouseHead.Buttons.Length; i++)
            if (HouseHead.Buttons[i].IsAlive()) HouseHead.Buttons[i]!.Color = i == (int)section.GetHouseType() ? HouseHead.Active : HouseHead.Deactive;
        SetSelection(selector);
    }

    private void OnMoney(int money)
    {
        if (ShopHead.Money.IsAlive()) ShopHead.Money.Content = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Exactly one of the two headlines and one of the two action buttons is left on.
    /// </summary>
    private void SetTypeObject(MyObjectType mode)
    {
        Mode = mode;
        bool shop = mode == MyObjectType.SHOP;
        if (ShopHead.HeadLinePanel.IsAlive()) ShopHead.HeadLinePanel.SetActive(shop);
        if (HouseHead.HeadLinePanel.IsAlive()) HouseHead.HeadLinePanel.SetActive(!shop);
        if (ButtonStore.Trigger.IsAlive()) ButtonStore.Trigger.SceneObject.SetActive(shop);
        if (ButtonsHouse.Trigger.IsAlive()) ButtonsHouse.Trigger.SceneObject.SetActive(!shop);
    }

    public void SetSelection(ISelectionCategoryItems selector)
    {
        // Must come before SetCategory, which does nothing unless isActive is 1.
        Active(true);
        cntr = selector;
        countCategories = countItems = 0;
        // The old models are dropped so that no offer of the previous shop or section stays
        // current.
        shopModel = null;
        houseModel = null;
        CategoriesData = selector.GetCategories();
        countCategories = CategoriesData.Length;
        for (int i = 0; i < Categories.Categories.Length; i++)
        {
            var tab = Categories.Categories[i];
            if (!tab.IsAlive()) continue;
            // Tabs beyond the categories are hidden: with five tabs and three categories, the last
            // two go.
            if (i < countCategories) tab!.Set(CategoriesData[i]);
            else tab!.Hide();
        }
        // Gives -1 when no category is available; the preview is then switched off and the window
        // emptied.
        int first = Array.FindIndex(CategoriesData, c => c.Available);
        if (Preview.IsAlive()) Preview.SetActive(first >= 0);
        if (first >= 0) SetCategory(first, 0);
        else ShowEmpty();
    }

    /// <summary>
    /// Out-of-range categories and negative items are ignored, leaving the old choice. An item past
    /// the end is accepted here, and SetItem then shows the empty state, as it does for a category
    /// with no items.
    /// </summary>
    public void SetCategory(int category, int item)
    {
        if (category < 0 || item < 0 || isActive != 1 || category >= countCategories) return;
        indexCategory = category;
        indexItem = item;
        curCat = CategoriesData[category];
        countItems = curCat.Types.Count;
        for (int i = 0; i < Math.Min(countCategories, Categories.Categories.Length); i++)
            if (Categories.Categories[i].IsAlive()) Categories.Categories[i]!.SetSelected(i == category);
        SetItem();
    }

    private void SetItem()
    {
        if (curCat is null || indexItem >= countItems) { ShowEmpty(); return; }
        // Types holds item ids, so indexItem is a place in the category and not an id.
        int id = curCat.Types[indexItem];
        if (Mode == MyObjectType.SHOP) ShowShopItem(id);
        else ShowHouseItem(id);
    }

    private void ShowShopItem(int id)
    {
        shopModel = storeCntrl?.GetShopModel(curCat!.ID, id);
        if (shopModel is null) { ShowEmpty(); return; }
        ShowModel(shopModel.GetModel);
        var status = shopModel.GetStatus(CurrencyType.MONEY);
        // A price is shown whether or not the player can afford it; any other status shows its
        // message instead. Only CanBuy lights the button.
        bool price = status is StatusModelShop.NoCanBuyForCurrency or StatusModelShop.CanBuy;
        if (ButtonStore.PriceText.IsAlive())
            ButtonStore.PriceText.Content = price ? shopModel.GetPrice(CurrencyType.MONEY).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (ButtonStore.IconCurrency.IsAlive()) ButtonStore.IconCurrency.SetActive(price);
        if (ButtonStore.Message.IsAlive()) ButtonStore.Message.Content = price ? "" : storeCntrl!.StatusMessage(status);
        buyable = status == StatusModelShop.CanBuy;
        if (ButtonStore.Trigger.IsAlive()) ButtonStore.Trigger.Color = buyable ? ActiveSprite : DeactiveSprite;
    }

    private void ShowHouseItem(int id)
    {
        houseModel = houseCntrl?.GetHouseModel(curCat!.ID, id);
        if (houseModel is null) { ShowEmpty(); return; }
        ShowModel(houseModel.GetModel);
        var status = houseModel.GetStatus();
        if (ButtonsHouse.Message.IsAlive()) ButtonsHouse.Message.Content = houseCntrl!.StatusMessage(status);
        // The wish passed on is true for CanUse and false otherwise. Worn clothes have status
        // Used, so CanSelect(false) passes and the button takes them off; a weapon in hand needs
        // true and is refused.
        usable = houseModel.CanSelect(status == StatusModelHouse.CanUse);
        if (ButtonsHouse.Trigger.IsAlive()) ButtonsHouse.Trigger.Color = usable ? ActiveSprite : DeactiveSprite;
    }

    private void ShowModel(Model m)
    {
        ShowObject(m.GetObject());
        if (Items.Name.IsAlive()) Items.Name.Content = m.Name;
        if (Items.LockImg.IsAlive()) Items.LockImg.SetActive(m.Available != 1);
        if (Items.Count.IsAlive()) Items.Count.Content = m.GetCount();
        var stats = m.ViewStats();
        for (int i = 0; i < Items.StatSliders.Length; i++)
        {
            // Sliders without a named stat are hidden: two stats on four sliders leave the last
            // two off.
            bool shown = i < stats.Count && !string.IsNullOrEmpty(stats[i].Name);
            if (Items.StatSliders[i].IsAlive())
            {
                Items.StatSliders[i]!.SceneObject.SetActive(shown);
                if (shown) Items.StatSliders[i]!.Value = stats[i].Value;
            }
            if (Items.StatNames[i].IsAlive())
            {
                Items.StatNames[i]!.SceneObject.SetActive(shown);
                if (shown) Items.StatNames[i]!.Content = stats[i].Name;
            }
        }
        // Counts from 1, so index 2 of 7 reads "3/7"; a lone item shows no counter.
        if (Items.Counter.IsAlive()) Items.Counter.Content = countItems > 1 ? (indexItem + 1) + "/" + countItems : "";
    }

    /// <summary>
    /// Destroys the previous object before taking the new one, so each model's GetObject must hand
    /// over an object the window may destroy. A null object turns the preview camera off.
    /// </summary>
    private void ShowObject(SceneObject? o)
    {
        if (lastGO.IsAlive()) Destroy(lastGO);
        lastGO = o;
        var view = CamViewScrN.I;
        if (!view.IsAlive()) return;
        if (o.IsAlive()) view.Set(o);
        else view.Active(false);
    }

    private void ShowEmpty()
    {
        ShowObject(null);
        // Keeps a click from acting on the model that was shown before.
        buyable = usable = false;
        if (Items.Name.IsAlive()) Items.Name.Content = "";
        if (Items.Count.IsAlive()) Items.Count.Content = "";
        if (Items.Counter.IsAlive()) Items.Counter.Content = "";
        if (Items.LockImg.IsAlive()) Items.LockImg.SetActive(false);
        foreach (var s in Items.StatSliders) if (s.IsAlive()) s.SceneObject.SetActive(false);
        foreach (var s in Items.StatNames) if (s.IsAlive()) s.SceneObject.SetActive(false);
        if (ButtonStore.PriceText.IsAlive()) ButtonStore.PriceText.Content = "";
        if (ButtonStore.Message.IsAlive()) ButtonStore.Message.Content = "";
        if (ButtonStore.IconCurrency.IsAlive()) ButtonStore.IconCurrency.SetActive(false);
        if (ButtonsHouse.Message.IsAlive()) ButtonsHouse.Message.Content = "";
    }

    /// <summary>Previous (0) or next (1), wrapping round the category.</summary>
    public void OnPrevNext(int id, bool pressed)
    {
        if (pressed || countCategories == 0 || countItems == 0) return;
        // Turns id 0 into -1 and id 1 into +1. With five items, next from index 4 gives 5, which
        // wraps to 0; previous from 0 gives -1, which wraps to 4.
        indexItem += 2 * id - 1;
        if (indexItem < 0) indexItem = countItems - 1;
        else if (indexItem >= countItems) indexItem = 0;
        SetItem();
    }

    public void OnTab(int id, bool pressed)
    {
        if (!pressed && id >= 0 && id < countCategories) SetCategory(id, 0);
    }

    public void OnBuy(int id, bool pressed)
    {
        if (pressed || !buyable || shopModel is null || !isActiveAndEnabledSafe) return;
        // The button's id is the currency to pay in. isActive is checked again after Buy, since
        // the purchase may have closed the window; the redraw then picks up the new status.
        if (shopModel.Buy((CurrencyType)id) && isActive == 1) SetItem();
    }

    public void OnUse(int id, bool pressed)
    {
        if (pressed || !usable || houseModel is null) return;
        // Read anew at the click, so the wish matches the item's state now and not when it was
        // drawn.
        var status = houseModel.GetStatus();
        if (houseModel.Select(status == StatusModelHouse.CanUse) && isActive == 1) SetItem();
    }

    public void OnClose(int id, bool pressed)
    {
        if (!pressed) Active(false);
    }

    private bool isActiveAndEnabledSafe => isActive == 1;
}
