using Engine;

namespace Game;

/// <summary>What story mission 1's parts share about their scene data: lists kept as an object's children, and routes driven.</summary>
public static class StoryRoute
{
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
