using Kickstand.Engine;
using Kickstand.Engine.Core;
using Raylib_cs;

namespace Kickstand.Desktop.Input;

/// <summary>Reads the keyboard, the mouse (the single touch) and the first gamepad into the engine's input state.</summary>
public sealed class RaylibInput : IInputBackend
{
    // Engine key → up to two device keys (the keypad doubles the main keys where players expect it).
    static readonly (KeyCode Key, KeyboardKey A, KeyboardKey B)[] keys = BuildKeyMap();
    static readonly (KeyCode Key, GamepadButton Button)[] pad =
    {
        (KeyCode.GamepadA, GamepadButton.RightFaceDown),
        (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadX, GamepadButton.RightFaceLeft),
        (KeyCode.GamepadY, GamepadButton.RightFaceUp),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadSelect, GamepadButton.MiddleLeft),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
    };

    // Device key code → engine key, for presses that came and went between two frames.
    static readonly KeyCode[] fromDevice = BuildReverseMap();

    static KeyCode[] BuildReverseMap()
    {
        var map = new KeyCode[512];
        foreach (var (key, a, b) in keys)
        {
            if ((int)a is > 0 and < 512) map[(int)a] = key;
            if ((int)b is > 0 and < 512) map[(int)b] = key;
        }
        return map;
    }

    static (KeyCode, KeyboardKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        list.Add((KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null));
        list.Add((KeyCode.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape, KeyboardKey.Null));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace, KeyboardKey.Null));
        list.Add((KeyCode.Tab, KeyboardKey.Tab, KeyboardKey.Null));
        list.Add((KeyCode.Up, KeyboardKey.Up, KeyboardKey.Null));
        list.Add((KeyCode.Down, KeyboardKey.Down, KeyboardKey.Null));
        list.Add((KeyCode.Left, KeyboardKey.Left, KeyboardKey.Null));
        list.Add((KeyCode.Right, KeyboardKey.Right, KeyboardKey.Null));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift, KeyboardKey.Null));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl, KeyboardKey.Null));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null));
        list.Add((KeyCode.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract));
        list.Add((KeyCode.Equals, KeyboardKey.Equal, KeyboardKey.KpAdd));
        list.Add((KeyCode.Comma, KeyboardKey.Comma, KeyboardKey.Null));
        list.Add((KeyCode.Period, KeyboardKey.Period, KeyboardKey.KpDecimal));
        return list.ToArray();
    }

    public void Poll(Engine.Input.InputState state)
    {
        var k = state.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, a, b) = keys[i];
            k[(int)key] = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
        }
        // A tap shorter than a frame is already released when we look; it still counts as down for this frame.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code is > 0 and < 512 && fromDevice[code] != KeyCode.None) k[(int)fromDevice[code]] = true;

        // Only positions are read, never deltas, so the bogus first-frame jump of the pointer does not matter.
        state.MousePosition = Raylib.GetMousePosition();
        state.MouseLeft = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Every press and release since the last frame, in order, so a tap between frames is still a click.
        if (MouseButtonHook.TryInstall()) MouseButtonHook.Drain(state);
        state.MouseRight = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseWheel = Raylib.GetMouseWheelMove();
        state.HasPointer = Raylib.IsCursorOnScreen();

        if (Raylib.IsGamepadAvailable(0))
        {
            state.LeftStick = new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            for (int i = 0; i < pad.Length; i++) k[(int)pad[i].Key] = Raylib.IsGamepadButtonDown(0, pad[i].Button);
            // Triggers rest at −1 and read 1 fully pulled; a pad without trigger axes reports none.
            state.Triggers = Raylib.GetGamepadAxisCount(0) <= (int)GamepadAxis.RightTrigger ? default : new((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
        else
        {
            state.LeftStick = default;
            state.Triggers = default;
            for (int i = 0; i < pad.Length; i++) k[(int)pad[i].Key] = false;
        }
    }
}
