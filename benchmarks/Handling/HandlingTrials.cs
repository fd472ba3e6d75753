using System.Numerics;
using Drover.Engine;
using Drover.Game.Scenes;
using Drover.Platform.Vehicle;

namespace Drover.Bench.Handling;

/// <summary>
/// Drives a truck of the catalogue through the real physics with the keyboard alone (keys held or let go, as a
/// player's fingers would): the handling figures and the fence and post trials. Shared by the benchmark and the tests.
/// </summary>
public static class HandlingTrials
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>A ground box, optional scenery and one truck, run frame by frame.</summary>
    public sealed class Rig
    {
        public Rig(int truck, Action<SceneBuilder>? scenery = null, Vector3? start = null, Quaternion? facing = null)
        {
            Runtime = new Runtime();
            VehicleController? made = null;
            Runtime.Scenes.Register(new[]
            {
                new SceneDefinition("Trial", b =>
                {
                    var ground = b.Create("Ground");
                    ground.Position = new Vector3(0, -0.5f, 0);
                    ground.AddComponent<BoxCollider>().size = new Vector3(3000, 1, 3000);
                    scenery?.Invoke(b);
                    var model = TruckCatalog.Build(b, truck, null, new Material("cab", Color.Rgb(0xE63946)), new Material("back", Color.Rgb(0xF4A259)));
                    model.Root.Position = start ?? Vector3.Zero;
                    model.Root.Rotation = facing ?? Quaternion.Identity;
                    made = TruckCatalog.MakeDrivable(model);
                }),
            });
            Runtime.Scenes.LoadScene("Trial");
            Frame();
            Truck = made!;
        }

        public Runtime Runtime { get; }
        public VehicleController Truck { get; }
        public GameObject Go => Truck.gameObject;
        public InputState Input => Runtime.Input;
        public double Clock { get; private set; }
        /// <summary>Speed (km/h) the Up key is pulsed to hold; 0: the Up key is left as it is.</summary>
        public float Cruise;
        /// <summary>Called after every frame.</summary>
        public Action? EachFrame;

        public void Frame()
        {
            if (Cruise > 0 && Truck is not null) Input.SetKey(Key.Up, Truck.ForwardSpeed * 3.6f < Cruise - 0.3f);
            Runtime.Frame(FrameSeconds);
            Clock += FrameSeconds;
            EachFrame?.Invoke();
        }

        public void Run(double seconds)
        {
            int frames = (int)Math.Round(seconds / FrameSeconds);
            for (int i = 0; i < frames; i++) Frame();
        }

        /// <summary>Frames until the condition holds; false after the time ran out.</summary>
        public bool RunUntil(Func<bool> done, double maxSeconds)
        {
            double end = Clock + maxSeconds;
            while (Clock < end)
            {
                Frame();
                if (done()) return true;
            }
            return false;
        }

        /// <summary>Heading about the vertical axis, degrees.</summary>
        public float Heading => MathF.Atan2(Go.Forward.X, Go.Forward.Z) * MathUtil.Rad2Deg;

        public float Kmh => Truck.ForwardSpeed * 3.6f;

        /// <summary>From rest, the Up key pulsed until the truck runs steadily at the speed.</summary>
        public void CruiseAt(float kmh)
        {
            Cruise = kmh;
            RunUntil(() => Kmh >= kmh - 0.5f, 40);
            Run(1.5);
        }

        public void ReleaseAll()
        {
            Cruise = 0;
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Space }) Input.SetKey(k, false);
        }
    }

    public static float Unwrap(float d)
    {
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }

    // ----- handling figures -----

    public sealed record Figures(int Truck, int Cones40, int Cones60, double ZeroTo50, float TurningCircle, float Braking60, double Response, float Tap60, float Roll, float Pitch, float Slip, float SlipSpace);

    public static Figures Measure(int truck)
    {
        var (braking, pitch) = Braking(truck);
        return new(truck, LaneChange(truck, 40), LaneChange(truck, 60), ZeroTo50(truck), TurningCircle(truck), braking, Response(truck), Tap(truck, 60, 0.3), Roll(truck), pitch, Slip(truck, false), Slip(truck, true));
    }

    /// <summary>
    /// Largest angle (degrees) between where the truck points and where it goes, in a bend at 50 km/h with Right
    /// held for 2.5 s, with or without Space held through its second second: how far the rear steps out.
    /// </summary>
    public static float Slip(int truck, bool space)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(50);
        rig.Input.SetKey(Key.Right, true);
        float most = 0;
        rig.EachFrame = () =>
        {
            var v = rig.Truck.Body.velocity;
            if (new Vector2(v.X, v.Z).Length() < 2) return;
            float slip = Unwrap(MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg - rig.Heading);
            most = MathF.Max(most, MathF.Abs(slip));
        };
        rig.Run(1);
        if (space) { rig.Cruise = 0; rig.Input.SetKey(Key.Up, false); rig.Input.SetKey(Key.Space, true); }
        rig.Run(1);
        rig.Input.SetKey(Key.Space, false);
        rig.Run(0.5);
        return most;
    }

    /// <summary>Largest body roll (degrees) with Right held for 3 s from 50 km/h.</summary>
    public static float Roll(int truck)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(50);
        rig.Input.SetKey(Key.Right, true);
        float most = 0;
        rig.EachFrame = () => most = MathF.Max(most, MathF.Abs(MathF.Asin(Vector3.Transform(Vector3.UnitX, rig.Go.Rotation).Y)) * MathUtil.Rad2Deg);
        rig.Run(3);
        return most;
    }

    /// <summary>Seconds from rest to 50 km/h with Up held.</summary>
    public static double ZeroTo50(int truck)
    {
        var rig = new Rig(truck);
        rig.Run(0.5);
        double t0 = rig.Clock;
        rig.Input.SetKey(Key.Up, true);
        return rig.RunUntil(() => rig.Kmh >= 50, 60) ? rig.Clock - t0 : double.NaN;
    }

    /// <summary>Metres from 60 km/h to a stop with Up let go and Down held, and the largest nose-down pitch (degrees) meanwhile.</summary>
    public static (float metres, float pitch) Braking(int truck)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(60);
        rig.ReleaseAll();
        var p0 = rig.Go.Position;
        float most = 0;
        rig.EachFrame = () => most = MathF.Max(most, -MathF.Asin(rig.Go.Forward.Y) * MathUtil.Rad2Deg);
        rig.Input.SetKey(Key.Down, true);
        rig.RunUntil(() => rig.Truck.ForwardSpeed < 0.1f, 20);
        return (Vector3.Distance(p0, rig.Go.Position), most);
    }

    /// <summary>Diameter (m) of the circle the truck's middle drives at 10 km/h with Right held.</summary>
    public static float TurningCircle(int truck)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(10);
        rig.Input.SetKey(Key.Right, true);
        rig.Run(4);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float turned = 0, last = rig.Heading;
        rig.RunUntil(() =>
        {
            var p = rig.Go.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            turned += Unwrap(rig.Heading - last);
            last = rig.Heading;
            return turned >= 360;
        }, 60);
        return ((maxX - minX) + (maxZ - minZ)) / 2;
    }

    /// <summary>Seconds from Right going down at 60 km/h to a heading 10° off.</summary>
    public static double Response(int truck)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(60);
        float h0 = rig.Heading;
        double t0 = rig.Clock;
        rig.Input.SetKey(Key.Right, true);
        return rig.RunUntil(() => MathF.Abs(Unwrap(rig.Heading - h0)) >= 10, 10) ? rig.Clock - t0 : double.NaN;
    }

    /// <summary>Heading change (degrees) once settled after a tap of Right at a speed.</summary>
    public static float Tap(int truck, float kmh, double seconds)
    {
        var rig = new Rig(truck);
        rig.CruiseAt(kmh);
        float h0 = rig.Heading;
        rig.Input.SetKey(Key.Right, true);
        rig.Run(seconds);
        rig.Input.SetKey(Key.Right, false);
        rig.Run(4);
        return Unwrap(rig.Heading - h0);
    }

    /// <summary>The middle line of the double lane change: 3.5 m across over 30 m, 25 m along, and back over 30 m.</summary>
    public static float LaneCentre(float z)
    {
        const float offset = 3.5f;
        static float Blend(float t) => (1 - MathF.Cos(MathF.PI * Math.Clamp(t, 0, 1))) / 2;
        // The middle of the truck turns in a little after a gate and is across a little before the next.
        if (z < 17) return 0;
        if (z < 44) return offset * Blend((z - 17) / 27);
        if (z < 72) return offset;
        if (z < 99) return offset * (1 - Blend((z - 72) / 27));
        return 0;
    }

    /// <summary>Cones touched by the truck's body on a double lane change at a speed, keys steered.</summary>
    public static int LaneChange(int truck, float kmh)
    {
        var rig = new Rig(truck, start: new Vector3(0, 0, -120));
        var col = rig.Go.GetComponent<BoxCollider>()!;
        float width = col.size.X;
        // Gates: entry lane, offset lane, exit lane (length along z, centre x, width), cones every 3 m on both edges.
        var gates = new (float from, float to, float x, float w)[]
        {
            (0, 15, 0, 1.1f * width + 0.25f),
            (45, 70, 3.5f, width + 1f),
            (100, 115, 0, 1.3f * width + 0.25f),
        };
        var cones = new List<Vector2>();
        foreach (var g in gates)
            for (float z = g.from; z <= g.to + 0.01f; z += (g.to - g.from) / MathF.Ceiling((g.to - g.from) / 3f))
            {
                cones.Add(new Vector2(g.x - g.w / 2, z));
                cones.Add(new Vector2(g.x + g.w / 2, z));
            }
        var touched = new bool[cones.Count];
        float wheelbase = WheelBase(rig.Truck);
        rig.Cruise = kmh;
        rig.RunUntil(() => rig.Kmh >= kmh - 0.5f, 40);
        // Cruise on to the start line.
        bool right = false, left = false;
        int frame = 0;
        while (rig.Go.Position.Z < 130 && rig.Clock < 200)
        {
            // A player's fingers change keys about ten times a second, not every frame.
            if (rig.Go.Position.Z > -40 && frame++ % 6 == 0) SteerKeys(rig, wheelbase, ref left, ref right);
            rig.Frame();
            if (rig.Go.Position.Z < -5) continue;
            var rot = rig.Go.Rotation;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var side = Vector3.Transform(Vector3.UnitX, rot);
            var centre = rig.Go.Position + fwd * col.center.Z;
            for (int i = 0; i < cones.Count; i++)
            {
                if (touched[i]) continue;
                var d = new Vector3(cones[i].X, 0, cones[i].Y) - centre;
                float along = MathF.Abs(Vector3.Dot(d, fwd)), across = MathF.Abs(Vector3.Dot(d, side));
                if (along < col.size.Z / 2 + 0.05f && across < width / 2 + 0.05f) touched[i] = true;
            }
        }
        return touched.Count(t => t);
    }

    static float WheelBase(VehicleController v)
    {
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in v.wheels) { front = MathF.Max(front, w.LocalPosition.Z); rear = MathF.Min(rear, w.LocalPosition.Z); }
        return v.wheels.Length > 0 ? front - rear : 4f;
    }

    /// <summary>
    /// A keyboard driver following the lane change's middle line: it looks ahead, works out the wheel angle it
    /// wants, and holds the key of that side while the wheels are short of it, letting go once past.
    /// </summary>
    static void SteerKeys(Rig rig, float wheelbase, ref bool left, ref bool right)
    {
        var p = rig.Go.Position;
        var fwd = rig.Go.Forward;
        float v = MathF.Max(3, rig.Truck.ForwardSpeed);
        float look = 4f + 0.6f * v;
        float z = p.Z + look;
        var target = new Vector3(LaneCentre(z), 0, z);
        var to = target - new Vector3(p.X, 0, p.Z);
        float alpha = MathF.Atan2(Vector3.Cross(new Vector3(fwd.X, 0, fwd.Z), to).Y, Vector3.Dot(new Vector3(fwd.X, 0, fwd.Z), to));
        float kappa = 2 * MathF.Sin(alpha) / to.Length();
        float want = MathF.Atan(kappa * wheelbase) * MathUtil.Rad2Deg;
        float have = rig.Truck.SteerAngle;
        const float band = 0.4f;
        if (want > band && want > have + band) { right = true; left = false; }
        else if (want < -band && want < have - band) { left = true; right = false; }
        else if (MathF.Abs(want) < MathF.Abs(have) - band || MathF.Abs(want) <= band) { left = right = false; }
        rig.Input.SetKey(Key.Right, right);
        rig.Input.SetKey(Key.Left, left);
    }

    // ----- fences and posts -----

    /// <summary>A straight fence run, a fence round a bend (its joints stand out towards the truck), a post.</summary>
    public enum Obstacle { Fence, BentFence, Post }

    /// <summary>Called after every frame of a trial, to look at one closely.</summary>
    public static Action<Rig>? Debug;

    public readonly record struct Outcome(bool Wedged, bool Flipped, bool Launched, int Knocked);

    /// <summary>The ten angles (degrees between the truck's heading and the fence) and the four speeds of the trials.</summary>
    public static readonly float[] Angles = { 5, 10, 20, 30, 40, 50, 60, 70, 80, 90 };
    public static readonly float[] Speeds = { 5, 15, 30, 50 };

    /// <summary>
    /// The truck meets a fence run (boxes as the levels' fences have) or a post at an angle and a speed, keeps Up
    /// held, then turns into it with Right for 1.5 s, then holds Down for 2 s: wedged when that reversing moved it
    /// less than half a metre, flipped when it tipped past 60°, launched when a wheel rose more than 1 m off the ground.
    /// </summary>
    public static Outcome Hit(int truck, Obstacle obstacle, float angle, float kmh)
    {
        // The fence runs along +Z at x = 0; the truck comes from -X, turned by the angle away from running along it.
        float yaw = angle * MathUtil.Deg2Rad;
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var heading = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // The nose's right corner meets the obstacle after about 3 m.
        var probe = new Rig(truck);
        var col = probe.Go.GetComponent<BoxCollider>()!;
        var corner = new Vector3(col.size.X / 2, 0, col.center.Z + col.size.Z / 2);
        var cornerWorld = Vector3.Transform(corner, facing);
        var contact = new Vector3(obstacle == Obstacle.Fence ? -0.2f : -0.2f, 0, 0);
        var start = contact - cornerWorld - heading * (3f + kmh / 3.6f * 0.3f);
        var rig = new Rig(truck, b =>
        {
            if (obstacle == Obstacle.Fence)
            {
                // Blockers of 9 m, as a level's fence run has them along the road.
                for (int i = -6; i <= 6; i++) FenceSection(b, new Vector3(0, 0.8f, i * 9f), 0);
            }
            else if (obstacle == Obstacle.BentFence)
            {
                // Chords of a 60 m circle bending away from the truck: every joint's corner stands out towards it.
                const float radius = 60f;
                for (int i = -6; i <= 6; i++)
                {
                    float a = i * 9f / radius;
                    FenceSection(b, new Vector3(radius - radius * MathF.Cos(a), 0.8f, radius * MathF.Sin(a)), a * MathUtil.Rad2Deg);
                }
            }
            else
            {
                var post = b.Create("Blocker");
                post.Position = new Vector3(0, 1.5f, 0);
                post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3f, 0.4f);
            }
        }, start: start, facing: facing);
        rig.Run(0.3);
        bool flipped = false, launched = false;
        var wheels = rig.Truck.wheels;
        float radius = rig.Truck.wheelRadius;
        rig.EachFrame = () =>
        {
            if (rig.Go.Up.Y < 0.5f) flipped = true;
            foreach (var w in wheels) if (w.Position.Y - radius > 1f) launched = true;
            Debug?.Invoke(rig);
        };
        // Up to speed at once, as if it came from afar.
        rig.Truck.Body.velocity = heading * (kmh / 3.6f);
        rig.Cruise = kmh;
        rig.Run(3f / MathF.Max(kmh / 3.6f, 1) + 0.5);
        // Then the player turns into it, as one trying to get round does.
        rig.Input.SetKey(Key.Right, true);
        rig.Run(1.5);
        rig.Input.SetKey(Key.Right, false);
        rig.ReleaseAll();
        rig.Input.SetKey(Key.Down, true);
        var at = rig.Go.Position;
        float covered = 0;
        rig.EachFrame += () => { covered += Vector3.Distance(at, rig.Go.Position); at = rig.Go.Position; };
        rig.Run(2);
        bool wedged = covered < 0.5f;
        rig.ReleaseAll();
        var knockable = new List<Knockable>();
        foreach (var go in rig.Runtime.Scenes.Active!.RootObjects) if (go.GetComponent<Knockable>() is { } k) knockable.Add(k);
        return new Outcome(wedged, flipped, launched, knockable.Count(k => k.Down));
    }

    /// <summary>Made for each fence section of a trial (a test gives it the game's own fence section), else a bare blocker.</summary>
    public static Func<SceneBuilder, Vector3, float, GameObject>? MakeFenceSection;

    static void FenceSection(SceneBuilder b, Vector3 centre, float yaw)
    {
        if (MakeFenceSection is not null) { MakeFenceSection(b, centre, yaw); return; }
        var f = b.Create("Blocker");
        f.Position = centre;
        f.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        f.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1.6f, 9.3f);
        // As the levels' fence sections: a hard hit knocks it over.
        f.AddComponent<Knockable>();
    }

    /// <summary>Every angle and speed against one obstacle: how many cases wedged, flipped and launched.</summary>
    public static (int wedged, int flipped, int launched, int knocked, List<string> cases) Table(int truck, Obstacle obstacle, float[]? angles = null, float[]? speeds = null)
    {
        int wedged = 0, flipped = 0, launched = 0, knocked = 0;
        var cases = new List<string>();
        foreach (var a in angles ?? Angles)
            foreach (var s in speeds ?? Speeds)
            {
                var o = Hit(truck, obstacle, a, s);
                if (o.Wedged) wedged++;
                if (o.Flipped) flipped++;
                if (o.Launched) launched++;
                if (o.Knocked > 0) knocked++;
                if (o.Wedged || o.Flipped || o.Launched)
                    cases.Add($"{obstacle} {a}° {s} km/h:{(o.Wedged ? " wedged" : "")}{(o.Flipped ? " flipped" : "")}{(o.Launched ? " launched" : "")}");
            }
        return (wedged, flipped, launched, knocked, cases);
    }
}
