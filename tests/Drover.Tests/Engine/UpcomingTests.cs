using Drover.Engine;

namespace Drover.Tests.Engine;

/// <summary>What a worker hands over for the next scene is sent before that scene loads, and never after it.</summary>
public sealed class UpcomingTests
{
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_hand_over_is_kept_only_until_the_load_it_precedes(bool loadBeforeHandOver, bool loadAfterHandOver, int waiting)
    {
        var rt = new Runtime();
        rt.Scenes.Register(new[] { new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { }) });
        rt.Scenes.LoadScene("A");
        rt.Frame(1 / 60.0);
        var upcoming = Upcoming.Of(rt);
        // Asked for as a panel opens; the worker may be done before the load or only after it.
        int forLoad = upcoming.NextLoad;
        rt.Scenes.LoadScene("B");
        if (loadBeforeHandOver) rt.Frame(1 / 60.0);
        upcoming.Add(forLoad, new[] { new Mesh("square") }, new[] { new Texture("ground", 2, 2) });
        if (loadAfterHandOver) rt.Frame(1 / 60.0);
        Assert.Equal(waiting, upcoming.Count);
        int taken = 0;
        while (upcoming.TryTake(out var m, out var t)) { Assert.True(m is not null ^ t is not null); taken++; }
        Assert.Equal(waiting, taken);
    }
}
