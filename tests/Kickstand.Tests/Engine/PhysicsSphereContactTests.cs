using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Physics;

namespace Kickstand.Tests.Engine;

/// <summary>A driven, fast-spinning sphere (the bike's wheel sphere) rolls over triangle meshes without being thrown up.</summary>
public class PhysicsSphereContactTests
{
    /// <summary>Keeps the sphere spinning for rolling along +X at <see cref="speed"/>, the way the bike's drive does.</summary>
    sealed class Spin : Component
    {
        public Rigidbody rb = null!;
        public float speed, radius;
        public float highest = float.MinValue;
        public override void FixedUpdate()
        {
            rb.angularVelocity = new Vector3(0f, 0f, -speed / radius);
            if (Time.time > 1f) highest = MathF.Max(highest, rb.position.Y);
        }
    }

    /// <summary>A flat floor at y = 0 made of 3 m triangle pairs, like the roads and terrain.</summary>
    static void TriangleFloor()
    {
        const int n = 120; const float cell = 3f, x0 = -30f, z0 = -6f;
        var v = new List<Vector3>(); var idx = new List<int>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 4; j++)
            {
                int b = v.Count;
                float x = x0 + i * cell, z = z0 + j * cell;
                v.Add(new(x, 0, z)); v.Add(new(x, 0, z + cell)); v.Add(new(x + cell, 0, z + cell)); v.Add(new(x + cell, 0, z));
                idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            }
        var go = new GameObject("floor");
        go.AddComponent<MeshCollider>().SetTriangles(v.ToArray(), idx.ToArray());
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(26f)]
    [InlineData(45f)]
    public void A_driven_sphere_rolls_flat_over_triangle_edges(float speed)
    {
        Spin spin = null!; Rigidbody rb = null!;
        using var g = PhysicsTests.With(() =>
        {
            TriangleFloor();
            var go = new GameObject("wheel");
            go.transform.position = new Vector3(-25f, 0.5f, 0.3f);
            go.AddComponent<SphereCollider>(c => { c.radius = 0.5f; c.material = new PhysicsMaterial("tyre") { dynamicFriction = 2.6f }; });
            rb = go.AddComponent<Rigidbody>(r => { r.mass = 120f; r.angularDrag = 0f; r.neverSleep = true; r.velocity = new Vector3(speed, 0, 0); });
            spin = go.AddComponent<Spin>(s => { s.rb = rb; s.speed = speed; s.radius = 0.5f; });
        });
        g.Host.Advance(MathF.Min(6f, 250f / speed));
        Assert.True(rb.position.X > 0f, $"the sphere rolled on (x {rb.position.X})");
        // Resting on the floor its centre is at its radius; a hop would lift it well clear.
        Assert.True(spin.highest < 0.53f, $"the sphere was thrown up to {spin.highest} at {speed} m/s");
    }
}
