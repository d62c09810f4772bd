using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Playthrough;

/// <summary>
/// The scripted player's hands on the devices for getting about the city: a finger on the move stick to walk, the car
/// key to get in, the arrows and Space to drive along the streets as the traffic lanes lay them out. What they hold is
/// let go at the end of each action. One for a step; steps that need more of the hands build on it.
/// </summary>
public class Driving(Playthrough p)
{
    /// <summary>The finger that holds the move stick.</summary>
    public const int StickFinger = 3;

    private static readonly KeyCode[] HeldKeys =
        [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.F];

    protected Playthrough P { get; } = p;

    private bool stickDown;
    private float steerPhase;

    public static AboutCar MyCar => Me.GetCarControl!.curVeh as AboutCar ?? throw new InvalidOperationException($"the player is not in a car (at {MyPosition})");

    public void ReleaseAll()
    {
        bool finger = stickDown;
        P.Frame(() =>
        {
            foreach (var k in HeldKeys) Input.SetKey(k, false);
            if (finger) Input.ReleaseFinger(StickFinger);
        });
        stickDown = false;
    }

    /// <summary>A finger on the move stick pushed toward a point on the ground as the camera looks (full travel runs).</summary>
    public void StickToward(Vector3 target)
    {
        var j = MobileJoystick.I!;
        var c = j.RectOuterStick!.Position;
        var centre = new Vector2(c.X, c.Y);
        if (!stickDown)
        {
            Input.SetFinger(StickFinger, centre);
            stickDown = true;
            return;
        }
        var to = target - MyPosition;
        var fwd = Vector3.Transform(Vector3.UnitZ, FreeLookCam.I!.camTrans!.Rotation);
        fwd.Y = 0;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var dir = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        Input.SetFinger(StickFinger, dir.LengthSquared() < 1e-6f ? centre : centre + Vector2.Normalize(dir) * j.clampRadius);
    }

    public void WalkTo(string what, Func<Vector3> target, Func<bool> done, double seconds)
    {
        P.Until(what, done, seconds, () => StickToward(target()));
        ReleaseAll();
    }

    /// <summary>Walks up beside the car, lets the stick go and gets in with the car key.</summary>
    public void GetIn(AboutCar car)
    {
        var seat = Me.GetCarControl!;
        WalkTo("the player walks up to the car", () => car.TF.Position, () => seat.targetVeh == car && Playthrough.Flat(MyPosition - car.TF.Position) < 3.5f, 30);
        P.Key(KeyCode.E);
        P.Until("the player sits in the car", () => PlCtrl.I!.CarControl.IsPlayerCar(car), 8);
    }

    /// <summary>The nearest car of the street's traffic, walked up to and taken with the car key: the standing ones
    /// first (at a light, or braking for the man in the road), since a moving car runs away from a man on foot; with
    /// <paramref name="headingFor"/>, one whose nose points that way rather than one that has to turn round in the street.</summary>
    public void TakeACar(Vector3? headingFor = null)
    {
        var seat = Me.GetCarControl!;
        AboutCar? Nearest() => SceneObject.FindObjectsOfType<AboutCar>()
            .Where(c => c.SceneObject.ActiveInHierarchy && c.AI is TScarsAITraff && c.Details.IsAlive() && !c.Details!.BlockSeat
                && c.LifeControl.IsAlive() && c.LifeControl!.Life > 0f)
            .MinBy(c => Playthrough.Flat(c.TF.Position - MyPosition) + 3f * MathF.Abs(c.Controller.IsAlive() ? c.Controller!.speed : 0f)
                + (headingFor is { } to && !InTheStreetToward(c, to) ? 40f : 0f));
        for (int f = 0; f < 90 * 60 && !PlCtrl.I!.CarControl.IsPlayerControlled; f++)
        {
            if (seat.targetVeh.IsAlive() && Playthrough.Flat(seat.targetVeh!.TF.Position - MyPosition) < 3.5f)
            {
                // The stick let go (a held stick takes the key for a walk), the car key pressed: the player walks
                // to the door and gets in, or the car drives off.
                ReleaseAll();
                P.Key(KeyCode.E);
                for (int w = 0; w < 360 && seat.Mode == VisualGetInCar.GetVehicleMode.Seat; w++) P.Frame();
                continue;
            }
            var car = Nearest();
            P.Frame(() => { if (car is not null) StickToward(car.TF.Position); });
        }
        ReleaseAll();
        if (!PlCtrl.I!.CarControl.IsPlayerControlled) P.Fail("no car taken from the street within 90 s");
    }

