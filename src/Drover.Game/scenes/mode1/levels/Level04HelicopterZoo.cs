using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.HelicopterZooPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 4: the helicopter lands on the pad above the valley; the deer go on to the zoo
    public static readonly Mode1Level HelicopterZooLevel = Level(
        "Drive to the zoo and help unload the animals the helicopter brought.",
        Profile.Smooth((60, 0), (180, 7), (330, 7), (400, 2), (534, 2)),
        new Vector2[] { new(0, -30), new(0, 100), new(35, 170), new(80, 220), new(90, 310), new(60, 390), new(60, 470) },
        HelicopterZoo, HelicopterZooPlay.Play);

    static void HelicopterZoo(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        // A warm, wet valley in the afternoon: a humid green haze, rainforest trees and ferns, mountains behind.
        var light = Light(k, 0x4F8FC8, 0xD8E8D2, 0x98AC9C, 0xFFEBC8, new Vector3(-0.7f, -0.75f, 0.3f), 0xFFFFFF, GroundTextures.Lush);
        light.fogStart = 0.44f;
        var relief = k.UseRelief(hillHeight: 16f, hillSize: 75f, band: Band);
        relief.DropOff(190, 270, side: -1);
        NoFences(k);
        Walls(k, StoneWall, (0, end, 1), (0, 183, -1), (277, end, -1));
        Enclose(k);
        LevelHorizon.Shape(k.Root, HorizonShape.Mountains);
        k.Landmark("the helipad and the zoo");

        // The helipad beside the road: the H, the windsock, the hut, fuel drums; the helicopter lands on it.
        var pad = k.At(stop, 16.5f);
        Helipad(k, pad, k.YawAt(stop), 1);
        // The pad's beacon mast stands over the valley, seen from far down the road; the zoo's signs point the way.
        var mast = k.At(stop - 12, 26);
        k.SightBuilding(LandmarkModels.BeaconMast, mast, k.YawAt(stop), new Vector3(2.4f, 22, 2.4f));
        k.Sight(mast + new Vector3(0, 18, 0), 3);
        foreach (var (s, side) in new[] { (70f, 1f), (150f, -1f), (360f, 1f), (410f, -1f) })
            k.SightBuilding(LandmarkModels.PlaceSign(Color.Rgb(0x2E8A3E)), k.At(s, side * (k.Half + 5.5f)), k.YawAt(s) + 180, new Vector3(3.4f, 3, 0.4f));
        var flight = k.SetPiece("cutscenes2", k.At(stop - 34, 6, 6), pad + new Vector3(0, 4, 0), Vector3.Zero);
        var ahead = k.Course.ForwardAt(stop);
        var heli = Helicopter(k, flight, pad + ahead * 34 + Right(k, stop) * 10 + new Vector3(0, 18, 0), k.YawAt(stop) - 60, flying: true);
        var mover = heli.AddComponent<WaypointMover>();
        mover.waypoints = new List<Vector3> { pad + ahead * 6 + new Vector3(0, 8, 0), pad + new Vector3(0, 0.05f, 0) };
        mover.speed = 5.5f;
        mover.faceTravel = false;
        k.C.cutscenes[Flight] = flight;
        var landed = k.W.Group(k.Root, "cutscenes3", shown: false);
        Helicopter(k, landed, pad, k.YawAt(stop) - 60, flying: false);
        k.C.cutscenes[Landed] = landed;
        k.C.extraob[PadDeer] = k.W.Herd(k.Root, "extraob4", WorldModels.Deer, pad + Right(k, stop) * -6.5f, 3, 2, 41);
        k.C.stoppointpos[AtPad] = k.RoadPlace("stoppointpos1", stop + 12);
        // The stop point's shot: the helicopter on the pad, its rotor winding down, and the deer walking to the truck.
        var unloading = k.W.Group(k.Root, "cutscenes11", shown: false);
        Helicopter(k, unloading, pad, k.YawAt(stop) - 60, flying: false);
        k.Walkers("Deer", WorldModels.Deer, 3, pad + Right(k, stop) * -6.5f, k.At(stop + 10, 3.5f), unloading, speed: 1.7f).SetActive(true);
        k.C.cutscenes[Unloading] = unloading;
        k.C.Level_cams[PadCam] = k.Camera("Level_cams2", k.At(stop - 6, -7, 6.5f), k.At(stop + 6, 11, 1.5f));
        var volume = k.Across("stoppoint4", stop);
        k.Arrow(ToPad, volume);
        k.C.extraob[DeerLoaded] = k.Cargo("extraob5", WorldModels.Deer, 3, 0.75f);
        k.C.population[Keepers] = k.W.Herd(k.Root, "population2", WorldModels.Person(WorldColors.LeafLight, WorldColors.Black), k.At(stop - 18, 10), 3, 2.5f, 42, shown: false);

        // The valley below the edge, and the orchards on the way.
        for (int i = 0; i < 8; i++) k.Props.Add(i % 3 == 0 ? LandmarkModels.TreeFern : LandmarkModels.JungleTree, k.At(90 + i * 11, 15 + (i % 2) * 6), i * 45, 1.1f);
        k.W.Herd(k.Root, "ValleyCows", WorldModels.Cow, k.At(140, -16), 4, 4f, 43);

        // The zoo: its arched gate, enclosures either side, the animal house at the end.
        ZooGate(k, end - 95);
        KeepClear(k, end - 95, end, 8, 26);
        Enclosure(k, end - 72, 1, Giraffe, 2);
        Enclosure(k, end - 72, -1, Elephant, 2);
        Enclosure(k, end - 37, 1, Zebra, 4);
        Enclosure(k, end - 37, -1, WorldModels.Camel, 3);
        k.W.Pond(k.Root, k.At(415, -16), new Vector2(10, 22), k.YawAt(415));
        k.W.Herd(k.Root, "Flamingos", Flamingo, k.At(415, -16, 0.05f), 6, 3f, 44, walk: false);
        k.DeliveryEnd(AnimalHouse, new Vector3(12, 6, 8), arrow: ToZoo, destination: Zoo);
        k.Sight(k.At(end + 6, 0, 3), 7);
        // The valley's own trees wherever the countryside stands its trees (no more of them than it would).
        k.Trees = new[] { LandmarkModels.JungleTree, LandmarkModels.TreeFern, LandmarkModels.JungleTree };
    }

    /// <summary>Level 4 once chosen: the helicopter landing, the deer unloaded at the pad's stop point, the zoo's gate.</summary>
    internal static class HelicopterZooPlay
    {
        public static readonly LevelSlot Flight = cutscenes(2), Landed = cutscenes(3), Unloading = cutscenes(11), PadCam = Level_cams(2),
            PadDeer = extraob(4), DeerLoaded = extraob(5), Keepers = population(2), AtPad = stoppointpos(1),
            ToPad = direction_arrow(4), ToZoo = direction_arrow(5), Zoo = destinationpoints(1);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint4"] = static (p, volume) =>
            {
                p.Stop(volume);
                p.manager.black_p.SetActive(true);
                p.StartSequence(p.removeblack(AtPad));
                p.StartSequence(levelcam(p));
            },
            ["zoogate"] = static (p, _) => p.ZooCamera(),
        });

        static void Opening(GameManager m)
        {
            m.rcc_cam.SetActive(false);
            m[Flight].SetActive(true);
            m.helicopter.Play();
            m.StartSequence(cutscene(m));
        }

        static IEnumerator<Wait> cutscene(GameManager m)
        {
            yield return Wait.Seconds(8);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Flight].SetActive(false);
            m[Landed].SetActive(true);
            m.rcc_cam.SetActive(true);
            m.helicopter.Stop();
            m.Card.SetActive(true);
            m[ToPad].SetActive(true);
            m[Keepers].SetActive(true);
        }

        static IEnumerator<Wait> levelcam(Player p)
        {
            var m = p.manager;
            m.rcc_cam.SetActive(false);
            m[PadCam].SetActive(true);
            m[PadDeer].SetActive(false);
            m[Landed].SetActive(false);
            m[Unloading].SetActive(true);
            yield return Wait.Seconds(12);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Landed].SetActive(true);
            m[Unloading].SetActive(false);
            m[DeerLoaded].SetActive(true);
            m[PadCam].SetActive(false);
            m.rcc_cam.SetActive(true);
            m.ui.SetActive(true);
            m[PadDeer].SetActive(false);
            m[ToPad].SetActive(false);
            m[ToZoo].SetActive(true);
            m[Zoo].SetActive(true);
            p.SetDrag(Player.DriveDrag);
        }
    }
}
