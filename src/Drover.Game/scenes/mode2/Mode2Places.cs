using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>A place's own light and ground: sky, fog, sun, and the tint of its grass or sand, or of its own ground texture.</summary>
public sealed record PlaceLook(Color SkyTop, Color SkyHorizon, Color Fog, Color Ambient, Color Sun, Vector3 SunDirection, Color Ground, float FogStart = 0.5f, float FogEnd = 0.93f, Texture? Soil = null);

/// <summary>
/// Shows the animals of a delivery walking off the truck into their pen at the moment the close-up hides the
/// load from the truck's bed.
/// </summary>
public sealed class DeliveryArrival : Behaviour
{
    /// <summary>The load child whose hiding is the delivery.</summary>
    public GameObject load = null!;
    /// <summary>The walking animals, hidden until they arrive.</summary>
    public GameObject arrivals = null!;
    /// <summary>How far behind the truck's centre the animals step down.</summary>
    public float behind = 4.5f;

    bool carried, done;

    protected override void LateUpdate()
    {
        if (done) return;
        if (load.ActiveSelf) { carried = true; return; }
        if (!carried || load.Parent is not { ActiveSelf: true } truck) return;
        done = true;
        var rear = truck.Position - truck.Forward * behind;
        arrivals.Position = rear with { Y = arrivals.Position.Y };
        arrivals.SetActive(true);
    }
}

public static partial class Mode2Levels
{
    static readonly ConditionalWeakTable<GameObject, PlaceLook> looks = new();

    /// <summary>Gives the level its sky and light (applied when the level is shown) and, once it is built, its ground tint.</summary>
    static void Paint(Mode2LevelKit k, PlaceLook look)
    {
        var light = k.Root.AddComponent<LevelLight>();
        light.skyTop = look.SkyTop;
        light.skyHorizon = look.SkyHorizon;
        light.fog = look.Fog;
        light.ambient = look.Ambient;
        light.sun = look.Sun;
        light.sunDirection = look.SunDirection;
        light.fogStart = look.FogStart;
        light.fogEnd = look.FogEnd;
        if (look.Soil is { } soil) k.OwnGround(soil, Color.White);
        looks.AddOrUpdate(k.Root, look);
    }

    /// <summary>Tints the built level's ground tiles with its look.</summary>
    static void Dress(Mode2LevelKit k)
    {
        if (!looks.TryGetValue(k.Root, out var look)) return;
        var ground = new List<MeshRenderer>();
        for (int i = 0; i < k.Root.ChildCount; i++)
            if (k.Root.GetChild(i) is { Name: "Ground" } g) g.GetComponentsInChildren(ground, includeInactive: true);
        Material? tinted = null;
        foreach (var r in ground)
        {
            if (r.sharedMaterial is not { } m) continue;
            tinted ??= new Material($"{m.Name}-{k.Root.Name}", look.Ground, m.mainTexture) { mainTextureScale = m.mainTextureScale };
            r.sharedMaterial = tinted;
        }
    }

    /// <summary>
    /// A delivery: the finish volume with its tag, the close-up camera that watches the animals arrive, and the
    /// animals themselves, who walk from the truck into their pen when the load leaves the truck.
    /// </summary>
    static GameObject Delivery(Mode2LevelKit k, string tag, float s, LevelSlot cam, Vector3 camFrom, int vehicle, int child, Mesh animal, int count, Vector3 pen)
    {
        var volume = k.FinishAt(s, tag);
        var arrive = volume.Position - new Vector3(0, 1.5f, 0);
        k.LevelCam(cam, camFrom, Vector3.Lerp(arrive, pen, 0.45f) + new Vector3(0, 1.2f, 0));
        var walkers = k.Walkers($"Arrivals_{tag}", animal, count, arrive, pen, speed: 1.6f);
        // They walk nose first.
        for (int i = 0; i < walkers.ChildCount; i++) walkers.GetChild(i).LocalRotation = WorldBuilder.Yaw(YawFrom(arrive, pen) + (i - count / 2) * 8);
        var watcher = k.W.Group(k.Root, $"Arrival_{tag}").AddComponent<DeliveryArrival>();
        watcher.load = k.C.Loads[vehicle][child];
        watcher.arrivals = walkers;
        return volume;
    }

    /// <summary>
    /// A gate across the road that swings open when the truck drives into its volume (tag "zoogate" or "zooo"):
    /// two pillars, a painted leaf and a sign over the top; returns the gate (it carries the animator).
    /// </summary>
    static GameObject SwingGate(Mode2LevelKit k, string name, float s, string tag, Color leafColor, Color pillar, Color? sign, float height = 2.4f, float signHeight = 6.4f)
    {
        var gate = k.W.Group(k.Root, name);
        gate.Position = k.At(s);
        gate.Rotation = WorldBuilder.Yaw(k.YawAt(s));
        var leaf = k.W.Group(gate, "Leaf");
        leaf.LocalPosition = new Vector3(-k.Half, 0, 0);
        var bars = k.W.Box(leaf, "Bars", Vector3.Zero, new Vector3(k.Course.Width, height, 0.2f), 0, k.W.Plain(leafColor), solid: false);
        bars.LocalPosition = new Vector3(k.Half, height / 2 + 0.2f, 0);
        for (int i = 0; i < 5; i++)
        {
            var bar = k.W.Box(leaf, "Rail", Vector3.Zero, new Vector3(0.22f, height + 0.3f, 0.3f), 0, k.W.Plain(leafColor.Scale(0.7f)), solid: false);
            bar.LocalPosition = new Vector3(0.6f + i * (k.Course.Width - 1.2f) / 4, height / 2 + 0.2f, 0);
        }
        foreach (var x in new[] { -k.Half - 1, k.Half + 1 })
        {
            var post = k.W.Box(gate, "Pillar", Vector3.Zero, new Vector3(1.4f, signHeight, 1.4f), 0, k.W.Plain(pillar));
            post.LocalPosition = new Vector3(x, signHeight / 2, 0);
        }
        if (sign is { } board)
        {
            var top = k.W.Box(gate, "Sign", Vector3.Zero, new Vector3(k.Course.Width + 4, 1.6f, 0.5f), 0, k.W.Plain(board), solid: false);
            top.LocalPosition = new Vector3(0, signHeight, 0);
        }
        var animator = gate.AddComponent<Animator>();
        animator.kind = AnimationKind.GateOpen;
        animator.openAngle = -100;
        animator.Enabled = false;
        var volume = k.W.Trigger(gate, tag, Vector3.Zero, new Vector3(k.Course.Width, 3, 6));
        volume.LocalPosition = new Vector3(0, 1.5f, -3);
        return gate;
    }

    /// <summary>The heading (degrees) from one point to another.</summary>
    static float YawFrom(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg;

    /// <summary>Makes a level-specific model from parts.</summary>
    static Mesh Model(string name, Action<ModelBuilder> build)
    {
        var b = new ModelBuilder();
        build(b);
        return b.Build(name);
    }
}
