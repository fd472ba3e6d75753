using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>A truck model as the garage and the gameplay scenes build it.</summary>
public sealed record TruckModel(GameObject Root, int Index, string Name)
{
    /// <summary>The load children (the truck's first children, named "Load0", "Load1", …), empty and hidden.</summary>
    public GameObject[] Loads { get; init; } = Array.Empty<GameObject>();
}

/// <summary>
/// The trucks of the game, shared content: element i of the garage's list and element i of the gameplay
/// scene's players are built by the same code. The cab and back body take the materials passed in, so the
/// garage's paints change every truck drawn with them.
/// Every truck stands with its origin on the ground under its middle, facing +Z; its wheels are children named
/// "Wheel…" at the hubs, each spinning its child 0. A truck built with loads has them as its first children, so
/// body parts are found by name, never by child index.
/// </summary>
public static class TruckCatalog
{
    /// <summary>The garage's trucks.</summary>
    public static readonly string[] Names = { "Farm Hauler", "Ranch Titan", "Cattle King" };
    public static int Count => Names.Length;

    /// <summary>Every model: the garage's and, after them, the ones only mode two drives.</summary>
    public static readonly string[] ModelNames = { "Farm Hauler", "Ranch Titan", "Cattle King", "Stock Pickup" };
    public static int ModelCount => ModelNames.Length;
    /// <summary>The pickup with a cattle box.</summary>
    public const int Pickup = 3;

    /// <summary>Where loads stand on each model's bed (floor height and middle of the bed), in the truck's frame.</summary>
    static readonly Vector3[] BedSpots =
    {
        new(0, 1.08f, -1.475f),
        new(0, 1.16f, -0.875f),
        new(0, 1.18f, -1.6f),
        new(0, 0.98f, -1.5f),
    };

    /// <summary>What sets the trucks apart when driven; the look is in each builder.</summary>
    sealed record ChassisSetup(float Mass, float WheelRadius, Vector3 BoxCenter, Vector3 BoxSize, Action<VehicleTuning> Tune);

    static readonly ChassisSetup[] ChassisSetups =
    {
        // Light and quick: the farm's everyday truck.
        new(3800f, 0.5f, new Vector3(0, 1.45f, 0.2f), new Vector3(2.35f, 2.7f, 6.4f), t =>
        {
            t.topSpeed = 26f;
            t.torqueNm = new[] { 850f, 1200f, 1300f, 1150f, 880f };
            // Balanced: the tuning's own steering, springs and roll.
        }),
        // Heavy cab-over with a tall cage: the most pull, the lowest top speed.
        new(5200f, 0.55f, new Vector3(0, 1.75f, 0.1f), new Vector3(2.55f, 3.3f, 6.9f), t =>
        {
            t.topSpeed = 24f;
            t.torqueNm = new[] { 1300f, 1750f, 1900f, 1700f, 1250f };
            t.maxSteerLow = 32f;
            t.centreOfMassHeight = 0.6f;
            // Tall and soft: leans most in bends and dips most under the brakes; slow, deliberate steering.
            t.keySteerRate = 2.8f;
            t.keySteerFadeSpeed = 8f;
            t.lockLateralAccel = 5.5f;
            t.keyGasRate = 3f;
            t.suspensionHz = 1.15f;
            t.antiRoll = 0.25f;
            t.rollMomentShare = 0.9f;
        }),
        // Long-nosed hauler: heavy, but geared for the open road.
        new(5600f, 0.58f, new Vector3(0, 1.75f, 0.3f), new Vector3(2.5f, 3.3f, 7.9f), t =>
        {
            t.topSpeed = 28f;
            t.torqueNm = new[] { 1400f, 1900f, 2050f, 1900f, 1450f };
            t.gearRatios = new[] { 4.4f, 2.8f, 1.8f, 1.25f, 0.92f };
            t.maxSteerLow = 30f;
            t.centreOfMassHeight = 0.62f;
            // Long and steady: the slowest wheel, firm springs, a little roll; runs straight at speed.
            t.keySteerRate = 2.7f;
            t.lockLateralAccel = 5.5f;
            t.keyGasRate = 3f;
            t.suspensionHz = 1.25f;
            t.antiRoll = 0.35f;
            t.rollMomentShare = 0.8f;
        }),
        // Light pickup: nimble, quick off the line, not much pull.
        new(3000f, 0.46f, new Vector3(0, 1.3f, 0.1f), new Vector3(2.2f, 2.4f, 5.8f), t =>
        {
            t.topSpeed = 27f;
            t.torqueNm = new[] { 760f, 1050f, 1120f, 1000f, 780f };
            t.maxSteerLow = 34f;
            // Nimble and stiff: the quickest wheel and pedals, the tightest bends, the least lean.
            t.keySteerRate = 3.8f;
            t.keySteerFadeSpeed = 10f;
            t.lockLateralAccel = 7.5f;
            t.keyGasRate = 5f;
            t.keyBrakeRate = 9f;
            t.suspensionHz = 1.6f;
            t.antiRoll = 0.4f;
            t.rollMomentShare = 0.6f;
        }),
    };

