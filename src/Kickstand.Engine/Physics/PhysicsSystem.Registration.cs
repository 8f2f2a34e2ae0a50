using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Physics;

/// <summary>Registration of bodies, colliders and joints, and building their shapes.</summary>
public sealed partial class PhysicsSystem
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.transform;
        var jb = World.CreateRigidBody();
        jb.Damping = (0f, 0f);
        jb.Position = J(t.position);
        jb.Orientation = J(t.rotation);
        // Storing the transform's version here keeps PreStep from taking the starting pose for a
        // move by the game.
        var pb = new PhysicsBody(jb, rb, null) { TransformVersion = t.Version };
        // Must be set before the collider loop below: NearestBody passes over a Rigidbody whose
        // body is null, and ApplyMotionType reads it too.
        rb.body = pb;
        Subscribe(pb);
        ApplyMotionType(rb);
        jb.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        if (rb.neverSleep) jb.DeactivationTime = TimeSpan.MaxValue;
        bodies.Add(pb);
        // Take over colliders below that belong to this body now.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            // Skips colliders that have a closer live Rigidbody of their own. The others leave
            // their static body or a Rigidbody further up.
            if (!c.registered || NearestBody(c) != rb) continue;
            Unbind(c);
            Bind(c, rb);
        }
        // Velocities set while there was no body, or kept by RemoveBody, are applied once and
        // their flags cleared.
        if (rb.hasPendingVelocity) { jb.Velocity = J(rb.pendingVelocity); rb.hasPendingVelocity = false; }
        if (rb.hasPendingAngular) { jb.AngularVelocity = J(rb.pendingAngular); rb.hasPendingAngular = false; }
        MarkDirty(rb);
        // Joints left without a constraint get another try in Sync. The Contains check matters: a
        // joint queued twice would get two constraints, and only the last would be remembered.
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].constraint == null && !pendingJoints.Contains(joints[i])) pendingJoints.Add(joints[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null || world == null) { rb.body = null; return; }
        // Needs the live body, as the true pose is read from it, so it comes before the removal.
        ShowTruePose(pb);
        // Velocities survive a disable, as the component keeps them.
        rb.pendingVelocity = V(pb.Body.Velocity); rb.hasPendingVelocity = true;
        rb.pendingAngular = V(pb.Body.AngularVelocity); rb.hasPendingAngular = true;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // A joint may hang on this body by either end. It loses its constraint but stays in
            // the joints list and waits for both bodies to exist again.
            if (j.constraint != null && (j.GetComponent<Rigidbody>() == rb || j.connectedBody == rb))
            {
                DropJointConstraint(j);
                if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
            }
        }
        ForgetShapes(pb);
        foreach (var c in rb.colliders) { c.boundBody = null; ForgetContacts(c); }
        // Copied because the list is emptied before the colliders find their new place.
        var orphans = rb.colliders.ToArray();
        rb.colliders.Clear();
        world.Remove(pb.Body);
        bodies.Remove(pb);
        dirty.Remove(rb);
        // Null before the orphans are attached, or NearestBody could pick this same Rigidbody
        // again.
        rb.body = null;
        // Colliders that stay active fall back to the next body up, or become static.
        foreach (var c in orphans) if (c.registered && c.isActiveAndEnabled) AttachCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        if (c.isTrigger) triggers.Add(c);
        AttachCollider(c);
    }

    void AttachCollider(Collider c)
    {
        var rb = NearestBody(c);
        if (rb != null) Bind(c, rb);
        else if (c.parkedBody is { } parked && parked.Body.World == world) Unpark(c, parked);
        else
        {
            c.parkedBody = null;
            var t = c.transform;
            var jb = World.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = J(t.position);
            jb.Orientation = J(t.rotation);
            var pb = new PhysicsBody(jb, null, c) { TransformVersion = t.Version };
            Subscribe(pb);
            c.staticBody = pb;
            statics.Add(pb);
            t.CountStatics(1);
            BuildStatic(pb);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        if (c.isTrigger) triggers.Remove(c);
        ForgetContacts(c);
        Unbind(c);
    }

    internal void ColliderChanged(Collider c)
    {
        if (!c.registered) return;
        if (c.isTrigger != triggers.Contains(c)) { if (c.isTrigger) triggers.Add(c); else triggers.Remove(c); }
        // A moving body waits for Sync, so several changes between steps cost one rebuild.
        if (c.boundBody != null) MarkDirty(c.boundBody);
        else if (c.staticBody != null) BuildStatic(c.staticBody);
    }

    void Bind(Collider c, Rigidbody rb)
    {
        c.boundBody = rb;
        if (!rb.colliders.Contains(c)) rb.colliders.Add(c);
        MarkDirty(rb);
    }

    void Unbind(Collider c)
    {
        if (c.boundBody is { } rb)
        {
            rb.colliders.Remove(c);
            c.boundBody = null;
            foreach (var s in c.shapes) shapeOwner.Remove(s.ShapeId);
            MarkDirty(rb);
        }
        if (c.staticBody is { } pb && world != null)
        {
            ForgetShapes(pb);
            statics.Remove(pb);
            c.transform.CountStatics(-1);
            c.staticBody = null;
            // A plain static collider keeps its body and shapes for when it is switched on again; a static mesh's
            // triangles are streamed and made afresh. A collider destroyed after this takes its body out (DropParked).
            if (c is not MeshCollider)
            {
                c.parkedBody = pb;
                return;
            }
            world.Remove(pb.Body);
        }
        c.shapes.Clear();
    }

    /// <summary>Puts a parked static collider's body back where its transform is, with its shapes (rebuilt if it changed).</summary>
    void Unpark(Collider c, PhysicsBody pb)
    {
        c.parkedBody = null;
        var t = c.transform;
        pb.Body.Position = J(t.position);
        pb.Body.Orientation = J(t.rotation);
        pb.TransformVersion = t.Version;
        c.staticBody = pb;
        statics.Add(pb);
        t.CountStatics(1);
        if (c.shapesStale || c.shapes.Count == 0 || c.shapesScale != t.lossyScale) { BuildStatic(pb); return; }
        for (int i = 0; i < c.shapes.Count; i++)
        {
            shapeOwner[c.shapes[i].ShapeId] = c;
            pb.Body.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        }
        pb.Body.Friction = c.sharedMaterial.dynamicFriction;
        pb.Body.Restitution = c.sharedMaterial.bounciness;
    }

    readonly List<Collider> scratchColliders = new();

    /// <summary>
    /// Makes the bodies and shapes of the scene's static colliders that start switched off (a level's later gates),
    /// parked: switching one on mid-play then only files its shapes, where making its body allocated a few kilobytes
    /// in the middle of a drive.
    /// </summary>
    void ParkSwitchedOff()
    {
        if (world == null) return;
        var all = Runtime.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed) continue;
            scratchColliders.Clear();
            go.GetComponents(scratchColliders);
            foreach (var c in scratchColliders)
            {
                if (c.registered || c.parkedBody != null || c is MeshCollider || UnderAnyBody(c)) continue;
                var t = c.transform;
                var jb = world.CreateRigidBody();
                jb.MotionType = MotionType.Static;
                var pb = new PhysicsBody(jb, null, c);
                Subscribe(pb);
                c.shapes.Clear();
                c.shapesScale = t.lossyScale;
                c.shapesStale = false;
                c.BuildShapes(c.shapes, Matrix4x4.Identity, c.shapesScale);
                c.parkedBody = pb;
            }
        }
        scratchColliders.Clear();
    }

    static bool UnderAnyBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() != null) return true;
        return false;
    }

    /// <summary>A parked collider that is destroyed takes its body out of the world.</summary>
    internal void DropParked(Collider c)
    {
        if (c.parkedBody is { } pb && world != null && pb.Body.World == world) world.Remove(pb.Body);
        c.parkedBody = null;
        c.shapes.Clear();
    }

    /// <summary>
    /// Starts at the collider's own object and climbs. A disabled Rigidbody, or one without a body
    /// yet, is passed over in favour of one higher up; null means the collider becomes static.
    /// </summary>
    static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.body == null) return;
        if (!dirty.Contains(rb)) dirty.Add(rb);
    }

    /// <summary>
    /// Needs rb.body to exist; callers check or set it first.
    /// </summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        var jb = rb.body!.Body;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic) { jb.SetMassInertia(rb.mass); jb.SetActivationState(true); }
    }

    internal void AddJoint(BallJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    internal void RemoveJoint(BallJoint j)
    {
        DropJointConstraint(j);
        joints.Remove(j);
        pendingJoints.Remove(j);
    }

    void DropJointConstraint(BallJoint j)
    {
        if (j.constraint != null && world != null)
        {
            if (j.constraint.IsValid) world.Remove(j.constraint);
            ignoredBodyPairs.Remove(PairKey(j.constraint.Body1, j.constraint.Body2));
        }
        j.constraint = null;
    }

    /// <summary>
    /// The smaller id comes first, so both orders give one key: bodies 7 and 3 make (3, 7) either
    /// way round.
    /// </summary>
    static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Builds what changed since the last step: shapes of bodies, joints waiting for their bodies.</summary>
    public void Sync()
    {
        if (world == null) return;
        for (int i = 0; i < dirty.Count; i++) RebuildShapes(dirty[i]);
        dirty.Clear();
        // Runs backwards because RemoveAt shifts only entries already visited. A joint that is not
        // ready stays in the list for the next Sync.
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = pendingJoints[i];
            var own = j.GetComponent<Rigidbody>();
            var other = j.connectedBody;
            if (own?.body == null || other?.body == null || !j.isActiveAndEnabled) continue;
            var bs = world.CreateConstraint<BallSocket>(own.body.Body, other.body.Body);
            bs.Initialize(J(j.transform.TransformPoint(j.anchor)));
            j.constraint = bs;
            if (!j.enableCollision) ignoredBodyPairs.Add(PairKey(own.body.Body, other.body.Body));
            pendingJoints.RemoveAt(i);
        }
    }

    void RebuildShapes(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        ForgetShapes(pb);
        var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.colliders)
        {
            c.shapes.Clear();
            var ct = c.transform;
            // The collider's pose in the body's frame, rotation first and then offset; scale is
            // passed separately. With the body at (10, 0, 0) turned 90 degrees about Y and a
            // collider at (10, 0, 2), the offset (0, 0, 2) is turned back to (-2, 0, 0).
            Matrix4x4 toBody = ct == bt ? Matrix4x4.Identity
                : Matrix4x4.CreateFromQuaternion(inv * ct.rotation) * Matrix4x4.CreateTranslation(Vector3.Transform(ct.position - bt.position, inv));
            c.BuildShapes(c.shapes, toBody, ct.lossyScale);
            foreach (var s in c.shapes) { shapeOwner[s.ShapeId] = c; all.Add(s); }
        }
        if (all.Count > 0) pb.Body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        // Adding shapes with Preserve leaves mass and inertia alone, so they are set once here,
        // after the last shape.
        if (!rb.isKinematic) pb.Body.SetMassInertia(rb.mass);
    }

    void BuildStatic(PhysicsBody pb)
    {
        var c = pb.StaticCollider!;
        ForgetShapes(pb);
        c.shapes.Clear();
        c.shapesScale = c.transform.lossyScale;
        c.shapesStale = false;
        c.BuildShapes(c.shapes, Matrix4x4.Identity, c.shapesScale);
        // A static mesh's many triangles are found through their body (it has no other collider): one map entry
        // per triangle cost megabytes for a level's ground.
        if (c is not MeshCollider) foreach (var s in c.shapes) shapeOwner[s.ShapeId] = c;
        // A static mesh's triangles go into the broad phase only near what moves (a trigger mesh keeps them all).
        if (c is MeshCollider && !c.isTrigger && c.shapes.Count > 0) streams.Add(pb.Stream = new StreamedMesh(pb.Body, c.shapes));
        else if (c.shapes.Count > 0) pb.Body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        pb.Body.Friction = c.sharedMaterial.dynamicFriction;
        pb.Body.Restitution = c.sharedMaterial.bounciness;
    }

    void ForgetShapes(PhysicsBody pb)
    {
        var shapes = pb.Body.Shapes;
        // Ids are read before the shapes leave the body's list. Removing an id that has no entry,
        // as with static meshes, does nothing.
        for (int i = 0; i < shapes.Count; i++) shapeOwner.Remove(shapes[i].ShapeId);
        // One by one for a few shapes (clearing them all allocates a copy of the list); a mesh's thousands in one go.
        if (shapes.Count > 8) pb.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        else for (int i = shapes.Count - 1; i >= 0; i--) pb.Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        if (pb.Stream != null)
        {
            pb.Stream.Reset();
            streams.Remove(pb.Stream);
            pb.Stream = null;
        }
    }

    void Subscribe(PhysicsBody pb)
    {
        var body = pb.Body;
        // Jitter raises the event on both bodies of a contact; answering only as Body1 reports it
        // once.
        body.BeginCollide += a => { if (a.Body1 == body) OnBegin(a); };
        body.EndCollide += a => { if (a.Body1 == body) OnEnd(a); };
        // Triggers never touch anything; the rest get their contact room before their first step.
        if (pb.StaticCollider is { isTrigger: true }) return;
        // The callers take the body from World, which throws once the world is gone, so warmup
        // exists here.
        warmup!.Add(body, pb.Owner != null || pb.StaticCollider is MeshCollider ? PhysicsStoreWarmup.BodyContacts : PhysicsStoreWarmup.StaticContacts);
    }
}
