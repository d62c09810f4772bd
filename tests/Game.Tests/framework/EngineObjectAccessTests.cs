/*
 * Compiles the game's sources in memory with Roslyn and searches the syntax trees for conditional
 * access whose receiver derives from Engine.EngineObject. Compile gathers the sources and
 * references once, and both tests share the result through the lazy Sources field. One test scans
 * the real code; the other adds a small probe to show that the search finds what it should and
 * leaves other receivers alone.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests;

/// <summary>
/// A destroyed engine object equals null only through its operators: <c>?.</c> on one reaches the dead
/// object. The sources are bound with the compiler and every <c>?.</c> whose receiver is an engine object fails.
/// </summary>
public class EngineObjectAccessTests
{
    /// <summary>
    /// Folders relative to the repository root. Code outside them is not scanned, so a new project
    /// has to be listed here.
    /// </summary>
    private static readonly string[] Projects = ["src/Engine", "src/Engine.Desktop", "src/Game", "src/Gritstone"];

    [Fact]
    public void No_conditional_access_on_engine_objects()
    {
        var compilation = Sources.Value;
        var engineObject = compilation.GetTypeByMetadataName("Engine.EngineObject");
        Assert.NotNull(engineObject);
        var found = new List<string>();
        var unbound = new List<string>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var access in tree.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<ConditionalAccessExpressionSyntax>())
            {
                var type = model.GetTypeInfo(access.Expression, TestContext.Current.CancellationToken).Type;
                // A receiver without a known type fails the test instead of being skipped, since a
                // forbidden access could otherwise hide behind a missing reference.
                if (type is null or { TypeKind: TypeKind.Error }) unbound.Add(Where(access));
                else if (IsEngineObject(type, engineObject)) found.Add(Where(access));
            }
        }
        Assert.True(unbound.Count == 0, $"receivers whose type the check cannot tell:{Environment.NewLine}{string.Join(Environment.NewLine, unbound)}");
        Assert.True(found.Count == 0, $"?. on engine objects (use IsAlive() or an == null test):{Environment.NewLine}{string.Join(Environment.NewLine, found)}");
    }

    [Fact]
    public void The_check_binds_the_sources_and_sees_a_conditional_access_on_a_component()
    {
        // The probe holds two receivers that must be flagged, a Transform and a type parameter
        // constrained to Component, and two that must not, a delegate and a string.
        var probe = CSharpSyntaxTree.ParseText("""
            namespace Probe;
            class P
            {
                Engine.Transform? t;
                System.Action? a;
                string? s;
                object? Seen() => t?.Parent;
                static string? Generic<T>(T? c) where T : Engine.Component => c?.Name;
                void Plain() { a?.Invoke(); _ = s?.Length; }
            }
            """, Parse, "Probe.cs", cancellationToken: TestContext.Current.CancellationToken);
        // Compilations are immutable: this returns a new one, and the shared one never contains
        // the probe.
        var compilation = Sources.Value.AddSyntaxTrees(probe);
        var model = compilation.GetSemanticModel(probe);
        var engineObject = compilation.GetTypeByMetadataName("Engine.EngineObject")!;
        var flagged = probe.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<ConditionalAccessExpressionSyntax>()
            .Where(a => IsEngineObject(model.GetTypeInfo(a.Expression).Type, engineObject))
            .Select(a => a.Expression.ToString()).ToArray();
        Assert.Equal(["t", "c"], flagged);
    }

    private static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        // A type parameter has no base type that leads to its constraint, so its constraints are
        // searched instead, and recursively, because one may be a type parameter itself.
        if (type is ITypeParameterSymbol parameter) return parameter.ConstraintTypes.Any(c => IsEngineObject(c, engineObject));
        // The walk starts at the type itself, so EngineObject counts as well as its descendants.
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, engineObject)) return true;
        return false;
    }

    private static string Where(SyntaxNode node)
    {
        // Roslyn counts lines from zero, hence the 1 added. Only the first line of a longer
        // expression is shown.
        var span = node.GetLocation().GetLineSpan();
        return $"{span.Path}:{span.StartLinePosition.Line + 1}: {node.ToString().Split('\n')[0].Trim()}";
    }

    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Preview);
    /// <summary>
    /// Compiled on first use and then kept. Lazy keeps an exception from Compile too, so sources
    /// that do not bind fail both tests.
    /// </summary>
    private static readonly Lazy<CSharpCompilation> Sources = new(Compile);

    private static CSharpCompilation Compile()
    {
        var root = Repo.Root;
        var options = Parse;
        // The SDK writes its implicit global usings into obj, which is skipped below, so they are
        // supplied by hand.
        var trees = new List<SyntaxTree>
        {
            CSharpSyntaxTree.ParseText(
                "global using System; global using System.IO; global using System.Linq; global using System.Collections.Generic;" +
                " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options, "GlobalUsings.cs"),
        };
        foreach (var project in Projects)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file);
                if (rel.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || rel.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                // The relative path becomes the tree's path, which is what Where prints.
                trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, rel));
            }
        // The executable is built before these tests (in the same configuration): its folder holds the window library.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // The test's own output folder lies in a folder named after the configuration, so a
        // Release run looks for the Release executable.
        var exeFolder = Path.Combine(root, "src/Gritstone/bin", configuration, "net10.0");
        Assert.True(Directory.Exists(exeFolder), "the executable is not built: " + exeFolder);
        // These assemblies are built from the sources being scanned; referencing them too would
        // define the same types twice.
        var ours = new[] { "Gritstone.Engine.dll", "Gritstone.Engine.Desktop.dll", "Gritstone.Game.dll", "Gritstone.dll" };
        // Where several folders hold a file of the same name, the first is kept, so the platform's
        // assemblies win over copies in the output folders.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Concat(Directory.EnumerateFiles(exeFolder, "*.dll"))
            .Where(p => !ours.Contains(Path.GetFileName(p)))
            .DistinctBy(Path.GetFileName)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Scan", trees, references,
            new CSharpCompilationOptions(OutputKind.ConsoleApplication, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        // Source generators do not run here: native imports lack their generated halves (CS8795).
        var errors = compilation.GetDeclarationDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Take(5).ToArray();
        // Only declarations are checked here. An error inside a method body shows up in the scan,
        // if it leaves a receiver without a type.
        Assert.True(errors.Length == 0, "the sources do not bind: " + string.Join("; ", errors.Select(e => e.ToString())));
        return compilation;
    }
}