    /// <param name="loads">How many empty, hidden load children to put on the bed, before any other child.</param>
    public static TruckModel Build(SceneBuilder b, int index, GameObject? parent, Material cab, Material backBody, int loads = 0)
    {
        if (index < 0 || index >= ModelCount) throw new ArgumentOutOfRangeException(nameof(index), index, "no such truck");
        var root = b.Create($"Truck{index}", parent);
        var loadChildren = new GameObject[loads];
        for (int i = 0; i < loads; i++)
        {
            var load = root.CreateChild($"Load{i}");
            load.LocalPosition = BedSpots[index];
            load.SetActive(false);
            loadChildren[i] = load;
        }
        var kit = new Kit(root, cab, backBody);
        switch (index)
        {
            case 0: FarmHauler(kit); break;
            case 1: RanchTitan(kit); break;
            case 2: CattleKing(kit); break;
            default: StockPickup(kit); break;
        }
        return new TruckModel(root, index, ModelNames[index]) { Loads = loadChildren };
    }

    /// <summary>Makes a built truck drivable: chassis rigid body, collider, vehicle controller and engine sound.</summary>
    public static VehicleController MakeDrivable(TruckModel truck)
    {
        var setup = ChassisSetups[Math.Clamp(truck.Index, 0, ChassisSetups.Length - 1)];
        var root = truck.Root;
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        body.mass = setup.Mass;
        body.drag = 0.1f;
        // The collider reaches down to the road so that low trigger volumes see the truck; the physics lifts
        // its own chassis box clear of the wheels.
        var col = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
        col.center = setup.BoxCenter;
        col.size = setup.BoxSize;
        var controller = root.GetComponent<VehicleController>() ?? root.AddComponent<VehicleController>();
        var tuning = new VehicleTuning();
        setup.Tune(tuning);
        controller.tuning = tuning;
        controller.wheelRadius = setup.WheelRadius;
        var wheels = new List<GameObject>();
        foreach (var child in root.Children) if (child.Name.StartsWith("Wheel", StringComparison.Ordinal)) wheels.Add(child);
        controller.wheels = wheels.ToArray();
        controller.engineSound = root.GetComponent<AudioSource>() ?? EngineSound.AddTo(root);
        TruckFittings.Fit(truck, controller);
        return controller;
    }

    // ----- the models -----

