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

/// <summary>
/// The physics world (Jitter2 inside), stepped once per fixed step after every FixedUpdate.
/// After the step it writes body poses back to transforms, finds trigger overlaps and delivers
/// trigger entries/exits and collision entries. Created on first use by a body or collider.
/// </summary>
public sealed class PhysicsSystem : IEngineSystem, IBroadPhaseFilter
{
    static PhysicsSystem? instance;
    public static PhysicsSystem Instance
    {
        get
        {
            if (instance == null || instance.world == null) instance = Runtime.AddSystem(new PhysicsSystem());
            return instance;
        }
    }
    /// <summary>The live system, or null when nothing physical exists yet.</summary>
    public static PhysicsSystem? Current => instance;

    public int Order => -100;

    World? world;
    internal World World => world ?? throw new ObjectDisposedException("physics world");

    readonly List<PhysicsBody> bodies = new(64);        // bodies of Rigidbody components
    readonly List<PhysicsBody> statics = new(256);      // bodies of colliders without a Rigidbody
    readonly List<Rigidbody> dirty = new(16);
    readonly List<BallJoint> joints = new(4);
    readonly List<BallJoint> pendingJoints = new(4);
    internal readonly Dictionary<ulong, Collider> shapeOwner = new(1024);
    readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();
    readonly List<Collider> triggers = new(32);
    // Sized up front: growing while a rider passes a gate would make garbage mid-ride.
    HashSet<(Collider, Collider)> overlaps = new(16), overlapsNext = new(16);
    readonly List<(Collider a, Collider b, int kind, Arbiter? arbiter)> events = new(16);
    readonly Dictionary<(Collider, Collider), int> touching = new();
    readonly List<IDynamicTreeProxy> queryHits = new(64);
    readonly List<(Collider, Collider)> scratchPairs = new(8);
    readonly uint[] layerMatrix = new uint[32];
    readonly World.WorldStep postSubStep;
    float stepDt;

    public PhysicsSystem()
    {
        Array.Fill(layerMatrix, 0xFFFFFFFFu);
        postSubStep = PostSubStep;
        CreateWorld();
    }

    void CreateWorld()
    {
        world = new World();
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        world.SubstepCount = Physics.substepCount;
        world.Gravity = J(Physics.gravity);
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = new SphereContactFilter(world.NarrowPhaseFilter);
        world.PostSubStep += postSubStep;
    }

