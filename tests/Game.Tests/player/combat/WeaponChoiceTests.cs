/*
 * Plays the whole game through a GameRun and works the weapon choice by HUD button triggers,
 * number keys, the aim callback, fingers and direct ChooseWeapon calls. Each test enters the game
 * scene first and then reaches the live objects through their static instances or a scene search.
 * A choice changes the weapon in PlCtrl.I.ControlWeapon, and the tests check that the label, the
 * attack button, the pause panel and the scope follow it. Frames or seconds are run between an
 * input and its check wherever the effect is not immediate.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Combat;

/// <summary>The weapon choice interface on the game scene: the HUD buttons and label, the pause weapon panel, the car,
/// and the sniper scope the sniper slot opens.</summary>
public class WeaponChoiceTests
{
    /// <summary>
    /// A full tap: the down trigger has to come before the up trigger.
    /// </summary>
    private static void Release(UIPointerDownUpElements group, int element)
    {
        group.DownTrigger(element);
        group.UpTrigger(element);
    }

    [Fact]
    public void The_hud_shows_the_skin_and_ammunition_of_the_slot_and_the_pause_panel_offers_what_the_player_owns()
    {
        using var run = new GameRun();
        run.RunToGame();
        var ch = ChWeapCtrlN.Instance!;
        var label = ch.UIPanelInGame!.LabelCountAmmoInGame!;
        var hud = ch.UIPanelInGame.ButtonsChooseWeapon!;
        Assert.Equal(ButtonAttack.State.Hands, ch.AttackButton!.innerState);
        Assert.False(label.Enabled);
        var weapons = PlCtrl.I!.ControlWeapon;
        weapons.GrantWeapon(WeaponsKinds.DefaultPistol, 42);
        Release(hud, 1); // next
        run.Frames(1);
        Assert.Equal(WeaponsSubTypes.PISTOLS, weapons.Weapon!.CurrentTypeWeapon);
        Assert.Equal(ButtonAttack.State.Shoot, ch.AttackButton.innerState);
        Assert.True(label.Enabled);
        // The first load has to finish. Of the 42 rounds granted 17 go into the clip and 42 - 17 =
        // 25 stay in reserve, which the label shows as 17/25.
        run.Host.RunSeconds(3.2);
        Assert.Equal("17/25", label.Content); // every reload and shot of the gun in hand reaches the label
        weapons.SetUnlimitedAmmo(WeaponsSubTypes.PISTOLS, true);
        Assert.False(label.Enabled);
        weapons.SetUnlimitedAmmo(WeaponsSubTypes.PISTOLS, false);

        // The count so far is the baseline: earlier ad calls do not matter, only that opening the
        // panel adds one.
        int ads = run.Ads.Calls.Count;
        Release(hud, 2); // the weapon panel
        run.Frames(1);
        var panel = ch.UIPanelInPause!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(GameController.Paused);
        Assert.Equal(ads + 1, run.Ads.Calls.Count);
        var buttons = panel.ButtonsChooseWeaponPanels.ToDictionary(b => b.TypeButton);
        var pistol = buttons[WeaponsSubTypes.PISTOLS];
        Assert.True(pistol.Label!.Enabled);
        Assert.Equal("17/25", pistol.Label.Content);
        Assert.True(pistol.ChooseImage!.Enabled);
        Assert.Equal(0.5f, buttons[WeaponsSubTypes.SHOTGUNS].Images[0].Color.A, 3);
        Assert.Equal(1f, buttons[WeaponsSubTypes.FISTS].Images[0].Color.A, 3);
        var group = panel.ButtonsChooseWeaponPanel!;
        // The element is found by ID, not by the panel's button order. Without a match the index
        // is -1 and the next line throws.
        int shotgun = Array.FindIndex(group.Elements, e => e.ID == (int)WeaponsSubTypes.SHOTGUNS);
        Assert.False(group.Elements[shotgun].TriggerTarget!.RaycastTarget);

        // Keys 1-5 press the panel's buttons; a category not owned ignores its key.
        Input.BeginFrame(); Input.SetKey(KeyCode.Alpha3, true); run.Frames(1);
        // A press is played as two frames, one with the key down and one with it up, each begun by
        // BeginFrame.
        Input.BeginFrame(); Input.SetKey(KeyCode.Alpha3, false); run.Frames(1);
        Assert.Equal(WeaponsSubTypes.PISTOLS, weapons.Weapon.CurrentTypeWeapon);
        ads = run.Ads.Calls.Count;
        Input.BeginFrame(); Input.SetKey(KeyCode.Alpha1, true); run.Frames(1);
        Input.BeginFrame(); Input.SetKey(KeyCode.Alpha1, false); run.Frames(1);
        Input.BeginFrame();
        Assert.Equal(WeaponsSubTypes.FISTS, weapons.Weapon.CurrentTypeWeapon);
        Assert.Equal(ads + 1, run.Ads.Calls.Count);
        Assert.True(buttons[WeaponsSubTypes.FISTS].ChooseImage!.Enabled); // the open panel is the one refreshed
        // The HUD's attack button still shows the pistol's state while the panel is open; it
        // catches up with the fists when the panel closes.
        Assert.Equal(ButtonAttack.State.Shoot, ch.AttackButton.innerState);
        panel.Active(false);
        Assert.Equal(ButtonAttack.State.Hands, ch.AttackButton.innerState);
        Assert.False(GameController.Paused);

        // A controlled object other than the player's own transform is enough to hide the weapon
        // HUD, so an empty object named Car will do. The frame after it lets the HUD notice.
        PlScrN.CurrentObjectPlayerControl = new SceneObject("Car").Transform;
        run.Frames(1);
        Assert.False(ch.UIPanelInGame.SceneObject.ActiveSelf);
        Assert.All(hud.Elements, e => Assert.False(e.TriggerTarget!.RaycastTarget));
        PlScrN.CurrentObjectPlayerControl = PlScrN.Info!.TF;
        run.Frames(1);
        Assert.True(ch.UIPanelInGame.SceneObject.ActiveSelf);
        Assert.All(hud.Elements, e => Assert.True(e.TriggerTarget!.RaycastTarget));
    }

    [Fact]
    public void The_sniper_slot_offers_the_scope_which_zooms_by_its_slider_and_closes_with_the_slot_or_in_a_car()
    {
        using var run = new GameRun();
        run.RunToGame();
        var scope = SceneObject.FindObjectOfType<SniperRifleControl>(true)!;
        var weapons = PlCtrl.I!.ControlWeapon;
        weapons.GrantWeapon(WeaponsKinds.SniperRifle, 20);
        UserInterfaceCallback.OnClickAim();
        Assert.Equal(SniperRifleControl.SniperControlState.Off, scope.State); // no scope without the rifle
        Assert.True(weapons.ChooseWeapon(WeaponsSubTypes.SNIPER_RIFLES));
        Assert.Equal(SniperRifleControl.SniperControlState.On, scope.State);
        UserInterfaceCallback.OnClickAim();
        Assert.Equal(SniperRifleControl.SniperControlState.Aim, scope.State);
        Assert.True(scope.FirstCamera!.Enabled);
        Assert.False(scope.MainCamera!.Enabled);
        Assert.False(CrshPlayer.Instance!.Enabled);
        var ui = scope.SniperRifleUI!;
        Assert.True(ui.SceneObject.ActiveSelf);
        ui.ZoomRifleSlider!.Value = 0.5f;
        Assert.Equal(40f, scope.FirstCamera.FieldOfView, 3);
        Assert.Equal("2.0", ui.ZoomText!.Content);
        ui.ZoomRifleSlider.Value = 0f;
        Assert.Equal((60f, "1.0"), (scope.FirstCamera.FieldOfView, ui.ZoomText.Content));
        // Shots go where the scope's cross points, not straight out of the chest.
        var body = PlScrN.Info!.TF;
        // The man stands 15 units off and 25 degrees to the side of the body's facing, lowered by
        // 1.62 so that the camera is that far above the point he is placed at. A shot along the
        // body's facing would pass him by 15 * sin 25°, about 6.3 units.
        var man = HumanoidFigures.Create("Aside", FigureRole.Actor, 2, scope.FirstCameraTransform!.Position + MathX.Euler(0, body.EulerAngles.Y + 25f, 0).Rotate(Vector3.UnitZ) * 15f - new Vector3(0, 1.62f, 0), 0f);
        var hp = man.GetComponent<HealScr>()!;
        hp.SetMaxHP();
        run.Frames(2);
        // Only the camera turns by the same 25 degrees; the body keeps its facing.
        scope.FirstCameraTransform.LocalRotation = MathX.Euler(0, 25f, 0);
        run.Host.RunSeconds(3.2); // the rifle's first clip
        weapons.Weapon!.ShootWorkaround(true);
        run.Frames(1);
        weapons.Weapon.ShootWorkaround(false);
        Assert.Equal(0, hp.HP);
        UserInterfaceCallback.OnClickAim();
        Assert.Equal(SniperRifleControl.SniperControlState.On, scope.State);
        Assert.True(scope.MainCamera.Enabled && CrshPlayer.Instance.Enabled && !scope.FirstCamera.Enabled);

        weapons.ChooseWeapon(WeaponsSubTypes.FISTS);
        Assert.Equal(SniperRifleControl.SniperControlState.Off, scope.State);
        weapons.ChooseWeapon(WeaponsSubTypes.SNIPER_RIFLES);
        UserInterfaceCallback.OnClickAim();
        // Full zoom is set first, so that the slider's 0 after closing proves a reset.
        ui.ZoomRifleSlider.Value = 1f;
        PlScrN.CurrentObjectPlayerControl = new SceneObject("Car").Transform;
        run.Frames(1);
        Assert.Equal(SniperRifleControl.SniperControlState.Off, scope.State);
        Assert.Equal(0f, ui.ZoomRifleSlider.Value); // closing zooms back out
        Assert.True(scope.MainCamera.Enabled);
    }

    /// <summary>
    /// Reports of 0 and 1 are too low to use and fall back to 96; 320 is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(1f, 96f)]
    [InlineData(320f, 320f)]
    public void The_scope_drag_measures_by_the_reported_density_or_a_fallback(float reported, float used)
    {
        using var run = new GameRun();
        run.RunToGame();
        var scope = SceneObject.FindObjectOfType<SniperRifleControl>(true)!;
        Screen.Dpi = reported;
        Assert.Equal(used, scope.Density());
        PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.SniperRifle, 20);
        PlCtrl.I.ControlWeapon.ChooseWeapon(WeaponsSubTypes.SNIPER_RIFLES);
        UserInterfaceCallback.OnClickAim();
        var body = PlScrN.Info!.TF;
        float yaw = body.LocalEulerAngles.Y;
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Input.BeginFrame(); Input.SetFinger(5, at); run.Frames(1);
        Input.BeginFrame(); Input.SetFinger(5, at + new Vector2(1, 0)); run.Frames(1);
        // One pixel counts as 180 / density: 1.875 at 96, whose square 3.52 is above 1, but 0.5625
        // at 320, whose square 0.32 is below. So the last case alone leaves m_PreviousPos where
        // the finger landed.
        float motion = 180f / used;
        Assert.Equal(motion, scope.motionPoint.X, 3);
        Assert.True(float.IsFinite(scope.motionPoint.X));
        // Below one unit of squared motion the finger is not consumed and nothing turns.
        if (motion * motion <= 1f) Assert.Equal(at, scope.m_PreviousPos);
        // The finger goes on by 4 pixels a frame, up to 156 from its start. Even at 320 that is
        // 2.25 a step, over the threshold, so the player turns in all three cases.
        for (int i = 2; i < 40; i++) { Input.BeginFrame(); Input.SetFinger(5, at + new Vector2(i * 4, 0)); run.Frames(1); }
        Input.BeginFrame(); Input.ReleaseFinger(5); run.Frames(1);
        Input.BeginFrame();
        Assert.True(MathX.DeltaAngle(yaw, body.LocalEulerAngles.Y) > 1f, "the drag did not turn the player");
    }
}
