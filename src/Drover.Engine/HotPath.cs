using System.Reflection;
using System.Runtime.CompilerServices;

namespace Drover.Engine;

/// <summary>
/// The hot methods of play (the trucks' physics, the trigger tests, the per-frame scripts) are marked to be compiled
/// optimised on their first call: left to tiered compilation they ran unoptimised or instrumented code for seconds of
/// headless play, at two to four times the cost. Such a method is not compiled ahead of time in a published build, and
/// optimising a big one takes milliseconds (the trucks' contact solver about ten), so each assembly has them compiled
/// on a worker as soon as it loads, long before play first needs them. The frame loop itself, which runs from the
/// first splash frame on, is left unmarked, so a published build starts on its precompiled code; moving objects is
/// marked (a truck moves all its parts twice a frame), at the cost of compiling that one small method at start.
/// </summary>
public static class HotPath
{
    static readonly HashSet<Type> asked = new();

    /// <summary>The types whose marked methods have been handed to the worker so far.</summary>
    internal static IReadOnlyCollection<Type> Asked { get { lock (asked) return asked.ToArray(); } }

    /// <summary>Compiles, on a worker, the methods of these types that are marked to be compiled optimised.</summary>
    public static void PrepareInBackground(params Type[] types)
    {
        lock (asked) asked.UnionWith(types);
        // Compiled ahead of time, there is nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t => Prepare(t), types, preferLocal: false);
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only a head start: a trimmed method is compiled on its first call")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only a head start: a trimmed method is compiled on its first call")]
    static void Prepare(Type[] types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(all))
            {
                if (method.ContainsGenericParameters || method.IsAbstract) continue;
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                // Only a head start: a method that cannot be prepared here is compiled on its first call as usual.
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException) { }
            }
        }
    }

    // The engine's own hot methods, as soon as the engine loads.
#pragma warning disable CA2255 // a head start for the engine's own code, whoever loads it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PrepareEngine()
    {
        PrepareInBackground(typeof(GameObject), typeof(TriggerSystem), typeof(OrientedBox), typeof(BoxCollider), typeof(Rigidbody));
        CastCacheFill.Start();
    }
}
