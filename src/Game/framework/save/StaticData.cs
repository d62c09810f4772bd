/*
 * Ties the player's data, the table of save records and the events that start a save or load
 * together. SavePlayerData and LoadPlayerData only raise events; UseLocalData must have subscribed
 * the store's handlers before they reach PD.Save and PD.Load, which walk RecordsPD. The records
 * read and write PD at the moment they run, using the FuncLoad and FuncSave pairs below. A record
 * added with AddSaveRecord has to be in the list before the load that should read it. Reset drops
 * all subscribers, so the store must be bound again afterwards.
 */
using Engine;

namespace Game;

/// <summary>
/// The player's save and the global limits. Its state belongs to the world and lives as long as it, across
/// scene loads; <see cref="Reset"/> puts it back to its first-use values.
/// </summary>
public static partial class StaticData
{
    /// <summary>
    /// Part of the stored format: dictionaries saved with one separator have to be read with the
    /// same one.
    /// </summary>
    public const char Separator = '|';

    /// <summary>Package counts are stored as this minus the count.</summary>
    public const int PackageDisguise = 1_357_924_680;

    /// <summary>
    /// The starting values of these slots are written out again in Reset, so change both together.
    /// </summary>
    private static readonly WorldStatic<int> maxPlayerHealthSlot = new(() => 100);
    public static int MaxPlayerHealth { get => maxPlayerHealthSlot.Value; set => maxPlayerHealthSlot.Value = value; }
    private static readonly WorldStatic<int> maxPlayerArmorSlot = new(() => 100);
    public static int MaxPlayerArmor { get => maxPlayerArmorSlot.Value; set => maxPlayerArmorSlot.Value = value; }
    private static readonly WorldStatic<int> maxMoneySlot = new(() => 9_999_999);
    public static int MaxMoney { get => maxMoneySlot.Value; set => maxMoneySlot.Value = value; }
    private static readonly WorldStatic<int> maxInAppPackageSlot = new(() => 999);
    public static int MaxInAppPackage { get => maxInAppPackageSlot.Value; set => maxInAppPackageSlot.Value = value; }
    private static readonly WorldStatic<int> maxShareCountSlot = new(() => 3);
    public static int MaxShareCount { get => maxShareCountSlot.Value; set => maxShareCountSlot.Value = value; }
    private static readonly WorldStatic<float> maxRenderSqrDistanceSlot = new(() => 2_000_000f);
    public static float MaxRenderSqrDistance { get => maxRenderSqrDistanceSlot.Value; set => maxRenderSqrDistanceSlot.Value = value; }
    private static readonly WorldStatic<float> minRenderSqrDistanceSlot = new(() => -1f);
    public static float MinRenderSqrDistance { get => minRenderSqrDistanceSlot.Value; set => minRenderSqrDistanceSlot.Value = value; }
    private static readonly WorldStatic<float> defaultRenderSqrDistanceSlot = new(() => 10_000f);
    public static float DefaultRenderSqrDistance { get => defaultRenderSqrDistanceSlot.Value; set => defaultRenderSqrDistanceSlot.Value = value; }
    private static readonly WorldStatic<bool> rulSlot = new(() => Application.SystemLanguage == SystemLanguage.Russian);
    public static bool RUL { get => rulSlot.Value; set => rulSlot.Value = value; }
    /// <summary>
    /// Like WeaponIDs, decides which stored entries survive a load: FuncLoad keeps only the default
    /// keys, so an id missing here loses its saved value.
    /// </summary>
    private static readonly WorldStatic<List<int>> questGiverIDsSlot = new(() => new List<int> { 0, 1 });
    public static List<int> QuestGiverIDs { get => questGiverIDsSlot.Value; set => questGiverIDsSlot.Value = value; }
    private static readonly WorldStatic<List<int>> weaponIDsSlot = new(() => new List<int> { 0, 1, 2, 3, 4, 5 });
    public static List<int> WeaponIDs { get => weaponIDsSlot.Value; set => weaponIDsSlot.Value = value; }
    /// <summary>
    /// Weapons 1 and 5 have no entry, so GetCountAmmo answers 0 for them.
    /// </summary>
    private static readonly WorldStatic<Dictionary<int, int>> addCountAmmoSlot = new(() => new Dictionary<int, int> { [0] = 34, [2] = 16, [3] = 60, [4] = 10 });
    public static Dictionary<int, int> AddCountAmmo { get => addCountAmmoSlot.Value; set => addCountAmmoSlot.Value = value; }
    private static readonly WorldStatic<bool> isUseLocalDataSlot = new();
    public static bool IsUseLocalData { get => isUseLocalDataSlot.Value; set => isUseLocalDataSlot.Value = value; }
    private static readonly WorldStatic<bool> changeTutorialOnGameSlot = new();
    public static bool ChangeTutorialOnGame { get => changeTutorialOnGameSlot.Value; set => changeTutorialOnGameSlot.Value = value; }
    private static readonly WorldStatic<Color> tutorialCarColorSlot = new(() => new Color(1f, 1f, 1f, 1f));
    /// <summary>
    /// Returned by reference, so a caller can change a part of the colour in place.
    /// </summary>
    public static ref Color TutorialCarColor => ref tutorialCarColorSlot.Value;
    /// <summary>
    /// Building the list does not touch PD; only running a record's reader or writer does.
    /// </summary>
    private static readonly WorldStatic<List<RecordPD>> recordsPDSlot = new(() => MakeRecords());
    public static List<RecordPD> RecordsPD { get => recordsPDSlot.Value; set => recordsPDSlot.Value = value; }
    private static readonly WorldStatic<PlayerData> pdSlot = new(() => new PlayerData());
    public static PlayerData PD { get => pdSlot.Value; set => pdSlot.Value = value; }

