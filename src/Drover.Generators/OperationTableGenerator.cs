using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Drover.Generators;

/// <summary>
/// Writes, for every script class of the assembly, a table of its operations (the calls that buttons, scheduled
/// calls and scripted sessions make by name), the hooks it overrides and its public fields, registered when the
/// assembly loads. Private members and classes hidden in other classes are reached through unsafe accessors,
/// which the compiler ahead of time binds like any call.
/// </summary>
[Generator(Microsoft.CodeAnalysis.LanguageNames.CSharp)]
public sealed class OperationTableGenerator : IIncrementalGenerator
{
    sealed record TypeTable(string Key, string Registration, string Accessors);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var tables = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax c && (c.BaseList is not null || c.Identifier.Text == "Behaviour"),
                static (ctx, ct) => Describe(ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) as INamedTypeSymbol))
            .Where(static t => t is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(tables.Combine(assembly), static (spc, pair) => Emit(spc, pair.Left!, pair.Right));
    }

    static TypeTable? Describe(INamedTypeSymbol? type)
    {
        if (type is null || type.TypeKind != TypeKind.Class || !ScriptModel.IsBehaviour(type)) return null;
        for (var t = type; t is not null; t = t.ContainingType) if (t.IsGenericType) return null;

        string key = ScriptModel.MetadataName(type);
        string prefix = "a_" + new string(key.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());
        bool nameable = ScriptModel.IsNameable(type);
        string typeName = type.ToDisplayString(ScriptModel.TypeFormat);
        string self = nameable ? typeName + " self" : $"[global::System.Runtime.CompilerServices.UnsafeAccessorType(\"{key}, {type.ContainingAssembly.Name}\")] object self";
        string cast = nameable ? $"(({typeName})b)" : "b";
        var accessors = new StringBuilder();
        var ops = new List<string>();
        int n = 0;

        foreach (var m in ScriptModel.Operations(type))
        {
            var p = m.Parameters.Length == 1 ? m.Parameters[0].Type : null;
            if (p is not null && !ScriptModel.IsNameable(p)) continue;
            bool direct = nameable && ScriptModel.IsCallable(m);
            if (!direct && !m.ReturnsVoid && !ScriptModel.IsNameable(m.ReturnType)) continue;
            string pName = p?.ToDisplayString(ScriptModel.TypeFormat) ?? "";
            string arg = p is null ? "" : $"global::Drover.Engine.OperationTable.Argument<{pName}>(a)";
            string call;
            if (direct) call = $"{cast}.{Escape(m.Name)}({arg})";
            else
            {
                string acc = $"{prefix}_{n++}";
                string ret = m.ReturnsVoid ? "void" : m.ReturnType.ToDisplayString(ScriptModel.TypeFormat);
                accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{m.Name}\")]");
                accessors.AppendLine($"        static extern {ret} {acc}({self}{(p is null ? "" : $", {pName} p")});");
                call = $"{acc}({cast}{(p is null ? "" : ", " + arg)})";
            }
            string body = m.ReturnsVoid ? call : $"_ = {call}";
            string pType = p is null ? "null" : $"typeof({pName})";
            string isPublic = m.DeclaredAccessibility == Accessibility.Public ? "true" : "false";
            ops.Add($"new(\"{m.Name}\", {pType}, {isPublic}, static (b, a) => {{ {body}; }})");
        }

        var fields = new List<string>();
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (f.IsStatic || f.IsConst || f.DeclaredAccessibility != Accessibility.Public || !f.CanBeReferencedByName) continue;
            if (!ScriptModel.IsNameable(f.Type) || f.Type.IsRefLikeType) continue;
            string fType = f.Type.ToDisplayString(ScriptModel.TypeFormat);
            string target;
            if (nameable && !f.IsReadOnly) target = $"{cast}.{Escape(f.Name)}";
            else
            {
                string acc = $"{prefix}_{n++}";
                accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{f.Name}\")]");
                accessors.AppendLine($"        static extern ref {fType} {acc}({self});");
                target = $"{acc}({cast})";
            }
            fields.Add($"new(\"{f.Name}\", typeof({fType}), static (b, v) => {target} = ({fType})v)");
        }

        string typeArg = nameable ? $"typeof({typeName})" : $"assembly, \"{key}\"";
        string registration =
            $"            global::Drover.Engine.OperationTable.Register({typeArg}, {ScriptModel.HookMask(type)},\n" +
            $"                new global::Drover.Engine.Operation[] {{ {string.Join(", ", ops)} }},\n" +
            $"                new global::Drover.Engine.ScriptField[] {{ {string.Join(", ", fields)} }});";
        return new TypeTable(key, registration, accessors.ToString());
    }

    static string Escape(string name) => Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;

    static void Emit(SourceProductionContext context, IEnumerable<TypeTable?> tables, string assemblyName)
    {
        var distinct = tables.Where(t => t is not null).GroupBy(t => t!.Key).Select(g => g.First()!).OrderBy(t => t.Key, System.StringComparer.Ordinal).ToList();
        if (distinct.Count == 0) return;
        string cls = "ScriptTable_" + new string(assemblyName.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CA2255, CS0612, CS0618");
        sb.AppendLine("namespace Drover.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>The operations, hooks and public fields of this assembly's script classes.</summary>");
        sb.AppendLine($"    static class {cls}");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        sb.AppendLine($"            var assembly = typeof({cls}).Assembly;");
        foreach (var t in distinct) sb.AppendLine(t.Registration);
        sb.AppendLine("        }");
        foreach (var t in distinct) sb.Append(t.Accessors);
        sb.AppendLine("    }");
        sb.AppendLine("}");
        context.AddSource("ScriptTable.g.cs", sb.ToString());
    }
}
