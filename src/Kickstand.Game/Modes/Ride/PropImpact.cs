using Kickstand.Game.State;
using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Modes.Ride;

/// <summary>
/// On the bike's rolling sphere: a hit on a tree, a wall or a post stops the bike, it does not lift it. In the
/// step a contact begins, the tyre's grip still acts on the slick prop and the spinning wheel kicks itself up
/// the prop's side; that upward speed is taken back as soon as the contact is reported.
/// </summary>
public sealed class PropImpact : Component
{
    Rigidbody? body;
    float riseBefore;

    public override void Awake() => body = GetComponent<Rigidbody>();

    // Runs before the step: the vertical speed the sphere had before anything hit it.
    public override void FixedUpdate()
    {
        if (body != null) riseBefore = body.velocity.Y;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (body == null || collision.gameObject.layer != Layers.IgnoreRaycast) return;
        var v = body.velocity;
        float rise = MathF.Max(riseBefore, 0f);
        if (v.Y > rise) body.velocity = new Vector3(v.X, rise, v.Z);
    }
}
