using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;

namespace Drover.Game.Scenes;

/// <summary>What the mode-one scene is made of while it is being built: the manager's arrays, filled level by level.</summary>
public sealed class GameplayContent
{
    public const int LevelCount = 10;

    public GameplayContent(SceneKit kit, GameManager manager)
    {
        Kit = kit;
        Manager = manager;
    }

    public SceneKit Kit { get; }
    public SceneBuilder B => Kit.B;
    public WorldBuilder W => Kit.W;
    public GameManager Manager { get; }

    public readonly SlotArray<GameObject> levels = Slots.Objects("levels", LevelCount);
    public readonly SlotArray<GameObject> startpos = Slots.Objects("startpos", LevelCount);
    public GameObject[] Players { get => Kit.Trucks; set => Kit.Trucks = value; }
    public readonly SlotArray<GameObject> Level_cams = Slots.Objects("Level_cams", 5);
    public readonly SlotArray<GameObject> partical_system = Slots.Objects("partical_system", 2);
    public readonly SlotArray<GameObject> extraob = Slots.Objects("extraob", 19);
    public readonly SlotArray<GameObject> direction_arrow = Slots.Objects("direction_arrow", 16);
    public readonly SlotArray<GameObject> instructionpanel = Slots.Objects("instructionpanel", LevelCount);
    public readonly SlotArray<GameObject> cutscenes = Slots.Objects("cutscenes", 13);
    public readonly SlotArray<GameObject> population = Slots.Objects("population", 6);
    public readonly SlotArray<GameObject> pickpoints = Slots.Objects("pickpoints", 3);
    public readonly SlotArray<GameObject> destinationpoints = Slots.Objects("destinationpoints", 7);
    public readonly SlotArray<GameObject> stoppointpos = Slots.Objects("stoppointpos", 2);
    public readonly SlotArray<GameObject> closeobjects = Slots.Objects("closeobjects", 2);

    /// <summary>Where each arrow points, level by level (an arrow can serve several levels).</summary>
    public readonly List<GameObject>[] arrowTargets = Enumerable.Range(0, 16).Select(_ => new List<GameObject>()).ToArray();

    /// <summary>Places of the objects that serve several levels, one anchor in each level.</summary>
    public readonly List<GameObject> pickpointAnchors = new();
    public readonly List<GameObject> zooCameraAnchors = new();
}

/// <summary>
/// The scene "Gameplay": the ten mode-one levels, one truck for each garage truck, the follow camera, the driving
/// interface with its panels, the sounds and the one <see cref="GameManager"/>.
/// </summary>
public static class GameplayScene
{
    public static void Build(SceneBuilder b)
    {
        var settings = b.Runtime.Rendering.Settings;
        settings.SkyTop = Color.Rgb(0x4FA3F0);
        settings.SkyHorizon = Color.Rgb(0xD6ECFA);
        settings.FogColor = Color.Rgb(0xD6ECFA);
        settings.Ambient = Color.Rgb(0x9AA6BC);
        settings.SunColor = Color.Rgb(0xFFF1D6);
        settings.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        settings.FogStart = 0.5f;
        settings.FogEnd = 0.93f;

        var gm = b.Create("GameManager").AddComponent<GameManager>();
        var kit = new SceneKit(b, "Gameplay");
        var c = new GameplayContent(kit, gm);

        c.Players = Enumerable.Range(0, TruckCatalog.Count)
            .Select(i => GameplayParts.Vehicle(b, i, 0, truck => truck.AddComponent<Player>().manager = gm).Root).ToArray();
        var follow = GameplayParts.FollowCam(b, 10f, 4.2f);

        var sounds = Sounds(b);

        // The shared ground of every level, and the two groups of scenery that small devices leave out.
        kit.SharedGround(GameplayContent.LevelCount);
        kit.Detail = c.closeobjects.Fill(0, c.W.Group(null, "DetailScenery"));
        kit.Forest = c.closeobjects.Fill(1, c.W.Group(null, "OuterForest"));

        for (int level = 0; level < GameplayContent.LevelCount; level++) WorldLevels.Build(c, level);

        SharedObjects(c);
        var effects = GameplayParts.Effects(c.W, c.Players);
        for (int e = 0; e < effects.Length; e++) c.partical_system.Fill(e, effects[e]);

        var ui = GameplayParts.Hud(b, gm);
        var cards = GameplayParts.InstructionPanels(b, missions);
        for (int i = 0; i < cards.Length; i++) c.instructionpanel.Fill(i, cards[i]);
        var (calltexts, person, driver) = GameplayParts.CallCaptions(b);
        var outcome = GameplayParts.OutcomePanels(b, gm, nextButton: true);

        gm.levels = c.levels.ToArray();
        gm.startpos = c.startpos.ToArray();
        gm.Players = c.Players;
        gm.Level_cams = c.Level_cams.ToArray();
        gm.partical_system = c.partical_system.ToArray();
        gm.extraob = c.extraob.ToArray();
        gm.direction_arrow = c.direction_arrow.ToArray();
        gm.instructionpanel = c.instructionpanel.ToArray();
        gm.cutscenes = c.cutscenes.ToArray();
        gm.calltexts = calltexts;
        gm.population = c.population.ToArray();
        gm.pickpoints = c.pickpoints.ToArray();
        gm.destinationpoints = c.destinationpoints.ToArray();
        gm.stoppointpos = c.stoppointpos.ToArray();
        gm.closeobjects = c.closeobjects.ToArray();
        gm.ui = ui;
        gm.rcc_cam = follow.gameObject;
        gm.completepanel = outcome.completepanel;
        gm.pause_p = outcome.pause_p;
        gm.fail_p = outcome.fail_p;
        gm.black_p = outcome.black_p;
        gm.zoo_camera = c.W.FixedCamera(null, "zoo_camera", new Vector3(0, 8, 0), new Vector3(0, 0, 20));
        gm.zoo_camera.AddComponent<AnchorFollower>().anchors = c.zooCameraAnchors.ToArray();
        gm.ENOV = b.Create("ENOV");
        gm.adloadingpanel = outcome.adloadingpanel;
        gm.levelcoins = outcome.levelcoins;
        gm.totalcoins = outcome.totalcoins;
        gm.failtotalcoins = outcome.failtotalcoins;
        DrivingScreenKit.Build(b, gm, gm.rcc_cam, outcome, gm.instructionpanel);
        DrivingAidsKit.Build(b, gm, ui, gm.rcc_cam, outcome, static () => WorldLevels.Road(Selection.LevelSelection.LevelNo), pointer: false);
        gm.call_text_person = person;
        gm.call_text_driver = driver;
        gm.helicopter = sounds.helicopter;
        gm.gamemusic = sounds.music;
        gm.allsounds = sounds.all;
    }

