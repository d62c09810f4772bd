/*
 * Builds sprite definitions whose drawing callbacks stack filled vector shapes on a square 100
 * units wide. All yields them one by one; a callback paints only when it is run with a
 * VectorPicture. Later fills cover earlier ones, so the callbacks go from the dark backing to the
 * colour and then to small details, and reordering the fills hides parts. Outlined, Badge, Car and
 * Coin hold the layers for pictures that share a look or need many steps, with most shapes taken
 * from Motifs.
 */
using Engine;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>
/// The pictures of dialogs, bonuses, shops and missions: the health heart, armour, money, gems, the house, the bonus car,
/// the rewarded-video mark, restart, the shops, the police stars, rounds, the mission kinds and the quest giver's face.
/// </summary>
public static class ItemSprites
{
    private static readonly Color Ink = new(0.05f, 0.05f, 0.07f);
    private static readonly Color Glass = new(0.62f, 0.8f, 0.92f);
    private static readonly Color Tyre = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Gold = new(1f, 0.78f, 0.16f);

    public static IEnumerable<SpriteDef> All()
    {
        yield return Item("health", p => Outlined(p, new Color(0.88f, 0.12f, 0.12f), Motifs.Heart()));
        yield return Item("armor", p =>
        {
            Outlined(p, new Color(0.3f, 0.52f, 0.9f), Motifs.Shield());
            p.Fill(new Color(0.45f, 0.66f, 0.98f), Fit([Motifs.Shield()], 22, 20, 56));
        });
        yield return Item("money", p => Coin(p));
        yield return Item("gems", p =>
        {
            Outlined(p, new Color(0.62f, 0.24f, 0.86f), Motifs.Gem());
            p.Fill(Color.White.WithAlpha(0.3f), Motifs.GemFacets());
        });
        yield return Item("house", p =>
        {
            // Fitted at -5 with size 110, the backing reaches past the house on each side and
            // shows as its outline.
            p.Fill(Ink, Fit([Motifs.House()], -5, -5, 110));
            p.Fill(new Color(0.95f, 0.88f, 0.74f), Rect(20, 44, 60, 46));
            // The roof comes down to 46 while the walls start at 44, so the two overlap and leave
            // no gap.
            p.Fill(new Color(0.72f, 0.26f, 0.2f), Poly(V(50, 10), V(92, 46), V(8, 46)));
            p.Fill(new Color(0.45f, 0.3f, 0.18f), Motifs.HouseDoor());
            p.Fill(Glass, Rect(26, 54, 12, 12), Rect(62, 54, 12, 12));
        });
        yield return Item("bonus_car", p => Car(p, new Color(0.2f, 0.5f, 0.9f)));
        yield return Item("ad_video", p =>
        {
            p.Fill(Ink, RoundRect(4, 14, 92, 72, 14));
            p.Fill(new Color(0.97f, 0.76f, 0.1f), RoundRect(9, 19, 82, 62, 10));
            p.Fill(Color.White, Motifs.Play());
        });
        yield return Item("restart", p =>
        {
            p.Fill(Ink, Fit(Motifs.RestartArrow().SelectMany(c => Stroke(8, true, c.Points)).ToArray(), 0, 0, 100));
            p.Fill(Color.White, Motifs.RestartArrow());
        });
        yield return Item("shop_weapons", p => Badge(p, new Color(0.85f, 0.18f, 0.15f), Motifs.Pistol()));
        yield return Item("shop_clothes", p => Badge(p, new Color(0.62f, 0.3f, 0.85f), [Motifs.Shirt()]));
        yield return Item("shop_cars", p => Badge(p, new Color(0.15f, 0.45f, 0.9f), Motifs.Car()));
        yield return Item("shop_gems", p => Badge(p, new Color(0.62f, 0.24f, 0.86f), [Motifs.Gem()]));
        yield return Item("bonus_stars", p =>
        {
            Outlined(p, new Color(0.2f, 0.32f, 0.86f), Star(V(50, 54), 46, 20, 5));
            p.Fill(Color.White, RoundRect(30, 49, 40, 11, 4));
        });
        yield return Item("bonus_ammo", p =>
        {
            foreach (var x in new[] { 14f, 40f, 66f })
            {
                // Bullet returns the tip and hands back the casing separately, so that both get
                // the same dark outline but different colours.
                var tip = Motifs.Bullet(x, 20, out var casing);
                p.Fill(Ink, casing.Concat(tip).SelectMany(c => Stroke(6, true, c.Points)).ToArray());
                p.Fill(new Color(0.8f, 0.5f, 0.2f), tip);
                p.Fill(Gold, casing);
            }
        });
        yield return Item("mission_kill", p =>
        {
            p.Fill(Ink, Circle(V(50, 50), 48));
            p.Fill(new Color(0.85f, 0.2f, 0.15f), Fit(Motifs.Crosshair(), 6, 6, 88));
        });
        yield return Item("mission_car", p => Car(p, new Color(0.2f, 0.5f, 0.95f)));
        yield return Item("mission_cops", p =>
        {
            Outlined(p, new Color(0.15f, 0.25f, 0.8f), Motifs.Shield());
            p.Fill(Gold, Star(V(50, 46), 24, 10, 5));
        });
        // The notice that the internet cannot be reached: the wireless sign struck through.
        yield return Item("notice_offline", p =>
        {
            // Both bands are 12 thick round the same centre; since y grows downward, 225 to 315
            // degrees lies above it.
            var waves = new[] { ArcBand(V(50, 80), 66, 54, 225, 315), ArcBand(V(50, 80), 44, 32, 225, 315), Circle(V(50, 74), 9) };
            p.Fill(Ink, waves.SelectMany(c => Stroke(7, true, c.Points)).ToArray());
            p.Fill(new Color(0.95f, 0.7f, 0.2f), waves);
            // The dark stroke is 7 wider than the red one painted over it, which shows as a
            // 3.5-unit edge on each side.
            p.Fill(Ink, Stroke(17, V(16, 16), V(84, 84)));
            p.Fill(new Color(0.9f, 0.2f, 0.15f), Stroke(10, V(16, 16), V(84, 84)));
        });
        // The HUD's package buttons: white signs on their coloured discs.
        yield return new("pack_firstaid", 64, 64, 100, p => p.Fill(Color.White, Motifs.Cross(15).Select(c => c.Points).SelectMany(pts => Stroke(8, true, pts)).Concat(Motifs.Cross(15)).ToArray()));
        // The inner copy is a hole, so the shield is a rim through which the disc behind shows.
        // Single throws unless Fit returns exactly one contour.
        yield return new("pack_armor", 64, 64, 100, p => p.Fill(Color.White, Motifs.Shield(), Fit([Motifs.Shield()], 25, 24, 50).Single().AsHole()));
        yield return Item("giver_face", p =>
        {
            var head = Motifs.Face(out var hair, out var eyes, out var mouth);
            p.Fill(Ink, Ellipse(V(50, 54), 36, 42));
            p.Fill(new Color(0.88f, 0.7f, 0.55f), head);
            p.Fill(new Color(0.25f, 0.16f, 0.1f), hair);
            p.Fill(Ink, eyes);
            p.Fill(new Color(0.55f, 0.22f, 0.2f), mouth);
        });
    }

