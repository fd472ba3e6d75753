using System.Numerics;

namespace Drover.Engine;

/// <summary>
/// A panel that keeps the keyboard's and pad's focus inside it while it is the newest one shown (with a button
/// that can be reached); <see cref="first"/> is where the focus lands when it comes in.
/// </summary>
public sealed class FocusScope : Component
{
    public Button? first;
    internal long stamp;

    internal override void EngineEnable()
    {
        var f = Runtime.Ui.Focus;
        stamp = ++f.scopeStamp;
        f.scopes.Add(this);
    }

    internal override void EngineDisable() => Runtime.Ui.Focus.scopes.RemoveItself(this);
}

/// <summary>
/// The keyboard's and gamepad's way through menus and panels: a focused button that the arrows, Tab, the d-pad
/// and the left stick move, and that Enter, Space and the pad's A press down the same path as a click. While a
/// script takes the keys (driving, a held shot), none of them moves or presses anything here.
/// </summary>
public sealed class UiFocus
{
    /// <summary>Seconds a stick or d-pad direction is held before the focus moves on by itself, then between moves.</summary>
    const float RepeatDelay = 0.45f, RepeatEvery = 0.16f;

    readonly Runtime runtime;
    internal readonly List<FocusScope> scopes = new(16);
    internal long scopeStamp;
    readonly List<(object owner, Func<bool> taken)> takers = new();
    // Kept, as is the order they are sorted in, so that a panel coming up while driving (the pause) allocates nothing.
    readonly List<Button> candidates = new(64), all = new(256);
    readonly Comparison<Button> byPlace;
    Vector2 lastPointer = new(float.NaN, float.NaN);
    Vector2 heldDirection;
    long seenStamp;
    // Made with the focus, so that the first key to reach the menus (perhaps a GO! while driving) makes nothing.
    readonly Key[] navKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space };
    readonly PadButton[] navPad = { PadButton.A, PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight };
    double heldSince, lastRepeat;

    internal UiFocus(Runtime runtime)
    {
        this.runtime = runtime;
        byPlace = (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            int rowA = (int)MathF.Round(pa.Y / 40f), rowB = (int)MathF.Round(pb.Y / 40f);
            return rowA != rowB ? rowA.CompareTo(rowB) : pa.X.CompareTo(pb.X);
        };
    }

    /// <summary>The focused button; null until a key or the pad moves into the UI.</summary>
    public Button? Current { get; private set; }

    /// <summary>The highlight is drawn: the keys or the pad were used since the pointer last moved.</summary>
    public bool Visible { get; private set; }

    /// <summary>A script holds the keys now (driving, a held shot): they keep their own meaning.</summary>
    public bool KeysTaken
    {
        get
        {
            foreach (var (_, taken) in takers) if (taken()) return true;
            return false;
        }
    }

    /// <summary>While <paramref name="taken"/> answers true, the navigation keys are the owner's, not the UI's.</summary>
    public void TakeKeys(object owner, Func<bool> taken)
    {
        ReleaseKeys(owner);
        takers.Add((owner, taken));
    }

    public void ReleaseKeys(object owner) => takers.RemoveAll(t => ReferenceEquals(t.owner, owner));

    /// <summary>Reads this frame's keys and pad; called at the start of each frame.</summary>
    internal void Step()
    {
        var input = runtime.Input;
        if (input.PointerPosition != lastPointer || input.PointerWentDown)
        {
            // A player who reaches for the mouse is pointing, not stepping.
            if (!float.IsNaN(lastPointer.X)) Visible = false;
            lastPointer = input.PointerPosition;
        }
        if (KeysTaken)
        {
            Visible = false;
            heldDirection = Vector2.Zero;
            return;
        }
        var move = Direction(input, out bool tab, out bool back);
        bool press = input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.Space) || input.RawPadDown(PadButton.A);
        if (move == Vector2.Zero && !tab && !press)
        {
            // A panel that opens, or a button that goes, while the highlight shows takes the focus along.
            // A panel that opens, a cover that goes (a loading screen), or a button that goes, while the highlight
            // shows takes the focus along.
            if (Visible && (Current is null || seenStamp != scopeStamp || !Reachable(Current)))
            {
                seenStamp = scopeStamp;
                Collect();
                if (Current is null || IndexOf(Current) < 0) Current = candidates.Count > 0 ? Default() : null;
            }
            return;
        }
        seenStamp = scopeStamp;
        Collect();
        if (candidates.Count == 0) { Current = null; return; }
        if (Current is null || IndexOf(Current) < 0)
        {
            Current = Default();
            Visible = true;
            // The first arrow only shows where the focus is. Enter presses at once only a panel's own first
            // choice (the instruction card's GO); elsewhere (a consent form) it first shows what it would press.
            if (!press || scope?.first != Current) { Consume(input); return; }
        }
        else if (tab) Current = Cycle(back ? -1 : 1);
        else if (move != Vector2.Zero) Current = Nearest(Current, move) ?? Current;
        Visible = true;
        Consume(input);
        if (press) runtime.Ui.Click(Current);
    }

    void Consume(InputState input)
    {
        foreach (var k in navKeys) input.ConsumeKey(k);
        foreach (var b in navPad) input.ConsumePad(b);
    }

    /// <summary>The direction asked for this frame: a key or d-pad press, or a stick held (moving on after a pause).</summary>
    Vector2 Direction(InputState input, out bool tab, out bool back)
    {
        tab = input.RawKeyDown(Key.Tab);
        back = tab && (input.RawKey(Key.LeftShift) || input.RawKey(Key.RightShift));
        var held = input.RawPad(PadButton.LeftStickUp) || input.RawPad(PadButton.DpadUp) ? -Vector2.UnitY
            : input.RawPad(PadButton.LeftStickDown) || input.RawPad(PadButton.DpadDown) ? Vector2.UnitY
            : input.RawPad(PadButton.LeftStickLeft) || input.RawPad(PadButton.DpadLeft) ? -Vector2.UnitX
            : input.RawPad(PadButton.LeftStickRight) || input.RawPad(PadButton.DpadRight) ? Vector2.UnitX
            : Vector2.Zero;
        double now = runtime.Time.RealClock;
        var pressed = input.RawKeyDown(Key.Up) || input.RawPadDown(PadButton.DpadUp) || input.RawPadDown(PadButton.LeftStickUp) ? -Vector2.UnitY
            : input.RawKeyDown(Key.Down) || input.RawPadDown(PadButton.DpadDown) || input.RawPadDown(PadButton.LeftStickDown) ? Vector2.UnitY
            : input.RawKeyDown(Key.Left) || input.RawPadDown(PadButton.DpadLeft) || input.RawPadDown(PadButton.LeftStickLeft) ? -Vector2.UnitX
            : input.RawKeyDown(Key.Right) || input.RawPadDown(PadButton.DpadRight) || input.RawPadDown(PadButton.LeftStickRight) ? Vector2.UnitX
            : Vector2.Zero;
        if (pressed != Vector2.Zero || held != heldDirection)
        {
            // A fresh press moves once; a stick or d-pad kept there moves on after a pause.
            heldDirection = held;
            heldSince = lastRepeat = now;
            return pressed;
        }
        if (held == Vector2.Zero || now - heldSince < RepeatDelay || now - lastRepeat < RepeatEvery) return Vector2.Zero;
        lastRepeat = now;
        return held;
    }

    /// <summary>A button a click can reach: shown, interactable, bound to something and not covered at its centre.</summary>
    bool Reachable(Button b) =>
        b.focusable && b.interactable && b.gameObject.ActiveInHierarchy && (b.onClick is not null || b.clicked is not null) && runtime.Ui.ClickablePoint(b) is not null;

    /// <summary>The reachable buttons of the newest shown scope that has any; else every reachable button.</summary>
    void Collect()
    {
        candidates.Clear();
        runtime.Ui.Buttons(all);
        FocusScope? best = null;
        foreach (var s in scopes)
        {
            if (!s.gameObject.ActiveInHierarchy || (best is not null && s.stamp < best.stamp)) continue;
            foreach (var b in all)
                if (Inside(b.gameObject, s.gameObject) && Reachable(b)) { best = s; break; }
        }
        foreach (var b in all)
            if (Reachable(b) && (best is null || Inside(b.gameObject, best.gameObject))) candidates.Add(b);
        candidates.Sort(byPlace);
        all.Clear();
        scope = best;
    }

    FocusScope? scope;

    static bool Inside(GameObject o, GameObject root)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == root) return true;
        return false;
    }

    Vector2 Centre(Button b) => b.gameObject.GetComponent<UiRect>() is { } r ? runtime.Ui.Box(r).Center : Vector2.Zero;

    // By reference, as the list's own search would be, without the comparer it makes on its first use (a GO! while driving).
    int IndexOf(Button b)
    {
        for (int i = 0; i < candidates.Count; i++) if (ReferenceEquals(candidates[i], b)) return i;
        return -1;
    }

    Button Default() => scope?.first is { } f && IndexOf(f) >= 0 ? f : candidates[0];

    Button Cycle(int step)
    {
        int i = Current is null ? -1 : IndexOf(Current);
        return candidates[((i + step) % candidates.Count + candidates.Count) % candidates.Count];
    }

    /// <summary>The button nearest in the direction, counting sideways distance double, so a move goes along a row or a column.</summary>
    Button? Nearest(Button from, Vector2 direction)
    {
        var c = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var v = Centre(b) - c;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + side * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>Puts the focus on a button (a panel that opens with a choice in mind).</summary>
    public void Set(Button? b) => Current = b;
}
