using Kickstand.Game.State;
using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// Writes the hand brake (the player's hand-brake keys: Space and gamepad A as built) into the seated vehicle's
/// input as soon as the frame's input is read, so the physics steps of the same frame see it. Held, it is on while a
/// key is down; toggled (the player's choice), each press puts it on or off. It writes only when the value changes or
/// the player changes vehicle, so what other sources wrote in between stands (the last call wins).
/// </summary>
public sealed class SeatInput : IEngineSystem
{
    public int Order => SystemOrder.Controls;

    VehicleInput? written;
    float handBrake;
    bool toggled;

    public void BeforeFrame()
    {
        var seat = PlayerSeat.Current;
        if (seat?.Vehicle is not { } v) { written = null; toggled = false; return; }
        float h;
        if (ControlSettings.ToggleHandBrake)
        {
            if (v.Input != written) toggled = false;
            if (ControlSettings.Pressed(DriveAction.HandBrake)) toggled = !toggled;
            h = toggled ? 1f : 0f;
        }
        else h = ControlSettings.Held(DriveAction.HandBrake) ? 1f : 0f;
        // A tool may hold the hand brake part way, as an analogue trigger would ("Jump").
        if (Input.Simulated.Axes.Count > 0 && Input.Simulated.Axes.TryGetValue("Jump", out var part)) h = MathF.Max(h, part);
        if (v.Input == written && h == handBrake) return;
        v.Input.HandBrakeAmount = h;
        written = v.Input;
        handBrake = h;
    }

    public void SceneUnloading() { written = null; toggled = false; }
}
