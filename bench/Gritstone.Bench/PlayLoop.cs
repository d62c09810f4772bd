using System.Numerics;
using Engine;
using Game;
using UserDialogMessage;

namespace Gritstone.Bench;

/// <summary>
/// A scripted player on the game scene in the city, looping for as long as it is stepped: walks into a mission giver,
/// taps Accept, plays the side mission a while (a car mission in its car, steering at the goal with the keys; the others
/// on foot) and ends it by turns by dying (the desktop's K) or by the time running out; between missions it
/// takes a car from the traffic (E), drives it and leaves it, and now and then dies on foot. Deaths are answered in
/// turn with Continue and Restart. Giver cooldowns are passed by moving the wall clock it was given; a street offer that
/// failed and that the script does not play to its end is drawn anew by restarting the city from the map.
/// Input goes through the game's seams: keys, fingers on the HUD, the camera rig's turn and the dialogs' buttons;
/// the player is set down near a giver or a car as a player who walked there would stand.
/// </summary>
internal sealed class PlayLoop
{
    private const int StreetGiver = 0, CourierGiver = 1;

    private readonly HeadlessHost host;
    private readonly World world;
    private readonly SteppedWallClock wall;
    private readonly Random rnd;
    private readonly IEnumerator<int> script;
    private int endings, answers;

    private OSMTypeMission? lastFailed;
    public int Reloads, Adverts;
    public int Cycles, Offers, Accepted, Completed, Failed, Cancelled, Deaths, Continues, Restarts, Thefts, CarMissions, Misses;
    /// <summary>What the script meant to do and could not, by reason.</summary>
    public readonly SortedDictionary<string, int> MissedBy = new(StringComparer.Ordinal);
    public readonly Dictionary<OSMTypeMission, int> Kinds = [];
    /// <summary>The missions played to their completion, by kind.</summary>
    public readonly Dictionary<OSMTypeMission, int> CompletedKinds = [];
    public string Step { get; private set; } = "start";

    public PlayLoop(HeadlessHost host, SteppedWallClock wall, int seed)
    {
        this.host = host;
        world = host.World;
        this.wall = wall;
        rnd = new Random(seed);
        script = Script().GetEnumerator();
    }

    /// <summary>One frame of play: the script sets this frame's input, then the game runs it.</summary>
    public void Frame()
    {
        Input.BeginFrame();
        AnswerDialog();
        script.MoveNext();
        host.Frame();
    }

    // GRITSTONE_PLAY_TRACE=1 prints what the script could not do, where.
    private static readonly bool Trace = Environment.GetEnvironmentVariable("GRITSTONE_PLAY_TRACE") == "1";

    private void Miss(string why)
    {
        Misses++;
        MissedBy[why] = MissedBy.GetValueOrDefault(why) + 1;
        if (Trace) Console.WriteLine($"play: t={Clock.UnscaledTime:0.0} missed: {why} at {Player.Position} step={Step}");
    }

    private static Transform Player => PlScrN.Info!.TF;

    private IEnumerable<int> Script()
    {
        while (true)
        {
            Cycles++;
            if (Trace) Console.WriteLine($"play: cycle {Cycles} t={Clock.UnscaledTime:0.0} alive={Alive} incar={InCar} running={Running} at={Player.Position} active={PlScrN.Info!.GO.ActiveInHierarchy} lived={PlScrN.Info.LifeControl?.isLived}");
            foreach (var f in SideMission(Cycles % 2 == 0 ? StreetGiver : CourierGiver)) yield return f;
            // A giver holds the offer that failed: the street giver's kinds the script does not play to their end
            // would come back for ever. The city is started again from the map's settings tab, which draws anew.
            if (lastFailed is { } kind && kind is not (OSMTypeMission.StealingCars or OSMTypeMission.Courier) && Cycles % 4 == 0)
                foreach (var f in Reload()) yield return f;
            foreach (var f in Idle(1)) yield return f;
            if (Cycles % 2 == 1) foreach (var f in StealCar()) yield return f;
            if (Cycles % 5 == 0) foreach (var f in DieOnFoot()) yield return f;
        }
    }

