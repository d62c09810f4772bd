/*
 * Checks the hallway building from generated data through to the built scene, and two small
 * components on their own. The first test needs only a city generated from a seed. The second runs
 * the game scene and measures the corridor's meshes against the footprint in CitySizeTests.Small,
 * so the two must describe the same city. The grip and bracket tests build their objects by hand
 * in a TestWorld and step a HeadlessHost, because the values they assert are worked out while a
 * frame runs.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Cover;

/// <summary>The hallway's place in the city and in the scene, and the gun model's grip follower.</summary>
public class HallwaySiteTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(12345)]
    public void Every_city_has_one_hallway_on_its_own_lot_with_its_front_on_the_pavement(int seed)
    {
        var city = CityGenerator.Generate(seed);
        var site = Assert.Single(city.Sites, s => s.Kind == BuildingSiteKind.Hallway);
        var building = city.Buildings[site.Building];
        Assert.Equal(BuildingSiteKind.Hallway, building.Site);
        Assert.True(building.Footprint.Contains(site.Inside.X, site.Inside.Z));
        // The lot may lie along either axis, so the longer side is held against the length and the
        // shorter against the width, whichever way the building is turned.
        float along = MathF.Max(building.Footprint.Width, building.Footprint.Depth), across = MathF.Min(building.Footprint.Width, building.Footprint.Depth);
        Assert.Equal(BuildingSites.HallwayLength, along, 0.01f);
        Assert.Equal(BuildingSites.HallwayWidth, across, 0.01f);
        // The building itself is left out by its id, since its footprint would overlap itself.
        Assert.DoesNotContain(city.Buildings, b => b.Id != building.Id && b.Footprint.Overlaps(building.Footprint));
        Assert.Empty(CityLint.Check(city));
    }

    [Fact]
    public void The_corridor_stands_inside_its_site_and_its_door_opens_toward_the_street()
    {
        using var run = new GameRun(freshDevices: true);
        run.RunToGame();
        var site = SceneObject.FindObjectsOfType<CitySite>().Single(s => s.Kind == BuildingSiteKind.Hallway);
        var mission = TestHallwayController.I!.Missions[0]!;
        var shell = mission.Transform.Find("Shell")!;
        // The site's Building value is an index into the city's building list, the same lookup the
        // seed test makes.
        var fp = CitySizeTests.Small.Buildings[CitySizeTests.Small.Sites.Single(s => s.Kind == BuildingSiteKind.Hallway).Building].Footprint;
        foreach (var r in shell.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // World bounds are used so that the corridor's placement and turn count too. Only X
            // and Z are compared, with 0.01 of slack for rounding; height is left free.
            var b = r.WorldBounds;
            Assert.True(b.Min.X >= fp.MinX - 0.01f && b.Max.X <= fp.MaxX + 0.01f && b.Min.Z >= fp.MinZ - 0.01f && b.Max.Z <= fp.MaxZ + 0.01f,
                $"{r.SceneObject.Name} {b.Min}..{b.Max} leaves the site {fp}");
        }
        // The door's gap in the street wall looks at the site's front.
        var door = shell.Find("WallStreetLintel")!.Position;
        // Height is dropped before normalizing, so the lintel's place above the door cannot tilt
        // the direction. A dot product above 0.99 allows about 8 degrees between the door and the
        // site's front.
        var toDoor = Vector3.Normalize(new Vector3(door.X - site.Inside.X, 0, door.Z - site.Inside.Z));
        var front = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, site.Yaw, 0));
        Assert.True(Vector3.Dot(toDoor, front) > 0.99f);
        // Nothing of the fight shows before it starts.
        Assert.All(mission.SceneObject.GetComponentsInChildren<HWenemy>(true), e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.False(SceneObject.FindObjectOfType<CoverControlTouchPad>(true)!.SceneObject.ActiveSelf);
        Assert.IsNotType<CoverControlTouchPad>(TouchPad.I);
    }

    [Fact]
    public void A_gun_model_follows_its_holders_grip()
    {
        using var w = new TestWorld();
        var holder = new SceneObject("Holder").AddComponent<Animator>();
        holder.Controller = HumanoidController.Shared;
        var gun = new SceneObject("Gun");
        var own = gun.AddComponent<Animator>();
        own.Controller = HumanoidController.Shared;
        gun.AddComponent<GunAnimationController>().playerAnim = holder;
        var host = new HeadlessHost(w.World);
        host.Frame();
        holder.SetFloat("GunHold", 0.75f);
        // Only the holder was given 0.75, so the gun's own animator can hold that value only if it
        // was carried over during this frame.
        host.Frame();
        Assert.Equal(0.75f, own.GetFloat("GunHold"));
    }
}

public class HallwayBracketTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bracket_spans_from_four_tenths_below_the_target_point_to_three_tenths_above_and_blinks_when_highlighted(bool highlighted)
    {
        using var w = new TestWorld();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var bracket = SceneObject.CreateRect("Bracket").AddComponent<TargReworkN>();
        // ImageAnimation is asserted below but not filled here: the test supplies the camera, the
        // target, the flag and the four markers, and the bracket has to find the ColAnimN parts
        // itself.
        bracket.combatCam = cam;
        bracket.target = target;
        bracket.highlighted = highlighted;
        for (int i = 0; i < 4; i++)
        {
            var corner = SceneObject.CreateRect("Corner" + i);
            corner.Transform.SetParent(bracket.Transform, false);
            corner.AddComponent<Image>();
            corner.AddComponent<ColAnimN>();
            bracket.ImageMarkers[i] = corner.RectTransform;
        }
        var host = new HeadlessHost(w.World);
        host.Frame();
        host.Frame();
        // The capsule's height of 2 with a margin of 5% gives 2.1. The target stands at height 0,
        // so the top edge is expected at 0.63 and the bottom edge at -0.84, both projected at the
        // target's depth of 10.
        float h = 2f * 1.05f;
        float top = cam.WorldToScreenPoint(new Vector3(0, 0.3f * h, 10)).Y, bottom = cam.WorldToScreenPoint(new Vector3(0, -0.4f * h, 10)).Y;
        Assert.Equal(top, bracket.Corners[0].Y, 0.01f);
        Assert.Equal(top, bracket.Corners[1].Y, 0.01f);
        Assert.Equal(bottom, bracket.Corners[2].Y, 0.01f);
        Assert.Equal(bottom, bracket.Corners[3].Y, 0.01f);
        // Corners 0 and 1 are the top pair and 2 and 3 the bottom pair, while 0 and 2 share one
        // side.
        Assert.Equal(bracket.Corners[0].X, bracket.Corners[2].X);
        Assert.NotEqual(bracket.Corners[0].X, bracket.Corners[1].X);
        Assert.All(bracket.ImageMarkers, m => Assert.True(m!.SceneObject.ActiveSelf));
        Assert.All(bracket.ImageAnimation, a => Assert.Equal(highlighted, a!.Enabled));
        // The target gone: the corners hide.
        bracket.target = null;
        host.Frame();
        Assert.All(bracket.ImageMarkers, m => Assert.False(m!.SceneObject.ActiveSelf));
    }
}
