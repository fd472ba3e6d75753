using Drover.Engine;

namespace Drover.Game.Mode1;

/// <summary>A stop point seen through a fixed camera: what it shows and what it hands back.</summary>
sealed record FixedCameraStop(int Camera, int Sound, int View, int FollowUp, int ArrowToStop, int ArrowToDestination, int Destination);

/// <summary>What happens at stop points, the zoo gate, the chicken pick-up and the level-6 finish.</summary>
public sealed partial class Player
{
    /// <summary>Stop points with a fixed camera, by the number in their tag.</summary>
    static readonly Dictionary<int, FixedCameraStop> fixedCameraStops = new()
    {
        [3] = new(1, 5, 2, 3, 2, 3, 0),
        [8] = new(3, 4, 12, 13, 10, 11, 4),
        [10] = new(4, 5, 17, 18, 14, 15, 6),
    };

    /// <summary>The stop point's sequence; each stop point's steps are its own routine below.</summary>
    IEnumerator<Wait> levelcam(int stopPoint)
    {
        var steps = stopPoint switch
        {
            4 => StopPoint4(),
            5 => StopPoint5(),
            7 => StopPoint7(),
            9 => StopPoint9(),
            _ => FixedCamera(fixedCameraStops[stopPoint]),
        };
        while (steps.MoveNext()) yield return steps.Current;
    }

    IEnumerator<Wait> FixedCamera(FixedCameraStop stop)
    {
        var m = manager;
        m.rcc_cam.SetActive(false);
        m.Level_cams[stop.Camera].SetActive(true);
        m.allsounds[stop.Sound].Play();
        m.extraob[stop.View].SetActive(true);
        yield return Wait.Seconds(10);
        m.black_p.SetActive(true);
        yield return Wait.Seconds(1);
        m.black_p.SetActive(false);
        m.extraob[stop.FollowUp].SetActive(true);
        m.Level_cams[stop.Camera].SetActive(false);
        m.extraob[stop.View].SetActive(false);
        m.allsounds[stop.Sound].Stop();
        HandBack(stop.ArrowToStop, stop.ArrowToDestination, stop.Destination);
    }

    IEnumerator<Wait> StopPoint4()
    {
        var m = manager;
        m.rcc_cam.SetActive(false);
        m.Level_cams[2].SetActive(true);
        m.extraob[4].SetActive(false);
        m.cutscenes[3].SetActive(false);
        m.cutscenes[11].SetActive(true);
        yield return Wait.Seconds(12);
        m.black_p.SetActive(true);
        yield return Wait.Seconds(1);
        m.black_p.SetActive(false);
        m.cutscenes[3].SetActive(true);
        m.cutscenes[11].SetActive(false);
        m.extraob[5].SetActive(true);
        m.Level_cams[2].SetActive(false);
        m.rcc_cam.SetActive(true);
        m.ui.SetActive(true);
        m.extraob[4].SetActive(false);
        m.direction_arrow[4].SetActive(false);
        m.direction_arrow[5].SetActive(true);
        m.destinationpoints[1].SetActive(true);
        SetDrag(DriveDrag);
    }

    // The handler has already swapped the follow camera for cutscenes[6] and started the helicopter.
    IEnumerator<Wait> StopPoint5()
    {
        var m = manager;
        yield return Wait.Seconds(12);
        m.black_p.SetActive(true);
        yield return Wait.Seconds(1);
        m.black_p.SetActive(false);
        m.cutscenes[6].SetActive(false);
        m.helicopter.Stop();
        m.rcc_cam.SetActive(true);
        m.ui.SetActive(true);
        m.extraob[6].SetActive(true);
        m.direction_arrow[6].SetActive(false);
        m.direction_arrow[7].SetActive(true);
        m.destinationpoints[2].SetActive(true);
        SetDrag(DriveDrag);
    }

    // A fade only: the follow camera stays on.
    IEnumerator<Wait> StopPoint7()
    {
        var m = manager;
        m.black_p.SetActive(true);
        yield return Wait.Seconds(2);
        m.black_p.SetActive(false);
        m.extraob[11].SetActive(true);
        m.ui.SetActive(true);
        m.allsounds[3].Stop();
        m.direction_arrow[8].SetActive(false);
        m.direction_arrow[9].SetActive(true);
        m.destinationpoints[3].SetActive(true);
        SetDrag(DriveDrag);
    }

    IEnumerator<Wait> StopPoint9()
    {
        var m = manager;
        m.black_p.SetActive(true);
        yield return Wait.Seconds(1);
        m.black_p.SetActive(false);
        m.extraob[15].SetActive(false);
        m.extraob[16].SetActive(true);
        m.ui.SetActive(true);
        m.direction_arrow[12].SetActive(false);
        m.direction_arrow[13].SetActive(true);
        m.destinationpoints[5].SetActive(true);
        SetDrag(DriveDrag);
    }

    /// <summary>The follow camera and controls return, pointed at the destination.</summary>
    void HandBack(int arrowToStop, int arrowToDestination, int destination)
    {
        var m = manager;
        m.rcc_cam.SetActive(true);
        m.ui.SetActive(true);
        m.direction_arrow[arrowToStop].SetActive(false);
        m.direction_arrow[arrowToDestination].SetActive(true);
        m.destinationpoints[destination].SetActive(true);
        SetDrag(DriveDrag);
    }

    /// <summary>Moves the truck to its stop-point place behind the black panel.</summary>
    IEnumerator<Wait> removeblack(int place)
    {
        yield return Wait.Seconds(1);
        manager.black_p.SetActive(false);
        gameObject.Position = manager.stoppointpos[place].Position;
        gameObject.Rotation = manager.stoppointpos[place].Rotation;
    }

    IEnumerator<Wait> zoo_cam()
    {
        yield return Wait.Seconds(26);
        manager.zoo_camera.SetActive(false);
        manager.rcc_cam.SetActive(true);
        manager.ui.SetActive(true);
        SetDrag(DriveDrag);
    }

    IEnumerator<Wait> chick_cam()
    {
        yield return Wait.Seconds(5);
        manager.extraob[14].SetActive(false);
        manager.rcc_cam.SetActive(true);
        manager.ui.SetActive(true);
        SetDrag(DriveDrag);
    }

    // The controls stay away and the truck stays braked: the level ends here.
    IEnumerator<Wait> completecall()
    {
        var m = manager;
        yield return Wait.Seconds(3);
        m.cutscenes[8].SetActive(false);
        m.rcc_cam.SetActive(true);
        m.allsounds[6].Play();
        m.partical_system[0].SetActive(true);
        m.partical_system[1].SetActive(true);
        m.Invoke(nameof(GameManager.complete), 3f);
    }
}
