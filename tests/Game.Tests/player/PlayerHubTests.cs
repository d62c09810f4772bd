/*
 * Checks how the player's hub joins wallet, weapon slots, attack button and movement control, in a
 * small scene assembled by hand. Each test builds its own PlayerScene, acts on it through the HUD,
 * the hub or the body, and reads the result from the components and from StaticData. The save in
 * StaticData and the members of PlScrN are static, so they outlive a scene; the constructor
 * therefore writes money and health before it builds anything that reads them. RecordingFader runs
 * the follow-up action inside the call, so a fade takes no frames here.
 */
using System.Numerics;
using Engine;
using Game.Tests.Interface;
using UserDialogMessage;

namespace Game.Tests.Player;

/// <summary>The player in a bare game scene: hub, locator, HUD, dialog, death flow and a recording fader.</summary>
public sealed class PlayerScene : IDisposable
{
    public readonly UiFixture Ui = new();
    public readonly UIGamePanel Hud;
    public readonly SceneObject Player;
    public readonly PlCtrl Hub;
    public readonly WeapScrN Weapon;
    public readonly DmgScr Damager;
    public readonly ControllerUserDialogMessage Dialog;
    public readonly WlkLifeCtrlN Life;
    public readonly RecordingFader Fader = new();
    public readonly SceneObject Overlay;
    public readonly Transform RespawnPlace;

    /// <summary>
    /// The callback arm runs while the player is switched off, after the weapon component exists
    /// and before the hub is added. A test can use it to hand out guns, change the save or
    /// subscribe to events that the start itself raises; after the constructor returns it is too
    /// late for all three.
    /// </summary>
    public PlayerScene(int money = 1000, WeaponsSubTypes startSlot = WeaponsSubTypes.FISTS, Action<WeapScrN>? arm = null)
    {
        StaticData.PD.Money = money;
        StaticData.PD.CurrentHealth = 100;
        var hudGo = UiBuild.Rect("GamePanel", Ui.Root).SceneObject;
        Hud = hudGo.AddComponent<UIGamePanel>();
        Hud.Char = UiBuild.Rect("Char", hudGo.Transform).SceneObject;
        Hud.Car = UiBuild.Rect("Car", hudGo.Transform).SceneObject;
        Hud.PackagesPanel = UiBuild.Rect("Packages", hudGo.Transform).SceneObject;
        var attackGo = UiBuild.Rect("Attack", hudGo.Transform).SceneObject;
        var attackGroup = attackGo.AddComponent<UIPointerDownUpElements>();
        attackGroup.Elements = [new UIPointerDownUpElements.UIElementInfo { TriggerTarget = UiBuild.Image((RectTransform)attackGo.Transform, Color.White) }];
        attackGroup.WireTriggers();
        Hud.AttackButton = attackGo.AddComponent<ButtonAttack>();
        Hud.AttackButton.Button = attackGroup;
        var charGroup = Hud.Char.AddComponent<UIPointerDownUpElements>();
        // These elements have no trigger target, so the group has three entries to address but
        // nothing on screen that presses them.
        charGroup.Elements = Enumerable.Range(0, 3).Select(i => new UIPointerDownUpElements.UIElementInfo()).ToArray();
        Hud.ButtonsCharControl = charGroup;
        var ceb = UiBuild.Rect("CarEnter", hudGo.Transform).SceneObject;
        UiBuild.Image((RectTransform)ceb.Transform, Color.White);
        Hud.CEB = ceb.AddComponent<CarEnterButton>();
        // Init comes after the panels, button groups and car button are assigned, so it finds them
        // in place.
        Hud.Init();

        Dialog = GameUiBuilder.BuildDialog(Ui.Root);

        var ground = new SceneObject("ground");
        // The box is 1 thick and centred at -0.5, so its top face lies at y = 0, the height at
        // which the player is created.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        Player = HumanoidFigures.Create("Player", FigureRole.Player, 0, Vector3.Zero);
        // The body stays off while components are added and fields set. SetActive(true) below then
        // brings them up together, with the weapon slot, the guns and PlScrN.Info already in place
        // for the hub.
        Player.SetActive(false);
        Player.GetComponent<HealScr>()!.isLived = false; // as a player object loaded with the scene starts
        Weapon = Player.AddComponent<WeapScrN>();
        Weapon.CurrentTypeWeapon = startSlot;
        arm?.Invoke(Weapon);
        Damager = Player.AddComponent<DmgScr>();
        Player.GetComponent<CharAbout>()!.Init();
        Player.AddComponent<PlScrN>();
        PlScrN.Info = Player.GetComponent<CharAbout>(); // the body is the player's: its own start does not revive it
        Hub = Player.AddComponent<PlCtrl>();
        Player.SetActive(true);

        Overlay = UiBuild.Rect("DamagePanel", Ui.Root).SceneObject;
        Overlay.SetActive(false);
        RespawnPlace = new SceneObject("PlayerRespawnPlace").Transform;
        // The place differs from the player's start at the origin in both position and heading, so
        // a respawn cannot be mistaken for staying put.
        RespawnPlace.SetPositionAndRotation(new Vector3(20, 0, 30), MathX.Euler(0, 90, 0));
        Life = new SceneObject("WlkLifeCtrlN").AddComponent<WlkLifeCtrlN>();
        Life.VisualDamagePanel = Overlay;
        Life.PlayerRespawnPlace = RespawnPlace;
        Life.Fader = Fader;
        // Two frames pass before a test gets the scene, so its first assertion already sees the
        // results of the start.
        Ui.Frames(2);
    }

