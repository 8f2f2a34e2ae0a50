/*
 * Turns the physics library's contacts and a separate trigger search into enter and exit messages
 * for game objects. OnBegin and OnEnd count the library contacts of each collider pair, while
 * FindTriggerOverlaps compares this pass's trigger overlaps with those of the last pass. Both
 * sources only queue entries in the shared event list; Deliver later sends them and empties it, so
 * handlers run outside the detection code. Filter decides beforehand which shapes may make
 * contacts at all, and ForgetContacts wipes a collider from the counts, overlaps and queue.
 */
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

/// <summary>Contacts: which collider a shape belongs to, the pair filter, trigger overlaps and delivery of entries.</summary>
public sealed partial class PhysicsSystem
{
    readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();
    readonly List<Collider> triggers = new(32);
    // Sized up front: growing while a rider passes a gate would make garbage mid-ride. Pairs are compared by identity
    // with a comparer of their own: the runtime's default one for them is made the first time two pairs are compared
    // (the first gate a car drives through, mid-drive).
    HashSet<(Collider, Collider)> overlaps = new(16, PairComparer.Instance), overlapsNext = new(16, PairComparer.Instance);
    /// <summary>
    /// The arbiter is set for collision entries only; trigger entries carry null, because triggers
    /// make no contacts.
    /// </summary>
    readonly List<(Collider a, Collider b, ContactKind kind, Arbiter? arbiter)> events = new(16);
    /// <summary>
    /// Number of live library contacts per pair, keyed through Ordered. Colliders made of several
    /// shapes can have several at once.
    /// </summary>
    readonly Dictionary<(Collider, Collider), int> touching = new(PairComparer.Instance);

