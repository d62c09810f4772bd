using System.Numerics;
using Engine;

namespace Game;

/// <summary>The traffic of the game scene: the lights of the lit junctions with their cycles, their stepper, and the spawner on the player.</summary>
public static class TrafficBuilder
{
    public const float GreenTime = 25f, YellowTime = 3f;

    /// <param name="city">the root of the city being built, whose spots are lit; without it, the live spots of the world</param>
    public static void Build(Transform player, Transform? city = null)
    {
        BuildLights(city);
        new SceneObject("TSTlightCtrl").AddComponent<TSTlightCtrl>();
        var go = new SceneObject("TStraffSpawnItN");
        go.SetActive(false);
        go.Transform.Position = player.Position;
        var spawner = go.AddComponent<TStraffSpawnItN>();
        spawner.Follow = () => PlScrN.CurrentObjectPlayerControl is { } t && t ? t : player ? player : null;
        // The small window of the city that scene tests boot starts without traffic; ActiveAllCars(true) brings it.
        if (World.Current?.Services.Get<CitySize>() is not null) spawner.Enabled = false;
        go.SetActive(true);
    }

    private static void BuildLights(Transform? city)
    {
        // The game scene's city is switched off while it builds: a search of the world would find instead the spots
        // of the city still loaded from before a restart, light those, and keep that whole city alive with them.
        var spots = city is not null ? city.GetComponentsInChildren<TrafficLightSpot>(true) : SceneObject.FindObjectsOfType<TrafficLightSpot>();
        foreach (var g in spots.GroupBy(s => s.Place.Junction))
        {
            var group = g.OrderBy(s => s.Place.Order).ToList();
            for (int i = 0; i < group.Count; i++)
            {
                var cycle = TsGroupLightMngr.Cycle(group.Count, i, GreenTime, YellowTime);
                if (cycle.Count == 0) continue;
                var o = group[i].SceneObject;
                var lamp = Lamp(o.Transform);
                bool was = o.ActiveSelf;
                o.SetActive(false);
                var light = o.AddComponent<TSTrafficLight>();
                light.lights = cycle;
                light.pointsNormalLight = group[i].Place.StopPoints;
                light.Renderer = lamp;
                o.SetActive(was);
            }
        }
    }

    /// <summary>A small lit pane on the front of the light's box, facing the approaching traffic.</summary>
    private static MeshRenderer Lamp(Transform light)
    {
        var go = new SceneObject("Lamp");
        go.Transform.SetParent(light, false);
        go.Transform.LocalPosition = new Vector3(0f, 4.4f, 0.47f);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(0.3f, 0.3f, 0.04f), Vector3.Zero);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(new Color(0.15f, 0.15f, 0.15f)) { Name = "TrafficLamp", Lit = false };
        return r;
    }
}
