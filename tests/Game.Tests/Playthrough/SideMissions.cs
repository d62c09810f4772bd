using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The side missions as a player plays them: walk into a giver's ring, accept the offer, play it with the keys and
/// the mouse, and pass the giver's cooldown by moving the wall clock on and starting the city again from the pause
/// screen's reload, which reads the givers' timers anew.
/// </summary>
public static class SideMissions
{
    /// <summary>What kinds each giver offers, read from the game: the kinds the stage must play once each.</summary>
    public static IReadOnlyList<OSMTypeMission> KindsOffered() =>
        [.. MissionBuilder.GiverKinds.SelectMany(k => k).Where(k => k != OSMTypeMission.Survival).Distinct()];

    public static OSMQuestGiver Giver(int id) =>
        SceneObject.FindObjectsOfType<OSMQuestGiver>().FirstOrDefault(g => g.Info.ID == id)
        ?? throw new InvalidOperationException($"no giver {id} in the city");

    public static bool Running => OSMMissionControl.mission is { } m && m.Info.State == OSMMissionState.Start;

    /// <summary>Walks into a giver's ring and waits for its panel; answers the kind on offer (null: the giver is cooling).</summary>
    public static OSMTypeMission? WalkIntoGiver(Playthrough p, int id)
    {
        var giver = Giver(id);
        var panel = SceneObject.FindObjectOfType<OSMQuestGiverUI>()!;
        p.MustWalkPath($"giver {id}", giver.Transform.Position, 90, 1.0f, arrived: () => panel.IsOpen);
        p.Until($"giver {id}'s panel opens", () => panel.IsOpen, 3);
        return giver.Info.State == OSMQuestGiverState.Ready ? giver.Info.MissionInfo.ID : null;
    }

    /// <summary>Accepts the open offer with its button.</summary>
    public static void Accept(Playthrough p)
    {
        p.ClickTextId("osm.offer.accept");
        p.Until("the side mission starts", () => Running, 3);
    }

    /// <summary>Plays the running side mission to its end; fails the step unless it is completed.</summary>
    public static void PlayRunning(Playthrough p, double seconds = 240)
    {
        var m = OSMMissionControl.mission ?? p.Fail<OneShotMission>("no side mission runs");
        var kind = m.Info.ID;
        bool completed = false;
        Action<OSMMissionInfo> done = _ => completed = true;
        OSMMissionControl.MissionComplete += done;
        try
        {
            switch (m)
            {
                case OSMCarMission car: DriveCarMission(p, car, seconds); break;
                default: p.Fail($"the scripted player cannot play a {kind} mission yet"); break;
            }
            p.Until($"the {kind} mission is completed", () => completed || !Running, 5);
            if (!completed) p.Fail($"the {kind} mission ended without completion ({m.Info.State}, {m.Info.CurrentCount}/{m.Info.TargetCount})");
        }
        finally { OSMMissionControl.MissionComplete -= done; }
        // the result panel waits for the player
        p.Jump(1);
        CloseResult(p);
    }

    /// <summary>Closes a mission's result panel with its button when one shows.</summary>
    public static void CloseResult(Playthrough p)
    {
        foreach (var id in new[] { "osm.result.ok", "mission.result.ok", "notice.ok" })
            if (p.TryClickText(GameText.Get(id))) return;
    }

    /// <summary>The car kinds: walk to the mission car, get in with E, and drive to each goal the mission lights.</summary>
    private static void DriveCarMission(Playthrough p, OSMCarMission m, double seconds)
    {
        var car = m.curVeh ?? p.Fail<VechInfN>("the car mission has no car");
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        GetIn(p, car);
        while (Running && p.World.Clock.UnscaledTimeAsDouble < end)
        {
            if (Playthrough.Car != car) { GetIn(p, car); continue; }
            var goal = Goal(m) ?? p.Fail<Transform>("the car mission shows no goal");
            p.DrivePath(goal.Position, Math.Min(90, end - p.World.Clock.UnscaledTimeAsDouble), 3f, arrived: () => !Running || Goal(m) != goal);
        }
    }

    private static Transform? Goal(OSMCarMission m) => m switch
    {
        OSMMissionCheckPoints => CheckpointsCars.I is { } c && c.MainCheckPoint.IsAlive() ? c.MainCheckPoint!.Transform : null,
        _ => WaypointsCars.I is { } w && w.MainCheckPoint.IsAlive() ? w.MainCheckPoint!.Transform : null,
    };

    /// <summary>Walks up to a car and gets in with E.</summary>
    public static void GetIn(Playthrough p, VechInfN car)
    {
        p.MustWalkPath("the car", car.Transform.Position, 60, 2.5f);
        for (int i = 0; i < 3 && Playthrough.Car != car; i++)
        {
            p.Key(KeyCode.E);
            p.WaitFor(() => Playthrough.Car == car, 4);
        }
        if (Playthrough.Car != car) p.Fail("E beside the mission car did not put the player in it");
    }
}
