using Drover.Engine;
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

/// <summary>
/// The one object through which the game shows advertisements; survives scene loads. Every operation returns at
/// once and reports nothing: ads are a side channel, and callers never wait for one.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>The ad manager of the runtime running on the caller's flow (each game has its own; none where no game runs).</summary>
    public static AdsManager? instance
    {
        get => Runtime.Current?.FindService<Holder>()?.Manager;
        set
        {
            if (Runtime.Current is { } runtime) Holder.Of(runtime).Manager = value;
        }
    }

    /// <summary>Where a runtime keeps its one ad manager.</summary>
    sealed class Holder
    {
        public AdsManager? Manager;
        public static Holder Of(Runtime runtime) => runtime.GetService(static _ => new Holder());
    }

    // Banner slots: handles, then loaded flags, then showing flags, each in slot order.
    public BannerView? bannerViewTop;
    public BannerView? bannerViewBottom;
    public BannerView? bannerViewTopLeft;
    public BannerView? bannerViewTopRight;
    public BannerView? bannerViewBottomLeft;
    public BannerView? bannerViewBottomRight;
    public BannerView? bannerViewCenter;
    public BannerView? bannerViewRectangleTop;
    public BannerView? bannerViewRectangleBottom;
    public BannerView? bannerViewRectangleTopLeft;
    public BannerView? bannerViewRectangleTopRight;
    public BannerView? bannerViewRectangleBottomLeft;
    public BannerView? bannerViewRectangleBottomRight;
    public BannerView? bannerViewRectangleCenter;
    public BannerView? bannerViewFullAdaptiveCentre;
    public BannerView? bannerViewFullAdaptiveTop;
    public BannerView? bannerViewFullAdaptiveBottom;
    public BannerView? bannerViewCustomWidthAdaptiveCentre;
    public BannerView? bannerViewCustomWidthAdaptiveTop;
    public BannerView? bannerViewCustomWidthAdaptiveTopLeft;
    public BannerView? bannerViewCustomWidthAdaptiveTopRight;
    public BannerView? bannerViewCustomWidthAdaptiveBottom;
    public BannerView? bannerViewCustomWidthAdaptiveBottomLeft;
    public BannerView? bannerViewCustomWidthAdaptiveBottomRight;
    public BannerView? bannerViewSmartTop;
    public BannerView? bannerViewSmartBottom;
    public bool bannerViewTopLoaded;
    public bool bannerViewBottomLoaded;
    public bool bannerViewTopLeftLoaded;
    public bool bannerViewTopRightLoaded;
    public bool bannerViewBottomLeftLoaded;
    public bool bannerViewBottomRightLoaded;
    public bool bannerViewCenterLoaded;
    public bool bannerViewRectangleTopLoaded;
    public bool bannerViewRectangleBottomLoaded;
    public bool bannerViewRectangleTopLeftLoaded;
    public bool bannerViewRectangleTopRightLoaded;
    public bool bannerViewRectangleBottomLeftLoaded;
    public bool bannerViewRectangleBottomRightLoaded;
    public bool bannerViewRectangleCenterLoaded;
    public bool bannerViewFullAdaptiveCentreLoaded;
    public bool bannerViewFullAdaptiveTopLoaded;
    public bool bannerViewFullAdaptiveBottomLoaded;
    public bool bannerViewCustomWidthAdaptiveCentreLoaded;
    public bool bannerViewCustomWidthAdaptiveTopLoaded;
    public bool bannerViewCustomWidthAdaptiveTopLeftLoaded;
    public bool bannerViewCustomWidthAdaptiveTopRightLoaded;
    public bool bannerViewCustomWidthAdaptiveBottomLoaded;
    public bool bannerViewCustomWidthAdaptiveBottomLeftLoaded;
    public bool bannerViewCustomWidthAdaptiveBottomRightLoaded;
    public bool bannerViewSmartTopLoaded;
    public bool bannerViewSmartBottomLoaded;
    public bool bannerViewTopShowing;
    public bool bannerViewBottomShowing;
    public bool bannerViewTopLeftShowing;
    public bool bannerViewTopRightShowing;
    public bool bannerViewBottomLeftShowing;
    public bool bannerViewBottomRightShowing;
    public bool bannerViewCenterShowing;
    public bool bannerViewRectangleTopShowing;
    public bool bannerViewRectangleBottomShowing;
    public bool bannerViewRectangleTopLeftShowing;
    public bool bannerViewRectangleTopRightShowing;
    public bool bannerViewRectangleBottomLeftShowing;
    public bool bannerViewRectangleBottomRightShowing;
    public bool bannerViewRectangleCenterShowing;
    public bool bannerViewFullAdaptiveCentreShowing;
    public bool bannerViewFullAdaptiveTopShowing;
    public bool bannerViewFullAdaptiveBottomShowing;
    public bool bannerViewCustomWidthAdaptiveCentreShowing;
    public bool bannerViewCustomWidthAdaptiveTopShowing;
    public bool bannerViewCustomWidthAdaptiveTopLeftShowing;
    public bool bannerViewCustomWidthAdaptiveTopRightShowing;
    public bool bannerViewCustomWidthAdaptiveBottomShowing;
    public bool bannerViewCustomWidthAdaptiveBottomLeftShowing;
    public bool bannerViewCustomWidthAdaptiveBottomRightShowing;
    public bool bannerViewSmartTopShowing;
    public bool bannerViewSmartBottomShowing;

    public InterstitialAd? interstitialAd0;
    public InterstitialAd? interstitialAd1;
    public InterstitialAd? interstitialAd2;
    public InterstitialAd? interstitialAd3;
    public InterstitialAd? interstitialAd4;
    public RewardedInterstitialAd? rewardedInterstitialAD;
    public RewardedAd? videoAD;
    public AppOpenAd? thisAppOpenAd;

    /// <summary>Load the app-open ad after start-up and show it on each return from the background.</summary>
    public bool showAppOpenAd;
    /// <summary>Switch of the low-memory gate.</summary>
    public bool StopShowingAdsOnLowEndDevices;
    /// <summary>Banner units, used in rotation by every slot.</summary>
    public List<string> admobBannerIds = new();
    /// <summary>Interstitial units; entry k feeds slot k.</summary>
    public List<string> admobInterstitialIds = new();
    public string? admobRewardedInterstitialID = "";
    public string? admobRewardedVideoID = "";
    public string? appOpenAdID = "";
    /// <summary>Every load uses the network's public test units instead of the settings.</summary>
    public bool ShowTestAds;
    public int minRamSize;
    /// <summary>An interstitial or a rewarded ad is on screen; keeps the app-open ad away.</summary>
    public bool isAdAlreadyShowing;
    public float deviceRam;
    public bool wentToBackground;
    /// <summary>Next entry of the banner units to use.</summary>
    public int bannerInc;
    public bool isShowingAppOpenAd;

    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";
    public const string TestRewardedVideoId = "ca-app-pub-3940256099942544/5224354917";
    /// <summary>What an empty app-open setting becomes at start-up.</summary>
    public const string TestAppOpenSubstituteId = "ca-app-pub-3940256099942544/3419835294";
    /// <summary>What app-open loads use while test ads are on (a different unit from the substitute).</summary>
    public const string TestAppOpenId = "ca-app-pub-3940256099942544/9257395921";

    const int LowMemoryMb = 2048;

    /// <summary>Back to the start of the process (tests).</summary>
    public static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        var holder = Holder.Of(Runtime);
        if (holder.Manager is not null && holder.Manager != this) Destroy(gameObject);
        else holder.Manager = this;
        minRamSize = LowMemoryMb;
        deviceRam = Device.MemoryMb;
        DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        var holder = Holder.Of(Runtime);
        if (holder.Manager == this) holder.Manager = null;
    }

    /// <summary>Closed on small devices when the switch is set; fixed for the whole run.</summary>
    bool GateClosed => StopShowingAdsOnLowEndDevices && deviceRam < minRamSize;

    void Requested(string operation) => AdsRequestLog.Of(Runtime).Add(operation);

    // A request carries nothing, so one serves every load.
    static readonly AdRequest request = new();
    static AdRequest FreshRequest() => request;

    // ----- start-up -----

    public void InitializeAdmob()
    {
        Requested(nameof(InitializeAdmob));
        if (GateClosed) return;
        checkForAdIds();
        MobileAds.Initialize(Runtime, _ => OnInitializationComp());
    }

    void checkForAdIds()
    {
        if (admobBannerIds.Count > 0 && string.IsNullOrEmpty(admobBannerIds[0])) admobBannerIds[0] = TestBannerId;
        for (int i = 0; i < admobInterstitialIds.Count; i++)
            if (string.IsNullOrEmpty(admobInterstitialIds[i])) admobInterstitialIds[i] = TestInterstitialId;
        if (string.IsNullOrEmpty(admobRewardedInterstitialID)) admobRewardedInterstitialID = TestRewardedInterstitialId;
        if (string.IsNullOrEmpty(admobRewardedVideoID)) admobRewardedVideoID = TestRewardedVideoId;
        if (string.IsNullOrEmpty(appOpenAdID)) appOpenAdID = TestAppOpenSubstituteId;
    }

    void OnInitializationComp()
    {
        Invoke(nameof(LoadVideoAD), 5f);
        tryToLoadAllInterstitials();
        Invoke(nameof(loadAdmobRewardedInterstitial), 6f);
        if (showAppOpenAd) loadAppOpen();
    }

    // ----- background and return -----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            wentToBackground = true;
            return;
        }
        CancelInvoke(nameof(DelayInAppOpen));
        Invoke(nameof(DelayInAppOpen), 0.15f);
    }

    void DelayInAppOpen()
    {
        if (wentToBackground && showAppOpenAd && !isAdAlreadyShowing) showAppOpen();
    }
}
