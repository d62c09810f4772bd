using Engine;

namespace Game;

/// <summary>Writes matching cycles into the three or four lights of one junction, so each approach has its green in turn.</summary>
public sealed class TsGroupLightMngr : Behaviour
{
    public float greenLightTime = 25f;
    public float yellowLightTime = 3f;

    protected override void Awake() => Destroy(this);

    /// <summary>The junction's children in order get their cycles; another number of children gets nothing.</summary>
    public void CreateLogicLights()
    {
        int n = Transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var light = Transform.GetChild(i).SceneObject.GetComponent<TSTrafficLight>();
            var cycle = Cycle(n, i, greenLightTime, yellowLightTime);
            if (light.IsAlive() && cycle.Count > 0) light.lights = cycle;
        }
    }

    public static List<TSLight> Cycle(int children, int child, float g, float y)
    {
        static TSLight S(TrafficLightType t, float s) => new() { lightType = t, lightTime = s };
        const TrafficLightType R = TrafficLightType.Red, Y = TrafficLightType.Yellow, G = TrafficLightType.Green;
        return (children, child) switch
        {
            (3, 0) => [S(G, g), S(Y, y), S(R, 2 * g + 2 * y), S(Y, y)],
            (3, 1) => [S(R, g + y), S(Y, y), S(G, g), S(Y, y), S(R, g + y)],
            (3, 2) => [S(R, 2 * g + 2 * y), S(Y, y), S(G, g), S(Y, y)],
            (4, 0) => [S(G, g), S(Y, y), S(R, 3 * (g + y)), S(Y, y)],
            (4, 1) => [S(R, g + y), S(Y, y), S(G, g), S(Y, y), S(R, 2 * (g + y))],
            (4, 2) => [S(R, 2 * (g + y)), S(Y, y), S(G, g), S(Y, y), S(R, g + y)],
            (4, 3) => [S(R, 3 * (g + y)), S(Y, y), S(G, g), S(Y, y)],
            _ => [],
        };
    }
}
