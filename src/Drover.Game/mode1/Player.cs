using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode1;

/// <summary>
/// Sits on every truck of the mode-one scene: the tag of each trigger volume the truck enters or leaves decides
/// what happens there: what it does in every level (finish, failure, ad checkpoints, the zoo gate), then what the
/// chosen level's definition says it does there (stop points, the zoo camera, the chicken pick-up).
/// </summary>
public sealed partial class Player : Behaviour
{
    public GameManager manager = null!;

    /// <summary>Drag that brakes the truck to a stop.</summary>
    public const float StopDrag = 10f;
    /// <summary>Drag that slows the truck markedly.</summary>
    public const float SlowDrag = 2f;
    /// <summary>The normal driving drag.</summary>
    public const float DriveDrag = 0.1f;

    /// <summary>
    /// Looked up on each use, and the truck must carry a Rigidbody.
    /// </summary>
    Rigidbody Body => gameObject.GetComponent<Rigidbody>()!;

    internal void SetDrag(float value) => Body.drag = value;

    // One delegate for the script's life: showing and hiding the truck makes none.
    readonly Action honk;

    public Player() => honk = Honk;

    protected override void OnEnable() => HornKey.Listen(gameObject, honk);

    protected override void OnDisable() => HornKey.Forget(gameObject, honk);

    void Honk() => manager.Horn();

    protected override void Start() => PrepareShots();

    protected override void OnTriggerEnter(Collider other)
    {
        var m = manager;
        var touched = other.gameObject;
        switch (touched.Tag)
        {
            case "complete":
                Stop(touched);
                m.allsounds[6].Play();
                m.partical_system[0].SetActive(true);
                m.partical_system[1].SetActive(true);
                m.Invoke(nameof(GameManager.complete), 4f);
                break;
            case "addcheckpoint":
                Destroy(touched);
                m.allsounds[16].Play();
                if (Device.InternetReachable) AdsManager.instance?.ShowAdmobRewardedVideoAd();
                break;
            case "fail":
                // The zone stays: each entry schedules another fail.
                m.ui.SetActive(false);
                m.Invoke(nameof(GameManager.fail), 0.5f);
                break;
            case "zoogate":
                var gate = touched.GetComponentInParent<Animator>();
                if (gate is not null) gate.Enabled = true;
                break;
            case "chickentriger":
                // A pick-up volume fires once, in whichever level it stands.
                Destroy(touched);
                break;
        }
        if (m.Play.Tags.TryGetValue(touched.Tag, out var own)) own(this, touched);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only the gate reacts to being left. It is removed at that point, so the shot and sounds
        // cannot start a second time from the same volume. The sounds are stopped whatever the
        // level, including levels where entering did not start them.
        if (other.gameObject.Tag != "zoogate") return;
        Destroy(other.gameObject);
        manager.allsounds[0].Stop();
        manager.allsounds[1].Stop();
        manager.allsounds[2].Stop();
    }

    /// <summary>Brakes the truck, takes the controls away and removes the volume so it fires once.</summary>
    internal void Stop(GameObject touched)
    {
        SetDrag(StopDrag);
        manager.ui.SetActive(false);
        Destroy(touched);
    }

    internal static void StartMotion(GameObject o)
    {
        var animator = o.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = true;
        var mover = o.GetComponent<WaypointMover>();
        if (mover is not null) mover.Enabled = true;
    }
}
