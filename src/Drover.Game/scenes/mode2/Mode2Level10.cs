/*
 * Sets up the last level: a course with its height profile, a dusk look, the meshes for tower,
 * town and yard, and the method that places them along the road. The definition takes Road10 and
 * Level10 as methods, so road and scenery are made only when those are called. Level10 measures
 * places as a distance along the course and a sideways offset, positive to the right. No herd and
 * no play of its own are given, so the level ends at FinishAt, not at a delivery.
 */
using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 10: the empty truck home at dusk, past the water tower, through the lit town, to the haulage yard.
    public static readonly Mode2Level Level10Definition = new(
        "One last run at dusk: drive the empty truck through the town and back to the yard.",
        new(0, 9.5f, 3, null),
        null,
        Road10, Level10);

    /// <summary>
    /// The pairs are distance along the road and height: level to 60, up to 4 m by 140, flat to
    /// 200, down to 0 at 260. The descent thus ends 10 m before the first houses at 270, and the
    /// street is level.
    /// </summary>
    static Course Road10(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((60, 0), (140, 4), (200, 4), (260, 0)),
        new Vector2(0, -30), new Vector2(0, 100), new Vector2(30, 170), new Vector2(30, 260), new Vector2(0, 330),
        new Vector2(-30, 400), new Vector2(-30, 480), new Vector2(0, 540), new Vector2(0, 590));

    static readonly PlaceLook dusk = new(Color.Rgb(0x2E3A7A), Color.Rgb(0xF7A066), Color.Rgb(0xC98478),
        Color.Rgb(0x7C7AA0), Color.Rgb(0xFFA070), new Vector3(-0.85f, -0.35f, 0.3f), Color.Rgb(0xFFFFFF), FogStart: 0.42f, FogEnd: 0.9f, Soil: GroundTextures.Verge);

    /// <summary>A water tower: a round tank on four legs, 18 m high.</summary>
    static readonly Mesh waterTower = Model("watertower", m =>
    {
        m.Part(WorldModels.Disc, new Vector3(0, 0.03f, 0), new Vector3(9, 1, 9), WorldColors.Shadow);
        // Each leg is centred at 6.5 and 13 long, so it runs from the ground to 13, the same
        // height Level10 passes as the tower's size.
        foreach (var (x, z) in new[] { (-2.4f, -2.4f), (2.4f, -2.4f), (-2.4f, 2.4f), (2.4f, 2.4f) })
            m.Box(new Vector3(x, 6.5f, z), new Vector3(0.35f, 13, 0.35f), WorldColors.StoneDark);
        m.Box(new Vector3(0, 5, 0), new Vector3(5, 0.2f, 0.2f), WorldColors.StoneDark, 45);
        m.Box(new Vector3(0, 5, 0), new Vector3(5, 0.2f, 0.2f), WorldColors.StoneDark, -45);
        m.Part(Primitives.Cylinder, new Vector3(0, 15, 0), new Vector3(7, 5, 7), Color.Rgb(0x9DB8C8));
        m.Part(Primitives.Cone, new Vector3(0, 18.4f, 0), new Vector3(7.4f, 1.8f, 7.4f), WorldColors.RoofRed);
        m.Part(Primitives.Cylinder, new Vector3(0, 13.2f, 0), new Vector3(7.6f, 0.3f, 7.6f), WorldColors.StoneDark);
    });

    /// <summary>A terraced town house of two floors; shop front and door at +Z.</summary>
    static Mesh TownHouse(Color wall) => WorldModels.Variant("m2townhouse", wall, () => Model("townhouse", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(8, 8), WorldColors.Shadow)
        .Box(new Vector3(0, 3, 0), new Vector3(6.5f, 6, 6), wall)
        .Part(Primitives.Prism, new Vector3(0, 6.9f, 0), new Vector3(7, 1.8f, 6.6f), WorldColors.Roof)
        .Box(new Vector3(-1.8f, 1.2f, 3.02f), new Vector3(1, 2.2f, 0.1f), WorldColors.Door)
        .Box(new Vector3(2.3f, 1.3f, 3.02f), new Vector3(0.5f, 0.1f, 0.1f), WorldColors.WoodDark)
        .Box(new Vector3(-0.3f, 6.4f, -1.2f), new Vector3(0.7f, 1.4f, 0.7f), WorldColors.StoneDark)));

    /// <summary>A shed of the haulage yard with a wide open door at +Z.</summary>
    static readonly Mesh garageShed = Model("garageshed", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(16, 14), WorldColors.Shadow)
        .Box(new Vector3(0, 3.5f, 0), new Vector3(14, 7, 11), Color.Rgb(0x8A9AA8))
        .Box(new Vector3(0, 7.3f, 0), new Vector3(14.4f, 0.6f, 11.4f), WorldColors.StoneDark)
        .Box(new Vector3(0, 2.6f, 5.52f), new Vector3(9, 5.2f, 0.1f), WorldColors.Black)
        .Box(new Vector3(0, 6.1f, 5.6f), new Vector3(8, 1, 0.1f), WorldColors.Orange));

    static void Level10(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, dusk);
        k.Landmark("the water tower, the town and the yard");
        float end = k.Course.Length;
        k.UseRelief(hillHeight: 12f, hillSize: 75f, band: 28f);
        float reservoir = 95;
        float town0 = 270, town1 = 420;
        // Each triple is a stretch and a side of the road. 73 to 117 on the right frames the pond
        // at 95, and 265 to 425 on both sides frames the houses with 5 m to spare, so the
        // stretches follow reservoir, town0 and town1.
        k.Countryside(false, 0, end - 40, (reservoir - 22, reservoir + 22, 1), (town0 - 5, town1 + 5, 1), (town0 - 5, town1 + 5, -1));
        // The reservoir under the water tower, a step off the road.
        k.W.Pond(k.Root, k.At(reservoir, k.Half + 15), new Vector2(20, 30), k.YawAt(reservoir));
        k.Start();

        Prop(k, waterTower, reservoir + 20, k.Half + 30, 0, new Vector3(6, 13, 6));

        // The town street: houses with lit windows on both sides, lamps along the kerb.
        var walls = new[] { WorldColors.WallYellow, WorldColors.Wall, Color.Rgb(0xE8B4A0), Color.Rgb(0xB8D0E0) };
        var windowGlow = new Material("windowglow", Color.Rgb(0xFFD77A)) { Unlit = true };
        var lampGlow = new Material("lampglow", Color.Rgb(0xFFF0B0)) { Unlit = true };
        // n counts houses across both rows and the left one comes first, so the left row takes
        // colours 0 and 2 in turn and the right row 1 and 3. The 16 stations from 270 to 420 give
        // 32 houses.
        int n = 0;
        for (float s = town0; s <= town1; s += 10)
            foreach (var side in new[] { -1f, 1f })
            {
                // House fronts are modelled at +Z, so a quarter turn from the road's heading,
                // opposite for each side, points them at the street.
                float yaw = k.YawAt(s) + (side > 0 ? -90 : 90);
                var at = OnLand(k, s, side * (k.Half + 8));
                k.W.Building(k.Props, k.Root, TownHouse(walls[n++ % walls.Length]), at, yaw, new Vector3(6.5f, 6, 6));
                k.Sight(at + new Vector3(0, 3, 0), 4);
                // The windows are lit: glowing panes on the front, facing the street.
                var facing = -k.Course.RightAt(s) * side;
                foreach (var (x, y) in new[] { (1.8f, 4.2f), (-1.6f, 4.2f), (2.2f, 1.6f) })
                {
                    // The front wall is 3 m from the house's centre and the pane 0.08 thick, so
                    // 3.06 leaves it 2 cm clear of the wall. The house's own +X runs forward along
                    // the road on the right and backward on the left, which x * side follows, so
                    // the lower pane stays away from the door in both rows.
                    var pane = k.W.Box(k.Root, "LitWindow", at + facing * 3.06f + k.Course.ForwardAt(s) * (x * side) + new Vector3(0, y, 0),
                        new Vector3(1.2f, 1.1f, 0.08f), yaw, windowGlow, solid: false);
                    pane.Name = "LitWindow";
                }
                // Only even tens pass: 270 gives 27 and no lamp, 280 gives 28 and a pair. The
                // posts stand 5 m further on, between two houses, so the last pair is at 425.
                if ((int)(s / 10) % 2 == 0)
                {
                    var post = OnLand(k, s + 5, side * (k.Half + 2.4f));
                    k.Props.Add(WorldModelsMore.StreetLamp, post, k.YawAt(s) + (side > 0 ? -90 : 90));
                    k.W.Blocker(k.Root, post + new Vector3(0, 2, 0), new Vector3(0.4f, 4, 0.4f));
                    k.W.Box(k.Root, "LampLight", post + facing * 1.0f + new Vector3(0, 4.55f, 0), new Vector3(0.4f, 0.3f, 0.4f), 0, lampGlow, solid: false);
                }
            }
        PersonAt(k, 300, -k.Half - 3.5f, WorldColors.Blue, WorldColors.Black);
        PersonAt(k, 350, k.Half + 3.5f, WorldColors.Red, WorldColors.Black);
        HerdAt(k, "FieldCows", WorldModels.Cow, 180, -k.Half - 18, 3, 5);

        k.CheckPoint(150);
        k.CheckPoint(300, "addcheckpoint");
        k.CheckPoint(470);

        // The haulage yard: sheds, a parked truck, lamps on, and the main shed's open door at the road's end.
        Prop(k, garageShed, end - 40, k.Half + 14, k.YawAt(end) - 90, new Vector3(14, 7, 11));
        // The turn is the reverse of the first shed's, so that this open door, also at +Z, faces
        // the road from the other side.
        Prop(k, garageShed, end - 40, -k.Half - 14, k.YawAt(end) + 90, new Vector3(14, 7, 11));
        var yardLamp = OnLand(k, end - 20, k.Half + 2.4f);
        k.Props.Add(WorldModelsMore.StreetLamp, yardLamp, k.YawAt(end) - 90);
        k.W.Box(k.Root, "LampLight", yardLamp - k.Course.RightAt(end) + new Vector3(0, 4.55f, 0), new Vector3(0.4f, 0.3f, 0.4f), 0, lampGlow, solid: false);
        PersonAt(k, end - 34, -k.Half - 3, WorldColors.Orange, WorldColors.Blue);
        k.RoadEnd(garageShed, new Vector3(14, 7, 11));
        k.Sight(k.At(k.Course.Length + 7, 0, 3.5f), 8);
        k.FinishAt(end - 30);
    }
}
