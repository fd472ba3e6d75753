/*
 * Builds the mode-two scene around one GameManager2, created first because the buttons and outcome
 * panels bind to it, and stores the created levels, interface roots, panels and sound sources in
 * its fields.
 */
using Drover.Engine;
using Drover.Game.Mode2;

namespace Drover.Game.Scenes;

public static class Gameplay2Scene
{
    public static void Build(SceneBuilder b)
    {
        var gm = b.Create("GameManager2").AddComponent<GameManager2>();
        // Names count from one and indexes from zero, so levels[0] is "Level1". All start hidden;
        // the controller's Start shows the chosen one.
        gm.levels = Enumerable.Range(0, 10).Select(i => { var l = b.Create($"Level{i + 1}"); l.SetActive(false); return l; }).ToArray();
        PlaceholderScreen.Build(b, "Mode Two", gm, ("Next", nameof(GameManager2.next), null), ("Restart", nameof(GameManager2.restart), null), ("Home", nameof(GameManager2.home), null));

        gm.ui = b.Create("ui");
        gm.rcc_cam = b.Create("rcc_cam");
        gm.panelanim = b.Create("panelanim");
        gm.panelanim.SetActive(false);

        var outcome = GameplayScene.OutcomePanels(b, gm, nextButton: true);
        gm.completepanel = outcome.completepanel;
        gm.pause_p = outcome.pause_p;
        gm.fail_p = outcome.fail_p;
        gm.adloadingpanel = outcome.adloadingpanel;
        gm.levelcoins = outcome.levelcoins;
        gm.totalcoins = outcome.totalcoins;
        gm.failtotalcoins = outcome.failtotalcoins;

        var sounds = b.Create("Sounds");
        // Thirteen slots, so that index 12, the controller's horn sound, exists.
        gm.allsounds = new AudioSource[13];
        for (int i = 0; i < gm.allsounds.Length; i++)
        {
            var s = b.Create($"Sound{i}", sounds).AddComponent<AudioSource>();
            // Slots without a clip still get a source, so code that plays them by number finds an
            // object there.
            s.clip = i switch { 2 => SoundBank.Jingle, 1 => SoundBank.AdChime, 12 => SoundBank.Horn, _ => null };
            gm.allsounds[i] = s;
        }
    }
}
