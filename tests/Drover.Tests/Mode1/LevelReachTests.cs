/*
 * Checks, for levels 0 to 9, that the scene objects a level uses are present and do not sit under
 * another level's root. A hand-kept table names those objects as field and index; the theory opens
 * the level, turns each name into an object by reflection on GameManager, and walks its parents
 * against the other roots. The table is not read from the game, so a new trigger row or opening
 * step is covered only once its elements are added here. A second test checks the roots
 * themselves, on which the parent walk depends.
 */
using Drover.Engine;
using Drover.Game.Mode1;

namespace Drover.Tests.Mode1;

/// <summary>
/// Each level's opening, trigger rows and sequences reach only elements that exist and that belong to that level
/// (under its root) or to the shared part of the scene (under no level root): a level never wakes another's objects.
/// </summary>
public sealed class LevelReachTests
{
    /// <summary>What each level (LevelNo) reaches, read from its opening, its cutscene, its trigger rows and their sequences.</summary>
    public static TheoryData<int, string[]> Reached => new()
    {
        { 0, new[] { "instructionpanel[0]", "direction_arrow[0]", "partical_system[0]", "partical_system[1]" } },
        { 1, new[] { "cutscenes[0]", "Level_cams[0]", "extraob[0]", "extraob[1]", "instructionpanel[1]", "direction_arrow[1]", "population[0]",
            "calltexts[0]", "calltexts[1]", "partical_system[0]", "partical_system[1]" } },
        { 2, new[] { "cutscenes[1]", "instructionpanel[2]", "direction_arrow[2]", "population[1]", "calltexts[0]", "calltexts[1]",
            "Level_cams[1]", "extraob[2]", "extraob[3]", "direction_arrow[3]", "destinationpoints[0]", "partical_system[0]" } },
        { 3, new[] { "cutscenes[2]", "cutscenes[3]", "instructionpanel[3]", "direction_arrow[4]", "population[2]",
            "Level_cams[2]", "extraob[4]", "cutscenes[11]", "extraob[5]", "direction_arrow[5]", "destinationpoints[1]", "stoppointpos[1]" } },
        { 4, new[] { "cutscenes[4]", "cutscenes[5]", "extraob[7]", "instructionpanel[4]", "direction_arrow[4]", "pickpoints[2]",
            "cutscenes[6]", "stoppointpos[0]", "extraob[6]", "direction_arrow[6]", "direction_arrow[7]", "destinationpoints[2]" } },
        { 5, new[] { "cutscenes[7]", "extraob[8]", "instructionpanel[5]", "direction_arrow[4]", "pickpoints[2]",
            "extraob[9]", "extraob[10]", "cutscenes[8]" } },
        { 6, new[] { "cutscenes[9]", "instructionpanel[6]", "direction_arrow[8]", "population[3]", "calltexts[0]",
            "extraob[14]", "extraob[11]", "direction_arrow[9]", "destinationpoints[3]" } },
        { 7, new[] { "cutscenes[10]", "instructionpanel[7]", "direction_arrow[10]", "population[4]",
            "Level_cams[3]", "extraob[12]", "extraob[13]", "direction_arrow[11]", "destinationpoints[4]" } },
        { 8, new[] { "extraob[15]", "cutscenes[12]", "instructionpanel[8]", "direction_arrow[12]", "population[5]",
            "extraob[16]", "direction_arrow[13]", "destinationpoints[5]" } },
        { 9, new[] { "instructionpanel[9]", "direction_arrow[14]",
            "Level_cams[4]", "extraob[17]", "extraob[18]", "direction_arrow[15]", "destinationpoints[6]" } },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void Every_element_a_level_reaches_is_its_own_or_shared(int levelNo, string[] elements)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        foreach (var element in elements)
        {
            // Looked up right after the opening, before time runs, so an element that the level
            // destroys later still counts as present.
            var o = Element(gm, element);
            // The pattern fails for null (index past the array) as well as for a destroyed object.
            // Messages add 1 because levelNo counts from 0.
            Assert.True(o is { IsDestroyed: false }, $"level {levelNo + 1}: {element} is missing");
            for (int other = 0; other < gm.levels.Length; other++)
                if (other != levelNo)
                    Assert.False(IsUnder(o!, gm.levels[other]), $"level {levelNo + 1}: {element} ('{o!.Name}') lies in level {other + 1}");
        }
    }

    [Fact]
    public void The_start_point_and_the_root_of_every_level_are_its_own()
    {
        var g = GameplayKit.Open(0);
        var gm = g.Manager();
        for (int i = 0; i < gm.levels.Length; i++)
        {
            Assert.True(IsUnder(gm.startpos[i], gm.levels[i]), $"startpos[{i}]");
            // With parentless and distinct roots, no level can be nested in another, so an object
            // lies under one root at most and the theory above can tell the levels apart.
            Assert.Null(gm.levels[i].Parent);
        }
        Assert.Equal(gm.levels.Length, gm.levels.Distinct().Count());
    }

    /// <summary>
    /// Turns "extraob[14]" into gm.extraob[14]: the bracket is at 7, the name is the first 7
    /// characters, and the index is what stands between the brackets.
    /// </summary>
    static GameObject? Element(GameManager gm, string element)
    {
        int open = element.IndexOf('[');
        var name = element[..open];
        int index = int.Parse(element[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        // GetField finds public fields only, and the cast needs a GameObject array; a renamed
        // field throws here instead of failing with the "is missing" message.
        var array = (GameObject[])typeof(GameManager).GetField(name)!.GetValue(gm)!;
        return index < array.Length ? array[index] : null;
    }

    /// <summary>
    /// The walk starts at the object itself, so a root counts as lying under itself.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
