using System.Numerics;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The land past a level's ground: the level asks for it, the window draws it out to the horizon.</summary>
public static class LevelHorizon
{
    static readonly ConditionalWeakTable<Texture, object> averages = new();

    /// <summary>
    /// Lets the land go on past this level's ground to the horizon, at the height of its base ground, as
    /// <paramref name="shape"/> unless the level said what lies beyond it.
    /// </summary>
    public static void Ask(GameObject levelRoot, float height, HorizonShape shape = HorizonShape.Hills)
    {
        var land = levelRoot.GetComponent<DistantLand>() ?? levelRoot.AddComponent<DistantLand>();
        land.height = height;
        if (!land.shaped) land.shape = shape;
    }

    /// <summary>Says what the land past this level is like: mountains, dunes, or a coast with the sea towards <paramref name="seaBearing"/> (degrees).</summary>
    public static void Shape(GameObject levelRoot, HorizonShape shape, float seaBearing = 0)
    {
        var land = levelRoot.GetComponent<DistantLand>() ?? levelRoot.AddComponent<DistantLand>();
        land.shape = shape;
        land.seaBearing = seaBearing;
        land.shaped = true;
    }

    /// <summary>The heading of a direction on the ground (degrees; 0 is +Z, 90 is +X).</summary>
    public static float Bearing(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180 / MathF.PI;

    /// <summary>A texture's mean colour, worked out once.</summary>
    public static Color Average(Texture t)
    {
        if (averages.TryGetValue(t, out var known)) return (Color)known;
        long r = 0, g = 0, b = 0;
        var p = t.Pixels;
        int n = p.Length / 4;
        for (int i = 0; i < p.Length; i += 4) { r += p[i]; g += p[i + 1]; b += p[i + 2]; }
        var c = n == 0 ? Color.White : new Color((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
        averages.AddOrUpdate(t, c);
        return c;
    }
}

/// <summary>On a level's root: while the level is shown, the distant land takes the colour of its built ground.</summary>
public sealed class DistantLand : Behaviour
{
    internal float height;
    internal HorizonShape shape;
    internal float seaBearing;
    internal bool shaped;
    Material? seen;
    Color seenTint;

    protected override void OnEnable()
    {
        seen = null;
        var s = Runtime.Rendering.Settings;
        s.HorizonHeight = height;
        s.HorizonShape = shape;
        s.HorizonSeaBearing = seaBearing;
    }

    protected override void OnDisable() => Runtime.Rendering.Settings.HorizonColor = default;

    // The ground is built when the level is first shown and may be tinted after: its colour is read once it stands.
    protected override void LateUpdate()
    {
        var ground = GroundMaterial();
        if (ground is null || (ReferenceEquals(ground, seen) && ground.color == seenTint)) return;
        seen = ground;
        seenTint = ground.color;
        var c = ground.mainTexture is { } t ? Multiply(LevelHorizon.Average(t), ground.color) : ground.color;
        var s = Runtime.Rendering.Settings;
        s.HorizonColor = c with { A = 255 };
        s.HorizonHeight = height;
        s.HorizonShape = shape;
        s.HorizonSeaBearing = seaBearing;
    }

    Material? GroundMaterial()
    {
        for (int i = 0; i < gameObject.ChildCount; i++)
            if (gameObject.GetChild(i) is { Name: "Ground" } g && g.ChildCount > 0 && g.GetChild(0).GetComponent<MeshRenderer>() is { sharedMaterial: { } m })
                return m;
        return null;
    }

    static Color Multiply(Color a, Color b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), 255);
}
