/*
 * Drives the settings panel through its buttons, then builds another game to see what was kept.
 * Key bindings, volumes and rumble come back from the preference store, while window settings come
 * back from a file in the data folder, so a restart must be given whichever of the two it depends
 * on. Open brings a game to the open panel for the tests that press its buttons; the others write
 * stored values or the window file by hand, or feed a sound through the mixer. Rebinding takes two
 * steps, a press on rebind and then the key or pad button to catch, and savebindings stores the
 * result.
 */
using Drover.Engine;
using Drover.Game.Shell;
using Drover.Host;
using Drover.Host.Window;
using Drover.Tests.Audio;
using Drover.Tests.Selection;

namespace Drover.Tests.Shell;

/// <summary>The settings panel's volumes, keys and window, as a player sets them, and what is left of them after a restart.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drover-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that never touched the folder leaves nothing to delete, and a file still held open is
    /// left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        // The analytics writer may still be finishing its file in the folder.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The main menu with its settings panel open, in a game over the given store and data folder.</summary>
    TestGame Open(IPreferenceStore prefs)
    {
        var g = new TestGame(prefs: prefs, dataDirectory: dir);
        g.Load("Mainmenu");
        // 306 frames take the game past the menu's opening ad pause; Press throws while a button
        // cannot be clicked.
        g.Run(5.1);
        g.Press(nameof(MainMenu.seting));
        return g;
    }

    [Fact]
    public void Two_rebound_keys_are_saved_only_once_they_no_longer_clash_and_are_back_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        var g = Open(prefs);
        var panel = g.Script<SettingsPanel>();
        g.Press(nameof(SettingsPanel.tab), "keys");

        // Enter is already Skip's: the clash is told, and SAVE keeps nothing.
        g.Press(nameof(SettingsPanel.rebind), "Horn.1");
        // The key tapped after rebind is the one caught, here as the horn's first key.
        g.Tap(Key.Enter);
        Assert.Contains("both Horn and Skip", panel.status.text);
        g.Press(nameof(SettingsPanel.savebindings));
        Assert.Contains("change one before saving", panel.status.text);
        // The clashing edit stays in the panel: the live binding is still H and the store has no
        // Bind. entry.
        Assert.Equal(Key.H, g.Runtime.Input.Bindings[GameAction.Horn].Key1);
        Assert.DoesNotContain(prefs.All(), p => p.Key.StartsWith("Bind.", StringComparison.Ordinal));

        // J for the horn, Y on the pad for the camera (Y was the horn's: that clash is mended by moving the horn's pad too).
        g.Press(nameof(SettingsPanel.rebind), "Horn.1");
        // Catching again replaces the pending Enter with J, which ends the clash with Skip.
        g.Tap(Key.J);
        g.Press(nameof(SettingsPanel.rebind), "Camera.pad");
        g.TapPad(PadButton.Y);
        Assert.Contains("Y is set for both Horn and Camera", panel.status.text);
        g.Press(nameof(SettingsPanel.rebind), "Horn.pad");
        g.TapPad(PadButton.LeftBumper);
        g.Press(nameof(SettingsPanel.savebindings));
        Assert.Equal("Saved", panel.status.text);

        // The menu is not opened in this game, so the bindings must have been read from the store
        // during the start.
        var again = new TestGame(prefs: prefs, dataDirectory: dir);
        var b = again.Runtime.Input.Bindings;
        Assert.Equal(new Binding(Key.J, null, PadButton.LeftBumper), b[GameAction.Horn]);
        Assert.Equal(new Binding(Key.C, null, PadButton.Y), b[GameAction.Camera]);
        Assert.Empty(b.Clashes());
        // The new key is the one that sounds: J goes down as the horn's action, H no longer.
        again.Runtime.Input.SetKey(Key.J, true);
        Assert.True(again.Runtime.Input.ActionDown(GameAction.Horn));
        // H stays down while J is let go, so the action can be off only if H no longer counts for
        // it.
        again.Runtime.Input.SetKey(Key.H, true);
        again.Runtime.Input.SetKey(Key.J, false);
        Assert.False(again.Runtime.Input.Action(GameAction.Horn));

        // Defaults, kept across the next restart.
        var third = Open(prefs);
        third.Press(nameof(SettingsPanel.tab), "keys");
        // No savebindings follows, so resetbindings has to store the defaults itself for the
        // fourth game to find them.
        third.Press(nameof(SettingsPanel.resetbindings));
        var fourth = new TestGame(prefs: prefs, dataDirectory: dir);
        foreach (var a in Enum.GetValues<GameAction>()) Assert.Equal(ControlBindings.Default(a), fourth.Runtime.Input.Bindings[a]);
    }

    [Fact]
    public void Esc_while_a_key_is_caught_cancels_the_catch_and_leaves_the_panel_open()
    {
        var g = Open(new MemoryPreferenceStore());
        var menu = g.Script<MainMenu>();
        g.Press(nameof(SettingsPanel.tab), "keys");
        g.Press(nameof(SettingsPanel.rebind), "Pause.1");
        Assert.True(g.Runtime.Ui.Focus.KeysTaken);
        // The first Esc ends only the catch; the second, at the end of the test, closes the panel.
        g.Tap(Key.Escape);
        Assert.True(menu.seting_panel.ActiveSelf);
        Assert.False(g.Runtime.Ui.Focus.KeysTaken);
        // Saving now shows that Esc was not caught as the new key: Pause is still on P.
        g.Press(nameof(SettingsPanel.savebindings));
        Assert.Equal(Key.P, g.Runtime.Input.Bindings[GameAction.Pause].Key1);
        g.Tap(Key.Escape);
        Assert.False(menu.seting_panel.ActiveSelf);
    }

    [Fact]
    public void Stored_bindings_that_name_no_key_or_a_reserved_one_keep_the_defaults()
    {
        var prefs = new MemoryPreferenceStore();
        // Slot 0 holds the first key and slot 2 the pad button. 99999 names no key, so Horn falls
        // back to H; Escape and pad B are refused, which leaves Skip on Enter and Reset on Back.
        prefs.SetInt(ControlBindings.StoreKey(GameAction.Horn, 0), 99999);
        prefs.SetInt(ControlBindings.StoreKey(GameAction.Skip, 0), KeyCodes.Code(Key.Escape));
        prefs.SetInt(ControlBindings.StoreKey(GameAction.Reset, 2), (int)PadButton.B);
        // A stored -1 leaves Screenshot with no first key, where 99999 gives Horn its default.
        prefs.SetInt(ControlBindings.StoreKey(GameAction.Screenshot, 0), -1);
        var b = new TestGame(prefs: prefs).Runtime.Input.Bindings;
        Assert.Equal(Key.H, b[GameAction.Horn].Key1);
        Assert.Equal(Key.Enter, b[GameAction.Skip].Key1);
        Assert.Equal(PadButton.Back, b[GameAction.Reset].Pad);
        Assert.Null(b[GameAction.Screenshot].Key1);
    }

    [Fact]
    public void The_volume_levels_are_kept_heard_at_once_and_back_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        var g = Open(prefs);
        // Each press moves a level by 10 from a start of 100: master goes to 70, and music to 90.
        for (int i = 0; i < 3; i++) g.Press(nameof(SettingsPanel.volumeDown), "master");
        g.Press(nameof(SettingsPanel.volumeDown), "music");
        // Twelve steps down would take effects to -20, but the level stops at 0, so one press up
        // gives 10.
        for (int i = 0; i < 12; i++) g.Press(nameof(SettingsPanel.volumeDown), "effects");
        g.Press(nameof(SettingsPanel.volumeUp), "effects");
        Assert.Equal((70, 90, 10), (prefs.GetInt(PlayerSettings.MasterKey), prefs.GetInt(PlayerSettings.MusicKey), prefs.GetInt(PlayerSettings.EffectsKey)));
        Assert.Equal(0.7f, g.Runtime.Audio.Volume, 3);
        Assert.Equal((0.9f, 0.1f), (g.Runtime.Audio.MusicVolume, g.Runtime.Audio.EffectsVolume));

        // Off is silence whatever the level; on brings the level back.
        g.Press(nameof(MainMenu.SoundOff));
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        // The level still changes while the sound is off, from 70 to 80, and is heard only after
        // SoundOn.
        g.Press(nameof(SettingsPanel.volumeUp), "master");
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        g.Press(nameof(MainMenu.SoundOn));
        Assert.Equal(0.8f, g.Runtime.Audio.Volume, 3);

        g.Press(nameof(SettingsPanel.rumbleOff));
        var again = new TestGame(prefs: prefs);
        Assert.Equal(0.8f, again.Runtime.Audio.Volume, 3);
        Assert.Equal((0.9f, 0.1f), (again.Runtime.Audio.MusicVolume, again.Runtime.Audio.EffectsVolume));
        Assert.False(again.Runtime.Input.RumbleEnabled);
    }

    [Fact]
    public void The_mix_plays_music_at_the_music_level_and_everything_else_at_the_effects_level()
    {
        // Loudness of one sound played as music or as an effect at the given levels. The clip and
        // the source volume are the same each time, so the ratio of two results shows only what
        // the levels do.
        float Loudness(bool music, float musicLevel, float effectsLevel)
        {
            var (runtime, source) = Listening.Source(Drover.Game.Scenes.SoundBank.Music, volume: 0.5f);
            source.music = music;
            source.Play();
            runtime.Audio.MusicVolume = musicLevel;
            runtime.Audio.EffectsVolume = effectsLevel;
            var mixer = new SoundMixer(Listening.Rate);
            var buffer = new float[Listening.Rate / 2];
            for (int i = 0; i < 4; i++)
            {
                runtime.Frame(1.0 / 60.0);
                // The mixer is handed the levels anew in each round, after the frame; the loudness
                // is measured once, after the fourth round.
                mixer.Sync(runtime.Audio.Sources, runtime.Audio.Volume, runtime.Audio.MusicVolume, runtime.Audio.EffectsVolume);
                mixer.Render(buffer);
            }
            return Listening.Rms(buffer);
        }
        float full = Loudness(true, 1, 1);
        // The reference must be audible, or the ratios would divide by next to nothing.
        Assert.True(full > 0.01f);
        // A level of 0.25 gives a quarter of the loudness to its own kind of sound and leaves the
        // other kind at full.
        Assert.Equal(0.25f, Loudness(true, 0.25f, 1) / full, 2);
        Assert.Equal(1f, Loudness(true, 1, 0.25f) / full, 2);
        Assert.Equal(0.25f, Loudness(false, 1, 0.25f) / full, 2);
    }

    [Fact]
    public void Window_settings_chosen_in_the_panel_are_kept_in_the_data_folder_across_a_restart()
    {
        var g = Open(new MemoryPreferenceStore());
        g.Press(nameof(SettingsPanel.tab), "display");
        g.Press(nameof(SettingsPanel.windowsize), "1600x900");
        g.Press(nameof(SettingsPanel.fullscreen), "exclusive");
        g.Press(nameof(SettingsPanel.smoothing), "off");
        var expected = new WindowSettings { Width = 1600, Height = 900, FullScreen = true, Mode = FullScreenMode.Exclusive, Smoothing = Smoothing.Off };
        Assert.Equal(expected, WindowState.Of(g.Runtime).Settings);

        // This game gets a new preference store and only the same folder, so the settings have to
        // come from the file.
        var again = new TestGame(dataDirectory: dir);
        Assert.Equal(expected, WindowState.Of(again.Runtime).Settings);
        // What the window opens with, unless the command line says otherwise.
        Assert.Equal(expected, WindowSettings.Read(dir, out var problem));
        Assert.Null(problem);
        // With no size on the command line the saved 1600 by 900 is used; --size 800x600 wins over
        // it.
        Assert.Equal((1600, 900), WindowControls.OpeningSize(HostOptions.Parse(new[] { "--data-dir", dir }), expected));
        Assert.Equal((800, 600), WindowControls.OpeningSize(HostOptions.Parse(new[] { "--size", "800x600" }), expected));
    }

    /// <summary>
    /// The flag says whether a problem must be reported: unreadable text and impossible values are,
    /// while a well-formed 100 by 100 is not, and its size only has to end up within the limits.
    /// </summary>
    [Theory]
    [InlineData("\u0000\u0001 not settings at all", true)]
    [InlineData("Width=99999999\nHeight=-5\nMode=Sideways\nFullScreen=maybe", true)]
    [InlineData("Width=100\nHeight=100\nSmoothing=On", false)]
    public void A_damaged_or_impossible_window_file_opens_a_window_the_screen_can_take(string text, bool told)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), text);
        var s = WindowSettings.Read(dir, out var problem);
        Assert.Equal(told, problem is not null);
        Assert.InRange(s.Width, WindowSettings.MinWidth, WindowSettings.MaxSide);
        Assert.InRange(s.Height, WindowSettings.MinHeight, WindowSettings.MaxSide);
        Assert.True(Enum.IsDefined(s.Mode) && Enum.IsDefined(s.Smoothing));
        // The game starts in any case, and says what it could not read.
        var g = new TestGame(dataDirectory: dir);
        Assert.Equal("Splash", g.SceneName);
        // Asking for the window state before the log is taken means the file has been read by then
        // and any problem logged.
        _ = WindowState.Of(g.Runtime);
        Assert.Equal(told, g.TakeLog().Any(l => l.StartsWith("error: the window settings", StringComparison.Ordinal)));
    }
}
