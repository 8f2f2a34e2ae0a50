namespace Kickstand.Game.State;

/// <summary>The driving actions a player can put on keys and gamepad buttons of their choice.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, HandBrake, Recover, Horn, Pause, Camera }

/// <summary>What a new binding did: the key it took, and the action and slot that had it before (now given the old key).</summary>
public readonly record struct BindResult(bool Done, string Message, DriveAction? SwappedAction = null, int SwappedSlot = -1);

/// <summary>
/// The player's controls: two keyboard keys and one gamepad button for each driving action, the steering
/// sensitivity of keys and of the stick, the stick's dead zone and whether the hand brake is held or toggled. Saved
/// under keys of their own (key names as text, so a new key in the list never shifts a saved one). The menus'
/// focus keys, Esc, F11 and the pad's B and Start are fixed and cannot be taken.
/// </summary>
public static class ControlSettings
{
    public const int Slots = 3, PadSlot = 2;
    public static readonly DriveAction[] Actions = Enum.GetValues<DriveAction>();

    public static string Label(DriveAction a) => a switch
    {
        DriveAction.Throttle => "Throttle",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.HandBrake => "Hand brake",
        DriveAction.Recover => "Recover",
        DriveAction.Horn => "Horn",
        DriveAction.Pause => "Pause",
        _ => "Camera",
    };

    // Key 1, key 2, pad button. The triggers and the stick always drive as well; they are analogue, not buttons.
    static readonly KeyCode[,] Defaults =
    {
        { KeyCode.Up, KeyCode.W, KeyCode.None },
        { KeyCode.Down, KeyCode.S, KeyCode.None },
        { KeyCode.Left, KeyCode.A, KeyCode.GamepadDpadLeft },
        { KeyCode.Right, KeyCode.D, KeyCode.GamepadDpadRight },
        { KeyCode.Space, KeyCode.None, KeyCode.GamepadA },
        { KeyCode.R, KeyCode.None, KeyCode.GamepadY },
        { KeyCode.H, KeyCode.None, KeyCode.GamepadX },
        { KeyCode.P, KeyCode.None, KeyCode.GamepadSelect },
        { KeyCode.C, KeyCode.None, KeyCode.GamepadRightShoulder },
    };

    static readonly SaveKey[,] Store = BuildStore();

    static SaveKey[,] BuildStore()
    {
        var s = new SaveKey[Actions.Length, Slots];
        foreach (var a in Actions)
            for (int slot = 0; slot < Slots; slot++)
                s[(int)a, slot] = new SaveKey($"Bind{a}{(slot == PadSlot ? "Pad" : "Key" + (slot + 1))}", KeyType.String, Defaults[(int)a, slot].ToString());
        return s;
    }

    /// <summary>Share of the vehicle's own steering speed a key turns at (1 as built).</summary>
    public static readonly SaveKey KeySteering = new("SteerKeySensitivity", KeyType.Float, 1f);
    /// <summary>How far the stick turns for its travel (1: full lock at full travel; more reaches it sooner).</summary>
    public static readonly SaveKey StickSteering = new("SteerStickSensitivity", KeyType.Float, 1f);
    public static readonly SaveKey StickDeadZone = new("StickDeadZone", KeyType.Float, Input.DefaultStickDeadZone);
    /// <summary>0: the hand brake is on while its key is held; 1: each press puts it on or off.</summary>
    public static readonly SaveKey HandBrakeToggle = new("HandBrakeToggle", KeyType.Int, 0);

    public static readonly float[] SensitivitySteps = [0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f];
    public static readonly float[] DeadZoneSteps = [0.05f, 0.1f, 0.15f, 0.2f, 0.3f, 0.4f];

    public static IEnumerable<SaveKey> All
    {
        get
        {
            foreach (var a in Actions) for (int s = 0; s < Slots; s++) yield return Store[(int)a, s];
            yield return KeySteering; yield return StickSteering; yield return StickDeadZone; yield return HandBrakeToggle;
        }
    }

    public static SaveKey KeyOf(DriveAction a, int slot) => Store[(int)a, slot];
    public static KeyCode Default(DriveAction a, int slot) => Defaults[(int)a, slot];

    /// <summary>The key bound to a slot; a damaged or unknown value reads as the slot's default.</summary>
    public static KeyCode Get(DriveAction a, int slot)
    {
        var text = Store[(int)a, slot].GetString();
        if (Enum.TryParse<KeyCode>(text, out var k) && k < KeyCode.Count && (k == KeyCode.None || Bindable(k, slot))) return k;
        return Defaults[(int)a, slot];
    }

    public static bool IsPad(KeyCode k) => k >= KeyCode.GamepadA && k < KeyCode.Count;

    /// <summary>Whether <paramref name="k"/> can go into <paramref name="slot"/>: a key for the key slots, a button for the pad's; never a fixed key.</summary>
    public static bool Bindable(KeyCode k, int slot)
    {
        if (k is KeyCode.None or KeyCode.Count or KeyCode.Escape or KeyCode.GamepadB or KeyCode.GamepadStart) return false;
        if (k is >= KeyCode.F1 and <= KeyCode.F12) return false;
        return IsPad(k) == (slot == PadSlot);
    }

    public static bool Held(DriveAction a)
    {
        for (int s = 0; s < Slots; s++) { var k = Get(a, s); if (k != KeyCode.None && Input.GetKey(k)) return true; }
        return false;
    }

