using System.Globalization;
using Drover.Engine;

namespace Drover.Game.Gameplay;

/// <summary>
/// The best driving time of every level, per mode, in the store as "Best.MODE.LEVEL" (the level as the screens
/// number it, 1 to 10) in milliseconds; a level never finished has none.
/// </summary>
public static class BestTimes
{
    public static string Key(int mode, int levelNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"Best.{mode}.{levelNumber}");

    /// <summary>The best time in ms, or 0 when the level has never been finished.</summary>
    public static int Get(IPreferenceStore prefs, int mode, int levelNumber) => Math.Max(0, prefs.GetInt(Key(mode, levelNumber)));

    /// <summary>Keeps a finished run's time when it beats the best; answers whether it did (a first finish does).</summary>
    public static bool Offer(IPreferenceStore prefs, int mode, int levelNumber, int ms)
    {
        if (ms <= 0) return false;
        int best = Get(prefs, mode, levelNumber);
        if (best > 0 && ms >= best) return false;
        prefs.SetInt(Key(mode, levelNumber), ms);
        return true;
    }

    /// <summary>"1:23.45": minutes, seconds and hundredths.</summary>
    public static string Format(int ms)
    {
        int cs = (ms + 5) / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}");
    }

    /// <summary>Every finished level's best, as (mode, level number, ms).</summary>
    public static IEnumerable<(int mode, int level, int ms)> All(IPreferenceStore prefs)
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 1; level <= 10; level++)
                if (Get(prefs, mode, level) is var ms and > 0) yield return (mode, level, ms);
    }
}

/// <summary>
/// Times a level's run: from the driving start (the follow camera first shown with no panel up, the truck under
/// the player's control) to <c>complete</c>; camera shots count, the time on the pause panel does not. At
/// <c>complete</c> it keeps the best and writes this run's time and the best on the complete panel.
/// </summary>
public sealed class RunClock : Behaviour, IRunClock
{
    public int mode = 1;
    public GameObject rcc_cam = null!;
    public GameObject completepanel = null!;
    public GameObject pause_p = null!;
    public GameObject fail_p = null!;
    public GameObject adloadingpanel = null!;
    public GameObject[] instructionpanel = Array.Empty<GameObject>();
    public Text runtime_text = null!;
    public Text best_text = null!;
    public GameObject newbest = null!;

    /// <summary>Reads the level index being played (the mode's hand-over static).</summary>
    internal Func<int> level = static () => 0;

    double seconds;

    /// <summary>The driving start has passed.</summary>
    public bool Driving { get; private set; }

    /// <summary>The run reached <c>complete</c>; its time is kept.</summary>
    public bool Finished { get; private set; }

    /// <summary>This run's driving time so far, in ms.</summary>
    public int Milliseconds => (int)Math.Round(seconds * 1000);

    public int LevelNumber => level() + 1;

    int IRunClock.Mode => mode;

    /// <summary>When the run was finished: whether it beat the best kept before it.</summary>
    public bool NewBest { get; private set; }

    /// <summary>Called once, the frame <c>complete</c> has run: time, level and whether it was a new best.</summary>
    public event Action<RunClock>? Completed;

    public static RunClock? Of(Runtime runtime) => runtime.FindFirst<RunClock>();

    /// <summary>This run's driving time so far, in seconds.</summary>
    public double Seconds => seconds;

    /// <summary>A panel (complete, fail, pause, loading, a mission card) is up.</summary>
    public bool PanelShown
    {
        get
        {
            if (completepanel.ActiveInHierarchy || pause_p.ActiveInHierarchy || fail_p.ActiveInHierarchy || adloadingpanel.ActiveInHierarchy) return true;
            foreach (var p in instructionpanel) if (p.ActiveInHierarchy) return true;
            return false;
        }
    }

    protected override void Update()
    {
        if (Finished) return;
        if (completepanel.ActiveInHierarchy)
        {
            if (Driving) Finish();
            return;
        }
        if (fail_p.ActiveInHierarchy) return;
        if (!Driving)
        {
            if (!rcc_cam.ActiveInHierarchy || PanelShown || Input.Covered) return;
            Driving = true;
            return;
        }
        if (!pause_p.ActiveInHierarchy) seconds += Time.deltaTime;
    }

    void Finish()
    {
        Finished = true;
        int ms = Milliseconds;
        int before = BestTimes.Get(Prefs, mode, LevelNumber);
        NewBest = BestTimes.Offer(Prefs, mode, LevelNumber, ms);
        runtime_text.text = "TIME  " + BestTimes.Format(ms);
        best_text.text = "BEST  " + BestTimes.Format(NewBest ? ms : before);
        newbest.SetActive(NewBest);
        Completed?.Invoke(this);
    }
}

/// <summary>A level tile's best time, from the store when the screen opens; hidden for a level never finished.</summary>
public sealed class LevelBestTime : Behaviour
{
    internal int mode = 1;
    internal int levelNumber = 1;
    internal Text? label;

    protected override void Start()
    {
        if (label is null) return;
        int ms = BestTimes.Get(Prefs, mode, levelNumber);
        label.gameObject.SetActive(ms > 0);
        if (ms > 0) label.text = BestTimes.Format(ms);
    }
}
