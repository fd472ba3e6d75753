using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>The on-screen driving controls of the chosen scheme (arrows, tilt, steering wheel), as engine UI.</summary>
public static class DrivingControls
{
    /// <summary>Builds the controls under a UI parent (the driving interface); they drive whichever truck is shown.</summary>
    public static GameObject Create(GameObject uiParent)
    {
        var go = uiParent.CreateChild("DrivingControls");
        go.AddComponent<UiRect>().Fill();
        return go;
    }
}
