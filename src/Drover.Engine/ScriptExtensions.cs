using System.Text.Json;

namespace Drover.Engine;

/// <summary>
/// Lets the platform and game rooms add to scripted sessions: commands of their own, sections of the
/// <c>dump</c> line, and how values of their types appear in <c>fields</c>.
/// </summary>
public sealed class ScriptExtensions
{
    readonly Dictionary<string, Func<IScriptContext, string[], string?>> commands = new(StringComparer.Ordinal);
    readonly List<(string name, Action<Utf8JsonWriter> write, DumpPlace place)> sections = new();
    readonly List<(Type type, Action<Utf8JsonWriter, object> write)> formatters = new();
    readonly List<Action<Utf8JsonWriter, GameObject>> objectExtras = new();

    public static ScriptExtensions Of(Runtime runtime) => runtime.GetService(static _ => new ScriptExtensions());

    /// <summary>A command word; the handler gets the session and the words after it, and answers null or an error text.</summary>
    public void AddCommand(string word, Func<IScriptContext, string[], string?> handler) => commands[word] = handler;

    /// <summary>A section of the dump line, written as a JSON value under its name, at its place among the host's own.</summary>
    public void AddDumpSection(string name, Action<Utf8JsonWriter> write, DumpPlace place = DumpPlace.AfterEvents)
    {
        sections.RemoveAll(s => s.name == name);
        sections.Add((name, write, place));
    }

    /// <summary>How a field value of this type (or a subtype) is written in <c>fields</c>.</summary>
    public void AddFieldFormatter(Type type, Action<Utf8JsonWriter, object> write) => formatters.Add((type, write));

    /// <summary>Extra properties of a scene object in <c>fields</c> (written inside its JSON object).</summary>
    public void AddObjectExtra(Action<Utf8JsonWriter, GameObject> write) => objectExtras.Add(write);

    public IReadOnlyList<Action<Utf8JsonWriter, GameObject>> ObjectExtras => objectExtras;

    public bool TryCommand(IScriptContext context, string word, string[] args, out string? error)
    {
        error = null;
        if (!commands.TryGetValue(word, out var h)) return false;
        error = h(context, args);
        return true;
    }

    /// <summary>The sections at their usual place, after the analytics events, in the order they were added.</summary>
    public IEnumerable<(string name, Action<Utf8JsonWriter> write)> Sections => SectionsAt(DumpPlace.AfterEvents);

    /// <summary>The sections at a place, in the order they were added.</summary>
    public IEnumerable<(string name, Action<Utf8JsonWriter> write)> SectionsAt(DumpPlace place)
    {
        foreach (var (name, write, at) in sections)
            if (at == place) yield return (name, write);
    }

    public Action<Utf8JsonWriter, object>? FormatterFor(Type t)
    {
        foreach (var (type, write) in formatters) if (type.IsAssignableFrom(t)) return write;
        return null;
    }
}

/// <summary>Where a room's section stands in the dump line: readers know its order, so a section keeps its place.</summary>
public enum DumpPlace
{
    /// <summary>After the app's own numbers (frame rate, sleep), before the store's keys.</summary>
    BeforePrefs,
    /// <summary>After the log, the opened links and the analytics events.</summary>
    AfterEvents,
    /// <summary>After the live trigger volumes, before the scripts' fields.</summary>
    AfterVolumes,
}

/// <summary>The scripted session a command runs in.</summary>
public interface IScriptContext
{
    Runtime Runtime { get; }
    /// <summary>Runs frames of 1/60 s of real time for that long (drawn, when there is a window).</summary>
    void Wait(double seconds);
    /// <summary>Whether the session has launched the game yet (<c>start</c>).</summary>
    bool Started { get; }
}
