using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode2;

/// <summary>A delivery seen through a fixed camera before the level completes: the camera, its sound (none: null), the vehicle's load child that is handed over, and how long it holds.</summary>
public sealed record Delivery(LevelSlot Camera, int? Sound, int Load, float Seconds);

/// <summary>
/// Sits on every mode-two vehicle: the tag of each trigger volume it enters decides what happens there: what it does in
/// every level (finish, failure, check points, zoo gates), then what the chosen level's definition says it does there
/// (delivery close-ups).
/// </summary>
public sealed partial class Player2 : Behaviour
{
    public GameManager2 manager = null!;

    Rigidbody Body => gameObject.GetComponent<Rigidbody>()!;

    // One delegate for the script's life: showing and hiding the truck makes none.
    readonly Action honk;

    public Player2() => honk = Honk;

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
                Body.drag = Player.StopDrag;
                m.ui.SetActive(false);
                Destroy(touched);
                m.allsounds[2].Play();
                m.partical_system[0].SetActive(true);
                m.partical_system[1].SetActive(true);
                m.Invoke(nameof(GameManager2.complete), 4f);
                break;
            case "fail":
                // The zone stays: each entry schedules another fail.
                m.ui.SetActive(false);
                m.Invoke(nameof(GameManager2.fail), 0.5f);
                break;
            case "checkpoint":
                Destroy(touched);
                m.allsounds[1].Play();
                Flash();
                break;
            case "addcheckpoint":
                Destroy(touched);
                m.allsounds[1].Play();
                if (Device.InternetReachable) AdsManager.instance?.showAdmobInterstitial();
                Flash();
                break;
            case "zoogate":
                StartAnimation(touched);
                m.allsounds[6].Play();
                m.allsounds[7].Play();
                m.allsounds[8].Play();
                break;
            case "zooo":
                StartAnimation(touched);
                break;
        }
        if (m.Play.Tags.TryGetValue(touched.Tag, out var own)) own(this, touched);
    }

    /// <summary>The zoo's calls belong to the gate: they end once the truck has driven through it.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.Tag != "zoogate") return;
        manager.allsounds[6].Stop();
        manager.allsounds[7].Stop();
        manager.allsounds[8].Stop();
    }

    /// <summary>The vehicle stops at the volume and the delivery is seen through its fixed camera, then the level completes.</summary>
    internal void CloseUp(GameObject touched, Delivery delivery)
    {
        var m = manager;
        Body.drag = Player.StopDrag;
        m.ui.SetActive(false);
        Destroy(touched);
        m.rcc_cam.SetActive(false);
        m[delivery.Camera].SetActive(true);
        if (delivery.Sound is { } sound) m.allsounds[sound].Play();
        gameObject.GetChild(delivery.Load).SetActive(false);
        StartSequence(camelclose(delivery));
    }

    IEnumerator<Wait> camelclose(Delivery delivery)
    {
        var m = manager;
        yield return Wait.Seconds(delivery.Seconds);
        m[delivery.Camera].SetActive(false);
        m.rcc_cam.SetActive(true);
        m.allsounds[2].Play();
        m.partical_system[0].SetActive(true);
        m.partical_system[1].SetActive(true);
        m.Invoke(nameof(GameManager2.complete), 4f);
    }

    /// <summary>
    /// The image is shown at once and the sequence only hides it, half a second later.
    /// </summary>
    void Flash()
    {
        manager.extraob[0].SetActive(true);
        StartSequence(closeimg());
    }

    IEnumerator<Wait> closeimg()
    {
        yield return Wait.Seconds(0.5f);
        manager.extraob[0].SetActive(false);
    }

    /// <summary>
    /// The animator may sit on a parent of the touched volume, as with a gate whose trigger is a
    /// child. Without one nothing happens.
    /// </summary>
    static void StartAnimation(GameObject touched)
    {
        var animator = touched.GetComponentInParent<Animator>();
        if (animator is not null) animator.Enabled = true;
    }
}
