using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drover.Engine;

/// <summary>
/// Growing the lists and arrays that live across scene loads. A list grows by copying into a bigger array and
/// dropping the old one, which still points at all it held. Once that old array has reached an older generation, the
/// collector counts it alive at every young collection until the next full one, and each object it points at holds
/// the whole unloaded scene it belongs to: young collections then keep and copy tens of megabytes of dead scenes.
/// Growing through here clears the array left behind.
/// </summary>
public static class ListGrowth
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AddClearingOld<T>(this List<T> list, T item)
    {
        if (list.Count == list.Capacity) Grow(list);
        list.Add(item);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Grow<T>(List<T> list)
    {
        var old = CollectionsMarshal.AsSpan(list);
        list.Capacity = Math.Max(4, list.Capacity * 2);
        old.Clear();
    }

    /// <summary>
    /// Removes the item itself (by reference), as Remove would for a type that keeps the default equality, without
    /// the comparer that Remove makes for each type on its first use (the first panel hidden while driving).
    /// </summary>
    public static bool RemoveItself<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Whether the list holds the item itself (by reference), without the comparer Contains makes on its first use.</summary>
    public static bool HoldsItself<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return true;
        return false;
    }

    /// <summary>Doubles an array that holds a list's items, clearing the one it replaces.</summary>
    public static void Double<T>(ref T[] items) => GrowTo(ref items, items.Length + 1);

    /// <summary>Grows an array to hold at least that many items (at least doubling it), clearing the one it replaces.</summary>
    public static void GrowTo<T>(ref T[] items, int atLeast)
    {
        if (items.Length >= atLeast) return;
        var old = items;
        Array.Resize(ref items, Math.Max(atLeast, Math.Max(4, old.Length * 2)));
        Array.Clear(old);
    }
}
