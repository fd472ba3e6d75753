using System.Runtime.CompilerServices;
using Drover.Engine;

namespace Drover.Game.Effects;

static class HotPathStart
{
    // The effects' per-frame work is compiled ahead on a worker (see HotPath).
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Prepare() => HotPath.PrepareInBackground(typeof(HotPathStart).Assembly);
}
