using System.Numerics;

namespace Kickstand.Engine;

/// <summary>
/// Keyboard, gamepad and the mouse (the single touch). Backends fill <see cref="State"/> once per frame;
/// tools can hold keys and steer the pointer through <see cref="Simulated"/> on top of the real devices.
/// </summary>
public static class Input
{
    public sealed class InputState
    {
        public readonly bool[] Keys = new bool[(int)KeyCode.Count];
        /// <summary>Pointer in window pixels, origin top left.</summary>
        public Vector2 MousePosition;
        public bool MouseLeft;
        /// <summary>The right mouse button (the desktop's stand-in for tilting the phone while it is held).</summary>
        public bool MouseRight;
        public float MouseWheel;
        public bool HasPointer = true;
        /// <summary>Left stick of the first gamepad, each axis in [-1, 1].</summary>
        public Vector2 LeftStick;
        /// <summary>
        /// Changes of the left mouse button in the order the device reported them since the last poll (true: pressed).
        /// A tap whose press and release fall between two frames is in here even though <see cref="MouseLeft"/> is up.
        /// </summary>
        public readonly Queue<bool> MouseChanges = new();
        /// <summary>How many changes are kept waiting at most; older ones give way (a stuck device cannot grow it).</summary>
        public const int MaxMouseChanges = 16;

        public void QueueMouseChange(bool down)
        {
            while (MouseChanges.Count >= MaxMouseChanges) MouseChanges.Dequeue();
            MouseChanges.Enqueue(down);
        }

        /// <summary>The first gamepad's analogue triggers, left and right, each 0 released to 1 fully pulled.</summary>
        public Vector2 Triggers;
        public void Clear()
        {
            Array.Clear(Keys);
            MouseLeft = false;
            MouseRight = false;
            Triggers = default;
            MouseWheel = 0f;
            LeftStick = default;
            MouseChanges.Clear();
        }
    }

    /// <summary>Input produced by tools (scripted play, tests): keys held and a pointer that overrides the mouse.</summary>
    public sealed class SimulatedInput
    {
        public readonly bool[] Keys = new bool[(int)KeyCode.Count];
        public Vector2? Pointer;
        public bool PointerDown;
        public bool PointerRightDown;
        /// <summary>Named axes held at a value (an analogue trigger or stick), overriding the devices.</summary>
        public readonly Dictionary<string, float> Axes = new();
        public void Clear() { Array.Clear(Keys); Pointer = null; PointerDown = false; PointerRightDown = false; Axes.Clear(); }
    }

    public static InputState State { get; } = new();
    public static SimulatedInput Simulated { get; } = new();

    static readonly bool[] now = new bool[(int)KeyCode.Count];
    static readonly bool[] before = new bool[(int)KeyCode.Count];
    // Keys the interface took for itself: they read as up to the game until they are released.
    static readonly bool[] taken = new bool[(int)KeyCode.Count];
    static bool stickTaken;
    static bool mouseNow, mouseBefore, rightNow;
    static float horizontal;
    /// <summary>How far the stick must move before it counts, as a share of its travel (the player's setting).</summary>
    public static float stickDeadZone = DefaultStickDeadZone;
    public const float DefaultStickDeadZone = 0.2f;

    /// <summary>
    /// While true (a full-window advert is up) the game sees no keys: held keys read as released,
    /// so hold operations bound to keys get their release and nothing reacts underneath.
    /// </summary>
    public static bool KeysSuspended { get; set; }

    public static Vector2 mousePosition { get; private set; }
    public static float mouseScrollDelta { get; private set; }
    /// <summary>Touches: the mouse counts as one while its button is held.</summary>
    public static int touchCount => mouseNow ? 1 : 0;

    internal static void BeginFrame()
    {
        Array.Copy(now, before, now.Length);
        mouseBefore = mouseNow;
        State.MouseWheel = 0f;
    }

