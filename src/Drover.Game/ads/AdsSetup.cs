using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>Sets up the ad network stand-in for a runtime: its settings, script commands and dump section.</summary>
public static class AdsSetup
{
    public static void Configure(Runtime runtime, GameOptions options)
    {
    }
}
