using Drover.Engine;

namespace Drover.Game.Shell;

/// <summary>
/// The player's own settings beyond the menu's Sound and Control: the master, music and effects levels (0 to 100,
/// "VolumeMaster", "VolumeMusic", "VolumeEffects"; 100 until set), rumble ("Rumble", 0 off, on until set) and the
/// bound keys. Read at start and whenever they change.
/// </summary>
public static class PlayerSettings
{
    public const string MasterKey = "VolumeMaster", MusicKey = "VolumeMusic", EffectsKey = "VolumeEffects", RumbleKey = "Rumble";

    public static int Level(IPreferenceStore prefs, string key) => prefs.HasKey(key) ? Math.Clamp(prefs.GetInt(key), 0, 100) : 100;

    /// <summary>The listener volume the player chose: silent while "Sound" says off (1), else the master level.</summary>
    public static float Volume(IPreferenceStore prefs) => prefs.GetInt("Sound") == 1 ? 0f : Level(prefs, MasterKey) / 100f;

    public static bool Rumble(IPreferenceStore prefs) => !prefs.HasKey(RumbleKey) || prefs.GetInt(RumbleKey) != 0;

    /// <summary>Hands the stored settings to the runtime: the mix levels, rumble and the bindings; the listener volume too when asked.</summary>
    public static void Apply(Runtime runtime, bool listener)
    {
        var prefs = runtime.Prefs;
        runtime.Audio.MusicVolume = Level(prefs, MusicKey) / 100f;
        runtime.Audio.EffectsVolume = Level(prefs, EffectsKey) / 100f;
        if (listener) runtime.Audio.Volume = Volume(prefs);
        runtime.Input.RumbleEnabled = Rumble(prefs);
        runtime.Input.Bindings.Load(prefs);
    }

    public static void SetLevel(Runtime runtime, string key, int level)
    {
        level = Math.Clamp(level, 0, 100);
        if (!runtime.Prefs.HasKey(key) || runtime.Prefs.GetInt(key) != level) runtime.Prefs.SetInt(key, level);
        // The master level is heard at once unless the sound is off.
        Apply(runtime, listener: key == MasterKey);
    }
}
