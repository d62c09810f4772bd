/*
 * Runs QuestTutorMainN, the controller of story mission 1, in a started game, with three logged
 * parts in place of real ones. Mission writes the mission tree, registers a template for each part
 * and adds the controller, which after two frames has its first part running. The tests then step
 * it with MainIterator, TaskFail, TaskComplete or OnPreRespawnPlayer and compare the log, the
 * player's money and the mission dialogs. The log is found through a static table under a key
 * unique to the test, and Dispose clears both it and the static mission data.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story.Mission1;

/// <summary>Story mission 1's controller over parts of its own: the chain, a failed part made again, a part without a path, the reward.</summary>
public class StoryMission1ControllerTests : IDisposable
{
    private readonly GameRun run = new();
    private readonly string tag = Guid.NewGuid().ToString("N");
    private readonly List<string> log = [];

    public StoryMission1ControllerTests()
    {
        // Entered before a part can exist, since a part looks its log up by key on each call.
        Logs[tag] = log;
        run.RunToGame();
    }

    public void Dispose()
    {
        Logs.TryRemove(tag, out _);
        StaticMissionData.Reset();
        run.Dispose();
    }

    // A copied template copies its fields, so the parts find their test's log by its key.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, List<string>> Logs = new();

    /// <summary>A part that logs what its mission tells it.</summary>
    private sealed class LoggedPart : Behaviour, ITask<QuestTutorMainN>
    {
        public string Key = "", Id = "";
        /// <summary>
        /// Looked up each time instead of stored, so a part made from a template needs nothing but
        /// its key.
        /// </summary>
        private List<string> Log => Logs[Key];
        public QuestTutorMainN? Owner;
        public void TaskStart(QuestTutorMainN task) { Owner = task; Log.Add("start " + Id); }
        /// <summary>
        /// A released part destroys its own object; a later IsAlive check on it relies on this.
        /// </summary>
        public void TaskRelease() { Log.Add("release " + Id); Destroy(SceneObject); }
        public void TaskBreak() => Log.Add("break " + Id);
        public int GetState() => 0;
    }

    /// <summary>Makes the mission tree's first mission one of three logged parts (ids 0-1-2); <paramref name="withoutPath"/> names none for that id.</summary>
    private QuestTutorMainN Mission(int withoutPath = -1)
    {
        var data = new MissionData { ID = 0, CountParts = 3, InnerPath = "Test/Main" + tag };
        var info = new MissionInfo { Data = data };
        for (int id = 0; id < 3; id++)
        {
            // Builds the chain 0 to 1 to 2: each part names the next one in Binders, and the last
            // names none, with a Count of 0.
            info.TreeParts.Add(new BindMissionParts { Core = id, Binders = id < 2 ? [id + 1] : [], Count = id < 2 ? 1 : 0 });
            // The id keeps its place in the chain but gets no part data, so the controller reaches
            // it and finds no path to load.
            if (id == withoutPath) continue;
            string path = "Test/Part" + id + tag, name = "P" + id;
            data.Parts.Add(new MissionPartData { ID = id, InnerPath = path });
            Resources.RegisterTemplate(StaticMissionData.PrefabsPrefix + path, () =>
            {
                var o = new SceneObject(name);
                var part = o.AddComponent<LoggedPart>();
                (part.Key, part.Id) = (tag, name);
                return o;
            });
        }
        StaticMissionData.MainTreeMissions = new TableTreeMission { Table = [new BindMissionInfo { Core = info }], Count = 1 };
        var m = new SceneObject("Mission").AddComponent<QuestTutorMainN>();
        // The controller starts by itself within these frames; the tests take P0 as the current
        // part from here on.
        run.Frames(2);
        return m;
    }

    private static LoggedPart Current(QuestTutorMainN m) => (LoggedPart)m.currentPart!;

    /// <summary>
    /// failAt is the number of steps made before the failure, so 0, 1 and 2 fail the first, middle
    /// and last part.
    /// </summary>
    [Theory]
    [InlineData(0, "P0")]
    [InlineData(1, "P1")]
    [InlineData(2, null)]
    public void A_failed_part_is_made_again_from_its_template_but_the_last_one_fails_nothing(int failAt, string? again)
    {
        var m = Mission();
        for (int i = 0; i < failAt; i++) m.MainIterator();
        var failing = Current(m);
        // Drops the entries of the steps so far, leaving only what the failure itself causes.
        log.Clear();
        m.TaskFail();
        run.Frames(1);
        if (again is null)
        {
            // With the last part nothing is released or started, and the same object stays
            // current.
            Assert.Empty(log);
            Assert.Same(failing, m.currentPart);
            return;
        }
        // The old part is released before its replacement starts. The replacement is a new object
        // under the same id, so progress along the chain is kept.
        Assert.Equal(["release " + again, "start " + again], log);
        Assert.NotSame(failing, m.currentPart);
        Assert.False(failing.IsAlive());
        Assert.Equal(failAt, m.curIDPart);
    }

    [Fact]
    public void The_parts_run_in_chain_order_and_the_last_pays_the_reward_once_and_restores_the_respawn()
    {
        // Read before the mission begins, because the reward is checked as a difference.
        int money = PlCtrl.I!.ControlMoney.Money;
        var m = Mission();
        Assert.True(QuestKosiliCtrl.I!.haveMission);
        Assert.Equal(MissionState.Start, m.info.State);
        // While it runs, the mission puts its own handler in PreRespawnPlayer; the end has to put
        // UIDeathPlayer back. The delegates are compared by method name.
        Assert.Equal(nameof(QuestTutorMainN.OnPreRespawnPlayer), WlkLifeCtrlN.I!.PreRespawnPlayer!.Method.Name);
        m.MainIterator();
        m.MainIterator();
        // Each step releases one part and then starts the next. P2 is still running here, so the
        // reward waits for TaskComplete.
        Assert.Equal(["start P0", "release P0", "start P1", "release P1", "start P2"], log);
        m.TaskComplete();
        run.Frames(1);
        Assert.Equal(money + QuestTutorMainN.RewardMoney, PlCtrl.I.ControlMoney.Money);
        Assert.False(QuestKosiliCtrl.I.haveMission);
        Assert.Equal(nameof(WlkLifeCtrlN.UIDeathPlayer), WlkLifeCtrlN.I.PreRespawnPlayer!.Method.Name);
        Assert.False(m.IsAlive());
        Assert.Equal("20000", QuestKosiliCtrl.I.MissionUI!.Completed!.RewardCoinsText!.Content);
    }

    [Fact]
    public void A_part_without_a_path_is_reported_and_the_mission_completes_with_its_full_reward()
    {
        // Announced before the mission is built, ahead of the step that causes the report.
        run.ExpectReport("ID 1 part not exist");
        int money = PlCtrl.I!.ControlMoney.Money;
        var m = Mission(withoutPath: 1);
        // A single step from P0 leads to the id without a path; the mission then completes from
        // there and does not wait for P2.
        m.MainIterator();
        run.Frames(1);
        Assert.Contains(run.Reports, r => r.Contains("ID 1 part not exist"));
        Assert.Equal(money + QuestTutorMainN.RewardMoney, PlCtrl.I.ControlMoney.Money);
        Assert.Equal("200", QuestKosiliCtrl.I!.MissionUI!.Completed!.RewardAmmoText!.Content);
        Assert.False(m.IsAlive());
    }

    [Fact]
    public void A_death_in_a_part_that_does_not_restart_itself_goes_to_the_death_dialog()
    {
        var m = Mission();
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!.SceneObject;
        Assert.False(dialog.ActiveInHierarchy);
        // Calls the handler directly instead of killing the player. LoggedPart only logs the break
        // and restarts nothing, so the controller goes on to the dialog, which was checked to be
        // hidden before.
        m.OnPreRespawnPlayer();
        Assert.Contains("break P0", log);
        Assert.True(dialog.ActiveInHierarchy);
    }
}
