using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// The on-screen driving controls. Shows the set that <see cref="VehicleKitSettings.mobileController"/> names (the
/// steering wheel, the tilt marker or the left and right buttons; the pedals always) and hides the others, following
/// the setting when a mode changes it. Writes the wheel's or the tilt's steering into <see cref="input"/> while the
/// player uses them, and once more when they come back to straight, so keys and buttons written in between stand.
/// The gamepad's triggers work the same way on the pedals: right trigger throttle, left trigger brake.
/// </summary>
public sealed class MobileControls : Component
{
    public VehicleInput? input;
    public SteeringWheelControl? steeringWheel;
    public TiltSteering? tilt;
    /// <summary>The left and right hold buttons.</summary>
    public GameObject? touchButtons;
    public BrakeButton? brakeButton;
    /// <summary>Where the brake button goes in the tilt layout (both thumbs are free there); null leaves it.</summary>
    public Vector2? tiltBrakePosition;

    MobileControllerType shown;
    bool applied, writing, pedalling;
    float written;
    Vector2 pulled;

    public MobileControllerType Shown => shown;

    public override void Start() => Apply(VehicleKitSettings.mobileController);

    public override void Update()
    {
        if (!applied || VehicleKitSettings.mobileController != shown) Apply(VehicleKitSettings.mobileController);
        float? steer = null;
        if (shown == MobileControllerType.SteeringWheel && steeringWheel != null && (steeringWheel.Dragging || steeringWheel.Value != 0f)) steer = steeringWheel.Value;
        else if (shown == MobileControllerType.Gyro && tilt != null && (tilt.Tilting || tilt.Value != 0f)) steer = tilt.Value;
        if (steer is { } s)
        {
            if (input != null && (!writing || s != written)) input.Steer = s;
            written = s;
            writing = true;
        }
        else if (writing)
        {
            if (input != null) input.Steer = 0f;
            writing = false;
        }
        Triggers();
    }

    void Triggers()
    {
        var t = Input.gamepadTriggers;
        if (t.X < 0.05f) t.X = 0f;
        if (t.Y < 0.05f) t.Y = 0f;
        bool pulling = t != Vector2.Zero;
        if (input == null || (!pulling && !pedalling) || t == pulled) return;
        input.Throttle = t.Y;
        input.Brake = t.X;
        pulled = t;
        pedalling = pulling;
    }

    /// <summary>Shows the controls of one controller type and hides the others.</summary>
    public void Apply(MobileControllerType type)
    {
        shown = type;
        applied = true;
        steeringWheel?.gameObject.SetActive(type == MobileControllerType.SteeringWheel);
        tilt?.gameObject.SetActive(type == MobileControllerType.Gyro);
        touchButtons?.SetActive(type == MobileControllerType.TouchButtons);
        if (type == MobileControllerType.Gyro && tiltBrakePosition is { } p && brakeButton?.GetComponent<RectTransform>() is { } rt)
            rt.anchoredPosition = p;
        if (writing && input != null) input.Steer = 0f;
        writing = false;
    }
}
