using Engine;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial fight's enemy timers, played frame by frame at a chosen frame rate.</summary>
public class TutorialEnemyDudeTests
{
    // An enemy with a gun whose clip is never emptied (no animation fires it), counted in its own frames.
    private static (TutorialEnemyDude enemy, GunfireScrN gun) Enemy()
    {
        var man = new SceneObject("Enemy");
        var enemy = man.AddComponent<TutorialEnemyDude>();
        var gun = new SceneObject("Gun").AddComponent<GunfireScrN>();
        gun.Transform.SetParent(man.Transform, false);
        gun.clipSize = 6;
        gun.currentAmmo = 6;
        enemy.weapon = gun;
        return (enemy, gun);
    }

    // The lengths of the first lean-outs, in seconds of simulated time.
    private static List<float> LeanOuts(float fps, int count, bool emptyClip)
    {
        var (enemy, gun) = Enemy();
        float dt = 1f / fps, t = 0f, began = 0f;
        var lengths = new List<float>();
        bool wasOut = false;
        while (lengths.Count < count && t < 120f)
        {
            if (emptyClip) gun.currentAmmo = 0;
            enemy.CoverRoutine(dt);
            t += dt;
            if (enemy.outOfCover && !wasOut) began = t;
            if (!enemy.outOfCover && wasOut) lengths.Add(t - began);
            wasOut = enemy.outOfCover;
        }
        return lengths;
    }

    [Fact]
    public void A_lean_out_with_rounds_left_lasts_as_long_at_30_60_and_144_frames_a_second()
    {
        using var w = new TestWorld();
        var at60 = LeanOuts(60f, 2, emptyClip: false);
        // 1 s of the shot cooldown at full rate, then 0.5 s shrinking by a tenth of the frame time: 6 s; then 15 s.
        Assert.Equal(6f, at60[0], 0.35f);
        Assert.Equal(15f, at60[1], 0.5f);
        foreach (var fps in new[] { 30f, 144f })
        {
            var other = LeanOuts(fps, 2, emptyClip: false);
            // A frame of the cooldown's end stretches tenfold in the slow part: within ten 30 FPS frames. A fixed give-back
            // per frame would keep a 144 FPS enemy out for good.
            for (int i = 0; i < 2; i++) Assert.Equal(at60[i], other[i], 10f / 30f + 0.05f);
        }
    }

    [Fact]
    public void An_empty_clip_leans_out_for_one_and_a_half_seconds_and_the_reload_pause_is_two_or_three_seconds()
    {
        using var w = new TestWorld();
        foreach (var length in LeanOuts(60f, 3, emptyClip: true)) Assert.Equal(1.5f, length, 0.05f);
        var (enemy, _) = Enemy();
        var pauses = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            enemy.outOfCover = true;
            enemy.coverTimer = 0f;
            enemy.CoverRoutine(0.01f);
            pauses.Add(enemy.reloadTimer);
        }
        Assert.Subset(new HashSet<float> { 2f, 3f }, pauses);
    }

    [Fact]
    public void Its_death_is_reported_once_and_a_second_report_reaches_no_one()
    {
        using var w = new TestWorld();
        var man = new SceneObject("Enemy");
        var health = man.AddComponent<HealScr>();
        var enemy = man.AddComponent<TutorialEnemyDude>();
        w.Harness.Host.Frame();
        int deaths = 0;
        enemy.OnDeath += () => deaths++;
        health.TakeDamage(100000, true, (SceneObject?)null);
        health.TakeDamage(100000, true, (SceneObject?)null);
        Assert.Equal(1, deaths);
        Assert.True(enemy.IsDead());
        Assert.Equal(GunfireScrN.DeadLineEnemyLayer, man.Layer);
    }
}
