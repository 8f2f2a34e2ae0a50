using Kickstand.Game.State;

namespace Kickstand.Game.Modes.Ride;

/// <summary>The eight hold operations of the ridden vehicle (press and release of accelerate, brake, left, right).</summary>
public sealed record HoldOps(Action Accelerate, Action NotAccelerate, Action Break, Action NotBreak, Action Left, Action notLeft, Action Right, Action notRight);

/// <summary>
/// Keyboard and gamepad riding, on the player's own keys (<see cref="ControlSettings"/>): the throttle, brake and
/// steering keys press and release the same hold operations as the on-screen buttons, the left stick steers and
/// drives by how far it is pushed, the horn sounds while held, the camera key steps the chase view, and the pause
/// key or Esc (gamepad B or Start) opens or closes the pause panel. Everything writes the player seat's vehicle input.
/// </summary>
public sealed class RideControls : Component
{
    static RideControls? active;
    /// <summary>The controls of the ride being played, if any.</summary>
    public static RideControls? Active => active != null && active.IsAlive ? active : null;
    static RideControls() => GameSetup.ResetStatics += () => active = null;
    public override void Awake() => active = this;
    public override void OnDestroy() { if (active == this) active = null; }

    public HoldOps? ops;
    /// <summary>The seat whose input the stick writes.</summary>
    public Vehicles.PlayerSeat? seat;
    bool stickHeld, horn;
    public GameObject? pausepannel;
    public Action? pause, resume;
    /// <summary>The mode's settings panel, if it has one, and what closes it.</summary>
    public GameObject? settingpannel;
    public Action? closeSettings;
    /// <summary>Keys are ignored while this object is inactive (a panel shows, a cut-scene runs).</summary>
    public GameObject? ridingGroup;

    public override void Update()
    {
        if (pausepannel != null && (UiKit.BackInput.Pressed() || ControlSettings.Pressed(DriveAction.Pause)))
        {
            // Settings sit on top of everything they were opened from: back closes them first.
            if (settingpannel != null && settingpannel.activeSelf) closeSettings?.Invoke();
            else if (pausepannel.activeSelf) resume?.Invoke();
            else if (PauseButtonReachable()) pause?.Invoke();
        }
        if (ops == null || (ridingGroup != null && !ridingGroup.activeInHierarchy)) return;
        Axis(DriveAction.Throttle, ops.Accelerate, ops.NotAccelerate, DriveAction.Brake, ops.Break, ops.NotBreak);
        bool steerKey = Axis(DriveAction.SteerLeft, ops.Left, ops.notLeft, DriveAction.SteerRight, ops.Right, ops.notRight);
        // A key turns at the player's key sensitivity; the stick, buttons and wheel at the vehicle's own speed.
        if (steerKey && seat != null) seat.Input.SteerRate = ControlSettings.Held(DriveAction.SteerLeft) || ControlSettings.Held(DriveAction.SteerRight) ? ControlSettings.KeySensitivity : 1f;
        Stick();
        Horn();
        if (ControlSettings.Pressed(DriveAction.Camera) && Camera.main?.GetComponent<Vehicles.ChaseCamera>() is { } chase) chase.NextView();
    }

    // Written only when the key changes, so the on-screen horn button keeps working.
    void Horn()
    {
        if (seat == null) return;
        bool held = ControlSettings.Held(DriveAction.Horn);
        if (held == horn) return;
        seat.Input.Horn = held;
        horn = held;
    }

    public override void OnDisable()
    {
        if (horn && seat != null) seat.Input.Horn = false;
        horn = false;
    }

    // The stick writes only while pushed, and lets go once when it comes back: the keys and buttons keep working.
    void Stick()
    {
        if (seat == null) return;
        // Under a full-window advert, or while it moves the selection of a panel on top, the stick counts as let go.
        var s = Input.leftStick;
        float dz = ControlSettings.DeadZone;
        bool pushed = MathF.Abs(s.X) > dz || MathF.Abs(s.Y) > dz;
        if (!pushed && !stickHeld) return;
        var input = seat.Input;
        if (pushed)
        {
            float drive = -s.Y;   // up on the stick is negative
            input.Steer = ControlSettings.StickSteer(s.X);
            input.SteerRate = 1f;
            input.Throttle = drive > dz ? Math.Min(drive, 1f) : 0f;
            input.Brake = drive < -dz ? Math.Min(-drive, 1f) : 0f;
        }
        else
        {
            input.SetSteer(0f);
            input.ReleasePedals();
        }
        stickHeld = pushed;
    }

    /// <summary>The on-screen pause button's name; the back control pauses only when that button could be pressed.</summary>
    public string pauseButtonName = "pausegame";

    // Not during a cut-scene or over a result or fail panel: there the pause panel would open behind the panel shown.
    bool PauseButtonReachable()
    {
        if (GetComponent<IRideManager>() is { RunsClock: false }) return false;
        var b = UiQuery.FindButton(pauseButtonName, requireInteractable: true);
        if (b == null) return false;
        var top = UiQuery.TopAt(UiQuery.ScreenCenter(b));
        for (var t = top?.transform; t != null; t = t.parent) if (t == b.transform) return true;
        return false;
    }

    /// <summary>
    /// Presses again what the keys hold now. Keys write on their edges only, so a vehicle that was just taken over
    /// (a swap) or had its input let go (a recovery) would ignore a key held through it until it was pressed anew.
    /// </summary>
    public void PressHeld()
    {
        if (ops == null || (ridingGroup != null && !ridingGroup.activeInHierarchy)) return;
        if (ControlSettings.Held(DriveAction.Throttle)) ops.Accelerate();
        else if (ControlSettings.Held(DriveAction.Brake)) ops.Break();
        bool left = ControlSettings.Held(DriveAction.SteerLeft), right = ControlSettings.Held(DriveAction.SteerRight);
        if (left) ops.Left();
        else if (right) ops.Right();
        if ((left || right) && seat != null) seat.Input.SteerRate = ControlSettings.KeySensitivity;
    }

    /// <summary>
    /// The two ends of one axis (accelerate and brake, left and right). A press drives its end; a release lets go only
    /// when the other end's keys are not held either: the operations write whole axes, so letting go of the brake
    /// while the throttle is held hands the axis back to the throttle instead of leaving the car to coast (it sat at a
    /// stand after reversing until the throttle was pressed again). True when anything changed.
    /// </summary>
    static bool Axis(DriveAction a, Action pressA, Action releaseA, DriveAction b, Action pressB, Action releaseB)
    {
        bool aDown = ControlSettings.Pressed(a), bDown = ControlSettings.Pressed(b);
        bool aHeld = ControlSettings.Held(a), bHeld = ControlSettings.Held(b);
        bool aUp = ControlSettings.Released(a), bUp = ControlSettings.Released(b);
        if (aDown) pressA();
        if (bDown) pressB();
        if (aUp) { if (!bHeld) releaseA(); else if (!bDown) pressB(); }
        if (bUp) { if (!aHeld) releaseB(); else if (!aDown) pressA(); }
        return aDown || bDown || aUp || bUp;
    }
}