    public static bool Pressed(DriveAction a)
    {
        for (int s = 0; s < Slots; s++) { var k = Get(a, s); if (k != KeyCode.None && Input.GetKeyDown(k)) return true; }
        return false;
    }

    /// <summary>The action's last held key came up this frame.</summary>
    public static bool Released(DriveAction a)
    {
        bool up = false;
        for (int s = 0; s < Slots; s++) { var k = Get(a, s); if (k != KeyCode.None && Input.GetKeyUp(k)) up = true; }
        return up && !Held(a);
    }

    /// <summary>
    /// Puts <paramref name="key"/> on the action's slot. A key already on another slot is not doubled: that slot
    /// gets the key this one had (a swap), and the message says so.
    /// </summary>
    public static BindResult Assign(DriveAction action, int slot, KeyCode key)
    {
        if (!Bindable(key, slot))
            return new(false, key == KeyCode.None ? "No key" : $"{KeyLabel(key)} cannot be used: it is kept for the menus and the window");
        var old = Get(action, slot);
        if (old == key) return new(true, $"{Label(action)}: {KeyLabel(key)}");
        foreach (var other in Actions)
            for (int s = 0; s < Slots; s++)
            {
                if ((other == action && s == slot) || Get(other, s) != key) continue;
                Store[(int)other, s].Set(old.ToString());
                Store[(int)action, slot].Set(key.ToString());
                string moved = old == KeyCode.None ? "now has no key" : $"now has {KeyLabel(old)}";
                return new(true, $"{KeyLabel(key)} was on {Label(other)}: swapped, {Label(other)} {moved}", other, s);
            }
        Store[(int)action, slot].Set(key.ToString());
        return new(true, $"{Label(action)}: {KeyLabel(key)}");
    }

    /// <summary>Clears one slot (the action keeps its other keys).</summary>
    public static void Clear(DriveAction action, int slot) => Store[(int)action, slot].Set(nameof(KeyCode.None));

    /// <summary>Every key and button back as built, and the steering settings too.</summary>
    public static void ResetToDefaults()
    {
        foreach (var a in Actions) for (int s = 0; s < Slots; s++) Store[(int)a, s].Set(Defaults[(int)a, s].ToString());
        KeySteering.Set(1f); StickSteering.Set(1f); StickDeadZone.Set(Input.DefaultStickDeadZone); HandBrakeToggle.Set(0);
        Apply();
    }

    public static float KeySensitivity => Step(KeySteering, 0.25f, 3f, 1f);
    public static float StickSensitivity => Step(StickSteering, 0.25f, 3f, 1f);
    public static float DeadZone => Step(StickDeadZone, 0f, 0.6f, Input.DefaultStickDeadZone);
    public static bool ToggleHandBrake => HandBrakeToggle.GetInt() != 0;

    static float Step(SaveKey k, float min, float max, float fallback)
    {
        float v = k.GetFloat();
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
    }

    /// <summary>Hands the engine what it applies itself (the stick's dead zone); read at start and after each change.</summary>
    public static void Apply() => Input.stickDeadZone = DeadZone;

    /// <summary>The steering a stick's sideways travel asks for: nothing inside the dead zone, past it the travel times the sensitivity, within full lock.</summary>
    public static float StickSteer(float x) => MathF.Abs(x) > DeadZone ? Math.Clamp(x * StickSensitivity, -1f, 1f) : 0f;

    /// <summary>What a key or button is called on screen.</summary>
    public static string KeyLabel(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        KeyCode.Up => "↑", KeyCode.Down => "↓", KeyCode.Left => "←", KeyCode.Right => "→",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.LeftShift => "L Shift", KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl", KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt", KeyCode.RightAlt => "R Alt",
        KeyCode.Minus => "-", KeyCode.Equals => "=", KeyCode.Comma => ",", KeyCode.Period => ".",
        KeyCode.GamepadA => "Pad A", KeyCode.GamepadB => "Pad B", KeyCode.GamepadX => "Pad X", KeyCode.GamepadY => "Pad Y",
        KeyCode.GamepadStart => "Pad Start", KeyCode.GamepadSelect => "Pad Back",
        KeyCode.GamepadLeftShoulder => "Pad LB", KeyCode.GamepadRightShoulder => "Pad RB",
        KeyCode.GamepadDpadUp => "Pad ↑", KeyCode.GamepadDpadDown => "Pad ↓", KeyCode.GamepadDpadLeft => "Pad ←", KeyCode.GamepadDpadRight => "Pad →",
        _ => k.ToString(),
    };

    /// <summary>The action's keyboard keys as a help strip shows them ("↑/W"); "—" when it has none.</summary>
    public static string KeysOf(DriveAction a)
    {
        var k1 = Get(a, 0); var k2 = Get(a, 1);
        if (k1 == KeyCode.None) return KeyLabel(k2);
        return k2 == KeyCode.None ? KeyLabel(k1) : KeyLabel(k1) + "/" + KeyLabel(k2);
    }

    /// <summary>The driving keys in one line, for a help strip: every action with its keys.</summary>
    public static string HelpLine(params (DriveAction Action, string Does)[] shown)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (a, does) in shown)
        {
            if (sb.Length > 0) sb.Append("   ");
            sb.Append(KeysOf(a)).Append(' ').Append(does);
        }
        return sb.ToString();
    }
}
