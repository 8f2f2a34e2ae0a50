/*
 * Builds a ride rig without physics: a coloured box for the vehicle, a component that stores
 * throttle and steering, hold operations that write into it, and a fixed camera behind.
 */
using Kickstand.Game.Modes;

namespace Kickstand.Game.Scenes.Levels;

/// <summary>A rider without physics (a box that holds its inputs), for building ride scenes before the bike exists.</summary>
public sealed class StandInInputs : Component
{
    /// <summary>
    /// Both axes run from -1 to 1: accelerate and right write 1, brake and left write -1.
    /// </summary>
    public float vertical, horizontal;
}

public static class StandInRider
{
    public static RidePlayer Build(Transform players, Vector3 position, float yaw, Color body)
    {
        var player = new GameObject("player", players);
        var vehicle = new GameObject("PlayerVehicle", player.transform);
        vehicle.transform.position = position + new Vector3(0, 0.6f, 0);
        vehicle.transform.rotation = Euler.ToQuaternion(0, yaw, 0);
        vehicle.AddComponent<MeshRenderer>().mesh = MeshBuilder.CreateBox(new Vector3(0.5f, 1.1f, 1.9f), body, "stand-in bike");
        var inputs = vehicle.AddComponent<StandInInputs>();
        // A release writes 0 to its whole axis, so the last event wins.
        var ops = new HoldOps(
            () => inputs.vertical = 1, () => inputs.vertical = 0, () => inputs.vertical = -1, () => inputs.vertical = 0,
            () => inputs.horizontal = -1, () => inputs.horizontal = 0, () => inputs.horizontal = 1, () => inputs.horizontal = 0);
        var cam = new GameObject("camera");
        cam.tag = "MainCamera";
        // Uses the vehicle's forward, so the yaw must be set first.
        cam.transform.position = vehicle.transform.position - vehicle.transform.forward * 7f + new Vector3(0, 3f, 0);
        cam.transform.LookAt(vehicle.transform.position);
        cam.AddComponent<Camera>();
        return new RidePlayer(player, vehicle, vehicle, ops, cam);
    }
}
