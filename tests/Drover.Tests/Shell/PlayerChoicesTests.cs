/*
 * Checks that the sound, master volume and control choices held in the preference store are the
 * ones the game applies, through a table of ways the sound comes back and through restarts. A
 * restart is a second TestGame built over the same MemoryPreferenceStore. In the store Sound 1
 * means off and 0 means on, and the master level is a percentage that becomes a listener volume
 * from 0 to 1. A scene change asked for by a script takes effect at the next frame, which is why
 * home and next are followed by Frame.
 */
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Selection;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Shell;

/// <summary>The Sound, volume and Control choices a player made are the ones heard and driven with, in every scene and after a restart.</summary>
public sealed class PlayerChoicesTests
{
    /// <summary>Every place that gives the player back their sound: a gameplay scene opening, resume, home, next after the last level, the menu's Sound on.</summary>
    public static IEnumerable<object[]> Screens()
    {
        // Six screens by six pairs of sound and master give 36 cases; a pair such as (1, 40) is a
        // muted player whose level is still kept.
        foreach (var screen in new[] { "Gameplay", "Gameplay2", "resume", "home", "next-last", "SoundOn" })
            foreach (var (sound, master) in new[] { (0, 100), (0, 40), (0, 0), (1, 100), (1, 40), (1, 0) })
                yield return new object[] { screen, sound, master };
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_listener_volume_is_the_players_wherever_the_sound_comes_back(string screen, int sound, int master)
    {
        var g = new TestGame();
        g.Prefs.SetInt("Sound", sound);
        g.Prefs.SetInt(PlayerSettings.MasterKey, master);
        // Sound 1 silences whatever the level; otherwise a master of 40 is expected as 0.4.
        float expected = sound == 1 ? 0f : master / 100f;
        switch (screen)
        {
            case "Gameplay":
                // None of the cases expects 0.77, so the final check passes only if opening the
                // scene sets the volume itself.
                g.Runtime.Audio.Volume = 0.77f;
                g.Load("Gameplay");
                break;
            case "Gameplay2":
                g.Runtime.Audio.Volume = 0.77f;
                g.Load("Gameplay2");
                break;
            case "resume":
                g.Load("Gameplay");
                g.Script<GameManager>().Pause();
                Assert.Equal(0f, g.Runtime.Audio.Volume);
                g.Script<GameManager>().resume();
                break;
            case "home":
                g.Load("Gameplay2");
                g.Script<GameManager2>().complete();
                Assert.Equal(0f, g.Runtime.Audio.Volume);
                g.Script<GameManager2>().home();
                g.Frame();
                Assert.Equal("Mainmenu", g.SceneName);
                break;
            case "next-last":
                // From level 9, next opens the Level scene, where the player's volume must be back
                // as well.
                LevelSelection.LevelNo = 9;
                g.Load("Gameplay");
                g.Script<GameManager>().fail();
                g.Script<GameManager>().next();
                g.Frame();
                Assert.Equal("Level", g.SceneName);
                break;
            case "SoundOn":
                g.Load("Mainmenu");
                g.Script<MainMenu>().SoundOff();
                Assert.Equal(0f, g.Runtime.Audio.Volume);
                g.Script<MainMenu>().SoundOn();
                // Pressing on stores Sound 0, so a case that began muted also expects its level:
                // (1, 40) ends at 0.4.
                expected = master / 100f;
                Assert.Equal(0, g.Prefs.GetInt("Sound"));
                break;
        }
        Assert.Equal(expected, g.Runtime.Audio.Volume, 3);
    }

    [Fact]
    public void A_restart_starts_at_the_players_volume_and_the_muting_steps_still_mute()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Sound", 1);
        Assert.Equal(0f, new TestGame(prefs: prefs).Runtime.Audio.Volume);
        prefs.SetInt("Sound", 0);
        prefs.SetInt(PlayerSettings.MasterKey, 60);
        var g = new TestGame(prefs: prefs);
        Assert.Equal(0.6f, g.Runtime.Audio.Volume, 3);

        g.Load("Gameplay");
        Assert.Equal(0.6f, g.Runtime.Audio.Volume, 3);
        g.Script<GameManager>().Pause();
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        g.Script<GameManager>().resume();
        // The resume before this gives the sound back, so the zero that follows has to come from
        // complete.
        g.Script<GameManager>().complete();
        Assert.Equal(0f, g.Runtime.Audio.Volume);
        // The store keeps its meanings: Sound stays 0 for on.
        Assert.Equal(0, prefs.GetInt("Sound"));
    }

    /// <summary>Each stored Control (and none) in a fresh process: the scheme and the selector bars as that choice sets them.</summary>
    [Theory]
    [InlineData(null, MobileController.TouchScreen, false, true)]
    [InlineData(0, MobileController.SteeringWheel, true, false)]
    [InlineData(1, MobileController.TouchScreen, false, true)]
    [InlineData(2, MobileController.Tilt, false, true)]
    public void The_stored_control_scheme_is_back_after_a_restart(int? stored, MobileController scheme, bool wheelBar, bool arrowBar)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is { } s)
        {
            // Chosen in an earlier run through the menu's own buttons.
            var first = new TestGame(prefs: prefs);
            first.Load("Mainmenu");
            first.Run(5.1);
            var op = s switch { 0 => nameof(MainMenu.setcontrolsStearing), 1 => nameof(MainMenu.setcontrolsarrow), _ => nameof(MainMenu.setcontrolsGyro) };
            first.Press(nameof(MainMenu.seting));
            first.Press(op);
            Assert.Equal(s, prefs.GetInt("Control"));
        }
        var g = new TestGame(prefs: prefs);
        // The stored scheme is not applied at boot: it is TouchScreen in each case until the main
        // menu loads.
        Assert.Equal(MobileController.TouchScreen, VehicleSettings.Of(g.Runtime).mobileController);
        g.Load("Mainmenu");
        var menu = g.Script<MainMenu>();
        Assert.Equal(scheme, VehicleSettings.Of(g.Runtime).mobileController);
        // Bar 0 belongs to the wheel, and bar 1 is lit for arrows, tilt and no choice alike.
        Assert.Equal((wheelBar, arrowBar), (menu.selectedbars[0].ActiveSelf, menu.selectedbars[1].ActiveSelf));
        // Opening the menu with nothing stored must not write a Control value.
        Assert.Equal(stored is not null, prefs.HasKey("Control"));
    }
}
