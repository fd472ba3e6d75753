namespace Drover.Game.Scenes;

/// <summary>Mode one's levels, in LevelNo order: each is its own definition under levels/.</summary>
public static class Mode1Levels
{
    public static IReadOnlyList<Mode1Level> All { get; } = new[]
    {
        WorldLevels.AnimalMarketLevel,
        WorldLevels.GoatsHomeLevel,
        WorldLevels.MarketGoatsLevel,
        WorldLevels.HelicopterZooLevel,
        WorldLevels.ZooTransferLevel,
        WorldLevels.FarmDeliveryLevel,
        WorldLevels.PoultryFarmLevel,
        WorldLevels.DairyFarmLevel,
        WorldLevels.DeerFarmLevel,
        WorldLevels.CamelRanchLevel,
    };
}