    sealed class PairComparer : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Collider, Collider) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }
    readonly List<IDynamicTreeProxy> queryHits = new(64);
    readonly List<(Collider, Collider)> scratchPairs = new(8);
    /// <summary>
    /// Row a, bit b says whether layers a and b collide. SetLayerCollision writes both halves, so
    /// the order of the arguments does not matter; layers must lie in 0..31.
    /// </summary>
    readonly uint[] layerMatrix = new uint[32];

    /// <summary>
    /// Both lookups run before the result is combined, so each out value is assigned; callers use
    /// them only on true.
    /// </summary>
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
        // The shape table answers first. A static mesh's shapes may be absent from it, so the
        // body's tag leads to the mesh collider instead.
        if (shapeOwner.TryGetValue(shapeId, out c!)) return true;
        if (body?.Tag is PhysicsBody { StaticCollider: MeshCollider mc }) { c = mc; return true; }
        return false;
    }

    internal bool OwnerOf(RigidBodyShape s, out Collider c) => OwnerOf(s.ShapeId, s.RigidBody, out c);

    void OnBegin(Arbiter a)
    {
        if (!Owners(a, out var ca, out var cb)) return;
        var key = Ordered(ca, cb);
        // A missing key leaves n at 0, so only the pair's first contact queues an entry. With two
        // shapes touching, the count goes 1, 2 and one CollisionEnter results.
        touching.TryGetValue(key, out int n);
        touching[key] = n + 1;
        if (n == 0) events.Add((ca, cb, ContactKind.CollisionEnter, a));
    }

    /// <summary>Friction and bounce of a contact from the materials of the two colliders whose shapes touch.</summary>
    static void ApplyMaterials(Arbiter a, Collider ca, Collider cb)
    {
        // A ref into the contact's own data, so the assignment changes the contact itself.
        // Friction 0.6 with Average against 1.0 with Maximum gives 1.0, as the higher-ranked mode
        // wins.
        ref var data = ref a.Handle.Data;
        (data.Friction, data.Restitution) = PhysicsMaterial.Surface(ca.sharedMaterial, cb.sharedMaterial);
    }

    void OnEnd(Arbiter a)
    {
        if (!Owners(a, out var ca, out var cb)) return;
        var key = Ordered(ca, cb);
        // The pair may be gone already, since ForgetContacts drops it whatever its count.
        if (!touching.TryGetValue(key, out int n)) return;
        // The key goes with the last contact, so a later touch counts as a new entry. No exit
        // message is queued for collisions.
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    /// <summary>
    /// Gives a pair one key whichever collider comes first: identity hashes 7 and 3 yield the
    /// collider with 3 in front both ways round.
    /// </summary>
    static (Collider, Collider) Ordered(Collider a, Collider b) =>
        RuntimeHelpers.GetHashCode(a) <= RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);

    /// <summary>
    /// Pairs are gathered first and removed after the enumeration ends. As the overlaps go too, the
    /// next trigger pass queues no TriggerExit for them.
    /// </summary>
    void ForgetContacts(Collider c)
    {
        scratchPairs.Clear();
        // Over the pairs, not the Keys view: that view is an object made on first use, mid-ride.
        foreach (var kv in touching) if (kv.Key.Item1 == c || kv.Key.Item2 == c) scratchPairs.Add(kv.Key);
        foreach (var k in scratchPairs) touching.Remove(k);
        scratchPairs.Clear();
        foreach (var k in overlaps) if (k.Item1 == c || k.Item2 == c) scratchPairs.Add(k);
        foreach (var k in scratchPairs) overlaps.Remove(k);
        // Backwards, so that RemoveAt shifts only entries already checked.
        for (int i = events.Count - 1; i >= 0; i--) if (events[i].a == c || events[i].b == c) events.RemoveAt(i);
    }

    /// <summary>Broad-phase filter: triggers never make contacts; layers and joined pairs are skipped.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Only pairs of body shapes are judged here; any other proxy passes. A body shape without
        // a known collider is refused.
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
        // For layers 3 and 5 this sets bit 5 (value 32) in row 3 and bit 3 (value 8) in row 5.
        if (collide) { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        else { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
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
                // A moving trigger may overlap static mesh triangles nothing else has filed.
                if (trig.boundBody != null && streams.Count > 0) FileMeshesNear(V(box.Min + box.Max) * 0.5f, V(box.Max - box.Min) * 0.5f);
                queryHits.Clear();
                tree.Query(queryHits, box);
                for (int h = 0; h < queryHits.Count; h++)
                {
                    if (queryHits[h] is not RigidBodyShape other || other.RigidBody == null || other.RigidBody == ba) continue;
                    if (!OwnerOf(other, out var oc) || oc == trig || oc.isTrigger) continue;
                    // Two colliders that both lack a bound body are skipped.
                    if (trig.boundBody == null && oc.boundBody == null) continue;
                    if (!LayersCollide(trig.gameObject.layer, oc.gameObject.layer)) continue;
                    var key = (trig, oc);
                    // One overlapping shape is enough for the pair, so further shapes of the same
                    // colliders skip the exact test.
                    if (overlapsNext.Contains(key)) continue;
                    var bb = other.RigidBody;
                    JQuaternion oa = ba.Orientation, ob = bb.Orientation;
                    JVector pa = ba.Position, pbp = bb.Position;
                    // The tree query compares bounding boxes only; this tests the real shapes at
                    // their current poses.
                    if (NarrowPhase.Overlap(shape, other, oa, ob, pa, pbp)) overlapsNext.Add(key);
                }
            }
        }
        // Pairs only in the new set have entered, pairs only in the old one have left. The sets
        // then swap roles, so neither is allocated again.
        foreach (var k in overlapsNext) if (!overlaps.Contains(k)) events.Add((k.Item1, k.Item2, ContactKind.TriggerEnter, null));
        foreach (var k in overlaps) if (!overlapsNext.Contains(k)) events.Add((k.Item1, k.Item2, ContactKind.TriggerExit, null));
        (overlaps, overlapsNext) = (overlapsNext, overlaps);
    }

    void Deliver()
    {
        if (events.Count == 0) return;
        // Handlers may add or remove bodies; take the list as it is now.
        int n = events.Count;
        // Entries added by handlers lie past n and are not sent in this loop. The second bound is
        // needed because ForgetContacts can shorten the list meanwhile.
        for (int i = 0; i < n && i < events.Count; i++)
        {
            var (a, b, kind, arb) = events[i];
            if (kind == ContactKind.CollisionEnter) DeliverCollision(a, b, arb);
            else
            {
                SendTrigger(a, b, kind);
                SendTrigger(b, a, kind);
            }
        }
        events.Clear();
    }

    static void SendTrigger(Collider self, Collider other, ContactKind kind)
    {
        var go = self.gameObject;
        if (kind == ContactKind.TriggerEnter) Runtime.SendTriggerEnter(go, other); else Runtime.SendTriggerExit(go, other);
        // The message also goes to the object holding the rigidbody, unless that is the collider's
        // own object, which would get it twice.
        var rbGo = self.boundBody?.gameObject;
        if (rbGo != null && rbGo != go)
        {
            if (kind == ContactKind.TriggerEnter) Runtime.SendTriggerEnter(rbGo, other); else Runtime.SendTriggerExit(rbGo, other);
        }
    }

    /// <summary>
    /// Refilled for each collision, so a receiver that needs the values later must copy them.
    /// </summary>
    readonly Collision reportA = new(), reportB = new();

    void DeliverCollision(Collider a, Collider b, Arbiter? arb)
    {
        // An earlier handler in the same delivery may have unregistered either collider.
        if (!a.registered || !b.registered) return;
        Vector3 point = (a.transform.position + b.transform.position) * 0.5f, normal = Vector3.UnitY;
        // The contact is read only while the pair still touches and its handle is live. Otherwise
        // the midpoint of the two colliders and an upward normal stand in.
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
        // The second side sees the mirror image: opposite normal and opposite relative velocity.
        // With va = 3 and vb = 1 along an axis, a is told -2 and b is told 2.
        SendCollision(b, reportB.Set(a, point, -normal, va - vb));
    }

    static void SendCollision(Collider self, Collision c)
    {
        var go = self.gameObject;
        Runtime.SendCollisionEnter(go, c);
        var rbGo = self.boundBody?.gameObject;
        if (rbGo != null && rbGo != go) Runtime.SendCollisionEnter(rbGo, c);
    }
}

/// <summary>What a queued contact event tells its receivers.</summary>
internal enum ContactKind { TriggerEnter, TriggerExit, CollisionEnter }