    /// <summary>
    /// The death dialog's buttons: Continue (the video, answered at once) and Restart by turns; an advert (the one a
    /// restart of the city brings, which holds the game) is closed once it lets the player go.
    /// </summary>
    private void AnswerDialog()
    {
        if (world.Services.Get<IAdHost>() is DesktopAdHost { Covering: true, SecondsLeft: <= 0f } ads && ads.View is { } ad && ad.CloseButton.SceneObject.ActiveInHierarchy)
        {
            ads.Close();
            Adverts++;
        }
        var dialog = ControllerUserDialogMessage.I;
        if (!dialog.IsAlive() || dialog!.UIUserDialogMessagePanel is not { } view || !view.IsAlive() || !view.SceneObject.ActiveSelf) return;
        bool cont = answers++ % 2 == 0;
        view.OnClickButtonsExtraHelp(cont ? 1 : 0, false);
        if (cont) Continues++; else Restarts++;
    }

    private static IEnumerable<int> Idle(double seconds)
    {
        for (int i = 0; i < seconds * 60; i++) yield return 0;
    }

    /// <summary>Walks about with W, turning the camera to a new heading now and then.</summary>
    private IEnumerable<int> Roam(double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (i % 90 == 0) Turn();
            Input.SetKey(KeyCode.W, Alive && !InCar);
            yield return 0;
        }
        Input.SetKey(KeyCode.W, false);
    }

    private void Turn()
    {
        if (FreeLookCam.I.IsAlive()) FreeLookCam.I!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rnd.NextDouble() * Math.PI * 2));
    }

    private static IEnumerable<int> Until(Func<bool> done, double seconds, Action? feed = null)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            feed?.Invoke();
            yield return 0;
        }
    }

    private static IEnumerable<int> Press(KeyCode k)
    {
        Input.SetKey(k, true);
        yield return 0;
        Input.SetKey(k, false);
        yield return 0;
        yield return 0;
    }

    /// <summary>A tap of a finger on an element of the interface.</summary>
    private static IEnumerable<int> Tap(Transform element)
    {
        Canvas.LayoutAll();
        var c = ((RectTransform)element).WorldRect.Center;
        Input.SetFinger(0, c);
        yield return 0;
        Input.ReleaseFinger(0);
        yield return 0;
        yield return 0;
    }

    private static bool Alive => PlScrN.Info.IsAlive() && PlScrN.Info!.LifeControl is { isLived: true } && PlScrN.Info.GO.ActiveInHierarchy;
    private static bool Running => QuestKosiliCtrl.I.IsAlive() && QuestKosiliCtrl.I!.haveMission;
    private static bool InCar => PlCtrl.I.IsAlive() && PlCtrl.I!.CarControl.IsPlayerControlled;

    private static void Face(Vector3 target)
    {
        var to = target - Player.Position;
        to.Y = 0;
        if (to.LengthSquared() > 0.01f && FreeLookCam.I.IsAlive())
            FreeLookCam.I!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
    }

    private static void SetDown(Vector3 at, Vector3 facing) =>
        Player.SetPositionAndRotation(new Vector3(at.X, Player.Position.Y, at.Z), MathX.LookRotation(Flat(facing), Vector3.UnitY));

    private static Vector3 Flat(Vector3 v) => v.X * v.X + v.Z * v.Z < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    private IEnumerable<int> SideMission(int id)
    {
        Step = "giver " + id;
        foreach (var f in Until(() => Alive && !InCar, 10)) yield return f;
        var giver = SceneObject.FindObjectsOfType<OSMQuestGiver>().FirstOrDefault(g => g.Info.ID == id);
        if (giver is null || !Alive) { Miss("no giver"); yield break; }
        if (giver.Info.State == OSMQuestGiverState.Wait)
        {
            // The player comes back when the giver's cooldown is over.
            wall.Advance(giver.Info.CooldownLeft(wall.UtcNow) + TimeSpan.FromSeconds(2));
            foreach (var f in Until(() => giver.Info.State == OSMQuestGiverState.Ready, 3)) yield return f;
        }
        if (giver.Info.State != OSMQuestGiverState.Ready) { Miss("giver " + giver.Info.State); yield break; }
        var panel = SceneObject.FindObjectsOfType<OSMQuestGiverUI>().Single();
        var g = giver.Transform.Position;
        SetDown(g + Flat(giver.Transform.Forward) * 7f, -giver.Transform.Forward);
        yield return 0;
        foreach (var f in Until(() => panel.IsOpen, 8, () => { Face(g); Input.SetKey(KeyCode.W, true); })) yield return f;
        Input.SetKey(KeyCode.W, false);
        if (!panel.IsOpen)
        {
            if (Trace) Console.WriteLine($"play: giver at {g} me at {Player.Position} state={giver.Info.State} texts " + string.Join(" | ", SceneObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content.Trim()).Where(c => c.Length > 0).Take(30)));
            Miss("offer not open");
            yield break;
        }
        Offers++;
        foreach (var f in Idle(0.5 + rnd.NextDouble())) yield return f;
        var accept = MyHelper.FindChild(panel.Transform, "Accept");
        if (accept is null || !accept.SceneObject.ActiveInHierarchy) { Miss("no accept button"); yield break; }
        foreach (var f in Tap(accept)) yield return f;
        foreach (var f in Until(() => Running, 2)) yield return f;
        if (!Running || OSMMissionControl.mission is not { } mission) { Miss("mission did not start"); yield break; }
        Accepted++;
        var kind = mission.Info.TypeMission;
        lastFailed = null;
        Action done = () => { Completed++; CompletedKinds[kind] = CompletedKinds.GetValueOrDefault(kind) + 1; }, failed = () => { Failed++; lastFailed = kind; }, cancelled = () => Cancelled++;
        Action<OSMMissionInfo> complete = _ => done();
        OSMMissionControl.MissionComplete += complete;
        OSMMissionControl.MissionFail += failed;
        OSMMissionControl.MissionCancel += cancelled;
        foreach (var f in PlayMission(mission)) yield return f;
        if (Running)
        {
            // An ending that did not take: the mission is left by dying.
            Miss("mission still running");
            foreach (var f in LeaveCar()) yield return f;
            foreach (var f in DieOnFoot()) yield return f;
        }
        OSMMissionControl.MissionComplete -= complete;
        OSMMissionControl.MissionFail -= failed;
        OSMMissionControl.MissionCancel -= cancelled;
    }

    private IEnumerable<int> PlayMission(OneShotMission mission)
    {
        Kinds[mission.Info.TypeMission] = Kinds.GetValueOrDefault(mission.Info.TypeMission) + 1;
        Step = "mission " + mission.Info.TypeMission;
        if (mission is OSMCarMission car)
        {
            CarMissions++;
            foreach (var f in MissionDrive(car)) yield return f;
        }
        else foreach (var f in Roam(10 + rnd.Next(10))) yield return f;
        if (!Running) yield break;
        switch (endings++ % 2)
        {
            case 0:
                foreach (var f in LeaveCar()) yield return f;
                foreach (var f in DieOnFoot()) yield return f;
                break;
            default:
                // Waits the mission's time out; one with no clock is left by dying.
                Step = "time out " + mission.Info.TypeMission;
                foreach (var f in Until(() => !Running, Math.Min(300, mission.Info.CurrentTimer.TotalSeconds + 2), () => { if (rnd.Next(90) == 0) Turn(); Input.SetKey(KeyCode.W, Alive && !InCar); })) yield return f;
                Input.SetKey(KeyCode.W, false);
                if (Running)
                {
                    foreach (var f in LeaveCar()) yield return f;
                    foreach (var f in DieOnFoot()) yield return f;
                }
                break;
        }
        foreach (var f in LeaveCar()) yield return f;
    }

    /// <summary>Into the mission's car by its door and E, then toward the goal with W, A and D for up to a minute.</summary>
    private IEnumerable<int> MissionDrive(OSMCarMission mission)
    {
        if (!mission.curVeh.IsAlive()) yield break;
        var car = (AboutCar)mission.curVeh!;
        foreach (var f in GetInto(car)) yield return f;
        if (!InCar) yield break;
        Step = "drive " + mission.Info.TypeMission;
        // The theft's drive across town is not what the soak is after: the car is set down on the street short of
        // the delivery zone, as a player who drove there would stand, and driven in.
        if (mission is OSMMissionCarSteal && WaypointsCars.I.IsAlive() && WaypointsCars.I!.MainCheckPoint.IsAlive()
            && ShortOf(WaypointsCars.I.MainCheckPoint!.Transform.Position) is { } near)
        {
            var zone = WaypointsCars.I.MainCheckPoint!.Transform.Position;
            car.TF.SetPositionAndRotation(near + new Vector3(0, 0.3f, 0), MathX.LookRotation(Flat(zone - near), Vector3.UnitY));
            if (car.RB.IsAlive()) { car.RB!.Velocity = Vector3.Zero; car.RB.AngularVelocity = Vector3.Zero; }
            yield return 0;
        }
        for (int i = 0; i < 60 * 60 && Running && InCar && car.IsAlive(); i++)
        {
            Vector3? goal = mission is OSMMissionCheckPoints && CheckpointsCars.I.IsAlive() ? CheckpointsCars.I!.GetCurrentCheckpoint()?.Position
                : WaypointsCars.I.IsAlive() && WaypointsCars.I!.MainCheckPoint.IsAlive() ? WaypointsCars.I.MainCheckPoint!.Transform.Position : null;
            if (goal is null) break;
            var to = goal.Value - car.TF.Position;
            to.Y = 0;
            float side = to.LengthSquared() > 0.01f ? Vector3.Dot(Vector3.Normalize(to), car.TF.Right) : 0f;
            bool fast = car.Controller.IsAlive() && car.Controller!.speed > 45f;
            Input.SetKey(KeyCode.W, !fast);
            Input.SetKey(KeyCode.D, side > 0.05f);
            Input.SetKey(KeyCode.A, side < -0.05f);
            yield return 0;
        }
        Input.SetKey(KeyCode.W, false);
        Input.SetKey(KeyCode.A, false);
        Input.SetKey(KeyCode.D, false);
    }

    /// <summary>A point of the traffic lanes 20 to 35 m from a place, the nearest to 25 m; null with no lanes there.</summary>
    private static Vector3? ShortOf(Vector3 place)
    {
        if (!TSmngrN.Instance.IsAlive()) return null;
        Vector3? best = null;
        float bestOff = float.MaxValue;
        foreach (var lane in TSmngrN.Instance!.lanes)
            foreach (var pt in lane.points)
            {
                var d = pt.point - place;
                float off = MathF.Abs(MathF.Sqrt(d.X * d.X + d.Z * d.Z) - 25f);
                if (off < 10f && off < bestOff) { best = pt.point; bestOff = off; }
            }
        return best;
    }

    private IEnumerable<int> GetInto(AboutCar car)
    {
        // Set down a few steps off its side, then walks up to it until the car button shows.
        SetDown(car.TF.Position - car.TF.Right * 4f, car.TF.Right);
        yield return 0;
        // The car button shows for the car the player stands by (the search runs twice a second).
        bool Offered() => UIGamePanel.I!.CEB!.SceneObject.ActiveSelf && PlScrN.Info!.GetCarControl is { } g && g.targetVeh == car;
        foreach (var f in Until(Offered, 4, () => { if (car.IsAlive()) Face(car.TF.Position); Input.SetKey(KeyCode.W, true); })) yield return f;
        Input.SetKey(KeyCode.W, false);
        if (!Offered())
        {
            if (Trace) Console.WriteLine($"play: car {car.GO.Name} at {car.TF.Position} d={Vector3.Distance(car.TF.Position, Player.Position):0.0} offered={PlScrN.Info!.GetCarControl?.targetVeh?.SceneObject.Name}");
            Miss("no car button");
            yield break;
        }
        foreach (var f in Press(KeyCode.E)) yield return f;
        foreach (var f in Until(() => InCar, 6)) yield return f;
        if (!InCar)
        {
            var g = PlScrN.Info!.GetCarControl;
            if (Trace) Console.WriteLine($"play: not in: mode={g?.Mode} offered={g?.targetVeh?.SceneObject.Name} car={car.GO.Name} d={Vector3.Distance(car.TF.Position, Player.Position):0.0}");
            Miss("did not get in");
        }
    }

    /// <summary>Brakes with S to a stand, then E.</summary>
    private IEnumerable<int> LeaveCar()
    {
        if (!InCar) yield break;
        Step = "leave car";
        var car = PlCtrl.I!.CarControl.GetVehicle() as AboutCar;
        foreach (var f in Until(() => !car.IsAlive() || !car!.Controller.IsAlive() || car.Controller!.speed < 1f, 6, () => Input.SetKey(KeyCode.S, true))) yield return f;
        Input.SetKey(KeyCode.S, false);
        yield return 0;
        foreach (var f in Press(KeyCode.E)) yield return f;
        foreach (var f in Until(() => !InCar, 3)) yield return f;
    }

    /// <summary>The big map's settings tab, its reload button, then the city built again.</summary>
    private IEnumerable<int> Reload()
    {
        Step = "reload";
        if (!Alive || InCar) yield break;
        // the mission's result panel goes first
        foreach (var f in Idle(5)) yield return f;
        var city = world.Scenes.Active;
        foreach (var f in Press(KeyCode.M)) yield return f;
        string settings = GameText.Get("map.tab.settings"), reload = GameText.Get("settings.reload");
        for (int i = 0; i < 3 && Shown(reload) is null; i++)
        {
            foreach (var f in TapText(settings, 3)) yield return f;
            foreach (var f in Idle(0.25)) yield return f;
        }
        foreach (var f in TapText(reload, 2)) yield return f;
        foreach (var f in Until(() => world.Scenes.Active != city && PlCtrl.I.IsAlive() && PlScrN.Info.IsAlive() && GameController.Instance.IsAlive(), 60)) yield return f;
        if (world.Scenes.Active == city)
        {
            Miss("no reload");
            foreach (var f in Press(KeyCode.M)) yield return f;
            yield break;
        }
        Reloads++;
        foreach (var f in Idle(1)) yield return f;
    }

    /// <summary>Waits for a text of the interface a tap at its middle reaches (the topmost) and taps it.</summary>
    private IEnumerable<int> TapText(string content, double seconds)
    {
        foreach (var f in Until(() => Shown(content) is not null, seconds)) yield return f;
        if (Shown(content) is not { } text)
        {
            if (Trace) Console.WriteLine("play: texts " + string.Join(" | ", SceneObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content.Trim()).Where(c => c.Length > 0).Take(40)));
            Miss("no \"" + content + "\"");
            yield break;
        }
        foreach (var f in Tap(text.Transform)) yield return f;
    }

    private static bool Within(Transform inner, Transform outer)
    {
        for (var t = inner; t is not null; t = t.Parent)
            if (t == outer) return true;
        return false;
    }

    private static Text? Shown(string content)
    {
        Canvas.LayoutAll();
        Text? found = null;
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.IsActiveAndEnabled || t.Content.Trim() != content || t.Canvas is not { IsScreenSpace: true } c) continue;
            var centre = ((RectTransform)t.Transform).WorldRect.Center;
            if (t.Color.A <= 0 || centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height) continue;
            var top = EventSystem.RaycastTop(centre);
            if (top is not null && !Within(top.Transform, t.Transform) && !Within(t.Transform, top.Transform)) continue;
            if (found is null || c.SortingOrder >= found.Canvas!.SortingOrder) found = t;
        }
        return found;
    }

    private IEnumerable<int> DieOnFoot()
    {
        if (!Alive) yield break;
        Step = "die";
        foreach (var f in Press(KeyCode.K)) yield return f;
        if (!Alive) Deaths++;
        // Until the dialog's answer has brought the player back.
        foreach (var f in Until(() => Alive, 20)) yield return f;
    }

    /// <summary>A car of the traffic: stands at its door, E, drives a few seconds, brakes and gets out.</summary>
    private IEnumerable<int> StealCar()
    {
        Step = "steal";
        if (!Alive || InCar || !TStraffSpawnItN.I.IsAlive()) yield break;
        var me = Player.Position;
        // The nearest car standing (at a light, behind another), else the nearest.
        var car = TStraffSpawnItN.I!.ActiveObjs.Where(c => c.IsAlive() && c.GO.ActiveSelf)
            .OrderBy(c => c.Controller.IsAlive() && c.Controller!.speed < 3f ? 0 : 1).ThenBy(c => Vector3.DistanceSquared(c.TF.Position, me)).FirstOrDefault();
        if (car is null) { Miss("no traffic car"); yield break; }
        foreach (var f in GetInto(car)) yield return f;
        if (!InCar) yield break;
        Thefts++;
        Step = "joyride";
        bool left = rnd.Next(2) == 0;
        for (int i = 0; i < 8 * 60 && InCar; i++)
        {
            Input.SetKey(KeyCode.W, true);
            if (i % 120 == 0) left = rnd.Next(2) == 0;
            Input.SetKey(left ? KeyCode.A : KeyCode.D, i % 120 < 30);
            Input.SetKey(left ? KeyCode.D : KeyCode.A, false);
            yield return 0;
        }
        Input.SetKey(KeyCode.W, false);
        Input.SetKey(KeyCode.A, false);
        Input.SetKey(KeyCode.D, false);
        foreach (var f in LeaveCar()) yield return f;
    }
}

/// <summary>A wall clock that runs with the world's unscaled time from a fixed moment, moved on by the script to pass cooldowns.</summary>
internal sealed class SteppedWallClock(DateTime start) : IWallClock
{
    private TimeSpan ahead;
    public DateTime Now => UtcNow;
    public DateTime UtcNow => start.AddSeconds(Clock.UnscaledTime) + ahead;
    public void Advance(TimeSpan by) { if (by > TimeSpan.Zero) ahead += by; }
}
