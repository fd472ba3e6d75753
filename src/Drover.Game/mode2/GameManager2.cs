using Drover.Engine;
using Drover.Game.Selection;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode2;

/// <summary>
/// The mode-two gameplay controller: fits the scene to the device, opens the chosen level with its own vehicle,
/// runs the fixed-camera openings of levels 1 to 5 and carries the outcomes that end or interrupt a level.
/// </summary>
public sealed partial class GameManager2 : Behaviour
{
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject[] startpos = Array.Empty<GameObject>();
    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject[] Level_cams = Array.Empty<GameObject>();
    public GameObject[] partical_system = Array.Empty<GameObject>();
    public GameObject[] extraob = Array.Empty<GameObject>();
    public GameObject[] instructionpanel = Array.Empty<GameObject>();
    public GameObject[] closeobjects = Array.Empty<GameObject>();
    public GameObject[] checkpoints = Array.Empty<GameObject>();
    public GameObject ui = null!;
    public GameObject rcc_cam = null!;
    public GameObject completepanel = null!;
    public GameObject pause_p = null!;
    public GameObject fail_p = null!;
    public GameObject panelanim = null!;
    public GameObject adloadingpanel = null!;
    public Text levelcoins = null!;
    public Text totalcoins = null!;
    public Text failtotalcoins = null!;
    public AudioSource[] allsounds = Array.Empty<AudioSource>();

    /// <summary>Devices above this many MB get the levels' check-point sets.</summary>
    public const int CheckpointMemoryMb = 2050;

    /// <summary>Mode two's differences from mode one.</summary>
    static ModeRules Mode => ModeRules.Two;

    GameplayOutcomes? outcomes;

    GameplayOutcomes Outcomes => outcomes ??= new GameplayOutcomes(this, Mode.Twin(Runtime),
        () => new OutcomeParts(levels, completepanel, pause_p, fail_p, adloadingpanel, levelcoins, totalcoins, failtotalcoins, allsounds));

    /// <summary>The camera that renders the follow view.</summary>
    Camera Lens => rcc_cam.GetChild(0).GetChild(0).GetComponent<Camera>()!;

    FollowCamera Follow => rcc_cam.GetComponent<FollowCamera>()!;

    protected override void Start()
    {
        // Made with the level, so that the first pause while driving makes nothing new.
        _ = Outcomes;
        MemoryTiers.Apply(Device, Lens, closeobjects, Mode.Tiers);

        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Listener.Volume = PlayerSettings.Volume(Prefs);
        Application.NeverSleep = true;

        int level = PlaySession.Of(Runtime).LevelNo2;
        levels[level].SetActive(true);
        Opening(level);
    }

    void Opening(int level)
    {
        switch (level)
        {
            case 0:
                OpeningShot(0, allsounds[0]);
                StartSequence(closecam(level));
                break;
            case 1:
                ShowAndPlace(Players[1], level);
                OpeningShot(2, allsounds[4]);
                StartSequence(closecam(level));
                break;
            case 2:
                ShowAndPlace(Players[2], level);
                OpeningShot(4, null);
                StartSequence(closecam(level));
                break;
            case 3:
                ShowAndPlace(Players[3], level);
                OpeningShot(6, allsounds[10]);
                StartSequence(closecam(level));
                break;
            case 4:
                OpeningShot(8, allsounds[6]);
                StartSequence(closecam(level));
                break;
            default:
                DrivingStart(level);
                break;
        }
    }

    /// <summary>The controls and the follow camera give way to a fixed camera under the overlay.</summary>
    void OpeningShot(int camera, AudioSource? sound)
    {
        ui.SetActive(false);
        rcc_cam.SetActive(false);
        panelanim.SetActive(true);
        Level_cams[camera].SetActive(true);
        sound?.Play();
    }

    /// <summary>Levels 6 to 10 hand over to the player at once.</summary>
    void DrivingStart(int level)
    {
        var start = drivingStarts[level];
        ShowAndPlace(Players[start.Vehicle], level);
        rcc_cam.SetActive(true);
        SetFollowView(start);
        ShowLoad(start);
        ShowGoals(level);
    }

    void ShowAndPlace(GameObject vehicle, int level)
    {
        vehicle.SetActive(true);
        vehicle.Position = startpos[level].Position;
        vehicle.Rotation = startpos[level].Rotation;
    }

    void SetFollowView(LevelStart start)
    {
        Follow.distance = start.Distance;
        Follow.height = start.Height;
    }

    void ShowLoad(LevelStart start)
    {
        if (start.Load is { } child) Players[start.Vehicle].GetChild(child).SetActive(true);
    }

    void ShowGoals(int level)
    {
        instructionpanel[level].SetActive(true);
        // Small devices drive without the check-point sets.
        if (Device.MemoryMb > CheckpointMemoryMb) checkpoints[level].SetActive(true);
    }

    public void complete() => Outcomes.complete();
    public void fail() => Outcomes.fail();
    public void Pause() => Outcomes.Pause();
    public void resume() => Outcomes.resume();
    public void next() => Outcomes.next();
    public void restart() => Outcomes.restart();
    public void Horn() => Outcomes.Horn();
    public void home() => Outcomes.home();
}
