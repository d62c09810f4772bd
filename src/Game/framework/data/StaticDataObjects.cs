/*
 * Builds the clothes, weapon and car catalogs together the first time one of them is asked for,
 * then hands each out from the same stored tuple.
 */
using Engine;

namespace Game;

/// <summary>The three item catalogs, built on first use.</summary>
public static class StaticDataObjects
{
    private static readonly WorldStatic<(ClothStaticData c, WeaponStaticData w, CarStaticData car)?> all = new();

    private static (ClothStaticData c, WeaponStaticData w, CarStaticData car) All =>
        all.Value ??= (new ClothStaticData(), new WeaponStaticData(), new CarStaticData());

    public static ClothStaticData Clothes => All.c;
    public static WeaponStaticData Weapons => All.w;
    public static CarStaticData Cars => All.car;
}
