using Engine;

namespace Game;

/// <summary>The advert hook of game moments, with the pacing state of two random countdowns beside it.</summary>
public sealed class AdGenerator : Behaviour
{
    public static AdGenerator? I { get => WorldSingleton<AdGenerator>.Value; set => WorldSingleton<AdGenerator>.Value = value; }

    public float MinTimeRewardVideo = 180f;
    public float MaxTimeRewardVideo = 301f;
    public float MinTimeBetweenAd = 25f;
    public float MaxTimeBetweenAd = 31f;
    public float timerForRandomAD;
    public float timer;
    public bool isCanShow = true;

    /// <summary>The pacing's own draws, so they never move the game's random sequence.</summary>
    public Random Rng = new(unchecked((int)WallClock.UtcNow.Ticks));

    protected override void Awake() => I = this;

    protected override void Start()
    {
        timerForRandomAD = Draw(MinTimeRewardVideo, MaxTimeRewardVideo);
        StartRoutine(FirstWait());
    }

    private static System.Collections.IEnumerator FirstWait()
    {
        yield return new WaitForSeconds(31f);
    }

    protected override void Update()
    {
        float dt = TmngrScr.TimeDeltaTime;
        if (!isCanShow)
        {
            if (timer <= 0f) isCanShow = true;
            else timer -= dt;
        }
        if (timerForRandomAD > 0f) timerForRandomAD -= dt;
    }

    protected override void OnDestroy()
    {
        isCanShow = true;
        StopAllRoutines();
    }

    /// <summary>Shows nothing and answers true; callers need no instance.</summary>
    public static bool ShowAnyAD(bool force, int what) => true;

    /// <summary>Restarts the pacing after an advert.</summary>
    public void OnShowAnyAD()
    {
        isCanShow = false;
        timerForRandomAD = Draw(MinTimeRewardVideo, MaxTimeRewardVideo);
        timer = Draw(MinTimeBetweenAd, MaxTimeBetweenAd);
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    private float Draw(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never reaches 1: draw on a grid of 2^24 + 1 points that holds both ends.
        const int steps = 1 << 24;
        return min + (max - min) * (Rng.Next(steps + 1) / (float)steps);
    }
}
