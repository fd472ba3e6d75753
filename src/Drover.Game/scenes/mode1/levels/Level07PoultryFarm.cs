using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.PoultryFarmPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 7: up the hill to the poultry farm, its long coops, chicken runs and feed silos; the hill road drops off on the left.
    public static readonly Mode1Level PoultryFarmLevel = Level(
        "Collect the chickens from the Poultry Farm and deliver them.",
        Profile.Smooth((70, 0), (160, 9), (300, 9), (420, 2)),
        new Vector2[] { new(0, -30), new(0, 80), new(-35, 150), new(-35, 240), new(10, 300), new(50, 370), new(50, 460) },
        PoultryFarm, PoultryFarmPlay.Play);

    static void PoultryFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float farm = 250;
        var relief = k.UseRelief(hillHeight: 12f, band: 32f);
        relief.DropOff(172, 226, -1);
        // A dry, bright southern hilltop at noon: straw-coloured grass, dark cypresses, a white sky at the horizon.
        Light(k, 0x4FA6EA, 0xFBF3DE, 0xB4AA98, 0xFFF6DC, new Vector3(0.15f, -1f, 0.2f), 0xFFFFFF, GroundTextures.DryHill);
        k.Countryside(false, 0, end - 40, (170, 228, -1), (farm - 22, farm + 22, 1));
        k.Landmark("the Poultry Farm");
        // The opening: from high over the farm's first chicken run, down on the driver phoning among the hens.
        var run0 = k.At(LevelKit.StartS + 4, 12);
        PlaceCall(k, Call, k.At(LevelKit.StartS + 8, 17, 6.5f), k.At(LevelKit.StartS - 1, 3, 0.8f), k.Course.ForwardAt(30) * -4,
            k.At(LevelKit.StartS + 1, 5.5f), k.YawAt(30) - 110);
        k.W.KeepClear(k.At(LevelKit.StartS + 8, 17), 8);
        k.Props.Add(WorldModels.ChickenRun, run0, k.YawAt(16) - 90);
        k.W.KeepClear(run0, 6);
        k.W.Herd(k.Root, "StartChickens", WorldModels.Chicken, run0, 8, 2.8f, 76);
        k.W.Herd(k.Root, "RoadHens", WorldModels.Chicken, k.At(LevelKit.StartS - 2, 6.5f), 5, 1.8f, 77);
        k.SightBuilding(WorldModels.FeedSilo, k.At(24, 19), 0, new Vector3(3, 9, 3));
        k.SightBuilding(WorldModels.FeedSilo, k.At(LevelKit.StartS - 6, 17), 0, new Vector3(3, 9, 3));

        // The farm on the hilltop, right of the road: silos by the gate, runs, then the coops behind.
        float along = k.YawAt(farm + 6);
        k.Props.Add(Yard, k.At(farm + 2, 20), along, 1.6f);
        k.SightBuilding(WorldModels.Coop, k.At(farm + 8, 21), along, new Vector3(7.2f, 4.5f, 24.2f));
        k.SightBuilding(WorldModels.Coop, k.At(farm + 8, 30), along, new Vector3(7.2f, 4.5f, 24.2f));
        for (int i = 0; i < 3; i++)
            k.SightBuilding(WorldModels.FeedSilo, k.At(farm - 20 + i * 3.6f, 15), 0, new Vector3(3, 9, 3));
        for (int i = 0; i < 2; i++)
        {
            var run = k.At(farm - 2 + i * 12, 11.5f);
            k.Props.Add(WorldModels.ChickenRun, run, k.YawAt(farm) - 90);
            k.W.KeepClear(run, 6);
            k.W.Herd(k.Root, $"RunChickens{i}", WorldModels.Chicken, run, 9, 2.8f, 73 + i);
        }
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(farm - 6, 8), k.YawAt(farm) - 60);
        var yard = k.At(farm - 4, 8);
        var chick = k.Across("chickentriger", farm - 10);
        k.Arrow(ToFarm, chick);
        // From behind the truck as it rolls in, with the runs and the coops beyond and the chickens coming out.
        var cam = k.W.Group(k.Root, "extraob14", shown: false);
        k.Camera("Camera", k.At(farm - 22, -6, 5), k.At(farm - 2, 9, 1), cam, shown: true);
        k.Walkers("LoadingChickens", WorldModels.Chicken, 10, yard, k.At(farm - 5, 2.5f), cam, 1.4f).SetActive(true);
        k.C.extraob[ChickenCam] = cam;
        var volume = k.Across("stoppoint7", farm + 8);
        k.Arrow(ToFarm, volume);
        k.C.extraob[ChickensLoaded] = k.Cargo("extraob11", WorldModels.Chicken, 6, 1.3f);

        // Free-range hens by the climb, and the sign for the farm.
        k.C.population[Hens] = k.W.Herd(k.Root, "population3", WorldModels.Chicken, k.At(100, -k.Half - 6), 7, 2.5f, 72, shown: false);
        k.SightBuilding(WorldModels.FeedSilo, k.At(60, 14), 0, new Vector3(3, 9, 3));
        k.SightBuilding(WorldModels.Coop, k.At(70, 22), k.YawAt(70), new Vector3(7.2f, 4.5f, 24.2f));
        // Up the climb: the farm's coops on the slope and its sign at the turn.
        k.SightBuilding(WorldModels.Coop, k.At(140, 24), k.YawAt(140), new Vector3(7.2f, 4.5f, 24.2f));
        k.SightBuilding(WorldModels.FeedSilo, k.At(128, 16), 0, new Vector3(3, 9, 3));
        k.SightBuilding(LandmarkModels.PlaceSign(WorldColors.Yellow), k.At(190, k.Half + 5.5f), k.YawAt(190) + 180, new Vector3(3.4f, 3, 0.4f));
        k.W.Herd(k.Root, "LowerChickens", WorldModels.Chicken, k.At(70, 14), 8, 3f, 75);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: ToHome, destination: Home);
        Vegetation(k, 70, 130, LandmarkModels.Column(Color.Rgb(0x2F5A2A)), LandmarkModels.Column(Color.Rgb(0x3A6A30)), WorldModels.Bush, WorldModels.Rock);
    }

    /// <summary>Level 7 once chosen: the call, the chickens coming out as the truck rolls into the farm, their loading.</summary>
    internal static class PoultryFarmPlay
    {
        public static readonly LevelSlot Call = cutscenes(9), ChickenCam = extraob(14), ChickensLoaded = extraob(11), Hens = population(3),
            ToFarm = direction_arrow(8), ToHome = direction_arrow(9), Home = destinationpoints(3);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["chickentriger"] = static (p, _) =>
            {
                var m = p.manager;
                p.SetDrag(Player.SlowDrag);
                m.allsounds[Sound.Chickens].Play();
                m.rcc_cam.SetActive(false);
                m.ui.SetActive(false);
                m[ChickenCam].SetActive(true);
                p.StartSequence(chick_cam(p));
            },
            ["stoppoint7"] = static (p, volume) =>
            {
                p.Stop(volume);
                p.StartSequence(levelcam(p));
            },
        });

        static void Opening(GameManager m) => m.PhoneCallOpening(new(Call, Sound.Call7, Sound.Reply, ToFarm, Hens,
            "Hello! I need Chickens. Can you Drop Chickens at my home from Poltry Farm", GameManager.OnMyWay));

        static IEnumerator<Wait> chick_cam(Player p)
        {
            yield return Wait.Seconds(5);
            p.manager[ChickenCam].SetActive(false);
            p.manager.rcc_cam.SetActive(true);
            p.manager.ui.SetActive(true);
            p.SetDrag(Player.DriveDrag);
        }

        // A fade only: the follow camera stays on.
        static IEnumerator<Wait> levelcam(Player p)
        {
            var m = p.manager;
            m.black_p.SetActive(true);
            yield return Wait.Seconds(2);
            m.black_p.SetActive(false);
            m[ChickensLoaded].SetActive(true);
            m.ui.SetActive(true);
            m.allsounds[Sound.Chickens].Stop();
            m[ToFarm].SetActive(false);
            m[ToHome].SetActive(true);
            m[Home].SetActive(true);
            p.SetDrag(Player.DriveDrag);
        }
    }
}
