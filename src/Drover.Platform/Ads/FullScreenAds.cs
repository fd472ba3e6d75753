using Drover.Engine;

namespace Drover.Platform.Ads;

/// <summary>
/// A loaded full-screen ad of the simulated network. It can be shown once; it comes on screen on the next frame
/// as an overlay that takes all input, and leaves when the player closes it. A destroyed ad raises no more events,
/// except one already on screen: that one is the player's until they close it.
/// </summary>
public abstract class FullScreenAd
{
    readonly AdNetwork network;
    bool used;

    private protected FullScreenAd(AdNetwork network, string unit)
    {
        this.network = network;
        Unit = unit;
    }

    public string Unit { get; }

    /// <summary>"interstitial", "rewarded", "rewardedInterstitial" or "appopen".</summary>
    public abstract string Format { get; }

    /// <summary>Whether the player must watch to the end before closing (and earns a reward there).</summary>
    internal virtual bool Rewarded => false;

    public bool IsDestroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !used && !IsDestroyed;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (!network.IsOnScreenOrOpening(this)) DropListeners();
    }

    void DropListeners()
    {
        OnAdFullScreenContentOpened = null;
        OnAdImpressionRecorded = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
    }

    private protected void ShowAd(Action<Reward>? rewardEarned)
    {
        if (IsDestroyed) return;
        string? why = used ? "The ad has already been shown" : ConsentInformation.Of(network.Runtime).ServingRefusal() ?? network.BusyReason();
        if (why is not null)
        {
            network.Post(0, () => RaiseFailed(new AdError(1, why)));
            return;
        }
        used = true;
        network.Open(this, rewardEarned);
    }

    public override string ToString() => $"{Format} {Unit}";

    internal void RaiseOpened()
    {
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    internal void RaiseClosed()
    {
        OnAdFullScreenContentClosed?.Invoke();
        if (IsDestroyed) DropListeners();
    }

    internal void RaiseFailed(AdError error)
    {
        if (IsDestroyed) return;
        OnAdFullScreenContentFailed?.Invoke(error);
    }

    private protected static void Load<T>(Runtime runtime, string adUnitId, AdRequest request, Func<AdNetwork, string, T> make, Action<T?, LoadAdError?> adLoadCallback)
        where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(adLoadCallback);
        var network = AdNetwork.Of(runtime);
        network.Load(adUnitId, error =>
        {
            if (error is null) adLoadCallback(make(network, adUnitId), null);
            else adLoadCallback(null, error);
        });
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(AdNetwork network, string unit) : base(network, unit) { }

    public override string Format => "interstitial";

    public static void Load(Runtime runtime, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback) =>
        Load(runtime, adUnitId, request, static (n, u) => new InterstitialAd(n, u), adLoadCallback);

    public void Show() => ShowAd(null);
}

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(AdNetwork network, string unit) : base(network, unit) { }

    public override string Format => "rewarded";
    internal override bool Rewarded => true;

    public static void Load(Runtime runtime, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback) =>
        Load(runtime, adUnitId, request, static (n, u) => new RewardedAd(n, u), adLoadCallback);

    /// <summary>Shows the ad; the callback runs when the player has watched it to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(AdNetwork network, string unit) : base(network, unit) { }

    public override string Format => "rewardedInterstitial";
    internal override bool Rewarded => true;

    public static void Load(Runtime runtime, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> adLoadCallback) =>
        Load(runtime, adUnitId, request, static (n, u) => new RewardedInterstitialAd(n, u), adLoadCallback);

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(AdNetwork network, string unit) : base(network, unit) { }

    public override string Format => "appopen";

    public static void Load(Runtime runtime, string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback) =>
        Load(runtime, adUnitId, request, static (n, u) => new AppOpenAd(n, u), adLoadCallback);

    public void Show() => ShowAd(null);
}

/// <summary>Starts the network; the completion callback runs on a later frame.</summary>
public static class MobileAds
{
    public static void Initialize(Runtime runtime, Action<InitializationStatus> initCompleteAction)
    {
        ArgumentNullException.ThrowIfNull(initCompleteAction);
        var network = AdNetwork.Of(runtime);
        network.Initialized = true;
        network.Post(0, () => initCompleteAction(new InitializationStatus()));
    }
}
