using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The playable part of the game scene, on the city (or a plain ground without one): the player with the hub, the camera rig,
/// the HUD, the death flow with its respawn place and a kill zone under the world.
/// </summary>
public static class WalkBuilder
{
    public const float KillZoneDepth = 25f;

    public const string Player = "Player";

    /// <summary>Stands on the city, takes over the scene's camera and puts the bars on the HUD.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(WalkBuilder), [GameScene.City, GameScene.MainCamera, GameScene.Canvas, GameScene.Hud],
        p => Build(p.Root), makes: [Player]);

    public static IEnumerable<float> Build(Transform canvasRoot)
    {
        GroundRect area;
        float groundY;
        Vector3 start;
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        var cityScene = roots.Select(o => o.GetComponent<CityScene>()).FirstOrDefault(c => c.IsAlive());
        var data = cityScene.IsAlive() ? cityScene.Data : null;
        if (data is not null)
        {
            area = data.Bounds;
            groundY = data.GroundHeight;
            start = StartPoint(data);
        }
        else Plain(out area, out groundY, out start);
        yield return 0.72f;

        var hud = canvasRoot.Parent.IsAlive() ? canvasRoot.Parent.Find("GamePanel") : null;
        GameUiBuilder.BuildBars(hud ?? canvasRoot);
        var player = BuildPlayer(start);
        // The city's distance culling measures from the player's body.
        var body = player.Transform;
        OptimizeOnDistance.CullingTarget.Current = () => body ? body : null;
        CarsBuilder.Build(data, start, player.Transform.Rotation);
        TrafficBuilder.Build(player.Transform, cityScene.IsAlive() ? cityScene.Transform : null);
        var sceneCamera = roots.FirstOrDefault(o => o.Name == "Main Camera" && o.GetComponent<Camera>() is not null);
        var rig = BuildCameraRig(player.Transform, sceneCamera);
        new SceneObject("DesktopDebugKeys").AddComponent<DesktopDebugKeys>();
        CombatKit.BuildServices();
        var scope = CombatKit.BuildScope(player, canvasRoot, rig);
        new SceneObject("AttackMouse").AddComponent<AttackMouse>().Scope = scope;
        var overlay = GameUiBuilder.BuildDamageOverlay(canvasRoot);
        var respawn = new SceneObject("PlayerRespawnPlace").Transform;
        respawn.SetPositionAndRotation(start, Quaternion.Identity);
        var life = new SceneObject("WlkLifeCtrlN").AddComponent<WlkLifeCtrlN>();
        life.VisualDamagePanel = overlay;
        life.PlayerRespawnPlace = respawn;
        PeopleBuilder.Build(area, hud ?? canvasRoot, cityScene.IsAlive() ? cityScene.Transform : null);

        // Whatever falls off the world lands in deep water.
        var sea = new SceneObject("DeepDeathSea");
        var c = area.Center;
        sea.Transform.Position = new Vector3(c.X, groundY - KillZoneDepth, c.Y);
        var box = sea.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(area.Width + 2000f, 20f, area.Depth + 2000f);
        sea.AddComponent<DeepDeathSea>();
        yield return 0.8f;
    }

    private static void Plain(out GroundRect area, out float groundY, out Vector3 start)
    {
        area = GroundRect.Around(0, 0, 200, 200);
        groundY = 0f;
        start = new Vector3(0, 0.05f, 0);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(200, 1, 200), Vector3.Zero);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.35f, 0.42f, 0.3f)) { Name = "Ground" };
    }

    /// <summary>On a junction near the middle of the city whose road runs on north, facing up that road.</summary>
    private static Vector3 StartPoint(CityData data)
    {
        var c = data.Bounds.Center;
        var j = data.Junctions.Where(x => x.Arms[0] >= 0 && x.Arms[2] >= 0)
            .OrderBy(x => Vector2.DistanceSquared(x.Surface.Center, c)).FirstOrDefault()
            ?? data.Junctions.FirstOrDefault();
        if (j is not null) return new Vector3(j.Surface.Center.X, data.GroundHeight + 0.1f, j.Surface.Center.Y);
        return new Vector3(c.X, data.GroundHeight + 0.1f, c.Y);
    }

    public static SceneObject BuildPlayer(Vector3 at)
    {
        var go = HumanoidFigures.Create("Player", FigureRole.Player, 0, at);
        go.SetActive(false);
        go.AddComponent<WeapDatN>();
        go.AddComponent<WeapScrN>();
        go.AddComponent<DmgScr>();
        CombatKit.ArmPlayer(go);
        go.AddComponent<VisualGetInCar>();
        var cache = go.GetComponent<CharAbout>()!;
        cache.Init();
        go.AddComponent<PlScrN>();
        go.AddComponent<PlCtrl>();
        go.SetActive(true);
        return go;
    }

    /// <summary>The rig on the player; it takes over the scene's camera (or makes one), except while the free camera flies.</summary>
    public static FreeLookCam BuildCameraRig(Transform player, SceneObject? sceneCamera = null)
    {
        var root = new SceneObject("FreeLookCam");
        root.SetActive(false);
        root.Transform.Position = player.Position;
        root.Transform.Rotation = player.Rotation;
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        if (!FreeCamera.Requested)
        {
            var camGo = sceneCamera ?? new SceneObject("Main Camera") { Tag = "MainCamera" };
            var startView = camGo.GetComponent<StartView>();
            if (startView.IsAlive()) EngineObject.DestroyImmediate(startView);
            camGo.Transform.SetParent(pivot.Transform, false);
            camGo.Transform.LocalPosition = new Vector3(0, 0.3f, -5f);
            camGo.Transform.LocalRotation = Quaternion.Identity;
            var cam = camGo.GetComponent<Camera>() ?? camGo.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.FarClipPlane = 1500f;
            // The ears are on the player, not on the camera behind him.
            if (camGo.GetComponent<AudioListener>() is { } ears) EngineObject.DestroyImmediate(ears);
        }
        if (!AudioListenerController.I)
        {
            var ears = new SceneObject("AudioListener");
            ears.Transform.Position = player.Position;
            ears.AddComponent<AudioListener>();
            ears.AddComponent<AudioListenerController>();
        }
        var rig = root.AddComponent<FreeLookCam>();
        rig.m_TurnSmoothing = 8f; // scene data: a brisk follow at 60 frames a second
        rig.UseX = true; // scene data: the look pad tilts the view too
        root.SetActive(true);
        var sw = new SceneObject("CameraSwitcher").AddComponent<CameraSwitcher>();
        sw.MainCamera = rig;
        return rig;
    }
}
