using Drover.Engine;
using Drover.Game.Ads;
using Drover.Platform.Vehicle;

namespace Drover.Game.Shell;

/// <summary>The hub of the game: coins, the daily reward ladder, the doubler, settings, exit and links.</summary>
public sealed class MainMenu : Behaviour
{
    public GameObject seting_panel = null!;
    public GameObject exitpanel = null!;
    public GameObject adloadingpanel = null!;
    public GameObject[] selectedbars = Array.Empty<GameObject>();
    public Text totalCoins = null!;
    /// <summary>
    /// The next ladder step to pay, from 0 to 6; Dailyreward keeps it equal to the stored "count".
    /// </summary>
    public int count;

    public string crossPromotionAddress = "https://drover-game.example.com/more/hill-hauler";
    public string developerPageAddress = "https://drover-game.example.com/developer";
    public string storePageAddress = "https://drover-game.example.com/store/drover";

    /// <summary>Coins of each step of the daily ladder, first step first.</summary>
    static readonly int[] ladder = { 50, 100, 150, 200, 250, 300, 350 };

    protected override void Start()
    {
        adloadingpanel.SetActive(true);
        StartSequence(closeadd());
        Application.NeverSleep = true;
        Time.timeScale = 1;
        count = Prefs.GetInt("count");
        RestoreControl();
        AdsManager.instance?.showAdmobAdpativeBannerTop();
    }

    /// <summary>
    /// Keeps the loading panel up for five seconds in all, with the interstitial asked for after
    /// the third. At 2050 MB of memory or less the ad is skipped, but the wait is the same.
    /// </summary>
    IEnumerator<Wait> closeadd()
    {
        yield return Wait.Seconds(3);
        if (Device.MemoryMb > 2050) AdsManager.instance?.showAdmobInterstitial();
        yield return Wait.Seconds(2);
        adloadingpanel.SetActive(false);
    }

    protected override void FixedUpdate() => totalCoins.SetNumber(Prefs.GetInt("TotalCash"));

    protected override void Update()
    {
        if (!Input.BackDown() || adloadingpanel.ActiveSelf) return;
        // Esc closes whichever panel is open, else asks whether to leave.
        if (seting_panel.ActiveSelf)
        {
            // Esc while a key is being caught cancels the catch, not the panel.
            if (seting_panel.GetComponent<SettingsPanel>() is not { Catching: true }) setingclose();
        }
        else if (exitpanel.ActiveSelf) exitpanelclose();
        else exitpanelopen();
    }

    /// <summary>The scheme the player chose last time, as its choice sets it; a fresh start keeps the scene's.</summary>
    void RestoreControl()
    {
        if (!Prefs.HasKey("Control")) return;
        switch (Prefs.GetInt("Control"))
        {
            case 0: setcontrolsStearing(); break;
            case 1: setcontrolsarrow(); break;
            case 2: setcontrolsGyro(); break;
        }
    }

    public void Dailyreward()
    {
        // A step outside the ladder pays nothing and leaves both count and the store unchanged.
        if (count < 0 || count >= ladder.Length)
        {
            Log.Info("4");
            return;
        }
        // Every step after the first pays only while the store still agrees with the menu.
        if (count > 0 && Prefs.GetInt("count") != count) return;
        AddCoins(ladder[count]);
        // The last step wraps: at count 6 it pays 350 and stores 0, so the next payout is 50
        // again.
        int next = count == ladder.Length - 1 ? 0 : count + 1;
        Prefs.SetInt("count", next);
        Log.Info(count == 0 ? "1" : "2");
        count = next;
    }

    /// <summary>
    /// Adds a flat 500 coins, whatever the total is; offline it does nothing.
    /// </summary>
    public void coinsdouble()
    {
        if (!Device.InternetReachable) return;
        AdsManager.instance?.ShowAdmobRewardedVideoAd();
        AddCoins(500);
        Log.Info("ok");
    }

    void AddCoins(int amount) => Prefs.AddInt("TotalCash", amount);

    public void play() => Scenes.LoadScene("Mode");
    public void Garadge() => Scenes.LoadScene("Garadge");

    public void seting() => seting_panel.SetActive(true);
    public void setingclose() => seting_panel.SetActive(false);
    public void exitpanelopen() => exitpanel.SetActive(true);
    public void exitpanelclose() => exitpanel.SetActive(false);
    public void quit() => Application.Quit();

    public void setcontrolsStearing()
    {
        ShowBar(0);
        VehicleSettings.Of(Runtime).mobileController = MobileController.SteeringWheel;
        Prefs.SetInt("Control", 0);
    }

    public void setcontrolsarrow()
    {
        ShowBar(1);
        VehicleSettings.Of(Runtime).mobileController = MobileController.TouchScreen;
        Prefs.SetInt("Control", 1);
    }

    public void setcontrolsGyro()
    {
        VehicleSettings.Of(Runtime).mobileController = MobileController.Tilt;
        Prefs.SetInt("Control", 2);
    }

    /// <summary>
    /// Clears every bar before lighting one, so a single bar is lit at a time; index must lie
    /// inside selectedbars.
    /// </summary>
    void ShowBar(int index)
    {
        for (int i = 0; i < selectedbars.Length; i++) selectedbars[i].SetActive(false);
        selectedbars[index].SetActive(true);
    }

    public void SoundOn()
    {
        Prefs.SetInt("Sound", 0);
        // On brings back the player's own level, not always the loudest.
        Listener.Volume = PlayerSettings.Volume(Prefs);
    }

    public void SoundOff()
    {
        Listener.Volume = 0;
        Prefs.SetInt("Sound", 1);
    }

    public void Addbtn() => Application.OpenURL(crossPromotionAddress);
    public void moregame() => Application.OpenURL(developerPageAddress);
    public void privacygame() => Application.OpenURL(Splash.PrivacyPolicyAddress);
    public void rateus() => Application.OpenURL(storePageAddress);
}
