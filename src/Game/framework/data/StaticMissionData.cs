/*
 * Loads the story mission tree and holds it with the open missions, the current missions and the
 * end flag. Reading MainTreeMissions loads the file when no tree is set; Parse deserializes the
 * text and fills in missing lists and strings, and a failed parse becomes an empty tree plus an
 * error report. TempSerializeData works the other way, adding a mission to the open list and the
 * tree and writing the whole tree out as JSON. Reset clears all four pieces of state.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>The story mission tree, read from "Missions/MissionTree" on first use.</summary>
public static class StaticMissionData
{
    public const string TreePath = "Missions/MissionTree";
    public const string PrefabsPrefix = "Missions/MissionPrefabs/";
    public const string WriterFile = "/GameResources/newstuff/Resources/Missions/MissionTree.txt";

    private static readonly WorldStatic<TableTreeMission?> treeSlot = new();
    private static TableTreeMission? tree { get => treeSlot.Value; set => treeSlot.Value = value; }
    private static readonly WorldStatic<List<MissionInfo>> mainMissionsOpenSlot = new(() => new List<MissionInfo>());
    public static List<MissionInfo> MainMissionsOpen { get => mainMissionsOpenSlot.Value; set => mainMissionsOpenSlot.Value = value; }
    private static readonly WorldStatic<bool> endMissionsSlot = new();
    public static bool EndMissions { get => endMissionsSlot.Value; set => endMissionsSlot.Value = value; }
    private static readonly WorldStatic<List<MissionInfo>> currentMissionSlot = new(() => new List<MissionInfo>());
    public static List<MissionInfo> CurrentMission { get => currentMissionSlot.Value; set => currentMissionSlot.Value = value; }

    public static TableTreeMission MainTreeMissions
    {
        // A failed read is kept as well: ReadFile then returns an empty tree, which is not null,
        // so the file is not tried again until Reset or an assignment of null.
        get => tree ??= ReadFile();
        set => tree = value;
    }

    private static TableTreeMission ReadFile()
    {
        var problems = new List<string>();
        var text = DataFile.ReadText(TreePath + ".json", problems);
        var t = Read(text, problems);
        DataFile.Warn(TreePath + ".json", problems, "the story has no missions from it");
        return t;
    }

    /// <summary>The tree of a JSON text; a text that does not map (a key no record has included) gives an empty tree and a report.</summary>
    public static TableTreeMission Read(string? json) => Read(json, []);

    private static TableTreeMission Read(string? json, List<string> problems)
    {
        var t = Parse(json, problems);
        if (t is null) { SendError(); return new TableTreeMission(); }
        return t;
    }

    /// <summary>The tree of a JSON text with its lists never null, or null with the problem; reports nothing.</summary>
    internal static TableTreeMission? Parse(string? json, List<string> problems)
    {
        TableTreeMission? t = null;
        // Null and blank text both end in a null tree, but only blank text adds a problem here;
        // ReadFile has already handed the same list to the file reader.
        if (string.IsNullOrWhiteSpace(json)) { if (json is not null) problems.Add("the file is empty"); }
        else
        {
            try { t = JsonSerializer.Deserialize<TableTreeMission>(json, Json.Strict); }
            catch (JsonException e) { problems.Add(Json.Describe(e)); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { problems.Add(e.Message); }
        }
        if (t is null) return null;
        // JSON can hold explicit nulls that replace the defaults, so the lists and objects are
        // repaired after deserializing. Null rows must go before the loop below, which
        // dereferences each one.
        t.Table ??= [];
        t.Table.RemoveAll(b => b is null);
        foreach (var b in t.Table)
        {
            b.Core ??= new MissionInfo();
            b.Binders ??= [];
            Normalise(b.Core);
            // Null binders are passed over but stay in the list, unlike null table rows, so code
            // walking Binders must allow for them.
            foreach (var m in b.Binders) if (m is not null) Normalise(m);
        }
        return t;
    }

    /// <summary>
    /// Data is filled in first because the lines after it reach through it. Null parts are removed
    /// rather than replaced, so Parts can end up shorter than in the file.
    /// </summary>
    private static void Normalise(MissionInfo m)
    {
        m.Data ??= new MissionData();
        m.Data.Parts ??= [];
        m.Data.Parts.RemoveAll(p => p is null);
        m.Data.InnerPath ??= "";
        m.Data.GameName ??= "";
        m.Save ??= "";
        m.TreeParts ??= [];
        m.TreeParts.RemoveAll(p => p is null);
        foreach (var p in m.TreeParts) p.Binders ??= [];
    }

    /// <summary>
    /// Dropping the tree makes the next use read the file again. The lists are replaced, not
    /// emptied, so a caller still holding an old one keeps its contents.
    /// </summary>
    public static void Reset()
    {
        tree = null;
        MainMissionsOpen = [];
        CurrentMission = [];
        EndMissions = false;
    }

    public static SceneObject? Get(string path) => Resources.Load<SceneObject>(PrefabsPrefix + path);

    /// <summary>
    /// The returned true is constant and says nothing about the outcome.
    /// </summary>
    public static bool SendError()
    {
        EditorDebugError.AnyError(typeof(StaticMissionData), "Bad parse Missions/MissionTree", true);
        return true;
    }

    /// <summary>The tree's JSON text as the writer stores it.</summary>
    public static string ToJson(TableTreeMission t) => Json.ToJson(t);

    /// <summary>Adds one mission whose parts form a chain, and writes the tree file. Returns whether it wrote.</summary>
    public static bool TempSerializeData(int id, int[] partIds, string[] paths, string? file = null)
    {
        // There must be one path more than there are parts: paths[0] belongs to the mission and
        // paths[i + 1] to part i. Three part ids therefore need four paths; anything else is
        // logged and nothing changes.
        if (paths is null || partIds is null || paths.Length == 0 || partIds.Length == 0 || paths.Length != partIds.Length + 1)
        {
            Log.Info(nameof(StaticMissionData) + " error: paths.Length or partIds.Length is null or they not equal");
            return false;
        }
        var m = new MissionInfo { ClearForNewVersion = true };
        m.Data = new MissionData { ID = id, CountParts = partIds.Length, InnerPath = paths[0] };
        for (int i = 0; i < partIds.Length; i++)
        {
            m.Data.Parts.Add(new MissionPartData { ID = partIds[i], InnerPath = paths[i + 1] });
            // Links each part to the next: ids [0, 1, 2] give 0 to 1, 1 to 2, and 2 with no
            // follower. Count matches the number of binders.
            m.TreeParts.Add(i < partIds.Length - 1
                ? new BindMissionParts { Core = partIds[i], Binders = [partIds[i + 1]], Count = 1 }
                : new BindMissionParts { Core = partIds[i], Binders = [], Count = 0 });
        }
        // The open list and the tree row share this one MissionInfo, so a change made through
        // either shows in both.
        MainMissionsOpen.Add(m);
        // This may load the tree from its file, in which case the new mission is added after the
        // ones already there.
        var t = MainTreeMissions;
        t.Table.Add(new BindMissionInfo { Core = m, Binders = [], Count = 0 });
        t.Count = t.Table.Count;
        file ??= Application.DataPath + WriterFile;
        var dir = Path.GetDirectoryName(file);
        // A bare file name has an empty directory part, which CreateDirectory would reject with an
        // exception.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Overwrites the file with the whole tree, and GetBytes adds no byte order mark.
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes(ToJson(t)));
        return true;
    }

    public static void ExampleTempSerializeData(string? file = null)
    {
        MainMissionsOpen = [];
        // Setting an empty tree first keeps the calls below from loading the existing file and
        // appending to its missions. The second call rewrites the file, which then holds both
        // missions.
        MainTreeMissions = new TableTreeMission();
        TempSerializeData(0, [0, 1, 2], ["Tutorial/MissionTutorialMain", "Tutorial/MissionTutorialPart1", "Tutorial/MissionTutorialPart2", "Tutorial/MissionTutorialPart3"], file);
        TempSerializeData(1, [0, 1, 2], ["Mission2/Mission2Main", "Mission2/Mission2Part1", "Mission2/Mission2Part2", "Mission2/Mission2Part3"], file);
    }
}
