using System.Numerics;

namespace Drover.Platform.Ads;

/// <summary>A request for one ad; the network takes no extras.</summary>
public sealed class AdRequest
{
}

/// <summary>Why an ad could not be loaded or shown.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => $"{Message} (code {Code})";
}

public sealed class LoadAdError : AdError
{
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    /// <summary>Consent does not allow ads (declined, or not answered yet).</summary>
    public const int NoConsent = 4;

    public LoadAdError(int code, string message) : base(code, message) { }
}

/// <summary>Why the consent information or the consent form failed.</summary>
public sealed class FormError : AdError
{
    public FormError(int code, string message) : base(code, message) { }
}

/// <summary>What the player earned by watching a rewarded ad.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>What initialization reports; the network has a single adapter that is always ready.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, bool> AdapterReady { get; } = new Dictionary<string, bool> { ["simulated"] = true };
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum AdSizeKind { Standard, AnchoredAdaptive, Smart }

/// <summary>A banner size in canvas units. Adaptive and smart sizes take their final shape from the screen.</summary>
public sealed record AdSize(int Width, int Height, AdSizeKind Kind)
{
    /// <summary>The width value that means "the full width of the screen".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50, AdSizeKind.Standard);
    public static readonly AdSize MediumRectangle = new(300, 250, AdSizeKind.Standard);
    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeKind.Smart);

    /// <summary>The anchored adaptive size for the current orientation at a width (or <see cref="FullWidth"/>).</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, AdSizeKind.AnchoredAdaptive);

    /// <summary>Whether the banner spans the whole screen width.</summary>
    public bool SpansWidth => Width == FullWidth;

    /// <summary>The size on a screen of the given size.</summary>
    public Vector2 On(float screenWidth, float screenHeight)
    {
        float w = Width == FullWidth ? screenWidth : MathF.Min(Width, screenWidth);
        return Kind switch
        {
            // Adaptive banners keep roughly the standard banner's shape, between 50 and 90 high and within 15% of the screen.
            AdSizeKind.AnchoredAdaptive => new Vector2(w, Math.Clamp(MathF.Round(w / 6.4f), 50f, MathF.Max(50f, MathF.Min(90f, MathF.Floor(screenHeight * 0.15f))))),
            AdSizeKind.Smart => new Vector2(w, screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90),
            _ => new Vector2(w, Height),
        };
    }

    public override string ToString() => Kind switch
    {
        AdSizeKind.AnchoredAdaptive => Width == FullWidth ? "adaptive, full width" : $"adaptive, width {Width}",
        AdSizeKind.Smart => "smart",
        _ => $"{Width}x{Height}",
    };
}
