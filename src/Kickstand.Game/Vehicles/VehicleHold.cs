namespace Kickstand.Game.Vehicles;

/// <summary>
/// Holds a vehicle where it stands while a panel is open and gives it back its motion afterwards: every body of the
/// vehicle is made kinematic and still, its own controllers pause, and on release the bodies take up the speed and
/// spin they had. The rest of the world runs on.
/// </summary>
public sealed class VehicleHold
{
    struct Held
    {
        public Rigidbody body;
        public bool kinematic;
        public Vector3 velocity, spin;
    }

    readonly List<Held> bodies = new(4);
    readonly List<Component> paused = new(2);

    public bool Holding { get; private set; }

    /// <summary>Holds the vehicle whose body object is <paramref name="body"/> (and the rest of its rig).</summary>
    public void Hold(GameObject? body)
    {
        if (Holding || body == null || !body.IsAlive) return;
        Holding = true;
        // The rig: a bike's sphere and body hang under the object with its controller; a car is one body.
        var root = body.GetComponentInParent<ArcadeBikeController>()?.gameObject ?? body;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
        {
            bodies.Add(new Held { body = rb, kinematic = rb.isKinematic, velocity = rb.velocity, spin = rb.angularVelocity });
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        // The vehicle's own physics would push the still bodies on; it waits with them.
        Pause(root.GetComponent<ArcadeBikeController>());
        Pause(root.GetComponent<Platform.VehicleKit.CarController>());
    }

    void Pause(Component? c)
    {
        if (c == null || !c.enabled) return;
        c.enabled = false;
        paused.Add(c);
    }

    /// <summary>Lets the vehicle go on as it was when it was held.</summary>
    public void Release()
    {
        if (!Holding) return;
        Holding = false;
        foreach (var h in bodies)
        {
            if (!h.body.IsAlive) continue;
            h.body.isKinematic = h.kinematic;
            if (h.kinematic) continue;
            h.body.velocity = h.velocity;
            h.body.angularVelocity = h.spin;
        }
        foreach (var c in paused) if (c.IsAlive) c.enabled = true;
        bodies.Clear();
        paused.Clear();
    }
}
