using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The ten mode-two levels: one entry point per level (each level's content in a file of its own), and the
/// data the scene shares between them: which model each vehicle is, what its loads are, the missions and sounds.
/// </summary>
public static partial class Mode2Levels
{
    /// <summary>The catalogue model of each of the four vehicles.</summary>
    public static readonly int[] VehicleModels = { 0, 1, 2, TruckCatalog.Pickup };

    /// <summary>The load children of each vehicle, in child order, with the level (LevelNo) that shows each.</summary>
    public static readonly (int vehicle, int child, int levelNo, string animal, int count, float scale)[] LoadTable =
    {
        (0, 0, 0, "Goat", 4, 0.8f),
        (0, 1, 4, "Zebra", 3, 0.7f),
        (0, 2, 6, "Chicken", 6, 1.3f),
        (0, 3, 8, "Cow", 2, 0.55f),
        (1, 0, 1, "BrownGoat", 5, 0.8f),
        (2, 0, 2, "Camel", 2, 0.5f),
        (2, 1, 5, "Camel", 2, 0.5f),
        (3, 0, 3, "Deer", 2, 0.7f),
        (3, 1, 7, "Goat", 3, 0.75f),
    };

    public static int LoadCount(int vehicle) => LoadTable.Count(l => l.vehicle == vehicle);

    static Mesh Animal(string name) => name switch
    {
        "Goat" => WorldModels.Goat,
        "BrownGoat" => WorldModels.BrownGoat,
        "Deer" => WorldModels.Deer,
        "Chicken" => WorldModels.Chicken,
        "Cow" => WorldModels.Cow,
        "Camel" => WorldModels.Camel,
        "Zebra" => WorldModels.Zebra,
        _ => throw new ArgumentException($"no animal model '{name}'", nameof(name)),
    };

    /// <summary>Puts each load's animals on its vehicle's bed (the load children stay hidden).</summary>
    public static void FillLoads(Gameplay2Content c)
    {
        foreach (var (vehicle, child, _, animal, count, scale) in LoadTable)
        {
            var load = c.Loads[vehicle][child];
            load.Name = $"Load{child}_{animal}";
            c.W.LoadOf(load, Animal(animal), count, scale);
        }
    }

    public static readonly string[] Missions =
    {
        "Take the goats down from the hill farm, over the river bridge, to the summer pasture barn. Mind the water!",
        "Market day! Bring the flock down from the pasture to the pens in the village square.",
        "The caravan waits for its camels: carry them across the dunes to the oasis camp.",
        "Drive the deer along the forest road to the park by the lodge. Slow down in the bends!",
        "The zoo's new zebras have arrived: drive them through the zoo gate to their enclosure.",
        "Take the camels through the canyon, under the stone arch and along the rim to the ranch. Mind the edge!",
        "Rush the hens past the windmill and through the orchards in blossom to the poultry farm. Keep out of the duck pond!",
        "Bring the goats up the mountain pass to the alpine farm. Slow down in the hairpin and keep away from the edge!",
        "Move the cows along the cliff road, past the lighthouse, to their summer pasture by the harbour.",
        "One last run at dusk: drive the empty truck through the town and back to the yard.",
    };

    /// <summary>The sounds, by <c>allsounds</c> index.</summary>
    public static readonly SoundRow[] Sounds =
    {
        new("FarmAmbience", SoundBank.Cows, Loop: true, Volume: 0.7f),
        new("CheckPoint", SoundBank.AdChime),
        new("Complete", SoundBank.Jingle),
        new("DriverReply", SoundBank.DriverReply),
        // Market day's opening: the square's bustle until the camera leaves it, then the flock heard on past the hand-back.
        new("MarketBustle", SoundBank.MarketBustle, Loop: true, Volume: 0.7f),
        new("Flock", SoundBank.Flock),
        new("ZooTrumpet", SoundBank.Trumpet, Loop: true, Volume: 0.7f),
        new("ZooBirds", SoundBank.Birds, Loop: true, Volume: 0.6f),
        new("ZooRoar", SoundBank.Roar, Loop: true, Volume: 0.7f),
        new("CamelCall", SoundBank.CamelCall),
        new("Ambience", SoundBank.Birds, Loop: true, Volume: 0.5f),
        // The zebras arriving at the zoo: the elephants greet them.
        new("ZooWelcome", SoundBank.Trumpet),
        new("Horn", SoundBank.Horn),
    };

    // A course never changes once made: every build of the scene shares each level's.
    static readonly Dictionary<int, Course> courses = new();

    /// <summary>The centre line of a level's road (LevelNo), as the level is built.</summary>
    public static Course Road(int level)
    {
        lock (courses)
            if (courses.TryGetValue(level, out var known)) return known;
        var made = MakeRoad(level);
        lock (courses) return courses.TryAdd(level, made) ? made : courses[level];
    }

    static Course MakeRoad(int level) => level switch
    {
        0 => Road1(),
        1 => Road2(),
        2 => Road3(),
        3 => Road4(),
        4 => Road5(),
        5 => Road6(),
        6 => Road7(),
        7 => Road8(),
        8 => Road9(),
        9 => Road10(),
        _ => StraightRoad(level),
    };

    static Course StraightRoad(int level, float length = 420f) => new(SceneKit.Origin(level), 9f, new Vector2(0, -30), new Vector2(0, length));

    /// <summary>Builds one level (LevelNo) under its own root.</summary>
    public static void Build(Gameplay2Content c, int level)
    {
        var root = c.levels.Fill(level, c.Kit.LevelRoot(level));
        Mode2LevelKit k = level switch
        {
            0 => Level1(c, level, root),
            1 => Level2(c, level, root),
            2 => Level3(c, level, root),
            3 => Level4(c, level, root),
            4 => Level5(c, level, root),
            5 => Level6(c, level, root),
            6 => Level7(c, level, root),
            7 => Level8(c, level, root),
            8 => Level9(c, level, root),
            9 => Level10(c, level, root),
            _ => throw new ArgumentOutOfRangeException(nameof(level)),
        };
        if (!c.startpos.IsFilled(level)) throw new InvalidOperationException($"mode-two level {level + 1} has no start point");
        k.Finish(() => Dress(k));
    }

    /// <summary>A plain country level: a straight road from the start to a barn with the finish in front of it and two check points on the way.</summary>
    static Mode2LevelKit Straight(Gameplay2Content c, int level, GameObject root, float length = 420f)
    {
        var k = new Mode2LevelKit(c, level, root, StraightRoad(level, length));
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        k.Start();
        k.CheckPoint(end * 0.35f);
        k.CheckPoint(end * 0.65f);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.FinishAt(end - 30);
        return k;
    }

    /// <summary>A fixed camera beside the road looking back at a distance along it.</summary>
    static GameObject SideCam(Mode2LevelKit k, int index, float s, float side, float lookAt) =>
        k.LevelCam(index, k.At(s, side, 6), k.At(lookAt, 0, 1));
}
