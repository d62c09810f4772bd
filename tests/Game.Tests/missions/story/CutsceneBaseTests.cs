/*
 * Tests CSbaseNN on tiny cutscenes written as JSON in the tests themselves. Rig starts a game
 * without booting it, builds the flying camera, parses the JSON and hands out actors with a
 * FakeAgent, so that a test decides when a walk ends. Camera and actor moves are given a callback,
 * often Progress, which counts signals until the current step has enough and then calls Act. Probe
 * records those Act calls, so the tests can see which steps ended and in what order.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>The cutscene base on small cutscenes: the step count, the camera and actor steps, the lerp and the replay.</summary>
public class CutsceneBaseTests
{
    private sealed class Probe : CSbaseNN
    {
        public readonly List<int> Acts = [];
        /// <summary>
        /// Runs inside Act, which lets a test start the next move while the signal that ended the
        /// step is still being handled.
        /// </summary>
        public Action<int>? Then;

        public override void Act(int step)
        {
            Acts.Add(step);
            Then?.Invoke(step);
        }
    }

    private static readonly Vector3 Origin = new(10, 0, 20);

    private sealed class Rig : IDisposable
    {
        public readonly GameRun Run = new(boot: false);
        public readonly FlyingCamImproved Fly;

        public Rig()
        {
            Fly = StoryBuilder.BuildFlyingCamera();
            // A straight curve makes the camera's progress equal to the share of time passed, so
            // the expected places can be worked out simply.
            Fly._curve = AnimationCurve.Linear(0, 0, 1, 1);
            Run.Frames(1);
        }

        /// <summary>A cutscene at <see cref="Origin"/>, turned a quarter, with the steps of <paramref name="json"/>.</summary>
        public Probe Cutscene(string json)
        {
            // Problems found while parsing are collected and must be none, so a mistake in a
            // test's JSON fails here and not as a strange movement later.
            var problems = new List<string>();
            var steps = CutsceneSteps.Parse("Cutscenes/probe", json, problems);
            Assert.Empty(problems);
            var go = new SceneObject("Cutscene");
            go.Transform.SetPositionAndRotation(Origin, MathX.Euler(0, 90, 0));
            var probe = go.AddComponent<Probe>();
            probe.Apply(steps);
            // One frame runs after the steps are applied, so callers get a cutscene that has
            // already been through its first frame.
            Run.Frames(1);
            return probe;
        }

        /// <summary>An actor whose navigation agent the test moves: it arrives when told.</summary>
        public (CharAbout Actor, FakeAgent Agent) Actor(string name)
        {
            var go = HumanoidFigures.Create(name, FigureRole.Actor, 0, Vector3.Zero);
            var agent = new FakeAgent();
            // The fake agent takes the place of real navigation, so an actor is not reported as
            // arrived by a path it found itself.
            go.GetComponent<ImprovedAICharacterControl>()!.Agent = agent;
            return (go.GetComponent<CharAbout>()!, agent);
        }

        /// <summary>
        /// An arrival needs both a path and no distance left on it, so the two are set together.
        /// </summary>
        public static void Arrive(FakeAgent agent)
        {
            agent.HasPath = true;
            agent.RemainingDistance = 0f;
        }

        public void Dispose() => Run.Dispose();
    }

    private const string Pose = "{ \"at\": { \"x\": 1, \"y\": 0, \"z\": 2 }, \"turn\": { \"x\": 0, \"y\": 0, \"z\": 0 } }";
    private const string Far = "{ \"at\": { \"x\": 0, \"y\": 2, \"z\": 8 }, \"turn\": { \"x\": 10, \"y\": 180, \"z\": 0 } }";

    [Fact]
    public void A_step_of_three_ends_on_its_third_signal_whatever_sends_them_and_later_signals_are_ignored()
    {
        using var r = new Rig();
        // The first step needs three signals and the second needs one. They will come from a
        // flight, a walk and a standing move, to show that the source does not matter.
        var c = r.Cutscene("{ \"steps\": [3, 1], \"camera\": [ { \"start\": " + Pose + ", \"end\": " + Far + ", \"time\": 1 } ], " +
                           "\"actors\": [ { \"name\": \"A\", \"moves\": [ { \"end\": " + Pose + " } ] }, { \"name\": \"B\", \"moves\": [ { \"pace\": \"Idle\" } ] } ] }");
        var (a, agentA) = r.Actor("A");
        var (b, _) = r.Actor("B");
        c.movements[0].runner = a;
        c.movements[1].runner = b;
        c.camMoves[0].DoMovement(c.Progress);
        c.movements[0].DoMovement(c.Progress);
        c.movements[1].DoMovement(c.Progress); // a standing move signals at once
        Assert.Equal((0, 1), (c.step, c.localstep));
        // The flight takes 1 s, so 1.5 s is enough for it to land and send the second signal.
        r.Run.Host.Jump(1.5); // the flight lands
        Assert.Equal((0, 2), (c.step, c.localstep));
        Assert.Empty(c.Acts);
        Rig.Arrive(agentA);
        r.Run.Frames(2);
        Assert.Equal([0], c.Acts);
        // The first of these ends step 1, which needs one signal. The other two arrive after the
        // last step and must change nothing, leaving step 2 with a local count of 0.
        c.Progress();
        c.Progress();
        c.Progress();
        Assert.Equal([0, 1], c.Acts);
        Assert.Equal((2, 0), (c.step, c.localstep));
    }

    [Fact]
    public void An_actor_list_places_and_walks_its_runner_stands_at_once_and_reports_when_it_runs_out()
    {
        using var r = new Rig();
        var c = r.Cutscene("{ \"steps\": [1], \"actors\": [ { \"name\": \"Zed\", \"moves\": [ " +
                           "{ \"start\": " + Pose + ", \"end\": " + Far + ", \"pace\": \"Run\" }, { \"pace\": \"Run\" } ] } ] }");
        var (zed, agent) = r.Actor("Zed");
        var list = c.movements[0];
        list.runner = zed;
        int arrived = 0;
        // The first move warps the actor to its start and sends it to its end; the callback waits
        // for the agent.
        list.DoMovement(() => arrived++);
        // The start pose is the cutscene's (1, 0, 2), turned with it a quarter: (12, 0, 19) in the world.
        Assert.Equal(new Vector3(12, 0, 19), zed.TF.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(1, agent.Warps);
        Assert.Equal(MovementType.Run, zed.AI!.TypeMove);
        Assert.Equal(list.movements[0].end!.Position, agent.Destination);
        r.Run.Frames(3);
        Assert.Equal(0, arrived);
        Rig.Arrive(agent);
        r.Run.Frames(2);
        Assert.Equal(1, arrived);

        int stood = 0;
        list.DoMovement(() => stood++); // no end: a standing move, whatever pace it names
        Assert.Equal(1, stood);
        Assert.Equal(MovementType.Idle, zed.AI.TypeMove);
        // A move with neither start nor end takes the actor's own transform as its start, so the
        // actor stands where it already is.
        Assert.Same(zed.TF, list.movements[1].start);
        Assert.True(list.isFinished);

        r.Run.ExpectReport("ERROR CutsceneCharMovememnts: Zed have no more recorded movements!");
        // A third call on a list of two moves reports the problem and sends no signal, so both
        // counters keep their values.
        list.DoMovement(() => stood++);
        Assert.Equal(1, stood);
        Assert.Equal(1, arrived);

        // Refresh winds the list back to its first move, which is what allows the cutscene to be
        // played again.
        c.Refresh();
        Assert.Equal(0, list.nextMovement);
        Assert.False(list.isFinished);
    }

    // Where an actor walked without a planned way stands on each frame, in metres from its goal along x and z (long
    // frames carry a runner past its goal in one step, or round it; "*N" holds a place for N frames of 1/60 s), and
    // whether its walk has ended by the last.
    [Theory]
    [InlineData("-4,0 -1.7,0*70", true)]
    [InlineData("-4,0 -1.7,0*40", false)]
    [InlineData("-4,0 -2.5,0*120", false)]
    [InlineData("-3,0 -1,0 -0.2,0", true)]
    [InlineData("-3,0 1.2,0", true)]
    [InlineData("-4,0 -1.2,1 1,1.6", true)]
    [InlineData("-4,0 -2.5,2.5 0,3 2.5,2.5", false)]
    [InlineData("-4,0 -3,0 -2,0 -1,0", false)]
    public void An_actor_walked_without_a_planned_way_arrives_when_a_step_passes_its_goal_it_turns_away_or_is_held_close_by(string path, bool arrives)
    {
        using var r = new Rig();
        var c = r.Cutscene("{ \"steps\": [1], \"actors\": [ { \"name\": \"Zed\", \"moves\": [ { \"start\": " + Pose + ", \"end\": " + Far + " } ] } ] }");
        // The agent is ignored and never told to arrive, so the actor's place is the one thing
        // that can end the walk.
        var (zed, _) = r.Actor("Zed");
        var list = c.movements[0];
        list.runner = zed;
        int arrived = 0;
        list.DoMovement(() => arrived++);
        var goal = list.movements[0].end!.Position;
        // Steps are split at spaces and a place from its frame count at the star: "-1.7,0*70"
        // means 1.7 short of the goal along x for 70 frames, about 1.17 s, which counts as held;
        // 40 frames, about 0.67 s, do not.
        foreach (var step in path.Split(' '))
        {
            var place = step.Split('*');
            var xz = place[0].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            for (int f = place.Length > 1 ? int.Parse(place[1], System.Globalization.CultureInfo.InvariantCulture) : 1; f > 0; f--)
            {
                // The place is written again before each frame, so the actor's own movement cannot
                // add up. In "-3,0 1.2,0" the step crosses the goal and ends the walk, while in
                // "-4,0 -2.5,2.5 0,3 2.5,2.5" the actor turns away but never comes nearer than 3.
                zed.TF.Position = goal + new Vector3(xz[0], 0f, xz[1]);
                r.Run.Frames(1);
            }
        }
        Assert.Equal(arrives ? 1 : 0, arrived);
    }

    [Fact]
    public void An_actor_walked_without_a_planned_way_arrives_once_when_it_comes_near_its_goal()
    {
        using var r = new Rig();
        // This goal is 0.3 from the move's start, while the first move's goal lies about 6 away on
        // the ground, so the second walk can end by nearness at once.
        var near = "{ \"at\": { \"x\": 1, \"y\": 0, \"z\": 2.3 } }";
        var c = r.Cutscene("{ \"steps\": [2], \"actors\": [ { \"name\": \"Zed\", \"moves\": [ " +
                           "{ \"start\": " + Pose + ", \"end\": " + Far + " }, { \"start\": " + Pose + ", \"end\": " + near + " } ] } ] }");
        var (zed, agent) = r.Actor("Zed");
        var list = c.movements[0];
        list.runner = zed;
        int arrived = 0;
        // Off the mesh the driver heads straight for the goal and never says it got there.
        list.DoMovement(() => arrived++);
        r.Run.Frames(3);
        Assert.Equal(0, arrived);
        // Adding 10 tells the callbacks apart: 10 means the second fired once, and 11 would mean
        // that the replaced first one had fired as well.
        list.DoMovement(() => arrived += 10);
        r.Run.Frames(2);
        Assert.Equal(10, arrived);
        Assert.Equal(AIStateControl.Stopped, zed.AI!.State);
        // More frames near the goal must not signal again, or a step of the cutscene would be
        // counted twice.
        r.Run.Frames(5);
        Assert.Equal(10, arrived);
    }

    [Fact]
    public void A_standing_move_whose_signal_ends_the_step_lets_the_next_step_run_the_actors_next_move()
    {
        using var r = new Rig();
        var second = "{ \"at\": { \"x\": 0, \"y\": 0, \"z\": 5 }, \"turn\": { \"x\": 0, \"y\": 0, \"z\": 0 } }";
        var c = r.Cutscene("{ \"steps\": [1, 1], \"actors\": [ { \"name\": \"Zed\", \"moves\": [ " +
                           "{ \"start\": " + Pose + " }, { \"start\": " + second + " } ] } ] }");
        var (zed, _) = r.Actor("Zed");
        c.movements[0].runner = zed;
        // Starts the second move from within the first one's signal. The list must therefore have
        // moved on before it signals, or the first move would run twice; the test on step 0 stops
        // a third call.
        c.Then = s => { if (s == 0) c.movements[0].DoMovement(c.Progress); };
        c.movements[0].DoMovement(c.Progress);
        Assert.Equal([0, 1], c.Acts);
        // Placed at the second move's start, not at the first's again.
        Assert.Equal(c.movements[0].movements[1].start!.Position, zed.TF.Position);
        Assert.Equal(2, c.movements[0].nextMovement);
    }

    /// <summary>
    /// Both completion numbers are running totals, so the zero-time move has 1 in each. The jumps
    /// have 0 in both: a caller waiting for a signal from a jump would not get one.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int, int, string> CameraMoves => new()
    {
        // name, start, end, time, completions in the call, completions after 3 s, where the camera is
        { "a flight of 2 s", true, true, 2f, 0, 1, "end" },
        { "a zero-time move", true, true, 0f, 1, 1, "end" },
        { "a jump (start alone)", true, false, 2f, 0, 0, "start" },
        { "a jump (end alone)", false, true, 2f, 0, 0, "end" },
        { "an empty move", false, false, 2f, 0, 0, "where it was" },
    };

    [Theory]
    [MemberData(nameof(CameraMoves))]
    public void A_camera_move_flies_jumps_or_does_nothing_and_signals_only_when_it_flies_or_takes_no_time(
        string name, bool start, bool end, float time, int atOnce, int after, string at)
    {
        using var r = new Rig();
        var s = new SceneObject("S").Transform;
        s.SetPositionAndRotation(new Vector3(5, 2, 0), MathX.Euler(0, 90, 0));
        var e = new SceneObject("E").Transform;
        e.SetPositionAndRotation(new Vector3(-5, 3, 7), MathX.Euler(0, 200, 0));
        var move = new CamMovement { start = start ? s : null, end = end ? e : null, time = time };
        // Init is given no camera and must find the flying one itself.
        move.Init(null);
        Assert.Same(r.Fly, move.cam);
        // Switched off first, to show that DoMovement turns the camera on, even for a move with no
        // poses.
        r.Fly.Enabled = false;
        var before = r.Fly.Transform.Position;
        int done = 0;
        move.DoMovement(() => done++);
        Assert.True(r.Fly.Enabled, name);
        Assert.Equal(atOnce, done);
        // The speed is one over the time, so a flight of 2 s has a speed of 0.5.
        if (time == 2f && start && end) Assert.Equal(0.5f, r.Fly.FlySpeed);
        r.Run.Host.Jump(3);
        Assert.Equal(after, done);
        var expected = at switch { "end" => e.Position, "start" => s.Position, _ => before };
        Assert.Equal(expected, r.Fly.Transform.Position, new Vector3Comparer(0.01f));
        if (start != end)
        {
            // A jump keeps its one pose as its start from then on, and jumps there again.
            Assert.Same(start ? s : e, move.start);
            Assert.Null(move.end);
            // The camera is moved away before the second call, or a jump that did nothing would
            // still find it in the right place.
            r.Fly.Relocate(Vector3.Zero, Quaternion.Identity);
            move.DoMovement(() => done++);
            Assert.Equal(expected, r.Fly.Transform.Position, new Vector3Comparer(0.01f));
            Assert.Equal(0, done);
        }
    }

    [Fact]
    public void A_lerp_of_one_and_a_half_seconds_signals_once_on_the_frame_it_reaches_its_time()
    {
        using var r = new Rig();
        var c = r.Cutscene("{ \"steps\": [1, 1] }");
        // Frames of an eighth of a second add up exactly in binary, so 1.5 s is reached on the
        // twelfth frame and not one later through rounding.
        r.Run.Host.FrameSeconds = 0.125;
        var box = new SceneObject("Box").Transform;
        var from = new SceneObject("From").Transform;
        var to = new SceneObject("To").Transform;
        to.Position = new Vector3(12, 0, 0);
        c.StartRoutine(c.LerpMove(box, from, to, 1.5f));
        Assert.Equal(Vector3.Zero, box.Position);
        r.Run.Frames(11);
        Assert.Empty(c.Acts);
        Assert.Equal(11f, box.Position.X, 3); // 1.375 s of 1.5: eleven twelfths of the way
        r.Run.Frames(1);
        Assert.Equal([0], c.Acts);
        // Twelve more frames show that the routine has ended: a second signal would end the second
        // step and add a 1 to the list.
        r.Run.Frames(12);
        Assert.Equal([0], c.Acts);
        Assert.Equal(11f, box.Position.X, 3); // left at the last interpolated position
    }

    /// <summary>
    /// Treats two points as equal when they are no further apart than the given distance, which
    /// takes up the small errors of turning poses.
    /// </summary>
    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Points that count as equal must share a hash, and nearness gives no other hash that
        /// would hold, so one value serves for them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
