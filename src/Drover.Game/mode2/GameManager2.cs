using Drover.Engine;
using Drover.Game.Selection;
using Drover.Game.Shell;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode2;

/// <summary>
/// The mode-two gameplay controller: fits the scene to the device, opens the chosen level with its own vehicle,
/// runs the opening the level's definition declares and carries the outcomes that end or interrupt a level.
/// </summary>
public sealed partial class GameManager2 : Behaviour
{
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject[] startpos = Array.Empty<GameObject>();
    /// <summary>
    /// Indexed by LevelStart.Vehicle, not by level: numbers 0, 5 and 9 are among those that share
    /// Players[0]. A vehicle's leading children are its loads, picked by LevelStart.Load.
    /// </summary>
    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject[] Level_cams = Array.Empty<GameObject>();
    public GameObject[] partical_system = Array.Empty<GameObject>();
    /// <summary>
    /// Slot 0 is the check-point flash that Player2 shows for half a second; slot 1 belongs to the
    /// level 3 opening.
    /// </summary>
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
    /// <summary>
    /// Slots are fixed numbers used across the mode: 1 for check points, 2 for a finish, 12 for the
    /// horn, others for the openings. Moving an entry changes what plays elsewhere.
    /// </summary>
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

    /// <summary>
    /// The component sits on rcc_cam itself, while Lens is two children further down.
    /// </summary>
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
        // The truck appears at the opening's end: its body is made now.
        if ((uint)level < (uint)drivingStarts.Length && (uint)Handover.Vehicle < (uint)Players.Length)
        {
            var truck = Players[Handover.Vehicle];
            Drover.Platform.Vehicle.VehicleWorld.Of(Runtime).Prepare(truck);
            // Its parts, and the ghost's, are drawn from where it starts.
            Runtime.Rendering.ReserveAround(startpos[level].Position, 12f, truck, copies: 2);
        }
        Play.Opening(this);
    }

    /// <summary>What each level (LevelNo) does once chosen, from the levels' definitions.</summary>
    internal Mode2Play[] plays = Array.Empty<Mode2Play>();

    /// <summary>The chosen level (LevelNo).</summary>
    internal int Level => PlaySession.Of(Runtime).LevelNo2;

    /// <summary>What the chosen level does; a level without a definition is handed over at once.</summary>
    internal Mode2Play Play => (uint)Level < (uint)plays.Length ? plays[Level] : Mode2Play.DrivingStart;

    /// <summary>How the chosen level hands over to the player.</summary>
    internal LevelStart Handover => drivingStarts[Level];

    /// <summary>The element a level names, from the array it belongs to.</summary>
    internal GameObject this[LevelSlot slot] => ArrayOf(slot)[slot.Index];

    GameObject[] ArrayOf(LevelSlot slot) => slot.Field switch
    {
        nameof(Level_cams) => Level_cams,
        nameof(extraob) => extraob,
        _ => throw new ArgumentException($"{slot} is no array of the manager's", nameof(slot)),
    };

    /// <summary>The controls and the follow camera give way to a fixed camera under the overlay.</summary>
    internal void OpeningShot(LevelSlot camera, AudioSource? sound)
    {
        ui.SetActive(false);
        rcc_cam.SetActive(false);
        panelanim.SetActive(true);
        this[camera].SetActive(true);
        sound?.Play();
    }

    /// <summary>The level is handed over to the player at once.</summary>
    internal void DrivingStart(int level)
    {
        var start = drivingStarts[level];
        ShowAndPlace(Players[start.Vehicle], level);
        rcc_cam.SetActive(true);
        SetFollowView(start);
        ShowLoad(start);
        ShowGoals(level);
    }

    /// <summary>The chosen level's vehicle appears on its start point.</summary>
    internal void ShowVehicle() => ShowAndPlace(Players[Handover.Vehicle], Level);

    /// <summary>The follow camera takes the chosen level's distance and height.</summary>
    internal void SetFollowView() => SetFollowView(Handover);

    /// <summary>The chosen level's load shows on its vehicle.</summary>
    internal void ShowLoad() => ShowLoad(Handover);

    /// <summary>The chosen level's mission card, and its check points on a device with the memory for them.</summary>
    internal void ShowGoals() => ShowGoals(Level);

    /// <summary>The end of an opening's shots: the interface back, the follow camera behind the vehicle, its load and goals.</summary>
    internal void HandBack()
    {
        panelanim.SetActive(false);
        ui.SetActive(true);
        SetFollowView();
        rcc_cam.SetActive(true);
        ShowLoad();
        ShowGoals();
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
        // A null Load, as in the last row, shows no child. Row 8 has load 3, so Players[0] needs
        // at least four children.
        if (start.Load is { } child) Players[start.Vehicle].GetChild(child).SetActive(true);
    }

    void ShowGoals(int level)
    {
        instructionpanel[level].SetActive(true);
        // Small devices drive without the check-point sets.
        if (Device.MemoryMb > CheckpointMemoryMb) checkpoints[level].SetActive(true);
    }

    /// <summary>
    /// These names are a contract: Player2 schedules complete and fail by name, and the shared
    /// panels and driving interface bind buttons through plain strings such as "home" and "Pause",
    /// which a rename here would not update.
    /// </summary>
    public void complete() => Outcomes.complete();
    public void fail() => Outcomes.fail();
    public void Pause() => Outcomes.Pause();
    public void resume() => Outcomes.resume();
    public void next() => Outcomes.next();
    public void restart() => Outcomes.restart();
    public void Horn() => Outcomes.Horn();
    public void home() => Outcomes.home();
}
