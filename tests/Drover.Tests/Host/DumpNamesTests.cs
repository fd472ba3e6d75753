/*
 * Opens gameplay levels, writes a dump and reads the keys of its `enabled` section, each of which
 * names one script. A key starts from a manager's field or from the object's path and ends in the
 * script's type, with `#2` marking a second of the same name. The tests pin these keys because
 * checks elsewhere can rely on them only while scene changes leave them alone.
 */
using System.Text.Json;
using Drover.Host.Scripting;
using Drover.Platform.Motion;
using Drover.Tests.Mode1;
using Drover.Tests.Mode2;

namespace Drover.Tests.Host;

/// <summary>The dump's <c>enabled</c> section names a script by the object that holds it, so a check keeps its meaning as levels change.</summary>
public sealed class DumpNamesTests
{
    /// <summary>
    /// `Clone` detaches the section from its `JsonDocument`, so it can be kept and compared with a
    /// later dump.
    /// </summary>
    static JsonElement Enabled(Drover.Engine.Runtime runtime) =>
        JsonDocument.Parse(DumpWriter.Write(runtime, 0, 0)).RootElement.GetProperty("enabled").Clone();

    [Fact]
    public void Scripts_are_named_by_the_managers_field_or_the_objects_path_and_a_new_prop_moves_none()
    {
        var g = GameplayKit.Open(5);
        g.Run(1);
        var gm = g.Manager();
        var before = Enabled(g.Runtime);
        Assert.Equal(gm.extraob[9].GetComponent<Animator>()!.Enabled, before.GetProperty("GameManager.extraob[9]/Animator").GetBoolean());
        Assert.True(before.TryGetProperty("GameManager.extraob[9]/WaypointMover", out _));

        // A prop with an animator of its own, walked before every other animator of the scene.
        var prop = gm.gameObject.CreateChild("Windmill");
        prop.AddComponent<Animator>();
        // Two animators on one object: the second is told apart by `#2` after the script's name.
        prop.AddComponent<Animator>();
        var after = Enabled(g.Runtime);
        Assert.True(after.TryGetProperty("GameManager/Windmill/Animator", out _));
        Assert.True(after.TryGetProperty("GameManager/Windmill/Animator#2", out _));
        // Walks the earlier names only, so additions are allowed; a name that vanished makes
        // `GetProperty` throw and fails the test.
        foreach (var entry in before.EnumerateObject())
            Assert.Equal(entry.Value.GetBoolean(), after.GetProperty(entry.Name).GetBoolean());
    }

    [Fact]
    public void The_zoo_gates_animator_is_named_by_its_path_in_both_modes()
    {
        // Levels are opened by an index from 0 while the objects count from 1, so 4 opens
        // `Level5`.
        var one = GameplayKit.Open(4);
        one.Run(1);
        Assert.False(Enabled(one.Runtime).GetProperty("Level5/ZooGate/Animator").GetBoolean());

        var two = new Mode2Game(4);
        two.Game.Run(1);
        var names = Enabled(two.Runtime);
        Assert.False(names.GetProperty("Level5/ZooGate/Animator").GetBoolean());
        Assert.False(names.GetProperty("Level5/EnclosureGate/Animator").GetBoolean());
    }

    [Fact]
    public void Siblings_that_share_a_name_are_told_apart_by_their_place()
    {
        var g = GameplayKit.Open(5);
        g.Run(1);
        var names = Enabled(g.Runtime).EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("Level6/FieldGoats/browngoat/FigureMotion", names);
        Assert.Contains("Level6/FieldGoats/browngoat#2/FigureMotion", names);
        // The number belongs to the goat, not to its script, since each goat holds a single
        // `FigureMotion`.
        Assert.DoesNotContain(names, n => n.EndsWith("FigureMotion#2", StringComparison.Ordinal));
    }
}
