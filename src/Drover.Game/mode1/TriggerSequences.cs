using Drover.Engine;

namespace Drover.Game.Mode1;

/// <summary>A stop point seen through a fixed camera: what it shows and what it hands back.</summary>
public sealed record FixedCameraStop(LevelSlot Camera, int Sound, LevelSlot View, LevelSlot FollowUp, LevelSlot ArrowToStop, LevelSlot ArrowToDestination, LevelSlot Destination);

/// <summary>The stop-point steps that several levels share; each level's own are in its definition.</summary>
public sealed partial class Player
{
    /// <summary>The truck stops at the volume and the stop point is seen through its fixed camera, then handed back.</summary>
    internal void FixedCamera(GameObject touched, FixedCameraStop stop)
    {
        Stop(touched);
        Sequence? shot = null;
        for (int i = 0; i < stopShots.Count; i++)
        {
            if (!ReferenceEquals(stopShots[i].stop, stop)) continue;
            shot = stopShots[i].shot;
            stopShots.RemoveAt(i);
            break;
        }
        StartSequence(shot ?? PrepareSequence(levelcam(stop)));
    }

    // The level's stop shots, made as it opens: the truck drives into a stop point.
    readonly List<(FixedCameraStop stop, Sequence shot)> stopShots = new(2);

    void PrepareShots()
    {
        if (manager.Play.Tags.ContainsKey("zoogate")) zooShot ??= PrepareSequence(zoo_cam());
        foreach (var stop in manager.Play.Stops) stopShots.Add((stop, PrepareSequence(levelcam(stop))));
    }

    IEnumerator<Wait> levelcam(FixedCameraStop stop)
    {
        var m = manager;
        m.rcc_cam.SetActive(false);
        m[stop.Camera].SetActive(true);
        m.allsounds[stop.Sound].Play();
        m[stop.View].SetActive(true);
        yield return Wait.Seconds(10);
        m.black_p.SetActive(true);
        yield return Wait.Seconds(1);
        m.black_p.SetActive(false);
        m[stop.FollowUp].SetActive(true);
        m[stop.Camera].SetActive(false);
        m[stop.View].SetActive(false);
        m.allsounds[stop.Sound].Stop();
        HandBack(stop.ArrowToStop, stop.ArrowToDestination, stop.Destination);
    }

    /// <summary>The follow camera and controls return, pointed at the destination.</summary>
    internal void HandBack(LevelSlot arrowToStop, LevelSlot arrowToDestination, LevelSlot destination)
    {
        var m = manager;
        m.rcc_cam.SetActive(true);
        m.ui.SetActive(true);
        m[arrowToStop].SetActive(false);
        m[arrowToDestination].SetActive(true);
        m[destination].SetActive(true);
        SetDrag(DriveDrag);
    }

    /// <summary>Moves the truck to its stop-point place behind the black panel.</summary>
    internal IEnumerator<Wait> removeblack(LevelSlot place)
    {
        yield return Wait.Seconds(1);
        manager.black_p.SetActive(false);
        gameObject.Position = manager[place].Position;
        gameObject.Rotation = manager[place].Rotation;
    }

    /// <summary>The truck rolls slowly through the zoo's gate, seen from the zoo camera, under the zoo's calls.</summary>
    internal void ZooCamera()
    {
        var m = manager;
        SetDrag(SlowDrag);
        m.allsounds[0].Play();
        m.allsounds[1].Play();
        m.allsounds[2].Play();
        m.rcc_cam.SetActive(false);
        m.ui.SetActive(false);
        m.zoo_camera.SetActive(true);
        StartSequence(zooShot ?? PrepareSequence(zoo_cam()));
        zooShot = null;
    }

    // Made as the level opens: the truck reaches the gate while driving.
    Sequence? zooShot;

    IEnumerator<Wait> zoo_cam()
    {
        yield return Wait.Seconds(26);
        manager.zoo_camera.SetActive(false);
        manager.rcc_cam.SetActive(true);
        manager.ui.SetActive(true);
        SetDrag(DriveDrag);
    }
}
