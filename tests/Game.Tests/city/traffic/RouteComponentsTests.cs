/*
 * Writes a route template as JSON into a temporary folder, makes that folder the asset root, and
 * has TemplateLoader check and build it. The built object must then carry the route's points,
 * speeds and count, and its child the point mark. The asset root has to be set before the template
 * is named, since "Test/Route" is looked up beneath it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A route laid out as template data reaches the component the missions read it from, point marks included.</summary>
public sealed class RouteComponentsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("gritstone-routes-").FullName;

    /// <summary>
    /// xUnit creates the class anew for each test, so the folder made in the field belongs to one
    /// test and goes with it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_route_template_gives_its_points_their_speeds_and_its_count()
    {
        var file = Path.Combine(root, "Templates", "Test", "Route.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """
            { "name": "Route", "components": [ { "add": "WayPointsPathInfo", "DataPath": { "Path": [
                { "MaxSpeed": -1, "Position": { "x": 1, "y": 0, "z": 2 } },
                { "MaxSpeed": 40, "Position": { "x": 5, "y": 0, "z": 30 } },
                { "MaxSpeed": 20, "Position": { "x": 9, "y": 0, "z": 60 } } ], "Count": 2 } } ],
              "children": [ { "name": "P1", "components": [ { "add": "WayPointInfo", "maxSpeed": 40, "trackEnd": true } ] } ] }
            """);
        using var w = new TestWorld();
        Resources.AssetsRoot = root;
        Assert.Empty(TemplateLoader.Check("Test/Route"));
        var go = TemplateLoader.Build("Test/Route");
        var path = go.GetComponent<WayPointsPathInfo>()!.DataPath;
        // The count is the one written in the data: 2 here, although the path lists three points.
        Assert.Equal(2, path.Count);
        Assert.Equal([-1f, 40f, 20f], path.Path.Select(p => p.MaxSpeed));
        Assert.Equal(new Vector3(5, 0, 30), path.Path[1].Position);
        var mark = go.Transform.Find("P1")!.SceneObject.GetComponent<WayPointInfo>()!;
        Assert.Equal((40f, true), (mark.maxSpeed, mark.trackEnd));
    }
}
