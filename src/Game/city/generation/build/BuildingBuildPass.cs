using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Makes each building: a solid body with its windows, its roof with a parapet and a ground-floor entrance on the
/// street side, all culled by distance; a site's building gets a sign over its door.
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
        if (site is not null) ShopSign.Make(ctx, root.Transform, site.Kind, front * (wall + 0.2f) + Vector3.UnitY * 3.9f, turn, MathF.Min(7f, across * 0.9f));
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
