using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>
/// Puts a wedged or overturned truck back on the road: R, or the button that shows once the truck has been stuck
/// or on its side for a few seconds. Behind a short fade the truck is set down at rest on the road's centre line a
/// little behind where it was, facing along the road, and never beyond a volume it has not yet driven through.
/// Refused while a shot holds, a panel or an ad is up, the level is ending, or once a failure zone was entered.
/// </summary>
public sealed class RoadReset : Behaviour
{
    /// <summary>The scene's gameplay controller: a scheduled <c>fail</c> or <c>complete</c> on it ends the level.</summary>
    public Behaviour controller = null!;
    public GameObject ui = null!;
    public GameObject rcc_cam = null!;
    public GameObject completepanel = null!;
    public GameObject pause_p = null!;
    public GameObject fail_p = null!;
    public GameObject adloadingpanel = null!;
    public GameObject black_p = null!;
    /// <summary>The button that offers the reset once the truck has been in trouble for <see cref="TroubleSeconds"/>.</summary>
    public GameObject resetbutton = null!;
    /// <summary>The black cover the reset fades through.</summary>
    public Image fade = null!;

    /// <summary>The road of the level being played.</summary>
    internal Func<Course?> course = static () => null;

    public const float TroubleSeconds = 3f;
    public const float FadeOutSeconds = 0.25f, FadeInSeconds = 0.35f;
    /// <summary>How far behind the truck's nearest road point it is set down, and the nearest to the road's start.</summary>
    public const float BackOff = 3f, FirstS = 10f;

    float troubleFor;
    float phaseTime;
    int phase; // 0: none, 1: fading out, 2: fading in
    readonly List<Collider> volumes = new();

    VehicleController? Truck => VehicleWorld.Of(Runtime).Shown;

    protected override void OnEnable() => LevelRoad.Of(Runtime).course = course;

    /// <summary>How long the shown truck has been stuck or on its side.</summary>
    public float TroubleFor => troubleFor;

    /// <summary>Whether a fade of a reset is running.</summary>
    public bool Fading => phase != 0;

    /// <summary>Whether a reset would be carried out now.</summary>
    public bool CanReset
    {
        get
        {
            var truck = Truck;
            if (truck is null || phase != 0) return false;
            if (!rcc_cam.ActiveInHierarchy || !ui.ActiveInHierarchy || Input.Covered) return false;
            if (completepanel.ActiveInHierarchy || pause_p.ActiveInHierarchy || fail_p.ActiveInHierarchy || adloadingpanel.ActiveInHierarchy || black_p.ActiveInHierarchy) return false;
            if (controller.IsInvoking("fail") || controller.IsInvoking("complete")) return false;
            return truck.gameObject.GetComponent<TriggerLog>() is not { FailEntered: true } && course() is not null;
        }
    }

    /// <summary>Starts a reset when one is allowed (the R key, the button, or a binding of the player's).</summary>
    public void RequestReset()
    {
        if (!CanReset) return;
        phase = 1;
        phaseTime = 0;
        fade.gameObject.SetActive(true);
        fade.alpha = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.ActionDown(GameAction.Reset)) RequestReset();
        if (phase != 0) RunFade(dt);