    /// <summary>On a lane (not parked in a lot beside the street) with its nose toward the point.</summary>
    private static bool InTheStreetToward(AboutCar c, Vector3 to) =>
        Vector3.Dot(c.TF.Forward, to - c.TF.Position) > 0f && RoadGraph.Of(TSmngrN.Instance!).OffRoad(c.TF.Position) < 2.5f;

    public void Brake()
    {
        ReleaseAll();
        for (int f = 0; f < 360 && (f < 20 || MyCar.Controller!.speed > 0.5f); f++) P.Frame(() => Input.SetKey(KeyCode.Space, true));
        ReleaseAll();
    }

    /// <summary>The arrows for one frame of driving at a point: steer toward it, gas up to a speed, brake above it.</summary>
    public void SteerAt(AboutCar car, Vector3 aim, float cruise)
    {
        float angle = SignedAngle(car.TF.Forward, aim - car.TF.Position);
        float speed = car.Controller!.speed;
        float limit = MathF.Abs(angle) > 30f ? MathF.Min(cruise, 25f) : cruise;
        // The wheels turn fast: the key is held on a share of the frames that grows with the angle.
        steerPhase += Math.Clamp(MathF.Abs(angle) / 25f, 0f, 1f);
        bool steer = MathF.Abs(angle) > 2f && steerPhase >= 1f;
        if (steer) steerPhase -= 1f;
        Input.SetKey(KeyCode.RightArrow, steer && angle > 0f);
        Input.SetKey(KeyCode.LeftArrow, steer && angle < 0f);
        Input.SetKey(KeyCode.DownArrow, false);
        Input.SetKey(KeyCode.UpArrow, speed < limit);
        Input.SetKey(KeyCode.Space, speed > limit + 4f);
    }

    /// <summary>Another car in the way ahead: how far, whether it comes the other way, and the point beside it to
    /// pass it by (on the side with road under it, the far side from it when both have).</summary>
    private static (float Ahead, bool Oncoming, Vector3 By)? Blocker(AboutCar car)
    {
        var me = car.TF.Position;
        var fwd = Vector3.Normalize(new Vector3(car.TF.Forward.X, 0, car.TF.Forward.Z));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        AboutCar? block = null;
        float nearest = float.MaxValue;
        bool oncoming = false;
        foreach (var o in SceneObject.FindObjectsOfType<AboutCar>())
        {
            if (o == car || !o.SceneObject.ActiveInHierarchy) continue;
            var rel = o.TF.Position - me;
            float ahead = Vector3.Dot(rel, fwd), side = Vector3.Dot(rel, right);
            bool coming = o.RB.IsAlive() && -Vector3.Dot(o.RB!.Velocity, fwd) > 2f;
            if (ahead < 1f || ahead > (coming ? 30f : 14f) || MathF.Abs(side) > (coming ? 3.2f : 2.6f) || ahead > nearest) continue;
            nearest = ahead;
            block = o;
            oncoming = coming;
        }
        if (block is null) return null;
        var roads = RoadGraph.Of(TSmngrN.Instance!);
        float s = Vector3.Dot(block.TF.Position - me, right);
        var away = block.TF.Position + fwd * 2f + right * (s > 0f ? -3.6f : 3.6f);
        var near = block.TF.Position + fwd * 2f + right * (s > 0f ? 3.6f : -3.6f);
        var by = roads.OffRoad(away) <= 2.5f || roads.OffRoad(away) <= roads.OffRoad(near) ? away : near;
        return (nearest, oncoming, by);
    }

