using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Scenes;

public static class GaradgeScene
{
    public static void Build(SceneBuilder b)
    {
        var garage = b.Create("Vehicalselection").AddComponent<Vehicalselection>();
        PlaceholderScreen.Build(b, "Garage", garage, ("Select", nameof(Vehicalselection.SelectVehicle), null), ("Carrier", nameof(Vehicalselection.CarrierMode), null), ("Back", nameof(Vehicalselection.Back), null));
    }
}
