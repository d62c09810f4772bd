/*
 * Drives a PlayerScene through the player's death and back: the kill slows the clock and swaps the
 * HUD for the overlay, the dialog opens after 3 real seconds, and its button 0 (restart) or 1
 * (continue) leads to the respawn at (20, 0, 30). Time moves only through s.Ui, whose seconds are
 * not slowed by the time scale, so a click on the dialog comes after 3.1 of them. Other cases cut
 * the sequence short, replace its actions or kill through a trigger box.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class DeathTests
{
    private static void Kill(PlayerScene s) => s.Health.TakeDamage(1000, true, (SceneObject?)null);

    /// <summary>
    /// 1.5 game seconds at scale 0.5 take 3 real ones, so the checks at 2.9 and 3.1 bracket the
    /// switch.
    /// </summary>
    [Fact]
    public void Death_plays_one_and_a_half_game_seconds_at_half_speed_then_opens_the_dialog()
    {
        using var s = new PlayerScene();
        Kill(s);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.True(s.Overlay.ActiveSelf);
        Assert.False(s.Hud.SceneObject.ActiveSelf);
        s.Ui.Seconds(2.9);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.False(s.Dialog.UIUserDialogMessagePanel!.SceneObject.ActiveSelf);
        s.Ui.Seconds(0.2);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(s.Dialog.UIUserDialogMessagePanel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The charge stops at zero: 150 less 200 leaves 0, while 1000 leaves 800.
    /// </summary>
    [Theory]
    [InlineData(150, 0)]
    [InlineData(1000, 800)]
    public void Restart_fades_respawns_at_the_place_and_charges_200(int money, int left)
    {
        using var s = new PlayerScene(money);
        var told = new List<int>();
        s.Wallet.Change += told.Add;
        Kill(s);
        s.Ui.Seconds(3.1);
        s.Dialog.UIUserDialogMessagePanel!.OnClickButtonsExtraHelp(0, false);
        // No time is run after the click, so the charge, both fades and the respawn must be done
        // by the time it returns.
        Assert.Equal(left, s.Wallet.Money);
        Assert.Equal(new[] { left }, told);
        Assert.Equal(new[] { "show 1 True", "hide 1 False" }, s.Fader.Calls);
        Assert.True(s.Health.isLived);
        Assert.Equal(100, s.Health.HP);
        Assert.Equal(0, s.Health.ARMOR);
        Assert.Equal(new Vector3(20, 0, 30), s.Player.Transform.Position);
        Assert.False(s.Overlay.ActiveSelf);
        Assert.True(s.Hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Continue_waits_for_the_video_keeps_the_money_and_respawns()
    {
        using var s = new PlayerScene(500);
        var host = new DesktopAdHost(new DesktopAdSettings { VideoSeconds = 2f });
        s.Ui.Run.World.Services.Set<IAdHost>(host);
        Kill(s);
        s.Ui.Seconds(3.1);
        s.Dialog.UIUserDialogMessagePanel!.OnClickButtonsExtraHelp(1, false);
        // The click alone does not revive; the reward comes when the 2 s video has run out.
        Assert.False(s.Health.isLived);
        s.Ui.Seconds(2.1);
        Assert.True(s.Health.isLived);
        Assert.Equal(500, s.Wallet.Money);
        Assert.True(Vector3.Distance(new Vector3(20, 0, 30), s.Player.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_revival_by_a_mission_ends_the_sequence_before_the_dialog()
    {
        using var s = new PlayerScene();
        Kill(s);
        s.Ui.Seconds(1);
        s.Life.RespawnAction();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(s.Overlay.ActiveSelf);
        // Runs on to 5 s, past the 3 s mark at which the sequence would have opened the dialog.
        s.Ui.Seconds(4);
        Assert.False(s.Dialog.UIUserDialogMessagePanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hits_flash_the_overlay_once_and_a_death_during_a_flash_keeps_it_on()
    {
        using var s = new PlayerScene();
        for (int i = 0; i < 3; i++)
        {
            s.Health.TakeDamage(5, true, (SceneObject?)null);
            s.Ui.Frames(2);
        }
        Assert.True(s.Overlay.ActiveSelf);
        // Six frames (0.1 s) plus 0.15 s make 0.25 s; had each hit restarted the flash, the third,
        // at 0.067 s, would keep it on until 0.267 s.
        s.Ui.Seconds(0.15);
        Assert.False(s.Overlay.ActiveSelf); // one flash of 0.2 s from the first hit
        s.Health.TakeDamage(5, true, (SceneObject?)null);
        Kill(s);
        // Outlasts the second flash, so it is the death that still holds the overlay on.
        s.Ui.Seconds(0.5);
        Assert.True(s.Overlay.ActiveSelf);
    }

    [Fact]
    public void Replaced_actions_come_back_to_the_defaults_with_nulls()
    {
        using var s = new PlayerScene();
        var log = new List<string>();
        s.Life.SetManualRespawnActions(() => log.Add("pre"), () => log.Add("restart"), () => log.Add("continue"));
        Kill(s);
        s.Ui.Seconds(3.1);
        Assert.Equal(new[] { "pre" }, log);
        s.Life.SetManualRespawnActions(null, null, null);
        Assert.Equal(s.Life.UIDeathPlayer, s.Life.PreRespawnPlayer);
        s.Life.RestartAction();
        // The charge of 200 shows that the default restart ran, since the logged one takes no
        // money.
        Assert.Equal(800, s.Wallet.Money);
    }

    [Fact]
    public void The_kill_zone_kills_whatever_lives_whatever_its_armour()
    {
        using var s = new PlayerScene();
        s.Health.ARMOR = 100;
        var zone = new SceneObject("DeepDeathSea");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        zone.AddComponent<DeepDeathSea>();
        s.Ui.Frames(5);
        Assert.False(s.Health.isLived);
        Assert.Same(zone, s.Health.lastDmgSource);
    }
}
