using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode2;

namespace Drover.Game.Scenes;

/// <summary>What the mode-two scene is made of while it is being built: the manager's arrays, filled level by level.</summary>
public sealed class Gameplay2Content
{
    public const int LevelCount = 10;
    public const int VehicleCount = 4;

    public Gameplay2Content(SceneKit kit, GameManager2 manager)
    {
        Kit = kit;
        Manager = manager;
    }

    public SceneKit Kit { get; }
    public SceneBuilder B => Kit.B;
    public WorldBuilder W => Kit.W;
    public GameManager2 Manager { get; }

    public readonly SlotArray<GameObject> levels = Slots.Objects("levels", LevelCount);
    public readonly SlotArray<GameObject> startpos = Slots.Objects("startpos", LevelCount);
    public readonly SlotArray<GameObject> Players = Slots.Objects("Players", VehicleCount);
    public readonly SlotArray<GameObject> Level_cams = Slots.Objects("Level_cams", 10);
    public readonly SlotArray<GameObject> partical_system = Slots.Objects("partical_system", 2);
    public readonly SlotArray<GameObject> extraob = Slots.Objects("extraob", 2);
    public readonly SlotArray<GameObject> instructionpanel = Slots.Objects("instructionpanel", LevelCount);
    public readonly SlotArray<GameObject> closeobjects = Slots.Objects("closeobjects", 3);
    public readonly SlotArray<GameObject> checkpoints = Slots.Objects("checkpoints", LevelCount);

    /// <summary>The load children of each vehicle, by vehicle and child index.</summary>
    public GameObject[][] Loads { get; set; } = Array.Empty<GameObject[]>();
}

/// <summary>
/// The scene "Gameplay2": the ten mode-two levels (each from <see cref="Mode2Levels"/>), four vehicles with
/// their loads, ten fixed cameras, the follow camera, the driving interface with its panels, the opening
/// overlay, the sounds and the one <see cref="GameManager2"/>.
/// </summary>
public static class Gameplay2Scene
{
    public static void Build(SceneBuilder b)
    {
        var settings = b.Runtime.Rendering.Settings;
        settings.SkyTop = Color.Rgb(0x5AA9E6);
        settings.SkyHorizon = Color.Rgb(0xDCEEF8);
        settings.FogColor = Color.Rgb(0xDCEEF8);
        settings.Ambient = Color.Rgb(0x9CA8BC);
        settings.SunColor = Color.Rgb(0xFFEBCF);
        settings.SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        settings.FogStart = 0.5f;
        settings.FogEnd = 0.93f;

        var gm = b.Create("GameManager2").AddComponent<GameManager2>();
        var kit = new SceneKit(b, "Gameplay2");
        var c = new Gameplay2Content(kit, gm);

        var loads = new GameObject[Gameplay2Content.VehicleCount][];
        for (int v = 0; v < Gameplay2Content.VehicleCount; v++)
        {
            var truck = GameplayParts.Vehicle(b, Mode2Levels.VehicleModels[v], Mode2Levels.LoadCount(v), t => t.AddComponent<Player2>().manager = gm);
            c.Players.Fill(v, truck.Root);
            loads[v] = truck.Loads;
        }
        c.Loads = loads;
        kit.Trucks = c.Players.ToArray();
        Mode2Levels.FillLoads(c);
        var follow = GameplayParts.FollowCam(b, 9.5f, 3f);

        var sounds = GameplayParts.Sounds(b, Mode2Levels.Sounds);

        kit.SharedGround(Gameplay2Content.LevelCount);
        kit.Detail = c.closeobjects.Fill(0, c.W.Group(null, "DetailScenery"));
        kit.Forest = c.closeobjects.Fill(1, c.W.Group(null, "OuterForest"));
        c.closeobjects.Fill(2, c.W.Group(null, "FarScenery"));

        for (int level = 0; level < Gameplay2Content.LevelCount; level++) Mode2Levels.Build(c, level);

        var effects = GameplayParts.Effects(c.W, kit.Trucks);
        for (int e = 0; e < effects.Length; e++) c.partical_system.Fill(e, effects[e]);

        var ui = GameplayParts.Hud(b, gm);
        c.extraob.Fill(0, GameplayParts.CheckpointFlash(b, "extraob0"));
        var cards = GameplayParts.InstructionPanels(b, Mode2Levels.Missions);
        for (int i = 0; i < cards.Length; i++) c.instructionpanel.Fill(i, cards[i]);
        var panelanim = GameplayParts.FilmBars(b);
        var outcome = GameplayParts.OutcomePanels(b, gm, nextButton: true);

        gm.levels = c.levels.ToArray();
        gm.startpos = c.startpos.ToArray();
        gm.Players = c.Players.ToArray();
        gm.Level_cams = c.Level_cams.ToArray();
        gm.partical_system = c.partical_system.ToArray();
        gm.extraob = c.extraob.ToArray();
        gm.instructionpanel = c.instructionpanel.ToArray();
        gm.closeobjects = c.closeobjects.ToArray();
        gm.checkpoints = c.checkpoints.ToArray();
        gm.ui = ui;
        gm.rcc_cam = follow.gameObject;
        gm.completepanel = outcome.completepanel;
        gm.pause_p = outcome.pause_p;
        gm.fail_p = outcome.fail_p;
        gm.panelanim = panelanim;
        gm.adloadingpanel = outcome.adloadingpanel;
        gm.levelcoins = outcome.levelcoins;
        gm.totalcoins = outcome.totalcoins;
        gm.failtotalcoins = outcome.failtotalcoins;
        DrivingScreenKit.Build(b, gm, gm.rcc_cam, outcome, gm.instructionpanel);
        DrivingAidsKit.Build(b, gm, ui, gm.rcc_cam, outcome, static () => Mode2Levels.Road(Selection.LevelSelection2.LevelNo), pointer: true);
        gm.allsounds = sounds;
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

    /// <summary>A check point across the road: a glowing gate and the volume with its tag, in the level's check-point set.</summary>
    public GameObject CheckPoint(float s, string tag = "checkpoint")
    {
        var gate = W.Group(CheckPoints, $"CheckPoint{CheckPoints.ChildCount}");
        gate.Position = At(s);
        gate.Rotation = WorldBuilder.Yaw(YawAt(s));
        foreach (var x in new[] { -Half - 0.8f, Half + 0.8f })
        {
            var post = W.Box(gate, "Post", Vector3.Zero, new Vector3(0.5f, 4.5f, 0.5f), 0, W.GlowGold, solid: false);
            post.LocalPosition = new Vector3(x, 2.25f, 0);
        }
        var band = W.Box(gate, "Band", Vector3.Zero, new Vector3(Course.Width + 2.1f, 0.5f, 0.3f), 0, W.GlowGold, solid: false);
        band.LocalPosition = new Vector3(0, 4.3f, 0);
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
