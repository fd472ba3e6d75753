using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>What levels 6 to 10 share: the land under their props, people and herds beside the road, and the farm gate.</summary>
public static partial class Mode2Levels
{
    /// <summary>
    /// A drop-off beside the road in pieces of about <paramref name="piece"/> metres, so that the volume under each
    /// piece follows the bend it lies along; returns how many pieces.
    /// </summary>
    static int Rim(Relief relief, float from, float to, int side, float piece = 45f)
    {
        int n = Math.Max(1, (int)MathF.Round((to - from) / piece));
        for (int i = 0; i < n; i++) relief.DropOff(from + (to - from) * i / n, from + (to - from) * (i + 1) / n, side);
        return n;
    }

    /// <summary>Height of the land at a point (the road's own height beside it, hills beyond).</summary>
    static float LandAt(Mode2LevelKit k, Vector3 p) => k.Relief?.HeightAt(p) ?? k.Course.Origin.Y;

    /// <summary>A point beside the road standing on the land.</summary>
    static Vector3 OnLand(Mode2LevelKit k, float s, float side)
    {
        var p = k.At(s, side);
        return p with { Y = LandAt(k, p) };
    }

    /// <summary>A point of the map standing on the land.</summary>
    static Vector3 OnLand(Mode2LevelKit k, Vector3 p) => p with { Y = LandAt(k, p) };

    /// <summary>A baked prop standing on the land beside the road, with a solid footprint when given.</summary>
    static void Prop(Mode2LevelKit k, Mesh model, float s, float side, float yaw = 0, Vector3? footprint = null, float scale = 1)
    {
        var p = OnLand(k, s, side);
        if (footprint is { } f) k.W.Building(k.Props, k.Root, model, p, yaw, f);
        else k.Props.Add(model, p, yaw, scale);
    }

    /// <summary>A herd standing about a point beside the road, on the land.</summary>
    static GameObject HerdAt(Mode2LevelKit k, string name, Mesh animal, float s, float side, int count, float radius) =>
        k.W.Herd(k.Root, name, animal, OnLand(k, s, side), count, radius, k.Level * 37 + count + (int)s);

    /// <summary>A person standing beside the road, facing it.</summary>
    static void PersonAt(Mode2LevelKit k, float s, float side, Color shirt, Color trousers) =>
        k.W.Model(k.Root, "Person", WorldModels.Person(shirt, trousers), OnLand(k, s, side), k.YawAt(s) + (side > 0 ? -90 : 90));

    /// <summary>
    /// A farm gate across the road that swings open as the truck comes up to it: the volume tagged "zooo" lies
    /// before the gate, and the gate object carries the animator that opens it.
    /// </summary>
    /// <summary>A tower with a turning wheel on a hub (a wind pump, a windmill): the tower and the rotor sit at the group's and the hub's origins.</summary>
    static void TurningTower(Mode2LevelKit k, GameObject group, Mesh tower, Mesh rotor, string rotorName, Vector3 hubAt, float speed)
    {
        var hub = k.W.Group(group, "Hub");
        hub.LocalPosition = hubAt;
        hub.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var wheel = k.W.Model(hub, rotorName, rotor, Vector3.Zero);
        wheel.LocalPosition = Vector3.Zero;
        wheel.LocalRotation = Quaternion.Identity;
        var body = k.W.Model(group, "Tower", tower, Vector3.Zero);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        var turning = hub.AddComponent<Animator>();
        turning.kind = AnimationKind.Rotor;
        turning.speed = speed;
    }

    static GameObject SwingingFarmGate(Mode2LevelKit k, float s, Color wood, Color board, float postHeight = 5f)
    {
        var gate = k.W.Group(k.Root, "FarmGate");
        gate.Position = k.At(s);
        gate.Rotation = WorldBuilder.Yaw(k.YawAt(s));
        var animator = gate.AddComponent<Animator>();
        animator.kind = AnimationKind.GateOpen;
        animator.openAngle = -105;
        animator.openSeconds = 1.2f;
        animator.Enabled = false;
        // The leaf is the gate's first child: the part the animator swings, hinged at the left post.
        var leaf = k.W.Group(gate, "Leaf");
        leaf.LocalPosition = new Vector3(-k.Half, 0, 0);
        var paint = k.W.Plain(wood);
        foreach (var y in new[] { 0.5f, 1.1f, 1.7f })
        {
            var rail = k.W.Box(leaf, "Rail", Vector3.Zero, new Vector3(k.Course.Width, 0.22f, 0.14f), 0, paint, solid: false);
            rail.LocalPosition = new Vector3(k.Half, y, 0);
        }
        var brace = k.W.Box(leaf, "Brace", Vector3.Zero, new Vector3(0.2f, 0.16f, k.Course.Width * 1.02f), 0, paint, solid: false);
        brace.LocalPosition = new Vector3(k.Half, 1.1f, 0);
        brace.LocalRotation = WorldBuilder.Yaw(90) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.14f);
        var stile = k.W.Box(leaf, "Stile", Vector3.Zero, new Vector3(0.2f, 1.8f, 0.2f), 0, paint, solid: false);
        stile.LocalPosition = new Vector3(k.Course.Width - 0.1f, 0.9f, 0);
        var posts = k.W.Plain(wood.Scale(0.75f));
        foreach (var x in new[] { -k.Half - 0.7f, k.Half + 0.7f })
        {
            var post = k.W.Box(gate, "GatePost", Vector3.Zero, new Vector3(0.7f, postHeight, 0.7f), 0, posts);
            post.LocalPosition = new Vector3(x, postHeight / 2, 0);
        }
        var beam = k.W.Box(gate, "Crossbeam", Vector3.Zero, new Vector3(k.Course.Width + 2.6f, 0.5f, 0.5f), 0, posts, solid: false);
        beam.LocalPosition = new Vector3(0, postHeight, 0);
        var sign = k.W.Box(gate, "Sign", Vector3.Zero, new Vector3(k.Course.Width * 0.6f, 1.2f, 0.2f), 0, k.W.Plain(board), solid: false);
        sign.LocalPosition = new Vector3(0, postHeight - 0.9f, 0.1f);
        var volume = k.W.Trigger(gate, "zooo", Vector3.Zero, new Vector3(k.Course.Width + 2, 3, 6));
        volume.LocalPosition = new Vector3(0, 1.5f, -16);
        return volume;
    }
}
