using Drover.Engine;

namespace Drover.Platform.Ads;

/// <summary>What the consent component answers in a run.</summary>
public enum ConsentMode
{
    /// <summary>The form shows until the player has answered it once; the answer is remembered.</summary>
    Default,
    /// <summary>The form shows on every start.</summary>
    Required,
    /// <summary>No form: ads can be requested at once.</summary>
    NotRequired,
    /// <summary>Updating the consent information fails.</summary>
    Error,
    /// <summary>The form is required but cannot be loaded.</summary>
    FormError,
}

/// <summary>
/// Our simulated ad network, one per runtime. A load answers after a latency; it is filled when the unit is in the
/// ad-unit form, the device is online and a draw from a seeded sequence falls under the fill rate, so the same
/// session gets the same ads. Every answer and event arrives on the main thread in a later frame than the call
/// that caused it, delivered by the network's screen object, which survives scene loads.
/// </summary>
public sealed class AdNetwork : IBackgroundService
{
    public const float DefaultFillRate = 1f;
    public const float DefaultLatencySeconds = 1f;
    public const int DefaultSeed = 20261;
    public const float DefaultRewardSeconds = 5f;

    readonly Runtime runtime;
    readonly List<Delivery> queue = new();
    readonly List<Delivery> due = new();
    long nextSeq;
    float fillRate = DefaultFillRate;
    float latency = DefaultLatencySeconds;
    float rewardSeconds = DefaultRewardSeconds;
    int seed;
    ulong rng;
    AdScreen? screen;

    AdNetwork(Runtime runtime)
    {
        this.runtime = runtime;
        Seed = DefaultSeed;
        runtime.Scenes.Loaded += _ => SceneLoaded();
        runtime.AddBackgroundService(this);
    }

    public static AdNetwork Of(Runtime runtime) => runtime.GetService(static r => new AdNetwork(r));

    public Runtime Runtime => runtime;

