using System.Numerics;
using Drover.Engine;
using Drover.Game.Mode1;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>The panels that end or interrupt a level, shared by both gameplay scenes.</summary>
public sealed record OutcomeUi(GameObject completepanel, GameObject pause_p, GameObject fail_p, GameObject adloadingpanel, GameObject black_p,
    Text levelcoins, Text totalcoins, Text failtotalcoins);

/// <summary>What the mode-one scene is made of while it is being built: the manager's arrays, filled level by level.</summary>
public sealed class GameplayContent
{
    public const int LevelCount = 10;
    /// <summary>Metres between the regions of two levels, so a level never sees another.</summary>
    public const float LevelSpacing = 1500f;

    public GameplayContent(SceneBuilder b, GameManager manager)
    {
        B = b;
        W = new WorldBuilder(b);
        Manager = manager;
    }

    public SceneBuilder B { get; }
    public WorldBuilder W { get; }
    public GameManager Manager { get; }

    public readonly GameObject[] levels = new GameObject[LevelCount];
    public readonly GameObject[] startpos = new GameObject[LevelCount];
    public GameObject[] Players = Array.Empty<GameObject>();
    public readonly GameObject[] Level_cams = new GameObject[5];
    public readonly GameObject[] partical_system = new GameObject[2];
    public readonly GameObject[] extraob = new GameObject[19];
    public readonly GameObject[] direction_arrow = new GameObject[16];
    public readonly GameObject[] instructionpanel = new GameObject[LevelCount];
    public readonly GameObject[] cutscenes = new GameObject[13];
    public readonly GameObject[] population = new GameObject[6];
    public readonly GameObject[] pickpoints = new GameObject[3];
    public readonly GameObject[] destinationpoints = new GameObject[7];
    public readonly GameObject[] stoppointpos = new GameObject[2];
    public readonly GameObject[] closeobjects = new GameObject[2];

    /// <summary>Where each arrow points, level by level (an arrow can serve several levels).</summary>
    public readonly List<GameObject>[] arrowTargets = Enumerable.Range(0, 16).Select(_ => new List<GameObject>()).ToArray();

    /// <summary>Places of the objects that serve several levels, one anchor in each level.</summary>
    public readonly List<GameObject> pickpointAnchors = new();
    public readonly List<GameObject> zooCameraAnchors = new();

    public static Vector3 Origin(int level) => new(level * LevelSpacing, 0, 0);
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
        var c = new GameplayContent(b, gm);

        c.Players = BuildTrucks(b, gm);
        var follow = FollowCamera.Create(b);
        follow.distance = 10f;
        follow.height = 4.2f;

        var sounds = Sounds(b);

        // The shared ground of every level, and the two groups of scenery that small devices leave out.
        c.W.Blocker(b.Create("World"), new Vector3(LevelsCentreX, -0.5f, 0), new Vector3(GameplayContent.LevelSpacing * GameplayContent.LevelCount + 2000, 1, 3000)).Name = "GroundCollider";
        c.closeobjects[0] = c.W.Group(null, "DetailScenery");
        c.closeobjects[1] = c.W.Group(null, "OuterForest");

        for (int level = 0; level < GameplayContent.LevelCount; level++) WorldLevels.Build(c, level);

        SharedObjects(c);

        var ui = Hud(b, gm);
        Instructions(b, c);
        var (calltexts, person, driver) = CallCaptions(b);
        var outcome = OutcomePanels(b, gm, nextButton: true);

