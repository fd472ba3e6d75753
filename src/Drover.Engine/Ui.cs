using System.Numerics;

namespace Drover.Engine;

/// <summary>The reference canvas that UI is laid out on; it is scaled to fit the window.</summary>
public static class ReferenceCanvas
{
    public const float Width = 1280f;
    public const float Height = 720f;
}

/// <summary>A screen-space rectangle, y pointing down.</summary>
public readonly record struct UiBox(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>
/// Marks a full-screen layer (an ad, a consent form) that takes the keyboard and the controls while it is shown:
/// nothing under it hears a key.
/// </summary>
public sealed class InputCover : Component
{
    internal override void EngineEnable() => Runtime.Input.covers++;
    internal override void EngineDisable() => Runtime.Input.covers--;
}

/// <summary>A root of UI drawn over the 3D view; higher sort orders draw on top and take the pointer first.</summary>
public sealed class Canvas : Component
{
    internal long shownStamp;
    public int sortOrder;

    internal override void EngineEnable()
    {
        shownStamp = ++Runtime.Ui.canvasStamp;
        Runtime.Ui.canvases.AddClearingOld(this);
    }

    internal override void EngineDisable() => Runtime.Ui.canvases.RemoveItself(this);
}

/// <summary>
/// Placement of a UI element inside its parent: anchors as fractions of the parent (0,0 top-left, 1,1 bottom-right)
/// and offsets in canvas units from the anchored corners.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 offsetMin;
    public Vector2 offsetMax;
    /// <summary>Scale about the centre, for press and pop effects.</summary>
    public float scale = 1f;

    /// <summary>A box of a fixed size whose pivot sits at <paramref name="position"/> from an anchor point.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var pv = pivot ?? new Vector2(0.5f, 0.5f);
        anchorMin = anchorMax = anchor;
        offsetMin = position - pv * size;
        offsetMax = offsetMin + size;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public void Fill(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(margin, margin);
        offsetMax = new Vector2(-margin, -margin);
    }

    public Vector2 Size => offsetMax - offsetMin;

    /// <summary>Where the element lies on a canvas of the given size.</summary>
    public UiBox Resolve(float canvasW, float canvasH)
    {
        UiBox parent = new(0, 0, canvasW, canvasH);
        var up = gameObject.Parent?.GetComponent<UiRect>();
        if (up is not null && gameObject.Parent!.GetComponent<Canvas>() is null) parent = up.Resolve(canvasW, canvasH);
        float x0 = parent.X + anchorMin.X * parent.W + offsetMin.X;
        float y0 = parent.Y + anchorMin.Y * parent.H + offsetMin.Y;
        float x1 = parent.X + anchorMax.X * parent.W + offsetMax.X;
        float y1 = parent.Y + anchorMax.Y * parent.H + offsetMax.Y;
        var b = new UiBox(x0, y0, x1 - x0, y1 - y0);
        if (scale != 1f)
        {
            var c = b.Center;
            b = new UiBox(c.X - b.W * scale / 2, c.Y - b.H * scale / 2, b.W * scale, b.H * scale);
        }
        return b;
    }
}

public enum ImageShape { Rect, Rounded, Circle, Lock, Coin, Arrow, Icon }