    /// <summary>A classic bonneted farm truck with a slatted wooden bed, on four wheels.</summary>
    static void FarmHauler(Kit k)
    {
        const float r = 0.5f;
        k.Frame(new Vector3(0, 0.72f, 0.1f), new Vector3(1.3f, 0.28f, 6.1f));
        k.ShadowCasters(2.1f, -1.3f, 1.4f);

        // Bonnet, grille, lights and bumper.
        k.Box("Bonnet", k.Cab, new Vector3(0, 1.32f, 2.45f), new Vector3(2.0f, 0.9f, 1.6f));
        k.Box("BonnetTop", k.Cab, new Vector3(0, 1.8f, 2.4f), new Vector3(1.7f, 0.1f, 1.45f));
        k.Grille(new Vector3(0, 1.3f, 3.26f), new Vector2(1.3f, 0.62f), 4);
        k.Headlights(new Vector3(0.72f, 1.42f, 3.27f), 0.34f);
        k.Box("Bumper", Kit.Chrome, new Vector3(0, 0.76f, 3.32f), new Vector3(2.3f, 0.3f, 0.26f));
        k.Indicators(new Vector3(1.02f, 1.05f, 3.27f));
        k.Box("FenderFL", Kit.Dark, new Vector3(-1.02f, 1.08f, 2.0f), new Vector3(0.36f, 0.14f, 1.3f));
        k.Box("FenderFR", Kit.Dark, new Vector3(1.02f, 1.08f, 2.0f), new Vector3(0.36f, 0.14f, 1.3f));

        // Cab with its glass and roof.
        k.Box("Cab", k.Cab, new Vector3(0, 1.85f, 0.95f), new Vector3(2.2f, 1.9f, 1.6f));
        k.Box("Roof", Kit.White, new Vector3(0, 2.85f, 0.95f), new Vector3(2.26f, 0.12f, 1.7f));
        k.Box("Windshield", Kit.Glass, new Vector3(0, 2.3f, 1.76f), new Vector3(1.9f, 0.72f, 0.05f));
        k.Box("WindowL", Kit.Glass, new Vector3(-1.11f, 2.3f, 1.0f), new Vector3(0.05f, 0.64f, 1.05f));
        k.Box("WindowR", Kit.Glass, new Vector3(1.11f, 2.3f, 1.0f), new Vector3(0.05f, 0.64f, 1.05f));
        k.Box("Handle", Kit.Chrome, new Vector3(1.12f, 1.8f, 0.6f), new Vector3(0.04f, 0.06f, 0.22f));
        k.Mirrors(new Vector3(1.3f, 2.15f, 1.65f));
        k.Exhaust(new Vector3(-0.8f, 0.55f, -0.2f));

        // Bed: floor, headboard and slatted sides for the animals.
        k.SlattedBody(zFront: 0.1f, zBack: -3.05f, floorY: 1.0f, height: 1.15f, width: 2.3f, rows: 3, roof: false);
        k.TailLights(new Vector3(1.0f, 0.92f, -3.08f));

        k.Wheel("WheelFL", new Vector3(-1.0f, r, 2.0f), r, 0.34f, false);
        k.Wheel("WheelFR", new Vector3(1.0f, r, 2.0f), r, 0.34f, false);
        k.Wheel("WheelRL", new Vector3(-1.0f, r, -1.6f), r, 0.42f, false);
        k.Wheel("WheelRR", new Vector3(1.0f, r, -1.6f), r, 0.42f, false);
    }

