/*
 * Tests the states, events and steering of ImprovedAICharacterControl, mostly against a scripted
 * agent whose path, remaining distance and wished velocity are set by hand. Build assembles the
 * character and records its events; a test then gives a target, lets the host run frames, and
 * reads the driver's state, the agent's fields and the direction passed to ThirdPersonCharacter.
 * Setting the agent's fields takes effect only once a frame has run. The last test leaves the
 * script out and walks a figure over a baked navigation mesh. Each test has its own world, made
 * current before any object is created.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

public sealed class DriverTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;
    private readonly FakeAgent agent = new();
    private ImprovedAICharacterControl ai = null!;
    private ThirdPersonCharacter tpc = null!;
    private readonly List<string> events = [];

    public DriverTests() { world.MakeCurrent(); host = new HeadlessHost(world); LocomotionTests.Clocked(); }
    /// <summary>
    /// Faults are verified after the world is disposed, so those raised while it is torn down count
    /// as well.
    /// </summary>
    public void Dispose() { world.Dispose(); faults.Verify(); }

    /// <summary>
    /// The object stays off until the agent is assigned, because the driver configures its agent
    /// when it comes alive. Handlers are added after that, so the log starts empty of start-up
    /// events. A test may pass a wrapper to stand between the driver and the shared fake.
    /// </summary>
    private void Build(INavigationAgent? wrap = null)
    {
        var go = new SceneObject("npc");
        go.SetActive(false);
        go.AddComponent<CharAbout>();
        go.AddComponent<Rigidbody>().FreezeRotation = true;
        go.AddComponent<CapsuleCollider>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = HumanoidController.Shared;
        go.AddComponent<ThirdPersonCharacter>();
        ai = go.AddComponent<ImprovedAICharacterControl>();
        ai.Agent = wrap ?? agent;
        go.SetActive(true);
        tpc = go.GetComponent<ThirdPersonCharacter>()!;
        ai.WasReachedTarget += () => events.Add("reached");
        ai.WasStopped += () => events.Add("stopped");
        ai.WasResumed += () => events.Add("resumed");
        ai.IsLookTargetAsSignal += () => events.Add("look");
        ai.WasActive += () => events.Add("active");
        ai.WasDeactive += () => events.Add("deactive");
        host.Frame();
    }

    /// <summary>
    /// The agent is told not to turn or move the body, so it only plans and the character does the
    /// walking. A stopping distance of 0 is raised to 0.01, and the agent receives the raised value
    /// too.
    /// </summary>
    [Fact]
    public void Set_up_plans_only_and_stopping_distance_has_a_floor()
    {
        Build();
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.False(agent.UpdateRotation);
        Assert.False(agent.UpdatePosition);
        Assert.Equal(0.1f, agent.Speed);
        Assert.Equal(0f, agent.Acceleration);
        Assert.Equal(360f, agent.AngularSpeed);
        ai.SetStoppingDistance(0f);
        Assert.Equal(0.01f, ai.StoppingDistance);
        Assert.Equal(0.01f, agent.StoppingDistance);
    }

    [Fact]
    public void Static_target_reached_by_remaining_distance_then_resumed()
    {
        Build();
        ai.SetTarget(new Vector3(5, 0, 5));
        Assert.Equal(AIStateControl.Resumed, ai.State);
        Assert.Equal(new Vector3(5, 0, 5), agent.Destination);
        // The fake finds no way by itself, so a test states that a path exists and which velocity
        // the agent wishes for.
        agent.HasPath = true;
        agent.DesiredVelocity = new Vector3(0, 0, 0.1f);
        host.Run(3);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        // This distance alone turns walking into arrival; the three frames before it left the
        // state at Resumed.
        agent.RemainingDistance = 0.4f;
        host.Run(3);
        Assert.Equal(AIStateControl.ReachedTarget, ai.State);
        // Three frames pass at the goal, yet "reached" is logged once: the event marks the change
        // of state and is not repeated while it lasts. Arrival also stops the agent and resets its
        // path once.
        Assert.Equal(["resumed", "reached"], events);
        Assert.True(agent.IsStopped);
        Assert.Equal(1, agent.Resets);
        // Move needs no new target; it takes the driver out of ReachedTarget and releases the
        // agent.
        ai.Move();
        Assert.Equal(["resumed", "reached", "resumed"], events);
        Assert.False(agent.IsStopped);
    }

    [Fact]
    public void Pending_or_invalid_paths_never_count_as_reached_and_auto_stop_can_be_off()
    {
        Build();
        ai.SetTarget(new Vector3(5, 0, 5));
        agent.HasPath = true;
        // A remaining distance of 0 would normally mean arrival. It stays 0 to the end of the
        // test, so first the pending flag, then the invalid status, then autoStopDisable is what
        // holds arrival back.
        agent.RemainingDistance = 0f;
        agent.PathPending = true;
        host.Run(2);
        agent.PathPending = false;
        agent.PathStatus = NavMeshPathStatus.PathInvalid;
        host.Run(2);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        agent.PathStatus = NavMeshPathStatus.PathComplete;
        ai.autoStopDisable = true;
        agent.DesiredVelocity = new Vector3(0.1f, 0, 0);
        host.Run(3);
        Assert.Equal(AIStateControl.Resumed, ai.State);
        Assert.DoesNotContain("reached", events);
        // With automatic stopping off, the agent's velocity still reaches the character, so it
        // goes on walking at the goal.
        Assert.Equal(new Vector3(0.1f, 0, 0), tpc.Info.Direction);
    }

    /// <summary>
    /// The threshold of 2 applies to the squared distance, so the edge lies at about 1.41 units.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]   // 2.25 > 2
    [InlineData(1.4f, false)]  // 1.96
    public void Reached_moving_target_is_hunted_beyond_the_threshold(float away, bool hunts)
    {
        Build();
        var target = new SceneObject("target");
        ai.AITypeTarget = TypeAITarget.Dynamic;
        ai.SetTarget(target.Transform);
        agent.HasPath = true;
        agent.RemainingDistance = 0.1f;
        host.Frame();
        Assert.Equal(AIStateControl.ReachedTarget, ai.State);
        // The agent's remaining distance stays at 0.1, so it is the gap between body and target
        // that restarts the walk.
        target.Transform.Position = ai.Transform.Position + new Vector3(away, 0, 0);
        host.Frame();
        Assert.Equal(hunts ? AIStateControl.Resumed : AIStateControl.ReachedTarget, ai.State);
    }

    /// <summary>A walk that goes nowhere (a wall the way does not know) is reported each second; a free walk or a stop never.</summary>
    [Theory]
    [InlineData("wall", 2, 4)]
    [InlineData("open", 0, 0)]
    [InlineData("stopped", 0, 0)]
    public void A_walk_held_up_is_reported_each_second_it_goes_nowhere(string way, int least, int most)
    {
        LocomotionTests.Ground();
        if (way == "wall")
        {
            var wall = new SceneObject("wall");
            // The wall is 0.4 thick around z = 2, so its near face is at 1.8, right across the
            // straight way to z = 20.
            wall.Transform.Position = new Vector3(0, 1.5f, 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6, 3, 0.4f);
        }
        Build();
        int blocked = 0;
        ai.WasBlocked += () => blocked++;
        // The fake has no path here, so the driver heads straight for the goal and into the wall.
        if (way != "stopped") ai.SetTarget(new Vector3(0, 0, 20));
        // Four seconds allow at most four reports; the lower bound of 2 leaves time to get to the
        // wall and be held there.
        host.RunSeconds(4);
        Assert.InRange(blocked, least, most);
        // Passing z = 3 means going beyond the place where the wall stands in the other case, so
        // silence there comes from real walking.
        if (way == "open") Assert.True(ai.Transform.Position.Z > 3f);
    }

    [Fact]
    public void Without_a_planned_way_the_character_heads_straight_for_its_goal()
    {
        Build();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(-3, 0, 4);
        ai.SetTarget(target.Transform);
        host.Run(2);
        // Both sides are normalised, so only the heading is compared: (-3, 0, 4) has length 5 and
        // gives (-0.6, 0, 0.8).
        Assert.Equal(Vector3.Normalize(new Vector3(-3, 0, 4)), Vector3.Normalize(tpc.Info.Direction));
        // As soon as a path exists, the agent's velocity replaces the straight line and is passed
        // on unscaled.
        agent.HasPath = true;
        agent.DesiredVelocity = new Vector3(0.1f, 0, 0);
        host.Frame();
        Assert.Equal(new Vector3(0.1f, 0, 0), tpc.Info.Direction);
        Assert.Equal(AIStateControl.Resumed, ai.State);
    }

    [Fact]
    public void Vanishing_dynamic_target_stops_the_character()
    {
        Build();
        var target = new SceneObject("target");
        ai.SetTarget(target.Transform);
        host.Frame();
        // The target disappears during the walk. The driver must notice this by itself in the next
        // frames, ending in Stopped with one event and no "reached".
        EngineObject.Destroy(target);
        host.Run(2);
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.Equal(["resumed", "stopped"], events);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void Optimisation_threshold_decides_replanning(float stepPerFrame, bool replans)
    {
        var counting = new CountingAgent(agent);
        Build(counting);
        // The limit is compared with the squared step: 0.6 gives 0.36, above 0.25, and 0.4 gives
        // 0.16, below it.
        ai.HackToOptimize = 0.25f;
        var target = new SceneObject("target");
        ai.SetTarget(target.Transform);
        host.Frame();
        // The count is taken after the first plan, so only the replanning caused by the moving
        // target is measured.
        int before = agent.DestinationSets;
        for (int i = 0; i < 10; i++)
        {
            target.Transform.Position += new Vector3(stepPerFrame, 0, 0);
            host.Frame();
        }
        // Steps of 0.4 add up to 4 units in ten frames without a new destination. So the driver
        // measures from the target's last position and not from the last planned goal, where two
        // steps (0.8, squared 0.64) would be enough.
        Assert.Equal(replans ? before + 10 : before, agent.DestinationSets);
    }

    [Fact]
    public void Looking_while_stopped_turns_on_the_spot_and_signals_once()
    {
        Build();
        var thing = new SceneObject("thing");
        // The thing lies along +X from a body that faces +Z, so the turn should end at a yaw of 90
        // degrees, give or take 2.
        thing.Transform.Position = ai.Transform.Position + new Vector3(5, 0, 0);
        ai.LookAtTarget(thing.Transform);
        Assert.True(ai.lookAtTarget);
        Assert.True(host.RunUntil(() => events.Contains("look"), 300));
        // Ten further frames facing the thing would show a signal that repeats.
        host.Run(10);
        Assert.Single(events, "look");
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.InRange(MathX.ToEuler(ai.Transform.Rotation).Y, 88f, 92f);
    }

    [Fact]
    public void Deactivation_clears_the_wish_and_keeps_the_agent_with_the_body()
    {
        Build();
        ai.SetTarget(new Vector3(3, 0, 3));
        // Switching off logs "deactive" without a "stopped" before it, and clears both movement
        // type and direction, so the body does not walk on with its last wish.
        ai.Active(false);
        Assert.Equal(AIStateControl.NoActive, ai.State);
        Assert.Equal(MovementType.Idle, tpc.Info.TypeMove);
        Assert.Equal(Vector3.Zero, tpc.Info.Direction);
        Assert.Equal(["resumed", "deactive"], events);
        agent.NextPosition = new Vector3(50, 0, 0);   // drifted far: warped back
        host.Frame();
        Assert.Equal(1, agent.Warps);
        // The driver comes back as Stopped: the target set before it was switched off is not taken
        // up again.
        ai.Active(true);
        Assert.Equal(AIStateControl.Stopped, ai.State);
        Assert.Equal("active", events[^1]);
    }

    [Fact]
    public void End_check_snaps_the_last_step_onto_the_end()
    {
        var info = new MoveInfo { CurPos = new Vector3(0, 0, 0), DeltaMove = new Vector3(0, 0, 0.5f) };
        // The end is about 0.32 away and the step is 0.5, so the step would overshoot. It is
        // replaced by the exact way to the end, sideways part included.
        Assert.True(ImprovedAICharacterControl.EndCheck(info, new Vector3(0.1f, 0, 0.3f)));
        Assert.Equal(0.1f, info.DeltaMove.X, 4);
        Assert.Equal(0.3f, info.DeltaMove.Z, 4);
        // A step of 0.05 is far short of an end 2 units away, so the check returns false.
        info = new MoveInfo { CurPos = Vector3.Zero, DeltaMove = new Vector3(0, 0, 0.05f) };
        Assert.False(ImprovedAICharacterControl.EndCheck(info, new Vector3(0, 0, 2f)));
        // Without any movement the answer is false, even when the position is already the end.
        info = new MoveInfo { CurPos = Vector3.Zero, DeltaMove = Vector3.Zero };
        Assert.False(ImprovedAICharacterControl.EndCheck(info, Vector3.Zero));
    }

    [Fact]
    public void Walks_a_real_navigation_mesh_to_its_goal()
    {
        var input = new NavMeshBuildInput { CellSize = 0.5f, AgentRadius = 0.3f };
        input.AddQuad(-10, -10, 10, 10);
        // The obstacle sits on the straight line from z = -3 to z = 7, so the walker has to go
        // round it.
        input.Obstacles.Add(new NavObstacleBox(new Vector3(0, 1, 3), new Vector3(3, 1, 0.5f)));
        // The mesh is set before the walker is created, because this test gives it no fake agent
        // and relies on the mesh for its way.
        NavMesh.SetData(NavMeshData.Bake(input));
        LocomotionTests.Ground();
        var go = HumanoidFigures.Create("walker", FigureRole.Man, 0, new Vector3(0, 0, -3));
        var driver = go.GetComponent<ImprovedAICharacterControl>()!;
        bool reached = false;
        driver.WasReachedTarget += () => reached = true;
        host.Frame();
        driver.TypeMove = MovementType.Run;
        driver.SetTarget(new Vector3(0, 0, 7));
        Assert.True(host.RunUntil(() => reached, 60 * 15));
        // Arrival is declared within a stopping distance, so the body may stand a little short of
        // the goal.
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(0, 0, 7)) < 0.7f, go.Transform.Position.ToString());
    }
}
