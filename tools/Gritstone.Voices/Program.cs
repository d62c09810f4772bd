/*
 * Turns each voice script into encoded clips and rewrites the matching dialogue table with the
 * spoken lengths. MakeSet handles one language: Speak makes the samples of a part with an external
 * synthesizer, helped by Trim and Resample, the parts of a clip are joined, and Run starts the
 * encoder on each clip. Script problems stop a set before any output, and the table is written
 * after all its clips are encoded, so a failing tool leaves the table untouched.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Game;

// Makes the story's voice clips from the voice scripts beside the dialogue tables, with espeak-ng (a voice for each
// speaker) and oggenc, and writes each table line's display time as the length of the parts that voice it.
//   dotnet run --project tools/Gritstone.Voices [-- RUS|ENG]
// The same scripts, espeak-ng and oggenc give the same clips: no random serial, no varying tag.

const int Rate = 16000;
const float Lead = 0.05f, Gap = 0.2f;

var sets = args.Length > 0 ? args.Select(a => a.ToUpperInvariant()).ToArray() : ["RUS", "ENG"];
// The repository's assets, not the copy beside the program.
var root = RepoAssets();
if (root is null) { Console.Error.WriteLine("run it inside the repository (no Gritstone.slnx above " + Environment.CurrentDirectory + ")"); return 2; }
var work = Directory.CreateTempSubdirectory("gritstone-voices").FullName;
int failures = 0;
try
{
    foreach (var set in sets)
    {
        if (set is not ("RUS" or "ENG")) { Console.Error.WriteLine("unknown voice set " + set + " (RUS or ENG)"); return 2; }
        failures += MakeSet(set == "RUS");
    }
}
finally { Directory.Delete(work, true); }
return failures == 0 ? 0 : 1;

int MakeSet(bool rus)
{
    string set = rus ? "RUS" : "ENG", tablePath = (rus ? DialogTable.RusPath : DialogTable.EngPath) + ".json";
    var problems = new List<string>();
    var script = VoiceScript.Parse(File.ReadAllText(Path.Combine(root, rus ? VoiceScript.RusPath : VoiceScript.EngPath)), rus, problems);
    var tableText = File.ReadAllText(Path.Combine(root, tablePath));
    var file = JsonSerializer.Deserialize<DialogTable.File>(tableText, Json.Strict) ?? new DialogTable.File();
    foreach (var p in problems) Console.Error.WriteLine(p);
    if (problems.Count > 0) return problems.Count;

    // Despite its name, lineSeconds holds whole milliseconds, summed over the parts that share a
    // line.
    var lineSeconds = new Dictionary<(int, int, int), int>();
    var made = new Dictionary<string, List<float>>(StringComparer.Ordinal);
    foreach (var part in script.Parts)
    {
        var samples = Speak(rus, part);
        if (samples is null) return 1;
        // Parts with the same clip name are joined in script order, so the order in the script is
        // the order heard.
        if (!made.TryGetValue(part.Clip, out var clip)) made[part.Clip] = clip = [];
        clip.AddRange(samples);
        // Rate / 1000 is 16 samples per millisecond, so 24000 samples add 1500; Speak returns
        // whole milliseconds, so the division leaves no remainder.
        lineSeconds[(part.Mission, part.Dialog, part.Line)] = lineSeconds.GetValueOrDefault((part.Mission, part.Dialog, part.Line)) + samples.Length / (Rate / 1000);
    }
    foreach (var (name, samples) in made)
    {
        var (m, _) = KeyOf(name, set);
        // KeyOf counts missions from 0 and the folders count from 1, so mission 0 goes to M_1.
        var dir = Path.Combine(root, QuestMsgN.pthSRoot, set, "M_" + (m + 1).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var wav = Path.Combine(work, name + ".wav");
        File.WriteAllBytes(wav, new AudioClip(name, [.. samples], Rate, 1).ToWav());
        if (!Run("oggenc", ["--quiet", "-q", "-1", "--serial", "1", "-o", Path.Combine(dir, name + ".ogg"), wav], out _)) return 1;
    }

    // Lines are matched by their position i in the dialogue; one that no part voices gets the time
    // 0.
    var dialogs = file.Dialogs.Select(r => (r.Mission, r.Dialog,
        (IReadOnlyList<DialogTable.LineRow>)r.Lines.Select((l, i) => l with { Time = lineSeconds.GetValueOrDefault((r.Mission, r.Dialog, i)) / 1000f }).ToList(),
        r.Clips));
    File.WriteAllText(Path.Combine(root, tablePath), DialogTable.Write(dialogs));
    // The written table is read back and parsed, and each problem found counts as a failure of the
    // set.
    var check = new List<string>();
    DialogTable.Parse(File.ReadAllText(Path.Combine(root, tablePath)), rus, check);
    foreach (var p in check) Console.Error.WriteLine(p);
    Console.WriteLine($"voices: set={set} clips={made.Count} parts={script.Parts.Length} seconds={lineSeconds.Values.Sum() / 1000f:0.###} problems={check.Count}");
    return check.Count;
}

static string? RepoAssets()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Gritstone.slnx"))) return Path.Combine(d.FullName, "assets");
    return null;
}

// The slash before the name makes the whole last path segment match, so "a1" is not found in a
// path ending in "/ba1".
static (int, int) KeyOf(string clip, string set)
{
    for (int m = 0; m < DialogTable.DinM.Length; m++)
        for (int d = 0; d < DialogTable.DinM[m]; d++)
            if (DialogTable.ClipPaths(m, d, set).Any(p => p.EndsWith("/" + clip, StringComparison.Ordinal))) return (m, d);
    return (-1, -1);
}

// One part as 16 kHz mono samples in whole milliseconds: its given length, else its spoken length with a pause after,
// kept within the tables' 0.8 to 7.301 seconds (spoken faster when the words run longer).
float[]? Speak(bool rus, VoiceScript.Part part)
{
    var (variant, pitch, speed) = Voice(part.Speaker);
    float? target = part.Seconds;
    float[] voice = [];
    for (int attempt = 0; attempt < 6; attempt++)
    {
        var wav = Path.Combine(work, "part.wav");
        if (!Run("espeak-ng", ["-v", (rus ? "ru" : "en-us") + "+" + variant, "-p", pitch.ToString(CultureInfo.InvariantCulture), "-s", speed.ToString(CultureInfo.InvariantCulture), "-w", wav, part.Words], out _)) return null;
        var clip = AudioClip.FromWav("part", File.ReadAllBytes(wav));
        if (clip is null) { Console.Error.WriteLine("espeak-ng wrote no readable wav for " + part.Clip); return null; }
        voice = Resample(Trim(clip.Samples), clip.Frequency);
        // Without a target the voice may take 7.301 - 0.05 - 0.2 = 7.051 seconds; a target of 3
        // leaves 3 - 0.05 - 0.05 = 2.9.
        float room = (target ?? DialogTable.MaxSeconds) - Lead - (target is null ? Gap : 0.05f);
        float seconds = voice.Length / (float)Rate;
        if (seconds <= room) break;
        // Raises the speed by the overrun and 2 percent more: at speed 170, 8 seconds for 7.051 of
        // room gives 196.7, so 197. After six tries the last voice made is used, and the copy
        // below cuts what does not fit.
        speed = (int)MathF.Ceiling(speed * seconds / room * 1.02f);
    }
    float length = target ?? Math.Clamp(MathF.Round((Lead + voice.Length / (float)Rate + Gap) * 1000f) / 1000f, DialogTable.MinSeconds, DialogTable.MaxSeconds);
    var whole = new float[(int)MathF.Round(length * 1000f) * (Rate / 1000)];
    int at = (int)(Lead * Rate);
    Array.Copy(voice, 0, whole, at, Math.Min(voice.Length, whole.Length - at));
    return whole;
}

static (string Variant, int Pitch, int Speed) Voice(string speaker) => speaker switch
{
    "Zed" => ("m3", 35, 165),
    "Jake" => ("m1", 55, 170),
    "Tommy" => ("m7", 75, 185),
    _ => ("m2", 20, 150),
};

// Cuts only the quiet ends, so that lengths count the speech itself; an all-quiet input gives an
// empty array.
static float[] Trim(float[] s)
{
    int a = 0, b = s.Length;
    while (a < b && Math.Abs(s[a]) < 0.01f) a++;
    while (b > a && Math.Abs(s[b - 1]) < 0.01f) b--;
    return s[a..b];
}

static float[] Resample(float[] s, int from)
{
    if (from == Rate || s.Length == 0) return s;
    // The cast to long matters: as an int the product overflows from 134218 samples on, about 6
    // seconds at 22050 Hz.
    var o = new float[(int)((long)s.Length * Rate / from)];
    for (int i = 0; i < o.Length; i++)
    {
        double x = i * (double)from / Rate;
        int j = (int)x;
        float f = (float)(x - j);
        // Linear interpolation: from 22050 Hz, i = 1 falls at 1.378, so it takes 0.622 of s[1] and
        // 0.378 of s[2]. The last sample is repeated where there is no next one.
        o[i] = j + 1 < s.Length ? s[j] * (1 - f) + s[j + 1] * f : s[Math.Min(j, s.Length - 1)];
    }
    return o;
}

static bool Run(string tool, string[] arguments, out string output)
{
    var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
    // ArgumentList passes each entry as one argument, so spoken words with spaces or quotes need
    // no escaping.
    foreach (var a in arguments) info.ArgumentList.Add(a);
    try
    {
        using var p = Process.Start(info)!;
        output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine(tool + " failed: " + output);
    }
    catch (System.ComponentModel.Win32Exception e)
    {
        output = e.Message;
        Console.Error.WriteLine(tool + " is not installed (" + e.Message + "); install espeak-ng and vorbis-tools");
    }
    return false;
}
