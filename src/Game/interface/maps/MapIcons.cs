/*
 * Supplies one sprite and one tint per map icon kind. Get looks in a cache first, then asks
 * GameSprites for the baked picture, handing it Paint as the way to draw one in code. Paint
 * samples a shape at several points per pixel, with Arrow deciding the player's shape and Sign the
 * white symbol on the other kinds' discs. Tint colours those discs and is also read by MapPicture
 * for the buildings on the city map.
 */
using System.Numerics;
using Engine;
using GameMaps;

namespace Game;

/// <summary>The maps' pictures per kind (baked; a code-drawn disc with a white sign when the file cannot be read) and the two icon templates.</summary>
public static class MapIcons
{
    /// <summary>The layer only the map cameras draw: the map's picture and its icons.</summary>
    public const int MapLayer = 31;
    /// <summary>
    /// Side of the code-drawn picture. Shapes are tested in -1..1 coordinates, so this sets their
    /// sharpness and not their proportions; at 64, Paint takes 64 * 64 * 9 = 36864 samples.
    /// </summary>
    public const int IconPixels = 64;
    /// <summary>The minimap icon's side in canvas units.</summary>
    public const float MiniIconSide = 26f;

    private static readonly WorldStatic<Dictionary<MapIconKind, Sprite>> spritesSlot = new(() => new());

    /// <summary>
    /// Callers asking for the same kind share one cached Sprite, so changing it would show on every
    /// marker using it. The baked name comes from the enum member's name, so renaming a member also
    /// changes the picture looked up.
    /// </summary>
    public static Sprite Get(MapIconKind kind)
    {
        var cache = spritesSlot.Value;
        // Baked at twice the code-drawn picture's pixels, so the same world size takes twice the pixels per unit.
        if (!cache.TryGetValue(kind, out var s)) cache[kind] = s = GameSprites.Get(SpriteName(kind), () => Paint(kind), 200f);
        return s;
    }

    /// <summary>The baked picture's name of a kind.</summary>
    public static string SpriteName(MapIconKind kind) => "map_" + kind.ToString().ToLowerInvariant();

    /// <summary>
    /// MapPicture calls this while painting, which may be on a worker thread, so keep it free of
    /// shared state. Only MissionTarget reaches the default colour.
    /// </summary>
    public static Color Tint(MapIconKind kind) => kind switch
    {
        MapIconKind.Player => new Color(1f, 0.85f, 0.1f),
        MapIconKind.Car => new Color(0.45f, 0.5f, 0.58f),
        MapIconKind.QuestGiver => new Color(0.95f, 0.7f, 0.05f),
        MapIconKind.CarShop => new Color(0.15f, 0.45f, 0.9f),
        MapIconKind.ClothesShop => new Color(0.62f, 0.3f, 0.85f),
        MapIconKind.WeaponShop => new Color(0.85f, 0.18f, 0.15f),
        MapIconKind.PaintShop => new Color(0.95f, 0.5f, 0.1f),
        MapIconKind.Garage => new Color(0.3f, 0.6f, 0.6f),
        MapIconKind.House => new Color(0.2f, 0.7f, 0.3f),
        MapIconKind.Police => new Color(0.12f, 0.28f, 0.8f),
        MapIconKind.Gang => new Color(0.16f, 0.16f, 0.18f),
        _ => new Color(0.9f, 0.1f, 0.35f),
    };

