using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Platform.Ads;
using Drover.Platform.Motion;
using Drover.Platform.Vehicle;

namespace Drover.Platform;

static class HotPathStart
{
    // The trucks' physics and the platform's per-frame scripts are compiled ahead on a worker (see HotPath).
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Prepare() => HotPath.PrepareInBackground(
        typeof(VehicleWorld), typeof(VehiclePhysics), typeof(VehicleController), typeof(FollowCamera), typeof(DrivingControlsView),
        typeof(Animator), typeof(AdScreen));
}
