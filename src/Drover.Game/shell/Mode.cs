using Drover.Engine;
using Drover.Game.Ads;

namespace Drover.Game.Shell;

/// <summary>The mode screen: the locked road to the garage, and the open road to mode two.</summary>
public sealed class Mode : Behaviour
{
    public Text totalcoins = null!;
    public GameObject internetpanel = null!;
    public GameObject mode2btn = null!;

    protected override void Start()
    {
        totalcoins.SetNumber(Prefs.GetInt("TotalCash"));
        if (Prefs.GetInt("mode2") == 1) mode2btn.GetChild(0).SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.BackDown()) return;
        if (internetpanel.ActiveSelf) internetpanel.SetActive(false);
        else Back();
    }

    public void driving()
    {
        if (Prefs.GetInt("mode2") == 1)
        {
            Scenes.LoadScene("Garadge");
            return;
        }
        if (!Device.InternetReachable)
        {
            internetpanel.SetActive(true);
            return;
        }
        // The road opens on asking for the ad, whether or not one was ready or watched to the end.
        AdsManager.instance?.ShowAdmobRewardedVideoAd();
        Prefs.SetInt("mode2", 1);
        mode2btn.GetChild(0).SetActive(false);
    }

    public void mode2() => Scenes.LoadScene("Level2");
    public void Back() => Scenes.LoadScene("Mainmenu");
    public void addgame(string address) => Application.OpenURL(address);
}
