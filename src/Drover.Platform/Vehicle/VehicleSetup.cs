using System.Globalization;
using System.Text.Json;
using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>Sets up the vehicle controller for a runtime: its physics world, script commands and dump entries.</summary>
public static class VehicleSetup
{
    /// <summary>Reads options by name without the leading dashes, e.g. "show-volumes" (null when absent).</summary>
    public static void Configure(Runtime runtime, Func<string, string?> option)
    {
        VehicleWorld.Of(runtime);
        var ext = ScriptExtensions.Of(runtime);
        ext.AddCommand("drive", Drive);
        ext.AddObjectExtra(static (w, go) =>
        {
            if (go.GetComponent<FollowCamera>() is not { } cam) return;
            var lens = go.ChildCount > 0 && go.GetChild(0).ChildCount > 0 ? go.GetChild(0).GetChild(0).GetComponent<Camera>() : null;
            if (lens is null) w.WriteNull("lensFar");
            else w.WriteNumber("lensFar", Math.Round(lens.farClipPlane, 3));
            w.WriteNumber("distance", Math.Round(cam.distance, 3));
            w.WriteNumber("height", Math.Round(cam.height, 3));
        });
        ext.AddDumpSection("vehicle", w => WriteVehicle(w, VehicleWorld.Of(runtime).Shown));
    }

    /// <summary><c>drive THROTTLE STEER SECONDS</c>: holds gas (+) or brake (-) and steering on the shown truck while frames run.</summary>
    static string? Drive(IScriptContext context, string[] args)
    {
        if (args.Length != 3) return "drive needs THROTTLE STEER SECONDS";
        if (!TryNumber(args[0], out float throttle) || throttle < -1 || throttle > 1) return $"throttle '{args[0]}' is not a number from -1 to 1";
        if (!TryNumber(args[1], out float steer) || steer < -1 || steer > 1) return $"steer '{args[1]}' is not a number from -1 to 1";
        if (!TryNumber(args[2], out float seconds) || seconds < 0 || seconds > 3600) return $"seconds '{args[2]}' is not a number from 0 to 3600";
        if (!context.Started) return "the game has not started";
        var truck = VehicleWorld.Of(context.Runtime).Shown;
        if (truck is null) return "no truck is shown";
        truck.ScriptThrottle = throttle;
        truck.ScriptSteer = steer;
        try { context.Wait(seconds); }
        finally
        {
            truck.ScriptThrottle = null;
            truck.ScriptSteer = null;
        }
        return null;
    }

    static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static void WriteVehicle(Utf8JsonWriter w, VehicleController? v)
    {
        if (v is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("name", v.gameObject.Name);
        w.WriteNumber("speedKmh", Math.Round(v.SpeedKmh, 2));
        w.WriteNumber("gear", v.Gear);
        w.WriteNumber("rpm", Math.Round(v.EngineRpm));
        w.WriteNumber("groundedWheels", v.GroundedWheels);
        w.WriteNumber("steerAngle", Math.Round(v.SteerAngle, 2));
        var up = v.gameObject.Up;
        w.WriteNumber("upright", Math.Round(up.Y, 3));
        w.WriteEndObject();
    }
}
