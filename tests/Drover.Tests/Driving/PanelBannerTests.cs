using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Tests.Mode1;

namespace Drover.Tests.Driving;

/// <summary>The gameplay panels carry the rectangle banner while they are up, on devices above 2050 MB.</summary>
public sealed class PanelBannerTests
{
    [Theory]
    [InlineData("Gameplay", "Pause", 2051, true)]
    [InlineData("Gameplay", "Pause", 2050, false)]
    [InlineData("Gameplay", "complete", 4096, true)]
    [InlineData("Gameplay", "fail", 4096, true)]
    [InlineData("Gameplay", "fail", 2050, false)]
    [InlineData("Gameplay2", "Pause", 4096, true)]
    [InlineData("Gameplay2", "complete", 2050, false)]
    public void A_panel_shows_the_rectangle_banner_above_2050_MB_and_hides_it_when_it_closes(string scene, string operation, int memoryMb, bool banner)
    {
        var g = new TestGame(memoryMb);
        g.Load(scene);
        Behaviour gm = scene == "Gameplay" ? g.Script<GameManager>() : g.Script<GameManager2>();
        var log = AdsRequestLog.Of(g.Runtime);
        log.Take();
        gm.CallByName(operation);
        var shown = log.Take();
        Assert.Equal(banner, shown.Contains(nameof(AdsManager.showAdMobRectangleBannerBottomLeft)));
        Assert.DoesNotContain(nameof(AdsManager.showAdmobInterstitial), shown);

        var panel = operation switch { "Pause" => "pause_p", "complete" => "completepanel", _ => "fail_p" };
        ((GameObject)gm.GetType().GetField(panel)!.GetValue(gm)!).SetActive(false);
        Assert.Contains(nameof(AdsManager.hideAdmobBottomLeftBanner), log.Take());
    }
}
