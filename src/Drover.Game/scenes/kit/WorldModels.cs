/*
 * Builds the scenery, buildings, animals and markers of the world as meshes in code, from one
 * palette and a few unit-sized shapes that a ModelBuilder places, scales, turns and colours. Fixed
 * models are static fields, built in the order they are written when their class is first used, so
 * shapes and caches that others need must stand above them. Models with colour or size parameters
 * go through one process-wide cache, which WorldModelsMore shares with WorldModels. Raised derives
 * a second mesh from a finished one and keeps its own cache. Ground level is y = 0, and the fronts
 * of houses and animals point along +Z.
 */
using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The world's colours: saturated and warm, the casual-game look.</summary>
public static class WorldColors
{
    /// <summary>
    /// Lighter and darker shades are made from these at the point of use, as in Leaf.Scale(0.92f),
    /// so changing a value here shifts its derived shades too. The colours go into the meshes as
    /// they are built.
    /// </summary>
    public static readonly Color Grass = Color.Rgb(0x86C953);
    public static readonly Color GrassDark = Color.Rgb(0x5FA83B);
    /// <summary>
    /// Ground shadows are ordinary coloured shapes lying just above the ground, so this has to read
    /// as darkened grass. Models meant for sand, such as the palm, the tent and the camel, use a
    /// scaled Sand instead.
    /// </summary>
    public static readonly Color Shadow = Color.Rgb(0x4E8A31);
    public static readonly Color Leaf = Color.Rgb(0x4FAE3A);
    public static readonly Color LeafLight = Color.Rgb(0x7BD14A);
    public static readonly Color Pine = Color.Rgb(0x2E8B57);
    public static readonly Color Trunk = Color.Rgb(0x8B5A2B);
    public static readonly Color Wood = Color.Rgb(0xC68642);
    public static readonly Color WoodDark = Color.Rgb(0x8E5B32);
    /// <summary>
    /// Also colours the cow's horns and the hen house roof, so a change here shows beyond the
    /// fences.
    /// </summary>
    public static readonly Color Fence = Color.Rgb(0xF2E6D0);
    public static readonly Color BarnRed = Color.Rgb(0xC8372D);
    public static readonly Color Roof = Color.Rgb(0x5A4A42);
    public static readonly Color RoofRed = Color.Rgb(0xB0413E);
    public static readonly Color Wall = Color.Rgb(0xF4E9D8);
    public static readonly Color WallYellow = Color.Rgb(0xF6D57A);
    public static readonly Color Window = Color.Rgb(0x7EC8E3);
    public static readonly Color Door = Color.Rgb(0x6B4226);
    public static readonly Color Stone = Color.Rgb(0xA7A9AC);
    public static readonly Color StoneDark = Color.Rgb(0x7D8084);
    public static readonly Color Sand = Color.Rgb(0xE8CF8E);
    public static readonly Color Dirt = Color.Rgb(0xB98B5E);
    /// <summary>
    /// Also colours the hat that Person wears, and so the farmer's.
    /// </summary>
    public static readonly Color Hay = Color.Rgb(0xE9C46A);
    public static readonly Color Water = Color.Rgb(0x3FA7E0);
    public static readonly Color White = Color.Rgb(0xFAFAFA);
    public static readonly Color Black = Color.Rgb(0x2B2B2B);
    public static readonly Color Pink = Color.Rgb(0xF4A6A6);
    public static readonly Color Orange = Color.Rgb(0xF08A24);
    public static readonly Color Red = Color.Rgb(0xE63946);
    public static readonly Color Yellow = Color.Rgb(0xFFD23F);
    public static readonly Color Blue = Color.Rgb(0x3A86FF);
    public static readonly Color Skin = Color.Rgb(0xF1C27D);
    public static readonly Color Flower1 = Color.Rgb(0xFF6F91);
    public static readonly Color Flower2 = Color.Rgb(0xFFE066);
    public static readonly Color Flower3 = Color.Rgb(0xB388FF);
}

