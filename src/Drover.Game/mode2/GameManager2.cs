using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Selection;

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

    /// <summary>Mode two's differences from mode one.</summary>
    static readonly GameplayTwin twin = new(static () => LevelSelection2.LevelNo, static n => LevelSelection2.LevelNo = n, "Level2", "Level2", HornSound: 12);

    GameplayOutcomes? outcomes;

    GameplayOutcomes Outcomes => outcomes ??= new GameplayOutcomes(this, twin,
        () => new OutcomeParts(levels, completepanel, pause_p, fail_p, adloadingpanel, levelcoins, totalcoins, failtotalcoins, allsounds));

    protected override void Start()
    {
        Time.timeScale = 1;
        Application.targetFrameRate = 0;
        Listener.Volume = 1;
        Application.NeverSleep = true;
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
