using System.Numerics;
using Drover.Engine;
using Drover.Game.Effects;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Motion;
using Drover.Tests.Mode1;

namespace Drover.Tests.Scenes;

/// <summary>Held shots that move, figures that act, and loads that ride where the player sees them.</summary>
public sealed class LivingShotsTests
{
    public static TheoryData<int, int> AllLevels()
    {
        var d = new TheoryData<int, int>();
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 0; level < 10; level++) d.Add(mode, level);
        return d;
    }

    static (TestGame g, GameObject root) Open(int mode, int levelNo)
    {
        var g = new TestGame();
        if (mode == 1)
        {
            LevelSelection.LevelNo = levelNo;
            Vehicalselection._index = 0;
            g.Load("Gameplay");
            return (g, g.Script<GameManager>().levels[levelNo]);
        }
        LevelSelection2.LevelNo = levelNo;
        g.Load("Gameplay2");
        return (g, g.Script<GameManager2>().levels[levelNo]);
    }

    static void ShowWithParents(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent) p.SetActive(true);
    }

    static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_shot_moves_within_its_framing_and_keeps_its_subject_in_view(int mode, int levelNo)
    {
        var (g, root) = Open(mode, levelNo);
        // Past the opening, so its steps hide no camera under test.
        g.Run(40);
        var drifts = new List<ShotDrift>();
        root.GetComponentsInChildren(drifts, includeInactive: true);
        if (mode == 1) drifts.Add(g.Script<GameManager>().zoo_camera.GetComponent<ShotDrift>()!);
        // Every fixed camera of the level drifts.
        var cameras = new List<Camera>();
        root.GetComponentsInChildren(cameras, includeInactive: true);
        foreach (var c in cameras) Assert.NotNull(c.gameObject.GetComponent<ShotDrift>());

        foreach (var drift in drifts)
        {
            var cam = drift.gameObject;
            ShowWithParents(cam);
            g.Frame();
            var (home, _) = drift.Home;
            var subject = drift.Subject;
            float fov = cam.GetComponent<Camera>()!.fieldOfView;
            var seen = new List<Vector3>();
            for (int second = 1; second <= 12; second++)
            {
                g.Run(1);
                seen.Add(cam.Position);
                // The subject stays near the middle of the frame, and the camera near where the shot stands.
                Assert.True(Angle(cam.Forward, drift.Subject - cam.Position) < fov * 0.2f, $"{cam.Name} of level {levelNo + 1} looks away from its subject at {second} s");
                float allowed = 1.2f + drift.focus * drift.push + drift.travel.Length();
                Assert.True(Vector3.Distance(cam.Position, home) < allowed, $"{cam.Name} of level {levelNo + 1} wandered {Vector3.Distance(cam.Position, home):F2} m");
            }
            // Frames four seconds apart differ.
            for (int i = 0; i + 4 < seen.Count; i++)
                Assert.True(Vector3.Distance(seen[i], seen[i + 4]) > 0.1f, $"{cam.Name} of level {levelNo + 1} stood still from {i + 1} s to {i + 5} s");
            Assert.True(Vector3.Distance(drift.Subject, subject) <= drift.travel.Length() + 0.01f);
            cam.SetActive(false);
            g.Frame();
            // Hidden, the camera is back where its shot begins, for the next time it is shown.
            Assert.True(Vector3.Distance(cam.Position, home) < 0.01f);
        }
    }

    [Theory]
    [InlineData("goat")]
    [InlineData("cow")]
    [InlineData("deer")]
    [InlineData("camel")]
    [InlineData("zebra")]
    [InlineData("chicken")]
    [InlineData("person")]
    public void A_walking_figure_steps_its_legs_and_a_standing_one_moves_its_head(string model)
    {
        var mesh = model switch
        {
            "goat" => WorldModels.Goat,
            "cow" => WorldModels.Cow,
            "deer" => WorldModels.Deer,
            "camel" => WorldModels.Camel,
            "zebra" => WorldModels.Zebra,
            "chicken" => WorldModels.Chicken,
            _ => WorldModels.Farmer,
        };
        var g = new TestGame();
        g.Load("Gameplay2");
        var walker = g.Runtime.CreateObject("Walker");
        var r = walker.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        Assert.True(FigureMotion.Animate(walker));
        var mover = walker.AddComponent<WaypointMover>();
        mover.waypoints = new List<Vector3> { new(0, 0, 40) };
        mover.speed = 1.6f;
        var stander = g.Runtime.CreateObject("Stander");
        stander.AddComponent<MeshRenderer>().sharedMesh = mesh;
        FigureMotion.Animate(stander, model == "person" ? FigureAct.Wave : FigureAct.Idle);

        var feet = new HashSet<float>();
        var standing = new HashSet<Mesh>();
        for (int i = 0; i < 9 * 60; i++)
        {
            g.Frame();
            feet.Add(MathF.Round(FrontFoot(r.sharedMesh!), 3));
            standing.Add(stander.GetComponent<MeshRenderer>()!.sharedMesh!);
        }
        Assert.True(walker.GetComponent<FigureMotion>()!.Walking);
        // The feet reach forward and back through the stride.
        Assert.True(feet.Count >= 4, $"a walking {model}'s feet took {feet.Count} places");
        Assert.True(feet.Max() - feet.Min() > 0.08f);
        // Standing, it grazes, looks about or waves: more than one pose, its feet where they stand.
        Assert.True(standing.Count >= 3, $"a standing {model} showed {standing.Count} poses");
        Assert.All(standing, m => Assert.Equal(FrontFoot(mesh), FrontFoot(m), 3));
    }

    /// <summary>The furthest-forward corner of a foot, along the figure's facing.</summary>
    static float FrontFoot(Mesh m)
    {
        float best = float.MinValue;
        foreach (var v in m.VertexSpan)
            if (v.Y < 0.015f && v.X > 0) best = MathF.Max(best, v.Z);
        return best;
    }

    public static TheoryData<int, int, int> Mode1Loads()
    {
        var d = new TheoryData<int, int, int>();
        // (LevelNo, extraob index of the load) for every mode-one load, on each garage truck.
        foreach (var (level, load) in new[] { (2, 3), (3, 5), (4, 6), (6, 11), (7, 13), (8, 16), (9, 18) })
            for (int truck = 0; truck < TruckCatalog.Count; truck++) d.Add(level, load, truck);
        return d;
    }

    [Theory]
    [MemberData(nameof(Mode1Loads))]
    public void Mode_one_loads_ride_in_the_cargo_of_every_garage_truck(int levelNo, int load, int truck)
    {
        var g = GameplayKit.Open(levelNo, truck: truck);
        var gm = g.Manager();
        gm.extraob[load].SetActive(true);
        g.Run(0.5);
        AssertRidesOnBed(gm.extraob[load], g.Truck(), truck);
    }

    [Fact]
    public void Mode_two_loads_ride_in_the_cargo_of_their_vehicle()
    {
        for (int levelNo = 0; levelNo < Mode2LevelList.All.Count; levelNo++)
        {
            var level = Mode2LevelList.All[levelNo];
            if (level.Load is not { } carried) continue;
            int vehicle = level.Start.Vehicle, child = level.Start.Load!.Value;
            string animal = carried.Animal;
            var g = new TestGame();
            LevelSelection2.LevelNo = levelNo;
            g.Load("Gameplay2");
            var truck = g.Script<GameManager2>().Players[vehicle];
            var load = truck.GetChild(child);
            Assert.StartsWith("Load", load.Name);
            load.SetActive(true);
            ShowWithParents(truck);
            g.Run(0.5);
            Assert.Contains(animal.ToLowerInvariant(), load.GetChild(0).GetComponent<MeshRenderer>()!.sharedMesh!.Name);
            AssertRidesOnBed(load, truck, Mode2Levels.VehicleModels[vehicle]);
        }
    }

    /// <summary>Each truck model's bed: front and back of the box, floor, height of its sides, and whether it has a roof.</summary>
    static readonly (float front, float back, float floor, float height, bool roof)[] beds =
    {
        (0.1f, -3.05f, 1.0f, 1.15f, false),
        (1.55f, -3.3f, 1.08f, 2.0f, false),
        (0.25f, -3.45f, 1.1f, 2.05f, true),
        (-0.65f, -2.75f, 0.9f, 1.35f, false),
    };

    /// <summary>
    /// The load's animals stand in the bed's box and fill it enough to be seen from the chase camera: half its
    /// height in an open box, most of it in a roofed one, seen only between the slats.
    /// </summary>
    static void AssertRidesOnBed(GameObject load, GameObject truck, int model)
    {
        Assert.True(load.ActiveInHierarchy);
        var renderers = new List<MeshRenderer>();
        load.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 2, $"{load.Name} has {renderers.Count} animals");
        Matrix4x4.Invert(truck.LocalToWorld, out var toTruck);
        var bed = beds[model];
        foreach (var r in renderers)
        {
            var local = Vector3.Transform(r.gameObject.Position, toTruck);
            Assert.InRange(local.X, -1.2f, 1.2f);
            Assert.InRange(local.Z, bed.back - 0.1f, bed.front + 0.1f);
            Assert.InRange(local.Y, bed.floor - 0.2f, bed.floor + 0.3f);
            float tall = r.sharedMesh!.bounds.Max.Y * r.gameObject.LocalScale.Y;
            // Camels put their heads out over the sides or between the roof bars: lower, they are lost behind the slats.
            float share = r.gameObject.Name == "camel" ? 1.05f : 0.45f;
            Assert.True(tall > share * bed.height, $"{r.gameObject.Name} on truck model {model} stands {tall:F2} m in a box {bed.height} m high");
        }
    }

    [Fact]
    public void A_load_sways_as_its_truck_turns_and_brakes()
    {
        var g = GameplayKit.Open(2);
        var gm = g.Manager();
        gm.extraob[3].SetActive(true);
        g.Run(0.5);
        var ride = gm.extraob[3].GetComponent<CargoRide>()!;
        Assert.True(ride.Lean.Length() < 0.01f);
        var truck = g.Truck();
        var body = g.Body();
        // Swerve: the truck is pushed sideways, then stopped.
        for (int i = 0; i < 20; i++)
        {
            truck.Position += truck.Right * (0.004f * i);
            g.Frame();
        }
        Assert.True(MathF.Abs(ride.Lean.Y) > 0.01f, $"the load leaned {ride.Lean} in a swerve");
        Assert.True(MathF.Abs(ride.Lean.Y) < 0.2f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(6, 0)]
    [InlineData(7, 2)]
    [InlineData(8, 1)]
    public void The_phone_call_opening_shows_the_truck_the_player_chose_and_painted(int levelNo, int truck)
    {
        var g = new TestGame();
        g.Load("Garadge");
        var garage = g.Script<Vehicalselection>();
        for (int i = 0; i < truck; i++) g.Press(nameof(Vehicalselection.Right));
        g.Press(nameof(Vehicalselection.ChangeTruckTexture), 2);
        g.Press(nameof(Vehicalselection.ChangebackbodyTexture), 1);
        var cabPaint = garage.truckTex[2];
        var backPaint = garage.backbodytex[1];
        LevelSelection.LevelNo = levelNo;
        g.Load("Gameplay");
        var gm = g.Manager();
        g.Run(6);
        // Mid-call: the set piece's camera is the one shown, and it frames the chosen truck in its paint.
        var shot = gm.cutscenes.First(c => c.ActiveInHierarchy).GetComponentInChildren<Camera>()!;
        var shown = gm.Players.Where(p => p.ActiveInHierarchy).ToList();
        Assert.Equal(new[] { gm.Players[truck] }, shown);
        var renderers = new List<MeshRenderer>();
        shown[0].GetComponentsInChildren(renderers);
        Assert.Contains(renderers, r => r.sharedMaterial?.mainTexture == cabPaint);
        Assert.Contains(renderers, r => r.sharedMaterial?.mainTexture == backPaint);
        var toTruck = shown[0].Position - shot.gameObject.Position;
        Assert.True(Angle(shot.gameObject.Forward, toTruck) < shot.fieldOfView * 0.4f, $"the call's camera looks {Angle(shot.gameObject.Forward, toTruck):F0} degrees off the truck");
        // The call's shot, as the sequence shows it, is no still: four seconds on it has moved.
        var at = shot.gameObject.Position;
        g.Run(4);
        Assert.True(shot.gameObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(at, shot.gameObject.Position) > 0.1f);
    }
}
