/*
 * Serves a shop's categories, offers and button texts to the shop window. Start prepares each
 * category and only then calls the derived shop's Init. Register sets the texts and enters the
 * shop with CtrlGoToBild, and ActiveByID opens the window on this shop. The window's questions are
 * answered by GetCategories, GetShopModel and StatusMessage.
 */
using Engine;

namespace Game;

/// <summary>A shop: visible categories and offers for the window, the buy button's texts, and entry as a building.</summary>
public abstract class ControllerShop<T, T2> : ControllerSelection<T, T2>, IStore, IBuildingInteractive
    where T : TemplateCategory<T2> where T2 : Model, IShopModel
{
    public SetUIShopNhouse? UI;
    public string[] statusMessage = ["", "", "", ""];
    public int currentID;
    protected ShopType type;
    protected string welcomeMessage = "";

    public ShopType Type => type;
    public string WelcomeMessage => welcomeMessage;

    public Sprite? Icon
    {
        get
        {
            var s = SpriteData.I;
            // Null when the sprite data is missing or has no picture for this shop type.
            return s.IsAlive() && (int)type < s.Shops.Length ? s.Shops[(int)type] : null;
        }
    }

    protected override void Start()
    {
        for (int i = categories.Count - 1; i >= 0; i--) categories[i].Init();
        Init();
    }

    protected abstract void Init();

    public IShopModel? GetShopModel(int category, int id) => SelectItem(category, id);

    /// <summary>
    /// A status outside the array gives an empty text instead of an exception.
    /// </summary>
    public string StatusMessage(StatusModelShop status) =>
        (int)status >= 0 && (int)status < statusMessage.Length ? statusMessage[(int)status] : "";

    public void ActiveByID(int id)
    {
        // The id is kept even when there is no window to open.
        currentID = id;
        if (UI.IsAlive()) UI.SetStore(this, this);
        else EditorDebugError.ComponentIsNull(GetType(), typeof(SetUIShopNhouse), false);
    }

    public override DataCategory[] GetCategories()
    {
        var list = new List<DataCategory>();
        foreach (var c in categories)
        {
            // Visible decides whether a category is listed at all, while Available is only passed
            // on as a flag. A visible category whose models are all hidden is still listed, with
            // no types.
            if (c.Visible != 1) continue;
            var d = new DataCategory { Name = c.Name, ID = c.ID, Available = c.Available == 1 };
            foreach (var m in c.Models)
                if (m.Visible == 1) d.Types.Add(m.ID);
            list.Add(d);
        }
        return list.ToArray();
    }

    /// <summary>Sets the shop's texts and registers it as a building of its kind.</summary>
    protected void Register(ShopType shop, ObjectType building, string welcome, string[] buttons)
    {
        type = shop;
        welcomeMessage = welcome;
        // The texts are looked up by the number of the status, so their order has to follow
        // StatusModelShop.
        statusMessage = buttons;
        if (CtrlGoToBild.I.IsAlive()) CtrlGoToBild.I.RegistryController(building, this);
        else EditorDebugError.ObjectIsNull(GetType(), nameof(CtrlGoToBild), false);
    }
}
