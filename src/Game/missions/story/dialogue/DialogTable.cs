using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;

namespace Game;

/// <summary>
/// One of the two tables of the story's spoken dialogue (assets/Missions/Dialogs): for each key (mission index,
/// dialogue index) its subtitle lines and its voice clips. The Russian-flag table goes with the Russian voice set, the
/// other with the English one. Keys, line counts and clip names are fixed by the story; a row that breaks them is
/// reported and left out, so that key says nothing.
/// </summary>
public sealed class DialogTable
{
    public const string RusPath = "Missions/Dialogs/RUS", EngPath = "Missions/Dialogs/ENG";
    public const float MinSeconds = 0.8f, MaxSeconds = 7.301f;

    public sealed record LineRow
    {
        public string Text { get; init; } = "";
        public float Time { get; init; }
    }

    public sealed record ClipRow
    {
        public string Path { get; init; } = "";
        /// <summary>Seconds the clip takes in the sequence; none: the clip's own length.</summary>
        public float? Time { get; init; }
        public bool IsNotPausing { get; init; }
    }

    public sealed record Row
    {
        public int Mission { get; init; }
        public int Dialog { get; init; }
        public IReadOnlyList<LineRow> Lines { get; init; } = [];
        public IReadOnlyList<ClipRow> Clips { get; init; } = [];
    }

    public sealed record File
    {
        public IReadOnlyList<Row> Dialogs { get; init; } = [];
    }

    public sealed record Entry(ImmutableArray<LineRow> Lines, ImmutableArray<ClipRow> Clips);

    /// <summary>Dialogues per mission index.</summary>
    public static readonly ImmutableArray<int> DinM = [11, 11, 22];

    // Lines per key where the two tables agree, by mission index; the three keys where they differ follow.
    private static readonly ImmutableArray<ImmutableArray<int>> SharedLineCounts =
    [
        [1, 1, 2, 1, 1, 1, 1, 1, 1, 2, 1],
        [2, 1, 2, 1, 1, 1, 5, 1, 2, 2, 1],
        [1, 13, 4, 2, 1, 1, 1, 1, 0, 2, 2, 1, 1, 2, 1, 3, 0, 0, 1, 1, 2, 1],
    ];

    private static readonly FrozenDictionary<(int, int), (int Rus, int Eng)> DifferingLineCounts =
        new Dictionary<(int, int), (int, int)> { [(2, 8)] = (2, 1), [(2, 16)] = (2, 1), [(2, 17)] = (6, 5) }.ToFrozenDictionary();

    // Each key's recording and sentence numbers; mission index 1 shares recording 7 over three keys.
    private static readonly ImmutableArray<(int Recording, int First, int Count)> Mission1Clips =
        [(1, 1, 2), (2, 1, 1), (3, 1, 2), (4, 1, 1), (5, 1, 1), (6, 1, 1), (7, 1, 5), (7, 6, 1), (7, 7, 2), (8, 1, 1), (9, 1, 1)];

    private static readonly ImmutableArray<int> Mission2ClipCounts = [1, 7, 4, 1, 3, 1, 1, 1, 1, 1, 2, 1, 1, 2, 1, 3, 1, 3, 1, 1, 2, 1];

    public static bool IsKey(int mission, int dialog) => mission >= 0 && mission < DinM.Length && dialog >= 0 && dialog < DinM[mission];

    /// <summary>How many lines the key has in the Russian-flag table (<paramref name="rus"/>) or the other.</summary>
    public static int LineCount(int mission, int dialog, bool rus) =>
        !IsKey(mission, dialog) ? 0
        : DifferingLineCounts.TryGetValue((mission, dialog), out var c) ? (rus ? c.Rus : c.Eng)
        : SharedLineCounts[mission][dialog];

    /// <summary>The voice clips' resource paths of a key, in order, in the voice set "RUS" or "ENG".</summary>
    public static ImmutableArray<string> ClipPaths(int mission, int dialog, string voiceSet)
    {
        if (!IsKey(mission, dialog)) return [];
        var (recording, first, count) = mission switch
        {
            0 => (dialog + 1, 1, 1),
            1 => Mission1Clips[dialog],
            _ => (dialog + 1, 1, Mission2ClipCounts[dialog]),
        };
        var b = ImmutableArray.CreateBuilder<string>(count);
        for (int s = first; s < first + count; s++) b.Add(ClipPath(voiceSet, mission, recording, s));
        return b.MoveToImmutable();
    }

    public static string ClipPath(string voiceSet, int mission, int recording, int sentence) => string.Create(CultureInfo.InvariantCulture,
        $"{QuestMsgN.pthSRoot}/{voiceSet}/M_{mission + 1}/{voiceSet}{QuestMsgN.pthSMis}{mission + 1}{QuestMsgN.pthSDia}{recording}{QuestMsgN.pthSSub}{sentence}");

    /// <summary>The one clip that the next clip starts together with: sentence 3 of key (2, 1).</summary>
    public static bool IsNotPausingClip(int mission, int dialog, int index) => mission == 2 && dialog == 1 && index == 2;

    /// <summary>A display time the tables accept: <see cref="MinSeconds"/> to <see cref="MaxSeconds"/>, whole milliseconds.</summary>
    public static bool IsDisplayTime(float t) =>
        t >= MinSeconds - 1e-6f && t <= MaxSeconds + 1e-6f && Math.Abs(t * 1000.0 - Math.Round(t * 1000.0)) < 0.01;

