using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The board over a site's door, or on a quest giver's pole: a coloured board, the site's icon drawn in a few boxes on
/// its left and its name from the text tables in front.
/// </summary>
internal static class ShopSign
{
    public const string ObjectName = "Sign";

    /// <summary>The text id of each kind's name; the same names the map's legend shows.</summary>
    public static string TextId(BuildingSiteKind kind) => kind switch
    {
        BuildingSiteKind.CarShop => "map.legend.car_shop",
        BuildingSiteKind.ClothesShop => "map.legend.clothes_shop",
        BuildingSiteKind.WeaponShop => "map.legend.weapon_shop",
        BuildingSiteKind.House => "map.legend.house",
        BuildingSiteKind.Garage => "map.legend.garage",
        BuildingSiteKind.PaintShop => "map.legend.paint_shop",
        _ => "map.legend.quest_giver",
    };

    private static Color BoardColor(BuildingSiteKind kind) => kind switch
    {
        BuildingSiteKind.CarShop => new(0.12f, 0.3f, 0.62f),
        BuildingSiteKind.ClothesShop => new(0.62f, 0.2f, 0.45f),
        BuildingSiteKind.WeaponShop => new(0.2f, 0.22f, 0.2f),
        BuildingSiteKind.House => new(0.2f, 0.45f, 0.25f),
        BuildingSiteKind.Garage => new(0.35f, 0.35f, 0.38f),
        BuildingSiteKind.PaintShop => new(0.85f, 0.45f, 0.1f),
        _ => new(0.9f, 0.72f, 0.1f),
    };

    /// <summary>The icon's boxes on a board one unit high: centre (x across, y up) and size.</summary>
    private static (Vector2 At, Vector2 Size, bool Dark)[] Icon(BuildingSiteKind kind) => kind switch
    {
        BuildingSiteKind.CarShop => [(new(0, -0.05f), new(0.8f, 0.25f), false), (new(0, 0.15f), new(0.45f, 0.2f), false),
            (new(-0.25f, -0.2f), new(0.18f, 0.18f), true), (new(0.25f, -0.2f), new(0.18f, 0.18f), true)],
        BuildingSiteKind.ClothesShop => [(new(0, -0.05f), new(0.4f, 0.55f), false), (new(-0.3f, 0.12f), new(0.25f, 0.18f), false),
            (new(0.3f, 0.12f), new(0.25f, 0.18f), false)],
        BuildingSiteKind.WeaponShop => [(new(0.05f, 0.1f), new(0.7f, 0.16f), false), (new(-0.2f, -0.12f), new(0.16f, 0.35f), false)],
        BuildingSiteKind.House => [(new(0, -0.12f), new(0.5f, 0.4f), false), (new(0, 0.18f), new(0.7f, 0.16f), false),
            (new(0, 0.3f), new(0.36f, 0.12f), false), (new(0, -0.2f), new(0.14f, 0.24f), true)],
        BuildingSiteKind.Garage => [(new(0, 0), new(0.7f, 0.6f), false), (new(0, 0.12f), new(0.6f, 0.05f), true),
            (new(0, 0), new(0.6f, 0.05f), true), (new(0, -0.12f), new(0.6f, 0.05f), true)],
        BuildingSiteKind.PaintShop => [(new(0, -0.1f), new(0.4f, 0.45f), false), (new(0, 0.2f), new(0.48f, 0.1f), true),
            (new(0.12f, -0.38f), new(0.08f, 0.14f), false)],
        _ => [(new(0, 0.1f), new(0.16f, 0.5f), true), (new(0, -0.3f), new(0.16f, 0.14f), true)],
    };

    /// <summary>A letter's width at most, as a share of the text's size, in the fonts the names are drawn in.</summary>
    public const float GlyphWidth = 0.62f;

    /// <summary>How wide a board's name may run: the board less the icon's square and a margin.</summary>
    public static float NameRoom(float width, float height) => width - height * 1.3f;

    /// <summary>A sign under <paramref name="parent"/> at that place, turned so its face looks along the turn's forward.</summary>
    public static SceneObject Make(CityBuildContext ctx, Transform parent, BuildingSiteKind kind, Vector3 position, Quaternion turn, float width)
    {
        var kit = ctx.Kit;
        var sign = new SceneObject(ObjectName);
        sign.Transform.SetParent(parent, false);
        sign.Transform.LocalPosition = position;
        sign.Transform.LocalRotation = turn;
        const float height = 1.2f;
        ctx.Cull(MeshKit.Part("Board", sign.Transform, kit.SignPart, kit.Paint(BoardColor(kind)), Vector3.Zero, new Vector3(width, height, 0.2f)));
        var light = kit.Paint(new Color(0.97f, 0.96f, 0.92f));
        var dark = kit.Paint(new Color(0.1f, 0.1f, 0.12f));
        // The icon in a square at the board's left end as one faces it (local +X), just proud of its face.
        float left = width * 0.5f - height * 0.55f;
        foreach (var (at, size, isDark) in Icon(kind))
            ctx.Cull(MeshKit.Part("Icon", sign.Transform, kit.SignPart, isDark ? dark : light,
                new Vector3(left - at.X * height, at.Y * height, 0.11f + (isDark ? 0.02f : 0)), new Vector3(size.X * height, size.Y * height, 0.02f)));
        var text = new SceneObject("Name");
        text.Transform.SetParent(sign.Transform, false);
        text.Transform.LocalPosition = new Vector3(-height * 0.55f, 0, 0.15f);
        var t = text.AddComponent<TextMesh>();
        t.Text = GameText.Get(TextId(kind));
        // A long name (the Russian ones run to twice the English) is set smaller, so it stays on the board beside the icon.
        t.CharacterSize = MathF.Min(height * 0.45f, NameRoom(width, height) / (GlyphWidth * Math.Max(1, t.Text.Length)));
        t.Color = new Color(0.98f, 0.97f, 0.94f);
        return sign;
    }
}
