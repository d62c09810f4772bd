using Engine;

namespace Game;

/// <summary>
/// The player's save and the global limits. All state is static and lives for the whole run;
/// <see cref="Reset"/> puts it back to its first-use values (a new run in the same process).
/// </summary>
public static partial class StaticData
{
    public const char Separator = '|';

    /// <summary>Package counts are stored as this minus the count.</summary>
    public const int PackageDisguise = 1_357_924_680;

    public static int MaxPlayerHealth, MaxPlayerArmor, MaxMoney, MaxInAppPackage, MaxShareCount;
    public static float MaxRenderSqrDistance, MinRenderSqrDistance, DefaultRenderSqrDistance;
    public static bool RUL;
    public static List<int> QuestGiverIDs = [];
    public static List<int> WeaponIDs = [];
    public static Dictionary<int, int> AddCountAmmo = [];
    public static bool IsUseLocalData;
    public static bool ChangeTutorialOnGame;
    public static Color TutorialCarColor;
    public static List<RecordPD> RecordsPD = [];
    public static PlayerData PD = null!;

    public static event Action? SavePD;
    public static event Action? LoadPD;
    public static event Action? PreSave;
    public static event Action? EndLoadPD;

    static StaticData() => Reset();

    public static void Reset()
    {
        QuestGiverIDs = [0, 1];
        WeaponIDs = [0, 1, 2, 3, 4, 5];
        MaxRenderSqrDistance = 2_000_000f;
        MinRenderSqrDistance = -1f;
        DefaultRenderSqrDistance = 10_000f;
        IsUseLocalData = false;
        ChangeTutorialOnGame = false;
        TutorialCarColor = new Color(1f, 1f, 1f, 1f);
        SavePD = null;
        LoadPD = null;
        PreSave = null;
        EndLoadPD = EmptyHandler;
        RUL = Application.SystemLanguage == SystemLanguage.Russian;
        MaxPlayerHealth = 100;
        MaxPlayerArmor = 100;
        MaxMoney = 9_999_999;
        MaxInAppPackage = 999;
        MaxShareCount = 3;
        BuildRecords();
        AddCountAmmo = new() { [0] = 34, [2] = 16, [3] = 60, [4] = 10 };
    }

    private static void EmptyHandler() { }

    private static void BuildRecords()
    {
        PD = new PlayerData();
        RecordsPD = new List<RecordPD>(100)
        {
            new("OpenWeapons", s => PD.OpenWeapons = FuncLoad(s, DefDTmp(WeaponIDs, 0)), () => FuncSave(PD.OpenWeapons), false),
            new("CountAmmoWeapons", s => PD.CountAmmoWeapons = FuncLoad(s, DefDTmp(WeaponIDs, 0)), () => FuncSave(PD.CountAmmoWeapons), false),
            new("Money", s => PD.Money = DataParser.StrToClampedInt(s, 0), () => FuncSave(PD.Money), false),
            new("PlayerHealth", s => PD.CurrentHealth = DataParser.StrToClampedInt(s, 100), () => FuncSave(PD.CurrentHealth), false),
            new("PlayerArmor", s => PD.CurrentArmor = DataParser.StrToClampedInt(s, 0), () => FuncSave(PD.CurrentArmor), false),
            new("HealthPackage", s => PD.CountHealthPackage = Unhash(s), () => FuncSave(Hash(PD.CountHealthPackage)), false),
            new("ArmorPackage", s => PD.CountArmorPackage = Unhash(s), () => FuncSave(Hash(PD.CountArmorPackage)), false),
            new("Music", s => PD.Music = FuncLoad(s, 1f), () => FuncSave(PD.Music), false),
            new("Sound", s => PD.Sound = FuncLoad(s, 1f), () => FuncSave(PD.Sound), false),
            new("QuestGiverTimers", s => PD.QuestGiverTimers = FuncLoad(s, DefDTmp(QuestGiverIDs, 0L)), () => FuncSave(PD.QuestGiverTimers), false),
            new("WardrobeClothes", s => PD.Clothes = FuncLoad(s, DefDTmp(EnumFromTo(0, 3), -1)), () => FuncSave(PD.Clothes), false),
            new("ClothesOnHero", s => PD.ClothesOnHero = FuncLoad(s, DefDTmp(EnumFromTo(0, 3), -1)), () => FuncSave(PD.ClothesOnHero), false),
        };
    }

    // ---- the save events ----

    public static void SavePlayerData() => RaiseEach(SavePD, nameof(SavePD));

    public static void LoadPlayerData() => RaiseEach(LoadPD, nameof(LoadPD));

