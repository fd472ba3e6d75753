using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.DairyFarmPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 8: cows over the river bridge to the dairy, its milking shed, silos and black-and-white cows in green paddocks.
    public static readonly Mode1Level DairyFarmLevel = Level(
        "Take the cows to the Dairy Farm.",
        Profile.Smooth((40, 0), (85, 5.5f), (125, 5.5f), (175, 0)),
        new Vector2[] { new(0, -30), new(0, 100), new(40, 160), new(40, 250), new(0, 320), new(0, 420) },
        DairyFarm, DairyFarmPlay.Play);

    static void DairyFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 200;
        var relief = k.UseRelief(hillHeight: 9f, hillSize: 90f, band: 32f);
        relief.River(105, width: 16f);
        // Evening on the river meadows: deep green grass, willows, a low orange sun and a peach sky.
        Light(k, 0x3F6FB8, 0xFFD2A8, 0x9A8CA0, 0xFFB878, new Vector3(-0.85f, -0.38f, 0.35f), 0xFFFFFF, GroundTextures.WaterMeadow);
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, -1));
        k.Landmark("the Dairy Farm");
        // The opening: at the dairy's gate in the evening, low by the milk churns, the cows behind and its blue silos over them.
        PlaceCall(k, Call, k.At(LevelKit.StartS + 7, 13, 1.9f), k.At(LevelKit.StartS - 4, -1, 2.2f), new Vector3(0, 0.6f, 0) - k.Course.RightAt(30) * 1.5f,
            k.At(LevelKit.StartS - 1.5f, 4.4f), k.YawAt(30) - 70);
        Meadow(k, 16, 15, WorldModels.Cow, 4, 87);
        k.W.KeepClear(k.At(LevelKit.StartS + 7, 13), 5);
        for (int i = 0; i < 4; i++)
            k.Props.Add(MilkChurn, k.At(LevelKit.StartS + 0.5f + i * 0.7f, 6.2f), i * 40);
        k.SightBuilding(LandmarkModels.PlaceSign(Color.Rgb(0x24407A)), k.At(LevelKit.StartS - 8, k.Half + 5.5f), k.YawAt(30) + 180, new Vector3(3.4f, 3, 0.4f));
        k.SightBuilding(LandmarkModels.BlueSilo, k.At(8, 24), 0, new Vector3(4.4f, 15, 4.4f));
        // The dairy's own paddocks line the road, each with its feed silo.
        foreach (var (s, side) in new[] { (70f, 24f), (160f, -30f), (280f, 28f) })
            k.SightBuilding(LandmarkModels.BlueSilo, k.At(s, side), 0, new Vector3(4.4f, 15, 4.4f));
        // Willows along the river's banks.
        foreach (var s in new[] { 89f, 121f }) foreach (var side in new[] { -1f, 1f })
        {
            var at = k.At(s, side * 14);
            k.Props.Add(LandmarkModels.Willow, at with { Y = relief.HeightAt(at) }, s * 3);
        }

        Meadow(k, 55, 20, WorldModels.Cow, 5, 82);
        Meadow(k, 150, -20, WorldModels.Cow, 4, 83);
        Meadow(k, 265, 20, WorldModels.Cow, 5, 84);

        var field = k.At(stop, -22);
        k.Pen(field, k.YawAt(stop));
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(stop - 4, -13), k.YawAt(stop) + 90);
        var volume = k.Across("stoppoint8", stop);
        k.Arrow(ToField, volume);
        // Across the stopped truck to the field the cows come from.
        k.C.Level_cams[FieldCam] = k.Camera("Level_cams3", k.At(stop + 14, 9, 6), k.At(stop - 3, -13, 0.5f));
        k.C.extraob[CowsComing] = k.Walkers("extraob12", WorldModels.Cow, 4, field, k.At(stop - 3, -4), speed: 1.8f);
        k.C.extraob[CowsLoaded] = k.Cargo("extraob13", WorldModels.Cow, 2, 0.55f);
        k.C.population[Herd] = k.W.Herd(k.Root, "population4", WorldModels.Cow, k.At(330, k.Half + 14), 4, 4f, 81, shown: false);

        // The dairy at the end of the road: milking shed, silos, the barn across the road, cows all round.
        float dairy = end - 34;
        float face = k.YawAt(dairy) - 90;
        k.Props.Add(Yard, k.At(dairy, 22), k.YawAt(dairy), 1.2f);
        k.SightBuilding(WorldModels.MilkingShed, k.At(dairy, 25), face, new Vector3(14.4f, 6, 10.4f));
        k.SightBuilding(LandmarkModels.BlueSilo, k.At(dairy - 13, 20), 0, new Vector3(4.4f, 15, 4.4f));
        k.SightBuilding(LandmarkModels.BlueSilo, k.At(dairy - 19, 20), 0, new Vector3(4.4f, 15, 4.4f));
        k.W.Herd(k.Root, "YardCows", WorldModels.Cow, k.At(dairy + 2, 15f), 4, 2.5f, 85);
        Meadow(k, dairy - 4, -20, WorldModels.Cow, 6, 86);
        for (int i = 0; i < 3; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(dairy + 14 + i * 1.7f, 11), k.YawAt(dairy), new Vector3(1.6f, 1.4f, 1.4f));
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: ToDairy, destination: Dairy);
        k.Sight(k.At(end + 8, 0, 4), 7);
        Vegetation(k, 60, 120, LandmarkModels.Willow, WorldModels.RoundTree, WorldModels.Bush);
    }

    /// <summary>Level 8 once chosen: the call, and the cows walking to the truck at the field's stop point.</summary>
    internal static class DairyFarmPlay
    {
        public static readonly LevelSlot Call = cutscenes(10), FieldCam = Level_cams(3), CowsComing = extraob(12), CowsLoaded = extraob(13),
            Herd = population(4), ToField = direction_arrow(10), ToDairy = direction_arrow(11), Dairy = destinationpoints(4);

        // Made once, so that the level's player can make the stop's shot as the level opens.
        static readonly FixedCameraStop Stop = new(FieldCam, Sound.Cows, CowsComing, CowsLoaded, ToField, ToDairy, Dairy);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint8"] = static (p, volume) => p.FixedCamera(volume, Stop),
        }, stops: new[] { Stop });

        static void Opening(GameManager m) => m.PhoneCallOpening(new(Call, Sound.Call8, Sound.Reply, ToField, Herd,
            "Hello! I need Cows. Can you Drop Cows at my Dairy Farm", GameManager.OnMyWay));
    }
}
