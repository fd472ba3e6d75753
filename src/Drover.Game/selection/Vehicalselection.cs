/*
 * Browses the garage by keeping one position in the session's VehicleIndex and showing only that
 * entry of Vehicle. Start, Left and Right set the index first, then call SetVehicle to bring the
 * scene in line with it. Painting is separate and leaves the index alone.
 */
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Selection;

/// <summary>The garage: one truck shown at a time, two paints; the choice goes to mode one through the static.</summary>
public sealed class Vehicalselection : Behaviour
{
    public static int _index { get => PlaySession.Current.VehicleIndex; set => PlaySession.Current.VehicleIndex = value; }

    public GameObject[] Vehicle = Array.Empty<GameObject>();
    public Text totalCoins = null!;
    public Material truckbody = null!;
    public Material backbody = null!;
    public Texture[] truckTex = Array.Empty<Texture>();
    public Texture[] backbodytex = Array.Empty<Texture>();

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Application.NeverSleep = true;
        // Always opens on the first truck, whatever was chosen before.
        _index = 0;
        Prefs.SetInt("Vehicle0", 1);
        totalCoins.SetNumber(Prefs.GetInt("TotalCash"));
        SetVehicle();
    }

    protected override void Update()
    {
        if (Input.BackDown()) Back();
    }

    public void Left()
    {
        // Wraps at the first entry: with four vehicles, 0 goes to 3.
        _index = _index <= 0 ? Vehicle.Length - 1 : _index - 1;
        SetVehicle();
    }

    public void Right()
    {
        _index = _index < Vehicle.Length - 1 ? _index + 1 : 0;
        SetVehicle();
    }

    /// <summary>
    /// Needs _index to be inside Vehicle already; hiding all first means callers need not track the
    /// one shown before.
    /// </summary>
    public void SetVehicle()
    {
        totalCoins.SetNumber(Prefs.GetInt("TotalCash"));
        for (int i = 0; i < Vehicle.Length; i++) Vehicle[i].SetActive(false);
        Vehicle[_index].SetActive(true);
    }

    /// <summary>
    /// Passes nothing on, since browsing has already stored the index.
    /// </summary>
    public void SelectVehicle() => Scenes.LoadScene("Level");
    public void CarrierMode() => Scenes.LoadScene("Level");
    public void Back() => Scenes.LoadScene("Mainmenu");

    /// <summary>
    /// Repaints whatever shares this material; paint must be a valid truckTex index.
    /// </summary>
    public void ChangeTruckTexture(int paint) => truckbody.mainTexture = truckTex[paint];
    public void ChangebackbodyTexture(int paint) => backbody.mainTexture = backbodytex[paint];
}
