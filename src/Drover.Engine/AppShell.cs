namespace Drover.Engine;

/// <summary>Opens addresses in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>What the app itself does: quit, open links, frame rate and screen sleep.</summary>
public sealed class AppShell
{
    readonly Runtime runtime;
    readonly IUrlOpener? opener;
    readonly List<string> opened = new();

    internal AppShell(Runtime runtime, IUrlOpener? opener)
    {
        this.runtime = runtime;
        this.opener = opener;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>0 or less: as fast as the platform allows.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>The screen sleep timeout is "never sleep".</summary>
    public bool NeverSleep { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The longest address handed to a browser.</summary>
    public const int MaxUrlLength = 8192;

    /// <summary>Opens an http or https address; anything else is refused with an error line.</summary>
    public bool OpenURL(string address)
    {
        if (address is null || address.Length > MaxUrlLength)
        {
            runtime.Log.Error($"refused to open an address of {address?.Length ?? 0} characters: browsers take at most {MaxUrlLength}");
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Error($"refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        // The opener is handed the escaped address, which can be several times longer than the text it came from.
        if (uri.AbsoluteUri.Length > MaxUrlLength)
        {
            runtime.Log.Error($"refused to open an address of {uri.AbsoluteUri.Length} characters once escaped: browsers take at most {MaxUrlLength}");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        try { opener?.Open(uri); }
        catch (Exception e) { runtime.Log.Error($"could not open {uri.AbsoluteUri}: {e.Message}"); }
        return true;
    }

    /// <summary>Addresses opened since the last call.</summary>
    public List<string> TakeOpenedUrls()
    {
        var copy = new List<string>(opened);
        opened.Clear();
        return copy;
    }
}