    /// <summary>A flat-nosed cab-over truck with a tall animal cage, on six wheels.</summary>
    static void RanchTitan(Kit k)
    {
        const float r = 0.55f;
        k.Frame(new Vector3(0, 0.78f, 0.0f), new Vector3(1.35f, 0.3f, 6.6f));
        k.ShadowCasters(2.2f, -2.2f, 0.2f, 2.4f);

        // Cab over the front axle.
        k.Box("Cab", k.Cab, new Vector3(0, 2.05f, 2.62f), new Vector3(2.45f, 2.1f, 1.9f));
        k.Box("Visor", Kit.White, new Vector3(0, 3.2f, 2.75f), new Vector3(2.35f, 0.22f, 1.6f));
        k.Box("Windshield", Kit.Glass, new Vector3(0, 2.5f, 3.58f), new Vector3(2.15f, 0.9f, 0.05f));
        k.Box("WindowL", Kit.Glass, new Vector3(-1.235f, 2.5f, 2.75f), new Vector3(0.05f, 0.8f, 1.1f));
        k.Box("WindowR", Kit.Glass, new Vector3(1.235f, 2.5f, 2.75f), new Vector3(0.05f, 0.8f, 1.1f));
        k.Box("Stripe", Kit.White, new Vector3(0, 1.62f, 3.575f), new Vector3(2.45f, 0.12f, 0.05f));
        k.Grille(new Vector3(0, 1.3f, 3.58f), new Vector2(1.7f, 0.5f), 3);
        k.Headlights(new Vector3(0.9f, 1.3f, 3.59f), 0.3f);
        k.Indicators(new Vector3(1.12f, 1.62f, 3.59f));
        k.Box("Bumper", Kit.Yellow, new Vector3(0, 0.8f, 3.62f), new Vector3(2.5f, 0.36f, 0.3f));
        k.Box("StepL", Kit.Dark, new Vector3(-1.15f, 0.95f, 2.2f), new Vector3(0.3f, 0.08f, 0.5f));
        k.Box("StepR", Kit.Dark, new Vector3(1.15f, 0.95f, 2.2f), new Vector3(0.3f, 0.08f, 0.5f));
        k.Mirrors(new Vector3(1.42f, 2.5f, 3.3f));
        k.Cylinder("Tank", Kit.Chrome, new Vector3(1.0f, 0.95f, 0.9f), new Vector3(0.55f, 0.9f, 0.55f), Kit.AlongZ);

        // Tall cage with five rows of slats.
        k.SlattedBody(zFront: 1.55f, zBack: -3.3f, floorY: 1.08f, height: 2.0f, width: 2.5f, rows: 5, roof: false);
        k.TailLights(new Vector3(1.1f, 0.95f, -3.33f));

        k.Wheel("WheelFL", new Vector3(-1.05f, r, 2.45f), r, 0.38f, false);
        k.Wheel("WheelFR", new Vector3(1.05f, r, 2.45f), r, 0.38f, false);
        k.Wheel("WheelML", new Vector3(-1.05f, r, -1.15f), r, 0.5f, true);
        k.Wheel("WheelMR", new Vector3(1.05f, r, -1.15f), r, 0.5f, true);
        k.Wheel("WheelRL", new Vector3(-1.05f, r, -2.4f), r, 0.5f, true);
        k.Wheel("WheelRR", new Vector3(1.05f, r, -2.4f), r, 0.5f, true);
    }

