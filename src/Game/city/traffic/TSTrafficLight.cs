using Engine;
using OptimizeOnDistance;

namespace Game;

/// <summary>A traffic light of the scene: registers its run-time record for the stepper when created, then goes.</summary>
public sealed class TSTrafficLight : Behaviour
{
    private static readonly WorldStatic<List<TrafficLightInfo>?> listSlot = new();
    public static List<TrafficLightInfo>? list { get => listSlot.Value; set => listSlot.Value = value; }
    private static readonly WorldStatic<bool> initListSlot = new();
    public static bool initList { get => initListSlot.Value; set => initListSlot.Value = value; }

    public TSmngrN? manager;
    public List<TSLight> lights = [];
    public List<TSPointReference> pointsNormalLight = [];
    public MeshRenderer? Renderer;
    public TrafficLightInfo info = new();

    protected override void Awake()
    {
        info.trafficLightID = SceneObject.InstanceId;
        info.View = new VisualTrafficLight();
        Register();
    }

    /// <summary>Takes the cycle and the stop points as they are now (the scene builder sets them after creation).</summary>
    public void Register()
    {
        info.lights = lights.ToArray();
        info.pointsNormalLight = pointsNormalLight.ToArray();
        info.CountLights = info.lights.Length;
        info.CountPointsNormalLight = info.pointsNormalLight.Length;
        info.lightToPlay = 0;
        info.CurLightType = TrafficLightType.NoLights;
        if (!initList)
        {
            list = [];
            initList = true;
        }
        if (!list!.Contains(info)) list.Add(info);
    }

    protected override void Start()
    {
        info.View.Data = new RenderData { Renderer = Renderer, isRenderer = 1 };
        var m = TSmngrN.Instance;
        if (m.IsAlive())
            foreach (var r in info.pointsNormalLight) r.Init(m!);
        info.View.Init();
        Destroy(this);
    }

    protected override void OnDestroy() => initList = false;
}
