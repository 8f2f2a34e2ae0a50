using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

/// <summary>
/// Drawing bodies between physics steps: even motion at any frame rate, the true pose for FixedUpdate and the
/// step, jumps never blended.
/// </summary>
public class PhysicsInterpolationTests
{
    const float Speed = 10f;

    /// <summary>A weightless ball gliding along +X at <see cref="Speed"/> (no ground, no drag, no gravity).</summary>
    static Rigidbody Glider(string name, RigidbodyInterpolation mode, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 5f, z);
        go.AddComponent<SphereCollider>(c => c.radius = 0.25f);
        return go.AddComponent<Rigidbody>(r =>
        {
            r.useGravity = false; r.angularDrag = 0f; r.neverSleep = true; r.interpolation = mode;
            r.velocity = new Vector3(Speed, 0f, 0f);
        });
    }

    /// <summary>Records the transform as FixedUpdate sees it and the body's pose at the same moment.</summary>
    sealed class StepProbe : Component
    {
        public Rigidbody body = null!;
        public float worstGap;
        public int steps;
        public override void FixedUpdate()
        {
            worstGap = MathF.Max(worstGap, Vector3.Distance(transform.position, body.position));
            steps++;
        }
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(75f, true)]
    [InlineData(144f, true)]
    [InlineData(60f, false)]
    [InlineData(144f, false)]
    public void A_body_at_constant_speed_is_drawn_moving_by_equal_steps_per_frame(float fps, bool interpolate)
    {
        Rigidbody rb = null!;
        using var g = PhysicsTests.With(() => rb = Glider("glider", interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None));
        g.Host.RealDelta = 1f / fps;
        g.Host.Frames(30);
        var t = rb.transform;
        var last = t.position;
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 120; i++)
        {
            g.Host.Frames(1);
            float d = Vector3.Distance(t.position, last);
            last = t.position;
            min = MathF.Min(min, d); max = MathF.Max(max, d);
        }
        float even = Speed / fps;
        if (interpolate)
        {
            Assert.InRange(min, even * 0.99f, even * 1.01f);
            Assert.InRange(max, even * 0.99f, even * 1.01f);
        }
        else
        {
            // Without it, frames that run no physics step show the bike standing still, others a whole step.
            Assert.Equal(0f, min, 4);
            Assert.InRange(max, Speed * Time.fixedDeltaTime * 0.99f, Speed * Time.fixedDeltaTime * 1.01f);
        }
    }

    [Fact]
    public void FixedUpdate_and_the_step_see_the_true_pose_and_the_simulation_matches_an_undrawn_body()
    {
        Rigidbody drawn = null!, plain = null!;
        StepProbe probe = null!;
        using var g = PhysicsTests.With(() =>
        {
            drawn = Glider("drawn", RigidbodyInterpolation.Interpolate);
            plain = Glider("plain", RigidbodyInterpolation.None, z: 3f);
            probe = drawn.gameObject.AddComponent<StepProbe>(p => p.body = drawn);
        });
        g.Host.RealDelta = 1f / 144f;
        for (int i = 0; i < 300; i++)
        {
            g.Host.Frames(1);
            // Drawn about one step behind the simulation, never ahead of it.
            float behind = drawn.position.X - drawn.transform.position.X;
            Assert.InRange(behind, -1e-4f, Speed * Time.fixedDeltaTime + 1e-3f);
        }
        Assert.True(probe.steps > 100);
        Assert.True(probe.worstGap < 1e-5f, $"FixedUpdate saw a drawn pose {probe.worstGap} m from the body");
        // The drawn pose never fed back into the simulation: both bodies travelled exactly alike.
        Assert.Equal(plain.position.X, drawn.position.X, 4);
        Assert.Equal(plain.velocity.X, drawn.velocity.X, 4);
    }

    public static TheoryData<string> Jumps => new() { "rigidbody position", "transform position" };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_set_during_Update_is_not_blended(string how)
    {
        Rigidbody rb = null!;
        using var g = PhysicsTests.With(() => rb = Glider("glider", RigidbodyInterpolation.Interpolate));
        g.Host.RealDelta = 1f / 144f;
        g.Host.Frames(40);
        var t = rb.transform;
        var target = new Vector3(-200f, 5f, 50f);
        // The frame's Update phase shows the blended pose; the game jumps the body from there.
        if (how == "rigidbody position") rb.position = target;
        else t.position = target;
        for (int i = 0; i < 30; i++)
        {
            g.Host.Frames(1);
            // Every drawn frame is at the new place or gliding on from it; none lies between old and new.
            float fromTarget = Vector3.Distance(t.position, target);
            Assert.True(fromTarget <= Speed * (i + 2) / 144f + 0.05f, $"frame {i}: drawn {fromTarget} m from the jump's target");
            Assert.True(MathF.Abs(t.position.Z - 50f) < 1e-3f, $"frame {i}: drawn at z {t.position.Z}");
        }
        Assert.True(rb.position.X > target.X, "the body glides on from the jump");
    }
}
