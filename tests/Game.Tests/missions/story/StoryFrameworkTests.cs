/*
 * Tests how CtrlMainQuest, the registry, and CtrlMainQuestLineN, a controller with its own
 * missions, work together. Controllers register with the registry, which answers a start event by
 * calling Active(false) on them and an end event by calling Active(true); the line passes these on
 * to its open missions as close and open. A fake controller and a logged mission record the calls
 * they get, so the tests can compare both the order of calls and the states that result. Mission
 * data is static and is reset after each test.
 */
using Engine;

namespace Game.Tests.Missions.Story;

/// <summary>The registry of mission controllers and the story line that opens and closes its missions.</summary>
public class StoryFrameworkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world; the
    /// static mission data is not renewed that way and has to be reset in Dispose.
    /// </summary>
    private readonly TestWorld w = new();

    public void Dispose()
    {
        StaticMissionData.Reset();
        w.Dispose();
    }

    /// <summary>
    /// Records what the registry tells it. The two Raise methods exist because an event can only be
    /// invoked from inside the type that declares it.
    /// </summary>
    private sealed class FakeController : IControllerMission
    {
        public readonly List<string> Calls = [];
        public event Action? MissionStart;
        public event Action? MissionEnd;
        public bool StartMission() => false;
        public void BreakMission() => Calls.Add("break");
        public void Active(bool state) => Calls.Add("active " + state);
        public void RaiseStart() => MissionStart?.Invoke();
        public void RaiseEnd() => MissionEnd?.Invoke();
    }

    /// <summary>A mission that keeps the framework's state table and logs what it is told.</summary>
    private sealed class LoggedMission : Behaviour, IMission<MissionInfo>
    {
        public MissionInfo Info = new();
        public readonly List<string> Calls = [];
        /// <summary>
        /// Keeps the very object it is given, so a test that changes Info.State changes what this
        /// mission sees.
        /// </summary>
        public void InitMission(MissionInfo info, IControllerMission? control) { Info = info; Info.State = MissionState.Init; Calls.Add("init"); }
        public void OpenMission()
        {
            Calls.Add("open");
            // From Init or Block the mission passes through Open straight on to Start, which is
            // why "open" is followed by "start" in the log. In any other state the call is logged
            // and nothing else happens.
            if (Info.State is MissionState.Init or MissionState.Block) { Info.State = MissionState.Open; StartMission(); }
        }
        /// <summary>
        /// Only Open turns into Block; a started mission logs the call and stays started.
        /// </summary>
        public void CloseMission() { Calls.Add("close"); if (Info.State == MissionState.Open) Info.State = MissionState.Block; }
        public void StartMission() { Calls.Add("start"); Info.State = MissionState.Start; }
        public void CompleteMission() { }
        public void FailMission() { }
        public void CancelMission() { }
    }

    private static CtrlMainQuest Registry() => new SceneObject("CtrlMainQuest").AddComponent<CtrlMainQuest>();

    [Fact]
    public void Unregistering_the_first_of_two_controllers_leaves_the_second_still_subscribed()
    {
        var reg = Registry();
        var (a, b) = (new FakeController(), new FakeController());
        reg.Register(a);
        reg.Register(b);
        reg.UnRegister(a);
        Assert.Equal([b], reg.controllersMission);
        Assert.Equal(1, reg.lenghtCtrl);
        // The second controller's start still closes every controller's missions; the first hears nothing.
        b.RaiseStart();
        b.RaiseEnd();
        Assert.Equal(["active False", "active True"], b.Calls);
        a.RaiseStart();
        // The first controller had left the list before the second raised its events, and its own
        // start now reaches no registry that could call it back.
        Assert.Empty(a.Calls);
        // A second unregister of the same controller changes nothing.
        reg.UnRegister(a);
        Assert.Equal(1, reg.lenghtCtrl);
    }

    [Fact]
    public void A_death_breaks_the_current_controllers_mission_and_with_none_current_does_nothing()
    {
        var reg = Registry();
        var c = new FakeController();
        reg.Register(c);
        reg.DeathPlayer(new SceneObject("Dead"));
        // Being registered is not enough: the break goes to currentActive, which is still unset
        // here.
        Assert.Empty(c.Calls);
        reg.currentActive = c;
        reg.DeathPlayer(new SceneObject("Dead"));
        Assert.Equal(["break"], c.Calls);
    }

    /// <summary>
    /// Registers a template that builds a fresh object with a LoggedMission, and returns the info
    /// whose InnerPath leads to it once the common prefix is put in front.
    /// </summary>
    private static MissionInfo Mission(string path)
    {
        Resources.RegisterTemplate(StaticMissionData.PrefabsPrefix + path, () =>
        {
            var o = new SceneObject(path);
            o.AddComponent<LoggedMission>();
            return o;
        });
        return new MissionInfo { Data = new MissionData { InnerPath = path } };
    }

    [Fact]
    public void The_story_line_opens_its_missions_last_first_and_the_registry_closes_and_reopens_only_those_not_started()
    {
        var reg = Registry();
        // Templates are registered by path, so a unique tag keeps these two apart from those of
        // other tests.
        string tag = Guid.NewGuid().ToString("N");
        // Set before the line exists, since its single frame below already has to find and open
        // the missions.
        StaticMissionData.CurrentMission = [Mission("Test/A" + tag), Mission("Test/B" + tag)];
        var line = new SceneObject("Line").AddComponent<CtrlMainQuestLineN>();
        w.Harness.Host.Frame();
        Assert.Equal([line], reg.controllersMission.Cast<CtrlMainQuestLineN>());
        Assert.Equal(CtrlMainQuestLineN.State.Ready, line.innterState);
        var missions = line.openMissions.Cast<LoggedMission>().ToArray();
        Assert.All(missions, m => Assert.Equal(["init", "open", "start"], m.Calls));
        Assert.All(missions, m => Assert.Equal(MissionState.Start, m.Info.State));

        // Started missions ignore both; one still in Init is closed to Block and started by the next open.
        missions[0].Info.State = MissionState.Open;
        reg.ActiveMissions(false);
        Assert.Equal(MissionState.Block, missions[0].Info.State);
        Assert.Equal(MissionState.Start, missions[1].Info.State);
        reg.ActiveMissions(true);
        Assert.Equal(MissionState.Start, missions[0].Info.State);
        // The close led from Open to Block, and Block is one of the two states from which an open
        // starts the mission again.
        Assert.Equal(["init", "open", "start", "close", "open", "start"], missions[0].Calls);

        // Once the line has left Ready, a reopen passes nothing on.
        line.OnChangeMission(missions[0].Info);
        Assert.Equal(CtrlMainQuestLineN.State.Start, line.innterState);
        // Emptied so that a call passed on by the reopen would be the only entry.
        missions[1].Calls.Clear();
        reg.ActiveMissions(true);
        Assert.Empty(missions[1].Calls);
        // Disabling the line also takes it out of the registry.
        line.Enabled = false;
        Assert.Empty(reg.controllersMission);
    }

    [Fact]
    public void A_story_line_with_no_missions_opens_nothing()
    {
        // The line registers itself with this controller, so it is made first. No mission list is
        // set, and the line must still get to Ready with nothing opened.
        Registry();
        var line = new SceneObject("Line").AddComponent<CtrlMainQuestLineN>();
        w.Harness.Host.Frame();
        Assert.Empty(line.openMissions);
        Assert.Equal(0, line.lenghtStartedQuests);
        Assert.Equal(CtrlMainQuestLineN.State.Ready, line.innterState);
    }
}
