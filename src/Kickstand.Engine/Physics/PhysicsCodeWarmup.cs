using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

/// <summary>
/// The first physics steps of a process compile much of the library: its solver, its contact tables and the sorting
/// of its own contact and constraint records (about a hundred methods, 20-30 ms on the game thread), which the
/// ahead-of-time images do not carry. Left to the ride, that lands in its first frames. So the first physics world of
/// a process is preceded, in the load frame, by a few steps of a small world of its own (a ball and a box on a slab,
/// joined, a pile of boxes, a kinematic body, a removal, the queries the game makes): nothing of the game's world is
/// touched.
/// </summary>
internal static class PhysicsCodeWarmup
{
    static bool done;

    public static void Once()
    {
        if (done) return;
        done = true;
        var w = new World { SolveMode = SolveMode.Deterministic, SubstepCount = Physics.substepCount };
        try
        {
            // The store warm-up's own path (empty contacts made, filed and removed) is compiled here too.
            var stores = new PhysicsStoreWarmup(w);
            var ground = w.CreateRigidBody();
            ground.AddShape(new BoxShape(20f, 1f, 20f));
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(0f, -0.5f, 0f);
            stores.Add(ground, PhysicsStoreWarmup.StaticContacts);
            var ball = w.CreateRigidBody();
            ball.AddShape(new SphereShape(0.4f));
            ball.Position = new JVector(0f, 0.45f, 0f);
            var box = w.CreateRigidBody();
            box.AddShape(new BoxShape(0.8f));
            box.Position = new JVector(0.5f, 0.45f, 0.9f);
            var mover = w.CreateRigidBody();
            mover.AddShape(new CapsuleShape(0.3f, 1f));
            mover.MotionType = MotionType.Kinematic;
            mover.Position = new JVector(-2f, 1f, 0f);
            var joint = w.CreateConstraint<BallSocket>(ball, box);
            joint.Initialize(new JVector(0.25f, 0.45f, 0.45f));
            // Enough resting boxes that the contact records are many (the longer sort) and the tables grow.
            var pile = new RigidBody[12];
            for (int i = 0; i < pile.Length; i++)
            {
                pile[i] = w.CreateRigidBody();
                pile[i].AddShape(new BoxShape(0.5f));
                pile[i].Position = new JVector(3f + (i % 4) * 0.55f, 0.24f + (i / 4) * 0.49f, 2f);
            }
            for (int i = 0; i < 30; i++)
            {
                ball.Velocity = new JVector(2f, ball.Velocity.Y, 0f);
                mover.Velocity = new JVector(1f, 0f, 0f);
                stores.BeforeStep(pile.Length + 3);
                w.Step(1f / 60f, false);
                stores.AfterStep();
                if (i < pile.Length) stores.Add(pile[i], PhysicsStoreWarmup.BodyContacts);
            }
            w.Remove(pile[0]);
            w.Step(1f / 60f, false);
            w.DynamicTree.Query(new List<IDynamicTreeProxy>(), new JBoundingBox(new JVector(-1f), new JVector(1f)));
            w.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
            w.DynamicTree.SweepCastSphere(0.2f, new JVector(0f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _, out _, out _);
            RefinementWorkspace();
        }
        finally { w.Dispose(); }
    }

    /// <summary>
    /// The first deep overlap the library meets on a thread sets up that thread's workspace for refining it (~35 KB):
    /// a city drive made it at its first knock, mid-drive. One such overlap here makes it in the load frame.
    /// </summary>
    internal static void RefinementWorkspace()
    {
        var box = new BoxShape(1f);
        var turn = JQuaternion.Identity;
        NarrowPhase.MprEpa(box, box, turn, turn, JVector.Zero, new JVector(0.1f, 0.05f, 0f), out _, out _, out _, out _, 0.01f);
    }
}
