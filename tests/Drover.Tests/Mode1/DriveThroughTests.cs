/*
 * Drives the level 0 truck at the fence with scripted throttle and steering, then checks its
 * distance from the road. Turning hard from the start must leave it near the road, while the same
 * turn after four seconds of full gas must knock a section down and carry it past.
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
        Assert.True(road.DistanceTo(truck.Position) < road.Width / 2 + 4.5f, $"{road.DistanceTo(truck.Position):F1} m off the road");
    }

    [Fact]
    public void Full_gas_into_the_fence_knocks_a_section_over_and_drives_on()
    {
        var g = GameplayKit.Open(0);
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        var road = WorldLevels.Road(0);
        // Up to speed down the road, then a hard turn off it.
        controller.ScriptThrottle = 1f;
        controller.ScriptSteer = 0f;
        g.Run(4);
        controller.ScriptSteer = -1f;
        g.Run(1.2);
        controller.ScriptSteer = 0f;
        g.Run(3);
        var sections = new List<FenceSection>();
        g.Manager().levels[0].GetComponentsInChildren(sections);
        Assert.Contains(sections, s => s.Down);
        Assert.True(road.DistanceTo(truck.Position) > road.Width / 2 + 2f, "held on the road");
        // Up.Y is the cosine of the truck's tilt, so above 0.9 means it leans less than about 26
        // degrees and has not rolled over.
        Assert.True(truck.Up.Y > 0.9f);
    }
}
