/*
 * Ties a model to one weapon of the shared catalog: Type serves as the item's id, stats come from
 * the catalog, and the ammunition text comes from a replaceable function.
 */
using Engine;

namespace Game;

public class WeaponModel : CatalogModel<WeaponInfo, WeaponData>
{
    public WeaponsKinds Type;
    /// <summary>The player's ammunition text of a kind; bound by the player hub.</summary>
    private static readonly WorldStatic<Func<WeaponsKinds, string>> viewCountAmmoSlot = new(() => _ => "");
    /// <summary>
    /// Until a function is bound, every kind gets an empty text.
    /// </summary>
    public static Func<WeaponsKinds, string> ViewCountAmmo { get => viewCountAmmoSlot.Value; set => viewCountAmmoSlot.Value = value; }
    protected override TemplateStaticData<WeaponInfo, WeaponData> Catalog => StaticDataObjects.Weapons;
    protected override int KindId => (int)Type;
    protected override int ModelKind => (int)TypeTemplate.Model;
    public override List<Stats> ViewStats() => StaticDataObjects.Weapons.ViewStats(Type);
    public override string GetCount() => ViewCountAmmo(Type);
}
