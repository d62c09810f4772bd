using System.Collections.Concurrent;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The game's data files under assets/ ("Catalogs/cars.json"). They are read quietly and each loader collects its
/// file's problems, so a file that fails to load or loses rows says so in one warning line naming it and the
/// reason. The tables parsed from them are kept once per assets folder for the process.
/// </summary>
public static class DataFile
{
    /// <summary>Reasons named in a warning line; the rest are counted.</summary>
    public const int ReasonsShown = 3;

    [ProcessWide("a broken data file is heard once a run, whichever world reads it (concurrent)")] private static readonly ConcurrentDictionary<string, byte> Warned = new(StringComparer.Ordinal);
    [ProcessWide("the data tables, parsed once from each assets folder's files and never changed (concurrent)")] private static readonly ConcurrentDictionary<(string Root, string File), Lazy<object>> Tables = new();

    /// <summary>The bytes of a data file, or null with the reason in <paramref name="problems"/>.</summary>
    public static byte[]? ReadBytes(string file, List<string> problems)
    {
        var found = Resources.FindFile(file);
        if (found is null)
        {
            problems.Add(file + ": the file is missing");
            return null;
        }
        try { return File.ReadAllBytes(found); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(file + ": the file could not be read (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The UTF-8 text of a data file, or null with the reason in <paramref name="problems"/>.</summary>
    public static string? ReadText(string file, List<string> problems) =>
        ReadBytes(file, problems) is { } bytes ? Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF') : null;

    /// <summary>
    /// One warning line for a file that had problems, saying what the game does instead; once a run for each file and
    /// text, so the worlds of one process (the warm-up city's and the game's) do not repeat it.
    /// </summary>
    public static void Warn(string file, IReadOnlyList<string> problems, string instead)
    {
        if (problems.Count == 0) return;
        var stem = file[..^System.IO.Path.GetExtension(file).Length];
        var reasons = problems.Take(ReasonsShown).Select(p => Unprefixed(p, stem, file));
        var more = problems.Count > ReasonsShown ? $" (and {problems.Count - ReasonsShown} more)" : "";
        var line = $"Data file {file}: {string.Join("; ", reasons)}{more}; {instead}";
        if (Warned.TryAdd(System.IO.Path.GetFullPath(Resources.AssetsRoot) + "\n" + line, 0)) Log.Warning(line);
    }

    /// <summary>
    /// The table a loader makes of a file, made once for each assets folder: the shipped tables are shared by every world
    /// and never change; a world pointed at another folder gets that folder's.
    /// </summary>
    public static T Shared<T>(string file, Func<T> load) where T : class =>
        (T)Tables.GetOrAdd((System.IO.Path.GetFullPath(Resources.AssetsRoot), file), _ => new Lazy<object>(() => load())).Value;

    // The loaders' problems name their table; the warning names it once.
    private static string Unprefixed(string problem, string stem, string file)
    {
        foreach (var prefix in new[] { file, stem })
        {
            if (problem.StartsWith(prefix + ": ", StringComparison.Ordinal)) return problem[(prefix.Length + 2)..];
            if (problem.StartsWith(prefix + ".", StringComparison.Ordinal)) return problem[(prefix.Length + 1)..];
        }
        return problem;
    }
}
