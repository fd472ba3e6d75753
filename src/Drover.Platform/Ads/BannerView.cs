using Drover.Engine;

namespace Drover.Platform.Ads;

/// <summary>
/// A banner of the simulated network: made for a unit, a size and a position, it comes on screen by itself once
/// its load succeeds, unless it was hidden. A destroyed view raises no more events.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork network;
    GameObject? box;
    int loadGeneration;
    bool hidden;

    public BannerView(Runtime runtime, string adUnitId, AdSize size, AdPosition position)
    {
        network = AdNetwork.Of(runtime);
        Unit = adUnitId;
        Size = size;
        Position = position;
        answered = Answered;
    }

    public string Unit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen now: loaded, not hidden, not destroyed, and not turned off by a declined consent.</summary>
    public bool Visible => IsLoaded && !hidden && !IsDestroyed && !network.Declined;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Loads (or reloads) the banner; the answer comes after the network's latency.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        network.Load(Unit, answered, ++loadGeneration);
    }

    // Made with the view, so that a load allocates nothing.
    readonly Action<LoadAdError?, int> answered;

    void Answered(LoadAdError? error, int generation)
    {
        // Only the latest load of a live view counts.
        if (IsDestroyed || generation != loadGeneration) return;
        if (error is null)
        {
            IsLoaded = true;
            Refresh();
            OnBannerAdLoaded?.Invoke();
        }
        else
        {
            IsLoaded = false;
            Refresh();
            OnBannerAdLoadFailed?.Invoke(error);
        }
    }

    public void Hide()
    {
        hidden = true;
        Refresh();
    }

    public void Show()
    {
        hidden = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        if (box is not null && !box.IsDestroyed) network.Runtime.Destroy(box);
        box = null;
    }

    public override string ToString() => $"banner {Unit} ({Size}, {Position})";

    void Refresh()
    {
        if (Visible && (box is null || box.IsDestroyed)) box = network.Screen?.CreateBannerBox(this);
        box?.SetActive(Visible);
    }
}
