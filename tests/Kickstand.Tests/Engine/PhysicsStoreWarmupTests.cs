using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

/// <summary>The empty contacts that size the physics library's stores: they must push nothing and leave no garbage behind.</summary>
public class PhysicsStoreWarmupTests
{
    /// <summary>A ball rolled along a row of separate slabs meets a body it never touched every metre.</summary>
    static (JVector Ball, long BytesAfterStart) Roll(bool warm)
    {
        var w = new World { SolveMode = SolveMode.Deterministic };
        try
        {
            var warmup = warm ? new PhysicsStoreWarmup(w) : null;
            for (int i = 0; i < 60; i++)
            {
                var slab = w.CreateRigidBody();
                slab.AddShape(new BoxShape(1f, 1f, 4f));
                slab.MotionType = MotionType.Static;
                slab.Position = new JVector(i, -0.5f, 0f);
                warmup?.Add(slab, PhysicsStoreWarmup.StaticContacts);
            }
            var ball = w.CreateRigidBody();
            ball.AddShape(new SphereShape(0.5f));
            ball.Position = new JVector(0f, 0.5f, 0f);
            warmup?.Add(ball, PhysicsStoreWarmup.BodyContacts);
            long bytes = 0;
            for (int s = 0; s < 400; s++)
            {
                ball.Velocity = new JVector(6f, ball.Velocity.Y, 0f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                warmup?.BeforeStep();
                w.Step(1f / 60f, false);
                warmup?.AfterStep();
                // Past the first bodies' sleep and the start: the steps of the ride along.
                if (s >= 120) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return (ball.Position, bytes);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void Empty_contacts_change_no_motion_and_leave_later_steps_without_garbage()
    {
        var plain = Roll(warm: false);
        var warmed = Roll(warm: true);
        Assert.Equal(plain.Ball, warmed.Ball);
        Assert.True(plain.BytesAfterStart > 0, "the plain world made no garbage: the case shows nothing");
        Assert.Equal(0, warmed.BytesAfterStart);
    }
}