    /// <summary>A long-bonneted hauler with twin exhaust stacks and a roofed livestock box, on six wheels.</summary>
    static void CattleKing(Kit k)
    {
        const float r = 0.58f;
        k.Frame(new Vector3(0, 0.8f, 0.3f), new Vector3(1.35f, 0.3f, 7.5f));
        k.ShadowCasters(2.2f, -2.4f, 0.2f, 2.8f);

        // Long bonnet with a tall chrome grille and round lamps on the fenders.
        k.Box("Bonnet", k.Cab, new Vector3(0, 1.55f, 3.1f), new Vector3(1.9f, 1.1f, 2.2f));
        k.Box("BonnetRidge", k.Cab, new Vector3(0, 2.14f, 3.0f), new Vector3(1.5f, 0.1f, 2.0f));
        k.Grille(new Vector3(0, 1.5f, 4.22f), new Vector2(1.35f, 0.95f), 6);
        k.Box("GrilleFrame", Kit.Chrome, new Vector3(0, 2.02f, 4.23f), new Vector3(1.5f, 0.1f, 0.08f));
        k.Box("FenderL", k.Cab, new Vector3(-1.05f, 1.12f, 3.15f), new Vector3(0.45f, 0.35f, 1.5f));
        k.Box("FenderR", k.Cab, new Vector3(1.05f, 1.12f, 3.15f), new Vector3(0.45f, 0.35f, 1.5f));
        k.Headlights(new Vector3(1.05f, 1.4f, 3.92f), 0.34f);
        k.Box("Bumper", Kit.Chrome, new Vector3(0, 0.82f, 4.32f), new Vector3(2.5f, 0.34f, 0.3f));
        k.Indicators(new Vector3(1.05f, 1.1f, 3.92f));

        // Cab, stacks and air horns.
        k.Box("Cab", k.Cab, new Vector3(0, 2.1f, 1.25f), new Vector3(2.4f, 1.9f, 1.6f));
        k.Box("Roof", Kit.White, new Vector3(0, 3.1f, 1.2f), new Vector3(2.3f, 0.14f, 1.5f));
        k.Box("Windshield", Kit.Glass, new Vector3(0, 2.55f, 2.06f), new Vector3(2.1f, 0.72f, 0.05f));
        k.Box("WindowL", Kit.Glass, new Vector3(-1.205f, 2.55f, 1.3f), new Vector3(0.05f, 0.66f, 1.0f));
        k.Box("WindowR", Kit.Glass, new Vector3(1.205f, 2.55f, 1.3f), new Vector3(0.05f, 0.66f, 1.0f));
        k.Mirrors(new Vector3(1.42f, 2.5f, 1.95f));
        k.Cylinder("StackL", Kit.Chrome, new Vector3(-1.32f, 2.6f, 0.4f), new Vector3(0.2f, 2.3f, 0.2f), Quaternion.Identity);
        k.Cylinder("StackR", Kit.Chrome, new Vector3(1.32f, 2.6f, 0.4f), new Vector3(0.2f, 2.3f, 0.2f), Quaternion.Identity);
        k.Cylinder("HornL", Kit.Chrome, new Vector3(-0.4f, 3.25f, 1.3f), new Vector3(0.12f, 0.6f, 0.12f), Kit.AlongZ);
        k.Cylinder("HornR", Kit.Chrome, new Vector3(0.4f, 3.25f, 1.3f), new Vector3(0.12f, 0.6f, 0.12f), Kit.AlongZ);
        k.Cylinder("Tank", Kit.Chrome, new Vector3(-1.0f, 1.0f, 1.2f), new Vector3(0.6f, 1.0f, 0.6f), Kit.AlongZ);

        // Roofed livestock box with six rows of slats.
        k.SlattedBody(zFront: 0.25f, zBack: -3.45f, floorY: 1.1f, height: 2.05f, width: 2.45f, rows: 6, roof: true);
        k.TailLights(new Vector3(1.08f, 0.98f, -3.48f));

        k.Wheel("WheelFL", new Vector3(-1.08f, r, 3.1f), r, 0.4f, false);
        k.Wheel("WheelFR", new Vector3(1.08f, r, 3.1f), r, 0.4f, false);
        k.Wheel("WheelML", new Vector3(-1.08f, r, -1.25f), r, 0.52f, true);
        k.Wheel("WheelMR", new Vector3(1.08f, r, -1.25f), r, 0.52f, true);
        k.Wheel("WheelRL", new Vector3(-1.08f, r, -2.5f), r, 0.52f, true);
        k.Wheel("WheelRR", new Vector3(1.08f, r, -2.5f), r, 0.52f, true);
    }

