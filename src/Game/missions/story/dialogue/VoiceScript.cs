using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Globalization;

namespace Game;

/// <summary>
/// A voice set's script (assets/Missions/Dialogs/RUS.voice.txt, ENG.voice.txt): one spoken part a line, in order:
/// the clip's file name, the line of its key that the part voices, the speaker, an optional length to fit
/// ("=seconds"), a colon and the words. A clip is its parts one after another; a line shows for as long as its
/// parts take. The voice tool makes the clips and the tables' display times from it; the game does not read it.
/// </summary>
public sealed class VoiceScript
{
    public const string RusPath = "Missions/Dialogs/RUS.voice.txt", EngPath = "Missions/Dialogs/ENG.voice.txt";

    /// <summary>The speakers the tool has a voice for.</summary>
    public static readonly ImmutableArray<string> Speakers = ["Zed", "Jake", "Tommy", "Cop"];

    public sealed record Part(string Clip, int Mission, int Dialog, int Line, string Speaker, float? Seconds, string Words);

    public ImmutableArray<Part> Parts { get; private init; } = [];

    // Every clip file name of a voice set with its key.
    private static FrozenDictionary<string, (int Mission, int Dialog)> ClipKeys(string set)
    {
        var d = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int m = 0; m < DialogTable.DinM.Length; m++)
            for (int k = 0; k < DialogTable.DinM[m]; k++)
                foreach (var p in DialogTable.ClipPaths(m, k, set)) d[p[(p.LastIndexOf('/') + 1)..]] = (m, k);
        return d.ToFrozenDictionary();
    }

    public static VoiceScript Parse(string text, bool rus, List<string> problems)
    {
        string set = rus ? "RUS" : "ENG", file = rus ? RusPath : EngPath;
        var keys = ClipKeys(set);
        var parts = new List<Part>();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string at = file + ": line " + n;
            int colon = line.IndexOf(':');
            if (colon < 0) { problems.Add(at + ": no colon before the words"); continue; }
            var head = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var words = line[(colon + 1)..].Trim();
            if (head.Length is < 3 or > 4) { problems.Add(at + ": clip, line, speaker and an optional =seconds expected before the colon"); continue; }
            if (!keys.TryGetValue(head[0], out var key)) { problems.Add(at + ": \"" + head[0] + "\" is no clip of the " + set + " voice set"); continue; }
            if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= DialogTable.LineCount(key.Mission, key.Dialog, rus))
            { problems.Add(at + ": \"" + head[1] + "\" is no line of dialogue (" + key.Mission + ", " + key.Dialog + ")"); continue; }
            if (!Speakers.Contains(head[2])) { problems.Add(at + ": no voice for the speaker \"" + head[2] + "\""); continue; }
            float? seconds = null;
            if (head.Length == 4)
            {
                if (!head[3].StartsWith('=') || !float.TryParse(head[3][1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !DialogTable.IsDisplayTime(s))
                { problems.Add(at + ": \"" + head[3] + "\" is not =seconds from 0.8 to 7.301"); continue; }
                seconds = s;
            }
            if (words.Length == 0) { problems.Add(at + ": no words"); continue; }
            parts.Add(new Part(head[0], key.Mission, key.Dialog, index, head[2], seconds, words));
        }
        var script = new VoiceScript { Parts = [.. parts] };
        foreach (var p in script.Gaps(rus)) problems.Add(file + ": " + p);
        return script;
    }

    /// <summary>Clips and table lines no part voices.</summary>
    public IEnumerable<string> Gaps(bool rus)
    {
        string set = rus ? "RUS" : "ENG";
        var clips = Parts.Select(p => p.Clip).ToHashSet(StringComparer.Ordinal);
        var lines = Parts.Select(p => (p.Mission, p.Dialog, p.Line)).ToHashSet();
        for (int m = 0; m < DialogTable.DinM.Length; m++)
            for (int d = 0; d < DialogTable.DinM[m]; d++)
            {
                foreach (var c in DialogTable.ClipPaths(m, d, set))
                    if (!clips.Contains(c[(c.LastIndexOf('/') + 1)..])) yield return "no part for the clip " + c;
                for (int i = 0; i < DialogTable.LineCount(m, d, rus); i++)
                    if (!lines.Contains((m, d, i))) yield return "no part voices line " + i + " of dialogue (" + m + ", " + d + ")";
            }
    }
}
