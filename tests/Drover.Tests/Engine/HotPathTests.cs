using System.Reflection;
using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Tests.Engine;

/// <summary>Every method marked to be compiled optimised is compiled ahead on the worker, so none waits for its first call.</summary>
public sealed class HotPathTests
{
    [Theory]
    [InlineData(typeof(Runtime))]
    [InlineData(typeof(Drover.Platform.Vehicle.VehicleController))]
    [InlineData(typeof(Drover.Game.Effects.WC15PRO))]
    public void Each_assembly_hands_over_every_type_with_marked_methods(Type inAssembly)
    {
        var assembly = inAssembly.Assembly;
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // The scenes' builders run during loads, not in play: those compile when a load first needs them.
        var marked = assembly.GetTypes()
            .Where(t => t.Namespace != "Drover.Game.Scenes")
            .Where(t => t.GetMethods(all).Any(m => !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0))
            .ToList();
        Assert.NotEmpty(marked);
        var asked = HotPath.Asked;
        Assert.Empty(marked.Where(t => !asked.Contains(t)).Select(t => t.FullName));
    }
}
