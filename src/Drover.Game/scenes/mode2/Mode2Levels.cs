using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The mode-two levels' shared pieces (each level is a definition in a file of its own), and the data the scene
/// shares between them: which model each vehicle is, what its loads are, and the sounds.
/// </summary>
public static partial class Mode2Levels
{
    /// <summary>The catalogue model of each of the four vehicles.</summary>
    public static readonly int[] VehicleModels = { 0, 1, 2, TruckCatalog.Pickup };

    /// <summary>
    /// The load children of the vehicles, by vehicle and then child, from the levels that carry them: each level names
    /// its vehicle's child and what rides in it; two levels never share one, and a vehicle's children leave no gap.
    /// </summary>
    public static (int vehicle, int child, Mode2Load load)[] Loads(IReadOnlyList<Mode2Level> levels)
    {
        var loads = levels.Where(l => l.Load is not null)
            .Select(l => (vehicle: l.Start.Vehicle, child: l.Start.Load!.Value, load: l.Load!))
            .OrderBy(l => l.vehicle).ThenBy(l => l.child).ToArray();
        for (int i = 0; i < loads.Length; i++)
        {
            var (vehicle, child, _) = loads[i];
            int expected = i > 0 && loads[i - 1].vehicle == vehicle ? loads[i - 1].child + 1 : 0;
            if (child != expected)
                throw new InvalidOperationException(child < expected
                    ? $"two levels load vehicle {vehicle}'s child {child}"
                    : $"vehicle {vehicle}'s load children skip {expected}");
        }
        return loads;
    }

    public static int LoadCount(IReadOnlyList<Mode2Level> levels, int vehicle) => Loads(levels).Count(l => l.vehicle == vehicle);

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
    public static void FillLoads(Gameplay2Content c, IReadOnlyList<Mode2Level> levels)
    {
        foreach (var (vehicle, child, (animal, count, scale)) in Loads(levels))
        {
            var load = c.Loads[vehicle][child];
            load.Name = $"Load{child}_{animal}";
            c.W.LoadOf(load, Animal(animal), count, scale);
            load.AddComponent<Gameplay.LoadSway>();
        }
    }

    /// <summary>The sounds the levels' sequences play, by their <c>allsounds</c> index in the table below.</summary>
    internal static class Sound
    {
        public const int FarmAmbience = 0, DriverReply = 3, MarketBustle = 4, Flock = 5, ZooTrumpet = 6, CamelCall = 9, Ambience = 10, ZooWelcome = 11;
    }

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

    /// <summary>The centre line of the road of the scene's level (LevelNo).</summary>
    public static Course Road(int level) => Mode2LevelList.All[level].Road(SceneKit.Origin(level));

    /// <summary>Builds one level (LevelNo) of the scene from its definition, under its own root.</summary>
    public static void Build(Gameplay2Content c, Mode2Level definition, int level)
    {
        var root = c.levels.Fill(level, c.Kit.LevelRoot(level));
        var k = new Mode2LevelKit(c, level, root, definition.Road(SceneKit.Origin(level)));
        definition.Build(k);
        if (!c.startpos.IsFilled(level)) throw new InvalidOperationException($"mode-two level {level + 1} has no start point");
        k.Finish(() => Dress(k));
    }

    /// <summary>A fixed camera beside the road looking back at a distance along it.</summary>
    static GameObject SideCam(Mode2LevelKit k, int index, float s, float side, float lookAt) =>
        k.LevelCam(index, k.At(s, side, 6), k.At(lookAt, 0, 1));
}
