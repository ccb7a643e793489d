using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Engine.Analyzers;

/// <summary>
/// Reports null tests that look at the bare reference of an engine object.
/// </summary>
/// <remarks>
/// <c>Engine.EngineObject</c> overloads <c>==</c>, <c>!=</c> and a bool conversion so that a destroyed
/// object equals null. <c>?.</c>, <c>?[]</c>, <c>??</c>, <c>??=</c> and null patterns are compiled to a
/// plain reference check and never call those operators, so on a destroyed object they go on as if it
/// were alive. The rule applies when the tested operand's static type is <c>Engine.EngineObject</c>, a
/// type derived from it, or a type parameter constrained to one.
/// Null patterns are reported wherever they test such an operand: <c>is null</c>, <c>is not null</c>,
/// inside <c>or</c>/<c>and</c> combinations, in property patterns (<c>{ Parent: null }</c>) and in
/// switches. The empty property pattern (<c>is {}</c>, <c>is {} x</c>, <c>is not {}</c>) is the same
/// reference test spelled differently and is reported too. Type patterns (<c>is GameObject g</c>) and
/// non-empty property patterns are left alone: they state a type or a shape, not a null test.
/// </remarks>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullTestAnalyzer : DiagnosticAnalyzer
{
    public const string DiagnosticId = "ENG0001";

    private const string EngineObjectMetadataName = "Engine.EngineObject";

    private const string EqualsNull = "'== null' or '!obj'";
    private const string NotEqualsNull = "'!= null' or the bool conversion ('if (obj)')";

    public static readonly DiagnosticDescriptor Rule = new(
        DiagnosticId,
        title: "Null test bypasses the engine object's destroyed-object check",
        messageFormat: "'{0}' on engine object type '{1}' tests the bare reference and misses a destroyed object; use {2}",
        category: "Usage",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Engine objects overload ==, != and a bool conversion so that a destroyed object equals null. "
            + "The ?. ?[] ?? ??= operators and null patterns check the bare reference and do not call those operators.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // A compilation that cannot see the engine has nothing to report.
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectMetadataName);
            if (engineObject is null)
            {
                return;
            }

            var checker = new EngineTypeChecker(engineObject);
            start.RegisterOperationAction(c => AnalyzeConditionalAccess(c, checker), OperationKind.ConditionalAccess);
            start.RegisterOperationAction(c => AnalyzeCoalesce(c, checker), OperationKind.Coalesce);
            start.RegisterOperationAction(c => AnalyzeCoalesceAssignment(c, checker), OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(c => AnalyzePattern(c, checker), OperationKind.ConstantPattern, OperationKind.RecursivePattern);
        });
    }

    private static void AnalyzeConditionalAccess(OperationAnalysisContext context, EngineTypeChecker checker)
    {
        var access = (IConditionalAccessOperation)context.Operation;
        var type = access.Operation.Type;
        if (!checker.IsEngineType(type))
        {
            return;
        }

        var form = access.Syntax is ConditionalAccessExpressionSyntax syntax
            && syntax.OperatorToken.GetNextToken().IsKind(SyntaxKind.OpenBracketToken) ? "?[]" : "?.";
        Report(context, access.Syntax, form, type!, NotEqualsNull);
    }

    private static void AnalyzeCoalesce(OperationAnalysisContext context, EngineTypeChecker checker)
    {
        var coalesce = (ICoalesceOperation)context.Operation;
        var type = coalesce.Value.Type;
        if (checker.IsEngineType(type))
        {
            Report(context, coalesce.Syntax, "??", type!, "'obj != null ? obj : other' or an 'if (obj == null)' test");
        }
    }

    private static void AnalyzeCoalesceAssignment(OperationAnalysisContext context, EngineTypeChecker checker)
    {
        var assignment = (ICoalesceAssignmentOperation)context.Operation;
        var type = assignment.Target.Type;
        if (checker.IsEngineType(type))
        {
            Report(context, assignment.Syntax, "??=", type!, "'if (obj == null) obj = ...'");
        }
    }

    private static void AnalyzePattern(OperationAnalysisContext context, EngineTypeChecker checker)
    {
        var pattern = (IPatternOperation)context.Operation;
        bool isEmptyPropertyPattern;
        switch (pattern)
        {
            case IConstantPatternOperation constant when constant.Value.ConstantValue is { HasValue: true, Value: null }:
                isEmptyPropertyPattern = false;
                break;
            case IRecursivePatternOperation when IsEmptyPropertyPattern(pattern.Syntax):
                isEmptyPropertyPattern = true;
                break;
            default:
                return;
        }

        var type = pattern.InputType;
        if (!checker.IsEngineType(type))
        {
            return;
        }

        // `not null` / `not {}` read as one form; anything else around the pattern stays as written.
        var outer = (IOperation)pattern;
        var negated = false;
        if (outer.Parent is INegatedPatternOperation negation)
        {
            negated = true;
            outer = negation;
        }

        // `{}` matches a live-looking reference, so it is the negation of a null test.
        var testsForNull = isEmptyPropertyPattern == negated;
        var shape = isEmptyPropertyPattern ? "{}" : "null";
        string form;
        SyntaxNode location;
        if (outer.Parent is IIsPatternOperation isPattern && isPattern.Pattern == outer)
        {
            form = (negated ? "is not " : "is ") + shape;
            location = isPattern.Syntax;
        }
        else
        {
            form = (negated ? "not " : "") + shape + " pattern";
            location = outer.Syntax;
        }

        Report(context, location, form, type!, testsForNull ? EqualsNull : NotEqualsNull);
    }

    private static bool IsEmptyPropertyPattern(SyntaxNode syntax) =>
        syntax is RecursivePatternSyntax { Type: null, PositionalPatternClause: null, PropertyPatternClause: { } properties }
            && properties.Subpatterns.Count == 0;

    private static void Report(OperationAnalysisContext context, SyntaxNode syntax, string form, ITypeSymbol type, string replacement) =>
        context.ReportDiagnostic(Diagnostic.Create(
            Rule,
            syntax.GetLocation(),
            form,
            type.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat),
            replacement));

    private sealed class EngineTypeChecker(INamedTypeSymbol engineObject)
    {
        public bool IsEngineType(ITypeSymbol? type) => type is not null && IsEngineType(type, null);

        private bool IsEngineType(ITypeSymbol type, HashSet<ITypeParameterSymbol>? seen)
        {
            if (type is ITypeParameterSymbol parameter)
            {
                // Constraints may chain through other type parameters (where U : T where T : Component).
                seen ??= new HashSet<ITypeParameterSymbol>(SymbolEqualityComparer.Default);
                if (!seen.Add(parameter))
                {
                    return false;
                }

                foreach (var constraint in parameter.ConstraintTypes)
                {
                    if (IsEngineType(constraint, seen))
                    {
                        return true;
                    }
                }

                return false;
            }

            for (var current = type as INamedTypeSymbol; current is not null; current = current.BaseType)
            {
                if (SymbolEqualityComparer.Default.Equals(current.OriginalDefinition, engineObject))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
