using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Drover.Engine;

/// <summary>One operation of a script class that a button, a scheduled call or a scripted call can reach by name.</summary>
public sealed class Operation(string name, Type? parameterType, bool isPublic, Action<Behaviour, object?> call)
{
    public string Name { get; } = name;
    /// <summary>The type of its one parameter, or null when it takes none.</summary>
    public Type? ParameterType { get; } = parameterType;
    public int Arity => ParameterType is null ? 0 : 1;
    public bool IsPublic { get; } = isPublic;

    /// <summary>Calls it on the script, the argument converted to the parameter's type (a button's 7 reaches a text parameter as "7").</summary>
    public void Call(Behaviour target, object? argument) => call(target, argument);

    /// <summary>Whether a button's argument converts to the parameter's type.</summary>
    public bool Accepts(object? argument)
    {
        if (ParameterType is null) return argument is null;
        if (argument is null) return false;
        try { OperationTable.ConvertArgument(argument, ParameterType); return true; }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return false; }
    }
}

/// <summary>A public field of a script class that a scripted session may set.</summary>
public sealed class ScriptField(string name, Type fieldType, Action<Behaviour, object?> set)
{
    public string Name { get; } = name;
    public Type FieldType { get; } = fieldType;
    public void Set(Behaviour target, object? value) => set(target, value);
}

/// <summary>
/// The operations, hooks and public fields of every script class, written by the build (Drover.Generators) and
/// registered as each assembly loads: calls by name go through this table, not through reflection.
/// </summary>
public static class OperationTable
{
    sealed class Entry(int hooks, Operation[] operations, ScriptField[] fields)
    {
        public readonly int Hooks = hooks;
        public readonly Operation[] Operations = operations;
        public readonly ScriptField[] Fields = fields;
    }

    static readonly ConcurrentDictionary<Type, Entry> byType = new();
    // Classes that other code cannot name (a test's private script) are registered by their runtime name.
    static readonly ConcurrentDictionary<(Assembly, string), Entry> byName = new();

    public static void Register(Type type, int hooks, Operation[] operations, ScriptField[] fields) =>
        byType[type] = new Entry(hooks, operations, fields);

    public static void Register(Assembly assembly, string fullName, int hooks, Operation[] operations, ScriptField[] fields) =>
        byName[(assembly, fullName)] = new Entry(hooks, operations, fields);

    static Entry? Of(Type type)
    {
        if (byType.TryGetValue(type, out var e)) return e;
        if (type.FullName is { } name && byName.TryGetValue((type.Assembly, name), out e))
        {
            byType.TryAdd(type, e);
            return e;
        }
        return null;
    }

    /// <summary>Whether the build wrote a table for this very class.</summary>
    public static bool IsRegistered(Type type) => Of(type) is not null;

    /// <summary>The operation of that name and arity, the class's own first and then its base scripts' (null when there is none).</summary>
    public static Operation? Find(Type type, string name, int arity, bool publicOnly = false)
    {
        for (var t = type; t is not null && typeof(Behaviour).IsAssignableFrom(t); t = t.BaseType)
        {
            if (Of(t) is not { } e) continue;
            foreach (var op in e.Operations)
                if (op.Arity == arity && (!publicOnly || op.IsPublic) && op.Name == name) return op;
        }
        return null;
    }

    /// <summary>The public field of that name, the class's own first and then its base scripts'.</summary>
    public static ScriptField? FindField(Type type, string name)
    {
        for (var t = type; t is not null && typeof(Behaviour).IsAssignableFrom(t); t = t.BaseType)
        {
            if (Of(t) is not { } e) continue;
            foreach (var f in e.Fields) if (f.Name == name) return f;
        }
        return null;
    }

    /// <summary>The operations a class declares itself, in declaration order.</summary>
    public static IReadOnlyList<Operation> DeclaredOperations(Type type) => Of(type)?.Operations ?? [];

    /// <summary>Which per-step and per-frame hooks the class or a base script overrides.</summary>
    internal static int HookMask(Type type)
    {
        // A class the build wrote no table for (a generic one) is visited by every loop; its calls by name find nothing.
        if (Of(type) is null) return Hooks.Update | Hooks.LateUpdate | Hooks.FixedUpdate;
        int mask = 0;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            if (Of(t) is { } e) mask |= e.Hooks;
        return mask;
    }

    /// <summary>A button's or a scheduled call's argument as the operation's parameter type.</summary>
    public static T Argument<T>(object? argument) => argument is T t ? t : (T)ConvertArgument(argument!, typeof(T));

    internal static object ConvertArgument(object argument, Type to) =>
        to.IsInstanceOfType(argument) ? argument : Convert.ChangeType(argument, to, CultureInfo.InvariantCulture);
}
