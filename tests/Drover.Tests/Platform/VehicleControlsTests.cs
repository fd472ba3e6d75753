/*
 * Exercises the on-screen driving controls, the speedometer, the follow camera, the scripted drive
 * command, the object dump and the engine sound against a simulated truck. Each test builds a
 * DrivingRig, whose callback adds extra objects to the scene, then changes input, settings or
 * truck state, advances the rig with Frame or Run, and reads the outcome back. Changes to the
 * pointer or the control scheme are checked only after a frame has passed, because the frame is
 * what carries them into DrivingInput and the view. FakeSession lets the drive command advance the
 * same runtime that the test then inspects.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Platform;

public sealed class VehicleControlsTests
{
    /// <summary>A driving rig with the on-screen controls on a canvas.</summary>
    static (DrivingRig rig, DrivingControlsView view) WithControls()
    {
        // Filled in by the callback, which has to run inside the DrivingRig constructor, since the
        // view is handed out as non-null right after it.
        DrivingControlsView? view = null;
        var rig = new DrivingRig(0, b =>
        {
            var ui = b.Create("ui");
            ui.AddComponent<Canvas>();
            ui.AddComponent<UiRect>().Fill();
            view = DrivingControls.Create(ui).GetComponent<DrivingControlsView>();
        });
        return (rig, view!);
    }

    /// <summary>
    /// Asks the UI for the button's laid-out box, so the pointer tests hit the button wherever the
    /// layout puts it instead of relying on fixed coordinates.
    /// </summary>
    static Vector2 CentreOf(DrivingRig rig, Button b) => rig.Runtime.Ui.Box(b.gameObject.GetComponent<UiRect>()!).Center;

    [Fact]
    public void Arrow_scheme_gas_pedal_and_right_arrow_drive_while_held()
    {
        var (rig, view) = WithControls();
        // No test code has chosen a scheme yet, so this pins the arrows as the starting one, with
        // the other two groups hidden.
        Assert.True(view.touchScreen!.ActiveSelf);
        Assert.False(view.tilt!.ActiveSelf);
        Assert.False(view.steeringWheel!.ActiveSelf);

        var ui = rig.Runtime.Ui;
        var gas = CentreOf(rig, view.gases[0]!);
        ui.Pointer(gas, true);
        rig.Run(3);
        Assert.True(rig.Go.Position.Z > 5, "holding the gas pedal did not move the truck");
        ui.Pointer(gas, false);
        // The release reaches Gas only through a frame; the value must then be exactly 0, with no
        // slow fade.
        rig.Frame();
        Assert.Equal(0, DrivingInput.Of(rig.Runtime).Gas);

        var right = CentreOf(rig, view.right!);
        ui.Pointer(right, true);
        rig.Frame();
        // One frame is enough for full lock: the arrow gives exactly 1, and positive means right.
        Assert.Equal(1, DrivingInput.Of(rig.Runtime).Steer);
        ui.Pointer(right, false);
    }

    [Fact]
    public void Changing_the_scheme_swaps_the_controls_and_hiding_them_lets_go()
    {
        var (rig, view) = WithControls();
        var ui = rig.Runtime.Ui;
        ui.Pointer(CentreOf(rig, view.gases[0]!), true);
        rig.Frame();
        Assert.Equal(1, DrivingInput.Of(rig.Runtime).Gas);

        // The pointer is still down on gases[0] here, so the scheme changes while a pedal is being
        // held.
        VehicleSettings.Of(rig.Runtime).mobileController = MobileController.SteeringWheel;
        rig.Frame();
        Assert.False(view.touchScreen!.ActiveSelf);
        Assert.True(view.steeringWheel!.ActiveSelf);

        // Hidden with the driving interface (a cutscene), nothing stays pressed.
        ui.Pointer(CentreOf(rig, view.gases[2]!), false);
        // The pointer had been down since the arrow scheme's pedal, so the release above makes
        // this a new press, on a pedal that answers while the steering wheel is shown.
        ui.Pointer(CentreOf(rig, view.gases[2]!), true);
        rig.Frame();
        Assert.Equal(1, DrivingInput.Of(rig.Runtime).Gas);
        // The parent is switched off, not the view itself, and no release is sent: gas must drop
        // to 0 although the pointer is still down.
        view.gameObject.Parent!.SetActive(false);
        rig.Frame();
        Assert.Equal(0, DrivingInput.Of(rig.Runtime).Gas);
    }

    /// <summary>
    /// On a canvas 1000 wide, 0.55 puts the pointer 50 right of the centre and must still give 0,
    /// so there is a dead zone; 0.9 puts it 400 right and already gives full lock.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.1f, -1f)]
    [InlineData(0.55f, 0f)]
    public void Tilt_steers_by_the_pointer_offset_from_the_centre(float fraction, float steer)
    {
        var (rig, _) = WithControls();
        VehicleSettings.Of(rig.Runtime).mobileController = MobileController.Tilt;
        rig.Runtime.Input.PointerPosition = new Vector2(rig.Runtime.Ui.CanvasWidth * fraction, 300);
        rig.Frame();
        Assert.Equal(steer, DrivingInput.Of(rig.Runtime).Steer, 3);
    }

    [Fact]
    public void Dragging_the_steering_wheel_clockwise_steers_right_and_it_springs_back()
    {
        var (rig, view) = WithControls();
        VehicleSettings.Of(rig.Runtime).mobileController = MobileController.SteeringWheel;
        // The wheel's box is looked up after this frame, once the scheme change has shown it.
        rig.Frame();
        var ui = rig.Runtime.Ui;
        var c = CentreOf(rig, view.wheel!);
        // Grab the rim at the top and drag a quarter turn clockwise (y points down).
        ui.Pointer(c + new Vector2(0, -110), true);
        rig.Frame();
        // Nine moves of 10 degrees: i = 1 is at -80 degrees, i = 9 at 0, which is the point
        // straight right of the centre. With the grab at -90 that makes a quarter turn.
        for (int i = 1; i <= 9; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 18;
            ui.Pointer(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 110, true);
            rig.Frame();
        }
        Assert.InRange(view.WheelAngle, 85f, 95f);
        // About 90 degrees of wheel gives about 0.5 of steering, so full lock lies near 180
        // degrees.
        Assert.InRange(DrivingInput.Of(rig.Runtime).Steer, 0.45f, 0.55f);
        ui.Pointer(c, false);
        rig.Run(1);
        // Compared without a tolerance, so the spring has to end on exactly 0 and not merely come
        // close to it.
        Assert.Equal(0, view.WheelAngle);
        Assert.Equal(0, DrivingInput.Of(rig.Runtime).Steer);
    }

    [Fact]
    public void The_speedometer_shows_the_shown_trucks_speed()
    {
        Text? label = null;
        var rig = new DrivingRig(0, b =>
        {
            var ui = b.Create("ui");
            ui.AddComponent<Canvas>();
            ui.AddComponent<UiRect>().Fill();
            label = DrivingControls.CreateSpeedometer(ui, new Vector2(0, 0), new Vector2(100, 60)).GetComponent<Speedometer>()!.label;
        });
        rig.SpeedUpTo(10);
        rig.Frame();
        // The label and SpeedKmh are both read after the same frame. The text is the bare whole
        // number, and MathF.Round sends halves to the even side, so 36.5 reads 36.
        Assert.Equal(((int)MathF.Round(rig.Truck.SpeedKmh)).ToString(), label!.text);
    }

    [Fact]
    public void Follow_camera_settles_behind_and_above_the_driven_truck()
    {
        FollowCamera? cam = null;
        var rig = new DrivingRig(0, b =>
        {
            cam = FollowCamera.Create(b);
            cam.distance = 10;
            cam.height = 4;
        }, facing: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90 * MathUtil.Deg2Rad));
        rig.Run(2);
        Assert.Same(rig.Go, cam!.Followed);
        // Turned 90 degrees the truck faces +X, so the camera belongs at the truck's position plus
        // (-10, 4, 0). An offset along the world's Z axis would fail here.
        var expected = rig.Go.Position - rig.Go.Forward * 10 + new Vector3(0, 4, 0);
        Assert.True(Vector3.Distance(expected, cam.gameObject.Position) < 0.3f, $"camera at {cam.gameObject.Position}, expected {expected}");
        // It looks at the truck.
        var toTruck = Vector3.Normalize(rig.Go.Position - cam.gameObject.Position);
        // A dot of 0.97 allows about 14 degrees. A camera that merely looked level would be about
        // 22 degrees off (10 back, 4 up) and give 0.93.
        Assert.True(Vector3.Dot(cam.gameObject.Forward, toTruck) > 0.97f);
        Assert.Same(cam.Lens, cam.gameObject.GetChild(0).GetChild(0).GetComponent<Camera>());

        // Driving away, it keeps up smoothly rather than jumping.
        rig.Truck.ScriptThrottle = 1;
        float biggestJump = 0;
        var last = cam.gameObject.Position;
        rig.Run(6, () =>
        {
            // The callback runs during the drive, so the largest single move is caught, not just
            // the final distance.
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(last, cam.gameObject.Position));
            last = cam.gameObject.Position;
        });
        Assert.True(biggestJump < 1f, $"jumped {biggestJump:F2} m in one frame");
        float behind = Vector3.Distance(rig.Go.Position, cam.gameObject.Position);
        // At rest the distance is about 10.8 (10 back, 4 up); the wider range leaves room for the
        // lag at speed.
        Assert.InRange(behind, 9f, 16f);

        // Set down elsewhere behind a fade, the truck takes the camera straight along.
        rig.Truck.ScriptThrottle = null;
        rig.Go.Position = new Vector3(-30, 0, -30);
        rig.Go.Rotation = Quaternion.Identity;
        rig.Frame();
        // Facing +Z, 10 behind and 4 above (-30, 0, -30). Only one frame is given, so the
        // smoothing tested above must not apply to a truck that has been set down elsewhere.
        var behindNewPlace = new Vector3(-30, 4, -40);
        Assert.True(Vector3.Distance(behindNewPlace, cam.gameObject.Position) < 0.5f, $"camera at {cam.gameObject.Position}");
    }

    sealed class FakeSession : IScriptContext
    {
        public FakeSession(Runtime runtime) => Runtime = runtime;
        public Runtime Runtime { get; }
        public bool Started => true;
        public void Wait(double seconds)
        {
            // Waiting runs the simulation on the spot at 60 frames a second: 3 seconds are 180
            // frames, and all have run when Wait returns.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) Runtime.Frame(1 / 60.0);
        }
    }

    [Fact]
    public void Drive_command_holds_gas_and_steering_for_its_time_then_lets_go()
    {
        var rig = new DrivingRig();
        VehicleSetup.Configure(rig.Runtime, _ => null);
        var ext = ScriptExtensions.Of(rig.Runtime);
        var session = new FakeSession(rig.Runtime);
        // Throttle 1, steer 0.5, for 3 seconds. The time passes inside the command through the
        // session, so the truck has already moved when the call returns.
        Assert.True(ext.TryCommand(session, "drive", new[] { "1", "0.5", "3" }, out var error));
        Assert.Null(error);
        Assert.True(rig.Go.Position.Z > 5);
        Assert.True(rig.Heading > 5);
        // Both overrides must end as null, since 0 would still be a value imposed by a script.
        Assert.Null(rig.Truck.ScriptThrottle);
        Assert.Null(rig.Truck.ScriptSteer);

        Assert.True(ext.TryCommand(session, "drive", new[] { "-1", "0", "4" }, out error));
        Assert.Null(error);
        Assert.Equal(-1, rig.Truck.Gear);
    }

    /// <summary>
    /// A wrong shape (too few arguments, an option without its value, an unknown option) gives the
    /// usage line; a bad value names itself and its range. NaN parses as a number in .NET, so it
    /// has to be refused separately from text such as 'x'.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "0" }, "drive needs THROTTLE STEER SECONDS [brake B] [handbrake H]")]
    [InlineData(new[] { "1", "0", "1", "brake" }, "drive needs THROTTLE STEER SECONDS [brake B] [handbrake H]")]
    [InlineData(new[] { "1", "0", "1", "clutch", "1" }, "drive needs THROTTLE STEER SECONDS [brake B] [handbrake H]")]
    [InlineData(new[] { "1", "0", "1", "brake", "NaN" }, "brake 'NaN' is not a number from 0 to 1")]
    [InlineData(new[] { "2", "0", "1" }, "throttle '2' is not a number from -1 to 1")]
    [InlineData(new[] { "1", "x", "1" }, "steer 'x' is not a number from -1 to 1")]
    [InlineData(new[] { "1", "0", "-3" }, "seconds '-3' is not a number from 0 to 3600")]
    public void Drive_command_explains_bad_arguments(string[] args, string expected)
    {
        var rig = new DrivingRig();
        VehicleSetup.Configure(rig.Runtime, _ => null);
        ScriptExtensions.Of(rig.Runtime).TryCommand(new FakeSession(rig.Runtime), "drive", args, out var error);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Drive_command_without_a_shown_truck_says_so()
    {
        var rig = new DrivingRig();
        VehicleSetup.Configure(rig.Runtime, _ => null);
        rig.Go.SetActive(false);
        // The arguments are valid, so no argument message can hide the one about the missing
        // truck.
        ScriptExtensions.Of(rig.Runtime).TryCommand(new FakeSession(rig.Runtime), "drive", new[] { "1", "0", "1" }, out var error);
        Assert.Equal("no truck is shown", error);
    }

    [Fact]
    public void Dump_shows_the_follow_cameras_lens_far_distance_and_height()
    {
        FollowCamera? cam = null;
        var rig = new DrivingRig(0, b => cam = FollowCamera.Create(b));
        VehicleSetup.Configure(rig.Runtime, _ => null);
        cam!.Lens.farClipPlane = 70;
        cam.distance = 8.5f;
        cam.height = 3;
        using var ms = new MemoryStream();
        // The inner using disposes the writer, which flushes it, before the stream is read. The
        // extras write bare properties, so the object has to be opened around them.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var extra in ScriptExtensions.Of(rig.Runtime).ObjectExtras) extra(w, cam.gameObject);
            w.WriteEndObject();
        }
        var doc = JsonDocument.Parse(Encoding.UTF8.GetString(ms.ToArray())).RootElement;
        Assert.Equal(70, doc.GetProperty("lensFar").GetDouble());
        Assert.Equal(8.5, doc.GetProperty("distance").GetDouble());
        Assert.Equal(3, doc.GetProperty("height").GetDouble());
    }

    [Fact]
    public void Engine_note_loops_without_a_seam_and_rises_with_the_revs()
    {
        var rig = new DrivingRig();
        var s = rig.Truck.engineSound!;
        Assert.NotNull(s.clip);
        Assert.True(s.loop);
        var samples = s.clip!.Samples;
        Assert.InRange(s.clip.Length, 0.5f, 2f);
        // The step across the seam is no bigger than the steps inside the loop.
        float biggest = 0;
        for (int i = 1; i < samples.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= biggest);
        Assert.True(samples.Max() <= 1f && samples.Min() >= -1f);

        rig.Run(0.5);
        Assert.True(s.isPlaying);
        // The idle pitch has to be read before the throttle is set, as it is the base for the
        // comparison at speed.
        float idle = s.pitch;
        rig.Truck.ScriptThrottle = 1;
        rig.Run(2);
        Assert.True(s.pitch > idle + 0.2f, $"pitch {s.pitch:F2} at speed against {idle:F2} at idle");
    }
}
