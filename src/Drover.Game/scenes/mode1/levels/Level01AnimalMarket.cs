using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.AnimalMarketPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 1: from the farm to the animal market; a pond waits outside the long bend.
    public static readonly Mode1Level AnimalMarketLevel = Level(
        "Drive to the Animal Market. Follow the arrow and keep out of the water!",
        null,
        new Vector2[] { new(0, -30), new(0, 60), new(20, 120), new(60, 165), new(70, 230), new(40, 295), new(-15, 345), new(-30, 410), new(-5, 470), new(5, 540), new(5, 610) },
        AnimalMarket, AnimalMarketPlay.Play);

    static void AnimalMarket(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // A spring morning: fresh green meadows in blossom, a low bright sun ahead and a pale clear sky.
        Light(k, 0x55B2F0, 0xE8F6FF, 0xA4B2C4, 0xFFF4DA, new Vector3(0.25f, -0.7f, 0.65f), 0xB8BCC4, GroundTextures.SpringMeadow);
        k.Countryside(false, 0, end - 80, (165, 268, 1));
        k.Landmark("the Animal Market");
        k.W.Pond(k.Root, k.At(216, 27), new Vector2(30, 64), k.YawAt(216));
        k.W.Pond(k.Root, k.At(420, -30), new Vector2(24, 34), k.YawAt(420));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, k.Root, WorldModels.Rock, k.At(170 + i * 20, k.Half + 6), i * 50, new Vector3(1.4f, 1, 1.2f));
        k.Farm(40, -k.Half - 8);
        k.Pen(k.At(110, 22), k.YawAt(110));
        k.W.Herd(k.Root, "FieldCows", WorldModels.Cow, k.At(110, 22), 5, 5f, 11);
        k.W.Herd(k.Root, "RoadsideGoats", WorldModels.Goat, k.At(330, -16), 4, 3f, 12);

        // The fair reaches out along the road: its striped stalls and marquees, goats on their way to it.
        var stripes = new[] { WorldColors.Red, WorldColors.Blue, WorldColors.Orange };
        foreach (var (s, side, n) in new[] { (95f, -1f, 0), (150f, 1f, 1), (300f, -1f, 2), (370f, 1f, 0), (455f, -1f, 1) })
        {
            float yaw = k.YawAt(s) + (side > 0 ? -90 : 90);
            k.SightBuilding(MarketStall(stripes[n]), k.At(s, side * (k.Half + 6)), yaw, new Vector3(4, 2.8f, 3.2f));
            k.W.Model(k.Root, "Trader", WorldModels.Person(stripes[(n + 1) % 3], WorldColors.WoodDark), k.At(s + 0.8f, side * (k.Half + 8.2f)), yaw + 180);
            k.SightBuilding(LandmarkModels.PlaceSign(stripes[n]), k.At(s - 14, side * (k.Half + 5.5f)), k.YawAt(s) + 180, new Vector3(3.4f, 3, 0.4f));
        }
        foreach (var s in new[] { 240f, 410f })
            k.SightBuilding(LandmarkModels.Marquee(WorldColors.Red), k.At(s, (s < 300 ? -1 : 1) * (k.Half + 16)), k.YawAt(s) + (s < 300 ? 90 : -90), new Vector3(16, 7, 10));
        k.W.Herd(k.Root, "GoatsToMarket", WorldModels.BrownGoat, k.At(260, -k.Half - 4), 5, 2.5f, 13);

        // The market itself: stalls either side of its square, the great marquee across the road's end.
        k.Market(end - 72, end - 8, k.Half + 6);
        for (float s = end - 72; s <= end - 8; s += 9) foreach (var side in new[] { -1f, 1f }) k.Sight(k.At(s, side * (k.Half + 6), 1.5f), 3);
        k.SightBuilding(LandmarkModels.Marquee(WorldColors.Blue), k.At(end - 40, -k.Half - 22), k.YawAt(end) + 90, new Vector3(16, 7, 10));
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(end + 8, 0, 4), 7);
        var finish = k.W.FinishLine(k.Root, k.Course, end - 62);
        k.Arrow(ToMarket, finish);
        Vegetation(k, 70, 120, WorldModelsMore.BlossomTree(Color.Rgb(0xF6C6D8)), WorldModelsMore.BlossomTree(WorldColors.White), LandmarkModels.Column(Color.Rgb(0x5E9A3A)));
    }

    /// <summary>Level 1 once chosen: the mission card and the arrow to the market.</summary>
    internal static class AnimalMarketPlay
    {
        public static readonly LevelSlot ToMarket = direction_arrow(0);

        public static Mode1Play Play { get; } = new(Opening);

        static void Opening(GameManager m)
        {
            m.Card.SetActive(true);
            m[ToMarket].SetActive(true);
        }
    }
}
