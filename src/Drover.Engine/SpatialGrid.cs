using System.Numerics;

namespace Drover.Engine;

/// <summary>Where an item of a <see cref="SpatialGrid{T}"/> stands: the squares it covers, or the list of big items.</summary>
internal sealed class GridSlot
{
    internal bool inGrid;
    internal bool dirty;
    /// <summary>Kept in the short list tested every time: too big for the squares, or one that keeps moving.</summary>
    internal bool loose;
    internal int looseIndex = -1;
    internal int moves;
    internal int x0, z0, x1 = -1, z1;
    internal int stamp;
    /// <summary>Order in which the item was shown, so that queries answer in the order a full scan would.</summary>
    internal long order;
    internal Vector3 min, max;
}

internal interface IGridItem
{
    GridSlot Slot { get; }
}

/// <summary>
/// Items binned by the ground squares their box covers, so a query touches only what stands near it. An item that moved
/// is re-binned on the next query; one that covers many squares, or moves again, joins a short list tested every time.
/// </summary>
internal sealed class SpatialGrid<T> where T : class, IGridItem
{
    sealed class Cell
    {
        public readonly List<T> Items = new();
        public float MinY = float.MaxValue, MaxY = float.MinValue;
        public int Index;
    }

    const int MaxSquaresPerItem = 16;
    readonly float cell;
    readonly Func<T, (Vector3 min, Vector3 max)> boxOf;
    readonly Dictionary<long, Cell> cells = new();
    readonly List<Cell> occupied = new();
    readonly List<T> loose = new();
    readonly List<T> dirty = new();
    // Squares left empty are kept for reuse, so that a moving item allocates nothing once warm.
    readonly Stack<Cell> spare = new();
    int stamp;
    long shown;

    public SpatialGrid(float cellSize, Func<T, (Vector3 min, Vector3 max)> boxOf)
    {
        cell = cellSize;
        this.boxOf = boxOf;
    }

    public int LooseCount => loose.Count;
    public int CellCount => cells.Count;

    public void Add(T item)
    {
        var s = item.Slot;
        if (s.inGrid) return;
        s.inGrid = true;
        s.order = ++shown;
        s.dirty = true;
        dirty.AddClearingOld(item);
    }

    public void Remove(T item)
    {
        var s = item.Slot;
        if (!s.inGrid) return;
        Unbin(item);
        s.inGrid = false;
        s.loose = false;
        s.moves = 0;
        // A dirty item is dropped from the dirty list when it is next refreshed.
    }

    /// <summary>The item moved or changed shape: it is re-binned before the next query.</summary>
    public void Touch(T item)
    {
        var s = item.Slot;
        if (!s.inGrid || s.dirty) return;
        // Placed once after being shown is still scenery; a second move makes it a mover.
        if (++s.moves >= 2) s.loose = true;
        s.dirty = true;
        dirty.AddClearingOld(item);
    }

    /// <summary>
    /// Drops items removed since the last query from the list waiting to be re-binned: where nothing queries (a run
    /// without a window), that list would otherwise hold every unloaded scene's items.
    /// </summary>
    /// <summary>Keeps this many empty squares and room for them, and for this many items shown at once, so that items shown later allocate nothing when binned.</summary>
    public void Reserve(int squares, int items = 0)
    {
        if (dirty.Capacity < items) dirty.Capacity = items;
        while (spare.Count < squares)
        {
            var c = new Cell();
            c.Items.Capacity = 16;
            spare.Push(c);
        }
        cells.EnsureCapacity(cells.Count + squares);
        if (occupied.Capacity < occupied.Count + squares) occupied.Capacity = occupied.Count + squares;
        // Anything shown may start moving (a herd walking, a truck driven off), and a mover joins the short list.
        int movers = Math.Max(squares, Math.Min(items, 1024));
        if (loose.Capacity < loose.Count + movers) loose.Capacity = loose.Count + movers;
        // A square holding items gets room for more (a truck shown later standing in it, a check point's post in its
        // pieces beside a fence, a herd that walked there during a skipped shot, binned at the next view).
        for (int i = 0; i < occupied.Count; i++)
        {
            var held = occupied[i].Items;
            if (held.Capacity < held.Count + 32) held.Capacity = held.Count + 32;
        }
    }

