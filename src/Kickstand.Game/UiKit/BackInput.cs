namespace Kickstand.Game.UiKit;

/// <summary>
/// The back / pause control: Esc on the keyboard, B or Start on a gamepad. Every screen that goes back or
/// pauses asks this, so keyboard and gamepad players get the same way out everywhere.
/// </summary>
public static class BackInput
{
    /// <summary>True in the frame the back control was pressed.</summary>
    public static bool Pressed() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB) || Input.GetKeyDown(KeyCode.GamepadStart);
}
