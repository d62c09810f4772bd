using System.Numerics;
using Engine;

namespace Game;

/// <summary>Makes each building: a solid body, its windows and its roof, all three culled by distance.</summary>
internal sealed class BuildingBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var buildings = ctx.Group("Buildings");
        foreach (var b in ctx.Data.Buildings) Building(ctx, b, buildings);
    }

    private static void Building(CityBuildContext ctx, Building b, Transform parent)
    {
        var kit = ctx.Kit;
        var c = b.Footprint.Center;
        var root = new SceneObject("Building_" + b.Id + (b.Site != BuildingSiteKind.None ? "_" + b.Site : ""));
        root.Transform.SetParent(parent, false);
        root.Transform.Position = new Vector3(c.X, ctx.Ground, c.Y);
        var size = new Vector3(b.Footprint.Width, b.Height, b.Footprint.Depth);
        var color = new Color(b.Color.X, b.Color.Y, b.Color.Z);
        var body = MeshKit.Part("Body", root.Transform, kit.BuildingBody, kit.Paint(color), new Vector3(0, b.Height * 0.5f, 0), size);
        body.AddComponent<BoxCollider>();
        ctx.Cull(body);
        var windows = MeshKit.Part("Windows", root.Transform, kit.Windows(b.Height), kit.Glass, new Vector3(0, b.Height * 0.5f, 0), size);
        ctx.Cull(windows);
        var roof = MeshKit.Part("Roof", root.Transform, kit.Roof, kit.Paint((color * 0.7f) with { A = 1 }), new Vector3(0, b.Height + 0.3f, 0),
            new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f));
        ctx.Cull(roof);
    }
}
