using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Mode1;
using Drover.Game.Mode2;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;
using Drover.Tests.Mode1;

namespace Drover.Tests.Driving;

/// <summary>R and the reset button put a truck in trouble back on the road, at rest, and only when that is fair.</summary>
public sealed class ResetTests
{
    /// <summary>A level of either mode with the truck in the player's hands.</summary>
    sealed class Drive
    {
        public Drive(int mode, int levelNo)
        {
            Game = mode == 1 ? GameplayKit.Open(levelNo) : Open2(levelNo);
            Road = mode == 1 ? WorldLevels.Road(levelNo) : Mode2Levels.Road(levelNo);
            for (int i = 0; i < 60 * 40 && !Follow.ActiveInHierarchy; i++) Game.Frame();
            Assert.True(Follow.ActiveInHierarchy, "the level never handed the truck over");
        }

        static TestGame Open2(int levelNo)
        {
            var g = new TestGame(4096);
            LevelSelection2.LevelNo = levelNo;
            g.Load("Gameplay2");
            return g;
        }

        public TestGame Game { get; }
        public Course Road { get; }
        public RoadReset Reset => Game.Script<RoadReset>();
        public GameObject Follow => Reset.rcc_cam;
        public VehicleController Truck => VehicleWorld.Of(Game.Runtime).Shown!;
        public GameObject Body => Truck.gameObject;

        public void PressR()
        {
            Game.Runtime.Input.SetKey(Key.R, true);
            Game.Frame();
            Game.Runtime.Input.SetKey(Key.R, false);
        }

