using System.Numerics;
using Drover.Engine;
using Drover.Game.Gameplay;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>
/// What a drivable truck carries beyond its body: brake and reversing lamps that read from behind, the record of
/// the volumes it has driven through (for the reset) and the dust its wheels throw up off the tarmac.
/// </summary>
public static class TruckFittings
{
    static readonly Material BrakeGlow = new("truck-brake", Color.Rgb(0xFF1E1E)) { Unlit = true };
    static readonly Material BrakeHalo = new("truck-brake-halo", Color.Rgba(0xFF2A2A, 110)) { Unlit = true, Transparent = true };
    static readonly Material ReverseGlow = new("truck-reverse", Color.Rgb(0xFFFFF4)) { Unlit = true };
    static readonly Material Dust = new("truck-dust", Color.Rgba(0xD9C29A, 95)) { Transparent = true };

    /// <summary>Dust puffs a truck keeps in the air at once.</summary>
    public const int Puffs = 16;

    public static void Fit(TruckModel truck, VehicleController controller)
    {
        var root = truck.Root;
        root.AddComponent<TriggerLog>();
        Feel(root, controller);
        ViewPoints(root);

        var tails = new List<GameObject>();
        foreach (var child in root.Children) if (child.Name == "TailLight") tails.Add(child);
        if (tails.Count == 0) return;
        var brake = root.CreateChild("BrakeLamps");
        var reverse = root.CreateChild("ReverseLamps");
        float top = float.MinValue, back = float.MaxValue, width = 0;
        foreach (var tail in tails)
        {
            var at = tail.LocalPosition;
            Lamp(brake, "BrakeLamp", BrakeGlow, at + new Vector3(0, 0, -0.03f), new Vector3(0.34f, 0.2f, 0.03f));
            Lamp(brake, "BrakeHalo", BrakeHalo, at + new Vector3(0, 0, -0.06f), new Vector3(0.7f, 0.46f, 0.01f));
            Lamp(reverse, "ReverseLamp", ReverseGlow, at + new Vector3(-MathF.Sign(at.X) * 0.3f, 0, -0.03f), new Vector3(0.16f, 0.14f, 0.03f));
            top = MathF.Max(top, at.Y);
            back = MathF.Min(back, at.Z);
            width = MathF.Max(width, MathF.Abs(at.X));
        }
        brake.SetActive(false);
        reverse.SetActive(false);
        var lamps = root.AddComponent<TruckLamps>();
        lamps.controller = controller;
        lamps.brakeLamps = brake;
        lamps.reverseLamps = reverse;
    }

    /// <summary>Where the cab and bumper views sit: the driver's eye at the windscreen, and over the front bumper.</summary>
    static void ViewPoints(GameObject root)
    {
        if (root.Find("Windshield") is { } glass)
        {
            var eye = root.CreateChild(FollowCamera.CabPoint);
            eye.LocalPosition = glass.LocalPosition + new Vector3(-0.4f, 0.05f, glass.LocalScale.Z / 2 + 0.06f);
        }
        if (root.Find("Bumper") is { } bumper)
        {
            var nose = root.CreateChild(FollowCamera.BumperPoint);
            nose.LocalPosition = bumper.LocalPosition + new Vector3(0, bumper.LocalScale.Y / 2 + 0.3f, bumper.LocalScale.Z / 2 + 0.1f);
        }
    }

    static void Feel(GameObject root, VehicleController controller)
    {
        var sounds = root.CreateChild("DrivingSounds");
        AudioSource Source(AudioClip clip, bool loop)
        {
            var s = sounds.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            s.volume = 0;
            return s;
        }
        // The puffs stay where they were thrown up, so they hang from the world rather than the truck.
        var dust = root.CreateChild($"{root.Name}Dust");
        dust.SetParent(null);
        for (int i = 0; i < Puffs; i++)
        {
            var puff = dust.CreateChild("Puff");
            puff.LocalScale = Vector3.Zero;
            var r = puff.AddComponent<MeshRenderer>();
            r.sharedMesh = Primitives.Sphere;
            r.sharedMaterial = Dust;
        }
        dust.SetActive(false);
        var feel = root.AddComponent<TruckFeel>();
        feel.controller = controller;
        feel.tyres = Source(DrivingSounds.TyreSqueal, loop: true);
        feel.wind = Source(DrivingSounds.Wind, loop: true);
        feel.thump = Source(DrivingSounds.Thump, loop: false);
        feel.dust = dust;
        feel.dustWheels = controller.wheels.Where(w => w.LocalPosition.Z < 0).ToArray();
        feel.Prepare();
    }

    static void Lamp(GameObject parent, string name, Material m, Vector3 at, Vector3 size)
    {
        var go = parent.CreateChild(name);
        go.LocalPosition = at;
        go.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMesh = Primitives.Box;
        r.sharedMaterial = m;
    }
}
