using Drover.Host.Window;

namespace Drover.Tests.Host;

/// <summary>A still screen collects once, after its load and the workers behind it are done, and only when it pays.</summary>
public sealed class IdleCollectionTests
{
    const double Frame = 1 / 60.0;
    const long MB = 1 << 20;

    /// <summary>The window's frames on a clock that runs on from screen to screen, collecting whenever one is due.</summary>
    sealed class Session
    {
        public readonly IdleCollection Idle = new();
        public double Now;
        public long Allocated;

        /// <summary>
        /// One screen for <paramref name="seconds"/>: its load allocated <paramref name="loadMb"/>, then workers
        /// allocate 0.5 MB a frame for <paramref name="workersFor"/> seconds. Answers when each collection came,
        /// from the screen's start.
        /// </summary>
        public List<double> Screen(double loadMb, double workersFor, double seconds, bool still = true)
        {
            var screen = new object();
            var at = new List<double>();
            double start = Now;
            Allocated += (long)(loadMb * MB);
            for (; Now < start + seconds; Now += Frame)
            {
                if (Now - start < workersFor) Allocated += MB / 2;
                if (!Idle.Due(screen, Now, Allocated)) continue;
                if (!still) { Idle.Pass(); continue; }
                at.Add(Now - start);
                Idle.Collected(Allocated, here: true);
            }
            return at;
        }
    }

    [Theory]
    // A load that left 6 MB: once, when the screen has shown for two seconds.
    [InlineData(6, 0, 2.0)]
    // Workers still preparing levels for 3.5 s: a second after they stop.
    [InlineData(0, 3.5, 4.5)]
    // A cheap screen (3 MB since the last collection) is left alone.
    [InlineData(3, 0, -1)]
    public void A_still_screen_collects_once_when_quiet_and_worth_it(double loadMb, double workersFor, double expected)
    {
        var at = new Session().Screen(loadMb, workersFor, 30);
        if (expected < 0) Assert.Empty(at);
        else Assert.Equal(expected, Assert.Single(at), 1);
    }

    [Fact]
    public void A_collection_before_a_load_counts_and_a_level_is_passed_over()
    {
        var s = new Session();
        Assert.Single(s.Screen(6, 0, 10));
        // The frame before the next load collected: the 3 MB that load made is not worth another.
        s.Idle.Collected(s.Allocated, here: false);
        Assert.Empty(s.Screen(3, 0, 10));
        // A level is not a still screen: nothing there, however much its load made.
        Assert.Empty(s.Screen(20, 0, 10, still: false));
        // The menu after it collects what the level's load and its own left.
        Assert.Equal(2.0, Assert.Single(s.Screen(1, 0, 10)), 1);
    }
}
