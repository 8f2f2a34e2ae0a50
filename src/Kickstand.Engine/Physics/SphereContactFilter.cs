using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Runs the mesh-edge filter, then puts every contact of a sphere on the line through its centre along the contact
/// normal, where a sphere really touches. The general collision routine may place it off that line (at the edge of the
/// next road or terrain triangle, a little ahead of the lowest point); on a fast-spinning wheel sphere such a point
/// moves into the ground at several metres a second, and the solver's answer threw the bike into the air.
/// </summary>
internal sealed class SphereContactFilter : INarrowPhaseFilter
{
    readonly INarrowPhaseFilter? inner;

    public SphereContactFilter(INarrowPhaseFilter? inner) => this.inner = inner;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        // The normal points from A to B (B is pushed along it).
        if (shapeA is SphereShape sa && sa.RigidBody is { } ba)
        {
            var c = ba.Position;
            pointA = c + normal * sa.Radius;
            pointB = c + normal * (sa.Radius - penetration);
        }
        else if (shapeB is SphereShape sb && sb.RigidBody is { } bb)
        {
            var c = bb.Position;
            pointB = c - normal * sb.Radius;
            pointA = c - normal * (sb.Radius - penetration);
        }
        return true;
    }
}
