using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Drover.Generators;

/// <summary>What the build knows of script classes: which are scripts, what they can be asked to do, how code can reach it.</summary>
static class ScriptModel
{
    public const string BehaviourName = "Drover.Engine.Behaviour";

    public static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public static bool IsBehaviour(ITypeSymbol? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.ToDisplayString() == BehaviourName) return true;
        return false;
    }

    /// <summary>The methods a button, a scheduled call or a scripted call can reach: instance, not generic, none or one plain parameter; the first of a name and arity wins, as in declaration order.</summary>
    public static IEnumerable<IMethodSymbol> Operations(INamedTypeSymbol type)
    {
        var seen = new HashSet<(string, int)>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (m.MethodKind != MethodKind.Ordinary || m.IsStatic || m.IsGenericMethod || m.Parameters.Length > 1) continue;
            if (m.Parameters.Length == 1 && (m.Parameters[0].RefKind != RefKind.None || m.Parameters[0].Type.IsRefLikeType || m.Parameters[0].Type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)) continue;
            if (m.ReturnsByRef || m.ReturnsByRefReadonly || m.ReturnType.IsRefLikeType) continue;
            if (seen.Add((m.Name, m.Parameters.Length))) yield return m;
        }
    }

    /// <summary>Whether the class names an operation of that name (with one of the arities), itself or through a base script.</summary>
    public static bool HasOperation(INamedTypeSymbol type, string name, int minArity, int maxArity)
    {
        for (var t = type; t is not null && IsBehaviour(t); t = t.BaseType)
            foreach (var m in Operations(t))
                if (m.Name == name && m.Parameters.Length >= minArity && m.Parameters.Length <= maxArity) return true;
        return false;
    }

    /// <summary>Whether code elsewhere in the same assembly can name the type.</summary>
    public static bool IsNameable(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol a: return IsNameable(a.ElementType);
            case ITypeParameterSymbol: return false;
            case INamedTypeSymbol n:
                for (var t = n; t is not null; t = t.ContainingType)
                    if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal)) return false;
                return n.TypeArguments.All(IsNameable);
            default: return type.SpecialType != SpecialType.None || type.TypeKind == TypeKind.Dynamic;
        }
    }

    public static bool IsCallable(ISymbol member) =>
        member.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    /// <summary>The runtime's name of a type: namespace, then nested types joined by '+'.</summary>
    public static string MetadataName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var t = type; t is not null; t = t.ContainingType) parts.Insert(0, t.MetadataName);
        var name = string.Join("+", parts);
        var ns = type.ContainingNamespace;
        return ns is null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
    }

    /// <summary>Which of the per-step and per-frame hooks the class itself overrides (Update 1, LateUpdate 2, FixedUpdate 4).</summary>
    public static int HookMask(INamedTypeSymbol type)
    {
        int mask = 0;
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (!m.IsOverride || m.Parameters.Length != 0) continue;
            int bit = m.Name switch { "Update" => 1, "LateUpdate" => 2, "FixedUpdate" => 4, _ => 0 };
            if (bit == 0) continue;
            var root = m;
            while (root.OverriddenMethod is { } o) root = o;
            if (root.ContainingType.ToDisplayString() == BehaviourName) mask |= bit;
        }
        return mask;
    }
}
