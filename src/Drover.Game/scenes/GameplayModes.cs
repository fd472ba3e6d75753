using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>A gameplay scene's light before a level's own takes over.</summary>
public sealed record SceneLight(Color SkyTop, Color SkyHorizon, Color Ambient, Color Sun, Vector3 SunDirection, float FogStart = 0.5f, float FogEnd = 0.93f)
{
    public void ApplyTo(RenderSettings settings)
    {
        settings.SkyTop = SkyTop;
        settings.SkyHorizon = SkyHorizon;
        settings.FogColor = SkyHorizon;
        settings.Ambient = Ambient;
        settings.SunColor = Sun;
        settings.SunDirection = Vector3.Normalize(SunDirection);
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }
}

/// <summary>
/// One gameplay mode as data: its rules (scenes, store keys, horn, memory tiers), its light, its follow camera,
/// the scenery groups small devices leave out, its levels, and the parts of its scene around the levels (its
/// vehicles and how they are chosen, its sounds, its manager). <see cref="GameplaySceneBuilder"/> builds any of them.
/// </summary>
public abstract class GameplayMode
{
    protected GameplayMode(ModeRules rules, SceneLight light, float followDistance, float followHeight, string[] closeObjects, bool coursePointer)
    {
        CoursePointer = coursePointer;
        Rules = rules;
        Light = light;
        FollowDistance = followDistance;
        FollowHeight = followHeight;
        CloseObjects = closeObjects;
    }

    public ModeRules Rules { get; }
    public SceneLight Light { get; }
    public float FollowDistance { get; }
    public float FollowHeight { get; }
    /// <summary>The groups of scenery that memory tiers hide, in <c>closeobjects</c> order: the details, the forest, then any more.</summary>
    public IReadOnlyList<string> CloseObjects { get; }
    /// <summary>Whether the HUD points to the next check point (a mode without guide arrows).</summary>
    public bool CoursePointer { get; }

    public abstract int LevelCount { get; }
    public abstract IReadOnlyList<string> Missions { get; }

    /// <summary>The centre line of the road of the scene's level (LevelNo).</summary>
    public abstract Course Road(int level);

    /// <summary>Creates the scene's manager and what its content is gathered in.</summary>
    public abstract GameplaySceneParts Begin(SceneBuilder b);
}

/// <summary>A mode with its list of level definitions, in LevelNo order.</summary>
public sealed class GameplayMode<TLevel> : GameplayMode where TLevel : class, ILevelDefinition
{
    readonly Func<SceneBuilder, GameplayMode<TLevel>, GameplaySceneParts> begin;

    public GameplayMode(ModeRules rules, SceneLight light, float followDistance, float followHeight, string[] closeObjects, bool coursePointer,
        IReadOnlyList<TLevel> levels, Func<SceneBuilder, GameplayMode<TLevel>, GameplaySceneParts> begin)
        : base(rules, light, followDistance, followHeight, closeObjects, coursePointer)
    {
        Levels = levels;
        Missions = levels.Select(l => l.Mission).ToArray();
        this.begin = begin;
    }

    public IReadOnlyList<TLevel> Levels { get; }
    public override int LevelCount => Levels.Count;
    public override IReadOnlyList<string> Missions { get; }

    public override Course Road(int level) => Levels[level].Road(SceneKit.Origin(level));

    /// <summary>The same mode with other levels.</summary>
    public GameplayMode<TLevel> WithLevels(IReadOnlyList<TLevel> levels) =>
        new(Rules, Light, FollowDistance, FollowHeight, CloseObjects.ToArray(), CoursePointer, levels, begin);

    public override GameplaySceneParts Begin(SceneBuilder b) => begin(b, this);
}

/// <summary>A mode's scene while it is built: its manager and the mode's own parts, called in the builder's order.</summary>
public abstract class GameplaySceneParts
{
    public abstract Behaviour Manager { get; }
    public abstract SceneKit Kit { get; }
    public abstract SlotArray<GameObject> closeobjects { get; }
    public abstract SlotArray<GameObject> partical_system { get; }
    public abstract SlotArray<GameObject> instructionpanel { get; }

