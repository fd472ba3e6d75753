/*
 * Furnishes the levels of the truck game: light and ground, walls that keep the truck in, a zoo
 * gate and enclosures, a market, a helipad, vegetation, and the low-poly meshes these use. The
 * helpers take the level's kit, turn a distance along the course and an offset across it into a
 * world position, then add a mesh to the shared scenery in k.Props and, where the truck must be
 * stopped, a separate blocker under k.Root. Most meshes are static fields built once when the type
 * initialises; stalls and flags are built on demand per colour and cached behind a lock. Sizes in
 * placement code and in the meshes are tied by plain numbers, so a change to one side usually
 * needs the same change on the other.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // ----- pieces of the levels -----

    const float Band = 28f;

    /// <summary>The place's sky, fog and sun, and its ground: <paramref name="soil"/> tinted by <paramref name="grass"/>, or the kit's grass tinted.</summary>
    static LevelLight Light(Mode1LevelKit k, int skyTop, int horizon, int ambient, int sun, Vector3 sunDirection, int grass, Texture? soil = null)
    {
        // A null soil leaves the kit's ground texture alone, and the grass colour then reaches the
        // ground through the tints below. The call comes before k.W.Grass is read for those tints.
        if (soil is not null) k.OwnGround(soil, Color.Rgb(grass));
        var light = k.Root.AddComponent<LevelLight>();
        light.skyTop = Color.Rgb(skyTop);
        light.skyHorizon = Color.Rgb(horizon);
        // The fog shares the horizon's colour, so distant land fades into the sky without a
        // visible edge.
        light.fog = Color.Rgb(horizon);
        light.ambient = Color.Rgb(ambient);
        light.sun = Color.Rgb(sun);
        light.sunDirection = Vector3.Normalize(sunDirection);
        // Every level sets both grounds, so none keeps the tint of the level shown before it.
        light.tinted = new[] { k.W.Grass, k.W.Sand };
        // Paired with tinted by index: the first colour belongs to Grass, the second to Sand. The
        // two arrays must keep the same length and order.
        light.tints = new[] { Color.Rgb(grass), Color.White };
        return light;
    }

    /// <summary>
    /// Ground and road without roadside fences: these places have field walls out at the edge of the flat land
    /// instead. The fences start and end at the road's end: a bridge's gap alone would fence the road up to it.
    /// </summary>
    static void NoFences(Mode1LevelKit k) => k.Countryside(false, k.Course.Length, k.Course.Length);

    static Vector3 Right(Mode1LevelKit k, float s) => k.Course.RightAt(s);

    /// <summary>Field walls along the edge of the flat land beside the road, (from, to, side) each; the bridges leave their own gaps.</summary>
    static void Walls(Mode1LevelKit k, Mesh span, params (float from, float to, float side)[] runs)
    {
        // A level without relief has no gaps, so each run below becomes one unbroken wall.
        var gaps = k.Relief?.FenceGaps().ToArray() ?? Array.Empty<(float, float)>();
        foreach (var (from, to, side) in runs)
        {
            // This is the point up to which the run is dealt with. For a run 0 to 100 with gaps
            // 20–30 and 25–40, the wall is built from 0 to 20, the cursor moves to 30 and then 40,
            // and the last piece runs from 40 to 100.
            float at = from;
            // Only gaps that overlap the run count, and they must come in order of their start,
            // because the cursor moves forward and never looks back.
            foreach (var (gf, gt) in gaps.Where(g => g.to > from && g.from < to).OrderBy(g => g.from))
            {
                // A gap that begins before the cursor, at the run's start or inside the previous
                // gap, leaves nothing to build in front of it. The wall stands 26 m from the
                // road's centre, 2 m inside the edge of the flat land.
                if (gf > at) k.W.FenceAlong(k.Props, k.Root, k.Course, at, gf, side * (Band - 2), span);
                // Taking the larger value keeps a short gap lying inside a longer one from pulling
                // the cursor back and walling part of the opening.
                at = MathF.Max(at, gt);
            }
            // When the last gap reaches past the run's end, the cursor is already beyond it and no
            // closing piece is built.
            if (to > at) k.W.FenceAlong(k.Props, k.Root, k.Course, at, to, side * (Band - 2), span);
        }
    }

    /// <summary>Walls across the flat land behind the start and past the end, so the road is the only way.</summary>
    static void Enclose(Mode1LevelKit k)
    {
        // The second value lies 14 m past the course's end, where the course has no point of its
        // own. The lookups below are therefore clamped to the course's length, and the last 14 m
        // are added along its final direction.
        foreach (var s in new[] { 0f, k.Course.Length + 14 })
        {
            var at = k.At(MathF.Min(s, k.Course.Length)) + (s > k.Course.Length ? k.Course.ForwardAt(k.Course.Length) * 14 : Vector3.Zero);
            float yaw = k.YawAt(MathF.Min(s, k.Course.Length));
            // The blocker is 56 m wide and has no opening for the road, so the truck is stopped
            // there too, although no stones are drawn on it.
            k.W.Blocker(k.Root, at + new Vector3(0, 1, 0), new Vector3(Band * 2, 2, 0.6f), yaw);
            var right = k.Course.RightAt(MathF.Min(s, k.Course.Length));
            // Stones are placed every 3 m because a StoneWall mesh is 3 m long from its origin;
            // the extra 90 degrees lay it across the road. Places within 1 m of the road's edge
            // are skipped, which keeps the road open to the eye.
            for (float x = -Band + 1.5f; x < Band; x += 3)
                if (MathF.Abs(x) > k.Half + 1) k.Props.Add(StoneWall, at + right * x, yaw + 90);
        }
    }

    /// <summary>
    /// A phone-call opening framed on the place: the driver on the phone beside the truck at the start, seen from
    /// <paramref name="from"/> towards <paramref name="at"/>, drifting by <paramref name="drift"/>.
    /// </summary>
    static GameObject PlaceCall(Mode1LevelKit k, LevelSlot slot, Vector3 from, Vector3 at, Vector3 drift, Vector3 driverAt, float driverYaw)
    {
        // The slot's index goes into the set piece's name, so openings for different slots get
        // different names. The driver hangs under the returned piece and shares its lifetime in
        // the scene tree.
        var piece = k.C.cutscenes.Fill(slot, k.SetPiece($"cutscenes{slot.Index}", from, at, drift));
        var driver = k.W.Model(piece, "Driver", WorldModels.Person(WorldColors.Blue, WorldColors.Black), driverAt, driverYaw);
        var phone = k.W.Box(driver, "Phone", Vector3.Zero, new Vector3(0.1f, 0.2f, 0.05f), 0, k.W.Plain(WorldColors.Black), solid: false);
        // Set in the driver's own space after creation, so the phone stays beside the head, 1.62 m
        // up, whatever the driver's position and yaw.
        phone.LocalPosition = new Vector3(0.3f, 1.62f, 0.12f);
        return piece;
    }

    /// <summary>The place's own trees and ground cover, scattered on its land with the rest of the scenery.</summary>
    static void Vegetation(Mode1LevelKit k, int near, int far, params Mesh[] trees)
    {
        // k.Trees gets only the real trees, while the scatter below still uses the full list with
        // its rocks, tufts, bushes and bales. A new kind of low ground cover has to be excluded
        // here as well, or it will count as a tree.
        k.Trees = trees.Where(t => t != WorldModels.Rock && t != WorldModels.GrassTuft && t != WorldModels.Bush && t != WorldModels.HayBale).ToArray();
        // The scattering is handed over as a callback instead of being run here, and the height
        // function goes with it when the level has relief; without relief it is null.
        k.ScatterLater(k.Relief is { } r ? r.HeightAt : null, () =>
        {
            // The seed depends on the level number alone, so a level looks the same each time it
            // is built. Level 3 gives 177, and the two passes use 178 and 179 so that they do not
            // repeat one another's pattern.
            int seed = k.Level * 59;
            // The near pass goes into Props and the far one into Forest, and their ranges meet at
            // 40. A count of zero or less skips its pass.
            if (near > 0) k.W.ScatterAlong(k.Props, k.Root, k.Course, near, 12, 40, seed + 1, true, trees);
            if (far > 0) k.W.ScatterAlong(k.Forest, k.Root, k.Course, far, 40, 115, seed + 2, false, trees);
        });
    }

    /// <summary>A zoo gate across the road under an arch that reads ZOO: the gate swings open when the truck arrives.</summary>
    static void ZooGate(Mode1LevelKit k, float s)
    {
        var gate = k.W.Group(k.Root, "ZooGate");
        gate.Position = k.At(s);
        gate.Rotation = WorldBuilder.Yaw(k.YawAt(s));
        var animator = gate.AddComponent<Animator>();
        animator.kind = AnimationKind.GateOpen;
        animator.openAngle = -100;
        // The animator starts switched off, so the gate stays shut until something enables it.
        animator.Enabled = false;
        var leaf = k.W.Group(gate, "Leaf");
        // The leaf's origin is the hinge, at the road's edge. GateBars is modelled from x = 0
        // outwards, so turning the leaf swings the bars about that edge rather than about their
        // middle.
        leaf.LocalPosition = new Vector3(-k.Half, 0, 0);
        var bars = k.W.Model(leaf, "Bars", GateBars, Vector3.Zero);
        bars.LocalPosition = Vector3.Zero;
        bars.LocalRotation = Quaternion.Identity;
        // The arch and the railings stand still: they go into the level's scenery batch; only the leaf swings.
        float yaw = k.YawAt(s);
        // A railing's origin is at one end, so the two sides need different starting points to
        // mirror each other. With a half-width of 4 the first right span runs from 6.4 to 9.4, and
        // the first left one starts at -9.4 and ends at -6.4.
        var across = k.Course.RightAt(s);
        k.Props.Add(ZooArch, gate.Position, yaw);
        k.Sight(gate.Position + new Vector3(0, 6, 0), 8);
        // Solid boxes for the pillars, which as scenery have no collision here. ZooArch places its
        // pillars from RoadWidth and these boxes use k.Half, so they coincide only while k.Half is
        // half of RoadWidth.
        foreach (var x in new[] { -k.Half - 1.2f, k.Half + 1.2f }) Local(k.W.Blocker(gate, Vector3.Zero, new Vector3(2, 8, 2)), new Vector3(x, 4, 0));
        // The zoo's railings run out from the arch to the field walls.
        foreach (var side in new[] { -1f, 1f })
            for (float x = k.Half + 2.4f; x < Band - 1; x += 3)
            {
                // Each span runs 3 m along the gate's +X from where it stands.
                k.Props.Add(Railing, gate.Position + across * (side > 0 ? x : -x - 3), yaw + 90);
            }
        // One box per side stands behind all the railings, from 2 m outside the road's edge to the
        // edge of the flat land. With a half-width of 4 it is 22 m wide and centred at 17, so it
        // covers 6 to 28.
        foreach (var side in new[] { -1f, 1f })
            Local(k.W.Blocker(gate, Vector3.Zero, new Vector3(Band - k.Half - 2, 2, 0.5f)), new Vector3(side * (Band + k.Half + 2) / 2, 1, 0));
        // Centred 2 m before the gate and 6 m long, the trigger covers z from -5 to 1, so the
        // truck touches it before it reaches the bars.
        Local(k.W.Trigger(gate, "zoogate", Vector3.Zero, new Vector3(k.Course.Width, 3, 6)), new Vector3(0, 1.5f, -2));
        // The zoo camera looks over the arch into the zoo: the truck rolls in under it.
        var anchor = k.B.Create("ZooCameraPlace", k.Root);
        anchor.Position = k.At(s - 13, -k.Half - 2, 7.5f);
        // The position must be set first, because the look direction is computed from it. The
        // anchor stands 13 m before the gate, 2 m off the road, and aims at a point 26 m beyond
        // it.
        anchor.Rotation = WorldBuilder.LookRotation(anchor.Position, k.At(s + 26, 3, 0));
        k.C.zooCameraAnchors.Add(anchor);
    }

    /// <summary>
    /// Overwrites both the local position and the local rotation, so the position passed to the
    /// call that created the object no longer counts. Leaving out the yaw squares the object with
    /// its parent.
    /// </summary>
    static void Local(GameObject o, Vector3 position, float yaw = 0)
    {
        o.LocalPosition = position;
        o.LocalRotation = WorldBuilder.Yaw(yaw);
    }

    /// <summary>A zoo enclosure beside the road: a stone wall with railings, a sandy floor, a rock, a tree and its animals.</summary>
    static void Enclosure(Mode1LevelKit k, float s, float side, Mesh animal, int count)
    {
        // The enclosure is 16 m deep, so a centre 11 m from the road's edge leaves 3 m between the
        // road and its near wall.
        var at = k.At(s, side * (k.Half + 11));
        // Turns the model's +Z side, which carries the sign board, towards the road on either
        // side; the model's 22 m side then lies along the road.
        float yaw = k.YawAt(s) + (side > 0 ? -90 : 90);
        k.Props.Add(EnclosureModel, at, yaw);
        k.Sight(at + new Vector3(0, 1.5f, 0), 10);
        k.W.KeepClear(at, 11);
        // The box fills the whole enclosure, 16 m across by 22 m along, and the added 90 degrees
        // bring its axes back in line with the road. Its size must follow EnclosureModel.
        k.W.Blocker(k.Root, at + new Vector3(0, 1, 0), new Vector3(16, 2, 22), yaw + 90);
        // The last digit of the seed differs by side, so two enclosures facing each other at the
        // same distance get different herds.
        k.W.Herd(k.Root, animal.Name + "s", animal, at, count, 4f, (int)s + (side > 0 ? 1 : 2));
    }

    /// <summary>A helipad beside the road (<paramref name="side"/> +1 right, −1 left) with its windsock, hut and fuel drums.</summary>
    static void Helipad(Mode1LevelKit k, Vector3 pad, float yaw, int side)
    {
        k.Props.Add(HelipadModel, pad + new Vector3(0, 0.02f, 0), yaw);
        k.Sight(pad + new Vector3(0, 2, 0), 9);
        // The pad is 20 m square, so its corners lie about 14.1 m from the centre; 14 m keeps
        // plants off practically all of it.
        k.W.KeepClear(pad, 14);
        var forward = Vector3.Transform(Vector3.UnitZ, WorldBuilder.Yaw(yaw));
        // Multiplying by side mirrors the furniture. With yaw 0 and side -1, away is (-1, 0, 0),
        // which puts the windsock at x = -5 and the drums at x = 2, 3.1 and 4.2.
        var away = Vector3.Transform(Vector3.UnitX, WorldBuilder.Yaw(yaw)) * side;
        // The windsock, hut and drums stand more than 10 m along the pad's axis from its centre,
        // which puts them off the 20 m square and clear of a helicopter on it.
        k.W.Building(k.Props, k.Root, Windsock, pad + forward * 11.5f + away * 5, yaw - 40, new Vector3(0.6f, 6, 0.6f));
        k.W.Building(k.Props, k.Root, PadHut, pad - forward * 12.5f + away * 4, yaw + 180, new Vector3(4, 3, 3.5f));
        for (int i = 0; i < 3; i++) k.Props.Add(FuelDrum, pad - forward * 11.5f - away * (2 + i * 1.1f), i * 30);
    }

    static GameObject Helicopter(Mode1LevelKit k, GameObject parent, Vector3 at, float yaw, bool flying)
    {
        var heli = k.W.Group(parent, "Helicopter");
        heli.Position = at;
        heli.Rotation = WorldBuilder.Yaw(yaw);
        // The blades hang under a group of their own, so they can turn about the mast while the
        // body stays still.
        var rotor = k.W.Group(heli, "Rotor");
        rotor.LocalPosition = new Vector3(0, 3.25f, 0.3f);
        var blades = k.W.Model(rotor, "Blades", WorldModels.Rotor, Vector3.Zero);
        blades.LocalPosition = Vector3.Zero;
        var body = k.W.Model(heli, "Body", WorldModels.HelicopterBody, Vector3.Zero);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        var anim = heli.AddComponent<Animator>();
        anim.kind = AnimationKind.Rotor;
        // On the ground the rotor still turns, at 0.3 of its flying speed.
        anim.speed = flying ? 1f : 0.3f;
        return heli;
    }

    static void Post(Mode1LevelKit k, Mesh model, Vector3 at)
    {
        k.Props.Add(model, at);
        // The mesh in Props is only seen; this thin box, 3 m high from the ground, is what the
        // truck hits.
        k.W.Blocker(k.Root, at + new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3, 0.4f));
    }

    /// <summary>Keeps scattered trees out of a stretch beside the road (a square, a zoo avenue).</summary>
    static void KeepClear(Mode1LevelKit k, float from, float to, float near, float far)
    {
        // Lays a grid of 6 m circles at 8 m spacing. The middle of a grid square is about 5.7 m
        // from its corners, so on a straight road the circles leave no hole. A wider step would
        // need a larger radius. If to is less than from, nothing is reserved.
        for (float s = from; s <= to; s += 8)
            foreach (var side in new[] { -1f, 1f })
                for (float d = near; d <= far; d += 8) k.W.KeepClear(k.At(s, side * d), 6);
    }

    /// <summary>The animal market: striped stalls either side of the square with their traders, goat pens behind them.</summary>
    static void Market(Mode1LevelKit k, float from, float to)
    {
        var stripes = new[] { WorldColors.Red, WorldColors.Blue, WorldColors.Orange, WorldColors.LeafLight };
        int n = 0;
        for (float s = from; s <= to; s += 9)
            foreach (var side in new[] { -1f, 1f })
            {
                float yaw = k.YawAt(s) + (side > 0 ? -90 : 90);
                var at = k.At(s, side * (k.Half + 6));
                // The counter n moves on here, so the lines below already see the next value. The
                // first stall is red with n = 0, and its trader then takes index 2, orange; being
                // two colours ahead, a trader never matches his own stall.
                k.SightBuilding(MarketStall(stripes[n++ % stripes.Length]), at, yaw, new Vector3(4, 2.8f, 3.2f));
                k.W.Model(k.Root, "Trader", WorldModels.Person(stripes[(n + 1) % stripes.Length], WorldColors.WoodDark), k.At(s + 0.8f, side * (k.Half + 8.2f)), yaw + 180);
                // A buyer stands at the third stall, the sixth and so on, between the road and the
                // counter.
                if (n % 3 == 0) k.W.Model(k.Root, "Buyer", WorldModels.Person(WorldColors.Yellow, WorldColors.Blue), k.At(s - 1.5f, side * (k.Half + 3.2f)), yaw);
            }
        foreach (var side in new[] { -1f, 1f })
        {
            // The pens are centred 13 m from the road's edge, 7 m behind the line of the stalls
            // and 5 m past the middle of the market.
            var pen = k.At((from + to) / 2 + 5, side * (k.Half + 13));
            k.Pen(pen, k.YawAt(from));
            k.W.Herd(k.Root, "MarketGoats", side > 0 ? WorldModels.Goat : WorldModels.BrownGoat, pen, 5, 4f, k.Level * 17 + (side > 0 ? 1 : 2));
        }
    }

    /// <summary>
    /// Shared by all levels and keyed by stripe colour, so a mesh is built once per colour. Reads
    /// and writes both go through the lock, because a Dictionary must not be changed while another
    /// thread uses it.
    /// </summary>
    static readonly Dictionary<Color, Mesh> stalls = new();

    /// <summary>A market stall open towards +Z: a counter with goods under a striped awning.</summary>
    static Mesh MarketStall(Color stripe)
    {
        lock (stalls)
        {
            if (stalls.TryGetValue(stripe, out var mesh)) return mesh;
            return stalls[stripe] = Make("marketstall", m =>
            {
                m.Flat(V(0, 0.03f, 0), new Vector2(4.8f, 4), WorldColors.Shadow);
                m.Box(V(0, 0.55f, 0.9f), V(3.6f, 1.1f, 1.0f), WorldColors.Wood);
                m.Box(V(0, 1.12f, 0.9f), V(3.8f, 0.08f, 1.2f), WorldColors.WoodDark);
                m.Box(V(0, 1.3f, -1.2f), V(3.6f, 2.6f, 0.1f), stripe.Scale(0.7f));
                foreach (var x in new[] { -1.8f, 1.8f })
                    foreach (var z in new[] { -1.3f, 1.4f })
                        m.Box(V(x, 1.4f, z), V(0.12f, 2.8f, 0.12f), WorldColors.WoodDark);
                // The awning: a ridge of stripes over the counter, and a scalloped edge at the front.
                for (int i = 0; i < 6; i++)
                {
                    // Even strips take the stall's colour and odd ones white. The scalloped edge
                    // uses the same colour and x as its strip, so the stripe runs on down the
                    // front.
                    var c = i % 2 == 0 ? stripe : WorldColors.White;
                    m.Part(Primitives.Prism, V(-1.67f + i * 0.67f, 3.05f, 0.05f), V(0.67f, 0.7f, 3.4f), c);
                    m.Box(V(-1.67f + i * 0.67f, 2.6f, 1.76f), V(0.67f, 0.35f, 0.05f), c);
                }
                var goods = new[] { WorldColors.Red, WorldColors.Yellow, WorldColors.Orange, WorldColors.LeafLight };
                // There are five goods but four colours, so the index wraps and the fifth is red
                // again.
                for (int i = 0; i < 5; i++) m.Part(Primitives.Sphere, V(-1.3f + i * 0.65f, 1.3f, 0.9f), V(0.42f, 0.32f, 0.42f), goods[i % goods.Length]);
            });
        }
    }

    /// <summary>A string of coloured flags across the street.</summary>
    static void Bunting(Mode1LevelKit k, float s)
    {
        var flags = new[] { WorldColors.Red, WorldColors.Yellow, WorldColors.Blue, WorldColors.LeafLight, WorldColors.Orange };
        var right = k.Course.RightAt(s);
        float span = k.Half + 2.2f;
        for (int i = -6; i <= 6; i++)
        {
            // Dividing by 6.5 rather than 6 keeps the outermost flags short of the poles, at about
            // 0.92 of the span.
            float x = i * span / 6.5f;
            // A parabola for the hanging string: 5.5 m high over the middle of the road, 6.4 m at
            // the poles. The outermost flags hang at about 6.27 m.
            float sag = 6.4f - 0.9f * (1 - (x / span) * (x / span));
            // Adding 6 shifts i from -6..6 to 0..12. Without it the remainder would be negative
            // for the left half and the array access would throw.
            k.Props.Add(Flag(flags[(i + 6) % flags.Length]), k.At(s) + right * x + new Vector3(0, sag, 0), k.YawAt(s));
        }
        foreach (var side in new[] { -1f, 1f }) Post(k, Pole, k.At(s, side * span));
        k.Sight(k.At(s, 0, 5.5f), span);
    }

    // ----- models of the levels -----

    static Mesh Make(string name, Action<ModelBuilder> build)
    {
        var b = new ModelBuilder();
        build(b);
        return b.Build(name);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The mesh runs from its origin along +Z and is 3.05 m long, so spans set 3 m apart overlap by
    /// 5 cm and show no seam. Code that places it relies on the origin being at the end, not in the
    /// middle.
    /// </summary>
    static readonly Mesh StoneWall = Make("stonewall", m => m
        .Box(V(0, 0.45f, 1.5f), V(0.7f, 0.9f, 3.05f), WorldColors.Stone)
        .Box(V(0.05f, 0.95f, 1.5f), V(0.6f, 0.14f, 3.0f), WorldColors.StoneDark)
        .Box(V(0.36f, 0.3f, 0.7f), V(0.02f, 0.3f, 0.9f), WorldColors.StoneDark)
        .Box(V(-0.36f, 0.55f, 2.2f), V(0.02f, 0.3f, 1.0f), WorldColors.StoneDark));

    /// <summary>
    /// Laid out like StoneWall, but the bush and flowers grow on the +X side only, so the direction
    /// in which a span is laid decides which side they show on.
    /// </summary>
    static readonly Mesh GardenWall = Make("gardenwall", m => m
        .Box(V(0, 0.4f, 1.5f), V(0.4f, 0.8f, 3.05f), WorldColors.White)
        .Box(V(0, 0.84f, 1.5f), V(0.5f, 0.1f, 3.05f), WorldColors.RoofRed)
        .Part(Primitives.Sphere, V(0.55f, 0.45f, 0.8f), V(0.8f, 0.7f, 0.8f), WorldColors.Leaf)
        .Part(Primitives.Sphere, V(0.5f, 0.25f, 2.1f), V(0.3f, 0.3f, 0.3f), WorldColors.Flower1));

    static readonly Mesh[] TownHouses =
    {
        TownHouse("townhouse-white", WorldColors.White, WorldColors.Blue),
        TownHouse("townhouse-cream", WorldColors.Wall, WorldColors.LeafLight.Scale(0.8f)),
        TownHouse("townhouse-yellow", WorldColors.WallYellow, WorldColors.Door),
    };

    /// <summary>A two-storey village house facing +Z; its roof is a model of its own so roofs and walls mix.</summary>
    static Mesh TownHouse(string name, Color wall, Color shutters) => Make(name, m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(9, 9), WorldColors.Shadow);
        m.Box(V(0, 0.25f, 0), V(7.2f, 0.5f, 7.2f), WorldColors.StoneDark);
        m.Box(V(0, 3.3f, 0), V(7, 6, 7), wall);
        // Doors, windows and shutters are thin boxes that stick out a few centimetres from the
        // wall face at 3.5. Set flush with it, they would flicker against the wall.
        m.Box(V(0, 1.2f, 3.52f), V(1.3f, 2.2f, 0.1f), WorldColors.Door);
        foreach (var x in new[] { -2.3f, 2.3f })
        {
            m.Box(V(x, 1.9f, 3.52f), V(1.1f, 1.1f, 0.1f), WorldColors.Window);
            m.Box(V(x - 0.75f, 1.9f, 3.54f), V(0.35f, 1.2f, 0.1f), shutters);
            m.Box(V(x + 0.75f, 1.9f, 3.54f), V(0.35f, 1.2f, 0.1f), shutters);
        }
        foreach (var x in new[] { -2.3f, 0f, 2.3f })
        {
            m.Box(V(x, 4.6f, 3.52f), V(1.0f, 1.1f, 0.1f), WorldColors.Window);
            m.Box(V(x, 3.95f, 3.75f), V(1.2f, 0.3f, 0.45f), WorldColors.WoodDark);
            m.Part(Primitives.Sphere, V(x, 4.15f, 3.75f), V(1.1f, 0.35f, 0.4f), x == 0 ? WorldColors.Flower1 : WorldColors.Flower2);
        }
        foreach (var z in new[] { -1.5f, 1.5f }) m.Box(V(3.52f, 4.6f, z), V(0.1f, 1.1f, 1.0f), WorldColors.Window);
        foreach (var z in new[] { -1.5f, 1.5f }) m.Box(V(-3.52f, 4.6f, z), V(0.1f, 1.1f, 1.0f), WorldColors.Window);
    });

    /// <summary>
    /// Heights are measured from the house's ground, not from its eaves: the roof's underside at
    /// 6.2 sits just below the wall top at 6.3. Place it at the same position and yaw as its
    /// TownHouse.
    /// </summary>
    static Mesh Roof(Color tiles) => WorldModels.Variant("townroof", tiles, () => Make("townroof", m => m
        .Part(Primitives.Prism, V(0, 7.5f, 0), V(8, 2.6f, 7.8f), tiles, 90)
        .Box(V(2, 8.4f, -1.6f), V(0.8f, 1.8f, 0.8f), WorldColors.StoneDark)));

    static readonly Mesh LampPost = Make("lamppost", m => m
        .Part(Primitives.Cylinder, V(0, 1.8f, 0), V(0.16f, 3.6f, 0.16f), WorldColors.Black)
        .Box(V(0, 3.7f, 0), V(0.45f, 0.5f, 0.45f), WorldColors.Black)
        .Box(V(0, 3.68f, 0), V(0.34f, 0.36f, 0.34f), WorldColors.Yellow));

    /// <summary>
    /// At 6.6 m the pole reaches just above the 6.4 m at which Bunting's string would meet it.
    /// </summary>
    static readonly Mesh Pole = Make("buntingpole", m => m
        .Part(Primitives.Cylinder, V(0, 3.3f, 0), V(0.14f, 6.6f, 0.14f), WorldColors.WoodDark));

    /// <summary>
    /// Works like stalls: one mesh per colour, guarded by the lock in Flag.
    /// </summary>
    static readonly Dictionary<Color, Mesh> flagMeshes = new();

    static Mesh Flag(Color c)
    {
        lock (flagMeshes)
        {
            // The cloth hangs below the origin, so the height given by Bunting is that of the
            // string. Each flag brings 1.1 m of string, which joins its neighbour's as long as a
            // span divided by 6.5 is no more than that.
            if (!flagMeshes.TryGetValue(c, out var mesh))
                flagMeshes[c] = mesh = Make("flag", m => m
                    .Box(V(0, 0.02f, 0), V(1.1f, 0.03f, 0.03f), WorldColors.WoodDark)
                    .Box(V(0, -0.2f, 0), V(0.34f, 0.38f, 0.03f), c));
            return mesh;
        }
    }

    static readonly Mesh Duck = Make("duck", m => m
        .Box(V(0, 0.12f, 0), V(0.3f, 0.22f, 0.5f), WorldColors.White)
        .Box(V(0, 0.32f, 0.2f), V(0.16f, 0.18f, 0.16f), WorldColors.LeafLight.Scale(0.6f))
        .Box(V(0, 0.3f, 0.32f), V(0.08f, 0.05f, 0.12f), WorldColors.Orange));

    /// <summary>
    /// The animals here are modelled with their feet at the ground and their heads towards +Z; a
    /// new one should follow suit so that it faces the way its yaw points.
    /// </summary>
    static readonly Mesh Sheep = Make("sheep", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(0.9f, 1, 1.4f), WorldColors.Shadow)
        .Part(Primitives.Sphere, V(0, 0.75f, 0), V(0.8f, 0.7f, 1.1f), WorldColors.White)
        .Box(V(0, 0.85f, 0.6f), V(0.3f, 0.32f, 0.36f), WorldColors.Black)
        .Box(V(-0.2f, 0.25f, 0.3f), V(0.1f, 0.5f, 0.1f), WorldColors.Black)
        .Box(V(0.2f, 0.25f, 0.3f), V(0.1f, 0.5f, 0.1f), WorldColors.Black)
        .Box(V(-0.2f, 0.25f, -0.3f), V(0.1f, 0.5f, 0.1f), WorldColors.Black)
        .Box(V(0.2f, 0.25f, -0.3f), V(0.1f, 0.5f, 0.1f), WorldColors.Black));

    /// <summary>
    /// Must stay above Giraffe. Static fields are initialised in the order they are written and
    /// Giraffe is built at once, so further down this colour would still be its default when the
    /// spots are made.
    /// </summary>
    static readonly Color GiraffeSpot = Color.Rgb(0xA0522D);

    static readonly Mesh Giraffe = Make("giraffe", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(1.4f, 1, 2.4f), WorldColors.Shadow);
        m.Box(V(0, 2.3f, 0), V(0.9f, 0.9f, 1.7f), WorldColors.Yellow, 0, -8);
        foreach (var x in new[] { -0.3f, 0.3f })
            foreach (var z in new[] { -0.6f, 0.6f })
                m.Box(V(x, 0.95f, z), V(0.18f, 1.9f, 0.18f), WorldColors.Yellow.Scale(0.9f));
        m.Box(V(0, 3.9f, 0.75f), V(0.32f, 2.6f, 0.32f), WorldColors.Yellow, 0, 22);
        m.Box(V(0, 5.15f, 1.3f), V(0.36f, 0.4f, 0.8f), WorldColors.Yellow);
        m.Box(V(-0.12f, 5.5f, 1.1f), V(0.07f, 0.3f, 0.07f), WorldColors.WoodDark);
        m.Box(V(0.12f, 5.5f, 1.1f), V(0.07f, 0.3f, 0.07f), WorldColors.WoodDark);
        // The remainders spread the spots: i % 2 picks the flank and i % 3 one of three heights.
        // For i = 4 the spot is on the +X flank at height 2.35 and z = 0.2.
        for (int i = 0; i < 7; i++)
            m.Box(V((i % 2 == 0 ? 0.46f : -0.46f), 2.1f + (i % 3) * 0.25f, -0.6f + i * 0.2f), V(0.02f, 0.22f, 0.22f), GiraffeSpot);
        // Each spot moves 0.45 up and 0.17 forward, which follows the lean of the neck box, and
        // alternates between its two sides.
        for (int i = 0; i < 4; i++) m.Box(V(i % 2 == 0 ? 0.17f : -0.17f, 3.3f + i * 0.45f, 0.55f + i * 0.17f), V(0.02f, 0.18f, 0.18f), GiraffeSpot);
    });

    static readonly Mesh Elephant = Make("elephant", m =>
    {
        var grey = Color.Rgb(0x9A9DA3);
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(2.6f, 1, 3.6f), WorldColors.Shadow);
        m.Part(Primitives.Sphere, V(0, 2.1f, 0), V(2.2f, 2.0f, 3.0f), grey);
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -0.8f, 0.8f })
                m.Part(Primitives.Cylinder, V(x, 0.7f, z), V(0.55f, 1.4f, 0.55f), grey);
        m.Part(Primitives.Sphere, V(0, 2.7f, 1.6f), V(1.3f, 1.3f, 1.1f), grey);
        // The ears are a mirrored pair: opposite x and opposite yaw.
        m.Box(V(-0.75f, 2.7f, 1.4f), V(0.1f, 1.1f, 0.9f), grey.Scale(0.9f), 20);
        m.Box(V(0.75f, 2.7f, 1.4f), V(0.1f, 1.1f, 0.9f), grey.Scale(0.9f), -20);
        m.Box(V(0, 1.8f, 2.25f), V(0.32f, 1.5f, 0.32f), grey, 0, 12);
        m.Box(V(-0.3f, 2.1f, 2.1f), V(0.09f, 0.09f, 0.6f), WorldColors.White, 0, 20);
        m.Box(V(0.3f, 2.1f, 2.1f), V(0.09f, 0.09f, 0.6f), WorldColors.White, 0, 20);
    });

    static readonly Mesh Zebra = Make("zebra", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(1.0f, 1, 2.0f), WorldColors.Shadow);
        m.Box(V(0, 1.15f, 0), V(0.55f, 0.6f, 1.4f), WorldColors.White);
        foreach (var x in new[] { -0.18f, 0.18f })
            foreach (var z in new[] { -0.5f, 0.5f })
                m.Box(V(x, 0.45f, z), V(0.12f, 0.9f, 0.12f), WorldColors.White);
        m.Box(V(0, 1.55f, 0.75f), V(0.22f, 0.6f, 0.25f), WorldColors.White, 0, -30);
        m.Box(V(0, 1.8f, 1.0f), V(0.26f, 0.26f, 0.55f), WorldColors.White);
        m.Box(V(0, 1.75f, 0.72f), V(0.06f, 0.45f, 0.3f), WorldColors.Black, 0, -30);
        // Each stripe is a slab 2 cm wider and taller than the body, so it shows as a band all the
        // way round it.
        for (int i = 0; i < 6; i++)
            m.Box(V(0, 1.15f, -0.6f + i * 0.24f), V(0.57f, 0.62f, 0.08f), WorldColors.Black);
        m.Box(V(0, 1.1f, -0.72f), V(0.06f, 0.5f, 0.06f), WorldColors.Black, 0, 20);
    });

    static readonly Mesh Flamingo = Make("flamingo", m => m
        .Box(V(0, 0.5f, 0), V(0.05f, 1.0f, 0.05f), WorldColors.Pink.Scale(0.8f))
        .Part(Primitives.Sphere, V(0, 1.1f, 0), V(0.35f, 0.3f, 0.55f), WorldColors.Pink)
        .Box(V(0, 1.45f, 0.22f), V(0.06f, 0.6f, 0.06f), WorldColors.Pink, 0, 15)
        .Box(V(0, 1.75f, 0.3f), V(0.1f, 0.1f, 0.2f), WorldColors.Pink)
        .Box(V(0, 1.72f, 0.43f), V(0.05f, 0.05f, 0.1f), WorldColors.Black));

    static readonly Mesh HelipadModel = Make("helipad", m =>
    {
        // The flat layers rise by 1 cm each, from 0.01 for the base to 0.04 for the H. At equal
        // heights they would flicker through one another.
        m.Flat(V(0, 0.01f, 0), new Vector2(20, 20), WorldColors.StoneDark);
        m.Flat(V(0, 0.02f, 0), new Vector2(17, 17), Color.Rgb(0x4A4E54));
        // A white ring of segments, the yellow H, lights at the corners.
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20;
            m.Flat(V(MathF.Sin(a) * 7, 0.03f, MathF.Cos(a) * 7), new Vector2(0.5f, 2.1f), WorldColors.White, a * MathUtil.Rad2Deg);
        }
        m.Flat(V(-2, 0.04f, 0), new Vector2(1.1f, 6), WorldColors.Yellow);
        m.Flat(V(2, 0.04f, 0), new Vector2(1.1f, 6), WorldColors.Yellow);
        m.Flat(V(0, 0.04f, 0), new Vector2(3, 1.1f), WorldColors.Yellow);
        foreach (var x in new[] { -9.5f, 9.5f })
            foreach (var z in new[] { -9.5f, 9.5f })
                m.Box(V(x, 0.2f, z), V(0.35f, 0.4f, 0.35f), WorldColors.Orange);
    });

    static readonly Mesh Windsock = Make("windsock", m =>
    {
        m.Part(Primitives.Cylinder, V(0, 3, 0), V(0.14f, 6, 0.14f), WorldColors.White);
        // Five rings tipped nearly level form the sock. Each starts 0.5 m further out, as long as
        // a ring, and is 0.1 m narrower and 4 cm lower, so the last, i = 4, is 0.4 m across,
        // orange and at z = 2.35.
        for (int i = 0; i < 5; i++)
            m.Part(Primitives.Cylinder, V(0, 5.7f - i * 0.04f, 0.35f + i * 0.5f), V(0.8f - i * 0.1f, 0.5f, 0.8f - i * 0.1f), i % 2 == 0 ? WorldColors.Orange : WorldColors.White, 0, 84);
    });

    /// <summary>
    /// The 4 by 3.5 m walls match the box size Helipad passes for the hut; change both together.
    /// </summary>
    static readonly Mesh PadHut = Make("padhut", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(5.5f, 5), WorldColors.Shadow)
        .Box(V(0, 1.4f, 0), V(4, 2.8f, 3.5f), WorldColors.White)
        .Box(V(0, 2.9f, 0), V(4.4f, 0.25f, 3.9f), WorldColors.Red)
        .Box(V(0, 1.6f, 1.77f), V(2.6f, 0.9f, 0.08f), WorldColors.Window)
        .Box(V(1.4f, 1.1f, 1.77f), V(0.9f, 2.0f, 0.08f), WorldColors.Door)
        .Box(V(0, 3.6f, 0), V(0.1f, 1.2f, 0.1f), WorldColors.StoneDark));

    static readonly Mesh FuelDrum = Make("fueldrum", m => m
        .Part(Primitives.Cylinder, V(0, 0.5f, 0), V(0.7f, 1.0f, 0.7f), WorldColors.Red)
        .Part(Primitives.Cylinder, V(0, 0.5f, 0), V(0.72f, 0.1f, 0.72f), WorldColors.StoneDark));

    static readonly Mesh EnclosureModel = Make("enclosure", m =>
    {
        // 22 m along the road (x) by 16 m deep (z), open side none: the animals stay in.
        m.Flat(V(0, 0.02f, 0), new Vector2(22, 16), WorldColors.Sand.Scale(0.95f));
        foreach (var z in new[] { -8f, 8f }) m.Box(V(0, 0.45f, z), V(22.4f, 0.9f, 0.5f), WorldColors.Stone);
        foreach (var x in new[] { -11f, 11f }) m.Box(V(x, 0.45f, 0), V(0.5f, 0.9f, 16.4f), WorldColors.Stone);
        // Steps of 1.5 add up exactly in floating point, so the loop includes its end and sets 15
        // posts along each long side.
        for (float x = -10.5f; x <= 10.5f; x += 1.5f)
            foreach (var z in new[] { -8f, 8f }) m.Box(V(x, 1.6f, z), V(0.09f, 1.5f, 0.09f), WorldColors.Black);
        for (float z = -7f; z <= 7f; z += 1.5f)
            foreach (var x in new[] { -11f, 11f }) m.Box(V(x, 1.6f, z), V(0.09f, 1.5f, 0.09f), WorldColors.Black);
        foreach (var z in new[] { -8f, 8f }) m.Box(V(0, 2.35f, z), V(22.2f, 0.1f, 0.1f), WorldColors.Black);
        foreach (var x in new[] { -11f, 11f }) m.Box(V(x, 2.35f, 0), V(0.1f, 0.1f, 16.2f), WorldColors.Black);
        m.Part(Primitives.Sphere, V(-6, 0.8f, -4), V(3.4f, 2.0f, 2.8f), WorldColors.StoneDark);
        m.Flat(V(6, 0.04f, 3.5f), new Vector2(4.5f, 3), WorldColors.Water);
        m.Part(Primitives.Cylinder, V(5, 1.6f, -4.5f), V(0.4f, 3.2f, 0.4f), WorldColors.Trunk);
        m.Part(Primitives.Sphere, V(5, 3.8f, -4.5f), V(4.2f, 1.6f, 4.2f), WorldColors.Leaf);
        // A sign board facing the road.
        m.Box(V(0, 1.3f, 8.4f), V(2.4f, 1.2f, 0.1f), WorldColors.WoodDark);
        m.Box(V(0, 1.3f, 8.46f), V(2.1f, 0.9f, 0.05f), WorldColors.Hay);
    });

    static readonly Mesh ZooArch = Make("zooarch", m =>
    {
        // Taken from the constant road width, not from a level's kit, because the mesh is built
        // once for all levels.
        const float half = WorldLevels.RoadWidth / 2;
        var green = Color.Rgb(0x2E8B57);
        foreach (var x in new[] { -half - 1.2f, half + 1.2f })
        {
            m.Box(V(x, 3.6f, 0), V(1.8f, 7.2f, 1.8f), WorldColors.Stone);
            m.Box(V(x, 7.35f, 0), V(2.2f, 0.3f, 2.2f), WorldColors.StoneDark);
            m.Part(Primitives.Sphere, V(x, 8.0f, 0), V(1.4f, 1.2f, 1.4f), WorldColors.Leaf);
        }
        // The arch: a curved band of segments between the pillars.
        for (int i = 0; i < 12; i++)
        {
            // Each step covers 15 degrees of half an ellipse, from the +X pillar over the top at
            // 9.6 m, reached at i = 6, to the other pillar.
            float a0 = MathF.PI * i / 12, a1 = MathF.PI * (i + 1) / 12;
            var p0 = new Vector2(MathF.Cos(a0) * (half + 1.2f), 7.2f + MathF.Sin(a0) * 2.4f);
            var p1 = new Vector2(MathF.Cos(a1) * (half + 1.2f), 7.2f + MathF.Sin(a1) * 2.4f);
            var mid = (p0 + p1) / 2;
            var d = p1 - p0;
            // The box is centred between two neighbouring points and turned along the line joining
            // them. The extra 0.2 m makes neighbours overlap and closes the wedge at each joint.
            m.Box(V(mid.X, mid.Y, 0), V(d.Length() + 0.2f, 0.8f, 1.2f), green, 0, 0, MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
        }
        // The sign, and ZOO in big letters on it, seen from both ways.
        m.Box(V(0, 8.2f, 0), V(6.4f, 2.0f, 0.5f), WorldColors.Yellow);
        foreach (var z in new[] { -0.3f, 0.3f })
        {
            // Someone on the +Z side sees x reversed, so the letters are laid out the other way
            // there. The Z stands at x = -1.8 on the -Z face and at 1.8 on the +Z face, on the
            // reader's left both times.
            float flip = z > 0 ? -1 : 1;
            Letter(m, -1.8f * flip, z, 'Z');
            Letter(m, 0, z, 'O');
            Letter(m, 1.8f * flip, z, 'O');
        }
    });

    /// <summary>
    /// Builds a letter 1.2 m wide and 1.5 m high, centred on the sign's middle. Any character other
    /// than 'Z' is drawn as a square O, so another letter needs a branch of its own.
    /// </summary>
    static void Letter(ModelBuilder m, float x, float z, char c)
    {
        var ink = Color.Rgb(0x1F4E2C);
        const float y = 8.2f, w = 1.2f, h = 1.5f, t = 0.26f;
        if (c == 'Z')
        {
            // Bars are moved in by half their thickness so that the letter keeps its outer size:
            // the top bar is centred at 8.82 and ends at 8.95, which is 8.2 plus 0.75.
            m.Box(V(x, y + h / 2 - t / 2, z), V(w, t, 0.06f), ink);
            m.Box(V(x, y - h / 2 + t / 2, z), V(w, t, 0.06f), ink);
            // The diagonal leans the opposite way on the +Z face, since it is read from behind the
            // x axis; otherwise it would look like a mirrored Z.
            m.Box(V(x, y, z), V(t, h * 1.15f, 0.06f), ink, 0, 0, z < 0 ? -38 : 38);
        }
        else
        {
            m.Box(V(x, y + h / 2 - t / 2, z), V(w, t, 0.06f), ink);
            m.Box(V(x, y - h / 2 + t / 2, z), V(w, t, 0.06f), ink);
            m.Box(V(x - w / 2 + t / 2, y, z), V(t, h, 0.06f), ink);
            m.Box(V(x + w / 2 - t / 2, y, z), V(t, h, 0.06f), ink);
        }
    }

    /// <summary>The swinging gate: bars across the road from its hinge at x = 0.</summary>
    static readonly Mesh GateBars = Make("gatebars", m =>
    {
        // The bars reach the full road width from the hinge, so the closed leaf meets the far edge
        // only where a level's road has this width.
        const float width = WorldLevels.RoadWidth;
        m.Box(V(width / 2, 2.5f, 0), V(width, 0.16f, 0.16f), Color.Rgb(0x2E8B57));
        m.Box(V(width / 2, 0.35f, 0), V(width, 0.16f, 0.16f), Color.Rgb(0x2E8B57));
        for (float x = 0.2f; x < width; x += 0.6f) m.Box(V(x, 1.45f, 0), V(0.08f, 2.2f, 0.08f), Color.Rgb(0x2E8B57));
    });

    static readonly Mesh Railing = Make("railing", m =>
    {
        m.Box(V(0, 0.3f, 1.5f), V(0.5f, 0.6f, 3.05f), WorldColors.Stone);
        // Rods stand at 0.2, 0.7 and so on to 2.7. The next span, 3 m further, starts with its rod
        // at 3.2, so the spacing runs on evenly across the joint.
        for (float z = 0.2f; z < 3; z += 0.5f) m.Box(V(0, 1.2f, z), V(0.07f, 1.3f, 0.07f), WorldColors.Black);
        m.Box(V(0, 1.85f, 1.5f), V(0.09f, 0.09f, 3.05f), WorldColors.Black);
    });

    static readonly Mesh AnimalHouse = Make("animalhouse", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(15, 11), WorldColors.Shadow)
        .Box(V(0, 2.5f, 0), V(12, 5, 8), WorldColors.WallYellow)
        .Part(Primitives.Prism, V(0, 5.9f, 0), V(13, 1.8f, 9), Color.Rgb(0x2E8B57), 90)
        .Box(V(0, 1.8f, 4.02f), V(4, 3.6f, 0.1f), WorldColors.WoodDark)
        .Box(V(-4.2f, 3, 4.02f), V(1.6f, 1.2f, 0.1f), WorldColors.Window)
        .Box(V(4.2f, 3, 4.02f), V(1.6f, 1.2f, 0.1f), WorldColors.Window)
        .Box(V(0, 4.3f, 4.05f), V(3, 0.7f, 0.1f), WorldColors.Orange));

    /// <summary>A milk churn waiting for collection by the road.</summary>
    static readonly Mesh MilkChurn = MakeChurn();

    static Mesh MakeChurn()
    {
        var m = new ModelBuilder();
        m.Part(Primitives.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 0.5f), WorldColors.Stone.Scale(1.15f));
        // The cone starts at 0.8, where the body ends, and the lid sinks slightly into its tip,
        // leaving no gap between the parts.
        m.Part(Primitives.Cone, new Vector3(0, 0.92f, 0), new Vector3(0.5f, 0.24f, 0.5f), WorldColors.Stone.Scale(1.15f));
        m.Part(Primitives.Cylinder, new Vector3(0, 1.08f, 0), new Vector3(0.26f, 0.14f, 0.26f), WorldColors.StoneDark);
        return m.Build("milkchurn");
    }

    /// <summary>A yard of trodden earth, 24 x 16 m.</summary>
    static readonly Mesh Yard = MakeYard();

    static Mesh MakeYard()
    {
        var m = new ModelBuilder();
        m.Flat(new Vector3(0, 0.015f, 0), new Vector2(16, 24), WorldColors.Dirt.Scale(1.05f));
        // Lies 5 mm above the earth so that the straw shows on top of it.
        m.Flat(new Vector3(2, 0.02f, 3), new Vector2(8, 10), WorldColors.Hay.Scale(0.9f), 20);
        return m.Build("yard");
    }

    /// <summary>A paddock of wooden rails beside the road with animals grazing in it.</summary>
    static void Meadow(Mode1LevelKit k, float s, float side, Mesh animal, int count, int seed)
    {
        // Here side is the signed distance from the road's centre in metres, not the plain -1 or 1
        // that Enclosure takes. Its sign also decides which way the pen is turned.
        var at = k.At(s, side);
        k.Pen(at, k.YawAt(s) + (side > 0 ? -90 : 90));
        k.W.Herd(k.Root, "Grazing", animal, at, count, 4f, seed);
    }

    /// <summary>Reeds and stones round a pond's bank (its size across and along the road).</summary>
    static void Reeds(Mode1LevelKit k, float s, float side, float across, float along)
    {
        // Seeding with the whole part of s gives the same bank each time the level is built.
        var rng = new Random((int)s);
        for (int i = 0; i < 16; i++)
        {
            // The places are 22.5 degrees apart and the random shift is at most about 17, so they
            // keep their order and leave no large bare stretch.
            float a = i * MathF.Tau / 16 + (float)rng.NextDouble() * 0.3f;
            // An ellipse 2.5 m outside the pond's edge: a pond 20 m along the road gets plants up
            // to 12.5 m from its centre in that direction. As in Meadow, side is a distance in
            // metres.
            var at = k.At(s + MathF.Cos(a) * (along / 2 + 2.5f), side + MathF.Sin(a) * (across / 2 + 2.5f));
            // Every fourth place gets a rock, which makes 4 rocks and 12 tufts.
            k.Props.Add(i % 4 == 0 ? WorldModels.Rock : WorldModels.GrassTuft, at, (float)rng.NextDouble() * 360, 1.2f);
        }
    }
}
