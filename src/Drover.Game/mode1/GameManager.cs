using Drover.Engine;
using Drover.Game.Selection;
using Drover.Game.Shell;

namespace Drover.Game.Mode1;

/// <summary>
/// The mode-one gameplay controller: fits the scene to the device, opens the chosen level with the chosen
/// truck, runs the level's opening cutscene and carries the outcomes that end or interrupt the level.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>
    /// Indexed by LevelNo from 0, in step with startpos. Its length also decides which level is
    /// last: with 10 entries, next goes to the level selection from LevelNo 9.
    /// </summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject[] startpos = Array.Empty<GameObject>();
    /// <summary>
    /// Indexed by the chosen vehicle, not by the level.
    /// </summary>
    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject[] Level_cams = Array.Empty<GameObject>();
    public GameObject[] partical_system = Array.Empty<GameObject>();
    public GameObject[] extraob = Array.Empty<GameObject>();
    public GameObject[] direction_arrow = Array.Empty<GameObject>();
    public GameObject[] instructionpanel = Array.Empty<GameObject>();
    public GameObject[] cutscenes = Array.Empty<GameObject>();
    public GameObject[] calltexts = Array.Empty<GameObject>();
    public GameObject[] population = Array.Empty<GameObject>();
    public GameObject[] pickpoints = Array.Empty<GameObject>();
    public GameObject[] destinationpoints = Array.Empty<GameObject>();
    public GameObject[] stoppointpos = Array.Empty<GameObject>();
    /// <summary>
    /// The low memory tier hides the first two by index, so a small device needs at least two
    /// entries here.
    /// </summary>
    public GameObject[] closeobjects = Array.Empty<GameObject>();
    public GameObject ui = null!;
    public GameObject rcc_cam = null!;
    public GameObject completepanel = null!;
    public GameObject pause_p = null!;
    public GameObject fail_p = null!;
    public GameObject black_p = null!;
    public GameObject zoo_camera = null!;
    public GameObject ENOV = null!;
    public GameObject adloadingpanel = null!;
    public Text levelcoins = null!;
    public Text totalcoins = null!;
    public Text failtotalcoins = null!;
    public Text call_text_person = null!;
    public Text call_text_driver = null!;
    public AudioSource helicopter = null!;
    public AudioSource gamemusic = null!;
    /// <summary>
    /// Used by fixed index from the cutscenes, Player and the horn (15). The highest index is 16,
    /// so the order matters and 17 entries are needed.
    /// </summary>
    public AudioSource[] allsounds = Array.Empty<AudioSource>();

    /// <summary>Mode one's differences from mode two.</summary>
    static ModeRules Mode => ModeRules.One;

    PlaySession Session => PlaySession.Of(Runtime);

    GameplayOutcomes? outcomes;

    GameplayOutcomes Outcomes => outcomes ??= new GameplayOutcomes(this, Mode.Twin(Runtime),
        () => new OutcomeParts(levels, completepanel, pause_p, fail_p, adloadingpanel, levelcoins, totalcoins, failtotalcoins, allsounds));

    /// <summary>The camera that renders the follow view.</summary>
    Camera Lens => rcc_cam.GetChild(0).GetChild(0).GetComponent<Camera>()!;

    protected override void Start()
    {
        // Made with the level, so that the first pause while driving makes nothing new.
        _ = Outcomes;
        MemoryTiers.Apply(Device, Lens, closeobjects, Mode.Tiers);

        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Listener.Volume = PlayerSettings.Volume(Prefs);
        Application.NeverSleep = true;

        int level = Session.LevelNo;
        levels[level].SetActive(true);
        var truck = Players[Session.VehicleIndex];
        truck.SetActive(true);
        truck.Position = startpos[level].Position;
        truck.Rotation = startpos[level].Rotation;
        // The best run's ghost is drawn from there at the driving start, and the truck's parts move off once driven.
        Runtime.Rendering.ReserveAround(truck.Position, 12f, truck, copies: 2);

        Play.Opening(this);
    }

    /// <summary>What each level (LevelNo) does once chosen, from the levels' definitions.</summary>
    internal Mode1Play[] plays = Array.Empty<Mode1Play>();

    /// <summary>What the chosen level does, or nothing beyond every level's own for a level without a definition.</summary>
    internal Mode1Play Play => (uint)Session.LevelNo < (uint)plays.Length ? plays[Session.LevelNo] : Mode1Play.Card;

    /// <summary>The chosen level's mission card.</summary>
    internal GameObject Card => instructionpanel[Session.LevelNo];

    /// <summary>Whether the device has the memory for the longer films (smaller ones get what their last step shows).</summary>
    internal bool RoomForFilms => Device.MemoryMb > 2050;

    /// <summary>The element a level names, from the array it belongs to.</summary>
    internal GameObject this[LevelSlot slot] => ArrayOf(slot)[slot.Index];

    GameObject[] ArrayOf(LevelSlot slot) => slot.Field switch
    {
        nameof(cutscenes) => cutscenes,
        nameof(Level_cams) => Level_cams,
        nameof(extraob) => extraob,
        nameof(direction_arrow) => direction_arrow,
        nameof(population) => population,
        nameof(pickpoints) => pickpoints,
        nameof(destinationpoints) => destinationpoints,
        nameof(stoppointpos) => stoppointpos,
        _ => throw new ArgumentException($"{slot} is no array of the manager's", nameof(slot)),
    };

    /// <summary>
    /// These names are part of the contract: DrivingScreen calls Pause and resume by string, and
    /// Player schedules complete and fail by name. Renaming Pause or resume would compile and then
    /// break the Esc key.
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