    public bool Rus { get; private init; }
    public FrozenDictionary<(int Mission, int Dialog), Entry> Dialogs { get; private init; } = FrozenDictionary<(int, int), Entry>.Empty;

    public string VoiceSet => Rus ? "RUS" : "ENG";

    public Entry? Get(int mission, int dialog) => Dialogs.TryGetValue((mission, dialog), out var e) ? e : null;

    /// <summary>The table the language flag chooses.</summary>
    public static DialogTable Current(bool rus) => rus
        ? DataFile.Shared(RusPath, () => TableJson.Load(RusPath, (t, p) => Parse(t, true, p)))
        : DataFile.Shared(EngPath, () => TableJson.Load(EngPath, (t, p) => Parse(t, false, p)));

    /// <summary>The table file as the voice tool writes it: a line record a line, so the prose reads as a script.</summary>
    public static string Write(IEnumerable<(int Mission, int Dialog, IReadOnlyList<LineRow> Lines, IReadOnlyList<ClipRow> Clips)> dialogs)
    {
        var o = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        static string N(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
        var sb = new System.Text.StringBuilder("{\n  \"dialogs\": [\n");
        bool firstDialog = true;
        foreach (var (m, d, lines, clips) in dialogs)
        {
            if (!firstDialog) sb.Append(",\n");
            firstDialog = false;
            sb.Append("    {\n      \"mission\": ").Append(m).Append(", \"dialog\": ").Append(d).Append(",\n      \"lines\": [\n");
            sb.AppendJoin(",\n", lines.Select(l => "        { \"text\": " + System.Text.Json.JsonSerializer.Serialize(l.Text, o) + ", \"time\": " + N(l.Time) + " }"));
            sb.Append("\n      ],\n      \"clips\": [\n");
            sb.AppendJoin(",\n", clips.Select(c => "        { \"path\": " + System.Text.Json.JsonSerializer.Serialize(c.Path, o)
                + (c.Time is { } t ? ", \"time\": " + N(t) : "") + (c.IsNotPausing ? ", \"isNotPausing\": true" : "") + " }"));
            sb.Append("\n      ]\n    }");
        }
        return sb.Append("\n  ]\n}\n").ToString();
    }

    public static DialogTable Parse(string? json, bool rus, List<string> problems)
    {
        string path = rus ? RusPath : EngPath, set = rus ? "RUS" : "ENG";
        using var doc = TableJson.Root(path, json, problems);
        if (doc is null) return new DialogTable { Rus = rus };
        var root = doc.RootElement;
        TableJson.OnlyKeys<File>(root, path, problems);
        var dialogs = new Dictionary<(int, int), Entry>();
        foreach (var (e, where) in TableJson.Elements(root, "dialogs", path, problems))
        {
            if (TableJson.Read<Row>(e, where, problems) is not { } r) continue;
            string at = path + ": dialogue (" + r.Mission + ", " + r.Dialog + ")";
            if (!IsKey(r.Mission, r.Dialog)) { problems.Add(at + " is not a key of the story"); continue; }
            if (dialogs.ContainsKey((r.Mission, r.Dialog))) { problems.Add(at + " appears twice"); continue; }
            int before = problems.Count;
            int want = LineCount(r.Mission, r.Dialog, rus);
            if (r.Lines.Count != want) problems.Add(at + ": " + r.Lines.Count + " lines, " + want + " expected");
            for (int i = 0; i < r.Lines.Count; i++)
            {
                var l = r.Lines[i];
                if (string.IsNullOrWhiteSpace(l.Text)) problems.Add(at + ": line " + i + " has no text");
                if (!IsDisplayTime(l.Time)) problems.Add(at + ": line " + i + " shows for " + l.Time.ToString(CultureInfo.InvariantCulture) + " s, not 0.8 to 7.301 s in whole milliseconds");
            }
            var paths = ClipPaths(r.Mission, r.Dialog, set);
            if (r.Clips.Count != paths.Length) problems.Add(at + ": " + r.Clips.Count + " clips, " + paths.Length + " expected");
            for (int i = 0; i < Math.Min(r.Clips.Count, paths.Length); i++)
            {
                var c = r.Clips[i];
                if (c.Path != paths[i]) problems.Add(at + ": clip " + i + " is \"" + c.Path + "\", \"" + paths[i] + "\" expected");
                if (c.IsNotPausing != IsNotPausingClip(r.Mission, r.Dialog, i)) problems.Add(at + ": clip " + i + (c.IsNotPausing ? " starts with the next one, which only sentence 3 of (2, 1) does" : " must start together with the next one"));
                if (c.Time is { } t && !(t > 0f && t <= MaxSeconds + 1e-6f)) problems.Add(at + ": clip " + i + " takes " + t.ToString(CultureInfo.InvariantCulture) + " s");
            }
            if (problems.Count > before) continue;
            dialogs[(r.Mission, r.Dialog)] = new Entry([.. r.Lines], [.. r.Clips]);
        }
        for (int m = 0; m < DinM.Length; m++)
            for (int d = 0; d < DinM[m]; d++)
                if (!dialogs.ContainsKey((m, d)) && !problems.Any(p => p.StartsWith(path + ": dialogue (" + m + ", " + d + ")", StringComparison.Ordinal)))
                    problems.Add(path + ": dialogue (" + m + ", " + d + ") is missing");
        return new DialogTable { Rus = rus, Dialogs = dialogs.ToFrozenDictionary() };
    }
}
