/*
 * Checks two pieces of story mission 2 without playing it through: the cutscenes' step files
 * against the step tables their classes declare, and KeepDistScr, which acts on the gap between a
 * fleeing car and the player's. The first test only loads data; the second parks two cars on the
 * game scene and lets the script run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Missions.Story.Mission2;

/// <summary>Story mission 2's cutscene step files and the chase's distance watchdog.</summary>
public class Mission2PiecesTests
{
    /// <summary>
    /// A row holds the cutscene class, its step table and its number of camera moves. The table is
    /// compared with both the attribute and the file, so all three must change together.
    /// </summary>
    public static TheoryData<Type, int[], int> Cutscenes => new()
    {
        { typeof(CutSceneM2_1), [3, 3, 1, 3], 2 },
        { typeof(CutSceneM2_2), [1, 1, 1, 1, 1], 3 },
        { typeof(CutSceneM2_3), [1, 1, 1, 1, 1, 1, 2], 2 },
    };

    [Theory]
    [MemberData(nameof(Cutscenes))]
    public void Each_cutscenes_step_file_has_its_step_table_and_fits_what_its_code_signals(Type cutscene, int[] steps, int cameraMoves)
    {
        var data = (CutsceneDataAttribute)cutscene.GetCustomAttributes(typeof(CutsceneDataAttribute), false).Single();
        Assert.Equal(steps, data.Steps);
        var file = CutsceneSteps.Load(data.Path);
        Assert.Equal(steps, file.Steps);
        Assert.Equal(cameraMoves, file.Camera.Count);
        Assert.Empty(CutscenesFitTheirCode.Problems(file, data));
    }

    /// <summary>
    /// With limits of 100 and 250, a gap of 80 frees the car and 150 slows it; 260 is past 250 and
    /// ends the chase.
    /// </summary>
    [Theory]
    [InlineData(250f, 250f, 100f, false, false)]
    [InlineData(250f, 250f, 260f, false, true)]
    [InlineData(100f, 250f, 150f, true, false)]
    [InlineData(100f, 250f, 80f, false, false)]
    public void The_watchdog_frees_tommy_within_reach_slows_him_in_the_band_and_ends_the_chase_beyond(float desired, float termination, float gap, bool slowed, bool lost)
    {
        using var p = new ScenePlay();
        var tommy = Mission2Play.ParkCar(6, new Vector3(-130, 20.4f, 700), 0f);
        var mine = Mission2Play.ParkCar(2, new Vector3(-130, 20.4f, 700 - gap), 0f);
        var ai = (TScarsAITraff)tommy.AI!;
        // Starts out limited, so a false isSpeedLimited later shows that the script lifted it.
        ai.limitSpeed = ai.isSpeedLimited = true;
        ai.maximumSpeed = 120f;
        var dog = tommy.SceneObject.AddComponent<KeepDistScr>();
        dog.desiredDistance = desired;
        dog.terminationDist = termination;
        dog.playerInfo = mine;
        int ends = 0;
        dog.OnTermination += () => ends++;
        p.Seconds(0.5);
        Assert.Equal(lost ? 1 : 0, ends);
        Assert.Equal(lost, dog.terminated);
        if (!lost)
        {
            Assert.Equal(slowed, ai.isSpeedLimited);
            if (slowed) Assert.Equal(KeepDistScr.SlowSpeed, ai.maximumSpeed);
        }
        // Once lost it stays quiet until reset; then the same gap ends it again.
        if (!lost) return;
        p.Seconds(0.5);
        Assert.Equal(1, ends);
        dog.Reset();
        p.Seconds(0.1);
        Assert.Equal(2, ends);
    }
}
