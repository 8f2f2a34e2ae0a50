using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;
using static Kickstand.Tests.Engine.PhysicsTests;

namespace Kickstand.Tests.Engine;

/// <summary>What a wheeled vehicle needs of single bodies: forces at points, point velocities, per-body spin limits,
/// per-shape surfaces and casts that report every hit.</summary>
public class PhysicsBodyTests
{
    static Rigidbody Floating(Vector3 at, Action<GameObject> shape, float mass)
    {
        var go = new GameObject("body");
        go.transform.position = at;
        shape(go);
        var rb = go.AddComponent<Rigidbody>(r => { r.mass = mass; r.useGravity = false; r.angularDrag = 0f; });
        return rb;
    }

    public static TheoryData<string, Vector3, Vector3, ForceMode, Vector3, Vector3> Pushes = new()
    {
        // body, force, point offset from the centre, mode, expected velocity change, expected spin change.
        // A 2 kg ball of radius 0.5: I = 2/5·m·r² = 0.2; a push of 10 N·s at its side along +Z turns it about −Y.
        { "ball", new(0, 0, 10), new(0.5f, 0, 0), ForceMode.Impulse, new(0, 0, 5), new(0, -25, 0) },
        // The same as a force over one 0.02 s step.
        { "ball", new(0, 0, 500), new(0.5f, 0, 0), ForceMode.Force, new(0, 0, 5), new(0, -25, 0) },
        // A velocity change at a point is the impulse of that change for the whole mass.
        { "ball", new(0, 0, 5), new(0.5f, 0, 0), ForceMode.VelocityChange, new(0, 0, 5), new(0, -25, 0) },
        // Through the centre: no spin at all.
        { "ball", new(3, 4, 0), Vector3.Zero, ForceMode.Impulse, new(1.5f, 2, 0), Vector3.Zero },
        // A 2 kg box 2×1×4: about X, I = m(1² + 4²)/12 = 17/6; a 6 N·s push up at its front end (z = 2) pitches it up.
        { "box", new(0, 6, 0), new(0, 0, 2), ForceMode.Impulse, new(0, 3, 0), new(-12f / (17f / 6f), 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_force_at_a_point_pushes_and_turns_the_body_by_its_mass_and_inertia(string kind, Vector3 force, Vector3 offset, ForceMode mode, Vector3 dv, Vector3 dw)
    {
        Rigidbody rb = null!;
        var at = new Vector3(0, 10, 0);
        using var g = With(() => rb = Floating(at, go =>
        {
            if (kind == "ball") go.AddComponent<SphereCollider>(c => c.radius = 0.5f);
            else go.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 4));
        }, 2f));
        rb.AddForceAtPosition(force, at + offset, mode);
        AssertNear(dv, rb.velocity, 1e-3f);
        AssertNear(dw, rb.angularVelocity, 1e-3f);
        // The material at the pushed point moves with both parts.
        AssertNear(dv + Vector3.Cross(dw, offset), rb.GetPointVelocity(at + offset), 1e-3f);
        // The world keeps the spin it was given (nothing else acts on a floating body).
        g.Host.Advance(0.2f);
        AssertNear(dw, rb.angularVelocity, 0.02f * MathF.Max(1f, dw.Length()));
    }

    [Theory]
    [InlineData(0f, 120f, 50f)]    // the world default holds for a body that sets nothing
    [InlineData(150f, 120f, 120f)] // a body that raised its own limit keeps its spin
    [InlineData(10f, 120f, 10f)]
    public void Each_body_has_its_own_top_spin_and_leaves_the_others_alone(float own, float spin, float expected)
    {
        Rigidbody mine = null!, other = null!;
        using var g = With(() =>
        {
            mine = Floating(new Vector3(0, 10, 0), go => go.AddComponent<SphereCollider>(), 1f);
            other = Floating(new Vector3(5, 10, 0), go => go.AddComponent<SphereCollider>(), 1f);
        });
        if (own > 0f) mine.maxAngularVelocity = own;
        mine.angularVelocity = new Vector3(spin, 0, 0);
        other.angularVelocity = new Vector3(spin, 0, 0);
        g.Host.Advance(0.1f);
        Assert.Equal(expected, mine.angularVelocity.Length(), 1);
        Assert.Equal(Physics.defaultMaxAngularSpeed, other.angularVelocity.Length(), 1);
        Assert.Equal(50f, Physics.defaultMaxAngularSpeed);
    }

    [Theory]
    // Bounce of the body's first collider (a box high up that never touches), of the sphere below that lands, whether it bounces.
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void A_landing_bounces_by_the_shape_that_touches_not_by_the_body_first_collider(float firstBounce, float touchingBounce, bool bounces)
    {
        Rigidbody rb = null!;
        using var g = With(() =>
        {
            Ground();
            var go = new GameObject("body");
            go.transform.position = new Vector3(0, 2.5f, 0);
            go.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(0.4f, 0.4f, 0.4f); c.center = new Vector3(0, 1.5f, 0);
                c.material = new PhysicsMaterial("first") { bounciness = firstBounce, bounceCombine = PhysicsMaterialCombine.Own };
            });
            var low = new GameObject("low");
            low.transform.SetParent(go.transform, false);
            low.AddComponent<SphereCollider>(c =>
            {
                c.radius = 0.5f;
                c.material = new PhysicsMaterial("touching") { bounciness = touchingBounce, bounceCombine = PhysicsMaterialCombine.Own };
            });
            rb = go.AddComponent<Rigidbody>(r => r.angularDrag = 0f);
        });
        float up = 0f;
        for (int i = 0; i < 80; i++) { g.Host.Advance(0.02f); up = MathF.Max(up, rb.velocity.Y); }
        if (bounces) Assert.True(up > 3f, $"bounce expected, top upward speed {up}");
        else Assert.True(up < 0.5f, $"no bounce expected, top upward speed {up}");
    }

    /// <summary>Four boxes in a row along +Z at z = 5, 10, 15, 20 on a ground mesh, and a box off the line.</summary>
    static GameHost Row()
    {
        return With(() =>
        {
            var mb = new Kickstand.Engine.Rendering.MeshBuilder();
            mb.Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Quaternion.Identity, Kickstand.Engine.Rendering.Color.white);
            MeshCollider.Create(new GameObject("ground mesh"), mb.Build("ground"));
            for (int i = 4; i >= 1; i--)
            {
                var b = new GameObject("box " + i);
                b.transform.position = new Vector3(0, 1, 5 * i);
                b.AddComponent<BoxCollider>();
            }
            var off = new GameObject("off the line");
            off.transform.position = new Vector3(4, 1, 8);
            off.AddComponent<BoxCollider>();
        });
    }

    public static TheoryData<string, int, string[]> Casts = new()
    {
        { "ray", 8, new[] { "box 1", "box 2", "box 3", "box 4" } },
        { "ray", 2, new[] { "box 1", "box 2" } },
        { "sphere", 8, new[] { "box 1", "box 2", "box 3", "box 4" } },
        { "sphere", 3, new[] { "box 1", "box 2", "box 3" } },
        // Down through the ground mesh: its many triangles are one collider, one hit.
        { "down", 8, new[] { "ground mesh" } },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_many_hit_cast_returns_every_collider_nearest_first_and_allocates_nothing(string kind, int size, string[] expected)
    {
        using var g = Row();
        g.Host.Frames(2);
        var buf = new RaycastHit[size];
        int Cast() => kind switch
        {
            "ray" => Physics.RaycastAll(new Vector3(0, 1, -2), Vector3.UnitZ, buf, 40f),
            "sphere" => Physics.SphereCastAll(new Vector3(0, 1, -2), 0.3f, Vector3.UnitZ, buf, 40f),
            _ => Physics.RaycastAll(new Vector3(2, 5, 2), -Vector3.UnitY, buf, 40f),
        };
        int n = Cast();
        Assert.Equal(expected, buf.Take(n).Select(h => h.collider!.name));
        for (int i = 1; i < n; i++) Assert.True(buf[i].distance > buf[i - 1].distance);
        if (kind == "ray")
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(2f + 5f * (i + 1) - 0.5f, buf[i].distance, 3);
                AssertNear(-Vector3.UnitZ, buf[i].normal, 1e-3f);
            }
        // The nearest of many agrees with the single cast.
        Assert.True(kind == "sphere"
            ? Physics.SphereCast(new Vector3(0, 1, -2), 0.3f, Vector3.UnitZ, out var one, 40f)
            : Physics.Raycast(kind == "ray" ? new Vector3(0, 1, -2) : new Vector3(2, 5, 2), kind == "ray" ? Vector3.UnitZ : -Vector3.UnitY, out one, 40f));
        Assert.Equal(one.collider, buf[0].collider);
        Assert.Equal(one.distance, buf[0].distance, 3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cast();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_many_hit_cast_that_meets_nothing_or_has_no_line_reports_none()
    {
        using var g = Row();
        g.Host.Frames(2);
        var buf = new RaycastHit[4];
        Assert.Equal(0, Physics.RaycastAll(new Vector3(0, 1, -2), -Vector3.UnitZ, buf, 40f));
        Assert.Equal(0, Physics.RaycastAll(new Vector3(0, 1, -2), Vector3.Zero, buf, 40f));
        Assert.Equal(0, Physics.SphereCastAll(new Vector3(0, 1, -2), 0.3f, Vector3.UnitZ, buf, 2f));
        Assert.Equal(0, Physics.RaycastAll(new Vector3(0, 1, -2), Vector3.UnitZ, Array.Empty<RaycastHit>(), 40f));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
