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
        if (!p.WalkPath(giver.Transform.Position, 90, 1.0f, arrived: () => panel.IsOpen))
            p.Fail($"walking into giver {id}'s ring: still {(p.Player is { } me ? Playthrough.Flat(me.Position - giver.Transform.Position) : float.NaN):0.0} m away, the giver {giver.Info.State}, at {giver.Transform.Position}, the player at {p.Player?.Position}");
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
        var kind = OSMMissionControl.mission is { } m ? m.Info.ID : default;
        if (!TryPlayRunning(p, seconds, out var why)) p.Fail($"the {kind} mission ended without completion ({why})");
    }

    /// <summary>Plays the running side mission to its end; says whether it was completed, and why not.</summary>
    public static bool TryPlayRunning(Playthrough p, double seconds, out string why)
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
                case OSMMissionKillingPeople when kind == OSMTypeMission.KillingPeople: Fight(p, seconds); break;
                case OSMMissionKillingPeople: Crush(p, seconds); break;
                case OSMMissionRampage: Fight(p, seconds); break;
                default: p.Fail($"the scripted player cannot play a {kind} mission yet"); break;
            }
            p.WaitFor(() => completed || !Running, 5);
            why = $"{m.Info.State}, {m.Info.CurrentCount}/{m.Info.TargetCount}";
        }
        finally { OSMMissionControl.MissionComplete -= done; }
        // the result panel goes by itself
        p.Jump(4);
        return completed;
    }

    /// <summary>The nearest living passer-by (not the police) within reach.</summary>
    public static NpcCtrlN? NearestPasserBy(Vector3 from, float within)
    {
        NpcCtrlN? best = null;
        float bestD = within;
        foreach (var n in SceneObject.FindObjectsOfType<NpcCtrlN>())
        {
            if (!n.SceneObject.ActiveInHierarchy || n.GetComponent<HealScr>() is not { } h || !h.isLived) continue;
            // the givers stand among the passers-by: a player leaves them be
            if (n.GetComponent<AI_Givers>() is not null || n.GetComponentInParent<OSMQuestGiver>() is not null) continue;
            float d = Playthrough.Flat(n.Transform.Position - from);
            if (d < bestD) { best = n; bestD = d; }
        }
        return best;
    }

    /// <summary>On foot: runs at the nearest passer-by, turning the view on him, and hits with F until he falls; again until the mission ends.</summary>
    private static void Fight(Playthrough p, double seconds)
    {
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        while (Running && p.World.Clock.UnscaledTimeAsDouble < end)
        {
            var me = p.Player ?? p.Fail<Transform>("no player to fight with");
            var target = NearestPasserBy(me.Position, 120f);
            if (target is null) { p.Jump(1); continue; }
            var life = target.GetComponent<HealScr>()!;
            int frame = 0;
            double giveUp = p.World.Clock.UnscaledTimeAsDouble + 25;
            while (life.isLived && Running && p.World.Clock.UnscaledTimeAsDouble < giveUp)
            {
                var at = target.Transform.Position;
                float d = p.Player is { } pl ? Playthrough.Flat(at - pl.Position) : 0f;
                bool hit = d < 1.6f && frame++ % 20 < 2;
                p.SteerFrame(at, () =>
                {
                    Input.SetKey(KeyCode.W, d >= 1.3f);
                    Input.SetKey(KeyCode.LeftShift, d >= 4f);
                    Input.SetKey(KeyCode.F, hit);
                });
            }
            p.LetGoOfLook(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.F, false); });
        }
    }

    /// <summary>In the nearest car: drives at the nearest passer-by until he falls; again until the mission ends.</summary>
    private static void Crush(Playthrough p, double seconds)
    {
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        while (Running && p.World.Clock.UnscaledTimeAsDouble < end)
        {
            if (Playthrough.Car is null)
            {
                var me = p.Player ?? p.Fail<Transform>("no player");
                GetIn(p, NearestCar(me.Position, 200f) ?? p.Fail<VechInfN>("no car to crush people with"));
            }
            var car = Playthrough.Car!;
            var target = NearestPasserBy(car.Transform.Position, 150f);
            if (target is null) { p.Jump(1); continue; }
            var life = target.GetComponent<HealScr>()!;
            p.DriveTo(target.Transform.Position, 6, 0.5f, 14f, () => !life.isLived || !Running);
        }
    }

    /// <summary>The car kinds: walk to the mission car, get in with E, and drive to each goal the mission lights.</summary>
    private static void DriveCarMission(Playthrough p, OSMCarMission m, double seconds)
    {
        var car = m.curVeh ?? p.Fail<VechInfN>("the car mission has no car");
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        // a mission car far off is reached in the nearest car, as a player would
        if (p.Player is { } me && Playthrough.Flat(car.Transform.Position - me.Position) > 60f && NearestCar(me.Position, 40f, car) is { } ride)
        {
            GetIn(p, ride);
            p.DrivePath(car.Transform.Position, 90, 8f, topSpeed: 14f);
            p.Brake();
            GetOut(p);
        }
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

    /// <summary>The nearest whole car within reach that stands still, other than <paramref name="not"/>.</summary>
    public static VechInfN? NearestCar(Vector3 from, float within, VechInfN? not = null)
    {
        VechInfN? best = null;
        float bestD = within;
        foreach (var v in SceneObject.FindObjectsOfType<AboutCar>())
        {
            if (v == not || !v.SceneObject.ActiveInHierarchy || v.LifeControl.IsAlive() && v.LifeControl!.IsExplode) continue;
            if (MathF.Abs(Playthrough.SpeedOf(v)) > 0.5f) continue;
            float d = Playthrough.Flat(v.Transform.Position - from);
            if (d < bestD) { best = v; bestD = d; }
        }
        return best;
    }

    /// <summary>Gets out of the car with E.</summary>
    public static void GetOut(Playthrough p)
    {
        for (int i = 0; i < 3 && Playthrough.Car is not null; i++)
        {
            p.Key(KeyCode.E);
            p.WaitFor(() => Playthrough.Car is null, 4);
        }
        if (Playthrough.Car is not null) p.Fail("E in the car did not put the player out");
        p.Jump(0.5);
    }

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
