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
}
