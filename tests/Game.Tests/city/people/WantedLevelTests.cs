/*
 * Checks how the police controller ties together its stars, its crime rating and the wanted time
 * in seconds. Most tests call AddCrimeStar, CheckStars and SetStarsToZero directly, one CheckStars
 * call standing for one second; those on the frame rate, fallen officers and police cars tick the
 * world instead. The constructor hooks both star events, so tests can assert which changes were
 * announced and which passed silently.
 */
using System.Numerics;
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>The police controller's wanted level: the crime table, the run-down, clearing and the officer lists.</summary>
public sealed class WantedLevelTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly CopContrlN police;
    /// <summary>
    /// Each value passed by ChangeStars, in order; tests clear it to forget the changes made while
    /// setting up.
    /// </summary>
    private readonly List<int> changes = [];
    private int added;

    public WantedLevelTests()
    {
        world.MakeCurrent();
        GameStatics.Reset();
        police = new SceneObject("Police").AddComponent<CopContrlN>();
        police.ChangeStars += changes.Add;
        police.StarsAdded += () => added++;
    }

    public void Dispose() { world.Dispose(); faults.Verify(); }

    /// <summary>
    /// Levels 1 to 5 start at ratings 10, 50, 100, 200 and 400, and each star is worth 30 s. A
    /// crime that reaches a new level puts the rating back on that level's start: 10 + 35 = 45
    /// stays at one star, then 45 + 10 = 55 gives two stars and is stored as 50. A crime that
    /// reaches none keeps its sum, as in 50 + 5 = 55.
    /// </summary>
    [Theory]
    // stars set first, then points reported one by one -> stars, rating, wanted time
    [InlineData(1, new[] { 35, 10 }, 2, 50, 60f)]        // 45 -> 55 crosses 50
    [InlineData(4, new[] { 600 }, 5, 400, 150f)]         // the 700 entry asks for a sixth level, clamped to 5
    [InlineData(5, new[] { 100, 100 }, 5, 600, 150f)]    // at 5 stars only the wanted time grows, up to its cap
    [InlineData(0, new[] { 3, 3, 3 }, 0, 9, 0f)]         // below 10 the rating grows and no time is wanted
    [InlineData(0, new[] { 3, 3, 3, 3 }, 1, 10, 30f)]    // the fourth shot brings the first star
    [InlineData(0, new[] { 15 }, 1, 10, 30f)]            // a killing
    [InlineData(2, new[] { 5 }, 2, 55, 60f)]             // a small crime tops up the time only, capped at the level
    public void Crimes_raise_the_rating_and_stars_by_the_table(int stars, int[] points, int expectStars, int expectRating, float expectTime)
    {
        if (stars > 0) police.Stars = stars;
        foreach (var p in points) police.AddCrimeStar(p);
        Assert.Equal(expectStars, police.Stars);
        Assert.Equal(expectRating, police.rating);
        Assert.Equal(expectTime, police.crimeTime);
        Assert.Equal(expectStars, CrimeRating.Level);
    }

    [Fact]
    public void A_new_level_raises_both_events_and_crimes_count_nothing_while_stars_are_locked()
    {
        police.AddCrimeStar(15);
        Assert.Equal([1], changes);
        Assert.Equal(1, added);
        police.CanAddStars = false;
        // 10 + 500 would pass the second level's 50 many times over, so the unchanged star is due
        // to the lock.
        police.AddCrimeStar(500);
        Assert.Equal(1, police.Stars);
    }

    [Fact]
    public void Writing_the_stars_puts_the_rating_on_the_level_and_a_negative_value_clears_it()
    {
        police.Stars = 4;
        police.AddCrimeStar(100);
        // Level four starts at 200, and 100 more stays short of the 400 for level five.
        Assert.Equal(300, police.rating);
        police.Stars = 2;
        Assert.Equal(50, police.rating);
        Assert.Equal(60f, police.crimeTime);
        police.Stars = -3;
        // The negative value is stored as zero, and the change is announced as 0 as well.
        Assert.Equal((0, 0, 0f), (police.Stars, police.rating, police.crimeTime));
        Assert.Equal(0, changes[^1]);
    }

    [Fact]
    public void Stars_run_down_one_per_thirty_quiet_seconds_silently_until_the_level_is_cleared()
    {
        police.Stars = 3;
        changes.Clear();
        // Three stars give 90 s; 31 calls leave 59, which is worth two stars.
        for (int i = 0; i < 31; i++) police.CheckStars();
        Assert.Equal(59f, police.crimeTime);
        Assert.Equal(2, police.Stars);
        Assert.Empty(changes);
        // The loop carries on from 31, making 90 calls in all, just enough to use up the time.
        for (int i = 31; i < 90; i++) police.CheckStars();
        Assert.Equal(0, police.Stars);
        Assert.Equal([0], changes);
        // A crime finding the rating still on the old threshold brings the old level back at once.
        police.Stars = 3;
        for (int i = 0; i < 31; i++) police.CheckStars();
        police.AddCrimeStar(1);
        Assert.Equal(3, police.Stars);
    }

    [Fact]
    public void Punching_an_officer_near_or_a_frozen_timer_keeps_the_stars_and_a_dead_player_clears_them()
    {
        var player = new SceneObject("Player");
        police.playerTransform = player.Transform;
        var fists = player.AddComponent<DmgScr>();
        police.playerDamager = fists;
        police.Stars = 2;
        // Fight mode alone holds the timer here, as no officer exists yet.
        fists.FightMode = true;
        police.CheckStars();
        Assert.Equal(60f, police.crimeTime);
        fists.FightMode = false;

        // The player is at the origin, so 24.9 m and 25.1 m try either side of the distance within
        // which an officer holds the timer.
        var cop = Officers.Make(police, new Vector3(0, 0, 24.9f));
        police.CheckStars();
        Assert.Equal(60f, police.crimeTime);
        cop.Transform.Position = new Vector3(0, 0, 25.1f);
        police.CheckStars();
        Assert.Equal(59f, police.crimeTime);

        police.freezeStarTimer = true;
        police.CheckStars();
        // The freeze also blocks an outright clearing, not only the countdown.
        police.SetStarsToZero();
        Assert.Equal((2, 59f), (police.Stars, police.crimeTime));
        police.freezeStarTimer = false;

        // Health is attached last because a fresh component does not count as living, and the next
        // check would have cleared the stars the earlier steps need.
        var health = player.AddComponent<HealScr>();
        police.playerHealther = health;
        Assert.False(health.isLived);
        police.CheckStars();
        Assert.Equal(0, police.Stars);
    }

    [Fact]
    public void Clearing_the_stars_wakes_and_sends_on_patrol_only_the_living_officers()
    {
        var living = Officers.Make(police, new Vector3(5, 0, 0));
        var culled = Officers.Make(police, new Vector3(8, 0, 0));
        var dead = Officers.Make(police, new Vector3(9, 0, 0));
        police.DeletePolice(culled);
        culled.SceneObject.SetActive(false);
        // Gives the living officer a target, so that the null asserted later shows a reset and not
        // an untouched field.
        living.SetTarget(culled.Transform);
        dead.GetComponent<HealScr>()!.TakeDamage(1000, true, (SceneObject?)null);
        // The killed officer entered the pull by dying; the DeletePolice call that follows must
        // not list him twice.
        Assert.Equal([culled, dead], police.pull);
        police.DeletePolice(dead);
        Assert.Equal(2, police.pull.Count);
        // 210 ticks are 3.5 s, by which time the body has been switched off.
        for (int i = 0; i < 210; i++) world.Tick(1 / 60f);
        Assert.False(dead.SceneObject.ActiveSelf);

        police.Stars = 2;
        police.SetStarsToZero();
        Assert.True(culled.SceneObject.ActiveSelf);
        Assert.False(dead.SceneObject.ActiveSelf);
        Assert.Null(living.targetPos);
        Assert.Equal(PolicemanState.Moving, living.behaviorType);
        Assert.Equal([culled, dead], police.pull);
    }

    [Fact]
    public void The_officer_budget_read_before_the_frame_rate_is_known_follows_the_estimate_once_it_is()
    {
        TmngrScr.FPS = 0;
        world.Tick(1 / 60f);
        Assert.Equal(10, police.MaxPolicemansNumber);
        TmngrScr.FPS = 61;
        world.Tick(1 / 60f);
        Assert.Equal(20, police.MaxPolicemansNumber);
    }

    /// <summary>
    /// The values sit on the edges of the steps: above 60 gives 20, from 31 to 60 gives 14, and 30
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(61, 20)]
    [InlineData(60, 14)]
    [InlineData(31, 14)]
    [InlineData(30, 10)]
    public void The_officer_budget_follows_the_frame_rate(int fps, int budget) => Assert.Equal(budget, CopContrlN.BudgetForFps(fps));

    [Fact]
    public void Police_cars_chase_the_player_while_he_is_wanted()
    {
        var car = new SceneObject("PoliceCar");
        // Inactive until its flags are set, so the car wakes up already marked as police.
        car.SetActive(false);
        var details = car.AddComponent<CarDetails>();
        details.Police = true;
        details.InitColor = true;
        car.SetActive(true);
        var signals = new List<bool>();
        details.OnChangeChasePlayer += signals.Add;
        world.Tick(1 / 60f);
        Assert.Empty(signals);
        police.AddCrimeStar(15);
        world.Tick(1 / 60f);
        Assert.Equal([true], signals);
        police.SetStarsToZero();
        world.Tick(1 / 60f);
        // A second tick without stars shows that the signal is sent on a change, not on every
        // frame.
        world.Tick(1 / 60f);
        Assert.Equal([true, false], signals);
        police.AddCrimeStar(15);
        world.Tick(1 / 60f);
        // Switching off a chasing car ends the chase at once, with no tick in between.
        car.SetActive(false);
        Assert.Equal([true, false, true, false], signals);
    }
}
