using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Holds a point of this object's body to <see cref="connectedBody"/> (a ball joint: both keep turning freely).
/// The two bodies never collide with each other. Put it beside the <see cref="Rigidbody"/> it holds.
/// </summary>
public sealed class BallJoint : Component
{
    public Rigidbody? connectedBody;
    /// <summary>The held point in this object's local space.</summary>
    public Vector3 anchor;
    public bool enableCollision;
    internal Jitter2.Dynamics.Constraints.BallSocket? constraint;

    public override void OnEnable() => PhysicsSystem.Instance.AddJoint(this);
    public override void OnDisable() => PhysicsSystem.Instance.RemoveJoint(this);
    public override void OnDestroy() => PhysicsSystem.Instance.RemoveJoint(this);
}
