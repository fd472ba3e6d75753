using Drover.Engine;
using Drover.Game.Ads;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Game.Mode2;

/// <summary>A delivery seen through a fixed camera before the level completes.</summary>
sealed record Delivery(int Camera, int? Sound, int Load, float Seconds);

/// <summary>
/// Sits on every mode-two vehicle: the tag of each trigger volume it enters decides what happens there
/// (finish, delivery close-ups, failure, check points, zoo gates).
/// </summary>
public sealed partial class Player2 : Behaviour
{
    public GameManager2 manager = null!;

    /// <summary>Delivery close-ups, by the tag of their volume.</summary>
    static readonly Dictionary<string, Delivery> deliveries = new(StringComparer.Ordinal)
    {
        ["complete3"] = new(5, null, 0, 10),
        ["complete4"] = new(7, null, 0, 5),
        ["complete5"] = new(9, 11, 1, 10),
    };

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
            case "complete3" or "complete4" or "complete5":
                CloseUp(touched, deliveries[touched.Tag]);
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
    }

    /// <summary>The zoo's calls belong to the gate: they end once the truck has driven through it.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.Tag != "zoogate") return;
        manager.allsounds[6].Stop();
        manager.allsounds[7].Stop();
        manager.allsounds[8].Stop();
    }

    void CloseUp(GameObject touched, Delivery delivery)
    {
        var m = manager;
        Body.drag = Player.StopDrag;
        m.ui.SetActive(false);
        Destroy(touched);
        m.rcc_cam.SetActive(false);
        m.Level_cams[delivery.Camera].SetActive(true);
        if (delivery.Sound is { } sound) m.allsounds[sound].Play();
        gameObject.GetChild(delivery.Load).SetActive(false);
        StartSequence(camelclose(delivery));
    }

    IEnumerator<Wait> camelclose(Delivery delivery)
    {
        var m = manager;
        yield return Wait.Seconds(delivery.Seconds);
        m.Level_cams[delivery.Camera].SetActive(false);
        m.rcc_cam.SetActive(true);
        m.allsounds[2].Play();
        m.partical_system[0].SetActive(true);
        m.partical_system[1].SetActive(true);
        m.Invoke(nameof(GameManager2.complete), 4f);
    }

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

    static void StartAnimation(GameObject touched)
    {
        var animator = touched.GetComponentInParent<Animator>();
        if (animator is not null) animator.Enabled = true;
    }
}
