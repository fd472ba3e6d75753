using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>Lights the brake lamps while the truck brakes and the reversing lamps while it is in reverse.</summary>
public sealed class TruckLamps : Behaviour
{
    public VehicleController controller = null!;
    public GameObject brakeLamps = null!;
    public GameObject reverseLamps = null!;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void LateUpdate()
    {
        var c = controller;
        bool reversing = c.Gear < 0;
        // In reverse the gas key is the one that brakes.
        bool braking = (reversing ? c.Gas : c.Brake) > 0.1f;
        if (brakeLamps.ActiveSelf != braking) brakeLamps.SetActive(braking);
        if (reverseLamps.ActiveSelf != reversing) reverseLamps.SetActive(reversing);
    }
}
