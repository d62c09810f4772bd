/*
 * Builds OSMMissionInfo records from random draws and supplies the kill rules for the two killing
 * kinds. GetInfo takes a bare record from CreateMission and passes it by ref to the method for its
 * kind. That method draws a goal, turns the difficulty into a factor with X, gets money from Pay
 * and seconds from Secs, lets Finish write the common fields, and then adds the texts. Timing mode
 * and difficulty must be settled before X and Finish run, because both read them from the record.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Turns a mission kind into a ready record: timing, difficulty, goal, time limit, reward and texts.</summary>
public static class OSMMissionGeneration
{
    /// <summary>
    /// Both slots are filled on the first request in GetConditionsPeopleKilling, and later requests
    /// get the same delegate while the slot keeps its value.
    /// </summary>
    private static readonly WorldStatic<Func<InfoAboutDeathUnit, bool>?> killOnFootSlot = new();
    private static readonly WorldStatic<Func<InfoAboutDeathUnit, bool>?> crushSlot = new();

    /// <summary>
    /// The upper bound is exclusive, as in System.Random.Next, so Range(2, 5) gives 2, 3 or 4.
    /// </summary>
    private static int Range(int min, int max) => Application.Random.Next(min, max);
    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Fills the {n} and {s} marks with culture-neutral digits. A text without marks comes back
    /// unchanged, and a mark whose argument is omitted shows 0.
    /// </summary>
    private static string T(string text, int n = 0, int s = 0) => text.Replace("{n}", D(n)).Replace("{s}", D(s));

    public static OSMMissionInfo CreateMission(OSMTypeMission kind, int giverId)
    {
        var info = new OSMMissionInfo
        {
            ID = kind,
            GiverID = giverId,
            TypeMissionMod = (OSMTypeMissionMod)Range(0, 2),
            Reward = new OSMReward(),
            State = OSMMissionState.Ready,
            Name = "", Description = "", AddInfo = "", Giver = "",
        };
        // A timed mission draws 0 to 10. An untimed one stays at 0, so X gives 1 and its pay is
        // not scaled up.
        info.Difficulty = info.Timed ? Range(0, 11) : 0;
        return info;
    }

    /// <summary>
    /// A kind without a case here, such as Survival, comes back as the bare record: empty texts and
    /// a TargetCount of 0.
    /// </summary>
    public static OSMMissionInfo GetInfo(OSMTypeMission kind, int giverId)
    {
        var info = CreateMission(kind, giverId);
        switch (kind)
        {
            case OSMTypeMission.KillingPeople: Massacre(ref info); break;
            case OSMTypeMission.CrushTruck: CrushTruck(ref info); break;
            case OSMTypeMission.StealingCars: CarSteal(ref info); break;
            case OSMTypeMission.Courier: CourierJob(ref info); break;
            case OSMTypeMission.Rampage: Ramage(ref info); break;
        }
        return info;
    }

    /// <summary>
    /// Maps difficulty 0..10 to a factor of 1..2; difficulty 5 gives 1.5.
    /// </summary>
    private static float X(in OSMMissionInfo info) => info.Difficulty / 10f + 1f;

    /// <summary>
    /// The factor counts twice, so pay grows with its square and is rounded up: a base of 100 at
    /// factor 1.5 gives 225, and at factor 2 gives 400.
    /// </summary>
    private static int Pay(float baseAmount, float x)
    {
        float v = baseAmount * x;
        v *= x;
        return (int)MathF.Ceiling(v);
    }

    /// <summary>
    /// The factor shortens the time per unit, and the total is rounded up: 10 seconds a unit at
    /// factor 2 for 30 units gives 150.
    /// </summary>
    private static int Secs(float perUnit, float x, int units)
    {
        float v = perUnit / x;
        v *= units;
        return (int)MathF.Ceiling(v);
    }

    /// <summary>
    /// Needs a record whose Reward is already set, as CreateMission leaves it. Callers pass seconds
    /// and ammo for untimed missions too, but these are used only when the record is timed; an
    /// untimed one gets money alone and zero timers.
    /// </summary>
    private static void Finish(ref OSMMissionInfo info, OSMTypeMission kind, OSMIconMission icon, bool isTarget, int goal, int money, int seconds, int ammo)
    {
        info.TypeMission = kind;
        info.icon = icon;
        info.IsTarget = isTarget;
        info.Giver = "X";
        info.TargetCount = goal;
        info.Reward!.Add(OSMReward.Money, money);
        if (info.Timed)
        {
            // Both timers begin equal: CurrentTimer is what runs down, and TargetTimer stays as
            // the full length against which the HUD bar is measured.
            info.TargetTimer = info.CurrentTimer = TimeSpan.FromSeconds(seconds);
            info.Reward.Add(OSMReward.AmmoM16, ammo);
        }
        else info.TargetTimer = info.CurrentTimer = TimeSpan.Zero;
    }

    /// <summary>
    /// The goal is 10, 15 or 20 people. With 10 people at difficulty 10 the factor is 2, which
    /// gives 10 / 2 * 10 + 30 = 80 seconds, 400 money and 2 * 10 + 10 = 30 ammo.
    /// </summary>
    public static void Massacre(ref OSMMissionInfo info) => People(ref info, OSMTypeMission.KillingPeople, 5 * Range(2, 5), 10f, 30, 2,
        GameText.Get("osm.massacre.name"), GameText.Get("osm.massacre.desc"), GameText.Get("osm.massacre.hint"));

    /// <summary>
    /// The goal is 20 to 50 people. A timed mission for 20 at difficulty 0 gives 5 * 20 + 60 = 160
    /// seconds, 200 money and 10 ammo.
    /// </summary>
    public static void CrushTruck(ref OSMMissionInfo info) => People(ref info, OSMTypeMission.CrushTruck, Range(20, 51), 5f, 60, 5,
        GameText.Get("osm.crush.name"), GameText.Get("osm.crush.desc"), GameText.Get("osm.crush.hint"));

    /// <summary>The two killing kinds: n people, so many seconds a head less the difficulty, plus a start.</summary>
    private static void People(ref OSMMissionInfo info, OSMTypeMission kind, int n, float secondsEach, int startSeconds, int ammoStep, string name, string description, string hint)
    {
        float x = X(info);
        // The start seconds are added after the division, so difficulty shortens only the time per
        // head.
        int s = Secs(secondsEach, x, n) + startSeconds;
        Finish(ref info, kind, OSMIconMission.Kill, true, n, Pay(n * 10, x), s, ammoStep * info.Difficulty + 10);
        info.Name = name;
        info.Description = T(description, n) + (info.Timed ? T(GameText.Get("osm.desc.seconds"), s: s) : "");
        info.AddInfo = hint;
    }

    /// <summary>
    /// The goal is always 1; c (6 to 8) only sizes time and pay, as 5 * c units. With c = 6 at
    /// difficulty 10 that is 30 units: 150 seconds and 300 * 4 = 1200 money.
    /// </summary>
    public static void CarSteal(ref OSMMissionInfo info)
    {
        int c = Range(6, 9);
        float x = X(info);
        int s = Secs(10f, x, 5 * c);
        Finish(ref info, OSMTypeMission.StealingCars, OSMIconMission.Car, true, 1, Pay(5 * c * 10, x), s, 2 * info.Difficulty + 10);
        info.Name = GameText.Get("osm.steal.name");
        info.Description = GameText.Get("osm.steal.desc") + (info.Timed ? T(GameText.Get("osm.steal.desc_time"), s: s) : ".") + GameText.Get("osm.steal.desc_end");
        info.AddInfo = GameText.Get("osm.steal.hint");
    }

    public static void CourierJob(ref OSMMissionInfo info)
    {
        // The drawn record may be untimed with difficulty 0, so the mode is forced and the
        // difficulty drawn again. Both must precede X and Finish, or the time, pay and ammo would
        // follow the old values.
        info.TypeMissionMod = OSMTypeMissionMod.Timed;
        info.Difficulty = Range(0, 11);
        int b = Range(1, 2);
        float x = X(info);
        int s = Secs(10f, x, 4 * b) + 30;
        // IsTarget is passed back as it came in, so this kind leaves the flag unchanged. With b =
        // 1 at difficulty 0 the record gets 10 * 4 + 30 = 70 seconds and 200 money.
        Finish(ref info, OSMTypeMission.Courier, OSMIconMission.Car, info.IsTarget, 1, Pay(4 * b * 50, x), s, 2 * info.Difficulty + 10);
        info.Name = GameText.Get("osm.courier.name");
        info.Description = T(GameText.Get("osm.courier.desc"), s: s);
        info.AddInfo = GameText.Get("osm.courier.hint");
    }

    /// <summary>
    /// The goal is 900 to 1399 points, the scale on which OSMMissionRampage adds up damage. Both
    /// divisions are on integers and drop the remainder: 900 points at factor 1 give 900 / 32 = 28
    /// units, so 280 seconds, and 9000 / 82 = 109 money.
    /// </summary>
    public static void Ramage(ref OSMMissionInfo info)
    {
        int n = Range(900, 1400);
        float x = X(info);
        int s = Secs(10f, x, n / 32);
        Finish(ref info, OSMTypeMission.Rampage, OSMIconMission.Kill, true, n, Pay(n * 10, x) / 82, s, 2 * info.Difficulty + 10);
        info.Name = GameText.Get("osm.rampage.name");
        info.Description = T(GameText.Get("osm.rampage.desc"), n) + (info.Timed ? T(GameText.Get("osm.rampage.desc_time"), s: s) : "");
        info.AddInfo = GameText.Get("osm.rampage.hint");
    }

    /// <summary>A survival record; no giver draws it (a survival mission has nothing that ends it but a cancel).</summary>
    public static void Chaoswalk(ref OSMMissionInfo info)
    {
        info.TypeMissionMod = OSMTypeMissionMod.Timed;
        info.Difficulty = Range(0, 11);
        int stars = Range(2, 6);
        float v = 18f * info.Difficulty;
        v += 120f;
        // The limit grows with difficulty, from 120 seconds at 0 to 300 at 10.
        int s = (int)MathF.Ceiling(v);
        // The goal is the star count, 2 to 5. Three stars at difficulty 5 give 210 seconds, 3 *
        // 210 = 630 money and 9 * 6 = 54 ammo.
        Finish(ref info, OSMTypeMission.Survival, OSMIconMission.Cops, false, stars, stars * s, s, stars * stars * (info.Difficulty + 1));
        info.Name = GameText.Get("osm.chaos.name");
        info.Description = T(GameText.Get("osm.chaos.desc"), stars, s);
        info.AddInfo = GameText.Get("osm.chaos.hint");
    }

    /// <summary>The kill rule of the killing kinds: on foot (0) or under the wheels of the player's car (1); none otherwise.</summary>
    public static Func<InfoAboutDeathUnit, bool>? GetConditionsPeopleKilling(OSMTypeMission kind) => kind switch
    {
        OSMTypeMission.KillingPeople => killOnFootSlot.Value ??= KilledOnFoot,
        OSMTypeMission.CrushTruck => crushSlot.Value ??= Crushed,
        _ => null,
    };

    /// <summary>
    /// The killer must carry the Player tag and have no AboutCar, so a death that passes here
    /// cannot also pass Crushed. IsAlive comes first because Killer may be null, and the chain
    /// stops there.
    /// </summary>
    private static bool KilledOnFoot(InfoAboutDeathUnit d) =>
        d.Killer.IsAlive() && d.Victim.IsAlive() && !d.Victim.CompareTag("Player")
        && d.Killer!.GetComponent<AboutCar>() is null && d.Killer.CompareTag("Player");

    private static bool Crushed(InfoAboutDeathUnit d)
    {
        if (!d.Killer.IsAlive() || !d.Victim.IsAlive() || d.Victim.CompareTag("Player")) return false;
        var car = d.Killer!.GetComponent<AboutCar>();
        // The killer here is the car itself: it needs an AboutCar, must be the car PlCtrl knows as
        // the player's, and must carry the Player tag. Without a live PlCtrl no death counts.
        return car is not null && PlCtrl.I.IsAlive() && PlCtrl.I!.CarControl.IsPlayerCar(car) && d.Killer.CompareTag("Player");
    }
}
