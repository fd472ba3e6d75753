using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>The land past a level's ground: the level asks for it, the window draws it out to the horizon.</summary>
public static class LevelHorizon
{
    static readonly ConditionalWeakTable<Texture, object> averages = new();

    /// <summary>Lets the land go on past this level's ground to the horizon, at the height of its base ground.</summary>
    public static void Ask(GameObject levelRoot, float height)
    {
        if (levelRoot.GetComponent<LevelLight>() is not { } light) return;
        light.horizon = true;
        light.horizonHeight = height;
        if (light.gameObject.ActiveInHierarchy) light.Runtime.Rendering.Settings.HorizonHeight = height;
    }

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
