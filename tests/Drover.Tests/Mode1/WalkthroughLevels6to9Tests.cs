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
        bool wasHeld;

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
        /// <summary>Where on the road each hold began.</summary>
        public List<float> Holds { get; } = new();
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
                if (!wasHeld) Holds.Add(Along);
                wasHeld = true;
                controller.ScriptThrottle = 0;
                controller.ScriptSteer = 0;
                if (SkipOnce && Skips == 0 && gm.rcc_cam.ActiveSelf == false)
                {
                    var skip = FastForward.Of(g.Runtime);
                    if (skip.Holding && skip.Begin())
                    {
                        skip.RunToEnd(Frame);
                        Skips++;
                        return;
                    }
                }
                Frame();
                return;
            }
            wasHeld = false;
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

    [Theory]
    // The opening and the barn, once with the opening skipped.
    [InlineData(5, 2, false)]
    [InlineData(5, 2, true)]
    // The call, the chicken pick-up, the stop point's fade, the finish.
    [InlineData(6, 4, false)]
    // The call, the stop point's fixed camera, the finish.
    [InlineData(7, 3, false)]
    // The call, the stop point's fade, the finish.
    [InlineData(8, 3, false)]
    public void A_careful_driver_plays_the_level_from_start_to_finish(int levelNo, int holds, bool skipOne)
    {
        var g = GameplayKit.Open(levelNo);
        var driver = new FarmDriver(g, levelNo) { SkipOnce = skipOne };
        driver.DriveToEnd();
        Assert.False(driver.Failed, $"failed at {driver.Truck.Position}, {driver.Along:F0} m along, after {driver.Seconds:F0} s");
        Assert.True(driver.Completed, $"stuck at {driver.Truck.Position}, {driver.Along:F0} m of {driver.Road.Length:F0} m, after {driver.Seconds:F0} s");
        Assert.True(driver.Along > driver.Road.Length - 40, $"completed {driver.Along:F0} m along, short of the finish");
        // Every hold the level makes, its opening, stop points and pick-ups, and the finish's own.
        Assert.True(driver.Holds.Count == holds, $"{driver.Holds.Count} holds at {string.Join(", ", driver.Holds.Select(h => $"{h:F0} m"))}");
        Assert.Equal(skipOne ? 1 : 0, driver.Skips);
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
        Assert.False(gm.ui.ActiveSelf);
        Assert.True(gm.rcc_cam.ActiveSelf, "a fail zone, not a stop point, took the truck");
        driver.Idle(0.4);
        Assert.False(gm.fail_p.ActiveSelf);
        driver.Idle(0.2);
        Assert.True(gm.fail_p.ActiveSelf);
        Assert.False(gm.completepanel.ActiveSelf);
    }
}
