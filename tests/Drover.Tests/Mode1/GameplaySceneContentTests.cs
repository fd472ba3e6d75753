/*
 * Opens the gameplay scene through GameplayKit and inspects the objects in it, mostly without
 * running any frames of its own. The checks cover the references held by GameManager, the starting
 * state of levels, trucks and panels, the buttons' bound operations, and the colliders of a level.
 * Tests open their own game, so none depends on what another left behind.
 */
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Scenes;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>The house's content check: everything the mode-one scripts reach is in the scene.</summary>
public sealed class GameplaySceneContentTests
{
    /// <summary>
    /// Least lengths, not exact ones. The names are looked up by reflection, so renaming a
    /// GameManager field breaks the test when it runs, not when it compiles.
    /// </summary>
    static readonly (string field, int count)[] arrays =
    {
        ("levels", 10), ("startpos", 10), ("Level_cams", 5), ("partical_system", 2), ("extraob", 19), ("direction_arrow", 16),
        ("instructionpanel", 10), ("cutscenes", 13), ("calltexts", 2), ("population", 6), ("pickpoints", 3),
        ("destinationpoints", 7), ("stoppointpos", 2), ("closeobjects", 2),
    };

    [Fact]
    public void Every_element_the_mode_one_scripts_reach_exists()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        foreach (var (field, count) in arrays)
        {
            var array = (GameObject[])typeof(GameManager).GetField(field)!.GetValue(gm)!;
            Assert.True(array.Length >= count, $"{field} has {array.Length} elements, needs {count}");
            // The pattern rejects null as well as destroyed objects; elements past the count are
            // not looked at.
            for (int i = 0; i < count; i++) Assert.True(array[i] is { IsDestroyed: false }, $"{field}[{i}] is missing");
        }
        // Exact, unlike the arrays above: GameplayKit picks the truck by its index in Players.
        Assert.Equal(TruckCatalog.Count, gm.Players.Length);
        foreach (var o in new[] { gm.ui, gm.rcc_cam, gm.completepanel, gm.pause_p, gm.fail_p, gm.black_p, gm.zoo_camera, gm.ENOV, gm.adloadingpanel })
            Assert.NotNull(o);
        foreach (var t in new[] { gm.levelcoins, gm.totalcoins, gm.failtotalcoins, gm.call_text_person, gm.call_text_driver }) Assert.NotNull(t);
        // Checked first so that the loop can index up to 16 without running off the array.
        Assert.True(gm.allsounds.Length >= 17);
        for (int i = 0; i < 17; i++) Assert.True(gm.allsounds[i]?.clip is { Length: > 0.2f }, $"allsounds[{i}] has no sound");
        Assert.NotNull(gm.helicopter.clip);
        Assert.NotNull(gm.gamemusic.clip);
        Assert.NotNull(gm.rcc_cam.GetChild(0).GetChild(0).GetComponent<Camera>());
    }

    [Fact]
    public void Scene_layout_that_the_scripts_assume()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        // With level 0 opened, no other level may be active; this does not assert that level 0
        // itself is.
        foreach (var level in gm.levels) Assert.False(level.ActiveSelf && level != gm.levels[0]);
        foreach (var truck in gm.Players)
        {
            Assert.NotNull(truck.GetComponent<Rigidbody>());
            Assert.NotNull(truck.GetComponent<VehicleController>());
            // The same instance, not merely some manager: each truck's Player must point to the
            // one in this scene.
            Assert.Same(gm, truck.GetComponent<Player>()!.manager);
            // Mode one's loads ride on the truck from outside: no load children come before the body.
            Assert.Equal("Frame", truck.GetChild(0).Name);
        }
        Assert.Same(gm.call_text_person.gameObject.Parent, gm.calltexts[0]);
        Assert.Same(gm.call_text_driver.gameObject.Parent, gm.calltexts[1]);
        // These two must start with both animation and waypoint movement switched off.
        foreach (int i in new[] { 9, 10 })
        {
            Assert.False(gm.extraob[i].GetComponent<Animator>()!.Enabled);
            Assert.False(gm.extraob[i].GetComponent<WaypointMover>()!.Enabled);
        }
        foreach (var panel in new[] { gm.completepanel, gm.pause_p, gm.fail_p, gm.black_p, gm.adloadingpanel })
            Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_panels_carry_the_buttons_of_the_outcomes()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        Operations(gm.ui, "Pause", "Horn");
        Operations(gm.completepanel, "next", "restart", "home");
        Operations(gm.fail_p, "restart", "home");
        Operations(gm.pause_p, "resume", "restart", "home");
    }

    static void Operations(GameObject panel, params string[] ops)
    {
        // Inactive children are included because the outcome panels start hidden, and a search of
        // active ones would miss their buttons.
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var op in ops) Assert.Contains(buttons, b => b.onClick?.Operation == op);
    }

    [Theory]
    [InlineData(0, new[] { "complete", "fail" })]
    [InlineData(2, new[] { "stoppoint3", "complete" })]
    [InlineData(3, new[] { "stoppoint4", "zoogate", "complete" })]
    [InlineData(4, new[] { "stoppoint5", "zoogate", "complete" })]
    [InlineData(5, new[] { "complete6" })]
    [InlineData(6, new[] { "chickentriger", "stoppoint7", "complete" })]
    [InlineData(7, new[] { "stoppoint8", "complete" })]
    [InlineData(8, new[] { "stoppoint9", "complete" })]
    [InlineData(9, new[] { "stoppoint10", "complete", "fail" })]
    public void Each_level_holds_its_trigger_volumes_and_they_are_invisible(int levelNo, string[] tags)
    {
        var g = GameplayKit.Open(levelNo);
        // Live triggers only, so a volume hidden with its level cannot satisfy the tag checks.
        var live = g.Runtime.Triggers.Colliders.Where(c => c.isTrigger && c.IsLive).ToList();
        foreach (var tag in tags) Assert.Contains(live, c => c.gameObject.Tag == tag);
        // Looks at the volume's own object, not at its children.
        foreach (var c in live) Assert.Null(c.gameObject.GetComponent<MeshRenderer>());
        // Volumes of other levels are hidden with their level.
        var gm = g.Manager();
        // A volume passes if it sits under the opened level or has no parent at all.
        Assert.All(live, c => Assert.True(IsUnder(c.gameObject, gm.levels[levelNo]) || c.gameObject.Parent is null));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Finished_levels_have_solid_scenery_and_a_ground(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        // Leaves out objects that carry a Rigidbody, such as the trucks, so that scenery is what
        // gets counted.
        var solids = g.Runtime.Triggers.Colliders.Where(c => !c.isTrigger && c.IsLive && c.gameObject.GetComponent<Rigidbody>() is null).ToList();
        Assert.True(solids.Count > 100, $"{solids.Count} solid colliders");
        // The ground is recognised by size: a half extent over 1000 means a box more than 2000
        // wide.
        Assert.Contains(solids, c => c.WorldBox().HalfExtents.X > 1000);
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        // Starts at the object itself, so a root counts as being under itself; the walk ends at
        // the parentless top.
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
