using Engine;

namespace Game;

/// <summary>Marks the parking spot where a replacement car is put, when the city has one.</summary>
internal sealed class ReplacementCarSpotBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        if (ctx.Data.ReplacementCarSpot is not { } spot) return;
        var o = new SceneObject("ReplacementCarSpot");
        o.Transform.SetParent(ctx.Parent, false);
        o.Transform.Position = spot.Position;
    }
}
