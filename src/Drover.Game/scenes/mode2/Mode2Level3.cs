/*
 * Sets up the desert level and plays its opening and its arrival. Level3 builds the world along
 * Road3 and fills numbered slots with two camera shots and the walking caravan; Level3Play later
 * reaches the same objects through those slots, so the world must be built before the play starts.
 * The opening runs as a timed sequence that ends by turning on the driving view. The name
 * "complete3" ties the delivery placed in Level3 to the close-up in Play, and is matched with
 * exact case.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using static Drover.Game.Mode2.Mode2Slots;
using static Drover.Game.Scenes.Mode2Levels.Level3Play;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 3: the camel caravan. Across the dunes from the caravan's waystation to the oasis camp, where the
    // camels walk off the truck to the palms and the water.
    public static readonly Mode2Level Level3Definition = new(
        "The caravan waits for its camels: carry them across the dunes to the oasis camp.",
        new(2, 12, 4, 0),
        new("Camel", 2, 0.85f),
        Road3, Level3, Level3Play.Play);

    /// <summary>
    /// Distance and height pairs: crests of 7 at 170 and 9 at 330 with a dip to 3 between them,
    /// then 2 from 520 on. The road's points lie about 637 m apart in straight lines, so the flat
    /// end takes in the camp, which fills roughly the last 80 m.
    /// </summary>
    static Course Road3(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((0, 2), (100, 2), (170, 7), (240, 3), (330, 9), (420, 4), (520, 2), (640, 2)),
        new Vector2(0, -30), new Vector2(0, 90), new Vector2(40, 160), new Vector2(45, 240), new Vector2(10, 310),
        new Vector2(-35, 370), new Vector2(-40, 450), new Vector2(-20, 520), new Vector2(-20, 570));

    static readonly PlaceLook dunes = new(Color.Rgb(0x6AB4E8), Color.Rgb(0xFAE3B8), Color.Rgb(0xF3DCAE), Color.Rgb(0xBCA588),
        Color.Rgb(0xFFD8A0), new Vector3(0.7f, -0.8f, -0.2f), Color.Rgb(0xFFF0D6));

    /// <summary>
    /// The front is at +Z. The ball's centre, 4.8, is level with the top of the roof slab (4.6 plus
    /// half of 0.4), so only its upper half shows, as a dome.
    /// </summary>
    static readonly Mesh waystation = Model("waystation", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(12, 10), WorldColors.Sand.Scale(0.8f))
        .Box(new Vector3(0, 2.2f, 0), new Vector3(9, 4.4f, 7), Color.Rgb(0xE0B77A))
        .Box(new Vector3(0, 4.6f, 0), new Vector3(9.4f, 0.4f, 7.4f), Color.Rgb(0xC99A5B))
        .Part(Primitives.Sphere, new Vector3(-2, 4.8f, 0), new Vector3(3.4f, 2.6f, 3.4f), WorldColors.White)
        .Box(new Vector3(0, 1.6f, 3.52f), new Vector3(1.8f, 3.2f, 0.1f), WorldColors.Door)
        .Box(new Vector3(2.8f, 2.8f, 3.52f), new Vector3(1, 1, 0.1f), WorldColors.Black)
        .Box(new Vector3(3.6f, 6.0f, -2.6f), new Vector3(1.4f, 3.0f, 1.4f), Color.Rgb(0xE0B77A)));

    static void Level3(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, dunes);
        k.Landmark("the caravan's waystation and the oasis camp");
        k.UseRelief(hillHeight: 22f, hillSize: 95f, band: 20f);
        float end = k.Course.Length;
        k.Countryside(true, 0, end - 90);
        k.Start();

        // The waystation where the caravan gathers, and the caravan setting off across the sand.
        k.W.Building(k.Props, root, waystation, k.At(50, -20), k.YawAt(50) + 90, new Vector3(9, 5, 7));
        k.Sight(k.At(50, -20, 2.5f), 5);
        var cloth = new[] { WorldColors.Red, WorldColors.Orange, WorldColors.Blue };
        for (int i = 0; i < 3; i++)
        {
            k.W.Building(k.Props, root, WorldModels.Tent(cloth[i]), k.At(20 + i * 11, 17), k.YawAt(20) - 90, new Vector3(5, 3.2f, 5.4f));
            k.Sight(k.At(20 + i * 11, 17, 1.6f), 3);
        }
        k.W.Herd(root, "RestingCamels", WorldModels.Camel, k.At(64, 15), 3, 4f, 301);
        k.W.Model(root, "CaravanLeader", WorldModels.Person(WorldColors.White, WorldColors.Sand), k.At(52, 8), k.YawAt(52) - 90);
        var caravan = k.Walkers("extraob1", WorldModels.Camel, 5, k.At(60, 13), k.At(110, 13), speed: 1.4f);
        // The count is read before the herder is added below, so only the five camels are lined
        // up, at 0, -3.2 and so on to -12.8. These are local places; the rotation set on the group
        // afterwards turns the whole file down the road.
        for (int i = 0; i < caravan.ChildCount; i++)
        {
            // Single file, nose to tail.
            var camel = caravan.GetChild(i);
            camel.LocalPosition = new Vector3(0, 0, -i * 3.2f);
            camel.LocalRotation = Quaternion.Identity;
        }
        caravan.Rotation = WorldBuilder.Yaw(k.YawAt(60));
        var mover = caravan.GetComponent<Drover.Platform.Motion.WaypointMover>()!;
        // The walk from 60 to 110 lies on the straight first stretch, so the one heading set above
        // suits it from start to finish. The lookup above must have found a mover, or this line
        // throws.
        mover.faceTravel = false;
        k.C.extraob.Fill(Caravan, caravan);
        k.W.Model(caravan, "Herder", WorldModels.Person(WorldColors.Blue, WorldColors.Sand), k.At(60, 11.2f), k.YawAt(60));

        // Along the way: a lone palm grove, rocks and an old well.
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, root, WorldModels.Palm, k.At(200 + i * 7, -16 - (i % 2) * 4), i * 60, new Vector3(0.8f, 3, 0.8f));
        k.W.Building(k.Props, root, WorldModels.WaterTrough, k.At(215, -10), k.YawAt(215), new Vector3(0.9f, 0.7f, 2.6f));
        k.W.Herd(root, "WildCamels", WorldModels.Camel, k.At(300, 18), 2, 5f, 302);
        // The camp's tents where the caravan rests on the way, in sight across the sand.
        foreach (var (s, side, c) in new[] { (160f, -19f, 0), (255f, 19f, 1), (345f, -19f, 2), (430f, 19f, 0) })
        {
            k.W.Building(k.Props, root, WorldModels.Tent(cloth[c]), k.At(s, side), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(5, 3.2f, 5.4f));
            k.Sight(k.At(s, side, 1.6f), 3);
        }

        // The oasis camp: the pool among the palms (keep out of it), tents and the camels' pen.
        var pool = k.At(end - 60, -17);
        k.W.Pond(root, pool, new Vector2(16, 26), k.YawAt(end - 60));
        for (int i = 0; i < 8; i++)
            k.W.Building(k.Props, root, WorldModels.Palm, k.At(end - 78 + i * 5, -28 - (i % 3) * 2.5f), i * 40, new Vector3(0.8f, 3, 0.8f));
        for (int i = 0; i < 3; i++)
        {
            // The colours are shifted by one so that the tent nearest the road's end is orange and
            // not the red of the tent that closes the road.
            k.W.Building(k.Props, root, WorldModels.Tent(cloth[(i + 1) % 3]), k.At(end - 4 - i * 12, -16), k.YawAt(end) + 90, new Vector3(5, 3.2f, 5.4f));
            k.Sight(k.At(end - 4 - i * 12, -16, 1.6f), 3);
        }
        var pen = k.At(end - 24, 17);
        k.Pen(pen, k.YawAt(end - 24) - 90);
        k.W.Herd(root, "CampCamels", WorldModels.Camel, pen + new Vector3(2, 0, 2), 2, 3f, 303);
        k.W.Model(root, "CampKeeper", WorldModels.Person(WorldColors.Red, WorldColors.Sand), pen + k.Course.RightAt(end - 24) * -7, k.YawAt(end) - 90);
        k.RoadEnd(WorldModels.Tent(WorldColors.Red), new Vector3(5, 3.2f, 5.4f));
        k.Sight(k.At(end + 5, 0, 1.6f), 3);
        k.Sight(k.At(end - 60, -17, 0.5f), 10);

        k.CheckPoint(150);
        k.CheckPoint(290, "addcheckpoint");
        k.CheckPoint(430);
        // The 2 and 0 repeat the first and last numbers of the definition's new(2, 12, 4, 0), and
        // the two camels repeat its herd, so change them together. The pen is the one built above,
        // which is where the arrival belongs.
        Delivery(k, "complete3", end - 30, CampShot, k.At(end - 12, 25, 4.5f), 2, 0, WorldModels.Camel, 2, pen);

        // The opening: the truck at the waystation as the caravan sets off.
        k.LevelCam(WaystationShot, k.At(LevelKit.StartS + 34, -5, 5), k.At(LevelKit.StartS + 14, 6, 1.5f));
    }

    /// <summary>Level 3 once chosen: the truck at the waystation as the caravan sets off, and the camels' arrival at the camp.</summary>
    internal static class Level3Play
    {
        /// <summary>
        /// Slot numbers are shared between levels: Level 2 holds cameras 2 and 3, this one 4 and 5,
        /// Level 4 has 6 and 7. A number already taken would make two levels fill the same slot.
        /// </summary>
        public static readonly LevelSlot WaystationShot = Level_cams(4), CampShot = Level_cams(5), Caravan = extraob(1);

        public static Mode2Play Play { get; } = new(Opening, new Dictionary<string, Action<Player2, GameObject>>(StringComparer.Ordinal)
        {
            ["complete3"] = static (p, volume) => p.CloseUp(volume, new(CampShot, null, 0, 10)),
        });

        static void Opening(GameManager2 m)
        {
            m.ShowVehicle();
            m.OpeningShot(WaystationShot, null);
            m.StartSequence(closecam(m));
        }

        // A silent shot until the caravan and its call come in.
        static IEnumerator<Wait> closecam(GameManager2 m)
        {
            yield return Wait.Seconds(3);
            m.allsounds[Sound.CamelCall].Play();
            m[Caravan].SetActive(true);
            // At its speed of 1.4 the caravan covers about 8.4 m of its 50 m walk in these 6
            // seconds, so it is still under way when it is hidden.
            yield return Wait.Seconds(6);
            // No wait follows, so everything from here on happens in one step: the shot and the
            // caravan go off and the driving view comes on without a pause between them.
            m[WaystationShot].SetActive(false);
            m.panelanim.SetActive(false);
            m[Caravan].SetActive(false);
            m.ui.SetActive(true);
            m.SetFollowView();
            m.rcc_cam.SetActive(true);
            m.ShowLoad();
            m.ShowGoals();
        }
    }
}
