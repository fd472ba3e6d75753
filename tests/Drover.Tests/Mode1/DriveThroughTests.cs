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
        // At a crawl the truck turns off the road into the fence and is held (a hard hit knocks a section over).
        controller.ScriptSteer = -0.3f;
        float fastest = 0, farthest = 0;
        for (int i = 0; i < 8 * 60; i++)
        {
            controller.ScriptThrottle = controller.SpeedKmh < 12 ? 1f : 0f;
            g.Frame();
            fastest = MathF.Max(fastest, controller.SpeedKmh);
            farthest = MathF.Max(farthest, road.DistanceTo(truck.Position));
        }
        Assert.True(farthest > road.Width / 2 + 1.5f, $"never reached the fence: {farthest:F1} m off the middle");
        Assert.True(road.DistanceTo(truck.Position) < road.Width / 2 + 4.5f, $"{road.DistanceTo(truck.Position):F1} m off the road");
        Assert.True(fastest < 16, $"drove at {fastest:F0} km/h");
    }

    [Fact]
    public void Full_gas_into_the_fence_knocks_a_section_over_and_drives_on()
    {
        var g = GameplayKit.Open(0);
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        var road = WorldLevels.Road(0);
        controller.ScriptThrottle = 1f;
        controller.ScriptSteer = -1f;
        g.Run(8);
        var sections = new List<FenceSection>();
        g.Manager().levels[0].GetComponentsInChildren(sections);
        Assert.Contains(sections, s => s.Down);
        Assert.True(road.DistanceTo(truck.Position) > road.Width / 2 + 2f, "held on the road");
        Assert.True(truck.Up.Y > 0.9f);
    }
}
