using Drover.Engine;

namespace Drover.Game.Selection;

/// <summary>The garage: one truck shown at a time; the choice goes to mode one through the static.</summary>
public sealed class Vehicalselection : Behaviour
{
    public static int _index;

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Application.NeverSleep = true;
        _index = 0;
    }

    public void SelectVehicle() => Scenes.LoadScene("Level");
    public void CarrierMode() => Scenes.LoadScene("Level");
    public void Back() => Scenes.LoadScene("Mainmenu");
}
