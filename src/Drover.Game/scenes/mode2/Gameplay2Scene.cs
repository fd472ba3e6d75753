using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;

namespace Drover.Game.Scenes;

/// <summary>What the mode-two scene is made of while it is being built: the manager's arrays, filled level by level.</summary>
public sealed class Gameplay2Content
{
    public const int VehicleCount = 4;

    public Gameplay2Content(SceneKit kit, GameManager2 manager, int levelCount)
    {
        Kit = kit;
        Manager = manager;
        LevelCount = levelCount;
        levels = Arrays.Field(nameof(GameManager2.levels), levelCount, static (m, v) => m.levels = v);
        startpos = Arrays.Field(nameof(GameManager2.startpos), levelCount, static (m, v) => m.startpos = v);
        instructionpanel = Arrays.Field(nameof(GameManager2.instructionpanel), levelCount, static (m, v) => m.instructionpanel = v);
        checkpoints = Arrays.Field(nameof(GameManager2.checkpoints), levelCount, static (m, v) => m.checkpoints = v);
        Players = Arrays.Field(nameof(GameManager2.Players), VehicleCount, static (m, v) => m.Players = v);
        Level_cams = Arrays.Field(nameof(GameManager2.Level_cams), null, static (m, v) => m.Level_cams = v);
        partical_system = Arrays.Field(nameof(GameManager2.partical_system), 2, static (m, v) => m.partical_system = v);
        extraob = Arrays.Field(nameof(GameManager2.extraob), null, static (m, v) => m.extraob = v);
        closeobjects = Arrays.Field(nameof(GameManager2.closeobjects), 3, static (m, v) => m.closeobjects = v);
    }

    public int LevelCount { get; }

    /// <summary>The manager's array fields, filled by name.</summary>
    public SlotTable<GameManager2> Arrays { get; } = new();

    public SceneKit Kit { get; }
    public SceneBuilder B => Kit.B;
    public WorldBuilder W => Kit.W;
    public GameManager2 Manager { get; }

    public readonly SlotArray<GameObject> levels;
    public readonly SlotArray<GameObject> startpos;
    public readonly SlotArray<GameObject> Players;
    public readonly SlotArray<GameObject> Level_cams;
    public readonly SlotArray<GameObject> partical_system;
    public readonly SlotArray<GameObject> extraob;
    public readonly SlotArray<GameObject> instructionpanel;
    public readonly SlotArray<GameObject> closeobjects;
    public readonly SlotArray<GameObject> checkpoints;

    /// <summary>The load children of each vehicle, by vehicle and child index.</summary>
    public GameObject[][] Loads { get; set; } = Array.Empty<GameObject[]>();
}

/// <summary>
/// The scene "Gameplay2": mode two's levels, its four vehicles with their loads (each level drives its own), ten
/// fixed cameras, the check-point flash, the opening overlay and the one <see cref="GameManager2"/>.
/// </summary>
public static class Gameplay2Scene
{
    public static void Build(SceneBuilder b) => GameplaySceneBuilder.Build(b, GameModes.Two);

    /// <summary>Builds the scene with these levels, in LevelNo order.</summary>
    public static void Build(SceneBuilder b, IReadOnlyList<Mode2Level> definitions) => GameplaySceneBuilder.Build(b, GameModes.Two.WithLevels(definitions));

    public sealed class Parts : GameplaySceneParts
    {
        readonly SceneBuilder b;
        readonly IReadOnlyList<Mode2Level> definitions;
        readonly GameManager2 gm;
        readonly Gameplay2Content c;
        AudioSource[] sounds = Array.Empty<AudioSource>();
        GameObject panelanim = null!;

        public Parts(SceneBuilder b, IReadOnlyList<Mode2Level> definitions)
        {
            this.b = b;
            this.definitions = definitions;
            gm = b.Create("GameManager2").AddComponent<GameManager2>();
            c = new Gameplay2Content(new SceneKit(b, "Gameplay2"), gm, definitions.Count);
        }

        public override Behaviour Manager => gm;
        public override SceneKit Kit => c.Kit;
        public override SlotArray<GameObject> closeobjects => c.closeobjects;
        public override SlotArray<GameObject> partical_system => c.partical_system;
        public override SlotArray<GameObject> instructionpanel => c.instructionpanel;

