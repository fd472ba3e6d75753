using Drover.Engine;
using System.Runtime.CompilerServices;

namespace Drover.Game.Gameplay;

/// <summary>
/// The driving screen's desktop keys and its Skip button, for either gameplay controller: Esc pauses and, on the
/// pause panel, resumes; while a camera shot holds (the follow camera hidden and no panel up) the Skip button
/// shows, and it or Enter runs the held frames at once.
/// </summary>
public sealed class DrivingScreen : Behaviour
{
    /// <summary>The scene's gameplay controller, whose <c>Pause</c> and <c>resume</c> the keys call.</summary>
    public Behaviour controller = null!;
    public GameObject rcc_cam = null!;
    public GameObject completepanel = null!;
    public GameObject pause_p = null!;
    public GameObject fail_p = null!;
    public GameObject adloadingpanel = null!;
    public GameObject[] instructionpanel = Array.Empty<GameObject>();
    public GameObject skipbutton = null!;

    FastForward Skipper => FastForward.Of(Runtime);

    /// <summary>A shot holds: the follow camera is hidden and no panel, and no full-screen ad, waits for the player.</summary>
    public bool Holding => !rcc_cam.ActiveInHierarchy && !PanelShown && !Input.Covered;

    bool PanelShown
    {
        get
        {
            if (completepanel.ActiveInHierarchy || pause_p.ActiveInHierarchy || fail_p.ActiveInHierarchy || adloadingpanel.ActiveInHierarchy) return true;
            foreach (var p in instructionpanel) if (p.ActiveInHierarchy) return true;
            return false;
        }
    }

    Func<bool>? holding;

    protected override void OnEnable()
    {
        Skipper.Offer(this, holding ??= () => Holding);
        // While driving or holding a shot, the arrows, Enter and Space are the truck's and the skip's, not the menus'.
        Runtime.Ui.Focus.TakeKeys(this, drivingKeys ??= () => !PanelShown && !Input.Covered);
        WindowState.Of(Runtime).FocusChanged += FocusChanged;
    }

    protected override void OnDisable()
    {
        Skipper.Withdraw(this);
        Runtime.Ui.Focus.ReleaseKeys(this);
        WindowState.Of(Runtime).FocusChanged -= FocusChanged;
    }

    Func<bool>? drivingKeys;

    /// <summary>A player who leaves the window mid-drive finds the level paused; anywhere else nothing changes.</summary>
    void FocusChanged(bool focused)
    {
        if (!focused && rcc_cam.ActiveInHierarchy && !PanelShown && !Input.Covered) controller.CallByName("Pause");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        // The photo mode's keys are its own, and its Esc goes back to the pause panel, not on with the level.
        if (PhotoMode.Showing(Runtime) is { } photo && (photo.Active || photo.JustLeft)) return;
        if (Input.BackDown() || Input.ActionDown(GameAction.Pause))
        {
            if (pause_p.ActiveInHierarchy) controller.CallByName("resume");
            else if (!completepanel.ActiveInHierarchy && !fail_p.ActiveInHierarchy && !adloadingpanel.ActiveInHierarchy) controller.CallByName("Pause");
        }
        if (Input.ActionDown(GameAction.Skip) && Holding) Skip();
        bool show = Holding;
        if (skipbutton.ActiveSelf != show) skipbutton.SetActive(show);
    }

    /// <summary>Runs the held shot's frames as fast as the machine allows, unheard, until the follow camera or a panel is back.</summary>
    public void Skip() => Skipper.Begin();
}

/// <summary>The level badge of the driving screen: writes the number of the level being played when the scene opens.</summary>
public sealed class LevelBadge : Behaviour
{
    /// <summary>The mode whose chosen level the badge shows, counted from 1.</summary>
    internal ModeRules mode = ModeRules.One;
    internal Text? label;

    protected override void Start() => label?.SetNumber(mode.GetLevel(PlaySession.Of(Runtime)) + 1);
}
