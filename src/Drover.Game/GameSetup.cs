using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game;

/// <summary>Settings from the command line that the game's rooms read (name without the leading dashes).</summary>
public sealed class GameOptions
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public void Set(string name, string value) => values[name] = value;
    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
    public bool Has(string name) => values.ContainsKey(name);
}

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
    }
}
