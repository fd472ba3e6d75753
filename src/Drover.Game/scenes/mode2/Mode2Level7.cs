/*
 * Builds the chicken level: its road, its colours and models, and the scenery from the start to
 * the poultry farm. Level7Definition holds Road7 and Level7 as delegates, so neither runs until it
 * is invoked. Level7 reads the finished road back as k.Course and places nearly everything by
 * distance along it and offset from its centre line, negative being the left. Helpers such as
 * Prop, OnLand and TurningTower are shared with the other levels of this partial class.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 7: chickens past the windmill, over the orchard hills in blossom, to the poultry farm by the duck pond.
    public static readonly Mode2Level Level7Definition = new(
        "Rush the hens past the windmill and through the orchards in blossom to the poultry farm. Keep out of the duck pond!",
        new(0, 9.5f, 3, 2),
        new("Chicken", 6, 1.3f),
        Road7, Level7);

    /// <summary>
    /// Each profile pair is a distance along the road and the height there: rises of 5 m at 120 and
    /// 7 m from 280 to 360, then level ground from 480. The last two plan points share X 0, so the
    /// road runs straight into the yard.
    /// </summary>
    static Course Road7(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((40, 0), (120, 5), (200, 2), (280, 7), (360, 7), (430, 1), (480, 0)),
        new Vector2(0, -30), new Vector2(0, 80), new Vector2(-25, 150), new Vector2(-20, 230), new Vector2(20, 300),
        new Vector2(35, 380), new Vector2(10, 450), new Vector2(0, 520), new Vector2(0, 570));

    static readonly PlaceLook blossom = new(Color.Rgb(0x78B6F2), Color.Rgb(0xFBE4EE), Color.Rgb(0xF6E0E8),
        Color.Rgb(0xB4A8BC), Color.Rgb(0xFFF2E6), new Vector3(-0.35f, -1f, 0.45f), Color.Rgb(0xC4C0C4), Soil: GroundTextures.Orchard);

    static readonly Color blossomPink = Color.Rgb(0xF7A8C8), blossomWhite = Color.Rgb(0xFBEFF4);

    /// <summary>A white tower windmill with a cap; its sails are added turning.</summary>
    static readonly Mesh windmillTower = Model("windmill", m => m
        .Part(WorldModels.Disc, new Vector3(0, 0.03f, 0), new Vector3(10, 1, 10), WorldColors.Shadow)
        .Part(Primitives.Cone, new Vector3(0, 6, 0), new Vector3(7, 14, 7), WorldColors.Wall)
        .Part(Primitives.Hexagon, new Vector3(0, 4, 0), new Vector3(6.2f, 8, 6.2f), WorldColors.Wall)
        .Part(Primitives.Hexagon, new Vector3(0, 9.2f, 0), new Vector3(4.6f, 2.6f, 4.6f), WorldColors.Wall)
        .Part(Primitives.Cone, new Vector3(0, 11.6f, 0), new Vector3(5.2f, 2.6f, 5.2f), WorldColors.RoofRed)
        .Box(new Vector3(0, 1.4f, 3.05f), new Vector3(1.4f, 2.6f, 0.2f), WorldColors.Door)
        .Box(new Vector3(0, 6, 2.7f), new Vector3(0.9f, 1.1f, 0.2f), WorldColors.Window)
        .Box(new Vector3(0, 10.6f, 2.6f), new Vector3(0.8f, 0.8f, 1.2f), WorldColors.WoodDark));

    static readonly Mesh windmillSails = Model("windmillsails", m =>
    {
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), 0, MathF.Sin(a * MathUtil.Deg2Rad));
            // The box is long in Z, so a yaw of 90 - a lays it along dir: at a = 0, dir is +X and
            // the yaw is 90. Its centre at 3.6 is half its length, which puts the inner end on the
            // hub.
            m.Box(dir * 3.6f, new Vector3(0.3f, 0.2f, 7.2f), WorldColors.WoodDark, 90 - a);
            // The cross product points sideways from the arm, so each sail lies on the same side
            // of its arm all the way round.
            m.Box(dir * 4.1f + Vector3.Cross(dir, Vector3.UnitY) * 0.75f, new Vector3(1.3f, 0.08f, 5.8f), WorldColors.White, 90 - a);
        }
    });

    static readonly Mesh beehive = Model("beehive", m => m
        .Box(new Vector3(0, 0.25f, 0), new Vector3(0.7f, 0.5f, 0.7f), WorldColors.WoodDark)
        .Box(new Vector3(0, 0.75f, 0), new Vector3(0.6f, 0.5f, 0.6f), WorldColors.White)
        .Box(new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.12f, 0.7f), WorldColors.Yellow));

    static void Level7(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, blossom);
        k.Landmark("the windmill, the orchards and the poultry farm");
        float end = k.Course.Length;
        k.UseRelief(hillHeight: 11f, hillSize: 65f, band: 30f);
        float pond = end - 110;
        // The gap on the left keeps the pond's banks open: 24 m each way from its centre, against
        // half its 32 m length.
        k.Countryside(false, 0, end - 40, (pond - 24, pond + 24, -1));
        k.W.Pond(k.Root, k.At(pond, -k.Half - 15), new Vector2(20, 32), k.YawAt(pond));
        k.Start();

        // The windmill stands on the first rise, sails turning, in sight from the start.
        var mill = k.W.Group(k.Root, "Windmill");
        mill.Position = OnLand(k, 98, 36);
        mill.Rotation = WorldBuilder.Yaw(k.YawAt(98) - 135);
        k.W.Blocker(k.Root, mill.Position + new Vector3(0, 4, 0), new Vector3(6, 8, 6));
        k.W.KeepClear(mill.Position, 7);
        // The hub is level with the tower's axle and 0.1 m beyond its end at Z 3.2. Arms of 7.2 m
        // leave the tips 3.4 m above the foot.
        TurningTower(k, mill, windmillTower, windmillSails, "Sails", new Vector3(0, 10.6f, 3.3f), 0.06f);
        k.Sight(mill.Position + new Vector3(0, 7, 0), 7);

        // Orchard rows in blossom either side of the road, beehives among them and pickers at work.
        var trees = new[] { WorldModelsMore.BlossomTree(blossomPink), WorldModelsMore.BlossomTree(blossomWhite) };
        for (float s = 150; s < end - 140; s += 14)
            foreach (var side in new[] { -1f, 1f })
                k.Sight(k.At(s, side * (k.Half + 14), 2.5f), 7);
        // Even with the third row's 4.6 m shift, the last trees stop short of the pond gap, which
        // begins at end - 134.
        for (float s = 150; s < end - 140; s += 7)
            foreach (var side in new[] { -1f, 1f })
                for (int row = 0; row < 3; row++)
                {
                    float off = side * (k.Half + 8 + row * 6);
                    var p = k.At(s + row * 2.3f, off);
                    // On the inside of a bend a tree offset from one stretch can land close to
                    // another, so those are dropped.
                    if (k.Course.DistanceTo(p) < k.Half + 6) continue;
                    // Colours alternate along and across the rows: at s = 150 the indexes are 1,
                    // 0, 1, and at 157 they are 0, 1, 0.
                    k.Props.Add(trees[(int)(s / 7 + row) % 2], OnLand(k, p), s * 13 % 360, 1f);
                }
        for (int i = 0; i < 5; i++) Prop(k, beehive, 190 + i * 3, k.Half + 11.5f, k.YawAt(190));
        PersonAt(k, 240, -k.Half - 11, WorldColors.Blue, WorldColors.WoodDark);
        PersonAt(k, 320, k.Half + 10, WorldColors.Yellow, WorldColors.Blue);

        k.CheckPoint(140);
        k.CheckPoint(260, "addcheckpoint");
        k.CheckPoint(390);

        // The poultry farm: coops in the yard, hens everywhere, the barn at the road's end.
        for (int i = 0; i < 4; i++) Prop(k, WorldModelsMore.ChickenCoop, end - 70 + i * 9, k.Half + 9, k.YawAt(end) - 90, new Vector3(3, 2.5f, 2.6f));
        // Repeats the coops' positions from the loop above, so change both together.
        for (int i = 0; i < 4; i++) k.Sight(OnLand(k, end - 70 + i * 9, k.Half + 9) + new Vector3(0, 1.5f, 0), 2.5f);
        HerdAt(k, "YardHens", WorldModels.Chicken, end - 60, k.Half + 4.5f, 14, 4);
        HerdAt(k, "PondHens", WorldModels.Chicken, pond + 26, -k.Half - 5, 8, 3);
        HerdAt(k, "FieldHens", WorldModels.Chicken, 60, k.Half + 6, 9, 3);
        Prop(k, WorldModels.Farmhouse, end - 24, -k.Half - 11, k.YawAt(end) + 90, new Vector3(8.6f, 6, 7.6f));
        Prop(k, WorldModels.Silo, end - 42, -k.Half - 14, 0, new Vector3(4, 10, 4));
        PersonAt(k, end - 40, k.Half + 3.5f, WorldColors.Pink, WorldColors.Blue);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        // The finish comes after the last coop, at end - 43, and before the farmhouse and barn.
        k.FinishAt(end - 30);
    }
}
