using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;
using static Drover.Game.Mode2.Mode2Slots;
using static Drover.Game.Scenes.Mode2Levels.Level1Play;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 1: the hill farm. The goats ride down the valley, over the river bridge and up the far hill to the
    // summer-pasture barn; the hillside road has a drop on its outer edge.
    public static readonly Mode2Level Level1Definition = new(
        "Take the goats down from the hill farm, over the river bridge, to the summer pasture barn. Mind the water!",
        new(0, 9.5f, 3, 0),
        new("Goat", 4, 0.8f),
        Road1, Level1, Level1Play.Play);

    static Course Road1(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((0, 6), (90, 6), (170, 11), (250, 6), (300, 4.5f), (345, 4.5f), (420, 9), (470, 12), (540, 13), (620, 13)),
        new Vector2(0, -30), new Vector2(0, 70), new Vector2(25, 140), new Vector2(70, 190), new Vector2(85, 260), new Vector2(70, 330),
        new Vector2(35, 390), new Vector2(25, 460), new Vector2(40, 530), new Vector2(40, 590));

    static readonly PlaceLook hillFarm = new(Color.Rgb(0x4C9BEA), Color.Rgb(0xE2F2FC), Color.Rgb(0xDDEFF8), Color.Rgb(0x9AAAB8),
        Color.Rgb(0xFFF2D8), new Vector3(0.35f, -1f, 0.45f), Color.Rgb(0xA0A8C0), Soil: GroundTextures.Pasture);

    const float Level1Bridge = 322f;

    static void Level1(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, hillFarm);
        k.Landmark("the hill farm, the river bridge and the summer pasture");
        var relief = k.UseRelief(hillHeight: 20f, hillSize: 80f);
        relief.River(Level1Bridge, width: 18f, depth: 3.2f, angle: 80f);
        relief.DropOff(430, 500, side: -1);
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40, (40, 90, -1), (425, 505, -1));
        k.Start();

        // The hill farm at the start: farmhouse, barn, the goats' pen and the farmer.
        k.W.Building(k.Props, root, WorldModels.Farmhouse, k.At(50, -22), k.YawAt(50) + 90, new Vector3(8.6f, 6, 7.6f));
        k.Sight(k.At(50, -22, 3), 5);
        k.W.Building(k.Props, root, WorldModels.Barn, k.At(78, -24), k.YawAt(78) + 90, new Vector3(10, 7, 13));
        k.Sight(k.At(78, -24, 3.5f), 7);
        k.W.Building(k.Props, root, WorldModels.Silo, k.At(96, -22), 0, new Vector3(4, 10, 4));
        k.Sight(k.At(96, -22, 5), 5);
        var pen = k.At(62, -13);
        k.Pen(pen, k.YawAt(62) + 90);
        k.W.Herd(root, "WaitingGoats", WorldModels.Goat, pen, 6, 4f, 101);
        k.W.Model(root, "Farmer", WorldModels.Person(WorldColors.Red, WorldColors.Blue), k.At(58, -7.5f), k.YawAt(58) + 60);
        for (int i = 0; i < 4; i++) k.W.Building(k.Props, root, WorldModels.HayBale, k.At(84 + i * 1.8f, -12), k.YawAt(84), new Vector3(1.6f, 1.4f, 1.4f));
        k.W.Herd(root, "YardChickens", WorldModels.Chicken, k.At(46, -12), 8, 3f, 102);
        k.W.Herd(root, "HillGoats", WorldModels.BrownGoat, k.At(140, 20), 5, 6f, 103);
        k.W.Herd(root, "FieldCows", WorldModels.Cow, k.At(210, -20), 3, 5f, 104);

        // The river: a farm pond by the bank and a second herd grazing on the far side.
        k.W.Pond(root, k.At(270, 20), new Vector2(16, 22), k.YawAt(270));
        k.W.Herd(root, "RiverGoats", WorldModels.Goat, k.At(360, 16), 4, 4f, 105);
        k.W.Model(root, "Fisher", WorldModels.Person(WorldColors.LeafLight, WorldColors.WoodDark), k.At(Level1Bridge - 16, 14), k.YawAt(Level1Bridge) - 90);

        // The summer pasture on the far hill: barn, silos, a pen of goats.
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        k.Sight(k.At(k.Course.Length - 10, 14.5f, 5), 6);
        k.Sight(k.At(k.Course.Length - 40, -20, 3), 5);
        k.Sight(k.At(Level1Bridge, 0, 1.5f), 8);
        k.W.Building(k.Props, root, WorldModels.Silo, k.At(end - 6, 14), 0, new Vector3(4, 10, 4));
        k.W.Building(k.Props, root, WorldModels.Silo, k.At(end - 14, 15), 0, new Vector3(4, 10, 4));
        k.W.Building(k.Props, root, WorldModels.Farmhouse, k.At(end - 40, -20), k.YawAt(end - 40) + 90, new Vector3(8.6f, 6, 7.6f));
        var pasture = k.At(end - 50, 18);
        k.Pen(pasture, k.YawAt(end - 50) - 90);
        k.W.Herd(root, "PastureGoats", WorldModels.Goat, pasture, 5, 4f, 106);

        k.CheckPoint(150);
        k.CheckPoint(Level1Bridge + 40, "addcheckpoint");
        k.CheckPoint(470);
        k.FinishAt(end - 30);

        // The opening: the goats waiting at the farm, then the valley and the bridge the road heads for.
        k.LevelCam(FarmShot, k.At(47, -3, 3.4f), pen + new Vector3(0, 0.8f, 0));
        k.LevelCam(ValleyShot, k.At(Level1Bridge - 70, 16, 13), k.At(Level1Bridge + 10, 0, 0));
    }

    /// <summary>Level 1 once chosen: the goats waiting at the farm, then the valley, then the truck on its start point.</summary>
    internal static class Level1Play
    {
        public static readonly LevelSlot FarmShot = Level_cams(0), ValleyShot = Level_cams(1);

        public static Mode2Play Play { get; } = new(Opening);

        static void Opening(GameManager2 m)
        {
            m.OpeningShot(FarmShot, m.allsounds[Sound.FarmAmbience]);
            m.StartSequence(closecam(m));
        }

        static IEnumerator<Wait> closecam(GameManager2 m)
        {
            yield return Wait.Seconds(8);
            m[FarmShot].SetActive(false);
            m[ValleyShot].SetActive(true);
            yield return Wait.Seconds(10);
            m[ValleyShot].SetActive(false);
            m.panelanim.SetActive(false);
            m.allsounds[Sound.FarmAmbience].Stop();
            m.ui.SetActive(true);
            m.ShowVehicle();
            m.SetFollowView();
            m.rcc_cam.SetActive(true);
            m.ShowLoad();
            m.allsounds[Sound.DriverReply].Play();
            m.ShowGoals();
        }
    }
}
