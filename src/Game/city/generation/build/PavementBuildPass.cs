namespace Game;

/// <summary>Makes the walkable slabs: pavements and plazas with colliders, and the parks, parking lots and yards inside the blocks.</summary>
internal sealed class PavementBuildPass : ICityBuildPass
{
    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        var kit = ctx.Kit;
        float G = ctx.Ground;
        var paves = ctx.Group("Pavements");
        int n = 0;
        foreach (var p in d.Pavements) CityBuildContext.Slab("Pavement_" + n++, paves, kit.Pavement, kit.Concrete, p, G - 0.2f, G + d.Config.PavementHeight, true);
        n = 0;
        foreach (var p in d.Plazas) CityBuildContext.Slab("Plaza_" + n++, paves, kit.Pavement, kit.Concrete, p, G - 0.2f, G + d.Config.PavementHeight, true);
        foreach (var b in d.Blocks)
        {
            if (b.Kind == BlockKind.Park) CityBuildContext.Slab("Park_" + b.Id, paves, kit.Lawn, kit.Grass, b.Interior, G - 0.2f, G + 0.05f, false);
            else if (b.Kind == BlockKind.Parking) CityBuildContext.Slab("ParkingLot_" + b.Id, paves, kit.Road, kit.Asphalt, b.Interior, G - 0.2f, G + 0.02f, false);
            else CityBuildContext.Slab("Yard_" + b.Id, paves, kit.Pavement, kit.Yard, b.Interior, G - 0.2f, G + 0.03f, false);
        }
    }
}