    /// <summary>
    /// Drives the player's car along the streets toward a point (planned again when the point moves) until
    /// <paramref name="done"/> holds: slower into bends and near the end; behind a standing car it waits a few
    /// seconds, then passes it; it slows and keeps aside for a car coming the other way; stuck on anything else
    /// it backs off, the wheels turned so that the nose swings toward the way. With <paramref name="turnRound"/>, where the
    /// way lies behind the slow car, it turns round in the street, forward and back, rather than in a wide loop.
    /// </summary>
    public void Drive(string where, Func<Vector3> target, Func<bool> done, double seconds, bool turnRound = false)
    {
        if (!TryDrive(target, done, seconds, turnRound)) P.Fail($"the car is driven to {where}: not within {seconds:0.##} s");
    }

    /// <summary>As <see cref="Drive"/>; says whether <paramref name="done"/> came in time instead of failing the step.</summary>
    public bool TryDrive(Func<Vector3> target, Func<bool> done, double seconds, bool turnRound = false)
    {
        var goal = target();
        var way = RoadGraph.Of(TSmngrN.Instance!).Way(MyCar.TF.Position, MyCar.TF.Forward, goal);
        int i = 0, still = 0, backing = 0, waiting = 0, passing = 0, turning = 0, turnFrames = 0;
        bool turnRight = false;
        var passAt = Vector3.Zero;
        var mark = MyCar.TF.Position;
        var turnMark = mark;
        bool came = P.WaitFor(done, seconds, () =>
        {
            var car = MyCar;
            var me = car.TF.Position;
            if (Playthrough.Flat(target() - goal) > 10f)
            {
                goal = target();
                way = RoadGraph.Of(TSmngrN.Instance!).Way(me, car.TF.Forward, goal);
                i = 0;
            }
            while (i < way.Count - 1 && Playthrough.Flat(way[i] - me) < 6f) i++;
            while (i < way.Count - 1 && Playthrough.Flat(way[i + 1] - me) < Playthrough.Flat(way[i] - me)) i++;
            if (backing > 0)
            {
                backing--;
                float side = SignedAngle(car.TF.Forward, way[i] - me);
                bool back = backing > 0;
                Input.SetKey(KeyCode.UpArrow, false);
                Input.SetKey(KeyCode.Space, false);
                Input.SetKey(KeyCode.DownArrow, back);
                Input.SetKey(KeyCode.LeftArrow, back && side > 0f);
                Input.SetKey(KeyCode.RightArrow, back && side < 0f);
                mark = me;
                return;
            }
            float toWay = SignedAngle(car.TF.Forward, way[i] - me);
            if (turnRound && turning == 0 && passing == 0 && MathF.Abs(toWay) > 110f && car.Controller!.speed < 20f)
            {
                // The way lies behind: turn round in the street toward the side with more road.
                var r = Vector3.Normalize(new Vector3(car.TF.Forward.Z, 0, -car.TF.Forward.X));
                var roads = RoadGraph.Of(TSmngrN.Instance!);
                turnRight = roads.OffRoad(me + r * 5f) < roads.OffRoad(me - r * 5f);
                turning = 1;
                turnFrames = 0;
                turnMark = me;
            }
            if (turning != 0 && MathF.Abs(toWay) < 40f) turning = 0;
            if (turning != 0)
            {
                TurnRound(car, ref turning, ref turnFrames, ref turnMark, turnRight);
                mark = me;
                still = 0;
                return;
            }
            int k = i;
            for (float along = 0f; k < way.Count - 1 && along < 15f; k++) along += Playthrough.Flat(way[k + 1] - way[k]);
            float bend = MathF.Abs(SignedAngle(car.TF.Forward, way[k] - me));
            float left = Playthrough.Flat(way[^1] - me);
            float cruise = MathF.Min(bend > 60f ? 15f : bend > 30f ? 22f : 50f, MathF.Max(12f, left * 1.2f));
            var aim = way[i];
            var block = passing > 0 ? null : Blocker(car);
            if (passing > 0)
            {
                passing--;
                aim = passAt;
                cruise = 10f;
            }
            else if (block is { Oncoming: true } b) { aim = b.By; cruise = 6f; }
            else if (block is { Ahead: < 9f } w)
            {
                // Queued behind a standing car: wait, as at a light; then go round it.
                if (++waiting > 300) { waiting = 0; passing = 150; passAt = w.By; }
                Input.SetKey(KeyCode.UpArrow, false);
                Input.SetKey(KeyCode.LeftArrow, false);
                Input.SetKey(KeyCode.RightArrow, false);
                Input.SetKey(KeyCode.Space, true);
                mark = me;
                still = 0;
                return;
            }
            else if (block is { } f) { aim = f.By; cruise = MathF.Min(cruise, 15f); }
            if (block is null) waiting = 0;
            // Making no way for a second and a half (against a wall, a post, a kerb): back off.
            if (Playthrough.Flat(me - mark) > 2f) { mark = me; still = 0; }
            else if (++still > 90) { backing = 70; still = 0; passing = 0; }
            SteerAt(car, aim, cruise);
        });
        ReleaseAll();
        return came;
    }