    static (AudioSource[] all, AudioSource helicopter, AudioSource music) Sounds(SceneBuilder b)
    {
        var all = GameplayParts.Sounds(b, new SoundRow[]
        {
            new("ZooTrumpet", SoundBank.Trumpet, Loop: true, Volume: 0.7f),
            new("ZooBirds", SoundBank.Birds, Loop: true, Volume: 0.6f),
            new("ZooRoar", SoundBank.Roar, Loop: true, Volume: 0.7f),
            new("Chickens", SoundBank.Chickens, Loop: true),
            new("Cows", SoundBank.Cows, Loop: true),
            new("Goats", SoundBank.Goats, Loop: true),
            new("Complete", SoundBank.Jingle),
            new("Call2", SoundBank.Level2Caller),
            new("Reply2", SoundBank.Level2Driver),
            new("Call3", SoundBank.Level3Caller),
            new("Reply3", SoundBank.Level3Driver),
            new("Call7", SoundBank.Level7Caller),
            new("Reply", SoundBank.DriverReply),
            new("Call8", SoundBank.Level8Caller),
            new("Call9", SoundBank.Level9Caller),
            new("Horn", SoundBank.Horn),
            new("AdCheckpoint", SoundBank.AdChime),
        });
        var root = all[0].gameObject.Parent!;
        var heli = GameplayParts.Source(b, root, new("Helicopter", SoundBank.Helicopter, Loop: true, Volume: 0.8f));
        var music = GameplayParts.Source(b, root, new("GameMusic", SoundBank.Music, Loop: true, Volume: 0.3f));
        music.playOnAwake = true;
        music.music = true;
        return (all, heli, music);
    }

    /// <summary>The arrows and the shared pick-up marker.</summary>
    static void SharedObjects(GameplayContent c)
    {
        var w = c.W;
        var arrows = w.Group(null, "DirectionArrows");
        for (int i = 0; i < c.direction_arrow.Length; i++)
        {
            var a = w.Group(arrows, $"direction_arrow{i}", shown: false);
            var model = w.B.Create("Arrow", a);
            model.LocalScale = new Vector3(3f, 3f, 3f);
            // Tilted up towards the follow camera, so it reads from behind the truck.
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -50f * MathUtil.Deg2Rad);
            var r = model.AddComponent<MeshRenderer>();
            r.sharedMesh = WorldModels.Chevron;
            r.sharedMaterial = w.Arrow;
            var guide = a.AddComponent<GuideArrow>();
            guide.trucks = c.Players;
            guide.targets = c.arrowTargets[i].ToArray();
            guide.model = r;
            c.direction_arrow.Fill(i, a);
        }

        for (int i = 0; i < c.pickpoints.Length; i++)
        {
            if (c.pickpoints.IsFilled(i)) continue;
            var p = w.Marker(null, $"pickpoint{i}", Vector3.Zero, gold: true);
            if (i == 2)
            {
                var follower = p.AddComponent<AnchorFollower>();
                follower.anchors = c.pickpointAnchors.ToArray();
                follower.goesWithAnchor = true;
            }
            c.pickpoints.Fill(i, p);
        }
    }

    static readonly string[] missions =
    {
        "Drive to the Animal Market. Follow the arrow and keep out of the water!",
        "The farmer's goats are waiting. Pick them up and bring them home.",
        "Fetch the goats from the Animal Market and drop them at the farmer's home.",
        "Drive to the zoo and help unload the animals the helicopter brought.",
        "Pick up the zoo animals and take them to their new home.",
        "Bring the animals to the farm. Drive carefully!",
        "Collect the chickens from the Poultry Farm and deliver them.",
        "Take the cows to the Dairy Farm.",
        "Deliver the deer to the Farm House.",
        "Load the camels at the desert camp and bring them to the ranch!",
    };
}