/// <summary>A filled shape, optionally with a texture; takes the pointer unless told not to.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;
    public Color borderColor = Color.Clear;
    public float borderWidth;
    public ImageShape shape = ImageShape.Rect;
    public float cornerRadius = 12f;
    public Texture? texture;
    /// <summary>For <see cref="ImageShape.Icon"/>: which icon the host draws.</summary>
    public string icon = "";
    public bool raycastTarget = true;
    /// <summary>Fraction filled from the left (progress bars).</summary>
    public float fillAmount = 1f;
    /// <summary>Degrees clockwise, for arrows and spinners.</summary>
    public float rotation;
    /// <summary>Overall opacity 0..1 (fades).</summary>
    public float alpha = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class Text : Component
{
    string value = "";
    int lastNumber;
    bool hasNumber;

    public string text { get => value; set { this.value = value ?? ""; hasNumber = false; } }
    public float fontSize = 28f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    public bool shadow = true;
    public bool wrap;
    public bool raycastTarget;

    // Counters, speedometers and distances show small numbers over and over: all are made once for the process, so
    // that a number first seen while driving (a distance counting down) allocates nothing. Made by a constructor of
    // the class's own, so before the first text is (as a scene is built), not whenever the runtime chooses.
    static readonly string[] smallNumbers;

    static Text() => smallNumbers = Enumerable.Range(0, 1000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Writes a number in decimal; the string is made only when the number changes.</summary>
    public void SetNumber(int number)
    {
        if (hasNumber && number == lastNumber) return;
        if ((uint)number < (uint)smallNumbers.Length)
            value = smallNumbers[number];
        else value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lastNumber = number;
        hasNumber = true;
    }
}

/// <summary>Where a button sends its click: an operation of a script, with an optional integer or text argument.</summary>
public sealed record ButtonBinding(Behaviour Target, string Operation, object? Argument)
{
    public override string ToString() => Argument is null ? Operation : $"{Operation} {Argument}";
}

/// <summary>A pressable element. The host draws hover and press from its state.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>Whether the keyboard's and pad's focus stops here (not on held controls such as pedals).</summary>
    public bool focusable = true;
    public ButtonBinding? onClick;
    /// <summary>Other listeners (platform controls); called after the binding.</summary>
    public Action? clicked;
    public bool Hovered { get; internal set; }
    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool Held { get; internal set; }

    public void Bind(Behaviour target, string operation, object? argument = null) => onClick = new ButtonBinding(target, operation, argument);

    internal void Click()
    {
        if (onClick is { } b)
        {
            // A binding to an operation the script lacks is reported like any other script error.
            try { b.Target.CallByName(b.Operation, b.Argument); }
            catch (Exception e) when (e is not OutOfMemoryException) { Runtime.ReportScriptError(b.Target, e, b.Operation); }
            try { Runtime.Ui.RaisePressed(this); }
            catch (Exception e) when (e is not OutOfMemoryException) { Runtime.ReportError("a button-press listener", e); }
        }
        if (clicked is null) return;
        // Walked in place: asking for the listeners as an array made a new one at every click.
        foreach (var listener in Delegate.EnumerateInvocationList(clicked))
        {
            try { listener.Invoke(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Runtime.ReportError($"listener of the button '{gameObject.Name}'", e); }
        }
    }
}

/// <summary>Lays out, hit-tests and routes the pointer to UI. A mouse click and a scripted press take the same path.</summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    internal readonly List<Canvas> canvases = new(32);
    internal long canvasStamp;
    readonly List<Canvas> sorted = new(32);
    Button? hovered;
    Button? pressed;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Focus = new UiFocus(runtime);
    }

    /// <summary>The keyboard's and gamepad's focus.</summary>
    public UiFocus Focus { get; }

    /// <summary>The canvas size the last layout used (the reference size stretched to the window's aspect).</summary>
    public float CanvasWidth { get; private set; } = ReferenceCanvas.Width;
    public float CanvasHeight { get; private set; } = ReferenceCanvas.Height;

    /// <summary>Canvas units per window pixel is 1 / this.</summary>
    public float Scale { get; private set; } = 1f;

    public Button? PressedButton => pressed;

    /// <summary>After a button bound to an operation has been clicked (by the mouse or a scripted press), e.g. for its sound.</summary>
    public event Action<Button>? ButtonPressed;

    internal void RaisePressed(Button b) => ButtonPressed?.Invoke(b);

    /// <summary>A pointer click reached a button (raised just before it runs; a session recorder listens).</summary>
    public event Action<Button>? Clicked;

    /// <summary>Fits the reference canvas inside a window of the given pixel size.</summary>
    public void SetScreen(int pixelWidth, int pixelHeight)
    {
        Scale = MathF.Max(0.01f, MathF.Min(pixelWidth / ReferenceCanvas.Width, pixelHeight / ReferenceCanvas.Height));
        CanvasWidth = pixelWidth / Scale;
        CanvasHeight = pixelHeight / Scale;
    }

    /// <summary>Canvases in drawing order: lower sort order first; on a tie, the one shown first.</summary>
    public IReadOnlyList<Canvas> DrawOrder()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        sorted.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.shownStamp.CompareTo(b.shownStamp));
        return sorted;
    }

    public UiBox Box(UiRect r) => r.Resolve(CanvasWidth, CanvasHeight);

    /// <summary>The topmost element under a canvas point that takes the pointer.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(order[i].gameObject, p);
            if (hit is not null) return hit;
        }
        return null;
    }

    GameObject? HitIn(GameObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var h = HitIn(o.GetChild(i), p);
            if (h is not null) return h;
        }
        var rect = o.GetComponent<UiRect>();
        if (rect is null) return null;
        bool target = (o.GetComponent<Image>() is { raycastTarget: true }) || (o.GetComponent<Text>() is { raycastTarget: true }) || o.GetComponent<Button>() is not null;
        return target && Box(rect).Contains(p) ? o : null;
    }

    /// <summary>The button that a pointer event on this element goes to: the element's own or its nearest ancestor's.</summary>
    public static Button? ButtonOf(GameObject? o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var b = x.GetComponent<Button>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>
    /// Pointer state for this frame with what happened since the last one: a button pressed and released
    /// between two frames is still a click, and a release and press between them still lets go.
    /// </summary>
    public void Pointer(Vector2 position, bool held, bool wentDown, bool wentUp)
    {
        bool was = runtime.Input.PointerHeld;
        if (!held && !was && wentDown && wentUp) Pointer(position, true);
        else if (held && was && wentDown && wentUp) Pointer(position, false);
        Pointer(position, held);
    }

    /// <summary>Pointer state for this frame, in canvas units. Call before the frame runs.</summary>
    public void Pointer(Vector2 position, bool held)
    {
        var input = runtime.Input;
        bool wentDown = held && !input.PointerHeld;
        bool wentUp = !held && input.PointerHeld;
        input.PointerPosition = position;
        input.SetPointer(held);

        var over = ButtonOf(HitTest(position));
        if (hovered != over)
        {
            if (hovered is not null) hovered.Hovered = false;
            hovered = over;
            if (over is not null) over.Hovered = true;
        }
        if (wentDown)
        {
            pressed = over is { interactable: true } ? over : null;
            if (pressed is not null) pressed.Held = true;
        }
        if (wentUp)
        {
            var p = pressed;
            pressed = null;
            if (p is not null)
            {
                p.Held = false;
                if (p == over && p.interactable && p.gameObject.ActiveInHierarchy)
                {
                    Clicked?.Invoke(p);
                    p.Click();
                }
            }
        }
        if (pressed is not null && !pressed.gameObject.ActiveInHierarchy) { pressed.Held = false; pressed = null; }
    }

    /// <summary>
    /// Where a click on the button lands: its centre, where a player aims. Null when something else is topmost
    /// there, as a banner over the button's middle is.
    /// </summary>
    public Vector2? ClickablePoint(Button b)
    {
        var rect = b.gameObject.GetComponent<UiRect>();
        if (rect is null) return null;
        var p = Box(rect).Center;
        return ButtonOf(HitTest(p)) == b ? p : null;
    }

    /// <summary>
    /// Clicks, as a player would, the shown and interactable button bound to the operation (and argument)
    /// at a point where nothing covers it. Answers null, or why no such button could be clicked.
    /// </summary>
    public string? Press(string operation, string? argument)
    {
        bool boundSeen = false, shownSeen = false;
        foreach (var b in Buttons())
        {
            if (b.onClick is not { } bind || bind.Operation != operation) continue;
            string? a = bind.Argument is null ? null : Convert.ToString(bind.Argument, System.Globalization.CultureInfo.InvariantCulture);
            if (a != argument) continue;
            boundSeen = true;
            if (!b.interactable) continue;
            shownSeen = true;
            if (!Click(b)) continue;
            return null;
        }
        string what = argument is null ? operation : $"{operation} {argument}";
        if (!boundSeen) return $"no shown button is bound to {what}";
        if (!shownSeen) return $"the button bound to {what} is not interactable";
        return $"the button bound to {what} is covered";
    }

    /// <summary>Clicks the button at its uncovered centre, as a player's pointer would; false when it is covered.</summary>
    internal bool Click(Button b)
    {
        var p = ClickablePoint(b);
        if (p is null) return false;
        var restore = runtime.Input.PointerPosition;
        bool wasHeld = runtime.Input.PointerHeld;
        Pointer(p.Value, true);
        if (wasHeld)
        {
            // A pointer already down lets go over the button, as a recorded press that went down on it did.
            if (pressed is not null) pressed.Held = false;
            pressed = b;
            b.Held = true;
        }
        Pointer(p.Value, false);
        runtime.Input.PointerPosition = restore;
        return true;
    }

    /// <summary>Every live button, in drawing order.</summary>
    public List<Button> Buttons()
    {
        var list = new List<Button>();
        Buttons(list);
        return list;
    }

    /// <summary>Every live button, in drawing order, into a list kept by the caller (which a panel's focus reuses).</summary>
    public void Buttons(List<Button> into)
    {
        into.Clear();
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++) Walk(order[i].gameObject, into);

        static void Walk(GameObject o, List<Button> list)
        {
            if (!o.ActiveInHierarchy) return;
            var b = o.GetComponent<Button>();
            if (b is not null) list.Add(b);
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), list);
        }
    }
}
