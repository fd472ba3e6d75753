using System.Runtime.CompilerServices;
using Drover.Engine;
using Drover.Game.Gameplay;

namespace Drover.Game.Effects;

static class HotPathStart
{
    // The per-frame work of the effects and the driving scene's scripts is compiled ahead on a worker (see HotPath).
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Prepare() => HotPath.PrepareInBackground(
        typeof(WC15PRO), typeof(Animationtexture), typeof(DragTurn), typeof(DrivingScreen), typeof(GuideArrow), typeof(Hover),
        typeof(AnchorFollower), typeof(CargoRide), typeof(LoadSway), typeof(Confetti), typeof(ShotDrift), typeof(FigureMotion),
        typeof(RoadReset), typeof(CoursePointer), typeof(TruckLamps), typeof(TruckFeel));
}
