using Kickstand.Platform.VehicleKit;
using Kickstand.Game.Startup;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes.City;

/// <summary>
/// A checkpoint gate: the player's car entering it is refuelled, the next gate appears, fireworks go up and the
/// gate is removed a second later. Until then every further entry refuels again.
/// </summary>
public sealed class CheckPoint : Component, Vehicles.ISeatFollower
{
    public const float Refuel = 0.2f;
    public const float RemoveAfter = 1f;

    public GameObject? nextPoint;
    public GameObject? fireworks;
    /// <summary>The player's car (refuelled, whichever of its colliders entered).</summary>
    public CarController? player;

    public override void Awake()
    {
        Vehicles.PlayerSeat.Join(this);
        // The gate's timed removal is bound with the level, not when the first gate is reached mid-drive.
        PrepareInvoke(nameof(destroygameobject));
    }

    /// <summary>Refuels the car the player sits in (none on a bike).</summary>
    public void Follow(Vehicles.SeatedVehicle vehicle) => player = Vehicles.Car.CarReferences.Of(vehicle.Body)?.Controller;

    public override void OnTriggerEnter(Collider other)
    {
        string tag = other.gameObject.tag;
        Log.Debug(tag);
        if (tag == Tags.Player)
        {
            if (player != null)
            {
                player.fuel += Refuel;
                player.fuelInput += Refuel;
            }
            Reached();
        }
        if (tag == Tags.BikePlayer) Reached();
    }

    void Reached()
    {
        nextPoint?.SetActive(true);
        fireworks?.SetActive(true);
        SoundManager.Instance?.CheckpointSound.Play();
        Invoke(nameof(destroygameobject), RemoveAfter);
    }

    public void destroygameobject() => Destroy(gameObject);
}
