using System.Collections.Frozen;
using System.Numerics;

namespace Game;

/// <summary>Builds a shop, or the house with its garage, on a block's lot: its building, door, forecourt and drive-in point.</summary>
internal static class BuildingSites
{
    /// <summary>How far in front of the garage's door its drive-in point lies.</summary>
    public const float GarageDriveIn = 4f;

    private static readonly FrozenDictionary<BuildingSiteKind, Vector4> SiteColors = new Dictionary<BuildingSiteKind, Vector4>
    {
        [BuildingSiteKind.CarShop] = new(0.20f, 0.45f, 0.75f, 1),
        [BuildingSiteKind.ClothesShop] = new(0.80f, 0.35f, 0.60f, 1),
        [BuildingSiteKind.WeaponShop] = new(0.35f, 0.38f, 0.30f, 1),
        [BuildingSiteKind.House] = new(0.90f, 0.85f, 0.70f, 1),
        [BuildingSiteKind.Garage] = new(0.55f, 0.55f, 0.58f, 1),
        [BuildingSiteKind.PaintShop] = new(0.95f, 0.60f, 0.10f, 1),
        [BuildingSiteKind.Hallway] = new(0.42f, 0.40f, 0.38f, 1),
    }.ToFrozenDictionary();

    public static void Make(CityContext ctx, CityBlock b, int side, GroundRect lot, BuildingSiteKind kind)
    {
        var d = ctx.City;
        float ground = ctx.Ground;
        bool cars = kind is BuildingSiteKind.CarShop or BuildingSiteKind.House or BuildingSiteKind.PaintShop;
        float forecourt = cars ? 8f : 2.5f;
        var outDir = CityContext.SideOut[side];
        float yaw = MathF.Atan2(outDir.X, outDir.Z) * 180f / MathF.PI;
        var fp = BuildingPass.Shrink(lot, side, 0.8f, forecourt);
        var lc = lot.Center;
        // The lot's front edge, on the pavement side.
        var front = new Vector3(lc.X, ground, lc.Y) + outDir * (side is 0 or 2 ? lot.Depth * 0.5f : lot.Width * 0.5f);
        var entrance = front + outDir * CityContext.WalkerInset;
        entrance.Y = ground + ctx.Config.PavementHeight;
        GroundRect fc = side switch
        {
            0 => new GroundRect(lot.MinX, lot.MinZ, lot.MaxX, fp.MinZ),
            2 => new GroundRect(lot.MinX, fp.MaxZ, lot.MaxX, lot.MaxZ),
            1 => new GroundRect(fp.MaxX, lot.MinZ, lot.MaxX, lot.MaxZ),
            _ => new GroundRect(lot.MinX, lot.MinZ, fp.MinX, lot.MaxZ),
        };
        if (kind == BuildingSiteKind.House)
        {
            // The house takes the lot's first part, its garage the rest, the garage door on the forecourt.
            bool alongX = side is 0 or 2;
            float split = alongX ? fp.MinX + fp.Width * 0.55f : fp.MinZ + fp.Depth * 0.55f;
            var house = alongX ? fp with { MaxX = split - 0.5f } : fp with { MaxZ = split - 0.5f };
            var garage = alongX ? fp with { MinX = split + 0.5f } : fp with { MinZ = split + 0.5f };
            int hid = AddSiteBuilding(d, b, house, 9f, BuildingSiteKind.House);
            int gid = AddSiteBuilding(d, b, garage, 4.5f, BuildingSiteKind.Garage);
            var gc = garage.Center;
            var gFront = FrontPoint(ground, gc, garage, side, outDir) + outDir * GarageDriveIn;
            // Each door's mat stands on the lot's front line in line with its own building's door, as a shop's does.
            Vector3 InLine(Vector2 c) => alongX ? entrance with { X = c.X } : entrance with { Z = c.Y };
            d.Sites.Add(new BuildingSite { Kind = BuildingSiteKind.House, Building = hid, Entrance = InLine(house.Center), Yaw = yaw, DriveIn = gFront, Forecourt = fc });
            d.Sites.Add(new BuildingSite { Kind = BuildingSiteKind.Garage, Building = gid, Entrance = InLine(gc), Yaw = yaw, DriveIn = gFront, Forecourt = fc });
            return;
        }
        int id = AddSiteBuilding(d, b, fp, kind == BuildingSiteKind.CarShop ? 7f : kind == BuildingSiteKind.PaintShop ? 6f : 10f, kind);
        var drive = cars ? FrontPoint(ground, fp.Center, fp, side, outDir) + outDir * 4f : entrance;
        d.Sites.Add(new BuildingSite { Kind = kind, Building = id, Entrance = entrance, Yaw = yaw, DriveIn = drive, Forecourt = fc });
    }

