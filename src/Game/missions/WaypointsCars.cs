using System.Numerics;
using Engine;

namespace Game;

/// <summary>The car theft's places: the delivery zone (the first child) and the spots the car to steal is put on (the rest).</summary>
public sealed class WaypointsCars : Behaviour
{
    public static WaypointsCars? I { get => WorldSingleton<WaypointsCars>.Value; set => WorldSingleton<WaypointsCars>.Value = value; }

    public TriggerZone? MainCheckPoint;
    public Transform[] Waypoints = [];
    /// <summary>Where a car is left after each theft.</summary>
    public Vector3 ReplacementSpot = new(-327, 21, 694);

    protected override void Awake()
    {
        I = this;
        var kids = Transform.Children.ToArray();
        if (kids.Length > 0)
        {
            MainCheckPoint = kids[0].SceneObject.GetComponent<TriggerZone>();
            kids[0].SceneObject.SetActive(false);
        }
        Waypoints = kids.Skip(1).ToArray();
    }

    public void ActiveMainCheckPoint()
    {
        if (!MainCheckPoint.IsAlive()) return;
        MainCheckPoint!.SceneObject.SetActive(true);
        if (CheckPointArrow.Instance is { } a) a.AddTarget(MainCheckPoint.Transform);
    }

    public void InActiveMainCheckPoint()
    {
        if (!MainCheckPoint.IsAlive()) return;
        MainCheckPoint!.SceneObject.SetActive(false);
        if (CheckPointArrow.Instance is { } a) a.Remove(MainCheckPoint.Transform);
    }

    public Transform? GetWaypoint() => Waypoints.Length == 0 ? null : Waypoints[Application.Random.Next(0, Waypoints.Length)];
}
