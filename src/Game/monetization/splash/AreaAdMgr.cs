/*
 * Tells the game whether the player's city is one of RestrictedCities, and whether the present
 * moment counts as free time, weekend or working time. CreateInstance starts both halves:
 * RequestAdress runs a routine that fetches the city and hands the text to ApplyReply, and
 * RequestSpecialDay parses the built-in table into the static specialDayList. The clock properties
 * are static and run from LocalNow through bjNow and GetDateTime to IsFreeTime and IsWeekendIn.
 * Only IsWorkDay consults the list, so it needs RequestSpecialDay first to know the exceptions.
 * The city answer comes after a wait, and 是禁区 starts out false.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Engine;

namespace Game;

/// <summary>
/// The publisher's region and calendar rules: a one-time look-up of the player's city (is it one of the restricted
/// ones?) and the built-in table of 2024's official days off and make-up working days. Kept for the process.
/// </summary>
public sealed partial class AreaAdMgr : Behaviour
{
    public static readonly System.Collections.Immutable.ImmutableArray<string> RestrictedCities = [PublisherNames.Shenzhen, PublisherNames.Chengdu, PublisherNames.Nanjing];

    public bool 是禁区;
    /// <summary>
    /// Raised before the look-up starts, not when it succeeds, so a failed request is not repeated
    /// by this instance.
    /// </summary>
    public bool 禁区判断;
    public bool gotSpecialDayInfo;

    private static readonly WorldStatic<SpecialDayList?> specialDayListSlot = new();
    /// <summary>
    /// Null until RequestSpecialDay has run; IsWorkDay then goes by hour and weekday alone.
    /// </summary>
    public static SpecialDayList? specialDayList { get => specialDayListSlot.Value; set => specialDayListSlot.Value = value; }

    /// <summary>The device's time zone, which every time function reads (tests set it).</summary>
    private static readonly WorldStatic<TimeZoneInfo> deviceZoneSlot = new(() => TimeZoneInfo.Local);
    public static TimeZoneInfo DeviceZone { get => deviceZoneSlot.Value; set => deviceZoneSlot.Value = value; }

    public const string holidayMsg = PublisherNames.HolidayTable;

    public static AreaAdMgr Ins => MyHelper.Create<AreaAdMgr>();

    public void CreateInstance()
    {
        RequestAdress();
        RequestSpecialDay();
    }

    public void RequestAdress()
    {
        if (禁区判断) return;
        禁区判断 = true;
        StartRoutine(LookUpCity());
    }

    public void RequestSpecialDay()
    {
        // The flag goes up only after the parse, so a table that throws leaves it down and the
        // next call tries again.
        if (gotSpecialDayInfo) return;
        specialDayList = ParseHolidays(holidayMsg);
        gotSpecialDayInfo = true;
    }

    private System.Collections.IEnumerator LookUpCity()
    {
        string host = PublisherSettings.Current.RegionHost.Trim();
        if (host.Length == 0)
        {
            Log.Info("Region look-up: no region host is set; nothing is asked");
            yield break;
        }
        using var request = WebGet.Start("https://" + host + "/getIp");
        // The routine resumes once KeepWaiting turns false, so Error and Text below are final.
        yield return request;
        if (request.Error is { } error)
        {
            Log.Error("Failed to get city address: " + error);
            yield break;
        }
        ApplyReply(request.Text ?? "");
    }

    /// <summary>Reads the region service's reply; a reply that does not read is the look-up's error and changes nothing.</summary>
    public void ApplyReply(string reply)
    {
        AddressResponseBody? body;
        try { body = JsonSerializer.Deserialize<AddressResponseBody>(reply, Json); }
        catch (JsonException e)
        {
            Log.Error("Failed to get city address: the reply does not read (" + e.Message + ")");
            return;
        }
        // A reply without a data object leaves 是禁区 as it was.
        if (body?.data is not { } data) return;
        Log.Info("Region look-up: city " + data.city);
        // The match is exact, so the service's spelling must equal the listed one; a missing city
        // counts as not restricted.
        是禁区 = data.city is not null && RestrictedCities.Contains(data.city);
    }

    /// <summary>
    /// IncludeFields is needed because the reply and table classes hold public fields, which the
    /// serializer skips by default.
    /// </summary>
    [ProcessWide("made read-only before anyone reads with it")] private static readonly JsonSerializerOptions Json = ReadOnly(new() { IncludeFields = true, NumberHandling = JsonNumberHandling.Strict });

    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions o)
    {
        // Populating the resolver matters: options without one cannot be made read-only and would
        // throw here.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Takes one flat object up to its first closing brace, together with the comma after it. Those
    /// commas become the separators of the joined array: two entries
    /// {"holiday":true},{"holiday":false} are appended as they stand between the brackets.
    /// </summary>
    [GeneratedRegex("""{"holiday"[^}]*},?""")]
    private static partial Regex EntryPattern();

    /// <summary>Every entry object of the table, read as one list (the outer object does not match: "code" follows its brace).</summary>
    public static SpecialDayList ParseHolidays(string table)
    {
        var joined = new System.Text.StringBuilder("{\"specialDays\":[");
        foreach (Match m in EntryPattern().Matches(table)) joined.Append(m.Value);
        joined.Append("]}");
        return JsonSerializer.Deserialize<SpecialDayList>(joined.ToString(), Json) ?? new SpecialDayList();
    }

    // ---- time, in whole seconds; 64-bit, so no moment after 2038 turns negative ----

    private static readonly DateTime Base = new(1970, 1, 1, 8, 0, 0);

    /// <summary>The seconds from 1970-01-01 08:00:00 to the given date-time, to the nearest second.</summary>
    public static long GetTimeStamp(DateTime time) => (long)Math.Round((DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - Base).TotalSeconds, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Stamped as UTC first, because ConvertTimeFromUtc throws on a value of Local kind.
    /// </summary>
    public static DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc), DeviceZone);

    /// <summary>
    /// Counts from 08:00 on the local clock, so a local 1970-01-01 09:00:00 gives 3600.
    /// </summary>
    public static long bjNow => GetTimeStamp(LocalNow);

    /// <summary>The device's local time of the epoch plus the timestamp.</summary>
    public static DateTime GetDateTime(long timeStamp) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, DeviceZone).AddSeconds(timeStamp);

    /// <summary>
    /// Text that is not a whole number is read as 0, which gives the epoch in the device's zone.
    /// </summary>
    public static DateTime GetDateTime(string timeStamp) =>
        GetDateTime(long.TryParse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) ? t : 0);

    /// <summary>
    /// 20:00 to 06:59 is free; 07:00 and 19:59 are not.
    /// </summary>
    public static bool IsFreeTime(DateTime time) => time.Hour < 7 || time.Hour >= 20;
    public static bool IsFreeTime(long timeStamp) => IsFreeTime(GetDateTime(timeStamp));
    public static bool IsWeekendIn(DateTime time) => time.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
    public static bool IsWeekendIn(long timeStamp) => IsWeekendIn(GetDateTime(timeStamp));

    public static bool InFreeTime
    {
        get
        {
            // A timestamp of 0 is taken as no time known and answers false; IsWorkDay answers true
            // for it.
            long now = bjNow;
            if (now == 0) return false;
            var d = GetDateTime(now);
            return IsFreeTime(d) || IsWeekendIn(d);
        }
    }

    public static bool IsWeekend
    {
        get
        {
            long now = bjNow;
            return now != 0 && IsWeekendIn(GetDateTime(now));
        }
    }

    public static bool IsWorkDay
    {
        get
        {
            long now = bjNow;
            if (now == 0) return true;
            var d = GetDateTime(now);
            // A table entry outranks the weekday: on a Saturday listed with holiday false, 10:00
            // is working time and 21:00 is not.
            if (specialDayList?.FindInfo(d) is { } day) return !IsFreeTime(d) && !day.holiday;
            return !InFreeTime;
        }
    }

    /// <summary>The region service's reply.</summary>
    public sealed class AddressResponseBody
    {
        public int code;
        public AddressData? data;
    }

    public sealed class AddressData
    {
        public string? country, province, city, ip;
        /// <summary>
        /// With strict number handling a quoted number here makes the whole reply unreadable, city
        /// included.
        /// </summary>
        public long server_time;
    }

    public sealed class SpecialDayList
    {
        public List<SpecialDay> specialDays = [];

        public SpecialDay? FindInfo(DateTime time)
        {
            // Builds a key such as 2024-10-01; the invariant culture keeps the device's own
            // calendar out of it. A date without an entry gives null.
            string key = time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            return specialDays.Find(d => d.date == key);
        }

        public SpecialDay? FindInfo(long timeStamp) => FindInfo(GetDateTime(timeStamp));
    }

    public sealed class SpecialDay
    {
        public bool holiday;
        public string? name;
        public int wage;
        public bool after;
        public string? date;
        public int rest;
    }
}
