using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.VehicleKit;

/// <summary>
/// The on-screen brake button. A finger on it works like the brake pedal (the game binds its press and release to
/// the driver's input, so it reverses from standstill); a mode presses it from code with <see cref="pressed"/> (full
/// brake) or <see cref="inputValue"/> (0..1), for example to hold the car while a panel is open. A press from code
/// holds the car and cuts the drive; once it lets go the car is free again. Put it on the button's object.
/// </summary>
public sealed class BrakeButton : Component
{
    public bool pressed;
    public float inputValue;
    bool held;
    UiButton? button;

    /// <summary>Whether a finger (the pointer) holds the button now.</summary>
    public bool IsHeld => held;

    /// <summary>How hard the press from code brakes now, 0..1.</summary>
    public float Amount => MathF.Max(pressed ? 1f : 0f, float.IsNaN(inputValue) ? 0f : System.Math.Clamp(inputValue, 0f, 1f));

    public override void Awake()
    {
        button = GetComponent<UiButton>();
        if (button == null) return;
        button.onPointerDown.AddListener(Press);
        button.onPointerUp.AddListener(Release);
    }

    void Press() => held = true;
    void Release() => held = false;

    // A hidden button lets go (its release never comes otherwise).
    public override void OnDisable() => held = false;
}