    internal static void EndPoll()
    {
        for (int i = 0; i < now.Length; i++)
        {
            bool device = State.Keys[i] || Simulated.Keys[i];
            if (!device) taken[i] = false;
            if (capturing)
            {
                // The first key to go down is the answer; every key held meanwhile stays the interface's until released.
                if (device && !capturedBefore[i] && captured == KeyCode.None && i != (int)KeyCode.None) captured = (KeyCode)i;
                capturedBefore[i] = device;
                if (device) taken[i] = true;
            }
            now[i] = SeenByGame(i);
        }
        if (capturing) stickTaken = true;
        if (stickTaken && State.LeftStick.Length() < stickDeadZone) stickTaken = false;
        if (Simulated.Pointer is { } p)
        {
            mousePosition = p;
            mouseNow = Simulated.PointerDown;
            State.MouseChanges.Clear();
            rightNow = Simulated.PointerRightDown;
        }
        else
        {
            mousePosition = State.MousePosition;
            mouseNow = NextMouseState();
            rightNow = State.MouseRight;
        }
        mouseScrollDelta = State.MouseWheel;
        // Smoothed horizontal axis: moves toward the raw value at 3 units a second, snapping through zero.
        float raw = GetAxisRaw("Horizontal");
        float dt = Core.Time.unscaledDeltaTime;
        if (raw != 0f && MathF.Sign(raw) != MathF.Sign(horizontal) && horizontal != 0f) horizontal = 0f;
        horizontal = raw == 0f ? Math.Mathf.MoveTowards(horizontal, 0f, 3f * dt) : Math.Mathf.MoveTowards(horizontal, raw, 3f * dt);
    }

    /// <summary>
    /// One reported change of the button per frame, so a press and its release that came between two frames are
    /// both seen (a quick tap on a touchpad); with nothing queued the button is as the device reads it now.
    /// </summary>
    static bool NextMouseState()
    {
        var q = State.MouseChanges;
        while (q.Count > 0)
        {
            bool change = q.Dequeue();
            if (change != mouseBefore) return change;
        }
        return State.MouseLeft;
    }

    static bool capturing;
    static KeyCode captured;
    static readonly bool[] capturedBefore = new bool[(int)KeyCode.Count];

    /// <summary>
    /// While a key is being captured (a control being remapped) nothing else sees any key or the stick: the next key
    /// or button to go down is kept for <see cref="TakeCaptured"/>. Keys already held when it begins do not count.
    /// </summary>
    public static bool Capturing => capturing;

    public static void BeginCapture()
    {
        capturing = true;
        captured = KeyCode.None;
        for (int i = 0; i < capturedBefore.Length; i++) capturedBefore[i] = State.Keys[i] || Simulated.Keys[i];
    }

    /// <summary>The key pressed since the capture began, or <see cref="KeyCode.None"/> while none has been; the capture goes on until <see cref="EndCapture"/>.</summary>
    public static KeyCode TakeCaptured()
    {
        var k = captured;
        captured = KeyCode.None;
        return k;
    }

    /// <summary>Ends a capture; keys still held stay away from the game until they are released.</summary>
    public static void EndCapture()
    {
        capturing = false;
        captured = KeyCode.None;
    }

    static bool SeenByGame(int i) => !KeysSuspended && (State.Keys[i] || Simulated.Keys[i]) && !taken[i];

    /// <summary>Whether the key is down on a device (or held by a tool), whatever the game may see of it.</summary>
    public static bool IsDownOnDevice(KeyCode k) => State.Keys[(int)k] || Simulated.Keys[(int)k];

    /// <summary>The left stick as the game sees it: centred under a full-window advert and while the interface has it.</summary>
    public static Vector2 leftStick => KeysSuspended || stickTaken ? default : State.LeftStick;

    /// <summary>The left stick as the device reads it, before any deadzone.</summary>
    public static Vector2 RawLeftStick => State.LeftStick;

    /// <summary>
    /// The interface keeps this key for itself: until it is released the game reads it as up, so a key that
    /// pressed a menu button does not also steer, jump or press again on the next screen (see <see cref="GiveBack"/>).
    /// </summary>
    public static void Take(KeyCode k)
    {
        taken[(int)k] = true;
        now[(int)k] = false;
    }

    /// <summary>The same for the left stick, until it comes back to the centre.</summary>
    public static void TakeStick() => stickTaken = true;

