/*
 * Checks that VehicleController.Blind follows the follow camera: set while rcc_cam is inactive,
 * cleared when it is active again. Level index 2 supplies both hidden spells, its timed opening
 * and a stop point reached later, and index 0 is the contrast that starts with the camera on. The
 * tests read the flag, the on-screen controls and the distance the truck really moves, and they
 * depend on game time run in order from the level's opening.
 */
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Game.Selection;
using Drover.Platform.Vehicle;
using Drover.Tests.Mode1;

namespace Drover.Tests.Driving;

/// <summary>While the follow camera is hidden the player cannot see the truck, so nothing they do moves it.</summary>
public sealed class BlindDrivingTests
{
    static DrivingControlsView Controls(TestGame g) => g.Script<DrivingControlsView>();

    [Fact]
    public void During_the_level_3_opening_no_control_moves_the_truck_and_the_on_screen_controls_stand_down()
    {
        var g = GameplayKit.Open(2);
        var gm = g.Manager();
        var truck = g.Truck();
        var controller = truck.GetComponent<VehicleController>()!;
        g.Run(1);
        // Taken after a second of running, so movement in that first second does not count against
        // the limit below.
        var start = truck.Position;
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(controller.Blind);

        // The scripted hold, the keyboard and the on-screen pedal all at once, for 5 s.
        controller.ScriptThrottle = 1;
        g.Runtime.Input.SetKey(Key.Up, true);
        g.Run(5);
        g.Runtime.Input.SetKey(Key.Up, false);
        // Null lets go of the scripted throttle, so it cannot drive the truck when the camera
        // returns.
        controller.ScriptThrottle = null;
        Assert.True((truck.Position - start).Length() < 0.3f, $"the unseen truck moved {(truck.Position - start).Length():0.0} m");
        Assert.True(gm.ui.ActiveSelf, "the driving interface's own flag is the scene's");
        var view = Controls(g);
        Assert.False(view.touchScreen!.ActiveSelf || view.tilt!.ActiveSelf || view.steeringWheel!.ActiveSelf);
        // The pedal is also missing from the list of buttons, not merely hidden from view.
        Assert.Null(g.Runtime.Ui.Buttons().FirstOrDefault(b => b == view.gases[0]));

        // The opening hands back at 16 s: the controls return and the truck drives.
        g.Run(11);
        // 1 + 5 + 11 = 17 s have run, one past the hand-over.
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.False(controller.Blind);
        Assert.True(view.touchScreen.ActiveSelf);
        var before = truck.Position;
        controller.ScriptThrottle = 1;
        g.Run(2);
        controller.ScriptThrottle = null;
        Assert.True((truck.Position - before).Length() > 2f, "the truck would not drive once seen");
    }

    [Fact]
    public void A_fixed_camera_stop_point_takes_the_truck_from_the_player_until_the_follow_camera_returns()
    {
        var g = GameplayKit.Open(2);
        var gm = g.Manager();
        // Gets past the 16 s opening first; before that the camera is hidden anyway and the stop
        // point would prove nothing.
        g.Run(16.2);
        gm.instructionpanel[2].SetActive(false);
        var controller = g.Truck().GetComponent<VehicleController>()!;
        g.Enter("stoppoint3");
        g.Run(0.2);
        Assert.False(gm.rcc_cam.ActiveSelf);
        Assert.True(controller.Blind);
        g.Run(11);
        Assert.True(gm.rcc_cam.ActiveSelf);
        Assert.False(controller.Blind);
    }

    [Fact]
    public void Levels_that_open_on_the_follow_camera_drive_at_once()
    {
        var g = GameplayKit.Open(0);
        var controller = g.Truck().GetComponent<VehicleController>()!;
        Assert.False(controller.Blind);
        Assert.True(Controls(g).touchScreen!.ActiveSelf);
    }
}
