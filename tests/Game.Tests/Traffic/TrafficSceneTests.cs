using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The traffic of the real game scene around the player.</summary>
public sealed class TrafficSceneTests
{
    private static TStraffSpawnItN Traffic(GameRun run)
    {
        run.RunToGame();
        var sp = TStraffSpawnItN.I!;
        Assert.False(sp.Enabled); // the small test city starts without traffic
        sp.ActiveAllCars(true);
        run.Frames(2);
        return sp;
    }

    private static bool AnyHeld(TSLaneInfo[] lanes, int id) =>
        lanes.Any(l => l.points.Any(p => p.reservationID == id) || l.connectors.Any(c => c.points.Any(p => p.reservationID == id) || c.reservedByID.Contains(id)));

    private static string Held(TSLaneInfo[] lanes, int id) => string.Join(";", lanes.SelectMany((l, li) =>
        l.points.Select((p, pi) => p.reservationID == id ? $"L{li}p{pi}" : null)
        .Concat(l.connectors.SelectMany((c, ci) => c.points.Select((p, pi) => p.reservationID == id ? $"L{li}c{ci}p{pi}" : null).Append(c.reservedByID.Contains(id) ? $"L{li}c{ci}by" : null)))).Where(x => x is not null));

    [Fact]
    public void Cars_placed_around_the_player_drive_their_lanes_and_all_leave_the_road_when_traffic_is_switched_off()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        var player = PlScrN.Info!.TF.Position;
        Assert.NotEmpty(sp.ActiveObjs);
        Assert.Equal(sp.MaxObjects, sp.AllCars.Count);
        Assert.All(sp.ActiveObjs, c => Assert.InRange(Vector3.Distance(c.TF.Position, player), 25f, 45f));
        var start = sp.ActiveObjs.ToDictionary(c => c, c => c.TF.Position);
        run.Host.RunSeconds(8);
        Assert.Contains(start, kv => Vector3.Distance(kv.Key.TF.Position, kv.Value) > 5f);
        var lanes = TSmngrN.Instance!.lanes;
        var ids = sp.AllCars.Select(c => ((TsNavN)c.Navigation!).myID).ToList();
        sp.ActiveAllCars(false);
        Assert.Empty(sp.ActiveObjs);
        Assert.All(sp.AllCars, c => Assert.False(c.GO.ActiveSelf));
        Assert.All(ids, id => Assert.False(AnyHeld(lanes, id), Held(lanes, id)));
        Assert.All(lanes, l => Assert.Equal(0f, l.totalOcupation, 3));
        run.Host.RunSeconds(11);
        Assert.Empty(sp.ActiveObjs);
    }

    [Fact]
    public void Far_cars_are_taken_back_except_the_players_and_a_reused_car_comes_back_in_traffic_mode()
    {
        using var run = new GameRun();
        var sp = Traffic(run);
        Assert.True(sp.ActiveObjs.Count >= 2);
        var his = sp.ActiveObjs[0];
        var other = sp.ActiveObjs[1];
        his.GO.Tag = TagsData.PlayerTag;
        var ai = (TScarsAITraff)other.AI!;
        ai.behaviorSelector = TScarsAITraff.AIMode.None;
        other.Controller!.canControl = false;
        other.GO.Layer = CrUsMoveScrN.PlayerCarLayer;
        // A jump of the player far away ends both waits at once.
        var body = PlScrN.Info!.TF;
        body.Position += new Vector3(0f, 0f, 300f);
        run.Frames(2);
        Assert.Contains(his, sp.ActiveObjs);
        Assert.Contains(other, sp.DeactiveObjs);
        Assert.False(other.GO.ActiveSelf);
        body.Position -= new Vector3(0f, 0f, 300f);
        his.GO.Tag = ai.defaultTag;
        Assert.True(run.Host.RunUntil(() => other.GO.ActiveSelf, 60 * 25), "never placed again");
        Assert.Equal(TScarsAITraff.AIMode.Traffic, ai.behaviorSelector);
        Assert.True(other.Controller.canControl);
        Assert.True(other.Controller.AIController);
        Assert.Equal(ai.defaultLayer, other.GO.Layer);
    }
}
