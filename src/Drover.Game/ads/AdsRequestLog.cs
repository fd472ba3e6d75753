using Drover.Engine;

namespace Drover.Game.Ads;

/// <summary>The ad manager's public operations called in a runtime, in order, for scripted sessions to read.</summary>
public sealed class AdsRequestLog
{
    // Only a session's dump empties the list; a long interactive run keeps the latest calls alone.
    const int Keep = 1000;
    // Room for all it keeps, so that a call while driving (the pause panel's banner) never grows it.
    readonly List<string> calls = new(Keep);

    public static AdsRequestLog Of(Runtime runtime) => runtime.GetService(static _ => new AdsRequestLog());

    public void Add(string operation)
    {
        if (calls.Count == Keep) calls.RemoveAt(0);
        calls.Add(operation);
    }

    /// <summary>Operations called since the last call.</summary>
    public List<string> Take()
    {
        var copy = new List<string>(calls);
        calls.Clear();
        return copy;
    }
}
