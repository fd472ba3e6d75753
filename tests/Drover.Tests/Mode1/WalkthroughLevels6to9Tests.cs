using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>
/// Levels 6 to 9 played through the real truck physics: from the start point to the finish, waiting out every
/// cutscene, stop point and pick-up on the way, and off the road into each level's failure zone.
/// </summary>
public sealed class WalkthroughLevels6to9Tests
{
    /// <summary>
    /// Steers the shown truck down the level's road at a careful speed, and lets go of the controls while the game
    /// holds the truck (follow camera or driving interface hidden).
    /// </summary>
    sealed class FarmDriver
    {
        readonly TestGame g;
        readonly GameManager gm;
        readonly VehicleController controller;
        double heldSince = -1;
        float heldAlong;
        bool heldSkipped;

        public FarmDriver(TestGame g, int levelNo)
        {
            this.g = g;
            gm = g.Manager();
            Road = WorldLevels.Road(levelNo);
            Truck = g.Truck();
            controller = Truck.GetComponent<VehicleController>()!;
        }

        public Course Road { get; }
        public GameObject Truck { get; }
        public float Along { get; private set; }
        public double Seconds { get; private set; }
        /// <summary>Each stretch the game held the truck and let it go again: how long, and where on the road it began.</summary>
        public List<(double Seconds, float Along, bool Skipped)> Holds { get; } = new();
        public bool SkipOnce { get; set; }
        public int Skips { get; private set; }
        public float LowestY { get; private set; } = float.MaxValue;

        public bool Completed => gm.completepanel.ActiveSelf;
        public bool Failed => gm.fail_p.ActiveSelf;
        public bool Held => !gm.rcc_cam.ActiveSelf || !gm.ui.ActiveSelf;

        public void DriveToEnd(double limit = 300)
        {
            double until = Seconds + limit;
            while (Seconds < until && !Completed && !Failed) Step(null);
        }

        public void DriveTo(float along, double limit = 200)
        {
            double until = Seconds + limit;
            while (Seconds < until && Along < along && !Completed && !Failed) Step(null);
        }

        /// <summary>Leaves the road for a point until the game takes the truck.</summary>
        public bool HeadFor(Vector3 target, double limit = 30)
        {
            double until = Seconds + limit;
            while (Seconds < until && !Held) Step(target);
            return Held;
        }

        public void Idle(double seconds)
        {
            controller.ScriptThrottle = 0;
            controller.ScriptSteer = 0;
            for (int i = 0; i < (int)Math.Round(seconds / TestGame.FrameSeconds); i++) Frame();
        }

        void Step(Vector3? target)
        {
            Follow();
            if (Held)
            {
                if (heldSince < 0) (heldSince, heldAlong, heldSkipped) = (Seconds, Along, false);
                controller.ScriptThrottle = 0;
                controller.ScriptSteer = 0;
                if (SkipOnce && Skips == 0 && gm.rcc_cam.ActiveSelf == false)
                {
                    var skip = FastForward.Of(g.Runtime);
                    if (skip.Holding && skip.Begin())
                    {
                        skip.RunToEnd(Frame);
                        Skips++;
                        heldSkipped = true;
                        return;
                    }
                }
                Frame();
                return;
            }
            if (heldSince >= 0)
            {
                Holds.Add((Seconds - heldSince, heldAlong, heldSkipped));
                heldSince = -1;
            }
            // The mission card comes with the hand-back: press GO!, as a player does.
            if (gm.instructionpanel.Any(p => p.ActiveSelf)) g.Runtime.Ui.Press("close", null);
            var p = Truck.Position;
            var aim = (target ?? Road.PointAt(Along + 14)) - p;
            var f = Truck.Forward;
            float err = Angle(MathF.Atan2(aim.X, aim.Z) - MathF.Atan2(f.X, f.Z));
            controller.ScriptSteer = Math.Clamp(err * 2.5f, -1f, 1f);
            float turn = MathF.Abs(Angle((Road.YawAt(Along + 35) - Road.YawAt(Along + 5)) * MathUtil.Deg2Rad)) * MathUtil.Rad2Deg;
            float want = target is not null ? 30 : turn > 40 ? 30 : 42;
            float speed = controller.SpeedKmh;
            controller.ScriptThrottle = speed < want - 3 ? 0.9f : speed > want + 8 ? -0.4f : speed < want ? 0.4f : 0f;
            Frame();
        }

