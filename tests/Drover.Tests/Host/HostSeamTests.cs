using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Drover.Tests.Host;

/// <summary>
/// The host names no game type: the game hands it hooks through the engine, and only the program's composition root
/// picks the game. Shown by compiling the host's own sources against the engine, the platform and the libraries, with
/// the game's assembly left out.
/// </summary>
public sealed class HostSeamTests
{
    const string CompositionRoot = "Program.cs";

    static string HostFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "src", "Drover"));

    static readonly string ImplicitUsings = string.Join('\n', new[] { "System", "System.IO", "System.Collections.Generic", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }.Select(n => $"global using global::{n};"));

    static CSharpCompilation CompileHost(bool withCompositionRoot)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var sources = Directory.EnumerateFiles(HostFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => withCompositionRoot || Path.GetFileName(f) != CompositionRoot)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, path: f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse))
            .ToList();
        Assert.True(sources.Count > 20, $"the host's sources were not found under {HostFolder()}");
        // The framework and every library the tests load, but neither the game, nor the host and tests built from it.
        var left = new[] { "Drover.Game", "Drover", "Drover.Tests" };
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => p.EndsWith(".dll", StringComparison.Ordinal) && !left.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => MetadataReference.CreateFromFile(p));
        return CSharpCompilation.Create("Drover", sources, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
    }

    [Fact]
    public void The_host_compiles_without_the_game_but_for_its_composition_root()
    {
        var errors = CompileHost(withCompositionRoot: false).GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => $"{Path.GetFileName(d.Location.SourceTree?.FilePath)}: {d.GetMessage()}").Distinct().Take(20).ToList();
        Assert.Empty(errors);

        // The root is what picks the game: with it, the same references are one short, so the check above can fail.
        var rootErrors = CompileHost(withCompositionRoot: true).GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.NotEmpty(rootErrors);
        Assert.All(rootErrors, d => Assert.Equal(CompositionRoot, Path.GetFileName(d.Location.SourceTree?.FilePath)));

        // And the host as built names one type of the game's: the game object its root picks.
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(Drover.Host.GameHost).Assembly.Location));
        var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var named = md.TypeReferences.Select(md.GetTypeReference)
            .Where(t => t.ResolutionScope.Kind == System.Reflection.Metadata.HandleKind.AssemblyReference
                && md.GetString(md.GetAssemblyReference((System.Reflection.Metadata.AssemblyReferenceHandle)t.ResolutionScope).Name) == "Drover.Game")
            .Select(t => $"{md.GetString(t.Namespace)}.{md.GetString(t.Name)}").ToList();
        Assert.Equal(["Drover.Game.DroverGame"], named);
    }
}