    /// <summary>A low double-cab pickup with a bull bar, a roof light bar and a short cattle box, on four wheels.</summary>
    static void StockPickup(Kit k)
    {
        const float r = 0.46f;
        k.Frame(new Vector3(0, 0.66f, 0.1f), new Vector3(1.25f, 0.26f, 5.6f));
        k.ShadowCasters(2.0f, -1.4f, 1.3f);

        // Short sloping bonnet behind a black bull bar.
        k.Box("Bonnet", k.Cab, new Vector3(0, 1.2f, 2.2f), new Vector3(2.0f, 0.62f, 1.5f));
        k.Box("BonnetTop", k.Cab, new Vector3(0, 1.54f, 2.1f), new Vector3(1.9f, 0.08f, 1.3f));
        k.Grille(new Vector3(0, 1.15f, 2.96f), new Vector2(1.4f, 0.4f), 2);
        k.Headlights(new Vector3(0.78f, 1.22f, 2.97f), 0.28f);
        k.Indicators(new Vector3(0.98f, 1.02f, 2.97f));
        k.Box("BullBar", Kit.Dark, new Vector3(0, 1.05f, 3.12f), new Vector3(1.7f, 0.12f, 0.12f));
        k.Box("BullBarTop", Kit.Dark, new Vector3(0, 1.45f, 3.1f), new Vector3(1.2f, 0.1f, 0.1f));
        k.Box("BullBarL", Kit.Dark, new Vector3(-0.6f, 1.2f, 3.1f), new Vector3(0.1f, 0.6f, 0.1f));
        k.Box("BullBarR", Kit.Dark, new Vector3(0.6f, 1.2f, 3.1f), new Vector3(0.1f, 0.6f, 0.1f));
        k.Box("Bumper", Kit.Dark, new Vector3(0, 0.72f, 3.02f), new Vector3(2.1f, 0.26f, 0.22f));

        // Double cab, two-tone, with a light bar on the roof.
        k.Box("Cab", k.Cab, new Vector3(0, 1.55f, 0.55f), new Vector3(2.1f, 1.3f, 2.3f));
        k.Box("CabTop", Kit.White, new Vector3(0, 2.25f, 0.5f), new Vector3(2.0f, 0.1f, 2.1f));
        k.Box("Windshield", Kit.Glass, new Vector3(0, 1.9f, 1.66f), new Vector3(1.8f, 0.55f, 0.05f));
        k.Box("WindowFL", Kit.Glass, new Vector3(-1.06f, 1.9f, 1.05f), new Vector3(0.05f, 0.5f, 0.85f));
        k.Box("WindowFR", Kit.Glass, new Vector3(1.06f, 1.9f, 1.05f), new Vector3(0.05f, 0.5f, 0.85f));
        k.Box("WindowRL", Kit.Glass, new Vector3(-1.06f, 1.9f, 0.0f), new Vector3(0.05f, 0.5f, 0.8f));
        k.Box("WindowRR", Kit.Glass, new Vector3(1.06f, 1.9f, 0.0f), new Vector3(0.05f, 0.5f, 0.8f));
        k.Box("SideStripe", Kit.White, new Vector3(0, 1.18f, 0.55f), new Vector3(2.12f, 0.1f, 2.2f));
        k.Box("LightBar", Kit.Dark, new Vector3(0, 2.36f, 1.2f), new Vector3(1.6f, 0.1f, 0.16f));
        for (int i = 0; i < 4; i++) k.Box("RoofLamp", Kit.Amber, new Vector3(-0.6f + i * 0.4f, 2.45f, 1.24f), new Vector3(0.22f, 0.12f, 0.1f));
        k.Mirrors(new Vector3(1.2f, 1.75f, 1.45f));

        // Short cattle box: low slatted sides with a roof of bars.
        k.SlattedBody(zFront: -0.65f, zBack: -2.75f, floorY: 0.9f, height: 1.35f, width: 2.15f, rows: 3, roof: false);
        for (int i = 0; i < 3; i++) k.Box("RoofBar", Kit.Chrome, new Vector3(0, 2.33f, -0.9f - i * 0.85f), new Vector3(2.15f, 0.07f, 0.07f));
        k.TailLights(new Vector3(0.92f, 0.86f, -2.78f));

        k.Wheel("WheelFL", new Vector3(-0.98f, r, 2.0f), r, 0.36f, false);
        k.Wheel("WheelFR", new Vector3(0.98f, r, 2.0f), r, 0.36f, false);
        k.Wheel("WheelRL", new Vector3(-0.98f, r, -1.7f), r, 0.38f, false);
        k.Wheel("WheelRR", new Vector3(0.98f, r, -1.7f), r, 0.38f, false);
    }

    /// <summary>Builds truck parts from primitives under one root, in the trucks' shared colours.</summary>
    sealed class Kit
    {
        public static readonly Material Tyre = new("truck-tyre", Color.Rgb(0x2A2B30));
        public static readonly Material Rim = new("truck-rim", Color.Rgb(0xDCE2EA));
        public static readonly Material Chrome = new("truck-chrome", Color.Rgb(0xC5CCD6));
        public static readonly Material Dark = new("truck-dark", Color.Rgb(0x3B404B));
        public static readonly Material Glass = new("truck-glass", Color.Rgb(0x9ED9F6));
        public static readonly Material White = new("truck-white", Color.Rgb(0xF3F5F8));
        public static readonly Material Yellow = new("truck-yellow", Color.Rgb(0xFFC93C));
        public static readonly Material Wood = new("truck-floor", Color.Rgb(0x9A6337));
        public static readonly Material Lamp = new("truck-lamp", Color.Rgb(0xFFF7CF)) { Unlit = true };
        public static readonly Material Tail = new("truck-tail", Color.Rgb(0xFF3B30)) { Unlit = true };
        public static readonly Material Amber = new("truck-amber", Color.Rgb(0xFFA11C)) { Unlit = true };
        public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        readonly GameObject root;
        public readonly Material Cab;
        public readonly Material Back;

