/*
 * Lays out levels two to five along their roads: scenery, opening shots, the halt where animals
 * are loaded, and the end of the road. Each method places things through the kit by distance along
 * the road, sideways offset (positive is right) and height, then files them in the slot arrays
 * shared by the whole mode. A slot index therefore belongs to one level and must not be reused,
 * while an arrow number may be shared. ZooGate, Zoo and Helicopter are building blocks for levels
 * four and five.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 2: the farmer's goats wait at the far meadow; a fixed camera shows them during the opening.
    static void GoatsHome(Mode1LevelKit k)
    {
        // Places near the finish are counted back from the end, so they move along if the course
        // length changes.
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        k.CallSetPiece(0);
        k.Farm(30, -k.Half - 8);
        var meadow = k.At(end - 60, 26);
        // The offsets added to the meadow are along the world axes, so they do not turn with the
        // road as offsets given to At do.
        k.C.extraob[0] = k.Walkers("extraob0", WorldModels.Goat, 6, meadow + new Vector3(-10, 0, 0), meadow + new Vector3(6, 0, 4));
        k.C.Level_cams[0] = k.Camera("Level_cams0", meadow + new Vector3(-18, 6, -16), meadow);
        k.C.extraob[1] = k.W.Herd(k.Root, "extraob1", WorldModels.Goat, k.At(end - 55, k.Half + 5), 6, 3f, 21, shown: false);
        k.C.population[0] = k.W.Herd(k.Root, "population0", WorldModels.Person(WorldColors.Orange, WorldColors.Blue), k.At(200, -k.Half - 6), 3, 3f, 22, shown: false);
        k.Farm(end - 20, k.Half + 10, cows: false);
        k.RoadEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f));
        // The finish volume itself is the arrow's target. The other three levels here pass arrow
        // and destination numbers to DeliveryEnd instead.
        k.Arrow(1, k.W.FinishLine(k.Root, k.Course, end - 30));
    }

    // Level 3: the goats are bought at the market half-way, then delivered to the caller's home.
    static void MarketGoats(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // Every part of the halt is measured from this distance, so changing it moves the market,
        // volume, camera and goats together.
        float stop = 260;
        // The two tuples cover 230 to 290 on both sides, a little more than the market's own 235
        // to 285. Keep them in step if the market grows.
        k.Countryside(false, 0, end - 40, (stop - 30, stop + 30, 1), (stop - 30, stop + 30, -1));
        k.CallSetPiece(1);
        k.Market(stop - 25, stop + 25, k.Half + 6);
        var volume = k.Across("stoppoint3", stop);
        k.Arrow(2, volume);
        var pen = k.At(stop, 18);
        k.C.Level_cams[1] = k.Camera("Level_cams1", k.At(stop + 16, -8, 6), k.At(stop, 4, 1));
        // The goats walk from 18 m right of the road to 4 m, ending just short of the stop line.
        // The next slot holds the goats as cargo.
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
        // Starts disabled, so the gate stays shut until something enables the animator.
        animator.Enabled = false;
        var leaf = k.W.Group(gate, "Leaf");
        // The leaf's origin sits at one road edge and the bars are shifted back by the same
        // k.Half, which centres them on the road. Turning the leaf thus swings the bars about that
        // edge, not about their middle.
        leaf.LocalPosition = new Vector3(-k.Half, 0, 0);
        var bars = k.W.Box(leaf, "Bars", Vector3.Zero, new Vector3(k.Course.Width, 2.4f, 0.2f), 0, k.W.Plain(WorldColors.Orange), solid: false);
        bars.LocalPosition = new Vector3(k.Half, 1.4f, 0);
        foreach (var x in new[] { -k.Half - 1, k.Half + 1 })
        {
            var post = k.W.Box(gate, "Pillar", Vector3.Zero, new Vector3(1.4f, 6, 1.4f), 0, k.W.Plain(WorldColors.Stone));
            // Half of the 6 m height, so the pillar's foot is level with the gate's origin.
            post.LocalPosition = new Vector3(x, 3, 0);
        }
        var sign = k.W.Box(gate, "Sign", Vector3.Zero, new Vector3(k.Course.Width + 4, 1.6f, 0.5f), 0, k.W.Plain(WorldColors.LeafLight), solid: false);
        // The sign is 1.6 m high, so its lower edge hangs at 5.6 m, just below the pillar tops at
        // 6 m.
        sign.LocalPosition = new Vector3(0, 6.4f, 0);
        var volume = k.W.Trigger(gate, "zoogate", Vector3.Zero, new Vector3(k.Course.Width, 3, 6));
        // With a depth of 6 this spans local z from -5 to 1, so most of the volume lies on one
        // side of the bars.
        volume.LocalPosition = new Vector3(0, 1.5f, -2);
        var anchor = k.B.Create("ZooCameraPlace", k.Root);
        // Stands 14 m past the gate, beyond the right edge, and looks back at the road 8 m before
        // it.
        anchor.Position = k.At(s + 14, k.Half + 4, 5);
        anchor.Rotation = WorldBuilder.LookRotation(anchor.Position, k.At(s - 8, 0, 1));
        k.C.zooCameraAnchors.Add(anchor);
    }

    /// <summary>
    /// Sets three pens on alternating sides, 30, 60 and 90 m after the given distance, each with a
    /// herd at its centre. The seeds run from Level * 3 + 1 to + 3, so no two levels share one.
    /// </summary>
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
        // Puts the blades on the rotor's own origin, so they turn about the hub.
        blades.LocalPosition = Vector3.Zero;
        var body = k.W.Model(heli, "Body", WorldModels.HelicopterBody, Vector3.Zero);
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
        var anim = heli.AddComponent<Animator>();
        anim.kind = AnimationKind.Rotor;
        // A parked helicopter keeps its rotor turning slowly.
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
        // Parented to the set piece, so it is shown and hidden with that shot. It flies back along
        // the road from 120 to 45 m, towards the camera at 20 m, and keeps its yaw because
        // faceTravel is off.
        var heli = Helicopter(k, flight, k.At(120, 4, 22), k.YawAt(40) + 180, flying: true);
        var mover = heli.AddComponent<WaypointMover>();
        mover.waypoints = new List<Vector3> { k.At(45, 2, 12) };
        mover.speed = 9;
        mover.faceTravel = false;
        k.C.cutscenes[2] = flight;
        // The parked helicopter is a second object, hidden together with its pad, and not the one
        // that flew in.
        var landed = k.W.Group(k.Root, "cutscenes3", shown: false);
        Helicopter(k, landed, pad, k.YawAt(stop) - 90, flying: false);
        k.W.Box(landed, "Helipad", pad + new Vector3(0, 0.03f, 0), new Vector3(16, 0.06f, 16), 0, k.W.Plain(WorldColors.StoneDark), solid: false);
        k.C.cutscenes[3] = landed;
        // Three deer wait at the point where the three walkers of the next line start, and three
        // ride as cargo below. Change the position and the counts together.
        k.C.extraob[4] = k.W.Herd(k.Root, "extraob4", WorldModels.Deer, pad + new Vector3(5, 0, 5), 3, 2, 41);
        k.C.cutscenes[11] = k.Walkers("cutscenes11", WorldModels.Deer, 3, pad + new Vector3(5, 0, 5), k.At(stop, 5));
        k.C.Level_cams[2] = k.Camera("Level_cams2", k.At(stop - 18, -6, 6), pad);
        var volume = k.Across("stoppoint4", stop);
        k.Arrow(4, volume);
        k.C.stoppointpos[1] = k.RoadPlace("stoppointpos1", stop + 12);
        k.C.extraob[5] = k.Cargo("extraob5", WorldModels.Deer, 3, 0.75f);
        k.C.population[2] = k.W.Herd(k.Root, "population2", WorldModels.Person(WorldColors.LeafLight, WorldColors.Black), k.At(80, -k.Half - 6), 3, 2.5f, 42, shown: false);
        ZooGate(k, end - 70);
        // Starting 10 m before the gate still puts the first pen 20 m beyond it.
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
        // Aims at the camel pen: Zoo starts at 40, so its second pen stands at 100 m, 22 m to the
        // left.
        k.C.cutscenes[5] = k.SetPiece("cutscenes5", k.At(130, 10, 6), k.At(100, -22, 1), new Vector3(-6, 0, 0));
        var pad = k.At(stop, -26);
        k.C.extraob[7] = k.W.Group(k.Root, "extraob7", shown: false);
        Helicopter(k, k.C.extraob[7], pad, k.YawAt(stop) + 90, flying: false);
        var lift = k.SetPiece("cutscenes6", k.At(stop - 20, 8, 5), pad + new Vector3(0, 6, 0), new Vector3(0, 4, 0));
        // Same pad and yaw as the parked helicopter in extraob7, so the swap to the rising one
        // does not jump. It climbs 25 m straight up.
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
        // The shared pick-up marker follows this anchor. It must be added before SharedObjects
        // copies the list.
        k.C.pickpointAnchors.Add(pick);
        k.C.stoppointpos[0] = k.RoadPlace("stoppointpos0", stop + 10);
        k.C.extraob[6] = k.Cargo("extraob6", WorldModels.Camel, 2, 0.5f);
        k.Farm(end - 20, k.Half + 10, cows: false);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 7, destination: 2);
    }
}