/// <summary>
/// The world's low-poly models, each one mesh with vertex colours, made once per process (meshes are never
/// changed after they are built, so every runtime can share them).
/// </summary>
public static class WorldModels
{
    /// <summary>
    /// Runs the callback at once on a fresh builder, so no geometry can leak from one model into
    /// the next. The name is stored on the mesh, where Raised reads it to name its copy; it is not
    /// a cache key here.
    /// </summary>
    static Mesh Make(string name, Action<ModelBuilder> build)
    {
        var b = new ModelBuilder();
        build(b);
        return b.Build(name);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Holds the parameterised models, keyed by name, two colours and a number. The make callback
    /// is not part of the key, so each value it captures must be, and a name must belong to a
    /// single recipe, also across WorldModelsMore. Two threads missing the same key at once may
    /// both run make, but one mesh is stored and both get that one. Must stay above AutumnOrange
    /// and Farmer, whose initialisers already use it.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string name, Color a, Color b, float f), Mesh> variants = new();

    /// <summary>
    /// A model made from a few parameters, made once per process for each set of them: every build of a scene asks
    /// for the same stalls and people, and meshes are never changed once built.
    /// </summary>
    public static Mesh Variant(string name, Color a, Color b, float f, Func<Mesh> make) =>
        variants.TryGetValue((name, a, b, f), out var mesh) ? mesh : variants.GetOrAdd((name, a, b, f), _ => make());

    /// <summary>
    /// For recipes with a single colour. The unused key slots are filled with the default colour
    /// and 0, so such a recipe must not share its name with one that uses the longer form.
    /// </summary>
    public static Mesh Variant(string name, Color a, Func<Mesh> make) => Variant(name, a, default, 0, make);

    /// <summary>A flat round disc of 10 sides facing up, unit size: soft-edged shadows under trees and animals.</summary>
    public static readonly Mesh Disc = MakeDisc(10);

    /// <summary>
    /// Makes a fan around a centre vertex at index 0, with the rim in vertices 1 to sides. Indices
    /// are 16-bit, so sides + 1 vertices have to fit in that range, and fewer than 3 sides enclose
    /// no area.
    /// </summary>
    static Mesh MakeDisc(int sides)
    {
        // Element 0 is not assigned below: it keeps its default of zero, which is the centre of
        // the disc.
        var v = new Vector3[sides + 1];
        var n = new Vector3[sides + 1];
        // Left at zero, since the models are coloured by vertex; a texture put on this shape would
        // be sampled at a single point.
        var uv = new Vector2[sides + 1];
        // One triangle per side: the centre, the next rim vertex, then the current one. The modulo
        // closes the ring. With 10 sides, i = 9 gives (10 % 10) + 1 = 1, so the last triangle is
        // 0, 1, 10 instead of reaching for a vertex 11.
        var t = new ushort[sides * 3];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            // A radius of 0.5 makes the disc 1 across, so the size given to Part is its full
            // width: 4.6 under a round tree means 4.6 m, not a radius.
            v[i + 1] = V(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            n[i + 1] = Vector3.UnitY;
            // Counter-clockwise seen from above.
            t[i * 3] = 0; t[i * 3 + 1] = (ushort)((i + 1) % sides + 1); t[i * 3 + 2] = (ushort)(i + 1);
        }
        n[0] = Vector3.UnitY;
        var m = Mesh.Build("disc", v, n, uv, t);
        return m;
    }

    /// <summary>A faceted ball of 20 flat faces, unit size: foliage, rocks and bushes in the low-poly look.</summary>
    public static readonly Mesh Gem = MakeGem();

    /// <summary>
    /// Builds a regular icosahedron and gives each face its own three vertices and one shared
    /// normal, which is what makes the facets look flat and hard-edged.
    /// </summary>
    static Mesh MakeGem()
    {
        // The golden ratio, about 1.618. Corners at plus or minus 1 and p, in the three axis
        // planes, are the twelve corners of a regular icosahedron.
        float p = (1 + MathF.Sqrt(5)) / 2;
        var corners = new[]
        {
            V(-1, p, 0), V(1, p, 0), V(-1, -p, 0), V(1, -p, 0), V(0, -1, p), V(0, 1, p),
            V(0, -1, -p), V(0, 1, -p), V(p, 0, -1), V(p, 0, 1), V(-p, 0, -1), V(-p, 0, 1),
        };
        // Three corner indices per face, 60 in all for 20 faces. The order within a triple does
        // not matter, because the loop below turns each face outwards.
        int[] faces = { 0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8, 3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1 };
        // 60 vertices rather than 12: a corner shared between faces could hold only one normal,
        // and the ball would then be shaded smoothly.
        var v = new Vector3[faces.Length];
        var n = new Vector3[faces.Length];
        var uv = new Vector2[faces.Length];
        var t = new ushort[faces.Length];
        for (int f = 0; f < faces.Length; f += 3)
        {
            // The raw corners lie about 1.902 from the centre, the root of 1 + p * p. Normalising
            // and halving puts them at 0.5, so the ball is about 1 across and scales by full size
            // like the disc.
            var a = Vector3.Normalize(corners[faces[f]]) * 0.5f;
            var b = Vector3.Normalize(corners[faces[f + 1]]) * 0.5f;
            var c = Vector3.Normalize(corners[faces[f + 2]]) * 0.5f;
            // The sum of the three corners points from the centre through the middle of the face,
            // which for this regular shape is exactly the outward face normal.
            var normal = Vector3.Normalize(a + b + c);
            // The cross product of two edges points to the side from which a, b, c run
            // counter-clockwise. If that is the inside, b and c are swapped below, so the winding
            // agrees with the outward normal and with the disc's.
            bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
            v[f] = a; v[f + 1] = outward ? b : c; v[f + 2] = outward ? c : b;
            n[f] = n[f + 1] = n[f + 2] = normal;
            t[f] = (ushort)f; t[f + 1] = (ushort)(f + 1); t[f + 2] = (ushort)(f + 2);
        }
        return Mesh.Build("gem", v, n, uv, t);
    }

    // ----- plants and ground details -----

    public static readonly Mesh RoundTree = Make("roundtree", m => m
        .Part(Disc, V(0, 0.03f, 0), V(4.6f, 1, 4.6f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 1.4f, 0), V(0.6f, 2.8f, 0.6f), WorldColors.Trunk)
        .Part(Gem, V(0, 3.6f, 0), V(3.4f, 3.0f, 3.4f), WorldColors.Leaf)
        .Part(Gem, V(0.7f, 4.6f, 0.3f), V(2.2f, 2.0f, 2.2f), WorldColors.LeafLight)
        .Part(Gem, V(-0.8f, 4.1f, -0.5f), V(2.0f, 1.8f, 2.0f), WorldColors.Leaf.Scale(0.92f)));

    /// <summary>
    /// The cones overlap so that no trunk shows between them: they span about 1.3 to 3.9, 2.9 to
    /// 5.1 and 4.4 to 6.2 m. Each is lighter than the one below, which keeps the tiers apart to the
    /// eye.
    /// </summary>
    public static readonly Mesh PineTree = Make("pinetree", m => m
        .Part(Disc, V(0, 0.03f, 0), V(3.6f, 1, 3.6f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 0.9f, 0), V(0.5f, 1.8f, 0.5f), WorldColors.Trunk)
        .Part(Primitives.Cone, V(0, 2.6f, 0), V(3.2f, 2.6f, 3.2f), WorldColors.Pine)
        .Part(Primitives.Cone, V(0, 4.0f, 0), V(2.5f, 2.2f, 2.5f), WorldColors.Pine.Scale(1.1f))
        .Part(Primitives.Cone, V(0, 5.3f, 0), V(1.7f, 1.8f, 1.7f), WorldColors.Pine.Scale(1.2f)));

    /// <summary>
    /// The larger ball reaches from -0.1 to 1.1 m. Sinking it a little hides its pointed underside,
    /// which would otherwise touch the ground at few places and seem to float.
    /// </summary>
    public static readonly Mesh Bush = Make("bush", m => m
        .Part(Gem, V(0, 0.5f, 0), V(1.8f, 1.2f, 1.6f), WorldColors.Leaf)
        .Part(Gem, V(0.6f, 0.7f, 0.2f), V(1.1f, 1.0f, 1.1f), WorldColors.LeafLight));

    /// <summary>
    /// Both stones are sunk into the ground, the large one by 0.15 m and the small one by 0.1 m, so
    /// they look embedded rather than balanced on a facet.
    /// </summary>
    public static readonly Mesh Rock = Make("rock", m => m
        .Part(Gem, V(0, 0.3f, 0), V(1.6f, 0.9f, 1.2f), WorldColors.Stone)
        .Part(Gem, V(0.5f, 0.2f, 0.4f), V(0.8f, 0.6f, 0.7f), WorldColors.StoneDark));

    public static readonly Mesh Flowers = Make("flowers", m =>
    {
        var colors = new[] { WorldColors.Flower1, WorldColors.Flower2, WorldColors.Flower3, WorldColors.White };
        for (int i = 0; i < 4; i++)
        {
            // Steps of 1.6 radians are close to a quarter turn, so the four blooms spread around
            // the centre without lining up exactly. Odd ones stand twice as far out: i = 0 lands
            // at x = 0.5, i = 1 at about z = 1.0.
            float a = i * 1.6f;
            var p = V(MathF.Cos(a) * 0.5f * (i % 2 + 1), 0.18f, MathF.Sin(a) * 0.5f * (i % 2 + 1));
            m.Box(p, V(0.26f, 0.26f, 0.26f), colors[i % colors.Length], i * 20);
        }
    });

    public static readonly Mesh GrassTuft = Make("grasstuft", m =>
    {
        // Three blades at x = -0.14, 0 and 0.14, with the middle one set back by i % 2 to z = 0.1.
        // The roll of -14, 0 and 14 degrees comes from the same i - 1, so the outer blades mirror
        // each other.
        for (int i = 0; i < 3; i++)
            m.Box(V((i - 1) * 0.14f, 0.22f, (i % 2) * 0.1f), V(0.08f, 0.45f, 0.08f), WorldColors.GrassDark, i * 50, 0, (i - 1) * 14);
    });

    /// <summary>
    /// The last angle rolls the cylinder onto its side, so its 1.6 m length runs along X. Its
    /// radius is then 0.7, equal to the centre height, and the bale just touches the ground.
    /// </summary>
    public static readonly Mesh HayBale = Make("haybale", m => m
        .Part(Primitives.Cylinder, V(0, 0.7f, 0), V(1.4f, 1.6f, 1.4f), WorldColors.Hay, 0, 0, 90));

    public static readonly Mesh Palm = Make("palm", m =>
    {
        m.Part(Disc, V(0, 0.03f, 0), V(4, 1, 4), WorldColors.Sand.Scale(0.8f));
        // Each trunk piece is 1.15 m tall but only 1.1 m above the last, and the 0.05 m overlap
        // closes the joints. The pieces taper from 0.55 to 0.35 m and drift along +X to x = 0.6,
        // which is why the crown below is centred on 0.7 and not on 0.
        for (int i = 0; i < 6; i++)
            m.Part(Primitives.Hexagon, V(i * 0.12f, 0.6f + i * 1.1f, 0), V(0.55f - i * 0.04f, 1.15f, 0.55f - i * 0.04f), i % 2 == 0 ? WorldColors.Trunk : WorldColors.WoodDark, 0, 0, -4);
        // Seven steps of 0.9 radians make 6.3, almost a full turn, so the fronds are evenly
        // spread. The yaw is negated because a positive turn about Y carries +X towards -Z; this
        // way each frond's long side follows its own direction outwards. The roll of -18 then
        // lowers the outer end.
        for (int i = 0; i < 7; i++)
            m.Box(V(0.7f + MathF.Cos(i * 0.9f) * 1.4f, 6.9f, MathF.Sin(i * 0.9f) * 1.4f), V(3.2f, 0.12f, 0.8f), WorldColors.Leaf, -i * 0.9f * MathUtil.Rad2Deg, 0, -18);
        m.Part(Primitives.Sphere, V(0.7f, 6.7f, 0), V(0.7f, 0.7f, 0.7f), WorldColors.WoodDark);
    });

    /// <summary>
    /// The short piece turned by 90 degrees is the elbow that joins the trunk to the taller upright
    /// arm on the +X side.
    /// </summary>
    public static readonly Mesh Cactus = Make("cactus", m => m
        .Part(Primitives.Hexagon, V(0, 1.3f, 0), V(0.6f, 2.6f, 0.6f), WorldColors.Pine)
        .Part(Primitives.Hexagon, V(0.55f, 1.2f, 0), V(0.35f, 0.3f, 0.35f), WorldColors.Pine, 0, 0, 90)
        .Part(Primitives.Hexagon, V(0.7f, 1.7f, 0), V(0.35f, 1.0f, 0.35f), WorldColors.Pine)
        .Part(Primitives.Hexagon, V(-0.5f, 1.6f, 0), V(0.3f, 0.8f, 0.3f), WorldColors.Pine));

    // ----- fences -----

    /// <summary>One 3 m span of wooden fence along +Z, post at the start.</summary>
    public static readonly Mesh FenceSpan = Make("fencespan", m => m
        .Box(V(0, 0.6f, 0), V(0.22f, 1.2f, 0.22f), WorldColors.Fence)
        .Box(V(0, 0.85f, 1.5f), V(0.1f, 0.16f, 3.0f), WorldColors.Fence)
        .Box(V(0, 0.45f, 1.5f), V(0.1f, 0.16f, 3.0f), WorldColors.Fence));

    /// <summary>A red-and-white road barrier 3 m long along +Z.</summary>
    public static readonly Mesh Barrier = Make("barrier", m =>
    {
        m.Box(V(0, 0.35f, 0), V(0.25f, 0.7f, 0.25f), WorldColors.StoneDark);
        // Four stripes of 0.75 m, placed by their centres, cover exactly z = 0 to 3. The first is
        // red and the last white, so barriers set end to end every 3 m keep alternating.
        for (int i = 0; i < 4; i++)
            m.Box(V(0, 0.75f, 0.375f + i * 0.75f), V(0.18f, 0.35f, 0.75f), i % 2 == 0 ? WorldColors.Red : WorldColors.White);
    });

    // ----- buildings -----

    public static readonly Mesh Barn = Make("barn", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(13, 16), WorldColors.Shadow)
        .Box(V(0, 3, 0), V(10, 6, 13), WorldColors.BarnRed)
        .Part(Primitives.Prism, V(0, 7.6f, 0), V(13.6f, 3.2f, 11), WorldColors.Roof, 90)
        .Box(V(0, 2.3f, 6.52f), V(4.2f, 4.6f, 0.1f), WorldColors.White)
        .Box(V(0, 2.2f, 6.56f), V(3.6f, 4.2f, 0.1f), WorldColors.BarnRed.Scale(0.8f))
        .Box(V(0, 2.2f, 6.6f), V(4.6f, 0.3f, 0.1f), WorldColors.White, 0, 0, 42)
        .Box(V(0, 2.2f, 6.6f), V(4.6f, 0.3f, 0.1f), WorldColors.White, 0, 0, -42)
        .Box(V(0, 5.6f, 6.55f), V(1.6f, 1.2f, 0.1f), WorldColors.White));

