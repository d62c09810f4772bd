/*
 * Moves the child points of the later lanes under the first lane, renaming each point after the
 * lane it came from; the emptied lane objects stay in place.
 */
using Engine;

namespace Game;

/// <summary>A level tool: joins the points of several pedestrian lane objects into the first one.</summary>
[NotPlaced("a level-editing tool")]
public sealed class CombineLanes : Behaviour
{
    public Transform[] Lanes = [];

    public void Combine()
    {
        if (Lanes.Length < 2 || !Lanes[0].IsAlive()) return;
        var target = Lanes[0];
        Log.Info("CombineLanes: " + target.SceneObject.Name + " has " + target.ChildCount);
        for (int i = 1; i < Lanes.Length; i++)
        {
            var lane = Lanes[i];
            // Skips the first lane if it is listed twice, or its points would be renamed and
            // attached to itself.
            if (!lane.IsAlive() || lane == target) continue;
            Log.Info("CombineLanes: " + lane.SceneObject.Name + " has " + lane.ChildCount);
            // Counts down because SetParent takes the child out of this lane, which would shift
            // the indices still to come.
            for (int j = lane.ChildCount - 1; j >= 0; j--)
            {
                var point = lane.GetChild(j);
                point.SceneObject.Name = point.SceneObject.Name + "_" + lane.SceneObject.Name;
                point.SetParent(target, true);
                Log.Info("AA");
            }
        }
    }

    /// <summary>Does nothing.</summary>
    public void CatchEndsLane() { }
}
