/*
 * Plays side missions from offer to outcome on the real scene and checks what each outcome leaves
 * behind: the giver's state, the offer, the wallet and the panels. A test makes a MissionPlay, may
 * narrow a giver's offer with Offer, then walks into the giver and accepts. Failing, skipping or
 * declining brings the giver back to Ready, while completing a job leaves it in Wait. The running
 * mission is read through the static OSMMissionControl, and the tasks tab is reached through
 * OpenTasksTab.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions;

/// <summary>Side missions on the real game scene: failing them on the clock or by dying, cancelling and restarting them from the pause screen, and counting kills.</summary>
public class SideMissionSceneTests
{
    private const int StreetGiver = 0, CourierGiver = 1;

    /// <summary>
    /// The list is replaced before the state is set, so that the offer made on leaving EmptyMission
    /// comes from the new kinds. Callers read the giver's mission straight after this returns.
    /// </summary>
    private static void Offer(OSMQuestGiver giver, params OSMTypeMission[] kinds)
    {
        giver.info.OSMMiniMissionList = kinds;
        giver.State = OSMQuestGiverState.EmptyMission;
    }

    /// <summary>
    /// Opens the info panel with the M key and taps the third tab, index 2. The check that its
    /// panel is showing makes a failed tap stop here and not later, in a test that reads the card.
    /// </summary>
    private static TabButtonsControl OpenTasksTab(MissionPlay p)
    {
        p.Key(KeyCode.M);
        var tabs = (TabButtonsControl)UIGamePanel.I!.InfoGame!;
        p.Tap(tabs.TabButtons[2].Transform);
        Assert.True(tabs.TabButtons[2].Panel!.ActiveSelf);
        return tabs;
    }

    [Fact]
    public void A_courier_job_run_out_of_time_fails_pays_nothing_and_is_offered_again()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(CourierGiver);
        // Kept from before the start, so the later checks compare against the offer as it first
        // stood.
        var offer = giver.Info.MissionInfo;
        int wallet = PlCtrl.I!.ControlMoney.Money;
        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        Assert.Equal(OSMTimeController.TimeToString(offer.TargetTimer), MissionPlay.Hud.Timer!.Content);
        p.Seconds(3);
        Assert.Equal(OSMTimeController.TimeToString(offer.TargetTimer - TimeSpan.FromSeconds(3)), MissionPlay.Hud.Timer.Content);

        // Three seconds are already played, so this jumps over the rest and a tenth more. With a
        // target of 60 s it jumps 57.1 s and ends at 60.1 s, just past the limit.
        p.Jump(offer.TargetTimer.TotalSeconds - 3 + 0.1);
        Assert.False(MissionPlay.Running);
        var failed = MissionPlay.Results.Failed!;
        Assert.True(failed.SceneObject.ActiveSelf);
        Assert.False(failed.FailedText!.SceneObject.ActiveSelf);
        Assert.Equal(wallet, PlCtrl.I.ControlMoney.Money);
        Assert.False(MissionPlay.Hud.PanelOSMMissionUI!.ActiveSelf);
        Assert.Equal(OSMQuestGiverState.Ready, giver.Info.State);
        Assert.Equal(offer.Description, giver.Info.MissionInfo.Description);
        // The clock that ran down must be back at its full target, or the job offered again would
        // start with no time left.
        Assert.Equal(offer.TargetTimer, giver.Info.MissionInfo.CurrentTimer);
        // The zone must be showing again, since walking into it is how the player takes the job a
        // second time.
        Assert.True(giver.View is TriggerZone z && z.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Dying_on_a_mission_fails_it()
    {
        using var p = new MissionPlay();
        // A rampage is set up so that the kind of job is fixed and does not depend on what the
        // giver drew.
        Offer(MissionPlay.Giver(StreetGiver), OSMTypeMission.Rampage);
        p.WalkIntoGiver(StreetGiver);
        p.Accept();
        Assert.True(MissionPlay.Running);
        // The K key is how this test kills the player; the mission must have ended by the time the
        // key call returns.
        p.Key(KeyCode.K);
        Assert.False(MissionPlay.Running);
        Assert.True(MissionPlay.Results.Failed!.SceneObject.ActiveSelf);
        Assert.Equal(OSMQuestGiverState.Ready, MissionPlay.Giver(StreetGiver).Info.State);
    }

    [Fact]
    public void Skip_in_the_tasks_tab_cancels_the_mission_without_a_panel_and_the_giver_offers_it_again()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(CourierGiver);
        var offer = giver.Info.MissionInfo;
        // The tab is looked at once before any mission, to show that it starts on the "not
        // available" side and that the card appears because of the mission.
        var tabs = OpenTasksTab(p);
        var tab = tabs.TabButtons[2].Panel!.GetComponent<TasksPanelUI>()!;
        Assert.True(tab.NotAvailableMission!.ActiveSelf);
        Assert.False(tab.MissionTaskPanel!.SceneObject.ActiveSelf);
        // The info panel is closed again before the player has to walk to the giver.
        p.Key(KeyCode.Escape);

        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        p.Seconds(2);
        OpenTasksTab(p);
        var card = tab.MissionTaskPanel;
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.Equal(offer.Name, card.Name!.Content);
        Assert.Equal("0%", card.PercentProgress!.Content);
        // Two seconds were played after accepting, so a target of 60 s would show as 58 s. Opening
        // the tab must not take a further second off the shown time.
        Assert.Equal(OSMTimeController.TimeToString(offer.TargetTimer - TimeSpan.FromSeconds(2)), card.Timer!.Content);
        // Unused reward lines are switched off, so they are filtered out first; the order, money
        // and then M16 ammunition, is part of the check.
        Assert.Equal(["+" + offer.Reward!.Amount(OSMReward.Money), "+" + offer.Reward.Amount(OSMReward.AmmoM16)],
            card.RewardText.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Content));

        p.Click(card.Transform, "Skip");
        Assert.False(MissionPlay.Running);
        Assert.True(tab.NotAvailableMission.ActiveSelf);
        // A skip is the player's own choice, so neither the completed nor the failed panel may
        // show, unlike running out of time.
        Assert.All(MissionPlay.Results.elements, e => Assert.False(e!.SceneObject.ActiveSelf));
        Assert.False(MissionPlay.Hud.PanelOSMMissionUI!.ActiveSelf);
        Assert.Equal(OSMQuestGiverState.Ready, giver.Info.State);
        Assert.Equal(offer.Description, giver.Info.MissionInfo.Description);
        // The mission car has to go with the mission: no car may remain within 3 of the first
        // checkpoint, where the courier's car is put.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<AboutCar>(), c => Vector3.Distance(c.TF.Position, CheckpointsCars.I!.points[0].Position) < 3);
    }

    [Fact]
    public void Restart_in_the_tasks_tab_starts_the_same_job_again_from_its_full_time()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(CourierGiver);
        var offer = giver.Info.MissionInfo;
        p.WalkIntoGiver(CourierGiver);
        p.Accept();
        // Four seconds are used up first, so that a restart which kept the old clock would be
        // caught by the timer check below.
        p.Seconds(4);
        OpenTasksTab(p);
        var card = ((TabButtonsControl)UIGamePanel.I!.InfoGame!).TabButtons[2].Panel!.GetComponent<TasksPanelUI>()!.MissionTaskPanel!;
        p.Click(card.Transform, "Restart");
        Assert.True(MissionPlay.Running);
        Assert.Equal(OSMQuestGiverState.MissionStart, giver.Info.State);
        Assert.Equal(offer.TargetTimer, OSMMissionControl.mission!.Info.CurrentTimer);
        // While a mission runs the givers' zones stay hidden, so a restart must not bring them
        // back as a plain cancel does.
        Assert.All(SceneObject.FindObjectsOfType<OSMQuestGiver>(), g => Assert.False(((TriggerZone)g.View!).SceneObject.ActiveSelf));
        // One mission car, not one per start.
        Assert.Single(SceneObject.FindObjectsOfType<AboutCar>(), c => Vector3.Distance(c.TF.Position, CheckpointsCars.I!.points[0].Position) < 3);
    }

    [Fact]
    public void Cancel_and_restart_with_no_mission_running_do_nothing()
    {
        using var p = new MissionPlay();
        int restarts = 0;
        // Counting the event catches a restart that is announced even though no mission was there
        // to start again.
        OSMMissionControl.MissionRestart += _ => restarts++;
        OSMMissionControl.CancelMission();
        OSMMissionControl.RestartMission();
        p.Frame();
        Assert.Equal(0, restarts);
        Assert.False(OSMMissionControl.GetTaskInfo(out _));
        Assert.All(SceneObject.FindObjectsOfType<OSMQuestGiver>(), g => Assert.Equal(OSMQuestGiverState.Ready, g.Info.State));
    }

    [Fact]
    public void Cancel_in_the_offer_restores_the_time_and_keeps_the_offer()
    {
        using var p = new MissionPlay();
        var giver = MissionPlay.Giver(CourierGiver);
        var offer = giver.Info.MissionInfo;
        p.WalkIntoGiver(CourierGiver);
        p.Click(MissionPlay.Panel.Transform, "Cancel");
        Assert.False(MissionPlay.Panel.IsOpen);
        // The offer has to hand back normal speed when it closes, or the game would go on at the
        // offer's time scale.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(MissionPlay.Running);
        Assert.Equal(OSMQuestGiverState.Ready, giver.Info.State);
        Assert.Equal(offer.Description, giver.Info.MissionInfo.Description);
    }

    [Fact]
    public void A_killing_job_counts_only_people_the_player_kills_on_foot()
    {
        using var p = new MissionPlay();
        Offer(MissionPlay.Giver(StreetGiver), OSMTypeMission.KillingPeople);
        var offer = MissionPlay.Giver(StreetGiver).Info.MissionInfo;
        int wallet = PlCtrl.I!.ControlMoney.Money;
        p.WalkIntoGiver(StreetGiver);
        p.Accept();
        Assert.Equal("0 / " + offer.TargetCount, MissionPlay.Hud.Count!.Content);
        var player = PlScrN.Info!.SceneObject;
        var stranger = new SceneObject("Police");
        // Victim i stands 3 + i along X from the player, so different indices give different
        // places and the figures do not overlap.
        HealScr Victim(int i) => HumanoidFigures.Create("Victim" + i, FigureRole.Man, 0, p.Player.Position + new Vector3(3 + i, 0, 3)).GetComponent<HealScr>()!;

        // The first victim dies by another's hand, and the count must stay at 0 although the
        // damage is the same as the player's.
        Victim(0).TakeDamage(10000, true, stranger);
        p.Frame();
        Assert.Equal("0 / " + offer.TargetCount, MissionPlay.Hud.Count.Content);
        // Starts at 1 because victim 0 was used above, which gives one kill fewer than the target.
        // For a target of 5, victims 1 to 4 die and the label reads "4 / 5".
        for (int i = 1; i < offer.TargetCount; i++)
        {
            Victim(i).TakeDamage(10000, true, player);
            p.Frame();
        }
        Assert.True(MissionPlay.Running);
        Assert.Equal(offer.TargetCount - 1 + " / " + offer.TargetCount, MissionPlay.Hud.Count.Content);
        // The last kill needed; index 99 puts this victim well away from the others.
        Victim(99).TakeDamage(10000, true, player);
        p.Frame();
        Assert.False(MissionPlay.Running);
        Assert.True(MissionPlay.Results.Completed!.SceneObject.ActiveSelf);
        Assert.Equal(wallet + offer.Reward!.Amount(OSMReward.Money), PlCtrl.I.ControlMoney.Money);
        // A paid job leaves the giver in Wait, where a failed or cancelled one goes back to Ready.
        Assert.Equal(OSMQuestGiverState.Wait, MissionPlay.Giver(StreetGiver).Info.State);
    }

    [Fact]
    public void The_citys_own_walkers_count_when_the_player_kills_them()
    {
        using var p = new MissionPlay();
        Offer(MissionPlay.Giver(StreetGiver), OSMTypeMission.KillingPeople);
        p.WalkIntoGiver(StreetGiver);
        p.Accept();
        p.Seconds(2);
        // Takes two living walkers that the city spawned itself. ToList fixes the pair now, so the
        // kills below cannot change which two are meant.
        var walkers = WMetaCtrlN.I!.ActivePeople.OfType<NpcCtrlN>().Select(n => n.GetComponent<HealScr>()).Where(h => h is not null && h.IsAlive()).Take(2).ToList();
        Assert.Equal(2, walkers.Count);
        walkers[0]!.TakeDamage(10000, true, PlScrN.Info!.SceneObject);
        // A death with no attacker must not count, so two deaths give a count of 1.
        walkers[1]!.TakeDamage(10000, true, null);
        p.Frame();
        Assert.Equal(1, OSMMissionControl.mission!.Info.CurrentCount);
    }
}