    /// <summary>The hallway's outer size: its length runs along the street, its width into the lot.</summary>
    public const float HallwayLength = 20f, HallwayWidth = 5.6f, HallwayHeight = 4f;

    /// <summary>
    /// The hallway of the cover fight: a roofless corridor along the street in the middle of the lot, its door at the
    /// pavement. Its walls, spots and enemies are the template the game places at the site.
    /// </summary>
    public static void MakeHallway(CityContext ctx, CityBlock b, int side, GroundRect lot)
    {
        var d = ctx.City;
        var outDir = CityContext.SideOut[side];
        float yaw = MathF.Atan2(outDir.X, outDir.Z) * 180f / MathF.PI;
        var fp = BuildingPass.Shrink(lot, side, 0.8f, 2.5f);
        bool alongX = side is 0 or 2;
        var lc = lot.Center;
        var front = new Vector3(lc.X, ctx.Ground, lc.Y) + outDir * (alongX ? lot.Depth * 0.5f : lot.Width * 0.5f);
        // The street wall stands on the forecourt's inner edge, in the middle of the lot's front.
        var centre = front - outDir * (2.5f + HallwayWidth * 0.5f);
        var body = alongX
            ? GroundRect.Around(centre.X, centre.Z, HallwayLength, HallwayWidth)
            : GroundRect.Around(centre.X, centre.Z, HallwayWidth, HallwayLength);
        var entrance = front + outDir * CityContext.WalkerInset;
        entrance.Y = ctx.Ground + ctx.Config.PavementHeight;
        GroundRect fc = side switch
        {
            0 => new GroundRect(lot.MinX, lot.MinZ, lot.MaxX, fp.MinZ),
            2 => new GroundRect(lot.MinX, fp.MaxZ, lot.MaxX, lot.MaxZ),
            1 => new GroundRect(fp.MaxX, lot.MinZ, lot.MaxX, lot.MaxZ),
            _ => new GroundRect(lot.MinX, lot.MinZ, fp.MinX, lot.MaxZ),
        };
        d.Buildings.Add(new Building { Id = d.Buildings.Count, Block = b.Id, Footprint = body, Height = HallwayHeight, Color = SiteColors[BuildingSiteKind.Hallway], Site = BuildingSiteKind.Hallway });
        d.Sites.Add(new BuildingSite { Kind = BuildingSiteKind.Hallway, Building = d.Buildings.Count - 1, Entrance = entrance, Yaw = yaw, DriveIn = entrance, Forecourt = fc, Inside = centre });
    }

    private static Vector3 FrontPoint(float ground, Vector2 c, GroundRect r, int side, Vector3 outDir) =>
        new Vector3(c.X, ground, c.Y) + outDir * (side is 0 or 2 ? r.Depth * 0.5f : r.Width * 0.5f);

    private static int AddSiteBuilding(CityData d, CityBlock b, GroundRect fp, float height, BuildingSiteKind kind)
    {
        d.Buildings.Add(new Building { Id = d.Buildings.Count, Block = b.Id, Footprint = fp, Height = height, Color = SiteColors[kind], Site = kind });
        return d.Buildings.Count - 1;
    }
}
