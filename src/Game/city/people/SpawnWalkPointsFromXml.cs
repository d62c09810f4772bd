using Engine;

namespace Game;

/// <summary>
/// A level tool: lays the traffic lanes out as pedestrian lane objects ("Lane i" holding "MovementPoint j" marks), then
/// thins and tidies them. Nothing of it runs in the game; each command is run by hand, in the order they are listed.
/// </summary>
public sealed class SpawnWalkPointsFromXml : Behaviour
{
    public List<Transform> reservedPoints = [];
    public SceneObject? markToCopy;
    public float smallAngle = 1.5f;
    public float smallDistance = 5f;
    public List<Transform> trLanes = [];
    public TSLaneInfo[] lanes = [];

    public const string LaneName = "Lane ";
    public const string PointName = "MovementPoint ";

    public void Extract()
    {
        // The level is handled as data, usually switched off, so the manager is looked for among inactive objects too.
        var manager = SceneObject.FindObjectOfType<TSmngrN>(true);
        if (manager is null) { Log.Warning("SpawnWalkPointsFromXml: the scene has no lane network to extract"); return; }
        if (!markToCopy.IsAlive()) Log.Warning("SpawnWalkPointsFromXml: no mark to copy, the points are empty objects");
        lanes = manager.lanes;
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = new SceneObject(LaneName + i);
            lane.Transform.SetParent(Transform, false);
            var points = lanes[i].points;
            for (int j = 0; j < points.Length; j++)
            {
                SceneObject mark;
                if (markToCopy.IsAlive()) mark = Instantiate(markToCopy, lane.Transform);
                else { mark = new SceneObject(); mark.Transform.SetParent(lane.Transform, false); }
                mark.Name = PointName + j;
                mark.Transform.Position = points[j].point;
            }
        }
    }

    public void GetLanes() =>
        trLanes = Transform.Children.Where(c => c.SceneObject.Name.Contains("Lane", StringComparison.Ordinal)).ToList();

    /// <summary>Drops a point that sits on a near-straight short stretch: its neighbours carry the line alone.</summary>
    public void Purge()
    {
        foreach (var lane in Live())
        {
            if (lane.ChildCount <= 2) continue;
            int j = 0;
            while (j + 2 < lane.ChildCount)
            {
                var a = lane.GetChild(j).Position;
                var b = lane.GetChild(j + 1).Position;
                var c = lane.GetChild(j + 2).Position;
                var first = b - a;
                if (MathX.Angle(first, c - b) < smallAngle && first.Length() < smallDistance)
                    DestroyImmediate(lane.GetChild(j + 1).SceneObject);
                else
                    j++;
            }
        }
    }

    public void CorrectLanes()
    {
        foreach (var lane in Live())
        {
            if (lane.ChildCount == 0) continue;
            var kept = lane.Children.Select(c => c.Position).ToArray();
            lane.Position = lane.GetChild(0).Position;
            for (int i = 0; i < kept.Length; i++) lane.GetChild(i).Position = kept[i];
        }
    }

    public void RemoveOnePointLanes()
    {
        for (int i = trLanes.Count - 1; i >= 0; i--)
        {
            var lane = trLanes[i];
            if (lane.IsAlive() && lane.ChildCount > 1) continue;
            if (lane.IsAlive()) DestroyImmediate(lane.SceneObject);
            trLanes.RemoveAt(i);
        }
    }

    public void CorrectNames()
    {
        for (int i = 0; i < trLanes.Count; i++)
        {
            var lane = trLanes[i];
            if (!lane.IsAlive()) continue;
            lane.SceneObject.Name = LaneName + i;
            for (int j = 0; j < lane.ChildCount; j++) lane.GetChild(j).SceneObject.Name = PointName + j;
        }
    }

    private IEnumerable<Transform> Live() => trLanes.Where(l => l.IsAlive());
}
