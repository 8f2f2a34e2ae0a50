using Jitter2.Dynamics;

namespace Kickstand.Engine.Physics;

/// <summary>One simulated body of the world: either a rigid body's or a static collider's.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    public int TransformVersion = -1;
    /// <summary>A static mesh's triangles, filed in the broad phase near what moves (null for every other body).</summary>
    public StreamedMesh? Stream;

    // Interpolation: the true poses after the last two steps, and whether the transform shows a blend of them.
    public System.Numerics.Vector3 PrevPos, CurPos;
    public System.Numerics.Quaternion PrevRot = System.Numerics.Quaternion.Identity, CurRot = System.Numerics.Quaternion.Identity;
    public bool HasPose;
    public bool Drawn;
    public int DrawnVersion;

    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body; Owner = owner; StaticCollider = staticCollider;
        body.Tag = this;
    }
}
