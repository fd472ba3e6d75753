using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.ZooTransferPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 5: through the zoo and out, over the river to the pad where the animals are flown out
    public static readonly Mode1Level ZooTransferLevel = Level(
        "Pick up the zoo animals and take them to their new home.",
        Profile.Smooth((120, 0), (165, 3.6f), (250, 3.6f), (290, 2), (522, 2)),
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-30, 230), new(10, 300), new(20, 390), new(0, 470) },
        ZooTransfer, ZooTransferPlay.Play);

    static void ZooTransfer(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        // The savanna at midday: golden grass, a white-hot haze at the horizon, the sun high overhead.
        var light = Light(k, 0x3C8FD0, 0xF8EBD0, 0xB4A890, 0xFFF2D6, new Vector3(0.2f, -1f, 0.15f), 0xFFFFFF, GroundTextures.Savanna);
        light.fog = Color.Rgb(0xF2E2C0);
        var relief = k.UseRelief(hillHeight: 14f, hillSize: 70f, band: Band);
        relief.River(RiverAt5, width: 18f, depth: 3f);
        NoFences(k);
        Walls(k, StoneWall, (0, end, 1), (0, end, -1));
        Enclose(k);

        k.Landmark("the zoo and the animals' new home");
        // The zoo: the gate, then enclosures along the avenue.
        ZooGate(k, 60);
        KeepClear(k, 40, 150, 8, 26);
        Enclosure(k, 90, 1, Giraffe, 3);
        Enclosure(k, 92, -1, Elephant, 2);
        Enclosure(k, 125, 1, Zebra, 4);
        Enclosure(k, 127, -1, WorldModels.Camel, 3);
        k.W.Herd(k.Root, "Visitors", WorldModels.Person(WorldColors.Yellow, WorldColors.Blue), k.At(108, k.Half + 3f), 4, 2.5f, 51);
        k.W.Herd(k.Root, "Visitors", WorldModels.Person(WorldColors.Pink, WorldColors.Black), k.At(110, -k.Half - 3f), 3, 2.5f, 52);
        k.C.cutscenes[ThroughTheGate] = k.SetPiece("cutscenes4", k.At(20, -8, 9), k.At(78, 4, 2), new Vector3(0, 0, 8));
        k.C.cutscenes[Enclosures] = k.SetPiece("cutscenes5", k.At(140, -4, 6), k.At(96, 16, 2), new Vector3(-5, 0, 0));

        // The river, and beyond it the pad where the helicopter waits.
        k.W.Herd(k.Root, "RiverHerons", Flamingo, k.At(RiverAt5 + 20, 16), 3, 2.5f, 53, walk: false);
        var pad = k.At(stop, -16.5f);
        Helipad(k, pad, k.YawAt(stop), -1);
        // The safari park's giraffes already browse by the river: the new home begins there.
        k.SightBuilding(LandmarkModels.Lookout, k.At(RiverAt5 - 30, 19), k.YawAt(RiverAt5) - 90, new Vector3(4.4f, 10, 4.4f));
        k.W.Herd(k.Root, "SavannaGiraffes", Giraffe, k.At(RiverAt5 - 12, 24), 2, 5f, 55);
        k.C.extraob[WaitingHelicopter] = k.W.Group(k.Root, "extraob7", shown: false);
        Helicopter(k, k.C.extraob[WaitingHelicopter], pad, k.YawAt(stop) + 120, flying: false);
        var lift = k.SetPiece("cutscenes6", k.At(stop - 10, 9, 5), pad + new Vector3(0, 6, 0), new Vector3(0, 4, 0));
        var rising = Helicopter(k, lift, pad, k.YawAt(stop) + 120, flying: true);
        var up = rising.AddComponent<WaypointMover>();
        up.waypoints = new List<Vector3> { pad + new Vector3(0, 25, 0) };
        up.speed = 2.5f;
        up.faceTravel = false;
        k.Walkers("LoadingZebras", Zebra, 2, pad + Right(k, stop) * 8, pad + new Vector3(0, 0.3f, 0), lift, speed: 1.2f).SetActive(true);
        k.C.cutscenes[Lift] = lift;
        var volume = k.Across("stoppoint5", stop);
        k.Arrow(ToPad, volume);
        // The gold pick-up marker stands where the animals are handed over, with the waiting helicopter: it goes
        // with it when the truck arrives.
        var pick = k.B.Create("PickPointPlace", k.C.extraob[WaitingHelicopter]);
        pick.Position = k.At(stop);
        k.C.pickpointAnchors.Add(pick);
        k.C.stoppointpos[AtPad] = k.RoadPlace("stoppointpos0", stop + 10);
        k.C.extraob[CamelsLoaded] = k.Cargo("extraob6", WorldModels.Camel, 2, 0.85f);

        // The animals' new home: the safari park with its lookout, sandy paddocks and acacias.
        k.Farm(end - 24, k.Half + 10, cows: false);
        foreach (var s in new[] { 360f, end - 40 })
            k.SightBuilding(LandmarkModels.Lookout, k.At(s, -k.Half - 14), k.YawAt(s) + 90, new Vector3(4.4f, 10, 4.4f));
        k.W.Herd(k.Root, "ParkZebras", Zebra, k.At(380, 20), 4, 5f, 56);
        k.W.Herd(k.Root, "ParkElephants", Elephant, k.At(420, -24), 2, 5f, 57);
        k.Sight(k.At(380, 20, 1.5f), 6);
        k.Sight(k.At(420, -24, 2), 6);
        k.W.Box(k.Root, "Paddock", k.At(end - 60, -19, 0.02f), new Vector3(16, 0.03f, 26), k.YawAt(end - 60), k.W.Plain(WorldColors.Sand), solid: false);
        k.W.Herd(k.Root, "RanchCamels", WorldModels.Camel, k.At(end - 60, -19), 2, 4, 54);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: ToPark, destination: Park);
        k.Sight(k.At(end + 8, 0, 4), 7);
        Vegetation(k, 70, 150, LandmarkModels.Acacia, LandmarkModels.Acacia, WorldModels.Rock, WorldModels.GrassTuft);
    }

    const float RiverAt5 = 205f;

    /// <summary>Level 5 once chosen: through the zoo, the animals flown out at the pad's stop point, the zoo's gate.</summary>
    internal static class ZooTransferPlay
    {
        public static readonly LevelSlot ThroughTheGate = cutscenes(4), Enclosures = cutscenes(5), Lift = cutscenes(6),
            WaitingHelicopter = extraob(7), CamelsLoaded = extraob(6), AtPad = stoppointpos(0), PickUp = pickpoints(2),
            ToPad = direction_arrow(4), ToPark = direction_arrow(7), Park = destinationpoints(2);

        // No level points the arrow in this slot anywhere; the stop point puts it away all the same.
        public static readonly LevelSlot SpareArrow = direction_arrow(6);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint5"] = static (p, volume) =>
            {
                var m = p.manager;
                p.Stop(volume);
                m.black_p.SetActive(true);
                p.StartSequence(p.removeblack(AtPad));
                m.rcc_cam.SetActive(false);
                m[Lift].SetActive(true);
                m[WaitingHelicopter].SetActive(false);
                m.helicopter.Play();
                p.StartSequence(levelcam(p));
            },
            ["zoogate"] = static (p, _) => p.ZooCamera(),
        });

        static void Opening(GameManager m)
        {
            m.rcc_cam.SetActive(false);
            m[ThroughTheGate].SetActive(true);
            m.allsounds[Sound.ZooRoar].Play();
            m.StartSequence(cutscene(m));
        }

        // Two set pieces, under the zoo's roar.
        static IEnumerator<Wait> cutscene(GameManager m)
        {
            yield return Wait.Seconds(10);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[ThroughTheGate].SetActive(false);
            m[Enclosures].SetActive(true);
            yield return Wait.Seconds(5);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Enclosures].SetActive(false);
            m.allsounds[Sound.ZooRoar].Stop();
            m[WaitingHelicopter].SetActive(true);
            m.rcc_cam.SetActive(true);
            m.Card.SetActive(true);
            m[ToPad].SetActive(true);
            m[PickUp].SetActive(true);
        }

        // The handler has already swapped the follow camera for the lift and started the helicopter.
        static IEnumerator<Wait> levelcam(Player p)
        {
            var m = p.manager;
            yield return Wait.Seconds(12);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Lift].SetActive(false);
            m.helicopter.Stop();
            m.rcc_cam.SetActive(true);
            m.ui.SetActive(true);
            m[CamelsLoaded].SetActive(true);
            m[SpareArrow].SetActive(false);
            m[ToPark].SetActive(true);
            m[Park].SetActive(true);
            p.SetDrag(Player.DriveDrag);
        }
    }
}
