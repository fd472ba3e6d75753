using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using static Drover.Game.Mode2.Mode2Slots;
using static Drover.Game.Scenes.Mode2Levels.Level5Play;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 5: the zoo. Through the big zoo gate, past the giraffes, the elephants and the lake, and through
    // the keepers' gate into the zebras' new enclosure.
    public static readonly Mode2Level Level5Definition = new(
        "The zoo's new zebras have arrived: drive them through the zoo gate to their enclosure.",
        new(0, 9, 3, 1),
        new("Zebra", 3, 0.7f),
        Road5, Level5, Level5Play.Play);

    static Course Road5(Vector3 origin) => new(origin, 9f,
        new Vector2(0, -30), new Vector2(0, 80), new Vector2(30, 140), new Vector2(30, 230), new Vector2(0, 290),
        new Vector2(-30, 350), new Vector2(-30, 430), new Vector2(0, 480), new Vector2(0, 530));

    static readonly PlaceLook zooDay = new(Color.Rgb(0x3A9CF0), Color.Rgb(0xD4F0FF), Color.Rgb(0xD8EEFA), Color.Rgb(0xA2B0C2),
        Color.Rgb(0xFFF6E6), new Vector3(-0.3f, -1f, -0.45f), Color.Rgb(0xA8B0C0), Soil: GroundTextures.Lawn);

    /// <summary>The zoo's arch over its gate: striped pillars, the sign with its letters and an elephant on each side.</summary>
    static readonly Mesh zooArch = Model("zooarch", m =>
    {
        const float half = 4.5f + 1f;
        foreach (var x in new[] { -half, half })
        {
            for (int i = 0; i < 7; i++) m.Box(new Vector3(x, 0.5f + i, 0), new Vector3(1.5f, 1, 1.5f), i % 2 == 0 ? WorldColors.Orange : WorldColors.Yellow);
            m.Part(Primitives.Cone, new Vector3(x, 8.7f, 0), new Vector3(2.2f, 1.8f, 2.2f), WorldColors.LeafLight.Scale(0.8f));
            m.Add(WorldModels.Elephant, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(x < 0 ? 1.2f : -1.2f) * Matrix4x4.CreateTranslation(x + MathF.Sign(x) * 2.6f, 0, -1.8f), Color.White);
        }
        m.Box(new Vector3(0, 7.6f, -0.3f), new Vector3(half * 2 + 3, 2.4f, 0.4f), Color.Rgb(0x2E8B57));
        m.Box(new Vector3(0, 7.6f, -0.32f), new Vector3(half * 2 + 3.4f, 2.8f, 0.3f), WorldColors.Yellow);
        // Z, O, O on the side facing the road in.
        var ink = WorldColors.White;
        float z = -0.55f;
        m.Box(new Vector3(-2.6f, 8.4f, z), new Vector3(1.4f, 0.3f, 0.1f), ink);
        m.Box(new Vector3(-2.6f, 6.8f, z), new Vector3(1.4f, 0.3f, 0.1f), ink);
        m.Box(new Vector3(-2.6f, 7.6f, z), new Vector3(1.8f, 0.3f, 0.1f), ink, 0, 0, 50);
        foreach (var cx in new[] { 0f, 2.6f })
        {
            m.Box(new Vector3(cx, 8.4f, z), new Vector3(1.3f, 0.3f, 0.1f), ink);
            m.Box(new Vector3(cx, 6.8f, z), new Vector3(1.3f, 0.3f, 0.1f), ink);
            m.Box(new Vector3(cx - 0.6f, 7.6f, z), new Vector3(0.3f, 1.9f, 0.1f), ink);
            m.Box(new Vector3(cx + 0.6f, 7.6f, z), new Vector3(0.3f, 1.9f, 0.1f), ink);
        }
    });

    /// <summary>A 3 m span of the zoo's green railing along +Z.</summary>
    static readonly Mesh zooRailing = Model("zoorailing", m => m
        .Box(new Vector3(0, 0.8f, 0), new Vector3(0.25f, 1.6f, 0.25f), Color.Rgb(0x2E8B57))
        .Box(new Vector3(0, 1.45f, 1.5f), new Vector3(0.12f, 0.14f, 3.0f), Color.Rgb(0x2E8B57))
        .Box(new Vector3(0, 0.9f, 1.5f), new Vector3(0.12f, 0.14f, 3.0f), Color.Rgb(0x2E8B57))
        .Box(new Vector3(0, 0.25f, 1.5f), new Vector3(0.3f, 0.5f, 3.0f), WorldColors.Stone));

    const float ZooGateAt = 205f;

    static void Level5(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, zooDay);
        k.Landmark("the zoo");
        float end = k.Course.Length;
        k.Countryside(false, 0, ZooGateAt - 6);
        foreach (var side in new[] { -1f, 1f }) k.W.FenceAlong(k.Props, root, k.Course, ZooGateAt + 3, end - 52, side * (k.Half + 3.6f), zooRailing);
        k.Start();

        // Outside: the car park and the ticket kiosk.
        k.W.Building(k.Props, root, WorldModels.Shed, k.At(ZooGateAt - 20, -16), k.YawAt(ZooGateAt - 20) + 90, new Vector3(6, 4, 5));
        k.W.Herd(root, "Visitors", WorldModels.Person(WorldColors.Pink, WorldColors.Blue), k.At(ZooGateAt - 14, -10), 4, 2.5f, 501, walk: false);
        k.W.Herd(root, "MoreVisitors", WorldModels.Person(WorldColors.Yellow, WorldColors.Black), k.At(ZooGateAt + 30, -6.2f), 3, 1.2f, 502, walk: false);

        // The gate: the arch, and the gate that swings open as the truck arrives.
        SwingGate(k, "ZooGate", ZooGateAt, "zoogate", WorldColors.Orange, WorldColors.Orange, null, signHeight: 6.6f);
        k.Sight(k.At(ZooGateAt, 0, 4), 7);
        k.Props.Add(zooArch, k.At(ZooGateAt), k.YawAt(ZooGateAt));

        // Inside: giraffes, elephants at their pool, camels, the lake, and the zebras' enclosure at the end.
        var giraffes = k.At(ZooGateAt + 28, 19);
        k.Pen(giraffes, k.YawAt(ZooGateAt + 28) - 90);
        k.Sight(giraffes + new Vector3(0, 2, 0), 9);
        k.W.Herd(root, "Giraffes", WorldModels.Giraffe, giraffes, 3, 3.5f, 503);
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, root, WorldModels.RoundTree, giraffes + new Vector3(i * 9 - 9, 0, 11), i * 90, new Vector3(0.8f, 3, 0.8f));
        var elephants = k.At(ZooGateAt + 62, -20);
        k.Pen(elephants, k.YawAt(ZooGateAt + 62) + 90);
        k.Sight(elephants + new Vector3(0, 2, 0), 9);
        k.W.Herd(root, "Elephants", WorldModels.Elephant, elephants, 2, 3f, 504);
        k.W.Pond(root, elephants + new Vector3(0, 0, 14), new Vector2(10, 8), 0, fail: false);
        var camels = k.At(ZooGateAt + 98, 19);
        k.Pen(camels, k.YawAt(ZooGateAt + 98) - 90);
        k.Sight(camels + new Vector3(0, 2, 0), 9);
        k.W.Herd(root, "ZooCamels", WorldModels.Camel, camels, 2, 3f, 505);
        k.W.Pond(root, k.At(335, 22), new Vector2(18, 32), k.YawAt(335));
        k.W.Herd(root, "LakeBirds", WorldModels.Chicken, k.At(335, 36), 6, 4f, 506);
        var deer = k.At(400, -19);
        k.Pen(deer, k.YawAt(400) + 90);
        k.Sight(deer + new Vector3(0, 2, 0), 9);
        k.W.Herd(root, "Antelopes", WorldModels.Deer, deer, 3, 3f, 507);
        k.W.Herd(root, "Keepers", WorldModels.Person(WorldColors.LeafLight.Scale(0.7f), WorldColors.Sand), k.At(end - 40, -7.5f), 2, 1.2f, 508, walk: false);

        // The zebras' enclosure: the keepers' gate across the road, the yard, the zebras already there.
        SwingGate(k, "EnclosureGate", end - 46, "zooo", WorldColors.WoodDark, WorldColors.Wood, WorldColors.Yellow, height: 1.8f, signHeight: 3.6f);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        k.Sight(k.At(end - 46, 0, 2.5f), 6);
        var pen = k.At(end - 22, 16);
        k.Pen(pen, k.YawAt(end - 22) - 90);
        k.W.Herd(root, "ResidentZebras", WorldModels.Zebra, pen + new Vector3(2, 0, 3), 2, 2.5f, 509);

        k.CheckPoint(120);
        k.CheckPoint(270, "addcheckpoint");
        k.CheckPoint(430);
        Delivery(k, "complete5", end - 30, EnclosureShot, k.At(end - 42, -6, 4.5f), 0, 1, WorldModels.Zebra, 3, pen);

        // The opening: the zoo's gate from the road, the giraffes looking over the railings.
        k.LevelCam(GateShot, k.At(ZooGateAt - 36, -6, 6), k.At(ZooGateAt + 20, 8, 4));
    }

    /// <summary>Level 5 once chosen: the zoo's gate from the road, and the zebras' arrival in their enclosure.</summary>
    internal static class Level5Play
    {
        public static readonly LevelSlot GateShot = Level_cams(8), EnclosureShot = Level_cams(9);

        public static Mode2Play Play { get; } = new(Opening, new Dictionary<string, Action<Player2, GameObject>>(StringComparer.Ordinal)
        {
            ["complete5"] = static (p, volume) => p.CloseUp(volume, new(EnclosureShot, Sound.ZooWelcome, 1, 10)),
        });

        static void Opening(GameManager2 m)
        {
            m.OpeningShot(GateShot, m.allsounds[Sound.ZooTrumpet]);
            m.StartSequence(closecam(m));
        }

        // One shot under the zoo's trumpeting; the truck appears only as the drive begins.
        static IEnumerator<Wait> closecam(GameManager2 m)
        {
            yield return Wait.Seconds(10);
            m.allsounds[Sound.ZooTrumpet].Stop();
            m[GateShot].SetActive(false);
            m.panelanim.SetActive(false);
            m.ui.SetActive(true);
            m.SetFollowView();
            m.ShowVehicle();
            m.rcc_cam.SetActive(true);
            m.ShowLoad();
            m.ShowGoals();
        }
    }
}
