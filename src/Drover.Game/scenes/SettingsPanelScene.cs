/*
 * Lays out the settings panel as three tabs, GENERAL, KEYS and DISPLAY, over three pages that fill
 * the same frame. Build adds a SettingsPanel to the overlay, makes tabs and pages, then lets one
 * helper after another fill a page. Each helper binds its buttons to SettingsPanel methods by
 * name, with a string argument where several buttons share a method, and stores the images and
 * labels in the panel's fields. Nothing here reads a saved setting: the colours and texts are only
 * starting looks. The pages are returned so that the caller can add to them.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

/// <summary>The settings panel's frame: four tabs over four pages (sound, controls, keys, display), and the line that tells what happened.</summary>
public static class SettingsPanelScene
{
    /// <summary>
    /// The positions below are worked out for this size: x from the middle reaches 550 either way,
    /// and the lowest buttons stand at y 530 of 580.
    /// </summary>
    public static readonly Vector2 Size = new(1100, 580);
    /// <summary>The top row of each page, from the top of the frame.</summary>
    public const float FirstRow = 165;

    public readonly record struct Pages(GameObject general, GameObject keys, GameObject display);

    public static Pages Build(GameObject overlay, GameObject frame)
    {
        // A little below the middle, so the close button stays clear of the top banner.
        frame.GetComponent<UiRect>()!.Place(UiKit.Center, new Vector2(0, 56), Size);
        var panel = overlay.AddComponent<SettingsPanel>();
        // The order matters, since Pages is filled by index below. The name is what
        // SettingsPanel.tab receives; the label is shown and also names the objects.
        var names = new (string name, string label)[] { ("general", "GENERAL"), ("keys", "KEYS"), ("display", "DISPLAY") };
        panel.pages = new (string, GameObject, Image)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var (name, label) = names[i];
            // Tabs stand at x -260, 0 and 260. A fourth would stand at 520 and, being 240 wide,
            // run past the frame's edge at 550.
            var tab = UiKit.Button(frame, $"Tab{label}", label, UiKit.TopCenter, new Vector2(-260 + i * 260, 95), new Vector2(240, 52), panel, nameof(SettingsPanel.tab), name, Palette.Locked, 26f);
            var page = UiKit.Fill(frame, $"Page{label}");
            panel.pages[i] = (name, page, tab.gameObject.GetComponent<Image>()!);
            if (i == 0) UiKit.FocusFirst(overlay, tab);
        }
        // Belongs to the frame, not to a page, so it doesn't depend on which page is showing.
        panel.status = UiKit.Label(frame, "Status", "", UiKit.TopCenter, new Vector2(0, 470), new Vector2(1000, 36), 22f, Palette.Title);
        var pages = new Pages(panel.pages[0].Item2, panel.pages[1].Item2, panel.pages[2].Item2);

        Volumes(pages.general, panel);
        Rumble(pages.general, panel);
        Keys(pages.keys, panel);
        Display(pages.display, panel);
        return pages;
    }

    /// <summary>
    /// Here x counts from the left edge, while the controls beside a title count from the middle.
    /// In the 1100 wide frame, 716 is therefore 166 right of the middle. Both count y from the top,
    /// so a title and its controls share one y.
    /// </summary>
    static void RowTitle(GameObject page, string name, string text, float y, float x = 170) =>
        UiKit.Label(page, name, text, UiKit.TopLeft, new Vector2(x, y), new Vector2(240, 40), 28f, Palette.Title, TextAlign.Left, bold: true);

    static void Volumes(GameObject page, SettingsPanel panel)
    {
        var rows = new (string which, string key, string label)[]
        {
            ("master", PlayerSettings.MasterKey, "VOLUME"),
            ("music", PlayerSettings.MusicKey, "MUSIC"),
            ("effects", PlayerSettings.EffectsKey, "EFFECTS"),
        };
        panel.levels = new (string, Image, Text)[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // The word in which tells the handlers which volume is meant; key is the
            // PlayerSettings key, kept in panel.levels for the same row. Rows fall at y 235, 295
            // and 355, leaving the first row of the page to the rumble switch.
            var (which, key, label) = rows[i];
            float y = FirstRow + 70 + i * 60;
            RowTitle(page, $"{label}Title", label, y);
            UiKit.Button(page, $"{label}Down", "-", UiKit.TopCenter, new Vector2(-190, y), new Vector2(60, 50), panel, nameof(SettingsPanel.volumeDown), which, Palette.Calm, 36f);
            var track = UiKit.Element(page, $"{label}Bar", UiKit.TopCenter, new Vector2(60, y), new Vector2(440, 30));
            var ti = UiKit.Paint(track, Color.Rgba(0x000000, 120), ImageShape.Rounded, 15f);
            ti.borderColor = Palette.PanelEdge;
            ti.borderWidth = 3f;
            // The track is itself a button, so a press anywhere along it goes to volumeAt.
            var bar = track.AddComponent<Button>();
            bar.Bind(panel, nameof(SettingsPanel.volumeAt), which);
            // The bar answers the pointer; the keys step with - and +.
            bar.focusable = false;
            // Inset by 5, the fill is 30 - 2 × 5 = 20 high, so its radius of 10 rounds the ends
            // fully, as 15 does for the track. It ignores the pointer so that presses reach the
            // track beneath.
            var fill = UiKit.Fill(track, "Fill", 5);
            var fi = UiKit.Paint(fill, Palette.Grass, ImageShape.Rounded, 10f);
            fi.raycastTarget = false;
            UiKit.Button(page, $"{label}Up", "+", UiKit.TopCenter, new Vector2(310, y), new Vector2(60, 50), panel, nameof(SettingsPanel.volumeUp), which, Palette.Calm, 36f);
            var value = UiKit.Label(page, $"{label}Value", "100", UiKit.TopCenter, new Vector2(400, y), new Vector2(70, 40), 28f, Palette.TextLight, TextAlign.Right, bold: true);
            // The percent sign is a label of its own, so the value label can be rewritten with the
            // bare number.
            UiKit.Label(page, $"{label}Percent", "%", UiKit.TopCenter, new Vector2(452, y), new Vector2(30, 40), 26f, Palette.TextLight, TextAlign.Left);
            panel.levels[i] = (key, fi, value);
        }
    }

    /// <summary>
    /// Builds two ON/OFF pairs, pad rumble and ghost. Each is stored as (on, off), and ON starts in
    /// the chosen look whatever the saved setting is.
    /// </summary>
    static void Rumble(GameObject page, SettingsPanel panel)
    {
        float y = FirstRow;
        RowTitle(page, "RumbleTitle", "PAD RUMBLE", y, 716);
        var on = MenuKit.IconLabelButton(page, "RumbleOn", "check", "ON", UiKit.TopCenter, new Vector2(306, y), new Vector2(140, 56), panel, nameof(SettingsPanel.rumbleOn), SettingsLook.Chosen, 26f);
        var off = MenuKit.IconLabelButton(page, "RumbleOff", "close", "OFF", UiKit.TopCenter, new Vector2(456, y), new Vector2(140, 56), panel, nameof(SettingsPanel.rumbleOff), SettingsLook.NotChosen, 26f);
        panel.rumble = (on.gameObject.GetComponent<Image>()!, off.gameObject.GetComponent<Image>()!);

        // The ghost of a level's best run, beside the touch controls' title.
        // Lower than the other rows, between the effects level and the touch-control cards.
        float gy = FirstRow + 241;
        // 165 + 241 = 406, which is 51 below the effects row at 355; the buttons are 46 high here
        // instead of 56.
        RowTitle(page, "GhostTitle", "GHOST", gy, 716);
        var gOn = MenuKit.IconLabelButton(page, "GhostOn", "check", "ON", UiKit.TopCenter, new Vector2(306, gy), new Vector2(140, 46), panel, nameof(SettingsPanel.ghostOn), SettingsLook.Chosen, 24f);
        var gOff = MenuKit.IconLabelButton(page, "GhostOff", "close", "OFF", UiKit.TopCenter, new Vector2(456, gy), new Vector2(140, 46), panel, nameof(SettingsPanel.ghostOff), SettingsLook.NotChosen, 24f);
        panel.ghost = (gOn.gameObject.GetComponent<Image>()!, gOff.gameObject.GetComponent<Image>()!);
    }

    static void Keys(GameObject page, SettingsPanel panel)
    {
        // Rows come from the enum, so a new GameAction gets one by itself, labelled by
        // ControlBindings.ActionLabel.
        var actions = Enum.GetValues<GameAction>();
        // Rounds up, so an odd count puts the extra row on the left: 13 actions give 7 and 6.
        int perColumn = (actions.Length + 1) / 2;
        panel.rows = new (GameAction, Image[], Text[])[actions.Length];
        for (int c = 0; c < 2; c++)
        {
            float cx = c == 0 ? -260 : 280;
            var heads = new[] { "KEY", "ALT KEY", "PAD" };
            // The same x formula places the buttons below, so change both together. On the right
            // the slots stand at 258, 370 and 482, with 112 - 104 = 8 between them.
            for (int s = 0; s < 3; s++)
                UiKit.Label(page, $"Head{c}{s}", heads[s], UiKit.TopCenter, new Vector2(cx - 22 + s * 112, 142), new Vector2(104, 28), 20f, Palette.Title, bold: true);
        }
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float cx = i < perColumn ? -260 : 280;
            // Rows close up when there are more actions than six a column, so they end above the status line.
            float step = MathF.Min(50, 250f / Math.Max(1, perColumn - 1));
            // Six a column gives a step of 50 and a last row at 182 + 5 × 50 = 432. Seven gives
            // 250 / 6, about 41.7, and again ends at 432, above the status line at 470. The Max
            // above avoids dividing by zero when a column has one row.
            float y = 182 + (i % perColumn) * step;
            UiKit.Label(page, $"{a}Label", ControlBindings.ActionLabel(a), UiKit.TopCenter, new Vector2(cx - 165, y), new Vector2(160, 40), 22f, Palette.TextLight, TextAlign.Left, bold: true);
            var faces = new Image[3];
            var labels = new Text[3];
            string[] slots = { "1", "2", "pad" };
            for (int s = 0; s < 3; s++)
            {
                // The argument joins action and slot with a dot, ending in .1, .2 or .pad, in the
                // order of the headings. The height shrinks with the step, so at least 4 stays
                // free between rows.
                var b = UiKit.Button(page, $"{a}{slots[s]}", "-", UiKit.TopCenter, new Vector2(cx - 22 + s * 112, y), new Vector2(104, MathF.Min(42, step - 4)), panel, nameof(SettingsPanel.rebind), $"{a}.{slots[s]}", Palette.Calm, 20f);
                faces[s] = b.gameObject.GetComponent<Image>()!;
                // Child 0 of a button is its label; it is kept so that the dash can be replaced.
                labels[s] = b.gameObject.GetChild(0).GetComponent<Text>()!;
            }
            panel.rows[i] = (a, faces, labels);
        }
        UiKit.Button(page, "ResetKeys", "DEFAULTS", UiKit.TopCenter, new Vector2(-150, 530), new Vector2(230, 54), panel, nameof(SettingsPanel.resetbindings), color: Palette.Secondary, fontSize: 26f);
        UiKit.Button(page, "SaveKeys", "SAVE", UiKit.TopCenter, new Vector2(150, 530), new Vector2(230, 54), panel, nameof(SettingsPanel.savebindings), color: Palette.Grass.Scale(0.9f), fontSize: 28f);
    }

    static void Display(GameObject page, SettingsPanel panel)
    {
        (string, Image)[] Row(string title, float y, (string choice, string label, string op)[] choices)
        {
            RowTitle(page, $"{title}Title", title, y);
            var faces = new (string, Image)[choices.Length];
            for (int i = 0; i < choices.Length; i++)
            {
                var (choice, label, op) = choices[i];
                // Buttons stand at x -165, 17, 199 and 381. Four is the limit: a fifth would be
                // centred at 563, past the frame's edge at 550. All start as not chosen.
                var b = UiKit.Button(page, $"{title}{i}", label, UiKit.TopCenter, new Vector2(-165 + i * 182, y), new Vector2(172, 62), panel, op, choice, SettingsLook.NotChosen, 22f);
                faces[i] = (choice, b.gameObject.GetComponent<Image>()!);
            }
            return faces;
        }
        // The first string of each choice is the argument its handler receives, so it has to stay
        // a value SettingsPanel understands; the second is only shown.
        panel.screenModes = Row("FULL SCREEN", FirstRow, new[]
        {
            ("window", "WINDOW", nameof(SettingsPanel.fullscreen)),
            ("borderless", "BORDERLESS", nameof(SettingsPanel.fullscreen)),
            ("exclusive", "EXCLUSIVE", nameof(SettingsPanel.fullscreen)),
        });
        panel.sizes = Row("WINDOW SIZE", FirstRow + 85, new[]
        {
            ("960x540", "960 x 540", nameof(SettingsPanel.windowsize)),
            ("1280x720", "1280 x 720", nameof(SettingsPanel.windowsize)),
            ("1600x900", "1600 x 900", nameof(SettingsPanel.windowsize)),
            ("1920x1080", "1920 x 1080", nameof(SettingsPanel.windowsize)),
        });
        panel.smoothings = Row("SMOOTHING", FirstRow + 170, new[]
        {
            ("auto", "AUTO", nameof(SettingsPanel.smoothing)),
            ("on", "ON", nameof(SettingsPanel.smoothing)),
            ("off", "OFF", nameof(SettingsPanel.smoothing)),
        });
        // Starts empty for SettingsPanel to fill. At y 415 it lies between the smoothing row at
        // 335 and the status line at 470.
        panel.scaleLine = UiKit.Label(page, "ScaleLine", "", UiKit.TopCenter, new Vector2(0, FirstRow + 250), new Vector2(900, 34), 22f, Palette.TextLight);
    }
}
