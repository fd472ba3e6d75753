using System.Text.Json;
using Drover.Engine;

namespace Drover.Platform.Ads;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>
/// The network's consent component, one per runtime. What it answers follows the network's consent mode; the
/// player's answer to the form is kept in a small file in the data folder, so the form shows on the first start only.
/// Declining means ads cannot be requested.
/// </summary>
public sealed class ConsentInformation
{
    public const string FileName = "ads-consent.json";

    /// <summary>The answer is a few dozen bytes; a larger file is not one the game wrote.</summary>
    public const long MaxFileBytes = 64 << 10;

    readonly Runtime runtime;
    readonly AdNetwork network;
    readonly string? path;
    bool? agreed;

    ConsentInformation(Runtime runtime)
    {
        this.runtime = runtime;
        network = AdNetwork.Of(runtime);
        path = runtime.DataDirectory is null ? null : Path.Combine(runtime.DataDirectory, FileName);
        agreed = ReadAnswer();
        ConsentStatus = agreed is null ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    public static ConsentInformation Of(Runtime runtime) => runtime.GetService(static r => new ConsentInformation(r));

    public ConsentStatus ConsentStatus { get; private set; }

    /// <summary>The player's remembered answer: true agreed, false declined, null never answered.</summary>
    public bool? Answer => agreed;

    /// <summary>Asks for the consent state; the callback gets an error or null on a later frame.</summary>
    public void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(consentInfoUpdateCallback);
        var mode = network.ConsentMode;
        FormError? error =
            mode == ConsentMode.Error ? new FormError(1, "Consent information update failed: the consent service answered with an error")
            : !runtime.Device.InternetReachable ? new FormError(2, "Consent information update failed: the device is offline")
            : null;
        var status = mode switch
        {
            ConsentMode.NotRequired => ConsentStatus.NotRequired,
            ConsentMode.Required or ConsentMode.FormError => ConsentStatus.Required,
            _ => agreed is null ? ConsentStatus.Required : ConsentStatus.Obtained,
        };
        network.Post(network.LatencySeconds, () =>
        {
            if (error is null) ConsentStatus = status;
            consentInfoUpdateCallback(error);
        });
    }

    /// <summary>Shows the consent form when it is required; the callback gets a form error, or null once it is answered or not needed.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onFormDismissed)
    {
        ArgumentNullException.ThrowIfNull(onFormDismissed);
        if (ConsentStatus != ConsentStatus.Required)
        {
            network.Post(0, () => onFormDismissed(null));
            return;
        }
        if (network.ConsentMode == ConsentMode.FormError)
        {
            network.Post(network.LatencySeconds, () => onFormDismissed(new FormError(3, "The consent form could not be loaded")));
            return;
        }
        network.Post(network.LatencySeconds, () =>
        {
            var screen = network.Screen;
            if (screen is null)
            {
                onFormDismissed(new FormError(4, "The consent form has no screen to show on"));
                return;
            }
            screen.ShowConsentForm(answer =>
            {
                Remember(answer);
                ConsentStatus = ConsentStatus.Obtained;
                network.Post(0, () => onFormDismissed(null));
            });
        });
    }

    /// <summary>
    /// Why the network serves no ad now, or null when it may: when consent is required it serves only after the player
    /// agreed (never after a decline, nor before the first answer), and nothing while the form is on screen.
    /// </summary>
    internal string? ServingRefusal()
    {
        if (network.ConsentMode == ConsentMode.NotRequired) return null;
        if (agreed == false) return "No ad served: the player declined consent";
        if (agreed is null) return "No ad served: the player has not answered the consent form";
        if (network.ConsentFormShowing) return "No ad served: the consent form is on screen";
        return null;
    }

    /// <summary>Sets the remembered answer as an earlier run left it (a replayed session starts where the recorded one did).</summary>
    public void RestoreAnswer(bool? answer)
    {
        agreed = answer;
        ConsentStatus = answer is null ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    /// <summary>Ads may be requested when consent is not required, or the player agreed.</summary>
    public bool CanRequestAds() => ConsentStatus switch
    {
        ConsentStatus.NotRequired => true,
        ConsentStatus.Obtained => agreed == true,
        _ => false,
    };

    bool? ReadAnswer()
    {
        if (path is null) return null;
        try
        {
            var text = SafeFile.ReadAllText(path, MaxFileBytes, out var refusal);
            if (refusal is not null)
            {
                // Not an answer the game wrote: set aside, so the next answer can be kept; the form asks again.
                string? aside = SafeFile.Inspect(path).Kind == FileKind.Regular ? null : SafeFile.SetAside(path);
                runtime.Log.Error($"the consent answer in {path} cannot be read ({refusal}){(aside is null ? "" : $"; moved it to {aside}")}; the form asks again");
                return null;
            }
            if (text is null) return null;
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("answer", out var a) && a.ValueKind == JsonValueKind.String
                ? a.GetString() switch { "agree" => true, "decline" => false, _ => null }
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A damaged answer counts as none: the form asks again.
            runtime.Log.Error($"the consent answer in {path} could not be read: {e.Message}");
            return null;
        }
    }

    void Remember(bool answer)
    {
        agreed = answer;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.SetAside(path);
            SafeFile.WriteReplacing(path, JsonSerializer.Serialize(new Stored(answer ? "agree" : "decline", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ")), PlatformJson.Default.Stored));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"the consent answer could not be kept in {path}: {e.Message}");
        }
    }

    internal sealed record Stored(string answer, string time);
}