        public override void Vehicles()
        {
            var loads = new GameObject[Gameplay2Content.VehicleCount][];
            for (int v = 0; v < Gameplay2Content.VehicleCount; v++)
            {
                var truck = GameplayParts.Vehicle(b, Mode2Levels.VehicleModels[v], Mode2Levels.LoadCount(definitions, v), t => t.AddComponent<Player2>().manager = gm);
                c.Players.Fill(v, truck.Root);
                loads[v] = truck.Loads;
            }
            c.Loads = loads;
            c.Kit.Trucks = c.Players.ToArray();
            Mode2Levels.FillLoads(c, definitions);
        }

        public override void Sounds() => sounds = GameplayParts.Sounds(b, Mode2Levels.Sounds);

        public override void Level(int level) => Mode2Levels.Build(c, definitions[level], level);

        public override void AfterHud() => c.extraob.Fill(0, GameplayParts.CheckpointFlash(b, "extraob0"));

        public override void AfterCards() => panelanim = GameplayParts.FilmBars(b);

        public override void Wire(GameObject ui, GameObject follow, OutcomeUi outcome)
        {
            gm.drivingStarts = definitions.Select(d => d.Start).ToArray();
            gm.plays = definitions.Select(d => d.Play).ToArray();
            c.Arrays.FillInto(gm);
            gm.ui = ui;
            gm.rcc_cam = follow;
            gm.completepanel = outcome.completepanel;
            gm.pause_p = outcome.pause_p;
            gm.fail_p = outcome.fail_p;
            gm.panelanim = panelanim;
            gm.adloadingpanel = outcome.adloadingpanel;
            gm.levelcoins = outcome.levelcoins;
            gm.totalcoins = outcome.totalcoins;
            gm.failtotalcoins = outcome.failtotalcoins;
            gm.allsounds = sounds;
        }
    }
}

/// <summary>A mode-two level under construction: the kit plus the manager's arrays it fills.</summary>
public sealed class Mode2LevelKit : LevelKit
{
    public Mode2LevelKit(Gameplay2Content content, int level, GameObject root, Course course) : base(content.Kit, level, root, course)
    {
        C = content;
        CheckPoints = C.checkpoints.Fill(level, W.Group(root, $"checkpoints{level}", shown: false));
    }

    public Gameplay2Content C { get; }

    /// <summary>This level's check-point set: a hidden group under the level root, shown on larger devices.</summary>
    public GameObject CheckPoints { get; }

    /// <summary>The level's start point, as <c>startpos[Level]</c>.</summary>
    public GameObject Start(float s = StartS) => C.startpos.Fill(Level, StartPoint(s));

    /// <summary>A fixed camera of this level as <c>Level_cams[index]</c>, hidden.</summary>
    public GameObject LevelCam(int index, Vector3 from, Vector3 at) => C.Level_cams.Fill(index, Camera($"Level_cams{index}", from, at));

    /// <summary>A fixed camera of this level in its <c>Level_cams</c> slot, hidden.</summary>
    public GameObject LevelCam(LevelSlot slot, Vector3 from, Vector3 at) => C.Level_cams.Fill(slot, Camera($"Level_cams{slot.Index}", from, at));

    /// <summary>A check point across the road: an arch over it and the volume with its tag, in the level's check-point set.</summary>
    public GameObject CheckPoint(float s, string tag = "checkpoint")
    {
        var gate = W.Group(CheckPoints, $"CheckPoint{CheckPoints.ChildCount}");
        gate.Position = At(s);
        gate.Rotation = WorldBuilder.Yaw(YawAt(s));
        CheckPointArch.Build(W, gate, Half);
        var volume = W.Trigger(gate, tag, Vector3.Zero, new Vector3(Course.Width + 2, 3, 4));
        volume.LocalPosition = new Vector3(0, 1.5f, 0);
        return volume;
    }

    /// <summary>The finish at a distance along the road with the given tag ("complete", or a delivery's own).</summary>
    public GameObject FinishAt(float s, string tag = "complete")
    {
        var volume = W.FinishLine(Root, Course, s);
        volume.Tag = tag;
        volume.Name = $"Volume_{tag}";
        return volume;
    }
}
