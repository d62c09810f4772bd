/*
 * Checks how the generated city is drawn: fixed parts go to the render registry's static set,
 * meshes lose triangles as they shrink on screen, ground-standing boxes have no underside, and far
 * road paint drops its thin lines. The tests read seed 7 from the cache in CityTests, so they must
 * not alter the data they get. The first test builds the city in a world and gathers a camera's
 * view of it; the others inspect kit meshes or the mesh returned by RoadBuildPass.Markings. The
 * paint tests rely on six indices per quad, the first and third being opposite corners.
 */
using System.Numerics;
using Engine;
using OptimizeOnDistance;

namespace Game.Tests;

public class CityStaticDrawTests
{
    [Fact]
    public void The_city_that_never_moves_is_drawn_from_static_cells_and_a_culled_record_leaves_the_drawing()
    {
        using var w = new TestWorld();
        var data = CityTests.City(7);
        var root = CityBuilder.Build(data);
        new HeadlessHost(w.World).Frame();
        var reg = RenderRegistry.Of(w.World);
        var stat = CityKit.StaticGroups.SelectMany(n => root.Transform.Find(n)!.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.NotEmpty(stat);
        Assert.All(stat, r => Assert.True(r.Static));
        // The registry is counted as a whole, so a static renderer outside the listed groups, or
        // one that never registered, shows up as a difference.
        Assert.Equal(stat.Count, reg.Statics.Count);
        Assert.DoesNotContain(reg.DynamicMeshes, r => r.Static);

        var body = root.GetComponent<DisableRenderOnDistance>()!.objs.First(o => o.Renderer!.SceneObject.Name == "Body" && o.Renderer.Enabled).Renderer!;
        var at = body.Transform.Position;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // The camera stands 60 above and 80 behind the body, and 36.87 degrees is atan(60/80), so
        // it looks straight at the body from 100 units away.
        cam.Transform.SetPositionAndRotation(at + new Vector3(0, 60f, -80f), MathX.Euler(36.87f, 0, 0));
        cam.FarClipPlane = 2000f;
        var g = new RenderGather();
        int Bodies()
        {
            g.Gather(reg, cam);
            // Buildings share one mesh, so the record is found by its exact translation, held in
            // M41 to M43 of the matrix.
            return g.Opaque.Where(kv => kv.Key.Mesh.Name == "BuildingBody").Sum(kv => kv.Value.Count(m => new Vector3(m.M41, m.M42, m.M43) == body.Transform.LocalToWorldMatrix.Translation));
        }
        Assert.Equal(1, Bodies());
        // The same gather object is used again, so the zero also proves that a new Gather drops
        // the records of the previous one.
        body.Enabled = false;
        Assert.Equal(0, Bodies());
        body.Enabled = true;
        Assert.Equal(1, Bodies());
    }

    /// <summary>
    /// The rows sit on both sides of each switch, and a size equal to a limit still gets the finer
    /// mesh: 4 pixels give 36 triangles, 3.9 give 16.
    /// </summary>
    [Theory]
    [InlineData(100f, 80)]
    [InlineData(8f, 80)]
    [InlineData(7.9f, 36)]
    [InlineData(4f, 36)]
    [InlineData(3.9f, 16)]
    [InlineData(3f, 16)]
    [InlineData(2.9f, 8)]
    public void Tree_crowns_take_fewer_triangles_as_they_shrink_on_screen(float pixels, int triangles)
    {
        Assert.Equal(triangles, CityKit.Instance.TreeCrown.ForScreenSize(pixels).Triangles.Length / 3);
    }

    [Fact]
    public void What_stands_on_the_ground_has_no_bottom_face_and_keeps_its_box()
    {
        var kit = CityKit.Instance;
        foreach (var m in new[] { kit.Road, kit.Pavement, kit.Lawn, kit.BuildingBody })
        {
            // A full box has 12 triangles; without the two underneath, 10 remain.
            Assert.Equal(10, m.Triangles.Length / 3);
            for (int i = 0; i < m.Triangles.Length; i += 3) Assert.True(m.Normals[m.Triangles[i]].Y > -0.5f, m.Name);
            Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f)), m.Bounds);
        }
        // The roof with its parapet is a closed box once the parapet is under a pixel.
        Assert.Equal(12, kit.Roof.ForScreenSize(1f).Triangles.Length / 3);
    }

    [Fact]
    public void Far_road_paint_keeps_every_quad_but_the_thin_lane_dashes_and_bay_lines()
    {
        var d = CityTests.City(7);
        var near = RoadBuildPass.Markings(d);
        var far = RoadBuildPass.Markings(d, thinLines: false);
        // Each quad's narrower side, from its first two triangles' corners.
        List<(Vector3, float)> Quads(Mesh m)
        {
            var list = new List<(Vector3, float)>();
            for (int t = 0; t < m.Triangles.Length; t += 6)
            {
                var (a, c) = (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]]);
                // This holds for quads laid along X or Z: corners (0, 0, 0) and (0.4, 0, 3) give a
                // narrower side of 0.4.
                var size = Vector3.Abs(c - a);
                list.Add(((a + c) / 2, MathF.Min(size.X, size.Z)));
            }
            return list;
        }
        var wide = Quads(near).Where(q => q.Item2 > 0.2f).ToList();
        // The lists are compared in order, so the far mesh must also keep the quads in the near
        // mesh's sequence.
        Assert.Equal(wide, Quads(far));
        Assert.True(Quads(near).Count - wide.Count > 50);
    }

    [Fact]
    public void Every_lane_arrives_at_a_stop_line_across_it_behind_the_crossing()
    {
        var d = CityTests.City(7);
        var paint = RoadBuildPass.Markings(d);
        var stops = new List<(Vector3 Min, Vector3 Max)>();
        for (int t = 0; t < paint.Triangles.Length; t += 6)
        {
            var (a, c) = (paint.Vertices[paint.Triangles[t]], paint.Vertices[paint.Triangles[t + 2]]);
            var size = Vector3.Abs(c - a);
            if (MathF.Abs(MathF.Min(size.X, size.Z) - 0.4f) < 0.01f) stops.Add((Vector3.Min(a, c), Vector3.Max(a, c)));
        }
        foreach (var s in d.Segments)
            foreach (int i in s.Lanes)
            {
                var end = d.Lanes[i].conectorB;
                // The lane's end must lie strictly within the line's length and less than 1 unit
                // from its middle in the direction of travel.
                bool Crosses((Vector3 Min, Vector3 Max) q) => s.Line.AlongZ
                    ? end.X > q.Min.X && end.X < q.Max.X && MathF.Abs(end.Z - (q.Min.Z + q.Max.Z) / 2) < 1f
                    : end.Z > q.Min.Z && end.Z < q.Max.Z && MathF.Abs(end.X - (q.Min.X + q.Max.X) / 2) < 1f;
                Assert.True(stops.Any(Crosses), $"segment {s.Id}: no stop line across the lane ending at {end}");
            }
    }
}
