using System.Numerics;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The side missions as a player plays them: walk into a giver's ring, accept the offer, play it with the keys and
/// the mouse, and pass the giver's cooldown by moving the wall clock on and starting the city again from the map's
/// settings tab, which reads the givers' timers anew and draws new offers.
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

    /// <summary>
    /// As story mission 1's end leaves the save: the rifle held, its rounds to come with the next start of the city.
    /// </summary>
    public static void ArmAsAfterStory(string folder)
    {
        var store = new SqlitePreferenceStore(folder);
        var kinds = Enumerable.Range(0, (int)WeaponsKinds.LAST).ToList();
        store.SetString("OpenWeapons", StaticData.FuncSave(kinds.ToDictionary(id => id, id => id == (int)WeaponsKinds.RifleM16 ? 1 : 0)));
        store.SetString("CountAmmoWeapons", StaticData.FuncSave(kinds.ToDictionary(id => id, _ => 0)));
        store.Save();
    }

    /// <summary>
    /// One kind played to its completion: the giver that offers it is walked into until he draws it (the city
    /// restarted from the map's settings tab for a new draw, up to <paramref name="draws"/> times), and a failed try
    /// is taken up again.
    /// </summary>
    public static void PlayKind(Playthrough p, OSMTypeMission kind, int draws = 12)
    {
        int id = MissionBuilder.GiverKinds.Select((k, i) => (k, i)).First(g => g.k.Contains(kind)).i;
        var seen = new List<string>();
        for (int draw = 0; draw < draws; draw++)
        {
            if (draw > 0) Restart(p);
            var offer = WalkIntoGiver(p, id);
            if (offer != kind)
            {
                seen.Add(offer?.ToString() ?? "cooling");
                PassUp(p, offer);
                continue;
            }
            for (int attempt = 0; attempt < 3; attempt++)
            {
                if (attempt > 0 && WalkIntoGiver(p, id) is null) p.Fail($"giver {id} cools after a failed {kind} mission");
                Accept(p);
                if (TryPlayRunning(p, 300, out var why)) return;
                seen.Add($"{kind}: {why}");
                BackOnFeet(p);
            }
            p.Fail($"the {kind} mission was not completed in three tries ({string.Join("; ", seen)})");
        }
        p.Fail($"giver {id} did not offer {kind} in {draws} draws ({string.Join(", ", seen)})");
    }

    /// <summary>Out of a car and on his feet again after a death, the mission's result panel gone.</summary>
    public static void BackOnFeet(Playthrough p)
    {
        p.UntilJumping("the player is on his feet again", () => p.Player is not null && PlScrN.Info!.LifeControl is { isLived: true } && PlScrN.Info.GO.ActiveInHierarchy, 40);
        if (Playthrough.Car is not null)
        {
            new Driving(p).Brake();
            GetOut(p);
        }
        p.Jump(2);
    }

    /// <summary>The wall clock moved past the givers' cooldowns and the city started again: the givers draw anew.</summary>
    public static void Restart(Playthrough p)
    {
        BackOnFeet(p);
        p.MoveWallClock(TimeSpan.FromSeconds(MissionBuilder.GiverCooldownSeconds + 1));
        Stages.RestartCity(p);
    }

    /// <summary>
    /// Every kind the givers offer, each played to its completion once. The givers draw their offers at random and
    /// hold a failed one: a kind played before is passed up with the panel's close button, and each round the wall
    /// clock is moved past the cooldowns and the city restarted from the map's settings tab, which draws new offers.
    /// </summary>
    public static void PlayEveryKind(Playthrough p, int rounds = 24)
    {
        var want = KindsOffered();
        var done = new HashSet<OSMTypeMission>();
        var tries = new List<string>();
        for (int round = 0; round < rounds && !want.All(done.Contains); round++)
        {
            if (round > 0) Restart(p);
            foreach (var (id, kinds) in MissionBuilder.GiverKinds.Select((k, i) => (i, k)))
            {
                if (kinds.All(done.Contains)) continue;
                var offer = WalkIntoGiver(p, id);
                if (offer is null || done.Contains(offer.Value))
                {
                    PassUp(p, offer);
                    continue;
                }
                Accept(p);
                double t0 = p.World.Clock.UnscaledTimeAsDouble;
                bool completed = TryPlayRunning(p, 300, out var why);
                tries.Add($"{offer}: {(completed ? "completed" : why)} in {p.World.Clock.UnscaledTimeAsDouble - t0:0} s");
                if (completed) done.Add(offer.Value);
                else BackOnFeet(p);
            }
        }
        if (!want.All(done.Contains))
            p.Fail($"kinds not completed: {string.Join(", ", want.Except(done))} (played: {string.Join("; ", tries)})");
    }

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

    /// <summary>Closes the giver's panel: an offer with its cancel button, the cooldown's with its close button.</summary>
    public static void PassUp(Playthrough p, OSMTypeMission? offer)
    {
        p.ClickTextId(offer is null ? "osm.offer.close" : "osm.offer.cancel");
        p.Until("the giver's panel closes", () => !SceneObject.FindObjectOfType<OSMQuestGiverUI>()!.IsOpen, 3);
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
                case OSMMissionKillingPeople: Ram(p, seconds); break;
                case OSMMissionRampage when PlCtrl.I!.ControlWeapon.AvailableWeapon(WeaponsKinds.RifleM16): Fight(p, seconds); break;
                case OSMMissionRampage: Ram(p, seconds); break;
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

    /// <summary>The rounds the player's rifle holds (none when he holds no rifle).</summary>
    public static int RifleRounds()
    {
        PropertiesWeapon? rifle = null;
        return PlCtrl.I!.ControlWeapon.Weapon is { } w && w.data.IsAlive() && w.data!.CheckAvailableWeapon(WeaponsSubTypes.RIFLES, ref rifle) && rifle is not null ? rifle.OverAllAmmo : 0;
    }

    /// <summary>The nearest living officer on foot within reach: the one who shoots back.</summary>
    public static CopNPC? NearestCop(Vector3 from, float within) =>
        SceneObject.FindObjectsOfType<CopNPC>()
            .Where(c => c.SceneObject.ActiveInHierarchy && c.GetComponent<HealScr>() is { isLived: true } && Playthrough.Flat(c.Transform.Position - from) < within)
            .MinBy(c => Playthrough.Flat(c.Transform.Position - from));

    /// <summary>
    /// The passer-by a car rams best: far enough ahead to reach speed on him, not far off the nose (one behind the car
    /// counts as much farther: the car must turn round first).
    /// </summary>
    public static NpcCtrlN? RamTarget(AboutCar car, float within)
    {
        NpcCtrlN? best = null;
        float bestScore = float.MaxValue;
        var at = car.TF.Position;
        foreach (var n in SceneObject.FindObjectsOfType<NpcCtrlN>())
        {
            if (!n.SceneObject.ActiveInHierarchy || n.GetComponent<HealScr>() is not { isLived: true }) continue;
            if (n.GetComponent<AI_Givers>() is not null || n.GetComponentInParent<OSMQuestGiver>() is not null) continue;
            var rel = n.Transform.Position - at;
            float d = Playthrough.Flat(rel);
            if (d > within) continue;
            float off = MathF.Abs(Driving.SignedAngle(car.TF.Forward, rel));
            float score = d + off * 0.8f + (d < 15f ? 60f : 0f);
            if (score < bestScore) { best = n; bestScore = score; }
        }
        return best;
    }

    /// <summary>
    /// On foot: with the rifle while it holds rounds (its key, then F held with the view on the nearest passer-by, the
    /// aim picking him; an officer close by first, as he shoots back), else with the fists at arm's length; again until
    /// the mission ends.
    /// </summary>
    private static void Fight(Playthrough p, double seconds)
    {
        bool gun = RifleRounds() > 0;
        if (gun) p.Key(KeyCode.Alpha4);
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        while (Running && p.World.Clock.UnscaledTimeAsDouble < end)
        {
            // the rounds spent, the fists again
            if (gun && RifleRounds() == 0)
            {
                gun = false;
                p.Key(KeyCode.Alpha1);
            }
            float reach = gun ? 30f : 1.6f;
            var me = p.Player ?? p.Fail<Transform>("no player to fight with");
            Component? target = gun ? NearestCop(me.Position, 20f) : null;
            target ??= NearestPasserBy(me.Position, 120f);
            if (target is null) { p.Jump(1); continue; }
            var life = target.GetComponent<HealScr>()!;
            int frame = 0;
            double giveUp = p.World.Clock.UnscaledTimeAsDouble + (gun ? 6 : 20);
            while (life.isLived && Running && p.World.Clock.UnscaledTimeAsDouble < giveUp)
            {
                var at = target.Transform.Position;
                float d = p.Player is { } pl ? Playthrough.Flat(at - pl.Position) : 0f;
                bool facing = p.Player is { } q && MathF.Abs(Playthrough.YawError(q.Position, at)) < 0.3f;
                bool hit = d < reach && facing && (gun || frame % 20 < 2);
                frame++;
                p.SteerFrame(at, () =>
                {
                    Input.SetKey(KeyCode.W, d >= reach * 0.8f);
                    Input.SetKey(KeyCode.LeftShift, d >= 4f);
                    Input.SetKey(KeyCode.F, hit);
                });
            }
            p.LetGoOfLook(() => { Input.SetKey(KeyCode.W, false); Input.SetKey(KeyCode.F, false); });
        }
    }

    /// <summary>The speed (km/h) a car runs a man down at: under about 70 he gets up again.</summary>
    public const float RamSpeed = 85f;

    /// <summary>
    /// In a car taken from the street: rams the nearest passer-by at speed, backing off whatever stops the car; again
    /// until the mission ends. Kills under the wheels, and the car's own knocks, count toward the rampage.
    /// </summary>
    private static void Ram(Playthrough p, double seconds)
    {
        var hands = new Driving(p);
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        while (Running && p.World.Clock.UnscaledTimeAsDouble < end)
        {
            if (!PlCtrl.I!.CarControl.IsPlayerControlled)
            {
                var me = p.Player ?? p.Fail<Transform>("no player");
                Board(p, hands, NearestCar(me.Position, 400f, standing: false) ?? p.Fail<AboutCar>("no car in the city to drive"));
                continue;
            }
            var car = Driving.MyCar;
            var target = RamTarget(car, 200f);
            if (target is null)
            {
                hands.Brake();
                p.Jump(1);
                continue;
            }
            var life = target.GetComponent<HealScr>()!;
            int still = 0, backing = 0, frame = 0;
            var mark = car.TF.Position;
            // along the streets until he is near enough ahead, then straight at him
            hands.TryDrive(() => target.Transform.Position, () => !life.isLived || !Running || !PlCtrl.I!.CarControl.IsPlayerControlled
                || Playthrough.Flat(target.Transform.Position - Driving.MyCar.TF.Position) < 35f
                && MathF.Abs(Driving.SignedAngle(Driving.MyCar.TF.Forward, target.Transform.Position - Driving.MyCar.TF.Position)) < 40f, 20);
            if (!life.isLived || !Running || !PlCtrl.I!.CarControl.IsPlayerControlled) continue;
            float closest = float.MaxValue;
            // a man missed is left for the next: the car has passed him by
            p.WaitFor(() => !life.isLived || !Running || !PlCtrl.I!.CarControl.IsPlayerControlled
                || Playthrough.Flat(target.Transform.Position - Driving.MyCar.TF.Position) > closest + 8f, 6, () =>
            {
                var c = Driving.MyCar;
                var at = target.Transform.Position;
                closest = MathF.Min(closest, Playthrough.Flat(at - c.TF.Position));
                if (backing > 0)
                {
                    float side = Driving.SignedAngle(c.TF.Forward, at - c.TF.Position);
                    bool back = --backing > 0;
                    foreach (var k in new[] { KeyCode.UpArrow, KeyCode.Space }) Input.SetKey(k, false);
                    Input.SetKey(KeyCode.DownArrow, back);
                    Input.SetKey(KeyCode.LeftArrow, back && side > 0f);
                    Input.SetKey(KeyCode.RightArrow, back && side < 0f);
                    mark = c.TF.Position;
                    return;
                }
                // against a wall, a post or a kerb: back off, the nose swinging toward him
                if (Playthrough.Flat(c.TF.Position - mark) > 2f) { mark = c.TF.Position; still = 0; }
                else if (++still > 60) { backing = 60; still = 0; }
                // full gas at him: a car slowed for the turn only knocks a man over
                float angle = Driving.SignedAngle(c.TF.Forward, at - c.TF.Position);
                bool steer = MathF.Abs(angle) > 3f && frame++ % 3 < Math.Clamp((int)(MathF.Abs(angle) / 10f), 1, 3);
                Input.SetKey(KeyCode.RightArrow, steer && angle > 0f);
                Input.SetKey(KeyCode.LeftArrow, steer && angle < 0f);
                Input.SetKey(KeyCode.DownArrow, false);
                Input.SetKey(KeyCode.Space, false);
                Input.SetKey(KeyCode.UpArrow, c.Controller!.speed < RamSpeed);
            });
            hands.ReleaseAll();
        }
        if (PlCtrl.I!.CarControl.IsPlayerControlled) hands.Brake();
    }

    /// <summary>
    /// The car kinds: to the mission car (in a car taken from the street when it is far), in it with the car key, and
    /// along the streets to each goal the mission lights.
    /// </summary>
    private static void DriveCarMission(Playthrough p, OSMCarMission m, double seconds)
    {
        var car = m.curVeh as AboutCar ?? p.Fail<AboutCar>("the car mission has no car");
        var hands = new Driving(p);
        double end = p.World.Clock.UnscaledTimeAsDouble + seconds;
        double Left() => end - p.World.Clock.UnscaledTimeAsDouble;
        // a car standing much nearer than the mission car takes the player to it
        if (p.Player is { } me && Playthrough.Flat(car.TF.Position - me.Position) > 80f
            && NearestCar(me.Position, 30f, not: car) is { } ride)
        {
            Board(p, hands, ride);
            hands.TryDrive(() => car.TF.Position, () => !Running || Playthrough.Flat(Driving.MyCar.TF.Position - car.TF.Position) < 12f, Math.Min(90, Left()));
            hands.Brake();
            GetOut(p);
        }
        if (Running) Board(p, hands, car);
        while (Running && Left() > 0)
        {
            if (!PlCtrl.I!.CarControl.IsPlayerCar(car)) { Board(p, hands, car); continue; }
            var goal = Goal(m) ?? p.Fail<Transform>("the car mission shows no goal");
            hands.TryDrive(() => goal.Position, () => !Running || Goal(m) != goal || !PlCtrl.I!.CarControl.IsPlayerCar(car), Math.Min(120, Left()));
        }
    }

    private static Transform? Goal(OSMCarMission m) => m switch
    {
        OSMMissionCheckPoints => CheckpointsCars.I is { } c && c.MainCheckPoint.IsAlive() ? c.MainCheckPoint!.Transform : null,
        _ => WaypointsCars.I is { } w && w.MainCheckPoint.IsAlive() ? w.MainCheckPoint!.Transform : null,
    };

    /// <summary>The nearest whole car within reach one may sit in (standing still, unless <paramref name="standing"/> is false), other than <paramref name="not"/>.</summary>
    public static AboutCar? NearestCar(Vector3 from, float within, VechInfN? not = null, bool standing = true)
    {
        AboutCar? best = null;
        float bestD = within;
        foreach (var v in SceneObject.FindObjectsOfType<AboutCar>())
        {
            if (v == not || !v.SceneObject.ActiveInHierarchy || v.LifeControl.IsAlive() && (v.LifeControl!.IsExplode || v.LifeControl.Life <= 0f)) continue;
            if (v.Details.IsAlive() && v.Details!.BlockSeat) continue;
            float speed = MathF.Abs(Playthrough.SpeedOf(v));
            if (standing && speed > 0.5f) continue;
            // a moving car runs away from a man on foot: it counts as farther
            float d = Playthrough.Flat(v.Transform.Position - from) + 3f * speed;
            if (d < bestD) { best = v; bestD = d; }
        }
        return best;
    }

    /// <summary>Runs to the car along the walkways, then up to its door and in with the car key.</summary>
    public static void Board(Playthrough p, Driving hands, AboutCar car)
    {
        bool mission = Running;
        bool Over() => mission && !Running;
        if (!p.WalkPath(car.TF.Position, 150, 5f, arrived: () => Over() || p.Player is { } me && Playthrough.Flat(me.Position - car.TF.Position) <= 5f))
            p.Fail($"walking to a car: still {(p.Player is { } me ? Playthrough.Flat(me.Position - car.TF.Position) : float.NaN):0.0} m away");
        // the mission's time may run out on the way, or at the door
        if (Over()) return;
        try { hands.GetIn(car); }
        catch (PlaythroughFailure) when (Over()) { }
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
