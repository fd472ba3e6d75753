using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 6: animals for the farm, across open meadows to the red barn; at the end they walk off the truck into it.
    static void FarmDelivery(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // Open country: no fences along the road; the duck pond lies outside the last long bend.
        Light(k, 0x4C9FEE, 0xE4F1F8, 0x9FA6B4, 0xFFE6BC, new Vector3(-0.6f, -0.8f, 0.3f), 0xF4FAD2);
        k.Countryside(false, 0, 0);
        k.W.Pond(k.Root, k.At(322, 21), new Vector2(17, 38), k.YawAt(322));
        Reeds(k, 322, 21, 17, 38);

        // The goats' paddock beside the start, which the opening looks over.
        var paddock = k.At(56, 14);
        k.Pen(paddock, k.YawAt(56) - 90);
        k.W.Herd(k.Root, "FieldGoats", WorldModels.BrownGoat, paddock, 6, 4, 61);
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(50, 7.5f), k.YawAt(50) + 120);
        k.C.cutscenes[7] = k.SetPiece("cutscenes7", k.At(26, -5, 4.5f), k.At(52, 9, 0.5f), k.Course.RightAt(26) * 3f);
        k.C.extraob[8] = k.W.Herd(k.Root, "extraob8", WorldModels.Goat, k.At(66, k.Half + 3), 4, 2.5f, 62, shown: false);

        // Meadows on the way: hay, a tractor, cows behind wooden rails.
        Meadow(k, 150, -24, WorldModels.Cow, 5, 63);
        Meadow(k, 240, 22, WorldModels.Goat, 5, 64);
        k.W.Building(k.Props, k.Root, WorldModels.Tractor, k.At(190, -20), k.YawAt(190) + 70, new Vector3(2, 2.6f, 3.6f));
        for (int i = 0; i < 6; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(180 + i * 9, -14 - (i % 3) * 5), i * 37, new Vector3(1.6f, 1.4f, 1.4f));
        Meadow(k, 390, -22, WorldModels.Cow, 4, 65);

        // The barn yard: the barn across the end of the road, house, silos, hay and the two who walk in.
        float finishAt = end - 22;
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        var door = k.At(end + 2);
        float across = k.YawAt(end) + 90;
        k.W.Building(k.Props, k.Root, WorldModels.Farmhouse, k.At(end - 40, -20), across, new Vector3(8.6f, 6, 7.6f));
        k.W.Building(k.Props, k.Root, WorldModels.Silo, k.At(end + 4, 13), 0, new Vector3(4, 10, 4));
        k.W.Building(k.Props, k.Root, WorldModels.Silo, k.At(end + 4, 18.5f), 0, new Vector3(4, 10, 4));
        for (int i = 0; i < 4; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(end - 8 + i * 1.8f, -12), k.YawAt(end), new Vector3(1.6f, 1.4f, 1.4f));
        k.W.Building(k.Props, k.Root, WorldModels.Tractor, k.At(end - 14, 13), k.YawAt(end) + 160, new Vector3(2, 2.6f, 3.6f));
        k.W.Herd(k.Root, "YardChickens", WorldModels.Chicken, k.At(end - 30, 12), 8, 3f, 66);
        k.Props.Add(Yard, k.At(end - 10), k.YawAt(end));
        for (int i = 0; i < 2; i++)
        {
            var animal = k.W.Model(k.Root, $"extraob{9 + i}", i == 0 ? WorldModels.Cow : WorldModels.Goat, k.At(finishAt + 1, i == 0 ? -3.2f : 3.2f), k.YawAt(finishAt));
            var anim = animal.AddComponent<Animator>();
            anim.kind = AnimationKind.Walk;
            anim.Enabled = false;
            var walk = animal.AddComponent<WaypointMover>();
            walk.waypoints = new List<Vector3> { k.At(end - 6, i == 0 ? -1.5f : 1.5f), door };
            walk.speed = 3f;
            walk.Enabled = false;
            k.C.extraob[9 + i] = animal;
        }
        // Over the stopped truck to the barn door the two walk to.
        k.C.cutscenes[8] = k.SetPiece("cutscenes8", k.At(finishAt - 12, -12, 8), k.At(end - 3, 1, 2), new Vector3(0, 1, 0));
        var volume = k.W.FinishLine(k.Root, k.Course, finishAt);
        volume.Tag = "complete6";
        k.Arrow(4, volume);
        // The gold marker shown after the opening stands where the animals are handed over.
        var pick = k.B.Create("PickPointPlace", k.Root);
        pick.Position = k.At(finishAt + 4);
        pick.Rotation = WorldBuilder.Yaw(k.YawAt(finishAt));
        k.C.pickpointAnchors.Add(pick);
    }

    // Level 7: up the hill to the poultry farm, its long coops, chicken runs and feed silos; the hill road drops off on the left.
    static void PoultryFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float farm = 250;
        var relief = k.UseRelief(hillHeight: 12f, band: 32f);
        relief.DropOff(172, 226, -1);
        // A dry, bright hilltop: straw-coloured grass under a hazy sky.
        Light(k, 0x6BB4EE, 0xF3EAD2, 0xA8A49C, 0xFFF0D0, new Vector3(0.35f, -1f, 0.4f), 0xF2D27A);
        k.Countryside(false, 0, end - 40, (170, 228, -1), (farm - 22, farm + 22, 1));
        k.CallSetPiece(9);
        // Behind the truck in the call's shot: the farm's first hens and a feed silo.
        k.Props.Add(WorldModels.ChickenRun, k.At(16, 12), k.YawAt(16) - 90);
        k.W.KeepClear(k.At(16, 12), 6);
        k.W.Herd(k.Root, "StartChickens", WorldModels.Chicken, k.At(16, 12), 8, 2.8f, 76);
        k.W.Building(k.Props, k.Root, WorldModels.FeedSilo, k.At(24, 19), 0, new Vector3(3, 9, 3));

        // The farm on the hilltop, right of the road: silos by the gate, runs, then the coops behind.
        float along = k.YawAt(farm + 6);
        k.Props.Add(Yard, k.At(farm + 2, 20), along, 1.6f);
        k.W.Building(k.Props, k.Root, WorldModels.Coop, k.At(farm + 8, 21), along, new Vector3(7.2f, 4.5f, 24.2f));
        k.W.Building(k.Props, k.Root, WorldModels.Coop, k.At(farm + 8, 30), along, new Vector3(7.2f, 4.5f, 24.2f));
        for (int i = 0; i < 3; i++)
            k.W.Building(k.Props, k.Root, WorldModels.FeedSilo, k.At(farm - 20 + i * 3.6f, 15), 0, new Vector3(3, 9, 3));
        for (int i = 0; i < 2; i++)
        {
            var run = k.At(farm - 2 + i * 12, 11.5f);
            k.Props.Add(WorldModels.ChickenRun, run, k.YawAt(farm) - 90);
            k.W.KeepClear(run, 6);
            k.W.Herd(k.Root, $"RunChickens{i}", WorldModels.Chicken, run, 9, 2.8f, 73 + i);
        }
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(farm - 6, 8), k.YawAt(farm) - 60);
        var yard = k.At(farm - 4, 8);
        var chick = k.Across("chickentriger", farm - 10);
        k.Arrow(8, chick);
        // From behind the truck as it rolls in, with the runs and the coops beyond and the chickens coming out.
        var cam = k.W.Group(k.Root, "extraob14", shown: false);
        k.Camera("Camera", k.At(farm - 22, -6, 5), k.At(farm - 2, 9, 1), cam, shown: true);
        k.Walkers("LoadingChickens", WorldModels.Chicken, 10, yard, k.At(farm - 5, 2.5f), cam, 1.4f).SetActive(true);
        k.C.extraob[14] = cam;
        var volume = k.Across("stoppoint7", farm + 8);
        k.Arrow(8, volume);
        k.C.extraob[11] = k.Cargo("extraob11", WorldModels.Chicken, 6, 1.3f);

        // Free-range hens by the climb, and the sign for the farm.
        k.C.population[3] = k.W.Herd(k.Root, "population3", WorldModels.Chicken, k.At(100, -k.Half - 6), 7, 2.5f, 72, shown: false);
        k.W.Building(k.Props, k.Root, WorldModels.FeedSilo, k.At(60, 14), 0, new Vector3(3, 9, 3));
        k.W.Building(k.Props, k.Root, WorldModels.Coop, k.At(70, 22), k.YawAt(70), new Vector3(7.2f, 4.5f, 24.2f));
        k.W.Herd(k.Root, "LowerChickens", WorldModels.Chicken, k.At(70, 14), 8, 3f, 75);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 9, destination: 3);
    }

    // Level 8: cows over the river bridge to the dairy, its milking shed, silos and black-and-white cows in green paddocks.
    static void DairyFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 200;
        var relief = k.UseRelief(hillHeight: 9f, hillSize: 90f, band: 32f);
        relief.River(105, width: 16f);
        // Lush river meadows under a clear, cool sky.
        Light(k, 0x3A8FE6, 0xCFE6F7, 0x94A4BA, 0xFFF8EC, new Vector3(-0.3f, -1f, -0.4f), 0xC4EBB2);
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, -1));
        k.CallSetPiece(10);
        // Behind the truck in the call's shot: black-and-white cows and the dairy's churns by the gate.
        Meadow(k, 16, 15, WorldModels.Cow, 4, 87);
        for (int i = 0; i < 3; i++)
            k.Props.Add(MilkChurn, k.At(24 + i * 0.7f, 7.5f), i * 40);

        Meadow(k, 55, 20, WorldModels.Cow, 5, 82);
        Meadow(k, 150, -20, WorldModels.Cow, 4, 83);
        Meadow(k, 265, 20, WorldModels.Cow, 5, 84);

        var field = k.At(stop, -22);
        k.Pen(field, k.YawAt(stop));
        k.W.Model(k.Root, "Farmer", WorldModels.Farmer, k.At(stop - 4, -13), k.YawAt(stop) + 90);
        var volume = k.Across("stoppoint8", stop);
        k.Arrow(10, volume);
        // Across the stopped truck to the field the cows come from.
        k.C.Level_cams[3] = k.Camera("Level_cams3", k.At(stop + 14, 9, 6), k.At(stop - 3, -13, 0.5f));
        k.C.extraob[12] = k.Walkers("extraob12", WorldModels.Cow, 4, field, k.At(stop - 3, -4), speed: 1.8f);
        k.C.extraob[13] = k.Cargo("extraob13", WorldModels.Cow, 2, 0.55f);
        k.C.population[4] = k.W.Herd(k.Root, "population4", WorldModels.Cow, k.At(330, k.Half + 14), 4, 4f, 81, shown: false);

        // The dairy at the end of the road: milking shed, silos, the barn across the road, cows all round.
        float dairy = end - 34;
        float face = k.YawAt(dairy) - 90;
        k.Props.Add(Yard, k.At(dairy, 22), k.YawAt(dairy), 1.2f);
        k.W.Building(k.Props, k.Root, WorldModels.MilkingShed, k.At(dairy, 25), face, new Vector3(14.4f, 6, 10.4f));
        k.W.Building(k.Props, k.Root, WorldModels.Silo, k.At(dairy - 13, 20), 0, new Vector3(4, 10, 4));
        k.W.Building(k.Props, k.Root, WorldModels.Silo, k.At(dairy - 18, 20), 0, new Vector3(4, 10, 4));
        k.W.Herd(k.Root, "YardCows", WorldModels.Cow, k.At(dairy + 2, 15f), 4, 2.5f, 85);
        Meadow(k, dairy - 4, -20, WorldModels.Cow, 6, 86);
        for (int i = 0; i < 3; i++)
            k.W.Building(k.Props, k.Root, WorldModels.HayBale, k.At(dairy + 14 + i * 1.7f, 11), k.YawAt(dairy), new Vector3(1.6f, 1.4f, 1.4f));
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 11, destination: 4);
    }

    // Level 9: along the autumn forest road, deer between the trees, over the ridge to the farm house; the ridge drops off on the right.
    static void DeerFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 240;
        var relief = k.UseRelief(hillHeight: 16f, hillSize: 60f);
        relief.DropOff(150, 214, 1);
        // Autumn: a low, warm sun, a hazy amber horizon and leaves over the grass.
        Light(k, 0x6B98CF, 0xF1CFA0, 0xA58C7C, 0xFFC88A, new Vector3(-0.85f, -0.42f, 0.35f), 0xE2B36E);
        k.Countryside(false, 0, end - 40, (148, 216, 1), (stop - 12, stop + 12, 1));
        k.CallSetPiece(12);
        var pen = k.At(stop, k.Half + 14);
        k.Pen(pen, k.YawAt(stop) - 90);
        k.C.extraob[15] = k.W.Herd(k.Root, "extraob15", WorldModels.Deer, pen, 4, 3.5f, 91, shown: false);
        k.W.Model(k.Root, "Keeper", WorldModels.Farmer, k.At(stop - 5, k.Half + 6), k.YawAt(stop) - 70);
        var volume = k.Across("stoppoint9", stop);
        k.Arrow(12, volume);
        k.C.extraob[16] = k.Cargo("extraob16", WorldModels.Deer, 3, 0.7f);
        k.C.population[5] = k.W.Herd(k.Root, "population5", WorldModels.Deer, k.At(120, -k.Half - 14), 3, 4f, 92, shown: false);
        foreach (var (s, side, seed) in new[] { (70f, 15f, 93), (200f, -14f, 94), (320f, 16f, 95), (400f, -15f, 96) })
            k.W.Herd(k.Root, "ForestDeer", WorldModels.Deer, k.At(s, side), 3, 4f, seed);

        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 13, destination: 5);

        // The forest itself, standing on the hills: orange, red and gold crowns, birches, leaves on the ground.
        k.ScatterLater(relief.HeightAt, () =>
        {
            int seed = k.Level * 53;
            k.W.ScatterAlong(k.Props, k.Root, k.Course, 340, 10, 34, seed + 1, true,
                WorldModels.AutumnOrange, WorldModels.AutumnRed, WorldModels.AutumnGold, WorldModels.Birch, WorldModels.AutumnOrange, WorldModels.PineTree);
            k.W.ScatterAlong(k.Forest, k.Root, k.Course, 420, 34, 120, seed + 2, false,
                WorldModels.AutumnOrange, WorldModels.AutumnRed, WorldModels.AutumnGold, WorldModels.Birch, WorldModels.PineTree);
            k.W.ScatterAlong(k.Detail, k.Root, k.Course, 420, 6.5f, 40, seed + 3, false, WorldModels.LeafLitter, WorldModels.LeafLitter, WorldModels.LeafLitter, WorldModels.Bush);
        });
    }

    /// <summary>A milk churn waiting for collection by the road.</summary>
    static readonly Mesh MilkChurn = MakeChurn();

    static Mesh MakeChurn()
    {
        var m = new ModelBuilder();
        m.Part(Primitives.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 0.5f), WorldColors.Stone.Scale(1.15f));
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
        m.Flat(new Vector3(2, 0.02f, 3), new Vector2(8, 10), WorldColors.Hay.Scale(0.9f), 20);
        return m.Build("yard");
    }

    /// <summary>A paddock of wooden rails beside the road with animals grazing in it.</summary>
    static void Meadow(Mode1LevelKit k, float s, float side, Mesh animal, int count, int seed)
    {
        var at = k.At(s, side);
        k.Pen(at, k.YawAt(s) + (side > 0 ? -90 : 90));
        k.W.Herd(k.Root, "Grazing", animal, at, count, 4f, seed);
    }

    /// <summary>Reeds and stones round a pond's bank (its size across and along the road).</summary>
    static void Reeds(Mode1LevelKit k, float s, float side, float across, float along)
    {
        var rng = new Random((int)s);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16 + (float)rng.NextDouble() * 0.3f;
            var at = k.At(s + MathF.Cos(a) * (along / 2 + 2.5f), side + MathF.Sin(a) * (across / 2 + 2.5f));
            k.Props.Add(i % 4 == 0 ? WorldModels.Rock : WorldModels.GrassTuft, at, (float)rng.NextDouble() * 360, 1.2f);
        }
    }
}

