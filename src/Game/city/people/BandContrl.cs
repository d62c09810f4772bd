/*
 * Keeps the population of armed gang members within a budget set by the frame rate. Start creates
 * the lone walkers and schedules CheckBanditsVisibility, which shows or hides the members by
 * distance and calls GenerateBands for start points without a band. MakeWalker and GenerateBands
 * both clone through Make and register in livedBandits, the list the budget is counted on. Hidden
 * members stay in that list and keep using up the budget until DeleteBandit takes them out.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The gangs of the game scene: a few lone armed walkers from the start, and a band in a ring round a gang start point
/// whenever the player comes near one that has none; members far from the player are switched off, not destroyed.
/// </summary>
public sealed class BandContrl : Behaviour
{
    public static BandContrl? Instance { get => WorldSingleton<BandContrl>.Value; set => WorldSingleton<BandContrl>.Value = value; }

    public SceneObject[] BanditTemplates = [];
    public Transform[] BanditStartPoints = [];
    public readonly List<BandCtrlScrN> livedBandits = [];
    public float minDistForViewing = 75f;
    /// <summary>
    /// Recomputed from minDistForViewing in Start, so a value set here beforehand is lost.
    /// </summary>
    public float sqrMinDistance = 5625f;
    public int MaxBanditsInGroup = 5;
    public int MaxBandits = 20;
    public Transform? playerTransform;
    public float CheckIntervalTime = 2.5f;
    /// <summary>
    /// Holds the start points that already have a living band member, despite its name; rebuilt at
    /// each check.
    /// </summary>
    public readonly List<int> freePointsForBandits = [];
    public Random? Rng;
    /// <summary>Multiplies the frame-rate budget (the population benchmark loads the scene ten times over).</summary>
    public int BudgetScale = 1;
    /// <summary>
    /// Uses the application's generator unless Rng was assigned before the first draw.
    /// </summary>
    private Random R => Rng ??= Application.Random;

    protected override void Awake()
    {
        // A second instance destroys its whole scene object and leaves the first in charge.
        if (Instance.IsAlive() && Instance != this) { Destroy(SceneObject); return; }
        Instance = this;
    }

    /// <summary>
    /// The limits fall on the lower side: 61 gives 20, 60 gives 14 and 30 gives 10.
    /// </summary>
    public static int BanditsNumberByFPS(int fps) => fps > 60 ? 20 : fps <= 30 ? 10 : 14;

    protected override void Start()
    {
        var info = PlScrN.Info;
        playerTransform = info.IsAlive() ? info!.TF : null;
        MaxBandits = BanditsNumberByFPS(TmngrScr.FPS) * BudgetScale;
        sqrMinDistance = minDistForViewing * minDistForViewing;
        // A third of the budget goes to walkers, 6 of 20, and the rest is left for bands.
        if (MaxBandits >= 3)
            for (int i = 0; i < MaxBandits / 3; i++) MakeWalker();
        InvokeRepeating(nameof(CheckBanditsVisibility), CheckIntervalTime, CheckIntervalTime);
    }

    /// <summary>
    /// Returns null when there is no template or the drawn one is no longer alive, so callers must
    /// check. The instance id keeps the names of clones apart.
    /// </summary>
    private SceneObject? Make(Vector3 at)
    {
        if (BanditTemplates.Length == 0) return null;
        var template = BanditTemplates[R.Next(0, 100) % BanditTemplates.Length];
        if (!template.IsAlive()) return null;
        var go = Instantiate(template, at, Quaternion.Identity);
        go.Name = go.Name + go.InstanceId;
        return go;
    }

    /// <summary>A lone armed walker, put on a random lane point rather than all on one spot.</summary>
    public BandCtrlScrN? MakeWalker()
    {
        // Used only when no lane with at least two points is found; place then stays at its
        // default.
        var at = BanditTemplates.Length > 0 && BanditTemplates[0].IsAlive() ? BanditTemplates[0].Transform.Position : Vector3.Zero;
        var lanes = MTLCtrlN.I;
        WalkerDirectionInfo place = default;
        if (lanes.IsAlive() && lanes!.lanes.Length > 0)
        {
            var lane = lanes.lanes[R.Next(0, lanes.lanes.Length)];
            if (lane.points.Length >= 2)
            {
                int p = R.Next(0, lane.points.Length);
                place = new WalkerDirectionInfo(lane, p, R.Next(0, 2) == 1);
                at = lane.points[p];
            }
        }
        var go = Make(at);
        var b = go.IsAlive() ? go!.GetComponent<BandCtrlScrN>() : null;
        if (!b.IsAlive()) return null;
        b!.isWalker = true;
        b.Controller = this;
        b.Info = place;
        // Half of the walkers get the higher ranges. The upper limit of Next is exclusive, so 40
        // to 60 means 40 to 59.
        bool tough = R.Next(0, 100) % 2 == 1;
        if (tough) b.SetParametersForBandit(R.Next(40, 60), 0.5f, 0.3f, Uniform(15f, 20f), 1, R.Next(4, 10), 100);
        else b.SetParametersForBandit(R.Next(30, 45), 0.5f, 0.3f, Uniform(15f, 20f), 1, R.Next(2, 4), 100);
        go!.SetActive(true);
        livedBandits.Add(b);
        return b;
    }

    private float Uniform(float a, float b) => a + (float)R.NextDouble() * (b - a);

    [MessageReceiver]
    public void CheckBanditsVisibility()
    {
        // With a viewing distance of 75, members are shown below 75 m and hidden from about 106 m,
        // as the squared distance is doubled. Between the two, a member is active only while one
        // of its friends is.
        freePointsForBandits.Clear();
        if (!playerTransform.IsAlive()) return;
        var player = playerTransform!.Position;
        foreach (var b in livedBandits)
        {
            if (!b.IsAlive()) continue;
            Vector3 reference;
            // Band members are measured from their start point, so a band is switched as a whole
            // even when its members have strayed; walkers are measured from where they stand.
            if (b.isWalker || b.bandPoint < 0 || b.bandPoint >= BanditStartPoints.Length) reference = b.Transform.Position;
            else
            {
                reference = BanditStartPoints[b.bandPoint].Position;
                if (!freePointsForBandits.Contains(b.bandPoint)) freePointsForBandits.Add(b.bandPoint);
            }
            float d2 = Vector3.DistanceSquared(player, reference);
            if (d2 < sqrMinDistance) b.SceneObject.SetActive(true);
            else if (d2 >= 2f * sqrMinDistance) b.SceneObject.SetActive(false);
            else
            {
                // A hidden friend is still in the band: dropping it here would leave every band made at this range
                // (all of them) without friends after one check, and its mates would no longer answer a fight.
                bool friendActive = false;
                for (int i = 0; i < b.Friends.Count;)
                {
                    var f = b.Friends[i];
                    // The index stays put after a removal, since the next friend has moved into
                    // this place.
                    if (!f.IsAlive()) { b.Friends.RemoveAt(i); continue; }
                    if (f.SceneObject.ActiveSelf) { friendActive = true; break; }
                    i++;
                }
                // Someone without friends is hidden in this middle range.
                b.SceneObject.SetActive(friendActive);
            }
        }
        for (int i = 0; i < BanditStartPoints.Length; i++)
        {
            if (freePointsForBandits.Contains(i) || !BanditStartPoints[i].IsAlive()) continue;
            float d2 = Vector3.DistanceSquared(player, BanditStartPoints[i].Position);
            // New bands appear only between about 92 m and 106 m at the default distance, beyond
            // the range where members are shown. One in five is a ghetto band.
            if (d2 >= 1.5f * sqrMinDistance && d2 <= 2f * sqrMinDistance && livedBandits.Count < MaxBandits)
                GenerateBands(1, false, R.Next(0, 1000) % 5 == 0, i);
        }
    }

    /// <summary>
    /// Returns the members made, or an empty list when the point is unusable or the budget has no
    /// room for two.
    /// </summary>
    public List<BandCtrlScrN> GenerateBands(int count, bool random, bool ghetto, int point)
    {
        var made = new List<BandCtrlScrN>();
        if (point < 0 || point >= BanditStartPoints.Length || !BanditStartPoints[point].IsAlive()) return made;
        // The frame rate may have changed since Start, so the budget is taken anew.
        MaxBandits = BanditsNumberByFPS(TmngrScr.FPS) * BudgetScale;
        int size = R.Next(2, MaxBanditsInGroup + 1);
        // Trims the band to what is left: with 17 of 20 in use, a size of 5 becomes 3.
        if (livedBandits.Count + size > MaxBandits) size = MaxBandits - livedBandits.Count;
        if (size < 2) return made;
        var c = BanditStartPoints[point].Position;
        // Whole-number division, so sizes 4 and 5 share the radius 1.9.
        float radius = 0.95f * (size / 2);
        int step = 360 / size;
        for (int j = 0; j < size; j++)
        {
            float a = step * j * MathF.PI / 180f;
            var go = Make(c + new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)));
            var b = go.IsAlive() ? go!.GetComponent<BandCtrlScrN>() : null;
            if (!b.IsAlive()) continue;
            var face = c - b!.Transform.Position;
            // Members look to the middle of the ring; one standing on it has no direction to face
            // and keeps its rotation.
            if (face.LengthSquared() > 1e-6f) b.Transform.Rotation = MathX.LookRotation(face with { Y = 0f }, Vector3.UnitY);
            if (!livedBandits.Contains(b)) livedBandits.Add(b);
            made.Add(b);
        }
        // A separate loop, because each member's Friends needs the complete list of those made.
        foreach (var b in made)
        {
            b.Controller = this;
            b.Friends = [.. made.Where(o => o != b)];
            b.Center = c;
            b.bandPoint = point;
            b.isGhetto = ghetto;
            // A pair passes 0 here, and larger bands pass 15 to 29.
            int gun = made.Count == 2 ? 0 : R.Next(15, 30);
            if (ghetto) b.SetParametersForBandit(R.Next(40, 60), 0.5f, 0.3f, Uniform(15f, 20f), 1, R.Next(4, 10), gun);
            else b.SetParametersForBandit(R.Next(30, 45), 0.5f, 0.3f, Uniform(15f, 20f), 1, R.Next(2, 4), gun);
            b.SceneObject.SetActive(true);
        }
        if (made.Count > 0)
        {
            var talker = made[R.Next(0, 100) % made.Count];
            talker.isTalking = true;
            talker.timerTalking = Uniform(10f, 20f);
        }
        // A band made by the periodic check is beyond the viewing distance and is hidden at once;
        // it shows when a later check finds the player near its start point.
        if (playerTransform.IsAlive())
            foreach (var b in made)
                if (Vector3.DistanceSquared(b.Transform.Position, playerTransform!.Position) > sqrMinDistance) b.SceneObject.SetActive(false);
        return made;
    }

    /// <summary>
    /// Must be called when a bandit is gone: the checks skip dead entries without removing them,
    /// and they would go on filling the budget.
    /// </summary>
    public void DeleteBandit(BandCtrlScrN b) => livedBandits.Remove(b);
}