    // One failing subscriber must not keep the others (the store, the autosave's re-arm) from running.
    private static void RaiseEach(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { EditorDebugError.AnyError(typeof(StaticData), name + " handler failed: " + e.Message, false); }
        }
    }

    /// <summary>Binds the preference store to the save events, once per run.</summary>
    public static void UseLocalData()
    {
        if (IsUseLocalData) return;
        IsUseLocalData = true;
        SavePD += LocalDataSave;
        LoadPD += LocalDataLoad;
    }

    public static void UnUseLocalData()
    {
        if (!IsUseLocalData) return;
        IsUseLocalData = false;
        SavePD -= LocalDataSave;
        LoadPD -= LocalDataLoad;
    }

    public static void LocalDataSave() => PD.Save();

    public static void LocalDataLoad() => PD.Load();

    internal static void RaisePreSave() => RaiseEach(PreSave, nameof(PreSave));

    internal static void RaiseEndLoad() => RaiseEach(EndLoadPD, nameof(EndLoadPD));

    // ---- records ----

    public static void AddSaveRecord(string name, Action<string>? loader, Func<string>? saver, bool isDelete)
    {
        if (string.IsNullOrEmpty(name) || GetIdRecord(name) >= 0) return;
        RecordsPD.Add(new RecordPD(name, loader, saver, isDelete));
    }

    public static void RemoveRecord(string name)
    {
        int i = GetIdRecord(name);
        if (i >= 0) RecordsPD.RemoveAt(i);
    }

    public static int GetIdRecord(string name)
    {
        if (name is null) return -1;
        for (int i = RecordsPD.Count - 1; i >= 0; i--)
            if (string.Equals(RecordsPD[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static string GetElement(string name, string defaultValue) => Prefs.GetString(name, defaultValue);

    public static bool CheckIsNull(string? name) => string.IsNullOrEmpty(name);

    public static int GetCountAmmo(int weaponId) => AddCountAmmo.TryGetValue(weaponId, out int n) ? n : 0;

    // ---- helpers ----

    public static Dictionary<int, T> DefDTmp<T>(IEnumerable<int> keys, T value)
    {
        var d = new Dictionary<int, T>();
        foreach (var k in keys) d[k] = value;
        return d;
    }

    public static List<int> Array(int n) => EnumFromTo(0, n - 1);

    public static List<int> EnumFromTo(int from, int to)
    {
        var list = new List<int>();
        for (long i = from; i <= to; i++) list.Add((int)i);
        return list;
    }

    public static int Hash(int v) => unchecked(PackageDisguise - v);

    private static int Unhash(string s)
    {
        // Long arithmetic: a hand-edited value must clamp, not wrap.
        long stored = DataParser.StrToLong(s, PackageDisguise);
        long count = PackageDisguise - stored;
        return (int)Math.Clamp(count, int.MinValue, int.MaxValue);
    }

    public static int FuncLoad(string s, int defaultValue) => DataParser.StrToInt(s, defaultValue);
    public static long FuncLoad(string s, long defaultValue) => DataParser.StrToLong(s, defaultValue);
    public static float FuncLoad(string s, float defaultValue) => DataParser.StrToFloat(s, defaultValue);

    /// <summary>The dictionary rule: exactly the default keys, in their order, taking the stored values they name.</summary>
    public static Dictionary<int, int> FuncLoad(string s, Dictionary<int, int> defaults)
        => Merge(defaults, DataParser.ConvertStringTo_int_int_Dictionary(s, Separator));

    public static Dictionary<int, long> FuncLoad(string s, Dictionary<int, long> defaults)
        => Merge(defaults, DataParser.ConvertStringTo_int_long_Dictionary(s, Separator));

    private static Dictionary<int, T> Merge<T>(Dictionary<int, T> defaults, Dictionary<int, T> parsed)
    {
        if (parsed.Count == 0) return defaults;
        foreach (var k in defaults.Keys.ToArray())
            if (parsed.TryGetValue(k, out var v)) defaults[k] = v;
        return defaults;
    }

    public static string FuncSave(int v) => DataParser.IntToStr(v);
    public static string FuncSave(long v) => DataParser.LongToStr(v);
    public static string FuncSave(float v) => DataParser.FloatToStr(v);
    public static string FuncSave(Dictionary<int, int>? d) => DataParser.Convert_int_int_DictionaryToString(d, Separator);
    public static string FuncSave(Dictionary<int, long>? d) => DataParser.Convert_int_long_DictionaryToString(d, Separator);
}
