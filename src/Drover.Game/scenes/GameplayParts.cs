/*
 * Builds the interface, effects, sound sources, trucks and camera that gameplay scenes have in
 * common, keeping no state between calls. GameplaySceneBuilder calls FollowCam, Effects, Hud,
 * InstructionPanels and OutcomePanels in that order and hands the results to the mode's parts or
 * to the driving kits. Each interface group has its own canvas, and the sort orders decide what
 * covers what: driving interface 10, check point flash 11, cards 12, call captions 14, film bars
 * 16, outcome panels 20, fade 30, ad cover 40. Panels, effects and trucks come back hidden, so
 * whoever receives them has to show them.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Ads;
using Drover.Platform.Vehicle;

namespace Drover.Game.Scenes;

/// <summary>The panels that end or interrupt a level, shared by both gameplay scenes.</summary>
public sealed record OutcomeUi(GameObject completepanel, GameObject pause_p, GameObject fail_p, GameObject adloadingpanel, GameObject black_p,
    Text levelcoins, Text totalcoins, Text failtotalcoins);

/// <summary>One sound of a gameplay scene's sound table.</summary>
public sealed record SoundRow(string Name, AudioClip? Clip, bool Loop = false, float Volume = 1f);

/// <summary>
/// What both gameplay scenes are built of besides their levels: the driving interface, instruction cards,
/// call captions, outcome panels, completion effects, sounds and the follow camera. Buttons bind to the
/// controller's operations by name, which both controllers share.
/// </summary>
public static class GameplayParts
{
    /// <summary>The driving interface: controls, speedometer, pause and horn, bound to the controller's operations.</summary>
    public static GameObject Hud(SceneBuilder b, Behaviour controller, ModeRules mode)
    {
        var ui = UiKit.Canvas(b, "ui", sortOrder: 10);
        DrivingControls.Create(ui);
        // The top row sits under the top banner's strip.
        DrivingControls.CreateSpeedometer(ui, UiKit.TopLeft, new Vector2(115, MenuKit.BannerBottom + 60));
        // The controller is a plain Behaviour and "Pause" and "Horn" are text, so the compiler
        // does not notice when a controller's operation is renamed. Change the name here and in
        // both controllers together.
        UiKit.IconButton(ui, "PauseButton", "pause", UiKit.TopRight, new Vector2(-62, MenuKit.BannerBottom + 60), 84, controller, "Pause", color: Palette.Primary);
        // Offsets run from the anchor to the element's centre and y grows downwards, so a bottom
        // anchor takes a negative y: the horn's centre is 112 in from the right edge and 312 up
        // from the bottom.
        UiKit.IconButton(ui, "HornButton", "horn", UiKit.BottomRight, new Vector2(-112, -312), 100, controller, "Horn", color: Palette.Calm);
        LevelBadge(ui, mode);
        return ui;
    }

    /// <summary>"LEVEL n" under the speedometer, clear of the instruction cards in the middle.</summary>
    static void LevelBadge(GameObject ui, ModeRules mode)
    {
        // Shares the speedometer's x of 115 and lies 86 further down. At 160 wide it covers 35 to
        // 195 from the left edge.
        var badge = UiKit.Element(ui, "HudLevelBadge", UiKit.TopLeft, new Vector2(115, MenuKit.BannerBottom + 146), new Vector2(160, 64));
        var img = UiKit.Paint(badge, Color.Rgba(0x0B1220, 185), ImageShape.Rounded, 20f);
        img.borderColor = Palette.Primary;
        img.borderWidth = 3f;
        // The badge is only for reading, so it is kept out of pointer hits and does not take
        // touches meant for the controls.
        img.raycastTarget = false;
        UiKit.Label(badge, "Caption", "LEVEL", UiKit.MiddleLeft, new Vector2(52, 0), new Vector2(90, 40), 24f, Palette.TextLight, bold: true);
        var number = UiKit.Label(badge, "Number", "1", UiKit.MiddleRight, new Vector2(-32, -1), new Vector2(56, 52), 38f, Palette.Title, bold: true);
        // As a type argument, LevelBadge means the component and not this method of the same name.
        // The component gets the mode's rules and the number label, because the level is not known
        // to this method.
        var writer = badge.AddComponent<LevelBadge>();
        writer.mode = mode;
        writer.label = number;
    }

    /// <summary>One instruction card per level: its number, its mission and a button that closes it; all hidden.</summary>
    public static GameObject[] InstructionPanels(SceneBuilder b, IReadOnlyList<string> missions)
    {
        var canvas = UiKit.Canvas(b, "Instructions", sortOrder: 12);
        // The index is the level number counted from zero, and the scene builder copies the cards
        // into its slots at the same index. Card 0 is named instructionpanel0 but reads "LEVEL 1".
        // An empty mission list gives an empty array.
        var panels = new GameObject[missions.Count];
        for (int i = 0; i < panels.Length; i++)
        {
            var card = UiKit.Element(canvas, $"instructionpanel{i}", UiKit.TopCenter, new Vector2(0, MenuKit.BannerBottom + 104), new Vector2(660, 140));
            var img = UiKit.Paint(card, Palette.PanelFill, ImageShape.Rounded, 22f);
            img.borderColor = Palette.PanelEdge;
            img.borderWidth = 4f;
            var badge = UiKit.Element(card, "Badge", UiKit.TopCenter, new Vector2(0, -4), new Vector2(230, 48));
            UiKit.Paint(badge, Palette.Primary, ImageShape.Rounded, 16f).raycastTarget = false;
            UiKit.Label(badge, "Level", $"LEVEL {i + 1}", UiKit.Center, Vector2.Zero, new Vector2(220, 44), 28f, Palette.TextLight, bold: true);
            // Moved 70 to the left and 490 wide, the text covers -315 to 175 from the middle of a
            // card that reaches from -330 to 330. The button covers 200 to 312, so a long mission
            // wraps before it gets there.
            UiKit.Label(card, "Mission", missions[i], UiKit.Center, new Vector2(-70, 12), new Vector2(490, 90), 24f, Palette.TextLight, wrap: true);
            // The button calls a component on its own card rather than the gameplay controller,
            // which is why this method needs no controller.
            var closer = card.AddComponent<PanelCloser>();
            UiKit.FocusFirst(card, UiKit.Button(card, "Go", "GO!", UiKit.MiddleRight, new Vector2(-74, 12), new Vector2(112, 64), closer, nameof(PanelCloser.close), color: Palette.Grass.Scale(0.9f), fontSize: 32f));
            // Hidden only after its children are in place. The canvas itself stays active, so
            // showing one card is a matter of activating that card alone.
            card.SetActive(false);
            panels[i] = card;
        }
        return panels;
    }

    /// <summary>The two phone-call caption panels: the caller on the left, the driver on the right.</summary>
    public static (GameObject[] panels, Text person, Text driver) CallCaptions(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b, "CallCaptions", sortOrder: 14);
        (GameObject panel, Text line) Caption(string name, string who, string text, bool left)
        {
            // One layout serves both speakers: left chooses the anchor, the sign of each
            // horizontal offset, the colours and the text alignment. The caller's panel centre is
            // 360 from the left edge, the driver's 360 from the right.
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
            // Text moves 60 away from the avatar's side. On the left panel the 440 wide line
            // covers -160 to 280 from the middle, while the avatar covers -288 to -192, so they do
            // not meet; the right panel mirrors this.
            var x = left ? 60f : -60f;
            UiKit.Label(panel, "Who", who, UiKit.TopCenter, new Vector2(x, 26), new Vector2(440, 34), 24f, left ? Palette.Grass : Palette.Calm.Scale(1.3f), left ? TextAlign.Left : TextAlign.Right, bold: true);
            var line = UiKit.Label(panel, "Line", text, UiKit.Center, new Vector2(x, 18), new Vector2(440, 110), 25f, Palette.TextLight, left ? TextAlign.Left : TextAlign.Right, wrap: true);
            panel.SetActive(false);
            return (panel, line);
        }
        var (caller, person) = Caption("calltexts0", "Farmer calling…", "Hello! My goats are waiting at the farm. Can you pick them up for me?", left: true);
        // Caption creates both text objects under the name "Line", so each is renamed here to tell
        // them apart in the scene.
        person.gameObject.Name = "call_text_person";
        var (you, driver) = Caption("calltexts1", "You", "Ok Sure. I am on my way.", left: false);
        driver.gameObject.Name = "call_text_driver";
        // The caller's panel is index 0 and the driver's index 1, the same order as the two texts
        // that follow.
        return (new[] { caller, you }, person, driver);
    }

    /// <summary>The completion effects: [0] confetti around the shown truck, [1] sparks bursting high above it; hidden.</summary>
    public static GameObject[] Effects(WorldBuilder w, GameObject[] trucks)
    {
        // Both effects share the component and the building loop; e alone chooses launch, spread,
        // height, piece shape and lighting. A change to one effect must therefore go into the
        // right branch of each conditional.
        var effects = new GameObject[2];
        var colours = new[] { WorldColors.Red, WorldColors.Yellow, WorldColors.Blue, WorldColors.LeafLight, WorldColors.Flower1, WorldColors.Flower3 };
        for (int e = 0; e < 2; e++)
        {
            var fx = w.Group(null, $"partical_system{e}", shown: false);
            var conf = fx.AddComponent<Confetti>();
            // Both effects receive the whole truck array, since which truck is shown is not
            // settled while the scene is built.
            conf.trucks = trucks;
            conf.launch = e == 0 ? 9f : 17f;
            conf.spread = e == 0 ? 6f : 9f;
            conf.height = e == 0 ? 3f : 5f;
            // Each effect has its own six materials, because the sparks of effect 1 are unlit and
            // keep their full colour while the confetti of effect 0 is shaded.
            var mats = colours.Select((col, i) => new Material($"spark{e}{i}", col) { Unlit = e == 1 }).ToArray();
            for (int i = 0; i < 70; i++)
            {
                // Colours repeat every six pieces. With 70 pieces the first four colours get 12
                // each and the last two 11.
                var m = mats[i % mats.Length];
                // Confetti pieces are thin flakes, 0.04 high, and sparks are cubes of 0.22. None
                // is solid, so they cannot get in the way of the vehicles.
                var piece = w.Box(fx, "Piece", Vector3.Zero, e == 0 ? new Vector3(0.32f, 0.04f, 0.22f) : new Vector3(0.22f, 0.22f, 0.22f), 0, m, solid: false);
                // Pieces are hidden one by one as well as through their group, so showing the
                // group alone does not reveal 70 boxes lying at its origin.
                piece.SetActive(false);
            }
            effects[e] = fx;
        }
        return effects;
    }

    /// <summary>Audio sources under one "Sounds" object, in the order of the rows.</summary>
    public static AudioSource[] Sounds(SceneBuilder b, IReadOnlyList<SoundRow> rows, string rootName = "Sounds")
    {
        var root = b.Create(rootName);
        // Result i belongs to row i, so callers that pick a sound by index depend on the row
        // order. Insert a row in the middle and each later index moves by one.
        var all = new AudioSource[rows.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Source(b, root, rows[i]);
        return all;
    }

    /// <summary>
    /// Puts one source on a child object named after the row, under the given root. The row's clip
    /// may be null and is passed on as it is; nothing is played here.
    /// </summary>
    public static AudioSource Source(SceneBuilder b, GameObject root, SoundRow row)
    {
        var s = b.Create(row.Name, root).AddComponent<AudioSource>();
        s.clip = row.Clip;
        s.loop = row.Loop;
        s.volume = row.Volume;
        return s;
    }

    /// <summary>
    /// The overlay of an opening shot: letterbox bars at the top and bottom with a small film badge, leaving the
    /// view between them clear; hidden.
    /// </summary>
    public static GameObject FilmBars(SceneBuilder b, string name = "panelanim")
    {
        // Lies over the driving interface, cards and captions but under the outcome panels, so a
        // dialog can still be read during an opening shot.
        var canvas = UiKit.Canvas(b, "FilmOverlay", sortOrder: 16);
        var overlay = UiKit.Fill(canvas, name);
        // Each offset is half the bar's height of 110, with its sign pointing into the screen, so
        // the bars lie flush with the top and bottom edges.
        foreach (var (anchor, y) in new[] { (UiKit.TopCenter, 55f), (UiKit.BottomCenter, -55f) })
        {
            // The width of 4000 goes well beyond the layout's other sizes, so the bar has no
            // visible ends on a wide screen.
            var bar = UiKit.Element(overlay, "Bar", anchor, new Vector2(0, y), new Vector2(4000, 110));
            UiKit.Paint(bar, Color.Rgba(0x000000, 235), ImageShape.Rect).raycastTarget = false;
        }
        var badge = UiKit.Element(overlay, "Film", UiKit.TopLeft, new Vector2(110, 55), new Vector2(150, 50));
        var bi = UiKit.Paint(badge, Color.Rgba(0x1B2230, 230), ImageShape.Rounded, 14f);
        bi.borderColor = Palette.Secondary;
        bi.borderWidth = 2f;
        bi.raycastTarget = false;
        var dot = UiKit.Element(badge, "Dot", UiKit.MiddleLeft, new Vector2(24, 0), new Vector2(18, 18));
        UiKit.Paint(dot, Color.Rgb(0xFF3B30), ImageShape.Circle).raycastTarget = false;
        var icon = UiKit.Element(badge, "Camera", UiKit.MiddleRight, new Vector2(-48, 0), new Vector2(64, 40));
        var ii = UiKit.Paint(icon, Palette.TextLight, ImageShape.Icon);
        ii.icon = "video";
        ii.raycastTarget = false;
        // The overlay is hidden, not its canvas, and it is the overlay that is returned; toggling
        // it shows or hides bars and badge together.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A flash badge in the upper middle of the screen that tells a check point was passed; hidden.</summary>
    public static GameObject CheckpointFlash(SceneBuilder b, string name = "CheckpointFlash")
    {
        var canvas = UiKit.Canvas(b, "Flash", sortOrder: 11);
        var flash = UiKit.Element(canvas, name, UiKit.TopCenter, new Vector2(0, 190), new Vector2(420, 86));
        var img = UiKit.Paint(flash, Color.Rgba(0x2EA44F, 225), ImageShape.Rounded, 26f);
        img.borderColor = Palette.TextLight;
        img.borderWidth = 4f;
        // The flash appears while the player is driving, so it must not catch touches.
        img.raycastTarget = false;
        UiKit.Label(flash, "Text", "CHECK POINT!", UiKit.Center, Vector2.Zero, new Vector2(400, 70), 40f, Palette.TextLight, bold: true);
        flash.SetActive(false);
        return flash;
    }

    /// <summary>
    /// Cab colours for trucks without a garage paint, chosen by model modulo the length: model 5
    /// gets the first colour again. An added entry changes the colour of models from 5 up.
    /// </summary>
    static readonly int[] cabColors = { 0xE63946, 0x3A86FF, 0xFF9F1C, 0x2EC4B6, 0x8E44AD };

    /// <summary>
    /// A drivable truck of the catalogue in its gameplay paint, with <paramref name="loads"/> empty load children
    /// first; <paramref name="attach"/> adds the scene's trigger handler; the truck is hidden until a set-up shows it.
    /// </summary>
    /// <param name="paint">The garage's paint (mode one's trucks); null gives the model its own colours.</param>
    public static TruckModel Vehicle(SceneBuilder b, int model, int loads, Action<GameObject> attach, TruckPaint? paint = null)
    {
        // Cab and back fall back separately. A given paint's materials are used directly rather
        // than made anew, so trucks built with the same paint share them and change together when
        // it is repainted.
        var cab = paint?.Cab ?? new Material($"cab{model}", Color.Rgb(cabColors[model % cabColors.Length]));
        var back = paint?.Back ?? new Material($"back{model}", Color.Rgb(0xC68642));
        // The null is the parent: a gameplay truck stands free in the scene, whereas the garage
        // passes its turntable there.
        var truck = TruckCatalog.Build(b, model, null, cab, back, loads);
        TruckCatalog.MakeDrivable(truck);
        // The handler is added once the truck is drivable and before it is hidden, so attach
        // receives a finished truck that is still active.
        attach(truck.Root);
        truck.Root.SetActive(false);
        return truck;
    }

    /// <summary>The vehicle-controller follow camera with its third-person distance and height.</summary>
    public static FollowCamera FollowCam(SceneBuilder b, float distance, float height)
    {
        // Sets only distance and height, and names no truck to follow. Everything else stays as
        // FollowCamera.Create leaves it, and the scene's wiring gets the camera object later.
        var follow = FollowCamera.Create(b);
        follow.distance = distance;
        follow.height = height;
        return follow;
    }

    /// <summary>
    /// The complete, fail and pause panels, the black fade and the ad-loading cover, their buttons bound to a
    /// gameplay controller's outcome operations (the same names in both modes).
    /// </summary>
    public static OutcomeUi OutcomePanels(SceneBuilder b, Behaviour controller, bool nextButton)
    {
        var canvas = UiKit.Canvas(b, "OutcomePanels", sortOrder: 20);

        // Dialog answers two objects: the outer one is shown, hidden and returned, and the inner
        // one holds the contents. Labels and buttons belong on the inner one.
        var (complete, cp) = UiKit.Dialog(canvas, "completepanel", new Vector2(660, 480), "LEVEL COMPLETE");
        for (int i = 0; i < 3; i++)
        {
            // The middle star is 96 instead of 80 and sits 14 higher: the centres are at (-96,
            // 118), (0, 104) and (96, 118).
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
        // Buttons are 180 wide and 200 apart. With the next button the three centres are -200, 0
        // and 200, which covers -290 to 290 of the 660 wide dialog; without it the two are at -110
        // and 90.
        float bx = nextButton ? -200 : -110;
        UiKit.Button(cp, "Home", "HOME", UiKit.BottomCenter, new Vector2(bx, -64), new Vector2(180, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        UiKit.FocusFirst(complete, UiKit.Button(cp, "Restart", "RETRY", UiKit.BottomCenter, new Vector2(bx + 200, -64), new Vector2(180, 76), controller, "restart", color: Palette.Secondary, fontSize: 28f));
        if (nextButton) UiKit.FocusFirst(complete, UiKit.Button(cp, "Next", "NEXT", UiKit.BottomCenter, new Vector2(bx + 400, -64), new Vector2(180, 76), controller, "next", color: Palette.Grass.Scale(0.9f), fontSize: 30f));
        complete.SetActive(false);
        // The banner component is added after the dialog is hidden, so it joins an inactive
        // object. The fail and pause dialogs keep the same order.
        complete.AddComponent<RectangeleBanners>();

        var (fail, fp) = UiKit.Dialog(canvas, "fail_p", new Vector2(620, 430), "LEVEL FAILED");
        UiKit.Label(fp, "Message", "Oops! The animals are waiting. Try again!", UiKit.Center, new Vector2(0, -60), new Vector2(520, 80), 28f, Palette.TextLight, wrap: true);
        UiKit.Label(fp, "TotalLabel", "Total", UiKit.Center, new Vector2(-150, 30), new Vector2(140, 44), 28f, Palette.TextLight, TextAlign.Right);
        // The fail panel has its own total counter, because the other one is a child of the
        // complete dialog and is hidden with it. Both are returned and need to be written
        // separately.
        var failtotal = UiKit.CoinCounter(fp, "failtotalcoins", UiKit.Center, new Vector2(60, 30));
        UiKit.Button(fp, "Home", "HOME", UiKit.BottomCenter, new Vector2(-110, -64), new Vector2(190, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        UiKit.FocusFirst(fail, UiKit.Button(fp, "Restart", "RETRY", UiKit.BottomCenter, new Vector2(110, -64), new Vector2(190, 76), controller, "restart", color: Palette.Grass.Scale(0.9f), fontSize: 28f));
        fail.SetActive(false);
        fail.AddComponent<RectangeleBanners>();

        var (pause, pp) = UiKit.Dialog(canvas, "pause_p", new Vector2(560, 440), "PAUSED");
        UiKit.FocusFirst(pause, UiKit.Button(pp, "Resume", "RESUME", UiKit.Center, new Vector2(0, -60), new Vector2(320, 84), controller, "resume", color: Palette.Grass.Scale(0.9f), fontSize: 32f));
        UiKit.Button(pp, "Restart", "RESTART", UiKit.Center, new Vector2(0, 40), new Vector2(320, 76), controller, "restart", color: Palette.Secondary, fontSize: 28f);
        UiKit.Button(pp, "Home", "HOME", UiKit.Center, new Vector2(0, 130), new Vector2(320, 76), controller, "home", color: Palette.Calm, fontSize: 28f);
        pause.SetActive(false);
        pause.AddComponent<RectangeleBanners>();

        // The fade has a canvas above the dialogs so that it can darken them too, and the ad
        // cover's canvas is higher still, so it stays visible over a black screen.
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

        // The record takes its panels by position, pause before fail and the ad cover before the
        // fade, unlike the order they are built in. All five are GameObjects, so the compiler
        // would accept a swap.
        return new OutcomeUi(complete, pause, fail, loading, black, levelcoins, totalcoins, failtotal);
    }
}
