using System.Runtime.CompilerServices;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The scenery grid's squares by key: an open-addressed table of our own, so that the wheels' lookups are plain code
/// compiled with the query that makes them rather than a general dictionary's, which stays unoptimised for a while.
/// </summary>
sealed class CellMap<T> where T : class
{
    long[] keys = new long[64];
    T?[] values = new T?[64];
    int count;

    public int Count => count;

    static int Slot(long key, int mask)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(long key, out T value)
    {
        var ks = keys;
        var vs = values;
        int mask = ks.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            var v = vs[i];
            if (v is null) { value = null!; return false; }
            if (ks[i] == key) { value = v; return true; }
        }
    }

    public void Add(long key, T value)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        Insert(keys, values, key, value);
        count++;
    }

    static void Insert(long[] ks, T?[] vs, long key, T value)
    {
        int mask = ks.Length - 1;
        int i = Slot(key, mask);
        while (vs[i] is not null)
        {
            if (ks[i] == key) throw new ArgumentException("key already present");
            i = (i + 1) & mask;
        }
        ks[i] = key;
        vs[i] = value;
    }

    public bool Remove(long key)
    {
        var ks = keys;
        var vs = values;
        int mask = ks.Length - 1;
        int i = Slot(key, mask);
        while (true)
        {
            if (vs[i] is null) return false;
            if (ks[i] == key) break;
            i = (i + 1) & mask;
        }
        // Backward shift: entries after the hole that would be found no more move into it.
        int hole = i;
        for (int j = (hole + 1) & mask; vs[j] is not null; j = (j + 1) & mask)
        {
            int home = Slot(ks[j], mask);
            // The entry at j may fill the hole when its home does not lie cyclically in (hole, j].
            bool stays = hole <= j ? (home > hole && home <= j) : (home > hole || home <= j);
            if (stays) continue;
            ks[hole] = ks[j];
            vs[hole] = vs[j];
            hole = j;
        }
        vs[hole] = null;
        ks[hole] = 0;
        count--;
        return true;
    }

    void Grow()
    {
        var ks = new long[keys.Length * 2];
        var vs = new T?[keys.Length * 2];
        for (int i = 0; i < keys.Length; i++)
            if (values[i] is { } v) Insert(ks, vs, keys[i], v);
        keys = ks;
        values = vs;
    }
}
