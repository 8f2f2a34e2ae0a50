using Kickstand.Platform.VehicleKit;

namespace Kickstand.Game.Vehicles;

/// <summary>
/// Writes the hand brake (Space, gamepad A) into the seated vehicle's input as soon as the frame's input is
/// read, so the physics steps of the same frame see it. It writes only when the key changes or the player
/// changes vehicle, so what other sources wrote in between stands (the last call wins).
/// </summary>
public sealed class SeatInput : IEngineSystem
{
    public int Order => SystemOrder.Controls;

    VehicleInput? written;
    float handBrake;

    public void BeforeFrame()
    {
        var seat = PlayerSeat.Current;
        if (seat?.Vehicle is not { } v) { written = null; return; }
        float h = Input.GetAxis("Jump");
        if (v.Input == written && h == handBrake) return;
        v.Input.HandBrakeAmount = h;
        written = v.Input;
        handBrake = h;
    }

    public void SceneUnloading() => written = null;
}