    /// <summary>
    /// Doors and windows are thin boxes centred 0.02 m outside the wall: the front wall ends at z =
    /// 3.5 and the door reaches 3.57. Putting them flush would make two surfaces share a plane and
    /// flicker. The roof starts 0.1 m below the wall top, so no gap shows under it.
    /// </summary>
    public static readonly Mesh Farmhouse = Make("farmhouse", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(11, 10), WorldColors.Shadow)
        .Box(V(0, 0.3f, 0), V(8.6f, 0.6f, 7.6f), WorldColors.Stone)
        .Box(V(0, 2.4f, 0), V(8, 4.2f, 7), WorldColors.Wall)
        .Part(Primitives.Prism, V(0, 5.6f, 0), V(9, 2.4f, 8), WorldColors.RoofRed)
        .Box(V(0, 1.7f, 3.52f), V(1.4f, 2.4f, 0.1f), WorldColors.Door)
        .Box(V(-2.6f, 2.6f, 3.52f), V(1.4f, 1.2f, 0.1f), WorldColors.Window)
        .Box(V(2.6f, 2.6f, 3.52f), V(1.4f, 1.2f, 0.1f), WorldColors.Window)
        .Box(V(4.02f, 2.6f, 0), V(0.1f, 1.2f, 1.6f), WorldColors.Window)
        .Box(V(-4.02f, 2.6f, 0), V(0.1f, 1.2f, 1.6f), WorldColors.Window)
        .Box(V(2.4f, 6.2f, -1), V(0.9f, 2.2f, 0.9f), WorldColors.StoneDark));

    /// <summary>
    /// The dome is a flattened sphere centred on the cylinder's top at 10 m, so only its upper
    /// half, 1.5 m, shows. The two bands are 4.3 m wide against 4.2 m and stand out by 0.05 m.
    /// </summary>
    public static readonly Mesh Silo = Make("silo", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(6, 6), WorldColors.Shadow, 45)
        .Part(Primitives.Cylinder, V(0, 5, 0), V(4.2f, 10, 4.2f), WorldColors.Stone)
        .Part(Primitives.Sphere, V(0, 10, 0), V(4.2f, 3, 4.2f), WorldColors.StoneDark)
        .Part(Primitives.Cylinder, V(0, 3, 0), V(4.3f, 0.3f, 4.3f), WorldColors.StoneDark)
        .Part(Primitives.Cylinder, V(0, 6.5f, 0), V(4.3f, 0.3f, 4.3f), WorldColors.StoneDark));

    /// <summary>
    /// The walls end at 3.2 m, where the roof's base begins, and the roof hangs over them by 0.4 m
    /// on each side.
    /// </summary>
    public static readonly Mesh Shed = Make("shed", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(8, 7), WorldColors.Shadow)
        .Box(V(0, 1.6f, 0), V(6, 3.2f, 5), WorldColors.Wood)
        .Part(Primitives.Prism, V(0, 3.9f, 0), V(6.8f, 1.4f, 5.8f), WorldColors.Roof)
        .Box(V(0, 1.3f, 2.52f), V(2.2f, 2.6f, 0.1f), WorldColors.WoodDark));

    /// <summary>A market stall: a counter, four poles and a striped canopy; open towards +Z.</summary>
    public static Mesh Stall(Color stripe) => Variant("stall", stripe, () => Make("stall", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(4.8f, 4), WorldColors.Shadow);
        m.Box(V(0, 0.55f, 0.9f), V(3.6f, 1.1f, 1.0f), WorldColors.Wood);
        m.Box(V(0, 1.12f, 0.9f), V(3.8f, 0.08f, 1.2f), WorldColors.WoodDark);
        foreach (var x in new[] { -1.8f, 1.8f })
            foreach (var z in new[] { -1.3f, 1.4f })
                m.Box(V(x, 1.4f, z), V(0.12f, 2.8f, 0.12f), WorldColors.WoodDark);
        // Six strips of 0.66 m, centred from -1.65 to 1.65, make a canopy 3.96 m wide that covers
        // the poles at 1.8. Even strips take the stall's colour, so one outer edge is coloured and
        // the other white.
        for (int i = 0; i < 6; i++)
            m.Box(V(-1.65f + i * 0.66f, 2.9f, 0.05f), V(0.66f, 0.14f, 3.3f), i % 2 == 0 ? stripe : WorldColors.White, 0, -8);
        // Goods on the counter.
        var goods = new[] { WorldColors.Red, WorldColors.Yellow, WorldColors.Orange, WorldColors.LeafLight };
        // Five goods share four colours, so the modulo gives the last one red again. They are
        // centred at 1.3 m and sink 0.02 m into the counter top at 1.16 m, which keeps them from
        // hovering.
        for (int i = 0; i < 5; i++) m.Part(Primitives.Sphere, V(-1.3f + i * 0.65f, 1.3f, 0.9f), V(0.42f, 0.32f, 0.42f), goods[i % goods.Length]);
    }));

    /// <summary>A desert tent, open towards +Z.</summary>
    public static Mesh Tent(Color cloth) => Variant("tent", cloth, () => Make("tent", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(7, 7), WorldColors.Sand.Scale(0.82f))
        .Part(Primitives.Prism, V(0, 1.6f, 0), V(5.4f, 3.2f, 5), cloth, 90)
        .Box(V(0, 1.0f, 2.72f), V(1.2f, 1.8f, 0.05f), cloth.Scale(0.6f))
        .Box(V(0, 3.4f, 0), V(0.12f, 0.6f, 0.12f), WorldColors.WoodDark)));

    public static readonly Mesh WaterTrough = Make("trough", m => m
        .Box(V(0, 0.35f, 0), V(0.9f, 0.7f, 2.6f), WorldColors.WoodDark)
        .Box(V(0, 0.66f, 0), V(0.7f, 0.06f, 2.4f), WorldColors.Water));

    /// <summary>A pen: a 12 x 10 square of fence with an opening towards +Z.</summary>
    public static readonly Mesh Pen = Make("pen", m =>
    {
        // Places a copy of the 3 m span with its post at (x, z). Rotation comes before
        // translation, so the span turns about its own post and not about the pen's centre. Yaw 0
        // runs along +Z and yaw 90 along +X.
        void Span(float x, float z, float yaw) => m.Add(FenceSpan, Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(x, 0, z), Color.White);
        // Both sides run from z = -6 to 6, four spans each, so with the row at the back the fence
        // encloses 12 by 12 m, the size of the dirt floor.
        for (int i = 0; i < 4; i++) { Span(-6, -6 + i * 3, 0); Span(6, -6 + i * 3, 0); }
        for (int i = 0; i < 4; i++) Span(-6 + i * 3, -6, 90);
        // The front has only its two outer spans, from x = -6 to -3 and from 3 to 6, which leaves
        // an opening 6 m wide.
        Span(-6, 6, 90);
        Span(3, 6, 90);
        m.Flat(V(0, 0.02f, 0), new Vector2(12, 12), WorldColors.Dirt);
    });

    // ----- animals and people -----

    /// <summary>A four-legged animal from boxes: body, neck, head, legs, tail; faces +Z.</summary>
    static void Quadruped(ModelBuilder m, float length, float height, float girth, Color body, Color legs, Color head, Color? shadow = null)
    {
        // Height sets only the legs; what lies above them is sized by girth. The goat, with height
        // 1.0 and girth 0.5, gets legs of 0.45 m, a body from 0.45 to 0.9 m and a head centred at
        // 1.125 m. Callers add horns and markings at fixed coordinates worked out from these
        // proportions, so changing a factor here means checking each caller.
        float legH = height * 0.45f;
        // Without a given shadow colour the grass shadow is used. It lies at 0.03 m, below the
        // 0.06 m limit by which Raised tells ground marks from the animal.
        m.Part(Disc, V(0, 0.03f, 0), V(girth * 1.8f, 1, length * 1.4f), shadow ?? WorldColors.Shadow);
        m.Box(V(0, legH + girth * 0.45f, 0), V(girth, girth * 0.9f, length), body);
        foreach (var x in new[] { -girth * 0.32f, girth * 0.32f })
            foreach (var z in new[] { -length * 0.36f, length * 0.36f })
                m.Box(V(x, legH / 2, z), V(girth * 0.2f, legH, girth * 0.2f), legs);
        m.Box(V(0, legH + girth * 1.0f, length * 0.5f), V(girth * 0.35f, girth * 0.7f, girth * 0.35f), body, 0, -25);
        m.Box(V(0, legH + girth * 1.35f, length * 0.62f), V(girth * 0.45f, girth * 0.45f, girth * 0.7f), head);
        m.Box(V(0, legH + girth * 0.7f, -length * 0.52f), V(girth * 0.12f, girth * 0.45f, girth * 0.12f), body, 0, 25);
    }

    public static readonly Mesh Goat = Make("goat", m =>
    {
        Quadruped(m, 1.1f, 1.0f, 0.5f, WorldColors.White, WorldColors.Stone, WorldColors.White);
        m.Box(V(-0.09f, 1.33f, 0.6f), V(0.05f, 0.28f, 0.05f), WorldColors.StoneDark, 0, -30);
        m.Box(V(0.09f, 1.33f, 0.6f), V(0.05f, 0.28f, 0.05f), WorldColors.StoneDark, 0, -30);
        m.Box(V(0, 0.82f, 0.85f), V(0.06f, 0.16f, 0.06f), WorldColors.Stone);
    });

    public static readonly Mesh BrownGoat = Make("browngoat", m =>
    {
        Quadruped(m, 1.1f, 1.0f, 0.5f, WorldColors.Wood, WorldColors.WoodDark, WorldColors.Wood);
        m.Box(V(-0.09f, 1.33f, 0.6f), V(0.05f, 0.28f, 0.05f), WorldColors.StoneDark, 0, -30);
        m.Box(V(0.09f, 1.33f, 0.6f), V(0.05f, 0.28f, 0.05f), WorldColors.StoneDark, 0, -30);
    });

    public static readonly Mesh Cow = Make("cow", m =>
    {
        Quadruped(m, 2.1f, 1.6f, 0.9f, WorldColors.White, WorldColors.White, WorldColors.White);
        // The body is 0.9 m wide, so its sides are at 0.45. The patches are 0.02 m thick and
        // centred at 0.46, which lays them on the hide; the one on the back does the same around
        // the body's top at 1.53 m.
        m.Box(V(0.46f, 1.2f, 0.2f), V(0.02f, 0.5f, 0.7f), WorldColors.Black);
        m.Box(V(-0.46f, 1.1f, -0.4f), V(0.02f, 0.6f, 0.6f), WorldColors.Black);
        m.Box(V(0, 1.53f, -0.2f), V(0.6f, 0.02f, 0.8f), WorldColors.Black);
        m.Box(V(0, 1.85f, 1.62f), V(0.36f, 0.26f, 0.2f), WorldColors.Pink);
        m.Box(V(0, 2.15f, 1.25f), V(0.7f, 0.08f, 0.08f), WorldColors.Fence);
    });

    public static readonly Mesh Deer = Make("deer", m =>
    {
        Quadruped(m, 1.4f, 1.6f, 0.55f, WorldColors.Orange.Scale(0.85f), WorldColors.WoodDark, WorldColors.Orange.Scale(0.85f));
        foreach (var x in new[] { -0.12f, 0.12f })
        {
            // The sign of x picks the roll, so both antlers lean outwards as mirror images. The
            // second, shorter piece starts further out and is rolled by 50 degrees to form the
            // branch.
            m.Box(V(x * 1.3f, 1.95f, 0.85f), V(0.05f, 0.45f, 0.05f), WorldColors.Wood, 0, 0, x > 0 ? -20 : 20);
            m.Box(V(x * 2.2f, 2.1f, 0.9f), V(0.04f, 0.25f, 0.04f), WorldColors.Wood, 0, 30, x > 0 ? -50 : 50);
        }
        m.Box(V(0, 0.95f, -0.73f), V(0.16f, 0.2f, 0.06f), WorldColors.White);
    });

    public static readonly Mesh Camel = Make("camel", m =>
    {
        // The last argument replaces the grass shadow with a darker sand, as the camel stands in
        // the desert.
        Quadruped(m, 2.0f, 2.4f, 0.8f, WorldColors.Sand.Scale(0.9f), WorldColors.Sand.Scale(0.8f), WorldColors.Sand.Scale(0.9f), WorldColors.Sand.Scale(0.78f));
        // The body ends at 1.8 m and this sphere spans 1.6 to 2.4 m, so its lower part is buried
        // and only the hump shows.
        m.Part(Primitives.Sphere, V(0, 2.0f, -0.1f), V(0.7f, 0.8f, 0.9f), WorldColors.Sand.Scale(0.85f));
        m.Box(V(0, 2.0f, 1.05f), V(0.3f, 1.0f, 0.3f), WorldColors.Sand.Scale(0.9f), 0, 20);
        m.Box(V(0, 2.5f, 1.35f), V(0.34f, 0.32f, 0.6f), WorldColors.Sand.Scale(0.9f));
        m.Box(V(0, 1.7f, -0.1f), V(0.84f, 0.12f, 0.9f), WorldColors.Red);
    });

    public static readonly Mesh Chicken = Make("chicken", m => m
        .Part(Disc, V(0, 0.02f, 0), V(0.6f, 1, 0.7f), WorldColors.Shadow)
        .Box(V(0, 0.35f, 0), V(0.34f, 0.32f, 0.44f), WorldColors.White)
        .Box(V(0, 0.56f, 0.16f), V(0.2f, 0.22f, 0.2f), WorldColors.White)
        .Box(V(0, 0.7f, 0.16f), V(0.06f, 0.1f, 0.14f), WorldColors.Red)
        .Box(V(0, 0.55f, 0.29f), V(0.07f, 0.06f, 0.08f), WorldColors.Orange)
        .Box(V(0, 0.45f, -0.22f), V(0.24f, 0.2f, 0.1f), WorldColors.White, 0, 30)
        .Box(V(-0.07f, 0.1f, 0), V(0.04f, 0.2f, 0.04f), WorldColors.Orange)
        .Box(V(0.07f, 0.1f, 0), V(0.04f, 0.2f, 0.04f), WorldColors.Orange));

    /// <summary>A person, 1.8 m, facing +Z.</summary>
    public static Mesh Person(Color shirt, Color trousers) => Variant("person", shirt, trousers, 0, () => Make("person", m => m
        .Part(Disc, V(0, 0.02f, 0), V(1.0f, 1, 0.8f), WorldColors.Shadow)
        .Box(V(-0.13f, 0.42f, 0), V(0.2f, 0.84f, 0.24f), trousers)
        .Box(V(0.13f, 0.42f, 0), V(0.2f, 0.84f, 0.24f), trousers)
        .Box(V(0, 1.16f, 0), V(0.56f, 0.66f, 0.32f), shirt)
        .Box(V(-0.36f, 1.12f, 0), V(0.15f, 0.6f, 0.17f), shirt)
        .Box(V(0.36f, 1.12f, 0), V(0.15f, 0.6f, 0.17f), shirt)
        .Box(V(0, 1.62f, 0), V(0.34f, 0.34f, 0.32f), WorldColors.Skin)
        .Box(V(0, 1.82f, 0), V(0.42f, 0.08f, 0.42f), WorldColors.Hay)
        .Box(V(0, 1.9f, 0), V(0.26f, 0.12f, 0.26f), WorldColors.Hay)));

    /// <summary>
    /// Maps a source mesh to its version without ground marks and keeps both for the life of the
    /// process. It is a plain dictionary, so it may only be touched while holding its own lock.
    /// </summary>
    static readonly Dictionary<Mesh, Mesh> raised = new();

    /// <summary>The model without its marks on the ground (shadows), for animals standing on a truck's bed.</summary>
    public static Mesh Raised(Mesh model)
    {
        // The lock covers the building as well as the lookup, so callers on other threads wait and
        // then receive the same mesh instead of making a second one.
        lock (raised)
        {
            if (raised.TryGetValue(model, out var r)) return r;
            var v = model.VertexSpan;
            var keep = new List<ushort>();
            var tris = model.Triangles;
            // Keeps a triangle if at least one corner is higher than 0.06 m. Shadows at 0.02 or
            // 0.03 m drop out whole, and so do the undersides of feet at 0, while the sides of a
            // leg stay because they reach up. A model's ground marks must lie at or below that
            // limit to be removed.
            for (int i = 0; i + 2 < tris.Length; i += 3)
                if (v[tris[i]].Y > 0.06f || v[tris[i + 1]].Y > 0.06f || v[tris[i + 2]].Y > 0.06f)
                    keep.AddRange(new[] { tris[i], tris[i + 1], tris[i + 2] });
            // Only the index list shrinks. The vertices stay, including those no longer used, so
            // the kept indices, normals, texture coordinates and colours still match without
            // renumbering.
            r = Mesh.Build(model.Name + "-raised", v.ToArray(), model.Normals, model.Uv, keep.ToArray(), model.Colors);
            raised[model] = r;
            return r;
        }
    }

    // ----- markers -----

    /// <summary>A flat chevron arrow pointing along +Z, 1 m long.</summary>
    public static readonly Mesh Chevron = Make("chevron", m => m
        .Box(V(0, 0, -0.2f), V(0.3f, 0.12f, 0.6f), Color.White)
        .Box(V(-0.19f, 0, 0.2f), V(0.2f, 0.12f, 0.66f), Color.White, 45)
        .Box(V(0.19f, 0, 0.2f), V(0.2f, 0.12f, 0.66f), Color.White, -45));

    /// <summary>A helicopter facing +Z; child meshes are added by the scene for the rotor.</summary>
    public static readonly Mesh HelicopterBody = Make("helicopter", m => m
        .Part(Primitives.Sphere, V(0, 1.6f, 0.4f), V(2.6f, 2.4f, 4.2f), WorldColors.Yellow)
        .Part(Primitives.Sphere, V(0, 1.9f, 1.6f), V(1.8f, 1.3f, 1.6f), WorldColors.Window)
        .Box(V(0, 1.9f, -3.2f), V(0.5f, 0.6f, 4.2f), WorldColors.Yellow)
        .Box(V(0, 2.6f, -5.1f), V(0.12f, 1.6f, 0.9f), WorldColors.Red)
        .Box(V(-1.0f, 0.2f, 0.4f), V(0.14f, 0.14f, 3.8f), WorldColors.StoneDark)
        .Box(V(1.0f, 0.2f, 0.4f), V(0.14f, 0.14f, 3.8f), WorldColors.StoneDark)
        .Box(V(0, 2.95f, 0.3f), V(0.4f, 0.5f, 0.4f), WorldColors.StoneDark));

    /// <summary>
    /// Two crossed blades centred on the origin, so turning the mesh about Y spins it in place. The
    /// height above the helicopter is left to whoever places it.
    /// </summary>
    public static readonly Mesh Rotor = Make("rotor", m => m
        .Box(V(0, 0, 0), V(9.5f, 0.08f, 0.4f), WorldColors.Black)
        .Box(V(0, 0, 0), V(0.4f, 0.08f, 9.5f), WorldColors.Black));

    // ----- mode-two levels 1 to 5: zoo animals, autumn trees, village houses -----

    public static readonly Mesh Zebra = Make("zebra", m =>
    {
        Quadruped(m, 1.6f, 1.5f, 0.62f, WorldColors.White, WorldColors.White, WorldColors.White);
        // Repeats the leg formula of Quadruped with the height passed above, giving 0.675 m. The
        // two have to change together, or the stripes slide off the body.
        float legH = 1.5f * 0.45f;
        // Each stripe is a slab through the whole body, 0.64 m wide against 0.62 m, so just 0.01 m
        // shows on each side and it reads as a painted band.
        for (int i = 0; i < 6; i++)
            m.Box(V(0, legH + 0.31f, -0.65f + i * 0.26f), V(0.64f, 0.58f, 0.09f), WorldColors.Black);
        // These are Quadruped's leg positions, rounded: 0.62 * 0.32 is about 0.2 and 1.6 * 0.36
        // about 0.58. The bands are 0.135 m thick around legs of 0.124 m.
        foreach (var x in new[] { -0.2f, 0.2f })
            foreach (var z in new[] { -0.58f, 0.58f })
                for (int i = 0; i < 2; i++) m.Box(V(x, 0.18f + i * 0.24f, z), V(0.135f, 0.07f, 0.135f), WorldColors.Black);
        m.Box(V(0, legH + 0.95f, 0.78f), V(0.08f, 0.5f, 0.3f), WorldColors.Black, 0, -25);
        m.Box(V(0, legH + 0.8f, 1.15f), V(0.24f, 0.2f, 0.24f), WorldColors.Black);
    });

    public static readonly Mesh Giraffe = Make("giraffe", m =>
    {
        var coat = WorldColors.Yellow.Scale(0.95f);
        var patch = WorldColors.WoodDark;
        m.Part(Disc, V(0, 0.03f, 0), V(1.4f, 1, 2.4f), WorldColors.Shadow);
        foreach (var x in new[] { -0.22f, 0.22f })
            foreach (var z in new[] { -0.55f, 0.55f })
                m.Box(V(x, 0.9f, z), V(0.16f, 1.8f, 0.16f), coat);
        m.Box(V(0, 2.05f, 0), V(0.7f, 0.7f, 1.6f), coat);
        m.Box(V(0, 3.1f, 0.8f), V(0.28f, 2.2f, 0.3f), coat, 0, -18);
        m.Box(V(0, 4.15f, 1.25f), V(0.3f, 0.3f, 0.7f), coat);
        foreach (var x in new[] { -0.08f, 0.08f }) m.Box(V(x, 4.42f, 1.1f), V(0.06f, 0.22f, 0.06f), patch);
        // The fixed seed gives the same coat on each run. The draws are taken in order, z and then
        // height for each patch, so adding or swapping a draw moves the patches that follow.
        var rng = new Random(7);
        for (int i = 0; i < 10; i++)
        {
            float z = -0.65f + (float)rng.NextDouble() * 1.3f;
            // Alternates sides, five patches on each. The body's sides are at 0.35, and a patch
            // 0.02 m thick centred at 0.355 stands out by 0.015 m.
            float side = i % 2 == 0 ? 0.355f : -0.355f;
            m.Box(V(side, 1.85f + (float)rng.NextDouble() * 0.4f, z), V(0.02f, 0.22f, 0.24f), patch);
        }
        for (int i = 0; i < 4; i++) m.Box(V(0, 2.5f + i * 0.45f, 0.92f + i * 0.15f), V(0.3f, 0.16f, 0.32f), patch, 0, -18);
        m.Box(V(0, 1.9f, -0.85f), V(0.06f, 0.6f, 0.06f), coat, 0, 20);
    });

    public static readonly Mesh Elephant = Make("elephant", m =>
    {
        var grey = Color.Rgb(0x9A9CA6);
        m.Part(Disc, V(0, 0.03f, 0), V(2.6f, 1, 3.6f), WorldColors.Shadow);
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.7f, 0.7f })
                m.Part(Primitives.Hexagon, V(x, 0.7f, z), V(0.5f, 1.4f, 0.5f), grey);
        m.Part(Primitives.Sphere, V(0, 2.0f, 0), V(1.7f, 1.6f, 2.5f), grey);
        m.Part(Primitives.Sphere, V(0, 2.4f, 1.3f), V(1.1f, 1.1f, 1.0f), grey);
        // The yaw changes sign with x, so the ears are mirrored rather than both turned the same
        // way.
        foreach (var x in new[] { -0.72f, 0.72f }) m.Box(V(x, 2.4f, 1.15f), V(0.1f, 1.0f, 0.8f), grey.Scale(0.9f), x > 0 ? 20 : -20);
        m.Box(V(0, 1.6f, 1.85f), V(0.26f, 1.4f, 0.26f), grey, 0, 12);
        foreach (var x in new[] { -0.25f, 0.25f }) m.Box(V(x, 1.85f, 1.75f), V(0.08f, 0.08f, 0.5f), WorldColors.White, 0, 20);
    });

    /// <summary>A broad-leaved tree in autumn colours.</summary>
    public static Mesh AutumnTree(Color leaf) => Variant("autumntree", leaf, () => Make("autumntree", m => m
        .Part(Disc, V(0, 0.03f, 0), V(4.6f, 1, 4.6f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 1.4f, 0), V(0.55f, 2.8f, 0.55f), WorldColors.Trunk)
        .Part(Gem, V(0, 3.7f, 0), V(3.4f, 3.1f, 3.4f), leaf)
        .Part(Gem, V(0.6f, 4.7f, 0.4f), V(2.1f, 1.9f, 2.1f), leaf.Scale(1.12f))
        .Part(Gem, V(-0.8f, 4.2f, -0.5f), V(2.0f, 1.8f, 2.0f), leaf.Scale(0.85f))));

    /// <summary>A whitewashed village house with a tiled roof, shutters and a door towards +Z.</summary>
    public static Mesh VillageHouse(Color roof, Color shutters, float storeys = 1) => Variant("villagehouse", roof, shutters, storeys, () => Make("villagehouse", m =>
    {
        // Height follows the fraction in storeys, but the window rows below count only whole ones.
        // With 2 the walls are 6.4 m and windows sit at 1.8 and 5.0 m; with 1.5 the walls are 4.8
        // m with one row; below 1 there are no windows.
        float h = 3.2f * storeys;
        m.Flat(V(0, 0.03f, 0), new Vector2(8.4f, 7.4f), WorldColors.Shadow);
        m.Box(V(0, h / 2, 0), V(6.4f, h, 5.6f), WorldColors.White);
        m.Box(V(0, 0.25f, 0), V(6.5f, 0.5f, 5.7f), WorldColors.Stone);
        m.Part(Primitives.Prism, V(0, h + 0.9f, 0), V(7.0f, 1.8f, 6.2f), roof);
        // The door's front is at z = 2.86, just ahead of the stone base at 2.85. Moved back by
        // more than that 0.01 m, its lower part would vanish behind the base.
        m.Box(V(0, 1.15f, 2.82f), V(1.2f, 2.3f, 0.08f), WorldColors.Door);
        for (int f = 0; f < (int)storeys; f++)
            foreach (var x in new[] { -2.0f, 2.0f })
            {
                float y = 1.8f + f * 3.2f;
                m.Box(V(x, y, 2.82f), V(1.0f, 1.0f, 0.08f), WorldColors.Window);
                // The window is 1 m wide and the shutter 0.34 m, so an offset of 0.68 leaves a gap
                // of 0.01 m between them. The shutters also sit 0.02 m further out than the glass.
                m.Box(V(x - 0.68f, y, 2.84f), V(0.34f, 1.1f, 0.08f), shutters);
                m.Box(V(x + 0.68f, y, 2.84f), V(0.34f, 1.1f, 0.08f), shutters);
            }
        // Spans h + 0.9 to h + 2.3 m. The roof's ridge is at h + 1.8, so the chimney clears it by
        // 0.5 m while its foot stays inside the slope.
        m.Box(V(1.8f, h + 1.6f, -1.2f), V(0.7f, 1.4f, 0.7f), WorldColors.White);
    }));

    // ----- farms and the autumn forest (mode-one levels 6 to 9) -----

    /// <summary>A long, low poultry house with a tin roof, vents along the ridge and a door at the +Z end.</summary>
    public static readonly Mesh Coop = Make("coop", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(9, 26), WorldColors.Shadow);
        m.Box(V(0, 0.25f, 0), V(7.2f, 0.5f, 24.2f), WorldColors.Stone);
        m.Box(V(0, 1.5f, 0), V(7, 2.4f, 24), WorldColors.Wall);
        // The size applies before the 90 degree turn: 24.6 ends up along Z over the 24 m walls,
        // and 8 lies across their 7 m width. The ridge then runs along Z, where the vents need it.
        m.Part(Primitives.Prism, V(0, 3.4f, 0), V(24.6f, 1.6f, 8), WorldColors.RoofRed, 90);
        for (int i = 0; i < 8; i++)
        {
            float z = -10.5f + i * 3f;
            m.Box(V(3.52f, 1.9f, z), V(0.08f, 0.7f, 1.6f), WorldColors.WoodDark);
            m.Box(V(-3.52f, 1.9f, z), V(0.08f, 0.7f, 1.6f), WorldColors.WoodDark);
        }
        // The ridge is at 4.2 m and the vents start at 4.1 m, so they sit slightly inside the roof
        // and show no gap.
        for (int i = 0; i < 4; i++) m.Part(Primitives.Cylinder, V(0, 4.4f, -9 + i * 6f), V(0.7f, 0.6f, 0.7f), WorldColors.StoneDark);
        m.Box(V(0, 1.3f, 12.02f), V(2.2f, 2.2f, 0.1f), WorldColors.Door);
    });

    /// <summary>A feed silo on legs: a tall metal tin with a cone roof and a hopper under it.</summary>
    public static readonly Mesh FeedSilo = Make("feedsilo", m =>
    {
        m.Part(Disc, V(0, 0.03f, 0), V(4.2f, 1, 4.2f), WorldColors.Shadow);
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
            m.Box(V(x, 1.3f, z), V(0.16f, 2.6f, 0.16f), WorldColors.StoneDark);
        var tin = Color.Rgb(0xDDE3E8);
        // Turned upside down to form the hopper: its wide end meets the cylinder's bottom at 3.0 m
        // and its point hangs at 1.6 m.
        m.Part(Primitives.Cone, V(0, 2.3f, 0), V(2.9f, 1.4f, 2.9f), tin, 0, 180);
        m.Part(Primitives.Cylinder, V(0, 5.6f, 0), V(2.9f, 5.2f, 2.9f), tin);
        m.Part(Primitives.Cylinder, V(0, 4.2f, 0), V(2.96f, 0.2f, 2.96f), WorldColors.Stone);
        m.Part(Primitives.Cylinder, V(0, 6.9f, 0), V(2.96f, 0.2f, 2.96f), WorldColors.Stone);
        m.Part(Primitives.Cone, V(0, 8.8f, 0), V(3.1f, 1.4f, 3.1f), Color.Rgb(0x5FA3C8));
    });

    /// <summary>A wire-fenced chicken run, 10 x 6 m, on bare earth, open towards +Z.</summary>
    public static readonly Mesh ChickenRun = Make("chickenrun", m =>
    {
        m.Flat(V(0, 0.02f, 0), new Vector2(10, 6), WorldColors.Dirt.Scale(1.1f));
        // Each entry is centre x, centre z, width and depth: the back, the two sides, then two
        // front pieces covering x = -5 to -1.5 and 1.5 to 5. The 3 m between them is the opening.
        foreach (var (x, z, w, d) in new[] { (0f, -3f, 10f, 0.05f), (-5f, 0f, 0.05f, 6f), (5f, 0f, 0.05f, 6f), (-3.25f, 3f, 3.5f, 0.05f), (3.25f, 3f, 3.5f, 0.05f) })
        {
            m.Box(V(x, 0.55f, z), V(w, 1.1f, d), WorldColors.Fence.Scale(0.95f));
        }
        foreach (var x in new[] { -5f, -2.5f, 0f, 2.5f, 5f })
        {
            m.Box(V(x, 0.6f, -3), V(0.1f, 1.2f, 0.1f), WorldColors.WoodDark);
            // The back row gets a post at each x, but the front skips x = 0, which would stand in
            // the middle of the opening.
            if (MathF.Abs(x) > 1) m.Box(V(x, 0.6f, 3), V(0.1f, 1.2f, 0.1f), WorldColors.WoodDark);
        }
        m.Box(V(-3.5f, 0.15f, -1.5f), V(2.4f, 0.3f, 0.5f), WorldColors.Wood);
        m.Box(V(2, 0.4f, -1.8f), V(1.4f, 0.8f, 1.2f), WorldColors.Wood);
        m.Part(Primitives.Prism, V(2, 1.0f, -1.8f), V(1.6f, 0.5f, 1.4f), WorldColors.RoofRed, 90);
    });

    /// <summary>A milking parlour: white walls, a green roof, a big door open towards +Z and a milk tank beside it.</summary>
    public static readonly Mesh MilkingShed = Make("milkingshed", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(16, 13), WorldColors.Shadow);
        m.Box(V(0, 0.2f, 0), V(14.4f, 0.4f, 10.4f), WorldColors.Stone);
        m.Box(V(0, 2.2f, 0), V(14, 3.8f, 10), WorldColors.White);
        // A band 0.05 m proud of the walls. The door's front at z = 5.07 still clears the band's
        // at 5.05, so a thicker band would cover the foot of the door.
        m.Box(V(0, 0.7f, 0), V(14.1f, 0.6f, 10.1f), WorldColors.Black);
        m.Part(Primitives.Prism, V(0, 5.0f, 0), V(15, 1.9f, 11), WorldColors.Pine.Scale(1.15f));
        m.Box(V(-2.5f, 1.9f, 5.02f), V(4.2f, 3.2f, 0.1f), WorldColors.Door);
        for (int i = 0; i < 3; i++) m.Box(V(2 + i * 1.9f, 2.8f, 5.02f), V(1.2f, 0.9f, 0.1f), WorldColors.Window);
        // With a radius of 1.1 m at x = 8.8 the tank starts at 7.7, clear of the walls, the base
        // and the roof edge at 7.5. The flattened sphere at its top adds a dome of 0.5 m.
        m.Part(Primitives.Cylinder, V(8.8f, 1.6f, 1.5f), V(2.2f, 3.2f, 2.2f), WorldColors.Stone.Scale(1.12f), 0, 0, 0);
        m.Part(Primitives.Sphere, V(8.8f, 3.2f, 1.5f), V(2.2f, 1.0f, 2.2f), WorldColors.Stone.Scale(1.12f));
    });

    /// <summary>
    /// These go through the shared cache, so a call to AutumnTree with the same colour returns this
    /// very mesh. They are built during class initialisation and need the cache, Disc and Gem to be
    /// set already.
    /// </summary>
    public static readonly Mesh AutumnOrange = AutumnTree(Color.Rgb(0xE8762B));
    public static readonly Mesh AutumnRed = AutumnTree(Color.Rgb(0xC2412D));
    public static readonly Mesh AutumnGold = AutumnTree(Color.Rgb(0xE3B23C));

    /// <summary>A tall autumn birch: white trunk, a narrow yellow crown.</summary>
    public static readonly Mesh Birch = Make("birch", m => m
        .Part(Disc, V(0, 0.03f, 0), V(3.2f, 1, 3.2f), Color.Rgb(0x7A5A2E))
        .Part(Primitives.Hexagon, V(0, 2.4f, 0), V(0.4f, 4.8f, 0.4f), WorldColors.White)
        .Box(V(0, 1.6f, 0.21f), V(0.2f, 0.12f, 0.02f), WorldColors.Black)
        .Box(V(0, 3.1f, -0.21f), V(0.2f, 0.12f, 0.02f), WorldColors.Black)
        .Part(Gem, V(0, 5.6f, 0), V(2.2f, 3.6f, 2.2f), Color.Rgb(0xF2C94C))
        .Part(Gem, V(0.4f, 6.8f, 0.2f), V(1.4f, 2.0f, 1.4f), Color.Rgb(0xF7DE7E)));

    /// <summary>Fallen leaves: a few flat patches of orange and brown on the ground.</summary>
    public static readonly Mesh LeafLitter = Make("leaflitter", m => m
        .Flat(V(0, 0.025f, 0), new Vector2(3.2f, 2.4f), Color.Rgb(0xC9782F), 20)
        .Flat(V(1.4f, 0.03f, 0.9f), new Vector2(2.0f, 1.6f), Color.Rgb(0xA85A2A), -35)
        .Flat(V(-1.3f, 0.035f, -0.6f), new Vector2(1.8f, 1.4f), Color.Rgb(0xE3A13E), 60));

    /// <summary>A small red tractor facing +Z.</summary>
    public static readonly Mesh Tractor = Make("tractor", m =>
    {
        m.Part(Disc, V(0, 0.03f, 0), V(3.0f, 1, 4.4f), WorldColors.Shadow);
        m.Box(V(0, 1.1f, 0.6f), V(1.3f, 0.9f, 2.2f), WorldColors.Red);
        m.Box(V(0, 1.9f, -0.6f), V(1.5f, 1.5f, 1.3f), WorldColors.Window);
        m.Box(V(0, 2.7f, -0.6f), V(1.7f, 0.12f, 1.5f), WorldColors.Red);
        // The exhaust starts at 1.55 m, exactly the top of the bonnet.
        m.Box(V(0.35f, 2.0f, 1.4f), V(0.12f, 0.9f, 0.12f), WorldColors.Black);
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            // Rolled by 90 degrees so the axle lies along X. Each wheel's centre height equals its
            // radius, 0.85 m here and 0.5 m in front, so both pairs touch the ground; change the
            // two together.
            m.Part(Primitives.Cylinder, V(x, 0.85f, -0.7f), V(1.7f, 0.5f, 1.7f), WorldColors.Black, 0, 0, 90);
            m.Part(Primitives.Cylinder, V(x, 0.5f, 1.3f), V(1.0f, 0.4f, 1.0f), WorldColors.Black, 0, 0, 90);
        }
    });

    /// <summary>A person in work clothes, for farm yards (overalls and a cap).</summary>
    public static readonly Mesh Farmer = Person(WorldColors.Red, WorldColors.Blue);
}