    /// <summary>
    /// One frame of turning round in the street: forward with the wheels turned to one side (<paramref name="phase"/> 1),
    /// then back with them turned to the other (2), each until the car's end nears the kerb, it stops making way, or a
    /// few seconds have gone.
    /// </summary>
    private static void TurnRound(AboutCar car, ref int phase, ref int frames, ref Vector3 mark, bool right)
    {
        var me = car.TF.Position;
        var fwd = Vector3.Normalize(new Vector3(car.TF.Forward.X, 0, car.TF.Forward.Z));
        bool ahead = phase == 1;
        frames++;
        bool kerb = RoadGraph.Of(TSmngrN.Instance!).OffRoad(me + fwd * (ahead ? 3f : -3f)) > 3f;
        bool stuck = false;
        if (frames % 40 == 0)
        {
            stuck = Playthrough.Flat(me - mark) < 0.3f;
            mark = me;
        }
        if ((kerb && frames > 30) || stuck || frames > (ahead ? 200 : 150))
        {
            phase = ahead ? 2 : 1;
            frames = 0;
            mark = me;
            ahead = !ahead;
        }
        bool slow = car.Controller!.speed < 9f;
        Input.SetKey(KeyCode.UpArrow, ahead && slow);
        Input.SetKey(KeyCode.DownArrow, !ahead && slow);
        Input.SetKey(KeyCode.Space, !slow && car.Controller.speed > 14f);
        Input.SetKey(KeyCode.RightArrow, ahead == right);
        Input.SetKey(KeyCode.LeftArrow, ahead != right);
    }

    private static CharAbout Me => PlScrN.Info!;

    private static Vector3 MyPosition => Me.TF.Position;

    /// <summary>The signed turn (degrees) on the ground from one heading to another, positive to the right.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Cross(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z)).Y, from.X * to.X + from.Z * to.Z) * 180f / MathF.PI;
}

/// <summary>
/// The streets as the traffic lanes lay them out, both ways (a player drives against a one-way street where the
/// story asks him to), with the lanes of one road joined side by side: the shortest way from a car to near a point.
/// </summary>
public sealed class RoadGraph
{
    private static readonly ConditionalWeakTable<TSmngrN, RoadGraph> made = new();

    private readonly Vector3[] nodes;
    private readonly List<(int To, float W)>[] links;

    public static RoadGraph Of(TSmngrN lanes) => made.GetValue(lanes, l => new RoadGraph(l.lanes));

