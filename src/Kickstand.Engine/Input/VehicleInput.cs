namespace Kickstand.Engine;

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
    public bool HandBrake;
    public bool Horn;

    public void Clear()
    {
        Throttle = 0f; Brake = 0f; Steer = 0f; HandBrake = false; Horn = false;
    }

    /// <summary>Keeps every value in its range (writers may overshoot when they add up sources).</summary>
    public void Clamp()
    {
        Throttle = System.Math.Clamp(Throttle, -1f, 1f);
        Brake = System.Math.Clamp(Brake, 0f, 1f);
        Steer = System.Math.Clamp(Steer, -1f, 1f);
    }
}
