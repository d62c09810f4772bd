using Engine;

namespace Game;

/// <summary>Steps every traffic light's cycle each frame, on game time.</summary>
public sealed class TSTlightCtrl : Behaviour
{
    public TrafficLightInfo[] Lights = [];
    public int lenghI;

    protected override void Start() => Take();

    /// <summary>Takes the lights registered since the last take: the city's lights wake when it is switched on, which can come after this start.</summary>
    private void Take()
    {
        if (TSTrafficLight.list is not { Count: > 0 } list) return;
        // A light whose lamp is gone belongs to a city unloaded before it was taken: holding it would hold that city.
        Lights = [.. Lights, .. list.Where(l => l.View.Data?.Renderer is not { IsDestroyed: true })];
        TSTrafficLight.list = null;
        TSTrafficLight.initList = false;
        lenghI = Lights.Length;
    }

    protected override void Update()
    {
        if (TSTrafficLight.list is not null) Take();
        float dt = TmngrScr.TimeDeltaTime;
        for (int i = 0; i < lenghI; i++) Lights[i].Step(dt);
    }
}
