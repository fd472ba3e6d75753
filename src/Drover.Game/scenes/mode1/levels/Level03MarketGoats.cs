using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.MarketGoatsPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 3: the village street, the animal market with its stalls and pens, then out over the river
    public static readonly Mode1Level MarketGoatsLevel = Level(
        "Fetch the goats from the Animal Market and drop them at the farmer's home.",
        Profile.Smooth((330, 0), (420, 4), (530, 4), (617, 5)),
        new Vector2[] { new(0, -30), new(0, 90), new(-40, 160), new(-50, 250), new(-10, 320), new(40, 380), new(50, 470), new(30, 540) },
        MarketGoats, MarketGoatsPlay.Play);

    static void MarketGoats(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 260;
        // A southern market town in high summer: a deep blue sky, a lilac haze over the lavender, olive groves on the hills.
        var light = Light(k, 0x2F7FD8, 0xF2E8EE, 0xAEA4AC, 0xFFEED0, new Vector3(-0.55f, -1f, 0.3f), 0xFFFFFF, GroundTextures.OliveGrove);
        light.fog = Color.Rgb(0xEEE2EA);
        var relief = k.UseRelief(hillHeight: 12f, hillSize: 90f, band: Band);
        relief.River(RiverAt3, width: 18f, depth: 3f);
        NoFences(k);
        Walls(k, GardenWall, (0, 180, 1), (0, 100, -1), (140, 180, -1));
        Walls(k, StoneWall, (180, end, 1), (180, end, -1));
        Enclose(k);
        k.CallSetPiece(Call);
        k.Landmark("the animal market");

        // The village: whitewashed houses along the street, lamps, people on the pavements, a pond by the church green.
        var roofs = new[] { Roof(WorldColors.RoofRed), Roof(WorldColors.Orange.Scale(0.8f)), Roof(WorldColors.Roof) };
        int n = 0;
        for (float s = 14; s < 182; s += 13)
            foreach (var side in new[] { -1f, 1f })
            {
                if (side < 0 && s > 92 && s < 150) continue;
                var house = TownHouses[n % TownHouses.Length];
                k.W.Building(k.Props, k.Root, house, k.At(s, side * (k.Half + 10)), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(7, 7, 7));
                k.Props.Add(roofs[n++ % roofs.Length], k.At(s, side * (k.Half + 10)), k.YawAt(s) + (side > 0 ? -90 : 90));
                // No lamps on the green by the pond.
                if (n % 2 == 0 && !(side < 0 && s + 6 > 86 && s + 6 < 156)) Post(k, LampPost, k.At(s + 6, side * (k.Half + 2.2f)));
            }
        k.W.Pond(k.Root, k.At(121, -15.5f), new Vector2(10, 24), k.YawAt(121));
        k.W.Herd(k.Root, "PondDucks", Duck, k.At(121, -15.5f, 0.05f), 6, 3f, 34, walk: false);
        k.W.Herd(k.Root, "Villagers", WorldModels.Person(WorldColors.Blue, WorldColors.Black), k.At(60, k.Half + 3.5f), 3, 2f, 35);
        k.W.Herd(k.Root, "Villagers", WorldModels.Person(WorldColors.Yellow, WorldColors.WoodDark), k.At(160, -k.Half - 3.5f), 3, 2f, 36);
        k.C.population[Villagers] = k.W.Herd(k.Root, "population1", WorldModels.Person(WorldColors.Red, WorldColors.Black), k.At(100, k.Half + 3.5f), 4, 2.5f, 31, shown: false);
        foreach (var s in new[] { 24f, 60f, 166f }) Bunting(k, s);

        // The animal market: striped stalls either side of the square, traders, goat pens behind them.
        k.W.Box(k.Root, "MarketSquare", k.At(stop, 0, 0.015f), new Vector3(46, 0.03f, 62), k.YawAt(stop), k.W.Plain(WorldColors.Sand.Scale(0.92f)), solid: false);
        Market(k, stop - 27, stop + 27);
        for (float s = stop - 24; s <= stop + 24; s += 16) Bunting(k, s);
        var volume = k.Across("stoppoint3", stop);
        k.Arrow(ToMarket, volume);
        KeepClear(k, stop - 34, stop + 34, 8, 26);
        KeepClear(k, 0, 185, 8, 26);
        var pen = k.At(stop + 5, k.Half + 13);
        k.W.Herd(k.Root, "Shoppers", WorldModels.Person(WorldColors.Pink, WorldColors.Black), k.At(stop - 14, -k.Half - 3), 3, 2f, 39);
        // The market's clock tower over the square, seen from the village street, and its banners along the way in.
        var tower = k.At(stop + 36, -k.Half - 9);
        k.SightBuilding(LandmarkModels.ClockTower, tower, k.YawAt(stop + 36) + 90, new Vector3(4.6f, 19, 4.6f));
        k.Sight(tower + new Vector3(0, 15, 0), 5);
        var colours = new[] { WorldColors.Red, WorldColors.Blue, WorldColors.Orange };
        int b = 0;
        foreach (var (s, side) in new[] { (40f, 1f), (96f, 1f), (150f, 1f), (196f, -1f), (222f, 1f), (300f, -1f), (340f, 1f) })
        {
            var at = k.At(s, side * (k.Half + 3.4f));
            k.Props.Add(LandmarkModels.MarketBanner(colours[b++ % colours.Length]), at, k.YawAt(s) + (side > 0 ? 180 : 0));
            k.Sight(at + new Vector3(0, 5.5f, 0), 1.6f);
        }
        k.C.Level_cams[MarketCam] = k.Camera("Level_cams1", k.At(stop + 17, -5, 5.5f), k.At(stop + 1, 8, 1.2f));
        k.C.extraob[GoatsComing] = k.Walkers("extraob2", WorldModels.Goat, 5, pen, k.At(stop + 3.5f, 3.5f), speed: 1.6f);
        k.C.extraob[GoatsLoaded] = k.Cargo("extraob3", WorldModels.Goat, 4, 0.8f);

        // Out of town: lavender fields, olive groves, the river under its bridge, and the farmer's home.
        foreach (var (s, side) in new[] { (325f, 1f), (360f, -1f), (395f, 1f), (430f, -1f), (520f, 1f) })
        {
            var field = k.At(s, side * (k.Half + 12));
            k.Props.Add(LandmarkModels.LavenderField, field, k.YawAt(s));
            k.W.KeepClear(field, 14);
        }
        k.W.Herd(k.Root, "FieldCows", WorldModels.Cow, k.At(380, -18), 4, 5f, 37);
        k.Farm(end - 24, -k.Half - 10, cows: false);
        k.W.Herd(k.Root, "HomeGoats", WorldModels.BrownGoat, k.At(end - 60, k.Half + 10), 3, 3f, 38);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: ToHome, destination: Home);
        // Olive groves and cypresses wherever the countryside stands its trees (no more of them than it would).
        k.Trees = new[] { LandmarkModels.Olive, LandmarkModels.Olive, LandmarkModels.Olive, LandmarkModels.Column(Color.Rgb(0x2F5A2A)) };
    }

    const float RiverAt3 = 470f;

    /// <summary>Level 3 once chosen: the farmer's call, and the goats walking to the truck at the market's stop point.</summary>
    internal static class MarketGoatsPlay
    {
        public static readonly LevelSlot Call = cutscenes(1), Villagers = population(1), MarketCam = Level_cams(1), GoatsComing = extraob(2),
            GoatsLoaded = extraob(3), ToMarket = direction_arrow(2), ToHome = direction_arrow(3), Home = destinationpoints(0);

        // Made once, so that the level's player can make the stop's shot as the level opens.
        static readonly FixedCameraStop Stop = new(MarketCam, Sound.Goats, GoatsComing, GoatsLoaded, ToMarket, ToHome, Home);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint3"] = static (p, volume) => p.FixedCamera(volume, Stop),
        }, stops: new[] { Stop });

        static void Opening(GameManager m) => m.PhoneCallOpening(new(Call, Sound.Call3, Sound.Reply3, ToMarket, Villagers,
            "Hello! I need Goats. Can you Drop Goats at my home from Animal market", "Ok Sure. please wait I will be there."));
    }
}
