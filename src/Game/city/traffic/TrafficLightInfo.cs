namespace Game;

/// <summary>The run-time state of one traffic light: its cycle, its stop points and the step it is in.</summary>
public sealed class TrafficLightInfo
{
    public VisualTrafficLight View = new();
    public int CountLights;
    public int CountPointsNormalLight;
    public float curTimer;
    public int lightToPlay;
    public bool yellowLightsStopTraffic = true;
    public int trafficLightID;
    public TrafficLightType CurLightType = TrafficLightType.NoLights;
    public TSLight[] lights = [];
    public TSPointReference[] pointsNormalLight = [];

    /// <summary>One frame of the cycle: a step whose time ran out gives way to the next, which sets the stop points.</summary>
    public void Step(float dt)
    {
        if (curTimer > 0f)
        {
            curTimer -= dt;
            return;
        }
        if (lights.Length == 0) return;
        if (lightToPlay >= lights.Length) lightToPlay = 0;
        var s = lights[lightToPlay];
        if (s.lightType != CurLightType)
        {
            CurLightType = s.lightType;
            switch (CurLightType)
            {
                case TrafficLightType.Green: Free(); break;
                case TrafficLightType.Red: Hold(); break;
                case TrafficLightType.Yellow: if (yellowLightsStopTraffic) Hold(); break;
            }
            View.Show(CurLightType);
        }
        lightToPlay = lightToPlay + 1 >= lights.Length ? 0 : lightToPlay + 1;
        curTimer = s.lightTime;
    }

    private void Hold()
    {
        foreach (var r in pointsNormalLight)
        {
            if (r.point2 is not { } p) continue;
            p.reservationID = trafficLightID;
            if (r.isConnector == -1) continue;
            if (r.connector2 is { } c) c.connectorReservedByTrafficLight = true;
            p.carwhoReserved = null;
        }
    }

    /// <summary>Green lets go of the points this light holds; a point a car or another light holds stays so.</summary>
    private void Free()
    {
        foreach (var r in pointsNormalLight)
        {
            if (r.point2 is not { } p) continue;
            if (p.reservationID == trafficLightID) p.reservationID = 0;
            if (r.isConnector != -1 && r.connector2 is { } c) c.connectorReservedByTrafficLight = false;
        }
    }
}
