using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>A mode-one level under construction: the kit plus the manager's arrays it fills.</summary>
public sealed class Mode1LevelKit : LevelKit
{
    public Mode1LevelKit(GameplayContent content, int level, GameObject root, Course course) : base(content.Kit, level, root, course) => C = content;

    public GameplayContent C { get; }

    /// <summary>A phone-call set piece, as <c>cutscenes[index]</c>.</summary>
    public GameObject CallSetPiece(int index, float s = StartS) => C.cutscenes.Fill(index, PhoneCallPiece($"cutscenes{index}", s));

    /// <summary>A destination marker at a distance along the road, hidden until a sequence shows it.</summary>
    public GameObject Destination(int index, float s) => C.destinationpoints.Fill(index, W.Marker(Root, $"destinationpoint{index}", At(s, 0, 0)));

    public void Arrow(int index, GameObject target) => C.arrowTargets[index].Add(target);

    /// <summary>The delivery at the end of the road: the building across it, the finish line 30 m before, the guide arrow to it and the destination marker.</summary>
    public void DeliveryEnd(Mesh building, Vector3 footprint, int arrow, int destination)
    {
        float end = Course.Length;
        RoadEnd(building, footprint);
        Arrow(arrow, W.FinishLine(Root, Course, end - 30));
        Destination(destination, end - 26);
    }
}

