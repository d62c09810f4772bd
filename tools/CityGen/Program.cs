using System.Diagnostics;
using Engine;
using Game;

// The city and level tools:
//   city [--seed N] [--json FILE]   generate the city, print its figures and the lint result
//   mission-tree [--out FILE]       write the example mission tree
//   render-distance [--seed N]      compute render distances of the city's meshes and write them
//   box-colliders [--seed N]        write the box colliders of the city's meshes
//   walk-lanes [--seed N]           lay the traffic lanes out as pedestrian lane objects, thin and tidy them, print the counts
static string? Opt(string[] a, string name) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }

var cmd = args.Length > 0 ? args[0] : "city";
Log.ToConsole = true;
var cfg = CityGenerator.LoadConfig();
if (int.TryParse(Opt(args, "--seed"), out var seed)) cfg.Seed = seed;
switch (cmd)
{
    case "city":
    {
        var sw = Stopwatch.StartNew();
        var city = CityGenerator.Generate(cfg);
        sw.Stop();
        Console.WriteLine(CityStats.Describe(city));
        Console.WriteLine($"generated in {sw.Elapsed.TotalMilliseconds:0} ms");
        var faults = CityLint.Check(city);
        Console.WriteLine(faults.Count == 0 ? "lint: clean" : "lint: " + faults.Count + " faults");
        foreach (var f in faults.Take(40)) Console.WriteLine("  " + f);
        var json = Opt(args, "--json");
        if (json is not null) { File.WriteAllText(json, Json.ToJson(CityStats.Summary(city), true)); Console.WriteLine("wrote " + json); }
        return faults.Count == 0 ? 0 : 1;
    }
    case "build":
    {
        using var world = new World();
        world.MakeCurrent();
        var data = CityGenerator.Generate(cfg);
        for (int i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            var root = CityBuilder.Build(data);
            Console.WriteLine($"built {root.GetComponentsInChildren<Transform>().Length} objects in {sw.Elapsed.TotalMilliseconds:0} ms");
            EngineObject.DestroyImmediate(root);
        }
        return 0;
    }
    case "mission-tree":
    {
        var file = Opt(args, "--out");
        StaticMissionData.ExampleTempSerializeData(file);
        Console.WriteLine("wrote " + (file ?? Application.DataPath + StaticMissionData.WriterFile));
        return 0;
    }
    case "render-distance":
    case "box-colliders":
    {
        using var world = new World();
        world.MakeCurrent();
        CarModels.Register();
        var root = CityBuilder.Build(CityGenerator.Generate(cfg));
        root.SetActive(false); // the tools work on the level as data, nothing of it runs
        if (cmd == "render-distance")
        {
            var tool = root.AddComponent<AutoRenderDistance>();
            tool.GO = root;
            tool.Get();
            var path = tool.SaveToJSON();
            Console.WriteLine($"{tool.datas.Count} meshes; wrote {path}");
        }
        else
        {
            var tool = root.AddComponent<ImportBoxCollider>();
            tool.GO = root;
            tool.Save();
            var path = tool.SaveToJSON();
            Console.WriteLine($"{tool.datas.Count} meshes with box colliders; wrote {path}");
        }
        return 0;
    }
    case "walk-lanes":
    {
        using var world = new World();
        world.MakeCurrent();
        CarModels.Register();
        var root = CityBuilder.Build(CityGenerator.Generate(cfg));
        root.SetActive(false);
        var mark = new SceneObject("MovementPoint");
        mark.SetActive(false);
        var holder = new SceneObject("WalkPoints");
        holder.SetActive(false);
        var tool = holder.AddComponent<SpawnWalkPointsFromXml>();
        tool.markToCopy = mark;
        tool.Extract();
        tool.GetLanes();
        int points = tool.trLanes.Sum(l => l.ChildCount);
        Console.WriteLine($"extracted {tool.trLanes.Count} lanes, {points} points");
        tool.Purge();
        tool.CorrectLanes();
        tool.RemoveOnePointLanes();
        tool.CorrectNames();
        Console.WriteLine($"kept {tool.trLanes.Count} lanes, {tool.trLanes.Sum(l => l.ChildCount)} points");
        return 0;
    }
    default:
        Console.Error.WriteLine("commands: city, mission-tree, render-distance, box-colliders, walk-lanes");
        return 2;
}