/// <summary>Models first made for mode-two levels 6 to 10: orchards, coops, harbours and street lights.</summary>
public static class WorldModelsMore
{
    /// <summary>
    /// WorldModels keeps its own Make private, so this class has one of its own. Only the cache,
    /// Disc and Gem are shared, and WorldModels must not in turn read fields of this class while it
    /// is being initialised, or it could see them before they are set.
    /// </summary>
    static Mesh Make(string name, Action<ModelBuilder> build)
    {
        var b = new ModelBuilder();
        build(b);
        return b.Build(name);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A fruit tree in blossom: a short trunk and a round crown of the blossom's colour.</summary>
    public static Mesh BlossomTree(Color blossom) => WorldModels.Variant("blossomtree", blossom, () => Make("blossomtree", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(4f, 1, 4f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 0.9f, 0), V(0.45f, 1.8f, 0.45f), WorldColors.Trunk)
        .Part(WorldModels.Gem, V(0, 2.6f, 0), V(3.2f, 2.4f, 3.2f), blossom)
        .Part(WorldModels.Gem, V(0.6f, 3.3f, 0.2f), V(1.9f, 1.6f, 1.9f), blossom.Scale(1.08f))
        .Part(WorldModels.Gem, V(-0.7f, 3.0f, -0.4f), V(1.6f, 1.4f, 1.6f), WorldColors.LeafLight)));

