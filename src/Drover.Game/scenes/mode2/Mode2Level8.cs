using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 8: goats up the mountain pass, round the hairpin, along the ledge above the drop, to the alpine farm.
    public static readonly Mode2Level Level8Definition = new(
        "Bring the goats up the mountain pass to the alpine farm. Slow down in the hairpin and keep away from the edge!",
        new(3, 9, 3, 1),
        new("Goat", 3, 0.75f),
        Road8, Level8);

    static Course Road8(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((40, 0), (160, 10), (260, 18), (340, 22), (430, 26), (520, 26)),
        new Vector2(0, -30), new Vector2(0, 80), new Vector2(30, 150), new Vector2(85, 180), new Vector2(115, 245),
        new Vector2(90, 315), new Vector2(40, 350), new Vector2(15, 420), new Vector2(30, 500), new Vector2(30, 570));

    static readonly PlaceLook alpine = new(Color.Rgb(0x4A8FE0), Color.Rgb(0xD8E6F2), Color.Rgb(0xCFDDE8),
        Color.Rgb(0x98A4B8), Color.Rgb(0xFFF8EE), new Vector3(0.3f, -1f, -0.5f), Color.Rgb(0xB4BCC4), Soil: GroundTextures.Alpine);

    /// <summary>A snow-capped peak, 60 m across and 46 m high.</summary>
    static readonly Mesh peak = Model("peak", m => m
        .Part(Primitives.Cone, new Vector3(0, 16, 0), new Vector3(60, 32, 56), WorldColors.StoneDark)
        .Part(Primitives.Cone, new Vector3(4, 26, -3), new Vector3(36, 30, 34), WorldColors.Stone, 20)
        .Part(Primitives.Cone, new Vector3(5, 39, -3), new Vector3(15, 14, 14), WorldColors.White, 20));

    /// <summary>An alpine chalet: stone ground floor, timber upper floor with a balcony, a wide roof; door at +Z.</summary>
    static readonly Mesh chalet = Model("chalet", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(12, 11), WorldColors.Shadow)
        .Box(new Vector3(0, 1.5f, 0), new Vector3(9, 3, 8), WorldColors.Stone)
        .Box(new Vector3(0, 4.3f, 0), new Vector3(9, 2.6f, 8), WorldColors.WoodDark)
        .Part(Primitives.Prism, new Vector3(0, 6.6f, 0), new Vector3(11, 2.2f, 10), WorldColors.Roof)
        .Box(new Vector3(0, 3.3f, 4.4f), new Vector3(8.6f, 0.2f, 1.2f), WorldColors.Wood)
        .Box(new Vector3(0, 3.9f, 4.95f), new Vector3(8.6f, 0.9f, 0.1f), WorldColors.Wood)
        .Box(new Vector3(0, 1.3f, 4.02f), new Vector3(1.4f, 2.4f, 0.1f), WorldColors.Door)
        .Box(new Vector3(-2.8f, 4.5f, 4.02f), new Vector3(1.2f, 1.1f, 0.1f), WorldColors.Window)
        .Box(new Vector3(2.8f, 4.5f, 4.02f), new Vector3(1.2f, 1.1f, 0.1f), WorldColors.Window)
        .Box(new Vector3(-3.2f, 4.5f, 4.08f), new Vector3(0.4f, 1.2f, 0.06f), WorldColors.BarnRed)
        .Box(new Vector3(3.2f, 4.5f, 4.08f), new Vector3(0.4f, 1.2f, 0.06f), WorldColors.BarnRed)
        .Box(new Vector3(-2.4f, 7.2f, 1), new Vector3(0.9f, 1.8f, 0.9f), WorldColors.StoneDark));

    static readonly Mesh snowRock = Model("snowrock", m => m
        .Part(WorldModels.Gem, new Vector3(0, 0.6f, 0), new Vector3(3.2f, 1.8f, 2.6f), WorldColors.StoneDark)
        .Part(WorldModels.Gem, new Vector3(0.2f, 1.3f, 0), new Vector3(2.2f, 0.8f, 1.8f), WorldColors.White));

    static void Level8(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, alpine);
        k.Landmark("the mountain pass and the alpine farm");
        float end = k.Course.Length;
        var relief = k.UseRelief(hillHeight: 38f, hillSize: 110f, band: 20f);
        // The ledge: after the hairpin the mountain falls away on the outside of the road.
        Rim(relief, 270, 400, side: 1);
        k.Countryside(false, 0, end - 40, (262, 408, 1));
        LevelHorizon.Shape(k.Root, HorizonShape.Mountains);
        k.Start();

        // The peak rises beside the road ahead of the start; more summits stand about the pass.
        Prop(k, peak, 120, -62, 10);
        Prop(k, peak, 330, -75, 140, scale: 0.8f);
        Prop(k, peak, 470, 80, 250, scale: 1.1f);
        foreach (var (s, side, size) in new[] { (120f, -62f, 1f), (330f, -75f, 0.8f), (470f, 80f, 1.1f) })
            k.Sight(OnLand(k, s, side) + new Vector3(0, 16 * size, 0), 26 * size);
        var rng = new Random(708);
        for (int i = 0; i < 22; i++)
        {
            float s = 30 + i * 24 + (float)rng.NextDouble() * 10;
            float side = (rng.Next(2) == 0 ? -1 : 1) * (k.Half + 9 + (float)rng.NextDouble() * 25);
            if (s > 255 && s < 415 && side > 0) side = -side;
            Prop(k, i % 3 == 0 ? snowRock : WorldModels.PineTree, s, side, (float)rng.NextDouble() * 360, scale: 1 + (float)rng.NextDouble() * 0.6f);
        }
        // Pine woods climbing the slopes either side, thinning out towards the pass.
        for (int i = 0; i < 90; i++)
        {
            float s = 20 + (float)rng.NextDouble() * (end - 60);
            float side = (rng.Next(2) == 0 ? -1 : 1) * (k.Half + 12 + (float)rng.NextDouble() * 45);
            if (s > 255 && s < 415 && side > 0) continue;
            var p = k.At(s, side);
            if (k.Course.DistanceTo(p) < k.Half + 10) continue;
            k.Props.Add(WorldModels.PineTree, OnLand(k, p), (float)rng.NextDouble() * 360, 1.1f + (float)rng.NextDouble() * 0.7f);
        }
        // Goats on the slopes.
        Prop(k, WorldModels.Rock, 215, -k.Half - 6, 30, scale: 2f);
        HerdAt(k, "SlopeGoats", WorldModels.Goat, 120, k.Half + 14, 5, 5);
        HerdAt(k, "PassGoats", WorldModels.BrownGoat, 440, -k.Half - 12, 4, 4);
        PersonAt(k, 118, k.Half + 8, WorldColors.Red, WorldColors.Black);
        // The alpine farm's hay huts on its high meadows, up the pass ahead of the farm itself.
        foreach (var (s, side) in new[] { (75f, 17f), (170f, -18f), (250f, 18f), (335f, -19f), (430f, 18f) })
        {
            Prop(k, chalet, s, side, k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(9, 7, 8));
            k.Sight(OnLand(k, s, side) + new Vector3(0, 3.5f, 0), 5);
        }

        k.CheckPoint(150);
        k.CheckPoint(300, "addcheckpoint");
        k.CheckPoint(450);

        // The alpine farm on the high pasture: the chalet, the goat pen, the hay barn at the road's end.
        Prop(k, chalet, end - 24, -k.Half - 12, k.YawAt(end) + 90, new Vector3(9, 7, 8));
        k.Sight(OnLand(k, end - 24, -k.Half - 12) + new Vector3(0, 3.5f, 0), 5);
        k.Pen(OnLand(k, end - 60, k.Half + 14), k.YawAt(end - 60));
        HerdAt(k, "PenGoats", WorldModels.Goat, end - 60, k.Half + 14, 5, 3);
        for (int i = 0; i < 4; i++) Prop(k, WorldModels.HayBale, end - 44 + i * 1.7f, k.Half + 5, k.YawAt(end), new Vector3(1.6f, 1.4f, 1.4f));
        PersonAt(k, end - 38, -k.Half - 3.5f, WorldColors.LeafLight, WorldColors.WoodDark);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        k.FinishAt(end - 30);
    }
}
