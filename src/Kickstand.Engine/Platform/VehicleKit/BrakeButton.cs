using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Engine.Platform.VehicleKit;

/// <summary>
/// The on-screen brake. A finger on it brakes fully; a mode may also press it from code with <see cref="pressed"/>
/// (full brake) or <see cref="inputValue"/> (0..1), for example to hold the car while a panel is open. Whichever
/// asks more wins; once every one lets go the car is free again. Put it on the button's object.
/// </summary>
public sealed class BrakeButton : Component
{
    public bool pressed;
    public float inputValue;
    bool held;
    UiButton? button;

    /// <summary>Whether a finger (the pointer) holds the button now.</summary>
    public bool IsHeld => held;

    /// <summary>How hard it brakes now, 0..1.</summary>
    public float Amount => MathF.Max(pressed || held ? 1f : 0f, System.Math.Clamp(inputValue, 0f, 1f));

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
