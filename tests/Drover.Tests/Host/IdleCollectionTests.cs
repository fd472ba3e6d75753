using Drover.Host.Window;
using Work = Drover.Host.Window.IdleCollection.Work;

namespace Drover.Tests.Host;

/// <summary>A still screen gives memory back once, after its load and the workers behind it are done; it collects only when that pays.</summary>
public sealed class IdleCollectionTests
{
    const double Frame = 1 / 60.0;
    const long MB = 1 << 20;

    /// <summary>The window's frames on a clock that runs on from screen to screen, doing whatever is due.</summary>
    sealed class Session
    {
        public readonly IdleCollection Idle = new();
        public double Now;
        public long Allocated;

        /// <summary>
        /// One screen for <paramref name="seconds"/>: its load allocated <paramref name="loadMb"/>, then workers
        /// allocate 0.5 MB a frame for <paramref name="workersFor"/> seconds. Answers what was done and when, from
        /// the screen's start.
        /// </summary>
        public List<(double at, Work work)> Screen(double loadMb, double workersFor, double seconds, bool still = true)
        {
            var screen = new object();
            var done = new List<(double, Work)>();
            double start = Now;
            Allocated += (long)(loadMb * MB);
            for (; Now < start + seconds; Now += Frame)
            {
                if (Now - start < workersFor) Allocated += MB / 2;
                var work = Idle.Due(screen, Now, Allocated);
                if (work == Work.None) continue;
                Idle.Pass();
                if (!still) continue;
                done.Add((Math.Round(Now - start, 1), work));
                if (work == Work.Collect) Idle.Collected(Allocated);
            }
            return done;
        }
    }

    [Theory]
    // A load that left 6 MB: a collection once the screen has shown for two seconds.
    [InlineData(6, 0, 2.0, true)]
    // Workers still preparing levels for 3.5 s: a second after they stop.
    [InlineData(0, 3.5, 4.5, true)]
    // A cheap screen (3 MB since the last collection) only trims the native heap.
    [InlineData(3, 0, 2.0, false)]
    public void A_still_screen_gives_memory_back_once_when_quiet(double loadMb, double workersFor, double at, bool collects)
    {
        Assert.Equal((at, collects ? Work.Collect : Work.Trim), Assert.Single(new Session().Screen(loadMb, workersFor, 30)));
    }

    [Fact]
    public void A_collection_before_a_load_counts_and_a_level_is_passed_over()
    {
        var s = new Session();
        Assert.Equal(Work.Collect, Assert.Single(s.Screen(6, 0, 10)).work);
        // The frame before the next load collected: the 3 MB that load made is not worth another.
        s.Idle.Collected(s.Allocated);
        Assert.Equal(Work.Trim, Assert.Single(s.Screen(3, 0, 10)).work);
        // A level is not a still screen: nothing there, however much its load made.
        Assert.Empty(s.Screen(20, 0, 10, still: false));
        // The menu after it collects what the level's load and its own left.
        Assert.Equal((2.0, Work.Collect), Assert.Single(s.Screen(1, 0, 10)));
    }
}
