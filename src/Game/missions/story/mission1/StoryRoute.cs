using Engine;

namespace Game;

/// <summary>A driven route kept in a template as an object whose children are its points, in order.</summary>
public static class StoryRoute
{
    /// <summary>The points of <paramref name="root"/> as a route; a negative speed means no limit.</summary>
    public static WayPointsPathData Of(Transform? root, float maxSpeed = -1f)
    {
        if (!root.IsAlive()) return new WayPointsPathData();
        var points = new WayPointsData[root!.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = new WayPointsData { Position = root.GetChild(i).Position, MaxSpeed = maxSpeed };
        return new WayPointsPathData { Path = points, Count = points.Length };
    }

    /// <summary>The children of <paramref name="root"/>, in order.</summary>
    public static List<Transform> Children(Transform? root)
    {
        var list = new List<Transform>();
        if (root.IsAlive()) for (int i = 0; i < root!.ChildCount; i++) list.Add(root.GetChild(i));
        return list;
    }

    /// <summary>Puts a car on a route for its AI driver, off the lanes.</summary>
    public static void Drive(AboutCar? car, WayPointsPathData route)
    {
        if (!car.IsAlive() || car!.AI is not TScarsAITraff ai || !ai) return;
        ai.LeaveLanes();
        ai.SetPath(route);
        ai.SetMode(TScarsAITraff.AIMode.FollowPath);
    }
}
