using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger never pushes; it reports entries and exits.
/// The physics layer derives the concrete shapes from it.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>The rigid body this collider moves with, if any.</summary>
    public virtual Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
