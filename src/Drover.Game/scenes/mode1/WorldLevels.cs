using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

/// <summary>A mode-one level under construction: the kit plus the manager's arrays it fills.</summary>
public sealed class Mode1LevelKit : LevelKit
{
    public Mode1LevelKit(GameplayContent content, int level, GameObject root, Course course) : base(content.Kit, level, root, course) => C = content;

    public GameplayContent C { get; }

    /// <summary>A phone-call set piece, as <c>cutscenes[index]</c>.</summary>
    public GameObject CallSetPiece(int index, float s = StartS) => C.cutscenes.Fill(index, PhoneCallPiece($"cutscenes{index}", s));

    /// <summary>A destination marker at a distance along the road, hidden until a sequence shows it.</summary>
    public GameObject Destination(int index, float s) => C.destinationpoints.Fill(index, W.Marker(Root, $"destinationpoint{index}", At(s, 0, 0)));

    public void Arrow(int index, GameObject target) => C.arrowTargets[index].Add(target);

    /// <summary>The delivery at the end of the road: the building across it, the finish line 30 m before, the guide arrow to it and the destination marker.</summary>
    public void DeliveryEnd(Mesh building, Vector3 footprint, int arrow, int destination)
    {
        float end = Course.Length;
        RoadEnd(building, footprint);
        Arrow(arrow, W.FinishLine(Root, Course, end - 30));
        Destination(destination, end - 26);
    }
}

