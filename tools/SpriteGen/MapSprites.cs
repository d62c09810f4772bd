/*
 * Defines one 128-pixel sprite for each map icon kind and two for district owners. The names and
 * tints come from the game's own MapIcons and MapBuilder, so the pictures follow the game when
 * those change. Draw layers a marker from the dark rim inward and asks Sign for its symbol; Zone
 * paints a district's wash.
 */
using Engine;
using Game;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>The maps' markers: a disc of the kind's colour with a white sign and a dark rim; the player is an arrow.</summary>
public static class MapSprites
{
    private static readonly Color Ink = new(0.05f, 0.05f, 0.07f);

    /// <summary>
    /// Kinds are read from the enum, so a new one gets a sprite at once, with the target sign until
    /// Sign lists it.
    /// </summary>
    public static IEnumerable<SpriteDef> All() => Enum.GetValues<MapIconKind>().Select(kind => new SpriteDef(MapIcons.SpriteName(kind), 128, 128, 100, p => Draw(p, kind)))
        .Append(new SpriteDef(MapBuilder.DistrictSprite(MapZoneOwner.Owner.Player), 128, 128, 100, p => Zone(p, MapBuilder.DistrictTint(MapZoneOwner.Owner.Player), false)))
        .Append(new SpriteDef(MapBuilder.DistrictSprite(MapZoneOwner.Owner.Dravik), 128, 128, 100, p => Zone(p, MapBuilder.DistrictTint(MapZoneOwner.Owner.Dravik), true)));

    /// <summary>A district's owner over the map: a light wash, a rim, and hatching for gang turf. It is stretched over the district.</summary>
    private static void Zone(VectorPicture p, Color tint, bool hatched)
    {
        p.Fill(tint.WithAlpha(0.08f), Rect(0, 0, 100, 100));
        // The diagonals start 100 units left of the square so that its upper left half is hatched
        // too.
        if (hatched)
            for (float x = -100; x < 100; x += 12.5f) p.Fill(tint.WithAlpha(0.12f), Stroke(2.5f, V(x, 100), V(x + 100, 0)));
        // The hole leaves a rim 1 unit wide.
        p.Fill(tint.WithAlpha(0.6f), Rect(0, 0, 100, 100), Rect(1, 1, 98, 98).AsHole());
    }

    private static void Draw(VectorPicture p, MapIconKind kind)
    {
        var tint = MapIcons.Tint(kind);
        if (kind == MapIconKind.Player)
        {
            p.Fill(Ink, Fit([Motifs.Arrow()], 2, 2, 96));
            p.Fill(tint, Fit([Motifs.Arrow()], 15, 17, 70));
            return;
        }
        // Radii of 48.5, 42.5 and 38.5 leave a dark ring of 6 and a white ring of 4.
        p.Fill(Ink, Circle(V(50, 50), 48.5f));
        p.Fill(Color.White, Circle(V(50, 50), 42.5f));
        p.Fill(tint, Circle(V(50, 50), 38.5f));
        p.Fill(Color.White, Fit(Sign(kind), 23, 23, 54));
    }

    private static Contour[] Sign(MapIconKind kind) => kind switch
    {
        MapIconKind.Car or MapIconKind.CarShop => Motifs.Car(),
        MapIconKind.QuestGiver => Motifs.Exclamation(),
        MapIconKind.ClothesShop => [Motifs.Shirt()],
        MapIconKind.WeaponShop => Motifs.Crosshair(),
        MapIconKind.PaintShop => [Motifs.Drop()],
        MapIconKind.Garage => Motifs.GarageSign(),
        MapIconKind.House => Motifs.HouseSign(),
        MapIconKind.Police => [Motifs.Shield()],
        MapIconKind.Gang => [.. Stroke(16, V(22, 22), V(78, 78)), .. Stroke(16, V(78, 22), V(22, 78))],
        _ => Motifs.Target(),
    };
}
