using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>On a panel: asks for an interstitial and shows the bottom-left rectangle while the panel is up.</summary>
public sealed class Bottombanner : Behaviour
{
    protected override void OnEnable()
    {
        int ram = Device.MemoryMb;
        AdsManager.instance?.showAdmobInterstitial();
        if (ram > 2050) AdsManager.instance?.showAdMobRectangleBannerBottomLeft();
    }

    protected override void OnDisable() => AdsManager.instance?.hideAdmobBottomLeftBanner();
}

/// <summary>On a panel: shows the bottom-left rectangle while the panel is up.</summary>
public sealed class RectangeleBanners : Behaviour
{
    /// <summary>As a level opens: its pause panel first asks for the banner while driving, so its view is made now.</summary>
    internal static void Prepare(Runtime runtime)
    {
        if (runtime.Device.MemoryMb > 2050) AdsManager.instance?.prepareRectangleBannerBottomLeft();
    }

    protected override void OnEnable()
    {
        if (Device.MemoryMb > 2050) AdsManager.instance?.showAdMobRectangleBannerBottomLeft();
    }

    protected override void OnDisable() => AdsManager.instance?.hideAdmobBottomLeftBanner();
}
