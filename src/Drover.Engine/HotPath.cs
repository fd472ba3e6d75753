using System.Reflection;
using System.Runtime.CompilerServices;

namespace Drover.Engine;

/// <summary>
/// The frame's hot methods are marked to be compiled optimised on their first call. Such a method is not compiled
/// ahead of time in a published build, and optimising a big one takes milliseconds (the trucks' contact solver about
/// ten), so each assembly has them compiled on a worker as soon as it loads, long before play first needs them.
/// </summary>
public static class HotPath
{
    public static void PrepareInBackground(Assembly assembly) =>
        ThreadPool.UnsafeQueueUserWorkItem(static a => Prepare(a), assembly, preferLocal: false);

    static void Prepare(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        try
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                {
                    if (method.ContainsGenericParameters || method.IsAbstract) continue;
                    if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
            }
        }
        // Only a head start: whatever cannot be prepared here is compiled on its first call as usual.
        catch (Exception e) when (e is ReflectionTypeLoadException or ArgumentException or InvalidOperationException or NotSupportedException) { }
    }

    // The engine's own hot methods.
#pragma warning disable CA2255 // a head start for the engine's own code, whoever loads it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PrepareEngine() => PrepareInBackground(typeof(HotPath).Assembly);
}
