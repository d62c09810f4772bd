/*
 * Compiles the case strings into one in-memory assembly, runs both analyzers over it and compares
 * their findings with the expected rule ids. A case is known by its position in Cases: Analyse
 * names its class and source file C plus that index, and CaseOf reads the index back from a
 * finding's file name. The result sits in the lazy Findings, so the compilation is done once and
 * shared by the tests that read it. A separate test reads the project files under src/ to see that
 * the analyzers are wired into the build.
 */
using System.Collections.Immutable;
using System.Xml.Linq;
using Gritstone.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The code rules the compiler runs over src/ (tools/Gritstone.Analyzers), tried on small sources against the real
/// engine: each case is one class, and what the rules say about it is checked.
/// </summary>
public class CodeRulesTests
{
    /// <summary>Member declarations and the rule they break (null: none); each case becomes a class of its own.</summary>
    public static readonly TheoryData<string, string?> Cases = new()
    {
        // Conditional access on engine objects: a destroyed one is still a reference.
        { "Engine.Transform? t; object? M() => t?.Parent;", EngineObjectAccessAnalyzer.Id },
        { "static string? M<T>(T? c) where T : Engine.Component => c?.Name;", EngineObjectAccessAnalyzer.Id },
        { "Engine.SceneObject? o; object? M() => o?.Transform.Parent;", EngineObjectAccessAnalyzer.Id },
        { "System.Action? a; string? s; int? M() { a?.Invoke(); return s?.Length; }", null },
        { "Engine.Transform? t; object? M() => t.IsAlive() ? t.Parent : null;", null },

        // Statics that every world would share and could change.
        { "static int count;", MutableStaticAnalyzer.Id },
        { "public static int Count { get; set; }", MutableStaticAnalyzer.Id },
        { "public static event System.Action? Changed;", MutableStaticAnalyzer.Id },
        { "static int Seen { get => field; set => field = value; }", MutableStaticAnalyzer.Id },
        { "public static readonly int[] Table = [1, 2];", MutableStaticAnalyzer.Id },
        { "static readonly List<int> Ids = [];", MutableStaticAnalyzer.Id },
        { "static readonly Lazy<List<int>> Ids = new(() => []);", MutableStaticAnalyzer.Id },
        { "static readonly IReadOnlyList<int> Ids = new[] { 1 };", MutableStaticAnalyzer.Id },
        { "static readonly ImmutableArray<Request> Requests = [];", MutableStaticAnalyzer.Id },
        { "static readonly Request Shared = new();", MutableStaticAnalyzer.Id },
        { "static readonly Holder Held = new();", MutableStaticAnalyzer.Id },
        { "static readonly Open Opened = new();", MutableStaticAnalyzer.Id },
        { "static readonly WithArray Wrapped = default;", MutableStaticAnalyzer.Id },
        { "static Engine.WorldStatic<int> slot = new();", MutableStaticAnalyzer.Id },
        { "static readonly Boxed Anything = default;", MutableStaticAnalyzer.Id },
        { "static readonly Engine.WaitForFixedUpdate Next = Engine.WaitForFixedUpdate.Instance;", MutableStaticAnalyzer.Id },
        { "static readonly Outer First = new(); static readonly Inner Second = new();", MutableStaticAnalyzer.Id },
        { "[Engine.ProcessWide(\" \")] static int shared;", MutableStaticAnalyzer.ReasonId },

        // Constants, read-only types, per world, per thread, or shared on purpose.
        { "const int Max = 3; static readonly string Name = \"x\"; static readonly System.Numerics.Vector3 Up = System.Numerics.Vector3.UnitY;", null },
        { "static readonly ImmutableArray<(string Name, int Id)> Rows = [(\"a\", 1)]; static readonly ImmutableArray<ImmutableArray<int>> Grid = [[1]];", null },
        { "static readonly System.Collections.Frozen.FrozenSet<int> Bones = System.Collections.Frozen.FrozenSet.Create(1, 2);", null },
        { "static readonly Engine.WorldStatic<List<int>> idsSlot = new(() => []); static List<int> Ids => idsSlot.Value;", null },
        { "[ThreadStatic] static List<int>? scratch;", null },
        { "[Engine.ProcessWide(\"facts of a type, the same in every world\")] static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Cache = new();", null },
        { "static readonly object Gate = new(); static readonly Func<int, int> Twice = x => 2 * x; static readonly Type Kind = typeof(int);", null },
        { "static readonly Settings Defaults = new(1, \"a\"); static readonly Point Origin = default; static readonly Engine.Color Tint = Engine.Color.Red;", null },
        { "static ReadOnlySpan<byte> Signature => [1, 2]; static int[] Fresh => [1, 2];", null },
        { "static readonly Engine.WorldStatic<Action?> changedSlot = new(); public static event Action? Changed { add => changedSlot.Value += value; remove => changedSlot.Value -= value; }", null },
    };

