/*
 * Checks the prototype interface that PrototypesUi.Build puts under the root of a UiFixture: a
 * task list, a mission panel and a quick message. Each interface test builds its own panels,
 * drives them by taps, frames or jumps of game time, then reads texts, positions and state back
 * from the panel objects. StaticData.RUL is static and selects the language of the names, so tests
 * that compare words set it before they build. The clock format is checked through
 * QuestPanN.TimeText alone, with no panel.
 */
using Engine;
using Game.Tests.Interface;

namespace Game.Tests.Missions.Story;

/// <summary>The interface prototypes: the generated task list and its buttons, the mission panel's countdown, the quick message.</summary>
public class PrototypeTests
{
    /// <summary>
    /// Takes the ids from the shown cards rather than from taskModels, so a comparison covers both
    /// which cards are up and their order.
    /// </summary>
    private static List<int> ShownIds(TaskiCtrlN list) => [.. list.Shown.Select(v => v.model!.ID)];

    [Fact]
    public void A_generated_list_holds_five_to_nine_tasks_few_complete_and_its_buttons_cycle_the_modes_and_turn_the_order()
    {
        using var ui = new UiFixture();
        StaticData.RUL = false;
        var sizes = new HashSet<int>();
        // Size and completion differ from build to build, so the bounds are checked on 25 lists,
        // and the set of sizes then has to hold at least three different counts.
        for (int i = 0; i < 25; i++)
        {
            var p = PrototypesUi.Build(ui.Root);
            var models = p.Tasks.taskModels;
            sizes.Add(models.Count);
            Assert.InRange(models.Count, TaskiCtrlN.MinTasks, TaskiCtrlN.MaxTasks);
            // Whole-number division: a list of 5 may have 3 complete, one of 7 may have 4 and one
            // of 9 may have 5.
            Assert.True(models.Count(m => m.isComplete) <= models.Count / 2 + 1, models.Count(m => m.isComplete) + " of " + models.Count + " complete");
            Assert.Equal(Enumerable.Range(1, models.Count), models.Select(m => m.ID));
            Assert.All(models, m => Assert.InRange(m.Reward, 100, 499));
            Assert.Equal(models.Count, p.Tasks.taskViews.Count);
            EngineObject.Destroy(p.Tasks.SceneObject);
        }
        Assert.True(sizes.Count >= 3, "the list size does not vary");

        var panels = PrototypesUi.Build(ui.Root);
        var tasks = panels.Tasks;
        ui.Frames(1);
        Assert.Equal("Task 1", tasks.taskModels[0].Description);
        Assert.Equal(("ACTIVE", "COMPLETE"), (tasks.TasksModeText!.Content, tasks.ChangeModeButtonText!.Content));
        var (modes, nexts) = (new List<string>(), new List<string>());
        // The list starts on ACTIVE, so three taps make one full cycle and end where it began. The
        // mode text names the present filter and the button text the one the next tap brings.
        foreach (var expected in new[] { TaskiCtrlN.SortMode.COMPLETE, TaskiCtrlN.SortMode.ALL, TaskiCtrlN.SortMode.ACTIVE })
        {
            ui.Tap(panels.ModeButton.Transform);
            Assert.Equal(expected, tasks.Mode);
            var shown = tasks.Shown.ToList();
            Assert.Equal(shown.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), tasks.TasksNumberText!.Content);
            Assert.All(shown, v => Assert.True(expected == TaskiCtrlN.SortMode.ALL || v.model!.isComplete == (expected == TaskiCtrlN.SortMode.COMPLETE)));
            // The check above also passes on an empty list; comparing with the count from the
            // models catches a filter that hides too much.
            Assert.Equal(expected == TaskiCtrlN.SortMode.ALL ? tasks.taskModels.Count : tasks.taskModels.Count(m => m.isComplete == (expected == TaskiCtrlN.SortMode.COMPLETE)), shown.Count);
            // Cards are placed by their position among the shown ones, not by id, so a filter
            // leaves no gaps: the first is at 0.5 * 320 + 10 = 170, the second at 490.
            Assert.Equal(shown.Select((_, i) => (i + 0.5f) * 320f + 10f), shown.Select(v => v.rectTF!.AnchoredPosition.X));
            modes.Add(tasks.TasksModeText.Content);
            nexts.Add(tasks.ChangeModeButtonText.Content);
        }
        Assert.Equal(["COMPLETE", "ALL", "ACTIVE"], modes);
        Assert.Equal(["ALL", "ACTIVE", "COMPLETE"], nexts);

