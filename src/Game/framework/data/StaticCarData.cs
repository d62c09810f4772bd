/*
 * Keeps the car types and their paint colours in a registry built from two semicolon-separated
 * texts. The first query goes through R, which calls ReadFiles; that reads both files, has Read
 * parse them, checks the result against the car catalog and warns about problems. Load puts a
 * registry built from given texts in its place, Reset drops it, and Parse runs the same reader
 * without touching it. The template lookups pass through to the car catalog, whose ids are one
 * lower than those used here.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The registry of car types read from "Cars/car_info" and "Cars/Colors/colors".
/// Registry ids are catalog ids plus one.
/// </summary>
public static class StaticCarData
{
    public const string CarInfoPath = "Cars/car_info";
    public const string ColorsPath = "Cars/Colors/colors";

    public sealed class InformationCar
    {
        public int ID;
        public TypeTemplateCar TypeTemplate;
        public bool Cache;
        public bool UsedInDefaultTraffic;
        public List<Color32> Colors = [];
        /// <summary>
        /// Must equal Colors.Count, because GetRandomColorCarByID uses it as the bound for indexing
        /// that list.
        /// </summary>
        public int CountColors;

        public SceneObject? GetTemplateCar() => GetTemplateCarID(ID);
        public SceneObject? GetTemplateWrecedCar() => GetTemplateWreckedCar(ID);
    }

    public const string EffectsPath = "Catalogs/car_effects";

    /// <summary>The car effects' template paths by name, from the effect table.</summary>
    public static IReadOnlyDictionary<string, string> Effects => DataFile.Shared(EffectsPath, () => TextTable.Load(EffectsPath)).Texts;

    private static Registry? registry { get => WorldSingleton<Registry>.Value; set => WorldSingleton<Registry>.Value = value; }

    private sealed class Registry
    {
        public int CountCars;
        public Dictionary<int, InformationCar> Cars = [];
        /// <summary>
        /// Car ids in reverse file order, since Read walks the records backwards: a file listing 1,
        /// 2, 3 gives [3, 2, 1]. The index is therefore not the car id.
        /// </summary>
        public int[] ArrayIndexAccessCars = [];
    }

    /// <summary>
    /// The registry is assigned only after ReadFiles returns, so nothing ReadFiles calls may use R,
    /// or it would start another read.
    /// </summary>
    private static Registry R => registry ??= ReadFiles();

    public static int CountCars => R.CountCars;
    public static IReadOnlyDictionary<int, InformationCar> Cars => R.Cars;
    public static int[] ArrayIndexAccessCars => R.ArrayIndexAccessCars;

    /// <summary>Rebuilds the registry from given texts (tools and tests).</summary>
    public static void Load(string? carInfo, string? colors) =>
        registry = Read(carInfo is null ? null : Encoding.UTF8.GetBytes(carInfo), colors, [], []);

    /// <summary>Forgets the registry; the next use reads the resources again.</summary>
    public static void Reset() => registry = null;

    /// <summary>
    /// The problem is always added to the list; the flag decides only whether it is also raised as
    /// an editor error at once.
    /// </summary>
    private static void Report(List<string> problems, string text, bool report)
    {
        problems.Add(text);
        if (report) EditorDebugError.AnyError(typeof(StaticCarData), text, true);
    }

    /// <summary>The car types two texts give and each file's problems, reported to nobody (the data lint).</summary>
    internal static (IReadOnlyDictionary<int, InformationCar> Cars, List<string> CarProblems, List<string> ColorProblems) Parse(string? carInfo, string? colors)
    {
        List<string> carProblems = [], colorProblems = [];
        // The result goes to the caller and is not stored, so linting leaves the live registry
        // alone.
        var r = Read(carInfo is null ? null : Encoding.UTF8.GetBytes(carInfo), colors, carProblems, colorProblems, report: false);
        return (r.Cars, carProblems, colorProblems);
    }

    // The two files, each of which warns once when it is missing or loses records.
    private static Registry ReadFiles()
    {
        // Separate lists let each file have its own warning, and let car problems suppress the
        // colour problems that merely follow from them.
        List<string> carProblems = [], colorProblems = [];
        var carInfo = DataFile.ReadBytes(CarInfoPath + ".txt", carProblems);
        var colors = DataFile.ReadText(ColorsPath + ".txt", colorProblems);
        var r = Read(carInfo, colors, carProblems, colorProblems);
        // The catalog's cars each need a record, so records lost from the file (cut short after a record) are heard.
        foreach (var car in CarTable.Current.Categories.SelectMany(c => c.Cars))
            if (carInfo is not null && !r.Cars.ContainsKey(car.Id + 1)) carProblems.Add($"no record {car.Id + 1} for the catalog's car \"{car.Name}\"");
        // Colours of records lost from car_info are that file's fault, not the colour file's.
        if (carProblems.Count > 0) colorProblems.RemoveAll(p => p.StartsWith("colours for unknown car id", StringComparison.Ordinal));
        DataFile.Warn(CarInfoPath + ".txt", carProblems, r.CountCars == 0 ? "there are no car types" : "its other records are used");
        DataFile.Warn(ColorsPath + ".txt", colorProblems, "the cars it does not colour keep their own paint");
        return r;
    }

    /// <summary>
    /// Builds a new registry: cars first, then colours, because a colour record can only be
    /// attached to a car already registered. Bad records are reported and skipped, so the result is
    /// never null, though it may hold no cars.
    /// </summary>
    private static Registry Read(byte[]? carInfo, string? colors, List<string> carProblems, List<string> colorProblems, bool report = true)
    {
        var r = new Registry();
        // A missing file's reason is already among the problems (the warning names it); the report stays.
        if (carInfo is null && report) EditorDebugError.AnyError(typeof(StaticCarData), "no " + CarInfoPath, true);
        // The byte order mark is trimmed because it would otherwise stick to the first record's id
        // and make that record malformed.
        var text = carInfo is null ? "" : Encoding.UTF8.GetString(carInfo).TrimStart('\uFEFF');
        // A missing file gives no records at all, whereas an empty text splits into one blank
        // record, which is reported below.
        var records = carInfo is null ? [] : text.Split(';');
        var list = new List<InformationCar>();
        for (int i = records.Length - 1; i >= 0; i--)
        {
            var rec = records[i];
            if (string.IsNullOrWhiteSpace(rec))
            {
                // A closing ";" leaves one empty record at the end; that one is harmless.
                if (i != records.Length - 1 || records.Length == 1) Report(carProblems, "empty car record", report);
                continue;
            }
            var f = rec.Split(',');
            // The length test comes first so that the four indexes exist. IsDefined is needed
            // because the cast alone would accept any integer as a kind.
            if (f.Length != 4 || !Int(f[0], out var id) || !Int(f[1], out var kind) || !Int(f[2], out var cache) || !Int(f[3], out var traffic)
                || !Enum.IsDefined((TypeTemplateCar)kind))
            {
                Report(carProblems, "malformed car record \"" + rec.Trim() + "\"", report);
                continue;
            }
            if (list.Any(c => c.ID == id))
            {
                // Records are walked from the end, so the one seen first is the file's later one; keep the earlier.
                list.RemoveAll(c => c.ID == id);
                Report(carProblems, "repeated car id " + id, report);
            }
            // Only the number 1 turns a flag on; 0, 2 or -1 all read as false.
            list.Add(new InformationCar { ID = id, TypeTemplate = (TypeTemplateCar)kind, Cache = cache == 1, UsedInDefaultTraffic = traffic == 1 });
        }
        // Taken after repeats are removed, so it counts distinct ids, not records in the file.
        r.CountCars = list.Count;
        r.ArrayIndexAccessCars = list.Select(c => c.ID).ToArray();
        foreach (var c in list) r.Cars[c.ID] = c;

        // Without colour text the cars are still returned, each with an empty colour list and a
        // count of 0.
        if (colors is null) { if (report) EditorDebugError.AnyError(typeof(StaticCarData), "no " + ColorsPath, true); return r; }
        var crecs = colors.Split(';');
        // Walking backwards makes the earlier record win when two colour the same car, as it is
        // applied last and overwrites the other.
        for (int i = crecs.Length - 1; i >= 0; i--)
        {
            var rec = crecs[i];
            if (string.IsNullOrWhiteSpace(rec)) continue;
            var parts = rec.Split('=');
            // A record is car ids, "=", then colours: "1,2=255 0 0,0 0 255" gives cars 1 and 2 the
            // same two colours, red and blue.
            if (parts.Length != 2) { Report(colorProblems, "malformed colour record \"" + rec.Trim() + "\"", report); continue; }
            var ids = new List<int>();
            bool ok = true;
            foreach (var s in parts[0].Split(','))
                if (Int(s, out var id)) ids.Add(id); else ok = false;
            var cols = new List<Color32>();
            foreach (var s in parts[1].Split(','))
            {
                // Exactly one space must separate the components, since a double space yields an
                // empty fourth part and fails the length test.
                var b = s.Trim().Split(' ');
                if (b.Length == 3 && Byte(b[0], out var cr) && Byte(b[1], out var cg) && Byte(b[2], out var cb)) cols.Add(new Color32(cr, cg, cb, 255));
                else ok = false;
            }
            // One unreadable id or colour rejects the whole record, so a car never gets part of a
            // colour list.
            if (!ok || ids.Count == 0 || cols.Count == 0) { Report(colorProblems, "malformed colour record \"" + rec.Trim() + "\"", report); continue; }
            for (int k = ids.Count - 1; k >= 0; k--)
            {
                // An unknown id is skipped alone; the record's other cars still get their colours.
                if (!r.Cars.TryGetValue(ids[k], out var car)) { Report(colorProblems, "colours for unknown car id " + ids[k], report); continue; }
                // Cars named in one record share this list instance, so changing it through one
                // car changes it for the others.
                car.Colors = cols;
                car.CountColors = cols.Count;
            }
        }
        return r;
    }

    private static bool Int(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and "256" all fail.
    /// </summary>
    private static bool Byte(string s, out byte v) => byte.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    public static bool IsColorByID(int id) => R.Cars.TryGetValue(id, out var c) && c.CountColors > 0;

    public static int CheckColorCarByID(int id) => R.Cars.TryGetValue(id, out var c) ? c.CountColors : 0;

    /// <summary>
    /// Returns false with white when the id is unknown or the car has no colours, so the result
    /// tells a real pick from the fallback.
    /// </summary>
    public static bool GetRandomColorCarByID(int id, out Color color)
    {
        if (R.Cars.TryGetValue(id, out var c) && c.CountColors > 0)
        {
            color = c.Colors[Application.Random.Next(c.CountColors)].ToColor();
            return true;
        }
        color = Color.White;
        return false;
    }

    /// <summary>
    /// Gives null, without instantiating anything, when the catalog has no live template for the
    /// id.
    /// </summary>
    public static SceneObject? CreateCarByIDAtPosition(int id, Vector3 position, Quaternion rotation)
    {
        var t = GetTemplateCarID(id);
        return t.IsAlive() ? EngineObject.Instantiate(t, position, rotation) : null;
    }

    /// <summary>
    /// Registry ids start one above catalog ids, so car 1 asks the catalog for item 0.
    /// </summary>
    public static SceneObject? GetTemplateCarID(int id) => StaticDataObjects.Cars.GetTemplate(id - 1, (int)TemplateTypeCar.Game);

    public static SceneObject? GetTemplateWreckedCar(int id) => StaticDataObjects.Cars.GetTemplate(id - 1, (int)TemplateTypeCar.Wrecked);

    public static string GetPath(string name)
    {
        if (name is not null && Effects.TryGetValue(name, out var p)) return p;
        EditorDebugError.AnyError(typeof(StaticCarData), "GetPath's name not exist. If Cars, check \"public const int CountCars\"", true);
        return "";
    }

    /// <summary>
    /// An unknown name has already been reported by GetPath, whose empty path ends here as null
    /// instead of a resource lookup.
    /// </summary>
    public static SceneObject? Get(string name)
    {
        var p = GetPath(name);
        return p.Length == 0 ? null : Resources.Load<SceneObject>(p);
    }
}
