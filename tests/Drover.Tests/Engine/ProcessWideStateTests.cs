using System.Reflection;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Tests.Engine;

/// <summary>
/// Nothing of one game lives process-wide, so that games side by side in one process (the tests' own) never share
/// state: the engine's, the platform's and the game's statics are set once, as their class is made, and the only
/// tables among them are memos of data that never changes once made (or the build's own), each named here with why.
/// </summary>
public sealed class ProcessWideStateTests
{
    /// <summary>The process-wide tables there are, and why each may be.</summary>
    static readonly Dictionary<string, string> Tables = new(StringComparer.Ordinal)
    {
        ["Drover.Engine.Hooks.masks"] = "which hooks a script class overrides, worked out once a class",
        ["Drover.Engine.KeyCodes.codes"] = "the key codes, made by the static constructor and only read",
        ["Drover.Engine.KeyCodes.keys"] = "the key codes, made by the static constructor and only read",
        ["Drover.Engine.OperationTable.byType"] = "the build's operation tables, registered as each assembly loads",
        ["Drover.Engine.OperationTable.byName"] = "the build's operation tables, registered as each assembly loads",
        ["Drover.Engine.HotPath.asked"] = "classes sent to be compiled ahead, process-wide as compiled code is",
        ["Drover.Engine.FarMeshes.made"] = "the plainer stand-in of a model that never changes, made once a model",
        ["Drover.Game.Scenes.FigurePoses.gaits"] = "a constant table of gaits",
        ["Drover.Game.Scenes.FigurePoses.made"] = "the poses of models that never change, made once a model",
        ["Drover.Game.Scenes.FigurePoses.sharedArrays"] = "the arrays those poses share with their model",
        ["Drover.Game.Scenes.Landmarks.marks"] = "design records beside a level's own root object, gone with it",
        ["Drover.Game.Scenes.Mode2Levels.looks"] = "a level root's palette beside the object, gone with it",
        ["Drover.Game.Scenes.LevelHorizon.averages"] = "the average colour of a texture that never changes",
        ["Drover.Game.Scenes.WorldLevels.stalls"] = "world models made once a colour",
        ["Drover.Game.Scenes.WorldLevels.flagMeshes"] = "world models made once a colour",
        ["Drover.Game.Scenes.WorldModels.variants"] = "world models made once a colour",
        ["Drover.Game.Scenes.WorldModels.raised"] = "world models made once a model",
    };

    static readonly Type[] TableTypes =
    {
        typeof(Dictionary<,>), typeof(HashSet<>), typeof(List<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentBag<>), typeof(ConditionalWeakTable<,>),
    };

    static IEnumerable<(Type type, FieldInfo field)> Statics()
    {
        var assemblies = new[] { typeof(Runtime).Assembly, typeof(Drover.Platform.Vehicle.VehicleWorld).Assembly, typeof(Drover.Game.GameSetup).Assembly };
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            // The compiler's own caches (lambdas, fixed data) are no state of ours.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) yield return (type, f);
        }
    }

    static string Name(Type type, FieldInfo f) => $"{type.FullName}.{f.Name}";

    [Fact]
    public void Every_static_of_the_engine_platform_and_game_is_set_once_and_its_only_tables_are_memos_of_unchanging_data()
    {
        var statics = Statics().ToList();
        Assert.True(statics.Count > 100, "the statics were not found");
        var writable = statics.Where(s => !s.field.IsInitOnly).Select(s => Name(s.type, s.field)).ToList();
        Assert.Empty(writable);
        var perThread = statics.Where(s => s.field.IsDefined(typeof(ThreadStaticAttribute))).Select(s => Name(s.type, s.field)).ToList();
        Assert.Empty(perThread);

        var tables = statics.Where(s => s.field.FieldType.IsGenericType && TableTypes.Contains(s.field.FieldType.GetGenericTypeDefinition()))
            .Select(s => Name(s.type, s.field)).ToList();
        Assert.Contains("Drover.Engine.OperationTable.byType", tables);
        // A new one: keep it in a runtime service, or, when it only remembers data that never changes, name it above with why.
        var unnamed = tables.Where(t => !Tables.ContainsKey(t)).ToList();
        Assert.Empty(unnamed);
    }
}