        var truck = Truck;
        if (truck is null) troubleFor = 0;
        else
        {
            bool onSide = truck.gameObject.Up.Y < 0.5f;
            bool pushing = truck.Gas > 0.3f || truck.Brake > 0.3f;
            float speed = truck.SpeedKmh;
            if (onSide || (pushing && speed < 2f)) troubleFor += dt;
            else if (speed > 4f) troubleFor = 0;
        }
        bool offer = troubleFor >= TroubleSeconds && CanReset;
        if (resetbutton.ActiveSelf != offer) resetbutton.SetActive(offer);
    }

    void RunFade(float dt)
    {
        phaseTime += dt;
        if (phase == 1)
        {
            fade.alpha = MathUtil.Clamp01(phaseTime / FadeOutSeconds);
            if (phaseTime < FadeOutSeconds) return;
            if (Truck is { } truck && course() is { } road) PutBack(truck, road);
            troubleFor = 0;
            phase = 2;
            phaseTime = 0;
            fade.alpha = 1;
            return;
        }
        fade.alpha = 1 - MathUtil.Clamp01(phaseTime / FadeInSeconds);
        if (phaseTime < FadeInSeconds) return;
        phase = 0;
        fade.alpha = 0;
        fade.gameObject.SetActive(false);
    }

    /// <summary>Sets the truck down at rest at its reset place.</summary>
    public void PutBack(VehicleController truck, Course road)
    {
        Place(truck, road, out var at, out var rotation);
        truck.gameObject.SetPositionAndRotation(at, rotation);
    }

    /// <summary>
    /// Where a reset sets the truck down: its nearest point of the road, a little behind it, then back before every
    /// volume across the road that the truck has not entered, and clear of any volume at all.
    /// </summary>
    public void Place(VehicleController truck, Course road, out Vector3 at, out Quaternion rotation)
    {
        var go = truck.gameObject;
        var own = go.GetComponent<BoxCollider>();
        var size = own?.size ?? new Vector3(2.4f, 3, 7);
        var centre = own?.center ?? Vector3.Zero;
        float half = size.Z / 2;
        var log = go.GetComponent<TriggerLog>();

        float s = MathF.Max(FirstS, road.Nearest(go.Position, out _) - BackOff);
        Volumes(go);
        foreach (var v in volumes)
        {
            if (v.gameObject.Tag == "fail" || (log?.Reached(v) ?? false)) continue;
            var box = v.WorldBox();
            float vs = road.Nearest(box.Center, out float off);
            if (off > road.Width / 2 + 6f) continue;
            float near = vs - Extent(box, road.ForwardAt(vs));
            if (near < s + half + 1f) s = near - half - 1.5f;
        }
        s = MathF.Max(FirstS, s);

        // Clear of every volume, reached ones and failure zones included, so that setting down enters none.
        for (int tries = 0; ; tries++)
        {
            at = road.PointAt(s) + new Vector3(0, 0.3f, 0);
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, road.YawAt(s) * MathUtil.Deg2Rad);
            if (tries >= 20 || s <= FirstS || !Overlaps(at, rotation, centre, size)) break;
            s = MathF.Max(FirstS, s - 4f);
        }
        volumes.Clear();
    }

    void Volumes(GameObject truck)
    {
        volumes.Clear();
        var all = Runtime.Triggers.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isTrigger || !c.IsLive || IsUnder(c.gameObject, truck)) continue;
            volumes.Add(c);
        }
    }

    bool Overlaps(Vector3 at, Quaternion rotation, Vector3 centre, Vector3 size)
    {
        var box = new OrientedBox(at + Vector3.Transform(centre, rotation),
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation), size / 2);
        foreach (var v in volumes) if (v.WorldBox().Overlaps(box)) return true;
        return false;
    }

    /// <summary>Half the box's reach along a horizontal direction.</summary>
    static float Extent(in OrientedBox b, Vector3 along) =>
        MathF.Abs(Vector3.Dot(b.AxisX, along)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b.AxisY, along)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b.AxisZ, along)) * b.HalfExtents.Z;

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }
}

/// <summary>Remembers which trigger volumes the vehicle it sits on has entered since the scene opened.</summary>
public sealed class TriggerLog : Behaviour
{
    // Room for a level's volumes, so that entering one while driving allocates nothing.
    readonly HashSet<Collider> entered = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>A failure zone was entered: the level's failure is on its way.</summary>
    public bool FailEntered { get; private set; }

    public bool Reached(Collider volume) => entered.Contains(volume);

    protected override void OnTriggerEnter(Collider other)
    {
        entered.Add(other);
        if (other.gameObject.Tag == "fail") FailEntered = true;
    }
}
