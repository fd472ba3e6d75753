using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Drover.Engine;

/// <summary>
/// The runtime keeps one table, for the whole process, of the type pairs its casts have looked up (a cast to a type
/// known only at run time, as a component found by type is). When a cast misses in a full part of the table, the
/// table is made anew at twice its size, up to 4,096 pairs (about 98 KB), on whichever thread made that cast: a
/// level's first GO! made the main thread pay 24 KB or 49 KB in one frame, or nothing when a worker had grown the
/// table just before. Filled to its full size on a worker as the engine loads, it never grows again.
/// </summary>
static class CastCacheFill
{
    // Enough pairs to overflow every size below the largest: 320 sources by 80 targets.
    const int Sources = 320, Targets = 80;

    /// <summary>Fills the table on a worker.</summary>
    internal static void Start()
    {
        // Compiled ahead of time, arrays of arbitrary types cannot be made.
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        ThreadPool.UnsafeQueueUserWorkItem<object?>(static _ => Fill(), null, preferLocal: false);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only a warm-up: whichever types are left serve")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Not run compiled ahead of time (checked in Start)")]
    internal static void Fill()
    {
        try
        {
            var types = new List<Type>(Sources);
            foreach (var t in typeof(object).Assembly.GetTypes())
            {
                if (!t.IsPublic || !t.IsClass || t.IsAbstract || t.ContainsGenericParameters) continue;
                types.Add(t);
                if (types.Count == Sources) break;
            }
            // Each array type is a source of its own; every class a target it is not.
            var arrays = new Array[types.Count];
            for (int i = 0; i < arrays.Length; i++) arrays[i] = Array.CreateInstance(types[i], 0);
            int targets = Math.Min(Targets, types.Count);
            foreach (var a in arrays)
                for (int j = 0; j < targets; j++) _ = types[j].IsInstanceOfType(a);
        }
        catch (Exception e) when (e is NotSupportedException or TypeLoadException or ArgumentException or MemberAccessException)
        {
            // Only a warm-up: without it the table grows where it is needed, as before.
        }
    }
}
