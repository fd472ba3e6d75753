/*
 * Sets up the forest level and plays its opening and its arrival. Road4 and Level4 have to agree:
 * the road's heights dip where the stream crosses and stay high along the ravine, while Level4
 * cuts both into the relief at fixed distances. Level4 also puts two camera shots into slots,
 * which Level4Play uses, first in the timed opening and then in the close-up for "complete4". The
 * pen at the lodge serves both as scenery and as the place of delivery.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using static Drover.Game.Mode2.Mode2Slots;
using static Drover.Game.Scenes.Mode2Levels.Level4Play;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 4: the autumn forest. A winding road through pines and red and gold trees, along a ravine's edge
    // and over the stream, to the deer park at the forest lodge.
    public static readonly Mode2Level Level4Definition = new(
        "Drive the deer along the forest road to the park by the lodge. Slow down in the bends!",
        new(3, 9, 3, 0),
        new("Deer", 2, 0.7f),
        Road4, Level4, Level4Play.Play);

    /// <summary>
    /// Pairs of distance and height. The road stays at 12 from 170 to 260, above the drop at 185 to
    /// 255, and lies at 4.5 from 360 to 395, where the stream crosses at 378. Moving either feature
    /// means moving these pairs too.
    /// </summary>
    static Course Road4(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((0, 5), (90, 8), (170, 12), (260, 12), (335, 6), (360, 4.5f), (395, 4.5f), (480, 8), (560, 9), (680, 9)),
        new Vector2(0, -30), new Vector2(0, 70), new Vector2(-25, 130), new Vector2(5, 190), new Vector2(45, 230), new Vector2(60, 300),
        new Vector2(30, 360), new Vector2(-10, 410), new Vector2(-10, 480), new Vector2(10, 540), new Vector2(10, 590));

    static readonly PlaceLook autumn = new(Color.Rgb(0x6E9CC8), Color.Rgb(0xF4D3A6), Color.Rgb(0xE9C9A0), Color.Rgb(0x9C8E84),
        Color.Rgb(0xFFC27A), new Vector3(0.85f, -0.42f, 0.3f), Color.Rgb(0xFFFFFF), FogStart: 0.42f, FogEnd: 0.9f, Soil: GroundTextures.AutumnFloor);

    static readonly Mesh lodge = Model("lodge", m =>
    {
        var log = Color.Rgb(0x8A5A32);
        m.Flat(new Vector3(0, 0.03f, 0), new Vector2(15, 11), WorldColors.Shadow);
        m.Box(new Vector3(0, 0.3f, 0), new Vector3(12.4f, 0.6f, 8.4f), WorldColors.StoneDark);
        // Logs are 0.48 high at steps of 0.5, which leaves a 2 cm line between them, and the two
        // shades set them apart. The first starts just above the 0.6 base and the eighth ends at
        // 4.59, right under the roof, which starts at 5.9 - 1.3 = 4.6.
        for (int i = 0; i < 8; i++)
            m.Box(new Vector3(0, 0.85f + i * 0.5f, 0), new Vector3(12, 0.48f, 8), i % 2 == 0 ? log : log.Scale(0.88f));
        m.Part(Primitives.Prism, new Vector3(0, 5.9f, 0), new Vector3(13.4f, 2.6f, 9.6f), Color.Rgb(0x3E6B3A));
        m.Box(new Vector3(0, 1.9f, 4.02f), new Vector3(1.6f, 2.8f, 0.1f), WorldColors.Door);
        foreach (var x in new[] { -3.8f, -1.9f, 1.9f, 3.8f })
            m.Box(new Vector3(x, 2.6f, 4.02f), new Vector3(1.1f, 1.1f, 0.1f), WorldColors.Yellow.Scale(0.95f));
        m.Box(new Vector3(0, 0.9f, 5.4f), new Vector3(12, 0.3f, 2.8f), WorldColors.WoodDark);
        foreach (var x in new[] { -5.8f, 5.8f }) m.Box(new Vector3(x, 2.2f, 6.6f), new Vector3(0.3f, 2.6f, 0.3f), WorldColors.WoodDark);
        m.Box(new Vector3(0, 3.5f, 6.0f), new Vector3(12.6f, 0.2f, 1.8f), Color.Rgb(0x3E6B3A), 0, -14);
        // Centred at 5.2 and 7.6 high, the chimney reaches 9.0 and so stands 1.8 above the ridge
        // at 7.2.
        m.Box(new Vector3(4.6f, 5.2f, -2), new Vector3(1.6f, 7.6f, 1.6f), WorldColors.Stone);
        m.Part(Primitives.Sphere, new Vector3(-3, 5.4f, 4.1f), new Vector3(1.2f, 1.2f, 0.3f), WorldColors.Wood);
        m.Box(new Vector3(-3, 5.4f, 4.3f), new Vector3(1.2f, 0.12f, 0.1f), WorldColors.WoodDark, 0, 0, 30);
        m.Box(new Vector3(-3, 5.4f, 4.3f), new Vector3(1.2f, 0.12f, 0.1f), WorldColors.WoodDark, 0, 0, -30);
    });

    static readonly Mesh watchtower = Model("watchtower", m =>
    {
        m.Flat(new Vector3(0, 0.03f, 0), new Vector2(5, 5), WorldColors.Shadow);
        // The angles take their signs from the leg's own corner, 1.3 * 2 = 2.6 degrees each way,
        // so the four legs lean as mirror images of each other.
        foreach (var x in new[] { -1.3f, 1.3f })
            foreach (var z in new[] { -1.3f, 1.3f })
                m.Box(new Vector3(x * 0.9f, 4.5f, z * 0.9f), new Vector3(0.3f, 9, 0.3f), WorldColors.WoodDark, 0, z * 2, -x * 2);
        m.Box(new Vector3(0, 9.1f, 0), new Vector3(3.4f, 0.3f, 3.4f), WorldColors.Wood);
        m.Box(new Vector3(0, 9.8f, 1.65f), new Vector3(3.4f, 1.0f, 0.12f), WorldColors.Wood);
        m.Box(new Vector3(0, 9.8f, -1.65f), new Vector3(3.4f, 1.0f, 0.12f), WorldColors.Wood);
        m.Part(Primitives.Prism, new Vector3(0, 11.6f, 0), new Vector3(4.0f, 1.6f, 4.0f), Color.Rgb(0x3E6B3A));
        for (int i = 0; i < 5; i++) m.Box(new Vector3(0, 1.5f + i * 1.6f, 1.6f), new Vector3(1.2f, 0.12f, 0.12f), WorldColors.WoodDark);
    });

    /// <summary>
    /// The pine is listed twice and so holds two of the five entries, against one for each autumn
    /// colour.
    /// </summary>
    static readonly Mesh[] autumnTrees =
    {
        WorldModels.AutumnTree(Color.Rgb(0xE8862A)), WorldModels.AutumnTree(Color.Rgb(0xD9482B)), WorldModels.AutumnTree(Color.Rgb(0xF2C037)),
        WorldModels.PineTree, WorldModels.PineTree,
    };

    const float Level4Stream = 378f;

    static void Level4(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, autumn);
        k.Landmark("the lodge and its deer park");
        var relief = k.UseRelief(hillHeight: 18f, hillSize: 60f, band: 22f);
        relief.River(Level4Stream, width: 14f, depth: 3.2f, angle: 95f);
        relief.DropOff(185, 255, side: -1);
        float end = k.Course.Length;
        // The stretch left out for the ravine, 180 to 260 on the left, is the drop's 185 to 255
        // with 5 m added at each end.
        k.Countryside(false, 0, end - 40, (180, 260, -1));
        k.Start();

        // The forest: red and gold trees and pines close to the road, and deer between them.
        k.ScatterLater(relief.HeightAt, () =>
        {
            // These calls sit in a lambda handed over together with the relief's height function,
            // so the trees are placed when the kit runs it, not at this point. The two bands meet
            // at 24 without overlapping: the near one, from 11, goes into Props and the far one,
            // out to 90, into Forest.
            k.W.ScatterAlong(k.Props, root, k.Course, 260, 11, 24, 401, true, autumnTrees);
            k.W.ScatterAlong(k.Forest, root, k.Course, 220, 24, 90, 402, false, autumnTrees);
        });
        var waiting = k.At(70, 14);
        k.W.Herd(root, "WaitingDeer", WorldModels.Deer, waiting, 5, 3.5f, 403);
        k.W.Model(root, "Ranger", WorldModels.Person(WorldColors.LeafLight.Scale(0.7f), WorldColors.WoodDark), k.At(56, 9.5f), k.YawAt(56) - 100);
        k.W.Herd(root, "ForestDeer", WorldModels.Deer, k.At(150, -16), 3, 4f, 404);
        k.W.Herd(root, "StreamDeer", WorldModels.Deer, k.At(Level4Stream + 30, 15), 2, 3f, 405);
        k.W.Building(k.Props, root, WorldModels.Shed, k.At(22, -15), k.YawAt(22) + 90, new Vector3(6, 4, 5));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, root, WorldModels.Rock, k.At(120 + i * 9, 11 + (i % 2) * 2), i * 70, new Vector3(1.4f, 1, 1.2f));

        // The lodge: the cabin with its porch, the watchtower, and the deer park.
        k.RoadEnd(lodge, new Vector3(12, 6, 8.4f));
        k.Sight(k.At(end + 6, 0, 3), 6);
        k.W.Building(k.Props, root, watchtower, k.At(end - 10, -16), k.YawAt(end) + 30, new Vector3(3, 9, 3));
        // The deer park's watchtowers along the forest road, each in sight of the next.
        foreach (var (s, side) in new[] { (110f, -17f), (205f, 16f), (300f, -17f), (420f, 16f) })
        {
            // The tower at 205 stands on the right because the ground falls away on the left
            // there. Those at 300 and 420 keep well clear of the stream, whose 14 m width spans
            // about 371 to 385.
            k.W.Building(k.Props, root, watchtower, k.At(s, side), k.YawAt(s) + 30, new Vector3(3, 9, 3));
            k.Sight(k.At(s, side, 4.5f), 4.5f);
        }
        k.Sight(k.At(end - 10, -16, 4.5f), 4.5f);
        k.W.Building(k.Props, root, WorldModels.Shed, k.At(end - 44, -15), k.YawAt(end) + 90, new Vector3(6, 4, 5));
        k.Sight(k.At(end - 44, -15, 2), 3);
        var park = k.At(end - 24, 16);
        k.Pen(park, k.YawAt(end - 24) - 90);
        k.W.Herd(root, "ParkDeer", WorldModels.Deer, park + new Vector3(-2, 0, -2), 2, 3f, 406);
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, root, WorldModels.HayBale, k.At(end - 36 + i * 1.8f, 10), k.YawAt(end), new Vector3(1.6f, 1.4f, 1.4f));

        k.CheckPoint(140);
        // This point lies past the ravine and before the stream, and the next one lies past the
        // stream, so each hazard is followed by a checkpoint.
        k.CheckPoint(290, "addcheckpoint");
        k.CheckPoint(470);
        // The 3 and 0 repeat the first and last numbers of the definition's new(3, 9, 3, 0), and
        // the two deer repeat its herd; a change to one needs the other.
        Delivery(k, "complete4", end - 30, ParkShot, k.At(end - 44, 6, 4.5f), 3, 0, WorldModels.Deer, 2, park);

        // The opening: the pickup at the ranger's shed, the deer waiting among the autumn trees.
        k.LevelCam(ShedShot, k.At(LevelKit.StartS + 60, 4, 5), k.At(LevelKit.StartS + 22, 8, 1));
    }

    /// <summary>Level 4 once chosen: the pickup at the ranger's shed, and the deer's arrival at the park.</summary>
    internal static class Level4Play
    {
        public static readonly LevelSlot ShedShot = Level_cams(6), ParkShot = Level_cams(7);

        /// <summary>
        /// The key must equal the name given to Delivery in Level4, letter for letter, since the
        /// lookup is ordinal. With another name the arrival would not find this close-up.
        /// </summary>
        public static Mode2Play Play { get; } = new(Opening, new Dictionary<string, Action<Player2, GameObject>>(StringComparer.Ordinal)
        {
            ["complete4"] = static (p, volume) => p.CloseUp(volume, new(ParkShot, null, 0, 5)),
        });

        static void Opening(GameManager2 m)
        {
            m.ShowVehicle();
            m.OpeningShot(ShedShot, m.allsounds[Sound.Ambience]);
            m.StartSequence(closecam(m));
        }

        // One long shot under the forest's birds.
        static IEnumerator<Wait> closecam(GameManager2 m)
        {
            yield return Wait.Seconds(15);
            // HandBack is not told which shot or sound was running, so both are ended here before
            // it is called.
            m.allsounds[Sound.Ambience].Stop();
            m[ShedShot].SetActive(false);
            m.HandBack();
        }
    }
}