    /// <summary>The vehicles, whose shown one the loads ride on.</summary>
    public abstract void Vehicles();
    public abstract void Sounds();
    public abstract void Level(int level);
    /// <summary>What serves several levels, once every level is built.</summary>
    public virtual void AfterLevels() { }
    public virtual void AfterHud() { }
    public virtual void AfterCards() { }
    /// <summary>Hands the manager what the scene holds, before the driving screen is laid over it.</summary>
    public abstract void Wire(GameObject ui, GameObject follow, OutcomeUi outcome);
}

/// <summary>The one gameplay scene: any mode's levels, vehicles, follow camera, driving interface with its panels, sounds and manager.</summary>
public static class GameplaySceneBuilder
{
    public static void Build(SceneBuilder b, GameplayMode mode)
    {
        mode.Light.ApplyTo(b.Runtime.Rendering.Settings);
        var parts = mode.Begin(b);
        var kit = parts.Kit;
        parts.Vehicles();
        var follow = GameplayParts.FollowCam(b, mode.FollowDistance, mode.FollowHeight);
        parts.Sounds();

        // The shared ground of every level, and the groups of scenery that small devices leave out.
        kit.SharedGround(mode.LevelCount);
        kit.Detail = parts.closeobjects.Fill(0, kit.W.Group(null, mode.CloseObjects[0]));
        kit.Forest = parts.closeobjects.Fill(1, kit.W.Group(null, mode.CloseObjects[1]));
        for (int i = 2; i < mode.CloseObjects.Count; i++) parts.closeobjects.Fill(i, kit.W.Group(null, mode.CloseObjects[i]));

        for (int level = 0; level < mode.LevelCount; level++) parts.Level(level);
        parts.AfterLevels();

        var effects = GameplayParts.Effects(kit.W, kit.Trucks);
        for (int e = 0; e < effects.Length; e++) parts.partical_system.Fill(e, effects[e]);

        var ui = GameplayParts.Hud(b, parts.Manager, mode.Rules);
        parts.AfterHud();
        var cards = GameplayParts.InstructionPanels(b, mode.Missions);
        for (int i = 0; i < cards.Length; i++) parts.instructionpanel.Fill(i, cards[i]);
        parts.AfterCards();
        var outcome = GameplayParts.OutcomePanels(b, parts.Manager, nextButton: true);

        parts.Wire(ui, follow.gameObject, outcome);
        DrivingScreenKit.Build(b, parts.Manager, follow.gameObject, outcome, parts.instructionpanel.ToArray());
        var session = PlaySession.Of(b.Runtime);
        DrivingAidsKit.Build(b, parts.Manager, ui, follow.gameObject, outcome, () => mode.Road(mode.Rules.GetLevel(session)), pointer: mode.CoursePointer);
    }
}

/// <summary>The game's two modes.</summary>
public static class GameModes
{
    public static GameplayMode<Mode1Level> One { get; } = new(ModeRules.One,
        new SceneLight(Color.Rgb(0x4FA3F0), Color.Rgb(0xD6ECFA), Color.Rgb(0x9AA6BC), Color.Rgb(0xFFF1D6), new Vector3(-0.45f, -1f, 0.35f)),
        followDistance: 10f, followHeight: 4.2f, new[] { "DetailScenery", "OuterForest" }, coursePointer: false,
        Mode1Levels.All, static (b, mode) => new GameplayScene.Parts(b, mode.Levels));

    public static GameplayMode<Mode2Level> Two { get; } = new(ModeRules.Two,
        new SceneLight(Color.Rgb(0x5AA9E6), Color.Rgb(0xDCEEF8), Color.Rgb(0x9CA8BC), Color.Rgb(0xFFEBCF), new Vector3(0.4f, -1f, 0.3f)),
        followDistance: 9.5f, followHeight: 3f, new[] { "DetailScenery", "OuterForest", "FarScenery" }, coursePointer: true,
        Mode2LevelList.All, static (b, mode) => new Gameplay2Scene.Parts(b, mode.Levels));
}
