using System.Globalization;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>What a player expects the next start to find: read from the running game, compared whole.</summary>
public sealed record SavedState(
    int Money, string Guns, string Ammo, string Wardrobe, string Worn, string GarageSlots, string GiverTimers,
    bool Mission1Done, bool Mission2Done, int Tutorial)
{
    public static SavedState Read()
    {
        var pd = StaticData.PD;
        var garage = GarCtrlNN.I;
        return new SavedState(
            PlCtrl.I.IsAlive() ? PlCtrl.I!.ControlMoney.Money : pd.Money,
            Table(pd.OpenWeapons), Table(pd.CountAmmoWeapons), Table(pd.Clothes), Table(pd.ClothesOnHero),
            garage.IsAlive() ? Slots(garage!.saveElement) : "(no garage)",
            Table(pd.QuestGiverTimers),
            Prefs.HasKey(QuestKosiliCtrl.CompleteKey + "1"), Prefs.HasKey(QuestKosiliCtrl.CompleteKey + "2"),
            Prefs.GetInt("Tutorial", 0));
    }

    /// <summary>
    /// What a start of the city makes of this: the story's controller adds 100 rounds to every gun held, up to what the
    /// gun carries at most.
    /// </summary>
    public SavedState AfterCityStart()
    {
        var held = Parse(Guns);
        var ammo = Parse(Ammo).ToDictionary(k => k.Key, k => held.GetValueOrDefault(k.Key) > 0
            ? Math.Min(k.Value + 100, Math.Max(k.Value, StaticDataObjects.Weapons.GetInfo(k.Key)?.MaxCountAmmo ?? int.MaxValue))
            : k.Value);
        return this with { Ammo = Table(ammo) };
    }

    private static Dictionary<int, int> Parse(string table) => table.Split(',', StringSplitOptions.RemoveEmptyEntries)
        .Select(e => e.Split('=')).ToDictionary(e => int.Parse(e[0], CultureInfo.InvariantCulture), e => int.Parse(e[1], CultureInfo.InvariantCulture));

    private static string Slots(GarCtrlNN.SaveElement e) =>
        e.CountSlots.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(";", e.SaveInfo.OrderBy(v => v.SlotID)
            .Select(v => $"{v.SlotID}={v.Category}/{v.ID}/{string.Join(",", v.Color)}"));

    private static string Table<T>(Dictionary<int, T> d) =>
        string.Join(",", d.OrderBy(k => k.Key).Select(k => k.Key.ToString(CultureInfo.InvariantCulture) + "=" + Convert.ToString(k.Value, CultureInfo.InvariantCulture)));
}
