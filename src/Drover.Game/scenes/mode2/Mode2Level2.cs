using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using static Drover.Game.Mode2.Mode2Slots;
using static Drover.Game.Scenes.Mode2Levels.Level2Play;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 2: market day. From the shepherd's pasture on the hill, down past the duck pond and along the
    // village street between whitewashed houses to the market square under the bell tower.
    public static readonly Mode2Level Level2Definition = new(
        "Market day! Bring the flock down from the pasture to the pens in the village square.",
        new(1, 12, 4, 0),
        new("BrownGoat", 5, 0.8f),
        Road2, Level2, Level2Play.Play);

    static Course Road2(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((0, 7), (110, 7), (230, 2), (300, 1), (558, 1)),
        new Vector2(0, -30), new Vector2(0, 80), new Vector2(-30, 150), new Vector2(-35, 230), new Vector2(0, 300),
        new Vector2(35, 350), new Vector2(40, 430), new Vector2(40, 500));

    static readonly PlaceLook village = new(Color.Rgb(0x2F8FE6), Color.Rgb(0xF6EBD2), Color.Rgb(0xF1E6CE), Color.Rgb(0xA8A497),
        Color.Rgb(0xFFE4B5), new Vector3(-0.5f, -1f, 0.25f), Color.Rgb(0xB0B0BC), Soil: GroundTextures.VillageGreen);

    static readonly Mesh bellTower = Model("belltower", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(8, 8), WorldColors.Shadow)
        .Box(new Vector3(0, 0.4f, 0), new Vector3(5.4f, 0.8f, 5.4f), WorldColors.Stone)
        .Box(new Vector3(0, 8, 0), new Vector3(4.6f, 16, 4.6f), WorldColors.White)
        .Box(new Vector3(0, 15, 2.32f), new Vector3(1.6f, 2.4f, 0.1f), WorldColors.Black)
        .Part(Primitives.Sphere, new Vector3(0, 14.6f, 2.2f), new Vector3(1.1f, 1.2f, 0.6f), WorldColors.Yellow)
        .Box(new Vector3(0, 11, 2.32f), new Vector3(2.2f, 2.2f, 0.1f), WorldColors.White.Scale(0.9f))
        .Box(new Vector3(0, 11, 2.36f), new Vector3(0.12f, 0.9f, 0.05f), WorldColors.Black)
        .Box(new Vector3(0.3f, 11, 2.36f), new Vector3(0.6f, 0.12f, 0.05f), WorldColors.Black)
        .Box(new Vector3(0, 16.3f, 0), new Vector3(5.2f, 0.6f, 5.2f), WorldColors.Stone)
        .Part(Primitives.Cone, new Vector3(0, 18.6f, 0), new Vector3(4.4f, 4.4f, 4.4f), WorldColors.RoofRed)
        .Box(new Vector3(0, 21.4f, 0), new Vector3(0.12f, 1.4f, 0.12f), WorldColors.Black));

    static void Level2(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, village);
        k.Landmark("the village square");
        k.UseRelief(hillHeight: 12f, hillSize: 90f);
        float end = k.Course.Length;
        float street = 320;
        k.Countryside(false, 0, street - 10, (150, 230, -1));
        k.Start();

        // The pasture: the shepherd and the rest of the flock on the hill.
        var flock = k.At(54, 16);
        k.Pen(flock, k.YawAt(54) - 90);
        k.W.Herd(root, "Flock", WorldModels.BrownGoat, flock, 6, 4f, 201);
        k.W.Herd(root, "HillGoats", WorldModels.Goat, k.At(110, -18), 5, 6f, 202);
        k.W.Model(root, "Shepherd", WorldModels.Person(WorldColors.Blue, WorldColors.WoodDark), k.At(48, 7), k.YawAt(48) - 120);
        k.W.Building(k.Props, root, WorldModels.Shed, k.At(26, 16), k.YawAt(26) - 90, new Vector3(6, 4, 5));

        // The duck pond beside the bend into the village.
        k.W.Pond(root, k.At(190, -20), new Vector2(18, 26), k.YawAt(190));
        k.W.Herd(root, "Ducks", WorldModels.Chicken, k.At(190, -34), 6, 3f, 203);

        // The village street: whitewashed houses on both sides, their walls close to the road.
        var roofs = new[] { WorldColors.RoofRed, Color.Rgb(0xD0603A), WorldColors.RoofRed.Scale(0.85f) };
        var shutters = new[] { WorldColors.Blue, Color.Rgb(0x2EC4B6), WorldColors.LeafLight, WorldColors.Blue.Scale(0.7f) };
        int n = 0;
        for (float s = street; s < end - 80; s += 11)
            foreach (var side in new[] { -1f, 1f })
            {
                // The follow camera swings wide in the bend: the houses stand back there.
                if (s > 380 && s < 445 && side > 0) continue;
                var house = WorldModels.VillageHouse(roofs[n % roofs.Length], shutters[n % shutters.Length], 1 + (n * 7 % 3 == 0 ? 1 : 0));
                k.W.Building(k.Props, root, house, k.At(s, side * (k.Half + 9f)), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(6.4f, 4, 5.6f));
                k.Sight(k.At(s, side * (k.Half + 9f), 2), 3.5f);
                n++;
            }
        k.W.Herd(root, "Villagers", WorldModels.Person(WorldColors.Orange, WorldColors.Black), k.At(street + 30, -k.Half - 3.5f), 2, 1.5f, 204, walk: false);
        k.W.Herd(root, "StreetHens", WorldModels.Chicken, k.At(street + 60, k.Half + 3.5f), 3, 1.5f, 205);

        // The market square: stalls, the goat pens, the bell tower beyond.
        k.Market(end - 70, end - 6, k.Half + 6);
        k.RoadEnd(bellTower, new Vector3(5.4f, 16, 5.4f));
        k.Sight(k.At(k.Course.Length + 5, 0, 8), 8);
        foreach (var side in new[] { -1f, 1f })
            k.W.Building(k.Props, root, WorldModels.VillageHouse(WorldColors.RoofRed, WorldColors.Blue, 2), k.At(end + 2, side * 14), k.YawAt(end) + 180, new Vector3(6.4f, 7, 5.6f));

        k.CheckPoint(130);
        k.CheckPoint(250, "addcheckpoint");
        k.CheckPoint(street + 60);
        k.FinishAt(end - 30);

        // The opening: the truck at the pasture with the flock, then the market it is bound for.
        k.LevelCam(PastureShot, k.At(LevelKit.StartS + 34, 21, 6), k.At(LevelKit.StartS + 8, 5, 1));
        k.LevelCam(MarketShot, k.At(end - 90, 0, 7), k.At(end - 20, 0, 4));
    }

    /// <summary>Level 2 once chosen: the truck at the pasture with the flock, then the market it is bound for.</summary>
    internal static class Level2Play
    {
        public static readonly LevelSlot PastureShot = Level_cams(2), MarketShot = Level_cams(3);

        public static Mode2Play Play { get; } = new(Opening);

        static void Opening(GameManager2 m)
        {
            m.ShowVehicle();
            m.OpeningShot(PastureShot, m.allsounds[Sound.MarketBustle]);
            m.StartSequence(closecam(m));
        }

        // The truck already stands under the shots; the flock is heard on into the drive.
        static IEnumerator<Wait> closecam(GameManager2 m)
        {
            yield return Wait.Seconds(3);
            m.allsounds[Sound.Flock].Play();
            yield return Wait.Seconds(7);
            m[PastureShot].SetActive(false);
            m.allsounds[Sound.MarketBustle].Stop();
            m[MarketShot].SetActive(true);
            yield return Wait.Seconds(10);
            m[MarketShot].SetActive(false);
            m.HandBack();
        }
    }
}
