using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>Guns, explosions and the test aid meeting the real cars on the game scene.</summary>
public class CombatAndCarsSceneTests
{
    private static void Frame(GameRun run, params KeyCode[] held)
    {
        Input.BeginFrame();
        foreach (var k in new[] { KeyCode.W, KeyCode.E, KeyCode.Alpha2, KeyCode.Mouse0 }) Input.SetKey(k, false);
        foreach (var k in held) Input.SetKey(k, true);
        run.Frames(1);
    }

    private static bool Until(GameRun run, Func<bool> done, int max, params KeyCode[] held)
    {
        for (int i = 0; i < max && !done(); i++) Frame(run, held);
        return done();
    }

    [Fact]
    public void A_shot_hurts_the_parked_car_getting_in_drops_the_lock_an_explosion_hurts_it_and_its_end_kills_the_driver_who_can_go_on()
    {
        using var run = GameRun.ToGameAtHudSize();
        var player = PlScrN.Info!;
        var panel = UIGamePanel.I!;
        var weapons = PlCtrl.I!.ControlWeapon;
        Assert.True(weapons.GrantWeapon(WeaponsKinds.DefaultPistol, 40));
        Frame(run, KeyCode.Alpha2);
        Frame(run);
        run.Host.RunSeconds(3.2);
        var gun = weapons.Weapon!.PW!;
        Assert.True(gun.CurrentCountAmmoInCage > 0);

        var car = SceneObject.FindObjectsOfType<AboutCar>()
            .OrderBy(c => Vector3.Distance(c.Transform.Position, player.TF.Position)).First();
        var life = car.GetComponent<CrLScrN>()!;
        Assert.Equal(life.MaxLifes, life.lifes);

        // A click on the car locks the aim on it.
        var p3 = Camera.Main!.WorldToScreenPoint(car.Transform.Position + new Vector3(0, 0.8f, 0));
        var at = new Vector2(p3.X, p3.Y);
        Assert.InRange(p3.Z, 0.1f, 100f);
        Input.BeginFrame(); Input.SetMouse(at); Input.SetKey(KeyCode.Mouse0, true); Input.SetFinger(0, at); run.Frames(1);
        Input.BeginFrame(); Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); run.Frames(1);
        Frame(run);
        Assert.Same(car.Transform, CrshPlayer.Instance!.TARGET);
        // A bullet dents a car's life only when it beats the gun's accuracy roll: a held trigger does.
        Input.BeginFrame(); Input.SetKey(KeyCode.F, true);
        run.Host.RunSeconds(1.6);
        Input.BeginFrame(); Input.SetKey(KeyCode.F, false);
        Frame(run);
        Assert.True(life.lifes < life.MaxLifes, "the shots did not hurt the car");

        // Getting in drops the lock and leaves the car framing to the car camera.
        Assert.True(Until(run, () => panel.CEB!.SceneObject.ActiveSelf, 700, KeyCode.W), "no car offered");
        for (int i = 0; i < 10; i++) Frame(run); // the stick let go: a walking player's E is no order to get in
        Frame(run, KeyCode.E);
        Assert.True(Until(run, () => PlCtrl.I!.CarControl.IsPlayerControlled, 400), "never got in");
        Frame(run);
        Assert.Null(CrshPlayer.Instance.TARGET);
        Assert.Equal(CameraState.AUTO_CAR, FreeLookCam.I!.CurrentState);
        Assert.False(panel.Char!.ActiveSelf);

        // An explosion beside the car hurts it once.
        float before = life.lifes;
        VisualEffectController.AddExplosion(new DefaultParameters { position = car.Transform.Position + car.Transform.Right * 3f }, true, true, 10f);
        run.Host.RunSeconds(0.2);
        Assert.True(life.lifes < before, "the explosion did not hurt the car");

        // The test aid's damage button blows the car up; the driver dies with it and can still go on.
        EditorHealtherTest.Damage(EditorHealtherTest.KillDamage);
        run.Frames(2);
        Assert.True(life.IsExplode);
        Assert.False(player.LifeControl!.isLived);
        var dialog = SceneObject.FindObjectOfType<UserDialogMessage.ControllerUserDialogMessage>(true)!.UIUserDialogMessagePanel!;
        Assert.True(Until(run, () => dialog.SceneObject.ActiveSelf, 400), "no death dialog");
        dialog.OnClickButtonsExtraHelp(0, false);
        run.Host.RunSeconds(2);
        Assert.True(player.LifeControl.isLived);
        Assert.True(player.GO.ActiveInHierarchy);
        Assert.Same(player.TF, PlScrN.CurrentObjectPlayerControl);
        Assert.False(PlCtrl.I!.CarControl.IsPlayerControlled);
        Assert.True(panel.Char.ActiveInHierarchy);
    }
}
