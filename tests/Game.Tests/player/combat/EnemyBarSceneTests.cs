/*
 * Plays the real game scene through a GameRun and checks the life of one enemy health bar: a hit
 * shows it, distance or death hides it, and the placer replaces it once destroyed. Frame sets the
 * keys for one step, while longer waits run on the host's clock. Both tests fetch the bar through
 * OnlyBar, which also proves there is just one. Statics such as PlScrN.Info are read only after
 * RunToGame.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests;

/// <summary>The floating health bar over the enemy the player hits, on the real game scene.</summary>
public class EnemyBarSceneTests
{
    /// <summary>
    /// Releases F and Alpha2 before pressing the given keys, so a key left out of the call is up
    /// for that frame.
    /// </summary>
    private static void Frame(GameRun run, params KeyCode[] held)
    {
        Input.BeginFrame();
        foreach (var k in new[] { KeyCode.F, KeyCode.Alpha2 }) Input.SetKey(k, false);
        foreach (var k in held) Input.SetKey(k, true);
        run.Frames(1);
    }

    private static EnemyHealCtrlN OnlyBar()
    {
        var bars = SceneObject.FindObjectsOfType<EnemyHealCtrlN>();
        Assert.Single(bars);
        Assert.Same(EnemyHealCtrlN.Instance, bars[0]);
        return bars[0];
    }

    /// <summary>
    /// A hidden parent counts as hidden too, because the slider's state is read through the whole
    /// hierarchy.
    /// </summary>
    private static bool Shown(EnemyHealCtrlN bar) => bar.HealthSlider!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_shot_walker_gets_the_bar_over_its_head_until_it_is_far_away_or_dead()
    {
        using var run = new GameRun();
        run.RunToGame();
        var bar = OnlyBar();
        Assert.False(Shown(bar));

        var player = PlScrN.Info!.TF;
        var man = HumanoidFigures.Create("Walker", FigureRole.Actor, 2, player.Position + player.Forward * 6f, 180f);
        var health = man.GetComponent<HealScr>()!;
        health.SetMaxHP();
        CrshPlayer.Instance!.AddMeshToList(man.GetComponentInChildren<MeshRenderer>());
        Assert.True(PlCtrl.I!.ControlWeapon.GrantWeapon(WeaponsKinds.DefaultPistol, 200));
        Frame(run, KeyCode.Alpha2);
        run.Host.RunSeconds(3.2); // the gun reloads from its reserve first

        bool Fire(Func<bool> until)
        {
            // Stops at the first frame that meets the condition, or after 600 frames. The extra
            // frame without keys lets go of the trigger, and the condition is then read once more.
            for (int i = 0; i < 600 && !until(); i++) Frame(run, KeyCode.F);
            Frame(run);
            return until();
        }
        Assert.True(Fire(() => health.HP < 100), "the walker was not hit");
        Assert.True(Shown(bar), "a hit showed no bar");
        // The bar holds the share of full health: one 15-point hit on 100 leaves 0.85, which falls
        // in the green band below.
        Assert.Equal(health.HP / (float)health.Health, bar.Value, 3);
        var want = bar.Value < 0.3f ? bar.red : bar.Value >= 0.7f ? bar.green : bar.yellow;
        Assert.Equal(want, bar.SliderFill!.Color);
        Assert.True(Vector3.Distance(man.Transform.Position + Vector3.UnitY * EnemyHealCtrlN.HeightAboveEnemy, bar.Transform.Position) < 0.01f, "the bar is not over the walker's head");
        var camForward = Camera.Main!.Transform.Forward;
        Assert.True(Vector3.Distance(-camForward, bar.Transform.Forward) < 1e-3f, "the bar does not face the camera");
        // Read on screen, the fill starts at the bar's left end.
        Canvas.LayoutAll();
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)bar.SliderFill.Transform).GetWorldCorners(c);
        Assert.True(Camera.Main.WorldToScreenPoint(c[0]).X < Camera.Main.WorldToScreenPoint(c[3]).X, "the bar reads right to left");
        // While the player fights on, the check every second keeps it.
        run.Host.RunSeconds(2.5);
        Assert.True(Shown(bar));

        // More than 100 m from the player: hidden in that frame.
        var near = man.Transform.Position;
        // Half a metre past the limit, so a single frame is enough to hide the bar.
        man.Transform.Position = player.Position + new Vector3(100.5f, 0f, 0f);
        Frame(run);
        Assert.False(Shown(bar));
        Assert.False(bar.viewedHealthBar);

        // Back within reach and shot to death: the bar goes at the next check.
        man.Transform.Position = near;
        Frame(run);
        Assert.True(Fire(() => Shown(bar)), "the second hit showed no bar");
        // Less than one pistol hit of 15 points, so the next hit kills.
        health.HP = 5;
        Assert.True(Fire(() => health.HP <= 0), "the walker did not die");
        // Slightly longer than the one-second check, so one check falls inside the wait.
        run.Host.RunSeconds(1.05);
        Assert.False(Shown(bar), "a dead walker's bar stayed");
    }

    [Fact]
    public void The_placer_makes_a_bar_at_once_and_again_within_ten_seconds_after_it_is_gone_but_never_a_second()
    {
        using var run = new GameRun();
        run.RunToGame();
        var placer = HBonScN.Instance!;
        var first = OnlyBar();
        Assert.Equal([first.SceneObject], placer.templatesOnScene);

        // The 10.5 seconds below take 42 such frames and outlast the placer's ten-second interval.
        run.Host.FrameSeconds = 0.25; // game time jumps a quarter second a frame
        run.Host.RunSeconds(10.5);
        Assert.Same(first, OnlyBar());

        EngineObject.Destroy(first.SceneObject);
        run.Frames(1);
        Assert.Empty(SceneObject.FindObjectsOfType<EnemyHealCtrlN>());
        run.Host.RunSeconds(10.5);
        var second = OnlyBar();
        Assert.NotSame(first, second);
        // The destroyed bar has left the placer's list, and only its replacement is in it.
        Assert.Equal([second.SceneObject], placer.templatesOnScene);
    }
}
