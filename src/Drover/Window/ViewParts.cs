namespace Drover.Host.Window;

/// <summary>Parts of a frame the "leaveout" command can leave out, one at a time or several, to measure what each costs.</summary>
[Flags]
enum ViewParts
{
    None = 0,
    /// <summary>The distant land past the far clip.</summary>
    Horizon = 1,
    /// <summary>The sky's gradient (the cleared screen shows instead).</summary>
    Sky = 2,
    /// <summary>The trucks' sun shadows flattened through the stencil (their discs are not drawn in their place).</summary>
    TruckShadows = 4,
    /// <summary>The sun shadows of animals and people near the camera.</summary>
    FigureShadows = 8,
    /// <summary>The soft discs under things that throw no planar shadow.</summary>
    Discs = 16,
    /// <summary>See-through surfaces, drawn after the solid world.</summary>
    SeeThrough = 32,
    /// <summary>The 2D layer: HUD, panels, buttons.</summary>
    Ui = 64,
    /// <summary>The plainer far stand-ins: every square and model is drawn with its full mesh at any distance.</summary>
    FarTwins = 128,
    /// <summary>The solid world itself (its shadows and see-through surfaces stay).</summary>
    World = 256,
}

static class ViewPartNames
{
    static readonly (string name, ViewParts part)[] Names =
    {
        ("horizon", ViewParts.Horizon), ("sky", ViewParts.Sky), ("truckshadows", ViewParts.TruckShadows),
        ("figureshadows", ViewParts.FigureShadows), ("discs", ViewParts.Discs), ("seethrough", ViewParts.SeeThrough),
        ("ui", ViewParts.Ui), ("fartwins", ViewParts.FarTwins), ("world", ViewParts.World),
    };

    public static string Usage => "leaveout takes none or one or more of " + string.Join(", ", Names.Select(n => n.name));

    /// <summary>The parts named by the words, or null when a word names none ("none" alone leaves nothing out).</summary>
    public static ViewParts? Parse(string[] words)
    {
        if (words.Length == 1 && words[0] == "none") return ViewParts.None;
        if (words.Length == 0) return null;
        var parts = ViewParts.None;
        foreach (var w in words)
        {
            int i = Array.FindIndex(Names, n => n.name == w);
            if (i < 0) return null;
            parts |= Names[i].part;
        }
        return parts;
    }
}
