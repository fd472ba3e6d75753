/*
 * Drives each of three trucks into sections of the first level's fences at many angles and speeds,
 * and checks that it gets away again on its wheels. The theory runs Trial for every combination
 * and gathers the failures. Trial opens a fresh game, places the truck from the fence's own box,
 * gives it a starting velocity, then works only the keys. It returns null for a pass or a text
 * naming what went wrong.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Platform.Vehicle;

namespace Drover.Tests.Mode1;

/// <summary>The trucks against level 1's own fences, on its own road and ground, with the keyboard alone.</summary>
public sealed class LevelFenceTests
{
    static readonly float[] Angles = { 5, 15, 30, 50, 70, 90 };
    static readonly float[] Speeds = { 1, 5, 15, 30 };

    /// <summary>
    /// The truck comes off the road at a fence section at an angle and a speed (or is put down already caught in it,
    /// as a grazing corner can be), holds Up, turns into it for 1.5 s, then holds Down for 2 s.
    /// </summary>
    static string? Trial(int truckIndex, int section, float angle, float kmh, bool caught)
    {
        var g = GameplayKit.Open(0, truck: truckIndex);
        g.Run(0.2);
        var t = g.Truck();
        var colliders = new List<BoxCollider>();
        g.Manager().levels[0].GetComponentsInChildren(colliders);
        // Ranked by distance from the truck's starting place: section 0 is the nearest fence, 3
        // the fourth nearest.
        var fence = colliders.Where(c => c.gameObject.GetComponent<Knockable>() is not null)
            .OrderBy(c => Vector3.DistanceSquared(c.gameObject.Position, t.Position)).ElementAt(section);
        var box = fence.WorldBox();
        var along = Vector3.Normalize(new Vector3(box.AxisZ.X, 0, box.AxisZ.Z));
        var across = Vector3.Normalize(new Vector3(box.AxisX.X, 0, box.AxisX.Z));
        // Across points from the road into the fence.
        if (Vector3.Dot(across, t.Position - box.Center) > 0) across = -across;
        float a = angle * MathUtil.Deg2Rad;
        var heading = Vector3.Normalize(along * MathF.Cos(a) + across * MathF.Sin(a));
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        var col = t.GetComponent<BoxCollider>()!;
        var right = Vector3.Transform(Vector3.UnitX, facing);
        var corner = Vector3.Transform(new Vector3(MathF.Sign(Vector3.Dot(right, across)) * col.size.X / 2, 0, col.center.Z + col.size.Z / 2), facing);
        // Uncaught, the front corner starts 3 m plus 0.3 s of travel short of the fence, 5.5 m at
        // 30 km/h. Caught, the truck's origin is set 7.5 m back from the box centre, whatever the
        // speed.
        var start = caught ? box.Center - heading * 7.5f - across * 0.2f : box.Center - across * 0.25f - corner - heading * (3f + kmh / 3.6f * 0.3f);
        t.Position = new Vector3(start.X, 0.05f, start.Z);
        t.Rotation = facing;
        g.Run(0.3);
        var v = t.GetComponent<VehicleController>()!;
        var input = g.Runtime.Input;
        bool flipped = false, launched = false;
        // Read after the 0.3 s of settling, so wheel heights are measured from where the truck
        // really rests.
        float ground = t.Position.Y;
        void Frame(bool cruise)
        {
            // The key acts as a speed limiter: Up is held only while the truck is more than 0.3
            // km/h too slow.
            if (cruise) input.SetKey(Key.Up, v.ForwardSpeed * 3.6f < kmh - 0.3f);
            g.Frame();
            if (t.Up.Y < 0.5f) flipped = true;
            foreach (var w in v.wheels) if (w.Position.Y - v.wheelRadius - ground > 1f) launched = true;
        }
        g.Body().velocity = heading * (kmh / 3.6f);
        // Time to cover 3 m plus half a second: about 0.86 s at 30 km/h. The 1 m/s floor caps the
        // slowest approach at 3.5 s.
        for (int i = 0; i < 60 * (3f / MathF.Max(kmh / 3.6f, 1) + 0.5f); i++) Frame(true);
        input.SetKey(Key.Right, true);
        for (int i = 0; i < 90; i++) Frame(true);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, true);
        var at = t.Position;
        // Adds up the path frame by frame, so rocking to and fro counts as movement. Less than 0.5
        // m in 2 s of reversing means wedged.
        float moved = 0;
        for (int i = 0; i < 120; i++)
        {
            Frame(false);
            moved += Vector3.Distance(at, t.Position);
            at = t.Position;
        }
        input.SetKey(Key.Down, false);
        bool wedged = moved < 0.5f;
        return wedged || flipped || launched ? $"{angle}° {kmh} km/h section {section}:{(wedged ? " wedged" : "")}{(flipped ? " flipped" : "")}{(launched ? " launched" : "")}" : null;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void No_contact_with_a_level_fence_wedges_flips_or_launches_the_truck(int truck, bool caught)
    {
        var bad = new List<string>();
        foreach (int section in new[] { 0, 3 })
            foreach (var angle in Angles)
                foreach (var kmh in Speeds)
                    if (Trial(truck, section, angle, kmh, caught) is { } b) bad.Add(b);
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }
}
