using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Gameplay;

namespace Drover.Game.Selection;

/// <summary>One level selection; the twins differ only in their data.</summary>
public abstract class LevelSelectionScreen : Behaviour
{
    /// <summary>The seconds the loading panel shows before the level opens.</summary>
    public const float LoadingSeconds = 4.1f;

    public GameObject[] LevelButton = Array.Empty<GameObject>();
    public GameObject loading_p = null!;
    public GameObject internetpanel = null!;
    public Text totalcoins = null!;

    protected abstract ModeRules Twin { get; }

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Application.NeverSleep = true;
        totalcoins.SetNumber(Prefs.GetInt("TotalCash"));
        for (int b = 0; b < LevelButton.Length; b++)
        {
            if (Prefs.GetInt(Twin.EndKey + b) != 1) continue;
            var button = LevelButton[b].GetComponent<Button>();
            if (button is not null) button.interactable = true;
            LevelButton[b].GetChild(0).SetActive(false);
        }
        for (int n = 2; n - 2 < LevelButton.Length; n++)
            if (Prefs.GetInt(Twin.UnlockKey + n) == 1) LevelButton[n - 2].GetChild(0).SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.BackDown()) return;
        if (internetpanel.ActiveSelf) internetpanel.SetActive(false);
        // Leaving during the loading pause would keep the game silent.
        else if (!loading_p.ActiveSelf) Back();
    }

    public void SelectLevel(int level)
    {
        Time.timeScale = 1;
        Twin.SetLevel(PlaySession.Of(Runtime), level);
        Drover.Game.Scenes.WorldAssets.Of(Runtime).BakeAhead(Runtime, new Drover.Game.Scenes.LevelKey(Twin.GameplayScene, level));
        AdsManager.instance?.showAdmobInterstitial();
        loading_p.SetActive(true);
        Listener.Volume = 0;
        Invoke(nameof(Next_Scene), LoadingSeconds);
    }

    public void Next_Scene()
    {
        CancelInvoke(nameof(Next_Scene));
        Scenes.LoadScene(Twin.GameplayScene);
    }

    public void Back() => Scenes.LoadScene(Twin.BackScene);

    public void Level2() => Unlock(2);
    public void Level3() => Unlock(3);
    public void Level4() => Unlock(4);
    public void Level5() => Unlock(5);
    public void Level6() => Unlock(6);
    public void Level7() => Unlock(7);
    public void Level8() => Unlock(8);
    public void Level9() => Unlock(9);
    public void Level10() => Unlock(10);

    /// <summary>Opens level number <paramref name="n"/> (2 and on) for a video, as its lock's operation.</summary>
    public void UnlockLevel(int n) => Unlock(n);

    void Unlock(int n)
    {
        string key = Twin.UnlockKey + n;
        if (Prefs.GetInt(key) == 1) return;
        if (!Device.InternetReachable)
        {
            internetpanel.SetActive(true);
            return;
        }
        // Granted on asking for the ad, whether or not one was ready or watched to the end.
        AdsManager.instance?.ShowAdmobRewardedVideoAd();
        Prefs.SetInt(key, 1);
        LevelButton[n - 2].GetChild(0).SetActive(false);
    }
}

/// <summary>The mode-one level selection, in the scene "Level".</summary>
public sealed class LevelSelection : LevelSelectionScreen
{
    public static int LevelNo { get => PlaySession.Current.LevelNo; set => PlaySession.Current.LevelNo = value; }
    protected override ModeRules Twin => ModeRules.One;
}

/// <summary>The mode-two level selection, in the scene "Level2".</summary>
public sealed class LevelSelection2 : LevelSelectionScreen
{
    public static int LevelNo { get => PlaySession.Current.LevelNo2; set => PlaySession.Current.LevelNo2 = value; }
    protected override ModeRules Twin => ModeRules.Two;
}
