/*
 * Keeps the scene's pedestrian lanes and finds the lane point nearest to a position. Awake
 * publishes the instance and turns the lane numbers in the links into references, so lanes must be
 * filled before it runs.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The pedestrian lane registry and the scene's police spawn points.</summary>
public sealed class MTLCtrlN : Behaviour
{
    public static MTLCtrlN? I { get => WorldSingleton<MTLCtrlN>.Value; set => WorldSingleton<MTLCtrlN>.Value = value; }

    public LaneController[] lanes = [];
    public int CountLanes;
    public List<Transform> points = [];

    protected override void Awake()
    {
        I = this;
        for (int i = lanes.Length - 1; i >= 0; i--)
        {
            foreach (var l in lanes[i].lanesFromStart) Resolve(l);
            foreach (var l in lanes[i].lanesFromEnd) Resolve(l);
        }
        CountLanes = lanes.Length;
    }

    /// <summary>
    /// A number outside the array, such as -1, gives a link with a null target.
    /// </summary>
    private void Resolve(LaneController.LaneToLane l) =>
        l.targetLane = l.NumTargetLane >= 0 && l.NumTargetLane < lanes.Length ? lanes[l.NumTargetLane] : null;

    /// <summary>The index of the lane point nearest to a position, and its lane.</summary>
    public int GetClosestPoint(Vector3 position, out LaneController? lane)
    {
        // Scans all points from the last to the first, and only a strictly nearer one wins, so of
        // equal points the highest index is kept. With no lanes the result is 0 and a null lane.
        float best = float.MaxValue;
        int bestPoint = 0;
        lane = lanes.Length > 0 ? lanes[0] : null;
        for (int i = lanes.Length - 1; i >= 0; i--)
        {
            var pts = lanes[i].points;
            for (int j = pts.Length - 1; j >= 0; j--)
            {
                float d = Vector3.DistanceSquared(pts[j], position);
                if (d < best) { best = d; bestPoint = j; lane = lanes[i]; }
            }
        }
        return bestPoint;
    }

    public Vector3 GetNearPoint(Transform t) => Vector3.Zero;
    public Transform? GetNearPoint(Transform t, float distance) => null;
    public LaneController? LaneByPoint(Transform t) => null;
    public LaneController? LaneByPoint(Vector3 p) => null;
    public LaneController? RandomLane(LaneController lane) => null;
}