    /// <summary>
    /// The handlers live in a world slot, so they belong to the world like the rest of the state.
    /// The slot is null while nobody listens, which RaiseEach accepts.
    /// </summary>
    private static readonly WorldStatic<Action?> savePDSlot = new();
    public static event Action? SavePD { add => savePDSlot.Value += value; remove => savePDSlot.Value -= value; }
    private static readonly WorldStatic<Action?> loadPDSlot = new();
    public static event Action? LoadPD { add => loadPDSlot.Value += value; remove => loadPDSlot.Value -= value; }
    private static readonly WorldStatic<Action?> preSaveSlot = new();
    public static event Action? PreSave { add => preSaveSlot.Value += value; remove => preSaveSlot.Value -= value; }
    private static readonly WorldStatic<Action?> endLoadPDSlot = new(() => EmptyHandler);
    public static event Action? EndLoadPD { add => endLoadPDSlot.Value += value; remove => endLoadPDSlot.Value -= value; }

    public static void Reset()
    {
        // The id lists must be restored before BuildRecords, because a new PlayerData builds its
        // default dictionaries from them.
        QuestGiverIDs = [0, 1];
        WeaponIDs = [0, 1, 2, 3, 4, 5];
        MaxRenderSqrDistance = 2_000_000f;
        MinRenderSqrDistance = -1f;
        DefaultRenderSqrDistance = 10_000f;
        // Has to be cleared along with the events below. Left true, it would make UseLocalData
        // return early and nothing would be saved.
        IsUseLocalData = false;
        ChangeTutorialOnGame = false;
        TutorialCarColor = new Color(1f, 1f, 1f, 1f);
        // Drops every subscriber, including the autosave's timer re-arm, which comes back only
        // when that component is enabled again.
        savePDSlot.Value = null;
        loadPDSlot.Value = null;
        preSaveSlot.Value = null;
        endLoadPDSlot.Value = EmptyHandler;
        RUL = Application.SystemLanguage == SystemLanguage.Russian;
        MaxPlayerHealth = 100;
        MaxPlayerArmor = 100;
        MaxMoney = 9_999_999;
        MaxInAppPackage = 999;
        MaxShareCount = 3;
        // Replaces the record list too, so records added through AddSaveRecord are gone and must
        // be added again.
        BuildRecords();
        AddCountAmmo = new() { [0] = 34, [2] = 16, [3] = 60, [4] = 10 };
    }

