using Kickstand.Engine.Physics;
using Kickstand.Platform.Minimap;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>
/// A change point between the truck and the bike. The truck arriving swaps to the bike, the bike arriving swaps back
/// to the truck; a full-screen fade covers the swap for 2 seconds. Neither vehicle is moved: the one shown takes over
/// where the scene left it. The change point then leaves play and shows the next point.
/// </summary>
public sealed class checkpoint_controller : Component
{
    public const float FadeSeconds = 2f;

    public GameObject? truckcontroller;
    public GameObject? bikecontroller;
    public GameObject? truck;
    public GameObject? bike;
    public GameObject? fadeinfadeout;
    public GameObject? nextPoint;
    public Minimap? map;
    /// <summary>The player seat, moved into the vehicle shown so the keys, camera, autopilot and readouts follow it.</summary>
    public PlayerSeat? seat;
    public SeatedVehicle? truckSeat;
    public SeatedVehicle? bikeSeat;

    public override void OnTriggerEnter(Collider other)
    {
        string tag = other.gameObject.tag;
        if (tag == Tags.Player) Swap(toBike: true);
        else if (tag == Tags.BikePlayer) Swap(toBike: false);
    }

    void Swap(bool toBike)
    {
        fadeinfadeout?.SetActive(true);
        Invoke(nameof(disableobject), FadeSeconds);
        map?.SetTarget((toBike ? bike : truck)?.transform);
        gameObject.SetActive(false);
        nextPoint?.SetActive(true);
        // The vehicle put away waits at rest: shown again, it must not drive off at the speed it arrived with.
        Park(toBike ? truck : bike);
        truck?.SetActive(!toBike);
        truckcontroller?.SetActive(!toBike);
        bike?.SetActive(toBike);
        bikecontroller?.SetActive(toBike);
        if ((toBike ? bikeSeat : truckSeat) is { } v) seat?.Sit(v);
        // The keys held through the swap drive the vehicle taken over.
        Ride.RideControls.Active?.PressHeld();
    }

    static void Park(GameObject? vehicle)
    {
        if (vehicle == null) return;
        foreach (var rb in vehicle.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Hides the fade; a timed call, so it runs even after the change point has left play.</summary>
    public void disableobject() => fadeinfadeout?.SetActive(false);
}