    /// <summary>A wooden hen house on legs with a ramp down to the ground at +Z.</summary>
    public static readonly Mesh ChickenCoop = Make("coop", m => m
        .Flat(V(0, 0.03f, 0), new Vector2(4.4f, 4.4f), WorldColors.Shadow)
        .Box(V(0, 1.5f, 0), V(3, 1.8f, 2.4f), WorldColors.BarnRed)
        .Part(Primitives.Prism, V(0, 2.85f, 0), V(3.5f, 0.9f, 2.8f), WorldColors.Fence, 90)
        .Box(V(0, 1.3f, 1.22f), V(0.7f, 0.8f, 0.05f), WorldColors.Black)
        .Box(V(0, 0.55f, 1.9f), V(0.6f, 0.06f, 1.5f), WorldColors.Wood, 0, 28)
        .Box(V(-1.3f, 0.3f, -1f), V(0.15f, 0.6f, 0.15f), WorldColors.WoodDark)
        .Box(V(1.3f, 0.3f, -1f), V(0.15f, 0.6f, 0.15f), WorldColors.WoodDark)
        .Box(V(-1.3f, 0.3f, 1f), V(0.15f, 0.6f, 0.15f), WorldColors.WoodDark)
        .Box(V(1.3f, 0.3f, 1f), V(0.15f, 0.6f, 0.15f), WorldColors.WoodDark));