    /// <summary>Share of valid loads that are filled, 0 to 1.</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = float.IsFinite(value) && value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the fill rate is a number from 0 to 1");
    }

    /// <summary>Seconds a load (and a consent request) takes to answer.</summary>
    public float LatencySeconds
    {
        get => latency;
        set => latency = float.IsFinite(value) && value is >= 0f and <= 600f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the latency is 0 to 600 seconds");
    }

    /// <summary>Seconds a rewarded ad plays before the reward is earned and it can be closed.</summary>
    public float RewardSeconds
    {
        get => rewardSeconds;
        set => rewardSeconds = float.IsFinite(value) && value is >= 0f and <= 600f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the reward time is 0 to 600 seconds");
    }

    /// <summary>Seed of the fill draws; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            rng = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)value;
        }
    }

    public ConsentMode ConsentMode { get; set; } = ConsentMode.Default;

    /// <summary>Loads answered so far, for the curious (and tests).</summary>
    public int LoadsAnswered { get; private set; }

    // ----- what is on screen -----

    /// <summary>The full-screen ad on screen, if any (it may have been destroyed by its owner meanwhile).</summary>
    public FullScreenAd? ShownAd => screen?.Shown;

    /// <summary>"consent" while the consent form is up, else the format of the full-screen ad on screen, else null.</summary>
    public string? FullScreenOnScreen => screen is null ? null : screen.ConsentShowing ? "consent" : screen.Shown?.Format;

    public bool ConsentFormShowing => screen?.ConsentShowing ?? false;

    /// <summary>The player declined consent where it is required: nothing is served or shown.</summary>
    public bool Declined => ConsentMode != ConsentMode.NotRequired && ConsentInformation.Of(runtime).Answer == false;

    /// <summary>The button that closes the full-screen ad on screen ("CloseAd" or "ContinueToApp"), or null with why not.</summary>
    public string? CloseOperation(out string why)
    {
        why = "";
        if (screen?.Shown is not { } ad) { why = "no full-screen ad is on screen"; return null; }
        if (screen.CloseButtonShowing) return nameof(AdScreen.CloseAd);
        if (screen.ContinueButtonShowing) return nameof(AdScreen.ContinueToApp);
        why = $"the {ad.Format} ad shows no close button yet (reward in {screen.SecondsToReward} s)";
        return null;
    }

    internal AdScreen? Screen => EnsureScreen();

    /// <summary>Whether the network has been initialized in this run (loads work either way).</summary>
    public bool Initialized { get; internal set; }

    internal string? BusyReason() => Screen is { } s ? s.BusyReason() : "There is no screen to show the ad on";

    internal bool IsOnScreenOrOpening(FullScreenAd ad) => screen is not null && screen.IsOnScreenOrOpening(ad);

    internal void Open(FullScreenAd ad, Action<Reward>? reward) => Screen!.Open(ad, reward);

    void SceneLoaded()
    {
        // A scene load is applied at the start of a frame, before the clock moves on: what its scripts asked for
        // waits for the next frame like anything else.
        long frame = runtime.Time.frameCount;
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].Frame >= frame) queue[i] = queue[i] with { Frame = frame + 1 };
        // The screen exists from the first scene on, so answers are delivered wherever they were asked for.
        EnsureScreen();
    }

    internal AdScreen? EnsureScreen()
    {
        if (screen is not null && !screen.gameObject.IsDestroyed) return screen;
        screen = null;
        // Objects can only be made live inside a loaded scene; before the first one there is nothing to show on.
        if (runtime.Scenes.Active is not { IsLoaded: true }) return null;
        screen = AdScreen.Create(runtime, this);
        return screen;
    }

    // ----- the wire -----

    /// <summary>Runs an action on the main thread once the delay has passed, and never in the current frame.</summary>
    internal void Post(double delaySeconds, Action action)
    {
        EnsureScreen();
        queue.Add(new Delivery(runtime.Time.RealClock + Math.Max(0, delaySeconds), runtime.Time.frameCount, nextSeq++, action));
    }

    /// <summary>Delivers everything due, in due order; what those deliveries post waits for a later frame.</summary>
    public void Deliver()
    {
        if (queue.Count == 0) return;
        double now = runtime.Time.RealClock + 1e-9;
        long frame = runtime.Time.frameCount;
        due.Clear();
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            var d = queue[i];
            if (d.Due <= now && d.Frame < frame)
            {
                due.Add(d);
                queue.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        // What the deliveries post goes to the queue, never to this list: it is read as it stands.
        for (int i = 0; i < due.Count; i++)
        {
            var d = due[i];
            try
            {
                if (d.Action is not null) d.Action();
                else
                {
                    LoadsAnswered++;
                    d.Answer!(d.Error, d.Tag);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                runtime.ReportError("ad network callback", e);
            }
        }
        due.Clear();
    }

    public int PendingDeliveries => queue.Count;

    /// <summary>Decides a load now (one draw from the sequence per load) and answers it after the latency.</summary>
    internal void Load(string? unit, Action<LoadAdError?> answer)
    {
        var error = Decide(unit);
        Post(latency, () =>
        {
            LoadsAnswered++;
            answer(error);
        });
    }

    /// <summary>
    /// The same, answered through a delegate its caller keeps, with the caller's tag for the load: a banner that
    /// asks again at every pause of a player offline or without a fill allocates nothing.
    /// </summary>
    internal void Load(string? unit, Action<LoadAdError?, int> answer, int tag)
    {
        var error = Decide(unit);
        EnsureScreen();
        queue.Add(new Delivery(runtime.Time.RealClock + Math.Max(0, latency), runtime.Time.frameCount, nextSeq++, null, answer, error, tag));
    }

    // The answers that name nothing of the request are made once.
    static readonly LoadAdError offline = new(LoadAdError.NetworkError, "Network error: the device is offline");
    static readonly LoadAdError noFill = new(LoadAdError.NoFill, "No fill");

    LoadAdError? Decide(string? unit)
    {
        double draw = NextDraw();
        return ConsentInformation.Of(runtime).ServingRefusal() is { } refusal ? new LoadAdError(LoadAdError.NoConsent, refusal)
            : !IsAdUnit(unit) ? new LoadAdError(LoadAdError.InvalidRequest, $"Invalid ad unit id '{unit}'")
            : !runtime.Device.InternetReachable ? offline
            : draw >= fillRate ? noFill
            : null;
    }

    /// <summary>"ca-app-pub-" digits "/" digits.</summary>
    public static bool IsAdUnit(string? unit)
    {
        const string prefix = "ca-app-pub-";
        if (unit is null || !unit.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int slash = unit.IndexOf('/', prefix.Length);
        if (slash < 0) return false;
        return AllDigits(unit.AsSpan(prefix.Length, slash - prefix.Length)) && AllDigits(unit.AsSpan(slash + 1));
    }

    static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (var c in s) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>SplitMix64: small, and the same on every platform and runtime version.</summary>
    double NextDraw()
    {
        ulong z = rng += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>An action, or a load's answer to its caller's delegate.</summary>
    readonly record struct Delivery(double Due, long Frame, long Seq, Action? Action, Action<LoadAdError?, int>? Answer = null, LoadAdError? Error = null, int Tag = 0);
}
