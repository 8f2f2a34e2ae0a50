using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>
/// Sizes the physics library's growing stores before play reaches them, so that riding makes no garbage. The library
/// has no capacity settings: a body's set of contacts gets its room at the body's first contact and grows with each
/// new high, and so do the world's arbiter tables, its arbiter, body and island pools. Left alone, a rider touching a
/// kerb for the first time or passing a gate made a few hundred bytes mid-ride.
/// <para>
/// So each new body, before its first step, is given a few empty contacts with spare bodies that have no shapes.
/// The step files them like real ones (the body's set, the shared tables and the pool grow to hold them); they carry
/// no contact points, so nothing is pushed, and they are removed right after that step. A few hundred are made a step
/// at most: all of a city's bodies at once would grow the library's contact buffer for good. The world's body and
/// island pools and the broad phase's free leaves are grown once by spare bodies made with the world and removed
/// before its first step.
/// </para>
/// <para>
/// Two stores only grow at a new high that play reaches later: the pool of finished contacts (bicycle level 8 broke
/// its 257th at once mid-ride) and the list of islands that fall asleep in one step (a city's parked cars settling,
/// ~35 KB). So before the first step twice a step's empty contacts are made and removed at once, and shape-less bodies
/// that fall asleep together, as many as there are moving bodies, are made and removed once they sleep.
/// </para>
/// </summary>
internal sealed class PhysicsStoreWarmup
{
    /// <summary>Empty contacts a new body is given: room for 7 contacts on a plain static body, 17 on a moving body or a mesh.</summary>
    public const int StaticContacts = 4, BodyContacts = 8;
    const int ContactsPerStep = 256, PoolContacts = 2 * ContactsPerStep;
    // Sleepers besides one per moving body: bodies made during play (traffic) fall asleep with the rest.
    const int SpareSleepers = 32;
    // Removing a contact costs in proportion to the contacts its bodies hold: a spare holds a few at a time.
    const int ContactsPerSpare = 16;
    const int PooledBodies = 64;

    readonly World world;
    readonly RigidBody[] spares = new RigidBody[ContactsPerStep / ContactsPerSpare];
    readonly List<(RigidBody body, int contacts)> waiting = new(256);
    int nextWaiting;
    readonly List<Arbiter> made = new(PoolContacts);
    ulong firstId;
    RigidBody[]? pooled;
    RigidBody[]? sleepers;
    int sleeperSteps;
    // They sleep in their second step; past this they go regardless.
    const int SleeperStepsAtMost = 8;

    public PhysicsStoreWarmup(World world)
    {
        this.world = world;
        for (int i = 0; i < spares.Length; i++) spares[i] = Spare();
        pooled = new RigidBody[PooledBodies];
        for (int i = 0; i < pooled.Length; i++)
        {
            // With a shape, so that the broad phase's tree also keeps room for the leaves of removed bodies.
            pooled[i] = Spare(i);
            pooled[i].AddShape(new SphereShape(0.01f));
        }
    }

    RigidBody Spare(int i = 0)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = new JVector(i * 10f, -1e4f, 0f);
        return b;
    }

    /// <summary>Queues a new body: its empty contacts are made before one of the next steps.</summary>
    public void Add(RigidBody body, int contacts) => waiting.Add((body, contacts));

    /// <summary>Just before a step: empty contacts for the next waiting bodies, as many as a step takes.</summary>
    /// <param name="movingBodies">Bodies in the world that move (the first step makes as many sleepers).</param>
    public void BeforeStep(int movingBodies)
    {
        // Removed before the first step, once the scene's own bodies are made: the pools then keep room for as many
        // as a scene removes while it plays (gates reached), including the part the step after a removal fills.
        if (pooled != null)
        {
            for (int i = pooled.Length - 1; i >= 0; i--) world.Remove(pooled[i]);
            pooled = null;
            FillContactPool();
            sleepers = new RigidBody[movingBodies + SpareSleepers];
            for (int i = 0; i < sleepers.Length; i++)
            {
                var b = world.CreateRigidBody();
                b.AffectedByGravity = false;
                b.DeactivationTime = TimeSpan.Zero;
                b.Position = new JVector(i * 10f, -2e4f, 0f);
                sleepers[i] = b;
            }
        }
        if (nextWaiting >= waiting.Count) return;
        const int room = ContactsPerStep;
        firstId = World.RequestId(room * 2).Item1;
        ulong id = firstId;
        while (nextWaiting < waiting.Count)
        {
            var (body, contacts) = waiting[nextWaiting];
            if (made.Count + contacts > room) break;
            nextWaiting++;
            // A body made and removed again before any step.
            if (!body.IsValid || body.World != world) continue;
            for (int k = 0; k < contacts; k++)
            {
                world.GetOrCreateArbiter(id, id + 1, spares[made.Count / ContactsPerSpare], body, out var a);
                made.Add(a);
                id += 2;
            }
        }
        if (nextWaiting >= waiting.Count) { waiting.Clear(); nextWaiting = 0; }
    }

    /// <summary>
    /// Contacts made all at once and removed before any step: the pool of finished contacts then holds them, with
    /// room for all of them, and the first steps' contacts (empty or real) are taken from it instead of being new.
    /// </summary>
    void FillContactPool()
    {
        ulong id = World.RequestId(PoolContacts * 2).Item1;
        for (int i = 0; i < PoolContacts; i++, id += 2)
        {
            world.GetOrCreateArbiter(id, id + 1, spares[i % spares.Length], spares[(i + 1) % spares.Length], out var a);
            made.Add(a);
        }
        for (int i = made.Count - 1; i >= 0; i--) world.Remove(made[i]);
        made.Clear();
    }

    /// <summary>Just after the step: the empty contacts go again, and the sleepers once they all sleep.</summary>
    public void AfterStep()
    {
        if (sleepers != null)
        {
            bool asleep = true;
            for (int i = 0; i < sleepers.Length && asleep; i++) asleep = !sleepers[i].IsActive;
            if (asleep || ++sleeperSteps >= SleeperStepsAtMost)
            {
                for (int i = sleepers.Length - 1; i >= 0; i--) world.Remove(sleepers[i]);
                sleepers = null;
            }
        }
        for (int i = made.Count - 1; i >= 0; i--)
        {
            ulong id = firstId + 2 * (ulong)i;
            // Only a contact still filed under its own keys is ours to remove (a removed one may already serve another pair).
            if (world.GetArbiter(id, id + 1, out var a) && ReferenceEquals(a, made[i])) world.Remove(a);
        }
        made.Clear();
    }
}
