using Kickstand.Game.State;
using Kickstand.Game.Modes;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.Ride;

/// <summary>Puts a bike from the vehicle factory into a ride scene, with the chase camera, ready for the player seat.</summary>
public static class RideVehicles
{
    public static RidePlayer Wrap(BikeReferences bike)
    {
        var root = bike.Root;
        // The bike stays a root object: its parts find the controller on their root. It waits at the start
        // while the start cut-scene runs; the riding controls come with the players group.
        root.name = "player";
        // Trees, walls and posts stop the bike; the hit takes no lift from the spinning wheel.
        bike.Sphere.gameObject.AddComponent<PropImpact>();
        var camGo = new GameObject("camera") { tag = Tags.MainCamera };
        // Far enough for the fog to hide the edge; what the minimap alone draws stays out.
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = RenderSettings.fogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        ChaseCamera.Attach(cam, bike.Body.transform);
        return new RidePlayer(root, SeatedVehicle.Of(bike), bike.Body, camGo);
    }
}
