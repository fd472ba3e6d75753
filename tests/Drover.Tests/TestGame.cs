using Drover.Engine;
using Drover.Game;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests;

/// <summary>A headless game for tests: in-memory store, chosen device facts, frames of 1/60 s.</summary>
public sealed class TestGame
{
    public const double FrameSeconds = 1.0 / 60.0;

    public TestGame(int memoryMb = 4096, bool online = true, bool boot = true, IPreferenceStore? prefs = null, string? dataDirectory = null, GameOptions? options = null, IReadOnlyList<SceneDefinition>? scenes = null, LevelCache? levels = null, bool eagerly = false)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = new GameLog(null, echoToStderr: false) { KeepRecent = true };
        Runtime = new Runtime(new RuntimeOptions { Prefs = Prefs, Device = new DeviceInfo(memoryMb, online), Log = Log, DataDirectory = dataDirectory });
        (levels ?? Levels).UseIn(Runtime);
        LevelBuild.Of(Runtime).Eagerly = eagerly;
        GameSetup.Configure(Runtime, options ?? new GameOptions());
        if (boot)
        {
            SceneCatalog.Boot(Runtime, scenes);
            Frame();
        }
    }

    /// <summary>What the tests' games keep of the levels they build, shared by them all as a game process shares its own.</summary>
    public static LevelCache Levels { get; } = new();

    public Runtime Runtime { get; }
    public IPreferenceStore Prefs { get; }
    public GameLog Log { get; }

    public string? SceneName => Runtime.Scenes.Active?.Name;

    /// <summary>The ad manager of the game running on this flow let go (the level and truck choices, the ad manager and the level cache are each game's own: a new game starts with none).</summary>
    public static void ResetStatics() => Drover.Game.Ads.AdsManager.ResetStatics();


    public void Frame() => Runtime.Frame(FrameSeconds);

    /// <summary>A key pressed for one frame and let go for the next, as a quick tap.</summary>
    public void Tap(Key k)
    {
        Runtime.Input.SetKey(k, true);
        Frame();
        Runtime.Input.SetKey(k, false);
        Frame();
    }

    /// <summary>A pad button pressed for one frame and let go for the next.</summary>
    public void TapPad(PadButton b)
    {
        Runtime.Input.SetPad(b, 1);
        Frame();
        Runtime.Input.SetPad(b, 0);
        Frame();
    }

    /// <summary>Runs frames for that many seconds of real time.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Loads a scene by name and lets it open.</summary>
    public void Load(string scene)
    {
        Runtime.Scenes.LoadScene(scene);
        Frame();
    }

    public T Script<T>() where T : Behaviour => Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");

    /// <summary>Clicks the button bound to the operation, as a player would; fails the test if it cannot.</summary>
    public void Press(string operation, object? argument = null)
    {
        var error = Runtime.Ui.Press(operation, argument is null ? null : Convert.ToString(argument, System.Globalization.CultureInfo.InvariantCulture));
        if (error is not null) throw new InvalidOperationException(error);
    }

    public List<string> TakeLog() => Log.TakeRecent();
}
