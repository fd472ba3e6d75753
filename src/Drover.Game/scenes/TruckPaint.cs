using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>
/// The garage trucks' two paint materials, one pair per game: the garage paints them and mode one's trucks are
/// drawn with them, so the truck the player painted is the truck that drives (and stands in the openings).
/// They keep the last paint for as long as the game runs; nothing of it is stored.
/// </summary>
public sealed class TruckPaint
{
    TruckPaint()
    {
        Cab = new Material("TruckBody", Color.White, MenuTextures.CabPaints[0].Texture);
        Back = new Material("BackBody", Color.White, MenuTextures.BackPaints[0].Texture);
    }

    public Material Cab { get; }
    public Material Back { get; }

    public static TruckPaint Of(Runtime runtime) => runtime.GetService(static _ => new TruckPaint());
}
