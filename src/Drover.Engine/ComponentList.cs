using System.Collections;

namespace Drover.Engine;

/// <summary>
/// Shown components in the order they were shown. Each knows its own slot, so removal is constant time; the hole it
/// leaves is closed up the next time the list is read.
/// </summary>
public sealed class ComponentList<T> : IReadOnlyList<T> where T : Component
{
    T?[] items = new T?[64];
    int count;
    int holes;

    internal void Add(T c)
    {
        if (c.listIndex >= 0) return;
        if (count == items.Length) ListGrowth.Double(ref items);
        c.listIndex = count;
        items[count++] = c;
    }

    /// <summary>Room for this many, so that showing that many allocates nothing.</summary>
    internal void Reserve(int n) => ListGrowth.GrowTo(ref items, n);

    internal void Remove(T c)
    {
        int i = c.listIndex;
        if (i < 0 || i >= count || !ReferenceEquals(items[i], c)) return;
        items[i] = null;
        c.listIndex = -1;
        holes++;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            c.listIndex = w;
            items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public int Count { get { Compact(); return count; } }

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public Enumerator GetEnumerator() { Compact(); return new Enumerator(this); }
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Skips holes made while enumerating, so a removal during the walk is safe.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly ComponentList<T> list;
        int i;
        internal Enumerator(ComponentList<T> list) { this.list = list; i = -1; Current = null!; }
        public T Current { get; private set; }
        object IEnumerator.Current => Current;
        public bool MoveNext()
        {
            while (++i < list.count)
            {
                var c = list.items[i];
                if (c is not null) { Current = c; return true; }
            }
            return false;
        }
        public void Reset() => i = -1;
        public void Dispose() { }
    }
}
