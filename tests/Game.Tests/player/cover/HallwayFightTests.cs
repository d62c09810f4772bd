/*
 * Plays the hallway mission from start to finish on a HallwayPlay and checks the rules of moving
 * and advancing. Starting the mission sends the player to P0; from there a swipe or an arrow key
 * moves him to a free neighbouring spot, and he must arrive before another move is taken. Enemies
 * stand in lines and hold spots: killing E0 frees P1, and clearing a line moves lineIx on and
 * wakes the next. When the index passes the last line the mission completes and the normal
 * controls return.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Cover;

/// <summary>The hallway fight on the real game scene: its start and end, swipes between spots, and its lines.</summary>
public class HallwayFightTests
{
    [Fact]
    public void The_start_clears_the_streets_arms_the_player_and_walks_him_to_the_first_spot_under_its_camera()
    {
        using var h = new HallwayPlay();
        var police = CopContrlN.Instance!;
        var hub = PlCtrl.I!.ControlWeapon;
        h.Starter.StartMission();
        // The story subscribes to the completion right after the call: the mission is current by then.
        Assert.Same(h.Mission, h.System.CurrentMission);
        Assert.Equal(HallwayMissionState.PROCESS, h.Mission.MissionState);
        // The fight takes over moving, so the joystick is off until it ends.
        Assert.False(MobileJoystick.I!.Enabled);
        Assert.Equal(WeaponsSubTypes.RIFLES, hub.Weapon!.CurrentTypeWeapon);
        // The rifle has unlimited rounds only for the fight; the test of the last death finds it
        // off again.
        Assert.True(hub.GetWeaponByKind(WeaponsKinds.RifleM16)!.UnlimitAmmo);
        Assert.Equal(WeaponMode.HALLWAY, hub.Weapon.ShootingMode);
        // Stars, police, gangs, traffic and walkers are all stopped at the start, and the cars and
        // people already out are removed.
        Assert.False(police.CanAddStars);
        Assert.False(police.Enabled);
        Assert.False(BandContrl.Instance!.Enabled);
        Assert.False(TStraffSpawnItN.I!.Enabled);
        Assert.Empty(TStraffSpawnItN.I.ActiveObjs);
        Assert.Empty(WMetaCtrlN.I!.ActivePeople);
        Assert.False(WMetaCtrlN.I.IsSpawningOnDistance);
        // The player is still walking here: running is true and b_Center false until he reaches
        // the spot.
        Assert.True(h.System.running);
        Assert.False(PlScrN.Info!.Anim!.GetBool(AnimatorHashes.b_Center));
        Assert.Same(PlScrN.Info.GetComponent<HWMainCharCtrl>(), h.Starter.mainCharacterCtrl);
        // The collider changes with the fight: 2.2 high from the start and 0.1 in radius once in
        // cover, against 2 and 0.3 after the fight.
        Assert.Equal(2.2f, PlScrN.Info!.CLD!.Height);

        h.Arrive();
        var p0 = h.Spot("P0");
        Assert.Same(p0, h.Mission.CurrentCoverPoint);
        Assert.True(Vector3.Distance(h.Player.Position, p0.Transform.Position) < 0.25f);
        // A low spot: the player crouches behind it.
        var anim = PlScrN.Info!.Anim!;
        Assert.True(anim.GetBool(AnimatorHashes.b_Center));
        Assert.True(anim.GetBool(AnimatorHashes.b_Crouch));
        Assert.Equal(0.1f, PlScrN.Info.CLD!.Radius);
        // The view is the spot's camera pose, the free-look rig standing still.
        Assert.False(FreeLookCam.I!.Enabled);
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, p0.CameraPointTransform!.Position) < 0.05f);
        Assert.True(CrshPlayer.Instance!.Enabled);
        // The attack button can be pressed only in cover: its raycast target goes off on the way
        // between spots and on again on arrival.
        Assert.True(UIGamePanel.I!.AttackButton!.Button!.Elements[0].TriggerTarget!.RaycastTarget);
    }

    /// <summary>
    /// Each of these three states refuses the start. The CUSTOM shooting mode and the unchanged
    /// state show that nothing was set up halfway.
    /// </summary>
    [Theory]
    [InlineData(HallwayMissionState.PROCESS)]
    [InlineData(HallwayMissionState.COMPLETE)]
    [InlineData(HallwayMissionState.UNAVAILABLE)]
    public void A_start_of_a_mission_not_ready_does_nothing(HallwayMissionState state)
    {
        using var h = new HallwayPlay();
        h.Mission.MissionState = state;
        h.Starter.StartMission();
        Assert.Null(h.System.CurrentMission);
        Assert.False(h.System.InCombat);
        Assert.Equal(WeaponMode.CUSTOM, PlCtrl.I!.ControlWeapon.Weapon!.ShootingMode);
        Assert.Equal(state, h.Mission.MissionState);
    }

    [Fact]
    public void A_second_start_while_the_fight_runs_changes_nothing()
    {
        using var h = new HallwayPlay();
        h.Start();
        var e2 = h.Enemy("E2");
        // The fight is moved on by one kill and one swipe, so a restart would show: it would put
        // the player back at P0 and E0 back on his feet.
        h.Kill(h.Enemy("E0"));
        h.Swipe(200, 0);
        h.Starter.StartMission();
        Assert.Same(h.Spot("P1"), h.Mission.CurrentCoverPoint);
        Assert.Equal(0, h.Mission.lineIx);
        Assert.True(h.Enemy("E0").IsDead);
        Assert.NotEqual(EnemyHallwayState.DEAD, e2.State);
    }

    [Fact]
    public void A_swipe_toward_a_spot_a_living_enemy_holds_is_refused_and_the_same_swipe_works_once_he_is_dead()
    {
        using var h = new HallwayPlay();
        h.Start();
        var p1 = h.Spot("P1");
        Assert.False(p1.IsFreePoint);
        h.Swipe(200, 0);
        Assert.Same(h.Spot("P0"), h.Mission.CurrentCoverPoint);
        Assert.False(h.System.running);

        h.Kill(h.Enemy("E0"));
        Assert.True(p1.IsFreePoint);
        h.Swipe(200, 0);
        Assert.Same(p1, h.Mission.CurrentCoverPoint);
        // The spot left behind is remembered for going back.
        Assert.Same(h.Spot("P0"), h.Mission.PreviousCoverPoint);
        // On the way: no pad, no crosshair, no attack button, and the camera flies to the spot's pose.
        Assert.True(h.System.running);
        Assert.True(h.System.cameraFlying);
        Assert.False(h.System.tpad!.Enabled);
        Assert.False(CrshPlayer.Instance!.Enabled);
        Assert.False(UIGamePanel.I!.AttackButton!.Button!.Elements[0].TriggerTarget!.RaycastTarget);
        h.Arrive();
        Assert.True(Vector3.Distance(h.Player.Position, p1.Transform.Position) < 0.25f);
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, p1.CameraPointTransform!.Position) < 0.05f, $"{Camera.Main!.Transform.Position} {p1.CameraPointTransform!.Position}");
        Assert.True(h.System.tpad.Enabled);
        Assert.True(CrshPlayer.Instance.Enabled);
        Assert.True(UIGamePanel.I.AttackButton.Button.Elements[0].TriggerTarget!.RaycastTarget);
    }

    [Fact]
    public void The_arrow_keys_swipe_while_the_fight_runs_and_walk_the_player_again_after_it()
    {
        using var h = new HallwayPlay();
        h.Start();
        Assert.True(CoverControlTouchPad.AnyModeRunning);
        h.Kill(h.Enemy("E0"));
        h.Key(KeyCode.RightArrow);
        Assert.Same(h.Spot("P1"), h.Mission.CurrentCoverPoint);
        h.Arrive();
        // Down stands for the swipe back to the previous spot, right for the swipe to the
        // neighbour on that side.
        h.Key(KeyCode.DownArrow);
        Assert.Same(h.Spot("P0"), h.Mission.CurrentCoverPoint);
        h.Arrive();

        // Ended by hand with enemies still alive, which has to clear the running flag just the
        // same.
        h.System.EndBattle();
        Assert.False(CoverControlTouchPad.AnyModeRunning);
    }

    [Fact]
    public void Going_back_works_once_and_only_from_a_spot_that_allows_it()
    {
        using var h = new HallwayPlay();
        h.Start();
        var (p0, p1) = (h.Spot("P0"), h.Spot("P1"));
        // No previous spot at the start.
        h.Swipe(0, -200);
        Assert.Same(p0, h.Mission.CurrentCoverPoint);

        h.Kill(h.Enemy("E0"));
        h.Swipe(200, 0);
        h.Arrive();
        // The swipe drifts 30 sideways over 200 down; the larger part decides, so it still counts
        // as going back.
        h.Swipe(30, -200);
        Assert.Same(p0, h.Mission.CurrentCoverPoint);
        Assert.Null(h.Mission.PreviousCoverPoint);
        h.Arrive();
        Assert.True(Vector3.Distance(h.Player.Position, p0.Transform.Position) < 0.25f, $"{h.Player.Position} {p0.Transform.Position}");
        // Going back used up the previous spot, so a second try has nowhere to go.
        h.Swipe(0, -200);
        Assert.Same(p0, h.Mission.CurrentCoverPoint);
        Assert.False(h.System.running);

        // From a spot that does not allow it there is no way back, even with a spot behind.
        h.Swipe(200, 0);
        h.Arrive();
        // P0 is behind him as the previous spot, so only this flag stands in the way.
        p1.CanReturnToParentNode = false;
        h.Swipe(0, -200);
        Assert.Same(p1, h.Mission.CurrentCoverPoint);
    }

    public enum Busy { Walking, CameraFlying, OutsideTheBattle }

    [Theory]
    [InlineData(Busy.Walking)]
    [InlineData(Busy.CameraFlying)]
    [InlineData(Busy.OutsideTheBattle)]
    public void Swipes_while_walking_while_the_camera_flies_or_outside_the_battle_are_ignored(Busy busy)
    {
        using var h = new HallwayPlay();
        h.Start();
        h.Kill(h.Enemy("E0"));
        var p0 = h.Spot("P0");
        // Each case sets a single condition by hand, and P1 is already free, so nothing else
        // refuses the swipe.
        switch (busy)
        {
            case Busy.Walking: h.System.SetRunningMode(true); break;
            case Busy.CameraFlying: h.System.cameraFlying = true; break;
            case Busy.OutsideTheBattle: h.System.InCombat = false; break;
        }
        // The pad is live (a finger on it is read); only the fight's own state says no.
        h.System.tpad!.Enabled = true;
        h.Swipe(200, 0);
        Assert.Same(p0, h.Mission.CurrentCoverPoint);
        Assert.Null(h.Mission.PreviousCoverPoint);
    }

    [Fact]
    public void Killing_the_current_line_wakes_the_next_and_a_freed_spot_wakes_its_neighbour_of_the_next_line_early()
    {
        using var h = new HallwayPlay();
        h.Start();
        // The lines are E0 with E1, then E2, then E3 with E4.
        var (e0, e1, e2, e3) = (h.Enemy("E0"), h.Enemy("E1"), h.Enemy("E2"), h.Enemy("E3"));
        Assert.Equal(EnemyHallwayState.ACTIVE, e0.State);
        Assert.Equal(EnemyHallwayState.ACTIVE, e1.State);
        Assert.Equal(EnemyHallwayState.PREPARE, e2.State);
        // E0 frees P1; E2 of the next line holds P2, the start spot's left neighbour: he joins at once.
        h.Kill(e0);
        Assert.Equal(0, h.Mission.lineIx);
        Assert.Equal(EnemyHallwayState.ACTIVE, e2.State);
        Assert.Equal(EnemyHallwayState.PREPARE, e3.State);
        // The index moves only when the whole line is dead. E3 goes on waiting because E2, though
        // awake already, still holds up the second line.
        h.Kill(e1);
        Assert.Equal(1, h.Mission.lineIx);
        Assert.True(h.Mission.Lines[0].isFreeLine);
        Assert.Equal(EnemyHallwayState.PREPARE, e3.State);
        h.Kill(e2);
        Assert.Equal(2, h.Mission.lineIx);
        Assert.Equal(EnemyHallwayState.ACTIVE, e3.State);
    }

    public enum Cleared { NextLineBeforehand, EveryLaterLine, EmptyLineBetween, EmptyFirstLine }

    /// <summary>
    /// The index ends on the first line with someone alive. Killing E2 early skips his line: 0 to
    /// 2. An empty line after the first is skipped likewise. An empty line in front shifts the
    /// others by one, so the fight starts at 1 and goes on to 2. With everyone dead it reaches 3,
    /// the number of lines, and the mission is complete.
    /// </summary>
    [Theory]
    [InlineData(Cleared.NextLineBeforehand, 2, HallwayMissionState.PROCESS)]
    [InlineData(Cleared.EveryLaterLine, 3, HallwayMissionState.COMPLETE)]
    [InlineData(Cleared.EmptyLineBetween, 2, HallwayMissionState.PROCESS)]
    [InlineData(Cleared.EmptyFirstLine, 2, HallwayMissionState.PROCESS)]
    public void Dead_or_empty_lines_are_passed_over_and_the_last_one_ends_the_fight(Cleared cleared, int lineAfterFirst, HallwayMissionState state)
    {
        using var h = new HallwayPlay();
        // The lines have to be read before the start so that they can be rebuilt with an empty one
        // among them.
        h.Mission.ReadLines();
        // The template's lines with an empty one after the first, or before it.
        if (cleared == Cleared.EmptyLineBetween) h.Mission.Lines = [h.Mission.Lines[0], new NewCoverLine(), .. h.Mission.Lines[1..]];
        if (cleared == Cleared.EmptyFirstLine) h.Mission.Lines = [new NewCoverLine(), .. h.Mission.Lines];
        int completed = 0;
        h.Start();
        // An empty first line has no death to free it: the start passes it over.
        if (cleared == Cleared.EmptyFirstLine) Assert.Equal(1, h.Mission.lineIx);
        h.Mission.MissionCompleteEvent += () => completed++;
        // Later enemies die before the first line does, so their line is already dead when the
        // index reaches it.
        if (cleared == Cleared.NextLineBeforehand) h.Kill(h.Enemy("E2"));
        if (cleared == Cleared.EveryLaterLine) foreach (var n in new[] { "E2", "E3", "E4" }) h.Kill(h.Enemy(n));
        h.Kill(h.Enemy("E0"));
        h.Kill(h.Enemy("E1"));
        Assert.Equal(lineAfterFirst, h.Mission.lineIx);
        Assert.Equal(state, h.Mission.MissionState);
        Assert.Equal(state == HallwayMissionState.COMPLETE ? 1 : 0, completed);
    }

    [Fact]
    public void The_last_death_ends_the_fight_once_and_gives_the_normal_controls_back_and_the_police_and_gangs_their_controllers()
    {
        using var h = new HallwayPlay();
        h.Start();
        int completed = 0;
        var mission = h.Mission;
        // Counted rather than flagged, so a second completion would be seen.
        mission.MissionCompleteEvent += () => completed++;
        var enemies = new[] { "E0", "E1", "E2", "E3", "E4" }.Select(h.Enemy).ToList();
        foreach (var e in enemies) h.Kill(e);
        h.P.Frame();
        Assert.Equal(1, completed);
        Assert.Equal(HallwayMissionState.COMPLETE, mission.MissionState);
        Assert.Null(h.System.CurrentMission);
        Assert.False(h.System.InCombat);
        Assert.All(enemies, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.True(MobileJoystick.I!.Enabled);
        var weapon = PlCtrl.I!.ControlWeapon.Weapon!;
        Assert.Equal(WeaponMode.CUSTOM, weapon.ShootingMode);
        Assert.False(PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.RifleM16)!.UnlimitAmmo);
        // The previous state has to be HANDLE as well, so that going back to it does not lead to
        // the fight's camera.
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I!.CurrentState);
        Assert.Equal(CameraState.HANDLE, FreeLookCam.I.PrevState);
        Assert.True(FreeLookCam.I.Enabled);
        Assert.False(FlyingCamImproved.I!.Enabled);
        Assert.False(h.System.tpad!.SceneObject.ActiveSelf);
        var anim = PlScrN.Info!.Anim!;
        Assert.False(anim.GetBool(AnimatorHashes.b_Center) || anim.GetBool(AnimatorHashes.b_Crouch) || anim.GetBool(AnimatorHashes.b_Fire));
        Assert.Equal(0.3f, PlScrN.Info!.CLD!.Radius);
        Assert.Equal(2f, PlScrN.Info.CLD.Height);
        // The controllers come back; star gain, traffic and walkers wait for the story.
        Assert.True(CopContrlN.Instance!.Enabled);
        Assert.True(BandContrl.Instance!.Enabled);
        Assert.False(CopContrlN.Instance.CanAddStars);
        Assert.False(TStraffSpawnItN.I!.Enabled);
        Assert.False(WMetaCtrlN.I!.IsSpawningOnDistance);
        // The keys walk the player again (back, away from his crate).
        var at = h.Player.Position;
        // Half a second passes before the keys are pressed; the distance is still measured from
        // where the fight ended.
        h.P.Seconds(0.5);
        for (int i = 0; i < 40; i++) h.P.Frame(() => Input.SetKey(KeyCode.S, true));
        h.P.Frame(() => Input.SetKey(KeyCode.S, false));
        Assert.True(Vector3.Distance(at, h.Player.Position) > 0.5f, "the player walks with the keys after the fight");
        // A second start finds the mission won.
        h.Starter.StartMission();
        Assert.Null(h.System.CurrentMission);
    }
}