    /// <summary>Guns of these kinds in the character's store, carried and available.</summary>
    public static void Give(WeapScrN w, params WeaponsKinds[] kinds)
    {
        // An existing store is reused, so a second call adds guns to it and does not attach
        // another one.
        var store = w.SceneObject.GetComponent<WeapDatN>() ?? w.SceneObject.AddComponent<WeapDatN>();
        foreach (var k in kinds) CombatKit.AddGun(store, k);
    }

    public HealScr Health => Player.GetComponent<HealScr>()!;
    public PlCtrl.MoneyControl Wallet => Hub.ControlMoney;

    public void Dispose() => Ui.Dispose();
}

/// <summary>A fader that reaches black or clear at once and remembers what it was asked.</summary>
public sealed class RecordingFader : IScreenFader
{
    public readonly List<string> Calls = [];
    /// <summary>
    /// The call is recorded before the action runs, so anything the action asks of the fader is
    /// listed after it. Show(1f, null, true) leaves "show 1 True" and does nothing more.
    /// </summary>
    public void Show(float time, Action? action, bool force) { Calls.Add($"show {time} {force}"); action?.Invoke(); }
    public void Hide(float time, Action? action, bool force) { Calls.Add($"hide {time} {force}"); action?.Invoke(); }
}

public class PlayerHubTests
{
    /// <summary>
    /// The wallet holds 0 to 9999999: -5 becomes 0, 10000000 becomes 9999999, and 250 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(10000000, 9999999)]
    [InlineData(250, 250)]
    public void The_wallet_clamps_into_the_save_and_tells_the_clamped_amount(int written, int stored)
    {
        using var s = new PlayerScene();
        var told = new List<int>();
        // Subscribing after the scene is built keeps the start's own changes out of the list, so
        // it must hold exactly one entry, the stored amount and not the written one.
        s.Wallet.Change += told.Add;
        s.Wallet.Money = written;
        Assert.Equal(stored, s.Wallet.Money);
        Assert.Equal(stored, StaticData.PD.Money);
        Assert.Equal(new[] { stored }, told);
    }