    /// <summary>
    /// To add a case, add a row to Cases: its members go into the shared compilation, so they must
    /// compile, and may use the types in Helpers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rule_flags_what_breaks_it_and_nothing_else(string members, string? rule)
    {
        // The case is looked up by its text, and IndexOf returns the first match, so two rows with
        // the same members would both be judged by the first one's findings.
        var index = Cases.Select(c => c.Data.Item1).ToList().IndexOf(members);
        var found = Findings.Value.Where(d => d.Case == index).Select(d => d.Diagnostic).ToList();
        // Rejects findings of any other rule. For a null rule no id can match, so a single finding
        // fails here.
        Assert.True(found.All(d => d.Id == rule), $"case {index} ({members}): {string.Join("; ", found)}");
        // An empty list passes the check above, so this one catches a rule that stayed silent.
        // More than one finding is accepted, as in the case with two static fields.
        Assert.True(rule is null ? found.Count == 0 : found.Count > 0, $"case {index} ({members}) should break {rule?.ToString() ?? "no rule"}");
    }

    [Fact]
    public void A_message_names_the_static_and_says_why_it_can_change()
    {
        // Messages of all cases are pooled, so each check below pairs the member's name with its
        // reason to be sure both stand in the same message.
        var messages = Findings.Value.Where(d => d.Diagnostic.Id == MutableStaticAnalyzer.Id).Select(d => d.Diagnostic.GetMessage()).ToList();
        Assert.Contains(messages, m => m.Contains(".Shared'") && m.Contains("Probe.Request.Clip can be set"));
        Assert.Contains(messages, m => m.Contains(".Table'") && m.Contains("an array (int[]) can be written"));
        Assert.Contains(messages, m => m.Contains(".Count'") && m.Contains("not readonly"));
        // Each holds the other: the second is judged with what the first was found to hold.
        Assert.Contains(messages, m => m.Contains(".Second'") && m.Contains("Probe.Outer.values: an array"));
    }

    /// <summary>A project under src/ that forgets the rules would build without them, silently.</summary>
    [Fact]
    public void Every_project_of_the_game_runs_the_rules()
    {
        var projects = Directory.GetFiles(Path.Combine(Repo.Root, "src"), "*.csproj", SearchOption.AllDirectories);
        // Without this an empty or wrong folder would let the loop pass with nothing checked.
        Assert.NotEmpty(projects);
        foreach (var project in projects)
        {
            // Backslashes are turned round first, because project files may use either separator,
            // and matching the end of the path allows for projects at different depths. A
            // reference without an Include attribute reads as null and is passed over.
            var analyzer = XDocument.Load(project).Descendants("ProjectReference")
                .FirstOrDefault(r => ((string?)r.Attribute("Include"))?.Replace('\\', '/').EndsWith("tools/Gritstone.Analyzers/Gritstone.Analyzers.csproj") == true);
            Assert.True(analyzer is not null, Path.GetFileName(project) + " does not run the code rules");
            // These two settings make the build load the project as an analyzer and keep its
            // assembly out of the game's own references. The reference alone would just link it as
            // a library.
            Assert.Equal("Analyzer", (string?)analyzer.Attribute("OutputItemType"));
            Assert.Equal("false", (string?)analyzer.Attribute("ReferenceOutputAssembly"));
        }
    }

