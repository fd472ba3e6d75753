using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>The truck's horn key sounds the scene's horn, as the horn button does, in both gameplay modes.</summary>
public static class HornKey
{
    public static void Listen(GameObject truck, Action honk)
    {
        if (truck.GetComponent<VehicleController>() is { } controller) controller.HornPressed += honk;
    }

    public static void Forget(GameObject truck, Action honk)
    {
        if (truck.GetComponent<VehicleController>() is { } controller) controller.HornPressed -= honk;
    }
}
