using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.CamelRanchPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 10: across the desert to the camel camp, and the camels on to the ranch; an oasis lies off the road.
    public static readonly Mode1Level CamelRanchLevel = Level(
        "Load the camels at the desert camp and bring them to the ranch!",
        null,
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-45, 215), new(-20, 280), new(30, 330), new(80, 375), new(95, 450), new(80, 520), new(80, 590) },
        CamelRanch, CamelRanchPlay.Play);

    static void CamelRanch(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        // The desert's own sky and sun, rather than whatever the level before left.
        Light(k, 0x4E9FE0, 0xF6E4BE, 0xB8A68C, 0xFFE4B0, new Vector3(0.6f, -0.85f, -0.2f), 0xFFFFFF);
        k.Countryside(true, 0, end - 40, (120, 200, 1), (stop - 25, stop + 25, -1));
        k.W.Pond(k.Root, k.At(160, 26), new Vector2(32, 56), k.YawAt(160));
        for (int i = 0; i < 6; i++) k.W.Building(k.Props, k.Root, WorldModels.Palm, k.At(130 + i * 12, 44 + (i % 2) * 5), i * 40, new Vector3(0.8f, 3, 0.8f));
        k.W.Pond(k.Root, k.At(460, -28), new Vector2(22, 40), k.YawAt(460));

        k.Landmark("the desert camp and the ranch");
        var camp = k.At(stop, -26);
        k.Sight(camp + new Vector3(0, 2, -8), 14);
        var cloth = new[] { WorldColors.Red, WorldColors.Orange, WorldColors.Blue };
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, k.Root, WorldModels.Tent(cloth[i]), camp + new Vector3((i - 1) * 10, 0, -8 - (i % 2) * 4), k.YawAt(stop) + 90, new Vector3(5, 3.2f, 5.4f));
        k.W.Herd(k.Root, "CampCamels", WorldModels.Camel, camp + new Vector3(10, 0, 6), 3, 4, 101);
        k.W.Model(k.Root, "Herder", WorldModels.Person(WorldColors.White, WorldColors.Sand), camp + new Vector3(4, 0, 8), k.YawAt(stop) + 90);
        var volume = k.Across("stoppoint10", stop);
        k.Arrow(ToCamp, volume);
        k.C.Level_cams[CampCam] = k.Camera("Level_cams4", k.At(stop + 20, 9, 6), k.At(stop - 4, -10, 1.5f));
        k.C.extraob[CamelsComing] = k.Walkers("extraob17", WorldModels.Camel, 3, camp + new Vector3(0, 0, 4), k.At(stop - 3, -5), speed: 1.8f);
        k.C.extraob[CamelsLoaded] = k.Cargo("extraob18", WorldModels.Camel, 2, 0.85f);

        k.Farm(end - 24, k.Half + 10, cows: false);
        k.W.Herd(k.Root, "RanchCamels", WorldModels.Camel, k.At(end - 60, -k.Half - 16), 3, 5, 102);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: ToRanch, destination: Ranch);
        k.Sight(k.At(end + 8, 0, 4), 7);
        k.Sight(k.At(end - 24, k.Half + 18, 3), 7);
        // The camp's tents stand out along the track, and the ranch's sign where the road turns to it.
        var cloth2 = new[] { WorldColors.Orange, WorldColors.Blue, WorldColors.Red };
        foreach (var (s, side, n) in new[] { (110f, -20f, 0), (210f, 20f, 1), (390f, 22f, 2) })
            k.SightBuilding(WorldModels.Tent(cloth2[n]), k.At(s, side), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(5, 3.2f, 5.4f));
        k.SightBuilding(LandmarkModels.PlaceSign(WorldColors.BarnRed), k.At(470, k.Half + 5.5f), k.YawAt(470) + 180, new Vector3(3.4f, 3, 0.4f));
    }

    /// <summary>Level 10 once chosen: the mission card, and the camels walking to the truck at the camp's stop point.</summary>
    internal static class CamelRanchPlay
    {
        public static readonly LevelSlot CampCam = Level_cams(4), CamelsComing = extraob(17), CamelsLoaded = extraob(18),
            ToCamp = direction_arrow(14), ToRanch = direction_arrow(15), Ranch = destinationpoints(6);

        // Made once, so that the level's player can make the stop's shot as the level opens.
        static readonly FixedCameraStop Stop = new(CampCam, Sound.Goats, CamelsComing, CamelsLoaded, ToCamp, ToRanch, Ranch);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint10"] = static (p, volume) => p.FixedCamera(volume, Stop),
        }, stops: new[] { Stop });

        static void Opening(GameManager m)
        {
            m.Card.SetActive(true);
            m[ToCamp].SetActive(true);
        }
    }
}
