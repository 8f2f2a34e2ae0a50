using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Ui;

/// <summary>The device the player used last: prompts show its keys.</summary>
public enum InputDevice { Keyboard, Gamepad, Pointer }

/// <summary>What a prompt beside a button stands for.</summary>
public enum PromptAction { Confirm, Back, Previous, Next }

/// <summary>A key or gamepad button shown beside an element.</summary>
public readonly record struct FocusPrompt(Component Target, PromptAction Action);

/// <summary>
/// Keyboard and gamepad navigation of the interface. It works from what is on screen: the buttons and sliders
/// the pointer could press now (not covered by a panel drawn over them) are the ones it moves between, so a
/// modal panel keeps the selection inside itself and panels added later need no set-up. Arrows, W/A/S/D, the
/// d-pad and the left stick move to the nearest element in that direction; Enter, Space and gamepad A press;
/// left and right change a selected slider; the shoulder buttons (Q and E on the keyboard) step a carousel or
/// a scrolling list. Buttons that only answer press and release (hold buttons) are left to their keys, and a
/// screen that shows hold buttons is a driving screen: there navigation stays out of the way entirely.
/// The selection is the event system's selected object, so a click moves it too.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>How far the stick must lean before it moves the selection (stronger than the driving deadzone).</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Holding a direction repeats it: first after this long, then at the interval (real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;
    /// <summary>One press left or right moves a slider by this part of its range.</summary>
    public const float SliderStep = 0.1f;
    /// <summary>Pointer movement (window pixels in one frame) that counts as using the mouse.</summary>
    public const float PointerMoveThreshold = 2f;
    public const float ScrollSeconds = 0.25f;
    const int MaxRestore = 8;

    enum Nav { None, Up, Down, Left, Right, Confirm, Previous, Next }

    static readonly (KeyCode key, Nav nav)[] Keys =
    {
        (KeyCode.Up, Nav.Up), (KeyCode.W, Nav.Up), (KeyCode.GamepadDpadUp, Nav.Up),
        (KeyCode.Down, Nav.Down), (KeyCode.S, Nav.Down), (KeyCode.GamepadDpadDown, Nav.Down),
        (KeyCode.Left, Nav.Left), (KeyCode.A, Nav.Left), (KeyCode.GamepadDpadLeft, Nav.Left),
        (KeyCode.Right, Nav.Right), (KeyCode.D, Nav.Right), (KeyCode.GamepadDpadRight, Nav.Right),
        (KeyCode.Enter, Nav.Confirm), (KeyCode.Space, Nav.Confirm), (KeyCode.GamepadA, Nav.Confirm),
        (KeyCode.GamepadLeftShoulder, Nav.Previous), (KeyCode.Q, Nav.Previous),
        (KeyCode.GamepadRightShoulder, Nav.Next), (KeyCode.E, Nav.Next),
    };

    struct Candidate
    {
        public Component Widget;
        public RectF Rect;
        public RectF? Clip;
        public bool Reachable;
    }

    struct Target
    {
        public Graphic Graphic;
        public RectF Rect;
        public RectF? Clip;
    }

    readonly List<Candidate> candidates = new();
    readonly List<Target> targets = new();
    readonly List<(RectF rect, RectF? clip, GameObject go)> holds = new();
    readonly List<FocusHint> hints = new();
    readonly List<Canvas> canvases = new();
    readonly List<GameObject> restore = new();
    readonly List<FocusPrompt> prompts = new();
    readonly bool[] wasDown = new bool[Keys.Length];
    // Direction keys (and the stick) taken to move the selection, still held: a driving screen gets them back.
    readonly bool[] tookToMove = new bool[Keys.Length];
    bool tookStick;
    bool driving;
    Action<GameObject, RectF, RectF?>? visit;

    int tick;
    Nav pending = Nav.None;
    Nav held = Nav.None;
    float repeatAt;
    Nav stickDir = Nav.None;
    bool pointerKnown;
    Vector2 lastPointer;
    float settledAt;
    bool devicePointerPlaced;
    const float PointerSettleSeconds = 0.5f;
    UiButton? flashed;
    float flashUntil;

    /// <summary>True in frames where some button or slider waits for a choice and no driving screen is up.</summary>
    public bool Active { get; private set; }
    /// <summary>Whether the selection is drawn: hidden once the mouse moves, shown again by the first key press.</summary>
    public bool HighlightVisible { get; private set; } = true;
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;
    /// <summary>The selected button or slider, when navigation is active and has one.</summary>
    public Component? Selected { get; private set; }
    /// <summary>Keys or gamepad buttons to show beside elements this frame (empty while the mouse was used last).</summary>
    public IReadOnlyList<FocusPrompt> Prompts => prompts;

    /// <summary>Colour of the glow around the selection frame; the game may set its own.</summary>
    public static Color HighlightColor = new(1f, 0.84f, 0.2f);

    /// <summary>The key or button a prompt shows for the device.</summary>
    public static string Glyph(PromptAction action, InputDevice device) => device == InputDevice.Gamepad
        ? action switch { PromptAction.Confirm => "A", PromptAction.Back => "B", PromptAction.Previous => "LB", _ => "RB" }
        : action switch { PromptAction.Confirm => "Enter", PromptAction.Back => "Esc", PromptAction.Previous => "Q", _ => "E" };

    // ------------------------------------------------------------------ frame

    /// <summary>After input is read: look at the screen, keep the selection valid and take the keys navigation uses.</summary>
    internal void BeforeFrame(EventSystem es)
    {
        tick++;
        pending = Nav.None;
        if (flashed != null && Time.unscaledTime >= flashUntil) { flashed.IsPressed = false; flashed.ApplyTint(); flashed = null; }
        WatchPointer();
        Gather();
        KeepSelection(es);
        ReadKeys();
    }

    /// <summary>
    /// A scene has loaded: its screen starts with the highlight shown, so its first Enter presses the highlighted
    /// button (the mouse used on the screen before does not carry over), and presses from before are not its own.
    /// </summary>
    internal void ScreenLoaded()
    {
        HighlightVisible = true;
        pending = Nav.None;
        held = Nav.None;
    }

    /// <summary>In the Update phase, after the pointer: do what the keys asked.</summary>
    internal void Update(EventSystem es)
    {
        if (Active && pending != Nav.None && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0))
        {
            if (!HighlightVisible)
            {
                // The first press after the mouse only brings the highlight back, on the button under the pointer if any.
                HighlightVisible = true;
                if (HoveredCandidate() is var hovered and >= 0) Select(es, hovered);
            }
            else Do(es, pending);
        }
        pending = Nav.None;
        BuildPrompts();
    }

    void WatchPointer()
    {
        var p = Input.mousePosition;
        bool pointerHere = Input.State.HasPointer || Input.Simulated.Pointer != null;
        if (!pointerKnown) { pointerKnown = true; lastPointer = p; settledAt = Time.unscaledTime + PointerSettleSeconds; }
        bool moved = pointerHere && Vector2.Distance(p, lastPointer) > PointerMoveThreshold;
        // A new window learns where the pointer is late (its first report is a jump from nowhere), and its first
        // moments are not the player: neither hides the highlight. A tool's pointer always counts.
        if (moved && Input.Simulated.Pointer == null && (!devicePointerPlaced || Time.unscaledTime < settledAt))
        {
            devicePointerPlaced = true;
            moved = false;
        }
        lastPointer = p;
        if (moved || Input.GetMouseButtonDown(0))
        {
            HighlightVisible = false;
            LastDevice = InputDevice.Pointer;
        }
    }

    void ReadKeys()
    {
        if (Input.Capturing)
        {
            // A control is being remapped: its key is not a move, and one held on does not move once it ends.
            for (int i = 0; i < Keys.Length; i++) wasDown[i] = Input.IsDownOnDevice(Keys[i].key);
            var raw = Input.RawLeftStick;
            stickDir = MathF.Max(MathF.Abs(raw.X), MathF.Abs(raw.Y)) >= StickThreshold
                ? (MathF.Abs(raw.X) >= MathF.Abs(raw.Y) ? (raw.X > 0 ? Nav.Right : Nav.Left) : (raw.Y > 0 ? Nav.Down : Nav.Up)) : Nav.None;
            held = Nav.None;
            return;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, nav) = Keys[i];
            bool down = Input.IsDownOnDevice(key);
            bool pressed = down && !wasDown[i];
            wasDown[i] = down;
            if (!down) tookToMove[i] = false;
            // A direction held from a panel into the ride (a cut-scene that ends by itself, a countdown) is the
            // rider's: the throttle held through the intro drives once the ride starts. A key that pressed a
            // button stays taken, so it does not also brake, jump or press again on the driving screen.
            else if (tookToMove[i] && driving)
            {
                tookToMove[i] = false;
                Input.GiveBack(key);
            }
            if (!pressed || !Active) continue;
            Input.Take(key);
            tookToMove[i] = IsDirection(nav);
            LastDevice = key >= KeyCode.GamepadA ? InputDevice.Gamepad : InputDevice.Keyboard;
            if (pending == Nav.None) pending = nav;
            if (IsDirection(nav)) { held = nav; repeatAt = Time.unscaledTime + RepeatDelay; }
        }

        var stick = Input.RawLeftStick;
        Nav dir = Nav.None;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? (stick.X > 0 ? Nav.Right : Nav.Left) : (stick.Y > 0 ? Nav.Down : Nav.Up);
        if (tookStick && driving)
        {
            tookStick = false;
            Input.GiveBackStick();
        }
        if (dir != stickDir && dir != Nav.None && Active)
        {
            Input.TakeStick();
            tookStick = true;
            LastDevice = InputDevice.Gamepad;
            if (pending == Nav.None) pending = dir;
            held = dir;
            repeatAt = Time.unscaledTime + RepeatDelay;
        }
        stickDir = dir;

        if (!Active || (held != Nav.None && !HeldNow(held))) { held = Nav.None; return; }
        if (held != Nav.None && pending == Nav.None && Time.unscaledTime >= repeatAt)
        {
            pending = held;
            repeatAt = Time.unscaledTime + RepeatInterval;
        }
    }

    bool HeldNow(Nav nav)
    {
        if (stickDir == nav) return true;
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].nav == nav && wasDown[i]) return true;
        return false;
    }

    static bool IsDirection(Nav n) => n is Nav.Up or Nav.Down or Nav.Left or Nav.Right;

    // ------------------------------------------------------------------ what is on screen

    void Gather()
    {
        candidates.Clear(); targets.Clear(); holds.Clear(); hints.Clear();
        EventSystem.Walk(visit ??= Visit, canvases);
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            c.Reachable = Reachable(c);
            candidates[i] = c;
            if (!c.Reachable) continue;
            any = true;
            MarkSeen(c.Widget);
        }
        driving = false;
        for (int i = 0; i < holds.Count && !driving; i++)
            driving = Covers(holds[i].rect, holds[i].clip, holds[i].go);
        Active = any && !driving;
    }

    void Visit(GameObject go, RectF rect, RectF? clip)
    {
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget) targets.Add(new Target { Graphic = g, Rect = rect, Clip = clip });
        var b = go.GetComponent<UiButton>();
        if (b != null && b.isActiveAndEnabled)
        {
            if (b.onClick.Count > 0) { if (b.interactable && b.navigable && InNavigableCanvas(go)) candidates.Add(new Candidate { Widget = b, Rect = rect, Clip = clip }); }
            else if (b.onPointerDown.Count > 0 || b.onPointerUp.Count > 0) holds.Add((rect, clip, go));
        }
        var s = go.GetComponent<UiSlider>();
        if (s != null && s.isActiveAndEnabled && s.interactable && InNavigableCanvas(go)) candidates.Add(new Candidate { Widget = s, Rect = rect, Clip = clip });
        var h = go.GetComponent<FocusHint>();
        if (h != null && h.isActiveAndEnabled) hints.Add(h);
    }

    static bool InNavigableCanvas(GameObject go) => go.GetComponentInParent<Canvas>() is not { navigation: false };

    /// <summary>The graphic that catches the pointer at a canvas point, from this frame's walk.</summary>
    Graphic? TopAt(Vector2 p)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Rect.Contains(p) && (t.Clip == null || t.Clip.Value.Contains(p))) return t.Graphic;
        }
        return null;
    }

    /// <summary>Whether a press at the element's centre would reach it (nothing drawn over it takes the press).</summary>
    bool Covers(RectF rect, RectF? clip, GameObject go)
    {
        var p = rect.center;
        if (clip is { } c && !c.Contains(p)) return false;
        if (!UiLayout.CanvasRect.Contains(p)) return false;
        var top = TopAt(p);
        for (var t = top?.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            if (o == go) return true;
            if (o.GetComponent<UiButton>() is { isActiveAndEnabled: true } || o.GetComponent<UiSlider>() is { isActiveAndEnabled: true }) return false;
        }
        return false;
    }

    bool Reachable(in Candidate c)
    {
        // A panel still sliding in is not there yet: its elements arrive together once it rests.
        if (UiQuery.IsMoving(c.Widget)) return false;
        if (Covers(c.Rect, c.Clip, c.Widget.gameObject)) return true;
        // Scrolled out of its view: reachable while the view itself is, since selecting it scrolls it in.
        if (c.Clip is not { } clip || clip.Contains(c.Rect.center)) return false;
        var scroll = c.Widget.GetComponentInParent<ScrollRect>();
        var vrt = scroll?.GetComponent<RectTransform>();
        if (scroll == null || !scroll.isActiveAndEnabled || vrt == null || !vrt.TryGetCanvasRect(out var view)) return false;
        var top = TopAt(view.center);
        for (var t = top?.transform; t != null; t = t.parent) if (t.gameObject == scroll.gameObject) return true;
        return false;
    }

    void MarkSeen(Component w)
    {
        switch (w)
        {
            case UiButton b: if (b.navSeen != tick - 1) b.navSince = tick; b.navSeen = tick; break;
            case UiSlider s: if (s.navSeen != tick - 1) s.navSince = tick; s.navSeen = tick; break;
        }
    }

    static int Since(Component w) => w switch { UiButton b => b.navSince, UiSlider s => s.navSince, _ => 0 };

    int IndexOf(GameObject? go)
    {
        if (go == null) return -1;
        for (int i = 0; i < candidates.Count; i++) if (candidates[i].Reachable && candidates[i].Widget.gameObject == go) return i;
        return -1;
    }

    int IndexOf(Component? w) => w == null ? -1 : IndexOf(w.gameObject);

    // ------------------------------------------------------------------ the selection

    void KeepSelection(EventSystem es)
    {
        var current = es.currentSelectedGameObject;
        int at = IndexOf(current);
        if (at >= 0) { Selected = candidates[at].Widget; return; }
        // Lost: covered by a panel (remember it for when that panel goes), hidden, or never set.
        if (current != null && current.IsAlive && current.activeInHierarchy)
        {
            restore.Remove(current);
            restore.Add(current);
            if (restore.Count > MaxRestore) restore.RemoveAt(0);
        }
        if (!Active)
        {
            Selected = null;
            if (current != null) es.SetSelectedGameObject(null);
            return;
        }
        int pick = ChooseFirst();
        Selected = pick >= 0 ? candidates[pick].Widget : null;
        es.SetSelectedGameObject(Selected?.gameObject);
    }

    /// <summary>What to select when a panel opens: what it covered, when that is back; the panel's hint; else its first element.</summary>
    int ChooseFirst()
    {
        for (int i = restore.Count - 1; i >= 0; i--)
        {
            int at = IndexOf(restore[i]);
            if (at < 0) continue;
            restore.RemoveAt(i);
            return at;
        }
        for (int h = hints.Count - 1; h >= 0; h--)
            foreach (var w in hints[h].first)
            {
                int at = IndexOf(w);
                if (at >= 0) return at;
            }
        // The newest panel: the elements that appeared last, first in reading order.
        int newest = int.MinValue;
        for (int i = 0; i < candidates.Count; i++) if (candidates[i].Reachable) newest = System.Math.Max(newest, Since(candidates[i].Widget));
        int best = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!candidates[i].Reachable || Since(candidates[i].Widget) != newest) continue;
            if (best < 0 || ReadsBefore(candidates[i].Rect, candidates[best].Rect)) best = i;
        }
        return best;
    }

    /// <summary>Top to bottom, then left to right; elements on one row (overlapping heights) go by their left edge.</summary>
    static bool ReadsBefore(RectF a, RectF b)
    {
        bool sameRow = a.y < b.y + b.h && b.y < a.y + a.h;
        if (!sameRow) return a.y < b.y;
        return a.x < b.x;
    }

    void Select(EventSystem es, int index)
    {
        Selected = candidates[index].Widget;
        es.SetSelectedGameObject(Selected.gameObject);
        ScrollIntoView(candidates[index]);
    }

    int HoveredCandidate()
    {
        var top = TopAt(UiLayout.ScreenToCanvas(Input.mousePosition));
        for (var t = top?.transform; t != null; t = t.parent)
        {
            int at = IndexOf(t.gameObject);
            if (at >= 0) return at;
        }
        return -1;
    }

    // ------------------------------------------------------------------ actions

    void Do(EventSystem es, Nav nav)
    {
        int at = IndexOf(Selected);
        switch (nav)
        {
            case Nav.Confirm:
                if (at >= 0 && candidates[at].Widget is UiButton b) Press(es, b);
                break;
            case Nav.Previous:
            case Nav.Next:
                Step(es, at, nav == Nav.Next);
                break;
            default:
                if (at < 0) { int first = ChooseFirst(); if (first >= 0) Select(es, first); break; }
                if (candidates[at].Widget is UiSlider s && nav is Nav.Left or Nav.Right)
                {
                    s.value += (nav == Nav.Right ? 1f : -1f) * SliderStep * (s.maxValue - s.minValue);
                    break;
                }
                int to = Nearest(at, nav);
                if (to >= 0) Select(es, to);
                break;
        }
    }

    void Press(EventSystem es, UiButton b, bool select = true)
    {
        if (!b.interactable || !b.isActiveAndEnabled) return;
        if (select) es.SetSelectedGameObject(b.gameObject);
        // A short press shown on the button, as a click would show it.
        if (flashed != null && flashed != b) { flashed.IsPressed = false; flashed.ApplyTint(); }
        flashed = b;
        flashUntil = Time.unscaledTime + 0.12f;
        b.IsPressed = true;
        b.ApplyTint();
        if (b.clickSound != null) b.clickSound.Play();
        b.onClick.Invoke();
    }

    /// <summary>The nearest reachable element in the direction: those in line with the selection first, then by distance.</summary>
    int Nearest(int from, Nav dir)
    {
        var a = candidates[from].Rect;
        var ac = a.center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from || !candidates[i].Reachable) continue;
            var b = candidates[i].Rect;
            var bc = b.center;
            float along, gap, offset;
            if (dir is Nav.Left or Nav.Right)
            {
                along = dir == Nav.Right ? bc.X - ac.X : ac.X - bc.X;
                gap = MathF.Max(0f, MathF.Max(a.y - (b.y + b.h), b.y - (a.y + a.h)));
                offset = MathF.Abs(bc.Y - ac.Y);
            }
            else
            {
                along = dir == Nav.Down ? bc.Y - ac.Y : ac.Y - bc.Y;
                gap = MathF.Max(0f, MathF.Max(a.x - (b.x + b.w), b.x - (a.x + a.w)));
                offset = MathF.Abs(bc.X - ac.X);
            }
            if (along <= 1f) continue;
            // Same row (or column) first: anything in line beats anything off it, then nearest, then straightest.
            float score = (gap > 0f ? 1e6f : 0f) + along + 3f * gap + 0.25f * offset;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    void Step(EventSystem es, int at, bool forward)
    {
        for (int h = hints.Count - 1; h >= 0; h--)
        {
            var b = forward ? hints[h].next : hints[h].previous;
            if (IndexOf(b) >= 0) { Press(es, b!, select: false); return; }
        }
        // A scrolling list: the neighbour along it, or its first element when the selection is elsewhere.
        var scroll = at >= 0 ? candidates[at].Widget.GetComponentInParent<ScrollRect>() : null;
        if (scroll == null)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                if (!candidates[i].Reachable || candidates[i].Widget.GetComponentInParent<ScrollRect>() == null) continue;
                Select(es, i);
                return;
            }
            return;
        }
        float x = candidates[at].Rect.center.X;
        int best = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == at || !candidates[i].Reachable || candidates[i].Widget.GetComponentInParent<ScrollRect>() != scroll) continue;
            float cx = candidates[i].Rect.center.X;
            if (forward ? cx <= x : cx >= x) continue;
            if (best < 0 || (forward ? cx < candidates[best].Rect.center.X : cx > candidates[best].Rect.center.X)) best = i;
        }
        if (best >= 0) Select(es, best);
    }

    void ScrollIntoView(in Candidate c)
    {
        var scroll = c.Widget.GetComponentInParent<ScrollRect>();
        if (scroll == null || !scroll.isActiveAndEnabled) return;
        if (scroll.PositionShowing(c.Rect, 16f) is { } pos && MathF.Abs(pos - scroll.horizontalNormalizedPosition) > 1e-4f)
            ScrollTween.HorizontalTo(scroll, pos, ScrollSeconds);
    }

    // ------------------------------------------------------------------ what the painter shows

    void BuildPrompts()
    {
        prompts.Clear();
        if (!Active || !HighlightVisible || LastDevice == InputDevice.Pointer) return;
        if (Selected is UiButton) prompts.Add(new FocusPrompt(Selected, PromptAction.Confirm));
        for (int h = hints.Count - 1; h >= 0; h--)
        {
            Add(hints[h].back, PromptAction.Back);
            Add(hints[h].previous, PromptAction.Previous);
            Add(hints[h].next, PromptAction.Next);
        }
    }

    void Add(UiButton? b, PromptAction action)
    {
        if (b == null || IndexOf(b) < 0) return;
        for (int i = 0; i < prompts.Count; i++) if (prompts[i].Target == b && prompts[i].Action == action) return;
        prompts.Add(new FocusPrompt(b, action));
    }

    /// <summary>The element's rectangle as drawn now and the mask that cuts it, for the highlight.</summary>
    public static bool TryGetDrawnRect(Component c, out RectF rect, out RectF? clip)
    {
        clip = null;
        rect = default;
        if (!c.isActiveAndEnabled) return false;
        var rt = c.GetComponent<RectTransform>();
        if (rt == null || !rt.TryGetCanvasRect(out rect)) return false;
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<UiMask>() == null) continue;
            var mrt = t.gameObject.GetComponent<RectTransform>();
            if (mrt == null || !mrt.TryGetCanvasRect(out var m)) continue;
            clip = clip == null ? m : clip.Value.Intersect(m);
        }
        return true;
    }

    /// <summary>Whether the highlight is drawn now, and on what.</summary>
    public Component? Highlighted => Active && HighlightVisible && Selected != null && Selected.isActiveAndEnabled ? Selected : null;

    internal void Reset()
    {
        restore.Clear();
        prompts.Clear();
        Selected = null;
        Active = false;
        driving = false;
    }
}