    /// <summary>
    /// 192 pixels for 100 units is 1.92 pixels per unit; coordinates in the callbacks are in units.
    /// </summary>
    private static SpriteDef Item(string name, Action<VectorPicture> draw) => new(name, 192, 192, 100, draw);

    /// <summary>The shape in its colour inside a dark outline.</summary>
    private static void Outlined(VectorPicture p, Color c, Contour shape)
    {
        // The closed line runs along the edge, so about half of its 7 units stays visible outside
        // once the shape is filled over the inner half.
        p.Fill(Ink, Stroke(7, true, shape.Points));
        p.Fill(Ink, shape);
        p.Fill(c, shape);
    }

    /// <summary>
    /// Radii of 49, 44 and 40 give a dark rim of 5 and a white one of 4 round the coloured disc.
    /// </summary>
    private static void Badge(VectorPicture p, Color c, Contour[] sign)
    {
        p.Fill(Ink, Circle(V(50, 50), 49));
        p.Fill(Color.White, Circle(V(50, 50), 44));
        p.Fill(c, Circle(V(50, 50), 40));
        p.Fill(Color.White, Fit(sign, 20, 20, 60));
    }

    private static void Car(VectorPicture p, Color body)
    {
        p.Fill(Ink, Stroke(6, true, Motifs.CarBody().Points));
        p.Fill(body, Motifs.CarBody());
        p.Fill(Glass, Motifs.CarWindows());
        // The average of a wheel's points is its centre when they are evenly spread; the dark disc
        // of radius 13.5 then lies behind the tyre painted next.
        p.Fill(Ink, Motifs.CarWheels().Select(w => Circle(w.Points.Aggregate((a, b) => a + b) / w.Points.Length, 13.5f)).ToArray());
        p.Fill(Tyre, Motifs.CarWheels());
        p.Fill(Steel, Motifs.CarHubs());
        p.Fill(new Color(1f, 0.9f, 0.5f), Rect(90, 49, 5, 5));
    }

    private static void Coin(VectorPicture p)
    {
        p.Fill(Ink, Circle(V(50, 50), 48));
        p.Fill(new Color(0.85f, 0.6f, 0.1f), Circle(V(50, 50), 44));
        p.Fill(Gold, Circle(V(50, 50), 37));
        // The dollar sign: an S of two arcs and a bar through it.
        var s = Arc(V(50, 38), 12, -20, -270).Concat(Arc(V(50, 62), 12, -90, 160)).ToArray();
        var dark = new Color(0.6f, 0.4f, 0.05f);
        // The arcs meet at (50, 50): the upper one ends at -270 degrees, the bottom of its circle,
        // and the lower starts at -90, the top of its own.
        p.Fill(dark, Stroke(8, s));
        p.Fill(dark, Rect(46.5f, 16, 7, 68));
    }
}