    /// <summary>A small fishing boat with a cabin, bow towards +Z, sitting on the water line.</summary>
    public static Mesh FishingBoat(Color hull) => WorldModels.Variant("fishingboat", hull, () => Make("fishingboat", m => m
        .Box(V(0, 0.3f, 0), V(2.2f, 0.9f, 5.5f), hull)
        .Part(Primitives.Prism, V(0, 0.3f, 3.2f), V(2.2f, 0.9f, 1.2f), hull, 0, 90)
        .Box(V(0, 0.78f, 0), V(2.3f, 0.12f, 5.6f), WorldColors.White)
        .Box(V(0, 1.5f, -0.9f), V(1.4f, 1.3f, 1.6f), WorldColors.White)
        .Box(V(0, 2.2f, -0.9f), V(1.6f, 0.12f, 1.8f), WorldColors.Red)
        .Box(V(0, 2.6f, 0.8f), V(0.1f, 2.8f, 0.1f), WorldColors.WoodDark)));

    /// <summary>A street lamp 5 m high whose lantern hangs over +Z.</summary>
    public static readonly Mesh StreetLamp = Make("streetlamp", m => m
        .Part(Primitives.Hexagon, V(0, 2.5f, 0), V(0.18f, 5, 0.18f), WorldColors.Black)
        .Box(V(0, 4.95f, 0.5f), V(0.12f, 0.12f, 1.1f), WorldColors.Black)
        .Box(V(0, 4.7f, 1.0f), V(0.5f, 0.45f, 0.5f), WorldColors.Black));
}
