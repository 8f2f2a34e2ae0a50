using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>Scene queries: ray and sphere casts against a layer mask, nearest hit or every hit.</summary>
public sealed partial class PhysicsSystem
{
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.RayCastFilterPost? rayCollect;
    DynamicTree.SweepCastFilterPost? sweepCollect;
    // The caller's buffer while a many-hit cast runs, and the cast's line (hits are written in place, nearest first).
    RaycastHit[]? collectInto;
    int collectCount;
    Vector3 collectOrigin, collectDir;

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
        FileMeshesAlong(origin, dir, maxDistance, 0f);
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
        FileMeshesAlong(origin, direction / len, maxDistance, radius);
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

    /// <summary>
    /// Every collider the ray meets, nearest first, one hit per collider (its nearest), written into
    /// <paramref name="results"/>; when there are more than it holds, the nearest ones are kept. Returns the count.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, bool hitTriggers)
    {
        if (world == null || results.Length == 0) return 0;
        Sync();
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return 0;
        var dir = direction / len;
        BeginCollect(results, origin, dir, mask, hitTriggers);
        rayPre ??= Accept;
        rayCollect ??= CollectRay;
        FileMeshesAlong(origin, dir, maxDistance, 0f);
        // The collector turns every hit down, so the tree goes on and shows each one.
        world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, rayPre, rayCollect, out _, out _, out _);
        return EndCollect();
    }

    /// <summary>
    /// Every collider a swept sphere meets, nearest first, as <see cref="RaycastAll"/>; colliders it overlaps at the
    /// start are not hits (as for the single sphere cast).
    /// </summary>
    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, bool hitTriggers)
    {
        if (world == null || results.Length == 0) return 0;
        Sync();
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return 0;
        var dir = direction / len;
        BeginCollect(results, origin, dir, mask, hitTriggers);
        sweepPre ??= Accept;
        sweepCollect ??= CollectSweep;
        var pos = J(origin); var jd = J(dir);
        FileMeshesAlong(origin, dir, maxDistance, radius);
        world.DynamicTree.SweepCastSphere(radius, pos, jd, maxDistance, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        return EndCollect();
    }

    /// <summary>
    /// Whether a box (centre, half sizes, turn) overlaps any solid collider on <paramref name="mask"/>, leaving out the
    /// colliders of <paramref name="ignore"/>. Triangle meshes are not tested (the ground under a spot is no
    /// obstacle).
    /// </summary>
    internal bool CheckBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int mask, Rigidbody? ignore)
    {
        if (world == null) return false;
        Sync();
        var box = SupportPrimitives.CreateBox(J(halfExtents));
        var jr = J(rotation);
        var jc = J(centre);
        // The box's bounds: the turned half sizes projected on each axis.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        boxHits.Clear();
        world.DynamicTree.Query(boxHits, new JBoundingBox(J(centre - reach), J(centre + reach)));
        var skip = ignore?.body?.Body;
        for (int i = 0; i < boxHits.Count; i++)
        {
            if (boxHits[i] is not RigidBodyShape s || s.RigidBody == null || (skip != null && s.RigidBody == skip)) continue;
            if (!OwnerOf(s, out var c) || c.isTrigger || c is MeshCollider || (mask & (1 << c.gameObject.layer)) == 0) continue;
            var b = s.RigidBody;
            JQuaternion ob = b.Orientation;
            JVector pb = b.Position;
            if (NarrowPhase.Overlap(box, s, jr, ob, jc, pb)) return true;
        }
        return false;
    }

    readonly List<IDynamicTreeProxy> boxHits = new(32);

    void BeginCollect(RaycastHit[] results, Vector3 origin, Vector3 dir, int mask, bool hitTriggers)
    {
        queryMask = mask; queryTriggers = hitTriggers;
        collectInto = results; collectCount = 0;
        collectOrigin = origin; collectDir = dir;
    }

    int EndCollect()
    {
        int n = collectCount;
        collectInto = null; collectCount = 0;
        return n;
    }

    bool CollectRay(DynamicTree.RayCastResult r)
    {
        if (r.Entity is RigidBodyShape s && OwnerOf(s, out var c))
            Insert(c, r.Lambda, collectOrigin + collectDir * r.Lambda, V(r.Normal));
        return false;
    }

    bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f) return false;
        if (r.Entity is RigidBodyShape s && OwnerOf(s, out var c))
        {
            var nn = -V(r.Normal);
            Insert(c, r.Lambda, V(r.PointB), nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
        }
        return false;
    }

    /// <summary>Puts a hit in its place by distance; a collider already listed keeps only its nearer hit.</summary>
    void Insert(Collider c, float distance, Vector3 point, Vector3 normal)
    {
        var buf = collectInto!;
        int n = collectCount;
        for (int i = 0; i < n; i++)
        {
            if (buf[i].collider != c) continue;
            if (buf[i].distance <= distance) return;
            // Drop the farther hit of this collider; the new one goes in below.
            for (int k = i; k < n - 1; k++) buf[k] = buf[k + 1];
            n--;
            break;
        }
        int at = n;
        while (at > 0 && buf[at - 1].distance > distance) at--;
        if (at >= buf.Length) { collectCount = n; return; }
        int last = System.Math.Min(n, buf.Length - 1);
        for (int k = last; k > at; k--) buf[k] = buf[k - 1];
        buf[at] = new RaycastHit { point = point, normal = normal, distance = distance, collider = c };
        collectCount = System.Math.Min(n + 1, buf.Length);
    }
}
