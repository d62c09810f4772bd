namespace Game;

/// <summary>A house section: its categories of kept items, every one offered to the window, and the use button's texts.</summary>
public abstract class ControllerHouseElement<T, T2> : ControllerSelection<T, T2>, IHouseElement
    where T : TemplateCategory<T2> where T2 : Model, IHouseModel
{
    public HouseElementType HouseType;
    public int Available;
    public string[] statusMessage = ["", "", "", ""];
    /// <summary>The section's tab name.</summary>
    public string SectionName = "";
    string IHouseElement.Name => SectionName;

    public bool IsAvailable => Available == 1;

    public override DataCategory[] GetCategories()
    {
        var list = new DataCategory[categories.Count];
        for (int c = 0; c < categories.Count; c++)
        {
            var d = new DataCategory { Name = categories[c].Name, ID = categories[c].ID, Available = true };
            foreach (var m in categories[c].Models) d.Types.Add(m.ID);
            list[c] = d;
        }
        return list;
    }

    public IHouseModel? GetHouseModel(int category, int id) => SelectItem(category, id);

    public string StatusMessage(StatusModelHouse status) =>
        (int)status >= 0 && (int)status < statusMessage.Length ? statusMessage[(int)status] : "";

    public HouseElementType GetHouseType() => HouseType;

    public void CheckAvailable() => Available = categories.Any(c => c.Models.Count > 0) ? 1 : 0;

    /// <summary>Files an item under its catalogue record's category; a kind without a record is left out.</summary>
    protected void AddUnder(IdentifierClass? info, int id, Func<int, T> makeCategory, Func<T2> makeItem)
    {
        if (info is null) return;
        AddTo(CategoryFor(info.Type, () => makeCategory(info.Type)), id, makeItem);
    }

    /// <summary>The category of a catalogue category value, made and appended when missing; the section is then available.</summary>
    protected T CategoryFor(int value, Func<T> make)
    {
        for (int c = categories.Count - 1; c >= 0; c--)
            if (categories[c].ID == value) return categories[c];
        var cat = make();
        cat.Init();
        categories.Add(cat);
        return cat;
    }

    /// <summary>Appends an item unless one of the same id is there; the category becomes shown.</summary>
    protected void AddTo(T category, int id, Func<T2> make)
    {
        Available = 1;
        if (category.Models.Any(m => m.ID == id)) return;
        category.Models.Add(make());
        category.Available = 1;
        category.Visible = 1;
        cacheModel = null;
    }

    protected void Texts(string unavailable, string used, string canUse) => statusMessage = [unavailable, unavailable, used, canUse];
}
