/*
 * Reports null tests that bypass the == operator of engine objects. When a compilation starts, it
 * looks up Engine.Object and registers one callback for each operation form it watches. Each
 * callback passes the static type of the tested value to Check, which walks the type's bases or
 * constraints and reports a match at the operation's place in the source.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Analyzers;

/// <summary>
/// Engine objects (everything derived from Engine.Object) compare equal to null once destroyed, but only through
/// their == operator. ?., ?[], ??, ??= and null or property patterns test the bare reference, so they take a
/// destroyed object for a live one. This rule reports them where the tested value's static type is an engine object.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "RB0001";

    /// <summary>
    /// In the message, {0} is the form found, such as "?.", and {1} the name of the tested type.
    /// </summary>
    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Engine objects are null-tested with == and !=",
        "'{0}' on an engine object ({1}) misses a destroyed object; test it with == null or != null",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object equals null only through its == operator.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // Callbacks may run in parallel; they share only the symbol looked up at the start, which
        // does not change.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName("Engine.Object");
            // A compilation that does not know the type has nothing to check, so no callback is
            // registered.
            if (engineObject == null)
                return;

            // Both ?. and ?[] arrive as this kind, and both are reported as "?.".
            start.RegisterOperationAction(
                c => Check(c, ((IConditionalAccessOperation)c.Operation).Operation.Type, "?.", engineObject),
                OperationKind.ConditionalAccess);
            start.RegisterOperationAction(
                c => Check(c, ((ICoalesceOperation)c.Operation).Value.Type, "??", engineObject),
                OperationKind.Coalesce);
            start.RegisterOperationAction(
                c => Check(c, ((ICoalesceAssignmentOperation)c.Operation).Target.Type, "??=", engineObject),
                OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(c =>
            {
                var pattern = (IConstantPatternOperation)c.Operation;
                // Constants other than null are left alone. "is not null" holds this same pattern
                // inside a negation, so it is reported too.
                if (pattern.Value.ConstantValue is { HasValue: true, Value: null })
                    Check(c, pattern.InputType, "is null", engineObject);
            }, OperationKind.ConstantPattern);
            start.RegisterOperationAction(
                c => Check(c, ((IRecursivePatternOperation)c.Operation).InputType, "is { }", engineObject),
                OperationKind.RecursivePattern);
        });
    }

    private static void Check(OperationAnalysisContext context, ITypeSymbol? type, string form, INamedTypeSymbol engineObject)
    {
        if (type != null && IsEngineObject(type, engineObject))
            context.ReportDiagnostic(Diagnostic.Create(Rule, context.Operation.Syntax.GetLocation(), form, type.Name));
    }

    private static bool IsEngineObject(ITypeSymbol type, INamedTypeSymbol engineObject)
    {
        // A type parameter has no base type to walk, so its constraints decide. They may be
        // parameters themselves, hence the recursion: with T : U and U : Engine.Object, T counts.
        if (type is ITypeParameterSymbol parameter)
        {
            foreach (var constraint in parameter.ConstraintTypes)
                if (IsEngineObject(constraint, engineObject))
                    return true;
            return false;
        }
        // The walk starts at the type itself, so a value typed Engine.Object matches as well.
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject))
                return true;
        return false;
    }
}
