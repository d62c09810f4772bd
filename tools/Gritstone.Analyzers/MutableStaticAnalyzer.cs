using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Gritstone.Analyzers;

/// <summary>
/// Statics belong to their world: two worlds run side by side (tests, a reload), so a static that can change is
/// shared state between them. A static field (an auto-property's or an event's too) passes when it is a
/// <c>WorldStatic&lt;T&gt;</c>, per thread (<c>[ThreadStatic]</c>), declared process-wide with a reason
/// (<c>[ProcessWide("…")]</c>), or readonly and of a type nothing can change: arrays can always be written, and
/// a class is read-only only when every field down its bases is readonly and read-only itself.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class MutableStaticAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "GS0002";
    public const string ReasonId = "GS0003";

    public static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Static state outside the world",
        "'{0}' is static state every world shares and it can change ({1}): make it a WorldStatic<T>, a read-only type (ImmutableArray<T>, FrozenSet<T>, readonly fields), or declare it [ProcessWide(\"why\")]",
        "Gritstone",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NoReason = new(
        ReasonId,
        "A process-wide static without a reason",
        "'{0}' is declared process-wide without saying why every world may share it",
        "Gritstone",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule, NoReason);

    /// <summary>Types that hold no state anyone can change, or only state that is the same for every world.</summary>
    private static readonly ImmutableHashSet<string> ReadOnlyTypes = ImmutableHashSet.Create(
        "System.Threading.Lock",
        "System.Type",
        "System.Reflection.MemberInfo",
        "System.Text.Encoding",
        "System.StringComparer",
        "System.Collections.Generic.Comparer`1",
        "System.Collections.Generic.EqualityComparer`1",
        "System.Text.RegularExpressions.Regex",
        "System.Uri",
        "System.Version",
        "System.TimeSpan",
        "System.DateTime",
        "System.DateTimeOffset",
        "System.Guid",
        "System.Text.Json.JsonWriterOptions", // its encoder is read-only
        "System.Text.Json.JsonReaderOptions",
        "System.Text.Json.JsonDocumentOptions",
        "System.Numerics.Vector2",
        "System.Numerics.Vector3",
        "System.Numerics.Vector4",
        "System.Numerics.Quaternion",
        "System.Numerics.Plane",
        "System.Numerics.Matrix3x2",
        "System.Numerics.Matrix4x4");

    /// <summary>Read-only containers: read-only as long as what they hold is.</summary>
    private static readonly ImmutableHashSet<string> ReadOnlyContainers = ImmutableHashSet.Create(
        "System.Nullable`1",
        "System.Lazy`1",
        "System.Collections.Immutable.ImmutableArray`1",
        "System.Collections.Immutable.ImmutableList`1",
        "System.Collections.Immutable.ImmutableHashSet`1",
        "System.Collections.Immutable.ImmutableSortedSet`1",
        "System.Collections.Immutable.ImmutableDictionary`2",
        "System.Collections.Immutable.ImmutableSortedDictionary`2",
        "System.Collections.Immutable.ImmutableQueue`1",
        "System.Collections.Immutable.ImmutableStack`1",
        "System.Collections.Frozen.FrozenSet`1",
        "System.Collections.Frozen.FrozenDictionary`2",
        "System.Tuple`1", "System.Tuple`2", "System.Tuple`3", "System.Tuple`4", "System.Tuple`5", "System.Tuple`6", "System.Tuple`7");

    /// <summary>Value types that hand out writable views of what they wrap.</summary>
    private static readonly ImmutableHashSet<string> WritableStructs = ImmutableHashSet.Create(
        "System.Memory`1", "System.ArraySegment`1");

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var facts = new Facts(start.Compilation);
            start.RegisterSymbolAction(s => Check((INamedTypeSymbol)s.Symbol, facts, s), SymbolKind.NamedType);
        });
    }

    private static void Check(INamedTypeSymbol type, Facts facts, SymbolAnalysisContext context)
    {
        if (type.IsImplicitlyDeclared) return;
        foreach (var member in type.GetMembers())
        {
            if (member is IEventSymbol { IsStatic: true } e && e.DeclaringSyntaxReferences.Any(r => r.GetSyntax(context.CancellationToken) is VariableDeclaratorSyntax))
            {
                // A field-like event keeps its handlers in a hidden field the members do not list.
                if (facts.ProcessWide(e) is null && !facts.Has(e, facts.ThreadStatic))
                    context.ReportDiagnostic(Diagnostic.Create(Rule, e.Locations[0], Name(type, e), "its handlers are a field anyone can add to"));
                continue;
            }
            if (member is not IFieldSymbol { IsStatic: true, IsConst: false } field) continue;
            // An auto-property's or a field-like event's hidden field is reported at (and declared on) its owner.
            ISymbol owner = field.IsImplicitlyDeclared && field.AssociatedSymbol is { } associated ? associated : field;
            if (owner.IsImplicitlyDeclared || owner.Locations.Length == 0) continue;
            var name = Name(type, owner);

            var declared = facts.ProcessWide(field) ?? facts.ProcessWide(owner);
            if (declared is not null)
            {
                if (declared.ConstructorArguments.FirstOrDefault().Value is not string reason || string.IsNullOrWhiteSpace(reason))
                    context.ReportDiagnostic(Diagnostic.Create(NoReason, owner.Locations[0], name));
                continue;
            }
            if (facts.Has(field, facts.ThreadStatic)) continue; // one thread's scratch, emptied after each use
            if (facts.IsWorldStatic(field.Type) && field.IsReadOnly) continue;

            var why = !field.IsReadOnly ? "it is not readonly" : facts.WhyWritable(field.Type);
            if (why is not null) context.ReportDiagnostic(Diagnostic.Create(Rule, owner.Locations[0], name, why));
        }
    }

    private static string Name(INamedTypeSymbol type, ISymbol member) => type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat) + "." + member.Name;

    /// <summary>What one compilation knows about its types; shared by the threads that analyse it.</summary>
    private sealed class Facts
    {
        private readonly INamedTypeSymbol? worldStatic, processWide;
        public readonly INamedTypeSymbol? ThreadStatic;
        private readonly ConcurrentDictionary<ITypeSymbol, string?> cache = new(SymbolEqualityComparer.Default);

        public Facts(Compilation compilation)
        {
            worldStatic = compilation.GetTypeByMetadataName("Engine.WorldStatic`1");
            processWide = compilation.GetTypeByMetadataName("Engine.ProcessWideAttribute");
            ThreadStatic = compilation.GetTypeByMetadataName("System.ThreadStaticAttribute");
        }

        public bool IsWorldStatic(ITypeSymbol type) =>
            worldStatic is not null && SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, worldStatic);

        public AttributeData? ProcessWide(ISymbol symbol) =>
            processWide is null ? null : symbol.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, processWide));

        public bool Has(ISymbol symbol, INamedTypeSymbol? attribute) =>
            attribute is not null && symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));

        /// <summary>Null when nothing reached through a readonly field of this type can change, else why it can.</summary>
        public string? WhyWritable(ITypeSymbol type) => WhyWritable(type, new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default));

        private string? WhyWritable(ITypeSymbol type, HashSet<ITypeSymbol> visiting)
        {
            if (cache.TryGetValue(type, out var known)) return known;
            if (!visiting.Add(type)) return null; // a type that holds itself: judged by its other fields
            var why = Judge(type, visiting);
            visiting.Remove(type);
            // A read-only verdict reached while an enclosing type was assumed read-only holds only for that walk.
            if (why is not null || visiting.Count == 0) cache.TryAdd(type, why);
            return why;
        }

        private string? Judge(ITypeSymbol type, HashSet<ITypeSymbol> visiting)
        {
            switch (type)
            {
                case IArrayTypeSymbol array: return $"an array ({array.ToDisplayString()}) can be written";
                case IPointerTypeSymbol or IFunctionPointerTypeSymbol: return null;
                case ITypeParameterSymbol p: return $"{p.Name} may be any type";
            }
            if (type.TypeKind is TypeKind.Enum or TypeKind.Delegate) return null;
            if (type.SpecialType is >= SpecialType.System_Boolean and <= SpecialType.System_String or SpecialType.System_IntPtr or SpecialType.System_UIntPtr) return null;
            if (type is not INamedTypeSymbol named) return $"{type.ToDisplayString()} may hold state";

            if (named.SpecialType == SpecialType.System_Object) return null; // a lock's gate
            for (INamedTypeSymbol? t = named; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
                if (ReadOnlyTypes.Contains(MetadataName(t))) return null;
            var definition = MetadataName(named);
            if (ReadOnlyContainers.Contains(definition) || (named.IsTupleType && named.IsValueType))
            {
                foreach (var argument in named.TypeArguments)
                    if (WhyWritable(argument, visiting) is { } inner) return inner;
                return null;
            }
            if (WritableStructs.Contains(definition)) return $"{named.ToDisplayString()} hands out what it wraps for writing";
            if (named.TypeKind == TypeKind.Interface) return $"{named.ToDisplayString()} may be any object behind it";
            if (!named.IsValueType && named.Locations.All(l => !l.IsInSource))
                return $"{named.ToDisplayString()} is a class from another assembly, whose fields this check cannot see";

            if (!named.IsValueType && !named.IsSealed) return $"{named.ToDisplayString()} is not sealed: what it holds may be a kind with state";
            // A struct (copied out, and its fields cannot be assigned through a readonly field) or a class of ours:
            // read-only when every field it holds is readonly and read-only too.
            for (INamedTypeSymbol? t = named; t is not null && t.SpecialType is not (SpecialType.System_Object or SpecialType.System_ValueType); t = t.BaseType)
            {
                if (!t.IsValueType && t.Locations.All(l => !l.IsInSource))
                    return $"{named.ToDisplayString()} derives from {t.ToDisplayString()}";
                foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
                {
                    if (f.IsStatic || f.IsConst) continue;
                    var fieldName = f.AssociatedSymbol?.Name ?? f.Name;
                    if (!f.IsReadOnly && !named.IsValueType) return $"{named.ToDisplayString()}.{fieldName} can be set";
                    // Only a static's own type may be a bare object (a lock's gate); a field of one may hold anything.
                    if (f.Type.SpecialType == SpecialType.System_Object) return $"{named.ToDisplayString()}.{fieldName} may hold any object";
                    if (WhyWritable(f.Type, visiting) is { } inner) return $"{named.ToDisplayString()}.{fieldName}: {inner}";
                }
            }
            return null;
        }

        private static string MetadataName(INamedTypeSymbol t)
        {
            var d = t.OriginalDefinition;
            var ns = d.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
            return ns + d.MetadataName;
        }
    }
}
