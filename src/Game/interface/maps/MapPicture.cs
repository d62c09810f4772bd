using System.Numerics;
using Engine;

namespace Game;

/// <summary>Paints the generated city from above into one picture for the maps: ground, blocks, parks, buildings and streets.</summary>
public static class MapPicture
{
    /// <summary>Metres of ground shown around the city's roads.</summary>
    public const float Margin = 40f;
    public const float MaxPixelsPerMetre = 2f;
    public const int MaxSide = 1536;

    public static readonly Color Ground = new(0.17f, 0.21f, 0.18f);
    public static readonly Color Pavement = new(0.36f, 0.37f, 0.39f);
    public static readonly Color Park = new(0.2f, 0.42f, 0.22f);
    public static readonly Color Parking = new(0.3f, 0.31f, 0.34f);
    public static readonly Color Building = new(0.55f, 0.52f, 0.48f);
    public static readonly Color Road = new(0.86f, 0.85f, 0.8f);
    public static readonly Color OneWayRoad = new(0.93f, 0.83f, 0.55f);
    public static readonly Color Plaza = new(0.62f, 0.61f, 0.57f);

    /// <summary>The ground rectangle a picture of <paramref name="data"/> covers.</summary>
    public static GroundRect Area(CityData data) => data.Bounds.Inset(-Margin);

    public static float PixelsPerMetre(GroundRect area) => MathF.Min(MaxPixelsPerMetre, MaxSide / MathF.Max(1f, MathF.Max(area.Width, area.Depth)));

    private static readonly WorldStatic<(CityData data, Task<Texture2D> picture)?> paintingSlot = new();

    /// <summary>Starts painting the picture on a worker thread; <see cref="Paint"/> of the same data takes it.</summary>
    public static void BeginPaint(CityData data) => paintingSlot.Value = (data, Task.Run(() => PaintNow(data)));

    public static Texture2D Paint(CityData data)
    {
        if (paintingSlot.Value is { } started && ReferenceEquals(started.data, data))
        {
            paintingSlot.Value = null;
            try { return started.picture.GetAwaiter().GetResult(); }
            catch (Exception e) { Log.Exception(e); }
        }
        return PaintNow(data);
    }

    private static Texture2D PaintNow(CityData data)
    {
        var area = Area(data);
        float ppm = PixelsPerMetre(area);
        var t = new Texture2D((int)MathF.Ceiling(area.Width * ppm), (int)MathF.Ceiling(area.Depth * ppm)) { Name = "CityMap", Readable = false };
        Array.Fill(t.Pixels, (Rgba32)Ground);
        foreach (var b in data.Blocks)
        {
            Fill(t, area, ppm, b.Outer, Pavement);
            var inner = b.Kind switch { BlockKind.Park => Park, BlockKind.Parking => Parking, _ => Pavement };
            Fill(t, area, ppm, b.Interior, inner);
        }
        foreach (var p in data.Plazas) Fill(t, area, ppm, p, Plaza);
        foreach (var b in data.Buildings)
        {
            var kind = MapMarkers.KindOf(b.Site);
            var c = kind is { } k ? Color.Lerp(Building, MapIcons.Tint(k), 0.55f) : Building;
            Fill(t, area, ppm, b.Footprint.Inset(0.5f), c);
        }
        foreach (var s in data.Segments) Fill(t, area, ppm, s.Surface, s.Line.Kind == RoadKind.OneWay ? OneWayRoad : Road);
        foreach (var j in data.Junctions) Fill(t, area, ppm, j.Surface, Road);
        t.Apply();
        return t;
    }

    /// <summary>A sprite of the picture whose pixels are metres at its scale, pivoted on the area's centre.</summary>
    public static Sprite Sprite(Texture2D picture, GroundRect area) =>
        new(picture, null, new Vector2(0.5f, 0.5f), picture.Width / MathF.Max(1f, area.Width)) { Name = picture.Name };

    /// <summary>Fills a ground rectangle; the picture's row 0 is the area's far (north, +Z) edge.</summary>
    public static void Fill(Texture2D t, GroundRect area, float ppm, GroundRect r, Color c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((r.MinX - area.MinX) * ppm));
        int x1 = Math.Min(t.Width, (int)MathF.Ceiling((r.MaxX - area.MinX) * ppm));
        int y0 = Math.Max(0, (int)MathF.Floor((area.MaxZ - r.MaxZ) * ppm));
        int y1 = Math.Min(t.Height, (int)MathF.Ceiling((area.MaxZ - r.MinZ) * ppm));
        for (int y = y0; y < y1; y++) t.Pixels.AsSpan(y * t.Width + x0, Math.Max(0, x1 - x0)).Fill(c);
    }
}
