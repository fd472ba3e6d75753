/*
 * Assembles the mode-one scene and hands the result to a single GameManager. GameplayContent
 * registers the manager's array fields as named slot arrays, the level builders fill those slots
 * and the anchor lists, and Parts supplies the steps that a scene builder calls. Vehicles and the
 * levels must come before AfterLevels, because the shared arrows take the truck array and copies
 * of the target lists. Wire has to follow all the other steps, since it reads the sounds and
 * captions they stored and copies the filled slots into the manager.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;

namespace Drover.Game.Scenes;

/// <summary>What the mode-one scene is made of while it is being built: the manager's arrays, filled level by level.</summary>
public sealed class GameplayContent
{
    /// <summary>
    /// Registers each manager array under its own field name with a setter that receives the
    /// manager only when the table is filled in. The static lambdas capture nothing, so the target
    /// is whatever FillInto is given. Arrays can be used here because property initializers run
    /// before the constructor body.
    /// </summary>
    public GameplayContent(SceneKit kit, GameManager manager, int levelCount)
    {
        Kit = kit;
        Manager = manager;
        LevelCount = levelCount;
        // One slot for each level, as for startpos and instructionpanel, so these three arrays
        // follow the number of definitions. A null size, as for Level_cams, states no length here,
        // while a number such as the 3 for pickpoints fixes it.
        levels = Arrays.Field(nameof(GameManager.levels), levelCount, static (m, v) => m.levels = v);
        startpos = Arrays.Field(nameof(GameManager.startpos), levelCount, static (m, v) => m.startpos = v);
        instructionpanel = Arrays.Field(nameof(GameManager.instructionpanel), levelCount, static (m, v) => m.instructionpanel = v);
        Level_cams = Arrays.Field(nameof(GameManager.Level_cams), null, static (m, v) => m.Level_cams = v);
        partical_system = Arrays.Field(nameof(GameManager.partical_system), 2, static (m, v) => m.partical_system = v);
        extraob = Arrays.Field(nameof(GameManager.extraob), null, static (m, v) => m.extraob = v);
        direction_arrow = Arrays.Field(nameof(GameManager.direction_arrow), null, static (m, v) => m.direction_arrow = v);
        cutscenes = Arrays.Field(nameof(GameManager.cutscenes), null, static (m, v) => m.cutscenes = v);
        population = Arrays.Field(nameof(GameManager.population), null, static (m, v) => m.population = v);
        pickpoints = Arrays.Field(nameof(GameManager.pickpoints), 3, static (m, v) => m.pickpoints = v);
        destinationpoints = Arrays.Field(nameof(GameManager.destinationpoints), null, static (m, v) => m.destinationpoints = v);
        stoppointpos = Arrays.Field(nameof(GameManager.stoppointpos), null, static (m, v) => m.stoppointpos = v);
        closeobjects = Arrays.Field(nameof(GameManager.closeobjects), 2, static (m, v) => m.closeobjects = v);
    }

    public int LevelCount { get; }

    /// <summary>The manager's array fields, filled by name.</summary>
    public SlotTable<GameManager> Arrays { get; } = new();

    public SceneKit Kit { get; }
    public SceneBuilder B => Kit.B;
    public WorldBuilder W => Kit.W;
    public GameManager Manager { get; }

    public readonly SlotArray<GameObject> levels;
    public readonly SlotArray<GameObject> startpos;
    /// <summary>
    /// Passes straight through to the kit, so level builders and the scene see one truck array. It
    /// is not in the slot table, which is why Wire assigns it to the manager separately.
    /// </summary>
    public GameObject[] Players { get => Kit.Trucks; set => Kit.Trucks = value; }
    public readonly SlotArray<GameObject> Level_cams;
    public readonly SlotArray<GameObject> partical_system;
    public readonly SlotArray<GameObject> extraob;
    public readonly SlotArray<GameObject> direction_arrow;
    public readonly SlotArray<GameObject> instructionpanel;
    public readonly SlotArray<GameObject> cutscenes;
    public readonly SlotArray<GameObject> population;
    public readonly SlotArray<GameObject> pickpoints;
    public readonly SlotArray<GameObject> destinationpoints;
    public readonly SlotArray<GameObject> stoppointpos;
    public readonly SlotArray<GameObject> closeobjects;

    /// <summary>Where each arrow points, level by level (an arrow can serve several levels).</summary>
    public readonly List<List<GameObject>> arrowTargets = new();

    /// <summary>Places of the objects that serve several levels, one anchor in each level.</summary>
    public readonly List<GameObject> pickpointAnchors = new();
    /// <summary>
    /// ZooGate adds one anchor for each gate it builds. Wire copies the list into the zoo camera,
    /// so an anchor added after that has no effect.
    /// </summary>
    public readonly List<GameObject> zooCameraAnchors = new();
}

/// <summary>
/// The scene "Gameplay": mode one's levels, one truck for each garage truck (the garage's choice is driven), the
/// zoo camera and the arrows that serve several levels, the phone-call captions and the one <see cref="GameManager"/>.
/// </summary>
public static class GameplayScene
{
    public static void Build(SceneBuilder b) => GameplaySceneBuilder.Build(b, GameModes.One);

    /// <summary>Builds the scene with these levels, in LevelNo order.</summary>
    public static void Build(SceneBuilder b, IReadOnlyList<Mode1Level> definitions) => GameplaySceneBuilder.Build(b, GameModes.One.WithLevels(definitions));

    public sealed class Parts : GameplaySceneParts
    {
        readonly SceneBuilder b;
        readonly IReadOnlyList<Mode1Level> definitions;
        readonly GameManager gm;
        readonly GameplayContent c;
        (AudioSource[] all, AudioSource helicopter, AudioSource music) sounds;
        (GameObject[] calltexts, Text person, Text driver) captions;

        /// <summary>
        /// The manager object is created first because both the content and the trucks' Player
        /// components refer to it. The level count comes from the same definitions that Level
        /// indexes, so the arrays sized by level match them.
        /// </summary>
        public Parts(SceneBuilder b, IReadOnlyList<Mode1Level> definitions)
        {
            this.b = b;
            this.definitions = definitions;
            gm = b.Create("GameManager").AddComponent<GameManager>();
            c = new GameplayContent(new SceneKit(b, "Gameplay"), gm, definitions.Count);
        }

        public override Behaviour Manager => gm;
        public override SceneKit Kit => c.Kit;
        public override SlotArray<GameObject> closeobjects => c.closeobjects;
        public override SlotArray<GameObject> partical_system => c.partical_system;
        public override SlotArray<GameObject> instructionpanel => c.instructionpanel;

        /// <summary>
        /// Builds one truck for each catalog entry, in catalog order, so an index into Players is
        /// also a catalog index. ToArray matters: Select alone is lazy and would create no truck
        /// until something read it.
        /// </summary>
        public override void Vehicles() => c.Players = Enumerable.Range(0, TruckCatalog.Count)
            .Select(i => GameplayParts.Vehicle(b, i, 0, truck => truck.AddComponent<Player>().manager = gm, TruckPaint.Of(b.Runtime)).Root).ToArray();

        /// <summary>
        /// The class name is needed because this method hides the static one that builds the
        /// sources.
        /// </summary>
        public override void Sounds() => sounds = GameplayScene.Sounds(b);

        /// <summary>
        /// The level number counts from zero here, as it indexes the definitions.
        /// </summary>
        public override void Level(int level) => WorldLevels.Build(c, definitions[level], level);

        public override void AfterLevels() => SharedObjects(c);

        public override void AfterCards() => captions = GameplayParts.CallCaptions(b);

        public override void Wire(GameObject ui, GameObject follow, OutcomeUi outcome)
        {
            gm.Players = c.Players;
            // Keeps the order of the definitions, so plays[i] belongs to the definition that
            // Level(i) built.
            gm.plays = definitions.Select(d => d.Play).ToArray();
            gm.calltexts = captions.calltexts;
            // Moves every registered slot array into its manager field at once. A slot filled
            // after this call may not reach the manager, so shared objects and levels must be
            // complete by now.
            c.Arrays.FillInto(gm);
            gm.ui = ui;
            gm.rcc_cam = follow;
            gm.completepanel = outcome.completepanel;
            gm.pause_p = outcome.pause_p;
            gm.fail_p = outcome.fail_p;
            gm.black_p = outcome.black_p;
            // This pose is only a start: the AnchorFollower added next places the camera at an
            // anchor.
            gm.zoo_camera = c.W.FixedCamera(null, "zoo_camera", new Vector3(0, 8, 0), new Vector3(0, 0, 20));
            gm.zoo_camera.AddComponent<AnchorFollower>().anchors = c.zooCameraAnchors.ToArray();
            // After the anchor has placed it: the shot drifts about the place.
            gm.zoo_camera.AddComponent<Effects.ShotDrift>().focus = 30f;
            gm.ENOV = b.Create("ENOV");
            gm.adloadingpanel = outcome.adloadingpanel;
            gm.levelcoins = outcome.levelcoins;
            gm.totalcoins = outcome.totalcoins;
            gm.failtotalcoins = outcome.failtotalcoins;
            gm.call_text_person = captions.person;
            gm.call_text_driver = captions.driver;
            gm.helicopter = sounds.helicopter;
            gm.gamemusic = sounds.music;
            gm.allsounds = sounds.all;
        }
    }

    /// <summary>The sounds the levels' sequences play, by their <c>allsounds</c> index in the table below.</summary>
    internal static class Sound
    {
        /// <summary>
        /// Each number is a row position in the table that Sounds builds, counting from zero: Call7
        /// is 11 because eleven rows stand before it. Moving or inserting a row there means
        /// renumbering here. Horn and AdCheckpoint take 15 and 16 and have no constant.
        /// </summary>
        public const int ZooTrumpet = 0, ZooBirds = 1, ZooRoar = 2, Chickens = 3, Cows = 4, Goats = 5, Complete = 6,
            Call2 = 7, Reply2 = 8, Call3 = 9, Reply3 = 10, Call7 = 11, Reply = 12, Call8 = 13, Call9 = 14;
    }

    static (AudioSource[] all, AudioSource helicopter, AudioSource music) Sounds(SceneBuilder b)
    {
        // The order of the rows is the contract with the Sound constants, so a new row belongs at
        // the end.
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
        // Takes the parent of the first source, so the table must hold at least one row. The
        // helicopter and the music hang under the same parent but stay out of the indexed array,
        // which leaves the numbering alone.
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
        // The list index serves as arrow number, object name and slot. The arrows are created
        // hidden, one for each target list, whichever level the targets came from.
        for (int i = 0; i < c.arrowTargets.Count; i++)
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
            // Takes the array that exists at this moment, so the trucks must have been built
            // already.
            guide.trucks = c.Players;
            guide.targets = c.arrowTargets[i].ToArray();
            guide.model = r;
            c.direction_arrow.Fill(i, a);
        }

        for (int i = 0; i < c.pickpoints.Length; i++)
        {
            // A slot that a level has filled keeps its own marker, and only the gaps get a gold
            // one.
            if (c.pickpoints.IsFilled(i)) continue;
            var p = w.Marker(null, $"pickpoint{i}", Vector3.Zero, gold: true);
            // Slot 2 serves several levels from one marker: the zoo transfer and the farm delivery
            // each leave an anchor for it. The other markers made here get no follower and are
            // created at the origin.
            if (i == 2)
            {
                var follower = p.AddComponent<AnchorFollower>();
                follower.anchors = c.pickpointAnchors.ToArray();
                follower.goesWithAnchor = true;
            }
            c.pickpoints.Fill(i, p);
        }
    }
}
