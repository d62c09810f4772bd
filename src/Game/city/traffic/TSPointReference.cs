namespace Game;

/// <summary>One stop point of a traffic light.</summary>
public sealed class TSPointReference
{
    public int lane;
    /// <summary>Connector index in the lane, -1 for a point of the lane itself.</summary>
    public int connector = -1;
    public int point;
    public TSLaneInfo? lane2;
    public TSLaneConnector? connector2;
    /// <summary>-1 marks a lane point; any other value a connector point.</summary>
    public int isConnector = -1;
    public TSPoints? point2;

    public void Init(TSmngrN manager)
    {
        lane2 = manager.lanes[lane];
        if (connector == -1) point2 = lane2.points[point];
        else
        {
            connector2 = lane2.connectors[connector];
            point2 = connector2.points[point];
        }
    }
}
