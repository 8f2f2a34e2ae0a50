namespace Kickstand.Game.Modes.Ride;

/// <summary>The eight hold operations of the ridden vehicle (press and release of accelerate, brake, left, right).</summary>
public sealed record HoldOps(Action Accelerate, Action NotAccelerate, Action Break, Action NotBreak, Action Left, Action notLeft, Action Right, Action notRight);

/// <summary>
/// Keyboard and gamepad riding: the arrow keys or WASD press and release the same hold operations as the
/// on-screen buttons, the left stick steers and drives by how far it is pushed, and Esc (gamepad B or Start)
/// opens or closes the pause panel. The operations and the stick write the player seat's vehicle input.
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
    bool stickHeld;
    const float StickDeadzone = 0.2f;
    public GameObject? pausepannel;
    public Action? pause, resume;
    /// <summary>The mode's settings panel, if it has one, and what closes it.</summary>
    public GameObject? settingpannel;
    public Action? closeSettings;
    /// <summary>Keys are ignored while this object is inactive (a panel shows, a cut-scene runs).</summary>
    public GameObject? ridingGroup;

    public override void Update()
    {
        if (pausepannel != null && UiKit.BackInput.Pressed())
        {
            // Settings sit on top of everything they were opened from: back closes them first.
            if (settingpannel != null && settingpannel.activeSelf) closeSettings?.Invoke();
            else if (pausepannel.activeSelf) resume?.Invoke();
            else if (PauseButtonReachable()) pause?.Invoke();
        }
        if (ops == null || (ridingGroup != null && !ridingGroup.activeInHierarchy)) return;
        Edge(KeyCode.Up, KeyCode.W, ops.Accelerate, ops.NotAccelerate);
        Edge(KeyCode.Down, KeyCode.S, ops.Break, ops.NotBreak);
        Edge(KeyCode.Left, KeyCode.A, ops.Left, ops.notLeft);
        Edge(KeyCode.Right, KeyCode.D, ops.Right, ops.notRight);
        Stick();
    }

    // The stick writes only while pushed, and lets go once when it comes back: the keys and buttons keep working.
    void Stick()
    {
        if (seat == null) return;
        // Under a full-window advert, or while it moves the selection of a panel on top, the stick counts as let go.
        var s = Input.leftStick;
        bool pushed = MathF.Abs(s.X) > StickDeadzone || MathF.Abs(s.Y) > StickDeadzone;
        if (!pushed && !stickHeld) return;
        var input = seat.Input;
        if (pushed)
        {
            float drive = -s.Y;   // up on the stick is negative
            input.Steer = MathF.Abs(s.X) > StickDeadzone ? Math.Clamp(s.X, -1f, 1f) : 0f;
            input.Throttle = drive > StickDeadzone ? Math.Min(drive, 1f) : 0f;
            input.Brake = drive < -StickDeadzone ? Math.Min(-drive, 1f) : 0f;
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

    static void Edge(KeyCode a, KeyCode b, Action press, Action release)
    {
        if (Input.GetKeyDown(a) || Input.GetKeyDown(b)) press();
        else if ((Input.GetKeyUp(a) && !Input.GetKey(b)) || (Input.GetKeyUp(b) && !Input.GetKey(a))) release();
    }
}
