/*
 * Connects the runtime's AdNetwork to the start options, the script commands and the state dump.
 * Options and the ads command share the same setters, which return null on success or a message on
 * refusal; Apply logs that message, while a command hands it back to the script. The consent and
 * adclose commands act by pressing the matching screen operation, not by changing the network
 * directly. The dump combines the recorded requests with what is on screen, and writing it empties
 * the request log.
 */
using System.Globalization;
using System.Text.Json;
using Drover.Engine;
using Drover.Platform.Ads;

namespace Drover.Game.Ads;

/// <summary>Sets up the ad network stand-in for a runtime: its settings, script commands and dump section.</summary>
public static class AdsSetup
{
    public static void Configure(Runtime runtime, GameOptions options)
    {
        // The commands and the dump section below capture this same object, so a script changes
        // the network the options have set up.
        var network = AdNetwork.Of(runtime);
        Apply(runtime, "ads-fill", options.Get("ads-fill"), v => SetFill(network, v));
        Apply(runtime, "ads-latency", options.Get("ads-latency"), v => SetLatency(network, v));
        Apply(runtime, "ads-seed", options.Get("ads-seed"), v => SetSeed(network, v));
        Apply(runtime, "consent", options.Get("consent"), v => SetConsent(network, v));

        var ext = ScriptExtensions.Of(runtime);
        // Each pattern fixes the number of words: "fill 0.5" reaches SetFill, while "fill" alone
        // or with an extra word gets the usage text.
        ext.AddCommand("ads", (ctx, args) => args switch
        {
            ["fill", var p] => SetFill(network, p),
            ["latency", var s] => SetLatency(network, s),
            ["seed", var n] => SetSeed(network, n),
            ["consent", var m] => SetConsent(network, m),
            _ => "ads takes fill P, latency SECONDS, seed N or consent required|not-required|error|form-error",
        });
        ext.AddCommand("consent", (ctx, args) =>
        {
            // Past this check there is exactly one word, agree or decline, which is why the choice
            // below tests only for agree.
            if (args is not ["agree" or "decline"]) return "consent takes agree or decline";
            if (!ctx.Started) return "the game has not started";
            if (!network.ConsentFormShowing) return "no consent form is showing";
            return ctx.Runtime.Ui.Press(args[0] == "agree" ? nameof(AdScreen.AgreeConsent) : nameof(AdScreen.DeclineConsent), null);
        });
        ext.AddCommand("adclose", (ctx, args) =>
        {
            if (args.Length != 0) return "adclose takes nothing";
            if (!ctx.Started) return "the game has not started";
            var op = network.CloseOperation(out var why);
            // CloseOperation gives either the operation to press or null with the reason in why.
            return op is null ? why : ctx.Runtime.Ui.Press(op, null);
        });

        ext.AddDumpSection("ads", w => WriteDump(runtime, network, w));
        ext.AddFieldFormatter(typeof(BannerView), static (w, v) =>
        {
            var b = (BannerView)v;
            w.WriteStartObject();
            w.WriteString("unit", b.Unit);
            w.WriteBoolean("visible", b.Visible);
            w.WriteEndObject();
        });
        ext.AddFieldFormatter(typeof(FullScreenAd), static (w, v) =>
        {
            var ad = (FullScreenAd)v;
            w.WriteStartObject();
            w.WriteString("unit", ad.Unit);
            w.WriteBoolean("canShow", ad.CanShowAd());
            w.WriteEndObject();
        });
    }

    static void Apply(Runtime runtime, string option, string? value, Func<string, string?> set)
    {
        // An option that was not given leaves the network's own setting in place.
        if (value is null) return;
        // A bad value keeps the default: the game still runs, and says why.
        if (set(value) is { } error) runtime.Log.Error($"--{option}: {error}");
    }

    static string? SetFill(AdNetwork network, string value)
    {
        // NaN parses as a float and is neither below 0 nor above 1, so only the IsFinite test
        // refuses it. The invariant culture makes 0.5 read the same under every system language.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) || !float.IsFinite(p) || p < 0 || p > 1) return "the fill rate is a number from 0 to 1";
        network.FillRate = p;
        return null;
    }

    static string? SetLatency(AdNetwork network, string value)
    {
        // Both limits are accepted: 0 and 600 pass, 600.5 does not.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 600) return "the latency is a number of seconds from 0 to 600";
        network.LatencySeconds = s;
        return null;
    }

    static string? SetSeed(AdNetwork network, string value)
    {
        // A fraction such as 1.5, or a number outside the int range such as 3000000000, is
        // refused.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return "the seed is a whole number";
        network.Seed = n;
        return null;
    }

    static string? SetConsent(AdNetwork network, string value)
    {
        // Nullable, so that an unknown word differs from every real mode. The match is
        // case-sensitive: "Required" is refused.
        ConsentMode? mode = value switch
        {
            "required" => ConsentMode.Required,
            "not-required" => ConsentMode.NotRequired,
            "error" => ConsentMode.Error,
            "form-error" => ConsentMode.FormError,
            _ => null,
        };
        if (mode is null) return "the consent mode is required, not-required, error or form-error";
        network.ConsentMode = mode.Value;
        return null;
    }

    static void WriteDump(Runtime runtime, AdNetwork network, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray("requests");
        // Take clears the log, so each dump lists only the operations called since the previous
        // one.
        foreach (var op in AdsRequestLog.Of(runtime).Take()) w.WriteStringValue(op);
        w.WriteEndArray();
        w.WriteStartObject("onScreen");
        w.WriteStartArray("banners");
        // The instance is static and may belong to another runtime or to a destroyed object; in
        // those cases the banners array is written empty.
        if (AdsManager.instance is { } ads && ads.Runtime == runtime && !ads.gameObject.IsDestroyed)
            foreach (var slot in ads.VisibleBannerSlots()) w.WriteStringValue(slot);
        w.WriteEndArray();
        if (network.FullScreenOnScreen is { } kind) w.WriteString("fullscreen", kind);
        else w.WriteNull("fullscreen");
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
