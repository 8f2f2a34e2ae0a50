using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Gives a contact the friction and bounce of the two colliders whose shapes touch, before the contact is made: the
/// bounce of an impact is fixed when its contact point is added, so setting it afterwards comes one step too late.
/// Both bodies briefly carry the pair's combined values, and any symmetric rule of the solver gives back exactly that.
/// </summary>
internal sealed class ContactSurfaceFilter : INarrowPhaseFilter
{
    readonly PhysicsSystem system;
    readonly INarrowPhaseFilter? inner;

    public ContactSurfaceFilter(PhysicsSystem system, INarrowPhaseFilter? inner)
    {
        this.system = system;
        this.inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA.RigidBody is { } ba && shapeB.RigidBody is { } bb && system.OwnerOf(shapeA, out var ca) && system.OwnerOf(shapeB, out var cb))
        {
            var (friction, bounce) = PhysicsMaterial.Surface(ca.sharedMaterial, cb.sharedMaterial);
            if (ba.Friction != friction) ba.Friction = friction;
            if (bb.Friction != friction) bb.Friction = friction;
            if (ba.Restitution != bounce) ba.Restitution = bounce;
            if (bb.Restitution != bounce) bb.Restitution = bounce;
        }
        return true;
    }
}
