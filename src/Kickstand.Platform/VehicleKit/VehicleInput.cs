namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// What the driver asks of a vehicle this moment. The keyboard, the gamepad, the on-screen controls and the
/// autopilot write it; the vehicle reads it every physics step. Writers overwrite: the last call wins.
/// </summary>
public sealed class VehicleInput
{
    /// <summary>Drive: 1 full ahead, negative asks for reverse (a vehicle may cap it), 0 coast.</summary>
    public float Throttle;
    /// <summary>Service brake, 0 to 1.</summary>
    public float Brake;
    /// <summary>Steering, -1 full left to 1 full right.</summary>
    public float Steer;
    /// <summary>Hand brake, 0 to 1: keys and buttons give 0 or 1, an analogue trigger anything between.</summary>
    public float HandBrakeAmount;
    /// <summary>The hand brake as on or off (pulled at least half way).</summary>
    public bool HandBrake
    {
        get => HandBrakeAmount >= 0.5f;
        set => HandBrakeAmount = value ? 1f : 0f;
    }
    public bool Horn;
    /// <summary>
    /// Share of the vehicle's own steering speed the ask is followed at while it turns away from straight (the
    /// player's key sensitivity while keys steer; 1 for the stick, the wheel and the autopilot). Straightening keeps the vehicle's rate.
    /// </summary>
    public float SteerRate = 1f;

    public void Clear()
    {
        Throttle = 0f; Brake = 0f; Steer = 0f; HandBrakeAmount = 0f; Horn = false; SteerRate = 1f;
    }

    /// <summary>Keeps every value in its range (writers may overshoot when they add up sources).</summary>
    public void Clamp()
    {
        Throttle = System.Math.Clamp(Throttle, -1f, 1f);
        Brake = System.Math.Clamp(Brake, 0f, 1f);
        Steer = System.Math.Clamp(Steer, -1f, 1f);
        HandBrakeAmount = System.Math.Clamp(HandBrakeAmount, 0f, 1f);
    }

    // The on-screen hold buttons and the keys press and release whole axes: the last call wins, so a release
    // lets go of the axis even while another button of it is still held.

    /// <summary>Accelerate pressed: full throttle, brake off.</summary>
    public void PressAccelerate() { Throttle = 1f; Brake = 0f; }
    /// <summary>Brake pressed: full brake, throttle off (a vehicle may reverse on it from standstill).</summary>
    public void PressBrake() { Throttle = 0f; Brake = 1f; }
    /// <summary>Accelerate or brake released: the pedals let go.</summary>
    public void ReleasePedals() { Throttle = 0f; Brake = 0f; }
    /// <summary>Left (-1) or right (+1) pressed, or either released (0).</summary>
    public void SetSteer(float steer) => Steer = steer;

    /// <summary>One drive value, -1 full brake or reverse to 1 full throttle (for vehicles with one pedal axis).</summary>
    public float Drive => System.Math.Clamp(Throttle - Brake, -1f, 1f);
}
