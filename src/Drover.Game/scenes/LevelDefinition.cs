using System.Collections.Concurrent;
using System.Numerics;
using Drover.Game.Mode1;
using Drover.Game.Mode2;

namespace Drover.Game.Scenes;

/// <summary>What any mode knows of one of its levels.</summary>
public interface ILevelDefinition
{
    string Mission { get; }
    Course Road(Vector3 origin);
}

/// <summary>
/// One level of a gameplay mode, all of it in one place: the mission its card shows, its road, and what its
/// builder puts along the road (relief, light, places and props, cameras, and the pieces the scripts reach).
/// A mode's levels are its list of these; a new level is a new definition.
/// </summary>
public class LevelDefinition<TKit> : ILevelDefinition where TKit : LevelKit
{
    readonly Func<Vector3, Course> road;
    // A course never changes once made: every build of the scene shares it (levels are also prepared on a worker).
    readonly ConcurrentDictionary<Vector3, Course> courses = new();

    public LevelDefinition(string mission, Func<Vector3, Course> road, Action<TKit> build)
    {
        Mission = mission;
        this.road = road;
        Build = build;
    }

    /// <summary>What the level's instruction card asks of the player.</summary>
    public string Mission { get; }

    /// <summary>Builds the level's content into its kit, once the kit holds the level's root and road.</summary>
    public Action<TKit> Build { get; }

    /// <summary>The centre line of the level's road, from the origin of the level's region.</summary>
    public Course Road(Vector3 origin) => courses.GetOrAdd(origin, road);
}

/// <summary>A level of mode one: with what it does once chosen (by default it opens on its mission card).</summary>
public sealed class Mode1Level : LevelDefinition<Mode1LevelKit>
{
    public Mode1Level(string mission, Func<Vector3, Course> road, Action<Mode1LevelKit> build, Mode1Play? play = null) : base(mission, road, build) =>
        Play = play ?? Mode1Play.Card;

    /// <summary>Its opening and what the tags of its own volumes do, reaching the pieces its build fills.</summary>
    public Mode1Play Play { get; }
}

/// <summary>What rides in a mode-two vehicle's load child: which animal, how many, how large.</summary>
public sealed record Mode2Load(string Animal, int Count, float Scale);

/// <summary>A level of mode two: with its vehicle, the follow camera's distance and height, the load the vehicle carries, and what it does once chosen.</summary>
public sealed class Mode2Level : LevelDefinition<Mode2LevelKit>
{
    public Mode2Level(string mission, LevelStart start, Mode2Load? load, Func<Vector3, Course> road, Action<Mode2LevelKit> build, Mode2Play? play = null) : base(mission, road, build)
    {
        if (start.Load is null != load is null) throw new ArgumentException("a level that shows a load child says what rides in it, and only then", nameof(load));
        Start = start;
        Load = load;
        Play = play ?? Mode2Play.DrivingStart;
    }

    /// <summary>Its opening and what the tags of its own volumes do, reaching the pieces its build fills (by default it is handed over at once).</summary>
    public Mode2Play Play { get; }

    /// <summary>How the level hands over to the player.</summary>
    public LevelStart Start { get; }

    /// <summary>What rides in the vehicle's load child <see cref="LevelStart.Load"/>, or null when the level carries none.</summary>
    public Mode2Load? Load { get; }
}
