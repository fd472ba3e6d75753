/*
 * Connects the truck simulation to the runtime's scripting and dump hooks. Configure registers a
 * "drive" command, extra dump fields for objects with a follow camera, and a "vehicle" dump
 * section. The command and the section both look up the currently shown truck when they run, not
 * at setup. Drive passes its input through the truck's nullable Script fields, which hold values
 * only while the command waits.
 */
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
            // The camera is expected on the first child of the first child; the counts are tested
            // before each GetChild(0). If either level or the component is missing, lensFar is
            // written as null and the other two numbers still follow.
            var lens = go.ChildCount > 0 && go.GetChild(0).ChildCount > 0 ? go.GetChild(0).GetChild(0).GetComponent<Camera>() : null;
            if (lens is null) w.WriteNull("lensFar");
            else w.WriteNumber("lensFar", Math.Round(lens.farClipPlane, 3));
            w.WriteNumber("distance", Math.Round(cam.distance, 3));
            w.WriteNumber("height", Math.Round(cam.height, 3));
        });
        ext.AddDumpSection("vehicle", w => WriteVehicle(w, VehicleWorld.Of(runtime).Shown));
    }

    /// <summary>
    /// <c>drive THROTTLE STEER SECONDS [brake B] [handbrake H]</c>: holds gas (+) or brake (-) and steering on the
    /// shown truck while frames run; a brake held with the gas and the Space brake can be held beside them.
    /// </summary>
    static string? Drive(IScriptContext context, string[] args)
    {
        const string usage = "drive needs THROTTLE STEER SECONDS [brake B] [handbrake H]";
        // Three values plus zero, one or two name-value pairs, so args[i + 1] in the loop below
        // stays in range.
        if (args.Length is not (3 or 5 or 7)) return usage;
        if (!TryNumber(args[0], out float throttle) || throttle < -1 || throttle > 1) return $"throttle '{args[0]}' is not a number from -1 to 1";
        if (!TryNumber(args[1], out float steer) || steer < -1 || steer > 1) return $"steer '{args[1]}' is not a number from -1 to 1";
        if (!double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600) return $"seconds '{args[2]}' is not a number from 0 to 3600";
        float? brake = null, handbrake = null;
        for (int i = 3; i < args.Length; i += 2)
        {
            if (!TryNumber(args[i + 1], out float v) || v < 0 || v > 1) return $"{args[i]} '{args[i + 1]}' is not a number from 0 to 1";
            // The null tests reject a repeated name: "brake 0.2 brake 0.5" ends in the usage text.
            if (args[i] == "brake" && brake is null) brake = v;
            else if (args[i] == "handbrake" && handbrake is null) handbrake = v;
            else return usage;
        }
        if (!context.Started) return "the game has not started";
        var truck = VehicleWorld.Of(context.Runtime).Shown;
        if (truck is null) return "no truck is shown";
        truck.ScriptThrottle = throttle;
        truck.ScriptSteer = steer;
        truck.ScriptBrake = brake;
        truck.ScriptHandbrake = handbrake;
        // The finally block clears the inputs even if the wait throws, and on the same truck they
        // were set on, whichever is shown by then.
        try { context.Wait(seconds); }
        finally
        {
            truck.ScriptThrottle = null;
            truck.ScriptSteer = null;
            truck.ScriptBrake = null;
            truck.ScriptHandbrake = null;
        }
        // Null reports success; a returned string is the error message.
        return null;
    }

    /// <summary>
    /// Rejecting non-finite values matters because NaN would pass the callers' range checks, where
    /// every comparison with it is false.
    /// </summary>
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
        // Near 1 when level, near 0 on its side, negative when rolled over.
        w.WriteNumber("upright", Math.Round(up.Y, 3));
        w.WriteEndObject();
    }
}
