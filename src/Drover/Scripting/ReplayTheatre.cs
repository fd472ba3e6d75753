using Drover.Engine;

namespace Drover.Host.Scripting;

/// <summary>What the viewer of a replay wants after a frame.</summary>
public enum ReplayWish { None, TogglePause, Normal, Double, Quadruple, SkipToEnd, Leave }

/// <summary>Where a replay is watched: the window draws its frames and reads its keys; a test stands in for it.</summary>
public interface IReplayScreen
{
    void Opened(Runtime replay);
    /// <summary>Shows the replay's current frame (unless <paramref name="draw"/> is false) and answers the viewer's wish.</summary>
    ReplayWish Frame(Runtime replay, bool draw, bool ended);
    void Closed(Runtime replay);
}

/// <summary>
/// Plays a kept run in a runtime of its own: a copy of the store as the run began (in memory, so the player's store
/// is never written), no advertising (the replay's runtime has no ad manager) and no analytics; the
/// player's own game stays as it was, at the complete panel, until the replay is left.
/// </summary>
public sealed class ReplayTheatre
{
    readonly IReplayScreen screen;
    Runtime? replay;
    int frameInRun;
    bool left;
    readonly System.Diagnostics.Stopwatch sinceAsked = System.Diagnostics.Stopwatch.StartNew();

    ReplayTheatre(IReplayScreen screen) => this.screen = screen;

    /// <summary>Milliseconds from the request to the first frame shown.</summary>
    public double FirstFrameMs { get; private set; } = -1;

    /// <summary>The replay's view: its cameras and banner.</summary>
    public IReplayView? Director { get; private set; }

    sealed class Left : Exception { }

    /// <summary>Plays the replay file; answers null, or the one line that says why it was not played.</summary>
    public static string? Play(Runtime main, string path, IReplayScreen screen, out ReplayTheatre theatre)
    {
        theatre = new ReplayTheatre(screen);
        string? text = SafeFile.ReadAllText(path, 4 << 20, out var refusal);
        if (text is null) return $"the replay {path} cannot be read: {refusal}";
        var made = ReplayCommands.VersionOf(text);
        if (made is null) return $"{path} is not a replay";
        if (made != RunKeeper.Version) return ReplayCommands.Refusal(made);
        return theatre.Run(main, text);
    }

    string? Run(Runtime main, string text)
    {
        var log = new GameLog(null, echoToStderr: false);
        var prefs = new MemoryPreferenceStore();
        replay = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs, Device = new DeviceInfo(main.Device.MemoryMb, main.Device.InternetReachable) });
        // The same game, with none of the command line's settings.
        var game = IGame.Of(main);
        game.Configure(replay, new GameOptions());
        ReplayCommands.Register(replay);
        replay.Scenes.Loaded += scene => Director = game.Runs.ReplayOpened(replay, scene);
        var host = GameHost.Detached(game, replay, log, prefs);
        var errors = new StringWriter();
        int code;
        try
        {
            screen.Opened(replay);
            code = new ScriptSession(host, new Driver(this), TextWriter.Null).Run(new StringReader(text), errors);
            // Held on its last frame until the viewer leaves.
            while (code == 0 && !left && screen.Frame(replay, draw: true, ended: true) != ReplayWish.Leave) { }
        }
        finally
        {
            screen.Closed(replay);
        }
        if (left) return null;
        if (code != 0)
        {
            var line = errors.ToString().Trim().Split('\n')[0];
            int colon = line.IndexOf(": ", line.IndexOf("line", StringComparison.Ordinal) + 1, StringComparison.Ordinal);
            return colon > 0 ? line[(colon + 2)..] : line;
        }
        return null;
    }

    /// <summary>One frame of the run, drawn as the viewer's speed asks; a pause shows the same frame until it ends.</summary>
    void Step(bool fast)
    {
        replay!.Frame(ScriptSession.FrameSeconds);
        frameInRun++;
        Director?.SetBanner(Banner());
        if (fast || skipping) return;
        if (frameInRun % speed != 0) return;
        Show();
        while (paused) Show();
    }

    string Banner() => paused ? "REPLAY  PAUSED   Space play | 1 2 4 speed | End skip | Esc back"
        : speed == 1 ? "REPLAY   Space pause | 1 2 4 speed | End skip | Esc back"
        : speed == 2 ? "REPLAY  x2   Space pause | 1 2 4 speed | End skip | Esc back"
        : "REPLAY  x4   Space pause | 1 2 4 speed | End skip | Esc back";

    int speed = 1;
    bool paused, skipping;

    /// <summary>The replay's speed now: 1, 2 or 4 frames of the run a shown frame.</summary>
    public int Speed => speed;
    public bool Paused => paused;

    void Show()
    {
        var w = screen.Frame(replay!, draw: true, ended: false);
        if (FirstFrameMs < 0) FirstFrameMs = sinceAsked.Elapsed.TotalMilliseconds;
        switch (w)
        {
            case ReplayWish.Leave:
                left = true;
                throw new Left();
            case ReplayWish.TogglePause: paused = !paused; break;
            case ReplayWish.Normal: speed = 1; paused = false; break;
            case ReplayWish.Double: speed = 2; paused = false; break;
            case ReplayWish.Quadruple: speed = 4; paused = false; break;
            case ReplayWish.SkipToEnd: skipping = true; paused = false; break;
        }
        Director?.SetBanner(Banner());
    }

    sealed class Driver(ReplayTheatre theatre) : IFrameDriver
    {
        public void Frame() => theatre.Step(fast: false);
        public void FastFrame() => theatre.Step(fast: true);
        public string? Screenshot(string path) => "a replay takes no screenshots";
    }
}