    /// <summary>
    /// Room in the squares over a box for this many more items, and in the list of movers: what a level shows there
    /// later (a truck and the best run's ghost at the start, their parts moving off once driven) then allocates nothing.
    /// </summary>
    public void ReserveAround(Vector3 min, Vector3 max, int items)
    {
        Refresh();
        if (loose.Capacity < loose.Count + items) loose.Capacity = loose.Count + items;
        if (dirty.Capacity < items) dirty.Capacity = items;
        int x0 = Key(min.X), x1 = Key(max.X), z0 = Key(min.Z), z1 = Key(max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (cells.TryGetValue(Pack(x, z), out var c))
                {
                    if (c.Items.Capacity < c.Items.Count + items) c.Items.Capacity = c.Items.Count + items;
                    continue;
                }
                // A square not made yet comes from the spares: one of them gets the room.
                var spareCell = new Cell();
                spareCell.Items.Capacity = items;
                spare.Push(spareCell);
            }
    }

    public void DropRemoved()
    {
        int kept = 0;
        for (int i = 0; i < dirty.Count; i++)
        {
            var item = dirty[i];
            if (item.Slot.inGrid) dirty[kept++] = item;
            else item.Slot.dirty = false;
        }
        dirty.RemoveRange(kept, dirty.Count - kept);
    }

