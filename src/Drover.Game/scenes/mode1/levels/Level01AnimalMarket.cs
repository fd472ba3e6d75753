using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 1: from the farm to the animal market; a pond waits outside the long bend.
    public static readonly Mode1Level AnimalMarketLevel = Level(
        "Drive to the Animal Market. Follow the arrow and keep out of the water!",
        null,
        new Vector2[] { new(0, -30), new(0, 60), new(20, 120), new(60, 165), new(70, 230), new(40, 295), new(-15, 345), new(-30, 410), new(-5, 470), new(5, 540), new(5, 610) },
        AnimalMarket);

    static void AnimalMarket(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 80, (165, 268, 1));
        k.W.Pond(k.Root, k.At(216, 27), new Vector2(30, 64), k.YawAt(216));
        k.W.Pond(k.Root, k.At(420, -30), new Vector2(24, 34), k.YawAt(420));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, k.Root, WorldModels.Rock, k.At(170 + i * 20, k.Half + 6), i * 50, new Vector3(1.4f, 1, 1.2f));
        k.Farm(40, -k.Half - 8);
        k.Pen(k.At(110, 22), k.YawAt(110));
        k.W.Herd(k.Root, "FieldCows", WorldModels.Cow, k.At(110, 22), 5, 5f, 11);
        k.W.Herd(k.Root, "RoadsideGoats", WorldModels.Goat, k.At(330, -16), 4, 3f, 12);
        k.Market(end - 72, end - 8, k.Half + 6);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        var finish = k.W.FinishLine(k.Root, k.Course, end - 62);
        k.Arrow(0, finish);
    }
}
