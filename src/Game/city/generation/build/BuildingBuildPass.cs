using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Makes each building: a solid body with one of a few kinds of window over a ground floor of shops, lobbies or garages, its roof with a parapet, a cornice and a few boxes on it, balconies up some fronts, and a ground-floor
/// entrance on the street side, all culled by distance; a site's building gets a sign over its door. What each building
/// gets is picked from its id, so the city's data stays as generated.
/// </summary>
internal sealed class BuildingBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var buildings = ctx.Group("Buildings");
        var sites = new Dictionary<int, BuildingSite>();
        foreach (var s in ctx.Data.Sites) sites.TryAdd(s.Building, s);
        // The hallway's walls are the fight's template, placed by the game at the site.
        foreach (var b in ctx.Data.Buildings)
            if (b.Site != BuildingSiteKind.Hallway) Building(ctx, b, sites.GetValueOrDefault(b.Id), buildings);
    }

    private static void Building(CityBuildContext ctx, Building b, BuildingSite? site, Transform parent)
    {
        var kit = ctx.Kit;
        var c = b.Footprint.Center;
        var root = new SceneObject("Building_" + b.Id + (b.Site != BuildingSiteKind.None ? "_" + b.Site : ""));
        root.Transform.SetParent(parent, false);
        root.Transform.Position = new Vector3(c.X, ctx.Ground, c.Y);
        var size = new Vector3(b.Footprint.Width, b.Height, b.Footprint.Depth);
        var color = new Color(b.Color.X, b.Color.Y, b.Color.Z);
        var mid = new Vector3(0, b.Height * 0.5f, 0);
        uint pick = Pick(b.Id);
        var body = MeshKit.Part("Body", root.Transform, kit.BuildingBody, kit.Facade(color), mid, size);
        body.AddComponent<BoxCollider>();
        ctx.Cull(body);
        ctx.Cull(MeshKit.Part("Roof", root.Transform, kit.Roof, kit.Paint((color * 0.7f) with { A = 1 }), new Vector3(0, b.Height + 0.6f, 0),
            new Vector3(size.X + 0.4f, 1.2f, size.Z + 0.4f)));
        var front = Front(ctx.Data, b, site);
        // The wall's length across the front, and its distance from the middle.
        float across = MathF.Abs(front.X) > 0.5f ? size.Z : size.X, wall = (MathF.Abs(front.X) > 0.5f ? size.X : size.Z) * 0.5f;
        var turn = MathX.Euler(new Vector3(0, MathF.Atan2(front.X, front.Z) * 180f / MathF.PI, 0));
        ctx.Cull(MeshKit.Part("Entrance", root.Transform, kit.Entrance, kit.Door, front * (wall + 0.1f) + Vector3.UnitY * 1.25f,
            new Vector3(MathF.Min(2f, across * 0.5f), 2.5f, 0.3f), turn));
        ctx.Cull(MeshKit.Part("Canopy", root.Transform, kit.Canopy, kit.Paint(CanopyColors[b.Id % CanopyColors.Length]), front * (wall + 0.6f) + Vector3.UnitY * 2.85f,
            new Vector3(MathF.Min(3.2f, across * 0.7f), 0.15f, 1.2f), turn));
        StreetLevel(ctx, b, root.Transform, size, color, front, across, wall, turn, pick);
        if (site is not null) ShopSign.Make(ctx, root.Transform, site.Kind, front * (wall + 0.2f) + Vector3.UnitY * 3.9f, turn, MathF.Min(7f, across * 0.9f));
    }

    private static uint Pick(int id)
    {
        uint h = (uint)id * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        return h ^ (h >> 12);
    }

    private static void StreetLevel(CityBuildContext ctx, Building b, Transform root, Vector3 size, Color color, Vector3 front, float across, float wall, Quaternion turn, uint pick)
    {
        var kit = ctx.Kit;
        float gf = CityKit.GroundFloorHeight;
        {
            // An awning over the shop windows either side of the door on some fronts.
            if (pick % 3 == 0 && across > 9f)
                ctx.Cull(MeshKit.Part("Awning", root, kit.Awning, kit.Paint((CanopyColors[(int)(pick / 7 % (uint)CanopyColors.Length)] * 1.2f) with { A = 1 }),
                    front * (wall + 0.75f) + Vector3.UnitY * (gf - 0.55f), new Vector3(across * 0.86f, 0.12f, 1.3f),
                    turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f)));
        }
        // A cornice round the top of the wall, under the roof's parapet.
        ctx.Cull(MeshKit.Part("Cornice", root, kit.Cornice, kit.Paint((color * 0.7f) with { A = 1 }), new Vector3(0, b.Height - 0.25f, 0),
            new Vector3(size.X + 0.5f, 0.5f, size.Z + 0.5f)));
        // Balconies up the street front of one building in three, each floor above the ground floor.
        if (pick / 3 % 3 == 1 && b.Height < 45f && across > 8f)
        {
            var rail = kit.Paint(new Color(0.28f, 0.29f, 0.31f));
            float step = 3.2f, widthOf = MathF.Min(across * 0.5f, 7f);
            for (float y = gf + step; y + 1.2f < b.Height - 1f; y += step)
                ctx.Cull(MeshKit.Part("Balcony", root, kit.Balcony, rail, front * (wall + 0.55f) + Vector3.UnitY * (y + 0.5f), new Vector3(widthOf, 1f, 1.1f), turn));
        }
        // What stands on a roof: a stair hut, plant boxes, a water tank on some.
        float roofY = b.Height + 0.6f;
        var grey = kit.Paint(new Color(0.55f, 0.55f, 0.53f));
        int boxes = 1 + (int)(pick / 11 % 3);
        for (int i = 0; i < boxes; i++)
        {
            uint h = Pick(b.Id * 7 + i);
            float fx = ((h & 0xFF) / 255f - 0.5f) * (size.X - 3f), fz = ((h >> 8 & 0xFF) / 255f - 0.5f) * (size.Z - 3f);
            var s = i == 0 ? new Vector3(2.6f, 2.4f, 2.2f) : new Vector3(1.2f + (h >> 16 & 3) * 0.3f, 0.9f, 1.0f);
            ctx.Cull(MeshKit.Part("RoofBox", root, kit.RoofBox, grey, new Vector3(fx, roofY + s.Y * 0.5f, fz), s));
        }
        if (pick / 5 % 4 == 0 && size.X > 8f && size.Z > 8f)
            ctx.Cull(MeshKit.Part("RoofTank", root, kit.RoofTank, kit.Paint(new Color(0.45f, 0.36f, 0.3f)),
                new Vector3(-size.X * 0.25f, roofY + 2.2f, size.Z * 0.25f), new Vector3(2f, 1.1f, 2f)));
    }

    private static readonly ImmutableArray<Color> CanopyColors = [new(0.55f, 0.18f, 0.16f), new(0.18f, 0.32f, 0.5f), new(0.24f, 0.4f, 0.24f), new(0.3f, 0.3f, 0.32f)];

    /// <summary>The wall the door is in, as an axis: a site's front, or else the side nearest its block's edge (the street).</summary>
    private static Vector3 Front(CityData d, Building b, BuildingSite? site)
    {
        if (site is not null)
        {
            float r = site.Yaw * MathF.PI / 180f;
            float x = MathF.Sin(r), z = MathF.Cos(r);
            return MathF.Abs(x) > MathF.Abs(z) ? new Vector3(MathF.Sign(x), 0, 0) : new Vector3(0, 0, MathF.Sign(z));
        }
        var block = b.Block >= 0 && b.Block < d.Blocks.Count && d.Blocks[b.Block].Id == b.Block ? d.Blocks[b.Block] : d.Blocks.Find(k => k.Id == b.Block);
        if (block is null) return -Vector3.UnitZ;
        var f = b.Footprint;
        var o = block.Outer;
        // The first of the nearest sides, in this order: south, north, west, east.
        var axis = -Vector3.UnitZ;
        float gap = f.MinZ - o.MinZ;
        if (o.MaxZ - f.MaxZ < gap) (axis, gap) = (Vector3.UnitZ, o.MaxZ - f.MaxZ);
        if (f.MinX - o.MinX < gap) (axis, gap) = (-Vector3.UnitX, f.MinX - o.MinX);
        if (o.MaxX - f.MaxX < gap) axis = Vector3.UnitX;
        return axis;
    }
}
