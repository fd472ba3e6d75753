using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>The ad manager and the consent flow, placed in the splash scene so they exist before anything calls them.</summary>
public static class AdsSceneContent
{
    public static void AddTo(SceneBuilder b)
    {
        // The manager comes first, so it is the instance before the consent flow can end.
        var ads = b.Create("AdsManager").AddComponent<AdsManager>();
        ads.ShowTestAds = true;
        ads.showAppOpenAd = true;
        ads.StopShowingAdsOnLowEndDevices = true;
        // A release fills these in; empty ones become the network's test units at start-up.
        ads.admobBannerIds = new List<string> { "" };
        ads.admobInterstitialIds = new List<string> { "", "", "", "", "" };
        ads.admobRewardedInterstitialID = "";
        ads.admobRewardedVideoID = "";
        ads.appOpenAdID = "";

        b.Create("UmpManager").AddComponent<UmpManager>();
    }
}
