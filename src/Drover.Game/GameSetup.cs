using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game;

/// <summary>Wires the game's rooms into a fresh runtime, before the first scene loads.</summary>
public static class GameSetup
{
    public static void Configure(Runtime runtime, GameOptions options)
    {
        Ads.AdsSetup.Configure(runtime, options);
        VehicleSetup.Configure(runtime, options.Get);
        // The player's sound, rumble and keys from the last run, heard from the first frame.
        Shell.PlayerSettings.Apply(runtime, listener: true);
        Shell.SettingsScript.Register(runtime);
        ScriptExtensions.Of(runtime).AddDumpSection("mobileController", w => w.WriteNumberValue((int)VehicleSettings.Of(runtime).mobileController));
        GameDump.Register(runtime);
        runtime.SetService<IGame>(DroverGame.Instance);
    }
}

/// <summary>The game as its host runs it: the one object a host's composition root picks.</summary>
public sealed class DroverGame : IGame
{
    public static DroverGame Instance { get; } = new();

    DroverGame() { }

    public IGameRuns Runs { get; } = new Gameplay.GameRuns();

    public void Configure(Runtime runtime, GameOptions options) => GameSetup.Configure(runtime, options);

    // The game's sounds are described (not yet made) while the host sets up, not in the splash's first frame.
    public void Warm() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Scenes.SoundBank).TypeHandle);

    public void SoundHeard() => Scenes.SoundBank.StartSynthesis();

    public void Open(Runtime runtime, string? scene = null)
    {
        if (scene is null)
        {
            Scenes.SceneCatalog.Boot(runtime);
            return;
        }
        runtime.Scenes.Register(Scenes.SceneCatalog.All);
        runtime.Scenes.LoadScene(scene);
    }

    public IPhotoView? Photo(Runtime runtime) => Gameplay.PhotoMode.Showing(runtime) is { Active: true } photo ? photo : null;

    // A level is worked out ahead once a player chooses it, while its loading panel shows (and the next one while a
    // finish's panel shows); working out every level a player could open from the start held about 10 MB in the menu.
    public void StartWorkers(Runtime runtime, bool levelsAhead) =>
        Scenes.WorldAssets.Of(runtime).Start(levelsAhead ? Array.Empty<Scenes.LevelKey>() : null);
}
