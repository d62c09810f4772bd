using System.Collections.Immutable;
using System.Numerics;

namespace Game;

/// <summary>Adds the buildings along every side of the building blocks, and the shops, the house and its garage on their chosen blocks.</summary>
internal sealed class BuildingPass : ICityPass
{
    private static readonly ImmutableArray<ImmutableArray<Vector4>> Palettes =
    [
        [new(0.62f, 0.52f, 0.45f, 1), new(0.55f, 0.36f, 0.30f, 1), new(0.72f, 0.66f, 0.55f, 1), new(0.48f, 0.44f, 0.42f, 1)],
        [new(0.45f, 0.50f, 0.55f, 1), new(0.36f, 0.40f, 0.44f, 1), new(0.60f, 0.62f, 0.60f, 1), new(0.52f, 0.46f, 0.38f, 1)],
        [new(0.78f, 0.76f, 0.72f, 1), new(0.66f, 0.72f, 0.78f, 1), new(0.56f, 0.60f, 0.66f, 1), new(0.82f, 0.80f, 0.74f, 1)],
        [new(0.80f, 0.62f, 0.42f, 1), new(0.70f, 0.55f, 0.50f, 1), new(0.86f, 0.78f, 0.60f, 1), new(0.62f, 0.40f, 0.34f, 1)],
    ];

    public void Run(CityContext ctx)
    {
        var cfg = ctx.Config;
        var rng = ctx.Random;
        var d = ctx.City;
        var kinds = new[] { BuildingSiteKind.CarShop, BuildingSiteKind.ClothesShop, BuildingSiteKind.WeaponShop, BuildingSiteKind.House, BuildingSiteKind.PaintShop };
        var centre = d.Bounds.Center;
        var candidates = d.Blocks.Where(b => b.Kind == BlockKind.Buildings)
            .OrderBy(b => Vector2.Distance(b.Interior.Center, centre) + rng.Range(0f, cfg.Pitch * 1.5f)).ToList();
        var siteOfBlock = new Dictionary<int, BuildingSiteKind>();
        for (int i = 0; i < kinds.Length && i < candidates.Count; i++) siteOfBlock[candidates[i].Id] = kinds[i];
        if (siteOfBlock.Count < kinds.Length) EditorDebugError.AnyError(typeof(CityGenerator), "not enough blocks for every building site", false);
        // The hallway takes a lot of the next block (in a small city, another side of the last site's block) without a
        // draw of its own, so the rest of the city stays as it was.
        int hallwayBlock = candidates.Count > kinds.Length ? candidates[kinds.Length].Id : candidates.Count > 0 ? candidates[^1].Id : -1;

        float maxR = Vector2.Distance(centre, new Vector2(d.Bounds.MinX, d.Bounds.MinZ));
        bool hallwayPlaced = false;
        foreach (var b in d.Blocks)
        {
            if (b.Kind != BlockKind.Buildings) continue;
            var inn = b.Interior;
            float ds = rng.Range(14, 26), dn = rng.Range(14, 26), dw = rng.Range(14, 24), de = rng.Range(14, 24);
            int siteSide = siteOfBlock.ContainsKey(b.Id) ? rng.Range(0, 4) : -1;
            var palette = Palettes[b.District % Palettes.Length];
            float tall = 1f - Vector2.Distance(inn.Center, centre) / maxR;
            // Sides: 0 south, 1 east, 2 north, 3 west; each lot's front faces that side's road.
            for (int side = 0; side < 4; side++)
            {
                float a0, a1; // along the side
                switch (side)
                {
                    case 0: case 2: a0 = inn.MinX; a1 = inn.MaxX; break;
                    default: a0 = inn.MinZ + ds; a1 = inn.MaxZ - dn; break;
                }
                float depth = side switch { 0 => ds, 1 => de, 2 => dn, _ => dw };
                float len = a1 - a0;
                var widths = new List<float>();
                float rest = len;
                while (rest > 0.5f)
                {
                    float w = rest < 34 ? rest : rng.Range(12, 30);
                    if (rest - w < 12 && rest - w > 0) w = rest;
                    widths.Add(w);
                    rest -= w;
                }
                int siteLot = side == siteSide ? widths.IndexOf(widths.Max()) : -1;
                int hallwayLot = b.Id == hallwayBlock && !hallwayPlaced && side != siteSide && widths.Max() >= BuildingSites.HallwayLength + 2f ? widths.IndexOf(widths.Max()) : -1;
                float at = a0;
                for (int li = 0; li < widths.Count; li++)
                {
                    float w = widths[li];
                    var lot = LotRect(inn, side, at, at + w, depth);
                    at += w;
                    if (li == siteLot && w >= 16)
                    {
                        BuildingSites.Make(ctx, b, side, lot, siteOfBlock[b.Id]);
                        continue;
                    }
                    float gap = rng.Range(0.3f, 1.5f);
                    float setback = rng.Range(0f, 1.5f);
                    var fp = Shrink(lot, side, gap, setback);
                    var building = new Building
                    {
                        Id = d.Buildings.Count, Block = b.Id, Footprint = fp,
                        Height = 7f + rng.Range(0f, 1f) * (8f + 52f * tall * tall) + (rng.Chance(0.1f) ? 20f * tall : 0f),
                        Color = (palette[rng.Range(0, palette.Length)] * (0.92f + 0.08f * rng.Range(0, 3))) with { W = 1 },
                    };
                    if (li == hallwayLot)
                    {
                        // The building's draws are made all the same: the lots after it keep theirs.
                        BuildingSites.MakeHallway(ctx, b, side, lot);
                        hallwayPlaced = true;
                        continue;
                    }
                    d.Buildings.Add(building);
                }
            }
        }
    }

    /// <summary>A lot on one side of a block: along [a0, a1], reaching depth into the block from that side's edge.</summary>
    private static GroundRect LotRect(GroundRect inn, int side, float a0, float a1, float depth) => side switch
    {
        0 => new GroundRect(a0, inn.MinZ, a1, inn.MinZ + depth),
        2 => new GroundRect(a0, inn.MaxZ - depth, a1, inn.MaxZ),
        1 => new GroundRect(inn.MaxX - depth, a0, inn.MaxX, a1),
        _ => new GroundRect(inn.MinX, a0, inn.MinX + depth, a1),
    };

    /// <summary>The lot made smaller: gap on its two flanks and the back, setback at the front.</summary>
    internal static GroundRect Shrink(GroundRect lot, int side, float gap, float front) => side switch
    {
        0 => new GroundRect(lot.MinX + gap, lot.MinZ + front, lot.MaxX - gap, lot.MaxZ - gap),
        2 => new GroundRect(lot.MinX + gap, lot.MinZ + gap, lot.MaxX - gap, lot.MaxZ - front),
        1 => new GroundRect(lot.MinX + gap, lot.MinZ + gap, lot.MaxX - front, lot.MaxZ - gap),
        _ => new GroundRect(lot.MinX + front, lot.MinZ + gap, lot.MaxX - gap, lot.MaxZ - gap),
    };
}
