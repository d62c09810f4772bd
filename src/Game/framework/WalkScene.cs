/*
 * Assembles the playable scene in steps: Build makes the ground, then the HUD, player, camera rig,
 * death handling and a trigger volume below the world. The ground is the generated city or, when
 * that is off or its generation fails, the slab from Plain. Both paths must supply the area,
 * ground height and start point, because the later steps place everything by them. BuildPlayer
 * runs before BuildCameraRig, which starts from the player's transform.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The playable part of the game scene: the city (or a plain ground), the player with the hub, the camera rig,
/// the HUD, the death flow with its respawn place and a kill zone under the world.
/// </summary>
public static class WalkScene
{
    /// <summary>Builds the generated city; off, a plain ground stands in (tests keep it off: the city takes time).</summary>
    public static bool WithCity;

    public const float KillZoneDepth = 25f;

    /// <summary>
    /// An iterator, so nothing is built until the caller enumerates it, and stopping early leaves
    /// the scene partly built.
    /// </summary>
    public static IEnumerable<float> Build(Transform canvasRoot)
    {
        GroundRect area;
        float groundY;
        Vector3 start;
        if (WithCity)
        {
            CityData? data = null;
            // Only generation is guarded: on failure data stays null and the plain ground takes
            // over. C# allows no yield return in a try block that has a catch, so BuildSteps runs
            // outside it and its exceptions reach the caller.
            try { data = CityGenerator.Generate(CityGenerator.LoadConfig()); }
            catch (Exception e) { EditorDebugError.AnyError(typeof(WalkScene), "the city could not be generated: " + e.Message, false); }
            if (data is not null)
            {
                // With p running from 0 to 1 this covers 0.3 to 0.7, staying below the 0.72 that
                // follows.
                foreach (var p in CityBuilder.BuildSteps(data)) yield return 0.3f + 0.4f * p;
                area = data.Bounds;
                groundY = data.GroundHeight;
                start = StartPoint(data);
            }
            else Plain(out area, out groundY, out start);
        }
        else Plain(out area, out groundY, out start);
        yield return 0.72f;

        var hud = GameUi.BuildHud(canvasRoot);
        var player = BuildPlayer(start);
        player.GetComponent<PlCtrl>()!.Joystick = new KeyboardMoveStick();
        BuildCameraRig(player.Transform).TPad = new MouseLookPad();
        new SceneObject("DesktopDebugKeys").AddComponent<DesktopDebugKeys>();
        var overlay = GameUi.BuildDamageOverlay(canvasRoot);
        var respawn = new SceneObject("PlayerRespawnPlace").Transform;
        respawn.SetPositionAndRotation(start, Quaternion.Identity);
        var life = new SceneObject("WlkLifeCtrlN").AddComponent<WlkLifeCtrlN>();
        life.VisualDamagePanel = overlay;
        life.PlayerRespawnPlace = respawn;

        // Whatever falls off the world lands in deep water.
        var sea = new SceneObject("DeepDeathSea");
        var c = area.Center;
        sea.Transform.Position = new Vector3(c.X, groundY - KillZoneDepth, c.Y);
        var box = sea.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred 25 below the ground and 20 high, the box spans 15 to 35 below it. The extra 2000
        // reaches 1000 past each side of the area, for bodies that fall beyond its edge.
        box.Size = new Vector3(area.Width + 2000f, 20f, area.Depth + 2000f);
        sea.AddComponent<DeepDeathSea>();
        _ = hud;
        yield return 0.8f;
    }

    private static void Plain(out GroundRect area, out float groundY, out Vector3 start)
    {
        area = GroundRect.Around(0, 0, 200, 200);
        groundY = 0f;
        start = new Vector3(0, 0.05f, 0);
        var ground = new SceneObject("Ground");
        // The slab is 1 thick, so a centre at -0.5 puts its top at y = 0, matching groundY.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(200, 1, 200), Vector3.Zero);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.35f, 0.42f, 0.3f)) { Name = "Ground" };
    }

    /// <summary>On the pavement before the player's house, or in the middle of the first junction.</summary>
    private static Vector3 StartPoint(CityData data)
    {
        // Falls back from the house to the first listed site, then to a junction, then to the
        // origin, so a city without any of them still gives a start 0.1 above its ground height.
        var house = data.Site(BuildingSiteKind.House) ?? data.Sites.FirstOrDefault();
        if (house is not null) return house.Entrance + new Vector3(0, 0.1f, 0);
        var j = data.Junctions.FirstOrDefault();
        if (j is not null) return new Vector3(j.Surface.Center.X, data.GroundHeight + 0.1f, j.Surface.Center.Y);
        return new Vector3(0, data.GroundHeight + 0.1f, 0);
    }

    public static SceneObject BuildPlayer(Vector3 at)
    {
        var go = HumanoidFigures.Create("Player", FigureRole.Player, 0, at);
        // The object stays inactive while its components are added and CharAbout is initialised,
        // and is switched on only when the set is complete.
        go.SetActive(false);
        go.AddComponent<WeapScrN>();
        go.AddComponent<DmgScr>();
        var cache = go.GetComponent<CharAbout>()!;
        cache.Init();
        go.AddComponent<PlScrN>();
        go.AddComponent<PlCtrl>();
        go.SetActive(true);
        return go;
    }

    public static FreeLookCam BuildCameraRig(Transform player)
    {
        var root = new SceneObject("FreeLookCam");
        // Inactive until the pivot, camera and FreeLookCam are all in place, so the rig goes live
        // as a whole.
        root.SetActive(false);
        root.Transform.Position = player.Position;
        root.Transform.Rotation = player.Rotation;
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var camGo = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camGo.Transform.SetParent(pivot.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, 0.3f, -5f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1500f;
        var rig = root.AddComponent<FreeLookCam>();
        rig.m_TurnSmoothing = 8f; // scene data: a brisk follow at 60 frames a second
        root.SetActive(true);
        var sw = new SceneObject("CameraSwitcher").AddComponent<CameraSwitcher>();
        sw.MainCamera = rig;
        return rig;
    }
}
