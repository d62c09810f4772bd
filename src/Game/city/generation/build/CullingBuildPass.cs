using OptimizeOnDistance;

namespace Game;

/// <summary>Hands the culling records of every drawn part made before it to the distance culling on the city's root, and marks the parts that never move as static.</summary>
internal sealed class CullingBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var culling = ctx.Root.AddComponent<DisableRenderOnDistance>();
        culling.objs = ctx.CullRecords.ToArray();
        culling.Calc();
        CityKit.MarkStatic(ctx.Root.Transform);
    }
}
