using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>The one object through which the game shows advertisements; survives scene loads.</summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public void InitializeAdmob() { }
    public void showAdmobInterstitial() { }
    public void ShowAdmobRewardedVideoAd() { }
    public void showAdmobAdpativeBannerTop() { }
    public void showAdMobRectangleBannerBottomLeft() { }
    public void hideAdmobBottomLeftBanner() { }
}
