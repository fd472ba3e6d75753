using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>What tells the two gameplay controllers' outcomes apart.</summary>
/// <param name="GetLevel">Reads the mode's level hand-over static.</param>
/// <param name="SetLevel">Writes it.</param>
/// <param name="MarkPrefix">Prefix of the level mark, followed by the level index.</param>
/// <param name="LevelSelectionScene">Where <c>next</c> goes after the last level.</param>
/// <param name="HornSound">Index of the horn in <c>allsounds</c>.</param>
public sealed record GameplayTwin(Func<int> GetLevel, Action<int> SetLevel, string MarkPrefix, string LevelSelectionScene, int HornSound);

/// <summary>The scene objects the outcomes act on, as the controller's fields hold them.</summary>
public readonly record struct OutcomeParts(
    GameObject[] levels, GameObject completepanel, GameObject pause_p, GameObject fail_p, GameObject adloadingpanel,
    Text levelcoins, Text totalcoins, Text failtotalcoins, AudioSource[] allsounds);

/// <summary>
/// The end and the interruptions of a level, the same in both gameplay modes: the controllers forward their
/// public operations here and differ only in their <see cref="GameplayTwin"/>.
/// </summary>
public sealed class GameplayOutcomes
{
    /// <summary>Coins a finished level pays.</summary>
    public const int LevelReward = 500;

    /// <summary>Devices above this many MB get an interstitial between levels.</summary>
    public const int InterstitialMemoryMb = 2050;

    readonly Behaviour owner;
    readonly GameplayTwin twin;
    readonly Func<OutcomeParts> parts;

    public GameplayOutcomes(Behaviour owner, GameplayTwin twin, Func<OutcomeParts> parts)
    {
        this.owner = owner;
        this.twin = twin;
        this.parts = parts;
        RectangeleBanners.Prepare(owner.Runtime);
    }

    Runtime Runtime => owner.Runtime;

    public void complete()
    {
        var p = parts();
        var prefs = Runtime.Prefs;
        p.completepanel.SetActive(true);
        // The panel shows the total before this level's award.
        p.totalcoins.SetNumber(prefs.GetInt("TotalCash"));
        MarkLevelEnded(prefs);
        p.levelcoins.text = "500";
        prefs.AddInt("TotalCash", LevelReward);
        Runtime.Audio.Volume = 0;
        Runtime.Time.timeScale = 1;
    }

    /// <summary>Completing and failing alike store the mark that opens the next level.</summary>
    void MarkLevelEnded(IPreferenceStore prefs)
    {
        int level = twin.GetLevel();
        prefs.SetInt(twin.MarkPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        // The level just opened is worked out while the panel shows, so that "next" finds it ready.
        if (Runtime.Scenes.Active is { } scene) Drover.Game.Scenes.WorldAssets.Of(Runtime).PrepareLater(new Drover.Game.Scenes.LevelKey(scene.Name, level + 1));
    }

    public void fail()
    {
        var p = parts();
        var prefs = Runtime.Prefs;
        p.fail_p.SetActive(true);
        p.failtotalcoins.SetNumber(prefs.GetInt("TotalCash"));
        // A lost level opens the next one all the same.
        MarkLevelEnded(prefs);
        p.levelcoins.text = "0";
        Runtime.Audio.Volume = 0;
        Runtime.Time.timeScale = 1;
    }

    public void Pause()
    {
        Runtime.Audio.Volume = 0;
        parts().pause_p.SetActive(true);
        // The truck waits where it is while the panel is up, so it cannot roll off unseen.
        VehicleWorld.Of(Runtime).HoldWhileShown(parts().pause_p);
        // Only the sound stops: play and cutscenes go on behind the panel.
        Runtime.Time.timeScale = 1;
    }

    public void resume()
    {
        parts().pause_p.SetActive(false);
        Runtime.Audio.Volume = PlayerSettings.Volume(Runtime.Prefs);
        Runtime.Time.timeScale = 1;
    }

    public void next()
    {
        var p = parts();
        if (twin.GetLevel() >= p.levels.Length - 1)
        {
            // complete and fail muted the game; the menus would stay silent until the next level set it back.
            Runtime.Audio.Volume = PlayerSettings.Volume(Runtime.Prefs);
            Runtime.Scenes.LoadScene(twin.LevelSelectionScene);
            return;
        }
        p.adloadingpanel.SetActive(true);
        if (Runtime.Scenes.Active is { } scene) Drover.Game.Scenes.WorldAssets.Of(Runtime).BakeAhead(Runtime, new Drover.Game.Scenes.LevelKey(scene.Name, twin.GetLevel() + 1));
        owner.StartSequence(closeadd(advance: true));
    }

    public void restart()
    {
        parts().adloadingpanel.SetActive(true);
        owner.StartSequence(closeadd(advance: false));
    }

    public void Horn() => parts().allsounds[twin.HornSound].Play();

    public void home()
    {
        Runtime.Time.timeScale = 0;
        Runtime.Scenes.LoadScene("Mainmenu");
        Runtime.Audio.Volume = PlayerSettings.Volume(Runtime.Prefs);
    }

    IEnumerator<Wait> closeadd(bool advance)
    {
        yield return Wait.Seconds(2);
        if (Runtime.Device.MemoryMb > InterstitialMemoryMb) AdsManager.instance?.showAdmobInterstitial();
        yield return Wait.Seconds(2);
        // Raised only now, so the reload opens the following level.
        if (advance) twin.SetLevel(twin.GetLevel() + 1);
        Runtime.Scenes.LoadScene(Runtime.Scenes.Active!.BuildIndex);
    }
}
