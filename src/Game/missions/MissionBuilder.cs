using System.Collections.Immutable;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The side missions' part of the game scene: the story controller with the result panels, the hub, the timer, the
/// broker, the two quest givers on the city's posts, the car courses, the screen arrows and the mission interface.
/// </summary>
public static class MissionBuilder
{
    public const float GiverZoneRadius = 2.5f;
    public const float GiverCooldownSeconds = 60f;
    public const int CourseLength = 4;
    public const float GiverLookAhead = 4f;
    public const string GiverTemplateName = "QuestGiverNPC_0";
    public const string GiverTemplatePath = "NPC/Prefabs/QuestGiverNPC_0";

    /// <summary>What each post offers: the first the street jobs, the second the courier runs.</summary>
    public static readonly ImmutableArray<ImmutableArray<OSMTypeMission>> GiverKinds =
    [
        [OSMTypeMission.KillingPeople, OSMTypeMission.CrushTruck, OSMTypeMission.Rampage, OSMTypeMission.StealingCars],
        [OSMTypeMission.Courier],
    ];

    /// <summary>Puts the givers, waypoints and courses on the city's posts and roads.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(MissionBuilder), [GameScene.Canvas, GameScene.City], p => Build(p.Root));

    public static void Build(Transform canvasRoot)
    {
        var roots = canvasRoot.SceneObject.Scene?.GetRootObjects() ?? [];
        var cityScene = roots.Select(o => o.GetComponent<CityScene>()).FirstOrDefault(c => c.IsAlive());
        var city = cityScene.IsAlive() ? cityScene!.Data : null;
        var icons = MissionUiBuilder.Icons();
        new SceneObject("OSMTimeController").AddComponent<OSMTimeController>();
        new SceneObject("OSMMissionControl").AddComponent<OSMMissionControl>();
        new SceneObject("OSMQuestGiverControl").AddComponent<OSMQuestGiverControl>();
        var arrows = new SceneObject("CheckPointArrow");
        var pool = arrows.AddComponent<MiniPullCheckArrow>();
        pool.ParentArrows = MissionUiBuilder.ArrowLayer(canvasRoot);
        arrows.AddComponent<CheckPointArrow>();

        // The story waits for the city: the tutorial level holds no story controller.
        if (!TutorialLevelBuilder.Presented())
        {
            var story = new SceneObject("QuestKosiliCtrl");
            story.SetActive(false);
            var ctrl = story.AddComponent<QuestKosiliCtrl>();
            ctrl.MissionUI = MissionUiBuilder.BuildResults(canvasRoot);
            if (Engine.World.Current?.Services.Get<FreeRoam>() is null) ctrl.Mission1 = QuestTutorMainN.TemplatePath;
            story.SetActive(true);
        }

        MissionUiBuilder.BuildHud(canvasRoot, icons);
        MissionUiBuilder.BuildGiverPanel(canvasRoot, icons);

        var givers = new List<SceneObject>();
        if (city is not null)
        {
            for (int i = 0; i < city.QuestGivers.Count && i < GiverKinds.Length; i++) givers.Add(BuildGiver(i, city.QuestGivers[i], icons));
            BuildWaypoints(city);
            BuildCourses(city);
        }
        var arrow = new SceneObject("VumpGiverArrow").AddComponent<VumpGiverArrow>();
        arrow.giversObj = givers.ToArray();
        new SceneObject("VumpAnalitics").AddComponent<VumpAnalitics>();
        new SceneObject("AnalyticGameTime").AddComponent<AnalyticGameTime>().LimitTimers = [600f, 1800f, 3600f];
    }

    private static SceneObject BuildGiver(int id, CityPoint post, Sprite?[] icons)
    {
        var at = post.Position + new Vector3(MathF.Sin(post.Yaw * MathF.PI / 180f), 0, MathF.Cos(post.Yaw * MathF.PI / 180f)) * 1.2f;
        var rotation = MathX.Euler(0f, post.Yaw, 0f);
        var template = ObjectTemplatesData.Get(GiverTemplateName);
        var go = template ? EngineObject.Instantiate(template!, at, rotation) : TemplateLoader.Build(GiverTemplatePath);
        go.Name = "QuestGiver_" + id;
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(at, rotation);
        // The post and the point the giver faces stay put when the giver is pushed.
        var stand = new SceneObject("QuestGiverStand_" + id).Transform;
        stand.SetPositionAndRotation(at, go.Transform.Rotation);
        var look = new SceneObject("Look").Transform;
        look.SetParent(stand, false);
        look.LocalPosition = new Vector3(0, 0, GiverLookAhead);
        var keeper = go.AddComponent<AI_Givers>();
        keeper.startPos = stand;
        keeper.target = look;
        var zone = new SceneObject("Zone");
        zone.Transform.SetParent(go.Transform, false);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = GiverZoneRadius;
        sphere.Center = new Vector3(0, 1f, 0);
        var ring = MeshKit.Part("Ring", zone.Transform, MeshKit.Cylinder, MeshKit.Paint(new Color(1f, 0.8f, 0.1f), false, new Color(0.6f, 0.45f, 0f)), new Vector3(0, 0.03f, 0), new Vector3(GiverZoneRadius * 2f, 0.03f, GiverZoneRadius * 2f));
        var trigger = zone.AddComponent<TriggerZone>();
        trigger.typeTriggerZone = TypeEnterTriggerZone.Player;
        trigger.Visual = ring;
        var giver = go.AddComponent<OSMQuestGiver>();
        giver.info = new OSMQuestGiverInfo
        {
            ID = id,
            SecondsDelay = GiverCooldownSeconds,
            OSMMiniMissionList = [.. GiverKinds[id]],
            FaceImage = icons.Length > 3 ? icons[3] : null,
        };
        go.SetActive(true);
        return go;
    }

