/*
 * Defines the ninth level: the road's course and height profile, the snowy scenery along it, and
 * what happens during play. DeerFarm builds the world and puts the objects that play must switch
 * into numbered slots, two herds of them hidden. DeerFarmPlay reaches the same slots through the
 * manager: Opening shows the penned deer and starts the call, and the stop volume starts levelcam,
 * which swaps the penned deer for the load and moves the goal on to the farm house.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Motion;
using static Drover.Game.Mode1.Mode1Slots;
using static Drover.Game.Scenes.WorldLevels.DeerFarmPlay;
using Sound = Drover.Game.Scenes.GameplayScene.Sound;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 9: along the autumn forest road, deer between the trees, over the ridge to the farm house; the ridge drops off on the right.
    public static readonly Mode1Level DeerFarmLevel = Level(
        "Deliver the deer to the Farm House.",
        Profile.Smooth((60, 0), (135, 8), (250, 8), (340, 1)),
        new Vector2[] { new(0, -30), new(0, 70), new(25, 140), new(-15, 210), new(-30, 300), new(0, 380), new(10, 460) },
        DeerFarm, DeerFarmPlay.Play);

    static void DeerFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        // On the flat top of the profile, which holds height 8 from 135 to 250, and 26 past the
        // end of the drop at 214.
        float stop = 240;
        var relief = k.UseRelief(hillHeight: 16f, hillSize: 60f);
        relief.DropOff(150, 214, 1);
        // The first snow: a cold blue sky, a low pink-gold sun, snow on the ground and the spruces, mountains behind.
        var light = Light(k, 0x6E9AD2, 0xEEE8EC, 0xA8B4CA, 0xFFE0C4, new Vector3(-0.8f, -0.45f, 0.4f), 0xFFFFFF, GroundTextures.Snow);
        light.fog = Color.Rgb(0xE8ECF2);
        light.fogStart = 0.45f;
        k.Verge = new Material("verge-slush", Color.White, GroundTextures.SlushVerge) { mainTextureScale = k.W.Dirt.mainTextureScale, renderQueue = WorldBuilder.OnTheGround };
        LevelHorizon.Shape(k.Root, HorizonShape.Mountains);
        // The stretches given for side 1 cover the drop with 2 units to spare at each end, and the
        // pen from 228 to 252. Move them together with DropOff and stop.
        k.Countryside(false, 0, end - 40, (148, 216, 1), (stop - 12, stop + 12, 1));
        k.CallSetPiece(Call);
        k.Landmark("the Farm House");
        var pen = k.At(stop, k.Half + 14);
        k.Pen(pen, k.YawAt(stop) - 90);
        k.C.extraob[PennedDeer] = k.W.Herd(k.Root, "extraob15", WorldModels.Deer, pen, 4, 3.5f, 91, shown: false);
        k.W.Model(k.Root, "Keeper", WorldModels.Farmer, k.At(stop - 5, k.Half + 6), k.YawAt(stop) - 70);
        // This name has to match the key in Play exactly, case included, because that dictionary
        // compares ordinally.
        var volume = k.Across("stoppoint9", stop);
        k.Arrow(ToPen, volume);
        k.C.extraob[DeerLoaded] = k.Cargo("extraob16", WorldModels.Deer, 3, 0.7f);
        k.C.population[ForestDeer] = k.W.Herd(k.Root, "population5", WorldModels.Deer, k.At(120, -k.Half - 14), 3, 4f, 92, shown: false);
        foreach (var (s, side, seed) in new[] { (70f, 15f, 93), (200f, -14f, 94), (320f, 16f, 95), (400f, -15f, 96) })
            k.W.Herd(k.Root, "ForestDeer", WorldModels.Deer, k.At(s, side), 3, 4f, seed);

        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: ToFarmHouse, destination: FarmHouse);
        k.Sight(k.At(end + 6, 0, 3), 5);
        k.Sight(k.At(end - 20, -k.Half - 18, 3), 7);
        k.Sight(pen + new Vector3(0, 1, 0), 9);
        // The farm house's deer park runs along the forest road: its keeper's lodges and its signs.
        foreach (var (s, side) in new[] { (90f, -18f), (300f, 19f) })
            k.SightBuilding(WorldModels.Shed, k.At(s, side), k.YawAt(s) + (side > 0 ? -90 : 90), new Vector3(5, 4, 4));
        // Its red-roofed feeding racks, where the deer come in from the snow.
        foreach (var (s, side) in new[] { (120f, 15f), (270f, -15f), (430f, 15f) })
            k.SightBuilding(LandmarkModels.HayRack, k.At(s, side), k.YawAt(s), new Vector3(5, 4, 2.6f));
        // Here side is only a sign, scaled by the road's half width plus 5.5; in the loops above
        // it is the full offset.
        foreach (var (s, side) in new[] { (60f, 1f), (185f, -1f), (360f, -1f) })
            k.SightBuilding(LandmarkModels.PlaceSign(WorldColors.WoodDark), k.At(s, side * (k.Half + 5.5f)), k.YawAt(s) + 180, new Vector3(3.4f, 3, 0.4f));

        // The forest itself, standing on the hills: spruces under snow, bare birches, drifts by the road.
        k.Trees = new[] { LandmarkModels.SnowPine, WorldModels.Birch };
        k.Cover = new[] { LandmarkModels.SnowDrift };
        k.ScatterLater(relief.HeightAt, () =>
        {
            // Each scatter adds its own offset to the level's seed, so the three don't repeat one
            // another's layout. The forest band starts at 34, where the roadside trees end.
            int seed = k.Level * 53;
            k.W.ScatterAlong(k.Props, k.Root, k.Course, 340, 10, 34, seed + 1, true,
                LandmarkModels.SnowPine, LandmarkModels.SnowPine, WorldModels.Birch, LandmarkModels.SnowPine, WorldModels.PineTree);
            k.W.ScatterAlong(k.Forest, k.Root, k.Course, 420, 34, 120, seed + 2, false,
                LandmarkModels.SnowPine, LandmarkModels.SnowPine, WorldModels.Birch, LandmarkModels.SnowPine);
            k.W.ScatterAlong(k.Detail, k.Root, k.Course, 420, 6.5f, 40, seed + 3, false, LandmarkModels.SnowDrift, LandmarkModels.SnowDrift, WorldModels.LeafLitter, LandmarkModels.SnowDrift);
        });
    }

    /// <summary>Level 9 once chosen: the deer in their pen and the call, then their loading at the pen's stop point.</summary>
    internal static class DeerFarmPlay
    {
        /// <summary>
        /// Slot numbers run on across levels: Level 8 uses extraob 12 and 13, Level 10 uses 17 and
        /// 18. A new index must not collide with theirs.
        /// </summary>
        public static readonly LevelSlot Call = cutscenes(12), PennedDeer = extraob(15), DeerLoaded = extraob(16), ForestDeer = population(5),
            ToPen = direction_arrow(12), ToFarmHouse = direction_arrow(13), FarmHouse = destinationpoints(5);

        public static Mode1Play Play { get; } = new(Opening, new Dictionary<string, Action<Player, GameObject>>(StringComparer.Ordinal)
        {
            ["stoppoint9"] = static (p, volume) =>
            {
                p.Stop(volume);
                p.StartSequence(levelcam(p));
            },
        });

        static void Opening(GameManager m)
        {
            // The herd is built with shown: false, so the pen looks empty until this call.
            m[PennedDeer].SetActive(true);
            m.PhoneCallOpening(new(Call, Sound.Call9, Sound.Reply, ToPen, ForestDeer,
                "Hello! I need Deers. Can you Drop Deers at my Farm House", GameManager.OnMyWay));
        }

        /// <summary>
        /// Runs as a sequence after Stop, with driving drag set only as the last step, once load,
        /// arrow and destination have changed.
        /// </summary>
        static IEnumerator<Wait> levelcam(Player p)
        {
            var m = p.manager;
            m.black_p.SetActive(true);
            yield return Wait.Seconds(1);
            // No yield follows, so everything from here on happens in one resumption and no
            // half-swapped state is drawn. Four penned deer give way to three in the cargo.
            m.black_p.SetActive(false);
            m[PennedDeer].SetActive(false);
            m[DeerLoaded].SetActive(true);
            m.ui.SetActive(true);
            m[ToPen].SetActive(false);
            m[ToFarmHouse].SetActive(true);
            m[FarmHouse].SetActive(true);
            p.SetDrag(Player.DriveDrag);
        }
    }
}