    // ------------------------------------------------------------------ registration

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.transform;
        var jb = World.CreateRigidBody();
        jb.Damping = (0f, 0f);
        jb.Position = J(t.position);
        jb.Orientation = J(t.rotation);
        var pb = new PhysicsBody(jb, rb, null) { TransformVersion = t.Version };
        rb.body = pb;
        Subscribe(pb);
        ApplyMotionType(rb);
        jb.AllowedMotion = Rigidbody.ToAxes(rb.constraints);
        if (rb.neverSleep) jb.DeactivationTime = TimeSpan.MaxValue;
        bodies.Add(pb);
        // Take over colliders below that belong to this body now.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.registered || NearestBody(c) != rb) continue;
            Unbind(c);
            Bind(c, rb);
        }
        if (rb.hasPendingVelocity) { jb.Velocity = J(rb.pendingVelocity); rb.hasPendingVelocity = false; }
        if (rb.hasPendingAngular) { jb.AngularVelocity = J(rb.pendingAngular); rb.hasPendingAngular = false; }
        MarkDirty(rb);
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].constraint == null && !pendingJoints.Contains(joints[i])) pendingJoints.Add(joints[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null || world == null) { rb.body = null; return; }
        ShowTruePose(pb);
        // Velocities survive a disable, as the component keeps them.
        rb.pendingVelocity = V(pb.Body.Velocity); rb.hasPendingVelocity = true;
        rb.pendingAngular = V(pb.Body.AngularVelocity); rb.hasPendingAngular = true;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.constraint != null && (j.GetComponent<Rigidbody>() == rb || j.connectedBody == rb))
            {
                DropJointConstraint(j);
                if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
            }
        }
        ForgetShapes(pb);
        foreach (var c in rb.colliders) { c.boundBody = null; ForgetContacts(c); }
        var orphans = rb.colliders.ToArray();
        rb.colliders.Clear();
        world.Remove(pb.Body);
        bodies.Remove(pb);
        dirty.Remove(rb);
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
        else
        {
            var t = c.transform;
            var jb = World.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = J(t.position);
            jb.Orientation = J(t.rotation);
            var pb = new PhysicsBody(jb, null, c) { TransformVersion = t.Version };
            Subscribe(pb);
            c.staticBody = pb;
            statics.Add(pb);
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
            world.Remove(pb.Body);
            statics.Remove(pb);
            c.staticBody = null;
        }
        c.shapes.Clear();
    }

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

    static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>Builds what changed since the last step: shapes of bodies, joints waiting for their bodies.</summary>
    public void Sync()
    {
        if (world == null) return;
        for (int i = 0; i < dirty.Count; i++) RebuildShapes(dirty[i]);
        dirty.Clear();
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
            Matrix4x4 toBody = ct == bt ? Matrix4x4.Identity
                : Matrix4x4.CreateFromQuaternion(inv * ct.rotation) * Matrix4x4.CreateTranslation(Vector3.Transform(ct.position - bt.position, inv));
            c.BuildShapes(c.shapes, toBody, ct.lossyScale);
            foreach (var s in c.shapes) { shapeOwner[s.ShapeId] = c; all.Add(s); }
        }
        if (all.Count > 0) pb.Body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        if (!rb.isKinematic) pb.Body.SetMassInertia(rb.mass);
        pb.Body.Friction = rb.colliders.Count > 0 ? rb.colliders[0].sharedMaterial.dynamicFriction : PhysicsMaterial.Default.dynamicFriction;
        pb.Body.Restitution = rb.colliders.Count > 0 ? rb.colliders[0].sharedMaterial.bounciness : 0f;
    }

    void BuildStatic(PhysicsBody pb)
    {
        var c = pb.StaticCollider!;
        ForgetShapes(pb);
        c.shapes.Clear();
        c.BuildShapes(c.shapes, Matrix4x4.Identity, c.transform.lossyScale);
        // A static mesh's many triangles are found through their body (it has no other collider): one map entry
        // per triangle cost megabytes for a level's ground.
        if (c is not MeshCollider) foreach (var s in c.shapes) shapeOwner[s.ShapeId] = c;
        if (c.shapes.Count > 0) pb.Body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        pb.Body.Friction = c.sharedMaterial.dynamicFriction;
        pb.Body.Restitution = c.sharedMaterial.bounciness;
    }

    void ForgetShapes(PhysicsBody pb)
    {
        var shapes = pb.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwner.Remove(shapes[i].ShapeId);
        if (shapes.Count > 0) pb.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    void Subscribe(PhysicsBody pb)
    {
        var body = pb.Body;
        body.BeginCollide += a => { if (a.Body1 == body) OnBegin(a); };
        body.EndCollide += a => { if (a.Body1 == body) OnEnd(a); };
    }

    // ------------------------------------------------------------------ contacts

    bool Owners(Arbiter a, out Collider ca, out Collider cb)
    {
        ref var d = ref a.Handle.Data;
        bool okA = OwnerOf(d.Key.Key1, a.Body1, out ca!);
        bool okB = OwnerOf(d.Key.Key2, a.Body2, out cb!);
        return okA && okB;
    }

    /// <summary>The collider a shape of <paramref name="body"/> belongs to (static meshes through their body).</summary>
    bool OwnerOf(ulong shapeId, RigidBody? body, out Collider c)
    {
        if (shapeOwner.TryGetValue(shapeId, out c!)) return true;
        if (body?.Tag is PhysicsBody { StaticCollider: MeshCollider mc }) { c = mc; return true; }
        return false;
    }

    bool OwnerOf(RigidBodyShape s, out Collider c) => OwnerOf(s.ShapeId, s.RigidBody, out c);

    void OnBegin(Arbiter a)
    {
        if (!Owners(a, out var ca, out var cb)) return;
        var key = Ordered(ca, cb);
        touching.TryGetValue(key, out int n);
        touching[key] = n + 1;
        if (n == 0) events.Add((ca, cb, 2, a));
    }

    void OnEnd(Arbiter a)
    {
        if (!Owners(a, out var ca, out var cb)) return;
        var key = Ordered(ca, cb);
        if (!touching.TryGetValue(key, out int n)) return;
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    static (Collider, Collider) Ordered(Collider a, Collider b) =>
        RuntimeHelpers.GetHashCode(a) <= RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);

    void ForgetContacts(Collider c)
    {
        scratchPairs.Clear();
        foreach (var k in touching.Keys) if (k.Item1 == c || k.Item2 == c) scratchPairs.Add(k);
        foreach (var k in scratchPairs) touching.Remove(k);
        scratchPairs.Clear();
        foreach (var k in overlaps) if (k.Item1 == c || k.Item2 == c) scratchPairs.Add(k);
        foreach (var k in scratchPairs) overlaps.Remove(k);
        for (int i = events.Count - 1; i >= 0; i--) if (events[i].a == c || events[i].b == c) events.RemoveAt(i);
    }

    /// <summary>Broad-phase filter: triggers never make contacts; layers and joined pairs are skipped.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!OwnerOf(sa, out var ca) || !OwnerOf(sb, out var cb)) return false;
        if (ca.isTrigger || cb.isTrigger) return false;
        if (!LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
        if (ignoredBodyPairs.Count > 0 && sa.RigidBody != null && sb.RigidBody != null && ignoredBodyPairs.Contains(PairKey(sa.RigidBody, sb.RigidBody))) return false;
        return true;
    }

    internal bool LayersCollide(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        else { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
    }

    // ------------------------------------------------------------------ the step

    public void FixedStep(float dt)
    {
        if (world == null) return;
        stepDt = dt;
        Sync();
        world.Gravity = J(Physics.gravity);
        world.SubstepCount = Physics.substepCount;

        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var t = pb.StaticCollider!.transform;
            if (t.Version != pb.TransformVersion)
            {
                pb.Body.Position = J(t.position);
                pb.Body.Orientation = J(t.rotation);
                pb.TransformVersion = t.Version;
            }
        }

        world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Owner!;
            var b = pb.Body;
            if (rb.isKinematic)
            {
                rb.movePosition = null; rb.moveRotation = null;
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            if (b.MotionType == MotionType.Static || (!b.IsActive && !rb.isKinematic))
            {
                if (rb.interpolation != RigidbodyInterpolation.None) SnapPose(pb);
                continue;
            }
            var t = rb.transform;
            var pos = V(b.Position); var rot = Q(b.Orientation);
            t.SetPositionAndRotation(pos, rot);
            pb.TransformVersion = t.Version;
            if (rb.interpolation != RigidbodyInterpolation.None)
            {
                if (pb.HasPose) { pb.PrevPos = pb.CurPos; pb.PrevRot = pb.CurRot; }
                else { pb.PrevPos = pos; pb.PrevRot = rot; pb.HasPose = true; }
                pb.CurPos = pos; pb.CurRot = rot;
            }
        }

        FindTriggerOverlaps();
        Deliver();
    }

    void PreStep(PhysicsBody pb, float dt)
    {
        var rb = pb.Owner!;
        var b = pb.Body;
        var t = rb.transform;
        if (t.Version != pb.TransformVersion)
        {
            // The game moved the object: the body goes there (a jump: drawing does not blend across it).
            b.Position = J(t.position);
            b.Orientation = J(t.rotation);
            pb.TransformVersion = t.Version;
            SnapPose(pb);
            if (!rb.isKinematic) b.SetActivationState(true);
        }
        if (rb.isKinematic)
        {
            if (rb.movePosition is { } p) b.Velocity = J((p - V(b.Position)) / dt);
            if (rb.moveRotation is { } q)
            {
                var cur = Q(b.Orientation);
                var d = q * Quaternion.Conjugate(cur);
                if (d.W < 0) d = -d;
                float angle = 2f * MathF.Acos(MathF.Min(1f, d.W));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
                var axis = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s : Vector3.Zero;
                b.AngularVelocity = J(axis * (angle / dt));
            }
            return;
        }
        // A sleeping body stays asleep: nothing below may touch it (setters wake bodies).
        if (!b.IsActive) return;
        if (b.AffectedByGravity != rb.useGravity) b.AffectedByGravity = rb.useGravity;
        // Drag goes straight into the body's data: the velocity setters would keep it from ever sleeping.
        ref var data0 = ref b.Data;
        if (rb.drag > 0f) data0.Velocity *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) data0.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);
        // Friction of contacts already touching follows the materials' current values.
        if (rb.colliders.Count > 0)
        {
            float fr = rb.colliders[0].sharedMaterial.dynamicFriction;
            if (b.Friction != fr) b.Friction = fr;
            foreach (var a in b.Contacts)
            {
                if (!Owners(a, out var ca, out var cb)) continue;
                var ma = ca.sharedMaterial; var mb = cb.sharedMaterial;
                ref var data = ref a.Handle.Data;
                data.Friction = PhysicsMaterial.Combine(ma.dynamicFriction, ma.frictionCombine, mb.dynamicFriction, mb.frictionCombine);
                data.Restitution = PhysicsMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine);
            }
        }
    }

    // ------------------------------------------------------------------ interpolation

    /// <summary>
    /// Start of the frame: interpolated bodies show their true pose again, so Starts, FixedUpdate and the step see it.
    /// A transform the game moved since it was drawn is a jump the step will pick up; it is not blended.
    /// </summary>
    public void BeforeFrame()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.Drawn) continue;
            pb.Drawn = false;
            var t = pb.Owner!.transform;
            if (t.Version == pb.DrawnVersion)
            {
                t.SetPositionAndRotation(V(pb.Body.Position), Q(pb.Body.Orientation));
                pb.TransformVersion = t.Version;
            }
            else
            {
                pb.PrevPos = pb.CurPos = t.position;
                pb.PrevRot = pb.CurRot = t.rotation;
                pb.HasPose = true;
            }
        }
    }

    /// <summary>
    /// After the frame's fixed steps, before Update: interpolated bodies show the pose blended between the last two
    /// steps by how far the frame has run into the next one (about one step behind the simulation, but even).
    /// </summary>
    public void PreUpdate()
    {
        float alpha = Runtime.FixedStepFraction;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Owner!;
            if (rb.interpolation == RigidbodyInterpolation.None || !pb.HasPose || pb.Drawn) continue;
            var t = rb.transform;
            // Moved by the game since the step (a Start, say): its placement shows.
            if (t.Version != pb.TransformVersion) continue;
            // At rest the transform already shows the truth.
            if (pb.PrevPos == pb.CurPos && pb.PrevRot == pb.CurRot) continue;
            t.SetPositionAndRotation(Vector3.Lerp(pb.PrevPos, pb.CurPos, alpha), Quaternion.Slerp(pb.PrevRot, pb.CurRot, alpha));
            pb.DrawnVersion = t.Version;
            pb.Drawn = true;
        }
    }

    /// <summary>If the transform shows a blended pose, puts the true pose back (before the game changes part of it).</summary>
    internal void ShowTruePose(PhysicsBody pb)
    {
        if (!pb.Drawn) return;
        pb.Drawn = false;
        var t = pb.Owner!.transform;
        if (t.Version != pb.DrawnVersion) return;
        t.SetPositionAndRotation(V(pb.Body.Position), Q(pb.Body.Orientation));
        pb.TransformVersion = t.Version;
    }

    /// <summary>Forgets the pose history: the next drawing starts from the body's pose as it is now.</summary>
    internal static void SnapPose(PhysicsBody pb)
    {
        pb.PrevPos = pb.CurPos = V(pb.Body.Position);
        pb.PrevRot = pb.CurRot = Q(pb.Body.Orientation);
        pb.HasPose = true;
    }

    void PostSubStep(TimeStep _)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Body.MotionType != MotionType.Dynamic) continue;
            float max = pb.Owner!.maxAngularVelocity;
            var w = pb.Body.AngularVelocity;
            float l2 = w.LengthSquared();
            if (l2 > max * max) pb.Body.AngularVelocity = w * (max / MathF.Sqrt(l2));
        }
    }

    void FindTriggerOverlaps()
    {
        overlapsNext.Clear();
        var tree = world!.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            if (!trig.registered) continue;
            for (int s = 0; s < trig.shapes.Count; s++)
            {
                var shape = trig.shapes[s];
                var ba = shape.RigidBody;
                if (ba == null) continue;
                var box = shape.WorldBoundingBox;
                queryHits.Clear();
                tree.Query(queryHits, box);
                for (int h = 0; h < queryHits.Count; h++)
                {
                    if (queryHits[h] is not RigidBodyShape other || other.RigidBody == null || other.RigidBody == ba) continue;
                    if (!OwnerOf(other, out var oc) || oc == trig || oc.isTrigger) continue;
                    if (trig.boundBody == null && oc.boundBody == null) continue;
                    if (!LayersCollide(trig.gameObject.layer, oc.gameObject.layer)) continue;
                    var key = (trig, oc);
                    if (overlapsNext.Contains(key)) continue;
                    var bb = other.RigidBody;
                    JQuaternion oa = ba.Orientation, ob = bb.Orientation;
                    JVector pa = ba.Position, pbp = bb.Position;
                    if (NarrowPhase.Overlap(shape, other, oa, ob, pa, pbp)) overlapsNext.Add(key);
                }
            }
        }
        foreach (var k in overlapsNext) if (!overlaps.Contains(k)) events.Add((k.Item1, k.Item2, 0, null));
        foreach (var k in overlaps) if (!overlapsNext.Contains(k)) events.Add((k.Item1, k.Item2, 1, null));
        (overlaps, overlapsNext) = (overlapsNext, overlaps);
    }

    void Deliver()
    {
        if (events.Count == 0) return;
        // Handlers may add or remove bodies; take the list as it is now.
        int n = events.Count;
        for (int i = 0; i < n && i < events.Count; i++)
        {
            var (a, b, kind, arb) = events[i];
            if (kind == 2) DeliverCollision(a, b, arb);
            else
            {
                SendTrigger(a, b, kind);
                SendTrigger(b, a, kind);
            }
        }
        events.Clear();
    }

    static void SendTrigger(Collider self, Collider other, int kind)
    {
        var go = self.gameObject;
        if (kind == 0) Runtime.SendTriggerEnter(go, other); else Runtime.SendTriggerExit(go, other);
        var rbGo = self.boundBody?.gameObject;
        if (rbGo != null && rbGo != go)
        {
            if (kind == 0) Runtime.SendTriggerEnter(rbGo, other); else Runtime.SendTriggerExit(rbGo, other);
        }
    }

    readonly Collision reportA = new(), reportB = new();

    void DeliverCollision(Collider a, Collider b, Arbiter? arb)
    {
        if (!a.registered || !b.registered) return;
        Vector3 point = (a.transform.position + b.transform.position) * 0.5f, normal = Vector3.UnitY;
        if (arb != null && touching.ContainsKey(Ordered(a, b)) && arb.Handle.IsZero == false)
        {
            ref var d = ref arb.Handle.Data;
            if ((d.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = V(arb.Body1.Position + d.Contact0.RelativePosition1);
                normal = V(d.Contact0.Normal);
                // Normal from body 2 toward body 1: make it point at the side receiving the message.
                if (OwnerOf(d.Key.Key1, arb.Body1, out var first) && first != a) normal = -normal;
            }
        }
        var va = a.boundBody?.velocity ?? Vector3.Zero;
        var vb = b.boundBody?.velocity ?? Vector3.Zero;
        SendCollision(a, reportA.Set(b, point, normal, vb - va));
        SendCollision(b, reportB.Set(a, point, -normal, va - vb));
    }

    static void SendCollision(Collider self, Collision c)
    {
        var go = self.gameObject;
        Runtime.SendCollisionEnter(go, c);
        var rbGo = self.boundBody?.gameObject;
        if (rbGo != null && rbGo != go) Runtime.SendCollisionEnter(rbGo, c);
    }

    // ------------------------------------------------------------------ queries

    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.SweepCastFilterPre? sweepPre;

    bool Accept(IDynamicTreeProxy p)
    {
        if (p is not RigidBodyShape s || !OwnerOf(s, out var c)) return false;
        if (c.isTrigger && !queryTriggers) return false;
        return (queryMask & (1 << c.gameObject.layer)) != 0;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (world == null) return false;
        Sync();
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return false;
        var dir = direction / len;
        queryMask = mask; queryTriggers = hitTriggers;
        rayPre ??= Accept;
        if (!world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, rayPre, null, out var proxy, out var n, out float lambda)) return false;
        if (lambda > maxDistance) return false;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = V(n);
        hit.collider = proxy is RigidBodyShape rs && OwnerOf(rs, out var c) ? c : null;
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (world == null) return false;
        Sync();
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return false;
        var dir = J(direction / len);
        var pos = J(origin);
        queryMask = mask; queryTriggers = hitTriggers;
        sweepPre ??= Accept;
        if (!world.DynamicTree.SweepCastSphere(radius, pos, dir, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var n, out float lambda)) return false;
        if (lambda > maxDistance) return false;
        // A cast that starts inside something reports no usable contact: it is not a hit.
        if (lambda <= 0f && n.LengthSquared() < 1e-12f) return false;
        hit.distance = lambda;
        hit.point = V(pointB);
        var nn = -V(n);
        hit.normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
        hit.collider = proxy is RigidBodyShape rs && OwnerOf(rs, out var c) ? c : null;
        return true;
    }

    // ------------------------------------------------------------------ engine hooks

    public void SceneLoaded(Scene scene) => Sync();

    public void Shutdown()
    {
        if (world != null)
        {
            world.PostSubStep -= postSubStep;
            world.Dispose();
            world = null;
        }
        bodies.Clear(); statics.Clear(); dirty.Clear(); joints.Clear(); pendingJoints.Clear();
        shapeOwner.Clear(); ignoredBodyPairs.Clear(); triggers.Clear(); overlaps.Clear(); overlapsNext.Clear();
        events.Clear(); touching.Clear();
        if (instance == this) instance = null;
    }

    /// <summary>Number of bodies (for tools and tests): moving bodies and static collider bodies.</summary>
    public (int moving, int statics) BodyCount => (bodies.Count, statics.Count);

    // ------------------------------------------------------------------ conversions

    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static Quaternion Q(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