        /// <summary>Sets the truck down at a distance along the road, beside the centre line and turned.</summary>
        public void Put(float s, float side = 0, float yaw = 0, bool upsideDown = false)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Road.YawAt(s) + yaw) * MathF.PI / 180);
            if (upsideDown) turn *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            Body.SetPositionAndRotation(Road.Beside(s, side) + new Vector3(0, upsideDown ? 3f : 0.4f, 0), turn);
            Game.Frame();
        }

        public float S => Road.Nearest(Body.Position, out _);

        /// <summary>On the centre line, level, facing along the road and at rest.</summary>
        public void AssertOnTheRoad()
        {
            Assert.True(Road.DistanceTo(Body.Position) < 1f, $"{Road.DistanceTo(Body.Position):F2} m off the centre line");
            Assert.True(Body.Up.Y > 0.98f, $"up {Body.Up}");
            var along = Road.ForwardAt(S);
            Assert.True(Vector3.Dot(Body.Forward, along) > 0.97f, $"facing {Body.Forward}, road {along}");
            Assert.True(Truck.SpeedKmh < 3f, $"{Truck.SpeedKmh:F1} km/h");
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    public void A_truck_wedged_against_a_wall_is_offered_the_button_and_set_back_on_the_road(int mode, int levelNo)
    {
        var d = new Drive(mode, levelNo);
        // Across the road, nose into a wall beside it, the gas held.
        d.Put(120, side: 6, yaw: 90);
        var wall = d.Game.Runtime.CreateObject("Wall");
        wall.Position = d.Body.Position + d.Body.Forward * 5f + new Vector3(0, 1.5f, 0);
        wall.Rotation = d.Body.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 3, 1);
        d.Truck.ScriptThrottle = 1;
        d.Game.Run(1.5);
        Assert.False(d.Reset.resetbutton.ActiveSelf);
        d.Game.Run(RoadReset.TroubleSeconds + 0.5);
        Assert.True(d.Truck.SpeedKmh < 2f, $"not wedged: {d.Truck.SpeedKmh:F1} km/h");
        Assert.True(d.Reset.resetbutton.ActiveInHierarchy, "no reset button after being stuck");
        float before = d.S;

        d.Truck.ScriptThrottle = null;
        d.Game.Press(nameof(RoadReset.RequestReset));
        Assert.True(d.Reset.fade.gameObject.ActiveSelf);
        d.Game.Run(RoadReset.FadeOutSeconds + RoadReset.FadeInSeconds + 0.2);
        Assert.False(d.Reset.Fading);
        Assert.False(d.Reset.fade.gameObject.ActiveSelf);
        Assert.False(d.Reset.resetbutton.ActiveSelf);
        d.AssertOnTheRoad();
        Assert.InRange(d.S, before - RoadReset.BackOff - 1.5f, before);
    }

    [Fact]
    public void A_truck_on_its_roof_is_put_back_on_its_wheels_by_R()
    {
        var d = new Drive(2, 5);
        d.Put(150, upsideDown: true);
        d.Game.Run(1.5);
        Assert.True(d.Body.Up.Y < 0, "the truck should still lie on its roof");
        d.PressR();
        d.Game.Run(RoadReset.FadeOutSeconds + RoadReset.FadeInSeconds + 0.5);
        d.AssertOnTheRoad();
        Assert.InRange(d.S, 150 - RoadReset.BackOff - 2f, 150f);
    }

    [Fact]
    public void No_reset_while_a_shot_holds_or_the_pause_panel_is_up()
    {
        // Level 2 of mode two shows its truck behind the opening shot.
        var g = new TestGame(4096);
        LevelSelection2.LevelNo = 1;
        g.Load("Gameplay2");
        g.Run(1);
        var reset = g.Script<RoadReset>();
        var truck = VehicleWorld.Of(g.Runtime).Shown!.gameObject;
        Assert.False(reset.rcc_cam.ActiveInHierarchy);
        var at = truck.Position;
        g.Runtime.Input.SetKey(Key.R, true);
        g.Frame();
        g.Runtime.Input.SetKey(Key.R, false);
        Assert.False(reset.Fading);
        reset.RequestReset();
        g.Run(1);
        Assert.False(reset.Fading);
        Assert.True(Vector3.Distance(at, truck.Position) < 0.5f);

        var d = new Drive(2, 5);
        d.Game.Script<GameManager2>().Pause();
        d.Put(100, side: 5, yaw: 60);
        d.PressR();
        Assert.False(d.Reset.Fading);
    }

    [Fact]
    public void After_a_failure_zone_was_entered_R_does_nothing_and_the_failure_stands()
    {
        var d = new Drive(2, 5);
        d.Put(100, side: 2);
        var zone = d.Game.Runtime.CreateObject("Test_fail");
        zone.Tag = "fail";
        zone.Position = d.Body.GetComponent<Collider>()!.WorldBox().Center;
        var c = zone.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(8, 8, 8);
        d.Game.Frame();
        d.Game.Frame();
        Assert.True(d.Body.GetComponent<TriggerLog>()!.FailEntered);
        // Out of the zone again before the failure is due: still no reset.
        zone.SetActive(false);
        d.PressR();
        Assert.False(d.Reset.Fading);
        d.Game.Run(1);
        Assert.True(d.Reset.fail_p.ActiveInHierarchy);
        d.PressR();
        Assert.False(d.Reset.Fading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_never_sets_the_truck_past_a_check_point_it_has_not_driven_through(bool drivenThrough)
    {
        var d = new Drive(2, 5);
        var gate = d.Game.Runtime.Triggers.Colliders
            .Where(c => c.isTrigger && c.IsLive && c.gameObject.Tag == "checkpoint")
            .OrderBy(c => d.Road.Nearest(c.WorldBox().Center, out _)).First();
        float gateS = d.Road.Nearest(gate.WorldBox().Center, out _);
        if (drivenThrough)
        {
            d.Put(gateS);
            d.Game.Frame();
            Assert.True(gate.gameObject.IsDestroyed);
        }
        // Round the gate beside the road, then stuck 25 m beyond it.
        d.Put(gateS + 25, side: 7, yaw: 70);
        d.PressR();
        d.Game.Run(RoadReset.FadeOutSeconds + RoadReset.FadeInSeconds + 0.3);
        d.AssertOnTheRoad();
        if (drivenThrough) Assert.InRange(d.S, gateS + 15, gateS + 25);
        else
        {
            Assert.True(d.S < gateS - 3, $"set down at {d.S:F1}, the gate at {gateS:F1}");
            Assert.True(gate.IsLive, "the reset drove the truck through the gate");
        }
    }
}
