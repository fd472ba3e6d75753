using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Drover.Generators;

/// <summary>
/// A name given for an operation (`Invoke(nameof(complete), 4f)`, `Bind(target, "resume")`, a kit's button with a
/// `target` and an `operation`) must name an operation of the script it goes to, or the build fails.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class OperationNameAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor NoSuchOperation = new(
        "DRV001", "No such operation", "'{0}' names no operation of {1}{2}", "Drover",
        DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "Buttons, scheduled calls and scripted calls reach a script's operations by name; the name must exist.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(NoSuchOperation);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(Check, OperationKind.Invocation);
    }

    static void Check(OperationAnalysisContext context)
    {
        var call = (IInvocationOperation)context.Operation;
        var operation = call.Arguments.FirstOrDefault(a => a.Parameter?.Name == "operation" && a.Parameter.Type.SpecialType == SpecialType.System_String);
        if (operation?.Value.ConstantValue is not { HasValue: true, Value: string name }) return;

        INamedTypeSymbol? script;
        int minArity, maxArity;
        var target = call.Arguments.FirstOrDefault(a => a.Parameter?.Name == "target" && ScriptModel.IsBehaviour(a.Parameter.Type));
        if (target is not null)
        {
            // A button: the argument it passes may be left out.
            script = Unconverted(target.Value).Type as INamedTypeSymbol;
            minArity = 0;
            maxArity = 1;
        }
        else if (call.TargetMethod.ContainingType.ToDisplayString() == ScriptModel.BehaviourName && call.Instance is not null)
        {
            script = Unconverted(call.Instance).Type as INamedTypeSymbol;
            bool withArgument = call.TargetMethod.Name is "CallByName" or "HasOperation"
                && call.Arguments.FirstOrDefault(a => a.Parameter?.Name == "argument") is { ArgumentKind: ArgumentKind.Explicit } arg
                && !(arg.Value.ConstantValue is { HasValue: true, Value: null });
            minArity = maxArity = withArgument ? 1 : 0;
        }
        else return;

        // Only a script of a known class can be checked; a kit that takes any script leaves it to the scene's load test.
        if (script is null || script.ToDisplayString() == ScriptModel.BehaviourName || !ScriptModel.IsBehaviour(script)) return;
        if (call.TargetMethod.Name == "HasOperation") return;
        if (ScriptModel.HasOperation(script, name, minArity, maxArity)) return;
        string taking = minArity == maxArity ? $" taking {minArity} argument{(minArity == 1 ? "" : "s")}" : "";
        context.ReportDiagnostic(Diagnostic.Create(NoSuchOperation, operation.Value.Syntax.GetLocation(), name, script.Name, taking));
    }

    static IOperation Unconverted(IOperation value)
    {
        while (value is IConversionOperation { IsImplicit: true } c) value = c.Operand;
        return value;
    }
}
