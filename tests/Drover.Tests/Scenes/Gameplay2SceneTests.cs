/*
 * Loads the Gameplay2 scene through Open and checks that the object graph matches what
 * GameManager2 reaches by array index, child index, tag and button operation. One test covers
 * array sizes and which objects start hidden, one the vehicles and their loads, one what belongs
 * under each level root, and one the panels' buttons. The helpers at the end search hidden objects
 * too, since much of the scene starts switched off.
 */
using Drover.Engine;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Scenes;

/// <summary>The mode-two scene as its controller expects it: every element its set-up, sequences and trigger rows reach.</summary>
public sealed class Gameplay2SceneTests
{
    /// <summary>
    /// LevelNo counts from 0, so 5 opens level 6. It is static and has to be set before Load,
    /// because the set-up that runs while the scene opens depends on it.
    /// </summary>
    static GameManager2 Open(int levelNo = 0)
    {
        var g = new TestGame();
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        return g.Script<GameManager2>();
    }

    [Fact]
    public void Arrays_hold_every_element_the_mode_two_scripts_reach_hidden_as_the_set_up_expects()
    {
        // Level 6 goes straight to its driving start, which shows only its root, vehicle, instructions and check points.
        var gm = Open(5);
        // These four are taken out of the hidden check below; level 6 drives the third vehicle,
        // Players[2].
        var shownBySetUp = new[] { gm.levels[5], gm.Players[2], gm.instructionpanel[5], gm.checkpoints[5] };
        foreach (var (array, count) in new[] { (gm.levels, 10), (gm.startpos, 10), (gm.Players, 4), (gm.Level_cams, 10), (gm.partical_system, 2),
                     (gm.extraob, 2), (gm.instructionpanel, 10), (gm.closeobjects, 3), (gm.checkpoints, 10) })
        {
            Assert.Equal(count, array.Length);
            Assert.All(array, o => Assert.False(o.IsDestroyed));
        }
        Assert.Equal(13, gm.allsounds.Length);
        // The pattern also fails for a null clip, so each sound needs a clip longer than 0.2.
        Assert.All(gm.allsounds, s => Assert.True(s.clip is { Length: > 0.2f }));
        // ActiveSelf is an object's own flag. A level camera under a hidden root must be switched
        // off itself, or it would appear as soon as its root is shown.
        foreach (var hidden in gm.levels.Concat(gm.Players).Concat(gm.Level_cams).Concat(gm.instructionpanel).Concat(gm.checkpoints)
                     .Concat(gm.partical_system).Concat(gm.extraob).Append(gm.panelanim).Append(gm.completepanel).Append(gm.pause_p).Append(gm.fail_p).Append(gm.adloadingpanel).Except(shownBySetUp))
            Assert.False(hidden.ActiveSelf, $"{hidden.Name} is shown in the scene");
        Assert.All(gm.Level_cams, c => Assert.NotNull(c.GetComponent<Camera>()));
        Assert.NotNull(gm.rcc_cam.GetChild(0).GetChild(0).GetComponent<Camera>());
        Assert.True(gm.ui.ActiveSelf);
        Assert.All(gm.closeobjects, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Each_vehicle_is_drivable_reports_to_the_manager_and_carries_its_loads_as_first_children()
    {
        var gm = Open();
        // Number of loads per vehicle, in the order of Players. For the first one, children 0 to 3
        // are Load0 to Load3 and child 4 is already the body, so inserting a child ahead of them
        // shifts the indices.
        int[] loads = { 4, 1, 2, 2 };
        for (int v = 0; v < 4; v++)
        {
            var truck = gm.Players[v];
            Assert.Same(gm, truck.GetComponent<Player2>()!.manager);
            Assert.NotNull(truck.GetComponent<VehicleController>());
            for (int child = 0; child < loads[v]; child++)
            {
                var load = truck.GetChild(child);
                Assert.StartsWith($"Load{child}", load.Name);
                Assert.False(load.ActiveSelf);
                Assert.True(load.ChildCount > 0, $"Players[{v}] child {child} carries nothing");
            }
            // The body follows the loads.
            Assert.DoesNotContain("Load", truck.GetChild(loads[v]).Name);
            var wheels = truck.GetComponent<VehicleController>()!.wheels;
            Assert.Contains(wheels.Length, new[] { 4, 6 });
            Assert.All(wheels, w => Assert.StartsWith("Wheel", w.Name));
        }
        // The fourth vehicle is a model of its own: the pickup with its bull bar.
        Assert.NotNull(gm.Players[3].Find("BullBar"));
        Assert.All(gm.Players.Take(3), t => Assert.Null(t.Find("BullBar")));
    }

    /// <summary>What each mode-two level (LevelNo) reaches beyond the shared parts: its root, start, check points and cameras.</summary>
    public static TheoryData<int, string[]> Reached => new()
    {
        { 0, new[] { "Level_cams[0]", "Level_cams[1]" } },
        { 1, new[] { "Level_cams[2]", "Level_cams[3]" } },
        { 2, new[] { "Level_cams[4]", "Level_cams[5]", "extraob[1]" } },
        { 3, new[] { "Level_cams[6]", "Level_cams[7]" } },
        { 4, new[] { "Level_cams[8]", "Level_cams[9]" } },
        { 5, new string[0] }, { 6, new string[0] }, { 7, new string[0] }, { 8, new string[0] }, { 9, new string[0] },
    };

    /// <summary>
    /// Levels 0 to 4 own two cameras each, at 2n and 2n + 1, so level 3 has 6 and 7; levels 5 to 9
    /// list none. Only level 2 adds extraob[1], while extraob[0] is shared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reached))]
    public void Each_level_owns_its_start_its_check_points_its_cameras_and_a_finish(int levelNo, string[] own)
    {
        var gm = Open(levelNo);
        var root = gm.levels[levelNo];
        var elements = own.Select(e => Element(gm, e)).Append(gm.startpos[levelNo]).Append(gm.checkpoints[levelNo]);
        foreach (var o in elements) Assert.True(IsUnder(o, root), $"level {levelNo + 1}: '{o.Name}' is not under its root");
        // Shared parts lie under no level root.
        foreach (var shared in gm.Players.Concat(gm.partical_system).Append(gm.extraob[0]).Concat(gm.instructionpanel).Concat(gm.closeobjects))
            Assert.DoesNotContain(gm.levels, l => IsUnder(shared, l));
        // Levels 3 to 5 end in a delivery of their own ("complete3" to "complete5").
        Assert.Contains(Volumes(root), c => c.gameObject.Tag.StartsWith("complete", StringComparison.Ordinal));
        // The finish is matched by prefix to admit the numbered tags, but this tag must match
        // exactly, and the volume must lie within the level's own check point group.
        Assert.Contains(Volumes(gm.checkpoints[levelNo]), c => c.gameObject.Tag == "checkpoint");
    }

    [Fact]
    public void The_panels_carry_the_buttons_of_the_outcomes()
    {
        var gm = Open();
        // Operation names are compared with their case: these two are capitalised, those on the
        // other panels are not.
        Operations(gm.ui, "Pause", "Horn");
        Operations(gm.completepanel, "next", "restart", "home");
        Operations(gm.fail_p, "restart", "home");
        Operations(gm.pause_p, "resume", "restart", "home");
    }

    static void Operations(GameObject panel, params string[] ops)
    {
        var buttons = new List<Button>();
        // The outcome panels start hidden, so without includeInactive their buttons would not be
        // found.
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var op in ops) Assert.Contains(buttons, b => b.onClick?.Operation == op);
    }

    /// <summary>
    /// Keeps only trigger colliders, leaving out solid ones; inactive objects count, since the
    /// parts searched may be hidden.
    /// </summary>
    static List<Collider> Volumes(GameObject root)
    {
        var list = new List<Collider>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(c => c.isTrigger).ToList();
    }

    /// <summary>
    /// Splits "Level_cams[4]" at the bracket into the field name "Level_cams" and the index 4, then
    /// reads the field by reflection. Renaming a field of GameManager2 therefore breaks the test
    /// data at run time, not at compile time.
    /// </summary>
    static GameObject Element(GameManager2 gm, string element)
    {
        int open = element.IndexOf('[');
        var array = (GameObject[])typeof(GameManager2).GetField(element[..open])!.GetValue(gm)!;
        return array[int.Parse(element[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)];
    }

    /// <summary>
    /// The walk up the parents starts at the object itself, so a root counts as being under itself.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
