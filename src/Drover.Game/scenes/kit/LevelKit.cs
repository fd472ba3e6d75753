using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>
/// What every level of one gameplay scene shares while the scene is built: the world kit, the trucks the
/// loads ride on, and the groups of scenery that small devices leave out.
/// </summary>
public sealed class SceneKit
{
    /// <summary>Metres between the regions of two levels, so a level never sees another.</summary>
    public const float LevelSpacing = 1500f;

    public SceneKit(SceneBuilder b, string name)
    {
        B = b;
        Name = name;
        W = new WorldBuilder(b);
    }

    public SceneBuilder B { get; }
    /// <summary>The scene's name: baked scenery is kept by scene and level.</summary>
    public string Name { get; }
    public WorldBuilder W { get; }
    /// <summary>Flowers, tufts and bushes of every level (a close object).</summary>
    public GameObject Detail { get; set; } = null!;
    /// <summary>The forests beyond the fences (a close object).</summary>
    public GameObject Forest { get; set; } = null!;
    /// <summary>The vehicles of the scene; loads made with <see cref="LevelKit.Cargo"/> ride on the shown one.</summary>
    public GameObject[] Trucks { get; set; } = Array.Empty<GameObject>();

    public static Vector3 Origin(int level) => new(level * LevelSpacing, 0, 0);

    /// <summary>A root per level, hidden, each in its own region of the world.</summary>
    public GameObject LevelRoot(int level) => W.Group(null, $"Level{level + 1}", shown: false);

    /// <summary>One flat solid under every level's region.</summary>
    public GameObject SharedGround(int levelCount)
    {
        float centre = LevelSpacing * (levelCount - 1) / 2;
        var g = W.Blocker(B.Create("World"), new Vector3(centre, -0.5f, 0), new Vector3(LevelSpacing * levelCount + 2000, 1, 3000));
        g.Name = "GroundCollider";
        return g;
    }
}

/// <summary>
/// One level under construction, in either gameplay scene: its root, road, scenery batches and the pieces a
/// level is made of. It fills no script's fields: the scene's own content decides which slot each piece takes.
/// </summary>
public class LevelKit
{
    public LevelKit(SceneKit scene, int level, GameObject root, Course course)
    {
        Scene = scene;
        Level = level;
        Root = root;
        Course = course;
        Props = new SceneryBatch(scene.W.Cache, scene.Name, level, "Props");
        Detail = new SceneryBatch(scene.W.Cache, scene.Name, level, "Detail");
        Forest = new SceneryBatch(scene.W.Cache, scene.Name, level, "Forest");
    }

    public SceneKit Scene { get; }
    public WorldBuilder W => Scene.W;
    public SceneBuilder B => Scene.B;
    public int Level { get; }
    public GameObject Root { get; }
    public Course Course { get; }
    /// <summary>Scenery of the level itself.</summary>
    public SceneryBatch Props { get; }
    /// <summary>Flowers, tufts and bushes: left out on small devices.</summary>
    public SceneryBatch Detail { get; }
    /// <summary>The forest beyond the fences: left out on small devices.</summary>
    public SceneryBatch Forest { get; }

    public float Half => Course.Width / 2;
    public Vector3 At(float s, float side = 0, float up = 0) => Course.Beside(s, side) + new Vector3(0, up, 0);
    public float YawAt(float s) => Course.YawAt(s);