/// <summary>The ten mode-one levels, each in its own region of the world under its own root.</summary>
public static class WorldLevels
{
    /// <summary>Each level's road as control points from the level's origin (metres; +Z is where the road starts heading).</summary>
    static readonly Vector2[][] roads =
    {
        new Vector2[] { new(0, -30), new(0, 60), new(20, 120), new(60, 165), new(70, 230), new(40, 295), new(-15, 345), new(-30, 410), new(-5, 470), new(5, 540), new(5, 610) },
        new Vector2[] { new(0, -30), new(0, 80), new(40, 150), new(45, 240), new(0, 310), new(-20, 400), new(0, 480) },
        new Vector2[] { new(0, -30), new(0, 90), new(-40, 160), new(-50, 250), new(-10, 320), new(40, 380), new(50, 470), new(30, 540) },
        new Vector2[] { new(0, -30), new(0, 100), new(35, 170), new(80, 220), new(90, 310), new(60, 390), new(60, 470) },
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-30, 230), new(10, 300), new(20, 390), new(0, 470) },
        new Vector2[] { new(0, -30), new(0, 90), new(30, 160), new(30, 250), new(-10, 320), new(-10, 400) },
        new Vector2[] { new(0, -30), new(0, 80), new(-35, 150), new(-35, 240), new(10, 300), new(50, 370), new(50, 460) },
        new Vector2[] { new(0, -30), new(0, 100), new(40, 160), new(40, 250), new(0, 320), new(0, 420) },
        new Vector2[] { new(0, -30), new(0, 70), new(25, 140), new(-15, 210), new(-30, 300), new(0, 380), new(10, 460) },
        new Vector2[] { new(0, -30), new(0, 70), new(-30, 140), new(-45, 215), new(-20, 280), new(30, 330), new(80, 375), new(95, 450), new(80, 520), new(80, 590) },
    };

    /// <summary>The centre line of a level's road (LevelNo), as the level is built.</summary>
    public static Course Road(int level) => new(SceneKit.Origin(level), RoadWidth, roads[level]);

    public const float RoadWidth = 9f;

    public static void Build(GameplayContent c, int level)
    {
        var root = c.levels.Fill(level, c.Kit.LevelRoot(level));
        var kit = new Mode1LevelKit(c, level, root, Road(level));
        c.startpos.Fill(level, kit.StartPoint());
        switch (level)
        {
            case 0: AnimalMarket(kit); break;
            case 1: GoatsHome(kit); break;
            case 2: MarketGoats(kit); break;
            case 3: HelicopterZoo(kit); break;
            case 4: ZooTransfer(kit); break;
            case 5: FarmDelivery(kit); break;
            case 6: PoultryFarm(kit); break;
            case 7: DairyFarm(kit); break;
            case 8: DeerFarm(kit); break;
            case 9: CamelRanch(kit); break;
        }
        kit.Finish();
    }

    // Level 1: from the farm to the animal market; a pond waits outside the long bend.
    static void AnimalMarket(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 80, (165, 268, 1));
        k.W.Pond(k.Root, k.At(216, 27), new Vector2(30, 64), k.YawAt(216));
        k.W.Pond(k.Root, k.At(420, -30), new Vector2(24, 34), k.YawAt(420));
        for (int i = 0; i < 5; i++) k.W.Building(k.Props, k.Root, WorldModels.Rock, k.At(170 + i * 20, k.Half + 6), i * 50, new Vector3(1.4f, 1, 1.2f));
        k.Farm(40, -k.Half - 8);
        k.Pen(k.At(110, 22), k.YawAt(110));
        k.W.Herd(k.Root, "FieldCows", WorldModels.Cow, k.At(110, 22), 5, 5f, 11);
        k.W.Herd(k.Root, "RoadsideGoats", WorldModels.Goat, k.At(330, -16), 4, 3f, 12);
        k.Market(end - 72, end - 8, k.Half + 6);
        k.RoadEnd(WorldModels.Barn, new Vector3(10, 7, 13));
        var finish = k.W.FinishLine(k.Root, k.Course, end - 62);
        k.Arrow(0, finish);
    }

    // Level 2: the farmer's goats wait at the far meadow; a fixed camera shows them during the opening.
    static void GoatsHome(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        k.CallSetPiece(0);
        k.Farm(30, -k.Half - 8);
        var meadow = k.At(end - 60, 26);
        k.C.extraob[0] = k.Walkers("extraob0", WorldModels.Goat, 6, meadow + new Vector3(-10, 0, 0), meadow + new Vector3(6, 0, 4));
        k.C.Level_cams[0] = k.Camera("Level_cams0", meadow + new Vector3(-18, 6, -16), meadow);
        k.C.extraob[1] = k.W.Herd(k.Root, "extraob1", WorldModels.Goat, k.At(end - 55, k.Half + 5), 6, 3f, 21, shown: false);
        k.C.population[0] = k.W.Herd(k.Root, "population0", WorldModels.Person(WorldColors.Orange, WorldColors.Blue), k.At(200, -k.Half - 6), 3, 3f, 22, shown: false);
        k.Farm(end - 20, k.Half + 10, cows: false);
        k.RoadEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f));
        k.Arrow(1, k.W.FinishLine(k.Root, k.Course, end - 30));
    }

    // Level 3: the goats are bought at the market half-way, then delivered to the caller's home.
    static void MarketGoats(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 260;
        k.Countryside(false, 0, end - 40, (stop - 30, stop + 30, 1), (stop - 30, stop + 30, -1));
        k.CallSetPiece(1);
        k.Market(stop - 25, stop + 25, k.Half + 6);
        var volume = k.Across("stoppoint3", stop);
        k.Arrow(2, volume);
        var pen = k.At(stop, 18);
        k.C.Level_cams[1] = k.Camera("Level_cams1", k.At(stop + 16, -8, 6), k.At(stop, 4, 1));
        k.C.extraob[2] = k.Walkers("extraob2", WorldModels.Goat, 5, pen, k.At(stop - 2, 4));
        k.C.extraob[3] = k.Cargo("extraob3", WorldModels.Goat, 4, 0.8f);
        k.C.population[1] = k.W.Herd(k.Root, "population1", WorldModels.Person(WorldColors.Red, WorldColors.Black), k.At(120, -k.Half - 6), 3, 2.5f, 31, shown: false);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 3, destination: 0);
    }

    /// <summary>A zoo gate across the road: the gate swings open when the truck arrives.</summary>
    static void ZooGate(Mode1LevelKit k, float s)
    {
        var gate = k.W.Group(k.Root, "ZooGate");
        gate.Position = k.At(s);
        gate.Rotation = WorldBuilder.Yaw(k.YawAt(s));
        var animator = gate.AddComponent<Animator>();
        animator.kind = AnimationKind.GateOpen;
        animator.openAngle = -100;
        animator.Enabled = false;
        var leaf = k.W.Group(gate, "Leaf");
        leaf.LocalPosition = new Vector3(-k.Half, 0, 0);
        var bars = k.W.Box(leaf, "Bars", Vector3.Zero, new Vector3(k.Course.Width, 2.4f, 0.2f), 0, k.W.Plain(WorldColors.Orange), solid: false);
        bars.LocalPosition = new Vector3(k.Half, 1.4f, 0);
        foreach (var x in new[] { -k.Half - 1, k.Half + 1 })
        {
            var post = k.W.Box(gate, "Pillar", Vector3.Zero, new Vector3(1.4f, 6, 1.4f), 0, k.W.Plain(WorldColors.Stone));
            post.LocalPosition = new Vector3(x, 3, 0);
        }
        var sign = k.W.Box(gate, "Sign", Vector3.Zero, new Vector3(k.Course.Width + 4, 1.6f, 0.5f), 0, k.W.Plain(WorldColors.LeafLight), solid: false);
        sign.LocalPosition = new Vector3(0, 6.4f, 0);
        var volume = k.W.Trigger(gate, "zoogate", Vector3.Zero, new Vector3(k.Course.Width, 3, 6));
        volume.LocalPosition = new Vector3(0, 1.5f, -2);
        var anchor = k.B.Create("ZooCameraPlace", k.Root);
        anchor.Position = k.At(s + 14, k.Half + 4, 5);
        anchor.Rotation = WorldBuilder.LookRotation(anchor.Position, k.At(s - 8, 0, 1));
        k.C.zooCameraAnchors.Add(anchor);
    }

    static void Zoo(Mode1LevelKit k, float from)
    {
        var elephant = WorldModels.Cow;
        k.Pen(k.At(from + 30, 22), k.YawAt(from + 30));
        k.W.Herd(k.Root, "Zebras", WorldModels.Deer, k.At(from + 30, 22), 4, 4, k.Level * 3 + 1);
        k.Pen(k.At(from + 60, -22), k.YawAt(from + 60));
        k.W.Herd(k.Root, "Camels", WorldModels.Camel, k.At(from + 60, -22), 3, 4, k.Level * 3 + 2);
        k.Pen(k.At(from + 90, 22), k.YawAt(from + 90));
        k.W.Herd(k.Root, "Cattle", elephant, k.At(from + 90, 22), 3, 4, k.Level * 3 + 3);
    }

    static GameObject Helicopter(Mode1LevelKit k, GameObject parent, Vector3 at, float yaw, bool flying)
    {
        var heli = k.W.Group(parent, "Helicopter");
        heli.Position = at;
        heli.Rotation = WorldBuilder.Yaw(yaw);
        var rotor = k.W.Group(heli, "Rotor");
        rotor.LocalPosition = new Vector3(0, 3.25f, 0.3f);
        var blades = k.W.Model(rotor, "Blades", WorldModels.Rotor, Vector3.Zero);
        blades.LocalPosition = Vector3.Zero;
        var body = k.W.Model(heli, "Body", WorldModels.HelicopterBody, Vector3.Zero);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        var anim = heli.AddComponent<Animator>();
        anim.kind = AnimationKind.Rotor;
        anim.speed = flying ? 1f : 0.3f;
        return heli;
    }

    // Level 4: a helicopter brings animals to the zoo; the truck takes them on.
    static void HelicopterZoo(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, 1));
        var pad = k.At(stop, 26);
        var flight = k.SetPiece("cutscenes2", k.At(20, 12, 5), k.At(70, 0, 9), new Vector3(0, 2, 6));
        var heli = Helicopter(k, flight, k.At(120, 4, 22), k.YawAt(40) + 180, flying: true);
        var mover = heli.AddComponent<WaypointMover>();
        mover.waypoints = new List<Vector3> { k.At(45, 2, 12) };
        mover.speed = 9;
        mover.faceTravel = false;
        k.C.cutscenes[2] = flight;
        var landed = k.W.Group(k.Root, "cutscenes3", shown: false);
        Helicopter(k, landed, pad, k.YawAt(stop) - 90, flying: false);
        k.W.Box(landed, "Helipad", pad + new Vector3(0, 0.03f, 0), new Vector3(16, 0.06f, 16), 0, k.W.Plain(WorldColors.StoneDark), solid: false);
        k.C.cutscenes[3] = landed;
        k.C.extraob[4] = k.W.Herd(k.Root, "extraob4", WorldModels.Deer, pad + new Vector3(5, 0, 5), 3, 2, 41);
        k.C.cutscenes[11] = k.Walkers("cutscenes11", WorldModels.Deer, 3, pad + new Vector3(5, 0, 5), k.At(stop, 5));
        k.C.Level_cams[2] = k.Camera("Level_cams2", k.At(stop - 18, -6, 6), pad);
        var volume = k.Across("stoppoint4", stop);
        k.Arrow(4, volume);
        k.C.stoppointpos[1] = k.RoadPlace("stoppointpos1", stop + 12);
        k.C.extraob[5] = k.Cargo("extraob5", WorldModels.Deer, 3, 0.75f);
        k.C.population[2] = k.W.Herd(k.Root, "population2", WorldModels.Person(WorldColors.LeafLight, WorldColors.Black), k.At(80, -k.Half - 6), 3, 2.5f, 42, shown: false);
        ZooGate(k, end - 70);
        Zoo(k, end - 80);
        k.DeliveryEnd(WorldModels.Shed, new Vector3(6, 4, 5), arrow: 5, destination: 1);
    }

    // Level 5: two views of the zoo open the level; the animals are flown out half-way.
    static void ZooTransfer(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 290;
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, -1));
        ZooGate(k, 60);
        Zoo(k, 40);
        k.C.cutscenes[4] = k.SetPiece("cutscenes4", k.At(30, -10, 8), k.At(90, 18, 1), new Vector3(0, 0, 10));
        k.C.cutscenes[5] = k.SetPiece("cutscenes5", k.At(130, 10, 6), k.At(100, -22, 1), new Vector3(-6, 0, 0));
        var pad = k.At(stop, -26);
        k.C.extraob[7] = k.W.Group(k.Root, "extraob7", shown: false);
        Helicopter(k, k.C.extraob[7], pad, k.YawAt(stop) + 90, flying: false);
        var lift = k.SetPiece("cutscenes6", k.At(stop - 20, 8, 5), pad + new Vector3(0, 6, 0), new Vector3(0, 4, 0));
        var rising = Helicopter(k, lift, pad, k.YawAt(stop) + 90, flying: true);
        var up = rising.AddComponent<WaypointMover>();
        up.waypoints = new List<Vector3> { pad + new Vector3(0, 25, 0) };
        up.speed = 2.5f;
        up.faceTravel = false;
        k.C.cutscenes[6] = lift;
        var volume = k.Across("stoppoint5", stop);
        k.Arrow(4, volume);
        var pick = k.B.Create("PickPointPlace", k.Root);
        pick.Position = k.At(stop);
        k.C.pickpointAnchors.Add(pick);
        k.C.stoppointpos[0] = k.RoadPlace("stoppointpos0", stop + 10);
        k.C.extraob[6] = k.Cargo("extraob6", WorldModels.Camel, 2, 0.5f);
        k.Farm(end - 20, k.Half + 10, cows: false);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 7, destination: 2);
    }

    // Level 6: animals for the farm; at the end they walk off the truck into the barn.
    static void FarmDelivery(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        var field = k.At(50, 24);
        k.C.cutscenes[7] = k.SetPiece("cutscenes7", field + new Vector3(-16, 6, -14), field, new Vector3(8, 0, 0));
        k.Pen(field, k.YawAt(50));
        k.W.Herd(k.Root, "FieldGoats", WorldModels.BrownGoat, field, 5, 4, 61);
        k.C.extraob[8] = k.W.Herd(k.Root, "extraob8", WorldModels.Goat, k.At(60, k.Half + 4), 4, 2.5f, 62, shown: false);
        var pick = k.B.Create("PickPointPlace", k.Root);
        pick.Position = k.At(62);
        k.C.pickpointAnchors.Add(pick);
        float finishAt = end - 30;
        var barn = k.At(end - 30, -22);
        k.W.Building(k.Props, k.Root, WorldModels.Barn, barn, k.YawAt(finishAt) + 90, new Vector3(10, 7, 13));
        for (int i = 0; i < 2; i++)
        {
            var animal = k.W.Model(k.Root, $"extraob{9 + i}", i == 0 ? WorldModels.Cow : WorldModels.Goat, k.At(finishAt, -k.Half + 1 - i * 2), k.YawAt(finishAt) - 90);
            var anim = animal.AddComponent<Animator>();
            anim.kind = AnimationKind.Walk;
            anim.Enabled = false;
            var walk = animal.AddComponent<WaypointMover>();
            walk.waypoints = new List<Vector3> { barn + new Vector3(0, 0, 0) };
            walk.speed = 2f;
            walk.Enabled = false;
            k.C.extraob[9 + i] = animal;
        }
        k.C.cutscenes[8] = k.SetPiece("cutscenes8", k.At(finishAt + 14, 8, 5), k.At(finishAt, -10, 1), new Vector3(0, 1, -4));
        k.RoadEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f));
        var volume = k.W.FinishLine(k.Root, k.Course, finishAt);
        volume.Tag = "complete6";
        k.Arrow(4, volume);
    }

    // Level 7: chickens from the poultry farm.
    static void PoultryFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float farm = 250;
        k.Countryside(false, 0, end - 40, (farm - 25, farm + 25, 1));
        k.CallSetPiece(9);
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, k.Root, WorldModels.Shed, k.At(farm - 14 + i * 12, k.Half + 12), k.YawAt(farm) - 90, new Vector3(6, 4, 5));
        var yard = k.At(farm, k.Half + 4);
        k.W.Herd(k.Root, "YardChickens", WorldModels.Chicken, yard + new Vector3(0, 0, 0), 14, 5, 71);
        var chick = k.Across("chickentriger", farm - 10);
        k.Arrow(8, chick);
        var cam = k.W.Group(k.Root, "extraob14", shown: false);
        k.Camera("Camera", k.At(farm - 4, -5, 3), yard, cam, shown: true);
        k.Walkers("LoadingChickens", WorldModels.Chicken, 10, yard + new Vector3(3, 0, 3), k.At(farm - 2, 2), cam, 1.4f).SetActive(true);
        k.C.extraob[14] = cam;
        var volume = k.Across("stoppoint7", farm + 8);
        k.Arrow(8, volume);
        k.C.extraob[11] = k.Cargo("extraob11", WorldModels.Chicken, 6, 1.3f);
        k.C.population[3] = k.W.Herd(k.Root, "population3", WorldModels.Chicken, k.At(90, -k.Half - 5), 6, 2.5f, 72, shown: false);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 9, destination: 3);
    }

    // Level 8: cows to the dairy farm.
    static void DairyFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 200;
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, -1));
        k.CallSetPiece(10);
        var field = k.At(stop, -22);
        k.Pen(field, k.YawAt(stop));
        var volume = k.Across("stoppoint8", stop);
        k.Arrow(10, volume);
        k.C.Level_cams[3] = k.Camera("Level_cams3", k.At(stop + 18, 8, 6), k.At(stop, -8, 1));
        k.C.extraob[12] = k.Walkers("extraob12", WorldModels.Cow, 4, field, k.At(stop - 2, -4), speed: 1.8f);
        k.C.extraob[13] = k.Cargo("extraob13", WorldModels.Cow, 2, 0.55f);
        k.C.population[4] = k.W.Herd(k.Root, "population4", WorldModels.Cow, k.At(100, k.Half + 14), 4, 4f, 81, shown: false);
        k.Farm(end - 20, k.Half + 10);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 11, destination: 4);
    }

    // Level 9: deer from the forest pen to the farm house.
    static void DeerFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 240;
        k.Countryside(false, 0, end - 40);
        k.CallSetPiece(12);
        var pen = k.At(stop, k.Half + 14);
        k.Pen(pen, k.YawAt(stop));
        k.C.extraob[15] = k.W.Herd(k.Root, "extraob15", WorldModels.Deer, pen, 4, 3.5f, 91, shown: false);
        var volume = k.Across("stoppoint9", stop);
        k.Arrow(12, volume);
        k.C.extraob[16] = k.Cargo("extraob16", WorldModels.Deer, 3, 0.7f);
        k.C.population[5] = k.W.Herd(k.Root, "population5", WorldModels.Deer, k.At(120, -k.Half - 18), 3, 4f, 92, shown: false);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 13, destination: 5);
    }

    // Level 10: across the desert to the camel camp, and the camels on to the ranch; an oasis lies off the road.
    static void CamelRanch(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 300;
        k.Countryside(true, 0, end - 40, (120, 200, 1), (stop - 25, stop + 25, -1));
        k.W.Pond(k.Root, k.At(160, 26), new Vector2(32, 56), k.YawAt(160));
        for (int i = 0; i < 6; i++) k.W.Building(k.Props, k.Root, WorldModels.Palm, k.At(130 + i * 12, 44 + (i % 2) * 5), i * 40, new Vector3(0.8f, 3, 0.8f));
        k.W.Pond(k.Root, k.At(460, -28), new Vector2(22, 40), k.YawAt(460));

        var camp = k.At(stop, -26);
        var cloth = new[] { WorldColors.Red, WorldColors.Orange, WorldColors.Blue };
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, k.Root, WorldModels.Tent(cloth[i]), camp + new Vector3((i - 1) * 10, 0, -8 - (i % 2) * 4), k.YawAt(stop) + 90, new Vector3(5, 3.2f, 5.4f));
        k.W.Herd(k.Root, "CampCamels", WorldModels.Camel, camp + new Vector3(10, 0, 6), 3, 4, 101);
        k.W.Model(k.Root, "Herder", WorldModels.Person(WorldColors.White, WorldColors.Sand), camp + new Vector3(4, 0, 8), k.YawAt(stop) + 90);
        var volume = k.Across("stoppoint10", stop);
        k.Arrow(14, volume);
        k.C.Level_cams[4] = k.Camera("Level_cams4", k.At(stop + 20, 9, 6), k.At(stop - 4, -10, 1.5f));
        k.C.extraob[17] = k.Walkers("extraob17", WorldModels.Camel, 3, camp + new Vector3(0, 0, 4), k.At(stop - 3, -5), speed: 1.8f);
        k.C.extraob[18] = k.Cargo("extraob18", WorldModels.Camel, 2, 0.5f);

        k.Farm(end - 24, k.Half + 10, cows: false);
        k.W.Herd(k.Root, "RanchCamels", WorldModels.Camel, k.At(end - 60, -k.Half - 16), 3, 5, 102);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 15, destination: 6);
    }
}
