using Drover.Engine;

namespace Drover.Game.Mode2;

/// <summary>How a level hands over to the player: its vehicle, the follow camera's distance and height, and the load it carries (none: null).</summary>
public sealed record LevelStart(int Vehicle, float Distance, float Height, int? Load);

/// <summary>The fixed-camera openings of levels 1 to 5, each ending in the level's driving start.</summary>
public sealed partial class GameManager2
{
    /// <summary>Every level's driving start, by LevelNo, from the levels' definitions.</summary>
    internal LevelStart[] drivingStarts = Array.Empty<LevelStart>();

    /// <summary>The opening of one level, by LevelNo; each level's steps are its own routine below.</summary>
    IEnumerator<Wait> closecam(int level)
    {
        var steps = level switch
        {
            0 => FirstLevelOpening(),
            1 => SecondLevelOpening(),
            2 => ThirdLevelOpening(),
            3 => FourthLevelOpening(),
            _ => FifthLevelOpening(),
        };
        while (steps.MoveNext()) yield return steps.Current;
    }

    // Level 1: two shots, then the truck appears on its start point with the first load.
    IEnumerator<Wait> FirstLevelOpening()
    {
        var start = drivingStarts[0];
        yield return Wait.Seconds(8);
        Level_cams[0].SetActive(false);
        Level_cams[1].SetActive(true);
        yield return Wait.Seconds(10);
        Level_cams[1].SetActive(false);
        panelanim.SetActive(false);
        allsounds[0].Stop();
        ui.SetActive(true);
        ShowAndPlace(Players[0], 0);
        SetFollowView(start);
        rcc_cam.SetActive(true);
        ShowLoad(start);
        allsounds[3].Play();
        ShowGoals(0);
    }

    // Level 2: the truck already stands under the shots; allsounds[5] plays on into the drive.
    IEnumerator<Wait> SecondLevelOpening()
    {
        var start = drivingStarts[1];
        yield return Wait.Seconds(3);
        allsounds[5].Play();
        yield return Wait.Seconds(7);
        Level_cams[2].SetActive(false);
        allsounds[4].Stop();
        Level_cams[3].SetActive(true);
        yield return Wait.Seconds(10);
        Level_cams[3].SetActive(false);
        panelanim.SetActive(false);
        ui.SetActive(true);
        SetFollowView(start);
        rcc_cam.SetActive(true);
        ShowLoad(start);
        ShowGoals(1);
    }

    // Level 3: a silent shot until extraob[1] and its sound come in.
    IEnumerator<Wait> ThirdLevelOpening()
    {
        var start = drivingStarts[2];
        yield return Wait.Seconds(3);
        allsounds[9].Play();
        extraob[1].SetActive(true);
        yield return Wait.Seconds(6);
        Level_cams[4].SetActive(false);
        panelanim.SetActive(false);
        extraob[1].SetActive(false);
        ui.SetActive(true);
        SetFollowView(start);
        rcc_cam.SetActive(true);
        ShowLoad(start);
        ShowGoals(2);
    }

    // Level 4: one long shot under allsounds[10].
    IEnumerator<Wait> FourthLevelOpening()
    {
        var start = drivingStarts[3];
        yield return Wait.Seconds(15);
        allsounds[10].Stop();
        Level_cams[6].SetActive(false);
        panelanim.SetActive(false);
        ui.SetActive(true);
        SetFollowView(start);
        rcc_cam.SetActive(true);
        ShowLoad(start);
        ShowGoals(3);
    }

    // Level 5: one shot under allsounds[6]; the truck appears only as the drive begins.
    IEnumerator<Wait> FifthLevelOpening()
    {
        var start = drivingStarts[4];
        yield return Wait.Seconds(10);
        allsounds[6].Stop();
        Level_cams[8].SetActive(false);
        panelanim.SetActive(false);
        ui.SetActive(true);
        SetFollowView(start);
        ShowAndPlace(Players[0], 4);
        rcc_cam.SetActive(true);
        ShowLoad(start);
        ShowGoals(4);
    }
}
