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
/// Where the bike waits for a change point: once the change point shows and the bike is put away (at once, or when
/// the swap back to the truck that showed it has hidden the bike), the bike is stood here, so the next swap finds it
/// at the foot of its track. (The change point itself moves neither vehicle.)
/// </summary>
public sealed class BikeStand : Component
{
    public Vehicles.BikeReferences? bike;
    public float yaw;
    bool placed;

    public bool Placed => placed;

    public override void OnEnable() => Place();

    public override void Update()
    {
        if (!placed) Place();
    }

    void Place()
    {
        if (placed || bike == null || bike.Root.activeSelf) return;
        bike.Teleport(transform.position, yaw);
        placed = true;
    }
}