    /// <summary>Bounds of the road with a margin, for ground and scattering.</summary>
    public (Vector2 min, Vector2 max) Area(float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Course.Points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    /// <summary>The land's relief, when the level's road rises and falls (see <see cref="UseRelief"/>).</summary>
    public Relief? Relief { get; private set; }

    /// <summary>
    /// Gives the level hills beside the road and a solid deck under it; the course must have a height profile.
    /// Call before <see cref="Countryside"/>; declare rivers and drop-offs on the returned relief.
    /// </summary>
    public Relief UseRelief(float hillHeight = 14f, float hillSize = 70f, float band = 24f) =>
        Relief ??= new Relief(this, hillHeight, hillSize, band);

    (Vector2 min, Vector2 max, Material material)? reliefGround;

    /// <summary>The place's own trees, if it has them: the countryside stands them in place of its round trees and pines.</summary>
    public Mesh[]? Trees { get; set; }

    /// <summary>With its own trees, what covers the place's ground by the road in place of flowers and tufts.</summary>
    public Mesh[]? Cover { get; set; }

    /// <summary>The place's own ground, if it has one; otherwise the kit's grass, or its sand in the desert.</summary>
    public Material? Soil { get; set; }

    /// <summary>What the road's shoulders are made of, if not the kit's dirt (snow, in the first snow).</summary>
    public Material? Verge { get; set; }

    /// <summary>Gives the level a ground of its own painted with <paramref name="texture"/>, tinted by <paramref name="tint"/>.</summary>
    public Material OwnGround(Texture texture, Color tint)
    {
        Soil = new Material($"{texture.Name}-{Root.Name}", tint, texture) { mainTextureScale = W.Grass.mainTextureScale, renderQueue = WorldBuilder.TheGround };
        return Soil;
    }

    /// <summary>Ground, road, fences on both sides (less the gaps), trees, details and the forest beyond.</summary>
    public void Countryside(bool desert, float fenceFrom, float fenceTo, params (float from, float to, float side)[] gaps)
    {
        desertLook = desert;
        Later(() => CountrysideNow(desert, fenceFrom, fenceTo, gaps));
    }

    void CountrysideNow(bool desert, float fenceFrom, float fenceTo, (float from, float to, float side)[] gaps)
    {
        var (min, max) = Area(130);
        // Rolling ground waits for the rivers and drop-offs the level declares; flat ground is laid at once.
        var soil = Soil ?? (desert ? W.Sand : W.Grass);
        if (Relief is not null) reliefGround = (new Vector2(SnapDown(min.X), SnapDown(min.Y)), max, soil);
        else W.Ground(Root, SnapDown(min.X), SnapDown(min.Y), max.X, max.Y, soil);
        // Bridges carry their own rails.
        if (Relief is not null) gaps = gaps.Concat(Relief.FenceGaps().SelectMany(g => new[] { (g.from, g.to, 1f), (g.from, g.to, -1f) })).ToArray();
        W.RoadSurface(Root, Course, verge: Verge);
        LevelHorizon.Ask(Root, Course.Origin.Y, desert ? HorizonShape.Dunes : HorizonShape.Hills);
        foreach (var side in new[] { -(Half + 3.6f), Half + 3.6f })
        {
            float from = fenceFrom;
            foreach (var gap in gaps.Where(g => MathF.Sign(g.side) == MathF.Sign(side)).OrderBy(g => g.from))
            {
                // A gap never starts a fence run beyond where the fences end.
                float until = MathF.Min(gap.from, fenceTo);
                if (until > from) W.FenceAlong(Props, Root, Course, from, until, side, desert ? WorldModels.Barrier : null);
                from = MathF.Max(from, gap.to);
            }
            if (fenceTo > from) W.FenceAlong(Props, Root, Course, from, fenceTo, side, desert ? WorldModels.Barrier : null);
        }
    }

    bool desertLook;
    readonly List<Action> heavy = new();

    /// <summary>
    /// Builds the level's heavy geometry (ground, road, fences, scattered scenery and its baked squares) the first
    /// time the level is shown, so a load builds only the level it shows.
    /// </summary>
    void Later(Action build) => heavy.Add(build);

    /// <summary>
    /// Scenery the level's own content scatters, made with the rest of its heavy geometry when it is first shown;
    /// it stands on <paramref name="ground"/> (null: flat) and keeps clear only of what was declared before this call.
    /// </summary>
    public void ScatterLater(Func<Vector3, float>? ground, Action scatter)
    {
        int clear = W.KeepClearCount;
        Later(() =>
        {
            W.GroundHeight = ground;
            try { W.WithKeepClear(clear, () => W.Together(scatter)); }
            finally { W.GroundHeight = null; }
        });
    }

    /// <summary>Trees, details and the forest, scattered clear of the road, the water and the buildings.</summary>
    void Scenery()
    {
        bool desert = desertLook;
        var (imin, imax) = Area(70);
        int seed = Level * 31;
        if (desert)
        {
            W.ScatterAlong(Props, Root, Course, 90, 13, 45, seed + 1, true, WorldModels.Palm, WorldModels.Cactus, WorldModels.Cactus, WorldModels.Rock);
            W.ScatterAlong(Detail, Root, Course, 180, 7.5f, 40, seed + 2, false, WorldModels.Rock, WorldModels.GrassTuft, WorldModels.Cactus);
            W.ScatterAlong(Forest, Root, Course, 140, 45, 120, seed + 3, false, WorldModels.Palm, WorldModels.Rock, WorldModels.Cactus);
        }
        else if (Trees is { Length: > 0 } own)
        {
            // The place's own trees wherever the countryside would stand its round trees and pines.
            W.ScatterAlong(Props, Root, Course, 150, 13, 42, seed + 1, true, own.Append(WorldModels.Rock).Append(WorldModels.Bush).ToArray());
            W.Scatter(Props, Root, Course, imin, imax, 30, 40, seed + 4, false, own[0]);
            W.ScatterAlong(Detail, Root, Course, 280, 7.5f, 35, seed + 2, false, Cover ?? new[] { WorldModels.Flowers, WorldModels.GrassTuft, WorldModels.GrassTuft, WorldModels.Bush });
            W.ScatterAlong(Forest, Root, Course, 220, 42, 125, seed + 3, false, own);
        }
        else
        {
            W.ScatterAlong(Props, Root, Course, 150, 13, 42, seed + 1, true, WorldModels.RoundTree, WorldModels.RoundTree, WorldModels.PineTree, WorldModels.Rock, WorldModels.Bush);
            W.Scatter(Props, Root, Course, imin, imax, 30, 40, seed + 4, false, WorldModels.RoundTree);
            W.ScatterAlong(Detail, Root, Course, 280, 7.5f, 35, seed + 2, false, WorldModels.Flowers, WorldModels.GrassTuft, WorldModels.GrassTuft, WorldModels.Bush);
            W.ScatterAlong(Forest, Root, Course, 220, 42, 125, seed + 3, false, WorldModels.PineTree, WorldModels.RoundTree, WorldModels.PineTree);
        }
    }

    static float SnapDown(float v) => MathF.Floor(v / SceneryBatch.Cell) * SceneryBatch.Cell;

    /// <summary>How far down the road the truck starts; behind it the road runs back to a barrier.</summary>
    public const float StartS = 36f;

    /// <summary>The start point, a little way down the road, facing along it, with a barrier at the road's far end behind it.</summary>
    public GameObject StartPoint(float s = StartS)
    {
        float yaw = YawAt(2);
        for (int i = -1; i <= 1; i++)
            Props.Add(WorldModels.Barrier, At(2, i * 3f - 1.5f), yaw + 90);
        W.Blocker(Root, At(2, 0, 0.6f), new Vector3(Course.Width + 1, 1.2f, 0.4f), yaw);
        var p = B.Create("StartPoint", Root);
        p.Position = At(s, 0, 0.3f);
        p.Rotation = WorldBuilder.Yaw(YawAt(s));
        return p;
    }

    /// <summary>A trigger volume across the road at a distance along it.</summary>
    public GameObject Across(string tag, float s, float depth = 4f) =>
        W.Trigger(Root, tag, At(s, 0, 1.5f), new Vector3(Course.Width + 2, 3, depth), YawAt(s));

    /// <summary>Where the truck is put behind the black panel: on the road at that distance, facing along it.</summary>
    public GameObject RoadPlace(string name, float s)
    {
        var p = B.Create(name, Root);
        p.Position = At(s, 0, 0.3f);
        p.Rotation = WorldBuilder.Yaw(YawAt(s));
        return p;
    }

    public GameObject Camera(string name, Vector3 from, Vector3 at, GameObject? parent = null, bool shown = false)
    {
        var cam = W.FixedCamera(parent ?? Root, name, from, at);
        // A held shot is never a still: it drifts about what it frames while shown.
        var drift = cam.AddComponent<ShotDrift>();
        drift.focus = Vector3.Distance(from, at);
        drift.seed = name.Length * 0.7f + Level;
        if (shown) cam.SetActive(true);
        return cam;
    }

    /// <summary>A set piece: a group holding its own camera, looking from one point at another, gently drifting.</summary>
    public GameObject SetPiece(string name, Vector3 from, Vector3 at, Vector3 drift)
    {
        var g = W.Group(Root, name, shown: false);
        var cam = Camera("Camera", from, at, g, shown: true);
        cam.GetComponent<ShotDrift>()!.travel = drift;
        return g;
    }

    /// <summary>A phone-call set piece: the driver on the phone beside the truck at the start, seen from the front.</summary>
    public GameObject PhoneCallPiece(string name, float s = StartS)
    {
        var truckAt = At(s, 0, 1.6f);
        var piece = SetPiece(name, At(s + 16, -7, 4.5f), truckAt + new Vector3(0, -0.4f, 0), Course.RightAt(s) * 5f);
        var driver = W.Model(piece, "Driver", WorldModels.Person(WorldColors.Blue, WorldColors.Black), At(s + 4.5f, -3.2f), YawAt(s) + 200);
        var phone = W.Box(driver, "Phone", Vector3.Zero, new Vector3(0.1f, 0.2f, 0.05f), 0, W.Plain(WorldColors.Black), solid: false);
        phone.LocalPosition = new Vector3(0.3f, 1.62f, 0.12f);
        return piece;
    }

    /// <summary>Animals that walk from one place to another once shown.</summary>
    public GameObject Walkers(string name, Mesh animal, int count, Vector3 from, Vector3 to, GameObject? parent = null, float speed = 2.2f)
    {
        var g = W.Herd(parent ?? Root, name, animal, from, count, 3f, Level * 7 + count, shown: false);
        var mover = g.AddComponent<WaypointMover>();
        mover.waypoints = new List<Vector3> { to };
        mover.speed = speed;
        return g;
    }

    /// <summary>A load of animals on the back of whichever truck is shown; hidden until the level loads it.</summary>
    public GameObject Cargo(string name, Mesh animal, int count, float scale)
    {
        var g = W.Group(null, name, shown: false);
        var ride = g.AddComponent<CargoRide>();
        ride.trucks = Scene.Trucks;
        // On the bed's floor, between the headboard and the tailgate.
        ride.offset = new Vector3(0, 1.1f, -1.5f);
        W.LoadOf(g, animal, count, scale);
        return g;
    }

    /// <summary>A fenced pen with a dirt floor; scattered trees keep out of it.</summary>
    public void Pen(Vector3 at, float yaw)
    {
        Props.Add(WorldModels.Pen, at, yaw);
        W.KeepClear(at, 9.5f);
    }

    /// <summary>A wooden farm with barn, house, silo and hay, on one side of the road.</summary>
    public void Farm(float s, float side, bool cows = true)
    {
        float yaw = YawAt(s) + (side > 0 ? -90 : 90);
        float dir = MathF.Sign(side);
        W.Building(Props, Root, WorldModels.Barn, At(s, side + dir * 8), yaw, new Vector3(10, 7, 13));
        W.Building(Props, Root, WorldModels.Farmhouse, At(s + 26, side + dir * 4), yaw, new Vector3(8.6f, 6, 7.6f));
        W.Building(Props, Root, WorldModels.Silo, At(s - 14, side + dir * 10), 0, new Vector3(4, 10, 4));
        for (int i = 0; i < 3; i++) W.Building(Props, Root, WorldModels.HayBale, At(s + 12 + i * 1.7f, side - dir * 2), YawAt(s), new Vector3(1.6f, 1.4f, 1.4f));
        if (cows)
        {
            Pen(At(s - 34, side + dir * 6), yaw);
            W.Herd(Root, "PenCows", WorldModels.Cow, At(s - 34, side + dir * 6), 4, 4f, Level * 13 + 5);
        }
        W.Herd(Root, "Chickens", WorldModels.Chicken, At(s + 20, side - dir * 1), 7, 3f, Level * 13 + 6);
    }

    /// <summary>A market: stalls on both sides of the road with people and goats.</summary>
    public void Market(float from, float to, float side)
    {
        var stripes = new[] { WorldColors.Red, WorldColors.Blue, WorldColors.Orange, WorldColors.LeafLight };
        int k = 0;
        for (float s = from; s <= to; s += 9)
            foreach (var sd in new[] { -side, side })
            {
                float yaw = YawAt(s) + (sd > 0 ? -90 : 90);
                W.Building(Props, Root, WorldModels.Stall(stripes[k++ % stripes.Length]), At(s, sd), yaw, new Vector3(4, 2.8f, 3.2f));
                var shirt = stripes[(k + 1) % stripes.Length];
                W.Model(Root, "Trader", WorldModels.Person(shirt, WorldColors.WoodDark), At(s + 1.2f, sd + MathF.Sign(sd) * 2.5f), yaw + 180);
            }
        foreach (var sd in new[] { -side - 9, side + 9 })
        {
            Pen(At((from + to) / 2, sd), YawAt(from));
            W.Herd(Root, "MarketGoats", sd > 0 ? WorldModels.Goat : WorldModels.BrownGoat, At((from + to) / 2, sd), 5, 4f, Level * 17 + (sd > 0 ? 1 : 2));
        }
    }

    /// <summary>The end of the road: a building across it and barriers, so the truck cannot drive on.</summary>
    public void RoadEnd(Mesh building, Vector3 footprint)
    {
        float s = Course.Length;
        W.Building(Props, Root, building, At(s + footprint.Z / 2 + 2), YawAt(s) + 180, footprint);
        foreach (var side in new[] { -1f, 1f })
            W.FenceAlong(Props, Root, Course, s - 30, s, side * (Half + 7f), WorldModels.Barrier);
    }

    /// <summary>Scatters the scenery and bakes it into chunks; <paramref name="dress"/> runs once the level's ground is built.</summary>
    public void Finish(Action? dress = null)
    {
        // Under a group of their own in the shared scenery, so each piece can be told by level.
        var detail = W.Group(Scene.Detail, Root.Name);
        var forest = W.Group(Scene.Forest, Root.Name);
        Later(() =>
        {
            if (Relief is { } relief)
            {
                var (min, max) = Area(130);
                var (gmin, gmax, material) = reliefGround ?? (new Vector2(SnapDown(min.X), SnapDown(min.Y)), max, Soil ?? W.Grass);
                relief.Build(gmin, gmax, material);
                W.GroundHeight = relief.HeightAt;
            }
            try { W.Together(Scenery); }
            finally { W.GroundHeight = null; }
            SceneryBatch.BuildAll(B, (Props, Root, W.Vertex), (Detail, detail, W.Vertex), (Forest, forest, W.Vertex));
        });
        if (dress is not null) Later(dress);
        // The rolling ground reads only the relief: it is made on workers while the rest of the level is built.
        if (Relief is { } rolling)
            heavy.Insert(0, () =>
            {
                var (min, max) = Area(130);
                rolling.StartGround(new Vector2(SnapDown(min.X), SnapDown(min.Y)), max);
            });
        // The people and animals standing about come to life (set pieces' and walkers' too).
        FigureMotion.AnimateAll(Root);
        var steps = heavy.ToArray();
        heavy.Clear();
        if (W.Build.Eagerly) foreach (var step in steps) step();
        else Root.AddComponent<LevelGeometry>().steps = steps;
    }
}

/// <summary>On a level's root: builds the level's heavy geometry when the level is first shown.</summary>
public sealed class LevelGeometry : Behaviour
{
    internal Action[] steps = Array.Empty<Action>();

    /// <summary>Whether the geometry has been built.</summary>
    public bool Built => steps.Length == 0;

    protected override void Awake() => BuildNow();

    /// <summary>Builds what is still to build (nothing the second time).</summary>
    public void BuildNow()
    {
        var todo = steps;
        steps = Array.Empty<Action>();
        foreach (var step in todo) step();
    }
}

