using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Game.Gameplay;

/// <summary>The road of the level being played, for whatever on the truck needs to know where the tarmac ends.</summary>
public sealed class LevelRoad
{
    public static LevelRoad Of(Runtime runtime) => runtime.GetService(static _ => new LevelRoad());

    internal Func<Course?> course = static () => null;

    public Course? Current => course();
}

/// <summary>
/// How the road feels from the truck, besides the engine: tyres that squeal when the truck slides, wind that
/// rises with speed, a thump and a kick of the gamepad on a hard knock, dust and a rumble off the tarmac.
/// </summary>
public sealed class TruckFeel : Behaviour
{
    public VehicleController controller = null!;
    public AudioSource tyres = null!;
    public AudioSource wind = null!;
    public AudioSource thump = null!;
    /// <summary>The dust puffs, children of a group of their own in the world (shown while any puff lives).</summary>
    public GameObject dust = null!;
    /// <summary>The wheels that throw up dust.</summary>
    public GameObject[] dustWheels = Array.Empty<GameObject>();

    /// <summary>A change of velocity within one frame (m/s) above this is a knock.</summary>
    public const float KnockSpeed = 3f;
    const float PuffSeconds = 0.9f;

    Vector3 lastVelocity;
    int lastTeleport = -1;
    float puffTimer, roughTimer;
    uint seed = 2463534242;
    Vector3[] puffAt = Array.Empty<Vector3>(), puffVelocity = Array.Empty<Vector3>();
    float[] puffAge = Array.Empty<float>();
    int alive, turn;

    /// <summary>Knocks heard since the scene opened.</summary>
    public int Knocks { get; private set; }

    /// <summary>Whether a wheel that throws dust is off the tarmac now.</summary>
    public bool OffTarmac { get; private set; }

    // Made when the truck is built: a truck first shown while the level plays (at the end of an opening) then makes nothing.
    protected override void Awake()
    {
        if (puffAge.Length != dust.ChildCount) Prepare();
    }

    internal void Prepare()
    {
        int n = dust.ChildCount;
        puffAt = new Vector3[n];
        puffVelocity = new Vector3[n];
        puffAge = new float[n];
        for (int i = 0; i < n; i++) puffAge[i] = PuffSeconds;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        float dt = Time.deltaTime;
        var body = controller.Body;
        var v = body.velocity;
        if (body.TeleportVersion != lastTeleport) { lastTeleport = body.TeleportVersion; lastVelocity = v; }
        float knock = (v - lastVelocity).Length();
        lastVelocity = v;
        if (knock > KnockSpeed && dt > 0) Knock(MathUtil.Clamp01((knock - KnockSpeed) / 6f));

        var go = gameObject;
        float speed = new Vector2(v.X, v.Z).Length();
        float lateral = MathF.Abs(Vector3.Dot(v, go.Right));
        bool grounded = controller.GroundedWheels > 0;
        float slide = grounded ? MathUtil.Clamp01((lateral - 1.5f) / 4f) : 0;
        Loop(tyres, slide * 0.55f, 0.9f + 0.25f * slide);
        float rush = MathUtil.Clamp01((speed - 4f) / 24f);
        Loop(wind, rush * MathF.Sqrt(rush) * 0.45f, 0.75f + speed / 45f);

        Rough(speed, grounded, dt);
        Puffs(dt);
    }

    void Knock(float strength)
    {
        Knocks++;
        thump.volume = 0.35f + 0.65f * strength;
        thump.pitch = 1.05f - 0.2f * strength;
        thump.Play();
        Input.Rumble(0.45f + 0.55f * strength, 0.25f + 0.6f * strength, 0.15f + 0.3f * strength);
    }

    static void Loop(AudioSource s, float volume, float pitch)
    {
        if (volume < 0.01f)
        {
            if (s.isPlaying) s.Stop();
            return;
        }
        s.volume = volume;
        s.pitch = pitch;
        if (!s.isPlaying) s.Play();
    }

    /// <summary>Off the tarmac the wheels throw up dust and the pad grumbles, more with speed.</summary>
    void Rough(float speed, bool grounded, float dt)
    {
        OffTarmac = false;
        var road = LevelRoad.Of(Runtime).Current;
        if (road is null || !grounded) return;
        float edge = road.Width / 2 + 0.4f;
        // Puffs take turns among the wheels off the tarmac.
        var at = Vector3.Zero;
        int off = 0;
        for (int i = 0; i < dustWheels.Length; i++)
        {
            var p = dustWheels[i].Position;
            if (road.DistanceTo(p) <= edge) continue;
            OffTarmac = true;
            if (off++ == 0 || (turn & 1) == 1) at = p;
        }
        turn++;
        if (!OffTarmac || speed < 1.5f) return;
        float pace = MathUtil.Clamp01(speed / 20f);
        roughTimer -= dt;
        if (roughTimer <= 0)
        {
            roughTimer = 0.12f;
            Input.Rumble(0.12f + 0.3f * pace, 0.05f + 0.1f * pace, 0.2f);
        }
        puffTimer -= dt * (4f + 14f * pace);
        while (puffTimer <= 0)
        {
            puffTimer += 1;
            Puff(at);
        }
    }

    void Puff(Vector3 wheel)
    {
        int free = -1;
        for (int i = 0; i < puffAge.Length; i++) if (puffAge[i] >= PuffSeconds) { free = i; break; }
        if (free < 0) return;
        var back = -gameObject.Forward;
        puffAt[free] = wheel + new Vector3(Random01() - 0.5f, -0.25f, Random01() - 0.5f) * 0.6f;
        puffVelocity[free] = back * (0.8f + Random01()) + new Vector3((Random01() - 0.5f) * 1.2f, 0.9f + Random01() * 0.8f, (Random01() - 0.5f) * 1.2f);
        puffAge[free] = 0;
        alive++;
        if (!dust.ActiveSelf) dust.SetActive(true);
    }

    void Puffs(float dt)
    {
        if (alive == 0) return;
        for (int i = 0; i < puffAge.Length; i++)
        {
            if (puffAge[i] >= PuffSeconds) continue;
            var puff = dust.GetChild(i);
            puffAge[i] += dt;
            if (puffAge[i] >= PuffSeconds)
            {
                alive--;
                puff.LocalScale = Vector3.Zero;
                continue;
            }
            float u = puffAge[i] / PuffSeconds;
            puffVelocity[i] *= 1 - MathF.Min(1, 2.5f * dt);
            puffAt[i] += puffVelocity[i] * dt;
            // Grows as it drifts, then thins away.
            float size = (0.35f + 1.3f * u) * MathF.Min(1, (1 - u) * 3f);
            puff.SetPositionAndRotation(puffAt[i], Quaternion.Identity);
            puff.LocalScale = new Vector3(size, size * 0.8f, size);
        }
        if (alive == 0) dust.SetActive(false);
    }

    float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
