/*
 * Reports GS0001 at the operator of a conditional access whose receiver's static type is, or
 * derives from, the engine's base object. Initialize looks that base type up once per compilation
 * and registers the syntax callback only when it is found. The callback gets the receiver's type
 * from the semantic model and leaves the decision to IsEngineObject.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Gritstone.Analyzers;

/// <summary>
/// A destroyed engine object equals null only through its operators: <c>?.</c> tests the reference alone and
/// reaches the dead object. Every <c>?.</c> whose receiver is an engine object (or a type parameter bound to one)
/// is an error.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectAccessAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "GS0001";

    public static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Conditional access on an engine object",
        "'{0}' is an engine object ({1}): a conditional access (?.) reaches it after it is destroyed; test it with IsAlive() or == null",
        "Gritstone",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object equals null only through its == operator; ?. sees a live reference.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Callbacks may run in parallel: they share only the captured engineObject symbol, which
        // is not reassigned after the lookup.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName("Engine.EngineObject");
            if (engineObject is null) return; // code that never sees the engine
            start.RegisterSyntaxNodeAction(node =>
            {
                // In a?.B?.C the second access is a node of its own with .B as receiver, so each
                // link is judged separately.
                var access = (ConditionalAccessExpressionSyntax)node.Node;
                var type = node.SemanticModel.GetTypeInfo(access.Expression, node.CancellationToken).Type;
                // A null type makes IsEngineObject return false, which is why type! holds below.
                if (IsEngineObject(type, engineObject))
                    node.ReportDiagnostic(Diagnostic.Create(Rule, access.OperatorToken.GetLocation(), access.Expression.ToString(), type!.Name));
            }, SyntaxKind.ConditionalAccessExpression);
        });
    }

    internal static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        // A type parameter has no BaseType to walk; recursing through constraints also resolves T
        // : U where U : EngineObject.
        if (type is ITypeParameterSymbol parameter) return parameter.ConstraintTypes.Any(c => IsEngineObject(c, engineObject));
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject)) return true;
        return false;
    }
}
