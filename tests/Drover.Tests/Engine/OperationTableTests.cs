/*
 * Compares the generated operation tables with what reflection finds, then uses them in running
 * scenes. One test walks the script classes of five assemblies and checks declared operations and
 * per-frame hooks; another loads each scene and looks up the operation behind each bound button.
 * The last two use the small scripts below: Hidden is called by name, on a delay and through a
 * field, while Generic has no table and must still get its Update. Mismatches are gathered in a
 * list first, so one failing run names them all.
 */
using System.Reflection;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Tests.Selection;

namespace Drover.Tests.Engine;

/// <summary>Buttons, scheduled calls and scripted calls reach operations through the table the build writes.</summary>
public sealed class OperationTableTests
{
    /// <summary>
    /// Private and nested, with private methods, so ordinary code outside could not call Tick or
    /// Named; only the table reaches them. The calls list records order as well as arguments.
    /// </summary>
    sealed class Hidden : Behaviour
    {
        public readonly List<string> calls = new();
        public int frames;
        public string? label = null;
        protected override void Update() => frames++;
        void Tick() => calls.Add("Tick");
        void Named(string text) => calls.Add("Named " + text);
        public void Counted(int n) => calls.Add("Counted " + n);
        public void Begin() => Invoke(nameof(Tick), 0.1f);
    }

    sealed class Generic<T> : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }

    static readonly Assembly[] GameAssemblies =
    [
        typeof(Behaviour).Assembly, typeof(Drover.Platform.Ads.AdScreen).Assembly, typeof(SceneCatalog).Assembly,
        typeof(Drover.Host.HostOptions).Assembly, typeof(OperationTableTests).Assembly,
    ];

    /// <summary>
    /// Open generic classes are left out because no table is written for them; the last test covers
    /// how they run.
    /// </summary>
    static IEnumerable<Type> ScriptClasses() =>
        GameAssemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.ContainsGenericParameters);

    [Fact]
    public void Every_script_class_has_a_table_with_the_operations_and_hooks_its_code_declares()
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var wrong = new List<string>();
        foreach (var type in ScriptClasses())
        {
            if (!OperationTable.IsRegistered(type)) { wrong.Add($"{type}: no table"); continue; }
            // The names and arities the table holds, in order, are what the class declares.
            var expected = type.GetMethods(declared)
                .Where(m => !m.IsSpecialName && !m.IsGenericMethod && m.GetParameters().Length <= 1 && !m.Name.Contains('.') && !m.Name.Contains('<')
                            && !m.ReturnType.IsByRef && m.GetParameters().All(p => !p.ParameterType.IsByRef))
                .Select(m => (m.Name, m.GetParameters().Length)).Distinct().ToList();
            // SequenceEqual also compares order, so a table with the right names in another order
            // fails. Overloads with the same name and arity count once.
            var table = OperationTable.DeclaredOperations(type).Select(o => (o.Name, o.Arity)).ToList();
            if (!expected.SequenceEqual(table)) wrong.Add($"{type}: [{string.Join(", ", table)}] for [{string.Join(", ", expected)}]");
            // The per-frame hooks it is visited for are the ones it or a base script overrides.
            int hooks = 0;
            foreach (var (hook, bit) in new[] { ("Update", Hooks.Update), ("LateUpdate", Hooks.LateUpdate), ("FixedUpdate", Hooks.FixedUpdate) })
            {
                // Comparing base definitions accepts only true overrides of the engine's hook. A
                // method that merely shares the name, or hides the hook with new, has a different
                // base definition and sets no bit.
                var root = typeof(Behaviour).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!;
                if (type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(m => m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition() == root)) hooks |= bit;
            }
            if (Hooks.Of(type) != hooks) wrong.Add($"{type}: hooks {Hooks.Of(type)} for {hooks}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Guards against a scan that found no game classes and would pass with nothing checked.
        Assert.Contains(ScriptClasses(), t => t == typeof(Drover.Game.Shell.Splash));
    }

    [Theory]
    [MemberData(nameof(ScriptErrorTests.SceneNames), MemberType = typeof(ScriptErrorTests))]
    public void Every_button_of_every_scene_binds_through_the_table(string scene)
    {
        var game = new TestGame();
        game.Load(scene);
        game.Run(0.5);
        var buttons = new List<Button>();
        // Persistent roots lie outside the active scene, and many buttons may sit on inactive
        // objects, so both are searched as well.
        foreach (var root in game.Runtime.Scenes.Active!.RootObjects.Concat(game.Runtime.PersistentRoots))
            root.GetComponentsInChildren(buttons, includeInactive: true);
        int bound = 0;
        var wrong = new List<string>();
        foreach (var b in buttons)
        {
            if (b.onClick is not { } bind) continue;
            bound++;
            // A bind without an argument must match an operation of arity 0, one with an argument
            // arity 1. Finding the name is not enough: Accepts then checks that the argument fits
            // the parameter's type.
            var op = OperationTable.Find(bind.Target.GetType(), bind.Operation, bind.Argument is null ? 0 : 1);
            if (op is null) wrong.Add($"'{b.gameObject.Name}' → {bind.Target.GetType().Name}.{bind}: not in the table");
            else if (!op.Accepts(bind.Argument)) wrong.Add($"'{b.gameObject.Name}' → {bind.Target.GetType().Name}.{bind}: the argument does not fit {op.ParameterType!.Name}");
        }
        Assert.True(wrong.Count == 0, $"{scene}:\n  " + string.Join("\n  ", wrong));
        Assert.True(bound > 0, $"{scene} has no bound button");
    }

    [Fact]
    public void A_hidden_script_class_is_reached_through_its_table_private_operations_too()
    {
        var game = SceneFixture.Open(b => b.Create("Holder").AddComponent<Hidden>());
        var hidden = game.Script<Hidden>();
        game.Run(0.1);
        Assert.True(hidden.frames > 0, "the Update hook runs");

        // Tick is scheduled 0.1 seconds ahead, and the 0.2 second run passes that moment, so it
        // stands first in the list.
        hidden.Begin();
        game.Run(0.2);
        hidden.CallByName("Named", 7);       // a button's whole number reaches a text parameter as text
        hidden.CallByName("Counted", "12");  // and a text argument a number parameter
        Assert.Equal(["Tick", "Named 7", "Counted 12"], hidden.calls);

        // The name and arity fit, but "twelve" cannot become a whole number, so the operation
        // counts as absent for this argument.
        Assert.False(hidden.HasOperation("Counted", "twelve"));
        string missing = "Nowhere";
        Assert.Throws<MissingMethodException>(() => hidden.CallByName(missing));
        Assert.NotNull(OperationTable.FindField(typeof(Hidden), "label"));
        OperationTable.FindField(typeof(Hidden), "label")!.Set(hidden, "set");
        Assert.Equal("set", hidden.label);
        // Tick is private: the delayed call above reached it, but a lookup limited to public
        // operations must not.
        Assert.Null(OperationTable.Find(typeof(Hidden), "Tick", 0, publicOnly: true));
    }

    [Fact]
    public void A_generic_script_class_the_build_writes_no_table_for_still_runs_its_hooks()
    {
        var game = SceneFixture.Open(b => b.Create("Holder").AddComponent<Generic<int>>());
        game.Run(0.1);
        Assert.True(game.Script<Generic<int>>().frames > 0);
        Assert.False(OperationTable.IsRegistered(typeof(Generic<int>)));
    }
}
