namespace Drover.Host.Window;

/// <summary>
/// Picks the 3D view's internal resolution from how long frames take: frame costs in, a tier out (0 is the
/// window's full resolution, each further tier draws fewer pixels). It lowers quickly when frames run late (six late
/// frames, then a tier every three to six: full to the floor in about 0.4 s), holds while they fit, and climbs back
/// one tier at a time after 2 s of frames with room to spare (floor to full in 10 s); a climb that is soon undone
/// makes the next wait twice as long, so a machine on the edge of a tier does not flap between two.
/// </summary>
sealed class AdaptiveResolution
{
    /// <summary>The 3D view's scale in each direction, per tier; the last at least half the window's size.</summary>
    public static readonly float[] Scales = { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f };

    /// <summary>A frame costing more than the budget is late; one costing less than this share of it has room for a tier more.</summary>
    public const double EarlyShare = 0.65;
    /// <summary>Frames looked at for a quick drop, and how many of them late (with a median near the budget) drop a tier.</summary>
    public const int QuickWindow = 12, QuickLate = 3;
    /// <summary>Frames looked at for a slow drop (occasional late frames that never bunch), and how many late drop a tier.</summary>
    public const int SlowWindow = 240, SlowLate = 6;
    /// <summary>Frames of room to spare, with none late, before climbing a tier (doubled after each climb undone soon, up to 8 times).</summary>
    public const int QuietFrames = 120, MaxBackoff = 8;
    /// <summary>A drop this soon after a climb means the climb was too much; a tier held this long clears the backoff.</summary>
    public const int UndoneWithin = 300, SettledAfter = 1800;

    readonly double budget;
    readonly double[] recent = new double[SlowWindow];
    // Frames in the ring, and of them the ones drawn at the current tier.
    int filled, count, next;
    int sinceChange;
    bool lastWasClimb;
    int backoff = 1;

    /// <param name="budgetMs">The frame's budget (16.7 ms at 60 frames a second).</param>
    /// <param name="tiers">How many tiers there are (at least 1); what each looks like is the caller's (<see cref="Scales"/> for resolutions).</param>
    public AdaptiveResolution(double budgetMs, int tiers)
    {
        if (!(budgetMs > 0)) throw new ArgumentOutOfRangeException(nameof(budgetMs));
        if (tiers < 1) throw new ArgumentOutOfRangeException(nameof(tiers));
        budget = budgetMs;
        Tiers = tiers;
    }

    public int Tiers { get; }

    /// <summary>The current tier: 0 is the window's full resolution.</summary>
    public int Tier { get; private set; }

    /// <summary>The current tier's scale in each direction.</summary>
    public float Scale => ScaleOf(Tier);

    public static float ScaleOf(int tier) => Scales[Math.Min(tier, Scales.Length - 1)];

    /// <summary>How many times the tier has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>Frames of room to spare the next climb waits for.</summary>
    public int ClimbAfter => QuietFrames * backoff;

    /// <summary>Takes one frame's cost (from its start to its picture being ready, waiting left out); true when the tier changed.</summary>
    public bool Observe(double costMs)
    {
        // A frame that reports nothing sensible (a clock step, a suspended process) says nothing of the load.
        if (!double.IsFinite(costMs) || costMs < 0) return false;
        recent[next] = costMs;
        next = (next + 1) % SlowWindow;
        if (count < SlowWindow) count++;
        if (filled < SlowWindow) filled++;
        sinceChange++;

        if (Tier < Tiers - 1 && (QuickDrop() || Late(SlowWindow) >= SlowLate))
        {
            if (lastWasClimb && sinceChange <= UndoneWithin) backoff = Math.Min(MaxBackoff, backoff * 2);
            Change(Tier + 1, climb: false);
            return true;
        }
        if (sinceChange >= SettledAfter) backoff = 1;
        if (Tier > 0 && sinceChange >= ClimbAfter && Late(QuietFrames) == 0 && Early(QuietFrames) >= QuietFrames * 9 / 10)
        {
            Change(Tier - 1, climb: true);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Frames late in bunches, not one hitch: enough late at this tier among the last few, and half of the last few
    /// (those of the tier before counted too, so that a drop needs only fresh late frames) near the budget.
    /// </summary>
    bool QuickDrop()
    {
        if (filled < QuickWindow || Late(QuickWindow) < QuickLate) return false;
        Span<double> last = stackalloc double[QuickWindow];
        for (int i = 0; i < QuickWindow; i++) last[i] = At(i);
        last.Sort();
        return last[QuickWindow / 2] > budget * 0.8;
    }

    /// <summary>The cost <paramref name="back"/> frames ago (0: the latest).</summary>
    double At(int back) => recent[(next - 1 - back + SlowWindow * 2) % SlowWindow];

    int Late(int window)
    {
        int n = Math.Min(window, count), late = 0;
        for (int i = 0; i < n; i++) if (At(i) > budget) late++;
        return late;
    }

    int Early(int window)
    {
        int n = Math.Min(window, count), early = 0;
        for (int i = 0; i < n; i++) if (At(i) < budget * EarlyShare) early++;
        return early;
    }

    void Change(int tier, bool climb)
    {
        Tier = tier;
        Changes++;
        lastWasClimb = climb;
        sinceChange = 0;
        // Frames drawn at the old tier say nothing of the new one.
        count = 0;
    }

    /// <summary>Back to full resolution with no history (the adaptation switched back on, a new window size).</summary>
    public void Reset()
    {
        Tier = 0;
        count = filled = 0;
        sinceChange = 0;
        backoff = 1;
        lastWasClimb = false;
    }
}
