/*
 * Holds one lane as a row of points with links from its two ends to other lanes, whose targetLane
 * MTLCtrlN fills from NumTargetLane.
 */
using System.Numerics;

namespace Game;

/// <summary>One pedestrian lane.</summary>
public sealed class LaneController
{
    public sealed class LaneToLane
    {
        public short NumTargetLane;
        public short NumTargetPoint;
        public LaneController? targetLane;
        public Rule rule;
    }

    public Vector3[] points = [];
    public short CountPoints;
    public int ID;
    public LaneToLane[] lanesFromStart = [];
    public LaneToLane[] lanesFromEnd = [];
}
