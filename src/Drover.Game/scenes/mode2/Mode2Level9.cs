using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;

namespace Drover.Game.Scenes;

public static partial class Mode2Levels
{
    // Level 9: cows along the cliff road above the sea, past the lighthouse, to the summer pasture by the harbour.
    public static readonly Mode2Level Level9Definition = new(
        "Move the cows along the cliff road, past the lighthouse, to their summer pasture by the harbour.",
        new(0, 9.5f, 3, 3),
        new("Cow", 2, 0.55f),
        Road9, Level9);

    static Course Road9(Vector3 origin) => new(origin, 9f,
        Profile.Smooth((40, 0), (110, 7), (230, 9), (330, 8), (470, 8), (530, 5)),
        new Vector2(0, -30), new Vector2(0, 90), new Vector2(-12, 170), new Vector2(-6, 260), new Vector2(-18, 350),
        new Vector2(0, 440), new Vector2(-25, 520), new Vector2(-40, 590), new Vector2(-40, 630));

    static readonly PlaceLook coast = new(Color.Rgb(0x3E9BE8), Color.Rgb(0xE4F6FA), Color.Rgb(0xDCF0F6),
        Color.Rgb(0xA4B4C4), Color.Rgb(0xFFFAF0), new Vector3(-0.5f, -1f, -0.2f), Color.Rgb(0xC8CCC8), Soil: GroundTextures.Coast);

    /// <summary>A lighthouse 22 m tall in red and white bands on a stone foot, with its lamp room.</summary>
    static readonly Mesh lighthouse = Model("lighthouse", m =>
    {
        m.Part(WorldModels.Disc, new Vector3(0, 0.03f, 0), new Vector3(9, 1, 9), WorldColors.Shadow);
        m.Part(Primitives.Hexagon, new Vector3(0, 1, 0), new Vector3(7, 2, 7), WorldColors.StoneDark);
        for (int i = 0; i < 6; i++)
            m.Part(Primitives.Cylinder, new Vector3(0, 2 + i * 3 + 1.5f, 0), new Vector3(4.6f - i * 0.3f, 3, 4.6f - i * 0.3f), i % 2 == 0 ? WorldColors.White : WorldColors.Red);
        m.Part(Primitives.Cylinder, new Vector3(0, 20.2f, 0), new Vector3(4, 0.4f, 4), WorldColors.Black);
        m.Part(Primitives.Cylinder, new Vector3(0, 21.2f, 0), new Vector3(2.4f, 1.8f, 2.4f), WorldColors.Yellow);
        m.Part(Primitives.Cone, new Vector3(0, 22.8f, 0), new Vector3(3, 1.6f, 3), WorldColors.Red);
        m.Box(new Vector3(0, 3.2f, 2.2f), new Vector3(1.2f, 2.2f, 0.3f), WorldColors.Door);
    });

    /// <summary>A fisher's cottage: white walls, a blue door and a slate roof; door at +Z.</summary>
    static readonly Mesh cottage = Model("cottage", m => m
        .Flat(new Vector3(0, 0.03f, 0), new Vector2(9, 8), WorldColors.Shadow)
        .Box(new Vector3(0, 1.6f, 0), new Vector3(7, 3.2f, 5.5f), WorldColors.White)
        .Part(Primitives.Prism, new Vector3(0, 4.1f, 0), new Vector3(7.6f, 1.8f, 6.2f), Color.Rgb(0x4A5A6A))
        .Box(new Vector3(0, 1.2f, 2.77f), new Vector3(1.1f, 2.2f, 0.1f), WorldColors.Blue)
        .Box(new Vector3(-2.2f, 1.9f, 2.77f), new Vector3(1, 1, 0.1f), WorldColors.Window)
        .Box(new Vector3(2.2f, 1.9f, 2.77f), new Vector3(1, 1, 0.1f), WorldColors.Window)
        .Box(new Vector3(2.4f, 4.6f, -0.8f), new Vector3(0.8f, 1.6f, 0.8f), WorldColors.White));