        gm.levels = c.levels;
        gm.startpos = c.startpos;
        gm.Players = c.Players;
        gm.Level_cams = c.Level_cams;
        gm.partical_system = c.partical_system;
        gm.extraob = c.extraob;
        gm.direction_arrow = c.direction_arrow;
        gm.instructionpanel = c.instructionpanel;
        gm.cutscenes = c.cutscenes;
        gm.calltexts = calltexts;
        gm.population = c.population;
        gm.pickpoints = c.pickpoints;
        gm.destinationpoints = c.destinationpoints;
        gm.stoppointpos = c.stoppointpos;
        gm.closeobjects = c.closeobjects;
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
        gm.call_text_person = person;
        gm.call_text_driver = driver;
        gm.helicopter = sounds.helicopter;
        gm.gamemusic = sounds.music;
        gm.allsounds = sounds.all;
    }

    static float LevelsCentreX => GameplayContent.LevelSpacing * (GameplayContent.LevelCount - 1) / 2;

    /// <summary>The garage's trucks, each drivable and carrying the trigger handler; all hidden until the set-up picks one.</summary>
    static GameObject[] BuildTrucks(SceneBuilder b, GameManager gm)
    {
        var cabColors = new[] { 0xE63946, 0x3A86FF, 0xFF9F1C, 0x2EC4B6, 0x8E44AD };
        var trucks = new GameObject[TruckCatalog.Count];
        for (int i = 0; i < trucks.Length; i++)
        {
            var cab = new Material($"cab{i}", Color.Rgb(cabColors[i % cabColors.Length]));
            var back = new Material($"back{i}", Color.Rgb(0xC68642));
            var truck = TruckCatalog.Build(b, i, null, cab, back);
            TruckCatalog.MakeDrivable(truck);
            truck.Root.AddComponent<Player>().manager = gm;
            truck.Root.SetActive(false);
            trucks[i] = truck.Root;
        }
        return trucks;
    }

    static (AudioSource[] all, AudioSource helicopter, AudioSource music) Sounds(SceneBuilder b)
    {
        var root = b.Create("Sounds");
        AudioSource Source(string name, AudioClip clip, bool loop = false, float volume = 1f)
        {
            var s = b.Create(name, root).AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            s.volume = volume;
            return s;
        }
        var all = new[]
        {
            Source("ZooTrumpet", SoundBank.Trumpet, loop: true, volume: 0.7f),
            Source("ZooBirds", SoundBank.Birds, loop: true, volume: 0.6f),
            Source("ZooRoar", SoundBank.Roar, loop: true, volume: 0.7f),
            Source("Chickens", SoundBank.Chickens, loop: true),
            Source("Cows", SoundBank.Cows, loop: true),
            Source("Goats", SoundBank.Goats, loop: true),
            Source("Complete", SoundBank.Jingle),
            Source("Call2", SoundBank.Level2Caller),
            Source("Reply2", SoundBank.Level2Driver),
            Source("Call3", SoundBank.Level3Caller),
            Source("Reply3", SoundBank.Level3Driver),
            Source("Call7", SoundBank.Level7Caller),
            Source("Reply", SoundBank.DriverReply),
            Source("Call8", SoundBank.Level8Caller),
            Source("Call9", SoundBank.Level9Caller),
            Source("Horn", SoundBank.Horn),
            Source("AdCheckpoint", SoundBank.AdChime),
        };
        var heli = Source("Helicopter", SoundBank.Helicopter, loop: true, volume: 0.8f);
        var music = Source("GameMusic", SoundBank.Music, loop: true, volume: 0.3f);
        music.playOnAwake = true;
        return (all, heli, music);
    }

    /// <summary>The arrows, the shared pick-up marker and the completion effects.</summary>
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
            c.direction_arrow[i] = a;
        }

        for (int i = 0; i < c.pickpoints.Length; i++)
        {
            if (c.pickpoints[i] is not null) continue;
            var p = w.Marker(null, $"pickpoint{i}", Vector3.Zero, gold: true);
            if (i == 2) p.AddComponent<AnchorFollower>().anchors = c.pickpointAnchors.ToArray();
            c.pickpoints[i] = p;
        }

        // Confetti around the truck, and sparks bursting high above it.
        var colours = new[] { WorldColors.Red, WorldColors.Yellow, WorldColors.Blue, WorldColors.LeafLight, WorldColors.Flower1, WorldColors.Flower3 };
        for (int e = 0; e < 2; e++)
        {
            var fx = w.Group(null, $"partical_system{e}", shown: false);
            var conf = fx.AddComponent<Confetti>();
            conf.trucks = c.Players;
            conf.launch = e == 0 ? 9f : 17f;
            conf.spread = e == 0 ? 6f : 9f;
            conf.height = e == 0 ? 3f : 5f;
            var mats = colours.Select((col, i) => new Material($"spark{e}{i}", col) { Unlit = e == 1 }).ToArray();
            for (int i = 0; i < 70; i++)
            {
                var m = mats[i % mats.Length];
                var piece = w.Box(fx, "Piece", Vector3.Zero, e == 0 ? new Vector3(0.32f, 0.04f, 0.22f) : new Vector3(0.22f, 0.22f, 0.22f), 0, m, solid: false);
                piece.SetActive(false);
            }
            c.partical_system[e] = fx;
        }
    }

    // ----- the driving interface and its panels -----

    static GameObject Hud(SceneBuilder b, GameManager gm)
    {
        var ui = UiKit.Canvas(b, "ui", sortOrder: 10);
        DrivingControls.Create(ui);
        DrivingControls.CreateSpeedometer(ui, UiKit.TopLeft, new Vector2(115, 72));
        UiKit.IconButton(ui, "PauseButton", "pause", UiKit.TopRight, new Vector2(-62, 62), 84, gm, nameof(GameManager.Pause), color: Palette.Primary);
        UiKit.IconButton(ui, "HornButton", "horn", UiKit.BottomRight, new Vector2(-112, -312), 100, gm, nameof(GameManager.Horn), color: Palette.Calm);
        return ui;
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

    static void Instructions(SceneBuilder b, GameplayContent c)
    {
        var canvas = UiKit.Canvas(b, "Instructions", sortOrder: 12);
        for (int i = 0; i < c.instructionpanel.Length; i++)
        {
            var card = UiKit.Element(canvas, $"instructionpanel{i}", UiKit.TopCenter, new Vector2(0, 104), new Vector2(660, 140));
            var img = UiKit.Paint(card, Palette.PanelFill, ImageShape.Rounded, 22f);
            img.borderColor = Palette.PanelEdge;
            img.borderWidth = 4f;
            var badge = UiKit.Element(card, "Badge", UiKit.TopCenter, new Vector2(0, -4), new Vector2(230, 48));
            UiKit.Paint(badge, Palette.Primary, ImageShape.Rounded, 16f).raycastTarget = false;
            UiKit.Label(badge, "Level", $"LEVEL {i + 1}", UiKit.Center, Vector2.Zero, new Vector2(220, 44), 28f, Palette.TextLight, bold: true);
            UiKit.Label(card, "Mission", missions[i], UiKit.Center, new Vector2(-70, 12), new Vector2(490, 90), 24f, Palette.TextLight, wrap: true);
            var closer = card.AddComponent<PanelCloser>();
            UiKit.Button(card, "Go", "GO!", UiKit.MiddleRight, new Vector2(-74, 12), new Vector2(112, 64), closer, nameof(PanelCloser.close), color: Palette.Grass.Scale(0.9f), fontSize: 32f);
            card.SetActive(false);
            c.instructionpanel[i] = card;
        }
    }

    static (GameObject[] panels, Text person, Text driver) CallCaptions(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "CallCaptions", sortOrder: 14);
        (GameObject panel, Text line) Caption(string name, string who, string text, bool left)
        {
            var anchor = left ? UiKit.MiddleLeft : UiKit.MiddleRight;
            var panel = UiKit.Element(canvas, name, anchor, new Vector2(left ? 360 : -360, -150), new Vector2(620, 170));
            var img = UiKit.Paint(panel, Color.Rgba(0x0B1220, 215), ImageShape.Rounded, 26f);
            img.borderColor = left ? Palette.Grass : Palette.Calm;
            img.borderWidth = 4f;
            var avatar = UiKit.Element(panel, "Avatar", left ? UiKit.MiddleLeft : UiKit.MiddleRight, new Vector2(left ? 70 : -70, 0), new Vector2(96, 96));
            var ai = UiKit.Paint(avatar, left ? Palette.Grass.Scale(0.85f) : Palette.Calm, ImageShape.Circle);
            ai.borderColor = Palette.TextLight;
            ai.borderWidth = 3f;
            ai.raycastTarget = false;
            var icon = UiKit.Fill(avatar, "Phone", 22);
            var ii = UiKit.Paint(icon, Palette.TextLight, ImageShape.Icon);
            ii.icon = "phone";
            ii.raycastTarget = false;
            var x = left ? 60f : -60f;
            UiKit.Label(panel, "Who", who, UiKit.TopCenter, new Vector2(x, 26), new Vector2(440, 34), 24f, left ? Palette.Grass : Palette.Calm.Scale(1.3f), left ? TextAlign.Left : TextAlign.Right, bold: true);
            var line = UiKit.Label(panel, "Line", text, UiKit.Center, new Vector2(x, 18), new Vector2(440, 110), 25f, Palette.TextLight, left ? TextAlign.Left : TextAlign.Right, wrap: true);
            panel.SetActive(false);
            return (panel, line);
        }
        var (caller, person) = Caption("calltexts0", "Farmer calling…", "Hello! My goats are waiting at the farm. Can you pick them up for me?", left: true);
        person.gameObject.Name = "call_text_person";
        var (you, driver) = Caption("calltexts1", "You", "Ok Sure. I am on my way.", left: false);
        driver.gameObject.Name = "call_text_driver";
        return (new[] { caller, you }, person, driver);
    }

    /// <summary>
    /// The complete, fail and pause panels, the black fade and the ad-loading cover, their buttons bound to a
    /// gameplay controller's outcome operations (the same names in both modes).
    /// </summary>
    public static OutcomeUi OutcomePanels(SceneBuilder b, Behaviour controller, bool nextButton)
    {
        var canvas = UiKit.Canvas(b, "OutcomePanels", sortOrder: 20);

        var (complete, cp) = UiKit.Dialog(canvas, "completepanel", new Vector2(660, 480), "LEVEL COMPLETE");
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Element(cp, "Star", UiKit.TopCenter, new Vector2((i - 1) * 96, 118 - (i == 1 ? 14 : 0)), new Vector2(i == 1 ? 96 : 80, i == 1 ? 96 : 80));
            var si = UiKit.Paint(star, Palette.Coin, ImageShape.Icon);
            si.icon = "star";
            si.raycastTarget = false;
        }
        UiKit.Label(cp, "RewardLabel", "Reward", UiKit.Center, new Vector2(-120, -10), new Vector2(200, 44), 28f, Palette.TextLight, TextAlign.Right);
        var coin = UiKit.Element(cp, "RewardCoin", UiKit.Center, new Vector2(10, -10), new Vector2(44, 44));
        UiKit.Paint(coin, Palette.Coin, ImageShape.Coin).raycastTarget = false;
        var levelcoins = UiKit.Label(cp, "levelcoins", "0", UiKit.Center, new Vector2(110, -10), new Vector2(150, 50), 38f, Palette.Title, TextAlign.Left, bold: true);
        UiKit.Label(cp, "TotalLabel", "Total", UiKit.Center, new Vector2(-150, 60), new Vector2(140, 44), 28f, Palette.TextLight, TextAlign.Right);
        var totalcoins = UiKit.CoinCounter(cp, "totalcoins", UiKit.Center, new Vector2(60, 60));
        float bx = nextButton ? -200 : -110;
        UiKit.Button(cp, "Home", "HOME", UiKit.BottomCenter, new Vector2(bx, -64), new Vector2(180, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        UiKit.Button(cp, "Restart", "RETRY", UiKit.BottomCenter, new Vector2(bx + 200, -64), new Vector2(180, 76), controller, "restart", color: Palette.Secondary, fontSize: 28f);
        if (nextButton) UiKit.Button(cp, "Next", "NEXT", UiKit.BottomCenter, new Vector2(bx + 400, -64), new Vector2(180, 76), controller, "next", color: Palette.Grass.Scale(0.9f), fontSize: 30f);
        complete.SetActive(false);

        var (fail, fp) = UiKit.Dialog(canvas, "fail_p", new Vector2(620, 430), "LEVEL FAILED");
        UiKit.Label(fp, "Message", "Oops! The animals are waiting. Try again!", UiKit.Center, new Vector2(0, -60), new Vector2(520, 80), 28f, Palette.TextLight, wrap: true);
        UiKit.Label(fp, "TotalLabel", "Total", UiKit.Center, new Vector2(-150, 30), new Vector2(140, 44), 28f, Palette.TextLight, TextAlign.Right);
        var failtotal = UiKit.CoinCounter(fp, "failtotalcoins", UiKit.Center, new Vector2(60, 30));
        UiKit.Button(fp, "Home", "HOME", UiKit.BottomCenter, new Vector2(-110, -64), new Vector2(190, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        UiKit.Button(fp, "Restart", "RETRY", UiKit.BottomCenter, new Vector2(110, -64), new Vector2(190, 76), controller, "restart", color: Palette.Grass.Scale(0.9f), fontSize: 28f);
        fail.SetActive(false);

        var (pause, pp) = UiKit.Dialog(canvas, "pause_p", new Vector2(560, 440), "PAUSED");
        UiKit.Button(pp, "Resume", "RESUME", UiKit.Center, new Vector2(0, -60), new Vector2(320, 84), controller, "resume", color: Palette.Grass.Scale(0.9f), fontSize: 32f);
        UiKit.Button(pp, "Restart", "RESTART", UiKit.Center, new Vector2(0, 40), new Vector2(320, 76), controller, "restart", color: Palette.Secondary, fontSize: 28f);
        UiKit.Button(pp, "Home", "HOME", UiKit.Center, new Vector2(0, 130), new Vector2(320, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        pause.SetActive(false);

        var fade = UiKit.Canvas(b, "Fade", sortOrder: 30);
        var black = UiKit.Fill(fade, "black_p");
        UiKit.Paint(black, Color.Black, ImageShape.Rect);
        black.SetActive(false);

        var cover = UiKit.Canvas(b, "AdLoading", sortOrder: 40);
        var loading = UiKit.Fill(cover, "adloadingpanel");
        UiKit.Paint(loading, Color.Rgba(0x0B1220, 235), ImageShape.Rect);
        var spinner = UiKit.Element(loading, "Spinner", UiKit.Center, new Vector2(0, -30), new Vector2(90, 90));
        var sp = UiKit.Paint(spinner, Palette.Title, ImageShape.Icon);
        sp.icon = "spinner";
        sp.raycastTarget = false;
        UiKit.Label(loading, "Loading", "Loading…", UiKit.Center, new Vector2(0, 60), new Vector2(400, 60), 36f, Palette.TextLight, bold: true);
        loading.SetActive(false);

        return new OutcomeUi(complete, pause, fail, loading, black, levelcoins, totalcoins, failtotal);
    }
}
