/*
 * Boils a generated city down to named counts and short texts and prints them as aligned lines.
 * Summary reads the finished CityData without changing it, and Describe formats what Summary
 * returns, so a new entry there shows up in the printed text too.
 */
namespace Game;

/// <summary>Counts of a generated city, for the tool and the logs.</summary>
public static class CityStats
{
    /// <summary>
    /// Lane figures are summed through the nested arrays: lanes, their connectors, the connectors'
    /// points. A crossing listed on both connectors therefore counts twice.
    /// </summary>
    public static Dictionary<string, object> Summary(CityData c) => new()
    {
        ["seed"] = c.Config.Seed,
        ["bounds"] = $"{c.Bounds.MinX:0},{c.Bounds.MinZ:0} .. {c.Bounds.MaxX:0},{c.Bounds.MaxZ:0}",
        ["junctions"] = c.Junctions.Count,
        ["junctions4"] = c.Junctions.Count(j => j.ArmCount == 4),
        ["junctions3"] = c.Junctions.Count(j => j.ArmCount == 3),
        ["segments"] = c.Segments.Count,
        ["oneWayLines"] = c.Lines.Count(l => l.Kind == RoadKind.OneWay),
        ["lanes"] = c.Lanes.Length,
        ["lanePoints"] = c.Lanes.Sum(l => l.points.Length),
        ["connectors"] = c.Lanes.Sum(l => l.connectors.Length),
        ["crossings"] = c.Lanes.Sum(l => l.connectors.Sum(k => k.points.Sum(p => p.otherConnectorsPoints.Length))),
        ["trafficLights"] = c.TrafficLights.Count,
        ["walkerLanes"] = c.WalkerLanes.Length,
        ["blocks"] = c.Blocks.Count,
        ["buildings"] = c.Buildings.Count,
        ["furniture"] = c.Furniture.Count,
        ["sites"] = string.Join(", ", c.Sites.Select(s => $"{s.Kind}@{s.Entrance.X:0},{s.Entrance.Z:0}")),
        ["parkingSpots"] = c.ParkingSpots.Count,
        ["questGivers"] = c.QuestGivers.Count,
        ["policeSpawns"] = c.PoliceSpawns.Count,
        ["gangStarts"] = c.GangStarts.Count,
        ["pickupSpawns"] = c.PickupSpawns.Count,
    };

    /// <summary>
    /// Keys are left-aligned in 14 columns; a longer key would push its value out of line.
    /// </summary>
    public static string Describe(CityData c) => string.Join(Environment.NewLine, Summary(c).Select(kv => $"{kv.Key,-14} {kv.Value}"));
}