    private static void EmptyHandler() { }

    private static void BuildRecords()
    {
        PD = new PlayerData();
        RecordsPD = MakeRecords();
    }

    /// <summary>
    /// The names are the stored keys, so renaming one cuts it off from existing saves. Each reader
    /// builds fresh defaults on every run, because Merge writes into the dictionary it is given.
    /// Save and Load walk the list from the end, so ClothesOnHero comes before OpenWeapons.
    /// </summary>
    private static List<RecordPD> MakeRecords()
    {
        return new List<RecordPD>(100)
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

    public static void SavePlayerData() => RaiseEach(savePDSlot.Value, nameof(SavePD));

    /// <summary>
    /// Does nothing to PD until UseLocalData has subscribed LocalDataLoad.
    /// </summary>
    public static void LoadPlayerData() => RaiseEach(loadPDSlot.Value, nameof(LoadPD));

    // One failing subscriber must not keep the others (the store, the autosave's re-arm) from running.
    private static void RaiseEach(Action? handlers, string name)
    {
        if (handlers is null) return;
        // The invocation list is a snapshot: a handler that unsubscribes during the raise does not
        // disturb the loop, and one removed by an earlier handler is still called this time.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { EditorDebugError.AnyError(typeof(StaticData), name + " handler failed: " + e.Message, false); }
        }
    }

    /// <summary>Binds the preference store to the save events, once per run.</summary>
    public static void UseLocalData()
    {
        // A second subscription would write the whole save twice for each raise.
        if (IsUseLocalData) return;
        IsUseLocalData = true;
        savePDSlot.Value += LocalDataSave;
        loadPDSlot.Value += LocalDataLoad;
    }

    /// <summary>
    /// The other subscribers stay, so SavePlayerData still re-arms the autosave although nothing is
    /// written.
    /// </summary>
    public static void UnUseLocalData()
    {
        if (!IsUseLocalData) return;
        IsUseLocalData = false;
        savePDSlot.Value -= LocalDataSave;
        loadPDSlot.Value -= LocalDataLoad;
    }

    /// <summary>
    /// Looks PD up on each call, so the binding stays right after Reset puts a new PlayerData in
    /// place.
    /// </summary>
    public static void LocalDataSave() => PD.Save();

    public static void LocalDataLoad() => PD.Load();

    internal static void RaisePreSave() => RaiseEach(preSaveSlot.Value, nameof(PreSave));

    internal static void RaiseEndLoad() => RaiseEach(endLoadPDSlot.Value, nameof(EndLoadPD));

    // ---- records ----

    public static void AddSaveRecord(string name, Action<string>? loader, Func<string>? saver, bool isDelete)
    {
        // The first record of a name wins and case is ignored: adding "money" beside "Money" is
        // silently dropped. A new record goes to the end of the list and is therefore loaded and
        // saved first.
        if (string.IsNullOrEmpty(name) || GetIdRecord(name) >= 0) return;
        RecordsPD.Add(new RecordPD(name, loader, saver, isDelete));
    }

    /// <summary>
    /// Only stops the record from being read and written; its stored text stays. To erase the key
    /// at the next save, use a record with IsDelete set.
    /// </summary>
    public static void RemoveRecord(string name)
    {
        int i = GetIdRecord(name);
        if (i >= 0) RecordsPD.RemoveAt(i);
    }

