using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The city hands the window what casts the sun's shadow: what never moves is baked once, what moves casts as it goes.</summary>
public class SunShadowTests
{
    [Fact]
    public void The_built_city_bakes_every_building_and_tree_and_lays_moving_shadows_over_the_kerbs()
    {
        using var w = new TestWorld();
        var data = CityTests.City(7);
        var root = CityBuilder.Build(data);
        var baked = RenderSettings.BakedShadow;
        Assert.NotNull(baked);
        // Culled or not, every body and crown is in: a far building still shades the street it stands over.
        var casters = baked!.Casters.Select(c => c.Mesh.Name).ToList();
        // The hallway's lot has no building body.
        Assert.Equal(data.Buildings.Count(b => b.Site != BuildingSiteKind.Hallway), casters.Count(n => n == "BuildingBody"));
        Assert.Equal(data.Furniture.Count(f => f.Kind == FurnitureKind.Tree), casters.Count(n => n == "TreeCrown"));
        // Flat paint and what is see-through cast none; small parts neither.
        Assert.DoesNotContain("RoadSlab", casters);
        Assert.All(baked.Casters, c => Assert.True(c.Mesh.Bounds.Transformed(c.World).Size.Length() > 0.4f));
        foreach (var b in data.Buildings)
        {
            var top = new Vector3(b.Footprint.Center.X, data.GroundHeight + b.Height, b.Footprint.Center.Y);
            Assert.True(baked.Area.Contains(top - new Vector3(0, 0.01f, 0)), $"building {b.Id} is outside the baked area");
        }
        Assert.InRange(RenderSettings.ShadowPlane, data.GroundHeight + data.Config.PavementHeight, data.GroundHeight + data.Config.PavementHeight + 0.1f);
        // The sun is warm and the sky's light in the shade cool.
        var sun = root.GetComponentInChildren<Light>()!;
        Assert.True(sun.Color.R > sun.Color.B && RenderSettings.AmbientLight.B > RenderSettings.AmbientLight.R);
    }

    [Fact]
    public void In_the_game_scene_the_baked_casters_stand_inside_the_area_they_were_handed_in_with()
    {
        using var run = new Game.Tests.Framework.GameRun(fullCity: true);
        run.RunToGame();
        run.Frames(30);
        var baked = RenderSettings.BakedShadow!;
        var casters = baked.Casters;
        Assert.True(casters.Count > 1000);
        var area = baked.Area;
        Bounds? seen = null;
        foreach (var (mesh, world) in casters)
        {
            var box = mesh.Bounds.Transformed(world);
            seen = seen is { } s ? s.Encapsulate(box) : box;
        }
        Assert.True(Vector3.Distance(area.Min, seen!.Value.Min) < 0.01f && Vector3.Distance(area.Max, seen.Value.Max) < 0.01f,
            $"the casters now cover {seen.Value.Min}..{seen.Value.Max}, the map {area.Min}..{area.Max}");
        Assert.Equal(casters.Count, baked.Casters.Count);
        Assert.Empty(run.Reports);
    }

    [Fact]
    public void People_and_cars_cast_moving_shadows_from_every_part_but_their_ground_disc()
    {
        using var w = new CarWorld();
        var car = w.Car();
        var person = HumanoidFigures.Create("Walker", FigureRole.Man, 0, new Vector3(4, 0, 0));
        person.SetActive(true);
        foreach (var o in new[] { car.SceneObject, person })
        {
            var parts = o.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.Contains(parts, r => r.SceneObject.Name == BlobShadow.Name);
            Assert.All(parts, r => Assert.Equal(r.SceneObject.Name != BlobShadow.Name, r.CastsShadow));
        }
    }
}
