/*
 * Checks that a traffic light holds and frees its stop points as its steps go by, and that the
 * light cycles built for a junction fit together. Light builds a light over two stop points of the
 * fixture crossing and Seconds moves it on in fixed steps, while the cycle test only reads step
 * lists, through At.
 */
namespace Game.Tests;

public sealed class TrafficLightTests
{
    /// <summary>
    /// The two stop points differ in kind: point 7 of lane 0, and the first point of that lane's
    /// first connector, which also flags the connector itself.
    /// </summary>
    private static (TrafficLightInfo light, TSPoints lanePoint, TSPoints conPoint, TSLaneConnector con) Light(params (TrafficLightType, float)[] steps)
    {
        var lanes = LaneFixture.Crossing();
        var con = lanes[0].connectors[0];
        var info = new TrafficLightInfo
        {
            trafficLightID = 77,
            lights = steps.Select(s => new TSLight { lightType = s.Item1, lightTime = s.Item2 }).ToArray(),
            pointsNormalLight =
            [
                new TSPointReference { lane = 0, point = 7, lane2 = lanes[0], point2 = lanes[0].points[7] },
                new TSPointReference { lane = 0, connector = 0, point = 0, isConnector = 0, lane2 = lanes[0], connector2 = con, point2 = con.points[0] },
            ],
        };
        return (info, lanes[0].points[7], con.points[0], con);
    }

    /// <summary>
    /// Fifty steps of 0.02 make a second; a leftover fraction of a step is dropped.
    /// </summary>
    private static void Seconds(TrafficLightInfo l, float s) { for (int i = 0; i < (int)(s * 50); i++) l.Step(0.02f); }

    [Fact]
    public void Red_holds_the_stop_points_and_green_frees_only_those_still_carrying_its_id()
    {
        var (light, lanePoint, conPoint, con) = Light((TrafficLightType.Red, 2f), (TrafficLightType.Green, 2f));
        light.Step(0.02f);
        Assert.Equal(77, lanePoint.reservationID);
        Assert.Equal(77, conPoint.reservationID);
        Assert.True(con.connectorReservedByTrafficLight);
        lanePoint.reservationID = 5; // taken over by someone else meanwhile
        // With the first step this comes to about 2.1 s, just past the 2 s of red and well inside
        // the green.
        Seconds(light, 2.1f);
        Assert.Equal(TrafficLightType.Green, light.CurLightType);
        Assert.Equal(5, lanePoint.reservationID);
        Assert.Equal(0, conPoint.reservationID);
        Assert.False(con.connectorReservedByTrafficLight);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Yellow_holds_like_red_unless_told_otherwise(bool yellowStops, bool afterRed, bool held)
    {
        var first = afterRed ? TrafficLightType.Red : TrafficLightType.Green;
        var (light, lanePoint, _, _) = Light((first, 1f), (TrafficLightType.Yellow, 1f));
        light.yellowLightsStopTraffic = yellowStops;
        // 1.5 s lands in the middle of the yellow, which runs from 1 s to 2 s. With
        // yellowLightsStopTraffic off, the light before it decides: the hold stays after red, and
        // none is made after green.
        Seconds(light, 1.5f);
        Assert.Equal(TrafficLightType.Yellow, light.CurLightType);
        Assert.Equal(held ? 77 : 0, lanePoint.reservationID);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_junctions_cycles_are_equally_long_and_give_each_approach_its_green_alone(int children)
    {
        const float g = 25f, y = 3f;
        var cycles = Enumerable.Range(0, children).Select(i => TsGroupLightMngr.Cycle(children, i, g, y)).ToList();
        // For 3 approaches that is 3 * 25 + 4 * 3 = 87 s, for 4 it is 115 s. Unequal lengths would
        // let the approaches drift apart as the cycles repeat.
        Assert.All(cycles, c => Assert.Equal(children * g + (children + 1) * y, c.Sum(s => s.lightTime), 3));
        // Samples fall on half seconds, away from the switches at whole seconds, so rounding
        // cannot decide which step is read.
        for (float t = 0.5f; t < children * (g + y); t += 1f)
            Assert.True(cycles.Count(c => At(c, t) == TrafficLightType.Green) <= 1, "two greens at " + t);
        Assert.Empty(TsGroupLightMngr.Cycle(5, 0, g, y));
    }

    /// <summary>
    /// Takes off the length of each step passed: with steps of 25 and 3 s, t = 26.5 leaves 1.5 and
    /// falls in the second. A time past the end reads the last step.
    /// </summary>
    private static TrafficLightType At(List<TSLight> cycle, float t)
    {
        foreach (var s in cycle) { if (t < s.lightTime) return s.lightType; t -= s.lightTime; }
        return cycle[^1].lightType;
    }
}