    [Fact]
    public void At_start_the_saved_life_and_money_are_applied_and_the_fists_answer_the_attack_button()
    {
        int respawns = 0;
        // The health of 60 has to be set in the callback, because the constructor writes 100 just
        // before. The respawn handler is added there too, since the event comes during
        // construction.
        using var s = new PlayerScene(money: 321, arm: _ =>
        {
            StaticData.PD.CurrentHealth = 60;
            StaticData.PD.CurrentArmor = 20;
            GlobalEventInGame.PlayerRespawn += () => respawns++;
        });
        Assert.Equal(1, respawns); // the saved health revives the body once
        Assert.Equal(60, s.Health.HP);
        Assert.Equal(20, s.Health.ARMOR);
        Assert.Equal(321, s.Wallet.Money);
        Assert.Same(s.Player.GetComponent<CharAbout>(), PlScrN.Info);
        Assert.Same(s.Player.Transform, PlScrN.CurrentObjectPlayerControl);
        Assert.True(s.Hub.MoveControl.isActive);

        // A press and release leave FightMode on, so the fists handler took the press; a gun
        // handler would have worked through IsShoot.
        s.Hud.AttackControl(0, true);
        s.Hud.AttackControl(0, false);
        Assert.True(s.Damager.FightMode);
        Assert.False(s.Weapon.IsShoot);

        // The hit ignores the armour of 20, so health goes from 60 to 30. Had armour absorbed its
        // share, 50 would remain. The save follows without any call from the test.
        s.Health.TakeDamage(30, true, (SceneObject?)null);
        Assert.Equal(30, StaticData.PD.CurrentHealth);
    }

    [Fact]
    public void A_player_starting_armed_gets_the_gun_handler()
    {
        using var s = new PlayerScene(startSlot: WeaponsSubTypes.PISTOLS, arm: w => PlayerScene.Give(w, WeaponsKinds.DefaultPistol));
        Assert.Equal("gun", s.Hub.ControlWeapon.BoundHandler);
        // The button is not released, so IsShoot is read while the attack is still held.
        s.Hud.AttackControl(0, true);
        Assert.True(s.Weapon.IsShoot);
        Assert.False(s.Damager.FightMode);
    }

    [Fact]
    public void Slot_cycling_skips_what_is_refused_and_keeps_one_handler_bound()
    {
        using var s = new PlayerScene(arm: w => PlayerScene.Give(w, WeaponsKinds.DefaultPistol, WeaponsKinds.RifleM16));
        var weapons = s.Hub.ControlWeapon;
        weapons.ChooseNextSubTypeWeapon();
        Assert.Equal(WeaponsSubTypes.PISTOLS, s.Weapon.CurrentTypeWeapon);
        Assert.True(weapons.ChooseWeapon(WeaponsSubTypes.RIFLES));
        // A refused choice returns false and leaves the rifle slot and its gun handler as they
        // were.
        Assert.False(weapons.ChooseWeapon(WeaponsSubTypes.MELEE));
        Assert.Equal("gun", weapons.BoundHandler);
        weapons.ChooseNextSubTypeWeapon(); // SNIPER..SPECIAL refused, lands on FISTS
        Assert.Equal(WeaponsSubTypes.FISTS, s.Weapon.CurrentTypeWeapon);
        // Going back from FISTS passes the same refused slots the other way round and stops at the
        // rifle.
        weapons.ChoosePrevSubTypeWeapon();
        Assert.Equal(WeaponsSubTypes.RIFLES, s.Weapon.CurrentTypeWeapon);
        // The slots have gone from fists to guns, to fists and to guns again. A fists handler left
        // bound from an earlier slot would show here as FightMode.
        s.Hud.AttackControl(0, true);
        Assert.True(s.Weapon.IsShoot);
        Assert.False(s.Damager.FightMode);
    }

    [Fact]
    public void Disabling_the_player_hands_the_body_off_and_back()
    {
        using var s = new PlayerScene();
        var ai = s.Player.GetComponent<ImprovedAICharacterControl>()!;
        s.Player.SetActive(false);
        Assert.False(s.Hub.MoveControl.isActive);
        // Switching the body on again returns it to the player and not to the AI driver.
        s.Player.SetActive(true);
        Assert.True(s.Hub.MoveControl.isActive);
        Assert.False(ai.IsActive);
        // The hand-over also works while the body stays active, and just one of the two controls
        // is on afterwards.
        s.Hub.SetAIControl();
        Assert.True(ai.IsActive);
        Assert.False(s.Hub.MoveControl.isActive);
    }
}