    static void Level9(Mode2LevelKit k)
    {
        var root = k.Root;
        Paint(k, coast);
        k.Landmark("the lighthouse and the harbour");
        float end = k.Course.Length;
        var relief = k.UseRelief(hillHeight: 9f, hillSize: 80f, band: 26f);
        // The cliffs: the land drops to the sea on the right of the whole coast road.
        Rim(relief, 130, end - 45, side: 1, piece: 60f);
        k.Countryside(false, 0, end - 40, (124, end - 40, 1));
        // Beyond the cliffs the sea runs on to the horizon.
        LevelHorizon.Shape(k.Root, HorizonShape.Coast, LevelHorizon.Bearing(k.Course.RightAt(end * 0.5f)));
        k.Start();

        // The sea below the cliffs, out to the horizon.
        var sea = k.W.Group(k.Root, "Sea");
        sea.Position = k.Course.Origin + new Vector3(150, 0.12f, 300);
        // Two stretches: the open sea off the cliffs, and the bay by the harbour where the coast turns in.
        foreach (var (centre, size) in new[] { (Vector3.Zero, new Vector2(270, 420)), (new Vector3(-15, 0, 275), new Vector2(300, 130)) })
        {
            var water = k.B.Create("Surface", sea);
            water.LocalPosition = centre;
            water.LocalScale = new Vector3(size.X, 1, size.Y);
            var wr = water.AddComponent<MeshRenderer>();
            // Points every 15 m or so, as on the rivers: fog is worked out at the points, and one quad's far corners
            // fogged the whole sea white.
            wr.sharedMesh = Primitives.Grid((int)(size.X / 15), (int)(size.Y / 15));
            wr.sharedMaterial = new Material("sea", k.W.Water.color, k.W.Water.mainTexture) { mainTextureScale = size / 12, renderQueue = k.W.Water.renderQueue, Unlit = true };
            water.AddComponent<Animationtexture>().Animationspeed = new Vector2(0.02f, 0.04f);
        }
        var boatColours = new[] { WorldColors.Blue, WorldColors.Red, WorldColors.LeafLight };
        for (int i = 0; i < 5; i++)
        {
            // The harbour's boats out fishing below the cliffs.
            k.W.Model(sea, "Boat", WorldModelsMore.FishingBoat(boatColours[i % 3]), k.At(180 + i * 70, 30 + (i % 2) * 25) with { Y = 0.1f }, 20 + i * 55);
            k.Sight(k.At(180 + i * 70, 30 + (i % 2) * 25) with { Y = 1 }, 3);
        }

        // The lighthouse on the headland ahead of the start, lamp lit.
        var lightAt = OnLand(k, 118, k.Half + 9);
        k.W.Building(k.Props, k.Root, lighthouse, lightAt, 0, new Vector3(6, 20, 6));
        k.Sight(lightAt + new Vector3(0, 11, 0), 11);
        var lamp = k.W.Box(k.Root, "Lamp", lightAt + new Vector3(0, 21.2f, 0), new Vector3(2.5f, 1.5f, 2.5f), 0, k.W.Glow, solid: false);
        lamp.Name = "LighthouseLamp";

        // Cows grazing the cliff-top meadows, gorse and rocks along the edge.
        HerdAt(k, "MeadowCows", WorldModels.Cow, 200, -k.Half - 16, 4, 6);
        HerdAt(k, "HeadlandCows", WorldModels.Cow, 380, -k.Half - 20, 3, 5);
        for (int i = 0; i < 12; i++) Prop(k, i % 3 == 0 ? WorldModels.Rock : WorldModels.Bush, 150 + i * 27, -(k.Half + 5 + i % 4), i * 33, scale: 1.2f);
        PersonAt(k, 250, -k.Half - 6, WorldColors.Yellow, WorldColors.Blue);

        k.CheckPoint(160);
        k.CheckPoint(320, "addcheckpoint");
        k.CheckPoint(480);

        // The summer pasture by the harbour village: cottages, a boat on the slip, the cow barn at the road's end.
        for (int i = 0; i < 4; i++) Prop(k, cottage, end - 118 + i * 13, -k.Half - 10, k.YawAt(end - 118 + i * 13) + 90, new Vector3(7, 4, 5.5f));
        for (int i = 0; i < 4; i++) k.Sight(OnLand(k, end - 118 + i * 13, -k.Half - 10) + new Vector3(0, 2, 0), 4);
        for (int i = 0; i < 3; i++)
            k.W.Model(sea, "Boat", WorldModelsMore.FishingBoat(boatColours[(i + 1) % 3]), k.At(end - 100 + i * 18, k.Half + 22 + i * 6) with { Y = 0.1f }, k.YawAt(end) + 70 + i * 30);
        k.Pen(OnLand(k, end - 55, -k.Half - 16), k.YawAt(end - 55));
        HerdAt(k, "PastureCows", WorldModels.Cow, end - 55, -k.Half - 16, 3, 3);
        PersonAt(k, end - 38, k.Half + 3.5f, WorldColors.Blue, WorldColors.Black);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        k.Sight(k.At(k.Course.Length + 8, 0, 4), 7);
        k.FinishAt(end - 30);
    }
}
