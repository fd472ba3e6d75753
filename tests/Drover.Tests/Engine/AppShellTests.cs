/*
 * Calls OpenURL on a runtime whose browser opener only records, and checks for each address that
 * the returned value, the recorded calls and the log tell the same story.
 */
using Drover.Engine;

namespace Drover.Tests.Engine;

public sealed class AppShellTests
{
    sealed class Recording : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/store?id=1&x=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com/no-scheme", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_browser(string address, bool opened)
    {
        var log = new GameLog(null, echoToStderr: false) { KeepRecent = true };
        var opener = new Recording();
        var rt = new Runtime(new RuntimeOptions { Log = log, UrlOpener = opener });
        Assert.Equal(opened, rt.App.OpenURL(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // A refusal must leave one error line and an opened address none, so a silent refusal
        // fails as surely as a wrongly opened address.
        var lines = log.TakeRecent();
        if (opened) Assert.Empty(lines);
        else Assert.StartsWith("error: refused to open", Assert.Single(lines));
    }
}
