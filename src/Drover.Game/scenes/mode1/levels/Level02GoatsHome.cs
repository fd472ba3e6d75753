using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.GoatsHomePlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 2: the farmer's goats on the hill meadow, over the stream and up the hill road to the farm
    public static readonly Mode1Level GoatsHomeLevel = Level(
        "The farmer's goats are waiting. Pick them up and bring them home.",
        Profile.Smooth((50, 0), (150, 3.6f), (290, 3.6f), (330, 5), (450, 13), (542, 14)),
        new Vector2[] { new(0, -30), new(0, 80), new(40, 150), new(45, 240), new(0, 310), new(-20, 400), new(0, 480) },
        GoatsHome, GoatsHomePlay.Play);

    static void GoatsHome(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // The highlands on a misty morning: heather on the slopes, a cold pale sun low behind, mist in the valley.
        var light = Light(k, 0x7F9CB8, 0xD8DEE2, 0x9AA2AE, 0xF2EEE4, new Vector3(-0.3f, -0.55f, -0.75f), 0xFFFFFF, GroundTextures.Heather);
        light.fogStart = 0.38f;
        var relief = k.UseRelief(hillHeight: 18f, hillSize: 80f, band: Band);
        relief.River(StreamAt2, width: 14f, depth: 3f);
        relief.DropOff(385, 470, side: -1);
        NoFences(k);
        Walls(k, StoneWall, (0, end, 1), (0, 378, -1), (478, end, -1));
        Enclose(k);
        LevelHorizon.Shape(k.Root, HorizonShape.Mountains);
        k.Landmark("the farmer's goats and home");

        // The opening: morning mist in the valley, the driver on the phone by the neighbour's pen, the farmer's wind pump beyond.
        // It looks back towards the start, where little of the level lies in view.
        PlaceCall(k, Call, k.At(LevelKit.StartS + 20, 9, 4.2f), k.At(LevelKit.StartS - 2, -7, 1.6f), k.Course.RightAt(30) * -3 + new Vector3(0, 0.5f, 0),
            k.At(LevelKit.StartS + 3, -3.4f), k.YawAt(30) + 150);
        k.SightBuilding(LandmarkModels.WindPump, k.At(LevelKit.StartS - 8, -25), k.YawAt(30) + 60, new Vector3(2.4f, 13, 2.4f));
        k.W.Herd(k.Root, "MistSheep", Sheep, k.At(LevelKit.StartS + 14, -k.Half - 8), 6, 4f, 26);

        // Down in the valley: the neighbour's farm and the stream.
        k.Farm(70, -k.Half - 8);
        k.W.Herd(k.Root, "ValleySheep", Sheep, k.At(120, 17), 6, 4f, 23);
        for (int i = 0; i < 4; i++) k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(150 + i * 2.2f, -14), k.YawAt(150) + 90, new Vector3(1.6f, 1.4f, 1.4f));
        k.W.Pond(k.Root, k.At(300, 15.5f), new Vector2(10, 26), k.YawAt(300));
        k.W.Herd(k.Root, "PondDucks", Duck, k.At(300, 15.5f, 0.05f), 5, 3f, 24, walk: false);
        k.C.population[Neighbours] = k.W.Herd(k.Root, "population0", WorldModels.Person(WorldColors.Orange, WorldColors.Blue), k.At(200, -k.Half - 6), 3, 3f, 22, shown: false);

        // The farmer's land begins over the stream: his wind pumps on the rise, his goats on the slopes.
        foreach (var (s, side) in new[] { (175f, 20f), (265f, -19f), (345f, 22f) })
        {
            k.SightBuilding(LandmarkModels.WindPump, k.At(s, side), k.YawAt(s) + 180, new Vector3(2.4f, 13, 2.4f));
            k.W.Herd(k.Root, "SlopeGoats", WorldModels.Goat, k.At(s + 8, side * 0.8f), 3, 3f, (int)s);
        }

        // The hill road: rocks and pines on the slope, the edge marked where the land falls away.
        for (int i = 0; i < 6; i++) k.W.Building(k.Props, k.Root, WorldModels.Rock, k.At(340 + i * 14, k.Half + 8 + (i % 3) * 4), i * 61, new Vector3(1.4f, 1, 1.2f));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, k.Root, WorldModels.PineTree, k.At(395 + i * 17, k.Half + 16), i * 40, new Vector3(0.9f, 3, 0.9f));

        // The hill meadow at the top: the goats graze below the farmer's home and its wind pump.
        var meadow = k.At(end - 70, 15);
        k.C.extraob[MeadowGoats] = k.Walkers("extraob0", WorldModels.Goat, 7, meadow + new Vector3(0, 0, 0), k.At(end - 42, k.Half + 8), speed: 1.6f);
        k.C.Level_cams[MeadowCam] = k.Camera("Level_cams0", k.At(end - 92, -3, 5.5f), k.At(end - 48, 10, 2));
        k.W.Herd(k.Root, "MeadowGoats", WorldModels.BrownGoat, k.At(end - 85, 18), 4, 4f, 25);
        k.Sight(k.At(end - 80, 16, 1), 10);
        k.Pen(k.At(end - 40, k.Half + 11), k.YawAt(end - 40));
        k.C.extraob[PennedGoats] = k.W.Herd(k.Root, "extraob1", WorldModels.Goat, k.At(end - 40, k.Half + 11), 7, 3.5f, 21, shown: false);
        k.SightBuilding(WorldModels.Barn, k.At(end - 20, -k.Half - 12), k.YawAt(end - 20) + 90, new Vector3(10, 7, 13));
        k.SightBuilding(LandmarkModels.WindPump, k.At(end - 48, -k.Half - 14), 30, new Vector3(2.4f, 13, 2.4f));
        k.W.Model(k.Root, "Farmer", WorldModels.Person(WorldColors.Red, WorldColors.Blue), k.At(end - 24, 6), k.YawAt(end) + 200);
        k.RoadEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f));
        k.Sight(k.At(end + 6, 0, 3), 5);
        k.Arrow(ToFarm, k.W.FinishLine(k.Root, k.Course, end - 30));
        Vegetation(k, 80, 60, WorldModels.PineTree, WorldModels.Rock, LandmarkModels.Heather, WorldModels.Birch);
    }

    const float StreamAt2 = 235f;

    /// <summary>Level 2 once chosen: the phone call, then the goats on the meadow seen from a fixed camera.</summary>
    internal static class GoatsHomePlay
    {
        public static readonly LevelSlot Call = cutscenes(0), MeadowCam = Level_cams(0), MeadowGoats = extraob(0), PennedGoats = extraob(1),
            ToFarm = direction_arrow(1), Neighbours = population(0);

        public static Mode1Play Play { get; } = new(Opening);

        static void Opening(GameManager m)
        {
            if (m.RoomForFilms)
            {
                m.rcc_cam.SetActive(false);
                m[Call].SetActive(true);
                m.StartSequence(cutscene(m));
            }
            else
            {
                // Small devices skip the film and get what its last step shows.
                m[PennedGoats].SetActive(true);
                m.Card.SetActive(true);
                m[ToFarm].SetActive(true);
                m[Neighbours].SetActive(true);
            }
        }

        // The call keeps the scene's own caption texts, then a 20 s view from a fixed camera.
        static IEnumerator<Wait> cutscene(GameManager m)
        {
            yield return Wait.Seconds(3);
            m.allsounds[Sound.Call2].Play();
            m.calltexts[0].SetActive(true);
            yield return Wait.Seconds(5);
            m.calltexts[0].SetActive(false);
            m.allsounds[Sound.Reply2].Play();
            m.calltexts[1].SetActive(true);
            yield return Wait.Seconds(7);
            m.calltexts[1].SetActive(false);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[Call].SetActive(false);
            m[MeadowCam].SetActive(true);
            m.allsounds[Sound.Cows].Play();
            m[MeadowGoats].SetActive(true);
            yield return Wait.Seconds(20);
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            m.black_p.SetActive(false);
            m[PennedGoats].SetActive(true);
            m[MeadowCam].SetActive(false);
            m.rcc_cam.SetActive(true);
            m[MeadowGoats].SetActive(false);
            m.Card.SetActive(true);
            m[ToFarm].SetActive(true);
            m[Neighbours].SetActive(true);
            m.allsounds[Sound.Cows].Stop();
        }
    }
}
