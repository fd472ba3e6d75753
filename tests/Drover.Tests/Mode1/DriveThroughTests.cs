/*
 * Holds full throttle and full steering to one side for 8 seconds on level 0, then measures how
 * far from the road the truck ended up.
 */
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>The road's fences hold a truck that steers off it.</summary>
public sealed class DriveThroughTests
{
    [Fact]
    public void Fences_keep_the_truck_on_the_road()
    {
        var g = GameplayKit.Open(0);
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        var road = WorldLevels.Road(0);
        controller.ScriptThrottle = 1f;
        controller.ScriptSteer = -1f;
        g.Run(8);
        // Half the width reaches the road's edge; 4.5 m beyond it are tolerated.
        Assert.True(road.DistanceTo(truck.Position) < road.Width / 2 + 4.5f, $"{road.DistanceTo(truck.Position):F1} m off the road");
    }
}
