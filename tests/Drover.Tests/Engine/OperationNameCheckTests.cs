/*
 * Compiles a small script in memory and runs the build's two tools on it. The analyzer must report
 * exactly the literals that name no operation of the script, each as an error. The generator must
 * write a table that compiles together with the script and lists its methods and its field. Both
 * tests start from the same Script text, which Compile turns into a compilation against the loaded
 * assemblies.
 */
using System.Collections.Immutable;
using Drover.Engine;
using Drover.Generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Drover.Tests.Engine;

/// <summary>The build's check of operation names, and its tables, run on a small script of their own.</summary>
public sealed class OperationNameCheckTests
{
    /// <summary>
    /// A numbered marker stands directly before each wrong literal: a misspelt name, a wrong
    /// capital and a field used as a method. The other calls must pass, among them a private method
    /// with an int argument and a bind to a target known only as Behaviour.
    /// </summary>
    const string Script = """
        using Drover.Engine;
        public sealed class Probe : Behaviour
        {
            public int level;
            public void complete() { }
            void next(int n) { }
            public void Go(Button b, Behaviour any)
            {
                Invoke(nameof(complete), 4f);
                Invoke("complete", 1f);
                CancelInvoke("complete");
                b.Bind(this, "next", 3);
                b.Bind(this, "complete");
                b.Bind(any, "whatever");
                Invoke(/*1*/"complet", 1f);
                b.Bind(this, /*2*/"Next");
                IsInvoking(/*3*/"level");
            }
        }
        """;

    static CSharpCompilation Compile(string source)
    {
        _ = typeof(Behaviour); // the engine is loaded, so among the references
        return CSharpCompilation.Create("Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && a.Location.Length > 0).Select(a => MetadataReference.CreateFromFile(a.Location)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
    }

    [Fact]
    public async Task A_name_that_is_no_operation_of_its_script_fails_the_build_and_only_those()
    {
        var compilation = Compile(Script);
        var found = await compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new OperationNameAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        // A report starts at the literal's opening quote and a marker is five characters long, so
        // the five characters before it tell which call was reported. Sorting makes the result
        // independent of report order.
        var named = found.Where(d => d.Id == "DRV001").Select(d => Script.Substring(d.Location.SourceSpan.Start - 5, 5)).OrderBy(s => s).ToList();
        Assert.Equal(["/*1*/", "/*2*/", "/*3*/"], named);
        Assert.All(found, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
    }

    [Fact]
    public void The_table_the_build_writes_for_a_script_compiles_with_it()
    {
        var compilation = Compile(Script.Replace("Invoke(/*1*/\"complet\", 1f);", "").Replace("b.Bind(this, /*2*/\"Next\");", "").Replace("IsInvoking(/*3*/\"level\");", ""));
        CSharpGeneratorDriver.Create(new OperationTableGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorProblems);
        Assert.Empty(generatorProblems);
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Generated trees are added after the script's own, so the last one is the table.
        var table = output.SyntaxTrees.Last().ToString();
        // complete is public without a parameter, next is private and takes an int, and level is a
        // field listed with its type.
        Assert.Contains("new(\"complete\", null, true,", table, StringComparison.Ordinal);
        Assert.Contains("new(\"next\", typeof(int), false,", table, StringComparison.Ordinal);
        Assert.Contains("new(\"level\", typeof(int),", table, StringComparison.Ordinal);
    }
}
