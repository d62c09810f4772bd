/*
 * Checks the scene objects that the city, car and item builders make, and the free camera that
 * flies over them. Most city tests build the seed 7 city straight into a TestWorld and compare the
 * object tree with the CityData it came from. The scene tests boot a GameRun instead, to see the
 * city after a real load and reload. Templates have to be registered, and settings such as the
 * language made, before the objects that depend on them are built or looked up.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using OptimizeOnDistance;

namespace Game.Tests;

public class CityBuildTests
{
    [Fact]
    public void City_scene_objects_share_meshes_and_hold_the_networks()
    {
        using var w = new TestWorld();
        var data = CityTests.City(7);
        var root = CityBuilder.Build(data);
        new HeadlessHost(w.World).Frame();
        // The manager must hold the very array of the city data, not an equal copy.
        Assert.Same(data.Lanes, TSmngrN.Instance!.lanes);
        Assert.Equal(data.Lanes.Length, TSmngrN.Instance.CountLanes);
        Assert.Equal(data.WalkerLanes.Length, MTLCtrlN.I!.CountLanes);
        Assert.Equal(data.PoliceSpawns.Count, MTLCtrlN.I.points.Count);
        // The data names a linked lane by number; here the link must also have been resolved to a
        // lane object.
        Assert.NotNull(MTLCtrlN.I.lanes[0].lanesFromEnd[0].targetLane);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Distinct counts a shared mesh once, so the limit of 40 fails as soon as buildings or
        // furniture get meshes of their own. A renderer without a MeshFilter beside it would throw
        // here.
        int meshes = renderers.Select(r => r.SceneObject.GetComponent<MeshFilter>()!.Mesh).Distinct().Count();
        int materials = renderers.Select(r => r.SharedMaterial).Distinct().Count();
        Assert.True(meshes < 40, $"{meshes} meshes");
        // Every building's walls carry one of a few window textures, so all of them go in a few draws, and each kind is used.
        var walls = renderers.Where(r => r.SceneObject.Name == "Body").Select(r => r.SharedMaterial!).ToList();
        // The hallway's walls are the fight's template, placed by the game scene, not a building body.
        int bodies = data.Buildings.Count(b => b.Site != BuildingSiteKind.Hallway);
        // Exactly one building is the hallway, and it is the one without a drawn body.
        Assert.Equal(data.Buildings.Count - 1, bodies);
        Assert.Equal(bodies, walls.Count);
        // A facade kind is a texture together with a cell in it, so the pair is counted, not the
        // texture alone.
        Assert.Equal(CityKit.FacadeKinds, walls.Select(m => (m.Texture, m.WallCell)).Distinct().Count());
        Assert.NotNull(walls[0].Texture);
        Assert.NotEqual(System.Numerics.Vector2.Zero, walls[0].WallCell);
        Assert.True(materials < 150, $"{materials} materials");
        // A street's trees differ in size and green, so a row of them does not read as one tree copied.
        var crowns = renderers.Where(r => r.SceneObject.Name == "TreeCrown").ToList();
        Assert.Equal(CityKit.Instance.LeafTones.Length, crowns.Select(r => r.SharedMaterial).Distinct().Count());
        // Heights are rounded to a tenth before they are counted, so crowns of 2.02 and 2.04 pass
        // for one size and the four sizes have to differ visibly.
        Assert.True(crowns.Select(r => MathF.Round(r.Transform.LocalScale.Y, 1)).Distinct().Count() >= 4);
        var buildings = root.Transform.Find("Buildings")!;
        // The signs that stand apart from the buildings (the buildings' own are among their parts).
        int signParts = root.GetComponentsInChildren<Transform>().Where(t => t.SceneObject.Name == ShopSign.ObjectName && !t.IsChildOf(buildings))
            .Sum(t => t.SceneObject.GetComponentsInChildren<MeshRenderer>().Length);
        // Every drawn part of a building is culled by distance: its four (body, roof, entrance, canopy), its sign and its street level.
        int buildingParts = buildings.GetComponentsInChildren<MeshRenderer>().Length;
        Assert.True(buildingParts > bodies * 6, $"{buildingParts} building parts");
        // The number of culling records must match exactly. A bin or a hydrant is one drawn part
        // and other furniture is two, so ten pieces with three bins among them add 7 * 2 + 3 = 17
        // records. A new kind of furniture with another number of parts has to be counted here
        // too.
        Assert.Equal(buildingParts + signParts + data.Furniture.Count(f => f.Kind != FurnitureKind.Bin && f.Kind != FurnitureKind.Hydrant) * 2
            + data.Furniture.Count(f => f.Kind is FurnitureKind.Bin or FurnitureKind.Hydrant), root.GetComponent<DisableRenderOnDistance>()!.objs.Length);
        // This is a lower bound, as other objects may carry box colliders as well.
        Assert.True(root.GetComponentsInChildren<BoxCollider>().Length >= data.Buildings.Count + data.Furniture.Count);
        Assert.Equal(7, root.GetComponentsInChildren<CitySite>().Length);
        Assert.NotNull(SceneObject.Find("City/ReplacementCarSpot"));

        // A second network in the same scene is refused.
        w.Faults.ExpectReport("TSmngrN: Dublicate on second");
        var dup = new SceneObject("second").AddComponent<TSmngrN>();
        new HeadlessHost(w.World).Frame();
        // The refused component must convert to false after the frame, while Instance still points
        // at the first manager.
        Assert.False(dup);
        Assert.Equal("TrafficManager", TSmngrN.Instance.SceneObject.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_sign_name_fits_its_board_beside_the_icon_in_either_language(bool russian)
    {
        using var w = new TestWorld();
        // The language is set before the build, so that the signs get their names in it.
        StaticData.RUL = russian;
        var root = CityBuilder.Build(CityTests.City(7));
        var signs = root.GetComponentsInChildren<Transform>().Where(t => t.SceneObject.Name == ShopSign.ObjectName).ToList();
        Assert.NotEmpty(signs);
        foreach (var sign in signs)
        {
            var name = sign.SceneObject.GetComponentInChildren<TextMesh>()!;
            var board = sign.Find("Board")!.LocalScale;
            // The width is an estimate from the number of characters, not a measured text: ten
            // characters of size 0.5 come to 5 * GlyphWidth. The check below allows a millimetre
            // for float rounding.
            float wide = name.Text.Length * name.CharacterSize * ShopSign.GlyphWidth;
            Assert.True(wide <= ShopSign.NameRoom(board.X, board.Y) + 1e-3f, $"\"{name.Text}\" runs {wide:F2} m on a board of {board.X:F2} m");
            // Never so small that it stops reading from the pavement.
            Assert.True(name.CharacterSize >= board.Y * 0.25f, $"\"{name.Text}\" shrunk to {name.CharacterSize:F2} m on a board of {board.X:F2} m");
        }
    }

    [Fact]
    public void Every_site_and_quest_giver_post_has_a_sign_with_its_name()
    {
        using var w = new TestWorld();
        var data = CityTests.City(7);
        var root = CityBuilder.Build(data);
        // Single makes this fail both when the holder has no sign and when it has more than one.
        string NameOn(Transform holder) =>
            holder.GetComponentsInChildren<Transform>().Single(t => t.SceneObject.Name == ShopSign.ObjectName).SceneObject.GetComponentInChildren<TextMesh>()!.Text;
        var buildings = root.Transform.Find("Buildings")!;
        foreach (var site in data.Sites.Where(s => s.Kind != BuildingSiteKind.Hallway))
        {
            // A building's object name joins the site's building number and its kind, so this
            // lookup also pins that naming.
            var building = buildings.Children.Single(t => t.SceneObject.Name == "Building_" + site.Building + "_" + site.Kind);
            Assert.Equal(GameText.Get(ShopSign.TextId(site.Kind)), NameOn(building));
        }
        // Every kind but None and the hallway (no building of its own, no sign) is signed.
        Assert.Equal(Enum.GetValues<BuildingSiteKind>().Length - 2, data.Sites.Where(s => s.Kind != BuildingSiteKind.Hallway).Select(s => ShopSign.TextId(s.Kind)).Distinct().Count());
        var posts = root.Transform.Find("QuestGiverPosts")!.Children.ToList();
        // The count is checked first, because the loop below would pass without complaint if posts
        // were missing.
        Assert.Equal(data.QuestGivers.Count, posts.Count);
        foreach (var post in posts) Assert.Equal(GameText.Get("map.legend.quest_giver"), NameOn(post));
    }

    [Fact]
    public void Culling_records_use_the_shipped_distances()
    {
        using var w = new TestWorld();
        var root = CityBuilder.Build(CityTests.City(7));
        var body = root.GetComponentsInChildren<MeshFilter>().First(f => f.Mesh!.Name == "BuildingBody");
        var rec = root.GetComponent<DisableRenderOnDistance>()!.objs.First(r => r.Renderer == body.SceneObject.GetComponent<MeshRenderer>());
        // The record stores the squared distance, so a range of 700 appears as 490000.
        Assert.Equal(700f * 700f, rec.SqrDistance);
    }

    [Fact]
    public void Cars_have_bodies_that_can_dent_and_their_anchors()
    {
        using var w = new TestWorld();
        // Registering puts the car templates in place; the lookups below depend on it.
        CarModels.Register();
        foreach (var item in StaticDataObjects.Cars.AllItems)
        {
            // StaticCarData numbers cars one above the item table, so item 5 is asked for as 6
            // here, while the Cars table further down takes the plain ID.
            var game = StaticCarData.GetTemplateCarID(item.ID + 1)!;
            Assert.Equal(item.Name, game.Name);
            Assert.True(game.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!.VertexCount >= 1000);
            var doors = game.Transform.Find("Doors")!.Children;
            Assert.True(doors.Count >= 2);
            // Doors must alternate sides: indices 0 and 2 lie at negative X, 1 and 3 at zero or
            // positive X. Swapping two neighbours in the model breaks this.
            for (int i = 0; i < doors.Count; i++)
                Assert.Equal(i % 2 == 0, doors[i].LocalPosition.X < 0);
            // Names are compared as a sequence, so the order of the wheels counts as well as their
            // presence.
            Assert.Equal(CarModels.WheelNames, game.Transform.Find("Wheels")!.Children.Select(c => c.SceneObject.Name));
            Assert.NotNull(game.Transform.Find("COM"));
            Assert.NotNull(StaticCarData.GetTemplateWreckedCar(item.ID + 1));
            Assert.NotNull(StaticDataObjects.Cars.GetTemplate(item.ID, (int)TemplateTypeCar.Model));
        }
        var car = StaticCarData.CreateCarByIDAtPosition(6, new Vector3(-327, 21, 694), Quaternion.Identity)!;
        Assert.Equal(new Vector3(-327, 21, 694), car.Transform.Position);
    }

    [Fact]
    public void Guns_carry_four_hold_points_and_masks_exist()
    {
        using var w = new TestWorld();
        ItemModels.Register();
        foreach (var gun in StaticDataObjects.Weapons.AllItems)
        {
            var t = StaticDataObjects.Weapons.GetTemplate(gun.ID, (int)TypeTemplate.Model)!;
            // The hold points must come in the order of ItemModels.HoldPoints, with none missing
            // or added.
            Assert.Equal(ItemModels.HoldPoints, t.Transform.Find("IkPoints")!.Children.Select(c => c.SceneObject.Name));
        }
        foreach (var mask in StaticDataObjects.Clothes.AllItems)
            Assert.NotNull(StaticDataObjects.Clothes.GetTemplate(mask.ID, (int)TypeTemplate.Game));
        Assert.NotNull(ObjectTemplatesData.Get("Money"));
        Assert.NotNull(ObjectTemplatesData.Get("TargetMarker"));
    }
}

/// <summary>
/// Boots the full city through the game's own loading and then loads the game scene a second time,
/// to show that the reload does not hand on the old lane network.
/// </summary>
public class CitySceneTests
{
    [Fact]
    public void The_game_scene_holds_the_city_and_a_reload_builds_a_fresh_network()
    {
        using var run = new Game.Tests.Framework.GameRun(fullCity: true);
        run.RunToGame();
        Assert.Equal(64, CityScene.Current!.Data.Blocks.Count);
        var first = TSmngrN.Instance!;
        Assert.True(first.CountLanes > 100);
        Assert.True(ControllerTerrain.isInit);
        Assert.NotNull(Resources.LoadTemplate("Cars/Game/Police2"));
        SceneLoadAnalytics.SceneLoad(SceneLoadAnalytics.GameScene);
        // During the reload Instance may be null or still the old manager, so the wait ends when a
        // different one is there.
        run.Host.RunUntil(() => TSmngrN.Instance is not null && TSmngrN.Instance != first, 20);
        // The old manager is still referenced here, so its lane array can be compared with the new
        // one.
        Assert.NotSame(first.lanes, TSmngrN.Instance!.lanes);
        Assert.Empty(run.Reports);
    }
}

public class FreeCameraTests
{
    [Fact]
    public void Free_camera_flies_forward_and_up_on_unscaled_time()
    {
        using var w = new TestWorld();
        var host = new HeadlessHost(w.World);
        Input.Reset();
        var cam = FreeCamera.Create(new Vector3(0, 50, 0), 0f, 0f);
        // With time stopped, a camera that moved by scaled time would stay at its start and fail
        // the check.
        w.World.Clock.TimeScale = 0f;
        Input.SetKey(KeyCode.W, true);
        Input.SetKey(KeyCode.E, true);
        // The keys are set again after each BeginFrame, so that both count as held in all 60
        // frames.
        for (int i = 0; i < 60; i++) { Input.BeginFrame(); Input.SetKey(KeyCode.W, true); Input.SetKey(KeyCode.E, true); host.Frame(); }
        Input.Reset();
        var p = cam.Transform.Position;
        // From its start at (0, 50, 0) the camera has to gain more than 15 both forward and
        // upward.
        Assert.True(p.Z > 15f && p.Y > 65f, p.ToString());
        Assert.Same(cam.GetComponent<Camera>(), Camera.Main);
    }

    [Fact]
    public void Free_camera_over_the_game_scene_leaves_the_maps_and_the_gun_stand_to_their_own_cameras()
    {
        using var run = new GameRun();
        // The request is made before the game scene loads; after the run the camera is expected in
        // Current.
        FreeCamera.Requested = true;
        run.RunToGame();
        var cam = FreeCamera.Current!.GetComponent<Camera>()!;
        Assert.Same(cam, Camera.Main);
        // A layer is one bit of the mask, so zero means that this camera does not draw the layer.
        // The last check, on layer 0, keeps an empty mask from passing.
        Assert.Equal(0, cam.CullingMask & (1 << MapIcons.MapLayer));
        Assert.Equal(0, cam.CullingMask & (1 << CamViewScrN.GunsCameraLayer));
        Assert.NotEqual(0, cam.CullingMask & 1);
    }
}
