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
public sealed partial class PhysicsSystem : IEngineSystem, IBroadPhaseFilter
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

    public int Order => SystemOrder.Physics;

    World? world;
    internal World World => world ?? throw new ObjectDisposedException("physics world");
    PhysicsStoreWarmup? warmup;

    readonly List<PhysicsBody> bodies = new(64);        // bodies of Rigidbody components
    readonly List<PhysicsBody> statics = new(256);      // bodies of colliders without a Rigidbody
    readonly List<Rigidbody> dirty = new(16);
    readonly List<BallJoint> joints = new(4);
    readonly List<BallJoint> pendingJoints = new(4);
    internal readonly Dictionary<ulong, Collider> shapeOwner = new(1024);
    readonly List<StreamedMesh> streams = new(64);
    readonly World.WorldStep postSubStep;
    float stepDt;

    public PhysicsSystem()
    {
        PhysicsCodeWarmup.Once();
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
        world.NarrowPhaseFilter = new ContactSurfaceFilter(this, new SphereContactFilter(world.NarrowPhaseFilter));
        world.PostSubStep += postSubStep;
        warmup = new PhysicsStoreWarmup(world);
    }

    // ------------------------------------------------------------------ engine hooks

    public void SceneLoaded(Scene scene)
    {
        Sync();
        ParkSwitchedOff();
    }

    /// <summary>
    /// Once the old scene's bodies are gone, the next scene gets a new world: the old one's broad phase and contact
    /// caches would otherwise carry what came before into how the same level plays. A body kept across loads keeps
    /// the world as it is.
    /// </summary>
    public void SceneUnloaded()
    {
        if (world == null || bodies.Count > 0 || statics.Count > 0 || joints.Count > 0) return;
        world.PostSubStep -= postSubStep;
        world.Dispose();
        shapeOwner.Clear(); streams.Clear(); ignoredBodyPairs.Clear(); triggers.Clear(); overlaps.Clear(); overlapsNext.Clear();
        events.Clear(); touching.Clear(); dirty.Clear(); pendingJoints.Clear();
        CreateWorld();
    }

    public void Shutdown()
    {
        if (world != null)
        {
            world.PostSubStep -= postSubStep;
            world.Dispose();
            world = null;
            warmup = null;
        }
        bodies.Clear(); statics.Clear(); dirty.Clear(); joints.Clear(); pendingJoints.Clear();
        shapeOwner.Clear(); streams.Clear(); ignoredBodyPairs.Clear(); triggers.Clear(); overlaps.Clear(); overlapsNext.Clear();
        events.Clear(); touching.Clear();
        if (instance == this) instance = null;
    }

    /// <summary>Number of bodies (for tools and tests): moving bodies and static collider bodies.</summary>
    public (int moving, int statics) BodyCount => (bodies.Count, statics.Count);

    /// <summary>Triangles of the static meshes, and how many of them are in the broad phase now (for tests and tools).</summary>
    internal (int all, int filed) MeshTriangles
    {
        get
        {
            int all = 0, filed = 0;
            foreach (var m in streams) { all += m.Count.all; filed += m.Count.filed; }
            return (all, filed);
        }
    }

    // ------------------------------------------------------------------ conversions

    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] internal static Quaternion Q(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
