using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The landmarks and the trees that tell mode one's farmland levels apart, low-poly and baked with the scenery.</summary>
public static class LandmarkModels
{
    static Mesh Make(string name, Action<ModelBuilder> build)
    {
        var b = new ModelBuilder();
        build(b);
        return b.Build(name);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The fair's great marquee, 16 m along x by 10 m, striped roofs and pennants on its poles; open at +Z.</summary>
    public static Mesh Marquee(Color stripe) => WorldModels.Variant("marquee", stripe, () => Make("marquee", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(18, 12), WorldColors.Shadow);
        m.Box(V(0, 1.4f, -4.9f), V(16, 2.8f, 0.12f), WorldColors.White);
        foreach (var x in new[] { -7.9f, 7.9f }) m.Box(V(x, 1.4f, 0), V(0.12f, 2.8f, 9.8f), WorldColors.White);
        for (int i = 0; i < 8; i++)
        {
            var c = i % 2 == 0 ? stripe : WorldColors.White;
            m.Part(Primitives.Prism, V(-7 + i * 2, 4.2f, 0), V(2, 2.8f, 10.4f), c);
            m.Box(V(-7 + i * 2, 2.6f, 5.15f), V(2, 0.5f, 0.06f), c);
        }
        foreach (var x in new[] { -8f, 0f, 8f })
        {
            m.Part(Primitives.Hexagon, V(x, 3.6f, 0), V(0.16f, 7.2f, 0.16f), WorldColors.WoodDark);
            m.Part(Primitives.Prism, V(x + 0.7f, 6.8f, 0), V(1.4f, 0.7f, 0.05f), x == 0 ? WorldColors.Yellow : stripe, 0, 0, -90);
        }
        // The counter and the goods under the open front.
        m.Box(V(0, 0.5f, 3.6f), V(10, 1, 0.9f), WorldColors.Wood);
        for (int i = 0; i < 6; i++) m.Part(WorldModels.Gem, V(-4 + i * 1.6f, 1.2f, 3.6f), V(0.6f, 0.45f, 0.6f), i % 2 == 0 ? WorldColors.Orange : WorldColors.Red);
    }));

    /// <summary>A wind pump on a lattice tower 13 m high, its wheel facing +Z.</summary>
    public static readonly Mesh WindPump = Make("landmark-windpump", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(4f, 1, 4f), WorldColors.Shadow);
        var steel = Color.Rgb(0x8C9096);
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                m.Box(V(x * 0.75f, 5.5f, z * 0.75f), V(0.14f, 11.2f, 0.14f), steel, 0, z * 7.5f, -x * 7.5f);
        for (int i = 0; i < 4; i++)
        {
            float y = 1.5f + i * 2.6f, w = 1.55f - i * 0.3f;
            m.Box(V(0, y, w), V(w * 2, 0.1f, 0.08f), steel);
            m.Box(V(0, y, -w), V(w * 2, 0.1f, 0.08f), steel);
            m.Box(V(w, y, 0), V(0.08f, 0.1f, w * 2), steel);
            m.Box(V(-w, y, 0), V(0.08f, 0.1f, w * 2), steel);
        }
        m.Box(V(0, 11.3f, 0), V(0.6f, 0.6f, 1.2f), WorldColors.StoneDark);
        // The wheel of vanes, and the tail that keeps it in the wind.
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            m.Box(V(0, 11.3f, 0.7f), V(0.45f, 3.4f, 0.04f), i % 3 == 0 ? WorldColors.Red : WorldColors.White, 0, 0, a);
        }
        m.Box(V(0, 11.3f, -1.6f), V(0.06f, 0.12f, 2.4f), WorldColors.StoneDark);
        m.Box(V(0, 11.6f, -2.9f), V(0.05f, 1.3f, 1.2f), WorldColors.Red);
        m.Box(V(0, 0.5f, 1.8f), V(2.6f, 1.0f, 1.0f), WorldColors.Stone);
        m.Flat(V(0, 1.02f, 1.8f), new Vector2(2.3f, 0.7f), WorldColors.Water);
    });

    /// <summary>A flat-topped acacia of the savanna, 6 m high.</summary>
    public static readonly Mesh Acacia = Make("acacia", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(6f, 1, 6f), WorldColors.Shadow)
        .Box(V(0, 1.6f, 0), V(0.35f, 3.2f, 0.35f), WorldColors.Trunk)
        .Box(V(0.7f, 3.6f, 0), V(0.25f, 1.8f, 0.25f), WorldColors.Trunk, 0, 0, -35)
        .Box(V(-0.6f, 3.7f, 0.2f), V(0.25f, 1.8f, 0.25f), WorldColors.Trunk, 0, 20, 30)
        .Part(WorldModels.Gem, V(0.2f, 4.9f, 0), V(6.4f, 1.1f, 5.4f), Color.Rgb(0x6E8B3D))
        .Part(WorldModels.Gem, V(-1.2f, 4.6f, 0.6f), V(3.4f, 0.8f, 3.0f), Color.Rgb(0x7F9A45)));

    /// <summary>The safari park's lookout: a thatched platform on stilts, 9 m high, with a flag.</summary>
    public static readonly Mesh Lookout = Make("lookout", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(6, 6), WorldColors.Shadow);
        foreach (var x in new[] { -1.6f, 1.6f })
            foreach (var z in new[] { -1.6f, 1.6f })
                m.Part(Primitives.Hexagon, V(x, 3.2f, z), V(0.3f, 6.4f, 0.3f), WorldColors.WoodDark);
        m.Box(V(0, 5.2f, 0), V(4.2f, 0.3f, 4.2f), WorldColors.Wood);
        foreach (var z in new[] { -2f, 2f }) m.Box(V(0, 5.8f, z), V(4.2f, 0.9f, 0.1f), WorldColors.Wood);
        foreach (var x in new[] { -2f, 2f }) m.Box(V(x, 5.8f, 0), V(0.1f, 0.9f, 4.2f), WorldColors.Wood);
        m.Part(Primitives.Cone, V(0, 8.0f, 0), V(5.6f, 2.4f, 5.6f), WorldColors.Hay);
        m.Part(Primitives.Hexagon, V(0, 9.8f, 0), V(0.08f, 2.2f, 0.08f), WorldColors.WoodDark);
        m.Box(V(0.45f, 10.5f, 0), V(0.9f, 0.5f, 0.04f), WorldColors.Orange);
        for (int i = 0; i < 6; i++) m.Box(V(2.6f, 0.5f + i * 0.8f, 0), V(0.5f, 0.08f, 0.1f), WorldColors.WoodDark);
    });

    /// <summary>A dairy's tall silo in deep blue with a white dome, 15 m high.</summary>
    public static readonly Mesh BlueSilo = Make("bluesilo", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(6f, 1, 6f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 6.5f, 0), V(4.2f, 13, 4.2f), Color.Rgb(0x24407A))
        .Part(Primitives.Hexagon, V(0, 0.5f, 0), V(4.4f, 1, 4.4f), WorldColors.StoneDark)
        .Part(WorldModels.Gem, V(0, 13.2f, 0), V(4.2f, 2.6f, 4.2f), WorldColors.White)
        .Box(V(0, 6.5f, 2.15f), V(0.5f, 12, 0.1f), Color.Rgb(0x8C9096)));

    /// <summary>A tall, narrow tree (a poplar or, dark, a cypress), 11 m high.</summary>
    public static Mesh Column(Color leaf) => WorldModels.Variant("columntree", leaf, () => Make("columntree", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(2.6f, 1, 2.6f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 1, 0), V(0.4f, 2, 0.4f), WorldColors.Trunk)
        .Part(WorldModels.Gem, V(0, 6, 0), V(2.2f, 10, 2.2f), leaf)
        .Part(WorldModels.Gem, V(0.2f, 7.5f, 0.2f), V(1.5f, 5.5f, 1.5f), leaf.Scale(1.1f))));

    /// <summary>A weeping willow by the water: a broad crown hanging down to near the ground.</summary>
    public static readonly Mesh Willow = Make("willow", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(7f, 1, 7f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 1.5f, 0), V(0.6f, 3, 0.6f), WorldColors.Trunk)
        .Part(WorldModels.Gem, V(0, 4.6f, 0), V(6, 3.4f, 6), Color.Rgb(0x86A84A))
        .Part(Primitives.Cone, V(0, 2.6f, 0), V(6.8f, 3.6f, 6.8f), Color.Rgb(0x9BBA58), 0, 180));

    /// <summary>A field of ripe wheat 30 m by 20 m, its rows along z.</summary>
    public static readonly Mesh WheatField = Make("wheatfield", m =>
    {
        m.Flat(V(0, 0.02f, 0), new Vector2(30, 20), Color.Rgb(0xE2B84E));
        for (int i = 0; i < 7; i++) m.Flat(V(-13 + i * 4.3f, 0.03f, 0), new Vector2(1.2f, 19), Color.Rgb(0xC99A38));
        for (int i = 0; i < 5; i++) m.Box(V(-12 + i * 6, 0.35f, -9.7f), V(5.5f, 0.7f, 0.5f), Color.Rgb(0xE8C35C));
    });

    /// <summary>A clump of heather on the hill, purple over green.</summary>
    public static readonly Mesh Heather = Make("heather", m => m
        .Part(WorldModels.Gem, V(0, 0.25f, 0), V(1.6f, 0.5f, 1.4f), Color.Rgb(0x8A5A8C))
        .Part(WorldModels.Gem, V(0.5f, 0.2f, 0.4f), V(0.9f, 0.4f, 0.9f), Color.Rgb(0xA46FA4)));

    /// <summary>A sign board on two posts that names a place in its colour, facing +Z.</summary>
    public static Mesh PlaceSign(Color board) => WorldModels.Variant("placesign", board, () => Make("placesign", m => m
        .Box(V(-1.4f, 1.4f, 0), V(0.18f, 2.8f, 0.18f), WorldColors.WoodDark)
        .Box(V(1.4f, 1.4f, 0), V(0.18f, 2.8f, 0.18f), WorldColors.WoodDark)
        .Box(V(0, 2.3f, 0), V(3.4f, 1.3f, 0.12f), board)
        .Box(V(0, 2.3f, 0.07f), V(3.0f, 0.95f, 0.02f), WorldColors.White)
        .Box(V(0, 2.3f, 0.09f), V(2.2f, 0.35f, 0.02f), board.Scale(0.7f))
        .Part(Primitives.Prism, V(1.9f, 2.3f, 0), V(0.9f, 1.3f, 0.12f), board, 0, 0, -90)));

    /// <summary>An old olive tree: a twisted trunk under a broad, silvery crown, 5 m high.</summary>
    public static readonly Mesh Olive = Make("olive", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(5.4f, 1, 5.4f), WorldColors.Shadow)
        .Box(V(0.15f, 0.9f, 0), V(0.55f, 1.9f, 0.5f), Color.Rgb(0x6E5A44), 0, 0, -12)
        .Box(V(-0.35f, 1.9f, 0.1f), V(0.35f, 1.4f, 0.35f), Color.Rgb(0x6E5A44), 20, 0, 30)
        .Part(WorldModels.Gem, V(0, 3.3f, 0), V(4.6f, 2.2f, 4.2f), Color.Rgb(0x8A9C6C))
        .Part(WorldModels.Gem, V(-0.9f, 3.9f, 0.5f), V(2.8f, 1.6f, 2.6f), Color.Rgb(0x9EAE80))
        .Part(WorldModels.Gem, V(1.0f, 3.6f, -0.6f), V(2.4f, 1.4f, 2.2f), Color.Rgb(0x7A8C5E)));

    /// <summary>A field of lavender 16 m across (x) by 30 m, purple rows along z over dry earth.</summary>
    public static readonly Mesh LavenderField = Make("lavender", m =>
    {
        m.Flat(V(0, 0.02f, 0), new Vector2(16, 30), Color.Rgb(0xB09A6A));
        for (int i = 0; i < 6; i++)
        {
            var c = i % 2 == 0 ? Color.Rgb(0x8A68C0) : Color.Rgb(0x9A78CC);
            m.Box(V(-6.5f + i * 2.6f, 0.3f, 0), V(1.6f, 0.6f, 29), c);
            m.Box(V(-6.5f + i * 2.6f, 0.62f, 0), V(1.0f, 0.1f, 28.6f), Color.Rgb(0xB294E0));
        }
    });

    /// <summary>The market town's clock tower: a pale stone shaft, clocks on four faces, an open belfry and a tiled cap, 19 m high.</summary>
    public static readonly Mesh ClockTower = Make("clocktower", m =>
    {
        var stone = Color.Rgb(0xE6D6B4);
        m.Flat(V(0, 0.03f, 0), new Vector2(7, 7), WorldColors.Shadow);
        m.Box(V(0, 0.6f, 0), V(4.6f, 1.2f, 4.6f), Color.Rgb(0xC8B898));
        m.Box(V(0, 7.2f, 0), V(3.8f, 12.4f, 3.8f), stone);
        m.Box(V(0, 13.6f, 0), V(4.3f, 0.5f, 4.3f), Color.Rgb(0xC8B898));
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90;
            var f = Vector3.Transform(V(0, 0, 1.93f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
            m.Part(Primitives.Cylinder, V(f.X, 11.6f, f.Z), V(2.2f, 0.08f, 2.2f), WorldColors.White, yaw, 90);
            m.Box(V(f.X * 1.03f, 12.0f, f.Z * 1.03f), V(0.12f, 0.8f, 0.05f), WorldColors.Black, yaw);
            m.Box(V(f.X * 1.03f + (i % 2 == 0 ? 0.25f : 0), 11.6f, f.Z * 1.03f + (i % 2 == 0 ? 0 : 0.25f)), V(i % 2 == 0 ? 0.55f : 0.05f, 0.1f, i % 2 == 0 ? 0.05f : 0.55f), WorldColors.Black);
            m.Box(V(f.X, 5.0f, f.Z), V(0.8f, 1.4f, 0.8f) * new Vector3(i % 2 == 0 ? 1 : 0.12f, 1, i % 2 == 0 ? 0.12f : 1), WorldColors.Door);
        }
        foreach (var x in new[] { -1.7f, 1.7f })
            foreach (var z in new[] { -1.7f, 1.7f })
                m.Box(V(x, 15.2f, z), V(0.5f, 2.8f, 0.5f), stone);
        m.Part(Primitives.Hexagon, V(0, 15.0f, 0), V(1.4f, 1.4f, 1.4f), Color.Rgb(0xC89A38));
        m.Box(V(0, 16.7f, 0), V(4.3f, 0.4f, 4.3f), Color.Rgb(0xC8B898));
        m.Part(Primitives.Cone, V(0, 18.0f, 0), V(4.8f, 2.4f, 4.8f), Color.Rgb(0xC0583A));
        m.Part(Primitives.Hexagon, V(0, 19.8f, 0), V(0.08f, 1.6f, 0.08f), WorldColors.Black);
        m.Box(V(0.4f, 20.3f, 0), V(0.8f, 0.45f, 0.04f), WorldColors.Yellow);
    });

    /// <summary>A market banner: a tall pole with a long striped pennant in the market's colours, 7 m high.</summary>
    public static Mesh MarketBanner(Color stripe) => WorldModels.Variant("marketbanner", stripe, () => Make("marketbanner", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(1.2f, 1, 1.2f), WorldColors.Shadow);
        m.Part(Primitives.Hexagon, V(0, 3.6f, 0), V(0.16f, 7.2f, 0.16f), WorldColors.WoodDark);
        m.Box(V(0.55f, 6.9f, 0), V(1.3f, 0.08f, 0.08f), WorldColors.WoodDark);
        for (int i = 0; i < 4; i++) m.Box(V(0.55f, 6.4f - i * 0.9f, 0), V(1.1f, 0.9f, 0.05f), i % 2 == 0 ? stripe : WorldColors.White);
        m.Part(Primitives.Prism, V(0.55f, 2.5f, 0), V(1.1f, 0.8f, 0.05f), stripe, 0, 0, 180);
    }));

    /// <summary>A rainforest tree: a tall pale trunk under layered dark crowns, 11 m high.</summary>
    public static readonly Mesh JungleTree = Make("jungletree", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(7f, 1, 7f), WorldColors.Shadow)
        .Part(Primitives.Hexagon, V(0, 4, 0), V(0.55f, 8, 0.55f), Color.Rgb(0xA89A80))
        .Part(WorldModels.Gem, V(0, 9.2f, 0), V(7.2f, 2.4f, 6.6f), Color.Rgb(0x2F7A34))
        .Part(WorldModels.Gem, V(1.6f, 7.4f, 0.4f), V(3.8f, 1.6f, 3.6f), Color.Rgb(0x3C8C3A))
        .Part(WorldModels.Gem, V(-0.8f, 10.6f, -0.4f), V(4.2f, 1.6f, 4.0f), Color.Rgb(0x45983E)));

    /// <summary>A tree fern: a short shaggy trunk with fronds arching out, 3.5 m high.</summary>
    public static readonly Mesh TreeFern = Make("treefern", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(4f, 1, 4f), WorldColors.Shadow);
        m.Part(Primitives.Hexagon, V(0, 1.3f, 0), V(0.45f, 2.6f, 0.45f), Color.Rgb(0x5A4634));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 360f / 5 * MathF.PI / 180;
            m.Box(V(MathF.Sin(a) * 1.1f, 2.85f, MathF.Cos(a) * 1.1f), V(0.6f, 0.06f, 2.4f), i % 2 == 0 ? Color.Rgb(0x3E9A3A) : Color.Rgb(0x52AC44), i * 360f / 5, -22);
        }
    });

    /// <summary>The helipad's beacon mast: a slim red and white striped tower 22 m high with a lamp on top and a windsock.</summary>
    public static readonly Mesh BeaconMast = Make("beaconmast", m =>
    {
        m.Part(WorldModels.Disc, V(0, 0.03f, 0), V(4f, 1, 4f), WorldColors.Shadow);
        m.Box(V(0, 0.3f, 0), V(2.4f, 0.6f, 2.4f), WorldColors.StoneDark);
        for (int i = 0; i < 7; i++)
        {
            float w = 1.2f - i * 0.1f;
            m.Part(Primitives.Hexagon, V(0, 0.6f + i * 3f + 1.5f, 0), V(w, 3f, w), i % 2 == 0 ? WorldColors.Red : WorldColors.White);
        }
        m.Box(V(0, 21.7f, 0), V(1.4f, 0.2f, 1.4f), WorldColors.StoneDark);
        m.Part(Primitives.Hexagon, V(0, 22.2f, 0), V(0.7f, 0.8f, 0.7f), Color.Rgb(0xFF4A3A));
        m.Box(V(0, 12, 0.8f), V(0.08f, 0.08f, 1.6f), WorldColors.StoneDark);
        m.Part(Primitives.Cone, V(0, 11.7f, 2.1f), V(0.7f, 1.6f, 0.7f), WorldColors.Orange, 0, 90);
    });

    /// <summary>A spruce under snow: dark tiers, the lowest laden white, 8 m high.</summary>
    public static readonly Mesh SnowPine = Make("snowpine", m => m
        .Part(WorldModels.Disc, V(0, 0.03f, 0), V(4.4f, 1, 4.4f), Color.Rgb(0xB8C4D4))
        .Part(Primitives.Hexagon, V(0, 0.8f, 0), V(0.5f, 1.6f, 0.5f), WorldColors.Trunk)
        .Part(Primitives.Cone, V(0, 2.6f, 0), V(4.2f, 2.8f, 4.2f), Color.Rgb(0x2E5A44))
        .Part(Primitives.Cone, V(0, 3.3f, 0), V(3.6f, 1.6f, 3.6f), Color.Rgb(0xF2F6FA))
        .Part(Primitives.Cone, V(0, 4.6f, 0), V(3.2f, 2.6f, 3.2f), Color.Rgb(0x315E48))
        .Part(Primitives.Cone, V(0, 6.6f, 0), V(2.0f, 2.4f, 2.0f), Color.Rgb(0x386A50)));

    /// <summary>A low drift of snow.</summary>
    public static readonly Mesh SnowDrift = Make("snowdrift", m => m
        .Part(WorldModels.Gem, V(0, 0.12f, 0), V(2.4f, 0.36f, 1.4f), Color.Rgb(0xF4F7FB)));

    /// <summary>The farm house's winter feeding rack for its deer: a red-roofed rack of hay on legs, 4 m high.</summary>
    public static readonly Mesh HayRack = Make("hayrack", m =>
    {
        m.Flat(V(0, 0.03f, 0), new Vector2(5, 3.4f), Color.Rgb(0xB8C4D4));
        foreach (var x in new[] { -2f, 2f })
            foreach (var z in new[] { -0.9f, 0.9f })
                m.Box(V(x, 1.4f, z), V(0.2f, 2.8f, 0.2f), WorldColors.WoodDark);
        m.Part(Primitives.Prism, V(0, 1.6f, 0), V(4.2f, 1.6f, 1.8f), WorldColors.Hay, 0, 0, 180);
        for (int i = 0; i < 7; i++) m.Box(V(-1.8f + i * 0.6f, 1.6f, 0), V(0.08f, 1.6f, 1.9f), WorldColors.Wood);
        m.Part(Primitives.Prism, V(0, 3.4f, 0), V(5f, 1.2f, 2.6f), Color.Rgb(0xB03A2E));
        m.Part(Primitives.Prism, V(0, 3.62f, 0), V(5f, 0.9f, 2.0f), Color.Rgb(0xF2F6FA));
    });
}