/// <summary>The ten mode-one levels, each in its own region of the world under its own root.</summary>
public static partial class WorldLevels
{
    /// <summary>Each level's road as control points from the level's origin (metres; +Z is where the road starts heading).</summary>
    static readonly Vector2[][] roads =
    {
        new Vector2[] { new(0, -30), new(0, 60), new(20, 120), new(60, 165), new(70, 230), new(40, 295), new(-15, 345), new(-30, 410), new(-5, 470), new(5, 540), new(5, 610) },
        new Vector2[] { new(0, -30), new(0, 80), new(40, 150), new(45, 240), new(0, 310), new(-20, 400), new(0, 480) },
        new Vector2[] { new(0, -30), new(0, 90), new(-40, 160), new(-50, 250), new(-10, 320), new(40, 380), new(50, 470), new(30, 540) },
        new Vector2[] { new(0, -30), new(0, 100), new(35, 170), new(80, 220), new(90, 310), new(60, 390), new(60, 470) },
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-30, 230), new(10, 300), new(20, 390), new(0, 470) },
        new Vector2[] { new(0, -30), new(0, 90), new(30, 160), new(30, 250), new(-10, 320), new(-10, 400) },
        new Vector2[] { new(0, -30), new(0, 80), new(-35, 150), new(-35, 240), new(10, 300), new(50, 370), new(50, 460) },
        new Vector2[] { new(0, -30), new(0, 100), new(40, 160), new(40, 250), new(0, 320), new(0, 420) },
        new Vector2[] { new(0, -30), new(0, 70), new(25, 140), new(-15, 210), new(-30, 300), new(0, 380), new(10, 460) },
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-45, 215), new(-20, 280), new(30, 330), new(80, 375), new(95, 450), new(80, 520), new(80, 590) },
    };

    /// <summary>Each level's height profile (metres above the level's origin by distance along the road); null: flat.</summary>
    static readonly Func<float, float>?[] heights =
    {
        null,
        Profile.Smooth((50, 0), (150, 3.6f), (290, 3.6f), (330, 5), (450, 13), (542, 14)),
        Profile.Smooth((330, 0), (420, 4), (530, 4), (617, 5)),
        Profile.Smooth((60, 0), (180, 7), (330, 7), (400, 2), (534, 2)),
        Profile.Smooth((120, 0), (165, 3.6f), (250, 3.6f), (290, 2), (522, 2)),
        null,
        Profile.Smooth((70, 0), (160, 9), (300, 9), (420, 2)),
        Profile.Smooth((40, 0), (85, 5.5f), (125, 5.5f), (175, 0)),
        Profile.Smooth((60, 0), (135, 8), (250, 8), (340, 1)),
        null,
    };

    /// <summary>The centre line of a level's road (LevelNo), as the level is built.</summary>
    // A course never changes once made: every build of the scene shares each level's.
    static readonly Course?[] courses = new Course?[GameplayContent.LevelCount];

    // Levels are also prepared on a worker: whichever course is made first is the one every build shares.
    public static Course Road(int level) =>
        Volatile.Read(ref courses[level]) ?? Interlocked.CompareExchange(ref courses[level], new(SceneKit.Origin(level), RoadWidth, heights[level], roads[level]), null) ?? courses[level]!;

    public const float RoadWidth = 9f;

    public static void Build(GameplayContent c, int level)
    {
        var root = c.levels.Fill(level, c.Kit.LevelRoot(level));
        var kit = new Mode1LevelKit(c, level, root, Road(level));
        c.startpos.Fill(level, kit.StartPoint());
        switch (level)
        {
            case 0: AnimalMarket(kit); break;
            case 1: GoatsHome(kit); break;
            case 2: MarketGoats(kit); break;
            case 3: HelicopterZoo(kit); break;
            case 4: ZooTransfer(kit); break;
            case 5: FarmDelivery(kit); break;
            case 6: PoultryFarm(kit); break;
            case 7: DairyFarm(kit); break;
            case 8: DeerFarm(kit); break;
            case 9: CamelRanch(kit); break;
        }
        kit.Finish();
    }

    // Level 1: from the farm to the animal market; a pond waits outside the long bend.
    static void AnimalMarket(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 80, (165, 268, 1));
        k.W.Pond(k.Root, k.At(216, 27), new Vector2(30, 64), k.YawAt(216));
        k.W.Pond(k.Root, k.At(420, -30), new Vector2(24, 34), k.YawAt(420));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, k.Root, WorldModels.Rock, k.At(170 + i * 20, k.Half + 6), i * 50, new Vector3(1.4f, 1, 1.2f));
        k.Farm(40, -k.Half - 8);
        k.Pen(k.At(110, 22), k.YawAt(110));
        k.W.Herd(k.Root, "FieldCows", WorldModels.Cow, k.At(110, 22), 5, 5f, 11);
        k.W.Herd(k.Root, "RoadsideGoats", WorldModels.Goat, k.At(330, -16), 4, 3f, 12);
        k.Market(end - 72, end - 8, k.Half + 6);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        var finish = k.W.FinishLine(k.Root, k.Course, end - 62);
        k.Arrow(0, finish);
    }

    // Level 10: across the desert to the camel camp, and the camels on to the ranch; an oasis lies off the road.
    static void CamelRanch(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        k.Countryside(true, 0, end - 40, (120, 200, 1), (stop - 25, stop + 25, -1));
        k.W.Pond(k.Root, k.At(160, 26), new Vector2(32, 56), k.YawAt(160));
        for (int i = 0; i < 6; i++) k.W.Building(k.Props, k.Root, WorldModels.Palm, k.At(130 + i * 12, 44 + (i % 2) * 5), i * 40, new Vector3(0.8f, 3, 0.8f));
        k.W.Pond(k.Root, k.At(460, -28), new Vector2(22, 40), k.YawAt(460));

        var camp = k.At(stop, -26);
        var cloth = new[] { WorldColors.Red, WorldColors.Orange, WorldColors.Blue };
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, k.Root, WorldModels.Tent(cloth[i]), camp + new Vector3((i - 1) * 10, 0, -8 - (i % 2) * 4), k.YawAt(stop) + 90, new Vector3(5, 3.2f, 5.4f));
        k.W.Herd(k.Root, "CampCamels", WorldModels.Camel, camp + new Vector3(10, 0, 6), 3, 4, 101);
        k.W.Model(k.Root, "Herder", WorldModels.Person(WorldColors.White, WorldColors.Sand), camp + new Vector3(4, 0, 8), k.YawAt(stop) + 90);
        var volume = k.Across("stoppoint10", stop);
        k.Arrow(14, volume);
        k.C.Level_cams[4] = k.Camera("Level_cams4", k.At(stop + 20, 9, 6), k.At(stop - 4, -10, 1.5f));
        k.C.extraob[17] = k.Walkers("extraob17", WorldModels.Camel, 3, camp + new Vector3(0, 0, 4), k.At(stop - 3, -5), speed: 1.8f);
        k.C.extraob[18] = k.Cargo("extraob18", WorldModels.Camel, 2, 0.5f);

        k.Farm(end - 24, k.Half + 10, cows: false);
        k.W.Herd(k.Root, "RanchCamels", WorldModels.Camel, k.At(end - 60, -k.Half - 16), 3, 5, 102);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 15, destination: 6);
    }
}