        public Kit(GameObject root, Material cab, Material back)
        {
            this.root = root;
            Cab = cab;
            Back = back;
        }

        public GameObject Part(string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, Quaternion rotation, GameObject? parent = null)
        {
            var go = (parent ?? root).CreateChild(name);
            go.LocalPosition = at;
            go.LocalRotation = rotation;
            go.LocalScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            r.sharedMaterial = material;
            return go;
        }

        public GameObject Box(string name, Material m, Vector3 at, Vector3 size) => Part(name, Primitives.Box, m, at, size, Quaternion.Identity);

        public GameObject Cylinder(string name, Material m, Vector3 at, Vector3 size, Quaternion rotation) => Part(name, Primitives.Cylinder, m, at, size, rotation);

        public void Frame(Vector3 at, Vector3 size)
        {
            Box("Frame", Dark, at, size);
            Box("Underpan", Dark, at - new Vector3(0, 0.12f, 0), new Vector3(size.X + 0.4f, 0.06f, size.Z * 0.9f));
        }

        /// <summary>Flat plates under the body that throw the soft shadow along the truck's length.</summary>
        public void ShadowCasters(float width, params float[] zs)
        {
            foreach (var z in zs)
            {
                var p = Box("ShadowCaster", Dark, new Vector3(0, 0.6f, z), new Vector3(width * 0.8f, 0.04f, width * 0.8f));
                p.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
            }
        }

        public void Grille(Vector3 at, Vector2 size, int bars)
        {
            Box("Grille", Dark, at, new Vector3(size.X, size.Y, 0.06f));
            for (int i = 0; i < bars; i++)
            {
                float y = at.Y - size.Y / 2 + (i + 0.5f) * size.Y / bars;
                Box("GrilleBar", Chrome, new Vector3(at.X, y, at.Z + 0.03f), new Vector3(size.X * 0.92f, size.Y / bars * 0.35f, 0.04f));
            }
        }

