/*
 * Checks the rewarded bonuses from the key press through to the end of the cooldown, with a fresh
 * ScenePlay for each scene test. Pressing a tile or calling ActiveBonusByID only asks the host for
 * a video; the grant waits until p.Answer passes in the callback name, so the tests read the state
 * on both sides of that call. A granted bonus then cools, which has to show alike in
 * CheckBonusByID, the tile's button and its clock. The low-health and advert offers reach the same
 * video step through a yes/no dialog.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Economy;

/// <summary>The rewarded bonuses window on the real game scene: opened with its key, tiles pressed, the host answering.</summary>
public class BonusSceneTests
{
    private static UIBonusesPanel Window => BonCotrlScrN.Instance!.UIPanel!;
    private static BonPan Tile(int i) => Window.QuickBonusesContainers[i]!;

    [Fact]
    public void The_bonus_key_opens_the_tiles_and_a_watched_video_grants_and_cools_in_real_time()
    {
        using var p = new ScenePlay();
        Assert.False(Window.SceneObject.ActiveSelf);
        p.Key(KeyCode.B);
        Assert.True(Window.SceneObject.ActiveSelf, "the bonus key did not open the window");
        Assert.Contains("USER_ACTION_EVENTS:{ Click BonusPanel } ", p.Run.Analytics.Events);
        Assert.Equal(["+50", "+50", "-2", "+50"], Window.QuickBonusesContainers.Select(t => t!.NumberText!.Content));

        // Above the low-armour offer's threshold: the offer, a yes/no question, would be drawn over the window.
        p.Life.ARMOR = 40;
        var armor = Tile(1);
        p.Tap(armor.TakeBonusButton!.Transform);
        Assert.Equal("ShowAD_JL", p.Run.Ads.Calls[^1]);
        Assert.Equal(40, p.Life.ARMOR);
        Assert.True(armor.TakeBonusButton.Interactable, "a bonus cools before its video was watched");
        p.Answer("RVCallBack");
        // 40 + 50 stays below the full 100, so the whole bonus is visible in the figure.
        Assert.Equal(90, p.Life.ARMOR);
        Assert.Contains("BONUS_EVENTS:{ +50 ARMOR }", p.Run.Analytics.Events);
        Assert.False(armor.TakeBonusButton.Interactable);

        // A press on the cooling tile asks for nothing.
        int calls = p.Run.Ads.Calls.Count;
        p.Tap(armor.TakeBonusButton.Transform);
        // The tap meets a disabled button, but this call goes past it, so the controller has to
        // refuse a cooling bonus by itself.
        BonCotrlScrN.Instance!.ActiveBonusByID(GiftType.ARMOR);
        Assert.Equal(calls, p.Run.Ads.Calls.Count);

        TmngrScr.SetScaleTime(0f); // the cooldown runs on real time, paused or not
        // The cooldown lasts 300 seconds, and the extra 0.05 carries each reading just past a
        // whole second: 1.05 s leaves 04:59, 299.05 s leaves 00:01, and 300.05 s ends it with
        // blank text and a full slider.
        p.JumpReal(1.05);
        Assert.Equal("04:59", armor.TimeText!.Content);
        p.JumpReal(298);
        Assert.Equal("00:01", armor.TimeText.Content);
        p.JumpReal(1);
        Assert.Equal("", armor.TimeText.Content);
        Assert.Equal(1f, armor.TimeSlider!.Value);
        Assert.True(armor.TakeBonusButton.Interactable);
        Assert.False(BonCotrlScrN.Instance.CheckBonusByID(GiftType.ARMOR));
        TmngrScr.SetScaleTime(1f);
    }

    [Theory]
    [InlineData("RVSkipCallBack")]
    [InlineData(null)]
    public void A_video_skipped_or_never_answered_grants_nothing_and_leaves_the_bonus_ready(string? answer)
    {
        using var p = new ScenePlay();
        p.Key(KeyCode.B);
        p.Life.HP = 40;
        p.Tap(Tile(0).TakeBonusButton!.Transform);
        // Null plays a host that never calls back; the two seconds that follow give a wrong grant
        // time to show.
        if (answer is not null) p.Answer(answer);
        p.Seconds(2);
        Assert.Equal(40, p.Life.HP);
        Assert.False(BonCotrlScrN.Instance!.CheckBonusByID(GiftType.HEALTH));
        Assert.True(Tile(0).TakeBonusButton!.Interactable);

        // Asked again, it is granted with the next watched video.
        p.Tap(Tile(0).TakeBonusButton!.Transform);
        // The first request must neither block this one nor be paid along with it: one grant gives
        // 40 + 50 = 90, while two would show more.
        p.Answer("RVCallBack");
        Assert.Equal(90, p.Life.HP);
    }

    [Fact]
    public void The_ammunition_bonus_while_health_cools_advances_both_and_stars_fall_by_two()
    {
        using var p = new ScenePlay();
        var police = new StandInPolice { CrimeLVL = 1 };
        CrimeRating.Current = police;
        var bonuses = BonCotrlScrN.Instance!;
        p.Life.HP = 80;
        bonuses.ActiveBonusByID(GiftType.HEALTH);
        p.Answer("RVCallBack");
        // 80 + 50 would make 130; health stops at 100.
        Assert.Equal(100, p.Life.HP);
        p.Seconds(10);
        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 10);
        var pistol = PlCtrl.I.ControlWeapon.GetWeaponByKind(WeaponsKinds.DefaultPistol)!;
        int before = pistol.OverAllAmmo;
        bonuses.ActiveBonusByID(GiftType.AMMO);
        p.Answer("RVCallBack");
        Assert.Equal(before + 50, pistol.OverAllAmmo);
        // Health has now cooled for 10 + 5 seconds and ammunition for 5. CurrentTime counts
        // elapsed seconds upward, unlike the tile's clock, and the extra 0.02 makes sure the fifth
        // second has passed.
        p.Seconds(5.02);
        Assert.Equal(15, bonuses.bonusesList[(int)GiftType.HEALTH].CurrentTime);
        Assert.Equal(5, bonuses.bonusesList[(int)GiftType.AMMO].CurrentTime);

        bonuses.ActiveBonusByID(GiftType.COP_STARS);
        p.Answer("RVCallBack");
        // Two stars off a level of 1 stops at 0 and does not go negative.
        Assert.Equal(0, police.CrimeLVL);
        Assert.Contains("BONUS_EVENTS:{ -2 Police Stars }", p.Run.Analytics.Events);
        Assert.True(bonuses.CheckBonusByID(GiftType.COP_STARS));
        CrimeRating.Current = null;
    }

    [Fact]
    public void The_low_health_offer_takes_one_video_and_its_bonus_then_cools_on_the_tile_too()
    {
        using var p = new ScenePlay();
        p.Life.HP = 20;
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
        // No frame has run since HP was set, so the offer has to open within that assignment.
        Assert.True(dialog.SceneObject.ActiveInHierarchy, "no low-health offer");
        p.Tap(dialog.Transform.Find("Card/Accept")!);
        // Counted after the accept, so the video it asked for is included; an equal count later
        // proves that the answer did not start another.
        int videos = p.Run.Ads.Calls.Count(c => c == "ShowAD_JL");
        p.Answer("RVCallBack");
        Assert.Equal(70, p.Life.HP);
        Assert.Equal(videos, p.Run.Ads.Calls.Count(c => c == "ShowAD_JL"));
        p.Key(KeyCode.B);
        Assert.False(Tile(0).TakeBonusButton!.Interactable);
        Assert.Equal("05:00", Tile(0).TimeText!.Content);
    }

    [Fact]
    public void The_advert_bonus_offer_answers_no_at_once_and_yes_only_after_the_video()
    {
        using var p = new ScenePlay();
        var answers = new List<bool>();
        var dialog = UserDialogMessage.ControllerUserDialogMessage.I!.UIUserDialogMessagePanel!;
        ControllerAdBonus.I!.SetBonus("Want a cool car?", SpriteData.I!.BonusCar, answers.Add);
        Assert.Equal("Want a cool car?", dialog.MainMessage!.Content);
        Assert.Equal("否", dialog.CancelMessage!.Content);
        p.Tap(dialog.Transform.Find("Card/Cancel")!);
        Assert.Equal([false], answers);

        ControllerAdBonus.I.SetBonus("Want a cool car?", null, answers.Add);
        p.Tap(dialog.Transform.Find("Card/Accept")!);
        // Accepting only starts the video, so the list still holds just the earlier no; the yes is
        // added by the host's callback.
        Assert.Equal([false], answers);
        p.Answer("RVCallBack");
        Assert.Equal([false, true], answers);
    }

    /// <summary>
    /// Minutes and seconds are both padded to two digits, and zero gives an empty string, not
    /// 00:00, which is why a tile's clock goes blank when its cooldown ends.
    /// </summary>
    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(59, "00:59")]
    [InlineData(600, "10:00")]
    [InlineData(0, "")]
    [InlineData(61, "01:01")]
    public void Cooldown_clock_text(int seconds, string text) => Assert.Equal(text, BonPan.TimeString(seconds));
}
