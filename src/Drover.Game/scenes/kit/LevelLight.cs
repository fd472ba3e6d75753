using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>A place's sky, sun and fog: sits on a level's root and lights the scene its way when the level is shown.</summary>
public sealed class LevelLight : Behaviour
{
    public Color skyTop = Color.Rgb(0x5AA9E6);
    public Color skyHorizon = Color.Rgb(0xDCEEF8);
    public Color fog = Color.Rgb(0xDCEEF8);
    public Color ambient = Color.Rgb(0x9CA8BC);
    public Color sun = Color.Rgb(0xFFEBCF);
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
    public float fogStart = 0.5f;
    public float fogEnd = 0.93f;
    /// <summary>Materials the level tints (its grass), with the colour each takes.</summary>
    public Material[] tinted = Array.Empty<Material>();
    public Color[] tints = Array.Empty<Color>();
    /// <summary>Whether the land goes on past the level's ground to the horizon, at <see cref="horizonHeight"/>, in the ground's colour.</summary>
    internal bool horizon;
    internal float horizonHeight;

    protected override void OnEnable()
    {
        var s = Runtime.Rendering.Settings;
        s.SkyTop = skyTop;
        s.SkyHorizon = skyHorizon;
        s.FogColor = fog;
        s.Ambient = ambient;
        s.SunColor = sun;
        s.SunDirection = Vector3.Normalize(sunDirection);
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
        for (int i = 0; i < tinted.Length && i < tints.Length; i++) tinted[i].color = tints[i];
        s.HorizonColor = default;
        s.HorizonHeight = horizonHeight;
        groundLook = null;
    }

    Material? groundLook;
    Color groundTint;

    // The ground is built when the level is first shown and may be tinted after: its colour is read once it stands.
    protected override void LateUpdate()
    {
        if (!horizon) return;
        var ground = GroundMaterial();
        if (ground is null || (ReferenceEquals(ground, groundLook) && ground.color == groundTint)) return;
        groundLook = ground;
        groundTint = ground.color;
        var c = ground.mainTexture is { } t ? Multiply(LevelHorizon.Average(t), ground.color) : ground.color;
        Runtime.Rendering.Settings.HorizonColor = c with { A = 255 };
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
