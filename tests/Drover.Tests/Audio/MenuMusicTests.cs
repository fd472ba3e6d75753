/*
 * Checks the menu music and button clicks, both as state (playing, paused, play counts) and as
 * sound rendered through Listening. Tests of the running game start from AtMainMenu, which walks
 * from the splash to the main menu and hands back the MenuMusic script found there. The seam tests
 * need no game: one plays the loop past its end and one examines raw samples. Listening runs the
 * game's own runtime, so game time advances while it records, and positions in Heard mark moments
 * such as a button press.
 */
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Game.Shell;

namespace Drover.Tests.Audio;

/// <summary>The menus' music and button clicks: one loop from the splash on, held in gameplay, under the listener volume.</summary>
public sealed class MenuMusicTests
{
    /// <summary>The game started at the splash and taken into the main menu after its opening pause.</summary>
    static (TestGame game, MenuMusic menu) AtMainMenu()
    {
        var options = Shell.SplashTests.NoConsentForm();
        options.Set("ads-fill", "0");
        // What the host's worker makes first, made here so that the music is heard from the first frame.
        SoundBank.MenuMusic.Prepare();
        SoundBank.Click.Prepare();
        var game = new TestGame(options: options);
        game.Run(5.3);
        game.Press(nameof(Splash.Accept));
        game.Run(5.5);
        Assert.Equal("Mainmenu", game.SceneName);
        return (game, game.Script<MenuMusic>());
    }

