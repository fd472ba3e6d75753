using System.Numerics;
using Drover.Engine;
using Drover.Game.Selection;

namespace Drover.Game.Scenes;

/// <summary>
/// The two level selections, built by one layout: ten level tiles in two rows, each later level covered
/// by its lock, which asks for the video that opens it.
/// </summary>
public static class LevelScenes
{
    public static void BuildModeOne(SceneBuilder b) => BuildModeOne(b, GameModes.One.LevelCount);

    public static void BuildModeTwo(SceneBuilder b) => BuildModeTwo(b, GameModes.Two.LevelCount);

    /// <summary>Mode one's selection with a tile for each of <paramref name="levels"/> levels.</summary>
    public static void BuildModeOne(SceneBuilder b, int levels) =>
        Build(b, b.Create("LevelSelection").AddComponent<LevelSelection>(), "FARM MISSIONS", MenuBackdrop.Levels, Palette.Primary, "Level", levels);

    /// <summary>Mode two's selection with a tile for each of <paramref name="levels"/> levels.</summary>
    public static void BuildModeTwo(SceneBuilder b, int levels) =>
        Build(b, b.Create("LevelSelection2").AddComponent<LevelSelection2>(), "ANIMAL EXPRESS", MenuBackdrop.Levels2, Palette.Grass.Scale(0.88f), "Level2", levels);

    /// <summary>Tiles a row: five for ten levels; a mode with more keeps to two rows, clear of the hint below them.</summary>
    public static int Columns(int levels) => Math.Max(5, (levels + 1) / 2);
    const float Tile = 136f;
    const float Gap = 24f;
    /// <summary>The grid sits right of centre so its lower-left tile stays clear of the rectangle banner.</summary>
    const float GridCentreX = 60f;
    const float FirstRowY = 262f;

    /// <summary>Where the tile of level index k of a mode with that many levels sits, from the top centre of the screen.</summary>
    public static Vector2 TilePosition(int k, int levels = 10)
    {
        int columns = Columns(levels);
        return new(GridCentreX + (k % columns - (columns - 1) / 2f) * (Tile + Gap), FirstRowY + k / columns * (Tile + Gap));
    }

    /// <param name="endKey">Prefix of the mode's level-end marks, followed by the level index.</param>
    /// <param name="levels">How many levels the mode has: one tile each.</param>
    static void Build(SceneBuilder b, LevelSelectionScreen screen, string title, MenuView view, Color tileColor, string endKey, int levels)
    {
        MenuBackdrop.Build(b, view);
        var canvas = MenuKit.Screen(b, title);
        MenuKit.Back(canvas, screen, nameof(LevelSelectionScreen.Back));
        screen.totalcoins = MenuKit.Coins(canvas);

        int mode = endKey == "Level2" ? 2 : 1;
        var first = LevelTile(canvas, screen, 0, levels, tileColor);
        DoneMark(first, endKey + "0");
        RunKit.TileBest(first, mode, 1);
        var buttons = new GameObject[levels - 1];
        for (int bIndex = 0; bIndex < buttons.Length; bIndex++)
        {
            buttons[bIndex] = LevelTile(canvas, screen, bIndex + 1, levels, tileColor);
            DoneMark(buttons[bIndex], endKey + (bIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            RunKit.TileBest(buttons[bIndex], mode, bIndex + 2);
        }
        screen.LevelButton = buttons;

        var hint = UiKit.Element(canvas, "Hint", UiKit.BottomCenter, new Vector2(GridCentreX + 40, -150), new Vector2(820, 56));
        var hi = UiKit.Paint(hint, Color.Rgba(0x0B1220, 150), ImageShape.Rounded, 22f);
        hi.raycastTarget = false;
        UiKit.Label(hint, "Text", "Finish a level to open the next one, or watch a video to open it now!", UiKit.Center, Vector2.Zero, new Vector2(800, 48), 24f, Palette.TextLight, bold: true);

        screen.internetpanel = MenuKit.InternetPanel(canvas, "Connect to the internet to watch a short video and open this level.");
        screen.loading_p = MenuKit.LoadingPanel(canvas, "loading_p", LevelSelectionScreen.LoadingSeconds, "Tip: brake early and take corners gently, the animals are watching!");
    }

    /// <summary>A small tick in the tile's top-right corner, over the lock, shown once the level has been played to its end.</summary>
    static void DoneMark(GameObject tile, string key)
    {
        var badge = UiKit.Element(tile, "DoneMark", UiKit.TopRight, new Vector2(-6, 6), new Vector2(40, 40));
        var img = UiKit.Paint(badge, Palette.Grass, ImageShape.Circle);
        img.borderColor = Palette.TextLight;
        img.borderWidth = 3f;
        img.raycastTarget = false;
        MenuKit.Icon(badge, "Check", "check", UiKit.Center, Vector2.Zero, 28, Palette.TextLight);
        badge.SetActive(false);
        var done = tile.AddComponent<LevelDoneMark>();
        done.key = key;
        done.mark = badge;
    }

    /// <summary>The tile of level index k: its number, and for every level after the first a lock as child 0.</summary>
    static GameObject LevelTile(GameObject canvas, LevelSelectionScreen screen, int k, int levels, Color color)
    {
        var button = UiKit.Button(canvas, $"Level{k + 1}", "", UiKit.TopCenter, TilePosition(k, levels), new Vector2(Tile, Tile), screen, nameof(LevelSelectionScreen.SelectLevel), k, color);
        var go = button.gameObject;
        if (k == 0) UiKit.FocusFirst(canvas, button);
        // Every tile takes presses; a locked one is covered by its lock, which takes them instead.
        button.interactable = true;
        var number = go.AddComponent<Text>();
        number.text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.fontSize = 64f;
        number.bold = true;
        number.color = Palette.TextLight;
        if (k > 0)
        {
            // The ten levels' locks have an operation each; a later level's lock opens it by its number.
            var cover = k < 10
                ? MenuKit.LockCover(go, 64, screen, $"Level{k + 1}", "OPEN")
                : MenuKit.LockCover(go, 64, screen, nameof(LevelSelectionScreen.UnlockLevel), "OPEN");
            if (k >= 10) cover.GetComponent<Button>()!.Bind(screen, nameof(LevelSelectionScreen.UnlockLevel), k + 1);
            // A wide number shows round the padlock through the veil: a locked tile shows none.
            var hide = go.AddComponent<LockedTileNumber>();
            hide.number = number;
            hide.cover = cover;
        }
        UiKit.Label(go, "Caption", "LEVEL", UiKit.TopCenter, new Vector2(0, 20), new Vector2(Tile - 20, 24), 18f, Palette.TextLight, bold: true);
        return go;
    }
}

/// <summary>Keeps a level tile's number out of sight while its lock covers it; it shows again once the level opens.</summary>
public sealed class LockedTileNumber : Behaviour
{
    internal Text? number;
    internal GameObject? cover;
    Color shown;

    protected override void Awake() => shown = number?.color ?? Color.White;

    protected override void Update()
    {
        if (number is null || cover is null) return;
        bool locked = cover.ActiveSelf;
        var want = locked ? Color.Clear : shown;
        if (number.color != want) number.color = want;
        if (number.shadow == locked) number.shadow = !locked;
    }
}

/// <summary>Shows a level tile's done mark when the screen opens, from the level's end mark in the store.</summary>
public sealed class LevelDoneMark : Behaviour
{
    internal string key = "";
    internal GameObject? mark;

    protected override void Start() => mark?.SetActive(Prefs.GetInt(key) == 1);
}
