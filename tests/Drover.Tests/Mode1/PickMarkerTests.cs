/*
 * Follows the marker from the end of the opening, where ToHandBack leaves the game, to check when
 * it disappears and when it stays.
 */
namespace Drover.Tests.Mode1;

/// <summary>The gold pick-up marker that the openings of levels 5 and 6 show.</summary>
public sealed class PickMarkerTests
{
    /// <summary>
    /// Level numbers count from 0, so 4 is level 5. Runs up to 2400 frames until the follow camera
    /// is on, then half a second more, and requires the marker to be visible before a test goes on.
    /// </summary>
    static TestGame ToHandBack(int levelNo)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        for (int i = 0; i < 60 * 40 && !gm.rcc_cam.ActiveSelf; i++) g.Frame();
        g.Run(0.5);
        Assert.True(gm.pickpoints[2].ActiveInHierarchy);
        return g;
    }

    [Fact]
    public void Level_5s_marker_goes_when_the_animals_are_handed_over_at_the_stop_point()
    {
        var g = ToHandBack(4);
        var marker = g.Manager().pickpoints[2];
        var place = marker.Position;
        g.Enter("stoppoint5");
        g.Frame();
        Assert.False(marker.ActiveSelf);
        g.Run(14); // past the stop point's hand-back
        Assert.True(g.Manager().rcc_cam.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(place, marker.Position);
    }

    [Fact]
    public void Level_6s_marker_stays_while_the_truck_drives_to_it()
    {
        var g = ToHandBack(5);
        g.Run(5);
        Assert.True(g.Manager().pickpoints[2].ActiveSelf);
    }
}