        public void Headlights(Vector3 right, float diameter)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(right.X * side, right.Y, right.Z);
                Cylinder("HeadlightRing", Chrome, at, new Vector3(diameter + 0.08f, 0.06f, diameter + 0.08f), AlongZ);
                Cylinder("Headlight", Lamp, at + new Vector3(0, 0, 0.03f), new Vector3(diameter, 0.05f, diameter), AlongZ);
            }
        }

        public void Indicators(Vector3 right)
        {
            foreach (var side in new[] { -1f, 1f })
                Box("Indicator", Amber, new Vector3(right.X * side, right.Y, right.Z), new Vector3(0.18f, 0.1f, 0.05f));
        }

        public void TailLights(Vector3 right)
        {
            foreach (var side in new[] { -1f, 1f })
                Box("TailLight", Tail, new Vector3(right.X * side, right.Y, right.Z), new Vector3(0.3f, 0.16f, 0.05f));
        }

        public void Mirrors(Vector3 right)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Box("MirrorArm", Dark, new Vector3((right.X - 0.12f) * side, right.Y, right.Z), new Vector3(0.24f, 0.04f, 0.04f));
                Box("Mirror", Dark, new Vector3(right.X * side, right.Y, right.Z), new Vector3(0.06f, 0.34f, 0.2f));
            }
        }

        public void Exhaust(Vector3 at) => Cylinder("Exhaust", Chrome, at, new Vector3(0.12f, 1.0f, 0.12f), AlongZ);

        /// <summary>A floor with a solid headboard, corner and side posts, and rows of slats with gaps between them.</summary>
        public void SlattedBody(float zFront, float zBack, float floorY, float height, float width, int rows, bool roof)
        {
            float length = zFront - zBack;
            float zMid = (zFront + zBack) / 2;
            float half = width / 2;
            Box("BackFloor", Wood, new Vector3(0, floorY, zMid), new Vector3(width, 0.16f, length));
            Box("BackSkirt", Back, new Vector3(0, floorY - 0.14f, zMid), new Vector3(width + 0.04f, 0.14f, length));
            Box("Headboard", Back, new Vector3(0, floorY + height / 2, zFront - 0.06f), new Vector3(width, height, 0.12f));
            int posts = Math.Max(2, (int)MathF.Round(length / 0.95f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float z = zFront - 0.06f - i * (length - 0.12f) / (posts - 1);
                foreach (var side in new[] { -1f, 1f })
                    Box("Post", Back, new Vector3(half * side, floorY + height / 2 + 0.04f, z), new Vector3(0.13f, height + 0.08f, 0.13f));
            }
            foreach (var x in new[] { -half / 3, half / 3 })
                Box("Post", Back, new Vector3(x, floorY + height / 2 + 0.04f, zBack + 0.06f), new Vector3(0.13f, height + 0.08f, 0.13f));
            float slat = height / (rows * 2f);
            for (int row = 0; row < rows; row++)
            {
                float y = floorY + 0.1f + slat * (0.5f + row * 2f) + slat * 0.6f;
                foreach (var side in new[] { -1f, 1f })
                    Box("Slat", Back, new Vector3((half - 0.02f) * side, y, zMid), new Vector3(0.07f, slat * 1.05f, length - 0.05f));
                Box("Slat", Back, new Vector3(0, y, zBack + 0.04f), new Vector3(width - 0.05f, slat * 1.05f, 0.07f));
            }
            Box("TopRailL", Back, new Vector3(-half, floorY + height + 0.06f, zMid), new Vector3(0.16f, 0.1f, length));
            Box("TopRailR", Back, new Vector3(half, floorY + height + 0.06f, zMid), new Vector3(0.16f, 0.1f, length));
            // A roof of three cross bars: tall animals (camels) put their heads out between them.
            if (roof)
                for (int i = 0; i < 3; i++)
                    Box("RoofBar", Back, new Vector3(0, floorY + height + 0.14f, zFront - 0.1f - i * (length - 0.2f) / 2), new Vector3(width + 0.1f, 0.1f, 0.22f));
            Box("MudflapL", Dark, new Vector3(-half + 0.35f, 0.55f, zBack + 0.12f), new Vector3(0.5f, 0.55f, 0.04f));
            Box("MudflapR", Dark, new Vector3(half - 0.35f, 0.55f, zBack + 0.12f), new Vector3(0.5f, 0.55f, 0.04f));
        }

        /// <summary>
        /// A wheel: the object at the hub (turned for steering, moved with the suspension) and its child 0,
        /// which spins about the axle: tyre, rim, hub cap and a nut that shows the turning. Twin wheels look wider.
        /// </summary>
        public void Wheel(string name, Vector3 hub, float radius, float width, bool twin)
        {
            var pivot = root.CreateChild(name);
            pivot.LocalPosition = hub;
            var spin = pivot.CreateChild("Spin");
            float side = MathF.Sign(hub.X);
            float d = radius * 2;
            Part("Tyre", Primitives.Cylinder, Tyre, Vector3.Zero, new Vector3(d, width, d), AlongX, spin);
            if (twin) Part("Groove", Primitives.Cylinder, Dark, Vector3.Zero, new Vector3(d * 0.97f, 0.05f, d * 0.97f), AlongX, spin);
            Part("Rim", Primitives.Cylinder, Rim, new Vector3(side * 0.01f, 0, 0), new Vector3(d * 0.58f, width + 0.02f, d * 0.58f), AlongX, spin);
            Part("HubCap", Primitives.Cylinder, Dark, new Vector3(side * 0.02f, 0, 0), new Vector3(d * 0.22f, width + 0.06f, d * 0.22f), AlongX, spin);
            Part("Nut", Primitives.Box, Chrome, new Vector3(side * (width / 2 + 0.02f), radius * 0.42f, 0), new Vector3(0.04f, 0.1f, 0.1f), Quaternion.Identity, spin);
            Part("Nut", Primitives.Box, Chrome, new Vector3(side * (width / 2 + 0.02f), -radius * 0.42f, 0), new Vector3(0.04f, 0.1f, 0.1f), Quaternion.Identity, spin);
        }
    }
}
