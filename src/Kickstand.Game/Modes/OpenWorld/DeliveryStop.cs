using Kickstand.Game.Startup;
using Kickstand.Game.State;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>What the driver is told about a stop, read by the delivery readout while the stop stands.</summary>
public sealed class StopInfo : Component
{
    public int delivery;
    public StopKind kind;
    public string text = "";
}

/// <summary>
/// A stop on the way that is neither a change point nor the drop-off: the truck's pick-up, or the place only the bike
/// gets to. Reached by the vehicle it waits for (by its tag), it chimes, leaves play and shows the next point.
/// </summary>
public sealed class DeliveryStop : Component
{
    /// <summary>The tag of the vehicle this stop waits for: "Player" (the truck) or "BikePlayer" (the bike's rider).</summary>
    public string accepts = Tags.Player;
    public GameObject? nextPoint;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != accepts) return;
        SoundManager.Instance?.CheckpointSound.Play();
        gameObject.SetActive(false);
        nextPoint?.SetActive(true);
        Destroy(gameObject);
    }
}

/// <summary>
/// Where the bike waits for a change point: as soon as the change point shows, the hidden bike is stood here, so the
/// swap finds it at the foot of its track. (The change point itself moves neither vehicle.)
/// </summary>
public sealed class BikeStand : Component
{
    public Vehicles.BikeReferences? bike;
    public float yaw;

    public override void OnEnable()
    {
        if (bike != null && !bike.Root.activeSelf) bike.Teleport(transform.position, yaw);
    }
}
