using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode1;

/// <summary>
/// Sits on every truck of the mode-one scene: the tag of each trigger volume the truck enters or leaves decides
/// what happens there (finish, failure, stop points, the zoo gate, the chicken pick-up, ad checkpoints).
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

    Rigidbody Body => gameObject.GetComponent<Rigidbody>()!;

    void SetDrag(float value) => Body.drag = value;

    // One delegate for the script's life: showing and hiding the truck makes none.
    readonly Action honk;

    public Player() => honk = Honk;

    protected override void OnEnable() => HornKey.Listen(gameObject, honk);

    protected override void OnDisable() => HornKey.Forget(gameObject, honk);

    void Honk() => manager.Horn();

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
            case "complete6":
                SetDrag(StopDrag);
                m.ui.SetActive(false);
                m.rcc_cam.SetActive(false);
                Destroy(touched);
                StartMotion(m.extraob[9]);
                StartMotion(m.extraob[10]);
                m.cutscenes[8].SetActive(true);
                StartSequence(completecall());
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
            case "stoppoint3":
                Stop(touched);
                StartSequence(levelcam(3));
                break;
            case "stoppoint4":
                Stop(touched);
                m.black_p.SetActive(true);
                StartSequence(removeblack(1));
                StartSequence(levelcam(4));
                break;
            case "stoppoint5":
                m.ui.SetActive(false);
                Destroy(touched);
                m.black_p.SetActive(true);
                SetDrag(StopDrag);
                StartSequence(removeblack(0));
                m.rcc_cam.SetActive(false);
                m.cutscenes[6].SetActive(true);
                m.extraob[7].SetActive(false);
                m.helicopter.Play();
                StartSequence(levelcam(5));
                break;
            case "stoppoint7":
                Stop(touched);
                StartSequence(levelcam(7));
                break;
            case "stoppoint8":
                Stop(touched);
                StartSequence(levelcam(8));
                break;
            case "stoppoint9":
                Stop(touched);
                StartSequence(levelcam(9));
                break;
            case "stoppoint10":
                Stop(touched);
                StartSequence(levelcam(10));
                break;
            case "zoogate":
                var gate = touched.GetComponentInParent<Animator>();
                if (gate is not null) gate.Enabled = true;
                if (PlaySession.Of(Runtime).LevelNo is not (3 or 4)) break;
                SetDrag(SlowDrag);
                m.allsounds[0].Play();
                m.allsounds[1].Play();
                m.allsounds[2].Play();
                m.rcc_cam.SetActive(false);
                m.ui.SetActive(false);
                m.zoo_camera.SetActive(true);
                StartSequence(zoo_cam());
                break;
            case "chickentriger":
                Destroy(touched);
                if (PlaySession.Of(Runtime).LevelNo != 6) break;
                SetDrag(SlowDrag);
                m.allsounds[3].Play();
                m.rcc_cam.SetActive(false);
                m.ui.SetActive(false);
                m.extraob[14].SetActive(true);
                StartSequence(chick_cam());
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.Tag != "zoogate") return;
        Destroy(other.gameObject);
        manager.allsounds[0].Stop();
        manager.allsounds[1].Stop();
        manager.allsounds[2].Stop();
    }

    /// <summary>Brakes the truck, takes the controls away and removes the volume so it fires once.</summary>
    void Stop(GameObject touched)
    {
        SetDrag(StopDrag);
        manager.ui.SetActive(false);
        Destroy(touched);
    }

    static void StartMotion(GameObject o)
    {
        var animator = o.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = true;
        var mover = o.GetComponent<WaypointMover>();
        if (mover is not null) mover.Enabled = true;
    }
}
