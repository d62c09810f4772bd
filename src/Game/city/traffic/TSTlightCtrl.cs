using Engine;

namespace Game;

/// <summary>Steps every traffic light's cycle each frame, on game time.</summary>
public sealed class TSTlightCtrl : Behaviour
{
    public TrafficLightInfo[] Lights = [];
    public int lenghI;

    protected override void Start()
    {
        Lights = TSTrafficLight.list?.ToArray() ?? [];
        TSTrafficLight.list = null;
        lenghI = Lights.Length;
    }

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        for (int i = 0; i < lenghI; i++) Lights[i].Step(dt);
    }
}
