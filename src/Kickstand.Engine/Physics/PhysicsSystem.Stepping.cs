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

/// <summary>The step: poses in, the world stepped, poses out; interpolation of drawn poses.</summary>
public sealed partial class PhysicsSystem
{
    int staticMovesSeen = -1;

    public void FixedStep(float dt)
    {
        if (world == null) return;
        stepDt = dt;
        Sync();
        world.Gravity = J(Physics.gravity);
        world.SubstepCount = Physics.substepCount;

        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        // Static colliders are read again only after a transform with one on or under it changed.
        if (staticMovesSeen != Transform.StaticMoves)
        {
            staticMovesSeen = Transform.StaticMoves;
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
        }

        FileMeshesNearBodies(dt);
        warmup!.BeforeStep(bodies.Count);
        world.Step(dt, false);
        warmup.AfterStep();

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
            // A body that stayed where its transform is (a kinematic standing still) leaves the transform alone:
            // setting it would mark every part under it as moved.
            if (Vector3.DistanceSquared(pos, t.position) > 1e-12f || MathF.Abs(Quaternion.Dot(rot, t.rotation)) < 1f - 1e-7f)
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
            var tp = t.position; var tr = t.rotation;
            if (rb.isKinematic && rb.movePosition == null && rb.moveRotation == null && IsStepMove(b, tp, tr))
            {
                // A kinematic body the game walks along by its transform (people on a pavement) travels there during
                // the step, as MovePosition does: a jump would re-file it in the broad phase at every step, and it
                // pushes what it walks into.
                rb.movePosition = tp; rb.moveRotation = tr;
                if (!b.IsActive) b.SetActivationState(true);
            }
            else
            {
                // The game moved the object: the body goes there (a jump: drawing does not blend across it).
                b.Position = J(tp);
                b.Orientation = J(tr);
                SnapPose(pb);
                if (!rb.isKinematic) b.SetActivationState(true);
            }
            pb.TransformVersion = t.Version;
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
            foreach (var a in b.Contacts)
                if (Owners(a, out var ca, out var cb)) ApplyMaterials(a, ca, cb);
    }

    // ------------------------------------------------------------------ static meshes

    int meshStep;
    // Beyond a body's box: the broad phase's own allowance for motion and the reach of speculative contacts, with room.
    const float MeshMargin = 1f;

    /// <summary>
    /// Files in the broad phase the static mesh triangles near each moving body, from its box at its pose now (a body
    /// the game just moved is already there) grown by how far it may travel in two steps; the rest leave in time.
    /// </summary>
    void FileMeshesNearBodies(float dt)
    {
        if (streams.Count == 0) return;
        meshStep++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].Body;
            // Kinematic bodies make no contacts with static ones; a trigger's overlaps file their own.
            if (b.MotionType != MotionType.Dynamic) continue;
            var shapes = b.Shapes;
            if (shapes.Count == 0) continue;
            var q = b.Orientation; var p = b.Position;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateBoundingBox(q, p, out var box);
                lo = Vector3.Min(lo, V(box.Min)); hi = Vector3.Max(hi, V(box.Max));
            }
            var centre = (lo + hi) * 0.5f; var extent = (hi - lo) * 0.5f;
            float speed = V(b.Velocity).Length() + V(b.AngularVelocity).Length() * extent.Length();
            extent += new Vector3(MeshMargin + 2f * dt * speed);
            for (int m = 0; m < streams.Count; m++) streams[m].Want(centre, extent, meshStep);
        }
        for (int m = 0; m < streams.Count; m++) streams[m].Release(meshStep);
    }

    /// <summary>Files the static mesh triangles a query may meet (a ray, or a sphere of <paramref name="radius"/>).</summary>
    void FileMeshesAlong(Vector3 origin, Vector3 direction, float distance, float radius)
    {
        for (int m = 0; m < streams.Count; m++) streams[m].WantAlong(origin, direction, distance, radius, meshStep);
    }

    /// <summary>Files the static mesh triangles near a box (centre and half extents).</summary>
    void FileMeshesNear(Vector3 centre, Vector3 extent)
    {
        for (int m = 0; m < streams.Count; m++) streams[m].Want(centre, extent, meshStep);
    }

    /// <summary>Moves of a transform small enough to be travelled in one step: at most a metre and a quarter turn.</summary>
    static bool IsStepMove(RigidBody b, Vector3 p, Quaternion q)
    {
        const float MaxStep = 1f, MinDot = 0.7071f;
        if (Vector3.DistanceSquared(V(b.Position), p) > MaxStep * MaxStep) return false;
        return MathF.Abs(Quaternion.Dot(Q(b.Orientation), q)) >= MinDot;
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
}