    public void Refresh()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var item = dirty[i];
            var s = item.Slot;
            if (!s.dirty) continue;
            s.dirty = false;
            if (!s.inGrid) continue;
            if (s.looseIndex >= 0)
            {
                (s.min, s.max) = boxOf(item);
                continue;
            }
            Unbin(item);
            Bin(item);
        }
        dirty.Clear();
    }

    void Bin(T item)
    {
        var s = item.Slot;
        var (min, max) = boxOf(item);
        s.min = min;
        s.max = max;
        int x0 = Key(min.X), x1 = Key(max.X), z0 = Key(min.Z), z1 = Key(max.Z);
        if (s.loose || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxSquaresPerItem || !float.IsFinite(min.X + max.X + min.Z + max.Z))
        {
            s.looseIndex = loose.Count;
            loose.AddClearingOld(item);
            return;
        }
        s.x0 = x0; s.x1 = x1; s.z0 = z0; s.z1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Pack(x, z);
                if (!cells.TryGetValue(k, out var c))
                {
                    c = spare.Count > 0 ? spare.Pop() : new Cell();
                    c.Index = occupied.Count;
                    cells[k] = c;
                    occupied.Add(c);
                }
                c.Items.AddClearingOld(item);
                if (min.Y < c.MinY) c.MinY = min.Y;
                if (max.Y > c.MaxY) c.MaxY = max.Y;
            }
    }

    void Unbin(T item)
    {
        var s = item.Slot;
        if (s.looseIndex >= 0)
        {
            int last = loose.Count - 1;
            var moved = loose[last];
            loose[s.looseIndex] = moved;
            moved.Slot.looseIndex = s.looseIndex;
            loose.RemoveAt(last);
            s.looseIndex = -1;
            return;
        }
        if (s.x1 < s.x0) return;
        for (int x = s.x0; x <= s.x1; x++)
            for (int z = s.z0; z <= s.z1; z++)
            {
                long k = Pack(x, z);
                if (!cells.TryGetValue(k, out var c)) continue;
                SwapRemove(c.Items, item);
                if (c.Items.Count == 0) Release(k, c);
            }
        s.x0 = 0; s.x1 = -1;
    }

    void Release(long key, Cell c)
    {
        cells.Remove(key);
        var last = occupied[^1];
        occupied[c.Index] = last;
        last.Index = c.Index;
        occupied.RemoveAt(occupied.Count - 1);
        c.MinY = float.MaxValue;
        c.MaxY = float.MinValue;
        spare.Push(c);
    }

    static void SwapRemove(List<T> list, T item)
    {
        // By reference: the list's own search makes a comparer on its first use.
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (ReferenceEquals(list[k], item)) { i = k; break; }
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    int Key(float v) => (int)Math.Clamp(MathF.Floor(v / cell), -1_000_000f, 1_000_000f);
    static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Items whose box may overlap the given box, each once, in the order they were shown.</summary>
    public void Query(Vector3 min, Vector3 max, List<T> into)
    {
        Refresh();
        int start = into.Count;
        int st = ++stamp;
        for (int i = 0; i < loose.Count; i++) Take(loose[i], st, min, max, into);
        int x0 = Key(min.X), x1 = Key(max.X), z0 = Key(min.Z), z1 = Key(max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Pack(x, z), out var c)) continue;
                var items = c.Items;
                for (int i = 0; i < items.Count; i++) Take(items[i], st, min, max, into);
            }
        SortByOrder(into, start);
    }

    static void Take(T item, int st, Vector3 min, Vector3 max, List<T> into)
    {
        var s = item.Slot;
        if (s.stamp == st) return;
        s.stamp = st;
        if (s.max.X < min.X || s.min.X > max.X || s.max.Y < min.Y || s.min.Y > max.Y || s.max.Z < min.Z || s.min.Z > max.Z) return;
        into.AddClearingOld(item);
    }

    /// <summary>Items in squares that reach into the view cone, each once (the caller tests each item itself).</summary>
    public void Query(in ViewCone cone, List<T> into)
    {
        Refresh();
        int st = ++stamp;
        for (int i = 0; i < loose.Count; i++) { loose[i].Slot.stamp = st; into.AddClearingOld(loose[i]); }
        var eye = cone.Eye;
        // With a frustum the far clip is a plane, which the cone's edges meet further out.
        float reach = cone.Frustum is null ? cone.Far : cone.Far / MathF.Max(0.05f, MathF.Cos(MathF.Min(cone.HalfAngle, 1.5f)));
        int x0 = Key(eye.X - reach), x1 = Key(eye.X + reach), z0 = Key(eye.Z - reach), z1 = Key(eye.Z + reach);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > occupied.Count)
        {
            // A far view over a small world: walking what exists is cheaper than walking every square.
            foreach (var (k, c) in cells) ConeCell(cone, (int)(k >> 32), (int)(uint)k, c, st, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue(Pack(x, z), out var c)) ConeCell(cone, x, z, c, st, into);
    }

    void ConeCell(in ViewCone cone, int x, int z, Cell c, int st, List<T> into)
    {
        var items = c.Items;
        if (items.Count == 0) return;
        var min = new Vector3(x * cell, c.MinY, z * cell);
        var max = new Vector3((x + 1) * cell, c.MaxY, (z + 1) * cell);
        if (!cone.Sees((min + max) / 2, (max - min).Length() / 2)) return;
        for (int i = 0; i < items.Count; i++)
        {
            var s = items[i].Slot;
            if (s.stamp == st) continue;
            s.stamp = st;
            into.AddClearingOld(items[i]);
        }
    }

    static void SortByOrder(List<T> list, int start)
    {
        // Insertion sort: the answers are short and nearly in order already.
        for (int i = start + 1; i < list.Count; i++)
        {
            var item = list[i];
            long key = item.Slot.order;
            int j = i - 1;
            while (j >= start && list[j].Slot.order > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}

/// <summary>A camera's view as a cone through the screen's corners, out to the far clip plane; with a frustum, a sphere
/// must also reach into the view's four sides, so what stands beside or above the screen is left out.</summary>
public readonly record struct ViewCone(Vector3 Eye, Vector3 Forward, float Far, float HalfAngle)
{
    public ViewFrustum? Frustum { get; init; }

    /// <summary>Whether a sphere reaches into the cone (and the frustum, if any) before the far clip.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        float dist = d.Length();
        if (dist <= radius) return true;
        // The far clip is a plane: with a frustum, what stands beyond Far only along the screen's corners still shows.
        if ((Frustum is null ? dist : Vector3.Dot(d, Forward)) - radius > Far) return false;
        float cos = Vector3.Dot(d, Forward) / dist;
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        if (angle - MathF.Asin(Math.Min(1f, radius / dist)) > HalfAngle) return false;
        return Frustum is not { } f || f.Sees(centre, radius);
    }
}

/// <summary>The four sides of a perspective view (the cone keeps the near and far limits), as planes facing inwards.</summary>
public readonly struct ViewFrustum
{
    readonly Vector4 left, right, bottom, top;

    /// <summary>A camera at <paramref name="eye"/> looking along <paramref name="forward"/> with <paramref name="up"/>; the
    /// half-angles are those of the screen's edges.</summary>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float halfVertical, float halfHorizontal)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var trueUp = Vector3.Cross(right, forward);
        (float sv, float cv) = MathF.SinCos(halfVertical);
        (float sh, float ch) = MathF.SinCos(halfHorizontal);
        left = Plane(eye, forward * sh + right * ch);
        this.right = Plane(eye, forward * sh - right * ch);
        bottom = Plane(eye, forward * sv + trueUp * cv);
        top = Plane(eye, forward * sv - trueUp * cv);
    }

    static Vector4 Plane(Vector3 eye, Vector3 inward)
    {
        inward = Vector3.Normalize(inward);
        return new Vector4(inward, -Vector3.Dot(inward, eye));
    }

    static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool Sees(Vector3 centre, float radius) =>
        Side(left, centre) >= -radius && Side(right, centre) >= -radius && Side(bottom, centre) >= -radius && Side(top, centre) >= -radius;
}