    /// <summary>
    /// Types for the cases to hold in statics. Request, WithArray and Boxed can be changed through
    /// public fields, Holder hides an array in a private one, and Open has no state but is not
    /// sealed; statics of these are expected to be flagged. Outer and Inner refer to each other, to
    /// try the rule on a cycle. Point and Settings are the ones a readonly static may hold.
    /// </summary>
    private const string Helpers = """
        namespace Probe;
        public sealed class Request { public string? Clip; public System.Numerics.Vector3 Pos; }
        public sealed class Holder { private readonly int[] values = []; public int First => values[0]; }
        public class Open { }
        public struct WithArray { public int[] Values; }
        public struct Point { public int X, Y; }
        public struct Boxed { public object Value; }
        public sealed class Outer { private readonly Inner? inner; private readonly int[] values = []; public int Count => values.Length + (inner is null ? 0 : 1); }
        public sealed class Inner { private readonly Outer? outer; public bool Linked => outer is not null; }
        public sealed record Settings(int Volume, string Name);
        """;

    /// <summary>
    /// Lazy also keeps an exception thrown by Analyse, so one case that does not compile fails
    /// every test that reads this. Being lazy, it reads Cases on first use, when the static fields
    /// are already set.
    /// </summary>
    private static readonly Lazy<List<(int Case, Diagnostic Diagnostic)>> Findings = new(Analyse);

    /// <summary>
    /// Builds the sources, insists that they compile, then returns every analyzer finding with the
    /// index of its case.
    /// </summary>
    private static List<(int Case, Diagnostic Diagnostic)> Analyse()
    {
        // The preview language version admits the newest syntax, such as the field keyword one
        // case uses.
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        // A compilation made by hand gets no implicit usings from the build, so the namespaces the
        // cases name without a prefix are given here.
        var usings = "global using System; global using System.Collections.Generic; global using System.Collections.Immutable; global using Engine;";
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(usings, parse, "Usings.cs"), CSharpSyntaxTree.ParseText(Helpers, parse, "Helpers.cs") };
        // Same order as the lookup in the theory; the index is the only link between a row and its
        // findings.
        var cases = Cases.Select(c => c.Data.Item1).ToList();
        for (int i = 0; i < cases.Count; i++)
            trees.Add(CSharpSyntaxTree.ParseText($"namespace Probe;\npublic sealed class C{i}\n{{\n    {cases[i]}\n}}\n", parse, $"C{i}.cs"));
        // The runtime lists the assemblies it was started with in this one string, joined by the
        // platform's path separator. The engine's own assembly is added so that the cases meet the
        // real engine types.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Engine.EngineObject).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Probe", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Analyzers on code with errors could stay silent or report for the wrong reason, so
        // errors stop the run here. Warnings are let through, since many cases declare members
        // nothing uses.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the cases do not compile: " + string.Join("; ", errors));
        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectAccessAnalyzer(), new MutableStaticAnalyzer());
        // Returns what the analyzers report and not the compiler's own warnings, so those never
        // count as findings. It blocks because the lazy factory cannot be awaited.
        var diagnostics = compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        return [.. diagnostics.Select(d => (CaseOf(d), d))];

        // C12.cs gives 12. Helpers.cs and Usings.cs do not start with C, and a finding without a
        // source file has an empty name, so these give -1.
        static int CaseOf(Diagnostic d)
        {
            var file = Path.GetFileNameWithoutExtension(d.Location.SourceTree?.FilePath ?? "");
            return file.StartsWith('C') && int.TryParse(file[1..], out var i) ? i : -1;
        }
    }

    /// <summary>
    /// Findings with a negative case belong to no row and would slip past the theory, so they are
    /// caught here.
    /// </summary>
    [Fact]
    public void The_helpers_themselves_break_no_rule() =>
        Assert.Empty(Findings.Value.Where(d => d.Case < 0).Select(d => d.Diagnostic.ToString()));
}
