using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.FarmDeliveryPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 6: animals for the farm, across open meadows to the red barn; at the end they walk off the truck into it.
    public static readonly Mode1Level FarmDeliveryLevel = Level(
        "Bring the animals to the farm. Drive carefully!",
        null,
        new Vector2[] { new(0, -30), new(0, 90), new(30, 160), new(30, 250), new(-10, 320), new(-10, 400) },
        FarmDelivery, FarmDeliveryPlay.Play);

    static void FarmDelivery(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // Open country: no fences along the road; the duck pond lies outside the last long bend.
        // Harvest time: ripe wheat either side, poplars in rows, a late-afternoon sun low and golden over the fields.
        Light(k, 0x5F9BD8, 0xFBE6C2, 0xB09C8C, 0xFFD8A0, new Vector3(0.75f, -0.5f, -0.4f), 0xFFFFFF, GroundTextures.Stubble);
        k.Countryside(false, 0, 0);
        k.Landmark("the farm");
        k.W.Pond(k.Root, k.At(322, 21), new Vector2(17, 38), k.YawAt(322));
        Reeds(k, 322, 21, 17, 38);

        // The goats' paddock beside the start, which the opening looks over.
        var paddock = k.At(56, 14);
        k.Pen(paddock, k.YawAt(56) - 90);
        k.W.Herd(k.Root, "FieldGoats", WorldModels.BrownGoat, paddock, 6, 4, 61);
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(50, 7.5f), k.YawAt(50) + 120);
        k.C.cutscenes[Paddock] = k.SetPiece("cutscenes7", k.At(26, -5, 4.5f), k.At(52, 9, 0.5f), k.Course.RightAt(26) * 3f);
        k.C.extraob[GoatsLoaded] = k.W.Herd(k.Root, "extraob8", WorldModels.Goat, k.At(66, k.Half + 3), 4, 2.5f, 62, shown: false);

        // The farm's fields along the way: wheat ripe for harvest, its red field barns and the farm's sign.
        foreach (var (s, side) in new[] { (105f, 24f), (185f, 27f), (272f, -30f), (360f, 25f) })
        {
            k.Props.Add(LandmarkModels.WheatField, k.At(s, side), k.YawAt(s));
            k.W.KeepClear(k.At(s, side), 12);
        }
        foreach (var (s, side) in new[] { (125f, -17f), (213f, 17f), (300f, -17f) })
            k.SightBuilding(WorldModels.Barn, k.At(s, side), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(10, 7, 13));
        k.SightBuilding(LandmarkModels.PlaceSign(WorldColors.BarnRed), k.At(80, k.Half + 5.5f), k.YawAt(80) + 180, new Vector3(3.4f, 3, 0.4f));

        // Meadows on the way: hay, a tractor, cows behind wooden rails.
        Meadow(k, 150, -24, WorldModels.Cow, 5, 63);
        Meadow(k, 240, 22, WorldModels.Goat, 5, 64);
        k.W.Building(k.Props, k.Root, WorldModels.Tractor, k.At(190, -20), k.YawAt(190) + 70, new Vector3(2, 2.6f, 3.6f));
        for (int i = 0; i < 6; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(180 + i * 9, -14 - (i % 3) * 5), i * 37, new Vector3(1.6f, 1.4f, 1.4f));
        Meadow(k, 390, -22, WorldModels.Cow, 4, 65);

        // The barn yard: the barn across the end of the road, house, silos, hay and the two who walk in.
        float finishAt = end - 22;
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(end + 8, 0, 4), 7);
        var door = k.At(end + 2);
        float across = k.YawAt(end) + 90;
        k.SightBuilding(WorldModels.Silo, k.At(end + 4, 13), 0, new Vector3(4, 10, 4));
        k.SightBuilding(WorldModels.Silo, k.At(end + 4, 18.5f), 0, new Vector3(4, 10, 4));
        k.SightBuilding(WorldModels.Farmhouse, k.At(end - 40, -20), across, new Vector3(8.6f, 6, 7.6f));
        for (int i = 0; i < 4; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(end - 8 + i * 1.8f, -12), k.YawAt(end), new Vector3(1.6f, 1.4f, 1.4f));
        k.W.Building(k.Props, k.Root, WorldModels.Tractor, k.At(end - 14, 13), k.YawAt(end) + 160, new Vector3(2, 2.6f, 3.6f));
        k.W.Herd(k.Root, "YardChickens", WorldModels.Chicken, k.At(end - 30, 12), 8, 3f, 66);
        k.Props.Add(Yard, k.At(end - 10), k.YawAt(end));
        Vegetation(k, 60, 110, LandmarkModels.Column(Color.Rgb(0x6C9A3C)), LandmarkModels.Column(Color.Rgb(0x8AA845)), WorldModels.HayBale);
        for (int i = 0; i < 2; i++)
        {
            var animal = k.W.Model(k.Root, $"extraob{9 + i}", i == 0 ? WorldModels.Cow : WorldModels.Goat, k.At(finishAt + 1, i == 0 ? -3.2f : 3.2f), k.YawAt(finishAt));
            var anim = animal.AddComponent<Animator>();
            anim.kind = AnimationKind.Walk;
            anim.Enabled = false;
            var walk = animal.AddComponent<WaypointMover>();
            walk.waypoints = new List<Vector3> { k.At(end - 6, i == 0 ? -1.5f : 1.5f), door };
            walk.speed = 3f;
            walk.Enabled = false;
            k.C.extraob[WalkingIn[i]] = animal;
        }
        // Over the stopped truck to the barn door the two walk to.
        k.C.cutscenes[BarnDoor] = k.SetPiece("cutscenes8", k.At(finishAt - 12, -12, 8), k.At(end - 3, 1, 2), new Vector3(0, 1, 0));
        var volume = k.W.FinishLine(k.Root, k.Course, finishAt);
        volume.Tag = "complete6";
        k.Arrow(ToBarn, volume);
        // The gold marker shown after the opening stands where the animals are handed over.
        var pick = k.B.Create("PickPointPlace", k.Root);
        pick.Position = k.At(finishAt + 4);
        pick.Rotation = WorldBuilder.Yaw(k.YawAt(finishAt));
        k.C.pickpointAnchors.Add(pick);
    }

    /// <summary>Level 6 once chosen: the goats' paddock, and at the finish the two animals walking into the barn.</summary>
    internal static class FarmDeliveryPlay
    {
        public static readonly LevelSlot Paddock = cutscenes(7), BarnDoor = cutscenes(8), GoatsLoaded = extraob(8),
            ToBarn = direction_arrow(4), PickUp = pickpoints(2);

        /// <summary>The cow and the goat that walk off the truck into the barn.</summary>
        public static readonly LevelSlot[] WalkingIn = { extraob(9), extraob(10) };

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["complete6"] = static (p, volume) =>
            {
                var m = p.manager;
                p.Stop(volume);
                m.rcc_cam.SetActive(false);
                foreach (var animal in WalkingIn) Player.StartMotion(m[animal]);
                m[BarnDoor].SetActive(true);
                p.StartSequence(completecall(p));
            },
        });

        static void Opening(GameManager m)
        {
            m.rcc_cam.SetActive(false);
            m[Paddock].SetActive(true);
            m.allsounds[Sound.ZooTrumpet].Play();
            m.allsounds[Sound.ZooBirds].Play();
            m.StartSequence(cutscene(m));
        }

        static IEnumerator<Wait> cutscene(GameManager m)
        {
            yield return Wait.Seconds(4);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Paddock].SetActive(false);
            m.allsounds[Sound.ZooTrumpet].Stop();
            m.allsounds[Sound.ZooBirds].Stop();
            m[GoatsLoaded].SetActive(true);
            m.rcc_cam.SetActive(true);
            m.Card.SetActive(true);
            m[ToBarn].SetActive(true);
            m[PickUp].SetActive(true);
        }

        // The controls stay away and the truck stays braked: the level ends here.
        static IEnumerator<Wait> completecall(Player p)
        {
            var m = p.manager;
            yield return Wait.Seconds(3);
            m[BarnDoor].SetActive(false);
            m.rcc_cam.SetActive(true);
            m.allsounds[Sound.Complete].Play();
            m.partical_system[0].SetActive(true);
            m.partical_system[1].SetActive(true);
            m.Invoke(nameof(GameManager.complete), 3f);
        }
    }
}
