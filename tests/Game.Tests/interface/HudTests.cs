/*
 * Tests the in-game HUD inside a player scene: what its buttons do on press and release, which set
 * of controls shows on foot, in a car and after a respawn, and how the minimap opens the info
 * tabs. The tests call the triggers and handlers directly, so no finger positions matter. They
 * then read the effect from the character, the HUD's active objects or a log filled by its events.
 */
using Engine;
using Game.Tests.Player;

namespace Game.Tests.Interface;

public class HudTests
{
    [Fact]
    public void On_foot_buttons_act_on_release_and_the_attack_button_on_both()
    {
        using var s = new PlayerScene();
        var log = new List<string>();
        UserInterfaceCallback.ClickAim += () => log.Add("aim");
        var attacks = new List<bool>();
        s.Hud.ClickButtonAttack += attacks.Add;
        var tpc = s.Player.GetComponent<ThirdPersonCharacter>()!;

        // Element 0 is aim, 1 crouch and 2 jump. Each acts in UpTrigger, so the state is checked
        // between the two calls.
        var buttons = s.Hud.ButtonsCharControl!;
        buttons.DownTrigger(1);
        Assert.False(tpc.IsCrouch);
        buttons.UpTrigger(1);
        Assert.True(tpc.IsCrouch);
        buttons.DownTrigger(2);
        Assert.True(tpc.IsCrouch);
        buttons.UpTrigger(2); // the jump button only ends crouching
        Assert.False(tpc.IsCrouch);
        buttons.DownTrigger(0);
        buttons.UpTrigger(0);
        Assert.Equal(new[] { "aim" }, log);

        s.Hud.AttackButton!.Button!.DownTrigger(0);
        s.Hud.AttackButton.Button.UpTrigger(0);
        Assert.Equal(new[] { true, false }, attacks);
    }

    [Fact]
    public void Driving_switches_the_sets_and_a_respawn_shows_the_set_of_the_death()
    {
        using var s = new PlayerScene();
        s.Hud.OnActivityCar(true);
        Assert.False(s.Hud.Char!.ActiveSelf);
        Assert.True(s.Hud.Car!.ActiveSelf);
        Assert.False(s.Hud.PackagesPanel!.ActiveSelf);
        // The attack button stops taking touches while driving; getting out turns it on again.
        Assert.False(s.Hud.AttackButton!.Button!.Elements[0].TriggerTarget!.RaycastTarget);

        // Death hides the whole HUD but not the choice of set, so the respawn brings the car
        // controls back.
        s.Health.TakeDamage(1000, true, (SceneObject?)null);
        Assert.False(s.Hud.SceneObject.ActiveSelf);
        s.Life.RespawnAction();
        Assert.True(s.Hud.SceneObject.ActiveSelf);
        Assert.True(s.Hud.Car.ActiveSelf);

        s.Hud.OnActivityCar(false);
        Assert.True(s.Hud.Char.ActiveSelf);
        Assert.True(s.Hud.PackagesPanel.ActiveSelf);
        Assert.True(s.Hud.AttackButton.Button.Elements[0].TriggerTarget!.RaycastTarget);

        Assert.False(s.Hud.CEB!.SceneObject.ActiveSelf);
        // CEB shows while a vehicle is set and hides on null, whichever set of controls is on.
        s.Hud.OnSetVehicle(new SceneObject("car"));
        Assert.True(s.Hud.CEB.SceneObject.ActiveSelf);
        s.Hud.OnSetVehicle(null);
        Assert.False(s.Hud.CEB.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_minimap_opens_the_tabs_hides_the_hud_once_and_asks_for_an_advert()
    {
        using var s = new PlayerScene();
        var tabs = UiBuild.Rect("InfoGame", s.Ui.Root).SceneObject.AddComponent<IPanelElementUI>();
        // Closed before the handler is attached, so this first change doesn't reach the HUD.
        tabs.Active(false);
        s.Hud.InfoGame = tabs;
        tabs.OnActive += s.Hud.OnActiveInfoGame;
        int opened = 0;
        s.Hud.ClickButtonMiniMap += () => opened++;
        var activity = new List<bool>();
        s.Hud.Activity += activity.Add;

        // The press does nothing; the release opens the tabs, hides the HUD and asks for the
        // advert.
        s.Hud.OnClickButtonMiniMap(0, true);
        Assert.Equal(0, opened);
        s.Hud.OnClickButtonMiniMap(0, false);
        Assert.Equal(1, opened);
        Assert.False(s.Hud.SceneObject.ActiveSelf);
        Assert.Contains("ShowAD_YS", s.Ui.Run.Ads.Calls);
        // Closing the tabs brings the HUD back without counting as another opening, so Activity
        // reports one false and one true.
        tabs.Active(false);
        Assert.True(s.Hud.SceneObject.ActiveSelf);
        Assert.Equal(1, opened);
        Assert.Equal(new[] { false, true }, activity);
    }
}
