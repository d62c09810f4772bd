/*
 * Covers the conditions that gate story callers and the harness that turns them into calls.
 * CondContrlScr hands out a predicate for a condition number, and the mission predicates read
 * StaticData.PD.CompletedMissions, which the tests fill from short texts. The scene tests put a
 * TstCondScr into a running game, change the player's money or the table, and read what reaches
 * the CallersList of CellarPhCtrlN. The language is set through StaticData.RUL before the scene is
 * up, because the callers' lines are compared word for word.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story;

/// <summary>The story conditions over the completed-missions table and the wallet, and the harness that queues callers on the phone.</summary>
public class StoryConditionTests
{
    /// <summary>
    /// In an empty table both "all" and "zero" hold, and a wanted count of 0 or -1 is met by
    /// nothing at all. "0:1 1:0 2:1" has two complete missions, so a count of 2 holds and 3 does
    /// not; asking for id 7, which it lacks, gives false rather than an error. The two gun kinds
    /// are expected to be false even with each mission in the table complete.
    /// </summary>
    public static TheoryData<string, ConditionType, int, bool> Predicates => new()
    {
        // table as id:state pairs, kind, argument, holds
        { "", ConditionType.ALL_MISSIONS_COMPLETE, 0, true },
        { "", ConditionType.ZERO_MISSIONS_COMPLETE, 0, true },
        { "", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, 0, true },
        { "", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, -1, true },
        { "", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, 1, false },
        { "", ConditionType.MISSION_COMPLETE, 0, false },
        { "0:1 1:0 2:1", ConditionType.MISSION_COMPLETE, 2, true },
        { "0:1 1:0 2:1", ConditionType.MISSION_COMPLETE, 1, false },
        { "0:1 1:0 2:1", ConditionType.MISSION_COMPLETE, 7, false },
        { "0:1 1:0 2:1", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, 2, true },
        { "0:1 1:0 2:1", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, 3, false },
        { "0:1 1:0 2:1", ConditionType.ALL_MISSIONS_COMPLETE, 0, false },
        { "0:1 1:0 2:1", ConditionType.ZERO_MISSIONS_COMPLETE, 0, false },
        // Only the ids 0 to the table's size less one are counted: id 5 of a table of two is not.
        { "0:1 5:1", ConditionType.CURRENT_NUMBER_MISSION_COMPLETE, 2, false },
        { "0:1 5:1", ConditionType.ALL_MISSIONS_COMPLETE, 0, true },
        { "0:0 1:0", ConditionType.ZERO_MISSIONS_COMPLETE, 0, true },
        { "0:1 1:1", ConditionType.GUN_AVAILABLE, 0, false },
        { "0:1 1:1", ConditionType.HAS_GUN_AND_AMMO, -5, false },
    };

    /// <summary>
    /// Replaces the whole table, which is static and would otherwise keep earlier entries. An empty
    /// text leaves it empty because empty pieces are dropped, and a repeated id would keep its last
    /// state.
    /// </summary>
    private static void Fill(string table)
    {
        StaticData.PD.CompletedMissions.Clear();
        foreach (var pair in table.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (id, state) = (pair.Split(':')[0], pair.Split(':')[1]);
            StaticData.PD.CompletedMissions[int.Parse(id)] = int.Parse(state);
        }
    }

    [Theory]
    [MemberData(nameof(Predicates))]
    public void A_mission_predicate_reads_the_completed_missions_table(string table, ConditionType kind, int argument, bool holds)
    {
        using var w = new TestWorld();
        var service = new SceneObject("CondContrlScr").AddComponent<CondContrlScr>();
        Fill(table);
        // The kind goes in as a number and a predicate comes back, which is then called with the
        // row's argument. The kinds in the rows must have one; a null here would end the test with
        // an exception.
        Assert.Equal(holds, service.GetCondition((int)kind)!(argument));
    }

    [Fact]
    public void The_value_kind_and_kinds_outside_the_table_have_no_predicate_and_a_missing_caller_is_ignored()
    {
        using var w = new TestWorld();
        var service = new SceneObject("CondContrlScr").AddComponent<CondContrlScr>();
        Assert.Null(service.GetCondition((int)ConditionType.VALUE));
        // Numbers past either end of the kinds give null instead of throwing, so a caller of
        // GetCondition has to check the result.
        Assert.Null(service.GetCondition(8));
        Assert.Null(service.GetCondition(-1));
        int heard = 0;
        CondContrlScr.ConditionDoneEvent += _ => heard++;
        // The null caller raises no event and the real one raises it once, hence a count of 1 and
        // not 2.
        service.Action(null);
        service.Action(new Caller("A"));
        Assert.Equal(1, heard);
        // The two other counts: in order from id 0, and of every entry.
        Fill("0:1 1:1 2:0 3:1");
        // The run from id 0 is broken by the 0 at id 2, so it is 2 long, while the count over the
        // whole table also takes in id 3 and comes to 3.
        Assert.True(CondContrlScr.CompletedInOrderAtLeast(2));
        Assert.False(CondContrlScr.CompletedInOrderAtLeast(3));
        Assert.True(CondContrlScr.CompletedAtLeast(3));
    }

    [Fact]
    public void On_the_game_scene_the_harness_queues_its_callers_on_the_phone_once_each()
    {
        using var p = new ScenePlay(prefs: CutsceneSceneTests.StoryDone(), before: _ => StaticData.RUL = false);
        var phone = CellarPhCtrlN.I!;
        var harness = new SceneObject("TstCondScr").AddComponent<TstCondScr>();
        var wallet = PlCtrl.I!.ControlMoney;
        // Below the limit before the harness starts to watch, so the caller can only come from a
        // later change.
        wallet.Money = 200;

        harness.CondType = ConditionType.MONEY;
        Assert.Empty(phone.CallersList);
        wallet.Money = 900;
        Assert.Empty(phone.CallersList);
        wallet.Money = 1300; // the first change that leaves 1000 or more
        var x = Assert.Single(phone.CallersList);
        Assert.Equal(("X", 0, 0), (x.npcName, x.ID, x.Part));
        Assert.Equal(["You has one thousand!", "You can buy weapon's and ammo's!"], x.dialogText);
        // The money falls below the limit and passes it again, yet X is not queued a second time.
        wallet.Money = 200;
        wallet.Money = 5000;
        Assert.Single(phone.CallersList);

        harness.CondType = ConditionType.GUN_AVAILABLE; // never holds
        harness.CheckGunAvailableTest();
        harness.CheckGunAndAmmoAvailableTest();
        Assert.Single(phone.CallersList);

        // Two completed missions satisfy both checks below when the wanted number is 2, and both
        // would queue a caller under the same name.
        StaticData.PD.CompletedMissions[0] = 1;
        StaticData.PD.CompletedMissions[1] = 1;
        harness.MissionsNumberTest = 2;
        harness.CheckMissionsCompleteTest();
        harness.CheckNumberOfMissionsTest(); // the same name: the phone keeps it once
        Assert.Equal(["X", "Missions N2 -> OK!"], phone.CallersList.Select(c => c.npcName));
        // This caller's dialog is one empty line, not an empty list.
        Assert.Equal([""], phone.CallersList[1].dialogText);

        // The first of them rings as any caller does.
        p.Jump(5.25);
        Assert.True(SceneObject.FindObjectOfType<CellarPhoneUI>(true)!.Shown);
        Assert.Equal("X", SceneObject.FindObjectOfType<CellarPhoneUI>(true)!.CallerNameText!.Content);
    }

    [Fact]
    public void The_harness_callers_speak_the_language_of_the_texts()
    {
        using var p = new ScenePlay(prefs: CutsceneSceneTests.StoryDone(), before: _ => StaticData.RUL = true);
        var harness = new SceneObject("TstCondScr").AddComponent<TstCondScr>();
        // No predicate holds for the pistol, so the harness's own caller is queued through its name alone.
        harness.AddCallerToList("Y");
        harness.CondType = ConditionType.MONEY;
        // Exactly 1000 is enough: the limit itself counts.
        PlCtrl.I!.ControlMoney.Money = 1000;
        Assert.Equal(["У вас есть 1000!", "Можете их потратить на патроны и оружие!"], CellarPhCtrlN.I!.CallersList.Single(c => c.npcName == "X").dialogText);
        Assert.Equal([""], CellarPhCtrlN.I.CallersList.Single(c => c.npcName == "Y").dialogText);
    }
}
