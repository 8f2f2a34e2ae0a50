namespace Kickstand.Game.Scenes.City;

/// <summary>
/// Street furniture and parked cars that give way when the player's vehicle hits them hard enough: until then a
/// fixed shape, after it a body of its own that is knocked over or shoved along, so a post or a parked car never
/// stops the car dead.
/// </summary>
public sealed class StreetProp : Component
{
    /// <summary>The body's mass once it gives way (kg).</summary>
    public float mass = 80f;
    /// <summary>Impact speed (m/s) from which it gives way; slower, it stands like a wall.</summary>
    public float knockSpeed = 4f;
    /// <summary>Slowing of the loose body (a parked car's locked wheels drag hard; a post slides and rolls).</summary>
    public float drag = 0.3f;
    /// <summary>Whether it tips over when it goes (posts) or slides upright (cars).</summary>
    public bool tips = true;
    /// <summary>Run as it gives way, before it moves (a merged drawing hands it a renderer of its own).</summary>
    public Func<GameObject, bool>? onKnock;

    public bool Knocked { get; private set; }

    /// <summary>Seconds after the blow from which the loose thing no longer stops vehicles.</summary>
    public const float DebrisAfter = 0.3f;

    public void BecomeDebris() => gameObject.layer = State.Layers.Debris;

    /// <summary>Lets it go with the given push (m/s): a body of its own from now on.</summary>
    public void Knock(Vector3 push)
    {
        if (Knocked) return;
        Knocked = true;
        onKnock?.Invoke(gameObject);
        // After the blow it is debris: vehicles pass through it from the next steps on.
        Invoke(nameof(BecomeDebris), DebrisAfter);
        var rb = gameObject.AddComponent<Rigidbody>(b => { b.mass = mass; b.drag = drag; b.angularDrag = tips ? 0.4f : 3f; });
        rb.velocity = push + Vector3.UnitY * (tips ? 0.8f : 0.1f);
        if (tips)
        {
            // Over it goes, away from the car: a spin about the level axis across the push.
            var flat = new Vector3(push.X, 0f, push.Z);
            if (flat.LengthSquared() > 1e-4f) rb.angularVelocity = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) * 3.5f;
        }
    }
}

/// <summary>
/// On the player's car: when a contact begins with a <see cref="StreetProp"/> at more than its knock speed, the prop
/// gives way and the car keeps the speed a collision with a loose body of that mass leaves it, instead of the
/// standstill the fixed shape gave it in the step the contact began.
/// </summary>
public sealed class StreetImpact : Component
{
    Rigidbody? body;
    Vector3 before;

    public int Knocked { get; private set; }

    public override void Awake() => body = GetComponent<Rigidbody>();

    // Runs before the step: the motion the car had before anything hit it.
    public override void FixedUpdate()
    {
        if (body != null) before = body.velocity;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (body == null || collision.gameObject.GetComponent<StreetProp>() is not { Knocked: false } prop) return;
        var flat = new Vector3(before.X, 0f, before.Z);
        float speed = flat.Length();
        if (speed < prop.knockSpeed) return;
        // Both move on together as after a blow without bounce: the car keeps its share of the motion.
        float keep = body.mass / (body.mass + prop.mass);
        var carries = flat * keep;
        prop.Knock(carries * 1.15f);
        var now = body.velocity;
        body.velocity = new Vector3(carries.X, now.Y, carries.Z);
        Knocked++;
    }
}
