using Engine;

namespace Game;

/// <summary>One problem the lint found: the file under assets/, the key path in it (empty for the whole file) and what is wrong.</summary>
public sealed record LintProblem(string File, string Key, string Message)
{
    public override string ToString() => Key.Length == 0 ? File + ": " + Message : File + ": " + Key + ": " + Message;
}

/// <summary>A value of a data file that names other data, with the member's mark.</summary>
public sealed record DataRefValue(string File, string Key, DataRefAttribute Ref, string Value);

/// <summary>
/// One lint of an assets folder: every file is read by the kind that claims it, then every check looks at what the
/// kinds gathered. The kinds (<see cref="DataKind"/>) and the checks (<see cref="ILintCheck"/>) are found by reflection.
/// </summary>
public sealed class LintRun
{
    private readonly HashSet<string> files;
    private readonly Dictionary<Type, object> parsed = [];

    /// <summary>The assets folder linted.</summary>
    public string AssetsRoot { get; }
    /// <summary>The game's code (src/), for the checks that read it; null leaves them out.</summary>
    public string? SourceRoot { get; }
    /// <summary>Every file under the assets folder, relative to it with '/' separators, in order.</summary>
    public IReadOnlyList<string> Files { get; }
    public List<LintProblem> Problems { get; } = [];
    /// <summary>Every marked value the kinds read.</summary>
    public List<DataRefValue> Refs { get; } = [];
    /// <summary>The language tables read from Texts/.</summary>
    public List<TextTable> TextTables { get; } = [];

    public LintRun(string assetsRoot, string? sourceRoot)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot);
        SourceRoot = sourceRoot is null ? null : Path.GetFullPath(sourceRoot);
        Files = Directory.Exists(AssetsRoot)
            ? Directory.EnumerateFiles(AssetsRoot, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(AssetsRoot, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];
        files = [.. Files];
    }

    public void Add(string file, string key, string message) => Problems.Add(new LintProblem(file, key, message));

    public bool Exists(string file) => files.Contains(file);

    public string FullPath(string file) => Path.Combine(AssetsRoot, file);

    /// <summary>The UTF-8 text of a file, without a byte order mark.</summary>
    public string ReadText(string file) => File.ReadAllText(FullPath(file)).TrimStart('\uFEFF');

    /// <summary>Whether the game builds a template, or builds it later by the declared list.</summary>
    public bool TemplateExists(string path) => Resources.HasTemplate(path) || TemplatesToCome.Paths.ContainsKey(path);

    /// <summary>Keeps what a kind parsed, for the checks that compare files.</summary>
    public void Keep<T>(T table) where T : class => parsed[typeof(T)] = table;

    public T? Parsed<T>() where T : class => parsed.GetValueOrDefault(typeof(T)) as T;

    /// <summary>Reads every file and runs every check.</summary>
    public LintRun Run()
    {
        // The template files are read from the folder being linted, as the game would read them from it.
        var worldAssets = Resources.AssetsRoot;
        Resources.AssetsRoot = AssetsRoot;
        try { return RunHere(); }
        finally { Resources.AssetsRoot = worldAssets; }
    }

    private LintRun RunHere()
    {
        // The templates the game builds; the catalogs, the mission tree and the tables name them.
        CityBuilder.RegisterTemplates();
        var kinds = Discover<DataKind>();
        foreach (var file in Files)
        {
            var claims = kinds.Where(k => k.Claims(file)).ToList();
            if (claims.Count == 0) { Add(file, "", "no data kind reads this file (declare one: a class deriving from DataKind)"); continue; }
            if (claims.Count > 1) { Add(file, "", "claimed by " + string.Join(" and ", claims.Select(k => k.GetType().Name))); continue; }
            try { claims[0].Read(file, this); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Add(file, "", "could not be read (" + e.Message + ")"); }
        }
        foreach (var check in Discover<ILintCheck>()) check.Check(this);
        return this;
    }

    /// <summary>An instance of every concrete class of the game deriving from <typeparamref name="T"/>, by name.</summary>
    internal static List<T> Discover<T>() where T : class =>
        typeof(T).Assembly.GetTypes()
            .Where(t => typeof(T).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false, ContainsGenericParameters: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (T)Activator.CreateInstance(t)!)
            .ToList();
}

/// <summary>A check over what the kinds read (a new check is a new class; the lint finds it).</summary>
public interface ILintCheck
{
    void Check(LintRun run);
}
