using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Game.Scenes;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Driving;

/// <summary>What the player hears, sees and feels of the road: knocks, rough ground, gear changes, wind, tyres and lamps.</summary>
public sealed class TruckFeelTests
{
    sealed class Drive
    {
        public Drive()
        {
            Game = new TestGame(4096);
            LevelSelection2.LevelNo = 5;
            Game.Load("Gameplay2");
            Game.Frame();
            Road = Mode2Levels.Road(5);
        }

        public TestGame Game { get; }
        public Course Road { get; }
        public VehicleController Truck => VehicleWorld.Of(Game.Runtime).Shown!;
        public TruckFeel Feel => Truck.gameObject.GetComponent<TruckFeel>()!;
        public InputState Input => Game.Runtime.Input;

        public void Put(float s, float side = 0)
        {
            Truck.gameObject.SetPositionAndRotation(Road.Beside(s, side) + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Road.YawAt(s) * MathUtil.Deg2Rad));
            Game.Frame();
        }

        /// <summary>Up to speed on the road, then into a wall across it.</summary>
        public void HitAWall()
        {
            Put(40);
            Truck.ScriptThrottle = 1;
            Game.Run(4);
            var go = Truck.gameObject;
            var wall = Game.Runtime.CreateObject("Wall");
            wall.Position = go.Position + go.Forward * 9f + new Vector3(0, 1.5f, 0);
            wall.Rotation = go.Rotation;
            wall.AddComponent<BoxCollider>().size = new Vector3(20, 3, 1);
            Game.Run(1.5);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_knock_thumps_and_asks_the_pad_to_rumble_unless_rumble_is_off(bool rumble)
    {
        var d = new Drive();
        d.Input.RumbleEnabled = rumble;
        int before = d.Input.RumbleVersion;
        d.HitAWall();
        Assert.True(d.Feel.Knocks > 0, "no knock heard");
        Assert.True(d.Feel.thump.PlayCount > 0);
        if (rumble)
        {
            Assert.True(d.Input.RumbleVersion > before);
            Assert.True(d.Input.RumbleLow >= 0.45f && d.Input.RumbleSeconds > 0.1f, $"rumble {d.Input.RumbleLow} for {d.Input.RumbleSeconds} s");
        }
        else Assert.Equal(before, d.Input.RumbleVersion);
    }

    [Fact]
    public void Off_the_tarmac_the_wheels_throw_dust_and_the_pad_grumbles_but_not_on_the_road()
    {
        var d = new Drive();
        d.Put(40);
        d.Truck.ScriptThrottle = 0.6f;
        int before = d.Input.RumbleVersion;
        d.Game.Run(3);
        Assert.False(d.Feel.OffTarmac);
        Assert.False(d.Feel.dust.ActiveSelf);
        Assert.Equal(before, d.Input.RumbleVersion);
        Assert.Equal(0, d.Feel.Knocks);

        // Onto the verge, the right-hand wheels beyond the edge of the tarmac.
        var go = d.Truck.gameObject;
        float s = d.Road.Nearest(go.Position, out _);
        var v = d.Truck.Body.velocity;
        go.SetPositionAndRotation(d.Road.Beside(s, d.Road.Width / 2 + 0.6f) + new Vector3(0, 0.3f, 0), go.Rotation);
        d.Game.Run(0.3);
        d.Game.Run(1);
        Assert.True(d.Feel.OffTarmac);
        Assert.True(d.Feel.dust.ActiveSelf);
        Assert.Contains(d.Feel.dust.Children, p => p.LocalScale.X > 0.3f);
        Assert.True(d.Input.RumbleVersion > before);
    }

    [Fact]
    public void Each_gear_change_dips_the_engine_note_and_the_wind_rises_with_speed()
    {
        var d = new Drive();
        d.Put(40);
        var engine = d.Truck.engineSound!;
        d.Truck.ScriptThrottle = 1;
        int gear = d.Truck.Gear, shifts = 0;
        float pitch = engine.pitch, wind = 0, fastest = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            d.Game.Frame();
            if (d.Feel.wind.isPlaying) wind = MathF.Max(wind, d.Feel.wind.volume);
            fastest = MathF.Max(fastest, d.Truck.SpeedKmh);
            if (d.Truck.Gear > gear)
            {
                shifts++;
                Assert.Equal(1f, d.Truck.ShiftDip);
                Assert.True(engine.pitch < pitch, $"gear {d.Truck.Gear}: pitch {engine.pitch:F2} after {pitch:F2}");
            }
            gear = d.Truck.Gear;
            pitch = engine.pitch;
        }
        Assert.True(shifts >= 2, $"{shifts} shifts");
        Assert.True(wind > 0.1f, $"wind {wind:F2} at up to {fastest:F0} km/h");

        // Thrown sideways: the tyres squeal.
        d.Truck.ScriptThrottle = 0;
        d.Put(40);
        d.Game.Run(1);
        Assert.False(d.Feel.tyres.isPlaying);
        d.Truck.Body.velocity += d.Truck.gameObject.Right * 8f;
        d.Game.Frame();
        d.Game.Frame();
        Assert.True(d.Feel.tyres.isPlaying);
    }

    [Fact]
    public void The_brake_lamps_light_while_braking_and_the_reversing_lamps_in_reverse()
    {
        var d = new Drive();
        d.Put(40);
        var lamps = d.Truck.gameObject.GetComponent<TruckLamps>()!;
        d.Truck.ScriptThrottle = 1;
        d.Game.Run(2);
        Assert.False(lamps.brakeLamps.ActiveSelf);
        d.Truck.ScriptThrottle = -1;
        d.Game.Frame();
        d.Game.Frame();
        Assert.True(lamps.brakeLamps.ActiveInHierarchy);
        Assert.False(lamps.reverseLamps.ActiveSelf);
        d.Game.Run(6);
        Assert.True(d.Truck.Gear < 0, "never went into reverse");
        Assert.True(lamps.reverseLamps.ActiveInHierarchy);
        Assert.False(lamps.brakeLamps.ActiveSelf);
    }
}
