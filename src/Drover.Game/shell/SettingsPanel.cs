using Drover.Engine;
using Drover.Game.Scenes;

namespace Drover.Game.Shell;

/// <summary>
/// The settings panel's pages beyond the menu's own Sound and Control choices: the volume levels and rumble, the
/// keys and pad buttons of every action (caught from the next key pressed, clashes shown before they are saved,
/// a reset to the defaults), and the window (full screen, size, smoothing).
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const int VolumeStep = 10;

    /// <summary>The pages by name ("general", "keys", "display"), their tab buttons' faces, and the page shown.</summary>
    internal (string name, GameObject page, Image tab)[] pages = Array.Empty<(string, GameObject, Image)>();
    public string page = "general";

    /// <summary>Each volume's store key, fill bar and percentage label.</summary>
    internal (string key, Image fill, Text value)[] levels = Array.Empty<(string, Image, Text)>();
    internal (Image on, Image off) rumble;
    internal (Image on, Image off)? ghost;

    /// <summary>Each action's row: its three binding buttons' faces and labels (key, second key, pad).</summary>
    internal (GameAction action, Image[] faces, Text[] labels)[] rows = Array.Empty<(GameAction, Image[], Text[])>();
    public Text status = null!;

    /// <summary>Display choices: full screen ("window", "borderless", "exclusive"), sizes ("WxH"), smoothing ("auto", "on", "off").</summary>
    internal (string choice, Image face)[] screenModes = Array.Empty<(string, Image)>();
    internal (string choice, Image face)[] sizes = Array.Empty<(string, Image)>();
    internal (string choice, Image face)[] smoothings = Array.Empty<(string, Image)>();
    internal Text? scaleLine;

    /// <summary>The bindings being edited; saved into the player's own only when they do not clash.</summary>
    readonly ControlBindings pending = new();
    /// <summary>The binding waiting for a key or pad button: its action and slot (0, 1 keys; 2 pad); -1 when none.</summary>
    GameAction listeningFor;
    int listeningSlot = -1;
    long listenEndedFrame = -1;

    /// <summary>A key is being caught (also in the frame its catch ended), so Esc cancels the catch rather than closing the panel.</summary>
    public bool Catching => listeningSlot >= 0 || listenEndedFrame == Time.frameCount;

    static readonly Key[] allKeys = Enum.GetValues<Key>();
    static readonly PadButton[] allPad = Enum.GetValues<PadButton>();

    protected override void OnEnable()
    {
        pending.CopyFrom(Input.Bindings);
        ClashingSlots();
        shown.CopyFrom(pending);
        listeningSlot = -1;
        status.text = "";
        // While a key is caught, every key is the catch's, not the focus's.
        Runtime.Ui.Focus.TakeKeys(this, () => listeningSlot >= 0);
        Show();
    }

    protected override void OnDisable() => Runtime.Ui.Focus.ReleaseKeys(this);

    protected override void Update()
    {
        if (listeningSlot >= 0) Catch();
        Show();
    }

    public void tab(string name)
    {
        foreach (var p in pages) if (p.name == name) page = name;
        listeningSlot = -1;
        status.text = "";
        Show();
    }

    // ----- sound -----

    public void volumeDown(string which) => Step(which, -VolumeStep);
    public void volumeUp(string which) => Step(which, VolumeStep);

    void Step(string which, int by)
    {
        if (KeyOf(which) is not { } key) return;
        int now = PlayerSettings.Level(Prefs, key);
        // Steps land on tens, so a level set by the bar comes back to the grid.
        int next = by > 0 ? (now / VolumeStep + 1) * VolumeStep : ((now + VolumeStep - 1) / VolumeStep - 1) * VolumeStep;
        PlayerSettings.SetLevel(Runtime, key, next);
    }

    /// <summary>A click on a volume bar sets the level where the pointer is along it.</summary>
    public void volumeAt(string which)
    {
        if (KeyOf(which) is not { } key) return;
        foreach (var (k, fill, _) in levels)
        {
            if (k != key || fill.gameObject.Parent?.GetComponent<UiRect>() is not { } rect) continue;
            var box = Runtime.Ui.Box(rect);
            float f = box.W > 0 ? (Input.PointerPosition.X - box.X) / box.W : 0;
            PlayerSettings.SetLevel(Runtime, key, (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 100));
        }
    }

    static string? KeyOf(string which) => which switch
    {
        "master" => PlayerSettings.MasterKey,
        "music" => PlayerSettings.MusicKey,
        "effects" => PlayerSettings.EffectsKey,
        _ => null,
    };

    public void rumbleOn() => SetRumble(true);
    public void rumbleOff() => SetRumble(false);

    void SetRumble(bool on)
    {
        Prefs.SetInt(PlayerSettings.RumbleKey, on ? 1 : 0);
        Input.RumbleEnabled = on;
    }

    public void ghostOn() => Prefs.SetInt(Gameplay.GhostTruck.SettingKey, 1);
    public void ghostOff() => Prefs.SetInt(Gameplay.GhostTruck.SettingKey, 0);

    // ----- keys -----

    /// <summary>Waits for the key (slot "1" or "2") or pad button ("pad") of an action, as "Horn.1".</summary>
    public void rebind(string slot)
    {
        int dot = slot.IndexOf('.');
        if (dot <= 0 || !Enum.TryParse<GameAction>(slot[..dot], out var action) || !Enum.IsDefined(action)) return;
        int s = slot[(dot + 1)..] switch { "1" => 0, "2" => 1, "pad" => 2, _ => -1 };
        if (s < 0) return;
        listeningFor = action;
        listeningSlot = s;
        status.text = s == 2
            ? $"Press a pad button for {ControlBindings.ActionLabel(action)} (Esc or B cancels, Backspace clears)"
            : $"Press a key for {ControlBindings.ActionLabel(action)} (Esc cancels, Backspace clears)";
    }

    void Catch()
    {
        if (Input.GetKeyDown(Key.Escape) || (listeningSlot == 2 && Input.GetPadDown(PadButton.B)))
        {
            EndCatch("");
            return;
        }
        var b = pending[listeningFor];
        if (Input.GetKeyDown(Key.Backspace))
        {
            pending[listeningFor] = listeningSlot switch { 0 => b with { Key1 = null }, 1 => b with { Key2 = null }, _ => b with { Pad = null } };
            EndCatch(Clashes() ?? "Cleared: SAVE keeps it");
            return;
        }
        if (listeningSlot < 2)
        {
            foreach (var k in allKeys)
            {
                if (!Input.GetKeyDown(k) || ControlBindings.Reserved(k) || k == Key.Backspace) continue;
                pending[listeningFor] = listeningSlot == 0 ? b with { Key1 = k } : b with { Key2 = k };
                EndCatch(Clashes() ?? "SAVE keeps the new key");
                return;
            }
        }
        else
        {
            foreach (var p in allPad)
            {
                if (!Input.GetPadDown(p) || ControlBindings.Reserved(p)) continue;
                pending[listeningFor] = b with { Pad = p };
                EndCatch(Clashes() ?? "SAVE keeps the new button");
                return;
            }
        }
    }

    void EndCatch(string said)
    {
        listeningSlot = -1;
        listenEndedFrame = Time.frameCount;
        status.text = said;
    }

    /// <summary>What clashes, as the player reads it; null when nothing does.</summary>
    string? Clashes()
    {
        var clashes = pending.Clashes();
        if (clashes.Count == 0) return null;
        var c = clashes[0];
        return $"{c.Input} is set for both {ControlBindings.ActionLabel(c.First)} and {ControlBindings.ActionLabel(c.Second)}: change one before saving";
    }

    public void savebindings()
    {
        listeningSlot = -1;
        if (Clashes() is { } clash)
        {
            status.text = clash;
            return;
        }
        Input.Bindings.CopyFrom(pending);
        Input.Bindings.Save(Prefs);
        status.text = "Saved";
    }

    public void resetbindings()
    {
        listeningSlot = -1;
        pending.ResetToDefaults();
        Input.Bindings.CopyFrom(pending);
        Input.Bindings.Save(Prefs);
        status.text = "Every key and button is back to its default";
    }

    // ----- display -----

    public void fullscreen(string mode)
    {
        var w = WindowState.Of(Runtime);
        switch (mode)
        {
            case "window": w.SetFullScreen(false); break;
            case "borderless": w.SetFullScreen(true, FullScreenMode.Borderless); break;
            case "exclusive": w.SetFullScreen(true, FullScreenMode.Exclusive); break;
        }
    }

    public void windowsize(string size)
    {
        var parts = size.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h))
        {
            var state = WindowState.Of(Runtime);
            state.SetSize(w, h);
            // A size is a window's: choosing one leaves full screen.
            if (state.Settings.FullScreen) state.SetFullScreen(false);
        }
    }

    public void smoothing(string choice)
    {
        var s = choice switch { "on" => Smoothing.On, "off" => Smoothing.Off, _ => Smoothing.Auto };
        WindowState.Of(Runtime).SetSmoothing(s);
        status.text = "Smoothing changes at the next start";
    }

    // ----- what the panel shows -----

    void Show()
    {
        foreach (var (name, p, face) in pages)
        {
            bool on = name == page;
            if (p.ActiveSelf != on) p.SetActive(on);
            Light(face, on, SettingsLook.Chosen, Palette.Locked);
        }
        // The first page has no line to tell: its choices show what they did.
        bool said = page != "general";
        if (status.gameObject.ActiveSelf != said) status.gameObject.SetActive(said);
        foreach (var (key, fill, value) in levels)
        {
            int level = PlayerSettings.Level(Prefs, key);
            fill.fillAmount = level / 100f;
            value.SetNumber(level);
        }
        bool rumbling = Input.RumbleEnabled;
        Light(rumble.on, rumbling, SettingsLook.Chosen, SettingsLook.NotChosen);
        Light(rumble.off, !rumbling, SettingsLook.Chosen, SettingsLook.NotChosen);
        if (ghost is { } g)
        {
            bool ghosting = Gameplay.GhostTruck.SettingOn(Prefs);
            Light(g.on, ghosting, SettingsLook.Chosen, SettingsLook.NotChosen);
            Light(g.off, !ghosting, SettingsLook.Chosen, SettingsLook.NotChosen);
        }

        if (!shown.SameAs(pending))
        {
            shown.CopyFrom(pending);
            ClashingSlots();
        }
        var clashing = clashSlots;
        foreach (var (action, faces, labels) in rows)
        {
            var b = pending[action];
            for (int s = 0; s < 3; s++)
            {
                bool listening = listeningSlot == s && listeningFor == action;
                string text = listening ? "..." : s switch
                {
                    0 => b.Key1 is { } k1 ? KeyCodes.Label(k1) : "-",
                    1 => b.Key2 is { } k2 ? KeyCodes.Label(k2) : "-",
                    _ => b.Pad is { } p ? ControlBindings.PadLabel(p) : "-",
                };
                if (labels[s].text != text) labels[s].text = text;
                var color = listening ? Palette.Coin.Scale(0.85f) : clashing.Contains((action, s)) ? Palette.Danger : Palette.Calm.Scale(0.85f);
                faces[s].color = color;
                faces[s].borderColor = color.Scale(0.62f);
            }
        }

        var ws = WindowState.Of(Runtime).Settings;
        string mode = !ws.FullScreen ? "window" : ws.Mode == FullScreenMode.Exclusive ? "exclusive" : "borderless";
        foreach (var (choice, face) in screenModes) Light(face, choice == mode, SettingsLook.Chosen, SettingsLook.NotChosen);
        string size = $"{ws.Width}x{ws.Height}";
        foreach (var (choice, face) in sizes) Light(face, !ws.FullScreen && choice == size, SettingsLook.Chosen, SettingsLook.NotChosen);
        string smooth = ws.Smoothing switch { Smoothing.On => "on", Smoothing.Off => "off", _ => "auto" };
        foreach (var (choice, face) in smoothings) Light(face, choice == smooth, SettingsLook.Chosen, SettingsLook.NotChosen);
        float scale = WindowState.Of(Runtime).DisplayScale;
        var toggle = Input.Bindings[GameAction.FullScreen].Key1;
        if (scaleLine is not null && (scale != shownScale || toggle != shownToggle))
        {
            shownScale = scale;
            shownToggle = toggle;
            scaleLine.text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Display scale {scale:0.##}x   -   {(toggle is { } k ? KeyCodes.Label(k) : "Full screen's key")} switches full screen on and off");
        }
    }

    readonly HashSet<(GameAction, int)> clashSlots = new();
    readonly ControlBindings shown = new();
    float shownScale = -1;
    Key? shownToggle;

    void ClashingSlots()
    {
        clashSlots.Clear();
        foreach (var c in pending.Clashes())
        {
            foreach (var a in new[] { c.First, c.Second })
            {
                var b = pending[a];
                if (b.Key1 is { } k1 && KeyCodes.Label(k1) == c.Input) clashSlots.Add((a, 0));
                if (b.Key2 is { } k2 && KeyCodes.Label(k2) == c.Input) clashSlots.Add((a, 1));
                if (b.Pad is { } p && ControlBindings.PadLabel(p) == c.Input) clashSlots.Add((a, 2));
            }
        }
    }

    static void Light(Image face, bool chosen, Color on, Color off)
    {
        var c = chosen ? on : off;
        face.color = c;
        face.borderColor = c.Scale(0.62f);
    }
}