    private RoadGraph(TSLaneInfo[] lanes)
    {
        var points = new List<Vector3>();
        var edges = new List<(int, int, float)>();
        var laneFirst = new int[lanes.Length];
        var laneLast = new int[lanes.Length];
        int Chain(TSPoints[] pts)
        {
            int first = points.Count;
            for (int i = 0; i < pts.Length; i++)
            {
                points.Add(pts[i].point);
                if (i > 0) edges.Add((first + i - 1, first + i, Vector3.Distance(pts[i - 1].point, pts[i].point)));
            }
            return first;
        }
        for (int l = 0; l < lanes.Length; l++)
        {
            laneFirst[l] = Chain(lanes[l].points);
            laneLast[l] = points.Count - 1;
        }
        for (int l = 0; l < lanes.Length; l++)
            foreach (var c in lanes[l].connectors)
            {
                if (c.points.Length == 0 || lanes[l].points.Length == 0) continue;
                int first = Chain(c.points), last = points.Count - 1;
                edges.Add((laneLast[l], first, Vector3.Distance(points[laneLast[l]], points[first])));
                if (c.nextLane >= 0 && c.nextLane < lanes.Length && lanes[c.nextLane].points.Length > 0)
                    edges.Add((last, laneFirst[c.nextLane], Vector3.Distance(points[last], points[laneFirst[c.nextLane]])));
            }
        nodes = [.. points];
        links = new List<(int, float)>[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) links[i] = [];
        foreach (var (a, b, w) in edges) { links[a].Add((b, w)); links[b].Add((a, w)); }
        // Side by side: lanes of one road, and where roads cross.
        const float cell = 4.5f;
        var grid = new Dictionary<(int, int), List<int>>();
        (int, int) Cell(Vector3 v) => ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Z / cell));
        for (int i = 0; i < nodes.Length; i++)
        {
            var key = Cell(nodes[i]);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = [];
            list.Add(i);
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            var (cx, cz) = Cell(nodes[i]);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (grid.TryGetValue((cx + dx, cz + dz), out var list))
                        foreach (int j in list)
                        {
                            if (j <= i) continue;
                            float d = Playthrough.Flat(nodes[j] - nodes[i]);
                            if (d < cell) { links[i].Add((j, d * 1.5f + 1f)); links[j].Add((i, d * 1.5f + 1f)); }
                        }
        }
    }

    /// <summary>How far a point lies from the nearest lane point.</summary>
    public float OffRoad(Vector3 at)
    {
        float best = float.MaxValue;
        foreach (var n in nodes) best = MathF.Min(best, Playthrough.Flat(n - at));
        return best;
    }

    /// <summary>Lane points from near the car (ahead of it rather than behind) to the one nearest the point, then the point.</summary>
    public List<Vector3> Way(Vector3 from, Vector3 heading, Vector3 to)
    {
        var way = new List<Vector3>();
        if (nodes.Length == 0) { way.Add(to); return way; }
        var cost = Enumerable.Repeat(float.MaxValue, nodes.Length).ToArray();
        var prev = Enumerable.Repeat(-1, nodes.Length).ToArray();
        var queue = new PriorityQueue<int, float>();
        var fwd = new Vector3(heading.X, 0, heading.Z);
        int nearestStart = 0, goal = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (Playthrough.Flat(nodes[i] - from) < Playthrough.Flat(nodes[nearestStart] - from)) nearestStart = i;
            if (Playthrough.Flat(nodes[i] - to) < Playthrough.Flat(nodes[goal] - to)) goal = i;
        }
        float reach = Math.Max(10f, Playthrough.Flat(nodes[nearestStart] - from) + 2f);
        for (int i = 0; i < nodes.Length; i++)
        {
            var rel = nodes[i] - from;
            float d = Playthrough.Flat(rel);
            if (d > reach) continue;
            // Behind the car means turning round first.
            cost[i] = d + (Vector3.Dot(rel, fwd) < 0f ? 25f : 0f);
            queue.Enqueue(i, cost[i]);
        }
        while (queue.TryDequeue(out int u, out float c))
        {
            if (c > cost[u]) continue;
            if (u == goal) break;
            foreach (var (v, w) in links[u])
                if (c + w < cost[v]) { cost[v] = c + w; prev[v] = u; queue.Enqueue(v, cost[v]); }
        }
        if (cost[goal] < float.MaxValue)
        {
            for (int n = goal; n >= 0; n = prev[n]) way.Add(nodes[n]);
            way.Reverse();
        }
        way.Add(to);
        return way;
    }
}
