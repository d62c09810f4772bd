/*
 * Checks a single gun without player or scene: how it splits ammunition between clip and reserve,
 * and how it moves between ready, reload, empty and busy. xUnit builds the class anew for each
 * test case, so each has its own World, made current before any scene object exists. Gun builds
 * the weapon, Run moves time on in sixtieths of a second, and the tests fire by reading Shot, a
 * property whose read has an effect. Reports gather in one list and reload events in another.
 */
using Engine;
using Gritstone.Testing;

namespace Game.Tests.Combat;

/// <summary>One gun's counts and its fire and reload machine, on the weapon table's rows.</summary>
public sealed class GunTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults;
    private readonly List<string> sounds = [];
    private readonly List<string> reports = [];

    public GunTests()
    {
        world.MakeCurrent();
        faults = new FaultWatch(world);
        world.Reported += reports.Add;
    }

    /// <summary>
    /// Verify comes last, so the world is already disposed if it throws.
    /// </summary>
    public void Dispose()
    {
        faults.Dispose();
        world.Dispose();
        faults.Verify();
    }

    /// <summary>
    /// Builds a silent but complete gun. With null ammo Init is skipped, and otherwise Init fills
    /// the clip first and leaves the rest in reserve: 100 becomes 17 and 83 for the pistol.
    /// </summary>
    private PropertiesWeapon Gun(WeaponsKinds kind, int? ammo = 100, bool active = true)
    {
        var go = new SceneObject("Gun " + kind);
        go.SetActive(false); // scene data is in place before the gun wakes
        var gun = go.AddComponent<PropertiesWeapon>();
        gun.Type = kind;
        var store = new SceneObject("Store").AddComponent<WeapDatN>();
        gun.Data = store;
        gun.EnableAudio = true;
        gun.AC_Shot = AudioClip.Synthesise("shot", 0.01f, _ => 0f);
        gun.AC_Reload = AudioClip.Synthesise("reload", 0.01f, _ => 0f);
        gun.AC_Empty = AudioClip.Synthesise("empty", 0.01f, _ => 0f);
        go.SetActive(active);
        // Attached after waking but before Init, so a reload begun by Init is recorded too.
        gun.ReloadAmmoAction += () => sounds.Add("reload");
        if (ammo is { } a) gun.Init(a);
        return gun;
    }

    /// <summary>
    /// Time is rounded to whole frames: 0.52 seconds is 31.2 frames, so 31 are run, about 0.517
    /// seconds.
    /// </summary>
    private void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < n; i++) world.Tick(1.0 / 60);
    }

    private static string Clip(PropertiesWeapon g) => g.Data!.AS!.Clip?.Name ?? "";

    [Fact]
    public void A_pistol_fires_once_per_pause_then_reloads_a_fresh_clip_from_the_reserve()
    {
        var gun = Gun(WeaponsKinds.DefaultPistol, 100);
        Assert.Equal((17, 83), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
        int fired = 0;
        for (int i = 0; i < 17; i++)
        {
            // The first read fires and spends a cartridge; the second, in the same instant, must
            // be refused.
            if (gun.Shot) fired++;
            Assert.False(gun.Shot); // during the pause
            Run(0.52f);
        }
        Assert.Equal(17, fired);
        Assert.Equal(PropertiesWeapon.StateGun.reload, gun.SG);
        Assert.False(gun.Shot);
        Assert.Equal(0, gun.CurrentCountAmmoInCage);
        // The reload began on the last shot. With the 31 frames already run, this makes about 3.42
        // seconds and the clip is still empty; 0.2 seconds more completes it, and 83 - 17 leaves
        // 66.
        Run(2.9f);
        Assert.Equal(0, gun.CurrentCountAmmoInCage);
        Run(0.2f);
        Assert.Equal((17, 66), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
        Assert.Equal(PropertiesWeapon.StateGun.ready, gun.SG);
        Assert.Equal(["reload"], sounds);
    }

    [Fact]
    public void A_gun_out_of_cartridges_clicks_dry_and_never_fires()
    {
        var gun = Gun(WeaponsKinds.DefaultPistol, 10);
        Assert.Equal((10, 0), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
        // Ten cartridges fill part of the clip and leave no reserve, so the tenth shot ends in
        // empty instead of reload.
        for (int i = 0; i < 10; i++) { Assert.True(gun.Shot); Run(0.52f); }
        Assert.Equal(PropertiesWeapon.StateGun.empty, gun.SG);
        Assert.False(gun.Shot);
        Assert.Equal("empty", Clip(gun));
        Assert.True(gun.IsEmpty && gun.IsEmptyCage);
    }

    [Fact]
    public void Unlimited_ammunition_refills_the_clip_and_leaves_the_reserve()
    {
        var gun = Gun(WeaponsKinds.DefaultShotgun, 0);
        Assert.Equal(PropertiesWeapon.StateGun.empty, gun.SG);
        gun.SetUnlimitAmmo = true;
        Assert.Equal(PropertiesWeapon.StateGun.empty, gun.SG); // no reload by itself
        // The refused shot is what starts the reload, and it does so without the dry click.
        Assert.False(gun.Shot);
        Assert.Equal(PropertiesWeapon.StateGun.reload, gun.SG);
        Assert.NotEqual("empty", Clip(gun));
        Run(3.1f);
        // The clip gets its 8 while the reserve stays at 0, and the gun still counts as full.
        Assert.Equal((8, 0), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
        Assert.True(gun.FullAmmo);
    }

    /// <summary>
    /// The reserve is held between 0 and 1003. A write that leaves something in it starts a reload
    /// because the clip is empty; 0 and -3 both store 0 and leave the gun empty.
    /// </summary>
    [Theory]
    [InlineData(0, 0, PropertiesWeapon.StateGun.empty)]
    [InlineData(5, 5, PropertiesWeapon.StateGun.reload)]
    [InlineData(5000, 1003, PropertiesWeapon.StateGun.reload)]
    [InlineData(-3, 0, PropertiesWeapon.StateGun.empty)]
    public void Reserve_writes_on_an_empty_gun_clamp_and_may_begin_a_reload(int written, int stored, PropertiesWeapon.StateGun state)
    {
        var gun = Gun(WeaponsKinds.DefaultPistol, 0);
        Assert.Equal(PropertiesWeapon.StateGun.empty, gun.SG);
        gun.ChangeCountAmmo = written;
        Assert.Equal(stored, gun.CountAmmo);
        Assert.Equal(state, gun.SG);
    }

    [Fact]
    public void A_put_away_gun_keeps_a_reserve_write_and_a_dropped_reload_starts_again_when_taken()
    {
        var gun = Gun(WeaponsKinds.DefaultPistol, 0);
        gun.SceneObject.SetActive(false);
        Assert.Equal(PropertiesWeapon.StateGun.busy, gun.SG);
        // While the gun is inactive the write is stored but starts nothing; waking with an empty
        // clip and 40 in reserve does.
        gun.ChangeCountAmmo = 40;
        Assert.Equal(PropertiesWeapon.StateGun.busy, gun.SG);
        Assert.Equal(40, gun.CountAmmo);
        gun.SceneObject.SetActive(true);
        Assert.Equal(PropertiesWeapon.StateGun.reload, gun.SG);
        Run(1.5f);
        gun.SceneObject.SetActive(false); // the reload is dropped with the clip still empty
        Run(3f);
        Assert.Equal(0, gun.CurrentCountAmmoInCage);
        // The 1.5 seconds already spent do not count: the clip is still empty after 2.9 seconds
        // and full by 3.1, leaving 40 - 17 = 23.
        gun.SceneObject.SetActive(true);
        Run(2.9f);
        Assert.Equal(0, gun.CurrentCountAmmoInCage);
        Run(0.2f);
        Assert.Equal((17, 23), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
    }

    [Fact]
    public void An_instant_refill_replaces_the_clip_and_full_ammunition_ignores_the_clip()
    {
        var gun = Gun(WeaponsKinds.DefaultPistol, 100);
        gun.CurCountAmmoInCage = 3;
        // The 3 cartridges left in the clip are lost, not returned: the reserve goes from 83 to
        // 66, a whole clip less.
        gun.GunReloadAmmo();
        Assert.Equal((17, 66), (gun.CurrentCountAmmoInCage, gun.CountAmmo));
        gun.ChangeCountAmmo = 1003;
        gun.CurCountAmmoInCage = 8;
        // A reserve of 1003 is enough here although the clip holds 8 of 17; the total is 8 + 1003.
        Assert.True(gun.FullAmmo);
        Assert.Equal(1011, gun.OverAllAmmo);
    }

    [Theory]
    [InlineData(WeaponsKinds.PistolWithSilencer)]
    [InlineData(WeaponsKinds.Grenade)]
    public void A_kind_without_a_row_is_reported_and_stays_busy_and_inert(WeaponsKinds kind)
    {
        // Announced before the gun is built, since building it already raises the report.
        faults.ExpectReport("no weapon row for kind " + (int)kind);
        var gun = Gun(kind, 50);
        Assert.Equal(PropertiesWeapon.StateGun.busy, gun.SG);
        Assert.False(gun.Shot);
        // A reserve write, a refill and an off-and-on switch are tried in turn, and none may move
        // the gun out of busy.
        gun.ChangeCountAmmo = 10;
        gun.GunReloadAmmo();
        gun.SceneObject.SetActive(false);
        gun.SceneObject.SetActive(true);
        Run(1f);
        Assert.Equal(PropertiesWeapon.StateGun.busy, gun.SG);
        Assert.Equal(0, gun.CurrentCountAmmoInCage);
        Assert.Single(reports, r => r.Contains("no weapon row")); // once per gun, however often it is asked
    }
}