        // The cycle ended on ACTIVE, so two taps pass COMPLETE and reach ALL, which the full
        // ranges of ids below depend on.
        ui.Tap(panels.ModeButton.Transform);
        ui.Tap(panels.ModeButton.Transform); // ALL: every card
        ui.Tap(panels.OrderButton.Transform);
        Assert.Equal(("DESCENDING", TaskiCtrlN.OrderMode.DESC), (tasks.ButtonOrderText!.Content, tasks.Order));
        Assert.Equal(Enumerable.Range(1, tasks.taskModels.Count).Reverse(), ShownIds(tasks));
        Assert.Equal(180f, MathX.ToEuler(tasks.ButtonOrderTransform!.LocalRotation).Z, 1);
        Assert.Equal(tasks.Shown.Select((_, i) => (i + 0.5f) * 320f + 10f), tasks.Shown.Select(v => v.rectTF!.AnchoredPosition.X));
        ui.Tap(panels.OrderButton.Transform);
        Assert.Equal(Enumerable.Range(1, tasks.taskModels.Count), ShownIds(tasks));
        Assert.Equal("ASCENDING", tasks.ButtonOrderText.Content);
    }

    [Fact]
    public void The_names_follow_the_language_of_the_texts()
    {
        using var ui = new UiFixture();
        StaticData.RUL = true;
        var tasks = PrototypesUi.Build(ui.Root).Tasks;
        ui.Frames(1);
        Assert.Equal(("АКТИВНЫЕ", "ЗАВЕРШЕННЫЕ", "ПО ВОЗРАСТАНИЮ"), (tasks.TasksModeText!.Content, tasks.ChangeModeButtonText!.Content, tasks.ButtonOrderText!.Content));
        Assert.Equal(("ВСЕ", "ПО УБЫВАНИЮ"), (TaskiCtrlN.ModeName(2), TaskiCtrlN.OrderName(TaskiCtrlN.OrderMode.DESC)));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 19.95 gives 00:19. 599 and 600 stand on both sides of the
    /// step to two-digit minutes.
    /// </summary>
    [Theory]
    [InlineData(19.95f, "00:19")]
    [InlineData(65f, "01:05")]
    [InlineData(599f, "09:59")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "00:00")]
    public void The_mission_panel_writes_the_time_left_as_minutes_and_seconds(float left, string text) =>
        Assert.Equal(text, QuestPanN.TimeText(left));

    [Fact]
    public void The_mission_panel_counts_twenty_seconds_of_game_time_down_pausing_while_it_is_away_and_then_hides()
    {
        using var ui = new UiFixture();
        var mission = PrototypesUi.Build(ui.Root).Mission;
        ui.Frames(1);
        Assert.True(mission.isQuestBegin && mission.QuestPanel!.ActiveSelf);
        Assert.Equal("0/20", mission.MissionProgressText!.Content);
        ui.Run.Host.Jump(1.05);
        Assert.Equal("00:19", mission.MissionTimeText!.Content);
        // 19 of the 20 seconds are left, and 19 / 20 = 0.95.
        Assert.Equal(0.95f, mission.MissionTimeSlider!.Value, 2);
        // Away for ten seconds: the count stands and goes on from where it was when the panel is back.
        mission.SceneObject.SetActive(false);
        ui.Run.Host.Jump(10);
        mission.SceneObject.SetActive(true);
        // Had the ten seconds away been counted, about 9 would be left.
        Assert.Equal(19f, mission.crntTime, 1);
        // 18.5 of the remaining 19 seconds leave the panel up; one more second passes the end and
        // hides it.
        ui.Run.Host.Jump(18.5);
        Assert.True(mission.QuestPanel.ActiveSelf);
        ui.Run.Host.Jump(1);
        Assert.False(mission.QuestPanel.ActiveSelf);
        Assert.False(mission.isQuestBegin);
        Assert.Equal(0f, mission.crntTime);
    }

    [Fact]
    public void A_quick_message_closes_after_its_seconds_or_five_and_a_new_one_starts_the_wait_again()
    {
        using var ui = new UiFixture();
        var message = PrototypesUi.Build(ui.Root).Message;
        var panel = message.QuickMessagePanel!;
        Assert.False(panel.ActiveSelf);
        Assert.Same(message, QmsgCtrlN.Instance);
        message.SetText("one", 0f);
        Assert.True(panel.ActiveSelf);
        ui.Run.Host.Jump(3);
        // Neither 0 nor a negative length is a usable time, so both messages get the default of
        // five seconds.
        message.SetText("two", -1f);
        Assert.Equal("two", message.MessageText!.Content);
        // 7.5 seconds after the first message but only 4.5 after the second: a wait left over from
        // the first would have closed the panel at 5. The next 0.75 makes 5.25 and closes it.
        ui.Run.Host.Jump(4.5);
        Assert.True(panel.ActiveSelf, "the first wait closed the second message");
        ui.Run.Host.Jump(0.75);
        Assert.False(panel.ActiveSelf);
        message.SetText("three", 2f);
        ui.Run.Host.Jump(2.25);
        Assert.False(panel.ActiveSelf);
        message.SetText("four", 30f);
        // Disabling the component closes the panel at once, with no time passing and 30 seconds
        // still to wait.
        message.Enabled = false;
        Assert.False(panel.ActiveSelf);
    }
}
