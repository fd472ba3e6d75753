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
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject[] startpos = Array.Empty<GameObject>();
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

        Opening(level);
    }

    void Opening(int level)
    {
        switch (level)
        {
            case 0:
                instructionpanel[0].SetActive(true);
                direction_arrow[0].SetActive(true);
                break;
            case 1:
                if (Device.MemoryMb > 2050)
                {
                    rcc_cam.SetActive(false);
                    cutscenes[0].SetActive(true);
                    StartSequence(cutscene(level));
                }
                else
                {
                    // Small devices skip the film and get what its last step shows.
                    extraob[1].SetActive(true);
                    instructionpanel[1].SetActive(true);
                    direction_arrow[1].SetActive(true);
                    population[0].SetActive(true);
                }
                break;
            case 2:
                rcc_cam.SetActive(false);
                cutscenes[1].SetActive(true);
                StartSequence(cutscene(level));
                break;
            case 3:
                rcc_cam.SetActive(false);
                cutscenes[2].SetActive(true);
                helicopter.Play();
                StartSequence(cutscene(level));
                break;
            case 4:
                rcc_cam.SetActive(false);
                cutscenes[4].SetActive(true);
                allsounds[2].Play();
                StartSequence(cutscene(level));
                break;
            case 5:
                rcc_cam.SetActive(false);
                cutscenes[7].SetActive(true);
                allsounds[0].Play();
                allsounds[1].Play();
                StartSequence(cutscene(level));
                break;
            case 6:
                rcc_cam.SetActive(false);
                cutscenes[9].SetActive(true);
                StartSequence(cutscene(level));
                break;
            case 7:
                rcc_cam.SetActive(false);
                cutscenes[10].SetActive(true);
                StartSequence(cutscene(level));
                break;
            case 8:
                extraob[15].SetActive(true);
                rcc_cam.SetActive(false);
                cutscenes[12].SetActive(true);
                StartSequence(cutscene(level));
                break;
            case 9:
                instructionpanel[9].SetActive(true);
                direction_arrow[14].SetActive(true);
                break;
            default:
                // A level beyond the first ten opens on its mission card.
                instructionpanel[level].SetActive(true);
                break;
        }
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
