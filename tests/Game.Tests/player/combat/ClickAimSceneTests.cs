/*
 * Runs the full game scene and feeds it mouse, keys and fingers, to see the lock, the gun and the
 * camera act together. A test starts with GameRun.ToGameAtHudSize, which has to come first because
 * Armed and Person reach into the singletons of the loaded scene. Armed readies a weapon, Person
 * adds a target, and Frame passes one frame of input to the run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Combat;

/// <summary>The desktop's mouse and keys meeting the target lock and the gun's aim, on the real game scene.</summary>
public class ClickAimSceneTests
{
    /// <summary>
    /// The input set by feed belongs between BeginFrame and the run, so that the frame about to run
    /// sees it as new.
    /// </summary>
    private static void Frame(GameRun run, Action? feed = null)
    {
        Input.BeginFrame();
        feed?.Invoke();
        run.Frames(1);
    }

    /// <summary>
    /// A figure made here has to be given full health and entered in the lock's mesh list by hand.
    /// </summary>
    private static HealScr Person(string name, Vector3 at, float yaw)
    {
        var man = HumanoidFigures.Create(name, FigureRole.Actor, 2, at, yaw);
        var health = man.GetComponent<HealScr>()!;
        health.SetMaxHP();
        CrshPlayer.Instance!.AddMeshToList(man.GetComponentInChildren<MeshRenderer>());
        return health;
    }

    /// <summary>
    /// Kind and key have to belong together: what is returned is whatever weapon is in hand after
    /// the key, not a lookup by kind.
    /// </summary>
    private static PropertiesWeapon Armed(GameRun run, WeaponsKinds kind, KeyCode key)
    {
        var weapons = PlCtrl.I!.ControlWeapon;
        Assert.True(weapons.GrantWeapon(kind, 200));
        run.TapKey(key);
        run.Host.RunSeconds(3.5); // the granted rounds are all in the reserve: the gun reloads first
        return weapons.Weapon!.PW!;
    }

    [Fact]
    public void A_click_on_a_walker_shoots_and_locks_him_though_another_stands_nearer_and_letting_go_of_a_walking_key_keeps_the_lock()
    {
        using var run = GameRun.ToGameAtHudSize();
        var player = PlScrN.Info!.TF;
        var gun = Armed(run, WeaponsKinds.DefaultPistol, KeyCode.Alpha2);
        var walker = Person("Walker", player.Position + player.Forward * 7f, 180f);
        // Nearer and in view: the pick a shot without a lock makes.
        var passer = Person("Passer", player.Position + player.Forward * 0.8f + player.Right * 0.65f, 140f);
        run.Frames(2);
        int clip = gun.CurrentCountAmmoInCage;

        var p3 = Camera.Main!.WorldToScreenPoint(walker.Transform.Position + new Vector3(0, 1.2f, 0));
        var at = new Vector2(p3.X, p3.Y);
        Assert.True(CrshPlayer.Instance!.InTapZone(at), "the walker is not where a click locks");
        // Mouse button and finger go down at the same pixel in one frame, so a single click both
        // fires and locks; the clip must lose exactly one round.
        Frame(run, () => { Input.SetMouse(at); Input.SetKey(KeyCode.Mouse0, true); Input.SetFinger(0, at); });
        Frame(run, () => { Input.SetKey(KeyCode.Mouse0, false); Input.ReleaseFinger(0); });
        Frame(run);
        Assert.Equal(clip - 1, gun.CurrentCountAmmoInCage);
        Assert.Same(walker.Transform, CrshPlayer.Instance.TARGET);
        Assert.True(walker.HP < 100, "the clicked walker was not hit");
        Assert.Equal(100, passer.HP);

        // W held and let go moves the stick's finger: that is no tap on the city.
        for (int i = 0; i < 20; i++) Frame(run, () => Input.SetKey(KeyCode.W, true));
        Frame(run, () => Input.SetKey(KeyCode.W, false));
        Frame(run);
        Assert.Same(walker.Transform, CrshPlayer.Instance.TARGET);
        Assert.Equal(CameraState.AUTO, FreeLookCam.I!.CurrentState);
    }

    [Theory]
    [InlineData(WeaponsKinds.DefaultPistol, KeyCode.Alpha2)]
    [InlineData(WeaponsKinds.DefaultShotgun, KeyCode.Alpha3)]
    [InlineData(WeaponsKinds.RifleM16, KeyCode.Alpha4)]
    public void While_firing_the_barrel_points_along_the_shot_and_lowered_the_gun_sits_in_the_hand_again(WeaponsKinds kind, KeyCode key)
    {
        using var run = GameRun.ToGameAtHudSize();
        var gun = Armed(run, kind, key);
        var rest = gun.Transform.LocalRotation;
        var weapon = PlCtrl.I!.ControlWeapon.Weapon!;
        var angles = new List<float>();
        // F is pressed once and stays down through the loop. The first 15 frames are left out
        // while the gun comes up, which leaves 30 angles, none of which may exceed 1°.
        Input.BeginFrame();
        Input.SetKey(KeyCode.F, true);
        for (int i = 0; i < 45; i++)
        {
            run.Frames(1);
            if (i >= 15) angles.Add(MathX.Angle(gun.Transform.Forward, weapon.ShotRay().Direction));
        }
        Frame(run, () => Input.SetKey(KeyCode.F, false));
        Assert.InRange(angles.Max(), 0f, 1f);
        // Without a lock the hands go down a second after the trigger is let go.
        Frame(run);
        // Firing can pick a target by itself, so the lock is dropped to let the hands go down.
        CrshPlayer.Instance!.DisableTarget();
        run.Host.RunSeconds(1.5);
        // A dot product of 0.9999 between the two rotations is a turn of about 1.6°.
        Assert.True(Quaternion.Dot(rest, gun.Transform.LocalRotation) > 0.9999f, "the lowered gun kept the aim's turn");
    }

    [Fact]
    public void A_tap_that_drops_the_lock_while_the_view_is_held_along_a_fixed_direction_keeps_the_view_where_it_looks()
    {
        using var run = GameRun.ToGameAtHudSize();
        Armed(run, WeaponsKinds.DefaultPistol, KeyCode.Alpha2);
        var rig = FreeLookCam.I!;
        var player = PlScrN.Info!.TF;
        // Back and to the right, 135° from the player's facing, so a view that swung round behind
        // him would be far off.
        var look = Vector3.Normalize(-player.Forward + player.Right);
        rig.LookAtDirection = look;
        rig.SetMode(CameraState.FixedDirection);
        run.Host.RunSeconds(2);
        Assert.InRange(MathX.Angle(rig.Transform.Forward, look), 0f, 1f);
        // A tap on the street locks nothing there: the lock's drop hands the view back to the player.
        var at = new Vector2(0.35f * Screen.Width, 0.2f * Screen.Height);
        Frame(run, () => Input.SetFinger(0, at));
        Frame(run, () => Input.ReleaseFinger(0));
        Assert.Equal(CameraState.HANDLE, rig.CurrentState);
        // Two more seconds give a slow swing away time to show, not just a jump in the frame of
        // the drop.
        run.Host.RunSeconds(2);
        Assert.InRange(MathX.Angle(rig.Transform.Forward, look), 0f, 1f);
    }
}