    [Fact]
    public void The_music_loop_goes_round_its_seam_without_a_click()
    {
        var (runtime, source) = Listening.Source(SoundBank.MenuMusic, volume: 0.35f);
        source.Play();
        var ear = new Listening(runtime);
        // Two seconds past the loop's length at pitch 1, so the seam is crossed and the last
        // second, measured below, lies wholly after it.
        ear.Run(SoundBank.MenuMusic.Length + 2);
        var heard = ear.Since(Listening.Rate / 10);
        Listening.AssertNoClick(heard, "menu music");
        // Still sounding after the seam, not ending there.
        Assert.True(Listening.Rms(heard.AsSpan(heard.Length - Listening.Rate)) > 0.005f);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("menumusic")]
    [InlineData("music")]
    public void A_loop_ends_where_it_starts_in_value_and_slope(string name)
    {
        // Single throws if no clip or more than one carries the name, so a renamed clip fails
        // here.
        var clip = new[] { Drover.Platform.Vehicle.EngineSound.Clip, SoundBank.MenuMusic, SoundBank.Music }.Single(c => c.Name == name);
        var s = clip.Samples;
        // The loop read twice over: across the seam it must look like anywhere inside.
        var twice = s.Concat(s).ToArray();
        // Index of the second reading's first sample: twice[seam - 1] is the loop's last sample
        // and twice[seam] its first.
        int seam = s.Length;
        float step = MathF.Abs(twice[seam] - twice[seam - 1]);
        // The second difference measures the change of slope: 0.1, 0.2, 0.3 gives 0, while 0.1,
        // 0.2, 0.1 gives 0.2. A loop can meet in value and still have a corner here.
        float bend = MathF.Abs(twice[seam + 1] - 2 * twice[seam] + twice[seam - 1]);
        float maxStep = 0, maxBend = 0;
        // Starts at 2 because the bend needs two earlier samples. The limits come from the clip
        // itself, so a bright sound is allowed larger steps than a soft one.
        for (int i = 2; i < s.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            maxBend = MathF.Max(maxBend, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        }
        Assert.True(step <= maxStep, $"{name}: step {step:F4} at the seam, {maxStep:F4} at most inside");
        Assert.True(bend <= maxBend, $"{name}: bend {bend:F4} at the seam, {maxBend:F4} at most inside");
    }

    [Fact]
    public void Sound_off_in_the_menu_silences_the_music_that_goes_on_playing_and_sound_on_brings_it_back()
    {
        var (game, menu) = AtMainMenu();
        // The buttons' own clicks aside: this listens to the music.
        menu.click.volume = 0;
        var ear = new Listening(game.Runtime);
        ear.Run(1);
        Assert.True(Listening.Rms(ear.Since(0)) > 0.005f, "no music heard in the main menu");

        game.Press(nameof(MainMenu.seting));
        // Heard grows only in ear.Run, so this marks the last sample recorded before the sound
        // goes off.
        int off = ear.Heard.Count;
        game.Press(nameof(MainMenu.SoundOff));
        ear.Run(1.5);
        Assert.Equal(0f, game.Runtime.Audio.Volume);
        Assert.True(menu.music.isPlaying);
        // Skips the first 4410 samples, 0.1 s, in which the volume is still gliding down.
        var silent = ear.Since(off + Listening.Rate / 10);
        Assert.True(Listening.Peak(silent) < 1e-3f, $"peak {Listening.Peak(silent):F4} with the sound off");

        game.Press(nameof(MainMenu.SoundOn));
        int on = ear.Heard.Count;
        ear.Run(1.5);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        Assert.True(menu.music.isPlaying);
        Assert.True(Listening.Rms(ear.Since(on + Listening.Rate / 10)) > 0.005f, "no music after sound on");
        // Going silent and coming back glide; neither is heard as a click.
        Listening.AssertNoClick(ear.Since(Listening.Rate / 10), "sound off and on");
    }

    [Fact]
    public void The_music_goes_on_across_the_menus_holds_in_gameplay_and_goes_on_after_it()
    {
        var (game, menu) = AtMainMenu();
        // An unchanged count later proves that the music went on; isPlaying alone would also be
        // true after a restart.
        int plays = menu.music.PlayCount;
        foreach (var scene in new[] { "Mode", "Garadge", "Level", "Level2" })
        {
            game.Load(scene);
            game.Run(0.5);
            Assert.True(menu.music.isPlaying, $"no music in {scene}");
        }
        Assert.Equal(plays, menu.music.PlayCount);

        game.Load("Gameplay");
        game.Run(0.5);
        // Gameplay pauses the source instead of stopping it, which is why the return to the menu
        // below can resume with the same play count.
        Assert.False(menu.music.isPlaying);
        Assert.True(menu.music.IsPaused);
        Assert.True(game.Script<Drover.Game.Mode1.GameManager>().gamemusic.isPlaying);

        game.Load("Mainmenu");
        game.Run(0.5);
        Assert.True(menu.music.isPlaying);
        Assert.Equal(plays, menu.music.PlayCount);
        Assert.Single(game.Runtime.LiveScripts().OfType<MenuMusic>());
    }

    [Fact]
    public void Opening_the_splash_again_keeps_one_music_playing_on()
    {
        var (game, menu) = AtMainMenu();
        int plays = menu.music.PlayCount;
        game.Load(SceneCatalog.Splash);
        game.Run(0.5);
        // Checks identity as well as number: the survivor has to be the first MenuMusic, not a new
        // one that replaced it.
        Assert.Same(menu, Assert.Single(game.Runtime.LiveScripts().OfType<MenuMusic>()));
        Assert.Equal(plays, menu.music.PlayCount);
    }

    [Fact]
    public void A_button_press_clicks_once_and_still_does_what_the_button_does()
    {
        var (game, menu) = AtMainMenu();
        var ear = new Listening(game.Runtime);
        ear.Run(0.5);
        // Both are read before the press. The half second already heard holds 22050 samples,
        // enough for the 11025 taken before this mark as the music's level.
        int clicks = menu.click.PlayCount, before = ear.Heard.Count;
        game.Press(nameof(MainMenu.play));
        Assert.Equal(clicks + 1, menu.click.PlayCount);
        ear.Run(0.5);
        Assert.Equal("Mode", game.SceneName);
        // Heard over the music in its first 20 ms, and over within a tenth of a second.
        float music = Listening.Rms(ear.Heard.Skip(before - Listening.Rate / 4).Take(Listening.Rate / 4).ToArray());
        // 44100 / 50 = 882 samples, the 20 ms straight after the press.
        float click = Listening.Rms(ear.Heard.Skip(before).Take(Listening.Rate / 50).ToArray());
        // Covers 0.1 s to 0.35 s after the press, inside the half second recorded.
        float after = Listening.Rms(ear.Heard.Skip(before + Listening.Rate / 10).Take(Listening.Rate / 4).ToArray());
        Assert.True(click > 2 * music, $"click {click:F4} over music {music:F4}");
        Assert.True(after < 1.5f * music, $"still {after:F4} a tenth of a second later, music {music:F4}");
    }

    [Fact]
    public void Held_driving_controls_are_not_button_presses()
    {
        var game = SceneFixture.Game();
        var pressed = 0;
        game.Runtime.Ui.ButtonPressed += _ => pressed++;
        var pedal = game.Runtime.CreateObject("Pedal");
        var b = pedal.AddComponent<Button>();
        int operations = 0;
        // The action is set directly, not bound to a named method; Click runs it once without
        // raising ButtonPressed.
        b.clicked = () => operations++;
        b.Click();
        Assert.Equal((1, 0), (operations, pressed));
    }
}
