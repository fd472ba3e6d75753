using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 6: camels through red-rock canyon country, under the stone arch, along the canyon rim, to the ranch.
    public static readonly Mode2Level Level6Definition = new(
        "Take the camels through the canyon, under the stone arch and along the rim to the ranch. Mind the edge!",
        new(2, 12, 4, 1),
        new("Camel", 2, 0.85f),
        Road6, Level6);

    static Course Road6(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((50, 0), (150, 8), (210, 11), (370, 11), (450, 4), (520, 0)),
        new Vector2(0, -30), new Vector2(0, 90), new Vector2(25, 170), new Vector2(15, 250), new Vector2(-30, 320),
        new Vector2(-45, 410), new Vector2(-15, 490), new Vector2(0, 570), new Vector2(0, 630));

    static readonly PlaceLook canyon = new(Color.Rgb(0x3F7FD6), Color.Rgb(0xF6C99B), Color.Rgb(0xEFC29A),
        Color.Rgb(0xB09A8C), Color.Rgb(0xFFD2A0), new Vector3(0.5f, -0.8f, 0.35f), Color.Rgb(0xFFFFFF), Soil: GroundTextures.RedRock);

    static readonly Color rockRed = Color.Rgb(0xC4623E), rockOrange = Color.Rgb(0xD98A4E), rockPale = Color.Rgb(0xE8B98A);

    /// <summary>A natural stone arch spanning 21 m between its feet (along X), 17 m high.</summary>
    static readonly Mesh rockArch = Model("rockarch", m =>
    {
        foreach (var x in new[] { -12.5f, 12.5f })
        {
            m.Part(WorldModels.Gem, new Vector3(x, 2.5f, 0), new Vector3(7, 6, 7), rockRed);
            m.Part(Primitives.Hexagon, new Vector3(x, 8, 0), new Vector3(5.2f, 10, 5.2f), rockOrange, 15);
            m.Part(WorldModels.Gem, new Vector3(x * 0.96f, 13, 0), new Vector3(6, 4, 6), rockRed);
        }
        m.Box(new Vector3(0, 15.8f, 0), new Vector3(30, 3.4f, 5), rockOrange);
        m.Box(new Vector3(0, 17.6f, 0), new Vector3(26, 1.2f, 4.4f), rockPale);
        m.Part(WorldModels.Gem, new Vector3(-5, 14.6f, 0), new Vector3(9, 2.2f, 5.2f), rockRed);
        m.Part(WorldModels.Gem, new Vector3(6, 14.8f, 0), new Vector3(8, 2, 5), rockRed);
    });

    /// <summary>A flat-topped butte of banded rock, about 14 m across and 16 m high.</summary>
    static readonly Mesh butte = Model("butte", m => m
        .Part(Primitives.Hexagon, new Vector3(0, 3, 0), new Vector3(16, 6, 15), rockRed)
        .Part(Primitives.Hexagon, new Vector3(0, 8, 0), new Vector3(13, 4, 12.5f), rockOrange, 20)
        .Part(Primitives.Hexagon, new Vector3(0, 12, 0), new Vector3(12, 4, 11.5f), rockRed, 35)
        .Part(Primitives.Hexagon, new Vector3(0, 14.4f, 0), new Vector3(12.4f, 0.8f, 11.9f), rockPale, 35));

    /// <summary>A ranch's water-pumping windmill: a lattice tower and a tail vane; the wheel is added turning.</summary>
    static readonly Mesh windPumpTower = Model("windpump", m =>
    {
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            m.Box(new Vector3(x * 0.6f, 5, z * 0.6f), new Vector3(0.18f, 10.2f, 0.18f), WorldColors.StoneDark, 0, z * 6, -x * 6);
        for (int i = 1; i < 4; i++) m.Box(new Vector3(0, i * 2.6f, 0), new Vector3(2.4f - i * 0.4f, 0.12f, 2.4f - i * 0.4f), WorldColors.StoneDark);
        m.Box(new Vector3(0, 10.2f, -1.6f), new Vector3(0.1f, 1.4f, 2.4f), WorldColors.Red);
        m.Box(new Vector3(0, 10.2f, 0), new Vector3(0.5f, 0.5f, 1.2f), WorldColors.Black);
    });

    static readonly Mesh windPumpWheel = Model("windpumpwheel", m =>
    {
        for (int i = 0; i < 12; i++)
            m.Box(new Vector3(0, 0, 0), new Vector3(0.5f, 0.06f, 4.4f), i % 2 == 0 ? WorldColors.White : WorldColors.Red, i * 15, 0, 0);
        m.Part(Primitives.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.5f), WorldColors.Black);
    });

    static void Level6(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, canyon);
        k.Landmark("the stone arch, the canyon and the ranch");
        float end = k.Course.Length;
        var relief = k.UseRelief(hillHeight: 20f, hillSize: 85f, band: 22f);
        // The canyon rim: the land falls away on the right of the high stretch.
        Rim(relief, 240, 365, side: 1);
        float hole = end - 95;
        k.Countryside(true, 0, end - 40, (232, 372, 1), (hole - 22, hole + 22, -1));
        // The ranch's water hole, off the road on the left before the yard.
        k.W.Pond(k.Root, k.At(hole, -k.Half - 14), new Vector2(18, 30), k.YawAt(hole));
        k.Start();

        // The arch stands over the road ahead of the start, the way into the canyon.
        float archS = 112;
        var archAt = k.At(archS) with { Y = LandAt(k, k.At(archS)) };
        k.Props.Add(rockArch, archAt, k.YawAt(archS));
        k.Sight(archAt + new Vector3(0, 8, 0), 14);
        foreach (var x in new[] { -12.5f, 12.5f })
            k.W.Blocker(k.Root, k.At(archS, x, 5), new Vector3(6, 10, 6), k.YawAt(archS));
        k.W.KeepClear(archAt, 18);

        var rng = new Random(506);
        for (int i = 0; i < 14; i++)
        {
            float s = 20 + i * 46 + (float)rng.NextDouble() * 20;
            float side = (rng.Next(2) == 0 ? -1 : 1) * (42 + (float)rng.NextDouble() * 40);
            if (s > 230 && s < 380 && side > 0) side = -side;
            float yaw = (float)rng.NextDouble() * 360, size = 0.8f + (float)rng.NextDouble() * 0.6f;
            Prop(k, butte, s, side, yaw, scale: size);
            k.Sight(OnLand(k, s, side) + new Vector3(0, 7 * size, 0), 8 * size);
        }
        for (int i = 0; i < 9; i++) Prop(k, WorldModels.Rock, 60 + i * 55, (i % 2 == 0 ? 1 : -1) * (k.Half + 6 + i % 3), i * 40, scale: 1.6f);

        // Camels loose on the plain, and a herder with them.
        HerdAt(k, "PlainCamels", WorldModels.Camel, 70, -30, 4, 6);
        PersonAt(k, 64, -24, WorldColors.White, WorldColors.Sand);
        HerdAt(k, "RimCamels", WorldModels.Camel, 400, -34, 3, 5);

        // The canyon's rim runs along the right of the high stretch.
        for (float s = 235; s <= 370; s += 15) k.Sight(k.At(s, k.Half + 5, -1), 3);
        k.CheckPoint(180);
        k.CheckPoint(300, "addcheckpoint");
        k.CheckPoint(470);

        // The ranch: its gate, the house, the corral of camels, the windmill pumping water, the barn at the road's end.
        SwingingFarmGate(k, end - 48, WorldColors.WoodDark, WorldColors.Wood, 6f);
        Prop(k, WorldModels.Farmhouse, end - 26, k.Half + 12, k.YawAt(end) - 90, new Vector3(8.6f, 6, 7.6f));
        k.Pen(OnLand(k, end - 70, k.Half + 15), k.YawAt(end - 70));
        HerdAt(k, "CorralCamels", WorldModels.Camel, end - 70, k.Half + 15, 3, 3);
        Prop(k, WorldModels.WaterTrough, end - 60, k.Half + 6, k.YawAt(end));
        var pump = k.W.Group(k.Root, "WindPump");
        pump.Position = OnLand(k, end - 12, -k.Half - 12);
        pump.Rotation = WorldBuilder.Yaw(k.YawAt(end) + 200);
        k.W.Blocker(k.Root, pump.Position + new Vector3(0, 3, 0), new Vector3(2, 6, 2));
        TurningTower(k, pump, windPumpTower, windPumpWheel, "Vanes", new Vector3(0, 10.2f, 0.8f), 0.12f);
        PersonAt(k, end - 44, k.Half + 4, WorldColors.Red, WorldColors.Blue);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        k.FinishAt(end - 30);
    }
}