    private static SceneObject Zone(string name, Transform parent, Vector3 at, Vector3 size, Color color)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        var visual = MeshKit.Part("Marker", go.Transform, MeshKit.Cylinder, MeshKit.Paint(color, false, color * 0.6f), new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.04f, size.Z));
        var zone = go.AddComponent<TriggerZone>();
        // Any collider of the car the player drives, wherever on the car it sits.
        zone.typeTriggerZone = TypeEnterTriggerZone.Unique;
        zone.ConditionsUnique = DrivenByPlayer;
        zone.Visual = visual;
        zone.OffVisual = false;
        return go;
    }

    private static bool DrivenByPlayer(SceneObject o) =>
        o.GetComponentInParent<VechInfN>() is { } v && PlCtrl.I is { } hub && hub.IsAlive() && hub.CarControl.IsPlayerCar(v);

    /// <summary>Cars to steal wait on parking spots; the delivery zone is on the junction farthest from the middle.</summary>
    private static void BuildWaypoints(CityData city)
    {
        var root = new SceneObject("WaypointsCars");
        root.SetActive(false);
        var mid = city.Bounds.Center;
        var far = city.Junctions.OrderByDescending(j => Vector2.DistanceSquared(j.Surface.Center, mid)).FirstOrDefault();
        var deliverAt = far is not null ? new Vector3(far.Surface.Center.X, city.GroundHeight, far.Surface.Center.Y) : new Vector3(mid.X, city.GroundHeight, mid.Y);
        Zone("DeliveryZone", root.Transform, deliverAt, new Vector3(8, 4, 8), new Color(0.2f, 0.9f, 0.3f));
        int n = 0;
        foreach (var spot in city.ParkingSpots.Where(s => s.Free).Take(8))
            MeshKit.Anchor("Waypoint_" + n++, root.Transform, spot.Position);
        var cars = root.AddComponent<WaypointsCars>();
        if (city.ReplacementCarSpot is { } r) cars.ReplacementSpot = r.Position;
        root.SetActive(true);
    }

    /// <summary>
    /// How far from a courier giver's post a course may start: the offer's time limit is to reach the courier car on
    /// foot (or in a car found on the way) and start the course, under a minute.
    /// </summary>
    public const float CourseReach = 150f;

    /// <summary>
    /// A course runs up a north-south road: the start just past a junction, then each junction further north. The
    /// courier car stands on the start facing the course. Only courses starting within <see cref="CourseReach"/> of a
    /// courier giver are laid (the nearest one when none is that close), so every offer can be made in time.
    /// </summary>
    private static void BuildCourses(CityData city)
    {
        var root = new SceneObject("CheckpointsCars");
        root.SetActive(false);
        var byId = city.Junctions.ToDictionary(j => (j.I, j.J));
        var posts = city.QuestGivers.Where((_, i) => i < GiverKinds.Length && GiverKinds[i].Contains(OSMTypeMission.Courier))
            .Select(g => g.Position).ToList();
        var chains = new List<List<Vector3>>();
        foreach (var start in city.Junctions.Where(j => j.Arms[0] >= 0))
        {
            var chain = new List<Junction> { start };
            while (chain.Count < CourseLength && byId.TryGetValue((chain[^1].I, chain[^1].J + 1), out var next) && chain[^1].Arms[0] >= 0) chain.Add(next);
            if (chain.Count < 3) continue;
            chains.Add([.. chain.Select((j, k) => new Vector3(j.Surface.Center.X, city.GroundHeight, j.Surface.Center.Y + (k == 0 ? j.Surface.Depth * 0.5f + 8f : 0f)))]);
        }
        float Reach(List<Vector3> course) => posts.Count == 0 ? 0f : posts.Min(p => Vector2.Distance(new(p.X, p.Z), new(course[0].X, course[0].Z)));
        var laid = chains.Where(ch => Reach(ch) <= CourseReach).ToList();
        if (laid.Count == 0 && chains.Count > 0) laid = [chains.MinBy(Reach)!];
        int c = 0;
        foreach (var points in laid)
        {
            var course = new SceneObject("Course_" + c++);
            course.Transform.SetParent(root.Transform, false);
            for (int k = 0; k < points.Count; k++) Zone("CheckPoint_" + k, course.Transform, points[k], new Vector3(10, 4, 10), new Color(1f, 0.85f, 0.1f));
        }
        root.AddComponent<CheckpointsCars>();
        root.SetActive(true);
    }
}