    /// <summary>
    /// Gives the record's present index, or -1. Removing a record shifts those after it, so do not
    /// keep the result.
    /// </summary>
    public static int GetIdRecord(string name)
    {
        if (name is null) return -1;
        for (int i = RecordsPD.Count - 1; i >= 0; i--)
            if (string.Equals(RecordsPD[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>
    /// Reads the store, not PD, so changes made since the last save do not show.
    /// </summary>
    public static string GetElement(string name, string defaultValue) => Prefs.GetString(name, defaultValue);

    public static bool CheckIsNull(string? name) => string.IsNullOrEmpty(name);

    public static int GetCountAmmo(int weaponId) => AddCountAmmo.TryGetValue(weaponId, out int n) ? n : 0;

    // ---- helpers ----

    public static Dictionary<int, T> DefDTmp<T>(IEnumerable<int> keys, T value)
    {
        var d = new Dictionary<int, T>();
        // A repeated key overwrites instead of throwing, and a reference-type value would be
        // shared by all keys.
        foreach (var k in keys) d[k] = value;
        return d;
    }

    /// <summary>
    /// Array(3) gives 0, 1, 2; Array(0) gives an empty list.
    /// </summary>
    public static List<int> Array(int n) => EnumFromTo(0, n - 1);

    public static List<int> EnumFromTo(int from, int to)
    {
        var list = new List<int>();
        // Both ends are included, so 0 to 3 gives four numbers, and a start above the end gives
        // none. The counter is a long because an int could never pass an end of int.MaxValue and
        // the loop would not finish.
        for (long i = from; i <= to; i++) list.Add((int)i);
        return list;
    }

    /// <summary>
    /// Its own inverse: 5 becomes 1,357,924,675, and subtracting that from the constant gives 5
    /// again.
    /// </summary>
    public static int Hash(int v) => unchecked(PackageDisguise - v);

    /// <summary>
    /// The fallback is the constant itself, so text that cannot be parsed means a count of 0.
    /// </summary>
    private static int Unhash(string s)
    {
        // Long arithmetic: a hand-edited value must clamp, not wrap.
        long stored = DataParser.StrToClampedLong(s, PackageDisguise);
        // A stored -1,000,000,000 gives 2,357,924,680, too large for an int; it is cut to
        // int.MaxValue here and then to MaxInAppPackage by the property.
        long count = PackageDisguise - stored;
        return (int)Math.Clamp(count, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The type of the default picks the overload, so a long value needs 0L and a float 1f.
    /// </summary>
    public static int FuncLoad(string s, int defaultValue) => DataParser.StrToInt(s, defaultValue);
    public static long FuncLoad(string s, long defaultValue) => DataParser.StrToLong(s, defaultValue);
    public static float FuncLoad(string s, float defaultValue) => DataParser.StrToFloat(s, defaultValue);

    /// <summary>The dictionary rule: exactly the default keys, in their order, taking the stored values they name.</summary>
    public static Dictionary<int, int> FuncLoad(string s, Dictionary<int, int> defaults)
        => Merge(defaults, DataParser.ConvertStringTo_int_int_Dictionary(s, Separator));

    public static Dictionary<int, long> FuncLoad(string s, Dictionary<int, long> defaults)
        => Merge(defaults, DataParser.ConvertStringTo_int_long_Dictionary(s, Separator));

    /// <summary>
    /// Writes into the defaults and returns that same dictionary, so callers must pass one they do
    /// not share. Defaults {0:0, 1:0} with parsed {1:7, 9:3} give {0:0, 1:7}: key 9 is dropped and
    /// key 0 keeps its default.
    /// </summary>
    private static Dictionary<int, T> Merge<T>(Dictionary<int, T> defaults, Dictionary<int, T> parsed)
    {
        if (parsed.Count == 0) return defaults;
        // Walks a copy of the keys, since the same dictionary is written to inside the loop.
        foreach (var k in defaults.Keys.ToArray())
            if (parsed.TryGetValue(k, out var v)) defaults[k] = v;
        return defaults;
    }

    /// <summary>
    /// Each overload must write text that the FuncLoad of the same type can read back; a change to
    /// one needs the other.
    /// </summary>
    public static string FuncSave(int v) => DataParser.IntToStr(v);
    public static string FuncSave(long v) => DataParser.LongToStr(v);
    public static string FuncSave(float v) => DataParser.FloatToStr(v);
    public static string FuncSave(Dictionary<int, int>? d) => DataParser.Convert_int_int_DictionaryToString(d, Separator);
    public static string FuncSave(Dictionary<int, long>? d) => DataParser.Convert_int_long_DictionaryToString(d, Separator);
}
