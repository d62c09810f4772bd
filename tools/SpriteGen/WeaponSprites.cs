/*
 * Describes one picture per weapon slot as outlines on a canvas 200 units wide and 100 high. All
 * yields the definitions one at a time, and Gun gives each its file name, size and drawing action;
 * nothing is painted until SpriteDef.Bake runs that action. Each silhouette is a single white
 * Fill, so overlapping parts merge and contours marked AsHole are cut through to the clear
 * background.
 */
using Engine;
using Game;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>White silhouettes of the weapon slots (fists, pistol, shotgun, rifle, sniper rifle), pointing right.</summary>
public static class WeaponSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        // The four short bars start inside the large block, which ends at x 124, so only their
        // ends stick out as separate knuckles.
        yield return Gun(WeaponsSubTypes.FISTS,
        [
            RoundRect(62, 22, 62, 58, 14),
            RoundRect(118, 26, 14, 13, 5), RoundRect(118, 40, 14, 13, 5), RoundRect(118, 54, 14, 13, 5), RoundRect(116, 67, 14, 12, 5),
            RoundRect(70, 52, 40, 16, 8),
            RoundRect(46, 40, 22, 36, 6),
        ]);
        // The hole ends at x 154, exactly where the slide does, so the groove is open at the
        // muzzle. Lengthening the slide alone would close it.
        yield return Gun(WeaponsSubTypes.PISTOLS,
        [
            RoundRect(50, 26, 104, 22, 4), Rect(150, 20, 5, 7),
            Poly(V(60, 46), V(94, 46), V(84, 90), V(52, 90)),
            .. Stroke(5, [.. Arc(V(104, 48), 13, 0, 180)]),
            Rect(116, 29, 38, 4).AsHole(),
        ]);
        // The two tubes lie 1 unit apart, just under a pixel, and the gap shows only where no
        // other part covers it.
        yield return Gun(WeaponsSubTypes.SHOTGUNS,
        [
            RoundRect(60, 38, 136, 9, 3), RoundRect(60, 48, 120, 7, 3),
            RoundRect(116, 45, 38, 14, 5),
            RoundRect(54, 36, 40, 20, 4),
            Poly(V(58, 42), V(58, 54), V(4, 70), V(4, 48), V(20, 42)),
            .. Stroke(4, [.. Arc(V(72, 56), 8, 0, 180)]),
        ]);
        yield return Gun(WeaponsSubTypes.RIFLES,
        [
            RoundRect(56, 38, 90, 16, 3), RoundRect(140, 42, 54, 6, 2), Rect(186, 34, 4, 8),
            Poly(V(96, 52), V(112, 52), V(124, 84), V(108, 88)),
            Poly(V(64, 52), V(80, 52), V(74, 78), V(62, 78)),
            Poly(V(58, 40), V(58, 54), V(6, 66), V(6, 42)),
            RoundRect(84, 28, 30, 9, 3), Rect(92, 36, 6, 4),
        ]);
        // The two mounts reach from inside the scope tube to y 44, 2 units into the body, so the
        // scope does not float.
        yield return Gun(WeaponsSubTypes.SNIPER_RIFLES,
        [
            RoundRect(54, 42, 80, 14, 3), RoundRect(128, 45, 68, 5, 2),
            RoundRect(74, 22, 48, 12, 6), RoundRect(70, 20, 10, 16, 3), RoundRect(116, 20, 10, 16, 3), Rect(88, 32, 5, 12), Rect(104, 32, 5, 12),
            Poly(V(66, 54), V(82, 54), V(76, 80), V(64, 80)),
            Poly(V(56, 44), V(56, 56), V(36, 58), V(4, 72), V(4, 46), V(30, 44)),
            .. Stroke(3, V(150, 50), V(160, 78)), .. Stroke(3, V(150, 50), V(140, 78)),
        ]);
        yield return Gun(WeaponsSubTypes.MELEE, [.. Stroke(14, V(40, 52), V(150, 44)), .. Stroke(22, V(130, 45), V(186, 42)), RoundRect(22, 44, 20, 16, 4)]);
        // The grooves stop just short of the rim: at y 50 the ellipse reaches about 24.7 units to
        // each side and the groove 24.
        yield return Gun(WeaponsSubTypes.GRENADES,
        [
            Ellipse(V(100, 60), 26, 32), RoundRect(88, 20, 24, 12, 3), .. Stroke(5, V(110, 24), V(128, 30), V(124, 58)),
            Rect(76, 50, 48, 3).AsHole(), Rect(76, 66, 48, 3).AsHole(),
        ]);
        yield return Gun(WeaponsSubTypes.LAUNCHER,
        [
            RoundRect(20, 36, 150, 22, 6), Poly(V(166, 30), V(194, 26), V(194, 68), V(166, 64)),
            Poly(V(70, 56), V(86, 56), V(80, 86), V(66, 86)), Poly(V(110, 56), V(124, 56), V(122, 80), V(108, 80)), RoundRect(60, 26, 26, 12, 3),
        ]);
        yield return Gun(WeaponsSubTypes.SPECIAL, [Star(V(100, 50), 46, 20, 5)]);
    }

    /// <summary>
    /// The 192 by 96 size at design width 200 fixes the 100-unit height that the shapes above rely
    /// on, so a change of proportion would crop them or leave empty space.
    /// </summary>
    private static SpriteDef Gun(WeaponsSubTypes slot, Contour[] shape) => new(WeaponUiBuilder.SpriteName(slot), 192, 96, 200, p => p.Fill(Color.White, shape));
}
