using Drover.Engine;
using Drover.Game;
using Drover.Game.Ads;
using Drover.Platform.Ads;

namespace Drover.Tests.Ads;

/// <summary>A booted game with the ad network set up for a test, and short ways to reach the ad manager.</summary>
static class AdsKit
{
    /// <summary>
    /// A game on the splash scene. With consent "not-required" and a latency of 1 s the ad manager starts at about
    /// 1.3 s: interstitial slots answer from 2.8 s to 4.8 s, the app-open ad at 2.3 s, the rewarded video at 7.3 s
    /// and the rewarded interstitial at 8.3 s. Consent "error" keeps the manager from ever starting.
    /// </summary>
    /// <remarks>
    /// <paramref name="agreedBefore"/> is the consent answer an earlier run left: with consent required, the network
    /// serves only after an agree.
    /// </remarks>
    public static TestGame NewGame(int memoryMb = 4096, string? consent = "not-required", bool online = true, string? dataDir = null, float latency = 1f, float fill = 1f, bool? agreedBefore = null)
    {
        var options = new GameOptions();
        if (consent is not null) options.Set("consent", consent);
        options.Set("ads-latency", latency.ToString(System.Globalization.CultureInfo.InvariantCulture));
        options.Set("ads-fill", fill.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var game = new TestGame(memoryMb, online, boot: false, dataDirectory: dataDir, options: options);
        if (agreedBefore is not null) ConsentInformation.Of(game.Runtime).RestoreAnswer(agreedBefore);
        Drover.Game.Scenes.SceneCatalog.Boot(game.Runtime);
        game.Frame();
        return game;
    }

    public static AdsManager Manager => AdsManager.instance ?? throw new InvalidOperationException("no ad manager");

    public static AdNetwork Net(this TestGame game) => AdNetwork.Of(game.Runtime);

    public static List<string> Requests(this TestGame game) => AdsRequestLog.Of(game.Runtime).Take();

    public static int Pending(this TestGame game, string operation) =>
        game.Runtime.Scheduler.PendingCallsOf(Manager).Count(op => op == operation);

    public static InterstitialAd?[] Interstitials(AdsManager a) =>
        new[] { a.interstitialAd0, a.interstitialAd1, a.interstitialAd2, a.interstitialAd3, a.interstitialAd4 };

    /// <summary>A panel in the active scene carrying a script, built hidden so that showing it is its first enabling.</summary>
    public static GameObject Panel<T>(TestGame game) where T : Behaviour, new()
    {
        var panel = game.Runtime.CreateObject("Panel");
        panel.SetActive(false);
        panel.AddComponent<T>();
        return panel;
    }
}
