using Drover.Platform.Vehicle;

namespace Drover.Tests.Platform;

/// <summary>The scenery grid's table of squares answers as a dictionary would, through growth and removals.</summary>
public sealed class CellMapTests
{
    [Theory]
    [InlineData(1, 40)]
    [InlineData(7, 5000)]
    // Keys packed as the grid packs squares, many in a few rows: they crowd the same slots.
    [InlineData(11, 20000)]
    public void Lookups_adds_and_removals_match_a_dictionary(int seed, int operations)
    {
        var random = new Random(seed);
        var map = new CellMap<string>();
        var model = new Dictionary<long, string>();
        for (int op = 0; op < operations; op++)
        {
            long key = ((long)random.Next(-6, 6) << 32) ^ (uint)random.Next(-40, 40);
            switch (random.Next(3))
            {
                case 0 when !model.ContainsKey(key):
                    map.Add(key, op.ToString());
                    model[key] = op.ToString();
                    break;
                case 1:
                    Assert.Equal(model.Remove(key), map.Remove(key));
                    break;
            }
            Assert.Equal(model.Count, map.Count);
            // Every key the model holds is found with its value, and a few it lacks are not.
            if (op % 97 == 0)
                foreach (var (k, v) in model)
                {
                    Assert.True(map.TryGetValue(k, out var got));
                    Assert.Equal(v, got);
                }
            Assert.Equal(model.TryGetValue(key, out var want), map.TryGetValue(key, out var found));
            Assert.Equal(want, found);
        }
    }
}