    /// <summary>
    /// Counts, per pixel, how many of 3 x 3 samples hit the rim, disc and sign, then turns the
    /// counts into smooth edges.
    /// </summary>
    private static Sprite Paint(MapIconKind kind)
    {
        var t = new Texture2D(IconPixels, IconPixels) { Name = "MapIcon" + kind };
        var tint = Tint(kind);
        const int ss = 3;
        for (int y = 0; y < IconPixels; y++)
            for (int x = 0; x < IconPixels; x++)
            {
                float disc = 0, rim = 0, sign = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // -1..1 with +y up (the texture's row 0 is its top).
                        float u = (x + (sx + 0.5f) / ss) / IconPixels * 2f - 1f;
                        float v = 1f - (y + (sy + 0.5f) / ss) / IconPixels * 2f;
                        float r = MathF.Sqrt(u * u + v * v);
                        // The arrow takes the place of disc and sign: the larger one gives the
                        // dark outline, the smaller one the tinted inside.
                        if (kind == MapIconKind.Player)
                        {
                            if (Arrow(u, v, 0.92f)) rim++;
                            if (Arrow(u, v, 0.72f)) disc++;
                            continue;
                        }
                        if (r <= 0.96f) rim++;
                        if (r <= 0.84f) disc++;
                        // Dividing by 0.84 stretches the disc to radius 1, so Sign's coordinates
                        // run to the disc's edge and not the rim's.
                        if (r <= 0.84f && Sign(kind, u / 0.84f, v / 0.84f)) sign++;
                    }
                float n = ss * ss;
                disc /= n; rim /= n; sign /= n;
                var inner = Color.Lerp(tint, Color.White, sign);
                // Alpha carries the outer coverage, so the colour needs disc's share of rim alone.
                // With 6 rim and 3 disc samples, alpha is 0.67 and the colour half outline, half
                // inner. The floor avoids 0 / 0 outside the shape.
                var c = Color.Lerp(new Color(0.05f, 0.05f, 0.07f), inner, disc / MathF.Max(rim, 1e-4f));
                t.SetPixel(x, y, c.WithAlpha(rim));
            }
        t.Apply();
        return new Sprite(t) { Name = t.Name };
    }

    /// <summary>An arrow pointing up (+v), scaled by <paramref name="s"/>.</summary>
    private static bool Arrow(float u, float v, float s)
    {
        u /= s; v /= s;
        if (v > 1f || v < -0.8f) return false;
        // Two edges from the tip (0, 1) to (+-0.75, -0.8), with a notch up to (0, -0.35).
        float half = (1f - v) / 1.8f * 0.75f;
        if (MathF.Abs(u) > half) return false;
        float notch = -0.35f - (-0.8f + 0.35f) * (MathF.Abs(u) / 0.75f);
        return v >= notch;
    }

    private static bool Box(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u <= x1 && v >= y0 && v <= y1;

    /// <summary>
    /// Gang, Police and MissionTarget share the default ring and dot; Player never gets here.
    /// </summary>
    private static bool Sign(MapIconKind kind, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        switch (kind)
        {
            case MapIconKind.Car:
            case MapIconKind.CarShop:
                return Box(u, v, -0.6f, -0.2f, 0.6f, 0.15f) || Box(u, v, -0.35f, 0.15f, 0.3f, 0.4f)
                    || Vector2.Distance(new(u, v), new(-0.35f, -0.25f)) < 0.16f || Vector2.Distance(new(u, v), new(0.35f, -0.25f)) < 0.16f;
            case MapIconKind.QuestGiver:
                return Box(u, v, -0.1f, -0.05f, 0.1f, 0.6f) || Vector2.Distance(new(u, v), new(0, -0.35f)) < 0.12f;
            case MapIconKind.ClothesShop:
                // The sleeves taper outwards: at |u| = 0.5 they start above v = 0.27, at 0.65 they
                // end.
                return Box(u, v, -0.3f, -0.55f, 0.3f, 0.45f) || (v > 0.05f && v < 0.45f && MathF.Abs(u) < 0.65f && v > 0.45f - (0.65f - MathF.Abs(u)) * 1.2f);
            case MapIconKind.WeaponShop:
                return (MathF.Abs(r - 0.45f) < 0.08f) || Box(u, v, -0.06f, -0.7f, 0.06f, 0.7f) || Box(u, v, -0.7f, -0.06f, 0.7f, 0.06f);
            case MapIconKind.PaintShop:
                // The triangle is as wide as the circle at its centre height and closes to a point
                // 0.85 higher, making a drop.
                return Vector2.Distance(new(u, v), new(0, -0.2f)) < 0.38f || (v >= -0.2f && v < 0.65f && MathF.Abs(u) < 0.38f * (0.65f - v) / 0.85f);
            case MapIconKind.Garage:
                return Box(u, v, -0.55f, 0.3f, 0.55f, 0.45f) || Box(u, v, -0.55f, -0.55f, -0.42f, 0.3f) || Box(u, v, 0.42f, -0.55f, 0.55f, 0.3f)
                    || Box(u, v, -0.38f, 0.05f, 0.38f, 0.15f) || Box(u, v, -0.38f, -0.2f, 0.38f, -0.1f) || Box(u, v, -0.38f, -0.45f, 0.38f, -0.35f);
            case MapIconKind.House:
                // && binds before ||, so the door is cut from the walls only; the roof starts 0.62
                // wide each side, overhanging walls of 0.4.
                return Box(u, v, -0.4f, -0.55f, 0.4f, 0.1f) && !Box(u, v, -0.1f, -0.55f, 0.1f, -0.15f)
                    || (v >= 0.1f && v <= 0.62f && MathF.Abs(u) <= (0.62f - v) * 1.2f);
            default:
                return MathF.Abs(r - 0.55f) < 0.1f || r < 0.22f;
        }
    }
}