    /// <summary>
    /// Hands a taken key back before its release: the game reads it as it is on the device from this frame on,
    /// so a key still held reads as pressed now.
    /// </summary>
    public static void GiveBack(KeyCode k)
    {
        taken[(int)k] = false;
        now[(int)k] = SeenByGame((int)k);
    }

    /// <summary>The same for the left stick, before it comes back to the centre.</summary>
    public static void GiveBackStick() => stickTaken = false;

    public static bool GetKey(KeyCode k) => now[(int)k];
    public static bool GetKeyDown(KeyCode k) => now[(int)k] && !before[(int)k];
    public static bool GetKeyUp(KeyCode k) => !now[(int)k] && before[(int)k];

    /// <summary>Button 0 is the left (the touch), 1 the right.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? mouseNow : button == 1 && rightNow;

    /// <summary>The first gamepad's triggers (X left, Y right), 0..1.</summary>
    public static Vector2 gamepadTriggers => KeysSuspended ? Vector2.Zero : State.Triggers;

    /// <summary>The first gamepad's left stick after the dead zone, each axis −1..1 (Y down is positive).</summary>
    public static Vector2 gamepadLeftStick => KeysSuspended ? Vector2.Zero : new(Deadzone(State.LeftStick.X), Deadzone(State.LeftStick.Y));
    public static bool GetMouseButtonDown(int button) => button == 0 && mouseNow && !mouseBefore;
    public static bool GetMouseButtonUp(int button) => button == 0 && !mouseNow && mouseBefore;

    /// <summary>Named axes: "Horizontal" (A/D, ←/→, left stick) and "Vertical" (W/S, ↑/↓), smoothed; "Jump" (Space, gamepad A) as 0 or 1.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Horizontal" => horizontal,
        _ => GetAxisRaw(axis),
    };

    public static float GetAxisRaw(string axis)
    {
        if (Simulated.Axes.Count > 0 && Simulated.Axes.TryGetValue(axis, out var held)) return held;
        switch (axis)
        {
            case "Horizontal":
            {
                float v = (now[(int)KeyCode.D] || now[(int)KeyCode.Right] ? 1f : 0f) - (now[(int)KeyCode.A] || now[(int)KeyCode.Left] ? 1f : 0f);
                if (v == 0f && !stickTaken) v = Deadzone(State.LeftStick.X);
                return v;
            }
            case "Vertical":
            {
                float v = (now[(int)KeyCode.W] || now[(int)KeyCode.Up] ? 1f : 0f) - (now[(int)KeyCode.S] || now[(int)KeyCode.Down] ? 1f : 0f);
                if (v == 0f && !stickTaken) v = -Deadzone(State.LeftStick.Y);
                return v;
            }
            case "Jump":
                return now[(int)KeyCode.Space] || now[(int)KeyCode.GamepadA] ? 1f : 0f;
            default:
                return 0f;
        }
    }

    public static bool GetButton(string name) => name == "Jump" ? GetAxisRaw("Jump") > 0f : false;
    public static bool GetButtonDown(string name) => name == "Jump" && (GetKeyDown(KeyCode.Space) || GetKeyDown(KeyCode.GamepadA));

    /// <summary>One stick axis past the dead zone, rescaled so the edge of the zone reads 0 and full travel 1.</summary>
    public static float Deadzone(float v)
    {
        float dz = System.Math.Clamp(stickDeadZone, 0f, 0.9f);
        return MathF.Abs(v) < dz ? 0f : System.Math.Clamp((v - MathF.Sign(v) * dz) / (1f - dz), -1f, 1f);
    }

    internal static void Reset()
    {
        State.Clear();
        Simulated.Clear();
        Array.Clear(now); Array.Clear(before); Array.Clear(taken);
        stickTaken = false;
        capturing = false; captured = KeyCode.None; Array.Clear(capturedBefore);
        stickDeadZone = DefaultStickDeadZone;
        mouseNow = mouseBefore = rightNow = false;
        horizontal = 0f;
        mousePosition = default;
        KeysSuspended = false;
    }
}
