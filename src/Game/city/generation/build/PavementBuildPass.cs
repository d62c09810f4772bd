namespace Game;

/// <summary>Makes the walkable slabs: pavements and plazas with colliders, and the parks, parking lots and yards inside the blocks.</summary>
internal sealed class PavementBuildPass : ICityBuildPass
{
    /// <summary>How wide the kerb stones along a block's edge are.</summary>
    public const float KerbWidth = 0.3f;

    public void Run(CityBuildContext ctx)
    {
        var d = ctx.Data;
        var kit = ctx.Kit;
        float G = ctx.Ground;
        var paves = ctx.Group("Pavements");
        int n = 0;
        foreach (var p in d.Pavements) CityBuildContext.Slab("Pavement_" + n++, paves, kit.Pavement, kit.Concrete, p, G - 0.2f, G + d.Config.PavementHeight, true);
        // Kerb stones along each block's edge to the road, a shade darker than the paving, so the pavement's edge reads.
        // They are the pavement's own slab in another colour, so they go in the pavements' draws.
        float kerbTop = G + d.Config.PavementHeight + 0.012f;
        foreach (var b in d.Blocks)
        {
            var o = b.Outer;
            const float w = KerbWidth, e = 0.01f;
            ReadOnlySpan<GroundRect> kerbs =
            [
                new(o.MinX - e, o.MinZ - e, o.MaxX + e, o.MinZ + w), new(o.MinX - e, o.MaxZ - w, o.MaxX + e, o.MaxZ + e),
                new(o.MinX - e, o.MinZ + w, o.MinX + w, o.MaxZ - w), new(o.MaxX - w, o.MinZ + w, o.MaxX + e, o.MaxZ - w),
            ];
            for (int k = 0; k < kerbs.Length; k++)
                CityBuildContext.Slab("Kerb_" + b.Id + "_" + k, paves, kit.Pavement, kit.Kerb, kerbs[k], G - 0.2f, kerbTop, false);
        }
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
