/*
 * Checks that the badge shows the zero-based level choice plus one, taken from the selection that
 * belongs to the loaded scene.
 */
using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Tests.Driving;

public sealed class HudTests
{
    [Theory]
    [InlineData("Gameplay", 0, "1")]
    [InlineData("Gameplay", 9, "10")]
    [InlineData("Gameplay2", 6, "7")]
    public void The_level_badge_names_the_level_being_played(string scene, int levelNo, string shown)
    {
        var g = new TestGame(4096);
        // The other mode's choice must not show.
        LevelSelection.LevelNo = scene == "Gameplay" ? levelNo : 3;
        // Both choices are static and outlive a test, so each case sets both before loading. The
        // unused one is 3, which would show as 4, a number no case expects.
        LevelSelection2.LevelNo = scene == "Gameplay2" ? levelNo : 3;
        g.Load(scene);
        var badge = g.Runtime.Scenes.Active!.RootObjects.Single(o => o.Name == "ui").Children.Single(c => c.Name == "HudLevelBadge");
        Assert.Equal(shown, badge.Children.Single(c => c.Name == "Number").GetComponent<Text>()!.text);
    }
}
