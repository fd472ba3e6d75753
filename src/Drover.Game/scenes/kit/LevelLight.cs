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
    }
}