        void Follow()
        {
            var p = Truck.Position;
            float best = Along, bestD = float.MaxValue;
            for (float s = MathF.Max(0, Along - 10); s < MathF.Min(Road.Length, Along + 40); s += 0.5f)
            {
                var q = Road.PointAt(s);
                float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                if (d < bestD) { bestD = d; best = s; }
            }
            if (best > Along || bestD < 4) Along = best;
        }

        void Frame()
        {
            g.Frame();
            Seconds += TestGame.FrameSeconds;
            LowestY = MathF.Min(LowestY, Truck.Position.Y - Road.PointAt(Along).Y);
        }

        static float Angle(float radians)
        {
            while (radians > MathF.PI) radians -= MathF.Tau;
            while (radians < -MathF.PI) radians += MathF.Tau;
            return radians;
        }
    }

    /// <summary>Each level (LevelNo), whether its first shot is skipped, and the shots that hold the truck on the way, in seconds.</summary>
    public static TheoryData<int, bool, double[]> Trips => new()
    {
        // The opening over the goats' paddock; the barn's own shot ends the level.
        { 5, false, new[] { 5.0 } },
        // The same with the opening skipped: its frames run undrawn and it ends where waiting ends.
        { 5, true, new[] { 5.0 } },
        // The call; the chickens come to the truck; the stop point's fade.
        { 6, false, new[] { 16.0, 5, 2 } },
        // The call; the cows walk from their field at the stop point.
        { 7, false, new[] { 16.0, 11 } },
        // The call; the deer loaded behind the fade.
        { 8, false, new[] { 16.0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_careful_driver_plays_the_level_from_start_to_finish(int levelNo, bool skipFirst, double[] holds)
    {
        var g = GameplayKit.Open(levelNo);
        var driver = new FarmDriver(g, levelNo) { SkipOnce = skipFirst };
        driver.DriveToEnd();
        string trip = string.Join(", ", driver.Holds.Select(h => $"{h.Seconds:0.0} s at {h.Along:0} m{(h.Skipped ? " (skipped)" : "")}"));
        Assert.False(driver.Failed, $"failed at {driver.Truck.Position}, {driver.Along:F0} m along, after {driver.Seconds:F0} s; held: {trip}");
        Assert.True(driver.Completed, $"stuck at {driver.Truck.Position}, {driver.Along:F0} m of {driver.Road.Length:F0} m, after {driver.Seconds:F0} s; held: {trip}");
        Assert.True(driver.Along > driver.Road.Length - 40, $"completed {driver.Along:F0} m along, short of the finish");
        Assert.True(holds.Length == driver.Holds.Count, $"held {driver.Holds.Count} times: {trip}");
        for (int i = 0; i < holds.Length; i++)
            Assert.True(Math.Abs(driver.Holds[i].Seconds - holds[i]) < 0.3, $"hold {i + 1}: {trip}");
        Assert.Equal(skipFirst ? 1 : 0, driver.Skips);
        Assert.Equal(skipFirst, driver.Holds[0].Skipped);
        Assert.True(driver.Truck.Up.Y > 0.9f, "the truck stayed on its wheels");
        Assert.True(driver.LowestY > -1.5f, $"the truck dropped {-driver.LowestY:F1} m below the road");
    }

    /// <summary>Each level's failure zone and a way a player reaches it: leave the road at a distance along it, for a point beside it.</summary>
    [Theory]
    // The duck pond outside the last long bend.
    [InlineData(5, 296f, 322f, 20f)]
    // Over the edge of the hill road on the left.
    [InlineData(6, 180f, 200f, -20f)]
    // Down the bank into the river beside the bridge.
    [InlineData(7, 84f, 105f, -22f)]
    // Off the forest ridge on the right.
    [InlineData(8, 160f, 185f, 20f)]
    public void Leaving_the_road_for_the_failure_zone_fails_the_level(int levelNo, float leaveAt, float zoneAt, float side)
    {
        var g = GameplayKit.Open(levelNo);
        var driver = new FarmDriver(g, levelNo);
        driver.DriveTo(leaveAt);
        Assert.False(driver.Failed, "the racing line stays clear of the zone");
        Assert.True(driver.Along >= leaveAt, $"stuck at {driver.Along:F0} m");

        Assert.True(driver.HeadFor(driver.Road.Beside(zoneAt, side)), $"never reached the zone; ended at {driver.Truck.Position}");
        var gm = g.Manager();
        Assert.True(g.PendingCalls("fail") > 0, $"the game took the truck at {driver.Truck.Position} before it reached the zone");
        Assert.True(gm.rcc_cam.ActiveSelf, "a fail zone, not a stop point, took the truck");
        driver.Idle(0.4);
        Assert.False(gm.fail_p.ActiveSelf);
        driver.Idle(0.2);
        Assert.True(gm.fail_p.ActiveSelf);
        Assert.False(gm.completepanel.ActiveSelf);
    }

    /// <summary>The held shots of these levels and what each is about: the camera's object and the subjects it must frame.</summary>
    public static TheoryData<int, string> Shots => new()
    {
        // The opening: the truck at the start and the goats' paddock beside it.
        { 5, "cutscenes[7]" },
        // The finish: the two walking from the truck and the barn door they walk to.
        { 5, "cutscenes[8]" },
        // The pick-up: the chickens and the truck they walk to.
        { 6, "extraob[14]" },
        // The stop point: the cows and the truck they walk to.
        { 7, "Level_cams[3]" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_held_shot_frames_what_its_moment_is_about(int levelNo, string shot)
    {
        var g = GameplayKit.Open(levelNo);
        var gm = g.Manager();
        var level = gm.levels[levelNo];
        GameObject Named(string name) => Descendants(level).First(o => o.Name == name);
        var (camera, subjects) = shot switch
        {
            "cutscenes[7]" => (gm.cutscenes[7], new[] { gm.startpos[levelNo].Position, Named("FieldGoats").Position }),
            "cutscenes[8]" => (gm.cutscenes[8], new[] { gm.extraob[9].Position, gm.extraob[10].Position, Goal(gm.extraob[9]) }),
            "extraob[14]" => (gm.extraob[14], new[] { Named("LoadingChickens").Position, Goal(Named("LoadingChickens")) }),
            _ => (gm.Level_cams[3], new[] { gm.extraob[12].Position, Goal(gm.extraob[12]) }),
        };
        var lens = camera.GetComponent<Camera>() is not null ? camera : Descendants(camera).First(o => o.GetComponent<Camera>() is not null);
        float halfView = lens.GetComponent<Camera>()!.fieldOfView / 2;
        foreach (var subject in subjects)
        {
            var to = subject + new Vector3(0, 1, 0) - lens.Position;
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), lens.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(off < halfView, $"{shot} looks {off:F0} degrees away from {subject}");
            Assert.True(to.Length() < 60, $"{shot} stands {to.Length():F0} m from {subject}");
        }
    }

    /// <summary>Where a walker's last waypoint takes it.</summary>
    static Vector3 Goal(GameObject walker) => walker.GetComponent<Drover.Platform.Motion.WaypointMover>()!.waypoints[^1];

    static IEnumerable<GameObject> Descendants(GameObject o)
    {
        foreach (var child in o.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    [Fact]
    public void The_gold_marker_of_level_6_stands_where_the_animals_are_handed_over()
    {
        var g = GameplayKit.Open(5);
        var gm = g.Manager();
        g.Run(6);
        Assert.True(gm.pickpoints[2].ActiveInHierarchy);
        var finish = g.Volume("complete6").WorldBox().Center;
        var marker = gm.pickpoints[2].Position;
        Assert.True(new Vector2(marker.X - finish.X, marker.Z - finish.Z).Length() < 2f, $"the marker stands at {marker}, the hand-over at {finish}");
    }
}
